using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The analytics platform with A/B testing (<see cref="AppLog"/> over the phone bridge), created
/// when the settings name its application id and registered at once. It skips every event that
/// carries the exclusion marker and sends the others with the common parameters the event lacks.
/// It is done, for the attribution start, each time its SDK reports a device id; that report
/// comes on the bridge's thread and is posted to the main thread. On a launch before the first
/// open version reached the main service it also sets that version and pulls the A/B values
/// three times.
/// </summary>
public sealed class AppLogPlatform : AnalyticsPlatform
{
    public const string TAG = "AppLog";

    public const string FirstOpenVersionProperty = "vrin_first_open_version";

    /// <summary>Seconds after the start at which a launch before the first-open mark pulls the A/B values.</summary>
    public static readonly float[] PullSeconds = [10, 30, 60];

    private sealed class State
    {
        public Action? InitializeComplete;
    }

    /// <summary>The analytics manager's AppLog-done step.</summary>
    public static Action? InitializeComplete
    {
        get => EngineContext.Current.GetService<State>().InitializeComplete;
        private set => EngineContext.Current.GetService<State>().InitializeComplete = value;
    }

    public override void Init(Action? onInitializeComplete)
    {
        InitializeComplete = onInitializeComplete;
        VrinLogger.Log(TAG, "Init");
        AppLog.Initialize(VrinsoftSettings.Instance.AndroidAppLogAppId ?? "", VrinsoftSdk.IsDebugMode);
        SendFirstInstallVersion();
    }

    /// <summary>
    /// Until the main service has set the first-open version (its mark): sets it once (cached
    /// before analytics is ready, then replayed), flushes, and pulls the A/B values after 10, 30 and 60 s.
    /// </summary>
    public void SendFirstInstallVersion()
    {
        string version = StatusManager.FirstInstallVersion();
        if (AnalyticsPreference.HasSetUserProperty(FirstOpenVersionProperty, version)) return;
        AnalyticsManager.UserPropertyOnce(FirstOpenVersionProperty, version);
        AppLog.Flush();
        foreach (float seconds in PullSeconds) StatusManager.Invoke(AppLog.PullAbTestConfigs, seconds);
    }

    /// <summary>
    /// The SDK has a device id (from its bridge's thread): the done step runs on the main thread,
    /// each time, so the one-time attribution start is never raced.
    /// </summary>
    public static void OnDidReceived(string did)
    {
        var done = InitializeComplete;
        if (done != null) StatusManager.ContinueWithOnMainThread(done);
    }

    public override void SetUserId(string userId) { }

    public override void SendEvent(string eventName, object? param)
        => SendEvent(eventName, new Dictionary<string, object>(StringComparer.Ordinal) { [AnalyticsManager.ValueParam] = param! });

    public override void SendEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (parameters != null && parameters.ContainsKey(AnalyticsManager.ExcludeMarker)) return;
        VrinLogger.Log(TAG, "Event: " + eventName);
        AppLog.EventV3(eventName, SetHeaderInfo(parameters));
    }

    /// <summary>A copy of the event's parameters with the common ones it lacks; the caller's dictionary is not changed.</summary>
    public Dictionary<string, object> SetHeaderInfo(Dictionary<string, object>? parameters) => CommonParameters.AddTo(parameters);

    public override void UserProperty(string name, object? value) => AppLog.ProfileSet(new() { [name] = value });

    public override void UserPropertyOnce(string name, object? value) => AppLog.ProfileSetOnce(new() { [name] = value });

    public override void EarnVirtualCurrency(string currency, int value, string type, string cart)
        => SendEvent(EarnCurrencyEvent, CurrencyParameters(currency, value, type, cart));

    public override void SpendVirtualCurrency(string currency, int value, string type, string cart)
        => SendEvent(SpendCurrencyEvent, CurrencyParameters(currency, value, type, cart));

    public override void Purchase(string transactionId, string productId, string productName, decimal price, string cart, string currency)
        => SendEvent(PurchaseEvent, PurchaseParameters(transactionId, productId, productName, price, cart, currency));
}
