using System.Numerics;

namespace Boltwork.Game;

/// <summary>A part of a model level and the screws that hold it.</summary>
public sealed class ModelData : ItemData
{
    public int Layer { get; }
    public List<ModelScrewData> ScrewList { get; }
    /// <summary>Kept through save and restore; no rule reads it.</summary>
    public Vector3 FlyForce { get; }
    /// <summary>Whether the part may turn on a hinge in a spinning model.</summary>
    public bool IsSpin { get; }

    public ModelData(int index, int layer, List<ModelScrewData> screwList, Vector3 flyForce, bool isSpin) : base(index)
    {
        Layer = layer;
        ScrewList = screwList;
        FlyForce = flyForce;
        IsSpin = isSpin;
        foreach (var screw in screwList) screw.InitSetModel(this);
    }

    public FreezeState GetFreezeState() => GetFreezeState(ScrewList, canHang: true);

    /// <summary>
    /// The hinge at the last screw: its position, and the forward vector turned by the screw's
    /// Euler angles; (-1, zero, up) while no single screw is left.
    /// </summary>
    public ModelTransData GetJointData()
    {
        var screw = ItemData.GetLastScrew(ScrewList);
        if (screw == null) return new ModelTransData(-1, Vector3.Zero, Vector3.UnitY);
        var axis = Vector3.Transform(Vector3.UnitZ, ModelTransData.EulerMatrix(screw.Rotation));
        return new ModelTransData(-1, screw.Position, axis);
    }

    /// <summary>The save form: index ";" layer ";" screw indices ";" fly force ";" spin "1"/"0".</summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level3);
        return SplitUtil.IntToString(Index) + c + SplitUtil.IntToString(Layer) + c + ItemData.ToString(ScrewList) + c
             + SplitUtil.Join(FlyForce, SplitChar.Level1) + c + (IsSpin ? "1" : "0");
    }

    /// <summary>
    /// The level-text form: index ";" layer ";" indices, optionally ";" fly force and ";" spin.
    /// A fly force left out or empty is zero, a spin flag left out or empty is true; either
    /// written but not reading as a number refuses the part.
    /// </summary>
    public static ModelData? GetConfig(string? configStr, IReadOnlyList<ModelScrewData> allList)
    {
        if (string.IsNullOrEmpty(configStr)) return null;
        var parts = SplitUtil.Split(configStr, SplitChar.Level3, false);
        if (parts.Length < 3) return null;
        if (!SplitUtil.IntParse(parts[0], out int index) || !SplitUtil.IntParse(parts[1], out int layer)) return null;
        if (!ItemData.GetList(parts[2], allList, out var screws)) return null;
        var flyForce = Vector3.Zero;
        if (parts.Length > 3 && parts[3].Length > 0 && !SplitUtil.Split(parts[3], out flyForce, SplitChar.Level1)) return null;
        bool isSpin = true;
        if (parts.Length > 4 && parts[4].Length > 0)
        {
            if (!SplitUtil.IntParse(parts[4], out int spin)) return null;
            isSpin = spin == 1;
        }
        return new ModelData(index, layer, screws, flyForce, isSpin);
    }

    /// <summary>The save form; every one of the five parts must read.</summary>
    public static ModelData? GetData(string? selfStr, IReadOnlyList<ModelScrewData> allList)
    {
        if (string.IsNullOrEmpty(selfStr)) return null;
        var parts = SplitUtil.Split(selfStr, SplitChar.Level3, false);
        if (parts.Length < 5) return null;
        if (!SplitUtil.IntParse(parts[0], out int index) || !SplitUtil.IntParse(parts[1], out int layer)) return null;
        if (!ItemData.GetList(parts[2], allList, out var screws)) return null;
        if (!SplitUtil.Split(parts[3], out Vector3 flyForce, SplitChar.Level1)) return null;
        if (!SplitUtil.IntParse(parts[4], out int spin)) return null;
        return new ModelData(index, layer, screws, flyForce, spin == 1);
    }
}
