using System.Numerics;

namespace Boltwork.Game;

/// <summary>An item of a model level: a position and Euler angles (degrees) in float space.</summary>
public class ModelTransData : ItemData
{
    public Vector3 Position { get; private set; }
    public Vector3 Rotation { get; private set; }

    public ModelTransData(int index, Vector3 position, Vector3 rotation) : base(index)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocation(Vector3 position, Vector3 rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Position and angles only; a model's scale belongs to its view.</summary>
    public virtual void SetTrans(IPose transform)
    {
        transform.LocalPosition = Position;
        transform.LocalEulerAngles = Rotation;
    }

    /// <summary>index "," x_y_z "," x_y_z</summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level2);
        return SplitUtil.IntToString(Index) + c + SplitUtil.Join(Position, SplitChar.Level1) + c + SplitUtil.Join(Rotation, SplitChar.Level1);
    }

    /// <summary>Reads the float transform text; false (with -1, zero, zero) on any defect.</summary>
    public static bool GetConfig(string? configStr, out int index, out Vector3 position, out Vector3 rotation)
    {
        index = -1;
        position = default;
        rotation = default;
        if (string.IsNullOrEmpty(configStr)) return false;
        var parts = SplitUtil.Split(configStr, SplitChar.Level2, true);
        if (parts.Length != 3) return false;
        if (!SplitUtil.IntParse(parts[0], out int i)
            || !SplitUtil.Split(parts[1], out Vector3 p, SplitChar.Level1)
            || !SplitUtil.Split(parts[2], out Vector3 r, SplitChar.Level1))
            return false;
        index = i;
        position = p;
        rotation = r;
        return true;
    }

    /// <summary>
    /// The rotation of the Euler angles (degrees) in the engine's convention: Z, then X, then
    /// Y (R = Ry·Rx·Rz on column vectors; System.Numerics multiplies row vectors, hence Z·X·Y).
    /// </summary>
    public static Matrix4x4 EulerMatrix(Vector3 eulerDegrees)
    {
        const float toRad = MathF.PI / 180f;
        return Matrix4x4.CreateRotationZ(eulerDegrees.Z * toRad)
             * Matrix4x4.CreateRotationX(eulerDegrees.X * toRad)
             * Matrix4x4.CreateRotationY(eulerDegrees.Y * toRad);
    }
}
