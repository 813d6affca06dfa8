namespace Boltwork.Engine;

/// <summary>
/// A load in progress (see <see cref="TemplateRegistry.LoadAsync"/>). It finishes once, on the main
/// thread, with its asset or its error; <see cref="Completed"/> then runs its handlers (a handler
/// added after that runs at once).
/// </summary>
public sealed class ResourceRequest
{
    private Action<ResourceRequest>? m_Completed;

    internal ResourceRequest(string path) { Path = path; }

    public string Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>What was loaded, or none (not found, not loaded yet, or failed).</summary>
    public object? Asset { get; private set; }

    /// <summary>Why the load failed, or none.</summary>
    public Exception? Error { get; private set; }

    public event Action<ResourceRequest> Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) CallbackGuard.Invoke(value, "load completion", value, this);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    internal void Finish(object? asset, Exception? error)
    {
        if (IsDone) return;
        Asset = asset;
        Error = error;
        IsDone = true;
        var handlers = m_Completed;
        m_Completed = null;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
            CallbackGuard.Invoke(h, "load completion", (Action<ResourceRequest>)h, this);
    }
}
