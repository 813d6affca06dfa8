using System.Numerics;
using System.Text;

namespace Boltwork.Game;

/// <summary>
/// The field reads both level kinds share in their level texts and saves. Each read says why it
/// failed, so the readers can stay silent while the validator reports the reason.
/// </summary>
internal static class LevelTextReader
{
    /// <summary>How much of an offending entry a reason quotes.</summary>
    private const int QuoteLength = 60;

    /// <summary>The "#" fields, empty ones kept; false when fewer than <paramref name="minCount"/>.</summary>
    public static bool Fields(string? text, int minCount, out string[] fields, out string reason)
    {
        fields = Array.Empty<string>();
        if (string.IsNullOrEmpty(text))
        {
            reason = "empty text";
            return false;
        }
        fields = SplitUtil.Split(text, SplitChar.Level5, false);
        if (fields.Length < minCount)
        {
            reason = $"{fields.Length} fields, {minCount} needed";
            return false;
        }
        reason = "";
        return true;
    }

    public static bool Int(string field, int number, string name, out int value, out string reason)
    {
        reason = SplitUtil.IntParse(field, out value) ? "" : $"field {number} ({name}) is not an integer: {Quote(field)}";
        return reason.Length == 0;
    }

    public static bool Float(string field, int number, string name, out float value, out string reason)
    {
        reason = SplitUtil.FloatParse(field, out value) ? "" : $"field {number} ({name}) is not a number: {Quote(field)}";
        return reason.Length == 0;
    }

    public static bool Vector(string field, int number, string name, out Vector3 value, out string reason)
    {
        reason = SplitUtil.Split(field, out value, SplitChar.Level1) ? "" : $"field {number} ({name}) is not x_y_z: {Quote(field)}";
        return reason.Length == 0;
    }

    /// <summary>Integers cut at "_" (empty parts dropped); false at a part that is not an integer.</summary>
    public static bool IntList(string field, int number, string name, out List<int> list, out string reason)
    {
        reason = TryIntList(field, out list) ? "" : $"field {number} ({name}) is not integers joined by \"_\": {Quote(field)}";
        return reason.Length == 0;
    }

    /// <summary>Integers cut at "_" (empty parts dropped); false, with the list read so far, at a part that is not one.</summary>
    public static bool TryIntList(string text, out List<int> list)
    {
        list = new List<int>();
        foreach (var part in SplitUtil.Split(text, SplitChar.Level1, true))
        {
            if (!SplitUtil.IntParse(part, out int value)) return false;
            list.Add(value);
        }
        return true;
    }

    /// <summary>The "|" entries of a field (empty ones dropped), each read by <paramref name="read"/>; false at the first that does not read.</summary>
    public static bool Entries<T>(string field, int number, string kind, Func<string, T?> read, out List<T> list, out string reason) where T : class
    {
        list = new List<T>();
        var parts = SplitUtil.Split(field, SplitChar.Level4, true);
        for (int i = 0; i < parts.Length; i++)
        {
            var item = read(parts[i]);
            if (item == null)
            {
                reason = $"field {number}: {kind} entry {i} does not read: {Quote(parts[i])}";
                return false;
            }
            list.Add(item);
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// The save's common tail, five fields from <paramref name="first"/>: the colour map, the
    /// boxes, the holes, the temporary area and the collected count.
    /// </summary>
    public static bool SaveTail(string[] fields, int first, out OrderedDictionary<int, int> colorDic, out List<BoxData> boxes,
        out List<HoleData> holes, out TemporaryData temporary, out int findScrewNum, out string reason)
    {
        boxes = new List<BoxData>();
        holes = new List<HoleData>();
        findScrewNum = 0;
        TemporaryData.GetData(fields[first + 3], out temporary);
        if (!SplitUtil.Split(fields[first], SplitUtil.IntParse, SplitUtil.IntParse, out colorDic, SplitChar.Level1, SplitChar.Level2))
        {
            reason = $"field {first + 1} (colour map) is not colour_boxes entries: {Quote(fields[first])}";
            return false;
        }
        return Entries(fields[first + 1], first + 2, "box", BoxData.GetData, out boxes, out reason)
               && Entries(fields[first + 2], first + 3, "hole", HoleData.GetData, out holes, out reason)
               && Int(fields[first + 4], first + 5, "collected screws", out findScrewNum, out reason);
    }

    /// <summary>The save's common tail as written: colour map, boxes, holes, temporary area, collected count.</summary>
    public static void WriteSaveTail(StringBuilder text, LevelData level)
    {
        char field = SplitUtil.Level5;
        text.Append(SplitUtil.Join(level.ColorDic, null, null, SplitChar.Level1, SplitChar.Level2)).Append(field)
            .Append(string.Join(SplitUtil.Level4, level.BoxList)).Append(field)
            .Append(string.Join(SplitUtil.Level4, level.HoleList)).Append(field)
            .Append(level.Temporary).Append(field)
            .Append(SplitUtil.IntToString(level.FindScrewNum));
    }

    /// <summary>An entry as a reason quotes it: shortened, control characters shown as "?".</summary>
    public static string Quote(string text)
    {
        var shown = text.Length > QuoteLength ? text[..QuoteLength] + "…" : text;
        var sb = new StringBuilder(shown.Length + 2).Append('"');
        foreach (char c in shown) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.Append('"').ToString();
    }
}
