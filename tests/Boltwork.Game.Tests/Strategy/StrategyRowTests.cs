/*
 * Checks the strategies that choose a colour row by row, both the contents of their tables and the
 * steps a row runs. A strategy has a default group, groups chosen by the number of free holes, or
 * both, and each group holds numbered rows. For one row, IsExtraRuleSatisfy gates on history and
 * holes, GetRuleSatisfyList collects candidate colours with their hidden groups, and
 * GetItemScrewColorList and GetExtraRuleSatisfyList narrow the candidates in place. The tests call
 * these steps directly and read refusals and remaining colours from the log.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Strategy;

public class StrategyRowTests
{
    private static StrategyConfig Strategy(StrategyType type) => StrategyConfig.GetConfig(type)!;

    /// <summary>
    /// The group is found by its Index, not by its type, because a strategy can hold two groups of
    /// the same type.
    /// </summary>
    private static List<DataConfig> Rows(StrategyType type, int group) => Strategy(type).DataDic.First(e => e.Key.Index == group).Value;

    /// <summary>
    /// Rows are numbered from 1 as in the tables, hence the shift to a list position.
    /// </summary>
    private static DataConfig Row(StrategyType type, int group, int row) => Rows(type, group)[row - 1];

    /// <summary>
    /// A past choice is stored as a vector with the group in x and the row in y, oldest first.
    /// </summary>
    private static List<Vector2Int> History(params (int Group, int Row)[] pairs) => pairs.Select(p => new Vector2Int(p.Group, p.Row)).ToList();

    [Fact]
    public void Tables_HoldTheFourStrategies_WithTheirGroupsAndRows()
    {
        Assert.Equal(new[] { StrategyType.EarlyCollect, StrategyType.StuckPoint, StrategyType.DeathPoint, StrategyType.NoDeathPoint },
            StrategyConfig.ConfigList.Select(s => s.Type));
        (StrategyType Type, (GroupType Type, int Rows)[] Groups)[] expected =
        {
            (StrategyType.EarlyCollect, new[] { (GroupType.None, 7) }),
            (StrategyType.StuckPoint, new[] { (GroupType.None, 1), (GroupType.RemainHole, 5), (GroupType.RemainHole, 3) }),
            (StrategyType.DeathPoint, new[] { (GroupType.RemainHole, 8), (GroupType.RemainHole, 4) }),
            (StrategyType.NoDeathPoint, new[] { (GroupType.None, 4) }),
        };
        foreach (var (type, groups) in expected)
        {
            var strategy = Strategy(type);
            Assert.Equal(groups, strategy.DataDic.Select(e => (e.Key.Type, e.Value.Count)));
            // Group indices count from 0 while row indices count from 1. History pairs and stop
            // lists use these numbers, so inserting a row changes what they refer to.
            Assert.Equal(Enumerable.Range(0, groups.Length), strategy.DataDic.Keys.Select(g => g.Index));
            Assert.All(strategy.DataDic.Values, rows => Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.Index)));
        }

        var early1 = Row(StrategyType.EarlyCollect, 0, 1);
        // Compared by reference, because rows are meant to share the preset objects rather than
        // hold equal copies.
        Assert.Same(RuleConfig.XY_E_2, early1.Rule);
        Assert.Same(ConditionConfig.R_1_2, early1.ItemScrew.Item);
        Assert.Same(ConditionConfig.LE_3, early1.ItemScrew.Screw);
        Assert.Same(PriorityConfig.ScrewMin, early1.Priority);
        Assert.Equal(new[] { ExtraRuleType.RemainHole, ExtraRuleType.TriggerNum }, early1.ExtraRuleList.Select(r => r.Type));
        var trigger = early1.ExtraRuleList[1];
        // The counts needed at difficulties 0 to 5 on the new scale. The old scale uses the rule's
        // single Config value instead, which is 4 here.
        Assert.Equal(new[] { 8, 5, 4, 4, 3, 3 }, trigger.DifficultyNumDic!.Values.Select(c => c.Value));
        Assert.All(trigger.DifficultyNumDic.Values, c => Assert.Equal(ConditionType.GreaterEqual, c.Type));

        var chance = Row(StrategyType.StuckPoint, 0, 1).ExtraRuleList[1];
        // Percent per counted choice, by difficulty: A is the old scale with four difficulties, B
        // the new one with six. The 0 means the row can never open at difficulty 0.
        Assert.Equal(new[] { 0, 18, 12, 7 }, chance.ProbabilityNDicA!.Values);
        Assert.Equal(new[] { 0, 18, 12, 10, 7, 5 }, chance.ProbabilityNDicB!.Values);
        // A null list counts every row, unlike the first EarlyCollect row, which lists the rows it
        // counts.
        Assert.Null(chance.TriggerList);

        var death3 = Row(StrategyType.DeathPoint, 0, 3);
        // For a Range condition, Value is the lower end and ExtraValue the upper.
        Assert.Equal((ConditionType.Range, 2, 3), (death3.ExtraRuleList[0].Config!.Type, death3.ExtraRuleList[0].Config!.Value, death3.ExtraRuleList[0].Config!.ExtraValue));
        Assert.Same(ConditionConfig.Default, death3.ItemScrew.Screw);
        Assert.Same(PriorityConfig.Default, Row(StrategyType.NoDeathPoint, 0, 1).Priority);
        Assert.Same(ItemScrewConfig.Default, Row(StrategyType.EarlyCollect, 0, 7).ItemScrew);
        // A type without a strategy gives null instead of throwing.
        Assert.Null(StrategyConfig.GetConfig((StrategyType)9));
    }

    // Every group and row of the four strategies, written as the design table gives them: group
    // index, type and free-hole condition; then per row its index, rule, item and screw filters
    // ("-" for none), extra rules in test order and priority, each preset by its name.
    private static readonly (StrategyType Type, string[] Lines)[] s_Tables =
    {
        (StrategyType.EarlyCollect, new[]
        {
            "group 0 None None_0",
            "1 XY_E_2 R_1_2 LE_3 [RemainHole Greater_3; TriggerNum stop 1 count 2,3,4 GreaterEqual_4 new 0:8,1:5,2:4,3:4,4:3,5:3] ScrewMin",
            "2 XY_GE_3 - - [UseHole GreaterEqual_3] HoleMax",
            "3 Y_GE_3 - - [] Default",
            "4 XY_GE_3 - - [] Default",
            "5 XY_E_2 R_1_2 LE_2 [Screw_RemainHole Less_0] ScrewMin",
            "6 XY_E_1 R_1_2 LE_3 [] ScrewMin",
            "7 Y_Max - - [] Default",
        }),
        (StrategyType.StuckPoint, new[]
        {
            "group 0 None None_0",
            "1 XY_GE_3 - - [UseHole GreaterEqual_2; ProbabilityN stop 1 count all old 0:0,1:18,2:12,3:7 new 0:0,1:18,2:12,3:10,4:7,5:5] HoleMin",
            "group 1 RemainHole Greater_2",
            "1 XY_E_2 R_1_2 R_1_2 [] HoleMin",
            "2 XY_E_1 R_1_2 R_1_2 [] HoleMin",
            "3 XY_E_2 R_1_2 R_1_3 [] ItemMin",
            "4 XY_E_1 R_1_2 R_1_3 [] ItemMin",
            "5 Y_Max - - [] Default",
            "group 2 RemainHole LessEqual_2",
            "1 Y_GE_3 - - [] Default",
            "2 XY_E_2 R_1_2 R_1_2 [] ScrewMin",
            "3 XY_Max - - [] Default",
        }),
        (StrategyType.DeathPoint, new[]
        {
            "group 0 RemainHole LessEqual_3",
            "1 XY_E_2 R_1_2 - [Screw_RemainHole Range_0_1] ScrewRemainHoleMin",
            "2 XY_E_1 R_1_3 - [Screw_RemainHole Range_0_1] ScrewRemainHoleMin",
            "3 XY_E_2 R_1_3 - [Screw_RemainHole Range_2_3] ScrewRemainHoleMin",
            "4 XY_E_1 R_1_3 - [Screw_RemainHole Range_2_3] ScrewRemainHoleMin",
            "5 XY_E_2 R_1_3 - [] HoleMin",
            "6 XY_E_1 R_1_3 - [] HoleMin",
            "7 XY_E_2_U - - [] Default",
            "8 XY_E_1_U - - [] Default",
            "group 1 RemainHole Greater_3",
            "1 XY_E_2 R_1_2 R_1_3 [] HoleMin",
            "2 XY_E_1 R_1_3 R_1_3 [] HoleMin",
            "3 XY_E_2_U - - [] Default",
            "4 Y_Max - - [] Default",
        }),
        (StrategyType.NoDeathPoint, new[]
        {
            "group 0 None None_0",
            "1 XY_GE_3 - - [RemainHole Less_3] Default",
            "2 XY_E_2 R_1_2 R_1_2 [] ScrewMin",
            "3 XY_E_1 R_1_3 R_1_3 [] ScrewMin",
            "4 XY_Max - - [] Default",
        }),
    };

    [Fact]
    public void Tables_MatchEveryRow_AndShareOnlyThePresets()
    {
        Assert.Equal(s_Tables.Select(t => t.Type), StrategyConfig.ConfigList.Select(s => s.Type));
        foreach (var (type, lines) in s_Tables)
        {
            var actual = new List<string>();
            foreach (var (group, rows) in Strategy(type).DataDic)
            {
                // The group's condition prints as type and value, so a group without one reads
                // None_0.
                actual.Add($"group {group.Index} {group.Type} {group.Config}");
                actual.AddRange(rows.Select(Describe));
            }
            // The lists are compared in full, so a missing, extra or reordered row fails as well
            // as a changed one.
            Assert.Equal(lines, actual);
        }

        // Rules, conditions and priorities are the shared presets (Describe names them by
        // reference); every extra rule is its row's own object.
        var rowsOfAll = StrategyConfig.ConfigList.SelectMany(s => s.DataDic.Values).SelectMany(r => r).ToList();
        var extras = rowsOfAll.SelectMany(r => r.ExtraRuleList).ToList();
        // Distinct works by reference here, so two rules with equal values still count as two. The
        // totals match only if no rule object sits in two rows.
        Assert.Equal(extras.Count, extras.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    /// <summary>
    /// Writes a row in the notation of s_Tables. It also asserts along the way, so a row can fail
    /// here before any text is compared.
    /// </summary>
    private static string Describe(DataConfig row)
    {
        string item = row.ItemScrew.Item.Type == ConditionType.None ? "-" : PresetName(row.ItemScrew.Item);
        string screw = row.ItemScrew.Screw.Type == ConditionType.None ? "-" : PresetName(row.ItemScrew.Screw);
        // A row without filters has to use the shared default object, which the two dashes in the
        // text could not show.
        if (item == "-" && screw == "-") Assert.Same(ItemScrewConfig.Default, row.ItemScrew);
        var extras = string.Join("; ", row.ExtraRuleList.Select(DescribeExtra));
        return $"{row.Index} {PresetName(row.Rule)} {item} {screw} [{extras}] {PresetName(row.Priority)}";
    }

    /// <summary>
    /// The two rules that look at history print their stop and count lists and their scales; the
    /// others consist of a type and one condition.
    /// </summary>
    private static string DescribeExtra(ExtraRuleConfig rule)
    {
        // A null list means no restriction, which is different from an empty list that would print
        // as nothing.
        static string List(List<int>? list) => list == null ? "all" : string.Join(",", list);
        static string Map<T>(OrderedDictionary<int, T>? map, Func<T, string> value)
            => map == null ? "none" : string.Join(",", map.Select(e => $"{e.Key}:{value(e.Value)}"));
        return rule.Type switch
        {
            ExtraRuleType.TriggerNum => $"TriggerNum stop {List(rule.StopList)} count {List(rule.TriggerList)} {rule.Config}"
                                        + (rule.DifficultyNumDic == null ? "" : " new " + Map(rule.DifficultyNumDic, c =>
                                        {
                                            // The text shows only the number of each new scale
                                            // entry, so its comparison is checked here to match
                                            // that of the old condition.
                                            Assert.Equal(rule.Config!.Type, c.Type);
                                            return c.Value.ToString();
                                        })),
            ExtraRuleType.ProbabilityN => $"ProbabilityN stop {List(rule.StopList)} count {List(rule.TriggerList)}"
                                          + $" old {Map(rule.ProbabilityNDicA, p => p.ToString())} new {Map(rule.ProbabilityNDicB, p => p.ToString())}",
            _ => $"{rule.Type} {rule.Config}",
        };
    }

    // The name of the static preset of T that is this very object.
    private static string PresetName<T>(T value) where T : class
    {
        // The search covers public static fields declared with exactly type T. An equal but
        // separate object finds no match.
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (field.FieldType == typeof(T) && ReferenceEquals(field.GetValue(null), value)) return field.Name;
        // This text fits no line of the expected table, so a row holding its own copy of a preset
        // fails the comparison.
        return "(own " + value + ")";
    }

    [Theory]
    [InlineData(StrategyType.DeathPoint, 0, false, 0)]
    [InlineData(StrategyType.DeathPoint, 3, false, 0)]
    [InlineData(StrategyType.DeathPoint, 4, false, 1)]
    [InlineData(StrategyType.StuckPoint, 2, true, 2)]
    [InlineData(StrategyType.StuckPoint, 3, true, 1)]
    [InlineData(StrategyType.StuckPoint, 8, true, 1)]
    public void Groups_AreChosenByTheFreeSpareHoles(StrategyType type, int holeRemain, bool hasDefault, int conditionGroup)
    {
        // DeathPoint splits at 3 free holes (up to 3 is group 0, above is group 1) and StuckPoint
        // at 2 (above is group 1, up to 2 is group 2).
        var strategy = Strategy(type);
        Assert.Equal(hasDefault, strategy.GetDefaultGroupConfig() != null);
        // The default group is passed over here, so StuckPoint answers with 1 or 2 and never with
        // its group 0.
        Assert.Equal(conditionGroup, strategy.GetConditionGroupConfig(holeRemain)!.Index);
    }

    [Fact]
    public void TriggerCount_WalksBackToTheStopPair()
    {
        // Read from the end: (0,2), (0,4), (1,1) and (0,3) come before the walk meets the stop
        // pair (0,1); the oldest pair is not reached.
        var history = History((0, 2), (0, 1), (0, 3), (1, 1), (0, 4), (0, 2));
        var early = Row(StrategyType.EarlyCollect, 0, 1);
        var stuck = Row(StrategyType.StuckPoint, 0, 1);
        // Rows 2, 3 and 4 of group 0 count, so (1,1) is passed over and 3 remain. The StuckPoint
        // rule has no list and counts it too, giving 4.
        Assert.Equal(3, early.GetTriggerNum(early.ExtraRuleList[1], 0, history));
        Assert.Equal(4, stuck.GetTriggerNum(stuck.ExtraRuleList[1], 0, history));
        // Another group's pairs neither stop nor count a trigger list; without one, every pair counts.
        var otherGroup = History((1, 1), (1, 2), (1, 3));
        Assert.Equal(0, early.GetTriggerNum(early.ExtraRuleList[1], 0, otherGroup));
        Assert.Equal(3, stuck.GetTriggerNum(stuck.ExtraRuleList[1], 0, otherGroup));
        // The newest pair is the stop itself, so the walk ends before counting anything.
        Assert.Equal(0, early.GetTriggerNum(early.ExtraRuleList[1], 0, History((0, 2), (0, 1))));
    }

    [Fact]
    public void Gate_WithAnEmptyHistory_FailsTheTriggeredRows()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var random = new SeededRandom(7);
        var early = Row(StrategyType.EarlyCollect, 0, 1);
        // Five free holes pass the first rule, which needs more than 3, so the refusal comes from
        // the count: 0 against the 4 required.
        Assert.False(early.IsExtraRuleSatisfy(1, 0, new List<Vector2Int>(), 0, 5, false, random));
        Assert.Equal("DifficultyLog: ExtraRuleError, ExtraRule_TriggerNum, Difficulty_1, DataIndexNum_0.", log.Lines[^1]);
        var stuck = Row(StrategyType.StuckPoint, 0, 1);
        // Four used holes pass the first rule. The chance is 7 percent times 0 counted choices, so
        // no roll may succeed; the repeats cover many rolls.
        for (int i = 0; i < 100; i++)
            Assert.False(stuck.IsExtraRuleSatisfy(3, 0, new List<Vector2Int>(), 4, 1, false, random));
        Assert.Equal("DifficultyLog: ExtraRuleError, ExtraRule_ProbabilityN, Difficulty_3, TriggerNum_0.", log.Lines[^1]);
    }

    [Fact]
    public void Gate_EarlyCollectRowOne_OpensAfterFourCountedChoices_AndResetsWhenItChooses()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var random = new SeededRandom(7);
        var early = Row(StrategyType.EarlyCollect, 0, 1);
        // Four choices from the counted rows and no stop pair, which meets the old limit of 4
        // exactly.
        var history = History((0, 2), (0, 3), (0, 4), (0, 2));
        Assert.True(early.IsExtraRuleSatisfy(1, 0, history, 0, 4, false, random));
        // Three free holes fail the first rule; the new scale needs 5 at difficulty 1.
        Assert.False(early.IsExtraRuleSatisfy(1, 0, history, 0, 3, false, random));
        Assert.Equal("DifficultyLog: ExtraRuleError, ExtraRule_RemainHole, HoleRemainCount_3.", log.Lines[^1]);
        Assert.False(early.IsExtraRuleSatisfy(1, 0, history, 0, 4, true, random));
        // Records the row's own choice. As the newest pair it stops the walk at once, so the count
        // falls from 4 to 0. The list is changed in place, so this has to follow the checks above.
        history.Add(new Vector2Int(0, 1));
        Assert.False(early.IsExtraRuleSatisfy(1, 0, history, 0, 4, false, random));
    }

    [Fact]
    public void Gate_ChanceIsDrawnOnlyAfterTheRulesBeforeItPass()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var stuck = Row(StrategyType.StuckPoint, 0, 1);
        // Returns the lowest value of any range and counts the calls, which makes it visible
        // whether a chance was rolled at all.
        var random = new CountingRandom();
        Assert.False(stuck.IsExtraRuleSatisfy(1, 0, History((0, 2)), 1, 4, false, random));
        // One used hole fails the first rule, which needs 2, and the rules after it are not tried.
        // Rolling anyway would shift the random sequence for later choices.
        Assert.Equal(0, random.Draws);
        Assert.Equal("DifficultyLog: ExtraRuleError, ExtraRule_UseHole, HoleUseCount_1.", log.Lines[^1]);
        // Six choices at 18 percent each: certain.
        Assert.True(stuck.IsExtraRuleSatisfy(1, 0, History((0, 2), (0, 3), (1, 1), (2, 2), (0, 4), (0, 5)), 2, 3, false, random));
        // The roll is made even though the chance is above 100, so a certain row still uses up one
        // number.
        Assert.Equal(1, random.Draws);
    }

    [Fact]
    public void Candidates_OfAHiddenGroupRule_AreTheColoursWithSuchGroups()
    {
        // Colour 1 has two on show and a hidden screw; colour 2 has two on show and none hidden.
        var census = new CensusBuilder().Show(1, 2).Show(2).Hole(2).Item(5, 3).Hidden(1, 5).Build();
        var row = Row(StrategyType.NoDeathPoint, 0, 2);
        var candidates = row.GetRuleSatisfyList(census, Maps.Empty, out var hide);
        Assert.Equal(new[] { 1 }, candidates);
        Assert.Equal(new[] { 1 }, hide!.Keys);
        // The row gets its own list per colour, as well as its own dictionary, so narrowing cannot
        // reach the census.
        Assert.NotSame(census.HideScrewDic_C1![1], hide[1]);
        // Narrowing the row's copy leaves the census as it was.
        hide.Remove(1);
        Assert.True(census.HideScrewDic_C1.ContainsKey(1));

        // Both colours total two and tie for the most. This rule does not look at hidden screws,
        // so it hands back null instead of groups.
        var plain = Row(StrategyType.NoDeathPoint, 0, 4).GetRuleSatisfyList(census, Maps.Empty, out var none);
        Assert.Equal(new[] { 1, 2 }, plain);
        Assert.Null(none);
    }

    [Fact]
    public void EmptyCensus_EndsEveryRowAtItsCandidates()
    {
        // Rules that look for a largest value have nothing to compare here, and must still return
        // an empty list rather than fail.
        var census = new ScrewColorData(false);
        foreach (var strategy in StrategyConfig.ConfigList)
            foreach (var rows in strategy.DataDic.Values)
                foreach (var row in rows)
                    Assert.Empty(row.GetRuleSatisfyList(census, Maps.Empty, out _));
    }

    [Fact]
    public void Narrowing_LogsTheCandidatesLeft_AndSkipsRowsWithoutGroups()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // Items 10, 11 and 12 hold one screw each. Colours 2 and 5 lie behind one item, colour 4
        // behind three, which is over the row's limit of two.
        var census = new CensusBuilder()
            .Show(2, 2).Show(4, 2).Show(5, 2)
            .Item(10, 7).Item(11, 7).Item(12, 7)
            .Hidden(2, 10).Hidden(4, 10, 11, 12).Hidden(5, 11)
            .Build();
        var row = Row(StrategyType.NoDeathPoint, 0, 2); // items 1 to 2 in front, screws 1 to 2
        var candidates = row.GetRuleSatisfyList(census, Maps.Empty, out var hide);
        // Narrows the candidates and the groups together, so a colour without a fitting group
        // leaves both.
        row.GetItemScrewColorList(candidates, hide);
        Assert.Equal(new[] { 2, 5 }, candidates);
        Assert.Equal(new[] { 2, 5 }, hide!.Keys);
        // Each filter logs its result, even the screw filter, which removes nothing here.
        Assert.Equal(new[] { "DifficultyLog: ShowColorList_Item, ColorList#2;5.", "DifficultyLog: ShowColorList_Screw, ColorList#2;5." }, log.Lines);

        log.Clear();
        var plain = new List<int> { 2, 4 };
        // Null groups mean there is nothing to filter by: the candidates stay as they are and
        // nothing is logged.
        Row(StrategyType.EarlyCollect, 0, 3).GetItemScrewColorList(plain, null);
        row.GetExtraRuleSatisfyList(plain, null, 3);
        Assert.Equal(new[] { 2, 4 }, plain);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void RemainingHoleFilter_ComparesScrewsInFrontWithTheFreeHoles()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var census = new CensusBuilder()
            .Show(1, 2).Show(3, 2)
            .Item(20, 8, 8, 8).Item(21, 8)
            .Hidden(1, 20).Hidden(3, 21)
            .Build();
        var row = Row(StrategyType.DeathPoint, 0, 1); // front screws minus free holes within 0 to 1
        var candidates = row.GetRuleSatisfyList(census, Maps.Empty, out var hide);
        // With 2 free holes, colour 1 has 3 - 2 = 1, which is within range, and colour 3 has 1 - 2
        // = -1, which is not.
        row.GetExtraRuleSatisfyList(candidates, hide, 2);
        Assert.Equal(new[] { 1 }, candidates);
        Assert.Equal("DifficultyLog: ShowColorList_ExtraRule, ColorList#1.", log.Lines[^1]);
    }

    /// <summary>
    /// Every overload counts, so a roll is noticed whichever one the gate uses. The lowest result
    /// makes the outcome independent of any seed.
    /// </summary>
    private sealed class CountingRandom : IRandomSource
    {
        public int Draws { get; private set; }
        public int Range(int minInclusive, int maxExclusive) { Draws++; return minInclusive; }
        public float Range(float minInclusive, float maxInclusive) { Draws++; return minInclusive; }
        public double NextDouble() { Draws++; return 0; }
    }
}
