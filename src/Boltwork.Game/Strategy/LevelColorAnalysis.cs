using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// What the colour analyses of both level kinds share: the strategy state they own, the
/// question for a filled box (two censuses handed to the strategy), and the fixed cascade that
/// chooses the colour of a box being opened. A level kind supplies its censuses and its counts
/// of waiting and exposed screws.
/// </summary>
public abstract class LevelColorAnalysis
{
    /// <summary>The level's colour strategy state; owned. None only for an analysis made empty.</summary>
    public DifficultyData? Strategy { get; set; }

    /// <summary>The source of the cascade's tie break; the strategy draws from the same one.</summary>
    public IRandomSource Random { get; set; }

    protected LevelColorAnalysis(IRandomSource? random)
    {
        Random = random ?? EngineContext.Current.Random;
    }

    /// <summary>The level whose board the censuses read; none only for an analysis made empty.</summary>
    protected abstract LevelData? Level { get; }

    /// <summary>The two censuses of the board for a filled box: colours no other box shows, then colours another box shows.</summary>
    public abstract List<ScrewColorData> GetAllData(List<int> remainColorList, IReadOnlyDictionary<int, int> boxDataDic);

    /// <summary>The same as <see cref="GetNextColorIndex_New"/>.</summary>
    public int GetNextColorIndex(IReadOnlyDictionary<int, int> boxDataDic) => GetNextColorIndex_New(boxDataDic);

    /// <summary>The colour of a box just filled or dealt at the start; -1 when no colour is left.</summary>
    public int GetNextColorIndex_New(IReadOnlyDictionary<int, int> boxDataDic)
    {
        if (Level == null)
        {
            Log.Error("Colour asked of an analysis without a level; no colour");
            return GameConst.DefaultColorIndex;
        }
        int holeUseCount = Level.GetUseHoleNum();
        int holeRemainCount = Level.GetEmptyHoleNum();
        var censuses = GetAllData(new List<int>(Level.ColorDic.Keys), boxDataDic);
        if (Strategy == null)
        {
            Log.Error($"Level {Level.ModeLevel}: colour asked of an analysis without a strategy; no colour");
            return GameConst.DefaultColorIndex;
        }
        return Strategy.GetNextColorIndex(boxDataDic, censuses, holeUseCount, holeRemainCount);
    }

    public void UseProp(PropType propType) => Strategy?.UseProp(propType);

    public void UseRevive() => Strategy?.UseRevive();

    /// <summary>The strategy state text that goes into the save.</summary>
    public override string ToString() => Strategy?.ToString() ?? string.Empty;

    /// <summary>The census a colour is counted in: the second when another box shows the colour.</summary>
    protected static ScrewColorData CensusOf(int colorIndex, IReadOnlyDictionary<int, int> boxDataDic, ScrewColorData fresh, ScrewColorData repeat)
        => boxDataDic.ContainsKey(colorIndex) ? repeat : fresh;

    /// <summary>
    /// The opened box's cascade: colours waiting in holes first (not on a box, then on a box),
    /// then colours only exposed (not on a box, then on a box). A colour whose screws are all
    /// hidden is never chosen; -1 when no candidate is left.
    /// </summary>
    protected int ChooseNewBoxColor(List<int> boxColorList, IReadOnlyDictionary<int, int> holeColorDic, IReadOnlyDictionary<int, int> showColorDic)
    {
        var a = new OrderedDictionary<int, int>();  // in holes, not on a box
        var b = new OrderedDictionary<int, int>();  // in holes, on a box
        var c = new OrderedDictionary<int, int>();  // in holes and exposed, not on a box
        var d = new OrderedDictionary<int, int>();  // in holes and exposed, on a box
        var e = new OrderedDictionary<int, int>();  // exposed only, not on a box
        var f = new OrderedDictionary<int, int>();  // exposed only, on a box
        foreach (var (color, count) in holeColorDic)
        {
            if (boxColorList.Contains(color)) { b[color] = count; d[color] = count; }
            else { a[color] = count; c[color] = count; }
        }
        foreach (var (color, count) in showColorDic)
        {
            bool onBox = boxColorList.Contains(color);
            if (holeColorDic.ContainsKey(color))
            {
                var target = onBox ? d : c;
                target[color] = target.GetValueOrDefault(color) + count;
            }
            else (onBox ? f : e)[color] = count;
        }

        var list = GetLimitList(a, true, out int limit);
        if (limit < 2) list.Clear();
        if (list.Count == 0) list = GetLimitList(c, true, out _);
        if (list.Count == 0)
        {
            list = GetLimitList(b, true, out limit);
            if (limit < 2) list.Clear();
        }
        if (list.Count == 0) list = GetLimitList(d, true, out _);
        if (list.Count == 0) list = GetLimitList(e, true, out _);
        if (list.Count == 0) list = GetLimitList(f, true, out _);
        return GetRandomColor(list);
    }

    /// <summary>
    /// The colours with the largest (or smallest) count, in map order; <paramref name="limitCount"/>
    /// is that count (0 for an empty map when asked for the largest, 1000 for the smallest).
    /// </summary>
    public static List<int> GetLimitList(IEnumerable<KeyValuePair<int, int>> colorDic, bool isMax, out int limitCount)
    {
        limitCount = isMax ? 0 : 1000;
        var result = new List<int>();
        foreach (var (color, count) in colorDic)
        {
            if (isMax ? count < limitCount : count > limitCount) continue;
            if (isMax ? count > limitCount : count < limitCount)
            {
                limitCount = count;
                result.Clear();
            }
            result.Add(color);
        }
        return result;
    }

    /// <summary>A uniform draw from the list; -1 for an empty one.</summary>
    public int GetRandomColor(List<int> colorList)
    {
        DifficultyData.ShowLog("RandomColorList, ColorList_{0}.", SplitUtil.Join(colorList, SplitChar.Level1));
        return colorList.Count == 0 ? GameConst.DefaultColorIndex : colorList[Random.Range(0, colorList.Count)];
    }

    /// <summary>colour "_" count entries joined by <paramref name="entrySplit"/>, for the log lines.</summary>
    protected static string CountText(IEnumerable<KeyValuePair<int, int>> dic, SplitChar entrySplit)
        => SplitUtil.Join(dic, null, null, SplitChar.Level1, entrySplit);
}
