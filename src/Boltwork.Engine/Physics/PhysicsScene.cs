using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Physics;

/// <summary>
/// The physics of a scene: one <see cref="PhysicsWorld"/> (gravity (0, −9.81, 0)), the bodies of
/// its <see cref="RigidBody"/>, collider and hinge components, stepped by the frame driver in
/// <see cref="FramePhase.FixedStep"/> (1/60 s, the driver's accumulator and cap). Made on first
/// use (<see cref="Current"/>, or a component waking), disposed with its engine run; it runs
/// headless like everything else. A step: colliders follow their nodes, held bodies take their
/// nodes' poses, hinges come and go, the world steps, free bodies write their poses back.
/// Casts through this class first bring every body to its node's pose as it stands now.
/// </summary>
public sealed class PhysicsScene : IFrameSystem, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly EngineRuntime m_Runtime;
    private readonly List<BodyLink?> m_Links = new();
    private readonly List<HingeJoint?> m_Hinges = new();
    private bool m_Stepping;
    private bool m_Disposed;

    internal PhysicsScene(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        World = new PhysicsWorld { Gravity = DefaultGravity };
        runtime.Driver.AddSystem(FramePhase.FixedStep, this);
    }

    /// <summary>The physics of the current engine run.</summary>
    public static PhysicsScene Current => EngineRuntime.Current.Physics;

    public PhysicsWorld World { get; }

    /// <summary>Bodies tied to nodes (rigid bodies, and the held bodies of lone colliders and hinges).</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            foreach (var l in m_Links) if (l != null) n++;
            return n;
        }
    }

    void IFrameSystem.Tick(float deltaTime) => Step(deltaTime);

    /// <summary>One step of <paramref name="dt"/> seconds (the driver calls it with the fixed step); dt ≤ 0 does nothing.</summary>
    public void Step(float dt)
    {
        if (m_Disposed || !(dt > 0) || !float.IsFinite(dt)) return;
        m_Stepping = true;
        try
        {
            for (int i = 0; i < m_Links.Count; i++) m_Links[i]?.BeforeStep(dt);
            for (int i = 0; i < m_Hinges.Count; i++) m_Hinges[i]?.Refresh();
            World.Step(dt);
            for (int i = 0; i < m_Links.Count; i++) m_Links[i]?.AfterStep();
        }
        finally
        {
            m_Stepping = false;
            Compact();
        }
    }

    /// <summary>Brings every collider and body to its node's pose as it stands (no velocity): what casts see.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < m_Links.Count; i++) m_Links[i]?.Sync();
    }

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out PhysicsHit hit)
        => Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out PhysicsHit hit)
    {
        SyncTransforms();
        return World.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    /// <summary>
    /// The tap ray: from <paramref name="camera"/>'s near plane through a screen point (pixels of
    /// the game's screen, origin bottom-left, y up, letterbox already taken off), onto the mask.
    /// </summary>
    public bool ScreenPointRaycast(Camera camera, Vector2 screenPoint, float maxDistance, int layerMask, out PhysicsHit hit)
    {
        hit = default;
        if (!camera.IsAlive()) { Log.Warning("ScreenPointRaycast: no camera; no hit"); return false; }
        return Raycast(camera.ScreenPointToRay(screenPoint), maxDistance, layerMask, out hit);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out PhysicsHit hit)
    {
        SyncTransforms();
        return World.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit);
    }

    /// <summary>Every collider the swept sphere meets, as <see cref="PhysicsWorld.SphereCastNonAlloc"/>.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, Span<PhysicsHit> results)
    {
        SyncTransforms();
        return World.SphereCastNonAlloc(origin, radius, direction, maxDistance, layerMask, results);
    }

    internal void Add(BodyLink link)
    {
        if (!m_Links.Contains(link)) m_Links.Add(link);
    }

    internal void Remove(BodyLink link) => Drop(m_Links, link);

    internal void Add(HingeJoint hinge)
    {
        if (!m_Hinges.Contains(hinge)) m_Hinges.Add(hinge);
    }

    internal void Remove(HingeJoint hinge) => Drop(m_Hinges, hinge);

    // While a step walks the lists an entry is blanked, not removed, so the walk stays in order.
    private void Drop<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        if (m_Stepping) list[i] = null;
        else list.RemoveAt(i);
    }

    private void Compact()
    {
        m_Links.RemoveAll(l => l == null);
        m_Hinges.RemoveAll(h => h == null);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Runtime.Driver.RemoveSystem(FramePhase.FixedStep, this);
        m_Links.Clear();
        m_Hinges.Clear();
        World.Dispose();
    }
}
