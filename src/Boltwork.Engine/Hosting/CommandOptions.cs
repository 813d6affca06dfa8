using System.Globalization;
using System.Text;

namespace Boltwork.Engine.Hosting;

/// <summary>
/// The options a command knows, declared once; the one reader of "--name value" command lines.
/// It reads "--name value" and "--name=value" alike, bare "--flag"s, and the other arguments in
/// order ("--" ends the options: everything after it is an argument). It refuses, with one line
/// naming the option, an option it does not know, an option without its value, a value that does
/// not read, a flag given a value, an option given twice that is not repeatable, a missing
/// required option, and arguments when the command takes none. The usage line and the help are
/// written from the same declarations.
/// <code>
/// private readonly CommandOptions m_Options = new("FILE");
/// private readonly CommandOption&lt;int&gt; m_Seed;
/// private readonly CommandOption&lt;bool&gt; m_Quiet;
/// m_Seed = m_Options.Int("--seed", "S", "the seed of the deal");
/// m_Quiet = m_Options.Flag("--quiet", "warnings and errors only");
///
/// if (!m_Options.TryParse(args, "dev play", out var read, out string error)) { output.WriteLine($"dev play: {error}"); return 2; }
/// int seed = read.Get(m_Seed);
/// </code>
/// Consoles of commands (<see cref="CommandSet{T}"/>) do the parsing and the refusing; a
/// command only declares and reads.
/// </summary>
public sealed class CommandOptions
{
    /// <summary>The exit code of a command line that is not understood.</summary>
    public const int ExitRefused = 2;

    /// <summary>The option that asks for a command's help instead of running it.</summary>
    public const string HelpOption = "--help";

    /// <summary>Ends the options: every argument after it is taken as it is.</summary>
    public const string EndOfOptions = "--";

    private const int HelpWidth = 100;
    private const int MaxNameColumn = 28;

    private readonly List<CommandOption> m_Options = new();

    /// <param name="arguments">What the command takes besides options, as the usage shows it
    /// ("FILE", "SHAPE TEXT", "[NAME …]"); empty when it takes none, and then any is refused.</param>
    /// <param name="notes">Lines the help and the usage print after the options.</param>
    public CommandOptions(string arguments = "", string? notes = null)
    {
        Arguments = arguments;
        Notes = notes;
    }

    public string Arguments { get; }

    public string? Notes { get; }

    public IReadOnlyList<CommandOption> All => m_Options;

    // ---- Declaring ----

    /// <summary>A bare "--name": <see cref="CommandArgs.Get{T}"/> answers whether it was given.</summary>
    public CommandOption<bool> Flag(string name, string help)
        => Add(new CommandOption<bool>(name, null, help, "no value", (ValueParser<bool>?)null, false));

    /// <summary>Any text.</summary>
    public CommandOption<string?> Text(string name, string valueName, string help, string what = "a value")
        => Add(new CommandOption<string?>(name, valueName, help, what, ReadText, null));

    /// <summary>A file or folder name: not blank, and one the system can make a full path of.</summary>
    public CommandOption<string?> Path(string name, string valueName, string help, string what = "a value")
        => Add(new CommandOption<string?>(name, valueName, help, what, ReadPath, null));

    /// <summary>A whole number (invariant digits, an optional sign) from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public CommandOption<int> Int(string name, string valueName, string help, int fallback = 0,
        int min = int.MinValue, int max = int.MaxValue)
    {
        string what = (min, max) switch
        {
            (int.MinValue, int.MaxValue) => "an integer",
            (_, int.MaxValue) => $"a whole number of at least {min}",
            (int.MinValue, _) => $"a whole number of at most {max}",
            _ => $"a whole number from {min} to {max}",
        };
        return Add(new CommandOption<int>(name, valueName, help, what, (string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max, fallback));
    }

    /// <summary>A finite number (invariant, "0.25") from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public CommandOption<double> Number(string name, string valueName, string help, double fallback,
        double min = double.MinValue, double max = double.MaxValue)
    {
        string what = min == double.MinValue && max == double.MaxValue ? "a number"
            : string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}");
        return Add(new CommandOption<double>(name, valueName, help, what, (string text, out double value) =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)
            && value >= min && value <= max, fallback));
    }

    /// <summary>"WIDTHxHEIGHT" ("1080x1920", "1080X1920"), each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public CommandOption<(int Width, int Height)?> Size(string name, string valueName, string help, int min, int max)
    {
        bool Read(string text, out (int Width, int Height)? value)
        {
            value = null;
            var parts = text.Split('x', 'X');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w < min || w > max
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h < min || h > max)
                return false;
            value = (w, h);
            return true;
        }
        return Add(new CommandOption<(int Width, int Height)?>(name, valueName, help,
            $"WIDTHxHEIGHT, each {min} to {max} (e.g. 1080x1920)", Read, null));
    }

    /// <summary>One of <paramref name="choices"/>, written exactly.</summary>
    public CommandOption<string> Choice(string name, string valueName, string help, string fallback, params string[] choices)
        => Add(new CommandOption<string>(name, valueName, help, "one of: " + string.Join(", ", choices),
            (string text, out string value) =>
            {
                value = text;
                return Array.IndexOf(choices, text) >= 0;
            }, fallback));

    /// <summary>A value of the command's own kind, read by <paramref name="read"/>; <paramref name="what"/> says what it must be.</summary>
    public CommandOption<T> Value<T>(string name, string valueName, string help, string what, ValueReader<T> read, T fallback)
        => Add(new CommandOption<T>(name, valueName, help, what, read, fallback));

    /// <summary>The same with a parser that says itself why a value does not read (its line names the option).</summary>
    public CommandOption<T> Value<T>(string name, string valueName, string help, string what, ValueParser<T> parse, T fallback)
        => Add(new CommandOption<T>(name, valueName, help, what, parse, fallback));

    private TOption Add<TOption>(TOption option) where TOption : CommandOption
    {
        if (option.Name == HelpOption || Find(option.Name) != null)
            throw new ArgumentException($"{option.Name} is declared twice (or is {HelpOption}, which every command has)");
        m_Options.Add(option);
        return option;
    }

    private CommandOption? Find(string name)
    {
        foreach (var option in m_Options)
            if (option.Name == name) return option;
        return null;
    }

    private static bool ReadText(string text, out string? value)
    {
        value = text;
        return true;
    }

    private static bool ReadPath(string text, out string? value)
    {
        value = text;
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0) return false;
        try
        {
            System.IO.Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    // ---- Reading ----

    /// <summary>
    /// Reads the whole command line; false with one line (no command name in it) when something
    /// in it is refused. With "--help" among the options nothing else is checked.
    /// </summary>
    /// <param name="command">The command as typed ("dev play"), for the usage line.</param>
    public bool TryParse(IReadOnlyList<string> args, string command, out CommandArgs parsed, out string error)
    {
        for (int i = 0; i < args.Count && args[i] != EndOfOptions; i++)
        {
            if (args[i] != HelpOption) continue;
            parsed = new CommandArgs(this, command, new(), Array.Empty<string>(), helpAsked: true);
            error = "";
            return true;
        }
        return Read(args, command, taken: null, out parsed, out error);
    }

    /// <summary>
    /// Takes the options this set knows out of <paramref name="args"/>, wherever they stand, and
    /// leaves everything else (other options, arguments, "--" and what follows it) in place: the
    /// program's own options before a command reads the rest. False with one line when one of
    /// its options has no value or a value that does not read.
    /// </summary>
    public bool TryTake(List<string> args, string command, out CommandArgs taken, out string error)
    {
        var kept = new List<string>();
        bool ok = Read(args, command, kept, out taken, out error);
        if (ok)
        {
            args.Clear();
            args.AddRange(kept);
        }
        return ok;
    }

    /// <param name="taken">Null: every argument must be understood. Else the arguments not this set's go there.</param>
    private bool Read(IReadOnlyList<string> args, string command, List<string>? taken, out CommandArgs parsed, out string error)
    {
        var values = new Dictionary<CommandOption, List<object?>>();
        var positionals = new List<string>();
        parsed = new CommandArgs(this, command, values, positionals, helpAsked: false);
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == EndOfOptions)
            {
                if (taken != null)
                {
                    for (; i < args.Count; i++) taken.Add(args[i]);
                    break;
                }
                for (i++; i < args.Count; i++) positionals.Add(args[i]);
                break;
            }
            if (!IsOptionLike(arg))
            {
                if (taken != null) taken.Add(arg);
                else if (Arguments.Length == 0)
                {
                    error = $"unexpected argument: {arg}";
                    return false;
                }
                else positionals.Add(arg);
                continue;
            }
            int equals = arg.IndexOf('=');
            string name = equals < 0 ? arg : arg[..equals];
            string? inline = equals < 0 ? null : arg[(equals + 1)..];
            var option = Find(name);
            if (option == null)
            {
                if (taken != null)
                {
                    taken.Add(arg);
                    continue;
                }
                error = $"unknown option: {name}";
                return false;
            }
            if (!values.TryGetValue(option, out var list)) values[option] = list = new List<object?>();
            else if (!option.IsRepeatable && !option.IsFlag)
            {
                error = $"option {name} is given twice";
                return false;
            }
            if (option.IsFlag)
            {
                if (inline != null)
                {
                    error = $"option {name} takes no value";
                    return false;
                }
                list.Add(true);
                continue;
            }
            // The next argument is the value unless it is an option itself; "--name=" has none.
            string? text = inline;
            if (text == null && i + 1 < args.Count && !IsOptionLike(args[i + 1]) && args[i + 1] != EndOfOptions) text = args[++i];
            if (text == null && option.IsValueOptional)
            {
                list.Add(null);
                continue;
            }
            if (text == null || inline?.Length == 0)
            {
                error = $"option {name} needs {option.What}";
                return false;
            }
            if (!option.TryRead(text, out var value, out string? why))
            {
                error = why ?? $"option {name} needs {option.What}, not \"{text}\"";
                return false;
            }
            list.Add(value);
        }
        if (taken != null) return true;
        foreach (var option in m_Options)
        {
            if (!option.IsRequired || values.ContainsKey(option)) continue;
            error = $"option {option.Name} is needed";
            return false;
        }
        return true;
    }

    /// <summary>"--name" or "--name=…": two dashes and a letter. A lone "-5" or "-" is an argument.</summary>
    private static bool IsOptionLike(string arg) => arg.Length > 2 && arg.StartsWith("--", StringComparison.Ordinal);

    // ---- Writing ----

    /// <summary>What follows the command's name in its usage: "FILE [--model]".</summary>
    public string UsageText => string.Join(" ", UsageParts);

    /// <summary>The usage's parts, each kept on one line when the usage is wrapped: "FILE", "[--seed S]".</summary>
    public IEnumerable<string> UsageParts
        => new[] { Arguments }.Concat(m_Options.Select(o => o.UsageText)).Where(t => t.Length > 0);

    /// <summary>"usage: dev validate FILE [--model]", then the notes.</summary>
    public void WriteUsage(TextWriter output, string command)
    {
        WriteWrapped(output, UsageParts, $"usage: {command} ", "    ");
        if (Notes != null) output.WriteLine(Notes);
    }

    /// <summary>The usage line, what the command does, one line per option, the notes.</summary>
    public void WriteHelp(TextWriter output, string command, string summary)
    {
        WriteWrapped(output, UsageParts, $"usage: {command} ", "    ");
        if (summary.Length > 0) WriteWrapped(output, summary, "  ", "  ");
        if (m_Options.Count > 0)
        {
            output.WriteLine("options:");
            WriteOptions(output);
        }
        if (Notes != null) output.WriteLine(Notes);
    }

    /// <summary>One line per option (wrapped when long): "  --seed S   the seed (default 0)".</summary>
    public void WriteOptions(TextWriter output, string indent = "  ")
    {
        var heads = m_Options.Select(o => o.IsFlag ? o.Name : o.IsValueOptional ? $"{o.Name} [{o.ValueName}]" : $"{o.Name} {o.ValueName}").ToArray();
        int column = Math.Min(MaxNameColumn, heads.Select(h => h.Length).DefaultIfEmpty(0).Max() + 2);
        for (int i = 0; i < m_Options.Count; i++)
        {
            var o = m_Options[i];
            var help = new StringBuilder(o.Help);
            if (o.IsRequired) help.Append(" (needed)");
            else if (o.DefaultText != null) help.Append($" (default {o.DefaultText})");
            if (o.IsRepeatable) help.Append(" (may be given more than once)");
            string head = indent + heads[i];
            string hanging = new(' ', indent.Length + column);
            if (heads[i].Length + 2 > column)
            {
                output.WriteLine(head);
                WriteWrapped(output, help.ToString(), hanging, hanging);
            }
            else WriteWrapped(output, help.ToString(), head.PadRight(hanging.Length), hanging);
        }
    }

    /// <summary>Writes <paramref name="text"/> in lines of at most 100 characters where its words allow: the first after <paramref name="first"/>, the others after <paramref name="rest"/>.</summary>
    internal static void WriteWrapped(TextWriter output, string text, string first, string rest)
        => WriteWrapped(output, text.Split(' ', StringSplitOptions.RemoveEmptyEntries), first, rest);

    /// <summary>The same with the words given: a word is never cut.</summary>
    internal static void WriteWrapped(TextWriter output, IEnumerable<string> words, string first, string rest)
    {
        var line = new StringBuilder(first);
        int start = line.Length;
        foreach (var word in words)
        {
            if (line.Length > start && line.Length + 1 + word.Length > HelpWidth)
            {
                output.WriteLine(line.ToString());
                line.Clear().Append(rest);
                start = line.Length;
            }
            if (line.Length > start) line.Append(' ');
            line.Append(word);
        }
        output.WriteLine(line.ToString().TrimEnd());
    }
}
