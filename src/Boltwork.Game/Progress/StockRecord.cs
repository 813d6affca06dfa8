using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The text form of the stock records: entries "key_value" joined by ",", the key an enumeration
/// member's number, the value an integer or a time's tick count, in the map's order. Reading
/// never throws. An entry that is not exactly a key and a value (or whose time does not read)
/// makes the record unreadable, keeping the entries before it; a key read twice keeps its first
/// value, is logged, and the rest is read on.
/// </summary>
internal static class StockRecord
{
    public enum Result
    {
        /// <summary>Nothing is saved under the key.</summary>
        Absent,
        Read,
        /// <summary>The text does not read; it was kept under a backup key.</summary>
        Unreadable,
    }

    /// <summary>Reads one value's text; false when it does not read.</summary>
    public delegate bool ValueReader<TValue>(string text, out TValue value);

    /// <summary>Integers read leniently: text that is no integer reads as 0.</summary>
    public static bool ReadInt(string text, out int value)
    {
        value = SplitUtil.IntParse(text);
        return true;
    }

    public static bool ReadTime(string text, out DateTime value) => SplitUtil.TimeParse(text, out value);

    public static string IntText(int value) => SplitUtil.IntToString(value);

    public static string TimeText(DateTime value) => SplitUtil.TimeToString(value);

    /// <summary>
    /// Reads the record under <paramref name="key"/> into <paramref name="map"/>. An unreadable
    /// text is kept under KEY_Backup first, with an error line naming the backup and
    /// <paramref name="consequence"/>, since the owner will write over it.
    /// </summary>
    public static Result Read<TKey, TValue>(string key, Func<int, TKey> toKey, ValueReader<TValue> readValue,
        out OrderedDictionary<TKey, TValue> map, string consequence) where TKey : notnull
    {
        map = new OrderedDictionary<TKey, TValue>();
        if (!PlayerPrefsUtil.Exists(key)) return Result.Absent;
        var text = PlayerPrefsUtil.GetString(key);
        if (TryParse(key, text, toKey, readValue, map)) return Result.Read;
        var backup = PlayerPrefsUtil.KeepBackup(key);
        Log.Error($"ConsumableManager: the saved \"{key}\" {Log.Quote(text)} does not read; its text is kept under \"{backup}\"; {consequence}");
        return Result.Unreadable;
    }

    private static bool TryParse<TKey, TValue>(string key, string text, Func<int, TKey> toKey, ValueReader<TValue> readValue,
        OrderedDictionary<TKey, TValue> map) where TKey : notnull
    {
        foreach (var entry in SplitUtil.Split(text, SplitChar.Level2, true))
        {
            var pieces = SplitUtil.Split(entry, SplitChar.Level1, true);
            if (pieces.Length != 2 || !readValue(pieces[1], out var value)) return false;
            var type = toKey(SplitUtil.IntParse(pieces[0]));
            if (!map.TryAdd(type, value))
                Log.Error($"ConsumableManager: the saved \"{key}\" holds {type} again in {Log.Quote(entry)}; the first entry is kept");
        }
        return true;
    }

    public static void Write<TKey, TValue>(string key, OrderedDictionary<TKey, TValue> map, Func<TKey, string> keyText, Func<TValue, string> valueText)
        where TKey : notnull
        => PlayerPrefsUtil.SetString(key, SplitUtil.Join(map, keyText, valueText, SplitChar.Level1, SplitChar.Level2));
}
