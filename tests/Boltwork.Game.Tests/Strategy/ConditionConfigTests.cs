/*
 * Checks how ConditionConfig tests single values and selects keys from a map of counts, then how
 * RuleConfig and ExtraRuleConfig build on such conditions. Map and Percent build the ordered
 * dictionaries the tests read, and their insertion order is part of the expected results.
 * Selections return keys, not counts, so the sample keys and counts are chosen to tell the two
 * apart. The chance rules draw from a SeededRandom with a fixed seed, so their outcomes repeat
 * from run to run.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Strategy;

public class ConditionConfigTests
{
    /// <summary>
    /// Range includes both ends: 1 to 3 passes 1 and 3 and fails 0 and 4. Max and Min pass none of
    /// the single values tried here, as an extreme only shows against other counts, through
    /// GetSatisfyList.
    /// </summary>
    [Theory]
    [InlineData(ConditionType.None, 0, 0, new[] { -5, 0, 7, 10001 }, new int[0])]
    [InlineData(ConditionType.Equal, 2, 0, new[] { 2 }, new[] { 1, 3 })]
    [InlineData(ConditionType.Greater, 3, 0, new[] { 4 }, new[] { 3, 2 })]
    [InlineData(ConditionType.Less, 0, 0, new[] { -1 }, new[] { 0, 1 })]
    [InlineData(ConditionType.GreaterEqual, 3, 0, new[] { 3, 4 }, new[] { 2 })]
    [InlineData(ConditionType.LessEqual, 2, 0, new[] { 2, 1, -3 }, new[] { 3 })]
    [InlineData(ConditionType.Range, 1, 3, new[] { 1, 2, 3 }, new[] { 0, 4 })]
    [InlineData(ConditionType.Max, 0, 0, new int[0], new[] { 0, 1, 100 })]
    [InlineData(ConditionType.Min, 0, 0, new int[0], new[] { 0, 1, 100 })]
    public void IsSatisfy_TestsOneValue(ConditionType type, int value, int extra, int[] passes, int[] fails)
    {
        // The constructor overload sets the type: two ints make a Range, false makes Max, true
        // makes Min and no argument makes None. The type in each row is therefore both the choice
        // of overload and the expected Type.
        var condition = type switch
        {
            ConditionType.Range => new ConditionConfig(value, extra),
            ConditionType.Max => new ConditionConfig(false),
            ConditionType.Min => new ConditionConfig(true),
            ConditionType.None => new ConditionConfig(),
            _ => new ConditionConfig(type, value),
        };
        Assert.Equal(type, condition.Type);
        // Assert.All passes on an empty array, so None simply has no failing values to try, and
        // Max and Min no passing ones.
        Assert.All(passes, v => Assert.True(condition.IsSatisfy(v), $"{v} should pass"));
        Assert.All(fails, v => Assert.False(condition.IsSatisfy(v), $"{v} should fail"));
    }

    [Fact]
    public void Presets_HoldTheirTests()
    {
        Assert.Equal((ConditionType.Equal, 1), (ConditionConfig.E_1.Type, ConditionConfig.E_1.Value));
        Assert.Equal((ConditionType.Range, 0, 4), (ConditionConfig.R_0_4.Type, ConditionConfig.R_0_4.Value, ConditionConfig.R_0_4.ExtraValue));
        Assert.Equal((ConditionType.LessEqual, 3), (ConditionConfig.LE_3.Type, ConditionConfig.LE_3.Value));
        // Same compares references: GetLimitConfig hands out the shared presets, with true meaning
        // Min as in the bool constructor.
        Assert.Same(ConditionConfig.Limit_Min, ConditionConfig.GetLimitConfig(true));
        Assert.Same(ConditionConfig.Limit_Max, ConditionConfig.GetLimitConfig(false));
    }

    /// <summary>
    /// Keys must be distinct, because Add throws on a duplicate. A call without entries gives an
    /// empty map.
    /// </summary>
    private static OrderedDictionary<int, int> Map(params (int Key, int Value)[] entries)
    {
        var dic = new OrderedDictionary<int, int>();
        foreach (var (k, v) in entries) dic.Add(k, v);
        return dic;
    }

    [Fact]
    public void LimitSelection_KeepsEveryExtremeKeyInEntryOrder()
    {
        // The highest count, 5, belongs to keys 1 and 7, so Max returns both; the lowest, 2,
        // belongs to key 4 alone.
        var dic = Map((4, 2), (1, 5), (7, 5));
        Assert.Equal(new[] { 1, 7 }, ConditionConfig.Limit_Max.GetSatisfyList(dic));
        Assert.Equal(new[] { 4 }, ConditionConfig.Limit_Min.GetSatisfyList(dic));
        // A count of 0 can still be the maximum, so a tie at 0 returns both keys rather than none.
        Assert.Equal(new[] { 3, 9 }, ConditionConfig.Limit_Max.GetSatisfyList(Map((3, 0), (9, 0))));
        // Min starts at 10000, so a count above it is never taken.
        Assert.Empty(ConditionConfig.Limit_Min.GetSatisfyList(Map((2, 10001))));
        Assert.Empty(ConditionConfig.Limit_Max.GetSatisfyList(Map()));
    }

    [Fact]
    public void Selection_OfOtherTypes_FiltersInEntryOrder()
    {
        // Key 0 is added last and key 5 first, so a result sorted by key would fail: counts of 3
        // or more must give 5, 0.
        var dic = Map((5, 3), (2, 1), (8, 2), (0, 3));
        Assert.Equal(new[] { 5, 0 }, new ConditionConfig(ConditionType.GreaterEqual, 3).GetSatisfyList(dic));
        Assert.Equal(new[] { 2, 8 }, ConditionConfig.R_1_2.GetSatisfyList(dic));
        Assert.Equal(new[] { 5, 2, 8, 0 }, ConditionConfig.Default.GetSatisfyList(dic));
    }

    [Fact]
    public void Rules_CountTheScrewsTheirTypeNames()
    {
        // The maps differ so that reading the wrong one changes the answer. Key 1 counts 2 in show
        // but 3 in holeShow, and key 4 is in holeShow only. XY_GE_3 thus finds 1 and 2 in
        // holeShow, while Y_GE_3 finds only 2 in show.
        var show = Map((1, 2), (2, 3));
        var holeShow = Map((1, 3), (2, 3), (4, 2));
        Assert.Equal(new[] { 1, 2 }, RuleConfig.XY_GE_3.GetSatisfyList(show, holeShow));
        Assert.Equal(new[] { 2 }, RuleConfig.Y_GE_3.GetSatisfyList(show, holeShow));
        Assert.Equal(new[] { 4 }, RuleConfig.XY_E_2.GetSatisfyList(show, holeShow));
        Assert.Equal(new[] { 1 }, RuleConfig.Y_E_2_U.GetSatisfyList(show, holeShow));
        Assert.Equal(ScrewGroupType.C3, RuleConfig.Y_E_0.GroupType);
        Assert.Same(ConditionConfig.Limit_Max, RuleConfig.XY_Max.Config);
    }

    [Theory]
    [InlineData(18, 6, true)]   // 108 percent: always
    [InlineData(0, 6, false)]   // no chance at p = 0
    [InlineData(18, 0, false)]  // nor with no trigger
    public void ProbabilityN_AtItsBounds(int percent, int n, bool always)
    {
        var rule = new ExtraRuleConfig(new List<int> { 1 }, Percent(0, percent), Percent(0, percent));
        var random = new SeededRandom(11);
        // A bound has to hold on every draw, so a single deviating result among the 200 fails the
        // test.
        for (int i = 0; i < 200; i++)
            Assert.Equal(always, rule.IsSatisfy_ProbabilityN(0, n, false, random));
    }

    [Fact]
    public void ProbabilityN_ReadsTheTableOfTheLevelsScale_AndOnlyForItsType()
    {
        // The first map serves the old scale and the second the new one. At difficulty 2 they give
        // 0 and 100 percent per trigger, so the flag alone turns a certain failure into a certain
        // pass.
        var rule = new ExtraRuleConfig(null, Percent(2, 0), Percent(2, 100));
        var random = new SeededRandom(3);
        Assert.False(rule.IsSatisfy_ProbabilityN(2, 1, false, random));
        Assert.True(rule.IsSatisfy_ProbabilityN(2, 1, true, random));
        // A rule of type UseHole fails the chance test even with 100 triggers.
        Assert.False(new ExtraRuleConfig(ExtraRuleType.UseHole, 1).IsSatisfy_ProbabilityN(2, 100, true, random));
    }

    [Fact]
    public void TriggerNum_UsesTheNewScalesConditionByDifficulty()
    {
        // The rule's own condition is at least 4. The map replaces that number on the new scale
        // only: 8 for difficulty 0 and 5 for difficulty 1. So 4 triggers pass at old difficulty 0,
        // while the new one rejects 7 and accepts 8.
        var rule = new ExtraRuleConfig(new List<int> { 1 }, new List<int> { 2, 3, 4 }, ConditionType.GreaterEqual, 4,
            Percent(0, 8, 1, 5));
        Assert.True(rule.IsSatisfy(0, 4, false));
        Assert.False(rule.IsSatisfy(0, 7, true));
        Assert.True(rule.IsSatisfy(0, 8, true));
        Assert.True(rule.IsSatisfy(1, 5, true));
        Assert.True(rule.IsSatisfy(3, 4, true)); // no entry: the rule's own condition
        // No condition fails every test.
        var chance = new ExtraRuleConfig(null, null, null);
        Assert.False(chance.IsSatisfy(0));
        Assert.False(chance.IsSatisfy(0, 99, false));
    }

    /// <summary>
    /// Reads the arguments as key, value, key, value: (0, 8, 1, 5) gives 0 to 8 and 1 to 5. An odd
    /// number of arguments runs past the end of the array and throws.
    /// </summary>
    private static OrderedDictionary<int, int> Percent(params int[] pairs)
    {
        var dic = new OrderedDictionary<int, int>();
        for (int i = 0; i < pairs.Length; i += 2) dic.Add(pairs[i], pairs[i + 1]);
        return dic;
    }
}
