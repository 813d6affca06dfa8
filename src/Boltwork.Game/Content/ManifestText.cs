using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Boltwork.Game;

/// <summary>
/// The JSON text of a <see cref="BundleManifest"/>. Reading trims every leading and trailing
/// U+FEFF and U+200B first (manifests saved by some editors start with a byte-order mark) and
/// takes only what the format has: an object with an integer "version" and an object "bundles"
/// (left out: no entries) whose entries each hold an integer "version" and a text "md5"; other
/// keys are passed over. A
/// text that breaks this reads as no manifest, with the reason. Writing gives exactly the three
/// keys, the entries in ordinal order of their names, so the same manifest is the same bytes.
/// <code>
/// if (ManifestText.TryParse(text, out var manifest, out string why)) … manifest.bundles["level_config"].version …
/// string json = ManifestText.ToJson(manifest);
/// </code>
/// </summary>
public static class ManifestText
{
    /// <summary>The longest manifest text read, in characters; a downloaded file is untrusted.</summary>
    public const int MaxChars = 4 << 20;

    /// <summary>The most entries one manifest may hold.</summary>
    public const int MaxEntries = 16_384;

    private static readonly char[] s_Trimmed = { '\uFEFF', '\u200B' };

    /// <summary>The text with every leading and trailing U+FEFF and U+200B removed.</summary>
    public static string Trim(string text) => text.Trim(s_Trimmed);

    /// <summary>Reads a manifest; false, with the reason, for anything that is not one.</summary>
    public static bool TryParse(string? text, out BundleManifest? manifest, out string error)
    {
        manifest = null;
        if (string.IsNullOrEmpty(text)) { error = "no text"; return false; }
        if (text.Length > MaxChars) { error = $"{text.Length} characters, more than {MaxChars}"; return false; }
        try
        {
            using var document = JsonDocument.Parse(Trim(text), new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var result = new BundleManifest { version = Integer(root, "version", "the manifest") };
            // A manifest without entries may leave "bundles" out; one that has it must make it an object.
            if (root.TryGetProperty("bundles", out var bundles))
            {
                if (bundles.ValueKind != JsonValueKind.Object) throw new FormatException("\"bundles\" is not an object");
                foreach (var entry in bundles.EnumerateObject()) AddEntry(result, entry);
            }
            manifest = result;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The manifest as JSON text: "version", then "bundles" with its entries in ordinal order of their names.</summary>
    public static string ToJson(BundleManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", manifest.version);
            writer.WriteStartObject("bundles");
            foreach (var (name, info) in manifest.bundles.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(name);
                writer.WriteNumber("version", info.version);
                writer.WriteString("md5", info.md5 ?? "");
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    private static void AddEntry(BundleManifest manifest, JsonProperty entry)
    {
        if (manifest.bundles.Count >= MaxEntries) throw new FormatException($"more than {MaxEntries} entries");
        string where = $"entry \"{entry.Name}\"";
        if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        if (!entry.Value.TryGetProperty("md5", out var md5) || md5.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where}: \"md5\" is not a text");
        var info = new BundleInfo { version = Integer(entry.Value, "version", where), md5 = md5.GetString() ?? "" };
        if (!manifest.bundles.TryAdd(entry.Name, info)) throw new FormatException($"{where} is there twice");
    }

    private static int Integer(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            throw new FormatException($"{where}: \"{key}\" is not a 32-bit integer");
        return number;
    }
}
