using Boltwork.Engine;

namespace Boltwork.Game.Tests.Strategy;

public class StrategyRowTests
{
    private static StrategyConfig Strategy(StrategyType type) => StrategyConfig.GetConfig(type)!;

    private static List<DataConfig> Rows(StrategyType type, int group) => Strategy(type).DataDic.First(e => e.Key.Index == group).Value;

    private static DataConfig Row(StrategyType type, int group, int row) => Rows(type, group)[row - 1];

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
            Assert.Equal(Enumerable.Range(0, groups.Length), strategy.DataDic.Keys.Select(g => g.Index));
            Assert.All(strategy.DataDic.Values, rows => Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.Index)));
        }

        var early1 = Row(StrategyType.EarlyCollect, 0, 1);
        Assert.Same(RuleConfig.XY_E_2, early1.Rule);
        Assert.Same(ConditionConfig.R_1_2, early1.ItemScrew.Item);
        Assert.Same(ConditionConfig.LE_3, early1.ItemScrew.Screw);
        Assert.Same(PriorityConfig.ScrewMin, early1.Priority);
        Assert.Equal(new[] { ExtraRuleType.RemainHole, ExtraRuleType.TriggerNum }, early1.ExtraRuleList.Select(r => r.Type));
        var trigger = early1.ExtraRuleList[1];
        Assert.Equal(new[] { 8, 5, 4, 4, 3, 3 }, trigger.DifficultyNumDic!.Values.Select(c => c.Value));
        Assert.All(trigger.DifficultyNumDic.Values, c => Assert.Equal(ConditionType.GreaterEqual, c.Type));

        var chance = Row(StrategyType.StuckPoint, 0, 1).ExtraRuleList[1];
        Assert.Equal(new[] { 0, 18, 12, 7 }, chance.ProbabilityNDicA!.Values);
        Assert.Equal(new[] { 0, 18, 12, 10, 7, 5 }, chance.ProbabilityNDicB!.Values);
        Assert.Null(chance.TriggerList);

        var death3 = Row(StrategyType.DeathPoint, 0, 3);
        Assert.Equal((ConditionType.Range, 2, 3), (death3.ExtraRuleList[0].Config!.Type, death3.ExtraRuleList[0].Config!.Value, death3.ExtraRuleList[0].Config!.ExtraValue));
        Assert.Same(ConditionConfig.Default, death3.ItemScrew.Screw);
        Assert.Same(PriorityConfig.Default, Row(StrategyType.NoDeathPoint, 0, 1).Priority);
        Assert.Same(ItemScrewConfig.Default, Row(StrategyType.EarlyCollect, 0, 7).ItemScrew);
        Assert.Null(StrategyConfig.GetConfig((StrategyType)9));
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
        var strategy = Strategy(type);
        Assert.Equal(hasDefault, strategy.GetDefaultGroupConfig() != null);
        Assert.Equal(conditionGroup, strategy.GetConditionGroupConfig(holeRemain)!.Index);
    }

    [Fact]
    public void TriggerCount_WalksBackToTheStopPair()
    {
        var history = History((0, 2), (0, 1), (0, 3), (1, 1), (0, 4), (0, 2));
        var early = Row(StrategyType.EarlyCollect, 0, 1);
        var stuck = Row(StrategyType.StuckPoint, 0, 1);
        Assert.Equal(3, early.GetTriggerNum(early.ExtraRuleList[1], 0, history));
        Assert.Equal(4, stuck.GetTriggerNum(stuck.ExtraRuleList[1], 0, history));
        // Another group's pairs neither stop nor count a trigger list; without one, every pair counts.
        var otherGroup = History((1, 1), (1, 2), (1, 3));
        Assert.Equal(0, early.GetTriggerNum(early.ExtraRuleList[1], 0, otherGroup));
        Assert.Equal(3, stuck.GetTriggerNum(stuck.ExtraRuleList[1], 0, otherGroup));
        Assert.Equal(0, early.GetTriggerNum(early.ExtraRuleList[1], 0, History((0, 2), (0, 1))));
    }

    [Fact]
    public void Gate_WithAnEmptyHistory_FailsTheTriggeredRows()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var random = new SeededRandom(7);
        var early = Row(StrategyType.EarlyCollect, 0, 1);
        Assert.False(early.IsExtraRuleSatisfy(1, 0, new List<Vector2Int>(), 0, 5, false, random));
        Assert.Equal("DifficultyLog: ExtraRuleError, ExtraRule_TriggerNum, Difficulty_1, DataIndexNum_0.", log.Lines[^1]);
        var stuck = Row(StrategyType.StuckPoint, 0, 1);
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
        var history = History((0, 2), (0, 3), (0, 4), (0, 2));
        Assert.True(early.IsExtraRuleSatisfy(1, 0, history, 0, 4, false, random));
        // Three free holes fail the first rule; the new scale needs 5 at difficulty 1.
        Assert.False(early.IsExtraRuleSatisfy(1, 0, history, 0, 3, false, random));
        Assert.Equal("DifficultyLog: ExtraRuleError, ExtraRule_RemainHole, HoleRemainCount_3.", log.Lines[^1]);
        Assert.False(early.IsExtraRuleSatisfy(1, 0, history, 0, 4, true, random));
        history.Add(new Vector2Int(0, 1));
        Assert.False(early.IsExtraRuleSatisfy(1, 0, history, 0, 4, false, random));
    }

    [Fact]
    public void Gate_ChanceIsDrawnOnlyAfterTheRulesBeforeItPass()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var stuck = Row(StrategyType.StuckPoint, 0, 1);
        var random = new CountingRandom();
        Assert.False(stuck.IsExtraRuleSatisfy(1, 0, History((0, 2)), 1, 4, false, random));
        Assert.Equal(0, random.Draws);
        Assert.Equal("DifficultyLog: ExtraRuleError, ExtraRule_UseHole, HoleUseCount_1.", log.Lines[^1]);
        // Six choices at 18 percent each: certain.
        Assert.True(stuck.IsExtraRuleSatisfy(1, 0, History((0, 2), (0, 3), (1, 1), (2, 2), (0, 4), (0, 5)), 2, 3, false, random));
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
        Assert.NotSame(census.HideScrewDic_C1![1], hide[1]);
        // Narrowing the row's copy leaves the census as it was.
        hide.Remove(1);
        Assert.True(census.HideScrewDic_C1.ContainsKey(1));

        var plain = Row(StrategyType.NoDeathPoint, 0, 4).GetRuleSatisfyList(census, Maps.Empty, out var none);
        Assert.Equal(new[] { 1, 2 }, plain);
        Assert.Null(none);
    }

    [Fact]
    public void EmptyCensus_EndsEveryRowAtItsCandidates()
    {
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
        var census = new CensusBuilder()
            .Show(2, 2).Show(4, 2).Show(5, 2)
            .Item(10, 7).Item(11, 7).Item(12, 7)
            .Hidden(2, 10).Hidden(4, 10, 11, 12).Hidden(5, 11)
            .Build();
        var row = Row(StrategyType.NoDeathPoint, 0, 2); // items 1 to 2 in front, screws 1 to 2
        var candidates = row.GetRuleSatisfyList(census, Maps.Empty, out var hide);
        row.GetItemScrewColorList(candidates, hide);
        Assert.Equal(new[] { 2, 5 }, candidates);
        Assert.Equal(new[] { 2, 5 }, hide!.Keys);
        Assert.Equal(new[] { "DifficultyLog: ShowColorList_Item, ColorList#2;5.", "DifficultyLog: ShowColorList_Screw, ColorList#2;5." }, log.Lines);

        log.Clear();
        var plain = new List<int> { 2, 4 };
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
        row.GetExtraRuleSatisfyList(candidates, hide, 2);
        Assert.Equal(new[] { 1 }, candidates);
        Assert.Equal("DifficultyLog: ShowColorList_ExtraRule, ColorList#1.", log.Lines[^1]);
    }

    private sealed class CountingRandom : IRandomSource
    {
        public int Draws { get; private set; }
        public int Range(int minInclusive, int maxExclusive) { Draws++; return minInclusive; }
        public float Range(float minInclusive, float maxInclusive) { Draws++; return minInclusive; }
        public double NextDouble() { Draws++; return 0; }
    }
}
