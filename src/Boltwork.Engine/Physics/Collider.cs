using System.Numerics;

namespace Boltwork.Engine.Physics;

/// <summary>
/// A collider on a node. It joins the nearest <see cref="RigidBody"/> on its node or above (the
/// bodies gather every collider of their subtree down to the next body, each at its offset); with
/// none above, it gets a held body of its own that follows its node. It takes its node's layer.
/// Its geometry is built in the body's frame with every scale between them baked in, and built
/// again when that placement changes (a scaled root, a moved child) or its own settings change.
/// </summary>
public abstract class Collider : Component
{
    private BodyLink? m_Link;
    private BodyLink? m_OwnLink;
    private PhysicsCollider? m_Shape;
    private bool m_QueryOnly;
    private bool m_Dirty = true;
    private int m_BuiltVersion = -1;
    private int m_Layer;
    private Matrix4x4 m_BuiltTransform;
    private bool m_BuiltOnce;

    /// <summary>Answers casts but makes no contacts and adds no mass (tap targets).</summary>
    public bool QueryOnly
    {
        get => m_QueryOnly;
        set
        {
            m_QueryOnly = value;
            if (m_Shape != null) m_Shape.QueryOnly = value;
        }
    }

    /// <summary>The rigid body this collider belongs to, or none (then it has a held body of its own).</summary>
    public RigidBody? AttachedRigidBody => m_Link?.Owner;

    /// <summary>The collider in the physics world while this one is live and its geometry is usable.</summary>
    public PhysicsCollider? Shape => m_Shape;

    protected override void OnEnable() => Attach();

    protected override void OnDisable() => Detach();

    protected override void OnTransformParentChanged()
    {
        if (IsActiveAndEnabled) Attach();
    }

    /// <summary>A setting of the geometry changed: build it again now (a cast right after sees it).</summary>
    protected void Invalidate()
    {
        m_Dirty = true;
        if (m_Link?.Body != null) Build();
    }

    /// <summary>Adds this collider's geometry to <paramref name="body"/>, placed by <paramref name="toBody"/>; none when it has no usable geometry.</summary>
    private protected abstract PhysicsCollider? BuildShape(PhysicsBody body, in Matrix4x4 toBody, int layer);

    /// <summary>True when the source the geometry was read from has changed since it was built.</summary>
    private protected virtual bool SourceChanged() => false;

    /// <summary>Joins the nearest live rigid body up the tree, or a held body of its own.</summary>
    internal void Attach()
    {
        var link = FindBody()?.Link;
        if (link == null)
        {
            if (m_OwnLink == null)
            {
                m_OwnLink = new BodyLink(Node.Runtime.Physics, Node, owner: null);
                m_OwnLink.Open();
            }
            link = m_OwnLink;
        }
        if (link == m_Link) return;
        m_Link?.Remove(this);
        m_Link = link;
        if (link != m_OwnLink) CloseOwnBody();
        m_Dirty = true;
        link.Add(this);
    }

    /// <summary>Leaves its body (a body that goes away takes the shapes with it).</summary>
    internal void Detach()
    {
        m_Link?.Remove(this);
        m_Link = null;
        CloseOwnBody();
    }

    /// <summary>The body this collider was in left the world; join another unless this node is leaving too.</summary>
    internal void Orphan()
    {
        m_Link = null;
        m_Shape = null;
        if (IsActiveAndEnabled && Node.ActiveInHierarchy) Attach();
    }

    private void CloseOwnBody()
    {
        if (m_OwnLink == null) return;
        var own = m_OwnLink;
        m_OwnLink = null;
        own.Close();
    }

    private RigidBody? FindBody()
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var rb = n.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Once per step and before casts: keeps the layer, the placement and the source current.</summary>
    internal void Refresh(BodyLink link)
    {
        if (link != m_Link) return;
        if (Node.Layer != m_Layer)
        {
            m_Layer = Node.Layer;
            if (m_Shape != null) m_Shape.Layer = m_Layer;
        }
        int version = Node.TransformVersion;
        if (!m_Dirty && version == m_BuiltVersion && !SourceChanged()) return;
        if ((FindBody()?.Link ?? m_OwnLink) != link)
        {
            // a re-parent further up moved it under another body, or out from under its own
            Attach();
            return;
        }
        if (!m_Dirty && !SourceChanged() && NearlyEqual(ToBody(link), m_BuiltTransform))
        {
            m_BuiltVersion = version;
            return;
        }
        Build();
    }

    /// <summary>Builds the geometry on the current body (again), or none when the placement is unusable.</summary>
    internal void Build()
    {
        var body = m_Link?.Body;
        if (body == null) return;
        ForgetShape();
        m_Dirty = false;
        m_BuiltVersion = Node.TransformVersion;
        m_Layer = Node.Layer;
        var toBody = ToBody(m_Link!);
        bool sameAsBefore = m_BuiltOnce && NearlyEqual(toBody, m_BuiltTransform);
        m_BuiltTransform = toBody;
        m_BuiltOnce = true;
        float det = JitterMath.LinearDeterminant(toBody);
        if (!JitterMath.IsFinite(toBody) || !(det > 1e-12f))
        {
            // A node scaled to nothing is hidden (a pop-in about to grow, an area shut): no shape,
            // and nothing to report. A mirrored or broken placement is a fault, logged when the
            // placement changes to it, not on every rebuild of it.
            bool hidden = JitterMath.IsFinite(toBody) && MathF.Abs(det) <= 1e-12f;
            if (!sameAsBefore && !hidden)
                Log.Warning($"{GetType().Name} on \"{Node.Path}\": its scale {Node.LossyScale} is negative or not finite; no shape");
            return;
        }
        m_Shape = BuildShape(body, toBody, m_Layer);
        if (m_Shape == null) return;
        m_Shape.QueryOnly = m_QueryOnly;
        m_Shape.Component = this;
        m_Shape.Tag = Node;
    }

    internal void ForgetShape()
    {
        if (m_Shape == null) return;
        if (m_Shape.Body.IsInWorld) m_Shape.Body.RemoveCollider(m_Shape);
        m_Shape = null;
    }

    // This node's frame in its body's frame: everything between them, scales included; the body's
    // frame is its node's world position and rotation without scale.
    private Matrix4x4 ToBody(BodyLink link)
    {
        var bodyNode = link.Node;
        var inverse = Matrix4x4.CreateTranslation(-bodyNode.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(bodyNode.Rotation));
        return Node.LocalToWorldMatrix * inverse;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        return Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M13, b.M13)
               && Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M23, b.M23)
               && Near(a.M31, b.M31) && Near(a.M32, b.M32) && Near(a.M33, b.M33)
               && Near(a.M41, b.M41) && Near(a.M42, b.M42) && Near(a.M43, b.M43);

        static bool Near(float x, float y) => MathF.Abs(x - y) <= 1e-5f * MathF.Max(1f, MathF.Abs(x));
    }
}
