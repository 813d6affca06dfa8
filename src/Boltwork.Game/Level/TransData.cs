using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>An item on the integer grid: a cell and Euler angles in degrees.</summary>
public class TransData : ItemData
{
    public Vector3Int Position { get; private set; }
    public Vector3Int Rotation { get; private set; }

    public TransData(int index, Vector3Int position, Vector3Int rotation) : base(index)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocation(Vector3Int position, Vector3Int rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public virtual void SetTrans(IPose transform)
    {
        transform.LocalPosition = ToVector3(Position);
        transform.LocalEulerAngles = ToVector3(Rotation);
        transform.LocalScale = Vector3.One;
    }

    /// <summary>index "," x_y_z "," x_y_z</summary>
    public override string ToString() => TransText(Index, Position, Rotation);

    internal static string TransText(int index, Vector3Int position, Vector3Int rotation)
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level2);
        return SplitUtil.IntToString(index) + c + SplitUtil.Join(position, SplitChar.Level1) + c + SplitUtil.Join(rotation, SplitChar.Level1);
    }

    /// <summary>Reads the transform text; false (with -1, zero, zero) on any defect.</summary>
    public static bool GetConfig(string? configStr, out int index, out Vector3Int position, out Vector3Int rotation)
    {
        index = -1;
        position = default;
        rotation = default;
        if (string.IsNullOrEmpty(configStr)) return false;
        var parts = SplitUtil.Split(configStr, SplitChar.Level2, true);
        if (parts.Length != 3) return false;
        if (!SplitUtil.IntParse(parts[0], out int i)
            || !SplitUtil.Split(parts[1], out Vector3Int p, SplitChar.Level1)
            || !SplitUtil.Split(parts[2], out Vector3Int r, SplitChar.Level1))
            return false;
        index = i;
        position = p;
        rotation = r;
        return true;
    }

    internal static Vector3 ToVector3(Vector3Int v) => new(v.X, v.Y, v.Z);
}
