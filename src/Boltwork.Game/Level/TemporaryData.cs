namespace Boltwork.Game;

/// <summary>The temporary area: waiting screws in arrival order, without a capacity limit.</summary>
public sealed class TemporaryData
{
    public List<int> ScrewList { get; }

    public TemporaryData() : this(new List<int>()) { }

    public TemporaryData(List<int> screwList) { ScrewList = screwList ?? new List<int>(); }

    public bool HasScrew() => ScrewList.Count > 0;

    public void AddScrew(int screwIndex) => ScrewList.Add(screwIndex);

    /// <summary>Removes the first occurrence of each screw's index; absent indices are skipped.</summary>
    public void RemoveScrew(IEnumerable<IScrew> screwList)
    {
        foreach (var screw in screwList) ScrewList.Remove(screw.Index);
    }

    /// <summary>The indices in arrival order joined by "_"; empty text for an empty area.</summary>
    public override string ToString() => SplitUtil.Join(ScrewList, SplitChar.Level1);

    /// <summary>Always reads: a part that is not an integer reads as 0.</summary>
    public static bool GetData(string? configStr, out TemporaryData temporary)
    {
        SplitUtil.Split(configStr, SplitUtil.IntParse, out List<int> list, SplitChar.Level1);
        temporary = new TemporaryData(list);
        return true;
    }
}
