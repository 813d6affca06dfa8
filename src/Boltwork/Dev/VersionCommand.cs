/*
 * Prints Program.Version, which is cut at its first "+", and returns 0 whatever the arguments.
 */
namespace Boltwork.Dev;

public sealed class VersionCommand : IDevCommand
{
    public string Name => "version";
    public string Help => "print the program version";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        output.WriteLine(Program.Version);
        return 0;
    }
}
