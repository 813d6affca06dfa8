using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>Local notifications: for now their set-up and the permission to post them.</summary>
public static class NotificationManager
{
    public enum PermissionResult
    {
        GRANTED = 0,
        DENIED = 1,
        DENIED_APP_OP = 2,
    }

    private sealed class State
    {
        public bool IsInitialized;
    }

    public static bool IsInitialized => EngineContext.Current.GetService<State>().IsInitialized;

    /// <summary>Sets notifications up, once per run.</summary>
    public static void Initialize() => EngineContext.Current.GetService<State>().IsInitialized = true;

    /// <summary>
    /// Asks for the permission to post notifications and calls back with the outcome: inside the
    /// call when it was granted before, else when the player has answered.
    /// </summary>
    public static void RequestPermission(Action<PermissionResult>? callback)
    {
        var phone = NotificationStandin.Current;
        if (phone.HasPermission())
        {
            Answer(PermissionResult.GRANTED, callback);
            return;
        }
        phone.RequestPermission(result => Answer(result, callback));
    }

    private static void Answer(PermissionResult result, Action<PermissionResult>? callback)
    {
        if (callback != null) CallbackGuard.Invoke(nameof(NotificationManager), "permission answer", callback, result);
    }
}
