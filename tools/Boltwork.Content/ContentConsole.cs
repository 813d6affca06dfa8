namespace Boltwork.Content;

/// <summary>Dispatches `content NAME …` to the command of that name.</summary>
public static class ContentConsole
{
    public static IReadOnlyList<IContentCommand> Commands { get; } = Discover();

    private static IReadOnlyList<IContentCommand> Discover()
        => typeof(ContentConsole).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IContentCommand).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IContentCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToArray();

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count == 0 || args[0] is "help" or "--help" or "-h")
        {
            PrintHelp(output);
            return args.Count == 0 ? 2 : 0;
        }
        var command = Commands.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            output.WriteLine($"unknown command: {args[0]}");
            PrintHelp(output);
            return 2;
        }
        return command.Run(args.Skip(1).ToArray(), output);
    }

    public static void PrintHelp(TextWriter output)
    {
        output.WriteLine("content - the Boltwork content tool");
        output.WriteLine("usage: content COMMAND ...");
        foreach (var c in Commands)
            output.WriteLine($"  {c.Name,-10} {c.Help}");
    }
}
