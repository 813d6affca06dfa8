using System.Text;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// A block level of <see cref="Screws"/> screws (blocks filling a grid of about equal sides,
/// each holding three screws facing up, right and front, so inner screws are covered by their
/// neighbours in an order that can always be cleared; 10 colours): reading it for play, one tap
/// with the real colour strategy, one colour choice for a filled box, the save written and
/// resumed after an action. 300 is the size of a large shipped level; the cap is
/// <see cref="LevelValidator.MaxScrewNum"/>, where a tap must still cost under 1 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BlockLevelBenchmarks
{
    private const int Seed = 23;
    private const int TapsPerInvoke = 30;

    [Params(300, LevelValidator.MaxScrewNum / 3 * 3)]
    public int Screws { get; set; }

    private string m_Line = null!;
    private BlockLevelData m_Level = null!;
    private string m_Save = null!;
    private OrderedDictionary<int, int> m_BoxDataDic = null!;
    // How the level reached a third of the way (a screw index, or -1 - block for the hammer), then the taps timed from there.
    private List<int> m_ToThird = null!;
    private List<int> m_Window = null!;
    private LevelRulePlayer m_Player = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineContext.Current.SetService(PreferencesStore.OpenInMemory());
        // The strategy logs every choice; the figures are of the rules, not of a console.
        EngineContext.Current.LogSink = NullLogSink.Instance;
        m_Line = Line(Screws / 3);
        m_Level = Load();
        // A third of the way: tap exposed screws until a third are off the board.
        var player = new LevelRulePlayer(m_Level);
        player.Start();
        m_ToThird = new List<int>();
        while (m_Level.ScrewList.Count(s => !s.State.IsInLayout()) < Screws / 3)
            m_ToThird.Add(Act(m_Level, player, player.IsFailure ? Revive : NextTap(m_Level)?.Index ?? HammerAction(m_Level)));
        m_Save = m_Level.ToString();
        m_BoxDataDic = new OrderedDictionary<int, int>();
        foreach (var box in m_Level.BoxList.Skip(1))
            if (box.ColorIndex >= 0) m_BoxDataDic[box.ColorIndex] = box.GetHoleRemainCount();

        // The taps timed: what a player would tap next, on a copy played on from here.
        var copy = Load();
        var onward = new LevelRulePlayer(copy);
        onward.Start();
        foreach (int action in m_ToThird) Act(copy, onward, action);
        m_Window = new List<int>();
        while (m_Window.Count < TapsPerInvoke)
        {
            var screw = NextTap(copy, intoBox: true) ?? throw new InvalidOperationException($"no screw for an open box after {m_Window.Count} of the timed taps");
            m_Window.Add(Act(copy, onward, screw.Index));
        }
    }

    private const int Revive = int.MinValue;

    private static int HammerAction(BlockLevelData level) => -1 - level.BlockList.First(b => b.ScrewList.Any(s => s.State.IsInLayout())).Index;

    private static int Act(BlockLevelData level, LevelRulePlayer player, int action)
    {
        if (action >= 0) player.Tap(level.ScrewList[action]);
        else if (action == Revive) player.Revive();
        else player.Hammer(level.BlockList[-1 - action].ScrewList);
        return action;
    }

    private BlockLevelData Load() => LevelValidator.LoadBlockLevel(m_Line, 2, false, new SeededRandom(Seed)) ?? throw new InvalidOperationException("refused");

    /// <summary>An exposed screw of an open box's colour, else (unless <paramref name="intoBox"/>) any exposed screw.</summary>
    private static ScrewData? NextTap(BlockLevelData level, bool intoBox = false)
        => level.ScrewList.OfType<ScrewData>().FirstOrDefault(s => s.State.IsInLayout() && level.CanClick(s)
               && level.BoxList.Any(b => b.IsUseful && b.ColorIndex == s.ColorIndex && b.GetScrewCount() < GameConst.BoxScrewNum))
           ?? (intoBox ? null : level.ScrewList.OfType<ScrewData>().FirstOrDefault(s => s.State.IsInLayout() && level.CanClick(s)));

    /// <summary>The 300-screw level (100 blocks in a 5 × 5 × 4 grid), for benchmarks of other costs.</summary>
    internal static string Line() => Line(100);

    /// <summary><paramref name="blockNum"/> blocks filling a grid of about equal sides, x fastest.</summary>
    public static string Line(int blockNum)
    {
        var screws = new List<string>();
        var blocks = new List<string>();
        // Up, right and front: every cover points the same three ways, so the covers never wait for each other.
        (int X, int Y, int Z, string R)[] faces = { (0, 1, 0, "0_0_0"), (1, 0, 0, "0_0_-90"), (0, 0, -1, "-90_0_0") };
        int side = (int)Math.Ceiling(Math.Cbrt(blockNum));
        for (int b = 0; b < blockNum; b++)
        {
            int x = b % side, y = b / side % side, z = b / (side * side);
            var own = new List<int>();
            foreach (var f in faces)
            {
                own.Add(screws.Count);
                screws.Add($"{screws.Count},{2 * x + f.X}_{2 * y + f.Y}_{2 * z + f.Z},{f.R}");
            }
            blocks.Add($"{b},{2 * x}_{2 * y}_{2 * z},0_0_0;{string.Join("_", own)}");
        }
        return new StringBuilder("1#0_1_2_3_4_5_6_7_8_9#2#").AppendJoin('|', screws).Append('#').AppendJoin('|', blocks).Append("##0_0_0#1").ToString();
    }

    /// <summary>The level start: the text read, checked, dealt, and boxes 0 and 1 given their colours.</summary>
    [Benchmark]
    public int ReadForPlay() => Load().ScrewList.Count;

    [IterationSetup(Target = nameof(Tap))]
    public void LevelAThirdPlayed()
    {
        var level = Load();
        m_Player = new LevelRulePlayer(level);
        m_Player.Start();
        foreach (int action in m_ToThird) Act(level, m_Player, action);
    }

    /// <summary>
    /// One tap as the controller plays it, with the level's own colour strategy: the screw into
    /// its box or a hole and, when a box fills, the colour question and the batches it chains
    /// (the taps after a third of the level, averaged; every third fills a box).
    /// </summary>
    [Benchmark(OperationsPerInvoke = TapsPerInvoke)]
    [InvocationCount(1)]
    public int Tap()
    {
        int steps = 0;
        var screws = m_Player.Level.ScrewList;
        foreach (int index in m_Window) steps += m_Player.Tap(screws[index]).Count;
        return steps;
    }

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
