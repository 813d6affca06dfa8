using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The interstitial strategy "csv7.3" (interstitial logic 3): the floor waterfall, its own loads
/// of the base unit included, with the safe pipeline in reserve. The first TOP failure switches
/// the pipeline on for good; it then keeps at most one base-unit advert, whose revenue is where a
/// failed pass start climbs from. BASE failures and safe failures back off 2, 4, 8, 16, 16 … s
/// (the load state reads "Wait" meanwhile); winners of both caches count together; a pass end
/// reports no winner; revenue of "OmbrelAds" is ignored; every hidden callback reports a Dismiss.
/// The revenue history's window is the logic config's size, else remote "history_ad_cache_size",
/// read again at every fill. A cached base-unit fill of the waterfall lands in the safe cache.
/// <code>
/// var inter = new InterstitialAdsCsv7_3(unit, slot, ladder, logicConfig);   // the base unit, BASE "0_0"
/// </code>
/// </summary>
public class InterstitialAdsCsv7_3 : SafePipelineInterstitialAds
{
    /// <summary>The largest exponent of both back-offs (2^4 = 16 s).</summary>
    public const int ShortRetryExponent = 4;

    /// <summary>The most revenues the history keeps, whatever the remote size says.</summary>
    public const int MaxHistorySize = MaxDeletedHistoryKeys;

    /// <summary>The safe pipeline is on: false at the start, set by the first TOP failure, never cleared.</summary>
    public bool shouldLaunchSafeProgress;

    private long m_WarnedSize = long.MinValue;

    public InterstitialAdsCsv7_3(string baseAdId, string amazonSlotId, List<AdConfigInfo>? adsInfoList, InterLogicConfig.Config? logicConfig)
        : base(baseAdId, amazonSlotId, adsInfoList, logicConfig, "csv7.3") { }

    protected override int SafeRetryExponent => ShortRetryExponent;
    protected override bool StartsWaterfallOnFirstSafeFill => false;
    protected override bool ReportsEveryDismiss => true;
    protected override bool CancelsWatchdogOnResume => true;
    protected override bool UntaggedBaseIsSafe => shouldLaunchSafeProgress;
    protected override bool SweepLaunchesSafe => shouldLaunchSafeProgress;
    protected override bool ReportsWinner => false;
    protected override string LoadLine => "Load Default Ad: ";

    /// <summary>The history window first (the first pass reads it), then the waterfall alone; the safe pipeline stays off.</summary>
    public override void InitializeInterstitialAds()
    {
        historySize = HistoryWindow();
        base.InitializeInterstitialAds();
    }

    /// <summary>
    /// The logic config's size, else remote "history_ad_cache_size" (3), within 0 to 100: a size
    /// outside is taken at the nearer end, with one line per value.
    /// </summary>
    public long HistoryWindow()
    {
        long size = logicConfig?.size ?? FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.history_ad_cache_size, FirebaseRemoteConfig.default_history_ad_cache_size);
        long window = Math.Clamp(size, 0, MaxHistorySize);
        if (window != size && size != m_WarnedSize)
        {
            m_WarnedSize = size;
            Log.Warning($"Adverts: an interstitial history of {size} revenues is out of range; {window} are kept");
        }
        return window;
    }

    /// <summary>No ladder gives no unit; a TOP step as the waterfall's; a pass start logs the history and starts as the waterfall's (the base unit without a history).</summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue)
    {
        if (adsInfoList.Count == 0) return null;
        if (baseRevenue != 0) return StepAbove(baseRevenue);
        double max = GetHistoryMaxRevenue(FormatName);
        VrinLogger.Log(TAG, Format("max revenue : {0}, history size: {1}", max, historyRevenueList.Count));
        return max == 0 ? BaseUnit() : StartBelow(max);
    }

    /// <summary>Launches only while the safe cache is empty, both caches hold at most one advert and a base unit is set.</summary>
    public override void LaunchSafeProcess()
    {
        if (safeAdList.Count > 0 || safeAdList.Count + vrinAdsList.Count > 1 || string.IsNullOrEmpty(baseAdId)) LogSafeStop();
        else StartSafeLoad();
    }

    /// <summary>Where a failed pass start climbs from: the safe advert held, else the best of the last three safe revenues.</summary>
    public double GetCurrentDFRevenue()
    {
        if (safeAdList.Count > 0)
        {
            double revenue = safeAdList[0].revenue;
            VrinLogger.Log(TAG, Format("current default revenue : {0}", revenue));
            return revenue;
        }
        return GetDFHistoryMaxRevenue();
    }

    protected override void LogDfMax(double max) => VrinLogger.Log(TAG, Format("max 3 default revenue : {0}", max));

    protected override void BeforeFill() => historySize = HistoryWindow();

    protected override void AfterFill()
        => VrinLogger.Log(TAG, "current history revenue " + string.Join(",", historyRevenueList.Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>A cached fill of the base unit goes to the safe cache even when the waterfall asked it.</summary>
    protected override List<VrinAdInfo> ReadyCacheOf(VrinAdInfo ad) => ad.adUnitId == baseAdId ? safeAdList : vrinAdsList;

    /// <summary>
    /// BASE: back off 2^min(4, n) s ("Wait"), then a pass when allowed. TOP: the pass ends, the next
    /// starts 2 s later when allowed, and the first one switches the safe pipeline on and launches
    /// it. WIN: with the pipeline on, a TOP step from the current safe revenue; off, the base unit.
    /// </summary>
    protected override void RecoverFromFailure()
    {
        switch (loadState)
        {
            case LoadState.BASE:
                if (retryAttempt < int.MaxValue) retryAttempt++;
                StatusManager.Invoke(() =>
                {
                    isWaittingForRetry = false;
                    if (ShouldRequest()) LoadAd(0, LoadState.WIN);
                }, RetryDelay(retryAttempt, ShortRetryExponent));
                isWaittingForRetry = true;
                break;
            case LoadState.TOP:
                SetWinner();
                if (ShouldRequest()) StatusManager.Invoke(() => LoadAd(0, LoadState.WIN), PassRestartSeconds);
                if (!shouldLaunchSafeProgress)
                {
                    shouldLaunchSafeProgress = true;
                    LaunchSafeProcess();
                }
                break;
            default:
                if (shouldLaunchSafeProgress) LoadAd(GetCurrentDFRevenue(), LoadState.TOP);
                else LoadAd(BaseUnit(), LoadState.BASE);
                break;
        }
    }

    /// <summary>No ladder: never. Otherwise while fewer than 2 winners are in both caches together.</summary>
    public override bool ShouldRequest()
    {
        if (adsInfoList.Count == 0) return false;
        int winners = vrinAdsList.Count(ad => ad.isWinner) + safeAdList.Count(ad => ad.isWinner);
        VrinLogger.Log(TAG, Format("winner size {0}, cache size {1} + {2}", winners, vrinAdsList.Count, safeAdList.Count));
        return winners < WinnerTarget;
    }

    /// <summary>Logged after the load-timeout sweep.</summary>
    protected override void OnShowRequested(string placement) => VrinLogger.Log(TAG, "ShowInterstitial: " + placement);

    /// <summary>Revenue of "OmbrelAds" is ignored altogether; any other as the waterfall's.</summary>
    public override void OnInterstitialAdRevenuePaidEvent(string json)
    {
        var ad = DeserializeAdInfo(json);
        if (ad == null || ad.networkName == IgnoredRevenueNetwork) return;
        base.OnInterstitialAdRevenuePaidEvent(json);
    }
}
