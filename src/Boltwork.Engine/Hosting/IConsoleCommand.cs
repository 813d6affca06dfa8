namespace Boltwork.Engine.Hosting;

/// <summary>
/// One command of a command-line tool: `tool NAME args…`. It declares what it takes in
/// <see cref="Options"/>; its console reads the command line against them, refuses what they do
/// not allow, answers "--help" from them, and only then runs the command with what was read.
/// <code>
/// public sealed class SeedCommand : IDevCommand
/// {
///     private readonly CommandOption&lt;int&gt; m_Seed;
///     public SeedCommand() => m_Seed = Options.Int("--seed", "S", "the seed", fallback: 7);
///     public string Name => "seed";
///     public string Summary => "prints the seed";
///     public CommandOptions Options { get; } = new();
///     public int Run(CommandArgs args, TextWriter output) { output.WriteLine(args.Get(m_Seed)); return 0; }
/// }
/// </code>
/// </summary>
public interface IConsoleCommand
{
    /// <summary>The word that selects the command (e.g. "codec").</summary>
    string Name { get; }

    /// <summary>What the command does, in a line, for the listing and its help.</summary>
    string Summary { get; }

    /// <summary>Its options and arguments, from which its usage line and help are written.</summary>
    CommandOptions Options { get; }

    /// <summary>Runs the command on a command line its options have read; returns the process exit code.</summary>
    int Run(CommandArgs args, TextWriter output);
}
