using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// The tap rule on a level of <see cref="ScrewNum"/> screws with the plainest colour choice:
/// one tap as the controller plays it (ClickScrew and, after a box change, the UpdateBoxHole
/// batches it chains), and a whole playthrough from the deal to the win. Beside
/// <see cref="BlockLevelBenchmarks.Tap"/> (the same tap with the real strategy) it shows what of
/// a tap's cost is the rules and what the colour censuses.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TapRuleBenchmarks
{
    [Params(300, LevelValidator.MaxScrewNum / 3 * 3)]
    public int ScrewNum { get; set; }

    private const int Seed = 17;
    private const int TapsPerInvoke = 100;

    private static readonly int[] s_Colors = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    private LevelRulePlayer m_Player = null!;
    private int[] m_TapOrder = null!;

    [GlobalSetup]
    public void FindTapOrder()
    {
        // The difficulty override reads the test settings: give the run a store of its own.
        EngineContext.Current.SetService(PreferencesStore.OpenInMemory());

        // A tap order that wins without failing: screws of an open box's colour first.
        var level = NewLevel();
        var player = new LevelRulePlayer(level);
        var order = new List<int>();
        while (!player.IsSuccess)
        {
            var open = level.BoxList.Where(b => b.IsUseful).Select(b => b.ColorIndex).ToHashSet();
            var screw = level.ScrewList.FirstOrDefault(s => s.State.IsInLayout() && open.Contains(s.ColorIndex))
                        ?? level.ScrewList.First(s => s.State.IsInLayout());
            order.Add(screw.Index);
            if (player.Tap(screw).Count == 0) throw new InvalidOperationException("the tap order does not win");
        }
        m_TapOrder = order.ToArray();
    }

    [IterationSetup(Target = nameof(Tap))]
    public void FreshLevel() => m_Player = new LevelRulePlayer(NewLevel());

    [Benchmark(OperationsPerInvoke = TapsPerInvoke)]
    [InvocationCount(1)]
    public int Tap()
    {
        int steps = 0;
        var screws = m_Player.Level.ScrewList;
        for (int i = 0; i < TapsPerInvoke; i++) steps += m_Player.Tap(screws[m_TapOrder[i]]).Count;
        return steps;
    }

    /// <summary>The new level and its deal alone, the part of a playthrough that is not taps.</summary>
    [Benchmark]
    public int Deal() => NewLevel().ColorDic.Count;

    [Benchmark]
    public int Playthrough()
    {
        var player = new LevelRulePlayer(NewLevel());
        int steps = player.Start().Count;
        foreach (int index in m_TapOrder) steps += player.Tap(player.Level.ScrewList[index]).Count;
        return player.IsSuccess ? steps : -1;
    }

    private BenchLevelData NewLevel()
    {
        var screws = new List<IScrew>(ScrewNum);
        for (int i = 0; i < ScrewNum; i++) screws.Add(new ScrewData(i, new Vector3Int(i, 0, 0), default));
        var level = new BenchLevelData(s_Colors.ToList(), screws, new SeededRandom(Seed));
        level.InitNextColorData();
        return level;
    }

    /// <summary>The plainest colour choice: the first colour still to deal.</summary>
    private sealed class BenchLevelData : LevelData
    {
        public BenchLevelData(List<int> colors, List<IScrew> screws, IRandomSource random)
            : base(0, colors, 0, screws, Vector3.Zero, 1f, false, random) { }

        public override List<IScrew> GuideBroom() => new();
        public override void UseProp(PropType propType) { }
        public override void UseRevive() { }
        public override int GetNextColorIndex(OrderedDictionary<int, int> boxDataDic) => ColorDic.Count > 0 ? ColorDic.GetAt(0).Key : -1;
        public override int GetNewBoxColorIndex(List<int> boxColorList) => ColorDic.Count > 0 ? ColorDic.GetAt(0).Key : -1;
        public override string ToString() => "bench";
    }
}
