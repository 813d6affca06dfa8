namespace Boltwork.Game;

/// <summary>
/// An item placed by a position and Euler angles in degrees, of one vector kind: the integer grid
/// of block levels (<see cref="TransData"/>, <c>Vector3Int</c>) or the float space of model levels
/// (<see cref="ModelTransData"/>, <c>Vector3</c>). Both write and read one text,
/// index "," x_y_z "," x_y_z; the vector kind decides only how a component is written and read.
/// </summary>
public abstract class PoseData<TVector> : ItemData where TVector : struct
{
    /// <summary>Reads a vector of the kind at a separator level; false on any defect.</summary>
    protected delegate bool VectorReader(string? text, out TVector value, SplitChar level);

    protected PoseData(int index, TVector position, TVector rotation) : base(index)
    {
        Position = position;
        Rotation = rotation;
    }

    public TVector Position { get; private set; }
    public TVector Rotation { get; private set; }

    public void SetLocation(TVector position, TVector rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>index "," x_y_z "," x_y_z</summary>
    public override string ToString() => Text(Index, Join(Position), Join(Rotation));

    /// <summary>The transform text of an index and its two vectors already written.</summary>
    protected static string Text(int index, string position, string rotation)
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level2);
        return SplitUtil.IntToString(index) + c + position + c + rotation;
    }

    /// <summary>A vector as its text at the innermost level ("x_y_z").</summary>
    protected abstract string Join(TVector vector);

    /// <summary>Reads the transform text; false (with -1, zero, zero) on any defect.</summary>
    protected static bool TryRead(string? configStr, VectorReader read, out int index, out TVector position, out TVector rotation)
    {
        index = -1;
        position = default;
        rotation = default;
        if (string.IsNullOrEmpty(configStr)) return false;
        var parts = SplitUtil.Split(configStr, SplitChar.Level2, true);
        if (parts.Length != 3) return false;
        if (!SplitUtil.IntParse(parts[0], out int i)
            || !read(parts[1], out var p, SplitChar.Level1)
            || !read(parts[2], out var r, SplitChar.Level1))
            return false;
        index = i;
        position = p;
        rotation = r;
        return true;
    }
}
