namespace Boltwork.Dev;

/// <summary>
/// One developer-console command: `boltwork dev NAME args…`. Commands are found by reflection,
/// so adding one means adding a class; nothing else needs to change.
/// </summary>
public interface IDevCommand
{
    /// <summary>The first word after "dev" (e.g. "codec").</summary>
    string Name { get; }

    /// <summary>One line for the help listing.</summary>
    string Help { get; }

    /// <summary>Runs the command; returns the process exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output);
}
