using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev ads status`: one launch of the SDK over the data folder's saved data (analytics, remote
/// configuration fetching and activating the data folder's served values), the advert layer
/// started as the game starts it, then its state: the facade, the start's config, the strategies
/// built (after their first loads), the remote values that chose them, the caps and the campaign block. With
/// --interstitials N it then asks for N interstitials and prints each answer with what it sent.
/// </summary>
internal static class AdsStatus
{
    private const string Placement = "status";

    /// <summary>
    /// Returns 0 whatever the state turns out to be; a missing strategy or a refused interstitial
    /// is reported in the text only.
    /// </summary>
    public static int Run(int interstitials, TextWriter output)
    {
        var store = Program.UsePreferences();
        using var host = SdkLaunch.Open(store, TimeProvider.System.GetLocalNow().DateTime, TimeZoneInfo.Local, out var folder);
        SdkLaunch.StartServices(host);

        var config = new AdSdkConfig { bannerPosition = AdPosition.Bottom, frequencyCapping = InterConfig.AllCD, isRemovedAd = GameManager.IsNoAds(out _) };
        AdManager.Initialize(config);
        var impl = (VrinsoftMaxAdsImpl)AdManager.Impl!;
        // This wait and the next are both bounded, so a layer that never starts or never fills
        // still gets its report, with "no" in the matching places.
        host.StepUntil(() => impl.IsStarted, maxFrames: 600);
        // The strategies' first loads answer within a few seconds of the simulated network.
        host.StepUntil(() => (impl.interstitialAdsImpl?.vrinAdsList.Count > 0 || impl.interstitialAdsImpl == null && impl.IsInterstitialReady())
                             && impl.IsRewardedAvailable(), 0.1f, 100);

        output.WriteLine($"saved data   {store.Path ?? "(memory)"}");
        output.WriteLine($"records      {(folder != null ? Path.Combine(folder, ServicesLayer.StandinJournalFolder) : "(memory)")}");
        PrintFacade(impl, output);
        PrintStrategies(impl, output);
        PrintRemote(output);
        PrintCaps(impl, output);
        PrintBlock(store, output);
        // Runs after the report, and not at all when the count is 0. Requests share one launch, so
        // an earlier advert can affect the cap that a later one meets.
        for (int i = 1; i <= interstitials; i++) Ask(i, impl, host, output);
        return 0;
    }

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <summary>
    /// Null and empty both print as a dash, which keeps an unset unit visible in the line.
    /// </summary>
    private static string OrNone(string? text) => string.IsNullOrEmpty(text) ? "-" : text;

    private static void PrintFacade(VrinsoftMaxAdsImpl impl, TextWriter output)
    {
        output.WriteLine($"facade       inited {YesNo(AdManager.IsInited())}, mediation started {YesNo(AdManager.IsInitialized())}, removed {YesNo(AdManager.IsRemovedAds())}, " +
                         $"banner wanted {YesNo(AdsImpl.IsBannerShown)}, banner loaded {YesNo(AdManager.IsBannerLoaded())}, advert on screen {YesNo(AdManager.IsAdShown())}");
        output.WriteLine($"readiness    interstitial {YesNo(impl.IsInterstitialReady())}, rewarded {YesNo(AdManager.IsRewardAdReady())}, app-open {YesNo(impl.IsAppOpenAdReady())}");
        var c = impl.adSdkConfig;
        output.WriteLine($"units        interstitial {OrNone(c.interstitialAdUnitId)}, rewarded {OrNone(c.rewardedAdUnitId)}, banner {OrNone(c.bannerAdUnitId)} ({c.bannerPosition}), " +
                         $"app-open {OrNone(c.appOpenAdUnitId)}, header bidding {OrNone(c.amazonAppId)}");
    }

    private static void PrintStrategies(VrinsoftMaxAdsImpl impl, TextWriter output)
    {
        // Read once up front, because each call parses the whole analytics journal again.
        var properties = UserProperties();
        // The ladder part appears only for strategies derived from BaseAds and the logic part only
        // for InterstitialAds. A "?" means the user property was not set during this run.
        string Describe(object? strategy, string property)
        {
            if (strategy == null) return "none";
            string ladder = strategy is BaseAds waterfall ? $", ladder {waterfall.adsInfoList.Count.ToString(CultureInfo.InvariantCulture)} units" : "";
            string logic = strategy is InterstitialAds inter ? $", logic {inter.logicConfig?.ToString() ?? "none"}" : "";
            return $"{strategy.GetType().Name} ({property} {properties.GetValueOrDefault(property, "?")}{ladder}{logic})";
        }
        // Either of two unrelated types may hold the interstitial strategy, so the first is cast
        // to object to let ?? combine them.
        output.WriteLine($"interstitial {Describe((object?)impl.interstitialAdsImpl ?? impl.interstitialAdsCsv1Impl, AdConst.InterstitialUserProperty)}");
        // The first strategy present is reported, tried in the order 1, 3, 7, 8; if all are null,
        // Describe prints "none".
        object? rewarded = (object?)impl.rewardedAdsCsv1Impl ?? (object?)impl.rewardedAdsCsv3Impl ?? (object?)impl.rewardedAdsCsv7Impl ?? impl.rewardedAdsCsv8Impl;
        output.WriteLine($"rewarded     {Describe(rewarded, AdConst.RewardedAdUserProperty)}");
        // Banner state is static, so an empty unit id, not a null object, is the sign that no
        // banner was set up.
        output.WriteLine($"banner       {(BannerAds.adUnitId.Length == 0 ? "none" : $"{BannerAds.adUnitId} ({BannerAds.bannerPosition}, {(BannerAds.isAndroidBanner ? "bridge" : "mediation SDK")}{(BannerAds.isDestroyed ? ", destroyed" : "")})")}");
        output.WriteLine($"app-open     {(impl.appOpenAdsImpl == null ? "none" : impl.appOpenAdsImpl.baseAdId)}");
        output.WriteLine($"ladders      {(impl.topAdConfig == null ? "none" : impl.topAdConfig.ToString())}");
    }

    // The last value of each user property set this run.
    private static Dictionary<string, string> UserProperties()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Lines are read in journal order and later ones overwrite earlier ones: a property set to
        // "a" and then "b" ends as "b".
        foreach (var line in StandinJournal.Current.Lines(AnalyticsServiceStandin.Service))
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.GetProperty("op").GetString() != "setUserProperty") continue;
            values[root.GetProperty("name").GetString() ?? ""] = root.GetProperty("value").ToString();
        }
        return values;
    }

    private static void PrintRemote(TextWriter output)
    {
        // These are printed as raw text, whatever their type, and a key without a value falls back
        // to an empty string.
        string[] keys =
        [
            FirebaseRemoteConfig.rewarded_ad_cs_config, FirebaseRemoteConfig.ads_single_rewarded_test, FirebaseRemoteConfig.ads_single_interstitial_test,
            FirebaseRemoteConfig.interstitial_logic_config, FirebaseRemoteConfig.inter_config_with_lifecycle, FirebaseRemoteConfig.top_ads_config,
            FirebaseRemoteConfig.banner_enable, FirebaseRemoteConfig.banner_logic_config, FirebaseRemoteConfig.disable_ads_cache_units,
        ];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"install day  {Vrinsoft.StatusManager.Days()}"));
        foreach (var key in keys) output.WriteLine($"remote       {key} = {Log.Quote(FirebaseRemoteConfig.GetStringValue(key, ""))}");
    }

    private static void PrintCaps(VrinsoftMaxAdsImpl impl, TextWriter output)
    {
        var c = impl.adSdkConfig;
        var last = VrinsoftMaxAdsImpl.AdHiddenTime;
        // DateTime.MinValue is the marker for "none closed yet" and would otherwise print as a
        // date in year 1.
        string closed = last == DateTime.MinValue ? "no full-screen advert closed yet" : "last close " + last.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // Asked with an empty placement, so the answer is not about a named one; Ask repeats the
        // question for its own placement.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"caps         global {c.frequencyCapping} s ({closed}); capped now: {YesNo(impl.IsInterstitialCapped(""))}"));
        var placements = c.placementsFrequencyCapping;
        // A null table and an empty one both print "none"; otherwise each entry reads like "shop
        // 30 s".
        string each = placements == null || placements.Count == 0 ? "none"
            : string.Join(", ", placements.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value} s")));
        output.WriteLine($"per place    {each}");
    }

    private static void PrintBlock(Boltwork.Engine.Storage.PreferencesStore store, TextWriter output)
    {
        // The counter comes straight from the saved preferences, and 0 stands for one that was
        // never stored.
        output.WriteLine($"block        campaign {AttributionManager.GetCampaign()}, counter {store.GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL, 0).ToString(CultureInfo.InvariantCulture)}");
    }

    private static void Ask(int i, VrinsoftMaxAdsImpl impl, HeadlessHost host, TextWriter output)
    {
        // Marks the end of the log before the request, so Skip leaves only what the request added.
        // The list is built before the frames below are stepped, which keeps later events out of
        // it.
        int mark = AnalyticsServiceStandin.LoggedEvents().Count;
        // Checked before the request, because showing an advert can itself start the cap. It is
        // used only to explain a refusal.
        bool capped = impl.IsInterstitialCapped(Placement);
        bool shown = AdManager.ShowInterstitial(Placement, null, null, 0.5f);
        // What the request itself sent (later frames bring the network's own callbacks).
        var sent = AnalyticsServiceStandin.LoggedEvents().Skip(mark).Select(e => e.Name).ToList();
        host.StepFrames(2);
        // Takes the newest matching record, the one for this request. Last throws if there is
        // none, so the manager must have written its record by now.
        var record = StandinJournal.Current.Lines(AdManager.JournalStream).Last(l => l.Contains("\"op\":\"ShowInterstitial\"", StringComparison.Ordinal));
        using var document = JsonDocument.Parse(record);
        // A reason recorded by the manager wins. Without one, a shown advert gets no reason, a
        // capped one says so, and what remains is put down to an empty strategy: not shown, with
        // capped true, prints "refused; capped".
        string why = document.RootElement.TryGetProperty("refused", out var refused) ? "; " + refused.GetString()
            : shown ? "" : capped ? "; capped" : "; the strategy had none ready";
        string events = sent.Count == 0 ? "no event" : "sent " + string.Join(", ", sent);
        // The counter is read again after the request, so a change made by the request shows up in
        // this line.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"interstitial {i}: {(shown ? "shown" : "refused")}{why}; {events}; block counter {Program.UsePreferences().GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL, 0)}"));
    }
}
