namespace Boltwork.Content;

/// <summary>
/// One command of the content tool: `content NAME args…`. Commands are found by reflection,
/// so adding one means adding a class; nothing else needs to change.
/// </summary>
public interface IContentCommand
{
    /// <summary>The first word on the command line (e.g. "sounds").</summary>
    string Name { get; }

    /// <summary>One line for the help listing.</summary>
    string Help { get; }

    /// <summary>Runs the command; returns the process exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output);
}
