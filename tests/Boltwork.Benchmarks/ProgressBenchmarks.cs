using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// The save after every action: the 300-screw block level of <see cref="BlockLevelBenchmarks"/>
/// a third of the way through, with its play record. <see cref="SaveTexts"/> is the work before
/// the store (both texts), <see cref="Commit"/> the store's part alone, <see cref="SaveHistory"/>
/// the whole save; on a store in memory or on a file (WAL, synchronous=FULL: the commit waits for
/// the disk).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SaveHistoryBenchmarks
{
    [Params(false, true)]
    public bool OnDisk { get; set; }

    private HeadlessHost m_Host = null!;
    private PreferencesStore m_Store = null!;
    private LevelData m_Level = null!;
    private LevelRecord m_Record = null!;
    private string m_LevelText = "", m_RecordText = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Store = OnDisk ? PreferencesStore.OpenTemp() : PreferencesStore.OpenInMemory();
        m_Host = new HeadlessHost(preferences: m_Store);
        EngineContext.Current.LogSink = NullLogSink.Instance;
        var level = LevelValidator.LoadBlockLevel(BlockLevelBenchmarks.Line(), 2, false, new SeededRandom(23)) ?? throw new InvalidOperationException("refused");
        var rules = new LevelRulePlayer(level);
        rules.Start();
        while (level.ScrewList.Count(s => !s.State.IsInLayout()) < 100 && !rules.IsFailure)
        {
            var screw = level.ScrewList.OfType<ScrewData>().FirstOrDefault(s => s.State.IsInLayout() && level.CanClick(s));
            if (screw == null) break;
            rules.Tap(screw);
        }
        var gameLevel = new GameLevel(0, 40, GameMode.BlockType, 1, "Big1", 2, 1, 0);
        var player = PlayerModule.Instance;
        player.LoadRecord(0, 1, gameLevel, level, null);
        player.UseProp(PropType.Broom, true);
        player.UpdateTime(95.5f);
        m_Level = level;
        m_Record = player.NowLevelRecord!;
        player.SaveHistory();
        m_LevelText = level.ToString();
        m_RecordText = m_Record.ToString();
        if (!m_Store.HasKey(PlayerModule.Const.LevelRecordHistory)) throw new InvalidOperationException("not saved");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_Store.Dispose();
    }

    /// <summary>The level's save text and its record's text, as every save writes them.</summary>
    [Benchmark]
    public int SaveTexts() => m_Level.ToString().Length + m_Record.ToString().Length;

    /// <summary>The store's part alone: the two texts, already made, written in one commit.</summary>
    [Benchmark]
    public bool Commit() => m_Store.Transaction(() =>
    {
        m_Store.SetString(PlayerModule.Const.LevelDataHistory, m_LevelText);
        m_Store.SetString(PlayerModule.Const.LevelRecordHistory, m_RecordText);
    });

    /// <summary>The whole save: both texts, the record stamped, both keys in one commit.</summary>
    [Benchmark]
    public void SaveHistory() => PlayerModule.Instance.SaveHistory();
}
