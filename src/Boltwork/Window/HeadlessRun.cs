using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// `--headless [--frames N]`: the game's road without a window or a display, at fixed 1/60 s
/// frames and as fast as the machine goes (each frame after the file work in flight has
/// answered, and after a short wait for the content server's replies in flight); prints each scene switch and loading step with its
/// frame, the level's own events as it loads and starts ("LoadLevelDone", "UpdateTouchState",
/// "InitScrewNum", "GameStart") and each change of its state, then the scene reached. The privacy
/// notice of a first run is accepted as soon as it has finished showing, as a player would.
/// </summary>
internal static class HeadlessRun
{
    public const int DefaultFrames = 600;
    private const float Step = 1f / 60f;
    private static readonly TimeSpan WorkWait = TimeSpan.FromSeconds(5);

    /// <summary>Real time a frame waits for HTTP replies in flight: a content host on this machine answers well within it, one that never answers still times out in game time.</summary>
    private static readonly TimeSpan HttpWait = TimeSpan.FromMilliseconds(250);

    public static int Run(LaunchOptions options, TextWriter output)
    {
        int frames = options.FramesGiven ? options.Frames : DefaultFrames;
        int width = options.Width ?? Screen.Width, height = options.Height ?? Screen.Height;
        WindowHost.SetScreen(width, height);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless: {frames} frames of {Step * 1000:0.##} ms at {width}x{height}"));

        var controller = GameRoad.Start(options, GameRoad.DataFolderOf(PreferencesStore.Current));
        var runtime = EngineRuntime.Current;
        int printed = 0;
        int frame = 0;
        WatchLevel(output, () => frame);
        GameScene? shown = null;
        for (frame = 1; frame <= frames; frame++)
        {
            // Frames here outrun any worker: file work started in one frame is taken in at the
            // next, so the frames a step takes are the same on every machine.
            runtime.Background.WaitForIdle(WorkWait);
            runtime.Http.WaitForInFlight(HttpWait);
            runtime.Step(Step);
            var steps = GameRoad.LoadingSteps();
            for (; printed < steps.Count; printed++) output.WriteLine($"frame {frame}: loading step {steps[printed]}");
            if (UIManager.CheckInstance() && UIManager.Instance.GetUI<PrivacyDialog>(Dialog.Privacy) is { } notice
                && notice.m_CanvasGroup is { Interactable: true })
            {
                output.WriteLine($"frame {frame}: privacy notice shown; accepted");
                notice.OnClickOKBtn();
            }
            if (shown != controller.CurrentScene)
            {
                shown = controller.CurrentScene;
                output.WriteLine($"frame {frame}: scene {shown}");
            }
        }
        output.WriteLine($"after {frames} frames: scene {controller.CurrentScene}, {printed} loading steps");
        runtime.Application.NotifyClosing();
        return 0;
    }

    /// <summary>Prints the level's events and state changes with the frame they came in.</summary>
    private static void WatchLevel(TextWriter output, Func<int> frame)
    {
        var events = EventManager.Instance;
        events.RegisterEvent(EventName.LoadLevelDone, _ => output.WriteLine($"frame {frame()}: {EventName.LoadLevelDone}"));
        events.RegisterEvent(EventName.UpdateTouchState, e => output.WriteLine($"frame {frame()}: {EventName.UpdateTouchState} {e.Value}"));
        events.RegisterEvent(EventName.InitScrewNum, e => output.WriteLine(
            $"frame {frame()}: {EventName.InitScrewNum} {e.ValueList?[0]} of {e.ValueList?[1]} screws collected"));
        events.RegisterEvent(EventName.GameStart, _ => output.WriteLine($"frame {frame()}: {EventName.GameStart}"));
        GameHandler.Instance.GameStateChanged += state => output.WriteLine($"frame {frame()}: game state {state}");
    }
}
