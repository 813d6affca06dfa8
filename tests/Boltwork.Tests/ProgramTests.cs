using Boltwork.Dev;

namespace Boltwork.Tests;

public class ProgramTests
{
    [Fact]
    public void DevConsoleListsAndRunsCommands()
    {
        var output = new StringWriter();
        Assert.Equal(0, DevConsole.Run(new[] { "version" }, output));
        Assert.Equal(Program.Version, output.ToString().Trim());

        var unknown = new StringWriter();
        Assert.Equal(2, DevConsole.Run(new[] { "no-such-command" }, unknown));
        Assert.Contains("unknown dev command", unknown.ToString());
    }

    [Theory]
    [InlineData(new[] { "--lang" }, "--lang needs a language code")]
    [InlineData(new[] { "--lang", "../x", "--version" }, "is not a language code")]
    public void ALanguageOptionWithoutACodeIsRefused(string[] args, string message)
    {
        var output = new StringWriter();
        Assert.Equal(2, Program.Run(args, output));
        Assert.Contains(message, output.ToString());
    }
}
