using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Vrinsoft;

namespace Boltwork.Benchmarks;

/// <summary>
/// One paid rewarded impression through the conversion events with the default rules, the four
/// platforms over their stand-ins (records in memory) and the game's common parameters, on a real
/// SQLite file (WAL, synchronous=FULL). Its saved counters are written once in one transaction
/// (one commit) or, for comparison, each on its own. The setup prints the store reads and writes
/// one impression makes. Goal: well inside one frame at 120 fps (8.3 ms).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PaidImpressionBenchmark
{
    [Params(true, false)]
    public bool OneTransaction { get; set; }

    private HeadlessHost m_Host = null!;
    private PreferencesStore m_Store = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Store = PreferencesStore.OpenTemp();
        m_Host = new HeadlessHost(preferences: m_Store);
        EngineContext.Current.LogSink = NullLogSink.Instance;
        VrinLogger.SetVerboseLogging(false);
        VrinEventHandler.OnPublicParamsEvent += GameManager.Instance.PublicParamsEvent;
        AnalyticsManager.Initialize(null);
        if (!m_Host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null, maxFrames: 120))
            throw new InvalidOperationException("analytics did not start");
        FirebaseRemoteConfig.Initialization();
        m_Host.StepFrames(2);
        Vrinsoft.EventManager.SessionStart();
        Vrinsoft.EventManager.BatchImpressionWrites = OneTransaction;
        if (AnalyticsManager.Platforms.Count != 4) throw new InvalidOperationException("not all four platforms are registered");

        // Past the first impressions of the day: the daily rule has fired and the spender flag is set.
        for (int i = 0; i < 20; i++) Paid();
        long reads = m_Store.ReadCount, writes = m_Store.WriteCount;
        Paid();
        Console.WriteLine($"// one impression: {m_Store.ReadCount - reads} store reads, {m_Store.WriteCount - writes} store writes");
    }

    [Benchmark]
    public void Paid() => Vrinsoft.EventManager.HandleAdRevenuePaidEvent("unit-rewarded", 0.004, "network", "REWARDED", "home", "waterfall", "request", 2, 7);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_Store.Dispose();
    }
}
