/*
 * Checks how DifficultyData chooses the next colour for a level. It settles the cases of no colour
 * or one colour left at once; otherwise it takes the stage from the progress and the strategy from
 * stage and spend, tries the strategy's groups row by row against the census, and draws at random
 * if no row yields. Most tests follow this path through the log lines. A context must be open
 * before the level is created, and stay open while colours are chosen. Spend, stage and the
 * history of chosen rows also form a state text, from which a strategy can be resumed.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Strategy;

public class DifficultyDataTests
{
    /// <summary>
    /// One map shared by many tests: an entry added to it would appear as box data in the others.
    /// </summary>
    private static readonly OrderedDictionary<int, int> s_NoBoxes = new();

    // A level reads the test settings for its difficulty, so each test gets a preferences store.
    private static IDisposable Context(int seed, out CapturingLogSink log)
    {
        // The caller owns the returned context and must dispose it, which the tests do with using.
        var context = new Level.LevelTestContext(seed);
        log = context.Log;
        return context;
    }

    /// <summary>
    /// The chooser takes two censuses in a fixed order. The second is built with true and stands in
    /// only when a test gives none.
    /// </summary>
    private static List<ScrewColorData> Censuses(ScrewColorData first, ScrewColorData? second = null)
        => new() { first, second ?? new ScrewColorData(true) };

    /// <summary>
    /// Keeps the order of the lines and cuts off the prefix, so tests can address steps by index.
    /// Lines from other sources are dropped and don't shift those indexes.
    /// </summary>
    private static string[] Strategy(CapturingLogSink log)
        => log.Lines.Where(l => l.StartsWith("DifficultyLog: ", StringComparison.Ordinal)).Select(l => l["DifficultyLog: ".Length..]).ToArray();

    [Fact]
    public void OneColourLeft_IsTheAnswer_WithoutStageChangeOrRecord()
    {
        using var scope = Context(1, out var log);
        // At 90 percent, old difficulty 2 would be in stage 3. The state text still shows stage 0
        // and no history, because a single colour is answered before the stage is updated.
        var strategy = new DifficultyData(TestLevel.Create(2, false, new[] { 5 }, collected: 90));
        Assert.Equal(5, strategy.GetNextColorIndex(s_NoBoxes, Censuses(new ScrewColorData(false)), 0, 5));
        Assert.Equal(new[] { "DifficultyLog: Last Color, Difficulty_2, ColorIndex_5." }, log.Lines);
        Assert.Equal("0;0;", strategy.ToString());
    }

    [Fact]
    public void NoColourLeft_AnswersNone()
    {
        using var scope = Context(1, out var log);
        // Progress of 50 would mean stage 1 here, but -1 is returned before the stage is looked
        // at, so StageIndex stays 0.
        var strategy = new DifficultyData(TestLevel.Create(1, true, new int[0], collected: 50));
        Assert.Equal(-1, strategy.GetNextColorIndex(s_NoBoxes, Censuses(new ScrewColorData(false)), 0, 5));
        Assert.Equal(new[] { "DifficultyLog: No Color, Difficulty_1." }, log.Lines);
        Assert.Equal(0, strategy.StageIndex);
    }

    [Fact]
    public void OneChoice_LogsEachStep_AndRecordsTheRowThatChose()
    {
        using var scope = Context(1, out var log);
        var strategy = new DifficultyData(TestLevel.Create(0, false, new[] { 1, 2, 3 }, collected: 10));
        var census = new CensusBuilder().Show(1, 3).Build();

        // The last two arguments are the holes in use and the free holes. With no history and no
        // hole in use, the extra rules turn down rows 1 and 2, so row 3 chooses. Its group and row
        // go into the history as 0_3, the third field of the state text.
        Assert.Equal(1, strategy.GetNextColorIndex(new OrderedDictionary<int, int> { [4] = 2 }, Censuses(census), 0, 5));
        Assert.Equal(new[]
        {
            "UseStrategy, Difficulty_0, StageIndex_0, Strategy_EarlyCollect, TriggerDataList#, BoxDataDic#4_2.",
            "ShowColorData, IsRepeatColor: False, ShowColorDic: 1_3, HoleColorDic: .",
            "TryGroupData, GroupIndex_0, DataIndex_1.",
            "ExtraRuleError, ExtraRule_TriggerNum, Difficulty_0, DataIndexNum_0.",
            "TryGroupData, GroupIndex_0, DataIndex_2.",
            "ExtraRuleError, ExtraRule_UseHole, HoleUseCount_0.",
            "TryGroupData, GroupIndex_0, DataIndex_3.",
            "ShowColorList_Rule, ColorList#1, HideScrewDic#.",
            "NewColorIndex, Difficulty_0, StageIndex_0, GroupIndex_0, DataIndex_3, ColorIndex_1.",
        }, Strategy(log));
        Assert.Equal(new[] { new Vector2Int(0, 3) }, strategy.TriggerDataList);
        Assert.Equal("0;0;0_3", strategy.ToString());
    }

    [Fact]
    public void HiddenGroups_AreWrittenPerColourInTheRuleLine()
    {
        using var scope = Context(1, out var log);
        // No default group on old difficulty 2, stage 2 (DeathPoint); 5 free holes pick its group 1.
        var strategy = new DifficultyData(TestLevel.Create(2, false, new[] { 2, 5, 7 }, collected: 70), 0, 2, new List<Vector2Int>());
        // Item 10 carries one entry and item 11 two. Colour 2 has two hidden screws, behind one
        // item each, and colour 5 has one behind both.
        var census = new CensusBuilder()
            .Show(2, 2).Show(5, 2)
            .Item(10, 9).Item(11, 9, 9)
            .Hidden(2, 10).Hidden(2, 11).Hidden(5, 10, 11)
            .Build();
        int color = strategy.GetNextColorIndex(s_NoBoxes, Censuses(census), 0, 5);
        Assert.Equal(2, color);
        var lines = Strategy(log);
        // The strategy starts in stage 2, which 70 percent also gives, so no Update Stage line
        // comes first and the fixed indexes below hold.
        Assert.Equal("UseStrategy, Difficulty_2, StageIndex_2, Strategy_DeathPoint, TriggerDataList#, BoxDataDic#.", lines[0]);
        Assert.Equal("TryGroupData, GroupIndex_1, DataIndex_1.", lines[2]);
        // Each hidden screw is written as the number of items in front and the total of their
        // entries: 1_1 and 1_2 for colour 2, and 2_3 for colour 5, as 1 + 2 = 3. Colour 7 is still
        // to come but missing from the census, so it isn't listed.
        Assert.Equal("ShowColorList_Rule, ColorList#2;5, HideScrewDic#2|1_1,1_2;5|2_3.", lines[3]);
        Assert.Equal("NewColorIndex, Difficulty_2, StageIndex_2, GroupIndex_1, DataIndex_1, ColorIndex_2.", lines[^1]);
        Assert.Equal(new[] { new Vector2Int(1, 1) }, strategy.TriggerDataList);
    }

    [Fact]
    public void StageChange_EmptiesTheHistoryBeforeTheRowsAreGated()
    {
        // Old difficulty 1 at 50 %: stage 1, StuckPoint; six recorded choices make its chance rule certain.
        const string history = "0_2,0_2,0_2,0_2,0_2,0_2";
        var census = new CensusBuilder().Show(3, 3).Build();

        using (Context(1, out var log))
        {
            // The saved stage 1 matches the progress, so the six entries survive, the chance row
            // passes and its choice becomes the seventh.
            var sameStage = DifficultyData.GetData(TestLevel.Create(1, false, new[] { 3, 4 }, collected: 50), "0;1;" + history);
            Assert.Equal(3, sameStage.GetNextColorIndex(s_NoBoxes, Censuses(census), 2, 3));
            Assert.DoesNotContain(Strategy(log), l => l.StartsWith("Update Stage", StringComparison.Ordinal));
            Assert.Equal(7, sameStage.TriggerDataList.Count);
            Assert.Equal(new Vector2Int(0, 1), sameStage.TriggerDataList[^1]);
        }

        using (Context(1, out var log))
        {
            // Only the saved stage differs from the run above. The move from 0 to 1 clears the
            // history first, so the chance rule sees 0 triggers; clearing it later would let the
            // row pass on choices from the previous stage.
            var resumed = DifficultyData.GetData(TestLevel.Create(1, false, new[] { 3, 4 }, collected: 50), "0;0;" + history);
            resumed.GetNextColorIndex(s_NoBoxes, Censuses(census), 2, 3);
            var lines = Strategy(log);
            Assert.Equal("Update Stage, Difficulty_1, StageIndex_1.", lines[0]);
            Assert.Contains("ExtraRuleError, ExtraRule_ProbabilityN, Difficulty_1, TriggerNum_0.", lines);
            // Group 0 failed; 3 free holes lead to group 1, whose Y_Max row 5 chooses.
            Assert.Equal(new[] { new Vector2Int(1, 5) }, resumed.TriggerDataList);
            Assert.Equal(1, resumed.StageIndex);
        }
    }

    /// <summary>
    /// Stage 3 switches at a spend of 40: a magnet is worth exactly 40, a drill only 30 and a
    /// revive 60.
    /// </summary>
    [Theory]
    [InlineData(new[] { PropType.Magnet }, 0, "NoDeathPoint")]
    [InlineData(new[] { PropType.Drill }, 0, "StuckPoint")]
    [InlineData(new PropType[0], 1, "NoDeathPoint")]
    public void Spend_ReachingTheStageThreshold_SelectsTheReviveStrategy(PropType[] props, int revives, string strategyName)
    {
        using var scope = Context(1, out var log);
        var strategy = new DifficultyData(TestLevel.Create(1, false, new[] { 1, 2 }, collected: 80));
        foreach (var prop in props) strategy.UseProp(prop);
        for (int i = 0; i < revives; i++) strategy.UseRevive();
        strategy.GetNextColorIndex(s_NoBoxes, Censuses(new CensusBuilder().Show(1, 3).Build()), 0, 5);
        Assert.StartsWith($"UseStrategy, Difficulty_1, StageIndex_3, Strategy_{strategyName}, ", Strategy(log)[1]);
    }

    [Fact]
    public void ADefaultGroupAnswer_SkipsTheConditionGroupAndTheSecondCensus()
    {
        using var scope = Context(1, out var log);
        var strategy = new DifficultyData(TestLevel.Create(0, false, new[] { 1, 2 }));
        // The second census offers three screws of colour 1, but the default group already finds
        // colour 2 in the first. The second is then never analysed, so just one ShowColorData line
        // appears.
        strategy.GetNextColorIndex(s_NoBoxes, Censuses(new CensusBuilder().Show(2, 3).Build(), new CensusBuilder(true).Show(1, 3).Build()), 0, 5);
        Assert.Single(Strategy(log), l => l.StartsWith("ShowColorData", StringComparison.Ordinal));
    }

    [Fact]
    public void WhenNothingYields_TheColourIsDrawnAmongAllColoursLeft()
    {
        var counts = new Dictionary<int, int>();
        for (int seed = 0; seed < 300; seed++)
        {
            // Each seed gets its own context, disposed before the next round, so the log and the
            // strategy start afresh.
            using var scope = Context(seed, out var log);
            var strategy = new DifficultyData(TestLevel.Create(3, false, new[] { 4, 6, 9 }, collected: 50));
            int color = strategy.GetNextColorIndex(s_NoBoxes, Censuses(new ScrewColorData(false)), 1, 4);
            counts[color] = counts.GetValueOrDefault(color) + 1;
            Assert.Equal($"NewColorIndex, Difficulty_3, StageIndex_2, Random, ColorIndex_{color}.", Strategy(log)[^1]);
            // A random draw isn't recorded, so it doesn't raise the trigger count that later rows
            // test.
            Assert.Empty(strategy.TriggerDataList);
        }
        Assert.Equal(new[] { 4, 6, 9 }, counts.Keys.Order());
        // Three colours over 300 seeds average 100 each. The seeds are fixed, so the counts repeat
        // and the band of 70 to 130 can't fail by chance.
        Assert.All(counts.Values, n => Assert.InRange(n, 70, 130));
    }

    [Fact]
    public void TheSameSeedAndCensus_GiveTheSameColourAndLog()
    {
        (int, string[]) Run()
        {
            using var scope = Context(5, out var log);
            var strategy = new DifficultyData(TestLevel.Create(3, false, new[] { 1, 2, 3, 4 }, collected: 40), new SeededRandom(5));
            var census = new CensusBuilder().Show(1, 3).Show(2, 3).Hole(2).Show(3, 3).Hole(3, 2).Build();
            int color = strategy.GetNextColorIndex(s_NoBoxes, Censuses(census), 3, 2);
            // The lines are copied into an array while the scope is still open. Comparing the
            // whole log means that each step of the two runs must agree, not just the final
            // colour.
            return (color, log.Lines.ToArray());
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first.Item1, second.Item1);
        Assert.Equal(first.Item2, second.Item2);
    }

    /// <summary>
    /// The text needs three fields: spend, stage and history. An empty history is valid and a
    /// fourth field is ignored, but one bad part rejects the whole text: "60;1;0_2,x" doesn't even
    /// keep the 60.
    /// </summary>
    [Theory]
    [InlineData("0;0;", true, 0, 0, "")]
    [InlineData("60;1;0_2,0_3", true, 60, 1, "0_2,0_3")]
    [InlineData("60;1;0_2,0_3;more", true, 60, 1, "0_2,0_3")]
    [InlineData("60;1", false, 0, 0, "")]
    [InlineData("60;1;0_2,x", false, 0, 0, "")]
    [InlineData("x;1;0_2", false, 0, 0, "")]
    [InlineData("60;1;0_2_4", false, 0, 0, "")]
    [InlineData("", false, 0, 0, "")]
    [InlineData(null, false, 0, 0, "")]
    public void StateText_ReadsBack_OrGivesAFreshStrategy(string? text, bool read, int spend, int stage, string history)
    {
        using var scope = Context(1, out var log);
        Assert.Equal(read, DifficultyData.TryParseState(text, out _, out _, out _));
        var strategy = DifficultyData.GetData(TestLevel.Create(1, false, new[] { 1, 2 }), text);
        Assert.Equal((spend, stage), (strategy.SpendValue, strategy.StageIndex));
        Assert.Equal($"{spend};{stage};{history}", strategy.ToString());
        // Text that can't be read leads to a fresh strategy without an exception or a log line.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void StateText_FollowsSpendAndChoices()
    {
        using var scope = Context(1, out _);
        var strategy = new DifficultyData(TestLevel.Create(1, false, new[] { 1, 2 }));
        Assert.Equal("0;0;", strategy.ToString());
        strategy.UseProp(PropType.AddBox);
        // An undefined prop adds 0, so the spend stays at the 60 of the extra box; the revive then
        // brings it to 120.
        strategy.UseProp((PropType)42);
        Assert.Equal("60;0;", strategy.ToString());
        strategy.UseRevive();
        Assert.Equal(120, strategy.SpendValue);
    }

    [Theory]
    // Out of scale: the table of the clamped difficulty, read by the rows and the log lines.
    [InlineData(4, false, 3, 5)]
    [InlineData(9, false, 3, 5)]
    [InlineData(-1, true, 0, 1)]
    [InlineData(6, true, 5, 5)]
    [InlineData(2, true, 2, 4)]
    public void ADifficultyOutsideTheScale_UsesTheClampedTable(int difficulty, bool isNew, int used, int stages)
    {
        using var scope = Context(1, out var log);
        var level = TestLevel.Create(difficulty, isNew, new[] { 1, 2 }, collected: 50);
        var strategy = new DifficultyData(level);
        Assert.Equal(used, strategy.Config.Difficulty);
        Assert.Equal(stages, strategy.Config.StageList.Count);
        // Clamping affects only the table the strategy uses; the level keeps the difficulty it was
        // given.
        Assert.Equal(difficulty, level.Difficulty);
        bool clamped = used != difficulty;
        // The warning must appear exactly when the number was changed, so the row with difficulty
        // 2 checks that it is absent.
        Assert.Equal(clamped, log.Lines.Any(l => l == $"DifficultyLog: Difficulty Out Of Scale, Difficulty_{difficulty}, IsNewDifficulty_{isNew}, UseDifficulty_{used}."));

        // Clearing drops the lines of the constructor, so the last check sees only what the choice
        // writes, which must name the clamped difficulty.
        log.Clear();
        strategy.GetNextColorIndex(s_NoBoxes, Censuses(new CensusBuilder().Show(1, 3).Build()), 0, 5);
        Assert.Contains(Strategy(log), l => l.StartsWith($"UseStrategy, Difficulty_{used}, ", StringComparison.Ordinal));
    }
}
