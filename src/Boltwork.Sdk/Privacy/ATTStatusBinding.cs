using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The binding of the other platform's tracking-permission prompt. This platform has no such
/// prompt: each operation does nothing or answers a fixed value.
/// </summary>
public static class ATTStatusBinding
{
    public enum AuthorizationTrackingStatus
    {
        NOT_DETERMINED = 0,
        RESTRICTED = 1,
        DENIED = 2,
        AUTHORIZED = 3,
    }

    private sealed class State
    {
        public Action<int>? Completion;
    }

    public static void RequestAuthorizationTracking() { }

    /// <summary>Does nothing here: the callback is not kept, since no prompt will answer it.</summary>
    public static void RequestAuthorizationTracking(Action<int>? callback) { }

    public static AuthorizationTrackingStatus GetAuthorizationTrackingStatus() => AuthorizationTrackingStatus.NOT_DETERMINED;

    /// <summary>The prompt's answer: runs the kept completion with <paramref name="status"/> once, then forgets it.</summary>
    public static void AppTransparencyTrackingRequestCompleted(int status)
    {
        var state = EngineContext.Current.GetService<State>();
        var completion = state.Completion;
        state.Completion = null;
        completion?.Invoke(status);
    }
}
