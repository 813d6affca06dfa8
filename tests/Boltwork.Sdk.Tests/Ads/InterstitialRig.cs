using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>
/// One launch of the advert layer (<see cref="AdRig"/>) for its interstitials: verbose logging on, a
/// ladder of high-floor units ("inter-10" with label "10" for floor 10 …) served and in force, a
/// saved revenue history, then the facade started over the simulated network (the strategy is
/// built when the mediation SDK has started, and its first load goes out then). What was sent
/// reads back as "name {own parameters}", the loads asked as "REQUEST_TYPE REQUEST_CONFIG".
/// <code>
/// using var rig = new InterstitialRig(floors: [10, 5, 2], history: [0.004]);
/// rig.Network.Unit("inter-2").Ecpm = EcpmDraw.Fixed(3);
/// rig.Start();
/// rig.Host.StepSeconds(1.2);
/// Assert.Equal(["1_0 inter-2_2", "1_1 inter-5_5"], rig.Requests());
/// </code>
/// </summary>
internal sealed class InterstitialRig : IDisposable
{
    public const string Base = "local-interstitial-unit";
    public const float Frame = 0.05f;

    private readonly AdRig m_Launch = new();
    private int m_Mark;

    public InterstitialRig(double[]? floors = null, double[]? history = null, params (string Key, object Value)[] remote)
    {
        Host.DefaultDeltaTime = Frame;
        VrinLogger.SetVerboseLogging(true);
        if (floors is { Length: > 0 }) Remote((FirebaseRemoteConfig.top_ads_config, Ladder(floors)));
        Remote(remote);
        for (int i = 0; history != null && i < history.Length; i++)
            Host.Preferences.SetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", i), (float)history[i]);
    }

    public HeadlessHost Host => m_Launch.Host;

    public AdNetworkStandin Network => AdNetworkStandin.Current;

    public static string Unit(double floor) => "inter-" + floor.ToString(CultureInfo.InvariantCulture);

    /// <summary>The "ads_config_info" text of a ladder, highest floor first as given.</summary>
    public static string Ladder(params double[] floors)
        => JsonSerializer.Serialize(new { interstitial = floors.Select(f => new { aid = Unit(f), ecpm = f, keywords = f.ToString(CultureInfo.InvariantCulture) }) });

    /// <summary>Remote values in force and served (the network's floors read the served ladder).</summary>
    public InterstitialRig Remote(params (string Key, object Value)[] values)
    {
        m_Launch.Remote(values);
        foreach (var (key, value) in values) RemoteConfigStandin.Current.SetServed(key, value);
        return this;
    }

    /// <summary>Starts the facade and steps until the mediation SDK has started (the strategy exists, its first load asked).</summary>
    public void Start(AdSdkConfig? config = null) => m_Launch.Start(config);

    public VrinsoftMaxAdsImpl Impl => m_Launch.Impl;

    public InterstitialAdsCsv7 Waterfall => (InterstitialAdsCsv7)Impl.interstitialAdsImpl!;

    public InterstitialAdsCsv1 Single => Impl.interstitialAdsCsv1Impl!;

    /// <summary>Steps until the waterfall holds <paramref name="count"/> ready adverts.</summary>
    public void WaitForCache(int count = 1)
        => Assert.True(Host.StepUntil(() => Waterfall.vrinAdsList.Count >= count, maxFrames: 2000), $"the cache never held {count}");

    /// <summary>Forgets what was sent and logged so far.</summary>
    public void Mark()
    {
        m_Mark = AnalyticsServiceStandin.LoggedEvents().Count;
        m_LogMark = Host.Log.Lines.Count;
    }

    private int m_LogMark;

    /// <summary>
    /// The interstitial events since the mark (those of another format left out) as "name
    /// key=value …" (common block and exclusion marker left out), only those named when any are.
    /// </summary>
    public List<string> Sent(params string[] names)
        => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark)
            .Where(e => names.Length == 0 || names.Contains(e.Name))
            .Where(e => !e.Params.TryGetProperty(AdParameter.AdFormat, out var format) || format.GetString() == "INTER")
            .Select(Describe).ToList();

    public List<string> Names() => Sent().Select(e => e.Split(' ')[0]).ToList();

    /// <summary>Every interstitial load asked since the mark, as "REQUEST_TYPE REQUEST_CONFIG" of its "ad_request".</summary>
    public List<string> Requests()
        => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark)
            .Where(e => e.Name == EventConst.AdRequest && e.Params.GetProperty(AdParameter.AdFormat).GetString() == "INTER")
            .Select(e => e.Params.GetProperty("request_type").GetString() + " " + e.Params.GetProperty("request_config").GetString()).ToList();

    /// <summary>The SDK's log lines of the interstitial tag since the mark, without the tag.</summary>
    public List<string> Logged()
    {
        const string prefix = "[VSLog] [" + InterstitialAds.TAG + "] ";
        return Host.Log.Lines.Skip(m_LogMark).Where(l => l.Contains(prefix, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..].TrimEnd()).ToList();
    }

    /// <summary>The "ads" records of the mediation bridge whose operation is <paramref name="op"/>.</summary>
    public static List<JsonElement> BridgeRecords(string op)
        => AnalyticsRun.Records(AdNetworkStandin.Service, op).Where(r => r.GetProperty("via").GetString() == MediationBridgeStandin.Via).ToList();

    /// <summary>The engine clock's seconds, for timing gaps.</summary>
    public double Now => Host.Time.UnscaledTimeAsDouble;

    private static string Describe(LoggedEvent e)
    {
        var own = e.Params.EnumerateObject()
            .Where(p => p.Name is not (FirebasePlatform.NetworkState or FirebasePlatform.SdkVersion or AnalyticsManager.ExcludeMarker))
            .Select(p => p.Name + "=" + (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText()));
        return e.Name + " " + string.Join(" ", own);
    }

    public void Dispose() => m_Launch.Dispose();
}
