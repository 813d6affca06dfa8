namespace Boltwork.Game;

/// <summary>
/// A test of one integer, and over a colour-to-count map the selection of the colours whose
/// count passes (or that hold the largest or smallest count). Configuration: never changes.
/// </summary>
public sealed class ConditionConfig
{
    // Bounds of the limit selection: a count of 0 already counts for Max, and Min starts above any real count.
    private const int MaxStart = 0;
    private const int MinStart = 10000;

    public static readonly ConditionConfig Default = new();
    public static readonly ConditionConfig E_1 = new(1);
    public static readonly ConditionConfig LE_2 = new(ConditionType.LessEqual, 2);
    public static readonly ConditionConfig LE_3 = new(ConditionType.LessEqual, 3);
    public static readonly ConditionConfig R_0_2 = new(0, 2);
    public static readonly ConditionConfig R_0_3 = new(0, 3);
    public static readonly ConditionConfig R_0_4 = new(0, 4);
    public static readonly ConditionConfig R_1_2 = new(1, 2);
    public static readonly ConditionConfig R_1_3 = new(1, 3);
    public static readonly ConditionConfig Limit_Max = new(false);
    public static readonly ConditionConfig Limit_Min = new(true);

    public ConditionType Type { get; }
    public int Value { get; }
    public int ExtraValue { get; }

    private readonly Func<int, bool> m_CheckFunc;

    public ConditionConfig() : this(ConditionType.None, 0, 0) { }

    public ConditionConfig(ConditionType type, int value) : this(type, value, 0) { }

    /// <summary>Equal to <paramref name="value"/>.</summary>
    public ConditionConfig(int value) : this(ConditionType.Equal, value, 0) { }

    /// <summary>In the range <paramref name="value"/> to <paramref name="extraValue"/>, both ends included.</summary>
    public ConditionConfig(int value, int extraValue) : this(ConditionType.Range, value, extraValue) { }

    /// <summary>The limit selection: the smallest counts when <paramref name="isMin"/>, else the largest.</summary>
    public ConditionConfig(bool isMin) : this(isMin ? ConditionType.Min : ConditionType.Max, 0, 0) { }

    private ConditionConfig(ConditionType type, int value, int extraValue)
    {
        Type = type;
        Value = value;
        ExtraValue = extraValue;
        m_CheckFunc = BuildCheckFunc();
    }

    public static ConditionConfig GetLimitConfig(bool isMin) => isMin ? Limit_Min : Limit_Max;

    public bool IsSatisfy(int value) => m_CheckFunc(value);

    public Func<int, bool> GetCheckFunc() => m_CheckFunc;

    private Func<int, bool> BuildCheckFunc() => Type switch
    {
        ConditionType.None => _ => true,
        ConditionType.Equal => v => IsEqual(v, Value),
        ConditionType.Greater => v => IsGreater(v, Value),
        ConditionType.Less => v => IsLess(v, Value),
        ConditionType.GreaterEqual => v => IsGreaterEqual(v, Value),
        ConditionType.LessEqual => v => IsLessEqual(v, Value),
        ConditionType.Range => v => IsGreaterEqual(v, Value) && IsLessEqual(v, ExtraValue),
        // Max and Min only select among several values; no single value passes.
        _ => _ => false,
    };

    /// <summary>
    /// The colours whose count passes, in the map's entry order; for Max and Min every colour
    /// holding the extreme count.
    /// </summary>
    public List<int> GetSatisfyList(OrderedDictionary<int, int> colorDic)
    {
        var result = new List<int>();
        if (Type is ConditionType.Max or ConditionType.Min)
        {
            int bound = GetGreaterLessFunc(Type == ConditionType.Min, out var errorFunc, out var vaildFunc);
            foreach (var (color, count) in colorDic)
            {
                if (errorFunc(count, bound)) continue;
                if (vaildFunc(count, bound))
                {
                    result.Clear();
                    bound = count;
                }
                result.Add(color);
            }
            return result;
        }
        foreach (var (color, count) in colorDic)
            if (m_CheckFunc(count)) result.Add(color);
        return result;
    }

    /// <summary>
    /// The comparisons of a limit search: <paramref name="errorFunc"/> says a value is on the
    /// wrong side of the bound, <paramref name="vaildFunc"/> that it beats it. Returns the start bound.
    /// </summary>
    public static int GetGreaterLessFunc(bool isMin, out Func<int, int, bool> errorFunc, out Func<int, int, bool> vaildFunc)
    {
        if (isMin)
        {
            errorFunc = IsGreater;
            vaildFunc = IsLess;
            return MinStart;
        }
        errorFunc = IsLess;
        vaildFunc = IsGreater;
        return MaxStart;
    }

    public static bool IsEqual(int value1, int value2) => value1 == value2;
    public static bool IsGreater(int value1, int value2) => value1 > value2;
    public static bool IsLess(int value1, int value2) => value1 < value2;
    public static bool IsGreaterEqual(int value1, int value2) => value1 >= value2;
    public static bool IsLessEqual(int value1, int value2) => value1 <= value2;

    public override string ToString() => Type == ConditionType.Range ? $"{Type}_{Value}_{ExtraValue}" : $"{Type}_{Value}";
}
