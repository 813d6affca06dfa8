namespace Boltwork.Game;

/// <summary>An item of a level: its number within its kind.</summary>
public class ItemData
{
    public int Index { get; private set; }

    public ItemData(int index) { Index = index; }

    public void SetIndex(int index) => Index = index;

    /// <summary>
    /// Resolves an "_"-list of indices into items of <paramref name="allList"/>. False at the
    /// first index that names no item (the list keeps those found before it).
    /// </summary>
    public static bool GetList<T>(string? configStr, IReadOnlyList<T> allList, out List<T> dataList) where T : ItemData
    {
        dataList = new List<T>();
        if (string.IsNullOrEmpty(configStr)) return true;
        foreach (var part in SplitUtil.Split(configStr, SplitChar.Level1, true))
        {
            int index = SplitUtil.IntParse(part);
            var item = Find(allList, index);
            if (item == null) return false;
            dataList.Add(item);
        }
        return true;
    }

    /// <summary>
    /// The item numbered <paramref name="index"/>. Lists are numbered in order, so it is looked
    /// for at that position first: a linear search for every index of every item would make
    /// reading a level grow with the square of its screws.
    /// </summary>
    private static T? Find<T>(IReadOnlyList<T> allList, int index) where T : ItemData
    {
        if ((uint)index < (uint)allList.Count && allList[index] is { } atPosition && atPosition.Index == index) return atPosition;
        foreach (var item in allList)
            if (item != null && item.Index == index) return item;
        return null;
    }

    /// <summary>The items' indices joined with "_"; empty text for an empty list.</summary>
    public static string ToString<T>(IReadOnlyList<T> dataList) where T : ItemData
    {
        if (dataList.Count == 0) return string.Empty;
        var parts = new string[dataList.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = SplitUtil.IntToString(dataList[i].Index);
        return string.Join(SplitUtil.GetSplitChar(SplitChar.Level1), parts);
    }

    /// <summary>How many screws of the list are still in the layout.</summary>
    public static int GetScrewNum<T>(IReadOnlyList<T> screwList) where T : IScrew
    {
        // By index: a foreach over the interface boxes the list's enumerator, and the exposure
        // tests ask every part this for every screw.
        int n = 0;
        for (int i = 0; i < screwList.Count; i++)
            if (screwList[i].State.IsInLayout()) n++;
        return n;
    }

    /// <summary>A new list of the screws still in the layout, in list order.</summary>
    public static List<IScrew> GetScrewList<T>(IReadOnlyList<T> allList) where T : IScrew
    {
        var result = new List<IScrew>();
        foreach (var screw in allList)
            if (screw.State.IsInLayout()) result.Add(screw);
        return result;
    }

    /// <summary>The one screw still in the layout; none when none or several are.</summary>
    public static T? GetLastScrew<T>(IReadOnlyList<T> screwList) where T : class, IScrew
    {
        T? last = null;
        for (int i = 0; i < screwList.Count; i++)
        {
            var screw = screwList[i];
            if (!screw.State.IsInLayout()) continue;
            if (last != null) return null;
            last = screw;
        }
        return last;
    }

    /// <summary>
    /// Physical state from the screws still in the layout: free with none left; hanging on the
    /// last of several when the item can hang; held otherwise.
    /// </summary>
    protected static FreezeState GetFreezeState<T>(IReadOnlyList<T> screwList, bool canHang) where T : IScrew
    {
        int n = GetScrewNum(screwList);
        if (n == 0) return FreezeState.Freedom;
        return canHang && n == 1 && screwList.Count > 1 ? FreezeState.Freeze_Pos : FreezeState.Freeze_All;
    }
}
