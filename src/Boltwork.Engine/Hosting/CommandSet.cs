using System.Reflection;

namespace Boltwork.Engine.Hosting;

/// <summary>One command of a command-line tool: `tool NAME args…`.</summary>
public interface IConsoleCommand
{
    /// <summary>The word that selects the command (e.g. "codec").</summary>
    string Name { get; }

    /// <summary>One line for the help listing.</summary>
    string Help { get; }

    /// <summary>Runs the command; returns the process exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output);
}

/// <summary>
/// The commands of one tool, found by reflection over an assembly (every concrete
/// <typeparamref name="T"/> with a parameterless constructor), so adding a command means
/// adding a class. Dispatches by the first argument and prints the help listing.
/// </summary>
public sealed class CommandSet<T> where T : class, IConsoleCommand
{
    private readonly string m_Title;
    private readonly string m_UnknownText;
    private readonly int m_NameWidth;

    public IReadOnlyList<T> Commands { get; }

    public CommandSet(Assembly assembly, string title, string unknownText, int nameWidth)
    {
        m_Title = title;
        m_UnknownText = unknownText;
        m_NameWidth = nameWidth;
        Commands = assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(T).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (T)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>No arguments prints the help and answers 2; "help" answers 0; an unknown name 2.</summary>
    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count == 0 || args[0] is "help" or "--help" or "-h")
        {
            PrintHelp(output);
            return args.Count == 0 ? 2 : 0;
        }
        var command = Commands.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            output.WriteLine($"{m_UnknownText}: {args[0]}");
            PrintHelp(output);
            return 2;
        }
        return command.Run(args.Skip(1).ToArray(), output);
    }

    public void PrintHelp(TextWriter output)
    {
        output.WriteLine(m_Title);
        foreach (var c in Commands)
            output.WriteLine("  " + c.Name.PadRight(m_NameWidth) + " " + c.Help);
    }
}
