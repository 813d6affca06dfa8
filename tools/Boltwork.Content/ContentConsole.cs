/*
 * Hands the content tool's command line to one shared CommandSet, built from this assembly, which
 * holds the commands, runs the one asked for and prints the help.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Content;

/// <summary>Dispatches `content NAME …` to the command of that name.</summary>
public static class ContentConsole
{
    private static readonly CommandSet<IContentCommand> s_Set =
        new(typeof(ContentConsole).Assembly, "content", "content - the Boltwork content tool\nusage: content COMMAND ...", "unknown command", 10);

    public static IReadOnlyList<IContentCommand> Commands => s_Set.Commands;

    public static int Run(IReadOnlyList<string> args, TextWriter output) => s_Set.Run(args, output);

    public static void PrintHelp(TextWriter output) => s_Set.PrintHelp(output);
}
