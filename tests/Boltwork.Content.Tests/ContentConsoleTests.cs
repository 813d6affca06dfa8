namespace Boltwork.Content.Tests;

public class ContentConsoleTests
{
    [Theory]
    [InlineData(new string[0], 2, "usage: content COMMAND")]
    [InlineData(new[] { "help" }, 0, "sounds")]
    [InlineData(new[] { "nonsense" }, 2, "unknown command: nonsense")]
    [InlineData(new[] { "sounds", "--outt", "x" }, 2, "unknown option: --outt")]
    [InlineData(new[] { "sounds", "--out" }, 2, "option --out needs a value")]
    public void CommandsAreFoundByNameAndMistakesAreSaid(string[] args, int exitCode, string expected)
    {
        var output = new StringWriter();
        Assert.Equal(exitCode, ContentConsole.Run(args, output));
        Assert.Contains(expected, output.ToString());
    }
}
