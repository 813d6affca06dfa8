namespace Boltwork.Engine;

/// <summary>
/// The engine's callback boundary. Every call the engine makes into game code (component hooks,
/// routine steps, posted actions, frame systems; later tween callbacks and UI handlers) goes
/// through here, so an exception is logged with its owner and the frame and the dispatch go on:
/// one failing handler never closes the program.
/// </summary>
public static class CallbackGuard
{
    /// <summary>Logs an exception that escaped a callback of <paramref name="owner"/>.</summary>
    public static void Report(Exception exception, object? owner, string phase)
        => Log.Error($"Exception in {phase} of {Describe(owner)}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    /// <summary>Runs <paramref name="action"/>; returns false (after logging) when it threw.</summary>
    public static bool Invoke(object? owner, string phase, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Report(e, owner, phase);
            return false;
        }
    }

    public static bool Invoke<T>(object? owner, string phase, Action<T> action, T argument)
    {
        try
        {
            action(argument);
            return true;
        }
        catch (Exception e)
        {
            Report(e, owner, phase);
            return false;
        }
    }

    /// <summary>Runs <paramref name="func"/>; on an exception logs it and gives <paramref name="fallback"/>.</summary>
    public static TResult Invoke<TResult>(object? owner, string phase, Func<TResult> func, TResult fallback)
    {
        try
        {
            return func();
        }
        catch (Exception e)
        {
            Report(e, owner, phase);
            return fallback;
        }
    }

    /// <summary>
    /// How an owner reads in a log line: a component as its type and node path, a node as its
    /// path, a delegate as its target and method, anything else by its type.
    /// </summary>
    public static string Describe(object? owner) => owner switch
    {
        null => "(no owner)",
        string text => text,
        Component c => $"{c.GetType().Name} on \"{c.Node.Path}\"",
        Node n => $"node \"{n.Path}\"",
        Delegate d => d.Target is { } t ? $"{Describe(t)} ({d.Method.Name})" : $"{d.Method.DeclaringType?.Name}.{d.Method.Name}",
        ICallbackOwner o => o.DescribeOwner(),
        _ => owner.GetType().Name,
    };
}

/// <summary>An owner of callbacks that describes itself for the log (a tween, a UI handler …).</summary>
public interface ICallbackOwner
{
    string DescribeOwner();
}
