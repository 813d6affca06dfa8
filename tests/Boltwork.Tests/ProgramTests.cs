/*
 * Checks how the program and its dev console answer a command line. Both Run methods take the
 * arguments and a writer and return the exit code, so the tests need no child process: 0 stands
 * for success and 2 for a refusal. The help test walks the console's own command table, so it
 * follows whatever is registered there.
 */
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
        // In the second row a bad code is refused although `--version` follows it.
        Assert.Equal(2, Program.Run(args, output));
        Assert.Contains(message, output.ToString());
    }

    // Columns: the command line after "dev", the one line that refuses it.
    [Theory]
    [InlineData("play --block F --id 1 --sed 4", "dev play: unknown option: --sed")]
    [InlineData("play --block F --id=one", "dev play: option --id needs an integer, not \"one\"")]
    [InlineData("play --block F --id", "dev play: option --id needs an integer")]
    [InlineData("play --id 1 --seed 4", "dev play: option --block is needed")]
    [InlineData("play --block F --id 1 --quiet=no", "dev play: option --quiet takes no value")]
    [InlineData("rules demo --seed 1 --seed 2", "dev rules: option --seed is given twice")]
    [InlineData("status extra", "dev status: unexpected argument: extra")]
    public void AMistypedDevCommandLineIsRefusedWithOneLine(string line, string refusal)
    {
        var output = new StringWriter();
        Assert.Equal(2, DevConsole.Run(line.Split(' '), output));
        // The whole output is compared, not a part of it, so a usage text or a second message
        // after the refusal would fail the test.
        Assert.Equal(refusal, output.ToString().TrimEnd());
    }

    /// <summary>
    /// The names come from the command table itself, so a newly added command gets its help test
    /// without a change here.
    /// </summary>
    public static TheoryData<string> DevCommandNames => new(DevConsole.Commands.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(DevCommandNames))]
    public void EveryDevCommandsHelpComesFromItsOptions(string name)
    {
        var output = new StringWriter();
        Assert.Equal(0, DevConsole.Run([name, "--help"], output));
        var help = output.ToString();
        Assert.StartsWith($"usage: dev {name}", help);
        // Single throws if two commands share a name, so this also requires names to be unique.
        // Each option in the command's table must then appear in its help.
        foreach (var option in DevConsole.Commands.Single(c => c.Name == name).Options.All)
            Assert.Contains(option.Name, help);
    }
}
