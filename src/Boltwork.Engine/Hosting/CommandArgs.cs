namespace Boltwork.Engine.Hosting;

/// <summary>
/// A command line as its <see cref="CommandOptions"/> read it: the values of the options given,
/// the other arguments in order, and whether help was asked for. Every value has already been
/// read; nothing here can fail.
/// <code>
/// int seed = args.Get(m_Seed);            // the value, or the option's fallback
/// bool quiet = args.Get(m_Quiet);         // a flag: given or not
/// string file = args.Positionals[0];
/// if (bad) return args.Refuse(output, "the level table has no such id");
/// </code>
/// </summary>
public sealed class CommandArgs
{
    private readonly Dictionary<CommandOption, List<object?>> m_Values;

    internal CommandArgs(CommandOptions options, string command, Dictionary<CommandOption, List<object?>> values,
        IReadOnlyList<string> positionals, bool helpAsked)
    {
        Options = options;
        Command = command;
        m_Values = values;
        Positionals = positionals;
        HelpAsked = helpAsked;
    }

    /// <summary>What was read against.</summary>
    public CommandOptions Options { get; }

    /// <summary>The command as typed before its arguments ("dev play"), for the usage line.</summary>
    public string Command { get; }

    /// <summary>The arguments that are not options (and every argument after "--"), in order.</summary>
    public IReadOnlyList<string> Positionals { get; }

    /// <summary>"--help" was among the options.</summary>
    public bool HelpAsked { get; }

    /// <summary>The option was given (a value-optional one with or without its value).</summary>
    public bool Has(CommandOption option) => m_Values.ContainsKey(option);

    /// <summary>
    /// The option's value; its fallback when it was not given. A flag answers whether it was given;
    /// a repeatable option answers its last value.
    /// </summary>
    public T Get<T>(CommandOption<T> option)
        => m_Values.TryGetValue(option, out var values) && values[^1] is T value ? value : option.Fallback;

    /// <summary>Every value of the option, in the order given; empty when it was not given.</summary>
    public IReadOnlyList<T> GetAll<T>(CommandOption<T> option)
        => m_Values.TryGetValue(option, out var values) ? values.Select(v => v is T t ? t : option.Fallback).ToArray() : Array.Empty<T>();

    /// <summary>
    /// Prints <paramref name="message"/> (when there is one), then the usage line and any notes of
    /// the command, and answers 2: the exit code of a command line that is not understood.
    /// </summary>
    public int Refuse(TextWriter output, string? message = null)
    {
        if (!string.IsNullOrEmpty(message)) output.WriteLine(message);
        Options.WriteUsage(output, Command);
        return CommandOptions.ExitRefused;
    }
}
