using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The SDK's events to the game. Each event has its subscriber list (per run) and one raising
/// operation for the SDK. A raise goes to nobody when nobody listens or when more subscribers are
/// attached than the event allows (1 for the two that fill a dictionary, 15 for the others): a
/// dictionary filled twice would be ambiguous, and a growing list means a subscriber never
/// unsubscribes. Nothing is queued: an event raised before anyone subscribed is lost.
/// A subscriber that throws is logged and the subscribers after it are skipped; the raiser goes on.
/// </summary>
public static class VrinEventHandler
{
    public const int SubscriberLimit = 15;
    public const int SingleSubscriberLimit = 1;

    private sealed class Lists
    {
        public Action? ShowRateReviewFlow;
        public Action<Action>? ShowPrivacyPolicyFlow;
        public Action<Dictionary<string, object>>? PublicParams;
        public Action<Dictionary<string, object>>? DefaultRemoteConfig;
        public Action? AppLogAbConfig;
        public Action? RemoteConfigInitialized;
        public Action<List<string>>? RemoteConfigUpdated;
    }

    private static Lists Hub => EngineContext.Current.GetService<Lists>();

    /// <summary>Asks the game to show its rating dialog.</summary>
    public static event Action? OnShowRateReviewFlowEvent
    {
        add => Hub.ShowRateReviewFlow += value;
        remove => Hub.ShowRateReviewFlow -= value;
    }

    /// <summary>Asks the game to show its privacy notice; the subscriber runs the continue action once, on acceptance.</summary>
    public static event Action<Action>? OnShowPrivacyPolicyFlowEvent
    {
        add => Hub.ShowPrivacyPolicyFlow += value;
        remove => Hub.ShowPrivacyPolicyFlow -= value;
    }

    /// <summary>The single subscriber fills in the common analytics parameters, in place.</summary>
    public static event Action<Dictionary<string, object>>? OnPublicParamsEvent
    {
        add => Hub.PublicParams += value;
        remove => Hub.PublicParams -= value;
    }

    /// <summary>The single subscriber adds its default remote values, in place.</summary>
    public static event Action<Dictionary<string, object>>? OnDefaultRemoteConfigEvent
    {
        add => Hub.DefaultRemoteConfig += value;
        remove => Hub.DefaultRemoteConfig -= value;
    }

    /// <summary>The A/B configuration of the analytics service has arrived.</summary>
    public static event Action? OnAppLogAbConfigEvent
    {
        add => Hub.AppLogAbConfig += value;
        remove => Hub.AppLogAbConfig -= value;
    }

    /// <summary>Remote configuration is ready for use.</summary>
    public static event Action? OnRemoteConfigInitializedEvent
    {
        add => Hub.RemoteConfigInitialized += value;
        remove => Hub.RemoteConfigInitialized -= value;
    }

    /// <summary>A fetch brought new remote values; the argument lists the keys that changed.</summary>
    public static event Action<List<string>>? OnRemoteConfigUpdatedEvent
    {
        add => Hub.RemoteConfigUpdated += value;
        remove => Hub.RemoteConfigUpdated -= value;
    }

    // ---- raising ----

    public static void ShowRateReviewFlowEvent()
    {
        var list = Hub.ShowRateReviewFlow;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnShowRateReviewFlowEvent), list!);
    }

    /// <summary>
    /// With no subscriber (or too many) the notice counts as accepted and <paramref name="callback"/>
    /// runs at once, inside the call.
    /// </summary>
    public static void ShowPrivacyPolicyFlowEvent(Action callback)
    {
        var list = Hub.ShowPrivacyPolicyFlow;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnShowPrivacyPolicyFlowEvent), list!, callback);
        else CallbackGuard.Invoke(nameof(VrinEventHandler), "privacy continue", callback);
    }

    public static void GetPublicParams(Dictionary<string, object> paramDict)
    {
        var list = Hub.PublicParams;
        if (CanInvokeEvent(list, SingleSubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnPublicParamsEvent), list!, paramDict);
    }

    public static void DefaultRemoteConfigEvent(Dictionary<string, object> configDict)
    {
        var list = Hub.DefaultRemoteConfig;
        if (CanInvokeEvent(list, SingleSubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnDefaultRemoteConfigEvent), list!, configDict);
    }

    public static void AppLogAbConfigEvent()
    {
        var list = Hub.AppLogAbConfig;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnAppLogAbConfigEvent), list!);
    }

    public static void RemoteConfigInitializedEvent()
    {
        var list = Hub.RemoteConfigInitialized;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnRemoteConfigInitializedEvent), list!);
    }

    public static void RemoteConfigUpdatedEvent(List<string> updatedList)
    {
        var list = Hub.RemoteConfigUpdated;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnRemoteConfigUpdatedEvent), list!, updatedList);
    }

    /// <summary>False with nobody listening, or (with an error line) with more subscribers than <paramref name="limit"/>.</summary>
    public static bool CanInvokeEvent(Delegate? evt, int limit)
    {
        if (evt == null) return false;
        if (evt.GetInvocationList().Length <= limit) return true;
        VrinLogger.LogError("Event (" + evt.GetType() + ") has over 1 subscribers. Please make sure you are properly un-subscribing to actions!!!");
        return false;
    }
}
