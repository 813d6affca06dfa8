using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// Every saved value of the game goes through here, at the moment it changes. Integers and
/// floats use the store's own kinds; booleans are "1"/"0"; doubles, decimals and times are
/// invariant texts of <see cref="SplitUtil"/>; records are JSON.
/// </summary>
public static class PlayerPrefsUtil
{
    /// <summary>The suffix many saved keys carry ("LastPlayTime_1").</summary>
    public const string Version = "_1";

    /// <summary>Where an unreadable record is kept before its owner replaces it.</summary>
    public const string BackupSuffix = PreferencesStore.BackupSuffix;

    /// <summary>
    /// Keeps the value stored under <paramref name="key"/>, exactly as stored, before its owner
    /// replaces it: under "KEY_Backup", or the first free "KEY_Backup_2", "KEY_Backup_3" … when an
    /// earlier backup is there (<see cref="PreferencesStore.KeepBackup"/>). Returns the key it was
    /// kept under; none when nothing is stored under the key.
    /// </summary>
    public static string? KeepBackup(string key) => Store.KeepBackup(key);

    private static PreferencesStore Store => PreferencesStore.Current;

    public static bool Exists(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Clear() => Store.DeleteAll();

    public static string GetString(string key, string defalutStr = "") => Store.GetString(key, defalutStr);

    public static void SetString(string key, string value) => Store.SetString(key, value ?? "");

    /// <summary>True exactly when the stored text is "1".</summary>
    public static bool GetBool(string key, bool value = false) => GetString(key, SplitUtil.BoolToString(value)) == "1";

    public static void SetBool(string key, bool value) => SetString(key, SplitUtil.BoolToString(value));

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static double GetDouble(string key, double defaultValue = 0d)
        => Exists(key) && SplitUtil.DoubleParse(GetString(key), out double value) ? value : defaultValue;

    public static void SetDouble(string key, double value) => SetString(key, SplitUtil.DoubleToString(value));

    public static decimal GetDecimal(string key, decimal defaultValue = 0m)
        => Exists(key) && SplitUtil.DecimalParse(GetString(key), out decimal value) ? value : defaultValue;

    public static void SetDecimal(string key, decimal value) => SetString(key, SplitUtil.DecimalToString(value));

    public static DateTime GetDateTime(string key) => GetDateTime(key, SplitUtil.DefaultTime);

    public static DateTime GetDateTime(string key, DateTime defaultTime)
        => Exists(key) && SplitUtil.TimeParse(GetString(key), out var time) ? time : defaultTime;

    public static void SetDateTime(string key, DateTime dateTime) => SetString(key, SplitUtil.TimeToString(dateTime));

    /// <summary>
    /// The record stored under the key; the absent value when its text is empty or unreadable
    /// (<paramref name="t"/> is only for a missing key). Unreadable text is first kept by
    /// <see cref="KeepBackup"/>, since the caller will replace the record.
    /// </summary>
    public static T? Get<T>(string key, T? t = default)
    {
        if (!Exists(key)) return t;
        var json = GetString(key);
        if (!JsonUtil.TryJsonToObject<T>(json, out var record))
        {
            var backup = KeepBackup(key);
            Log.Warning($"PlayerPrefsUtil: the record under \"{key}\" could not be read; its text is kept under \"{backup}\"");
        }
        return record;
    }

    /// <summary>
    /// Stores the record's JSON (the empty text for an absent record). A record that cannot be
    /// written leaves the stored value as it was; the failure is logged.
    /// </summary>
    public static void Set<T>(string key, T? t)
    {
        if (!JsonUtil.TryObjectToJson(t, out var json))
        {
            Log.Warning($"PlayerPrefsUtil: \"{key}\" keeps its stored value");
            return;
        }
        SetString(key, json);
    }
}
