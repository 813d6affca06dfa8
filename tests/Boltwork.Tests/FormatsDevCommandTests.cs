/*
 * Feeds the formats and timespan commands one line each and compares the exit code and the printed
 * text.
 */
using Boltwork.Dev;
using Boltwork.Engine;

namespace Boltwork.Tests;

public class FormatsDevCommandTests
{
    /// <summary>
    /// 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, of which only the two largest units
    /// are printed.
    /// </summary>
    [Theory]
    [InlineData("formats 12345 --k", 0, "12.3K\n")]
    [InlineData("formats 2500 --k --symbol", 0, "+2.5K\n")]
    [InlineData("formats 999 --k", 0, "999\n")]
    [InlineData("formats 3 --total 10", 0, "progress:   3/10 (3/10)")]
    [InlineData("formats 5 --symbol", 0, "num:        +5")]
    [InlineData("formats twelve", 2, "usage")]
    [InlineData("formats 3 --total x", 2, "--total needs an integer")]
    [InlineData("timespan 90061", 0, "1d 1h\n")]
    [InlineData("timespan 3600", 0, "1h 0m\n")]
    [InlineData("timespan -130", 0, "-10s\n")]
    [InlineData("timespan soon", 2, "usage")]
    public void FormatsAndCountdownsPrintTheirOnScreenTexts(string line, int code, string expected)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        Assert.Equal(code, DevConsole.Run(line.Split(' '), output));
        // An expected text ending in a newline must be the whole output; other texts, and those of
        // failures, need only occur in it.
        if (code == 0 && expected.EndsWith('\n')) Assert.Equal(expected, output.ToString());
        else Assert.Contains(expected, output.ToString());
    }
}
