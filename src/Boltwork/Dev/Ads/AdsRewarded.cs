/*
 * Runs a scripted rewarded-advert session in a headless host and prints what was requested, filled
 * and shown. Run puts the plan's remote values and the unit prices in force before it starts the
 * advert layer, so that they are there when the strategy is built and makes its first loads.
 * Settle then steps the host until requests go quiet, once after the start and again after each
 * show. The event position it returns is passed to the next call, so no event is printed twice.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev ads rewarded`: one launch of the SDK over the data folder's saved data with a rewarded
/// strategy and a ladder of top units put in force, every unit filling at a scripted eCPM (the
/// base at 5, each top unit 5 above its floor), the advert layer started as the game starts it;
/// then every load request and answer as it comes, and a few shows, each with the unit it chose,
/// its result and the loads that follow.
/// </summary>
internal static class AdsRewarded
{
    private const string Placement = "dev";
    /// <summary>
    /// An eCPM is revenue per thousand shows, so 5 here means 0.005 per show; the code below
    /// multiplies revenue by 1000 to get back to it.
    /// </summary>
    private const double BaseEcpm = 5;

    /// <summary>What the run is asked to do; a remote value left none keeps what the data folder serves.</summary>
    public sealed record Plan(int Strategy, int Units, int Shows, int? Step, int? CacheMax, int? CacheMin);

    /// <summary>
    /// Returns 0 after the shows, even if some were refused, and 1 when no rewarded strategy was
    /// built.
    /// </summary>
    public static int Run(Plan plan, TextWriter output)
    {
        var store = Program.UsePreferences();
        using var host = SdkLaunch.Open(store, TimeProvider.System.GetLocalNow().DateTime, TimeZoneInfo.Local, out var folder);
        // With steps of 0.05 s, the three quiet seconds that Settle waits for take about 60 steps.
        host.DefaultDeltaTime = 0.05f;
        SdkLaunch.StartServices(host);

        // With 3 units the ladder is dev-top-30, dev-top-20 and dev-top-10, in that order. With 0
        // it is empty and only the base unit is used; a negative count makes Enumerable.Range
        // throw.
        var ladder = Ladder(plan.Units);
        PutInForce(plan, ladder);
        var network = AdNetworkStandin.Current;
        string baseUnit = VrinsoftSettings.Instance.AndroidRewardedAdUnitId ?? "";
        network.Unit(baseUnit).Ecpm = EcpmDraw.Fixed(BaseEcpm);
        foreach (var unit in ladder)
        {
            // Each top unit fills above its own floor: dev-top-20 has a floor of 20 and always
            // fills at 25. The fixed prices make the strategy's choice of unit repeatable.
            network.Unit(unit.aid).Ecpm = EcpmDraw.Fixed(unit.ecpm + 5);
            network.Unit(unit.aid).Floor = AdFloor.None;
        }

        output.WriteLine($"saved data   {store.Path ?? "(memory)"}");
        output.WriteLine($"records      {(folder != null ? Path.Combine(folder, ServicesLayer.StandinJournalFolder) : "(memory)")}");
        // Taken before the advert layer starts, so requests made while waiting for IsStarted are
        // still printed by the first Settle.
        int mark = AnalyticsServiceStandin.LoggedEvents().Count;
        double start = host.Time.UnscaledTimeAsDouble;
        AdManager.Initialize(new AdSdkConfig { bannerPosition = AdPosition.Bottom, frequencyCapping = InterConfig.AllCD, isRemovedAd = GameManager.IsNoAds(out _) });
        var impl = (VrinsoftMaxAdsImpl)AdManager.Impl!;
        host.StepUntil(() => impl.IsStarted, maxFrames: 600);
        // Takes the first strategy that exists, in the order 1, 3, 7, 8. The casts give the ??
        // chain a common type.
        var strategy = (RewardedAds?)impl.rewardedAdsCsv1Impl ?? (RewardedAds?)impl.rewardedAdsCsv3Impl ?? (RewardedAds?)impl.rewardedAdsCsv7Impl ?? impl.rewardedAdsCsv8Impl;
        if (strategy == null)
        {
            output.WriteLine("rewarded     none: the SDK settings name no rewarded unit");
            return 1;
        }
        output.WriteLine($"strategy     {strategy.GetType().Name}, base {strategy.baseAdId} (eCPM {Number(BaseEcpm)}), " +
                         $"top units {(strategy.adsInfoList.Count == 0 ? "none" : string.Join(", ", strategy.adsInfoList.Select(u => $"{u.aid} (floor {Number(u.ecpm)}, fills at {Number(u.ecpm + 5)})")))}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"remote       rewarded_ad_cache_max {Remote(FirebaseRemoteConfig.rewarded_ad_cache_max, 4)}, rewarded_ad_cache_min {Remote(FirebaseRemoteConfig.rewarded_ad_cache_min, 2)}, rewarded_ad_request_step {Remote(FirebaseRemoteConfig.rewarded_ad_request_step, 1)}"));

        mark = Settle(host, start, mark, output);
        for (int i = 1; i <= plan.Shows; i++)
        {
            // Null means the result callback has not come yet, which keeps "still waiting" apart
            // from a real false.
            bool? result = null;
            // Read before the show, so "of N ready" includes the advert about to be shown.
            int cache = strategy.GetCacheSize();
            if (!AdManager.ShowRewardedAd(Placement, new Dictionary<string, int> { ["Coin"] = 20 }, null, r => result = r))
            {
                // A refusal uses up one of the planned shows, but still settles, which gives
                // pending loads time to answer before the next try.
                output.WriteLine($"show {i}       refused: nothing ready");
                mark = Settle(host, start, mark, output);
                continue;
            }
            // ShowRewardedAd does not return the unit, so it is taken from the newest show record
            // in the network's journal; "?" means there was none.
            string unit = ShownUnits().LastOrDefault() ?? "?";
            double revenue = network.Shows.LastOrDefault()?.Fill.Revenue ?? 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"show {i}       {unit} (eCPM {Number(revenue * 1000)}) of {cache} ready"));
            // Waits for both the result and the end of the show on the network, so the next round
            // does not begin with an advert still open. If the frame limit runs out first, the
            // result is still null and prints as false.
            host.StepUntil(() => result != null && network.Shows.Count == 0, maxFrames: 100_000);
            output.WriteLine($"             result {(result == true ? "true (watched)" : "false")}");
            mark = Settle(host, start, mark, output);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready        {strategy.GetCacheSize()}"));
        return 0;
    }

    /// <summary>The top units "dev-top-F" with floors 10 × N … 10, highest first.</summary>
    private static List<AdConfigInfo> Ladder(int units)
        => Enumerable.Range(1, units).Reverse().Select(n => new AdConfigInfo { aid = "dev-top-" + (10 * n).ToString(CultureInfo.InvariantCulture), ecpm = 10 * n, keywords = "dev" }).ToList();

    private static void PutInForce(Plan plan, List<AdConfigInfo> ladder)
    {
        var remote = RemoteConfigStandin.Current;
        // Strategy 1 is selected by this flag as well as by the number below, so both are written
        // on every run and agree with each other.
        remote.SetActivated(FirebaseRemoteConfig.ads_single_rewarded_test, plan.Strategy == 1);
        remote.SetActivated(FirebaseRemoteConfig.rewarded_ad_cs_config, (long)plan.Strategy);
        // The ladder travels as the text form of a TopAdConfig, as a served remote value would.
        remote.SetActivated(FirebaseRemoteConfig.top_ads_config, new TopAdConfig { rewarded = ladder }.ToString());
        if (plan.Step is { } step) remote.SetActivated(FirebaseRemoteConfig.rewarded_ad_request_step, (long)step);
        if (plan.CacheMax is { } max) remote.SetActivated(FirebaseRemoteConfig.rewarded_ad_cache_max, (long)max);
        if (plan.CacheMin is { } min) remote.SetActivated(FirebaseRemoteConfig.rewarded_ad_cache_min, (long)min);
    }

    private static long Remote(string key, long fallback) => FirebaseRemoteConfig.GetLongValue(key, fallback);

    // Steps until nothing more happens for three seconds, printing each request event as it comes.
    private static int Settle(HeadlessHost host, double start, int mark, TextWriter output)
    {
        // Only rewarded request, fill and failure events move this forward; other events are
        // passed over and do not prolong the wait.
        double quietSince = host.Time.UnscaledTimeAsDouble;
        // The second limit counts from the start of the whole run, not of this call, so a strategy
        // that keeps requesting cannot hold the loop for more than an hour of host time.
        while (host.Time.UnscaledTimeAsDouble - quietSince < 3 && host.Time.UnscaledTimeAsDouble - start < 3600)
        {
            host.Step();
            var events = AnalyticsServiceStandin.LoggedEvents();
            for (; mark < events.Count; mark++)
            {
                var e = events[mark];
                if (e.Name is not (EventConst.AdRequest or EventConst.AdFilled or EventConst.AdRequestFailed)) continue;
                // GetProperty throws when the field is missing, so these three events must carry
                // ad_format, and the rewarded ones request_config and request_type as well.
                if (e.Params.GetProperty("ad_format").GetString() != nameof(AdFormat.REWARDED)) continue;
                quietSince = host.Time.UnscaledTimeAsDouble;
                string cache = e.Params.TryGetProperty("success_num", out var c) ? " cache " + c : "";
                string revenue = e.Params.TryGetProperty("ad_revenue", out var r) ? " eCPM " + Number(r.GetDouble() * 1000) : "";
                string reason = e.Params.TryGetProperty("fail_reason", out var f) ? " (" + f.GetString() + ")" : "";
                // The time printed is that of the frame in which the event was read, so events
                // logged before this call carry the time of its first step.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {host.Time.UnscaledTimeAsDouble - start,6:0.00} s  {e.Name,-17} {e.Params.GetProperty("request_config").GetString(),-22} {e.Params.GetProperty("request_type").GetString(),-4}{cache}{revenue}{reason}"));
            }
        }
        return mark;
    }

    /// <summary>
    /// Keeps journal order, so the last entry is the latest show. Records with a "what" field are
    /// left out, as are other formats and operations.
    /// </summary>
    private static List<string> ShownUnits()
        => StandinJournal.Current.Lines(AdNetworkStandin.Service)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("op").GetString() == "show" && r.TryGetProperty("format", out var f) && f.GetString() == "REWARDED" && !r.TryGetProperty("what", out _))
            .Select(r => r.GetProperty("unit").GetString() ?? "")
            .ToList();

    /// <summary>
    /// Rounding to three decimals hides floating-point noise from the multiplication by 1000:
    /// 25.0000001 prints as 25.
    /// </summary>
    private static string Number(double value) => Math.Round(value, 3).ToString(CultureInfo.InvariantCulture);
}
