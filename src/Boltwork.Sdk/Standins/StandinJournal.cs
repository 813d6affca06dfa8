using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// What the stand-ins were asked, one JSON object a line, one file per service
/// ("{Folder}/{stream}.jsonl"), so a run can be read afterwards. Without a folder (tests) the
/// lines are only kept in memory; the last <see cref="MaxKept"/> of each stream are always kept.
/// A file that cannot be written is logged once and the run goes on. One per run.
/// </summary>
public sealed class StandinJournal
{
    public const int MaxKept = 512;
    public const string FileExtension = ".jsonl";

    private readonly Dictionary<string, List<string>> m_Kept = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Failed = new(StringComparer.Ordinal);

    public static StandinJournal Current => EngineContext.Current.GetService<StandinJournal>();

    /// <summary>Where the files go; none keeps the lines in memory only.</summary>
    public string? Folder { get; set; }

    /// <summary>Writes one record; its values must be plain numbers, texts, booleans or lists and maps of them.</summary>
    public void Append(string stream, IEnumerable<KeyValuePair<string, object?>> record)
    {
        if (!IsStreamName(stream))
        {
            Log.Warning($"Stand-in journal: stream name \"{stream}\" refused");
            return;
        }
        string line;
        try
        {
            line = JsonSerializer.Serialize(record.ToDictionary(p => p.Key, p => p.Value));
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or ArgumentException)
        {
            Log.Warning($"Stand-in journal: a record of {stream} could not be written as JSON: {e.Message}");
            return;
        }
        if (!m_Kept.TryGetValue(stream, out var kept)) m_Kept[stream] = kept = new List<string>();
        if (kept.Count >= MaxKept) kept.RemoveAt(0);
        kept.Add(line);
        if (Folder != null && !m_Failed.Contains(stream)) Write(stream, line);
    }

    /// <summary>The lines of a stream kept in memory, oldest first.</summary>
    public IReadOnlyList<string> Lines(string stream) => m_Kept.TryGetValue(stream, out var kept) ? kept : Array.Empty<string>();

    /// <summary>The file of a stream, or none without a folder.</summary>
    public string? PathOf(string stream) => Folder == null ? null : Path.Combine(Folder, stream + FileExtension);

    private void Write(string stream, string line)
    {
        try
        {
            Directory.CreateDirectory(Folder!);
            File.AppendAllText(PathOf(stream)!, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            m_Failed.Add(stream);
            Log.Warning($"Stand-in journal: {PathOf(stream)} cannot be written ({e.Message}); {stream} is kept in memory only");
        }
    }

    // Stream names become file names: lower-case letters, digits and "_" only.
    private static bool IsStreamName(string stream)
        => stream.Length is > 0 and <= 40 && stream.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');
}
