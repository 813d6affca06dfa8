using System.Reflection;

namespace Boltwork.Dev;

/// <summary>Dispatches `boltwork dev …` to the command of that name.</summary>
public static class DevConsole
{
    public static IReadOnlyList<IDevCommand> Commands { get; } = Discover();

    private static IReadOnlyList<IDevCommand> Discover()
        => typeof(DevConsole).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IDevCommand).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IDevCommand)Activator.CreateInstance(t)!)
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
            output.WriteLine($"unknown dev command: {args[0]}");
            PrintHelp(output);
            return 2;
        }
        return command.Run(args.Skip(1).ToArray(), output);
    }

    public static void PrintHelp(TextWriter output)
    {
        output.WriteLine("developer commands (boltwork dev NAME ...):");
        foreach (var c in Commands)
            output.WriteLine($"  {c.Name,-14} {c.Help}");
    }
}
