using Jitter2.Collision.Shapes;

namespace Boltwork.Engine.Physics;

/// <summary>The kind of geometry a collider was made from.</summary>
public enum ColliderKind { Box, ConvexHull, Mesh }

/// <summary>
/// One collider of a body: a box, a convex hull or a triangle mesh, with its layer (0–31) kept
/// here, beside the shapes, so casts can filter by layer mask. A mesh is made of one shape per
/// triangle; every hit on any of them reports this collider once.
/// </summary>
public sealed class PhysicsCollider
{
    private readonly List<RigidBodyShape> m_Shapes;

    internal PhysicsCollider(PhysicsBody body, ColliderKind kind, int layer, List<RigidBodyShape> shapes, long id)
    {
        Body = body;
        Kind = kind;
        Layer = layer;
        m_Shapes = shapes;
        Id = id;
    }

    public PhysicsBody Body { get; }
    public ColliderKind Kind { get; }

    /// <summary>The layer number; casts see the collider when the mask has this bit.</summary>
    public int Layer { get; set; }

    /// <summary>False hides the collider from every cast (the body keeps it).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>What the caller ties to the collider (a node, a part index …).</summary>
    public object? Tag { get; set; }

    /// <summary>Creation order within the world; breaks ties between equally distant hits.</summary>
    public long Id { get; }

    internal IReadOnlyList<RigidBodyShape> Shapes => m_Shapes;

    internal bool IsSeenBy(int layerMask) => Enabled && Body.IsInWorld && (layerMask & (1 << (Layer & 31))) != 0;
}
