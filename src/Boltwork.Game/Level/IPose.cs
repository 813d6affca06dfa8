using System.Numerics;

namespace Boltwork.Game;

/// <summary>
/// The local pose of a view node as the level records place it. A view node is one through
/// <see cref="NodePose"/>; the records never see the engine.
/// </summary>
public interface IPose
{
    Vector3 LocalPosition { get; set; }
    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    Vector3 LocalEulerAngles { get; set; }
    Vector3 LocalScale { get; set; }
}
