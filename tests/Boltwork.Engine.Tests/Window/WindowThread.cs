using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Boltwork.Engine.Platform;

namespace Boltwork.Engine.Tests.Window;

/// <summary>
/// One hidden window on its own thread for the whole collection: raylib must only be called
/// from the thread that opened it, and xunit runs tests on pool threads, so every test posts
/// its work here with <see cref="Run"/>.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> m_Work = new();
    private readonly Thread m_Thread;
    private GameWindow? m_Window;
    private string m_Error = "not opened";

    public WindowThread()
    {
        using var ready = new ManualResetEventSlim();
        m_Thread = new Thread(() =>
        {
            m_Window = GameWindow.Open(new WindowOptions { Width = 128, Height = 128, Hidden = true, Resizable = false }, out m_Error);
            ready.Set();
            foreach (var work in m_Work.GetConsumingEnumerable()) work();
            m_Window?.Dispose();
        }) { IsBackground = true, Name = "raylib window" };
        m_Thread.Start();
        ready.Wait();
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread with its window; rethrows its failure.</summary>
    public T Run<T>(Func<GameWindow, T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        m_Work.Add(() =>
        {
            try
            {
                if (m_Window == null) throw new InvalidOperationException("no window: " + m_Error);
                result = work(m_Window);
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Run(Action<GameWindow> work) => Run(w => { work(w); return 0; });

    public void Dispose()
    {
        m_Work.CompleteAdding();
        m_Thread.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>The one collection of window tests: never run in parallel with each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "Window";
}
