using System.Text.Encodings.Web;
using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// What the stand-ins were asked and answered, one JSON object a line, one stream per service
/// ("{Folder}/{service}.jsonl"), so a run can be read afterwards. Every line starts with the UTC
/// time in milliseconds ("t"), the service and the operation ("op"), then the record's own fields:
/// <code>
/// {"t":1704715200016,"service":"remote","op":"fetch","outcome":"answer"}
/// </code>
/// Without a folder (tests) the lines are only kept in memory; the last <see cref="MaxKept"/> of
/// each stream are always kept. A file grows to <see cref="MaxFileBytes"/>, then moves aside as
/// "{service}.1.jsonl" (replacing the one before) and a new one starts. Fields that carry a
/// secret (a token, a key) are masked. A file that cannot be written is logged once and the run
/// goes on. One per run.
/// </summary>
public sealed class StandinJournal
{
    public const int MaxKept = 512;
    public const string FileExtension = ".jsonl";
    public const string RotatedSuffix = ".1";
    public const long DefaultMaxFileBytes = 1024 * 1024;
    public const long MinFileBytes = 4 * 1024;

    // Field names whose text values are secrets: masked in every line.
    private static readonly string[] s_SecretNames = { "token", "devkey", "apikey", "secret", "password" };

    private static readonly JsonSerializerOptions s_Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, List<string>> m_Kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> m_Sizes = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Failed = new(StringComparer.Ordinal);
    private readonly object m_Gate = new();
    private long m_MaxFileBytes = DefaultMaxFileBytes;

    public static StandinJournal Current => EngineContext.Current.GetService<StandinJournal>();

    /// <summary>Where the files go; none keeps the lines in memory only.</summary>
    public string? Folder { get; set; }

    /// <summary>The size at which a stream's file is moved aside (at least <see cref="MinFileBytes"/>).</summary>
    public long MaxFileBytes
    {
        get => m_MaxFileBytes;
        set => m_MaxFileBytes = Math.Max(MinFileBytes, value);
    }

    /// <summary>
    /// Writes one line of <paramref name="service"/>'s stream. Field values must be plain numbers,
    /// texts, booleans or lists and maps of them. Any thread may call it.
    /// </summary>
    public void Record(string service, string operation, IEnumerable<KeyValuePair<string, object?>>? fields = null)
    {
        if (!IsStreamName(service))
        {
            Log.Warning($"Stand-in journal: stream name \"{service}\" refused");
            return;
        }
        var record = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["t"] = NowMillis(),
            ["service"] = service,
            ["op"] = operation,
        };
        if (fields != null)
        {
            foreach (var (key, value) in fields)
            {
                if (key is "t" or "service" or "op") continue;
                record[key] = IsSecretName(key) && value is string text ? Mask(text) : value;
            }
        }
        string line;
        try
        {
            line = JsonSerializer.Serialize(record, s_Json);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Stand-in journal: a record of {service} could not be written as JSON: {e.Message}");
            return;
        }
        lock (m_Gate)
        {
            if (!m_Kept.TryGetValue(service, out var kept)) m_Kept[service] = kept = new List<string>();
            if (kept.Count >= MaxKept) kept.RemoveAt(0);
            kept.Add(line);
            if (Folder != null && !m_Failed.Contains(service)) Write(service, line);
        }
    }

    /// <summary>Shorthand of <see cref="Record(string, string, IEnumerable{KeyValuePair{string, object?}}?)"/> with named fields.</summary>
    public void Record(string service, string operation, params (string Name, object? Value)[] fields)
        => Record(service, operation, fields.Select(f => new KeyValuePair<string, object?>(f.Name, f.Value)));

    /// <summary>The lines of a stream kept in memory, oldest first.</summary>
    public IReadOnlyList<string> Lines(string stream)
    {
        lock (m_Gate) return m_Kept.TryGetValue(stream, out var kept) ? kept.ToArray() : Array.Empty<string>();
    }

    /// <summary>The streams written in this run, in name order.</summary>
    public IReadOnlyList<string> Streams
    {
        get { lock (m_Gate) return m_Kept.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>The file of a stream, or none without a folder.</summary>
    public string? PathOf(string stream) => Folder == null ? null : Path.Combine(Folder, stream + FileExtension);

    /// <summary>The file a full stream moved aside to, or none without a folder.</summary>
    public string? RotatedPathOf(string stream) => Folder == null ? null : Path.Combine(Folder, stream + RotatedSuffix + FileExtension);

    /// <summary>A secret as the records and logs show it: its first six characters and "…" (only "…" when shorter).</summary>
    public static string? Mask(string? secret)
    {
        if (secret == null) return null;
        return secret.Length <= 6 ? "…" : secret[..6] + "…";
    }

    public static bool IsSecretName(string name)
    {
        foreach (var secret in s_SecretNames)
        {
            if (name.Equals(secret, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return name.EndsWith("token", StringComparison.OrdinalIgnoreCase);
    }

    private static long NowMillis()
    {
        var context = EngineContext.Current;
        var utc = context.TryGetService<EngineRuntime>(out var runtime) && runtime != null ? runtime.Clock.UtcNow : DateTime.UtcNow;
        return new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
    }

    private void Write(string stream, string line)
    {
        string path = PathOf(stream)!;
        try
        {
            Directory.CreateDirectory(Folder!);
            if (!m_Sizes.TryGetValue(stream, out long size)) size = File.Exists(path) ? new FileInfo(path).Length : 0;
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (size > 0 && size + bytes > m_MaxFileBytes)
            {
                File.Move(path, RotatedPathOf(stream)!, overwrite: true);
                size = 0;
            }
            File.AppendAllText(path, line + "\n");
            m_Sizes[stream] = size + bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            m_Failed.Add(stream);
            Log.Warning($"Stand-in journal: {path} cannot be written ({e.Message}); {stream} is kept in memory only");
        }
    }

    // Stream names become file names: lower-case letters, digits and "_" only.
    private static bool IsStreamName(string stream)
        => stream.Length is > 0 and <= 40 && stream.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');
}
