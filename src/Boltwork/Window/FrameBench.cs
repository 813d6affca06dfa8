using System.Diagnostics;
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// `--bench-frames N`: steps and draws N frames of the empty scene and of the chosen scene
/// at the screen size (1080 × 1920 unless --size says otherwise), with no frame cap and
/// no vertical sync, and prints the median and 99th percentile of update and draw times, the
/// ratio of the scene to the empty one, and the bytes allocated per frame. Frames are drawn
/// offscreen at the full size and shown scaled in the window, so the window's size on the
/// desktop does not change the work.
/// </summary>
internal static class FrameBench
{
    private const int WarmUpFrames = 60;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        int width = options.Width ?? Screen.Width, height = options.Height ?? Screen.Height;
        int frames = options.BenchFrames!.Value;
        using var _ = EngineContext.Enter(WindowHost.SeededContext());
        var (pw, ph) = GameWindow.FitToMonitor(width, height, 960, 960);
        using var window = WindowHost.OpenWindow(pw, ph, hidden: false, errors);
        if (window == null) return WindowHost.ExitFailed;
        var settings = ApplicationSettings.Current;
        settings.TargetFrameRate = 0;
        settings.VSyncCount = 0;
        window.Apply(settings);
        WindowHost.SetScreen(width, height);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {frames} frames at {width}x{height}, renderer {RenderSystem.Current.Backend.Name}"));
        var (empty, scene) = Measure(options, frames, width, height, window);
        Print(output, LaunchOptions.EmptyScene, empty);
        Print(output, options.Scene, scene);
        EngineRuntime.Current.Scene.FindComponent<IBenchReport>(includeInactive: true)?.Report(output, scene.UpdateMedian + scene.DrawMedian);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio {options.Scene}/empty: update {Ratio(scene.UpdateMedian, empty.UpdateMedian)} (median), draw {Ratio(scene.DrawMedian, empty.DrawMedian)} (median), {Ratio(scene.DrawP99, empty.DrawP99)} (p99), frame {Ratio(scene.UpdateMedian + scene.DrawMedian, empty.UpdateMedian + empty.DrawMedian)} (median)"));
        if (options.Scene == LaunchOptions.PlayScene)
            FlightBench.Run(output, new FrameTarget(width, height, default, Offscreen: true), window, GameWindow.Letterbox(window.Width, window.Height, width / (float)height));
        return 0;
    }

    internal readonly record struct Result(double UpdateMedian, double UpdateP99, double DrawMedian, double DrawP99, double BytesPerFrame, int Draws);

    internal sealed class Samples(int capacity)
    {
        public readonly List<double> Update = new(capacity);
        public readonly List<double> Draw = new(capacity);
        public long Bytes;
        public int Draws;
    }

    /// <summary>
    /// Both scenes are measured in alternating blocks of frames, so that a machine growing
    /// busier or quieter during the run weighs on both alike: the empty scene is the same scene
    /// with everything but the camera and its background switched off.
    /// </summary>
    private static (Result Empty, Result Scene) Measure(LaunchOptions options, int frames, int width, int height, GameWindow window)
    {
        const int Block = 25;
        var runtime = EngineRuntime.Current;
        var render = RenderSystem.Current;
        List<Node> toggles;
        if (options.Scene == LaunchOptions.PlayScene)
        {
            // The level is measured once it plays; the empty scene is the game without it and its screens.
            WindowHost.BuildScene(options);
            // Loads run on worker threads: each frame waits for them, or a fast loop of empty
            // frames would give up before a model's bundle is read.
            for (int i = 0; i < 3600 && !PlayRoute.IsPlaying(); i++)
            {
                runtime.Background.WaitForIdle(TimeSpan.FromSeconds(5));
                runtime.Step(1f / 60f);
            }
            if (!PlayRoute.IsPlaying()) Log.Warning("bench: the level did not start; the frames measured are not of play");
            toggles = runtime.Scene.Roots.Where(n => n.Name is "Level" or "Canvas").ToList();
            if (GameHandler.CheckInstance() && GameHandler.Instance.TypeHandler is ModelTypeHandler model) ModelBenchProbe.For(model.Node, model);
        }
        else
        {
            var camera = DemoScene.Build(options, bench: true);
            toggles = runtime.Scene.Roots.Where(n => n != camera.Node)
                .Concat(camera.Node.Children.Where(c => c.Name != "Background")).ToList();
        }
        var target = new FrameTarget(width, height, default, Offscreen: true);
        var picture = GameWindow.Letterbox(window.Width, window.Height, width / (float)height);
        var empty = new Samples(frames);
        var scene = new Samples(frames);
        for (int i = 0; i < WarmUpFrames; i++) Frame(runtime, render, target, window, picture, null);
        for (int done = 0; done < frames; done += Block)
        {
            int n = Math.Min(Block, frames - done);
            foreach (var (samples, on) in new[] { (empty, false), (scene, true) })
            {
                foreach (var t in toggles) t.SetActive(on);
                for (int i = 0; i < 3; i++) Frame(runtime, render, target, window, picture, null);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < n; i++) Frame(runtime, render, target, window, picture, samples);
                samples.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                samples.Draws = render.LastDrawCount;
            }
        }
        return (Summarise(empty, frames), Summarise(scene, frames));
    }

    internal static Result Summarise(Samples s, int frames)
    {
        var update = s.Update.ToArray();
        var draw = s.Draw.ToArray();
        Array.Sort(update);
        Array.Sort(draw);
        return new Result(Percentile(update, 0.5), Percentile(update, 0.99), Percentile(draw, 0.5), Percentile(draw, 0.99), s.Bytes / (double)frames, s.Draws);
    }

    internal static void Frame(EngineRuntime runtime, RenderSystem render, in FrameTarget target, GameWindow window,
        (int X, int Y, int Width, int Height) picture, Samples? samples)
    {
        long t0 = Stopwatch.GetTimestamp();
        runtime.Step(1f / 60f);
        long t1 = Stopwatch.GetTimestamp();
        render.Render(target);
        window.Backend.PresentOffscreen(picture.X, picture.Y, picture.Width, picture.Height);
        long t2 = Stopwatch.GetTimestamp();
        samples?.Update.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        samples?.Draw.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    private static string Ratio(double a, double b) => b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) : "n/a";

    private static void Print(TextWriter output, string name, Result r)
        => output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-6} update median {r.UpdateMedian:0.000} ms p99 {r.UpdateP99:0.000} ms | draw median {r.DrawMedian:0.000} ms p99 {r.DrawP99:0.000} ms | {r.Draws} draws | {r.BytesPerFrame:0} bytes allocated per frame"));
}
