using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The attribution SDK's conversion-data listener, called by these names.</summary>
public interface IConversionListener
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>One advert revenue record handed to the attribution SDK.</summary>
public sealed record AdRevenueRecord(string MonetizationNetwork, int MediationNetwork, string Currency, double Revenue, IReadOnlyDictionary<string, string> Extras);

/// <summary>
/// The install-attribution SDK: initialise (developer key, application id, conversion listener),
/// its debug switch, TCF collection, additional data, start; an install id made once and kept;
/// in-app events, revenue records and the uninstall token (masked in the records). After the
/// start it answers the listener: conversion data (organic, or the campaign of the settings;
/// "is_first_launch" true only on the install's first launch) or, scripted, a failure; the
/// app-open attribution when the settings give one. Each request and in-app event is followed by
/// a response with a status code (attribution.responseStatus). One per run.
/// </summary>
public sealed class AttributionStandin : ServiceStandin
{
    public const string Service = "attribution";
    private IConversionListener? m_Listener;

    public AttributionStandin() : base(Service) { }

    public static AttributionStandin Current => EngineContext.Current.GetService<AttributionStandin>();

    public bool IsDebug { get; private set; }
    public bool IsStarted { get; private set; }
    public bool CollectsTcf { get; private set; }
    public IReadOnlyDictionary<string, string> AdditionalData { get; private set; } = new Dictionary<string, string>();

    /// <summary>Called with each request response's status code.</summary>
    public event Action<int>? RequestResponse;

    /// <summary>Called with each in-app event response's status code.</summary>
    public event Action<int>? InAppResponse;

    /// <summary>This install's id in the attribution SDK: made once and kept; empty before the start.</summary>
    public string InstallId => IsStarted ? StandinState.GetOrMake(Service, "install_id", () => StandinState.NewId("install")) : "";

    public void SetIsDebug(bool debug)
    {
        IsDebug = debug;
        Record("setIsDebug", ("debug", debug));
    }

    public void Init(string devKey, string appId, IConversionListener? listener)
    {
        m_Listener = listener;
        Record("init", ("devKey", devKey), ("appId", appId), ("listener", listener != null));
    }

    public void EnableTcfDataCollection(bool enabled)
    {
        CollectsTcf = enabled;
        Record("enableTcfDataCollection", ("enabled", enabled));
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string> data)
    {
        AdditionalData = new Dictionary<string, string>(data, StringComparer.Ordinal);
        Record("setAdditionalData", ("data", AdditionalData.ToDictionary(p => p.Key, p => p.Value)));
    }

    /// <summary>Starts the SDK: the request's response, then the listener's calls, later.</summary>
    public void StartSdk()
    {
        if (IsStarted)
        {
            Record("start", ("again", true));
            return;
        }
        IsStarted = true;
        bool first = StandinState.Get(Service, "launched") == null;
        StandinState.Set(Service, "launched", "1");
        Record("start", ("installId", InstallId), ("firstLaunch", first));
        Respond("request", _ => RequestResponse?.Invoke(Status()));
        var listener = m_Listener;
        if (listener == null) return;
        Respond("conversion", outcome =>
        {
            if (outcome.Succeeds) Call("conversion", listener.onConversionDataSuccess, ConversionData(first));
            else Call("conversion", listener.onConversionDataFail, "conversion data failed: " + outcome.Reason);
        });
        string appOpen = Settings.Text("appOpenAttribution", "");
        if (appOpen.Length > 0)
        {
            Respond("appOpen", outcome =>
            {
                if (outcome.Succeeds) Call("appOpen", listener.onAppOpenAttribution, appOpen);
                else Call("appOpen", listener.onAppOpenAttributionFailure, "app-open attribution failed: " + outcome.Reason);
            });
        }
    }

    /// <summary>The conversion data JSON: organic without a campaign in the settings, else that campaign.</summary>
    public string ConversionData(bool firstLaunch)
    {
        string campaign = Settings.Text("campaign", "");
        var data = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["af_status"] = campaign.Length == 0 ? "Organic" : "Non-organic",
            ["is_first_launch"] = firstLaunch,
        };
        if (campaign.Length > 0)
        {
            data["campaign"] = campaign;
            data["adset"] = Settings.Text("adset", "");
            data["adgroup_id"] = Settings.Text("adgroupId", "");
        }
        return JsonSerializer.Serialize(data);
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        Record("inAppEvent", ("event", name), ("values", values.ToDictionary(p => p.Key, p => p.Value)));
        if (IsStarted) ServicesLayer.Current.Deliver(0.2f, () => InAppResponse?.Invoke(Status()), "attribution in-app response");
    }

    public void LogAdRevenue(AdRevenueRecord record)
        => Record("adRevenue", ("network", record.MonetizationNetwork), ("mediation", record.MediationNetwork), ("currency", record.Currency),
            ("revenue", record.Revenue.ToString("R", CultureInfo.InvariantCulture)), ("extras", record.Extras.ToDictionary(p => p.Key, p => p.Value)));

    public void UpdateServerUninstallToken(string token)
    {
        Record("uninstallToken", ("token", token));
        Log.Info($"Stand-in attribution: uninstall token {StandinJournal.Mask(token)}");
    }

    private int Status() => Settings.Int("responseStatus", 200, 100, 599);
}
