using System.Collections;
using Boltwork.Engine;

namespace Vrinsoft;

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
    /// Runs <paramref name="methodName"/> once after <paramref name="seconds"/> of scaled game time,
    /// at least one frame later (also for 0). Every timer of the SDK goes through here.
    /// <paramref name="coroutineCallback"/> receives the wait's handle, for <see cref="CancelInvoke"/>.
    /// </summary>
    public static void Invoke(Action methodName, float seconds, Action<Routine>? coroutineCallback = null)
    {
        var routine = MonoInstance().StartRoutine(DelayedMethod(methodName, seconds));
        if (routine != null && coroutineCallback != null) coroutineCallback(routine);
    }

    /// <summary>Stops a wait so its action never runs; nothing for null or a finished wait.</summary>
    public static void CancelInvoke(Routine? handle) => handle?.Stop();

    private static IEnumerator DelayedMethod(Action? methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (methodName != null) CallbackGuard.Invoke(HostName, "delayed call", methodName);
    }
}
