using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>Picks one colour among a row's surviving candidates.</summary>
public sealed class PriorityConfig
{
    /// <summary>One candidate at random.</summary>
    public static readonly PriorityConfig Default = new();
    /// <summary>A colour with the most screws in the spare holes.</summary>
    public static readonly PriorityConfig HoleMax = new(PriporityType.Hole, false);
    /// <summary>A colour with the fewest screws in the spare holes, among those with one there.</summary>
    public static readonly PriorityConfig HoleMin = new(PriporityType.Hole, true);
    /// <summary>A colour whose best hidden group has the fewest items in front.</summary>
    public static readonly PriorityConfig ItemMin = new(PriporityType.Item, true);
    /// <summary>A colour whose best hidden group has the fewest screws in front.</summary>
    public static readonly PriorityConfig ScrewMin = new(PriporityType.Screw, true);
    /// <summary>A colour whose best hidden group has the fewest screws in front beyond the free spare holes.</summary>
    public static readonly PriorityConfig ScrewRemainHoleMin = new(PriporityType.Screw_RemainHole, true);

    public PriporityType Type { get; }
    /// <summary>The limit selection; none for the default priority.</summary>
    public ConditionConfig? Config { get; }

    public PriorityConfig()
    {
        Type = PriporityType.None;
    }

    public PriorityConfig(PriporityType type, bool isMin)
    {
        Type = type;
        Config = ConditionConfig.GetLimitConfig(isMin);
    }

    /// <summary>The pick among a non-empty <paramref name="colorList"/>; a random candidate when the priority has nothing to rank.</summary>
    public int GetColorIndex(ScrewColorData colorData, List<int> colorList, OrderedDictionary<int, List<ScrewGroupData>>? hideScrewDic,
        int holeRemainCount, IRandomSource random)
    {
        int color;
        if (Type == PriporityType.Hole)
        {
            color = GetColorIndex_Hole(colorList, colorData, random);
        }
        else
        {
            if (hideScrewDic == null) return RandomItem(colorList, random);
            switch (Type)
            {
                case PriporityType.Item:
                    color = GetColorIndex(colorList, hideScrewDic, g => g.FrontItemNum, random);
                    break;
                case PriporityType.Screw:
                    color = GetColorIndex(colorList, hideScrewDic, g => g.FrontScrewNum, random);
                    break;
                case PriporityType.Screw_RemainHole:
                    color = GetColorIndex(colorList, hideScrewDic, g => g.FrontScrewNum - holeRemainCount, random);
                    break;
                default:
                    return RandomItem(colorList, random);
            }
        }
        return color == -1 ? RandomItem(colorList, random) : color;
    }

    /// <summary>By the candidates' screws in the spare holes; -1 when no candidate has one there.</summary>
    public int GetColorIndex_Hole(List<int> colorList, ScrewColorData colorData, IRandomSource random)
    {
        var holeDic = new OrderedDictionary<int, int>();
        foreach (int color in colorList)
            if (colorData.HoleColorDic.TryGetValue(color, out int count))
                holeDic.TryAdd(color, count);
        if (holeDic.Count == 0) return -1;
        return RandomItem(Limit.GetSatisfyList(holeDic), random);
    }

    /// <summary>By the best value of each candidate's hidden groups.</summary>
    public int GetColorIndex(List<int> colorList, OrderedDictionary<int, List<ScrewGroupData>> hideScrewDic,
        Func<ScrewGroupData, int> valueFunc, IRandomSource random)
    {
        var valueDic = GetValueDic(Limit.Type == ConditionType.Min, colorList, hideScrewDic, valueFunc);
        return RandomItem(Limit.GetSatisfyList(valueDic), random);
    }

    /// <summary>Each candidate's best group value; a colour whose groups beat nothing keeps the start value.</summary>
    public static OrderedDictionary<int, int> GetValueDic(bool isMin, List<int> colorList,
        OrderedDictionary<int, List<ScrewGroupData>> hideScrewDic, Func<ScrewGroupData, int> valueFunc)
    {
        int start = ConditionConfig.GetGreaterLessFunc(isMin, out _, out var vaildFunc);
        var result = new OrderedDictionary<int, int>();
        foreach (int color in colorList)
        {
            int value = start;
            if (hideScrewDic.TryGetValue(color, out var groups))
            {
                foreach (var group in groups)
                {
                    int w = valueFunc(group);
                    if (vaildFunc(w, value)) value = w;
                }
            }
            result.TryAdd(color, value);
        }
        return result;
    }

    // A ranked priority always carries its limit; the default one never reaches the ranking.
    private ConditionConfig Limit => Config ?? ConditionConfig.Limit_Max;

    // The lists picked from are never empty here: a row stops before its priority when no candidate is left.
    private static int RandomItem(List<int> list, IRandomSource random) => list.RandomItem(false, random);
}
