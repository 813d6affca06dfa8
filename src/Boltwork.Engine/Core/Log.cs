namespace Boltwork.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. The window program writes to stderr; tests capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The one logger of the program (the engine's log). Every layer, including the pure level
/// rules, writes through it. The sink of the current <see cref="EngineContext"/> receives the line.
/// </summary>
public static class Log
{
    public static void Info(string message) => EngineContext.Current.LogSink.Write(LogLevel.Info, message);
    public static void Warning(string message) => EngineContext.Current.LogSink.Write(LogLevel.Warning, message);
    public static void Error(string message) => EngineContext.Current.LogSink.Write(LogLevel.Error, message);

    /// <summary>How much of an outside value a log line quotes.</summary>
    public const int QuoteLength = 200;

    /// <summary>
    /// An outside value as a log line quotes it: in quotes, control characters shown as "?" (a
    /// value cannot start a line of its own), and past <see cref="QuoteLength"/> characters cut,
    /// with its length, so a huge value cannot flood the log.
    /// </summary>
    public static string Quote(string? text)
    {
        if (text == null) return "(none)";
        int cut = text.Length <= QuoteLength ? text.Length : char.IsHighSurrogate(text[QuoteLength - 1]) ? QuoteLength - 1 : QuoteLength;
        var shown = text[..cut];
        var sb = new System.Text.StringBuilder(shown.Length + 40).Append('"');
        foreach (char c in shown) sb.Append(char.IsControl(c) ? '?' : c);
        sb.Append('"');
        if (shown.Length < text.Length) sb.Append("… (").Append(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}

/// <summary>Writes "[I] text" style lines to a text writer (stderr by default).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter m_Writer;
    public LogLevel MinLevel { get; set; }

    public ConsoleLogSink(TextWriter? writer = null, LogLevel minLevel = LogLevel.Info)
    {
        m_Writer = writer ?? Console.Error;
        MinLevel = minLevel;
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        char tag = level switch { LogLevel.Warning => 'W', LogLevel.Error => 'E', _ => 'I' };
        m_Writer.WriteLine($"[{tag}] {message}");
    }
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/>.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> m_Entries = new();
    private readonly object m_Gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (m_Gate) return m_Entries.ToArray(); }
    }

    public IReadOnlyList<string> Lines => Entries.Select(e => e.Message).ToArray();

    public IEnumerable<string> Of(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() { lock (m_Gate) m_Entries.Clear(); }

    public void Write(LogLevel level, string message)
    {
        lock (m_Gate) m_Entries.Add((level, message));
    }
}

/// <summary>Drops everything.</summary>
public sealed class NullLogSink : ILogSink
{
    public static readonly NullLogSink Instance = new();
    public void Write(LogLevel level, string message) { }
}
