using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Vrinsoft;

namespace Boltwork.Benchmarks;

/// <summary>
/// One game event after analytics is ready: through the four platforms (the stand-ins keep their
/// records in memory), with the game's seven common parameters, on a real SQLite store (a file:
/// WAL, synchronous=FULL) or one in memory. Goal: well under 1 ms. The setup prints the store
/// writes one event makes (the main platform's count of the event).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AnalyticsSendBenchmark
{
    [Params(false, true)]
    public bool OnDisk { get; set; }

    private HeadlessHost m_Host = null!;
    private PreferencesStore m_Store = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Store = OnDisk ? PreferencesStore.OpenTemp() : PreferencesStore.OpenInMemory();
        m_Host = new HeadlessHost(preferences: m_Store);
        EngineContext.Current.LogSink = NullLogSink.Instance;
        VrinLogger.SetVerboseLogging(false);
        VrinEventHandler.OnPublicParamsEvent += GameManager.Instance.PublicParamsEvent;
        AnalyticsManager.Initialize(null);
        if (!m_Host.StepUntil(AnalyticsManager.IsInitialized, maxFrames: 10)) throw new InvalidOperationException("analytics did not start");
        m_Host.StepFrames(2);
        // The first event also saves the game's first stock (read for the common parameters).
        Send();
        long before = m_Store.WriteCount;
        Send();
        Console.WriteLine($"// store writes per event: {m_Store.WriteCount - before}");
    }

    [Benchmark]
    public void Send() => AnalyticsManager.SendEvent(AnalyticTools.EventName.Level_Start, new Dictionary<string, object>
    {
        [AnalyticTools.Param.levelid] = 12,
        ["enter_way"] = 1,
        ["level_type"] = 0,
        ["play_times"] = 3,
        ["difficulty"] = 2,
        ["set_difficulty"] = 2,
        ["win_num"] = 4,
    });

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_Store.Dispose();
    }
}

/// <summary>
/// One event sent while analytics is not ready yet, with 100 or 1,000 events already cached: the
/// whole saved list is read, extended and written again, so the cost grows with the list (a file
/// store, WAL, synchronous=FULL). Each invocation starts from the same list.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AnalyticsCacheBenchmark
{
    [Params(100, 1000)]
    public int Cached { get; set; }

    private HeadlessHost m_Host = null!;
    private PreferencesStore m_Store = null!;
    private string m_CacheText = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Store = PreferencesStore.OpenTemp();
        m_Host = new HeadlessHost(preferences: m_Store);
        EngineContext.Current.LogSink = NullLogSink.Instance;
        VrinLogger.SetVerboseLogging(false);
        for (int i = 0; i < Cached; i++) Send();
        long before = m_Store.WriteCount;
        Send();
        Console.WriteLine($"// store writes per cached event: {m_Store.WriteCount - before}");
        m_Store.SetString(AnalyticsManager.CACHED_EVENT_KEY, "");
        for (int i = 0; i < Cached; i++) Send();
        m_CacheText = m_Store.GetString(AnalyticsManager.CACHED_EVENT_KEY, "");
        if (AnalyticsManager.CachedEventList().Count != Cached) throw new InvalidOperationException("the cache did not fill");
        Console.WriteLine($"// cache of {Cached} events: {m_CacheText.Length} characters");
    }

    [IterationSetup(Target = nameof(Send))]
    public void Restore() => m_Store.SetString(AnalyticsManager.CACHED_EVENT_KEY, m_CacheText);

    [Benchmark]
    [InvocationCount(1)]
    public void Send() => AnalyticsManager.SendEvent(AnalyticTools.EventName.Loading, new Dictionary<string, object>
    {
        [AnalyticTools.Param.levelid] = 0,
        [AnalyticTools.Param.loading_step_id] = 8,
        [AnalyticTools.Param.loading_step_name] = "LevelData_Start",
    });

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_Store.Dispose();
    }
}
