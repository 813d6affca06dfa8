using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// One colour choice on a hand-built census of 300 screws (10 colours of 30), most of them
/// hidden behind one to three of 40 items. The choice builds its hidden groups lazily, so every
/// invocation makes a fresh census; <see cref="BuildCensus"/> measures that part alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ColorChoiceBenchmarks
{
    private const int ColorNum = 10;
    private const int ScrewsPerColor = 30;
    private const int ItemNum = 40;

    private readonly OrderedDictionary<int, int> m_BoxDataDic = new() { [0] = 2, [7] = 1 };
    private CensusLevelData m_Level = null!;
    private List<(int Color, int Item, int[] Front, bool Hole, bool Show)> m_Screws = null!;

    /// <summary>The stage the choice plays: DeathPoint at old difficulty 3 and 55 %, StuckPoint at 40 %, EarlyCollect at 20 %.</summary>
    [Params(20, 40, 55)]
    public int Progress { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The choice logs every step in every build; the benchmark keeps the formatting and drops the writing.
        EngineContext.Current.LogSink = NullLogSink.Instance;
        var colorDic = new OrderedDictionary<int, int>();
        for (int c = 0; c < ColorNum; c++) colorDic[c] = ScrewsPerColor / 3;
        m_Level = CensusLevelData.Create(3, false, colorDic, Progress * 3, ColorNum * ScrewsPerColor);

        var random = new SeededRandom(42);
        m_Screws = new List<(int, int, int[], bool, bool)>();
        for (int c = 0; c < ColorNum; c++)
        {
            int inHole = c < 4 ? 1 : 0;
            int shown = c % 3;
            for (int i = 0; i < ScrewsPerColor; i++)
            {
                bool hole = i < inHole;
                bool show = !hole && i < inHole + shown;
                int item = random.Range(0, ItemNum);
                int frontNum = hole || show ? 0 : random.Range(1, 4);
                var front = new int[frontNum];
                for (int f = 0; f < frontNum; f++) front[f] = random.Range(0, ItemNum);
                m_Screws.Add((c, item, front, hole, show));
            }
        }
    }

    [Benchmark]
    public List<ScrewColorData> BuildCensus() => MakeCensuses();

    [Benchmark]
    public int ChooseColor()
    {
        var strategy = new DifficultyData(m_Level, 0, 0, new List<Vector2Int>(), new SeededRandom(7));
        return strategy.GetNextColorIndex(m_BoxDataDic, MakeCensuses(), 3, 2);
    }

    private List<ScrewColorData> MakeCensuses()
    {
        var fresh = new ScrewColorData(false);
        var repeat = new ScrewColorData(true);
        var itemScrews = new Dictionary<int, List<IScrew>>();
        var screws = new List<IScrew>(m_Screws.Count);
        for (int i = 0; i < m_Screws.Count; i++)
        {
            var s = m_Screws[i];
            var screw = new ScrewData(i, Vector3Int.Zero, Vector3Int.Zero, s.Color, s.Hole ? ScrewState.Hole : ScrewState.None);
            screws.Add(screw);
            if (s.Hole) continue;
            if (!itemScrews.TryGetValue(s.Item, out var list)) itemScrews[s.Item] = list = new List<IScrew>();
            list.Add(screw);
        }
        for (int item = 0; item < ItemNum; item++) itemScrews.TryAdd(item, new List<IScrew>());
        for (int i = 0; i < m_Screws.Count; i++)
        {
            var s = m_Screws[i];
            var census = m_BoxDataDic.ContainsKey(s.Color) ? repeat : fresh;
            if (s.Hole) census.AddToHoleColorDic(s.Color);
            else if (s.Show) census.AddToShowColorDic(s.Color);
            else census.AddHideScrewData(screws[i], new List<int>(s.Front), itemScrews);
        }
        return new List<ScrewColorData> { fresh, repeat };
    }
}
