/*
 * Checks the `dev sdk` commands for the clock, the event hub, the log and MD5 through the dev
 * console. Run puts `sdk` before the arguments and returns the exit code with the output cut into
 * trimmed lines, so tests can match a whole line or just its start and end.
 */
using Boltwork.Dev;

namespace Boltwork.Tests;

public class SdkDevCommandTests
{
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = DevConsole.Run(["sdk", .. args], output);
        // Trimming also removes a carriage return, so the expected lines match with either kind of
        // line ending.
        return (code, output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void TheClockPrintsTheStoredTextAndTheInstallDayAcrossMidnight()
    {
        // Only 40 minutes lie between the two times, hence 0 hours, but midnight has passed. Days
        // counts calendar days with the first as 1, so the result is 2, which lies outside the
        // range 0 to 1 and inside 1 to 2.
        var (code, lines) = Run("clock", "--first-open", "2024-11-20T23:30", "--now", "2024-11-21T00:10", "--zone", "+02:00");
        Assert.Equal(0, code);
        Assert.Contains(lines, l => l.StartsWith("stored       -", StringComparison.Ordinal));
        Assert.Contains("Hours        0", lines);
        Assert.Contains("Days         2", lines);
        Assert.Contains(lines, l => l.StartsWith("InDayRange(0, 1)", StringComparison.Ordinal) && l.EndsWith("False", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("InDayRange(1, 2)", StringComparison.Ordinal) && l.EndsWith("True", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHubDropsARaiseToSixteenAndReportsItOnceAnalyticsRuns()
    {
        var (code, lines) = Run("hub", "--subscribers", "16");
        // With 16 subscribers neither raise is delivered to anyone; only the one made after
        // analytics started leaves a crash report.
        Assert.Equal(0, code);
        Assert.Contains("raised before analytics started: delivered to 0, crash reports 0", lines);
        Assert.Contains("raised after analytics started:  delivered to 0, crash reports 1", lines);
        // This is the well-known MD5 digest of "abc", printed in upper case.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Run("md5", "abc").Lines[0]);
    }

    [Theory]
    [InlineData("clock", "--first-open", "soon")]
    [InlineData("clock", "--first-open", "2024-01-01T00:00", "--zone", "+99:00")]
    [InlineData("clock", "--what", "1")]
    [InlineData("hub", "--subscribers", "many")]
    [InlineData("log", "maybe")]
    [InlineData("md5")]
    [InlineData]
    public void RefusesBadArguments(params string[] args)
    {
        // The row without values passes an empty array, so this runs `sdk` alone.
        var (code, lines) = Run(args);
        Assert.Equal(2, code);
        // A bad option is refused with the one line naming it; bad words with the usage.
        Assert.Contains(lines, l => l.StartsWith("usage:", StringComparison.Ordinal) || l.StartsWith("dev sdk: ", StringComparison.Ordinal));
    }
}
