/*
 * Runs the level, grid, step and rules commands of the developer console in-process and checks
 * their exit codes and texts. The lines of the theory show the codes: 0 for an answer, 1 when
 * there is none, 2 for wrong usage. The demo tests compare whole outputs, as its scripts depend on
 * the seed.
 */
using Boltwork.Dev;

namespace Boltwork.Tests;

public class LevelDevCommandTests
{
    /// <summary>
    /// grid recover undoes a turn: for -90 degrees about Z it turns by +90, which takes (x, y) to
    /// (-y, x), so (1, 2, 3) becomes (-2, 1, 3). The axes line does the same to (-1, 2, 3).
    /// </summary>
    [Theory]
    [InlineData("level entry 12,0,57,n,3,2", 0, "GetHardLevel 0, IsSuperHard False, GetPassExp 2, GetRankExp 2")]
    [InlineData("level entry 12,0,57,n,5,5 --group 1", 0, "GetHardLevel 2, IsSuperHard True, GetPassExp 3, GetRankExp 3")]
    [InlineData("level identity 0,12,0,57", 1, "none")]
    [InlineData("level of 176", 0, "level 176 plays list entry 26\nLevelType 0, Level 176, Mode BlockType, ModeLevel 18, Name \"Cottage18\"")]
    [InlineData("level of 100", 0, "level 100 plays list entry 100")]
    [InlineData("level of -1", 1, "level -1: none")]
    [InlineData("grid recover 1,2,3 0,0,-90", 0, "= (-2, 1, 3)")]
    [InlineData("grid turn Board_3_2 2,1,1", 0, "entry 2, state rotation (0, 90, 180)")]
    [InlineData("grid turn Board_3_0 5,0,0", 1, "= none")]
    [InlineData("grid axes Z 1 -1,2,3", 0, "= (-2, -1, 3)")]
    [InlineData("grid dir 0,0,270", 1, "no direction")]
    [InlineData("step HoleToBox 30041 12", 0, "StepType: HoleToBox, ItemIndex: 30041, MoveIndex: 12, IsLast: False")]
    [InlineData("step Nonsense 1 2", 2, "usage")]
    public void CommandsPrintWhatTheRecordsAnswer(string line, int code, string expected)
    {
        var output = new StringWriter();
        Assert.Equal(code, DevConsole.Run(line.Split(' '), output));
        Assert.Contains(expected, output.ToString());
    }
}

public class RulesDemoCommandTests
{
    [Fact]
    public void DemoPlaysTheSameScriptsForTheSameSeed()
    {
        string Run(string seed)
        {
            var output = new StringWriter();
            Assert.Equal(0, DevConsole.Run(new[] { "rules", "demo", "--seed", seed }, output));
            return output.ToString();
        }
        var first = Run("7");
        Assert.Equal(first, Run("7"));
        Assert.Contains("StepType: LayoutToBox", first);
        Assert.Contains("== won", first);
        Assert.Contains("collected: 18/18", first);
        // Without this, a demo that ignored its seed would pass the equality above.
        Assert.NotEqual(first, Run("8"));
    }

    [Fact]
    public void DemoRefusesBadOptions()
    {
        var output = new StringWriter();
        Assert.Equal(2, DevConsole.Run(new[] { "rules", "demo", "--screws", "lots" }, output));
        // A bare group name without a subcommand counts as wrong usage too.
        Assert.Equal(2, DevConsole.Run(new[] { "rules" }, output));
    }
}
