using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Boltwork.Engine.Physics;

/// <summary>
/// A hinge between two bodies of one world: they keep a shared pivot and turn relative to each
/// other about one axis only, both fixed in the bodies where the hinge was made. No limit, no
/// drive. The constraint is solved iteratively, so the pivot holds within a small tolerance.
/// </summary>
public sealed class PhysicsHinge
{
    private readonly JHingeJoint m_Joint;

    internal PhysicsHinge(PhysicsBody frame, PhysicsBody body, JHingeJoint joint)
    {
        Frame = frame;
        Body = body;
        m_Joint = joint;
    }

    /// <summary>The first body (usually held, posed from the node the pivot turns with).</summary>
    public PhysicsBody Frame { get; }

    /// <summary>The second body (the one that swings).</summary>
    public PhysicsBody Body { get; }

    /// <summary>False once removed, or once either body left the world.</summary>
    public bool IsInWorld { get; internal set; } = true;

    /// <summary>Off keeps the hinge but lets the bodies move apart.</summary>
    public bool Enabled
    {
        get => IsInWorld && m_Enabled;
        set
        {
            if (!IsInWorld || value == m_Enabled) return;
            m_Enabled = value;
            if (value) m_Joint.Enable();
            else m_Joint.Disable();
        }
    }

    private bool m_Enabled = true;

    /// <summary>The turn about the axis since the hinge was made, in degrees.</summary>
    public float AngleDegrees => IsInWorld ? (float)m_Joint.HingeAngle.Angle.Degree : 0f;

    /// <summary>The pivot as each body carries it now, in world space (they part by the solver's error).</summary>
    public (Vector3 OnFrame, Vector3 OnBody) Pivots => (Frame.Position + Vector3.Transform(FrameAnchor, Frame.Rotation), Body.Position + Vector3.Transform(BodyAnchor, Body.Rotation));

    internal Vector3 FrameAnchor { get; init; }
    internal Vector3 BodyAnchor { get; init; }

    internal void Remove()
    {
        if (!IsInWorld) return;
        IsInWorld = false;
        if (Frame.IsInWorld && Body.IsInWorld) m_Joint.Remove();
    }
}
