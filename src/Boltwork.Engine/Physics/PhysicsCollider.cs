using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
    private bool m_Enabled = true;
    private bool m_QueryOnly;

    internal PhysicsCollider(PhysicsBody body, ColliderKind kind, int layer, List<RigidBodyShape> shapes, long id)
    {
        Body = body;
        Kind = kind;
        Layer = layer;
        m_Shapes = shapes;
        Id = id;
        if (kind != ColliderKind.Mesh) MeasureMass();
    }

    public PhysicsBody Body { get; }
    public ColliderKind Kind { get; }

    /// <summary>The layer number; casts see the collider when the mask has this bit, contacts follow the world's layer matrix.</summary>
    public int Layer { get; set; }

    /// <summary>False hides the collider from every cast and from contacts (the body keeps it).</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            Body.MassChanged();
        }
    }

    /// <summary>
    /// Answers casts but makes no contacts and adds nothing to the body's mass (a tap target
    /// that must not push what it touches).
    /// </summary>
    public bool QueryOnly
    {
        get => m_QueryOnly;
        set
        {
            if (m_QueryOnly == value) return;
            m_QueryOnly = value;
            Body.MassChanged();
        }
    }

    /// <summary>What the caller ties to the collider (a node, a part index …).</summary>
    public object? Tag { get; set; }

    /// <summary>The collider component this collider was built for, if any.</summary>
    public Collider? Component { get; internal set; }

    /// <summary>Creation order within the world; breaks ties between equally distant hits.</summary>
    public long Id { get; }

    internal IReadOnlyList<RigidBodyShape> Shapes => m_Shapes;

    // Unit-density mass properties about the body's origin, measured once when built.
    internal float Volume { get; private set; }
    internal JSymmetricMatrix UnitInertia { get; private set; }

    /// <summary>True when this collider adds to its body's mass and inertia.</summary>
    internal bool HasMass => m_Enabled && !m_QueryOnly && Volume > 0;

    internal bool IsSeenBy(int layerMask) => m_Enabled && Body.IsInWorld && (layerMask & (1 << (Layer & 31))) != 0;

    internal bool MakesContacts => m_Enabled && !m_QueryOnly;

    private void MeasureMass()
    {
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0;
        foreach (var s in m_Shapes)
        {
            try
            {
                s.CalculateMassInertia(out var i, out _, out float m);
                if (!(m > 0) || !float.IsFinite(m)) continue;
                inertia += i;
                volume += m;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // a shape without a volume adds nothing
            }
        }
        Volume = volume;
        UnitInertia = inertia;
    }
}
