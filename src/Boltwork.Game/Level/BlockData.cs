using Boltwork.Engine;
namespace Boltwork.Game;

/// <summary>A block of a block level and the screws driven into it.</summary>
public sealed class BlockData : TransData
{
    public List<ScrewData> ScrewList { get; }

    public BlockData(int index, Vector3Int position, Vector3Int rotation, List<ScrewData> screwList)
        : base(index, position, rotation)
    {
        ScrewList = screwList;
        foreach (var screw in screwList) screw.InitSetBlock(this);
    }

    /// <summary>A block never hangs: it is held while it holds any screw and falls after its last.</summary>
    public FreezeState GetFreezeState() => GetFreezeState(ScrewList, canHang: false);

    /// <summary>transform ";" screw indices joined by "_"</summary>
    public override string ToString()
        => base.ToString() + SplitUtil.GetSplitChar(SplitChar.Level3) + ItemData.ToString(ScrewList);

    /// <summary>Level text and save alike; none on any defect or an index that names no screw.</summary>
    public static BlockData? GetConfig(string? configStr, IReadOnlyList<ScrewData> allList)
    {
        if (string.IsNullOrEmpty(configStr)) return null;
        var parts = SplitUtil.Split(configStr, SplitChar.Level3, false);
        if (parts.Length != 2) return null;
        if (!TransData.GetConfig(parts[0], out int index, out var position, out var rotation)) return null;
        if (!ItemData.GetList(parts[1], allList, out var screws)) return null;
        return new BlockData(index, position, rotation, screws);
    }
}
