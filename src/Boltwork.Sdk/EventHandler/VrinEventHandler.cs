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
        public Action<string>? Track;
        public Action<string, string, double>? TrackRevenue;
        public Action<string, string, double, string, string>? AdTrack;
        public Action<Dictionary<string, string>>? AdditionalDataSet;
        public Action? ShowRateReviewFlow;
        public Action? ShowAppUpgradeFlow;
        public Action<Action>? ShowPrivacyPolicyFlow;
        public Action<Dictionary<string, object>>? PublicParams;
        public Action<Dictionary<string, object>>? DefaultRemoteConfig;
        public Action<Dictionary<string, string>>? Attribution;
        public Action? AppLogAbConfig;
        public Action? MessageInitialized;
        public Action? RemoteConfigInitialized;
        public Action<bool>? RemoteConfigDataFetched;
        public Action<List<string>>? RemoteConfigUpdated;
        public Action<bool>? AdInitialized;
        public Action<NotificationData>? NotificationReceive;
        public Action? NotificationInitialized;
    }

    private static Lists Hub => EngineContext.Current.GetService<Lists>();

    /// <summary>A conversion rule names an attribution event; the argument is its token.</summary>
    public static event Action<string>? OnTrackEvent
    {
        add => Hub.Track += value;
        remove => Hub.Track -= value;
    }

    /// <summary>A revenue conversion rule fired: attribution token, currency, value.</summary>
    public static event Action<string, string, double>? OnTrackRevenueEvent
    {
        add => Hub.TrackRevenue += value;
        remove => Hub.TrackRevenue -= value;
    }

    /// <summary>An advert paid: unit id, advert format, revenue, network, placement.</summary>
    public static event Action<string, string, double, string, string>? OnAdTrackEvent
    {
        add => Hub.AdTrack += value;
        remove => Hub.AdTrack -= value;
    }

    /// <summary>Extra data for attribution.</summary>
    public static event Action<Dictionary<string, string>>? OnAdditionalDataSet
    {
        add => Hub.AdditionalDataSet += value;
        remove => Hub.AdditionalDataSet -= value;
    }

    /// <summary>Asks the game to show its rating dialog.</summary>
    public static event Action? OnShowRateReviewFlowEvent
    {
        add => Hub.ShowRateReviewFlow += value;
        remove => Hub.ShowRateReviewFlow -= value;
    }

    /// <summary>Asks the game to offer an app upgrade.</summary>
    public static event Action? OnShowAppUpgradeFlowEvent
    {
        add => Hub.ShowAppUpgradeFlow += value;
        remove => Hub.ShowAppUpgradeFlow -= value;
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

    /// <summary>The install's attribution is known: campaign, adset and ad.</summary>
    public static event Action<Dictionary<string, string>>? OnAttributionEvent
    {
        add => Hub.Attribution += value;
        remove => Hub.Attribution -= value;
    }

    /// <summary>The A/B configuration of the analytics service has arrived.</summary>
    public static event Action? OnAppLogAbConfigEvent
    {
        add => Hub.AppLogAbConfig += value;
        remove => Hub.AppLogAbConfig -= value;
    }

    /// <summary>Push messaging has registered its token and handlers.</summary>
    public static event Action? OnMessageInitializedEvent
    {
        add => Hub.MessageInitialized += value;
        remove => Hub.MessageInitialized -= value;
    }

    /// <summary>Remote configuration is ready for use.</summary>
    public static event Action? OnRemoteConfigInitializedEvent
    {
        add => Hub.RemoteConfigInitialized += value;
        remove => Hub.RemoteConfigInitialized -= value;
    }

    /// <summary>A fetch of remote configuration ended: true when new values were activated.</summary>
    public static event Action<bool>? OnRemoteConfigDataFetchedEvent
    {
        add => Hub.RemoteConfigDataFetched += value;
        remove => Hub.RemoteConfigDataFetched -= value;
    }

    /// <summary>A fetch brought new remote values; the argument lists the keys that changed.</summary>
    public static event Action<List<string>>? OnRemoteConfigUpdatedEvent
    {
        add => Hub.RemoteConfigUpdated += value;
        remove => Hub.RemoteConfigUpdated -= value;
    }

    /// <summary>The advert network has started, with its success flag.</summary>
    public static event Action<bool>? OnAdInitializedEvent
    {
        add => Hub.AdInitialized += value;
        remove => Hub.AdInitialized -= value;
    }

    /// <summary>A local notification arrived while the game runs, or opened it.</summary>
    public static event Action<NotificationData>? OnNotificationReceiveEventEvent
    {
        add => Hub.NotificationReceive += value;
        remove => Hub.NotificationReceive -= value;
    }

    /// <summary>Local notifications are set up.</summary>
    public static event Action? OnNotificationInitializedEvent
    {
        add => Hub.NotificationInitialized += value;
        remove => Hub.NotificationInitialized -= value;
    }

    // ---- raising ----

    public static void TrackEvent(string token)
    {
        var list = Hub.Track;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnTrackEvent), list!, token);
    }

    public static void TrackRevenueEvent(string token, string currency, double value)
    {
        var list = Hub.TrackRevenue;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnTrackRevenueEvent), () => list!(token, currency, value));
    }

    public static void AdTrackEvent(string unitId, string adType, double revenue, string network, string placement)
    {
        var list = Hub.AdTrack;
        if (CanInvokeEvent(list, SubscriberLimit))
            CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnAdTrackEvent), () => list!(unitId, adType, revenue, network, placement));
    }

    public static void SetAdditionalData(Dictionary<string, string> data)
    {
        var list = Hub.AdditionalDataSet;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnAdditionalDataSet), list!, data);
    }

    public static void ShowRateReviewFlowEvent()
    {
        var list = Hub.ShowRateReviewFlow;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnShowRateReviewFlowEvent), list!);
    }

    public static void ShowAppUpgradeFlowEvent()
    {
        var list = Hub.ShowAppUpgradeFlow;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnShowAppUpgradeFlowEvent), list!);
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

    public static void AttributionChangeEvent(Dictionary<string, string> attributionDict)
    {
        var list = Hub.Attribution;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnAttributionEvent), list!, attributionDict);
    }

    public static void AppLogAbConfigEvent()
    {
        var list = Hub.AppLogAbConfig;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnAppLogAbConfigEvent), list!);
    }

    public static void MessageInitializedEvent()
    {
        var list = Hub.MessageInitialized;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnMessageInitializedEvent), list!);
    }

    public static void RemoteConfigInitializedEvent()
    {
        var list = Hub.RemoteConfigInitialized;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnRemoteConfigInitializedEvent), list!);
    }

    public static void RemoteConfigDataFetchedEvent(bool success)
    {
        var list = Hub.RemoteConfigDataFetched;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnRemoteConfigDataFetchedEvent), list!, success);
    }

    public static void RemoteConfigUpdatedEvent(List<string> updatedList)
    {
        var list = Hub.RemoteConfigUpdated;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnRemoteConfigUpdatedEvent), list!, updatedList);
    }

    public static void AdInitializedEvent(bool success)
    {
        var list = Hub.AdInitialized;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnAdInitializedEvent), list!, success);
    }

    public static void NotificationReceiveEvent(NotificationData data)
    {
        var list = Hub.NotificationReceive;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnNotificationReceiveEventEvent), list!, data);
    }

    public static void NotificationInitializedEvent()
    {
        var list = Hub.NotificationInitialized;
        if (CanInvokeEvent(list, SubscriberLimit)) CallbackGuard.Invoke(nameof(VrinEventHandler), nameof(OnNotificationInitializedEvent), list!);
    }

    /// <summary>
    /// False with nobody listening, or with more subscribers than <paramref name="limit"/>: then an
    /// error line (verbose logging only) and an exception report to crash reporting.
    /// </summary>
    public static bool CanInvokeEvent(Delegate? evt, int limit)
    {
        if (evt == null) return false;
        if (evt.GetInvocationList().Length <= limit) return true;
        VrinLogger.LogError("Event (" + evt.GetType() + ") has over 1 subscribers. Please make sure you are properly un-subscribing to actions!!!");
        AnalyticsManager.SendException(new InvalidOperationException(string.Format(
            "Event ({0}) has over 1 subscribers. Please make sure you are properly un-subscribing to actions!!!", evt.GetType())));
        return false;
    }
}
