using System.Text.Json;
using System.Text.Json.Nodes;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft.Standins;

/// <summary>
/// The stand-in services' settings file, "services.json": one object per service (the sections
/// of <see cref="ServiceSettingsTable"/>), every value with a default. The file in force is the
/// one the command line names (--services FILE), else "services.json" in the data folder, else
/// the one shipped under "assets/Standins/". A missing or unreadable file means the defaults:
/// every service answers and nothing fails, said in one log line. A running game polls the file
/// (<see cref="Poll"/>), so a change holds from the next call on. One per run; a run that never
/// names a file (a test) has the defaults and reads nothing.
/// </summary>
public sealed class ServicesSettings
{
    public const string FileName = "services.json";
    public const string ShippedFile = "Standins/services.json";
    public const long MaxFileBytes = 256 * 1024;

    private readonly Dictionary<string, SettingsSection> m_Sections = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Warned = new(StringComparer.Ordinal);
    private JsonElement? m_Root;
    private (long, DateTime)? m_Stamp;

    public static ServicesSettings Current => EngineContext.Current.GetService<ServicesSettings>();

    /// <summary>The file that is polled and that dev commands write: --services FILE, else the data folder's; none in tests.</summary>
    public string? WatchedPath { get; private set; }

    /// <summary>The file whose values are in force, or none (the defaults).</summary>
    public string? ReadFrom { get; private set; }

    /// <summary>Rises each time the settings in force change.</summary>
    public int Version { get; private set; }

    /// <summary>Watches <paramref name="watchedPath"/> (or, while it does not exist, reads the shipped defaults) and loads it.</summary>
    public void UseFile(string? watchedPath)
    {
        WatchedPath = watchedPath;
        m_Stamp = StandinFiles.Stamp(watchedPath);
        Load();
    }

    /// <summary>Uses settings given as JSON text (tests, dev commands); unreadable text gives the defaults with one log line.</summary>
    public void UseText(string json, string source = "the given settings")
    {
        if (StandinFiles.TryParseObject(json, out var root, out var reason)) Apply(root, source);
        else Defaults($"{source} cannot be used: {reason}");
    }

    /// <summary>Reads the watched file again when its size or time changed; true when it did.</summary>
    public bool Poll()
    {
        if (WatchedPath == null) return false;
        var stamp = StandinFiles.Stamp(WatchedPath);
        if (stamp == m_Stamp) return false;
        m_Stamp = stamp;
        Load();
        return true;
    }

    /// <summary>A service's section (empty when the file has none).</summary>
    public SettingsSection Section(string name)
    {
        if (!m_Sections.TryGetValue(name, out var section))
        {
            JsonElement? value = m_Root is { } root && root.TryGetProperty(name, out var found) && found.ValueKind == JsonValueKind.Object ? found : null;
            m_Sections[name] = section = new SettingsSection(this, name, value);
        }
        return section;
    }

    /// <summary>Logs a wrong value once per key and reading of the file.</summary>
    internal void Warn(string section, string key, string expected)
    {
        if (m_Warned.Add(section + "." + key))
            Log.Warning($"Stand-in settings: {section}.{key} in {ReadFrom ?? "the settings"} is not {expected}; the default holds");
    }

    private void Load()
    {
        string? path = WatchedPath != null && File.Exists(WatchedPath) ? WatchedPath : ShippedPath();
        if (path == null)
        {
            Defaults($"no {FileName}");
            return;
        }
        if (StandinFiles.TryReadObject(path, MaxFileBytes, out var root, out var reason)) Apply(root, path);
        else Defaults($"{path} cannot be used: {reason}");
    }

    private void Apply(JsonElement root, string source)
    {
        Reset(root, source);
        var unknown = new List<string>();
        foreach (var section in root.EnumerateObject())
        {
            if (!ServiceSettingsTable.Sections.Contains(section.Name))
            {
                unknown.Add(section.Name);
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                unknown.Add(section.Name + " (not an object)");
                continue;
            }
            foreach (var key in section.Value.EnumerateObject())
            {
                if (key.Name == ServiceSettingsTable.RulesKey && key.Value.ValueKind == JsonValueKind.Object)
                {
                    foreach (var op in key.Value.EnumerateObject())
                        if (!ServiceSettingsTable.IsDeclared(section.Name, $"{ServiceSettingsTable.RulesKey}.{op.Name}")) unknown.Add($"{section.Name}.rules.{op.Name}");
                }
                else if (!ServiceSettingsTable.IsDeclared(section.Name, key.Name)) unknown.Add($"{section.Name}.{key.Name}");
            }
        }
        Log.Info($"Stand-in services: settings from {source}");
        if (unknown.Count > 0) Log.Warning($"Stand-in settings: unknown entries ignored: {string.Join(", ", unknown)}");
    }

    private void Defaults(string why)
    {
        Reset(null, null);
        Log.Warning($"Stand-in services: {why}; every service answers with its defaults and nothing fails");
    }

    private void Reset(JsonElement? root, string? source)
    {
        m_Root = root;
        ReadFrom = source;
        m_Sections.Clear();
        m_Warned.Clear();
        Version++;
    }

    private static string? ShippedPath()
    {
        var path = AssetFolder.Current.PathOf(ShippedFile);
        return path != null && File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Sets one value in a settings file (made when absent) and writes it whole through a
    /// temporary file; a running game sees it at its next poll. False with <paramref name="error"/>
    /// when the file cannot be read as settings (it is then left as it is) or written.
    /// </summary>
    public static bool TrySetValue(string path, string section, string key, JsonNode? value, out string error)
    {
        JsonObject root;
        if (File.Exists(path))
        {
            if (!StandinFiles.TryReadText(path, MaxFileBytes, out var text, out error)) { error = $"{path}: {error}"; return false; }
            try
            {
                root = JsonNode.Parse(text, documentOptions: StandinFiles.ReadOptions) as JsonObject ?? throw new JsonException("not an object");
            }
            catch (JsonException e)
            {
                error = $"{path} is not a settings object ({e.Message}); left as it is";
                return false;
            }
        }
        else root = new JsonObject();
        if (root[section] is not JsonObject part)
        {
            part = new JsonObject();
            root[section] = part;
        }
        part[key] = value;
        error = "";
        if (StandinFiles.TryWrite(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", "the settings file")) return true;
        error = $"{path} could not be written";
        return false;
    }
}
