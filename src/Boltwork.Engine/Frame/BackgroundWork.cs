namespace Boltwork.Engine;

/// <summary>
/// Work that must not hold up a frame (file reads and writes, bundle parsing), run on the
/// thread pool. Its result is posted through the main-thread queue, so it is taken in at the
/// start of a later frame, never within the call that started it; a routine yields the
/// operation and resumes once that has happened.
/// <code>
/// var read = EngineRuntime.Current.Background.Run(() => File.ReadAllBytes(path));
/// yield return read;
/// use(read.Result);
/// </code>
/// </summary>
public sealed class BackgroundWork
{
    private readonly MainThreadQueue m_MainThread;
    private readonly List<Task> m_Running = new();
    private readonly object m_Gate = new();

    internal BackgroundWork(MainThreadQueue mainThread) { m_MainThread = mainThread; }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread. A throw is logged (with
    /// <paramref name="what"/>) and completes the operation with the default result.
    /// </summary>
    public BackgroundOperation<T> Run<T>(Func<T> work, string what = "background work") => Run(work, static r => r, what);

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread, then <paramref name="onMainThread"/> with its
    /// result on the main thread, whose answer completes the operation. A throw in either is logged
    /// (with <paramref name="what"/>) and completes the operation with the default result.
    /// </summary>
    public BackgroundOperation<TResult> Run<TWork, TResult>(Func<TWork> work, Func<TWork, TResult> onMainThread, string what = "background work")
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onMainThread);
        var operation = new BackgroundOperation<TResult>();
        var queue = m_MainThread;
        // The context flows into the worker, so its log lines reach the run's sink.
        var task = Task.Run(() =>
        {
            TWork produced = default!;
            Exception? error = null;
            try { produced = work(); }
            catch (Exception e) { error = e; }
            queue.Post(() =>
            {
                TResult result = default!;
                if (error != null) CallbackGuard.Report(error, what, "worker");
                else
                {
                    try { result = onMainThread(produced); }
                    catch (Exception e) { CallbackGuard.Report(e, what, "completion"); }
                }
                operation.Complete(result);
            }, what);
        });
        lock (m_Gate)
        {
            m_Running.RemoveAll(t => t.IsCompleted);
            m_Running.Add(task);
        }
        return operation;
    }

    /// <summary>
    /// Blocks until all work started so far has posted its result (or <paramref name="timeout"/>
    /// passes). For tests and tools: the results are then taken in by the next frame.
    /// </summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        Task[] tasks;
        lock (m_Gate) tasks = m_Running.Where(t => !t.IsCompleted).ToArray();
        if (tasks.Length == 0) return true;
        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            return true; // the work's own throws are reported on the main thread
        }
    }
}

/// <summary>The result of background work, taken in on the main thread; yield it in a routine to wait for it.</summary>
public sealed class BackgroundOperation<T> : CustomWait
{
    internal BackgroundOperation() { }

    /// <summary>True once the result has been taken in on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The work's result; the default until <see cref="IsDone"/> (and when the work threw).</summary>
    public T Result { get; private set; } = default!;

    public override bool KeepWaiting => !IsDone;

    internal void Complete(T result)
    {
        Result = result;
        IsDone = true;
    }
}
