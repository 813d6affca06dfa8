namespace Boltwork.Game;

/// <summary>
/// The decimal names the recycling lists give their cells ("0", "1", …), made once per index and
/// then reused, so a list that keeps scrolling renames its cells without making new text.
/// </summary>
internal static class CellNames
{
    /// <summary>Indices from this on are named afresh each time (a list that long is not cached).</summary>
    public const int Cached = 1 << 16;

    private static string[] s_Names = new string[256];

    public static string Of(int index)
    {
        if (index < 0 || index >= Cached) return index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var names = s_Names;
        if (index >= names.Length)
        {
            int size = names.Length;
            while (size <= index) size *= 2;
            Array.Resize(ref names, Math.Min(size, Cached));
            s_Names = names;
        }
        return names[index] ??= index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
