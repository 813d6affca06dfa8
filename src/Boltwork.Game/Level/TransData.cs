using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>An item on the integer grid: a cell and Euler angles in degrees.</summary>
public class TransData : PoseData<Vector3Int>
{
    public TransData(int index, Vector3Int position, Vector3Int rotation) : base(index, position, rotation) { }

    public virtual void SetTrans(IPose transform)
    {
        transform.LocalPosition = ToVector3(Position);
        transform.LocalEulerAngles = ToVector3(Rotation);
        transform.LocalScale = Vector3.One;
    }

    protected override string Join(Vector3Int vector) => SplitUtil.Join(vector, SplitChar.Level1);

    /// <summary>The transform text of an index and pose, as <see cref="PoseData{TVector}.ToString"/> writes it.</summary>
    internal static string TransText(int index, Vector3Int position, Vector3Int rotation)
        => Text(index, SplitUtil.Join(position, SplitChar.Level1), SplitUtil.Join(rotation, SplitChar.Level1));

    /// <summary>Reads the transform text; false (with -1, zero, zero) on any defect.</summary>
    public static bool GetConfig(string? configStr, out int index, out Vector3Int position, out Vector3Int rotation)
        => TryRead(configStr, SplitUtil.Split, out index, out position, out rotation);

    internal static Vector3 ToVector3(Vector3Int v) => new(v.X, v.Y, v.Z);
}
