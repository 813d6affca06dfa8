using System.Collections;

namespace Boltwork.Engine;

/// <summary>
/// A piece of behaviour on a node. The engine calls the hooks a derived class overrides:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the component first finds itself on an active node in the
/// scene (at once when added to one);</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> when it becomes live or stops being live
/// (enabled, on a node active in the scene);</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, at the next frame;</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/> every frame while live;</item>
/// <item><see cref="OnDestroy"/> once, when it or its node is destroyed (only if it woke);</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationFocus"/> while live.</item>
/// </list>
/// Every hook runs inside the engine's callback guard: an exception is logged with this
/// component's type and node path and the frame goes on.
/// </summary>
public abstract class Component
{
    private Node? m_Node;
    private bool m_Enabled = true;
    private bool m_Destroyed;
    internal bool m_Awake;
    internal bool m_Live;
    internal bool m_Started;
    internal int m_UpdateSlot = -1;
    internal int m_LateUpdateSlot = -1;
    internal int m_StartSlot = -1;
    internal int m_AppSlot = -1;
    internal List<Routine>? m_Routines;
    internal readonly ComponentTypeInfo TypeInfo;

    protected Component()
    {
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>The node this component is on.</summary>
    public Node Node => m_Node ?? throw new InvalidOperationException("The component is not on a node");

    public string Name => Node.Name;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value || IsDestroyed) return;
            m_Enabled = value;
            if (!m_Awake || !Node.ActiveInHierarchy) return;
            if (value) GoLive();
            else GoDormant();
        }
    }

    /// <summary>Enabled and on a node active in the scene: the hooks run.</summary>
    public bool IsActiveAndEnabled => m_Live;

    public bool IsDestroyed => m_Destroyed || (m_Node?.IsDestroyed ?? true);

    internal bool IsDestroyedSelf => m_Destroyed;

    internal EngineRuntime Runtime => Node.Runtime;

    // ---- hooks -------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }

    /// <summary>The node was moved under another parent (the UI's rectangles re-read their parent's).</summary>
    protected virtual void OnTransformParentChanged() { }

    /// <summary>A child was added to, removed from or reordered under the node (layout groups redo their layout).</summary>
    protected virtual void OnTransformChildrenChanged() { }

    // The engine's entry points to the hooks (derived classes override them as protected).
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);

    /// <summary>Tree-change hooks go to components that woke and still live on their node.</summary>
    internal void NotifyTreeChange(bool parentChanged)
    {
        if (!m_Awake || m_Destroyed) return;
        try
        {
            if (parentChanged) OnTransformParentChanged();
            else OnTransformChildrenChanged();
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, this, parentChanged ? nameof(OnTransformParentChanged) : nameof(OnTransformChildrenChanged));
        }
    }

    // ---- lifecycle (called by Node) ----------------------------------------------------

    internal void Attach(Node node) => m_Node = node;

    internal void MarkDestroyed() => m_Destroyed = true;

    /// <summary>The node became (or is) active in the scene: wake once, then go live if enabled.</summary>
    internal void Activate()
    {
        if (m_Destroyed) return;
        if (!m_Awake)
        {
            m_Awake = true;
            try { Awake(); }
            catch (Exception e) { CallbackGuard.Report(e, this, nameof(Awake)); }
        }
        if (m_Enabled && !m_Live && !IsDestroyed && Node.ActiveInHierarchy) GoLive();
    }

    /// <summary>The node stopped being active in the scene: disable, and end this component's routines.</summary>
    internal void Deactivate()
    {
        if (m_Live) GoDormant();
        StopAllRoutines();
    }

    private void GoLive()
    {
        m_Live = true;
        Runtime.Driver.Register(this);
        try { OnEnable(); }
        catch (Exception e) { CallbackGuard.Report(e, this, nameof(OnEnable)); }
    }

    private void GoDormant()
    {
        m_Live = false;
        Runtime.Driver.Unregister(this);
        try { OnDisable(); }
        catch (Exception e) { CallbackGuard.Report(e, this, nameof(OnDisable)); }
    }

    internal void RunDestroy()
    {
        if (m_Destroyed) return;
        if (m_Live) GoDormant();
        StopAllRoutines();
        m_Destroyed = true;
        if (!m_Awake) return;
        try { OnDestroy(); }
        catch (Exception e) { CallbackGuard.Report(e, this, nameof(OnDestroy)); }
    }

    /// <summary>Destroys this component alone (its node stays).</summary>
    public void DestroyComponent() => m_Node?.RemoveComponent(this);

    // ---- routines ----------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait, and
    /// ends when it finishes, is stopped, or this component is destroyed or its node deactivated.
    /// Returns null (with a log line) when this component is not on an active node.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (routine == null) return null;
        if (IsDestroyed || !Node.ActiveInHierarchy)
        {
            Log.Warning($"Routine of {GetType().Name} on \"{m_Node?.Path}\" not started: the node is inactive or destroyed");
            return null;
        }
        return Runtime.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine of this component; nothing for null or a finished routine.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        var list = m_Routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) list[i].Stop();
        }
    }

    // ---- queries forwarded to the node -------------------------------------------------

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Node.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => Node.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Node.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} on {m_Node?.Path}";
}
