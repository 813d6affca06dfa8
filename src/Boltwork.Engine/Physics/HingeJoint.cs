using System.Numerics;

namespace Boltwork.Engine.Physics;

/// <summary>
/// A hinge between the frame this node stands for and <see cref="ConnectedBody"/>: the node's
/// own <see cref="RigidBody"/> when it has one, else a held body that follows the node. The
/// pivot <see cref="Anchor"/> and the <see cref="Axis"/> are in this node's local space and are
/// turned into world space when the hinge comes on; from then the pivot moves and turns with the
/// node (so with the level root while the player drags it). The hinge is on while this component
/// is live (the hinge object active) and the connected body is in the world; it swings only while
/// that body is free. No limit, no drive.
/// </summary>
public sealed class HingeJoint : Component
{
    private RigidBody? m_ConnectedBody;
    private Vector3 m_Anchor;
    private Vector3 m_Axis = Vector3.UnitX;
    private BodyLink? m_OwnFrame;
    private PhysicsHinge? m_Hinge;
    private BodyLink? m_HingedFrame, m_HingedBody;
    private int m_FrameGeneration, m_BodyGeneration;
    private bool m_Dirty = true;

    /// <summary>The body that swings on this hinge.</summary>
    public RigidBody? ConnectedBody
    {
        get => m_ConnectedBody;
        set
        {
            if (ReferenceEquals(value, m_ConnectedBody)) return;
            m_ConnectedBody = value;
            m_Dirty = true;
        }
    }

    /// <summary>The pivot in this node's local space.</summary>
    public Vector3 Anchor
    {
        get => m_Anchor;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Warning($"HingeJoint on \"{Node.Path}\": anchor {value} is not finite; kept {m_Anchor}"); return; }
            m_Anchor = value;
            m_Dirty = true;
        }
    }

    /// <summary>The turning axis in this node's local space (any length but zero).</summary>
    public Vector3 Axis
    {
        get => m_Axis;
        set
        {
            if (!JitterMath.IsFinite(value) || value.LengthSquared() < 1e-12f) { Log.Warning($"HingeJoint on \"{Node.Path}\": axis {value} is not usable; kept {m_Axis}"); return; }
            m_Axis = value;
            m_Dirty = true;
        }
    }

    /// <summary>The hinge in the physics world while it is on.</summary>
    public PhysicsHinge? Hinge => m_Hinge is { IsInWorld: true } ? m_Hinge : null;

    protected override void OnEnable()
    {
        m_Dirty = true;
        Node.Runtime.Physics.Add(this);
    }

    protected override void OnDisable()
    {
        Node.Runtime.Physics.Remove(this);
        RemoveHinge();
        if (m_OwnFrame != null)
        {
            m_OwnFrame.Close();
            m_OwnFrame = null;
        }
    }

    /// <summary>Before each step: the hinge exists exactly while both bodies do, made afresh when a setting or a body changed.</summary>
    internal void Refresh()
    {
        var frame = FrameLink();
        var body = m_ConnectedBody is { IsActiveAndEnabled: true } rb && !rb.IsDestroyed ? rb.Link : null;
        if (body == frame)
        {
            if (m_Dirty) Log.Warning($"HingeJoint on \"{Node.Path}\": connected to its own node's body; no hinge");
            m_Dirty = false;
            RemoveHinge();
            return;
        }
        if (frame.Body == null || body?.Body == null)
        {
            RemoveHinge();
            return;
        }
        if (!m_Dirty && m_Hinge is { IsInWorld: true } && frame == m_HingedFrame && body == m_HingedBody
            && frame.Generation == m_FrameGeneration && body.Generation == m_BodyGeneration)
            return;
        RemoveHinge();
        m_Dirty = false;
        var anchor = Node.TransformPoint(m_Anchor);
        var axis = Node.TransformVector(m_Axis);
        m_Hinge = Node.Runtime.Physics.World.CreateHinge(frame.Body, body.Body, anchor, axis);
        m_HingedFrame = frame;
        m_HingedBody = body;
        m_FrameGeneration = frame.Generation;
        m_BodyGeneration = body.Generation;
    }

    private BodyLink FrameLink()
    {
        var own = GetComponent<RigidBody>();
        if (own is { IsActiveAndEnabled: true })
        {
            if (m_OwnFrame != null) { m_OwnFrame.Close(); m_OwnFrame = null; }
            return own.Link;
        }
        if (m_OwnFrame == null)
        {
            m_OwnFrame = new BodyLink(Node.Runtime.Physics, Node, owner: null);
            m_OwnFrame.Open();
        }
        return m_OwnFrame;
    }

    private void RemoveHinge()
    {
        if (m_Hinge != null && m_Hinge.IsInWorld) m_Hinge.Frame.World.RemoveHinge(m_Hinge);
        m_Hinge = null;
        m_HingedFrame = m_HingedBody = null;
    }
}
