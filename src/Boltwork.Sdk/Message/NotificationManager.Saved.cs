using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

public static partial class NotificationManager
{
    /// <summary>The saved form of the list: {"notifications": [...]}.</summary>
    public sealed class NotificationListWrapper
    {
        public List<NotificationData> notifications = new();
    }

    /// <summary>A saved list longer than this is not read (it is kept aside like a damaged one).</summary>
    public const int MaxSavedChars = 1 << 20;

    /// <summary>The fields are the saved names, as the engine's JSON utility writes them.</summary>
    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true, MaxDepth = 16 };

    /// <summary>
    /// The scheduled notifications in scheduling order, read from the saved list at first need
    /// (the start, or an earlier call), so a notification scheduled before the start never
    /// overwrites the saved ones.
    /// </summary>
    private static List<NotificationData> Scheduled => Current.Scheduled ??= Load();

    private static void Add(NotificationData record)
    {
        Scheduled.Add(record);
        Save();
    }

    /// <summary>Writes the whole list, then asks the store for an explicit save.</summary>
    private static void Save()
    {
        var store = PreferencesStore.Current;
        store.SetString(NOTIFICATION_PREFS_KEY, ToJson(Scheduled));
        store.Save();
    }

    /// <summary>The saved text of a list.</summary>
    public static string ToJson(List<NotificationData> list) => JsonSerializer.Serialize(new NotificationListWrapper { notifications = list }, s_Json);

    /// <summary>Reads a saved text; false for one that is too long, does not parse or holds no list.</summary>
    public static bool TryReadJson(string? text, out List<NotificationData> list, out string reason)
    {
        list = new List<NotificationData>();
        reason = "";
        if (string.IsNullOrEmpty(text)) return true;
        if (text.Length > MaxSavedChars)
        {
            reason = $"is {text.Length.ToString(CultureInfo.InvariantCulture)} characters long (at most {MaxSavedChars.ToString(CultureInfo.InvariantCulture)})";
            return false;
        }
        try
        {
            var wrapper = JsonSerializer.Deserialize<NotificationListWrapper>(text, s_Json);
            if (wrapper?.notifications == null)
            {
                reason = "holds no list";
                return false;
            }
            foreach (var record in wrapper.notifications)
            {
                if (record == null) continue;
                record.title ??= "";
                record.message ??= "";
                record.customData ??= "";
                list.Add(record);
            }
            return true;
        }
        catch (JsonException e)
        {
            reason = "does not parse: " + e.Message;
            return false;
        }
    }

    private static List<NotificationData> Load()
    {
        var store = PreferencesStore.Current;
        if (!store.HasKey(NOTIFICATION_PREFS_KEY)) return new List<NotificationData>();
        if (TryReadJson(store.GetString(NOTIFICATION_PREFS_KEY), out var list, out var reason)) return list;
        // The next save would overwrite the list: keep what was there.
        string backup = store.KeepBackup(NOTIFICATION_PREFS_KEY) ?? NOTIFICATION_PREFS_KEY + PreferencesStore.BackupSuffix;
        Log.Warning($"{TAG}: the saved list \"{NOTIFICATION_PREFS_KEY}\" {reason}; its text is kept under \"{backup}\" and the list starts empty");
        return new List<NotificationData>();
    }
}
