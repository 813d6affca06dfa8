namespace Boltwork.Engine.Hosting;

/// <summary>Reads an option's value from its text; false when the text is not such a value.</summary>
public delegate bool ValueReader<T>(string text, out T value);

/// <summary>
/// Reads an option's value from its text; false with the one line that says why it does not
/// read, naming the option (it replaces the reader's own "option --name needs …").
/// </summary>
public delegate bool ValueParser<T>(string text, out T value, out string error);

/// <summary>
/// One option a command declares in its <see cref="CommandOptions"/>: the name ("--seed"), the
/// word that stands for its value in the usage ("S"; none for a flag), a line of help and what a
/// value must be ("an integer"), which the refusal of a bad value says. Made only through the
/// declaring methods of <see cref="CommandOptions"/>; the typed <see cref="CommandOption{T}"/>
/// is the key its value is read back with (<see cref="CommandArgs.Get{T}"/>).
/// </summary>
public abstract class CommandOption
{
    private protected CommandOption(string name, string? valueName, string help, string what)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3 || name.Contains('=') || name.Contains(' '))
            throw new ArgumentException($"an option's name is \"--word\", not \"{name}\"", nameof(name));
        Name = name;
        ValueName = valueName;
        Help = help;
        What = what;
    }

    public string Name { get; }

    /// <summary>The value's placeholder in the usage ("FILE"); none for a flag.</summary>
    public string? ValueName { get; }

    public string Help { get; }

    /// <summary>What a value must be, as a refusal says it: "option --seed needs an integer".</summary>
    public string What { get; }

    public bool IsFlag => ValueName == null;

    /// <summary>The command refuses to run without it.</summary>
    public bool IsRequired { get; private protected set; }

    /// <summary>It may be given more than once; every value is kept, in order (<see cref="CommandArgs.GetAll{T}"/>).</summary>
    public bool IsRepeatable { get; private protected set; }

    /// <summary>It may stand alone, as a flag, or with a value ("--model" or "--model FILE").</summary>
    public bool IsValueOptional { get; private protected set; }

    /// <summary>The default the help shows ("(default 0)"); none when there is nothing worth showing.</summary>
    public string? DefaultText { get; private protected set; }

    /// <summary>Reads a value; false with the reason when the option's reader gives one, else with none.</summary>
    internal abstract bool TryRead(string text, out object? value, out string? error);

    /// <summary>The option as the usage line shows it: "--id N", "[--seed S]", "[--quiet]", "[--model [FILE]]".</summary>
    internal string UsageText
    {
        get
        {
            string text = IsFlag ? Name : IsValueOptional ? $"{Name} [{ValueName}]" : $"{Name} {ValueName}";
            if (!IsRequired) text = $"[{text}]";
            return IsRepeatable ? text + "…" : text;
        }
    }
}

/// <summary>An option whose value reads as a <typeparamref name="T"/>; <see cref="Fallback"/> when it is not given.</summary>
public sealed class CommandOption<T> : CommandOption
{
    private readonly ValueParser<T>? m_Parse;

    internal CommandOption(string name, string? valueName, string help, string what, ValueReader<T>? read, T fallback)
        : this(name, valueName, help, what, read == null ? null : (string text, out T value, out string error) =>
        {
            error = "";
            return read(text, out value);
        }, fallback)
    {
    }

    internal CommandOption(string name, string? valueName, string help, string what, ValueParser<T>? parse, T fallback)
        : base(name, valueName, help, what)
    {
        m_Parse = parse;
        Fallback = fallback;
        string? shown = fallback switch
        {
            null or bool => null,
            string s => s.Length > 0 ? s : null,
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };
        DefaultText = shown;
    }

    /// <summary>The value when the option is not given (and when a value-optional one is given alone: default).</summary>
    public T Fallback { get; }

    public CommandOption<T> Required()
    {
        IsRequired = true;
        return this;
    }

    public CommandOption<T> Repeatable()
    {
        if (IsFlag) throw new InvalidOperationException($"{Name} is a flag: it has no values to repeat");
        IsRepeatable = true;
        return this;
    }

    public CommandOption<T> ValueOptional()
    {
        if (IsFlag) throw new InvalidOperationException($"{Name} is a flag: it has no value to leave out");
        IsValueOptional = true;
        return this;
    }

    /// <summary>The help shows no default (when the fallback is not what a reader should expect, or says nothing).</summary>
    public CommandOption<T> HideDefault()
    {
        DefaultText = null;
        return this;
    }

    internal override bool TryRead(string text, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (m_Parse == null) return false;
        if (!m_Parse(text, out var read, out string why))
        {
            if (why.Length > 0) error = why;
            return false;
        }
        value = read;
        return true;
    }
}
