/*
 * Checks how DDAConfig.GetDifficulty turns a level's difficulty into the one to play: an optional
 * harder variant first, then the cross-day reduction, then steps down for failures. A switch in
 * ABTestManager cuts this short after the harder variant. The calculation writes to the log and
 * reads the switch, so those tests first enter an EngineContext, which also keeps the switch from
 * leaking between tests. The last test reads the tables directly and needs no context.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Strategy;

public class DDAConfigTests
{
    /// <summary>
    /// Failures are used up step by step. From old difficulty 3 the first step takes 4, so 5
    /// failures leave 1 and stop at 2, while 7 leave 3, enough for the step from 2 to 1.
    /// </summary>
    [Theory]
    // Worked table of the old scale, without the harder variant or cross-day reduction.
    [InlineData(3, false, 0, 3, false, 3)]
    [InlineData(3, false, 0, 5, false, 2)]
    [InlineData(3, false, 0, 7, false, 1)]
    [InlineData(2, false, 0, 3, false, 1)]
    [InlineData(1, false, 0, 2, false, 0)]
    [InlineData(0, false, 0, 50, false, 0)]
    // Harder variant: 2 becomes 3, whose row needs 4 failures for one step.
    [InlineData(2, true, 0, 4, false, 2)]
    // Cross-day reduction never goes below the floor; row 0 does not reduce.
    [InlineData(3, false, 5, 0, false, 0)]
    // New scale: the floor of 1 binds only the cross-day step.
    [InlineData(5, false, 9, 0, true, 1)]
    [InlineData(5, false, 9, 2, true, 0)]
    [InlineData(5, false, 0, 4, true, 4)]
    [InlineData(5, false, 0, 11, true, 2)]
    // A difficulty without a row takes no failure step.
    [InlineData(4, false, 0, 20, false, 4)]
    [InlineData(-1, false, 0, 20, true, 0)]
    public void GetDifficulty_FollowsTheTable(int difficulty, bool isIncrease, int reduceNum, int failures, bool isNew, int expected)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        Assert.Equal(expected, DDAConfig.GetDifficulty(difficulty, isIncrease, reduceNum, failures, isNew));
    }

    [Fact]
    public void GetDifficulty_LogsEachStage()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // Of the 4 failures, 3 pay for the step from 2 to 1 and the one left is too few for
        // another. The cross-day stage is logged even though a reduction of 0 changes nothing.
        DDAConfig.GetDifficulty(2, false, 0, 4, false);
        Assert.Equal(new[]
        {
            "DDALog-GetDifficulty: OriginDifficulty_2, IsIncrease_False, ReduceNum_0, FailureNum_4.",
            "DDALog-GetDifficulty: CrossDayDifficulty_2.",
            "DDALog-GetDifficulty: FinalDifficulty_1.",
        }, log.Lines);
    }

    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(1, true, 2)]
    public void WithTheSwitchOn_FailuresAndReductionDoNotLower(int difficulty, bool isIncrease, int expected)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // The switch belongs to the current context, so it has to be set after entering it. Only
        // the harder variant then counts: 1 stays 1 or becomes 2, despite 3 reductions and 10
        // failures.
        ABTestManager.SetNoChangeDifficultDrop(true);
        Assert.Equal(expected, DDAConfig.GetDifficulty(difficulty, isIncrease, 3, 10, false));
        Assert.Equal($"DDALog-GetDifficulty: ABTest Difficulty_{expected}.", log.Lines[^1]);
        Assert.DoesNotContain(log.Lines, l => l.Contains("CrossDay"));
    }

    [Fact]
    public void TheSwitchIsOffByDefault_AndPerContext()
    {
        // This scope ends before the next one is entered, so a switch kept in plain static state
        // would still be on below and fail the test.
        using (EngineContext.Enter(EngineContext.ForTest(1, out _)))
            ABTestManager.SetNoChangeDifficultDrop(true);
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        Assert.False(ABTestManager.IsNoChangeDifficultDrop);
    }

    [Fact]
    public void Tables_HoldBothScales()
    {
        Assert.Equal(new[] { 0, 1, 2, 3 }, DDAConfig.OldConfigList.Select(r => r.Difficulty));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, DDAConfig.ConfigList.Select(r => r.Difficulty));
        // The old scale ends at 3, and a missing row is null rather than an exception.
        Assert.Null(DDAConfig.GetOldConfig(4));
        var row = DDAConfig.GetConfig(true, 4)!;
        Assert.Equal((true, 3, 2), (row.IsReduce, row.FailureNum, row.MinDifficulty));
        // With false, GetConfig returns the very row object of the old table, not an equal copy.
        Assert.Same(DDAConfig.GetOldConfig(2), DDAConfig.GetConfig(false, 2));
    }
}
