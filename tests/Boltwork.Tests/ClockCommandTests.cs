/*
 * Checks the `dev clock` command around 08:00, where one game day ends and the next begins, and
 * its refusal of bad options. The time is given on the command line, so the expected lines do not
 * depend on the machine's clock.
 */
using Boltwork.Dev;

namespace Boltwork.Tests;

public class ClockCommandTests
{
    [Fact]
    public void PrintsTheGameDayAndTheTicksAcross8OClock()
    {
        var output = new StringWriter();
        // Two seconds from 07:59:59 give ticks 0, 1 and 2. Tick 0 still belongs to Sunday the 7th,
        // and tick 1, at 08:00:00 exactly, already to Monday the 8th.
        Assert.Equal(0, DevConsole.Run(["clock", "--fake-now", "2024-01-08T07:59:59", "--seconds", "2"], output));
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("now        2024-01-08 07:59:59 (Monday)", lines);
        Assert.Contains("game day   2024-01-07 (Sunday)", lines);
        Assert.Contains("day end    2024-01-08 08:00:00", lines);
        Assert.Contains("week end   2024-01-08 08:00:00 (Monday)", lines);
        Assert.Contains("tick 0    now 2024-01-08 07:59:59  game day 2024-01-07", lines);
        Assert.Contains("tick 1    now 2024-01-08 08:00:00  game day 2024-01-08", lines);
        Assert.Contains("tick 2    now 2024-01-08 08:00:01  game day 2024-01-08", lines);
    }

    [Theory]
    [InlineData("--fake-now", "yesterday")]
    [InlineData("--seconds", "-1")]
    [InlineData("--frame", "2")]
    [InlineData("--what", "1")]
    public void RefusesBadArguments(string option, string value)
    {
        var output = new StringWriter();
        Assert.Equal(2, DevConsole.Run(["clock", option, value], output));
        Assert.StartsWith($"dev clock: ", output.ToString());
        Assert.Contains(option, output.ToString());
    }
}
