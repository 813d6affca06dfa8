using System.Text;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// A 300-screw model level (60 parts of 5 screws in layers 1 to 5, 10 colours) against a cover
/// table in which each screw's cast hits up to three parts of the next layers: reading it for
/// play with its views handed over, the colour questions, the tap hints, the save and the resume.
/// The cover table's exposure test is cheap; a real sphere cast adds its own cost per screw.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ModelLevelBenchmarks
{
    private const int Seed = 29;
    private string m_Line = null!;
    private ModelCoverTable m_Cover = null!;
    private ModelLevelData m_Level = null!;
    private string m_Save = null!;
    private OrderedDictionary<int, int> m_BoxDataDic = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineContext.Current.SetService(PreferencesStore.OpenInMemory());
        EngineContext.Current.LogSink = NullLogSink.Instance;
        var random = new Random(Seed);
        var screws = new List<string>();
        var parts = new List<string>();
        var hits = new Dictionary<int, IReadOnlyList<int>>();
        for (int p = 0; p < 60; p++)
        {
            int layer = 1 + p / 12;
            var own = Enumerable.Range(screws.Count, 5).ToList();
            foreach (int s in own)
            {
                screws.Add($"{s},{p}_{s % 5}_0,0_0_0");
                hits[s] = layer < 5 ? Enumerable.Range(0, random.Next(0, 4)).Select(_ => 12 * layer + random.Next(12)).ToArray() : Array.Empty<int>();
            }
            parts.Add($"{p};{layer};{string.Join("_", own)}");
        }
        m_Line = new StringBuilder("1#Bench#0_1_2_3_4_5_6_7_8_9#2#0_0_0#0_0_0#1#").AppendJoin('|', screws).Append('#')
            .AppendJoin('|', parts).Append("#0_0_0#1#1").ToString();
        m_Cover = new ModelCoverTable(hits);
        m_Level = ReadForPlayLevel();

        // A third of the way: tap exposed screws until 100 are off the model.
        var player = new LevelRulePlayer(m_Level);
        player.Start();
        var views = m_Level.NextColorData.ScrewItemDic!;
        while (m_Level.ScrewList.Count(s => !s.State.IsInLayout()) < 100 && !player.IsFailure)
        {
            var exposed = m_Level.ScrewList.Where(s => s.State.IsInLayout() && views[s.Index].CanClick(out _)).ToList();
            var screw = exposed.FirstOrDefault(s => m_Level.BoxList.Any(b => b.IsUseful && b.ColorIndex == s.ColorIndex)) ?? exposed.FirstOrDefault();
            if (screw != null) player.Tap(screw);
            else player.Hammer(m_Level.ModelList.First(m => m.ScrewList.Any(s => s.State.IsInLayout())).ScrewList);
        }
        m_Save = m_Level.ToString();
        m_BoxDataDic = new OrderedDictionary<int, int>();
        foreach (var box in m_Level.BoxList.Skip(1))
            if (box.ColorIndex >= 0) m_BoxDataDic[box.ColorIndex] = box.GetHoleRemainCount();
    }

    private ModelLevelData ReadForPlayLevel()
    {
        var level = LevelValidator.LoadModelLevel(m_Line, 2, false, new SeededRandom(Seed)) ?? throw new InvalidOperationException("refused");
        level.SetScrewItemDic(m_Cover.CreateScrewItemDic(level));
        return level;
    }

    /// <summary>The level start: read, checked, dealt, views handed over, boxes 0 and 1 given their colours.</summary>
    [Benchmark]
    public int ReadForPlay() => ReadForPlayLevel().ScrewList.Count;

    [Benchmark]
    public int Census() => m_Level.NextColorData.GetAllData(new List<int>(m_Level.ColorDic.Keys), m_BoxDataDic)[0].ShowColorDic.Count;

    /// <summary>One colour question for a filled box (the strategy state is not kept).</summary>
    [Benchmark]
    public int FilledBoxChoice()
    {
        var analysis = new ModelDifficultyData(m_Level, m_Level.NextColorData.ToString(), new SeededRandom(Seed));
        analysis.ScrewItemDic = m_Level.NextColorData.ScrewItemDic;
        return analysis.GetNextColorIndex_New(m_BoxDataDic);
    }

    [Benchmark]
    public int OpenedBoxChoice() => m_Level.NextColorData.GetNewBoxColorIndex(new List<int> { 0, 1 });

    [Benchmark]
    public int TapHints()
    {
        m_Level.UpdateScrewTipState();
        return m_Level.BoxList.Count;
    }

    [Benchmark]
    public int Save() => m_Level.ToString().Length;

    /// <summary>A restart: the save read and checked, the views handed over again.</summary>
    [Benchmark]
    public int Resume()
    {
        var level = LevelValidator.LoadModelSave(m_Save, new SeededRandom(Seed))!;
        level.SetScrewItemDic(m_Cover.CreateScrewItemDic(level));
        return level.FindScrewNum;
    }
}
