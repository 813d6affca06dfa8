namespace Boltwork.Game;

/// <summary>
/// One of the four collection boxes. Occupied slots always form a prefix: slots fill from 0
/// upward and empty all at once.
/// </summary>
public sealed class BoxData
{
    public int Index { get; }
    /// <summary>-2 locked, -1 open without a colour, 0 or more the colour collected.</summary>
    public int ColorIndex { get; set; }
    /// <summary>Three slots; -1 is free, any other value a screw index.</summary>
    public List<int> ScrewIndexs { get; }
    /// <summary>True while the box plays its change or opening; it then takes no screw.</summary>
    public bool IsInAni { get; set; }

    public bool IsUnlocked => ColorIndex >= 0;
    public bool IsLocked => ColorIndex == GameConst.VideoColorIndex;
    public bool IsNull => ColorIndex == GameConst.DefaultColorIndex;
    public bool IsUseful => ColorIndex >= 0 && !IsInAni;

    public BoxData(int index, int colorIndex)
        : this(index, colorIndex, new List<int>(GameConst.BoxScrewNum))
    {
        ClearScrew();
    }

    public BoxData(int index, int colorIndex, List<int> screwIndexs)
    {
        Index = index;
        ColorIndex = colorIndex;
        ScrewIndexs = screwIndexs;
    }

    /// <summary>Three free slots again, in the same list object.</summary>
    public void ClearScrew()
    {
        ScrewIndexs.Clear();
        for (int i = 0; i < GameConst.BoxScrewNum; i++) ScrewIndexs.Add(GameConst.DefaultScrewIndex);
    }

    public void ChangeColor(int colorIndex)
    {
        ColorIndex = colorIndex;
        ClearScrew();
        IsInAni = true;
    }

    public void StopAni() => IsInAni = false;

    /// <summary>
    /// Puts the screw in the first free slot; <paramref name="moveIndex"/> is box × 10 + slot
    /// (box × 10 when no slot is free). True exactly when the last slot was taken.
    /// </summary>
    public bool AddScrew(int screwIndex, out int moveIndex)
    {
        for (int i = 0; i < ScrewIndexs.Count; i++)
        {
            if (ScrewIndexs[i] != GameConst.DefaultScrewIndex) continue;
            ScrewIndexs[i] = screwIndex;
            moveIndex = Index * 10 + i;
            return i == GameConst.BoxScrewNum - 1;
        }
        moveIndex = Index * 10;
        return false;
    }

    /// <summary>Occupied slots; 0 for a box without a colour.</summary>
    public int GetScrewCount()
    {
        if (ColorIndex < 0) return 0;
        int n = 0;
        foreach (var s in ScrewIndexs) if (s != GameConst.DefaultScrewIndex) n++;
        return n;
    }

    /// <summary>Free slots; 0 for a box without a colour.</summary>
    public int GetHoleRemainCount()
    {
        if (ColorIndex < 0) return 0;
        int n = 0;
        foreach (var s in ScrewIndexs) if (s == GameConst.DefaultScrewIndex) n++;
        return n;
    }

    /// <summary>index "," colour "," slots joined by "_"</summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level2);
        return SplitUtil.IntToString(Index) + c + SplitUtil.IntToString(ColorIndex) + c + SplitUtil.Join(ScrewIndexs, SplitChar.Level1);
    }

    /// <summary>Reads the box text; none unless index, colour and exactly three slots read. Never animating.</summary>
    public static BoxData? GetData(string? selfStr)
    {
        if (string.IsNullOrEmpty(selfStr)) return null;
        var parts = SplitUtil.Split(selfStr, SplitChar.Level2, true);
        if (parts.Length < 3) return null;
        if (!SplitUtil.IntParse(parts[0], out int index) || !SplitUtil.IntParse(parts[1], out int color)) return null;
        var slots = SplitUtil.Split(parts[2], SplitChar.Level1, true);
        if (slots.Length != GameConst.BoxScrewNum) return null;
        var screwIndexs = new List<int>(slots.Length);
        foreach (var slot in slots)
        {
            if (!SplitUtil.IntParse(slot, out int screw)) return null;
            screwIndexs.Add(screw);
        }
        return new BoxData(index, color, screwIndexs);
    }
}
