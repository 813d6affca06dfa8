namespace Vrinsoft;

/// <summary>
/// The interstitial strategy "csv7.2" (interstitial logic 2): the floor waterfall over the ladder
/// only, and beside it from the start the safe pipeline of base-unit loads. The waterfall stays idle
/// until the first cached revenue (an empty ladder or a zero history gives no unit); its WIN and
/// BASE failures climb at once from the best recent safe revenue, a TOP failure ends the pass and
/// starts the next 2 s later, and passes go on until two winners are in the ready cache. The safe
/// pipeline tops up while both caches hold at most 2 adverts and the safe cache is below its size
/// (the logic config's, else remote "default_interstitial_cache_size"); its failures back off
/// 2, 4 … 64 s.
/// <code>
/// var inter = new InterstitialAdsCsv7_2(unit, slot, ladder, logicConfig);   // "10-0" goes out first
/// </code>
/// </summary>
public class InterstitialAdsCsv7_2 : SafePipelineInterstitialAds
{
    public InterstitialAdsCsv7_2(string baseAdId, string amazonSlotId, List<AdConfigInfo>? adsInfoList, InterLogicConfig.Config? logicConfig)
        : base(baseAdId, amazonSlotId, adsInfoList, logicConfig, "csv7.2") { }

    protected override int SafeRetryExponent => MaxRetryExponent;
    protected override bool StartsWaterfallOnFirstSafeFill => true;
    protected override bool ReportsEveryDismiss => false;
    protected override bool CancelsWatchdogOnResume => false;
    protected override bool UntaggedBaseIsSafe => true;
    protected override bool SweepLaunchesSafe => true;
    protected override string LoadLine => "Load default Ad: ";

    /// <summary>The waterfall's first pass (idle while there is no history), then the safe launch.</summary>
    public override void InitializeInterstitialAds()
    {
        base.InitializeInterstitialAds();
        LaunchSafeProcess();
    }

    /// <summary>As the waterfall's, except that no ladder, or a pass start with no revenue history, gives no unit.</summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue)
    {
        if (adsInfoList.Count == 0) return null;
        if (baseRevenue != 0) return StepAbove(baseRevenue);
        double max = GetHistoryMaxRevenue(FormatName);
        return max == 0 ? null : StartBelow(max);
    }

    /// <summary>Launches while both caches hold at most 2 adverts and the safe cache is below its size (0 or less: never).</summary>
    public override void LaunchSafeProcess()
    {
        long size = logicConfig?.size ?? FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.default_interstitial_cache_size, FirebaseRemoteConfig.default_default_interstitial_cache_size);
        if (safeAdList.Count + vrinAdsList.Count <= 2 && safeAdList.Count < size) StartSafeLoad();
        else LogSafeStop();
    }

    /// <summary>A WIN or BASE failure climbs at once from the best recent safe revenue; a TOP failure ends the pass and starts the next 2 s later when allowed.</summary>
    protected override void RecoverFromFailure()
    {
        if (loadState != LoadState.TOP)
        {
            LoadAd(GetDFHistoryMaxRevenue(), LoadState.TOP);
            return;
        }
        SetWinner();
        if (ShouldRequest()) StatusManager.Invoke(() => LoadAd(0, LoadState.WIN), PassRestartSeconds);
    }

    /// <summary>No ladder: never. Otherwise while fewer than 2 winners are in the ready cache (the safe cache is not counted), whatever its size.</summary>
    public override bool ShouldRequest()
    {
        if (adsInfoList.Count == 0) return false;
        int winners = vrinAdsList.Count(ad => ad.isWinner);
        VrinLogger.Log(TAG, Format("winner size {0}, cache size {1} + {2}", winners, vrinAdsList.Count, safeAdList.Count));
        return winners < WinnerTarget;
    }
}
