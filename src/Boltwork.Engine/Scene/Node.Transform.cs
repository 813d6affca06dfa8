using System.Numerics;

namespace Boltwork.Engine;

// The pose of a node: local position, rotation and scale relative to the parent, and the world
// values derived from them. World values are cached and recomputed on demand; a change marks the
// subtree stale (a stale node's descendants are always stale, so marking stops early).
// Matrices follow System.Numerics (row vectors): world = scale · rotate · translate · parent.
public partial class Node
{
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    private Quaternion m_WorldRotation = Quaternion.Identity;
    private bool m_WorldDirty = true;
    private int m_TransformVersion;

    /// <summary>Rises whenever this node's world pose may have changed (for caches of renderers and layouts).</summary>
    public int TransformVersion
    {
        get
        {
            EnsureWorld();
            return m_TransformVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(LocalPosition)); return; }
            m_LocalPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(LocalRotation)); return; }
            m_LocalRotation = NormalizeOrIdentity(value);
            MarkWorldDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (Z, then X, then Y); reads give each angle in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(m_LocalRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(LocalScale)); return; }
            m_LocalScale = value;
            MarkWorldDirty();
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return m_LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
        => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return m_LocalToWorld.Translation;
        }
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(Position)); return; }
            LocalPosition = ParentToLocalPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return m_WorldRotation;
        }
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(Rotation)); return; }
            LocalRotation = Quaternion.Inverse(ParentWorldRotation) * NormalizeOrIdentity(value);
        }
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>
    /// The world scale as seen along this node's own axes. Exact unless a rotated parent is
    /// scaled unevenly (then the pose is skewed and no scale describes it fully).
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            var m = m_LocalToWorld;
            var inverse = Quaternion.Inverse(m_WorldRotation);
            var ax = Vector3.Transform(new Vector3(m.M11, m.M12, m.M13), inverse);
            var ay = Vector3.Transform(new Vector3(m.M21, m.M22, m.M23), inverse);
            var az = Vector3.Transform(new Vector3(m.M31, m.M32, m.M33), inverse);
            return new Vector3(ax.X, ay.Y, az.Z);
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns by Euler angles (degrees) about this node's own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = m_LocalRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns by <paramref name="degrees"/> about an axis given in this node's own frame or in the world.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = m_LocalRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving and turning the node.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the node so that its forward axis points at a world point.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void Translate(Vector3 offset, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) Position += offset;
        else Position += TransformDirection(offset);
    }

    /// <summary>A point of this node's frame in world space (with scale).</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A direction of this node's frame in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A vector of this node's frame in world space (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    // ---- internals ---------------------------------------------------------------------

    private Quaternion ParentWorldRotation => m_Parent is { m_IsSceneRoot: false } p ? p.Rotation : Quaternion.Identity;

    private Vector3 ParentToLocalPoint(Vector3 world)
    {
        if (m_Parent is not { m_IsSceneRoot: false } p) return world;
        return Matrix4x4.Invert(p.LocalToWorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : m_LocalPosition;
    }

    private void SetWorldPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var parentRotation = ParentWorldRotation;
        var parentScale = m_Parent is { m_IsSceneRoot: false } p ? p.LossyScale : Vector3.One;
        m_LocalRotation = NormalizeOrIdentity(Quaternion.Inverse(parentRotation) * rotation);
        m_LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        m_LocalPosition = ParentToLocalPoint(position);
        MarkWorldDirty();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkWorldDirty()
    {
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        foreach (var c in m_Children) c.MarkWorldDirty();
    }

    private void EnsureWorld()
    {
        if (!m_WorldDirty) return;
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
        if (m_Parent is { m_IsSceneRoot: false } p)
        {
            p.EnsureWorld();
            m_LocalToWorld = local * p.m_LocalToWorld;
            m_WorldRotation = Quaternion.Normalize(p.m_WorldRotation * m_LocalRotation);
        }
        else
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
        }
        m_TransformVersion++;
        m_WorldDirty = false;
    }

    private static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        var l = q.LengthSquared();
        return l < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void RejectPose(string what) => Log.Warning($"{what} of node \"{Path}\" was not a finite value; kept the old one");
}
