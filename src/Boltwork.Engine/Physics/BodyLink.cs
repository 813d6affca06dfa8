using System.Numerics;

namespace Boltwork.Engine.Physics;

/// <summary>
/// Ties one <see cref="PhysicsBody"/> to the node it stands for: a <see cref="RigidBody"/>'s
/// node, or the node of a collider or hinge that has no rigid body above it (then it is always
/// held). Held bodies are posed from the node before every step, with the velocity the change of
/// pose implies; free bodies write their pose back to the node after every step, and take the
/// node's pose when its own local pose or its parent was changed by someone else. A free body
/// does not follow its parent's motion: that carries it only through what it is hinged to or
/// touches (a swinging board goes round with the root through its hinge).
/// </summary>
internal sealed class BodyLink
{
    // A held body that jumps further than this in one step was put somewhere, not moved there.
    private const float TeleportDistance = 5f;
    private const float TeleportAngle = MathF.PI / 3;

    private readonly PhysicsScene m_Scene;
    private Vector3 m_LastPosition;
    private Quaternion m_LastRotation = Quaternion.Identity;
    private int m_NodeVersion = -1;
    private Vector3 m_WrittenLocalPosition;
    private Quaternion m_WrittenLocalRotation = Quaternion.Identity;
    private Node? m_WrittenParent;
    private bool m_Teleport = true;
    private bool m_Moving;
    private bool m_WarnedPose;
    private Vector3 m_PendingImpulse;
    private float m_Mass = 1f;
    private CollisionDetectionMode m_Mode;

    public BodyLink(PhysicsScene scene, Node node, RigidBody? owner)
    {
        m_Scene = scene;
        Node = node;
        Owner = owner;
    }

    public Node Node { get; }
    public RigidBody? Owner { get; }
    public PhysicsBody? Body { get; private set; }

    /// <summary>Rises each time a new body is made for the node (hinges made on the old one are gone).</summary>
    public int Generation { get; private set; }

    public bool IsHeld { get; private set; } = true;

    /// <summary>The colliders gathered into this body, in the order they joined.</summary>
    public List<Collider> Colliders { get; } = new();

    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Warning($"RigidBody on \"{Node.Path}\": mass {value} is not positive; kept {m_Mass}"); return; }
            m_Mass = value;
            if (Body != null) Body.Mass = value;
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => m_Mode;
        set
        {
            m_Mode = value;
            if (Body != null) Body.CollisionDetection = value;
        }
    }

    /// <summary>Makes the body at the node's pose and builds every gathered collider on it.</summary>
    public void Open()
    {
        if (Body != null) return;
        if (!TryNodePose(out var p, out var r)) { p = Vector3.Zero; r = Quaternion.Identity; }
        var body = m_Scene.World.CreateBody(IsHeld ? BodyMotion.Kinematic : BodyMotion.Dynamic, p, r);
        body.Tag = Node;
        body.Mass = m_Mass;
        body.CollisionDetection = m_Mode;
        Body = body;
        Generation++;
        m_LastPosition = p;
        m_LastRotation = r;
        m_NodeVersion = Node.TransformVersion;
        m_Teleport = true;
        m_Moving = false;
        m_Scene.Add(this);
        foreach (var c in Colliders) c.Build();
        if (!IsHeld && m_PendingImpulse != Vector3.Zero) body.AddImpulse(m_PendingImpulse);
        m_PendingImpulse = Vector3.Zero;
    }

    /// <summary>Takes the body and its shapes out of the world; a free body comes back held.</summary>
    public void Close()
    {
        if (Body == null) return;
        foreach (var c in Colliders) c.ForgetShape();
        m_Scene.World.RemoveBody(Body);
        Body = null;
        IsHeld = true;
        m_PendingImpulse = Vector3.Zero;
        m_Scene.Remove(this);
    }

    public void Add(Collider collider)
    {
        if (Colliders.Contains(collider)) return;
        Colliders.Add(collider);
        if (Body != null) collider.Build();
    }

    public void Remove(Collider collider)
    {
        if (!Colliders.Remove(collider)) return;
        collider.ForgetShape();
    }

    /// <summary>Held: posed from the node from now on; starts at rest where the node stands.</summary>
    public void Hold()
    {
        IsHeld = true;
        m_PendingImpulse = Vector3.Zero;
        if (Body == null) return;
        Body.Motion = BodyMotion.Kinematic;
        PlaceAtNode(stop: true);
        m_Teleport = true;
    }

    /// <summary>
    /// Free: gravity and contacts move it from the node's pose, at rest, then an impulse through
    /// the centre of mass that shows from the next step.
    /// </summary>
    public void Release(Vector3 impulse)
    {
        if (!JitterMath.IsFinite(impulse)) { Log.Warning($"RigidBody on \"{Node.Path}\": impulse {impulse} is not finite; released without it"); impulse = Vector3.Zero; }
        IsHeld = false;
        if (Body == null)
        {
            m_PendingImpulse = impulse;
            return;
        }
        PlaceAtNode(stop: true);
        Body.Motion = BodyMotion.Dynamic;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        if (impulse != Vector3.Zero) Body.AddImpulse(impulse);
        m_Moving = false;
    }

    /// <summary>Before a step: colliders follow their nodes, then the body follows its node (held) or takes a pose someone gave the node (free).</summary>
    public void BeforeStep(float dt)
    {
        var body = Body;
        if (body == null) return;
        RefreshColliders();
        if (!IsHeld)
        {
            if (Node.TransformVersion != m_NodeVersion && MovedByOthers()) PlaceAtNode(stop: false);
            return;
        }
        m_NodeVersion = Node.TransformVersion;
        if (!TryNodePose(out var p, out var r)) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; m_Moving = false; return; }
        var velocity = Vector3.Zero;
        var spin = Vector3.Zero;
        var at = body.Position;
        var atRotation = body.Rotation;
        if (!m_Teleport)
        {
            // from where the body stands (within a hair of where the last step left it), so small
            // errors of the integration never add up
            var move = p - at;
            var turn = TurnBetween(atRotation, r, out float angle);
            if (move.Length() <= TeleportDistance && angle <= TeleportAngle)
            {
                velocity = move / dt;
                spin = turn * (angle / dt);
            }
        }
        m_Teleport = false;
        m_Moving = velocity != Vector3.Zero || spin != Vector3.Zero;
        // a move sweeps the body to its node's pose during the step, so what it pushes (and what
        // hangs on it) moves with it; a jump (or no move) puts it there now
        if (!m_Moving)
        {
            if (p != at) body.Position = p;
            if (r != atRotation) body.Rotation = r;
        }
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        m_LastPosition = p;
        m_LastRotation = r;
    }

    /// <summary>After a step: a held body goes back exactly to its node's pose; a free one writes its pose to the node.</summary>
    public void AfterStep()
    {
        var body = Body;
        if (body == null) return;
        if (IsHeld)
        {
            // the step carried it by its velocity to its node's pose within float error; only a
            // larger miss is put right (each pose set moves every shape of the body in the tree)
            if (!m_Moving) return;
            if (!Near(body.Position, m_LastPosition)) body.Position = m_LastPosition;
            if (!Near(body.Rotation, m_LastRotation)) body.Rotation = m_LastRotation;
            return;
        }
        var p = body.Position;
        var r = body.Rotation;
        if (p == m_LastPosition && r == m_LastRotation) return;
        m_LastPosition = p;
        m_LastRotation = r;
        Node.Position = p;
        Node.Rotation = r;
        RememberWritten();
    }

    private void RememberWritten()
    {
        m_NodeVersion = Node.TransformVersion;
        m_WrittenLocalPosition = Node.LocalPosition;
        m_WrittenLocalRotation = Node.LocalRotation;
        m_WrittenParent = Node.Parent;
    }

    // The node's world pose moved: by its own pose or parent (follow it), or only because a parent moved (do not).
    private bool MovedByOthers()
    {
        if (Node.LocalPosition != m_WrittenLocalPosition || Node.LocalRotation != m_WrittenLocalRotation || Node.Parent != m_WrittenParent) return true;
        m_NodeVersion = Node.TransformVersion;
        return false;
    }

    /// <summary>Between steps (before a cast): colliders and the body take their nodes' poses as they stand, with no velocity.</summary>
    public void Sync()
    {
        if (Body == null) return;
        RefreshColliders();
        if (Node.TransformVersion != m_NodeVersion && (IsHeld || MovedByOthers())) PlaceAtNode(stop: false);
    }

    private void RefreshColliders()
    {
        for (int i = Colliders.Count - 1; i >= 0; i--)
        {
            if (i < Colliders.Count) Colliders[i].Refresh(this);
        }
    }

    private void PlaceAtNode(bool stop)
    {
        var body = Body!;
        m_NodeVersion = Node.TransformVersion;
        if (stop)
        {
            if (body.Motion != BodyMotion.Static)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            m_Moving = false;
        }
        if (!TryNodePose(out var p, out var r)) return;
        if (p != body.Position) body.Position = p;
        if (r != body.Rotation) body.Rotation = r;
        // a free body keeps this as the pose it last knew, so only a real move is written back
        if (!IsHeld)
        {
            m_LastPosition = body.Position;
            m_LastRotation = body.Rotation;
            RememberWritten();
        }
    }

    /// <summary>The node's world pose; false (logged once until it is good again) when it is not finite.</summary>
    private bool TryNodePose(out Vector3 position, out Quaternion rotation)
    {
        position = Node.Position;
        rotation = Node.Rotation;
        if (JitterMath.IsFinite(position) && JitterMath.IsFinite(rotation) && rotation.LengthSquared() > 1e-12f)
        {
            m_WarnedPose = false;
            return true;
        }
        if (!m_WarnedPose) Log.Warning($"Physics: the pose of \"{Node.Path}\" is not finite; its body keeps its last good pose");
        m_WarnedPose = true;
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, b.LengthSquared());

    private static bool Near(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0) b = -b;
        const float eps = 2e-6f;
        return MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps && MathF.Abs(a.W - b.W) <= eps;
    }

    // The unit axis and angle (radians) of the world turn from a to b, the short way round.
    private static Vector3 TurnBetween(Quaternion a, Quaternion b, out float angle)
    {
        var d = b * Quaternion.Conjugate(a);
        if (d.W < 0) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        angle = 2f * MathF.Atan2(s, d.W);
        return s > 1e-9f ? v / s : Vector3.Zero;
    }
}
