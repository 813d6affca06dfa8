using System.Globalization;
using System.Text.Json;
using Boltwork.Engine.Hosting;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>
/// An <see cref="AdRig"/> launch with the rewarded strategy and its top units in force and the SDK
/// settings' rewarded unit <see cref="Base"/>; <see cref="Start"/> starts the advert layer, which
/// builds the strategy. Every unit fills at once with no floor; eCPMs are set per unit. Results
/// of shows land in <see cref="Results"/>; the network's loads, the shows, the request events and
/// the saved counters read back as short texts.
/// <code>
/// using var rig = new RewardedRig(strategy: 7, topUnits: RewardedRig.Ladder(90, 60, 30, 10));
/// rig.Ecpm(RewardedRig.Base, 5);
/// rig.Start();
/// rig.Host.StepSeconds(5);
/// Assert.Equal(["rw-base fill", "t10 fill", …], rig.Loads());
/// </code>
/// </summary>
internal sealed class RewardedRig : IDisposable
{
    public const string Base = "rw-base";
    public const float Frame = 0.05f;

    private readonly AdRig m_Ads = new();
    private int m_Mark;

    /// <param name="strategy">Remote "rewarded_ad_cs_config".</param>
    /// <param name="topUnits">Remote "ads_config_info"'s rewarded list (see <see cref="Ladder"/>); none: no top units.</param>
    /// <param name="single">Remote "ads_single_rewarded_test".</param>
    /// <param name="bidding">The settings name a header-bidding application (the plug-in starts).</param>
    public RewardedRig(long strategy = 3, string? topUnits = null, bool single = false, bool bidding = false, params (string Key, object Value)[] remote)
    {
        Host.DefaultDeltaTime = Frame;
        var settings = VrinsoftSettings.Instance;
        settings.AndroidRewardedAdUnitId = Base;
        // No interstitial strategy: its resume rule would clear the shared on-screen flag too.
        settings.AndroidInterstitialAdUnitId = "";
        settings.AndroidAmazonAppId = bidding ? "bid-app" : "";
        m_Ads.Remote((FirebaseRemoteConfig.rewarded_ad_cs_config, strategy), (FirebaseRemoteConfig.ads_single_rewarded_test, single));
        if (topUnits != null) m_Ads.Remote((FirebaseRemoteConfig.top_ads_config, "{\"rewarded\": " + topUnits + "}"));
        m_Ads.Remote(remote);
        Network.AllUnits.LoadSeconds = 0;
        Network.AllUnits.Floor = AdFloor.None;
        Network.AllUnits.Networks = ["NetA"];
    }

    public HeadlessHost Host => m_Ads.Host;

    public AdNetworkStandin Network => AdNetworkStandin.Current;

    public IFullScreenAds Rewarded => MediationSdkStandin.Current.Rewarded;

    /// <summary>What the shows handed to <see cref="Show"/> heard, in order.</summary>
    public List<bool> Results { get; } = new();

    /// <summary>The top units "t{floor}" with those floors, in the order given: a JSON list.</summary>
    public static string Ladder(params double[] floors)
        => "[" + string.Join(",", floors.Select(f => string.Create(CultureInfo.InvariantCulture, $"{{\"aid\":\"t{f}\",\"ecpm\":{f},\"keywords\":\"k{f}\"}}"))) + "]";

    /// <summary>Starts the advert layer (a rewarded header-bidding slot when given) and steps until the strategy exists.</summary>
    public RewardedRig Start(string? slot = null)
    {
        m_Ads.Start(new AdSdkConfig { amazonRewardedAdId = slot ?? "" });
        return this;
    }

    public VrinsoftMaxAdsImpl Impl => m_Ads.Impl;

    /// <summary>The one rewarded strategy start-up built.</summary>
    public RewardedAds Strategy
        => (RewardedAds?)Impl.rewardedAdsCsv1Impl ?? (RewardedAds?)Impl.rewardedAdsCsv3Impl ?? (RewardedAds?)Impl.rewardedAdsCsv7Impl
           ?? Impl.rewardedAdsCsv8Impl ?? throw new InvalidOperationException("no rewarded strategy");

    public RewardedAdsCsv7 Cache => (RewardedAdsCsv7)Strategy;

    /// <summary>The unit always fills at this eCPM.</summary>
    public void Ecpm(string unit, double ecpm) => Network.Unit(unit).Ecpm = EcpmDraw.Fixed(ecpm);

    /// <summary>The unit counts as loaded without a load (no load record).</summary>
    public void Ready(params string[] units)
    {
        foreach (var unit in units) Network.Unit(unit).Preloaded = true;
    }

    /// <summary>A show through the facade; its result goes to <see cref="Results"/>.</summary>
    public bool Show(string placement = "revive", Dictionary<string, int>? rewards = null)
        => AdManager.ShowRewardedAd(placement, rewards, null, Results.Add);

    /// <summary>The network's rewarded loads through the mediation SDK so far: "UNIT OUTCOME".</summary>
    public List<string> Loads()
        => AnalyticsRun.Records(AdNetworkStandin.Service, "load")
            .Where(r => r.GetProperty("via").GetString() == MediationSdkStandin.Via && r.GetProperty("format").GetString() == "REWARDED")
            .Select(r => r.GetProperty("unit").GetString() + " " + r.GetProperty("outcome").GetString())
            .ToList();

    /// <summary>The unit each show handed to the mediation SDK, in order.</summary>
    public static List<string> Shown()
        => AnalyticsRun.Records(AdNetworkStandin.Service, "show")
            .Where(r => r.TryGetProperty("format", out var f) && f.GetString() == "REWARDED" && !r.TryGetProperty("what", out _))
            .Select(r => r.GetProperty("unit").GetString()!)
            .ToList();

    /// <summary>
    /// The header-bidding requests, the local extra parameters and the rewarded loads, in order:
    /// "bid SLOT", "param UNIT KEY", "load UNIT".
    /// </summary>
    public static List<string> BidsAndLoads()
        => StandinJournal.Current.Lines(AdNetworkStandin.Service)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(r => (r.GetProperty("op").GetString(), r.TryGetProperty("via", out var v) ? v.GetString() : "", r) switch
            {
                ("request", HeaderBiddingStandin.Via, var e) => "bid " + e.GetProperty("slot").GetString() + " " + e.GetProperty("width") + "x" + e.GetProperty("height"),
                ("setLocalExtraParameter", _, var e) => "param " + e.GetProperty("unit").GetString() + " " + e.GetProperty("key").GetString(),
                ("load", MediationSdkStandin.Via, var e) when e.GetProperty("format").GetString() == "REWARDED" => "load " + e.GetProperty("unit").GetString(),
                _ => "",
            })
            .Where(s => s.Length > 0)
            .ToList();

    /// <summary>The request events since the mark: "EVENT UNIT TYPE cache=N" ("cache=-" when none is sent).</summary>
    public List<string> Requests()
        => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark)
            .Where(e => e.Name is EventConst.AdRequest or EventConst.AdFilled or EventConst.AdRequestFailed)
            .Select(e => $"{e.Name} {e.Params.GetProperty("request_config").GetString()} {e.Params.GetProperty("request_type").GetString()} cache="
                         + (e.Params.TryGetProperty("success_num", out var cache) ? cache.ToString() : "-"))
            .ToList();

    /// <summary>Forgets the events sent so far.</summary>
    public void Mark() => m_Mark = AnalyticsServiceStandin.LoggedEvents().Count;

    /// <summary>The events sent since the mark whose names are given: "name {own parameters}".</summary>
    public List<string> Sent(params string[] names)
        => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark).Where(e => names.Contains(e.Name)).Select(ConversionRig.Describe).ToList();

    /// <summary>The parameters of the events sent since the mark with that name.</summary>
    public List<JsonElement> Params(string name)
        => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark).Where(e => e.Name == name).Select(e => e.Params).ToList();

    public int SavedInt(string key) => Host.Preferences.GetInt(key, 0);

    public float SavedFloat(string key) => Host.Preferences.GetFloat(key, 0f);

    public void Dispose() => m_Ads.Dispose();
}
