using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Boltwork.Engine.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/> with its colliders. Jitter shapes have no scale,
/// so every collider is built with the owner's scale already applied to its geometry; a change
/// of scale means building the collider again. The body turns about its origin: put it at the
/// middle of what it carries.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsCollider> m_Colliders = new();
    private readonly List<PhysicsHinge> m_Hinges = new();
    private float m_Mass = 1f;
    private bool m_MassDirty = true;
    private CollisionDetectionMode m_CollisionDetection;

    internal PhysicsBody(PhysicsWorld world, JRigidBody body)
    {
        World = world;
        Body = body;
    }

    public PhysicsWorld World { get; }
    internal JRigidBody Body { get; }

    /// <summary>False once the body has been removed from its world.</summary>
    public bool IsInWorld { get; internal set; } = true;

    /// <summary>What the caller ties to the body (usually its node).</summary>
    public object? Tag { get; set; }

    public IReadOnlyList<PhysicsCollider> Colliders => m_Colliders;

    internal List<PhysicsHinge> Hinges => m_Hinges;

    public BodyMotion Motion
    {
        get => Body.MotionType switch { MotionType.Static => BodyMotion.Static, MotionType.Kinematic => BodyMotion.Kinematic, _ => BodyMotion.Dynamic };
        set
        {
            if (!IsInWorld) return;
            if (value == BodyMotion.Dynamic && m_MassDirty) ApplyMass();
            Body.MotionType = value switch { BodyMotion.Static => MotionType.Static, BodyMotion.Kinematic => MotionType.Kinematic, _ => MotionType.Dynamic };
        }
    }

    /// <summary>World position of the body's origin; non-finite values are refused with a log line.</summary>
    public Vector3 Position
    {
        get => Body.Position.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Warning($"PhysicsBody: position {value} is not finite; kept {Position}"); return; }
            Body.Position = value.ToJ();
        }
    }

    /// <summary>World rotation of the body; normalised on the way in.</summary>
    public Quaternion Rotation
    {
        get => Body.Orientation.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value) || value.LengthSquared() < 1e-12f) { Log.Warning($"PhysicsBody: rotation {value} is not usable; kept {Rotation}"); return; }
            Body.Orientation = Quaternion.Normalize(value).ToJ();
        }
    }

    /// <summary>
    /// The body's mass (1 unless set). Its inertia comes from its box and hull colliders, scaled to
    /// this mass, so an impulse moves a small piece as much as a large one. Positive and finite.
    /// </summary>
    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Warning($"PhysicsBody: mass {value} is not positive; kept {m_Mass}"); return; }
            m_Mass = value;
            MassChanged();
        }
    }

    /// <summary>Linear velocity in world units per second (a static body has none).</summary>
    public Vector3 Velocity
    {
        get => Body.Velocity.ToNumerics();
        set
        {
            if (!CanMove("velocity", value)) return;
            Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity.ToNumerics();
        set
        {
            if (!CanMove("angular velocity", value)) return;
            Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Whether the body looks for contacts along its path in a step (see <see cref="CollisionDetectionMode"/>).</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => m_CollisionDetection;
        set
        {
            m_CollisionDetection = value;
            if (IsInWorld) Body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>True while gravity and contacts do not move the body: it is asleep.</summary>
    public bool IsSleeping => IsInWorld && !Body.IsActive;

    /// <summary>An impulse through the centre of mass (the origin); only a dynamic body takes one. It shows from the next step.</summary>
    public bool AddImpulse(Vector3 impulse)
    {
        if (!IsInWorld || !JitterMath.IsFinite(impulse))
        {
            if (IsInWorld) Log.Warning($"PhysicsBody: impulse {impulse} is not finite; not applied");
            return false;
        }
        if (Motion != BodyMotion.Dynamic)
        {
            Log.Warning($"PhysicsBody: impulse {impulse} on a {Motion.ToString().ToLowerInvariant()} body; not applied");
            return false;
        }
        var j = impulse.ToJ();
        Body.ApplyImpulse(j, true);
        return true;
    }

    private bool CanMove(string what, Vector3 value)
    {
        if (!IsInWorld) return false;
        if (!JitterMath.IsFinite(value)) { Log.Warning($"PhysicsBody: {what} {value} is not finite; kept"); return false; }
        if (Motion == BodyMotion.Static) { Log.Warning($"PhysicsBody: a static body has no {what}"); return false; }
        return true;
    }

    /// <summary>A box of full extents <paramref name="size"/> centred at <paramref name="center"/> in the body's frame, both scaled by <paramref name="scale"/>.</summary>
    public PhysicsCollider? AddBox(Vector3 size, Vector3 center, Vector3 scale, int layer)
    {
        var scaled = Vector3.Abs(size * scale);
        if (!JitterMath.IsFinite(scaled) || scaled.X <= 0 || scaled.Y <= 0 || scaled.Z <= 0 || !JitterMath.IsFinite(center * scale))
        {
            Log.Warning($"PhysicsBody: box of size {size} × scale {scale} has no volume; not added");
            return null;
        }
        return AddBox(scaled, center * scale, Matrix4x4.Identity, layer);
    }

    /// <summary>
    /// A box of full extents <paramref name="size"/> centred at <paramref name="center"/>, placed in
    /// the body's frame by <paramref name="transform"/> (any scale, turn and offset, baked in).
    /// </summary>
    public PhysicsCollider? AddBox(Vector3 size, Vector3 center, in Matrix4x4 transform, int layer)
    {
        float det = JitterMath.LinearDeterminant(transform);
        if (!JitterMath.IsFinite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0 || !JitterMath.IsFinite(center)
            || !JitterMath.IsFinite(transform) || !(MathF.Abs(det) > 1e-12f))
        {
            Log.Warning($"PhysicsBody: box of size {size} placed by a flat or broken transform has no volume; not added");
            return null;
        }
        var offset = Vector3.Transform(center, transform);
        var rows = new[] { new Vector3(transform.M11, transform.M12, transform.M13), new Vector3(transform.M21, transform.M22, transform.M23), new Vector3(transform.M31, transform.M32, transform.M33) };
        RigidBodyShape shape;
        if (IsTurnAndScale(rows, out var axisScale, out var turn))
        {
            // A plain box of the scaled size keeps casts and contacts exact; only a turn goes in the wrapper.
            shape = new BoxShape((size * axisScale).ToJ());
            if (!IsIdentity(turn)) shape = new TransformedShape(shape, offset.ToJ(), JitterMath.LinearToJ(turn));
            else if (offset != Vector3.Zero) shape = new TransformedShape(shape, offset.ToJ());
        }
        else
        {
            shape = new TransformedShape(new BoxShape(size.ToJ()), offset.ToJ(), JitterMath.LinearToJ(transform));
        }
        return Attach(ColliderKind.Box, layer, new List<RigidBodyShape> { shape });
    }

    /// <summary>The convex hull of <paramref name="points"/> (body frame), scaled; it must enclose a volume.</summary>
    public PhysicsCollider? AddConvexHull(IReadOnlyList<Vector3> points, Vector3 scale, int layer)
        => AddConvexHull(points, Matrix4x4.CreateScale(scale), layer);

    /// <summary>The convex hull of <paramref name="points"/> placed in the body's frame by <paramref name="transform"/>; it must enclose a volume.</summary>
    public PhysicsCollider? AddConvexHull(IReadOnlyList<Vector3> points, in Matrix4x4 transform, int layer)
        => AddConvexHull(points, transform, layer, quiet: false);

    /// <summary>As <see cref="AddConvexHull(IReadOnlyList{Vector3}, in Matrix4x4, int)"/>, without a log line when the points enclose no volume (the caller falls back).</summary>
    internal PhysicsCollider? TryAddConvexHull(IReadOnlyList<Vector3> points, in Matrix4x4 transform, int layer)
        => AddConvexHull(points, transform, layer, quiet: true);

    private PhysicsCollider? AddConvexHull(IReadOnlyList<Vector3> points, in Matrix4x4 transform, int layer, bool quiet)
    {
        var cloud = new List<JVector>(points.Count);
        foreach (var p in points)
        {
            var s = Vector3.Transform(p, transform);
            if (!JitterMath.IsFinite(s)) { Log.Warning("PhysicsBody: convex hull point is not finite; not added"); return null; }
            cloud.Add(s.ToJ());
        }
        RigidBodyShape shape;
        try
        {
            shape = new PointCloudShape(cloud);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            if (!quiet) Log.Warning($"PhysicsBody: convex hull of {points.Count} points has no volume; not added ({e.Message})");
            return null;
        }
        return Attach(ColliderKind.ConvexHull, layer, new List<RigidBodyShape> { shape });
    }

    /// <summary>
    /// A triangle mesh (three indices per triangle, body frame), scaled. A triangle faces the way
    /// cross(b − a, c − a) points; rays ignore triangles seen from behind, sphere casts see both sides.
    /// Degenerate triangles are skipped. A mesh has no volume, so it adds nothing to the body's inertia.
    /// </summary>
    public PhysicsCollider? AddMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, Vector3 scale, int layer)
        => AddMesh(vertices, indices, Matrix4x4.CreateScale(scale), layer);

    /// <summary>
    /// A triangle mesh placed in the body's frame by <paramref name="transform"/>; a mirroring
    /// transform keeps the triangles facing out.
    /// </summary>
    public PhysicsCollider? AddMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, in Matrix4x4 transform, int layer)
    {
        if (indices.Count == 0 || indices.Count % 3 != 0)
        {
            Log.Warning($"PhysicsBody: mesh with {indices.Count} indices is not a list of triangles; not added");
            return null;
        }
        var verts = new JVector[vertices.Count];
        for (int i = 0; i < verts.Length; i++)
        {
            var s = Vector3.Transform(vertices[i], transform);
            if (!JitterMath.IsFinite(s)) { Log.Warning("PhysicsBody: mesh vertex is not finite; not added"); return null; }
            verts[i] = s.ToJ();
        }
        bool mirrored = JitterMath.LinearDeterminant(transform) < 0;
        var idx = new int[indices.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            if ((uint)indices[i] >= (uint)verts.Length) { Log.Warning($"PhysicsBody: mesh index {indices[i]} is outside {verts.Length} vertices; not added"); return null; }
            // a mirror turns every triangle inside out: swap its last two corners back
            int k = mirrored && i % 3 != 0 ? i + (i % 3 == 1 ? 1 : -1) : i;
            idx[k] = indices[i];
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(verts, idx, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"PhysicsBody: mesh could not be built; not added ({e.Message})");
            return null;
        }
        var shapes = TriangleShape.CreateAllShapes(mesh).Cast<RigidBodyShape>().ToList();
        if (shapes.Count == 0) { Log.Warning("PhysicsBody: mesh has only degenerate triangles; not added"); return null; }
        return Attach(ColliderKind.Mesh, layer, shapes);
    }

    /// <summary>Takes a collider off the body; false when it is not this body's.</summary>
    public bool RemoveCollider(PhysicsCollider collider)
    {
        if (!m_Colliders.Remove(collider)) return false;
        if (IsInWorld) Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        World.Forget(collider);
        MassChanged();
        return true;
    }

    private PhysicsCollider? Attach(ColliderKind kind, int layer, List<RigidBodyShape> shapes)
    {
        if (!IsInWorld) { Log.Warning("PhysicsBody: the body has left its world; collider not added"); return null; }
        if (layer is < 0 or > 31) { Log.Warning($"PhysicsBody: layer {layer} is outside 0..31; using 0"); layer = 0; }
        Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        var collider = new PhysicsCollider(this, kind, layer, shapes, World.NextColliderId());
        m_Colliders.Add(collider);
        World.Register(collider);
        MassChanged();
        return collider;
    }

    /// <summary>A collider came, went or changed its share: a dynamic body takes its new mass at once, others when they are freed.</summary>
    internal void MassChanged()
    {
        m_MassDirty = true;
        if (IsInWorld && Body.MotionType == MotionType.Dynamic) ApplyMass();
    }

    private void ApplyMass()
    {
        m_MassDirty = false;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0;
        foreach (var c in m_Colliders)
        {
            if (!c.HasMass) continue;
            inertia += c.UnitInertia;
            volume += c.Volume;
        }
        if (volume > 0) inertia *= m_Mass / volume;
        else inertia = BoundsInertia();
        try
        {
            Body.SetMassInertia(inertia, m_Mass, false);
        }
        catch (ArgumentException)
        {
            Body.SetMassInertia(JSymmetricMatrix.Identity * m_Mass, m_Mass, false);
        }
    }

    // Without a volume (a mesh alone, or nothing) the body turns like a solid box of its bounds.
    private JSymmetricMatrix BoundsInertia()
    {
        var box = JBoundingBox.SmallBox;
        foreach (var c in m_Colliders)
        {
            if (!c.Enabled || c.QueryOnly) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var b);
                box = JBoundingBox.CreateMerged(box, b);
            }
        }
        var e = box.Max.ToNumerics() - box.Min.ToNumerics();
        if (!(e.X > 0) || !(e.Y > 0) || !(e.Z > 0) || !JitterMath.IsFinite(e)) return JSymmetricMatrix.Identity * m_Mass;
        float k = m_Mass / 12f;
        return JSymmetricMatrix.CreateScale(k * (e.Y * e.Y + e.Z * e.Z), k * (e.X * e.X + e.Z * e.Z), k * (e.X * e.X + e.Y * e.Y));
    }

    private static bool IsTurnAndScale(Vector3[] rows, out Vector3 scale, out Matrix4x4 turn)
    {
        scale = new Vector3(rows[0].Length(), rows[1].Length(), rows[2].Length());
        turn = Matrix4x4.Identity;
        if (!(scale.X > 0) || !(scale.Y > 0) || !(scale.Z > 0)) return false;
        var a = rows[0] / scale.X;
        var b = rows[1] / scale.Y;
        var c = rows[2] / scale.Z;
        const float eps = 1e-5f;
        if (MathF.Abs(Vector3.Dot(a, b)) > eps || MathF.Abs(Vector3.Dot(a, c)) > eps || MathF.Abs(Vector3.Dot(b, c)) > eps) return false;
        if (Vector3.Dot(Vector3.Cross(a, b), c) < 0) return false;
        turn = new Matrix4x4(a.X, a.Y, a.Z, 0, b.X, b.Y, b.Z, 0, c.X, c.Y, c.Z, 0, 0, 0, 0, 1);
        return true;
    }

    private static bool IsIdentity(in Matrix4x4 m)
    {
        const float eps = 1e-7f;
        return MathF.Abs(m.M11 - 1) < eps && MathF.Abs(m.M22 - 1) < eps && MathF.Abs(m.M33 - 1) < eps
               && MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps && MathF.Abs(m.M21) < eps
               && MathF.Abs(m.M23) < eps && MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps;
    }
}
