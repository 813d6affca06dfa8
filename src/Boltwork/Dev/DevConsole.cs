/*
 * Gives the `boltwork dev` commands one static front: a single command set, built from this
 * assembly when the type is first used, answers the listing, the runs and the help.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Dev;

/// <summary>Dispatches `boltwork dev …` to the command of that name.</summary>
public static class DevConsole
{
    private static readonly CommandSet<IDevCommand> s_Set =
        new(typeof(DevConsole).Assembly, "dev", "developer commands (boltwork dev NAME ...):", "unknown dev command", 14);

    public static IReadOnlyList<IDevCommand> Commands => s_Set.Commands;

    public static int Run(IReadOnlyList<string> args, TextWriter output) => s_Set.Run(args, output);

    public static void PrintHelp(TextWriter output) => s_Set.PrintHelp(output);
}
