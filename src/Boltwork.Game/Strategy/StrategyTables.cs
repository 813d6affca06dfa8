/*
 * Supplies the strategy data that StrategyConfig loads through Build into its static list and then
 * indexes by type. Each strategy method fills an insertion-ordered map from group to rows and
 * wraps it with its type, while small helpers shorten the writing of filters, extra rules and
 * per-difficulty maps. Nothing is evaluated here: the rules, filters and priorities only act
 * later, when a colour is chosen. Position carries meaning, because groups and rows are tried in
 * order, so moving a row changes which colour wins even if its contents stay the same.
 */
namespace Boltwork.Game;

/// <summary>
/// The rows of the four built-in strategies. Rules, conditions and item-screw presets are shared;
/// every extra rule, list, map and two-condition filter is the row's own object.
/// </summary>
internal static class StrategyTables
{
    /// <summary>
    /// Each call builds new strategies, groups and rows; sharing one set relies on StrategyConfig
    /// keeping the result in a static field. The list needs one entry per StrategyType: StageConfig
    /// assumes that its lookup succeeds, and of two entries with the same type the later one would
    /// replace the earlier in the dictionary.
    /// </summary>
    public static List<StrategyConfig> Build() => new()
    {
        EarlyCollect(),
        StuckPoint(),
        DeathPoint(),
        NoDeathPoint(),
    };

    /// <summary>
    /// The position of an argument is its key, counted from 0: ByDifficulty(8, 5, 4) gives 0→8,
    /// 1→5, 2→4. Inserting a value in the middle therefore shifts all later difficulties, and a
    /// difficulty past the last argument has no entry.
    /// </summary>
    private static OrderedDictionary<int, int> ByDifficulty(params int[] values)
    {
        var dic = new OrderedDictionary<int, int>();
        for (int d = 0; d < values.Length; d++) dic.Add(d, values[d]);
        return dic;
    }

    private static ItemScrewConfig Filter(ConditionConfig item, ConditionConfig screw) => new(item, screw);

    /// <summary>
    /// Constrains only the items in front; DeathPoint uses it where the screws in front are judged
    /// by an extra rule or not at all.
    /// </summary>
    private static ItemScrewConfig Filter(ConditionConfig item) => new(item);

    /// <summary>
    /// Copies the arguments into a new list, so no two rows share one.
    /// </summary>
    private static List<ExtraRuleConfig> Extra(params ExtraRuleConfig[] rules) => new(rules);

    // Collects early: completes colours that are nearly there; row 1 fires after enough other choices.
    private static StrategyConfig EarlyCollect()
    {
        // Keys are compared by reference, so two groups with equal contents would stay separate
        // entries. Rows 2 and 4 use the same rule, but row 4 drops the extra condition and catches
        // what rows 2 and 3 pass over: a colour with two screws in holes and one exposed counts 3
        // for XY but only 1 for Y, so row 3 misses it and row 4 accepts it.
        var dic = new OrderedDictionary<GroupConfig, List<DataConfig>>(ReferenceEqualityComparer.Instance)
        {
            [new GroupConfig(0)] = new()
            {
                new(1, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2, ConditionConfig.LE_3), Extra(
                        new ExtraRuleConfig(ExtraRuleType.RemainHole, ConditionType.Greater, 3),
                        new ExtraRuleConfig(new List<int> { 1 }, new List<int> { 2, 3, 4 }, ConditionType.GreaterEqual, 4,
                            ByDifficulty(8, 5, 4, 4, 3, 3))),
                    PriorityConfig.ScrewMin),
                new(2, RuleConfig.XY_GE_3, ItemScrewConfig.Default, Extra(
                        new ExtraRuleConfig(ExtraRuleType.UseHole, ConditionType.GreaterEqual, 3)),
                    PriorityConfig.HoleMax),
                new(3, RuleConfig.Y_GE_3),
                new(4, RuleConfig.XY_GE_3),
                new(5, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2, ConditionConfig.LE_2), Extra(
                        new ExtraRuleConfig(ExtraRuleType.Screw_RemainHole, ConditionType.Less, 0)),
                    PriorityConfig.ScrewMin),
                new(6, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_2, ConditionConfig.LE_3), PriorityConfig.ScrewMin),
                new(7, RuleConfig.Y_Max),
            },
        };
        return new StrategyConfig(StrategyType.EarlyCollect, dic);
    }

    // Makes the player stuck for a while: favours colours whose last screws are hidden.
    private static StrategyConfig StuckPoint()
    {
        // The two condition groups split at 2 free spare holes without gap or overlap: 3 free
        // selects group 1, 2 free selects group 2. Row 1's two difficulty maps differ in length,
        // the first holding keys 0 to 3 and the second 0 to 5.
        var dic = new OrderedDictionary<GroupConfig, List<DataConfig>>(ReferenceEqualityComparer.Instance)
        {
            [new GroupConfig(0)] = new()
            {
                new(1, RuleConfig.XY_GE_3, ItemScrewConfig.Default, Extra(
                        new ExtraRuleConfig(ExtraRuleType.UseHole, ConditionType.GreaterEqual, 2),
                        new ExtraRuleConfig(new List<int> { 1 }, ByDifficulty(0, 18, 12, 7), ByDifficulty(0, 18, 12, 10, 7, 5))),
                    PriorityConfig.HoleMin),
            },
            [new GroupConfig(1, ConditionType.Greater, 2)] = new()
            {
                new(1, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2, ConditionConfig.R_1_2), PriorityConfig.HoleMin),
                new(2, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_2, ConditionConfig.R_1_2), PriorityConfig.HoleMin),
                new(3, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2, ConditionConfig.R_1_3), PriorityConfig.ItemMin),
                new(4, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_2, ConditionConfig.R_1_3), PriorityConfig.ItemMin),
                new(5, RuleConfig.Y_Max),
            },
            [new GroupConfig(2, ConditionType.LessEqual, 2)] = new()
            {
                new(1, RuleConfig.Y_GE_3),
                new(2, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2, ConditionConfig.R_1_2), PriorityConfig.ScrewMin),
                new(3, RuleConfig.XY_Max),
            },
        };
        return new StrategyConfig(StrategyType.StuckPoint, dic);
    }

    // Brings the player close to a loss: colours whose hidden screws need about the free spare holes.
    private static StrategyConfig DeathPoint()
    {
        // No group here is unconditional, so the two conditions must cover every count of free
        // holes between them: 3 falls in the first group, 4 in the second. In the first, rows 1 to
        // 4 rank by screws in front minus free holes, so 3 screws with 2 holes free gives 1. The
        // bounds 0 and 1 come before 2 and 3, and the later rows loosen the demands step by step.
        var dic = new OrderedDictionary<GroupConfig, List<DataConfig>>(ReferenceEqualityComparer.Instance)
        {
            [new GroupConfig(0, ConditionType.LessEqual, 3)] = new()
            {
                new(1, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2), Extra(
                    new ExtraRuleConfig(ExtraRuleType.Screw_RemainHole, 0, 1)), PriorityConfig.ScrewRemainHoleMin),
                new(2, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_3), Extra(
                    new ExtraRuleConfig(ExtraRuleType.Screw_RemainHole, 0, 1)), PriorityConfig.ScrewRemainHoleMin),
                new(3, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_3), Extra(
                    new ExtraRuleConfig(ExtraRuleType.Screw_RemainHole, 2, 3)), PriorityConfig.ScrewRemainHoleMin),
                new(4, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_3), Extra(
                    new ExtraRuleConfig(ExtraRuleType.Screw_RemainHole, 2, 3)), PriorityConfig.ScrewRemainHoleMin),
                new(5, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_3), PriorityConfig.HoleMin),
                new(6, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_3), PriorityConfig.HoleMin),
                new(7, RuleConfig.XY_E_2_U),
                new(8, RuleConfig.XY_E_1_U),
            },
            [new GroupConfig(1, ConditionType.Greater, 3)] = new()
            {
                new(1, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2, ConditionConfig.R_1_3), PriorityConfig.HoleMin),
                new(2, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_3, ConditionConfig.R_1_3), PriorityConfig.HoleMin),
                new(3, RuleConfig.XY_E_2_U),
                new(4, RuleConfig.Y_Max),
            },
        };
        return new StrategyConfig(StrategyType.DeathPoint, dic);
    }

    // The relief after spending: colours that can be completed now or with little digging.
    private static StrategyConfig NoDeathPoint()
    {
        // With a single unconditional group, GetConditionGroupConfig finds nothing for this
        // strategy. Rows 2 and 3 look for a set of three: two reachable screws plus one hidden,
        // then one reachable plus a hidden pair. Row 4 has no filter and takes the highest count,
        // so it belongs last; placed earlier, it would leave the rows after it little chance to
        // act.
        var dic = new OrderedDictionary<GroupConfig, List<DataConfig>>(ReferenceEqualityComparer.Instance)
        {
            [new GroupConfig(0)] = new()
            {
                new(1, RuleConfig.XY_GE_3, ItemScrewConfig.Default, Extra(
                    new ExtraRuleConfig(ExtraRuleType.RemainHole, ConditionType.Less, 3))),
                new(2, RuleConfig.XY_E_2, Filter(ConditionConfig.R_1_2, ConditionConfig.R_1_2), PriorityConfig.ScrewMin),
                new(3, RuleConfig.XY_E_1, Filter(ConditionConfig.R_1_3, ConditionConfig.R_1_3), PriorityConfig.ScrewMin),
                new(4, RuleConfig.XY_Max),
            },
        };
        return new StrategyConfig(StrategyType.NoDeathPoint, dic);
    }
}
