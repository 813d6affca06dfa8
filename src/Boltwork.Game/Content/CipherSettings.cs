using System.Text;
using System.Text.Json;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// The three values of the content cipher: the key and IV of the files (32 and 16 ASCII letters)
/// and the name key (25 lower-case ASCII letters). They are read from one settings file,
/// "Settings/ContentCipher.json" in the shipped assets, or "ContentCipher.json" in the run's data
/// folder when there is one there (which wins), so that the game and the content tool use the
/// same values and a deployment supplies its own without a build. The values ship with the client:
/// the cipher hides content from casual reading, no more. No message ever shows a value.
/// </summary>
public sealed class CipherSettings
{
    public const string FileName = "ContentCipher.json";
    public const string ShippedFolder = "Settings";

    public const string KeySetting = "ENCRYPTION_KEY";
    public const string IvSetting = "IV";
    public const string NameKeySetting = "TEXT_SECRET_KEY";

    public const int KeyLength = 32;
    public const int IvLength = 16;
    public const int NameKeyLength = 25;

    private const int MaxFileBytes = 64 * 1024;

    private CipherSettings(byte[] key, byte[] iv, byte[] nameKey)
    {
        Key = key;
        Iv = iv;
        NameKey = nameKey;
    }

    internal byte[] Key { get; }
    internal byte[] Iv { get; }
    internal byte[] NameKey { get; }

    /// <summary>Where the settings come from: the data folder's file when the run has a data folder holding one, else the shipped file.</summary>
    public static string DefaultPath()
    {
        if (DataFolder.TryGetCurrent(out var data))
        {
            var own = Path.Combine(data, FileName);
            if (File.Exists(own)) return own;
        }
        return AssetFolder.Current.PathOf(Path.Combine(ShippedFolder, FileName)) ?? Path.Combine(AssetFolder.FolderName, ShippedFolder, FileName);
    }

    /// <summary>Reads and checks a settings file; false with a message naming the file and the setting (never its value).</summary>
    public static bool TryLoad(string path, out CipherSettings? settings, out string error)
    {
        settings = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"content cipher settings: no file at {path}";
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"content cipher settings {path}: {info.Length} bytes is more than {MaxFileBytes}";
                return false;
            }
            return TryParse(File.ReadAllText(path), path, out settings, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"content cipher settings {path} cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>Checks the settings in a JSON text; <paramref name="source"/> names it in the message.</summary>
    public static bool TryParse(string json, string source, out CipherSettings? settings, out string error)
    {
        settings = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The parser's own message may quote the text; only the place is given.
            error = $"content cipher settings {source} are not valid JSON (line {e.LineNumber + 1})";
            return false;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"content cipher settings {source} are not a JSON object";
                return false;
            }
            var root = document.RootElement;
            if (!TryValue(root, KeySetting, KeyLength, lowerOnly: false, source, out var key, out error)
                || !TryValue(root, IvSetting, IvLength, lowerOnly: false, source, out var iv, out error)
                || !TryValue(root, NameKeySetting, NameKeyLength, lowerOnly: true, source, out var nameKey, out error))
                return false;
            settings = new CipherSettings(key, iv, nameKey);
            return true;
        }
    }

    private static bool TryValue(JsonElement root, string name, int length, bool lowerOnly, string source, out byte[] value, out string error)
    {
        value = [];
        string form = $"{length} {(lowerOnly ? "lower-case " : "")}ASCII letters";
        if (!root.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.String)
        {
            error = $"content cipher settings {source}: the setting {name} is missing (it must be {form})";
            return false;
        }
        var text = element.GetString() ?? "";
        bool ok = text.Length == length && text.All(c => lowerOnly ? c is >= 'a' and <= 'z' : char.IsAsciiLetter(c));
        if (!ok)
        {
            error = $"content cipher settings {source}: the setting {name} must be {form}";
            return false;
        }
        value = Encoding.UTF8.GetBytes(text);
        error = "";
        return true;
    }
}

/// <summary>The content cipher's settings are missing or not of their forms: the program cannot read its content and stops.</summary>
public sealed class ContentSettingsException : Exception
{
    public ContentSettingsException(string message) : base(message) { }
}
