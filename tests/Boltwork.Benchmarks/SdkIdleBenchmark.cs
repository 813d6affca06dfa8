using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;

namespace Boltwork.Benchmarks;

/// <summary>
/// One empty frame with the SDK started (its chain ended, the install clock open), once idle and
/// once with 100 delayed calls pending. Goal: no allocation per frame; pending waits cost only the
/// engine's routines.
/// </summary>
[MemoryDiagnoser]
public class SdkIdleBenchmark
{
    private HeadlessHost m_Host = null!;

    [Params(0, 100)]
    public int PendingWaits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        bool done = false;
        VrinsoftSdk.Initialize(false, () => done = true);
        if (!m_Host.StepUntil(() => done, maxFrames: 60)) throw new InvalidOperationException("the SDK did not start");
        for (int i = 0; i < PendingWaits; i++) Vrinsoft.StatusManager.Invoke(() => { }, 1e9f);
        m_Host.StepFrames(120, 1f / 60f);
        if (m_Host.Runtime.Routines.Count != PendingWaits) throw new InvalidOperationException("waits did not start");
    }

    [Benchmark]
    public void Step() => m_Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
