using System.Diagnostics;
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// `--bench-startup`: a new player's cold start in the window, as a player sees it (real frame
/// times, the frame cap of the game), timed from <see cref="Program.Main"/>: the window open, the
/// first drawn frame (the loading screen), the language's font set ready for all its texts, the
/// full loading bar and the next scene. The saved data is a store of its own with the privacy
/// notice already accepted, so no one has to press it.
/// </summary>
internal static class StartupBench
{
    private const double GiveUpSeconds = 30;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        using var store = PreferencesStore.OpenInMemory();
        var context = new EngineContext { LogSink = EngineContext.Current.LogSink };
        // The device language the command line chose (--lang) holds in the bench's run too.
        context.SetService(SystemLocale.Current);
        using var _ = EngineContext.Enter(context.WithPreferences(store));
        store.SetInt(Vrinsoft.PrivacyManager.PrivacyPolicyShown, 1);

        int width = options.Width ?? 540, height = options.Height ?? 960;
        using var window = WindowHost.OpenWindow(width, height, hidden: false, errors);
        if (window == null) return WindowHost.ExitFailed;
        double opened = SinceMain();
        WindowHost.SetScreen(width, height);
        var runtime = EngineRuntime.Current;
        var render = RenderSystem.Current;
        // The bare window's first frame (nothing in the scene yet): what the platform alone costs.
        render.Render(new FrameTarget(window.Width, window.Height, default, false));
        double bareFrame = SinceMain();
        var controller = GameRoad.Start(options, null);
        double built = SinceMain();

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // The language's font set, whose atlas of all its texts is made off the first frame's path.
        int fontSet = LanguageController.Instance.GetFontIndex();
        var font = LanguageFonts.Current.GetFont(fontSet);
        double firstFrame = 0, barFull = 0, nextScene = 0, fontsReady = 0, levelStart = 0, levelData = 0;
        while (nextScene == 0 && clock.Elapsed.TotalSeconds < GiveUpSeconds && !window.CloseRequested)
        {
            window.Apply(ApplicationSettings.Current);
            var picture = GameWindow.Letterbox(window.Width, window.Height, width / (float)height);
            window.PumpInput(runtime.Input, picture, width, height);
            double now = clock.Elapsed.TotalSeconds;
            runtime.Step((float)(now - last));
            last = now;
            render.Render(new FrameTarget(picture.Width, picture.Height, default, false, picture.X, picture.Y));
            if (firstFrame == 0) firstFrame = SinceMain();
            else if (fontsReady == 0 && !font.IsPreparing && font.Bold?.IsPreparing != true) fontsReady = SinceMain();
            if (levelStart == 0 && LevelAssetManager.CheckInstance()) levelStart = SinceMain();
            if (levelData == 0 && levelStart > 0 && LevelAssetManager.Instance.IsInitData) levelData = SinceMain();
            if (barFull == 0 && controller.GetSceneUI(GameScene.Load) is LoadSceneUI { Progress: >= 100f }) barFull = SinceMain();
            if (controller.CurrentScene != GameScene.Load) nextScene = SinceMain();
        }
        runtime.Application.NotifyClosing();
        if (nextScene == 0)
        {
            errors.WriteLine($"boltwork: the start-up did not reach the next scene in {GiveUpSeconds:0} s");
            return WindowHost.ExitFailed;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up at {width}x{height}, renderer {render.Backend.Name}, from Main:"));
        Line(output, "window open", opened, null);
        Line(output, "bare window's first frame", bareFrame, null);
        Line(output, "first scene built", built, null);
        Line(output, "first frame (loading screen)", firstFrame, null);
        Line(output, $"font set {fontSet}'s texts drawable", fontsReady, fontsReady - firstFrame);
        Line(output, "level data ready", levelData, levelData - firstFrame);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  (the level content's start-up: manifests and level tables in {levelData - levelStart:0.000} s)"));
        Line(output, "loading bar full", barFull, barFull - firstFrame);
        Line(output, $"next scene ({controller.CurrentScene})", nextScene, nextScene - firstFrame);
        return 0;
    }

    private static void Line(TextWriter output, string what, double seconds, double? afterFirstFrame)
        => output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-30} {seconds,6:0.000} s{(afterFirstFrame is { } a ? $"  ({a:0.000} s after the first frame)" : "")}"));

    private static double SinceMain() => Stopwatch.GetElapsedTime(Program.StartTimestamp).TotalSeconds;
}
