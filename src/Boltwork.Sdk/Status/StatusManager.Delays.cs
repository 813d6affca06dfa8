using System.Collections;
using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The SDK's one timer (<see cref="Invoke"/>, waits in scaled game time on a host node that lives
/// for the run) and its one way onto the main thread (<see cref="ContinueWithOnMainThread"/>, a
/// post to the engine's main-thread queue once <see cref="SessionStart"/> has captured it). Every
/// delay and retry of the SDK goes through them.
/// </summary>
public static partial class StatusManager
{
    /// <summary>The name of the SDK's host node; it survives scene clears.</summary>
    public const string HostName = "VrinsoftHost";

    private sealed class Host
    {
        public BehaviourWrapper? Behaviour;
    }

    /// <summary>The component that runs the SDK's waits, made on first need on a node that lives for the run.</summary>
    public static BehaviourWrapper MonoInstance()
    {
        var host = EngineContext.Current.GetService<Host>();
        if (!host.Behaviour.IsAlive())
        {
            var node = new Node(HostName);
            Scene.KeepAcrossClear(node);
            host.Behaviour = node.AddComponent<BehaviourWrapper>();
        }
        return host.Behaviour!;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread. Once <see cref="SessionStart"/> has run it
    /// is always posted (it runs at the start of the next frame, even when the caller is on the main
    /// thread, and any thread may call); before that it runs at once, on the caller's thread.
    /// </summary>
    public static void ContinueWithOnMainThread(Action? action)
    {
        if (action == null) return;
        var queue = CurrentSession.SyncContext;
        if (queue != null) queue.Post(action, nameof(StatusManager));
        else CallbackGuard.Invoke(nameof(StatusManager), "main-thread continuation", action);
    }

    /// <summary>
    /// Runs <paramref name="methodName"/> once after <paramref name="seconds"/> of scaled game time
    /// (at least one frame later, also for 0; paused while the time scale is 0). The wait is started
    /// through <see cref="ContinueWithOnMainThread"/>, so after <see cref="SessionStart"/> it starts
    /// at the next frame and <paramref name="coroutineCallback"/> receives its handle then.
    /// </summary>
    public static void Invoke(Action methodName, float seconds, Action<Routine>? coroutineCallback = null)
    {
        ContinueWithOnMainThread(() =>
        {
            var routine = MonoInstance().StartRoutine(DelayedMethod(methodName, seconds));
            if (routine != null && coroutineCallback != null)
                CallbackGuard.Invoke(nameof(StatusManager), "wait handle", coroutineCallback, routine);
        });
    }

    /// <summary>Stops a wait so its action never runs; nothing for null or a finished wait.</summary>
    public static void CancelInvoke(Routine? handle) => handle?.Stop();

    /// <summary>The wait <see cref="Invoke"/> starts: <paramref name="delay"/> seconds of scaled time, then the action.</summary>
    public static IEnumerator DelayedMethod(Action? methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (methodName != null) CallbackGuard.Invoke(HostName, "delayed call", methodName);
    }

    /// <summary>
    /// Runs <paramref name="callback"/> as soon as the device reports a network: at once when it does,
    /// else after <paramref name="timeSeconds"/> and then once a second, with no end. A positive
    /// <paramref name="checkCount"/> gives up waiting once that many re-checks have been scheduled,
    /// counted over every caller of the run, and runs the callback all the same.
    /// </summary>
    public static void OnNetwork(Action? callback, float timeSeconds, int checkCount)
    {
        var session = CurrentSession;
        if ((checkCount > 0 && session.CheckTimes >= checkCount) || Application.InternetReachability != NetworkReachability.NotReachable)
        {
            if (callback != null) CallbackGuard.Invoke(nameof(StatusManager), "network wait", callback);
            return;
        }
        session.CheckTimes++;
        Invoke(() => OnNetwork(callback, 1, -1), timeSeconds);
    }
}
