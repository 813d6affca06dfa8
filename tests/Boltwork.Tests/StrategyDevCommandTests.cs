/*
 * Runs the strategy commands `dda`, `strategy-state` and `choose` through DevConsole.Run and
 * compares their exit codes and printed lines. Run captures the output as an array of lines, which
 * the tests index from either end. Across the commands, 0 means done, 1 means input that could not
 * be read, and 2 means wrong arguments.
 */
using Boltwork.Dev;

namespace Boltwork.Tests;

public class StrategyDevCommandTests
{
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = DevConsole.Run(args, output);
        // The writer uses the platform's line end, so a '\r' is cut off. Empty lines are dropped,
        // which makes `^1` the last line with text.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void Dda_PrintsItsLogLinesAndTheDifficulty()
    {
        var (code, lines) = Run("dda", "2", "--failures", "4");
        Assert.Equal(0, code);
        Assert.Equal(new[]
        {
            "DDALog-GetDifficulty: OriginDifficulty_2, IsIncrease_False, ReduceNum_0, FailureNum_4.",
            "DDALog-GetDifficulty: CrossDayDifficulty_2.",
            "DDALog-GetDifficulty: FinalDifficulty_1.",
            "difficulty 1",
        }, lines);
        Assert.Equal("difficulty 2", Run("dda", "1", "--failures", "10", "--increase", "--no-drop").Lines[^1]);
        Assert.Equal("difficulty 1", Run("dda", "5", "--reduce", "9", "--new").Lines[^1]);
        Assert.Equal(2, Run("dda", "two").Code);
        Assert.Equal(2, Run("dda", "2", "--failures").Code);
    }

    /// <summary>
    /// The text has three fields split by ';': spend value, stage index, and group_row pairs split
    /// by commas. So 0_2 is read as group 0, row 2. With the third field missing the code is 1, and
    /// the printed state is all zero and empty, without the 60 that could be read.
    /// </summary>
    [Theory]
    [InlineData("60;1;0_2,0_3", 0, "SpendValue 60, StageIndex 1", "TriggerDataList (group 0, row 2), (group 0, row 3)")]
    [InlineData("0;0;", 0, "SpendValue 0, StageIndex 0", "TriggerDataList (empty)")]
    [InlineData("60;1", 1, "SpendValue 0, StageIndex 0", "TriggerDataList (empty)")]
    public void StrategyState_PrintsTheParsedState(string text, int code, string values, string history)
    {
        var (actual, lines) = Run("strategy-state", text);
        Assert.Equal(code, actual);
        Assert.Contains(values, lines);
        Assert.Contains(history, lines);
    }

    [Fact]
    public void Choose_PrintsTheChoiceOnAHandBuiltCensus()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Data", "census-death-point.json");
        var (code, lines) = Run("choose", "--census", path, "--seed", "5");
        Assert.Equal(0, code);
        Assert.Equal("DifficultyLog: ShowColorList_Rule, ColorList#1;3;2;5, HideScrewDic#1|1_1;3|1_3;2|1_1,2_5;5|2_4.", lines[3]);
        // These indices return in the state on the last line: StageIndex_2 is its middle field,
        // and GroupIndex_0 with DataIndex_1 becomes the pair 0_1.
        Assert.Equal("DifficultyLog: NewColorIndex, Difficulty_2, StageIndex_2, GroupIndex_0, DataIndex_1, ColorIndex_3.", lines[^3]);
        Assert.Equal("color 3", lines[^2]);
        Assert.Equal("state \"0;2;0_1\"", lines[^1]);
        // The same seed and file give the same lines.
        Assert.Equal(lines, Run("choose", "--census", path, "--seed", "5").Lines);
    }

    [Fact]
    public void Choose_RefusesWhatIsNotACensusFile()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "{ not json");
            Assert.Equal(1, Run("choose", "--census", path).Code);
            // Nulls in place of lists are accepted as a census with nothing to choose from: the
            // code is 0 and the color -1.
            File.WriteAllText(path, "{ \"colors\": null, \"censuses\": [ { \"show\": null, \"hidden\": [ { \"color\": 1, \"front\": null } ] } ] }");
            var (code, lines) = Run("choose", "--census", path);
            Assert.Equal(0, code);
            Assert.Equal("color -1", lines[^2]);
        }
        finally
        {
            File.Delete(path);
        }
        // A missing file counts as unreadable input, 1, while leaving out --census is a usage
        // error, 2.
        Assert.Equal(1, Run("choose", "--census", Path.Combine(Path.GetTempPath(), "no-such-census.json")).Code);
        Assert.Equal(2, Run("choose").Code);
    }
}
