/*
 * Checks the daily features through their dev commands: the spin wheel, the sign-in calendar and
 * the calendar's opening on arrival at home. Times are given on the command line, so the tests can
 * step over a day boundary: the wheel's day turns at 08:00, the calendar's at midnight. Runs in
 * one test share a data folder, so a later run sees what an earlier one saved.
 */
using Boltwork.Engine;

namespace Boltwork.Tests;

public sealed class DailyDevCommandTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Checks the exit code itself and returns the text, so callers look only at what was printed.
    /// </summary>
    private string Dev(int code, params string[] args)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        Assert.Equal(code, Program.Run(new[] { "--data-dir", m_Folder, "dev" }.Concat(args).ToArray(), output));
        return output.ToString();
    }

    [Fact]
    public void FiveSpinsLeaveNoneUntilEightOClockBringsBackFiveAndTheFreeOne()
    {
        // Thirty seconds from 07:59:40 end at 08:00:10, past the reset. The next one is then 23 h
        // 59 min 50 s away, printed as 23h 59m.
        var text = Dev(0, "spin", "--fake-now", "2025-03-02T07:59:40", "--level", "12", "--spins", "5", "--seconds", "30");
        Assert.Contains("spin 1 (free): segment 2, Coin 100; coins 200", text);
        Assert.Contains("spin 5 (video)", text);
        Assert.Contains("  0 left; wins today", text);
        Assert.Contains("  2025-03-02 08:00:00 a new wheel day (2025-03-02)\n  5 left, the next free; wins today 0_0,1_0,2_0,3_0,4_0,5_0; next wheel day in 23h 59m", text);
        Assert.DoesNotContain("Warning", text);
        Assert.DoesNotContain("Error", text);
    }

    // Columns: the switch flag or the level, what the wheel says.
    [Theory]
    [InlineData("--off", "switch off: locked")]
    [InlineData("--level=10", "switch on: locked")]
    public void ALockedWheelRefusesSpins(string option, string header)
    {
        // A refused spin is an answer of the wheel, not a command error, so the exit code stays 0.
        var text = Dev(0, "spin", "--fake-now", "2025-03-02T12:00:00", "--spins", "1", option);
        Assert.Contains(header, text);
        Assert.Contains("spin 1: refused", text);
        Assert.Contains("  0 left; wins today", text);
    }

    [Fact]
    public void AClaimJustBeforeMidnightAndOneJustAfterAreBothPaid()
    {
        // The options act in the order given: claim, wait two seconds, claim again. The waiting
        // crosses midnight, so the second claim pays day 2.
        var text = Dev(0, "signin", "--fake-now", "2025-03-02T23:59:59", "--claim", "--seconds", "2", "--claim");
        Assert.Contains("claim at 2025-03-02 23:59:59: day 1 paid Coin 20; coins 100 -> 120, 1 claims in all", text);
        Assert.Contains("claim at 2025-03-03 00:00:01: day 2 paid Coin 25; coins 120 -> 145, 2 claims in all", text);
    }

    [Fact]
    public void ASecondClaimTheSameDayIsRefusedAndAVideoDoublesDaySeven()
    {
        // Starting on day 7 counts six earlier claims, so this one is the seventh. The second
        // --claim falls on the same day and is refused.
        var text = Dev(0, "signin", "--fake-now", "2025-03-02T12:00:00", "--day", "7", "--video", "--claim", "--claim");
        Assert.Contains("day 7 paid Magnet 2 and Coin 100 (doubled by the video); coins 100 -> 200, 7 claims in all", text);
        Assert.Contains("refused, today is already claimed", text);
        Assert.Contains("day 7 claimed today; the next claim after midnight", text);
    }

    [Fact]
    public void ArrivingHomeOpensTheCalendarOnceADayOnTheSavedData()
    {
        var first = Dev(0, "home-arrive", "--fake-now", "2025-03-02T12:00:00", "--level", "12");
        Assert.Contains("the calendar opened by itself", first);
        Assert.Contains("the home queue goes on: the calendar was shown", first);
        var again = Dev(0, "home-arrive", "--fake-now", "2025-03-02T18:00:00");
        Assert.Contains("calendar last shown 2025-03-02 12:00:00", again);
        Assert.Contains("the home queue goes on: nothing shown", again);
        // This is a new day, so the earlier showing no longer stands in the way; level 10 is what
        // keeps the calendar closed.
        var low = Dev(0, "home-arrive", "--fake-now", "2025-03-03T12:00:00", "--level", "10");
        Assert.Contains("nothing shown", low);
    }

    [Fact]
    public void ADayOutsideTheCycleIsRefused()
        => Assert.Contains("--day", Dev(2, "signin", "--day", "8"));
}
