namespace Boltwork.Engine;

/// <summary>
/// The one context of a run: the logger, the shared random source, the factory of fresh
/// generators and the registry of single instances. The program uses the process-wide
/// default; a test (or a headless host) enters its own with <see cref="Enter"/>, which holds
/// for the calling flow only (async-local), so tests running side by side never share state.
/// Later layers (clock, preferences store, scheduler) hang their per-run state here through
/// <see cref="GetService{T}"/>.
/// </summary>
public sealed class EngineContext
{
    private static readonly EngineContext s_Default = new();
    private static readonly AsyncLocal<EngineContext?> s_Local = new();

    public static EngineContext Current => s_Local.Value ?? s_Default;

    public ILogSink LogSink { get; set; } = new ConsoleLogSink();

    /// <summary>The engine's shared generator.</summary>
    public IRandomSource Random { get; set; } = new SeededRandom();

    /// <summary>Makes a fresh general-purpose generator (one per call).</summary>
    public Func<IRandomSource> NewRandom { get; set; } = () => new SeededRandom();

    private readonly Dictionary<Type, object> m_Services = new();

    /// <summary>Per-context state of type T, created on first use.</summary>
    public T GetService<T>() where T : class, new()
    {
        if (!m_Services.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            m_Services[typeof(T)] = value;
        }
        return (T)value;
    }

    public bool TryGetService<T>(out T? value) where T : class
    {
        if (m_Services.TryGetValue(typeof(T), out var v)) { value = (T)v; return true; }
        value = null;
        return false;
    }

    public void SetService<T>(T value) where T : class => m_Services[typeof(T)] = value;

    public void RemoveService<T>() where T : class => m_Services.Remove(typeof(T));

    /// <summary>
    /// Makes <paramref name="context"/> current for this flow until the returned scope is disposed.
    /// </summary>
    public static IDisposable Enter(EngineContext context)
    {
        var previous = s_Local.Value;
        s_Local.Value = context;
        return new Scope(previous);
    }

    /// <summary>A fresh context for a test: captured log, seeded random sources.</summary>
    public static EngineContext ForTest(int seed, out CapturingLogSink log)
    {
        log = new CapturingLogSink();
        var counter = seed;
        return new EngineContext
        {
            LogSink = log,
            Random = new SeededRandom(seed),
            NewRandom = () => new SeededRandom(unchecked(++counter * 7919)),
        };
    }

    private sealed class Scope : IDisposable
    {
        private readonly EngineContext? m_Previous;
        private bool m_Done;
        public Scope(EngineContext? previous) { m_Previous = previous; }
        public void Dispose()
        {
            if (m_Done) return;
            m_Done = true;
            s_Local.Value = m_Previous;
        }
    }
}
