using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The component that starts the attribution SDK (<see cref="AttributionStandin"/> on the
/// desktop) and hears its conversion data, on the persistent node "VrinsoftAppsFlyerObj" that
/// <see cref="AttributionManager.Initialize"/> makes. The first launch's conversion raises the
/// hub's attribution event; the first conversion of the install saves its campaign and sends
/// "af_attribution". The conversion text is untrusted: bounded, parsed in a contained way, and
/// read as holding no keys when it cannot be read.
/// </summary>
public sealed class VrinsoftAppsFlyerObj : Component, IConversionListener
{
    /// <summary>Conversion texts longer than this are not read.</summary>
    public const int MaxConversionChars = 64 * 1024;

    public const string AttributionEvent = "af_attribution";

    private static AttributionStandin Sdk => AttributionStandin.Current;

    /// <summary>Starts the attribution SDK: responses logged, debug, this listener, TCF collection, the ids of the other analytics SDKs, the start, a kept push token, the install id.</summary>
    public void Initialize(string devKey, string appId, bool isDebug)
    {
        VrinLogger.Log(AttributionManager.TAG, $"Initialize appId: {appId}, isDebug: {(isDebug ? "True" : "False")}");
        var sdk = Sdk;
        sdk.RequestResponse += OnRequestResponse;
        sdk.InAppResponse += OnInAppResponse;
        sdk.SetIsDebug(isDebug);
        sdk.Init(devKey, appId, this);
        sdk.EnableTcfDataCollection(true);
        var additional = new Dictionary<string, string>(StringComparer.Ordinal);
        string deviceId = AppLog.GetDeviceId();
        if (deviceId.Length > 0) additional["vrin_device_id"] = deviceId;
        string distinctId = ThinkingDataPlatform.DistinctId();
        if (distinctId.Length > 0) additional["ta_distinct_id"] = distinctId;
        sdk.SetAdditionalData(additional);
        sdk.StartSdk();
        AttributionManager.SendNotificationToken(null);
        AnalyticsManager.UserProperty("AppsFlyerId", AttributionManager.GetAppsFlyerId());
    }

    private static void OnRequestResponse(int statusCode) => VrinLogger.Log(AttributionManager.TAG, $"AppsFlyerOnRequestResponse status code {statusCode}");

    private static void OnInAppResponse(int statusCode) => VrinLogger.Log(AttributionManager.TAG, $"AppsFlyerOnInAppResponse status code {statusCode}");

    // ---- the conversion-data listener ----

    public void onConversionDataSuccess(string conversionData)
    {
        try
        {
            HandleConversion(conversionData ?? "");
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, nameof(VrinsoftAppsFlyerObj), nameof(onConversionDataSuccess));
        }
    }

    public void onConversionDataFail(string error) => VrinLogger.Log(AttributionManager.TAG, "onConversionDataFail: " + error);

    public void onAppOpenAttribution(string attributionData) => VrinLogger.Log(AttributionManager.TAG, "onAppOpenAttribution: " + attributionData);

    public void onAppOpenAttributionFailure(string error) => VrinLogger.Log(AttributionManager.TAG, "onAppOpenAttributionFailure: " + error);

    private static void HandleConversion(string conversionData)
    {
        VrinLogger.Log(AttributionManager.TAG, "onConversionDataSuccess: " + conversionData);
        var data = ReadConversion(conversionData);
        object? campaign = ValueOf(data, "campaign"), adset = ValueOf(data, "adset"), ad = ValueOf(data, "adgroup_id");
        if (IsFirstLaunch(data))
        {
            VrinEventHandler.AttributionChangeEvent(new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["campaign"] = AnalyticsValues.TextOf(campaign),
                ["adset"] = AnalyticsValues.TextOf(adset),
                ["ad"] = AnalyticsValues.TextOf(ad),
            });
        }
        var store = PreferencesStore.Current;
        // The install's campaign is its first report, kept for good.
        if (store.HasKey(AttributionManager.CampaignKey)) return;
        store.SetString(AttributionManager.CampaignKey, data.TryGetValue("campaign", out var named) && named != null ? AnalyticsValues.TextOf(named) : AttributionManager.Organic);
        AnalyticsManager.SendEvent(AttributionEvent, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["campaign"] = campaign,
            ["adset"] = adset,
            ["ad"] = ad,
            [AnalyticsManager.ExcludeMarker] = true,
        });
    }

    /// <summary>The conversion text as name to value (texts, booleans, numbers; lists and objects as their JSON text); empty, with a log line, when it cannot be read.</summary>
    public static Dictionary<string, object?> ReadConversion(string text)
    {
        var data = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!StandinFiles.TryParseObject(text, MaxConversionChars, out var root, out var reason))
        {
            Log.Warning($"Attribution: the conversion data cannot be used ({reason}); read as holding no campaign");
            return data;
        }
        foreach (var entry in root.EnumerateObject()) data[entry.Name] = AnalyticsValues.Read(entry.Value);
        return data;
    }

    // A missing or null value is the text "null".
    private static object ValueOf(Dictionary<string, object?> data, string name)
        => data.TryGetValue(name, out var value) && value != null ? value : FacebookPlatform.Missing;

    private static bool IsFirstLaunch(Dictionary<string, object?> data)
        => data.TryGetValue("is_first_launch", out var value) && (value is true || value is string text && bool.TryParse(text, out bool parsed) && parsed);
}
