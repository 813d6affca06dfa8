using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

public static partial class AnalyticsManager
{
    /// <summary>One event kept until analytics is ready.</summary>
    public sealed class CachedEvent
    {
        public string eventName = "";
        public Dictionary<string, object> parameters = new(StringComparer.Ordinal);
    }

    /// <summary>One user property kept until analytics is ready.</summary>
    public sealed class CachedProperty
    {
        public string propertyName = "";
        public object? propertyValue;
    }

    /// <summary>Where a cache that cannot be used is kept (the suffix the game's own records use).</summary>
    public const string BackupSuffix = PreferencesStore.BackupSuffix;

    /// <summary>
    /// The most text a saved cache may hold (1 MiB of characters). Analytics that never becomes
    /// ready would otherwise grow the store without end; a longer cache is set aside under its
    /// backup key and a new one starts.
    /// </summary>
    public const int MaxCacheChars = 1024 * 1024;

    /// <summary>The saved event cache, oldest first (empty when none is saved or it cannot be used).</summary>
    public static List<CachedEvent> CachedEventList() => ReadCache(CACHED_EVENT_KEY, ReadEvent);

    /// <summary>The saved user-property cache, oldest first.</summary>
    public static List<CachedProperty> CachedPropertyList() => ReadCache(CACHED_PROPERTY_KEY, ReadProperty);

    private static void CacheEvent(string eventName, Dictionary<string, object> parameters)
    {
        lock (Current.CacheGate)
        {
            var list = CachedEventList();
            list.Add(new CachedEvent { eventName = eventName, parameters = parameters });
            WriteCache(CACHED_EVENT_KEY, list, WriteEvent);
        }
        VrinLogger.Log("CacheEvent " + eventName);
    }

    private static void CacheUserProperty(string name, object? value)
    {
        lock (Current.CacheGate)
        {
            var list = CachedPropertyList();
            list.Add(new CachedProperty { propertyName = name, propertyValue = value });
            WriteCache(CACHED_PROPERTY_KEY, list, WriteProperty);
        }
        VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "CacheUserProperty {0}: {1}", name, AnalyticsValues.TextOf(value)));
    }

    private static void WriteCache<T>(string key, List<T> list, Action<Utf8JsonWriter, T> write)
    {
        string text = AnalyticsValues.WriteText(writer =>
        {
            writer.WriteStartArray();
            foreach (var record in list) write(writer, record);
            writer.WriteEndArray();
        });
        PreferencesStore.Current.SetString(key, text);
    }

    private static void WriteEvent(Utf8JsonWriter writer, CachedEvent record)
    {
        writer.WriteStartObject();
        writer.WriteString("eventName", record.eventName);
        writer.WritePropertyName("parameters");
        writer.WriteStartObject();
        foreach (var (name, value) in record.parameters)
        {
            writer.WritePropertyName(name);
            AnalyticsValues.Write(writer, value);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteProperty(Utf8JsonWriter writer, CachedProperty record)
    {
        writer.WriteStartObject();
        writer.WriteString("propertyName", record.propertyName);
        writer.WritePropertyName("propertyValue");
        AnalyticsValues.Write(writer, record.propertyValue);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The saved list under <paramref name="key"/>. A text that is too long, does not parse as an
    /// array, or holds records that do not read is kept whole under the backup key (and the key
    /// deleted, so it is set aside once); the records that read are kept, and the failure is logged.
    /// </summary>
    private static List<T> ReadCache<T>(string key, Func<JsonElement, T?> read) where T : class
    {
        var list = new List<T>();
        var store = PreferencesStore.Current;
        if (!store.HasKey(key)) return list;
        string text = store.GetString(key, "");
        if (text.Length == 0) return list;
        if (text.Length > MaxCacheChars)
        {
            SetAside(key, $"holds {text.Length.ToString(CultureInfo.InvariantCulture)} characters, more than the {MaxCacheChars.ToString(CultureInfo.InvariantCulture)} a cache may hold");
            return list;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                SetAside(key, "is not a list");
                return list;
            }
            int unread = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (read(element) is { } record) list.Add(record);
                else unread++;
            }
            if (unread > 0) SetAside(key, $"holds {unread.ToString(CultureInfo.InvariantCulture)} records that do not read; the other {list.Count.ToString(CultureInfo.InvariantCulture)} are kept");
        }
        catch (JsonException e)
        {
            SetAside(key, "does not parse: " + e.Message);
            list.Clear();
        }
        return list;
    }

    private static void SetAside(string key, string why)
    {
        var store = PreferencesStore.Current;
        // An earlier backup is kept too: a later damage goes under the next free numbered key.
        string backup = store.KeepBackup(key) ?? key + BackupSuffix;
        store.DeleteKey(key);
        Log.Warning($"Analytics: the saved cache \"{key}\" {why}; its text is kept under \"{backup}\" and the cache starts anew");
    }

    private static CachedEvent? ReadEvent(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("eventName", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            return null;
        var record = new CachedEvent { eventName = name.GetString()! };
        if (element.TryGetProperty("parameters", out var parameters))
        {
            if (parameters.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in parameters.EnumerateObject()) record.parameters[p.Name] = AnalyticsValues.Read(p.Value)!;
            }
            else if (parameters.ValueKind != JsonValueKind.Null) return null;
        }
        return record;
    }

    private static CachedProperty? ReadProperty(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("propertyName", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            return null;
        return new CachedProperty
        {
            propertyName = name.GetString()!,
            propertyValue = element.TryGetProperty("propertyValue", out var value) ? AnalyticsValues.Read(value) : null,
        };
    }
}
