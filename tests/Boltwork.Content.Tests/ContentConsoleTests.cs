/*
 * Checks the content console through ContentConsole.Run, by its exit code and the text it writes
 * to a StringWriter. Help returns 0 and a mistake in the arguments returns 2. The help check takes
 * its names from the live command list, so a command added there is tested without an edit here.
 */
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

    public static TheoryData<string> CommandNames => new(ContentConsole.Commands.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CommandNames))]
    public void EveryCommandsHelpComesFromItsOptions(string name)
    {
        var output = new StringWriter();
        Assert.Equal(0, ContentConsole.Run([name, "--help"], output));
        var help = output.ToString();
        Assert.StartsWith($"usage: content {name}", help);
        foreach (var option in ContentConsole.Commands.Single(c => c.Name == name).Options.All)
            Assert.Contains(option.Name, help);
    }

    [Fact]
    public void AValueThatDoesNotReadIsRefusedWithOneLine()
    {
        var output = new StringWriter();
        // Zero reads as a whole number but lies below the minimum of 1, so this covers the range
        // check.
        Assert.Equal(2, ContentConsole.Run(["generate", "--runs", "0"], output));
        // Equal, not Contains, proves that nothing else is printed; TrimEnd drops the platform's
        // line end.
        Assert.Equal("content generate: option --runs needs a whole number of at least 1, not \"0\"", output.ToString().TrimEnd());
    }
}
