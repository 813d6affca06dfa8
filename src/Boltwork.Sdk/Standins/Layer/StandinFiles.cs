using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft.Standins;

/// <summary>
/// The stand-ins' reading and writing of their local files (settings, remote values, A/B values,
/// the push inbox). Every one of them is untrusted: sizes are bounded, parses are contained, and
/// a file name from a setting is used only when it is a plain name inside the data folder.
/// </summary>
public static class StandinFiles
{
    public static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Reads a JSON file whose root must be an object. False with <paramref name="reason"/> (never
    /// throwing) when it is missing, larger than <paramref name="maxBytes"/>, unreadable, not JSON
    /// or not an object.
    /// </summary>
    public static bool TryReadObject(string path, long maxBytes, out JsonElement root, out string reason)
    {
        root = default;
        if (!TryReadText(path, maxBytes, out var text, out reason)) return false;
        return TryParseObject(text, out root, out reason);
    }

    /// <summary>Reads a text file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string reason)
    {
        text = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                reason = "it does not exist";
                return false;
            }
            if (info.Length > maxBytes)
            {
                reason = $"it is {info.Length} bytes, over {maxBytes}";
                return false;
            }
            text = File.ReadAllText(path);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = $"it cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>Parses untrusted JSON text of at most <paramref name="maxChars"/> characters whose root must be an object.</summary>
    public static bool TryParseObject(string? text, int maxChars, out JsonElement root, out string reason)
    {
        root = default;
        text ??= "";
        if (text.Length > maxChars)
        {
            reason = $"it is {text.Length} characters, over {maxChars}";
            return false;
        }
        return TryParseObject(text, out root, out reason);
    }

    /// <summary>Parses JSON text whose root must be an object; the element is detached from the parse.</summary>
    public static bool TryParseObject(string text, out JsonElement root, out string reason)
    {
        root = default;
        try
        {
            using var document = JsonDocument.Parse(text, ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "it does not hold a JSON object";
                return false;
            }
            root = document.RootElement.Clone();
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = $"it is not valid JSON ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// A file name a setting may give: letters, digits, ".", "-" and "_", not starting with a dot,
    /// at most 64 characters. Anything else (a folder, "..", a drive) is refused.
    /// </summary>
    public static bool IsPlainFileName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 64 && name[0] != '.'
           && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    /// <summary>
    /// The path of a file named by a setting inside <paramref name="folder"/>; the default name, with
    /// one log line, when the setting's name is not a plain file name. None without a folder.
    /// </summary>
    public static string? PathIn(string? folder, string? name, string defaultName, string setting)
    {
        if (folder == null) return null;
        if (!IsPlainFileName(name))
        {
            Log.Warning($"Stand-in settings: {setting} \"{Shorten(name)}\" is not a plain file name; using {defaultName}");
            name = defaultName;
        }
        return Path.Combine(folder, name!);
    }

    /// <summary>Writes text through a temporary file, so a reader never sees half of it. False with a log line on failure.</summary>
    public static bool TryWrite(string path, string text, string what)
    {
        if (AtomicFile.TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), out var error)) return true;
        Log.Warning($"Stand-ins: {what} {path} could not be written ({error})");
        return false;
    }

    /// <summary>A value from a file as a log line may show it: at most 80 characters.</summary>
    public static string Shorten(string? text)
    {
        if (text == null) return "";
        return text.Length <= 80 ? text : text[..80] + "…";
    }

    /// <summary>The most of a JSON text from outside that a record keeps parsed.</summary>
    public const int MaxRecordedJsonChars = 16 * 1024;

    /// <summary>
    /// A JSON text handed in from outside as a record holds it: the object's fields when it is a
    /// bounded JSON object, else the text itself shortened. It is never read as anything more.
    /// </summary>
    public static object? RecordedJson(string? text)
    {
        if (text == null) return null;
        if (text.Length <= MaxRecordedJsonChars && TryParseObject(text, out var root, out _))
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(root.GetRawText());
        return Shorten(text);
    }

    /// <summary>The stamp of a file that tells a poll whether it changed: its length and last write time; none when it is absent.</summary>
    public static (long Length, DateTime Written)? Stamp(string? path)
    {
        if (path == null) return null;
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }
}
