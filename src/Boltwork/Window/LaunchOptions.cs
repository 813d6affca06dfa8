using System.Globalization;

namespace Boltwork.Window;

/// <summary>The window options of the command line.</summary>
public sealed record LaunchOptions
{
    public const string GameScene = "game";
    public const string DemoScene = "demo";
    public const string EmptyScene = "empty";
    public const string PopupsScene = "popups";
    public const string UiDemoScene = "ui-demo";
    public const string UiBenchScene = "ui-bench";
    public static readonly string[] SceneNames = { GameScene, DemoScene, EmptyScene, PopupsScene, UiDemoScene, UiBenchScene };

    /// <summary>Write a picture of frame <see cref="Frames"/> here and exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames stepped (at 1/60 s each) before the screenshot.</summary>
    public int Frames { get; init; } = 30;
    /// <summary>Screen size in pixels: the window's first size, or the screenshot's size.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>What the window shows: the game (from its loading screen), or a drawing demo.</summary>
    public string Scene { get; init; } = GameScene;
    /// <summary>Measure this many frames of an empty scene and of <see cref="Scene"/>, print, exit.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>Run <see cref="Frames"/> frames without a window and print the loading steps.</summary>
    public bool Headless { get; init; }
    /// <summary>Time the start-up in the window: first frame, end of the loading bar, next scene.</summary>
    public bool BenchStartup { get; init; }
    /// <summary>Saved values set before the game starts ("CurrentLevel_1" = 12), in the order given.</summary>
    public IReadOnlyList<SetPref> Prefs { get; init; } = Array.Empty<SetPref>();
    /// <summary>True when <see cref="Frames"/> was given.</summary>
    public bool FramesGiven { get; init; }

    /// <summary>
    /// Reads the window options; false with a message for anything else or a bad value.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return false; }
                    options = options with { ScreenshotPath = v };
                    break;
                }
                case "--frames":
                {
                    if (!TryCount(Value(), 1, 100_000, out int n)) { error = "--frames needs a whole number from 1 to 100000"; return false; }
                    options = options with { Frames = n, FramesGiven = true };
                    break;
                }
                case "--bench-frames":
                {
                    if (!TryCount(Value(), 10, 1_000_000, out int n)) { error = "--bench-frames needs a whole number from 10 to 1000000"; return false; }
                    options = options with { BenchFrames = n };
                    break;
                }
                case "--size":
                {
                    if (!TrySize(Value(), out int w, out int h)) { error = "--size needs WIDTHxHEIGHT, each 64 to 8192 (e.g. 1080x1920)"; return false; }
                    options = options with { Width = w, Height = h };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (v == null || Array.IndexOf(SceneNames, v) < 0) { error = $"--scene needs one of: {string.Join(", ", SceneNames)}"; return false; }
                    options = options with { Scene = v };
                    break;
                }
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--bench-startup":
                    options = options with { BenchStartup = true };
                    break;
                case "--set-pref":
                {
                    if (!SetPref.TryParse(Value(), out var pref, out error)) return false;
                    options = options with { Prefs = options.Prefs.Append(pref!).ToArray() };
                    break;
                }
                default:
                    error = $"unknown option: {a}";
                    return false;
            }
        }
        // The frame bench measures drawing: the demo scene unless another is named.
        if (options.BenchFrames != null && !args.Contains("--scene")) options = options with { Scene = DemoScene };
        int modes = (options.ScreenshotPath != null ? 1 : 0) + (options.BenchFrames != null ? 1 : 0)
                    + (options.Headless ? 1 : 0) + (options.BenchStartup ? 1 : 0);
        if (modes > 1)
        {
            error = "--screenshot, --bench-frames, --bench-startup and --headless do not go together";
            return false;
        }
        if ((options.Headless || options.BenchStartup) && options.Scene != GameScene)
        {
            error = "--headless and --bench-startup run the game; --scene does not go with them";
            return false;
        }
        return true;
    }

    private static bool TryCount(string? text, int min, int max, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TrySize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && TryCount(parts[0], 64, 8192, out width) && TryCount(parts[1], 64, 8192, out height);
    }
}
