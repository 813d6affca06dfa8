using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Level;

/// <summary>
/// The context of one level test: captured log, seeded sources and an in-memory preferences
/// store (the difficulty override reads the test settings).
/// </summary>
internal sealed class LevelTestContext : IDisposable
{
    private readonly PreferencesStore m_Store = PreferencesStore.OpenInMemory();
    private readonly IDisposable m_Scope;

    public CapturingLogSink Log { get; }

    public LevelTestContext(int seed = 1)
    {
        m_Scope = EngineContext.Enter(EngineContext.ForTest(seed, out var log).WithPreferences(m_Store));
        Log = log;
    }

    public void Dispose()
    {
        m_Scope.Dispose();
        m_Store.Dispose();
    }
}

/// <summary>
/// A level whose colour strategy is scripted: queued answers first, then the first colour still
/// in <see cref="LevelData.ColorDic"/> (-1 when none is left). Records what the rules asked.
/// </summary>
internal sealed class ScriptedLevel : LevelData
{
    public Queue<int> NextColors { get; } = new();
    public Queue<int> NewBoxColors { get; } = new();
    public List<OrderedDictionary<int, int>> NextColorAsks { get; } = new();
    public List<List<int>> NewBoxAsks { get; } = new();
    public List<PropType> Props { get; } = new();
    public int Revives { get; private set; }

    private ScriptedLevel(List<int> colors, List<IScrew> screws, IRandomSource random)
        : base(1, colors, 2, screws, new Vector3(0, 30, 0), 1f, false, random) { }

    private ScriptedLevel(List<int> colors, List<IScrew> screws, OrderedDictionary<int, int> colorDic, List<BoxData> boxes,
        List<HoleData> holes, TemporaryData temporary, int found, IRandomSource random)
        : base(1, colors, 2, screws, new Vector3(0, 30, 0), 1f, false, colorDic, boxes, holes, temporary, found, random) { }

    /// <summary>
    /// A script's steps as short text, type:item>move each: "LayoutToBox:0>12 ChangeBox:1>0" (a
    /// box move is box·10 + slot, so slot 1 of box 0 prints as ">1").
    /// </summary>
    public static string Steps(UserStepData script) => string.Join(" ", script.StepList.Select(s => $"{s.Type}:{s.ItemIndex}>{s.MoveIndex}"));

    /// <summary>A new level of <paramref name="screwNum"/> screws, dealt and with its first box colours.</summary>
    public static ScriptedLevel New(int screwNum, int[] colors, int seed, bool firstDeal = true)
    {
        var screws = Enumerable.Range(0, screwNum).Select(i => (IScrew)new ScrewData(i, new Vector3Int(i, 0, 0), default)).ToList();
        var level = new ScriptedLevel(colors.ToList(), screws, new SeededRandom(seed));
        if (firstDeal) level.InitNextColorData();
        return level;
    }

    /// <summary>
    /// A level in a given state. Screws are "colour:state" (state letters n h t b c); boxes and
    /// holes are their save texts; <paramref name="colorDic"/> is "colour_boxes,…".
    /// </summary>
    public static ScriptedLevel Restored(string screws, string boxes, string holes, string temporary = "", string colorDic = "",
        int found = -1, int seed = 1)
    {
        var list = new List<IScrew>();
        foreach (var s in screws.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = s.Split(':');
            var state = parts.Length > 1 ? parts[1] switch
            {
                "h" => ScrewState.Hole, "t" => ScrewState.Temporary, "b" => ScrewState.Box, "c" => ScrewState.Collect, _ => ScrewState.None,
            } : ScrewState.None;
            list.Add(new ScrewData(list.Count, default, default, int.Parse(parts[0]), state));
        }
        var boxList = boxes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => BoxData.GetData(b)!).ToList();
        var holeList = holes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => HoleData.GetData(h)!).ToList();
        TemporaryData.GetData(temporary, out var area);
        SplitUtil.Split<int, int>(colorDic, SplitUtil.IntParse, SplitUtil.IntParse, out OrderedDictionary<int, int> dic, SplitChar.Level1, SplitChar.Level2);
        if (found < 0) found = list.Count(x => x.State == ScrewState.Collect);
        var colors = dic.Keys.Concat(list.Select(x => x.ColorIndex)).Where(c => c >= 0).Distinct().ToList();
        return new ScriptedLevel(colors, list, dic, boxList, holeList, area, found, new SeededRandom(seed));
    }

    public override List<IScrew> GuideBroom() => new();

    public override void UseProp(PropType propType) => Props.Add(propType);

    public override void UseRevive() => Revives++;

    public override int GetNextColorIndex(OrderedDictionary<int, int> boxDataDic)
    {
        NextColorAsks.Add(new OrderedDictionary<int, int>(boxDataDic));
        return NextColors.Count > 0 ? NextColors.Dequeue() : FirstColorLeft();
    }

    public override int GetNewBoxColorIndex(List<int> boxColorList)
    {
        NewBoxAsks.Add(new List<int>(boxColorList));
        return NewBoxColors.Count > 0 ? NewBoxColors.Dequeue() : FirstColorLeft();
    }

    private int FirstColorLeft() => ColorDic.Count > 0 ? ColorDic.GetAt(0).Key : -1;

    public override string ToString()
        => string.Join("|", BoxList) + "#" + string.Join("|", HoleList) + "#" + Temporary + "#" + FindScrewNum + "#"
           + string.Join(",", ScrewList.Select(s => $"{s.ColorIndex}:{(int)s.State}"));

    public ScrewData Screw(int index) => (ScrewData)ScrewList[index];
}
