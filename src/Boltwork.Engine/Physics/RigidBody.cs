using System.Numerics;

namespace Boltwork.Engine.Physics;

/// <summary>
/// A rigid body on a node, switched at run time between two states:
/// <list type="bullet">
/// <item><b>held</b> (the start; kinematic, every axis frozen): posed from the node's world
/// transform before every step, with the velocity that pose change implies, so free bodies it
/// touches are pushed rather than passed through;</item>
/// <item><b>free</b> (dynamic, gravity, no constraints): after every step its pose is written to
/// the node as local values under whatever parent the node has; when something else moves the
/// node (its parent turns, it is re-parented, a caller sets it) the body takes that pose.</item>
/// </list>
/// The body gathers the colliders of its node's subtree down to the next rigid body. Its mass is
/// 1 unless set, whatever its size. When the node leaves the scene or is deactivated the body,
/// its shapes and its hinges leave the world; it comes back held, at the node's pose.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyLink? m_Link;

    internal BodyLink Link => m_Link ??= new BodyLink(Node.Runtime.Physics, Node, this);

    /// <summary>True while held (kinematic, posed from the node); false while free.</summary>
    public bool IsHeld => Link.IsHeld;

    /// <summary>The body in the physics world while this component is live.</summary>
    public PhysicsBody? Body => Link.Body;

    /// <summary>The colliders gathered into this body.</summary>
    public IReadOnlyList<Collider> Colliders => Link.Colliders;

    /// <summary>Mass of the body (1 by default); its inertia follows its colliders' shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => Link.Mass;
        set => Link.Mass = value;
    }

    /// <summary>How the body looks for contacts along its path while free (see <see cref="CollisionDetectionMode"/>).</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => Link.CollisionDetection;
        set => Link.CollisionDetection = value;
    }

    /// <summary>World velocity: while held, what the last step's change of pose implied.</summary>
    public Vector3 Velocity
    {
        get => Link.Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (CanSetMotion("velocity")) Link.Body!.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Link.Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (CanSetMotion("angular velocity")) Link.Body!.AngularVelocity = value;
        }
    }

    /// <summary>True while a free body lies still and the world has put it to sleep.</summary>
    public bool IsSleeping => Link.Body?.IsSleeping ?? false;

    /// <summary>Held from now on: posed from the node, starting at rest where the node stands.</summary>
    public void Hold() => Link.Hold();

    /// <summary>Free from now on, from where the node stands and at rest.</summary>
    public void Release() => Link.Release(Vector3.Zero);

    /// <summary>
    /// Free from now on, at rest, then given <paramref name="impulse"/> through its centre of mass
    /// (its node's origin); the impulse shows from the next step. A body not in the world yet
    /// takes it when it comes in.
    /// </summary>
    public void Release(Vector3 impulse) => Link.Release(impulse);

    /// <summary>An impulse through the centre of mass of a free body (a held one takes none, with a log line).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Link.Body == null) { Log.Warning($"RigidBody on \"{Node.Path}\": impulse while not in the world; not applied"); return; }
        if (Link.IsHeld) { Log.Warning($"RigidBody on \"{Node.Path}\": a held body takes no impulse"); return; }
        Link.Body.AddImpulse(impulse);
    }

    private bool CanSetMotion(string what)
    {
        if (Link.Body == null) return false;
        if (!Link.IsHeld) return true;
        Log.Warning($"RigidBody on \"{Node.Path}\": the {what} of a held body comes from its node; not set");
        return false;
    }

    protected override void OnEnable()
    {
        Link.Open();
        // colliders of the subtree that had joined a body further up (or had one of their own) come here
        var colliders = new List<Collider>();
        Node.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled) c.Attach();
    }

    protected override void OnDisable()
    {
        var link = Link;
        var colliders = link.Colliders.ToArray();
        link.Close();
        link.Colliders.Clear();
        foreach (var c in colliders) c.Orphan();
    }
}
