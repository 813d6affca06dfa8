using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;
using Jitter2.LinearMath;

namespace Boltwork.Engine.Physics;

/// <summary>
/// The engine's physics over Jitter2: bodies with box, convex-hull and mesh colliders whose
/// layers live beside their shapes, hinges, closest-hit ray casts and sphere casts against layer
/// masks, and a single-threaded fixed step. Casts see every body where it was last posed; no step
/// is needed between a move and a cast. A world belongs to one thread (casts share its buffers).
/// Contacts are made only where one of the two bodies is dynamic, neither collider is query-only
/// and the layer matrix lets their layers meet (all layers meet unless told).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Most colliders a multi-hit sphere cast gathers before it sorts and keeps the nearest.</summary>
    public const int MaxGatheredHits = 64;

    private readonly World m_World = new();
    private readonly Dictionary<RigidBodyShape, PhysicsCollider> m_ColliderOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<PhysicsBody> m_Bodies = new();
    private readonly uint[] m_LayerCollision = new uint[32];
    private long m_NextColliderId;
    private bool m_Disposed;

    // the state of the cast under way, read by one cached filter so a cast allocates nothing
    private readonly HashSet<PhysicsCollider> m_Seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<PhysicsHit> m_Gathered = new();
    private int m_CastMask;
    private bool m_SkipSeen;
    private readonly DynamicTree.RayCastFilterPre m_RayFilter;
    private readonly DynamicTree.SweepCastFilterPre m_SweepFilter;

    public PhysicsWorld()
    {
        m_RayFilter = proxy => Accepts(proxy);
        m_SweepFilter = proxy => Accepts(proxy);
        Array.Fill(m_LayerCollision, uint.MaxValue);
        m_World.BroadPhaseFilter = new ContactFilter(this);
        // Only the deterministic solver promises a repeatable order of contacts and constraints
        // (the regular one keeps it only while stepping on one thread); at a level's body counts
        // it costs nothing measurable.
        m_World.SolveMode = SolveMode.Deterministic;
    }

    public IReadOnlyList<PhysicsBody> Bodies => m_Bodies;

    public Vector3 Gravity
    {
        get => m_World.Gravity.ToNumerics();
        set => m_World.Gravity = value.ToJ();
    }

    /// <summary>A body without colliders at the pose given.</summary>
    public PhysicsBody CreateBody(BodyMotion motion, Vector3 position, Quaternion rotation)
    {
        var body = new PhysicsBody(this, m_World.CreateRigidBody());
        body.Position = position;
        body.Rotation = rotation;
        body.Motion = motion;
        m_Bodies.Add(body);
        return body;
    }

    /// <summary>Removes the body, its colliders and its hinges; false when it is not in this world.</summary>
    public bool RemoveBody(PhysicsBody body)
    {
        if (body.World != this || !body.IsInWorld) return false;
        foreach (var c in body.Colliders) Forget(c);
        foreach (var h in body.Hinges.ToArray()) RemoveHinge(h);
        m_World.Remove(body.Body);
        body.IsInWorld = false;
        m_Bodies.Remove(body);
        return true;
    }

    /// <summary>
    /// A hinge between <paramref name="frame"/> and <paramref name="body"/> through the world
    /// point <paramref name="anchor"/> about the world direction <paramref name="axis"/>, fixed in
    /// both bodies as they stand now. None (with a log line) for bodies of another world, the same
    /// body twice, or an anchor or axis that is not usable.
    /// </summary>
    public PhysicsHinge? CreateHinge(PhysicsBody frame, PhysicsBody body, Vector3 anchor, Vector3 axis)
    {
        if (frame == body || frame.World != this || body.World != this || !frame.IsInWorld || !body.IsInWorld)
        {
            Log.Warning("PhysicsWorld: a hinge needs two different bodies of this world; not made");
            return null;
        }
        if (!JitterMath.IsFinite(anchor) || !JitterMath.IsFinite(axis) || axis.LengthSquared() < 1e-12f)
        {
            Log.Warning($"PhysicsWorld: hinge anchor {anchor} or axis {axis} is not usable; not made");
            return null;
        }
        axis = Vector3.Normalize(axis);
        JHingeJoint joint;
        try
        {
            joint = new JHingeJoint(m_World, frame.Body, body.Body, anchor.ToJ(), axis.ToJ(), AngularLimit.Full, JointDrive.None);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"PhysicsWorld: hinge could not be made ({e.Message})");
            return null;
        }
        var hinge = new PhysicsHinge(frame, body, joint)
        {
            FrameAnchor = Vector3.Transform(anchor - frame.Position, Quaternion.Inverse(frame.Rotation)),
            BodyAnchor = Vector3.Transform(anchor - body.Position, Quaternion.Inverse(body.Rotation)),
        };
        frame.Hinges.Add(hinge);
        body.Hinges.Add(hinge);
        return hinge;
    }

    /// <summary>Takes a hinge out of the world; false when it was already gone.</summary>
    public bool RemoveHinge(PhysicsHinge hinge)
    {
        if (!hinge.IsInWorld || hinge.Frame.World != this) return false;
        hinge.Remove();
        hinge.Frame.Hinges.Remove(hinge);
        hinge.Body.Hinges.Remove(hinge);
        return true;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> make contacts (both ways at once).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Warning($"PhysicsWorld: layers {a} and {b} are not both within 0..31; matrix kept"); return; }
        if (collide)
        {
            m_LayerCollision[a] |= 1u << b;
            m_LayerCollision[b] |= 1u << a;
        }
        else
        {
            m_LayerCollision[a] &= ~(1u << b);
            m_LayerCollision[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
        => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (m_LayerCollision[a] & (1u << b)) != 0;

    private bool MakesContact(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        // two bodies that nothing but code moves have nothing to solve between them
        if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
        if (!m_ColliderOf.TryGetValue(sa, out var ca) || !m_ColliderOf.TryGetValue(sb, out var cb)) return true;
        return ca.MakesContacts && cb.MakesContacts && (m_LayerCollision[ca.Layer & 31] & (1u << (cb.Layer & 31))) != 0;
    }

    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => world.MakesContact(a, b);
    }

    /// <summary>One step of <paramref name="dt"/> seconds, single-threaded so runs repeat exactly; dt ≤ 0 or non-finite does nothing.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        m_World.Step(dt, multiThread: false);
    }

    /// <summary>The nearest collider on <paramref name="layerMask"/> the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out PhysicsHit hit)
    {
        hit = default;
        if (!TryDirection(origin, direction, maxDistance, "Raycast", out var dir)) return false;
        m_CastMask = layerMask;
        m_SkipSeen = false;
        bool found = m_World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, m_RayFilter, null,
            out var proxy, out var normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape || !m_ColliderOf.TryGetValue(shape, out var collider)) return false;
        hit = new PhysicsHit(collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>The nearest collider a sphere of <paramref name="radius"/> meets when swept from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out PhysicsHit hit)
    {
        hit = default;
        if (!TryDirection(origin, direction, maxDistance, "SphereCast", out var dir) || !TryRadius(radius)) return false;
        m_CastMask = layerMask;
        m_SkipSeen = false;
        return Sweep(origin, radius, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> the swept sphere meets, one hit per
    /// collider, nearest first (equal distances in the order the colliders were made), written
    /// into <paramref name="results"/> up to its length; returns how many were written. Colliders
    /// the sphere overlaps at its start come first, at distance 0.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, Span<PhysicsHit> results)
    {
        if (results.Length == 0 || !TryDirection(origin, direction, maxDistance, "SphereCast", out var dir) || !TryRadius(radius)) return 0;
        m_CastMask = layerMask;
        m_SkipSeen = true;
        m_Seen.Clear();
        m_Gathered.Clear();
        while (m_Gathered.Count < MaxGatheredHits && Sweep(origin, radius, dir, maxDistance, out var hit))
        {
            m_Seen.Add(hit.Collider);
            m_Gathered.Add(hit);
        }
        m_Gathered.Sort(s_NearestFirst);
        int n = Math.Min(results.Length, m_Gathered.Count);
        for (int i = 0; i < n; i++) results[i] = m_Gathered[i];
        return n;
    }

    private static readonly Comparison<PhysicsHit> s_NearestFirst =
        (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    private bool Sweep(Vector3 origin, float radius, Vector3 dir, float maxDistance, out PhysicsHit hit)
    {
        hit = default;
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool found = m_World.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, m_SweepFilter, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (!found || lambda > maxDistance || proxy is not RigidBodyShape shape || !m_ColliderOf.TryGetValue(shape, out var collider)) return false;
        var n = normal.ToNumerics();
        Vector3 point;
        if (lambda <= 0)
        {
            lambda = 0;
            point = origin;
            n = -dir;
        }
        else
        {
            point = pointB.ToNumerics();
            if (Vector3.Dot(n, dir) > 0) n = -n;
        }
        hit = new PhysicsHit(collider, point, n, lambda);
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape shape && m_ColliderOf.TryGetValue(shape, out var c) && c.IsSeenBy(m_CastMask) && !(m_SkipSeen && m_Seen.Contains(c));

    private static bool TryDirection(Vector3 origin, Vector3 direction, float maxDistance, string what, out Vector3 dir)
    {
        dir = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warning($"{what}: origin {origin} or direction {direction} is not finite; no hit");
            return false;
        }
        if (maxDistance < 0) return false;
        float len = direction.Length();
        if (len < 1e-6f) return false;
        dir = direction / len;
        return true;
    }

    private static bool TryRadius(float radius)
    {
        if (radius > 0 && float.IsFinite(radius)) return true;
        Log.Warning($"SphereCast: radius {radius} is not positive; no hit");
        return false;
    }

    internal long NextColliderId() => m_NextColliderId++;

    internal void Register(PhysicsCollider collider)
    {
        foreach (var s in collider.Shapes) m_ColliderOf[s] = collider;
    }

    internal void Forget(PhysicsCollider collider)
    {
        foreach (var s in collider.Shapes) m_ColliderOf.Remove(s);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var b in m_Bodies)
        {
            foreach (var h in b.Hinges) h.IsInWorld = false;
            b.IsInWorld = false;
        }
        m_Bodies.Clear();
        m_ColliderOf.Clear();
        m_World.Dispose();
    }
}
