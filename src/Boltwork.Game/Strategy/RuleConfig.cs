namespace Boltwork.Game;

/// <summary>Turns the board census into the list of candidate colours.</summary>
public sealed class RuleConfig
{
    // XY counts screws in spare holes plus free screws, Y only free screws; _U marks a rule without hidden groups.
    public static readonly RuleConfig XY_GE_3 = new(RuleType.XY_Add, ConditionType.GreaterEqual, 3, ScrewGroupType.None);
    public static readonly RuleConfig XY_E_2 = new(RuleType.XY_Add, 2, ScrewGroupType.C1);
    public static readonly RuleConfig XY_E_1 = new(RuleType.XY_Add, 1, ScrewGroupType.C2);
    public static readonly RuleConfig XY_E_0 = new(RuleType.XY_Add, 0, ScrewGroupType.C3);
    public static readonly RuleConfig XY_E_2_U = new(RuleType.XY_Add, 2, ScrewGroupType.None);
    public static readonly RuleConfig XY_E_1_U = new(RuleType.XY_Add, 1, ScrewGroupType.None);
    public static readonly RuleConfig XY_E_0_U = new(RuleType.XY_Add, 0, ScrewGroupType.None);
    public static readonly RuleConfig XY_Max = new(RuleType.XY_Add, false);
    public static readonly RuleConfig Y_GE_3 = new(RuleType.Y, ConditionType.GreaterEqual, 3, ScrewGroupType.None);
    public static readonly RuleConfig Y_E_2 = new(RuleType.Y, 2, ScrewGroupType.C1);
    public static readonly RuleConfig Y_E_1 = new(RuleType.Y, 1, ScrewGroupType.C2);
    public static readonly RuleConfig Y_E_0 = new(RuleType.Y, 0, ScrewGroupType.C3);
    public static readonly RuleConfig Y_E_2_U = new(RuleType.Y, 2, ScrewGroupType.None);
    public static readonly RuleConfig Y_E_1_U = new(RuleType.Y, 1, ScrewGroupType.None);
    public static readonly RuleConfig Y_E_0_U = new(RuleType.Y, 0, ScrewGroupType.None);
    public static readonly RuleConfig Y_Max = new(RuleType.Y, false);

    public RuleType Type { get; }
    public ConditionConfig Config { get; }
    public ScrewGroupType GroupType { get; }

    public RuleConfig(RuleType type, ConditionType conditionType, int conditionValue, ScrewGroupType groupType)
    {
        Type = type;
        Config = new ConditionConfig(conditionType, conditionValue);
        GroupType = groupType;
    }

    /// <summary>A rule whose count must equal <paramref name="value"/>.</summary>
    public RuleConfig(RuleType type, int value, ScrewGroupType groupType)
    {
        Type = type;
        Config = new ConditionConfig(value);
        GroupType = groupType;
    }

    /// <summary>A limit rule (the colours with the most, or fewest, counted screws) without hidden groups.</summary>
    public RuleConfig(RuleType type, bool isMin)
    {
        Type = type;
        Config = ConditionConfig.GetLimitConfig(isMin);
        GroupType = ScrewGroupType.None;
    }

    /// <summary>The candidate colours: the condition over the counts that the rule's type names.</summary>
    public List<int> GetSatisfyList(OrderedDictionary<int, int> showColorDic, OrderedDictionary<int, int> holeShowColorDic)
        => Config.GetSatisfyList(Type == RuleType.XY_Add ? holeShowColorDic : showColorDic);
}
