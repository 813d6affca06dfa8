using System.Numerics;

namespace Boltwork.Engine.Physics;

/// <summary>
/// One hit of a ray or sphere cast. <see cref="Distance"/> is measured along the cast's unit
/// direction; 0 for a shape the sphere already overlaps at its start (then <see cref="Point"/>
/// is the cast's origin and <see cref="Normal"/> points back along the cast).
/// </summary>
public readonly record struct PhysicsHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public PhysicsBody Body => Collider.Body;

    /// <summary>The node of the collider component hit, or none for a collider made without one.</summary>
    public Node? Node => Collider.Component?.Node;
}
