/*
 * Records which screw sits in a spare hole and turns that state into text and back, ToString
 * writing the form GetData reads.
 */
namespace Boltwork.Game;

/// <summary>One spare hole; it holds at most one screw.</summary>
public sealed class HoleData
{
    public int Index { get; }
    /// <summary>-1 when empty, else the screw in it.</summary>
    public int ScrewIndex { get; set; }

    public HoleData(int index) : this(index, GameConst.DefaultScrewIndex) { }

    public HoleData(int index, int screwIndex)
    {
        Index = index;
        ScrewIndex = screwIndex;
    }

    public bool IsEmpty() => ScrewIndex == GameConst.DefaultScrewIndex;

    /// <summary>
    /// Overwrites the current value unchecked, so a screw already held would be lost; call IsEmpty
    /// first.
    /// </summary>
    public void AddScrew(int screwIndex) => ScrewIndex = screwIndex;

    public void ClearScrew() => ScrewIndex = GameConst.DefaultScrewIndex;

    /// <summary>index "_" screw</summary>
    public override string ToString()
        => SplitUtil.IntToString(Index) + SplitUtil.GetSplitChar(SplitChar.Level1) + SplitUtil.IntToString(ScrewIndex);

    /// <summary>
    /// Gives null for empty text, a part count other than two, or a part that is no integer; "3_12"
    /// is hole 3 holding screw 12, and "3_-1" is hole 3 empty.
    /// </summary>
    public static HoleData? GetData(string? selfStr)
    {
        if (string.IsNullOrEmpty(selfStr)) return null;
        var parts = SplitUtil.Split(selfStr, SplitChar.Level1, true);
        if (parts.Length != 2) return null;
        if (!SplitUtil.IntParse(parts[0], out int index) || !SplitUtil.IntParse(parts[1], out int screw)) return null;
        return new HoleData(index, screw);
    }
}
