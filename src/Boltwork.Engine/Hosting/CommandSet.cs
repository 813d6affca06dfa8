using System.Reflection;

namespace Boltwork.Engine.Hosting;

/// <summary>
/// The commands of one tool, found by reflection over an assembly (every concrete
/// <typeparamref name="T"/> with a parameterless constructor), so adding a command means
/// adding a class. Dispatches by the first argument, reads the rest against the command's
/// options (a refusal is one line and exit code 2), and prints the listing and each command's help.
/// </summary>
public sealed class CommandSet<T> where T : class, IConsoleCommand
{
    private readonly string m_Tool;
    private readonly string m_Title;
    private readonly string m_UnknownText;
    private readonly int m_NameWidth;

    public IReadOnlyList<T> Commands { get; }

    /// <param name="tool">How the tool is typed before a command's name ("dev", "content").</param>
    public CommandSet(Assembly assembly, string tool, string title, string unknownText, int nameWidth)
    {
        m_Tool = tool;
        m_Title = title;
        m_UnknownText = unknownText;
        m_NameWidth = nameWidth;
        Commands = assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(T).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (T)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>
    /// No arguments prints the listing and answers 2; "help" answers 0; an unknown name 2; a
    /// command line the command's options refuse 2; "NAME --help" prints that command's help, 0.
    /// </summary>
    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count == 0 || args[0] is "help" or "--help" or "-h")
        {
            PrintHelp(output);
            return args.Count == 0 ? CommandOptions.ExitRefused : 0;
        }
        var command = Commands.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            output.WriteLine($"{m_UnknownText}: {args[0]}");
            PrintHelp(output);
            return CommandOptions.ExitRefused;
        }
        string typed = $"{m_Tool} {command.Name}";
        if (!command.Options.TryParse(args.Skip(1).ToArray(), typed, out var read, out string error))
        {
            output.WriteLine($"{typed}: {error}");
            return CommandOptions.ExitRefused;
        }
        if (read.HelpAsked)
        {
            command.Options.WriteHelp(output, typed, command.Summary);
            return 0;
        }
        return command.Run(read, output);
    }

    /// <summary>The title, then per command its name and usage with what it does beneath.</summary>
    public void PrintHelp(TextWriter output)
    {
        output.WriteLine(m_Title);
        string indent = new(' ', 2 + m_NameWidth + 1);
        foreach (var c in Commands)
        {
            string head = "  " + c.Name.PadRight(m_NameWidth) + " ";
            bool hasUsage = c.Options.UsageParts.Any();
            if (hasUsage) CommandOptions.WriteWrapped(output, c.Options.UsageParts, head, indent + "  ");
            if (c.Summary.Length > 0) CommandOptions.WriteWrapped(output, c.Summary, hasUsage ? indent : head, indent);
        }
        output.WriteLine($"{m_Tool} NAME --help: the options of a command");
    }
}
