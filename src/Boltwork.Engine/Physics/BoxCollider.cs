/*
 * Holds a box's centre and size and turns them into a physics shape when Collider.Build calls
 * BuildShape. Setters refuse non-finite input, skip unchanged values, then call Invalidate, which
 * rebuilds at once if a body exists; otherwise the build waits for one.
 */
using System.Numerics;

namespace Boltwork.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) centred at <see cref="Center"/>, both in its node's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_Center;
    private Vector3 m_Size = Vector3.One;

    public Vector3 Center
    {
        get => m_Center;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Warning($"BoxCollider on \"{Node.Path}\": centre {value} is not finite; kept {m_Center}"); return; }
            if (value == m_Center) return;
            m_Center = value;
            Invalidate();
        }
    }

    public Vector3 Size
    {
        get => m_Size;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Warning($"BoxCollider on \"{Node.Path}\": size {value} is not finite; kept {m_Size}"); return; }
            if (value == m_Size) return;
            m_Size = value;
            Invalidate();
        }
    }

    /// <summary>Sets centre and size together, building the box once.</summary>
    public void Set(Vector3 center, Vector3 size)
    {
        // One bad value rejects both, so the pair is never half updated.
        if (!JitterMath.IsFinite(center) || !JitterMath.IsFinite(size)) { Log.Warning($"BoxCollider on \"{Node.Path}\": centre {center} or size {size} is not finite; kept"); return; }
        if (center == m_Center && size == m_Size) return;
        m_Center = center;
        m_Size = size;
        Invalidate();
    }

    private protected override PhysicsCollider? BuildShape(PhysicsBody body, in Matrix4x4 toBody, int layer)
    {
        // Setters accept finite sizes without volume, so (1, 0, 1) is stored and stops here. Build
        // has already dropped the old shape, leaving none until a later build finds a usable size.
        if (m_Size.X <= 0 || m_Size.Y <= 0 || m_Size.Z <= 0)
        {
            Log.Warning($"BoxCollider on \"{Node.Path}\": size {m_Size} has no volume; no shape");
            return null;
        }
        // Size and centre go in unscaled because toBody already carries the node's scale.
        return body.AddBox(m_Size, m_Center, toBody, layer);
    }
}
