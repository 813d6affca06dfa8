using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>What both singleton bases offer: a one-time set-up and a way to end the instance.</summary>
public interface ISingleton
{
    bool IsInited { get; }
    void Init();
    void Destroy();
}

/// <summary>
/// A plain object with one instance per run, created on first <see cref="Instance"/> access,
/// whose <see cref="OnInit"/> runs once. The instance lives in the current context's
/// <see cref="SingletonRegistry"/>. Main thread only.
/// </summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>, new()
{
    public bool IsInited { get; private set; }

    public static T Instance
    {
        get
        {
            var registry = SingletonRegistry.Current;
            if (!registry.TryGet<T>(out var instance) || instance == null)
            {
                instance = new T();
                registry.Set(instance);
            }
            if (!instance.IsInited)
            {
                instance.IsInited = true;
                instance.OnInit();
            }
            return instance;
        }
    }

    /// <summary>True when the instance exists; never creates one (tear-down uses it).</summary>
    public static bool CheckInstance() => SingletonRegistry.Current.TryGet<T>(out var instance) && instance != null;

    public virtual void Init()
    {
        if (IsInited) return;
        IsInited = true;
        OnInit();
    }

    /// <summary>The one-time set-up; an override calls the base first.</summary>
    protected virtual void OnInit() { }

    /// <summary>Forgets the instance; the next <see cref="Instance"/> builds a fresh object.</summary>
    public virtual void Destroy() => SingletonRegistry.Current.Remove<T>();
}
