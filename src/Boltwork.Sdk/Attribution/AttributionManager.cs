using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// Install attribution: starts the attribution SDK once (when the analytics manager's rule allows
/// it and the settings hold a developer key), forwards the SDK's conversion and advert-revenue
/// events to it from the hub, tells where the install came from (<see cref="GetCampaign"/>), and
/// hands it one push token per process for uninstall measurement. Before the start every
/// forwarding call does nothing and the install id is empty; a push token is kept for the start.
/// </summary>
public static class AttributionManager
{
    public const string TAG = "Attribution";

    /// <summary>The attribution service's first report of the install's campaign.</summary>
    public const string CampaignKey = "VrinAppsflyerCampaign";

    /// <summary>The social network's deferred deep link, whose query may name a campaign.</summary>
    public const string SocialCampaignKey = "FBCampaign";

    public const string Organic = "organic";

    /// <summary>The name of the persistent node that carries the attribution component.</summary>
    public const string NodeName = "VrinsoftAppsFlyerObj";

    /// <summary>The mediation SDK's code in the attribution SDK's list of mediation networks.</summary>
    public const int MediationNetworkCode = 3;

    private sealed class State
    {
        public VrinsoftAppsFlyerObj? AttributionInstance;
        public bool isNotificationTokenSent;
        public string notificationToken = "";
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>The component that started the attribution SDK; none before the start.</summary>
    public static VrinsoftAppsFlyerObj? AttributionInstance => Current.AttributionInstance;

    /// <summary>True once attribution was started in this run.</summary>
    public static bool IsInitialized => Current.AttributionInstance != null;

    /// <summary>
    /// Starts attribution, once: nothing without a developer key in the settings or when it is
    /// started. Subscribes to the hub's attribution events, then starts the SDK from a component on
    /// a node that survives scene switches.
    /// </summary>
    public static void Initialize()
    {
        var state = Current;
        string devKey = VrinsoftSettings.Instance.AndroidAppsFlyerDevKey ?? "";
        if (state.AttributionInstance != null) return;
        if (devKey.Length == 0)
        {
            VrinLogger.Log(TAG, "No attribution developer key in the settings; attribution is not started");
            return;
        }
        VrinEventHandler.OnAdTrackEvent += AdTrackEvent;
        VrinEventHandler.OnTrackEvent += TrackEvent;
        VrinEventHandler.OnTrackRevenueEvent += TrackRevenueEvent;
        VrinEventHandler.OnAdditionalDataSet += OnAdditionalDataSet;

        var node = new Node(NodeName);
        Scene.KeepAcrossClear(node);
        var instance = node.AddComponent<VrinsoftAppsFlyerObj>();
        state.AttributionInstance = instance;
        instance.Initialize(devKey, VrinsoftSettings.Instance.IOSAppId ?? "", VrinsoftSdk.IsDebugMode);
    }

    private static AttributionStandin? Sdk => IsInitialized ? AttributionStandin.Current : null;

    // ---- forwarding (nothing before the start) ----

    /// <summary>An in-app event without values.</summary>
    public static void TrackEvent(string eventToken) => Sdk?.SendEvent(eventToken, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>An in-app event with its revenue, written in the invariant culture.</summary>
    public static void TrackRevenueEvent(string eventToken, string currency, double value)
        => Sdk?.SendEvent(eventToken, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_currency"] = currency ?? "",
            ["af_revenue"] = value.ToString(CultureInfo.InvariantCulture),
        });

    /// <summary>One advert's revenue in US dollars, with the device's country and the advert's unit, format and placement.</summary>
    public static void AdTrackEvent(string unitId, string adType, double revenue, string network, string placement)
    {
        var sdk = Sdk;
        if (sdk == null) return;
        sdk.LogAdRevenue(new AdRevenueRecord(network ?? "", MediationNetworkCode, "USD", revenue, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["country"] = StatusManager.GetCountry(),
            ["ad_unit"] = unitId ?? "",
            ["ad_type"] = adType ?? "",
            ["placement"] = placement ?? "",
        }));
    }

    /// <summary>Extra data for the attribution SDK.</summary>
    public static void OnAdditionalDataSet(Dictionary<string, string> map)
    {
        if (map != null) Sdk?.SetAdditionalData(map);
    }

    /// <summary>The attribution SDK's id of this install; empty before the start.</summary>
    public static string GetAppsFlyerId() => Sdk?.InstallId ?? "";

    /// <summary>
    /// The campaign of the saved deep link (its "campaign" query pair, else "organic"), else the
    /// saved attribution campaign, else "organic".
    /// </summary>
    public static string GetCampaign()
    {
        var store = PreferencesStore.Current;
        if (store.HasKey(SocialCampaignKey)) return CampaignOfLink(store.GetString(SocialCampaignKey, ""));
        if (store.HasKey(CampaignKey)) return store.GetString(CampaignKey, Organic);
        return Organic;
    }

    private static string CampaignOfLink(string link)
    {
        int query = link.IndexOf('?');
        if (query < 0) return Organic;
        foreach (var pair in link[(query + 1)..].Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && pair.AsSpan(0, eq).SequenceEqual("campaign")) return pair[(eq + 1)..];
        }
        return Organic;
    }

    /// <summary>
    /// Hands the push token to the attribution SDK for uninstall measurement: one token per
    /// process. Before the start a token is kept, and the start hands it over (called with none).
    /// Only the token's first characters are logged.
    /// </summary>
    public static void SendNotificationToken(string? token)
    {
        var state = Current;
        token ??= "";
        if (state.isNotificationTokenSent || (token.Length == 0 && state.notificationToken.Length == 0)) return;
        if (state.AttributionInstance != null)
        {
            string stored = state.notificationToken;
            string sent = stored.Length > 0 ? stored : token;
            VrinLogger.Log(TAG, "Sending notification token: " + StandinJournal.Mask(sent) + " " + StandinJournal.Mask(stored));
            AttributionStandin.Current.UpdateServerUninstallToken(sent);
            state.isNotificationTokenSent = true;
            return;
        }
        // A call without a token never drops one kept earlier.
        if (token.Length > 0) state.notificationToken = token;
    }

    /// <summary>Two hexadecimal digits per byte (a last odd digit is ignored); empty, with a log line, for anything else.</summary>
    public static byte[] ConvertHexStringToByteArray(string? hexString)
    {
        if (string.IsNullOrEmpty(hexString)) return [];
        var bytes = new byte[hexString.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            if (!byte.TryParse(hexString.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
            {
                Log.Warning($"Attribution: \"{StandinFiles.Shorten(hexString)}\" is not hexadecimal at {i * 2}; no bytes");
                return [];
            }
        }
        return bytes;
    }
}
