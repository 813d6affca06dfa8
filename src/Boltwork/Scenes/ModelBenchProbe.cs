using System.Diagnostics;
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// In the frame bench of a model level: after the frames, times the two costs of the model view
/// that grow with the model, the physics step and the exposure update of all screws, each as a
/// share of the level's median frame, and one obstacle cast with what it allocates (its result
/// list alone, when all is well).
/// </summary>
public sealed class ModelBenchProbe : Component, IBenchReport
{
    private const int Runs = 300;

    public ModelTypeHandler View = null!;

    internal static ModelBenchProbe For(Node node, ModelTypeHandler view)
    {
        var probe = node.AddComponent<ModelBenchProbe>();
        probe.View = view;
        return probe;
    }

    public void Report(TextWriter output, double frameMilliseconds = 0)
    {
        if (View.ModelLevel is not { } level)
        {
            output.WriteLine("model: no model level in play");
            return;
        }
        var screws = View.ScrewItems.Values.Where(s => s.Data?.State.IsInLayout() == true).ToList();
        var physics = PhysicsScene.Current;
        var (update, updateBytes) = Time(() => View.UpdateScrewTipState());
        var (cast, castBytes) = Time(() =>
        {
            foreach (var screw in screws) screw.CanClick(out _);
        });
        var (sync, _) = Time(physics.SyncTransforms);
        var (step, _) = Time(() => physics.Step(1f / 60f));
        int perCast = screws.Count == 0 ? 0 : (int)(castBytes / screws.Count);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"model \"{level.Name}\": {level.ModelList.Count} parts, {screws.Count} screws in the layout, {physics.BodyCount} bodies"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  physics step median {step:0.000} ms ({Share(step, frameMilliseconds)} of the frame)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  exposure update of all screws median {update:0.000} ms ({Share(update, frameMilliseconds)} of the frame), {updateBytes:0} bytes allocated"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  one obstacle cast median {(screws.Count == 0 ? 0 : cast * 1000 / screws.Count):0.00} µs, {perCast} bytes allocated (its result list); of it, bringing the bodies to their nodes {sync * 1000:0.00} µs"));
    }

    private static string Share(double part, double whole)
        => whole > 0 ? (part / whole).ToString("0.0%", CultureInfo.InvariantCulture) : "n/a";

    /// <summary>Median milliseconds of one run, and the bytes one run allocates.</summary>
    private static (double Median, double Bytes) Time(Action run)
    {
        run();
        var samples = new double[Runs];
        long bytes = 0;
        for (int i = 0; i < Runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            run();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(samples);
        return (samples[Runs / 2], bytes / (double)Runs);
    }
}
