using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The event-tracking analytics platform (<see cref="EventTrackingStandin"/> on the desktop),
/// sending to the maker's endpoint (<see cref="VrinsoftSettings.SERVER_URL"/>). Created when the
/// settings name its application id; ready, and done for the attribution start, inside
/// <see cref="Init"/>. It skips every event that carries the exclusion marker and tracks the
/// others with the common parameters the event lacks. Its distinct id of the device goes into
/// the attribution data and the feedback mail.
/// </summary>
public sealed class ThinkingDataPlatform : AnalyticsPlatform
{
    /// <summary>The automatic events tracked: app start 1, app end 2, app crash 16, app install 32.</summary>
    public const int AutoTrackFlags = 1 | 2 | 16 | 32;

    /// <summary>The configuration's modes.</summary>
    public const int ModeNormal = 0, ModeDebug = 1;

    private static EventTrackingStandin Sdk => EventTrackingStandin.Current;

    /// <summary>The address of the analytics endpoint that receives the events (a setting).</summary>
    public static string SERVER_URL => VrinsoftSettings.Instance.SERVER_URL ?? "";

    /// <summary>The SDK's distinct id of this device (made once per install and kept).</summary>
    public static string DistinctId() => Sdk.DistinctId;

    /// <summary>Configures and starts the SDK, switches on the automatic events with the common parameters of now, and reports done at once.</summary>
    public override void Init(Action? onInitializeComplete)
    {
        bool debug = VrinsoftSdk.IsDebugMode;
        var sdk = Sdk;
        sdk.Init(new TrackingConfig(VrinsoftSettings.Instance.AndroidThinkingAppID ?? "", SERVER_URL, debug ? ModeDebug : ModeNormal));
        sdk.EnableLog(debug);
        // The game's parameters only, taken once: the automatic events carry them as they are now.
        var properties = new Dictionary<string, object>(StringComparer.Ordinal);
        VrinEventHandler.GetPublicParams(properties);
        sdk.EnableAutoTrack(AutoTrackFlags, properties!);
        onInitializeComplete?.Invoke();
    }

    public override void SetUserId(string userId) { }

    public override void SendEvent(string eventName, object? param)
        => SendEvent(eventName, new Dictionary<string, object>(StringComparer.Ordinal) { [AnalyticsManager.ValueParam] = param! });

    public override void SendEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (parameters != null && parameters.ContainsKey(AnalyticsManager.ExcludeMarker)) return;
        Sdk.Track(eventName, SetPublicParamInfo(parameters)!);
    }

    /// <summary>A copy of the event's parameters with the common ones it lacks; the caller's dictionary is not changed.</summary>
    public Dictionary<string, object> SetPublicParamInfo(Dictionary<string, object>? parameters) => CommonParameters.AddTo(parameters);

    public override void UserProperty(string name, object? value) => Sdk.UserSet(new Dictionary<string, object?>(StringComparer.Ordinal) { [name] = value });

    public override void UserPropertyOnce(string name, object? value) => Sdk.UserSetOnce(new Dictionary<string, object?>(StringComparer.Ordinal) { [name] = value });

    public override void EarnVirtualCurrency(string currency, int value, string type, string cart)
        => SendEvent(EarnCurrencyEvent, CurrencyParameters(currency, value, type, cart));

    public override void SpendVirtualCurrency(string currency, int value, string type, string cart)
        => SendEvent(SpendCurrencyEvent, CurrencyParameters(currency, value, type, cart));

    public override void Purchase(string transactionId, string productId, string productName, decimal price, string cart, string currency)
        => SendEvent(PurchaseEvent, PurchaseParameters(transactionId, productId, productName, price, cart, currency));
}
