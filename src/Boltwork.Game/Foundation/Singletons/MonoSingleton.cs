using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// A component with one instance per run, reached through <see cref="Instance"/>: made on first
/// use on a node named after the class, or taken from the scene when a T component wakes there
/// first. <see cref="OnInit"/> runs once. A second T that wakes while one is registered destroys
/// its own node. The registration lives in the current context's <see cref="SingletonRegistry"/>,
/// so each run (each test host) starts with none; a destroyed instance counts as none.
/// A derived class that overrides <see cref="Awake"/> or <see cref="OnDestroy"/> calls the base.
/// </summary>
public abstract class MonoSingleton<T> : Component, ISingleton where T : MonoSingleton<T>, new()
{
    public bool IsInited { get; private set; }

    public static T Instance
    {
        get
        {
            var registry = SingletonRegistry.Current;
            if (registry.TryGet<T>(out var registered) && registered.IsAlive()) return registered!;

            var node = new Node(typeof(T).Name);
            node.AddComponent<T>(); // wakes at once: registers itself and runs Init
            var instance = node.GetComponent<T>()!;
            registry.Set(instance);
            if (!instance.IsInited)
            {
                instance.IsInited = true;
                instance.OnInit();
            }
            Scene.KeepAcrossClear(node);
            return instance;
        }
    }

    /// <summary>True when a live instance is registered; never creates one.</summary>
    public static bool CheckInstance() => SingletonRegistry.Current.TryGet<T>(out var registered) && registered.IsAlive();

    public virtual void Init()
    {
        if (IsInited) return;
        IsInited = true;
        OnInit();
    }

    /// <summary>The one-time set-up; an override calls the base first.</summary>
    protected virtual void OnInit() { }

    /// <summary>Destroys the node that carries this component.</summary>
    public virtual void Destroy() => Node.Destroy();

    /// <summary>The creation hook: the first live T registers and initialises; a later one removes its node.</summary>
    protected override void Awake()
    {
        var registry = SingletonRegistry.Current;
        if (!(registry.TryGet<T>(out var registered) && registered.IsAlive()))
        {
            registry.Set((T)this);
            Init();
            Scene.KeepAcrossClear(Node);
        }
        else if (registered != this)
        {
            Node.Destroy();
        }
    }

    /// <summary>The destruction hook: the registered instance clears its registration; a rejected duplicate does not.</summary>
    protected override void OnDestroy()
    {
        var registry = SingletonRegistry.Current;
        if (registry.TryGet<T>(out var registered) && registered == this) registry.Remove<T>();
    }
}
