using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Boltwork.Engine.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/> with its colliders. Jitter shapes have no scale,
/// so every collider is built with the owner's scale already applied to its geometry; a change
/// of scale means building the collider again.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsCollider> m_Colliders = new();

    internal PhysicsBody(PhysicsWorld world, RigidBody body)
    {
        World = world;
        Body = body;
    }

    public PhysicsWorld World { get; }
    internal RigidBody Body { get; }

    /// <summary>False once the body has been removed from its world.</summary>
    public bool IsInWorld { get; internal set; } = true;

    /// <summary>What the caller ties to the body (usually its node).</summary>
    public object? Tag { get; set; }

    public IReadOnlyList<PhysicsCollider> Colliders => m_Colliders;

    public BodyMotion Motion
    {
        get => Body.MotionType switch { MotionType.Static => BodyMotion.Static, MotionType.Kinematic => BodyMotion.Kinematic, _ => BodyMotion.Dynamic };
        set => Body.MotionType = value switch { BodyMotion.Static => MotionType.Static, BodyMotion.Kinematic => MotionType.Kinematic, _ => MotionType.Dynamic };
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

    /// <summary>A box of full extents <paramref name="size"/> centred at <paramref name="center"/> in the body's frame, both scaled by <paramref name="scale"/>.</summary>
    public PhysicsCollider? AddBox(Vector3 size, Vector3 center, Vector3 scale, int layer)
    {
        var scaled = Vector3.Abs(size * scale);
        if (!JitterMath.IsFinite(scaled) || scaled.X <= 0 || scaled.Y <= 0 || scaled.Z <= 0 || !JitterMath.IsFinite(center * scale))
        {
            Log.Warning($"PhysicsBody: box of size {size} × scale {scale} has no volume; not added");
            return null;
        }
        RigidBodyShape shape = new BoxShape(scaled.ToJ());
        var offset = center * scale;
        if (offset != Vector3.Zero) shape = new TransformedShape(shape, offset.ToJ());
        return Attach(ColliderKind.Box, layer, new List<RigidBodyShape> { shape }, MassInertiaUpdateMode.Update);
    }

    /// <summary>The convex hull of <paramref name="points"/> (body frame), scaled; it must enclose a volume.</summary>
    public PhysicsCollider? AddConvexHull(IReadOnlyList<Vector3> points, Vector3 scale, int layer)
    {
        var cloud = new List<JVector>(points.Count);
        foreach (var p in points)
        {
            var s = p * scale;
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
            Log.Warning($"PhysicsBody: convex hull of {points.Count} points has no volume; not added ({e.Message})");
            return null;
        }
        return Attach(ColliderKind.ConvexHull, layer, new List<RigidBodyShape> { shape }, MassInertiaUpdateMode.Update);
    }

    /// <summary>
    /// A triangle mesh (three indices per triangle, body frame), scaled. A triangle faces the way
    /// cross(b − a, c − a) points; rays ignore triangles seen from behind, sphere casts see both sides.
    /// Degenerate triangles are skipped. A mesh has no volume, so it leaves the body's mass as it was.
    /// </summary>
    public PhysicsCollider? AddMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, Vector3 scale, int layer)
    {
        if (indices.Count == 0 || indices.Count % 3 != 0)
        {
            Log.Warning($"PhysicsBody: mesh with {indices.Count} indices is not a list of triangles; not added");
            return null;
        }
        var verts = new JVector[vertices.Count];
        for (int i = 0; i < verts.Length; i++)
        {
            var s = vertices[i] * scale;
            if (!JitterMath.IsFinite(s)) { Log.Warning("PhysicsBody: mesh vertex is not finite; not added"); return null; }
            verts[i] = s.ToJ();
        }
        var idx = new int[indices.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            if ((uint)indices[i] >= (uint)verts.Length) { Log.Warning($"PhysicsBody: mesh index {indices[i]} is outside {verts.Length} vertices; not added"); return null; }
            idx[i] = indices[i];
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
        return Attach(ColliderKind.Mesh, layer, shapes, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Takes a collider off the body; false when it is not this body's.</summary>
    public bool RemoveCollider(PhysicsCollider collider)
    {
        if (!m_Colliders.Remove(collider)) return false;
        if (IsInWorld) Body.RemoveShapes(collider.Shapes, collider.Kind == ColliderKind.Mesh ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        World.Forget(collider);
        return true;
    }

    private PhysicsCollider? Attach(ColliderKind kind, int layer, List<RigidBodyShape> shapes, MassInertiaUpdateMode mode)
    {
        if (!IsInWorld) { Log.Warning("PhysicsBody: the body has left its world; collider not added"); return null; }
        if (layer is < 0 or > 31) { Log.Warning($"PhysicsBody: layer {layer} is outside 0..31; using 0"); layer = 0; }
        Body.AddShapes(shapes, mode);
        var collider = new PhysicsCollider(this, kind, layer, shapes, World.NextColliderId());
        m_Colliders.Add(collider);
        World.Register(collider);
        return collider;
    }
}
