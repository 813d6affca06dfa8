using System.Diagnostics;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Window;

namespace Boltwork.Dev;

/// <summary>
/// A window for one of the phone's own screens (the consent dialog, a notification banner, an
/// opened link, a simulated advert), over a plain backdrop: interactive until closed (or, given
/// <c>done</c>, a second after it holds), or drawn for a number of frames and written as a
/// picture with --screenshot (given <c>pictureWhen</c>, those frames follow the moment it holds,
/// the run going at the wall clock's pace until then, for at most a minute).
/// </summary>
internal static class ServicesShowcase
{
    private const float Step = 1f / 60f;

    private const double MaxPictureWaitSeconds = 60;

    public static int Run(Action<TextWriter> show, string? screenshot, int frames, TextWriter output, Func<bool>? done = null, Func<bool>? pictureWhen = null)
    {
        if (!DisplayCheck.TryOpen(out var display, out var reason))
        {
            output.WriteLine($"dev services: {reason}");
            return WindowHost.ExitNoDisplay;
        }
        using var held = display;
        const int width = 540, height = 960;
        using var window = WindowHost.OpenWindow(width, height, hidden: screenshot != null, output);
        if (window == null) return WindowHost.ExitFailed;
        WindowHost.SetScreen(width, height);
        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20) }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Hex("#CFEFFF");
        show(output);
        var runtime = EngineRuntime.Current;
        var render = RenderSystem.Current;
        if (screenshot != null)
        {
            var target = new FrameTarget(width, height, default, Offscreen: true);
            // What waits on the wall clock (a notification's due time) comes in its own time.
            var waited = Stopwatch.StartNew();
            double before = 0;
            while (pictureWhen != null && !pictureWhen() && waited.Elapsed.TotalSeconds < MaxPictureWaitSeconds)
            {
                double at = waited.Elapsed.TotalSeconds;
                runtime.Step((float)Math.Max(at - before, 0.001));
                before = at;
                render.Render(target);
            }
            for (int i = 0; i < frames; i++)
            {
                runtime.Step(Step);
                render.Render(target);
            }
            var pixels = render.Backend.CaptureFrame(out int w, out int h);
            if (pixels == null || !PngWriter.TryWrite(screenshot, pixels, w, h, out _))
            {
                output.WriteLine($"dev services: could not write {screenshot}");
                return WindowHost.ExitFailed;
            }
            output.WriteLine($"picture after {frames} frames: {screenshot}");
            return 0;
        }
        var clock = Stopwatch.StartNew();
        double last = 0;
        double? endAt = null;
        while (!window.CloseRequested && !runtime.Application.QuitRequested)
        {
            if (endAt == null && done != null && done()) endAt = clock.Elapsed.TotalSeconds + 1;
            if (clock.Elapsed.TotalSeconds >= endAt) break;
            var picture = GameWindow.Letterbox(window.Width, window.Height, width / (float)height);
            window.PumpInput(runtime.Input, picture, width, height);
            double now = clock.Elapsed.TotalSeconds;
            runtime.Step((float)(now - last));
            last = now;
            render.Render(new FrameTarget(picture.Width, picture.Height, default, false, picture.X, picture.Y));
        }
        return 0;
    }
}
