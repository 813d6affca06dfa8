using System.Text;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// A 300-screw block level (100 blocks in a 5 × 5 × 4 grid, three screws each facing out of
/// three of its faces, so inner screws are covered by their neighbours; 10 colours): reading it
/// for play, one colour choice for a filled box, the save written and resumed after an action.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BlockLevelBenchmarks
{
    private const int Seed = 23;
    private string m_Line = null!;
    private BlockLevelData m_Level = null!;
    private string m_Save = null!;
    private OrderedDictionary<int, int> m_BoxDataDic = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineContext.Current.SetService(PreferencesStore.OpenInMemory());
        // The strategy logs every choice; the figures are of the rules, not of a console.
        EngineContext.Current.LogSink = NullLogSink.Instance;
        m_Line = Line();
        m_Level = LevelValidator.LoadBlockLevel(m_Line, 2, false, new SeededRandom(Seed)) ?? throw new InvalidOperationException("refused");
        // A third of the way: tap exposed screws until 100 are off the board.
        var player = new LevelRulePlayer(m_Level);
        player.Start();
        while (m_Level.ScrewList.Count(s => !s.State.IsInLayout()) < 100 && !player.IsFailure)
        {
            var screw = m_Level.ScrewList.OfType<ScrewData>().FirstOrDefault(s => s.State.IsInLayout() && m_Level.CanClick(s)
                && m_Level.BoxList.Any(b => b.IsUseful && b.ColorIndex == s.ColorIndex))
                ?? m_Level.ScrewList.OfType<ScrewData>().FirstOrDefault(s => s.State.IsInLayout() && m_Level.CanClick(s));
            if (screw != null) player.Tap(screw);
            else player.Hammer(m_Level.BlockList.First(b => b.ScrewList.Any(s => s.State.IsInLayout())).ScrewList);
        }
        m_Save = m_Level.ToString();
        m_BoxDataDic = new OrderedDictionary<int, int>();
        foreach (var box in m_Level.BoxList.Skip(1))
            if (box.ColorIndex >= 0) m_BoxDataDic[box.ColorIndex] = box.GetHoleRemainCount();
    }

    internal static string Line()
    {
        var screws = new List<string>();
        var blocks = new List<string>();
        (int X, int Y, int Z, string R)[] faces = { (0, 1, 0, "0_0_0"), (1, 0, 0, "0_0_-90"), (-1, 0, 0, "0_0_90"), (0, 0, -1, "-90_0_0"), (0, -1, 0, "0_0_180"), (0, 0, 1, "90_0_0") };
        int b = 0;
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                for (int z = 0; z < 4; z++, b++)
                {
                    var own = new List<int>();
                    for (int k = 0; k < 3; k++)
                    {
                        var f = faces[(b + 2 * k) % faces.Length];
                        own.Add(screws.Count);
                        screws.Add($"{screws.Count},{2 * x + f.X}_{2 * y + f.Y}_{2 * z + f.Z},{f.R}");
                    }
                    blocks.Add($"{b},{2 * x}_{2 * y}_{2 * z},0_0_0;{string.Join("_", own)}");
                }
        return new StringBuilder("1#0_1_2_3_4_5_6_7_8_9#2#").AppendJoin('|', screws).Append('#').AppendJoin('|', blocks).Append("##0_0_0#1").ToString();
    }

    /// <summary>The level start: the text read, checked, dealt, and boxes 0 and 1 given their colours.</summary>
    [Benchmark]
    public int ReadForPlay() => LevelValidator.LoadBlockLevel(m_Line, 2, false, new SeededRandom(Seed))!.ScrewList.Count;

    /// <summary>The censuses of the board for a filled box, without the choice.</summary>
    [Benchmark]
    public int Census() => m_Level.NextColorData.GetAllData(new List<int>(m_Level.ColorDic.Keys), m_BoxDataDic)[0].ShowColorDic.Count;

    /// <summary>One colour question for a filled box: censuses and the strategy's choice (the strategy state is not kept).</summary>
    [Benchmark]
    public int FilledBoxChoice()
    {
        var analysis = new BlockDifficultyData(m_Level, m_Level.NextColorData.ToString(), new SeededRandom(Seed));
        return analysis.GetNextColorIndex_New(m_BoxDataDic);
    }

    /// <summary>One opened-box question: hole and exposed counts and the cascade.</summary>
    [Benchmark]
    public int OpenedBoxChoice() => m_Level.NextColorData.GetNewBoxColorIndex(new List<int> { 0, 1 });

    /// <summary>What every action costs on top of the rules: the save text written, and (on a restart) read back and checked.</summary>
    [Benchmark]
    public int Save() => m_Level.ToString().Length;

    [Benchmark]
    public int Resume() => LevelValidator.LoadBlockSave(m_Save, new SeededRandom(Seed))!.FindScrewNum;
}
