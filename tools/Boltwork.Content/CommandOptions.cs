namespace Boltwork.Content;

/// <summary>
/// The options of one command line: `--name value` pairs and bare `--flag`s, checked against
/// what the command knows so that a mistyped option is reported rather than ignored.
/// </summary>
public sealed class CommandOptions
{
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Flags = new(StringComparer.Ordinal);

    private CommandOptions() { }

    /// <summary>Parses <paramref name="args"/>; false with a message on an unknown or incomplete option.</summary>
    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions,
        IReadOnlyCollection<string> flags, out CommandOptions options, out string error)
    {
        options = new CommandOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (valueOptions.Contains(a))
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option {a} needs a value";
                    return false;
                }
                options.m_Values[a] = args[++i];
            }
            else if (flags.Contains(a))
                options.m_Flags.Add(a);
            else
            {
                error = $"unknown option: {a}";
                return false;
            }
        }
        return true;
    }

    public string Get(string name, string fallback) => m_Values.TryGetValue(name, out var v) ? v : fallback;

    public bool Has(string flag) => m_Flags.Contains(flag);
}
