using System.Numerics;

namespace Boltwork.Game;

/// <summary>An item of a model level: a position and Euler angles (degrees) in float space.</summary>
public class ModelTransData : PoseData<Vector3>
{
    public ModelTransData(int index, Vector3 position, Vector3 rotation) : base(index, position, rotation) { }

    /// <summary>Position and angles only; a model's scale belongs to its view.</summary>
    public virtual void SetTrans(IPose transform)
    {
        transform.LocalPosition = Position;
        transform.LocalEulerAngles = Rotation;
    }

    protected override string Join(Vector3 vector) => SplitUtil.Join(vector, SplitChar.Level1);

    /// <summary>Reads the float transform text; false (with -1, zero, zero) on any defect.</summary>
    public static bool GetConfig(string? configStr, out int index, out Vector3 position, out Vector3 rotation)
        => TryRead(configStr, SplitUtil.Split, out index, out position, out rotation);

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
