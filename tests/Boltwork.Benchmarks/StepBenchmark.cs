/*
 * Measures one headless frame over a busy scene. Setup builds the node tree, hands out the
 * components and routines, steps 120 frames so that start-up work is over, and checks the routine
 * count; after that Step times frames on the same host. Nodes keep turning and routines keep
 * resuming between measurements, but no node, component or routine is added or removed.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;

namespace Boltwork.Benchmarks;

/// <summary>
/// One frame over a scene of 2,000 nodes with 500 updating components and 200 running routines.
/// Goal: well under 1 ms and no allocation per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class StepBenchmark
{
    private HeadlessHost m_Host = null!;

    private sealed class Spinner : Component
    {
        protected override void Update() => Node.Rotate(Vector3.UnitY, 90f * Time.DeltaTime);
    }

    private sealed class Late : Component
    {
        public float Sum;
        protected override void LateUpdate() => Sum += Node.Position.Y;
    }

    private sealed class RoutineOwner : Component
    {
    }

    /// <summary>
    /// One shared wait, so that Timed does not allocate a new one each time round its loop.
    /// </summary>
    private static readonly WaitForSeconds s_HalfSecond = new(0.5f);

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static IEnumerator Timed()
    {
        while (true) yield return s_HalfSecond;
    }

    private static IEnumerator EndOfFrames()
    {
        float total = 0;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            total += Time.DeltaTime;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        // 40 roots, each with 49 descendants two levels deep: 2,000 nodes.
        var all = new List<Node>();
        // Each root adds 1 + 7 + 7 × 6 = 50 nodes in a row, so root r sits at index 50r of the
        // list.
        for (int r = 0; r < 40; r++)
        {
            var root = new Node($"root{r}") { LocalPosition = new Vector3(r, 0, 0) };
            all.Add(root);
            for (int c = 0; c < 7; c++)
            {
                var child = new Node($"c{c}", root) { LocalPosition = new Vector3(0, c, 0) };
                all.Add(child);
                for (int g = 0; g < 6; g++) all.Add(new Node($"g{g}", child) { LocalPosition = new Vector3(0, 0, g) });
            }
        }
        if (all.Count != 2000) throw new InvalidOperationException($"{all.Count} nodes");
        // Spinners take the indices with remainder 0 by five, Late components remainder 1 and
        // routine owners remainder 2, so no node carries two of them.
        for (int i = 0; i < 400; i++) all[i * 5].AddComponent<Spinner>();
        for (int i = 0; i < 100; i++) all[i * 5 + 1].AddComponent<Late>();
        for (int i = 0; i < 200; i++)
        {
            var owner = all[i * 10 + 2].AddComponent<RoutineOwner>();
            // The remainder by three splits the 200 routines 67, 67 and 66.
            owner.StartRoutine((i % 3) switch { 0 => EveryFrame(), 1 => Timed(), _ => EndOfFrames() });
        }
        // Warm up: starts run, lists settle.
        m_Host.StepFrames(120, 1f / 60f);
        // The three routines loop forever, so a count other than 200 means the scene is not the
        // one to be measured.
        if (m_Host.Runtime.Routines.Count != 200) throw new InvalidOperationException("routines did not start");
    }

    [Benchmark]
    public void Step() => m_Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (EngineRuntime.Current != m_Host.Runtime)
            Console.WriteLine("warning: the benchmark ran outside the host's context");
        m_Host.Dispose();
    }
}
