using System.Diagnostics;
using Boltwork.Engine;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Input;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// The program's window: opens it (after the display check), installs the raylib renderer,
/// builds the scene and runs the frame loop: input, one engine step with the real frame time,
/// drawing. The screen the game sees is the window's first size; later sizes show the same
/// picture letterboxed to that aspect, and pointer positions are mapped back to it.
/// </summary>
public static class WindowHost
{
    public const int ExitNoDisplay = 3;
    public const int ExitFailed = 1;
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;
    private const float FixedStep = 1f / 60f;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        // The stand-in services first: the screen's safe area is one of their settings.
        if (options.IsGameRoad && options.ScreenshotPath == null) GameRoad.StartServices(options, GameRoad.DataFolderOf(PreferencesStore.Current));
        if (options.Headless) return HeadlessRun.Run(options, output);
        if (!DisplayCheck.TryOpen(out var display, out var reason))
        {
            errors.WriteLine($"boltwork: {reason}");
            return ExitNoDisplay;
        }
        // Kept for the run: the display that passed the check stays there for the window.
        using var _ = display;
        if (options.ScreenshotPath != null) return RunScreenshot(options, errors);
        if (options.BenchFrames != null) return FrameBench.Run(options, output, errors);
        if (options.IsGameRoad) StartupWarmup.Start();
        if (options.BenchStartup) return StartupBench.Run(options, output, errors);
        return RunInteractive(options, errors);
    }

    /// <summary>Opens the window and makes its renderer the run's; none with a message on failure.</summary>
    internal static GameWindow? OpenWindow(int width, int height, bool hidden, TextWriter errors)
    {
        var settings = ApplicationSettings.Current;
        var window = GameWindow.Open(new WindowOptions
        {
            Title = "Boltwork",
            Width = width,
            Height = height,
            Hidden = hidden,
            QualityLevel = settings.QualityLevel,
            AntiAliasing = settings.AntiAliasing,
        }, out var error);
        if (window == null)
        {
            errors.WriteLine($"boltwork: {error}");
            return null;
        }
        RenderSystem.Current.Backend = window.Backend;
        return window;
    }

    /// <summary>The game's screen for this run: read once, here, by the screen adaptation.</summary>
    internal static void SetScreen(int width, int height)
    {
        EngineRuntime.Current.Screen.SetSize(width, height);
        // The phone's safe area (none unless the stand-in settings give insets); origin bottom-left.
        var inset = Vrinsoft.Standins.DeviceStandin.Current.SafeArea;
        float safeWidth = width - inset.Left - inset.Right, safeHeight = height - inset.Top - inset.Bottom;
        ScreenAdapter.SetScreen(safeWidth > 0 && safeHeight > 0
            ? new ScreenAdapter.ScreenMetrics(width, height, inset.Left, inset.Bottom, safeWidth, safeHeight)
            : ScreenAdapter.ScreenMetrics.Full(width, height));
    }

    private static int RunInteractive(LaunchOptions options, TextWriter errors)
    {
        int width = options.Width ?? DefaultWidth, height = options.Height ?? DefaultHeight;
        using var window = OpenWindow(width, height, hidden: false, errors);
        if (window == null) return ExitFailed;
        if (options.Width == null)
        {
            var (mw, mh) = GameWindow.MonitorSize();
            (width, height) = GameWindow.FitToMonitor(width, height, mw, mh);
            if (width != window.Width || height != window.Height) window.SetSize(width, height);
        }
        SetScreen(width, height);
        float aspect = width / (float)height;
        var runtime = EngineRuntime.Current;
        var settings = ApplicationSettings.Current;
        var render = RenderSystem.Current;
        // Sound only in the interactive window; screenshots and benches stay silent.
        using var audio = AudioSystem.Current;
        audio.UseDevice();
        BuildScene(options);
        // Links and mails open in the system's browser and mail program only here, unless the
        // stand-in settings keep them recorded.
        if (Vrinsoft.Standins.LinkStandin.OpensOnDesktop) AddressOpener.Current = new SystemAddressOpener();

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            window.Apply(settings);
            runtime.Application.SetFocus(window.IsFocused);
            runtime.Application.SetPaused(window.IsMinimized);
            if (window.CloseRequested || runtime.Application.QuitRequested) break;
            if (window.IsMinimized)
            {
                window.Idle();
                continue;
            }
            if (window.WasKeyPressed(Key.F11)) window.ToggleFullscreen();
            var picture = GameWindow.Letterbox(window.Width, window.Height, aspect);
            window.PumpInput(runtime.Input, picture, width, height);
            double now = clock.Elapsed.TotalSeconds;
            runtime.Step((float)(now - last));
            last = now;
            render.Render(new FrameTarget(picture.Width, picture.Height, default, false, picture.X, picture.Y));
        }
        runtime.Application.NotifyClosing();
        return 0;
    }

    private static int RunScreenshot(LaunchOptions options, TextWriter errors)
    {
        int width = options.Width ?? Screen.Width, height = options.Height ?? Screen.Height;
        // A fixed seed, a fixed step and a store of its own: the same command draws the same picture.
        using var store = PreferencesStore.OpenInMemory();
        using var _ = EngineContext.Enter(SeededContext().WithPreferences(store));
        var (pw, ph) = GameWindow.FitToMonitor(width, height, 960, 960);
        using var window = OpenWindow(pw, ph, hidden: true, errors);
        if (window == null) return ExitFailed;
        SetScreen(width, height);
        var runtime = EngineRuntime.Current;
        var render = RenderSystem.Current;
        BuildScene(options);
        var taps = new ScreenshotTaps(options.Taps, options.ShotAt, height);
        var target = new FrameTarget(width, height, default, Offscreen: true);
        // With taps, the run goes on until their pictures are taken (a minute at most past --frames).
        // With --end, the frames count from the level's end (within a minute of the start).
        var end = options.End != null ? FastEnd.Find() : null;
        for (int i = 0; end != null ? !end.HasEnded(options.Frames) && i < options.Frames + 3600 : i < options.Frames || (taps.IsPending && i < options.Frames + 3600); i++)
        {
            taps.BeforeFrame(runtime.Input);
            // File work started in one frame lands in the next, or the picture would depend on the machine.
            runtime.Background.WaitForIdle(TimeSpan.FromSeconds(5));
            runtime.Step(FixedStep);
            render.Render(target);
            if (taps.ShotDue() is { } at && !WriteShot(render, ScreenshotTaps.ShotPath(options.ScreenshotPath!, at), $"{at:0.###} s after the tap", errors)) return ExitFailed;
        }
        if (taps.IsPending) Log.Warning("Screenshot: the level did not start, or its taps' pictures were not all taken");
        if (end != null && !end.HasEnded(options.Frames)) Log.Warning("Screenshot: the level did not start, so it did not end");
        return WriteShot(render, options.ScreenshotPath!, $"after {options.Frames} frames", errors) ? 0 : ExitFailed;

        bool WriteShot(RenderSystem render, string path, string when, TextWriter errors)
        {
            var pixels = render.Backend.CaptureFrame(out int w, out int h);
            if (pixels == null)
            {
                errors.WriteLine("boltwork: the frame could not be read back");
                return false;
            }
            if (!PngWriter.TryWrite(path, pixels, w, h, out var error))
            {
                errors.WriteLine($"boltwork: could not write the screenshot {path}: {error}");
                return false;
            }
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Screenshot of {options.Scene} {when}: {path} ({w}x{h})"));
            return true;
        }
    }

    /// <summary>The game from its first scene (or straight into a level), or one of the drawing scenes.</summary>
    internal static void BuildScene(LaunchOptions options)
    {
        if (options.Scene == LaunchOptions.GameScene) GameRoad.Start(options, GameRoad.DataFolderOf(PreferencesStore.Current));
        else if (options.Scene == LaunchOptions.PlayScene) GameRoad.StartPlay(options, GameRoad.DataFolderOf(PreferencesStore.Current));
        else DemoScene.Build(options);
    }

    /// <summary>A context like the program's default but with seeded random sources.</summary>
    internal static EngineContext SeededContext()
    {
        int counter = 1;
        var context = new EngineContext
        {
            LogSink = EngineContext.Current.LogSink,
            Random = new SeededRandom(1),
            NewRandom = () => new SeededRandom(unchecked(++counter * 7919)),
        };
        // The device language the command line chose (--lang) holds in the seeded run too.
        context.SetService(SystemLocale.Current);
        return context;
    }
}
