using System.Globalization;
using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The text codec of every compound value the game stores or ships: separators by nesting
/// level, invariant-culture numbers, and the join/split rules for vectors, lists and maps.
/// Readers never throw on bad text: they return false or a default. They do not log either;
/// the callers that take text from outside say what they refuse.
/// </summary>
public static class SplitUtil
{
    public const char Level1 = '_';
    public const char Level2 = ',';
    public const char Level3 = ';';
    public const char Level4 = '|';
    public const char Level5 = '#';
    public const char Level6 = '&';
    public const char Level7 = '$';
    public const char Level8 = '@';

    private static readonly char[] s_Chars = { Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8 };

    /// <summary>The separator characters, indexed by <see cref="SplitChar"/>.</summary>
    public static IReadOnlyList<char> Chars => s_Chars;

    /// <summary>Permissive number reading: white space, signs either side, parentheses, "." point,
    /// "," groups, exponent and the generic currency sign.</summary>
    private const NumberStyles ReadStyle = NumberStyles.Any;

    private static readonly CultureInfo s_Invariant = CultureInfo.InvariantCulture;

    /// <summary>The time every failed time read gives.</summary>
    public static readonly DateTime DefaultTime = new(1970, 1, 1, 0, 0, 0);

    private static readonly char[] s_PathChars = { '/', '\\', '|' };

    // ---- primitives ----

    public static char GetSplitChar(SplitChar level)
    {
        int index = (int)level;
        if ((uint)index >= (uint)s_Chars.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, "separator level must be Level1 to Level8");
        return s_Chars[index];
    }

    /// <summary>Cuts at every occurrence of the level's character; empty parts kept unless <paramref name="removeEmpty"/>.</summary>
    public static string[] Split(string selfString, SplitChar level, bool removeEmpty)
    {
        ArgumentNullException.ThrowIfNull(selfString);
        return selfString.Split(GetSplitChar(level), removeEmpty ? StringSplitOptions.RemoveEmptyEntries : StringSplitOptions.None);
    }

    /// <summary>The non-empty lines of a text asset (CR, LF and CR LF all end a line); null for no asset.</summary>
    public static string[]? SplitTextAsset(string? textAsset)
        => textAsset?.Split(new[] { '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The last part of a path cut at "/", "\" and "|". With a file type, the part must end with it and
    /// comes back with every occurrence of it removed; otherwise the answer is empty text.
    /// </summary>
    public static string GetShortName(string? path, string? fileType = null)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var parts = path.Split(s_PathChars, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "";
        var last = parts[^1];
        if (string.IsNullOrEmpty(fileType)) return last;
        return last.EndsWith(fileType, StringComparison.Ordinal) ? last.Replace(fileType, "", StringComparison.Ordinal) : "";
    }

    // ---- scalars ----

    public static string IntToString(int value) => value.ToString(s_Invariant);

    /// <summary>Fails (value 0) on absent text, a non-zero fraction and overflow.</summary>
    public static bool IntParse(string? str, out int value)
    {
        if (str != null && int.TryParse(str, ReadStyle, s_Invariant, out value)) return true;
        value = 0;
        return false;
    }

    public static int IntParse(string? str) => IntParse(str, out var value) ? value : 0;

    public static bool LongParse(string? str, out long value)
    {
        if (str != null && long.TryParse(str, ReadStyle, s_Invariant, out value)) return true;
        value = 0;
        return false;
    }

    public static string BoolToString(bool value) => value ? "1" : "0";

    /// <summary>The flag is the integer read's success; the value is true only for the integer 1.</summary>
    public static bool BoolParse(string? str, out bool value)
    {
        bool ok = IntParse(str, out int n);
        value = ok && n == 1;
        return ok;
    }

    public static bool BoolParse(string? str) => BoolParse(str, out var value) && value;

    /// <summary>At most 7 significant digits, so a float does not always read back to the same bits.</summary>
    public static string FloatToString(float value) => value.ToString("G7", s_Invariant);

    public static bool FloatParse(string? str, out float value)
    {
        if (str != null && float.TryParse(str, ReadStyle, s_Invariant, out value)) return true;
        value = 0;
        return false;
    }

    public static float FloatParse(string? str) => FloatParse(str, out var value) ? value : 0f;

    /// <summary>At most 15 significant digits.</summary>
    public static string DoubleToString(double value) => value.ToString("G15", s_Invariant);

    public static bool DoubleParse(string? str, out double value)
    {
        if (str != null && double.TryParse(str, ReadStyle, s_Invariant, out value)) return true;
        value = 0;
        return false;
    }

    public static double DoubleParse(string? str) => DoubleParse(str, out var value) ? value : 0d;

    /// <summary>Keeps the trailing zeros of the decimal's scale ("1.50" stays "1.50").</summary>
    public static string DecimalToString(decimal value) => value.ToString(s_Invariant);

    public static bool DecimalParse(string? str, out decimal value)
    {
        if (str != null && decimal.TryParse(str, ReadStyle, s_Invariant, out value)) return true;
        value = 0m;
        return false;
    }

    public static decimal DecimalParse(string? str) => DecimalParse(str, out var value) ? value : 0m;

    /// <summary>The tick count, as the time's own wall-clock value (no time-zone conversion).</summary>
    public static string TimeToString(DateTime dateTime) => dateTime.Ticks.ToString(s_Invariant);

    /// <summary>
    /// Reads a tick count. Absent or malformed text, and a count outside the range of times,
    /// read false with 1970-01-01 00:00:00.
    /// </summary>
    public static bool TimeParse(string? str, out DateTime dateTime)
    {
        if (LongParse(str, out long ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
        {
            dateTime = new DateTime(ticks);
            return true;
        }
        dateTime = DefaultTime;
        return false;
    }

    public static DateTime TimeParse(string? str) => TimeParse(str, out var dateTime) ? dateTime : DefaultTime;

    /// <summary>True for a member name in its exact case, or a number; the zero value otherwise.</summary>
    public static bool EnumParse<T>(string? str, out T t) where T : struct, Enum
    {
        if (str != null && Enum.TryParse(str, false, out t)) return true;
        t = default;
        return false;
    }

    public static T EnumParse<T>(string? str) where T : struct, Enum => EnumParse(str, out T t) ? t : default;

    // ---- vectors ----

    public static string Join(Vector2Int value, SplitChar splitChar)
    {
        char c = GetSplitChar(splitChar);
        return IntToString(value.X) + c + IntToString(value.Y);
    }

    public static string Join(Vector3Int value, SplitChar splitChar)
    {
        char c = GetSplitChar(splitChar);
        return IntToString(value.X) + c + IntToString(value.Y) + c + IntToString(value.Z);
    }

    public static string Join(Vector2 value, SplitChar splitChar)
    {
        char c = GetSplitChar(splitChar);
        return FloatToString(value.X) + c + FloatToString(value.Y);
    }

    public static string Join(Vector3 value, SplitChar splitChar)
    {
        char c = GetSplitChar(splitChar);
        return FloatToString(value.X) + c + FloatToString(value.Y) + c + FloatToString(value.Z);
    }

    /// <summary>Empty parts are dropped ("3,,4" is "3,4"); the wrong count or a bad part reads false and zero.</summary>
    public static bool Split(string? configString, out Vector2Int value, SplitChar splitChar)
    {
        value = default;
        if (!ReadInts(configString, splitChar, 2, out var n)) return false;
        value = new Vector2Int(n[0], n[1]);
        return true;
    }

    public static bool Split(string? configString, out Vector3Int value, SplitChar splitChar)
    {
        value = default;
        if (!ReadInts(configString, splitChar, 3, out var n)) return false;
        value = new Vector3Int(n[0], n[1], n[2]);
        return true;
    }

    public static bool Split(string? configString, out Vector2 value, SplitChar splitChar)
    {
        value = default;
        if (!ReadFloats(configString, splitChar, 2, out var f)) return false;
        value = new Vector2(f[0], f[1]);
        return true;
    }

    public static bool Split(string? configString, out Vector3 value, SplitChar splitChar)
    {
        value = default;
        if (!ReadFloats(configString, splitChar, 3, out var f)) return false;
        value = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    private static bool ReadInts(string? text, SplitChar splitChar, int count, out int[] values)
        => ReadParts(text, splitChar, count, IntParse, out values);

    private static bool ReadFloats(string? text, SplitChar splitChar, int count, out float[] values)
        => ReadParts(text, splitChar, count, FloatParse, out values);

    private delegate bool PartReader<T>(string text, out T value);

    /// <summary>Exactly <paramref name="count"/> non-empty parts, each read; false on anything else.</summary>
    private static bool ReadParts<T>(string? text, SplitChar splitChar, int count, PartReader<T> read, out T[] values)
    {
        values = Array.Empty<T>();
        if (string.IsNullOrEmpty(text)) return false;
        var parts = Split(text, splitChar, true);
        if (parts.Length != count) return false;
        var result = new T[count];
        for (int i = 0; i < count; i++)
            if (!read(parts[i], out result[i])) return false;
        values = result;
        return true;
    }

    // ---- vector lists ----

    public static string Join(IEnumerable<Vector2Int>? posList, SplitChar vSplit, SplitChar lSplit)
        => JoinVectors(posList, v => Join(v, vSplit), lSplit);

    public static string Join(IEnumerable<Vector3Int>? posList, SplitChar vSplit, SplitChar lSplit)
        => JoinVectors(posList, v => Join(v, vSplit), lSplit);

    public static string Join(IEnumerable<Vector2>? posList, SplitChar vSplit, SplitChar lSplit)
        => JoinVectors(posList, v => Join(v, vSplit), lSplit);

    public static string Join(IEnumerable<Vector3>? posList, SplitChar vSplit, SplitChar lSplit)
        => JoinVectors(posList, v => Join(v, vSplit), lSplit);

    private static string JoinVectors<T>(IEnumerable<T>? list, Func<T, string> write, SplitChar lSplit)
        => list == null ? "" : string.Join(GetSplitChar(lSplit), list.Select(write));

    /// <summary>An empty text is an empty list (true); the first bad vector empties the list and reads false.</summary>
    public static bool Split(string? configString, out List<Vector2Int> posList, SplitChar vSplit, SplitChar lSplit)
        => SplitVectors(configString, out posList, lSplit, (string s, out Vector2Int v) => Split(s, out v, vSplit));

    public static bool Split(string? configString, out List<Vector3Int> posList, SplitChar vSplit, SplitChar lSplit)
        => SplitVectors(configString, out posList, lSplit, (string s, out Vector3Int v) => Split(s, out v, vSplit));

    public static bool Split(string? configString, out List<Vector2> posList, SplitChar vSplit, SplitChar lSplit)
        => SplitVectors(configString, out posList, lSplit, (string s, out Vector2 v) => Split(s, out v, vSplit));

    public static bool Split(string? configString, out List<Vector3> posList, SplitChar vSplit, SplitChar lSplit)
        => SplitVectors(configString, out posList, lSplit, (string s, out Vector3 v) => Split(s, out v, vSplit));

    private static bool SplitVectors<T>(string? text, out List<T> list, SplitChar lSplit, PartReader<T> read)
    {
        list = new List<T>();
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var part in Split(text, lSplit, true))
        {
            if (!read(part, out var value))
            {
                list.Clear();
                return false;
            }
            list.Add(value);
        }
        return true;
    }

    // ---- generic lists and maps ----

    /// <summary>The items' own texts (numbers in the invariant culture, enumerations by name, absent items empty).</summary>
    public static string Join<T>(IEnumerable<T> list, SplitChar level)
    {
        ArgumentNullException.ThrowIfNull(list);
        return string.Join(GetSplitChar(level), list.Select(item => OwnText(item)));
    }

    /// <summary>Each item by <paramref name="valueFunc"/>, or by its own text when no converter is given.</summary>
    public static string Join<T>(IEnumerable<T> list, Func<T, string>? valueFunc, SplitChar splitChar)
    {
        ArgumentNullException.ThrowIfNull(list);
        return string.Join(GetSplitChar(splitChar), list.Select(item => valueFunc != null ? valueFunc(item) : OwnText(item)));
    }

    /// <summary>
    /// Always writes a new list and returns true: empty parts are dropped and every other part is
    /// converted in order (a converter that fails gives its own default).
    /// </summary>
    public static bool Split<T>(string? configString, Func<string, T> valueFunc, out List<T> list, SplitChar splitChar)
    {
        list = new List<T>();
        if (string.IsNullOrEmpty(configString)) return true;
        foreach (var part in Split(configString, splitChar, true))
            list.Add(valueFunc(part));
        return true;
    }

    /// <summary>The entries in the map's own order: key and value joined at jSplit, entries at lSplit.</summary>
    public static string Join<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> dic, Func<TKey, string>? keyFunc,
        Func<TValue, string>? valueFunc, SplitChar jSplit, SplitChar lSplit)
    {
        ArgumentNullException.ThrowIfNull(dic);
        char j = GetSplitChar(jSplit);
        return string.Join(GetSplitChar(lSplit), dic.Select(e =>
            (keyFunc != null ? keyFunc(e.Key) : OwnText(e.Key)) + j + (valueFunc != null ? valueFunc(e.Value) : OwnText(e.Value))));
    }

    /// <summary>
    /// Reads a map into a new dictionary. An entry that is not exactly a key and a value, or that
    /// repeats a key already read, stops the read: false, keeping the entries before it.
    /// </summary>
    public static bool Split<TKey, TValue>(string? configString, Func<string, TKey> keyFunc, Func<string, TValue> valueFunc,
        out Dictionary<TKey, TValue> dic, SplitChar jSplit, SplitChar lSplit) where TKey : notnull
    {
        dic = new Dictionary<TKey, TValue>();
        return ReadMap(configString, keyFunc, valueFunc, dic, jSplit, lSplit);
    }

    /// <summary>As the dictionary read, for maps whose order matters.</summary>
    public static bool Split<TKey, TValue>(string? configString, Func<string, TKey> keyFunc, Func<string, TValue> valueFunc,
        out OrderedDictionary<TKey, TValue> dic, SplitChar jSplit, SplitChar lSplit) where TKey : notnull
    {
        dic = new OrderedDictionary<TKey, TValue>();
        return ReadMap(configString, keyFunc, valueFunc, dic, jSplit, lSplit);
    }

    private static bool ReadMap<TKey, TValue>(string? text, Func<string, TKey> keyFunc, Func<string, TValue> valueFunc,
        IDictionary<TKey, TValue> dic, SplitChar jSplit, SplitChar lSplit) where TKey : notnull
    {
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var part in Split(text, lSplit, true))
        {
            var pieces = Split(part, jSplit, true);
            if (pieces.Length != 2) return false;
            if (!dic.TryAdd(keyFunc(pieces[0]), valueFunc(pieces[1]))) return false;
        }
        return true;
    }

    /// <summary>A value's own text form, culture-free: the codec's number formats for numbers.</summary>
    private static string OwnText<T>(T item) => item switch
    {
        null => "",
        string s => s,
        int n => IntToString(n),
        float f => FloatToString(f),
        double d => DoubleToString(d),
        decimal m => DecimalToString(m),
        IFormattable formattable => formattable.ToString(null, s_Invariant),
        _ => item.ToString() ?? "",
    };
}
