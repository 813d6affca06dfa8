namespace Boltwork.Engine;

/// <summary>
/// The single instances of one run, by type. Both singleton bases of the game keep their
/// instance here (reached as <c>EngineContext.Current.GetService&lt;SingletonRegistry&gt;()</c>),
/// so a test that enters a fresh context starts with no instances at all.
/// </summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, object> m_Instances = new();

    public static SingletonRegistry Current => EngineContext.Current.GetService<SingletonRegistry>();

    public bool TryGet<T>(out T? instance) where T : class
    {
        if (m_Instances.TryGetValue(typeof(T), out var value)) { instance = (T)value; return true; }
        instance = null;
        return false;
    }

    public void Set<T>(T instance) where T : class => m_Instances[typeof(T)] = instance;

    public void Remove<T>() where T : class => m_Instances.Remove(typeof(T));

    /// <summary>Forgets every instance (the next access creates each afresh).</summary>
    public void Clear() => m_Instances.Clear();
}
