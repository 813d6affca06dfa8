/*
 * Runs the dda command of the developer console in-process, with its output caught in a string,
 * and checks the exit code and the printed lines.
 */
using Boltwork.Dev;

namespace Boltwork.Tests;

public class DdaDevCommandTests
{
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = DevConsole.Run(args, output);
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
        // From 1, --increase with --no-drop ends at 2 in spite of ten failures, whereas above four
        // failures took 2 down to 1.
        Assert.Equal("difficulty 2", Run("dda", "1", "--failures", "10", "--increase", "--no-drop").Lines[^1]);
        Assert.Equal("difficulty 1", Run("dda", "5", "--reduce", "9", "--new").Lines[^1]);
        Assert.Equal(2, Run("dda", "two").Code);
        Assert.Equal(2, Run("dda", "2", "--failures").Code);
    }
}
