using System.Collections.Concurrent;

namespace Boltwork.Engine;

/// <summary>
/// Work posted from other threads (HTTP replies, service callbacks), run on the main thread at
/// the start of the next frame, in the order posted. Safe to post from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(Action Action, object? Owner)> m_Queue = new();

    public void Post(Action action, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_Queue.Enqueue((action, owner));
    }

    public int Pending => m_Queue.Count;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        int n = m_Queue.Count;
        for (int i = 0; i < n && m_Queue.TryDequeue(out var item); i++)
        {
            try { item.Action(); }
            catch (Exception e) { CallbackGuard.Report(e, item.Owner ?? item.Action, "posted work"); }
        }
    }
}
