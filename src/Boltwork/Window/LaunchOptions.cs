using System.Globalization;

namespace Boltwork.Window;

/// <summary>The window options of the command line.</summary>
public sealed record LaunchOptions
{
    public const string DemoScene = "demo";
    public const string EmptyScene = "empty";
    public const string PopupsScene = "popups";
    public static readonly string[] SceneNames = { DemoScene, EmptyScene, PopupsScene };

    /// <summary>Write a picture of frame <see cref="Frames"/> here and exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames stepped (at 1/60 s each) before the screenshot.</summary>
    public int Frames { get; init; } = 30;
    /// <summary>Screen size in pixels: the window's first size, or the screenshot's size.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public string Scene { get; init; } = DemoScene;
    /// <summary>Measure this many frames of an empty scene and of <see cref="Scene"/>, print, exit.</summary>
    public int? BenchFrames { get; init; }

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
                    options = options with { Frames = n };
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
                default:
                    error = $"unknown option: {a}";
                    return false;
            }
        }
        if (options.ScreenshotPath != null && options.BenchFrames != null)
        {
            error = "--screenshot and --bench-frames do not go together";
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
