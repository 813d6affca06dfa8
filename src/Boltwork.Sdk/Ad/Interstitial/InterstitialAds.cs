using System.Globalization;
using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The base of the interstitial strategies that load and show through the maker's mediation
/// bridge (<see cref="InterstitialAdsCsv7"/> and its two variants). It turns the bridge's
/// interstitial callbacks into seven static events (the strategy subscribes its handlers when it
/// is built), cancels loads that have run too long (checked only when a show is asked: there is
/// no timer), makes the bridge's show call and runs the one-second watchdog that gives an advert
/// up when the bridge never confirms it on screen. The caller's dismiss handler is called once per
/// show by whichever of the strategy's hidden, display-failed or resume rules or the watchdog comes
/// first; each clears it after the call.
/// <code>
/// CheckLoadingTaskTimeout();                         // first thing of every show request
/// ShowInterstitialAds(ad, placement, customData);    // bridge show, watchdog armed, AdShown
/// CancelDismissTask();                               // displayed, failed, hidden or resumed
/// </code>
/// </summary>
public abstract class InterstitialAds : BaseAds
{
    /// <summary>The log tag of every interstitial strategy.</summary>
    public const string TAG = "VrinAdsInter";

    /// <summary>Seconds the bridge has to confirm a show before the watchdog gives the advert up.</summary>
    public const float DismissTaskSeconds = 1.0f;

    private sealed class Events
    {
        public Action<string>? Displayed, Hidden, RevenuePaid, Loaded, Clicked;
        public Action<string, string>? DisplayFailed, LoadFailed;
    }

    private static Events Shared => EngineContext.Current.GetService<Events>();

    /// <summary>"OnVrinMaxInterstitialAdDisplayedEvent": info.</summary>
    public static event Action<string>? mOnInterstitialAdDisplayedEvent { add => Shared.Displayed += value; remove => Shared.Displayed -= value; }

    /// <summary>"OnVrinMaxInterstitialAdHiddenEvent": info.</summary>
    public static event Action<string>? mOnInterstitialAdHiddenEvent { add => Shared.Hidden += value; remove => Shared.Hidden -= value; }

    /// <summary>"OnVrinMaxInterstitialAdDisplayFailedEvent": info, error.</summary>
    public static event Action<string, string>? mOnInterstitialAdDisplayFailedEvent { add => Shared.DisplayFailed += value; remove => Shared.DisplayFailed -= value; }

    /// <summary>"OnVrinMaxAdRevenuePaidEvent": info with one impression's revenue.</summary>
    public static event Action<string>? mOnInterstitialAdRevenuePaidEvent { add => Shared.RevenuePaid += value; remove => Shared.RevenuePaid -= value; }

    /// <summary>"OnVrinMaxInterstitialAdLoadFailedEvent": unit, error; also raised for a load cancelled on its timeout.</summary>
    public static event Action<string, string>? mOnInterstitialAdLoadFailedEvent { add => Shared.LoadFailed += value; remove => Shared.LoadFailed -= value; }

    /// <summary>"OnVrinInterstitialMaxAdLoadedEvent": info with isCached and cacheTime.</summary>
    public static event Action<string>? mOnInterstitialAdLoadedEvent { add => Shared.Loaded += value; remove => Shared.Loaded -= value; }

    /// <summary>"OnVrinMaxInterstitialAdClickedEvent": info.</summary>
    public static event Action<string>? mOnInterstitialAdClickedEvent { add => Shared.Clicked += value; remove => Shared.Clicked -= value; }

    /// <summary>Adverts loaded in the running pass, cached or not; the strategies pick the pass's winner among them.</summary>
    public readonly List<VrinAdInfo> cachedAdList = new();

    /// <summary>The running request's unit and label joined by "_".</summary>
    public string waterfallConfig = "";

    /// <summary>The same for the highest-floor unit of the ladder; none without a ladder.</summary>
    public string? topConfig;

    /// <summary>The caller's dismiss handler of the advert now shown.</summary>
    public Action? onDismissHandler;

    /// <summary>The advert now shown, once its revenue was reported; read by the resume rule.</summary>
    public VrinAdInfo? cachedInterAdInfo;

    /// <summary>The logic config the strategy was built with, or none.</summary>
    public InterLogicConfig.Config? logicConfig;

    /// <summary>The running watchdog; none when none runs (or its handle has not come yet).</summary>
    public Routine? dismissCoroutine;

    /// <summary>Reset to 0 by every show request; the displayed rules may read it; nothing raises it.</summary>
    public int failCount;

    /// <summary>Unit id to the local start time of its running load.</summary>
    public readonly Dictionary<string, DateTime> loadingAdTimeDict = new(StringComparer.Ordinal);

    /// <summary>Scratch list of the timeout check.</summary>
    public readonly List<string> cancelAdList = new();

    // Counts watchdogs armed and cancelled: the delayed call's handle comes a frame after it was
    // asked for, so a cancel in between is remembered here and stops the watchdog when it comes.
    private int m_DismissTask;

    /// <summary>Stores the units and the logic config; the strategy then sets its user property and subscribes.</summary>
    protected InterstitialAds(string? baseAdId, string? amazonSlotId, InterLogicConfig.Config? logicConfig)
    {
        this.baseAdId = baseAdId ?? "";
        this.amazonSlotId = amazonSlotId ?? "";
        this.logicConfig = logicConfig;
    }

    /// <summary>The bridge reports a cached interstitial that can be shown.</summary>
    public abstract bool IsInterstitialReady();

    /// <summary>
    /// Schedules the best cached advert after <paramref name="delay"/> seconds: true when one will
    /// show (<paramref name="onDismissHandler"/> then runs once when it is over), false with the
    /// no-advert events otherwise.
    /// </summary>
    public abstract bool ShowInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay);

    // ---- the bridge's callbacks ----

    /// <summary>
    /// Raises the event of one bridge callback, found by its exact name (case counts); other names
    /// and events nobody listens to are ignored. Each subscriber is contained.
    /// </summary>
    public static void HandleBackgroundCallback(string function, string args, string? args1)
    {
        var events = Shared;
        switch (function)
        {
            case MediationBridge.InterstitialLoaded: Raise(function, events.Loaded, args); break;
            case MediationBridge.InterstitialLoadFailed: Raise(function, events.LoadFailed, args, args1 ?? ""); break;
            case MediationBridge.InterstitialDisplayed: Raise(function, events.Displayed, args); break;
            case MediationBridge.InterstitialDisplayFailed: Raise(function, events.DisplayFailed, args, args1 ?? ""); break;
            case MediationBridge.InterstitialClicked: Raise(function, events.Clicked, args); break;
            case MediationBridge.InterstitialHidden: Raise(function, events.Hidden, args); break;
            case MediationBridge.InterstitialRevenuePaid: Raise(function, events.RevenuePaid, args); break;
        }
    }

    private static void Raise(string function, Action<string>? handlers, string args)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
            CallbackGuard.Invoke(TAG, function, handler, args);
    }

    private static void Raise(string function, Action<string, string>? handlers, string args, string args1)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<string, string>>())
            CallbackGuard.Invoke(TAG, function, () => handler(args, args1));
    }

    // ---- the load timeout ----

    /// <summary>
    /// Cancels every load that has run for at least remote "loading_task_timeout" seconds, each
    /// reported to the strategy as a failed load (code -99999); the others are only logged.
    /// </summary>
    public void CheckLoadingTaskTimeout()
    {
        cancelAdList.Clear();
        foreach (string id in loadingAdTimeDict.Keys.ToArray())
        {
            if (string.IsNullOrEmpty(id) || !loadingAdTimeDict.TryGetValue(id, out var start)) continue;
            if (IsLoadTimeOut(start))
            {
                cancelAdList.Add(id);
                VrinLogger.Log(TAG, "Cancel a timeout loading task with id " + id + ".");
            }
            else
            {
                VrinLogger.Log(TAG, "loading task with id " + id + " not timeout.");
            }
        }
        foreach (string id in cancelAdList.ToArray()) CancelTheLoadTask(id);
    }

    /// <summary>
    /// The load has run for at least remote "loading_task_timeout" seconds (600 by default; 0 or
    /// less makes every running load count as timed out).
    /// </summary>
    public bool IsLoadTimeOut(DateTime loadStartTime)
    {
        long timeout = FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.loading_task_timeout, FirebaseRemoteConfig.default_loading_task_timeout);
        return (Now - loadStartTime).TotalSeconds >= timeout;
    }

    /// <summary>
    /// Abandons the unit's load in the bridge, reports it ("loading_task_timeout", not in debug
    /// mode) and raises the load-failed event with the timeout error, as the bridge would.
    /// </summary>
    public void CancelTheLoadTask(string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) return;
        MediationBridge.DestroyLoadingInterstitial(unitId);
        if (!VrinsoftSdk.IsDebugMode)
        {
            AdEvents.Send(EventConst.LoadingTaskTimeout,
                (AdParameter.AdFormat, AdFormat.INTER),
                (AdParameter.AdUnitId, unitId),
                (AdParameter.CacheSize, vrinAdsList.Count));
        }
        Raise(MediationBridge.InterstitialLoadFailed, Shared.LoadFailed, unitId, VrinAdError.Timeout().ToJson());
    }

    // ---- the show and its watchdog ----

    /// <summary>The bridge's show of that cached advert, the watchdog, and <see cref="AdsImpl.AdShown"/>.</summary>
    public void ShowInterstitialAds(VrinAdInfo interstitialAd, string placement, Dictionary<string, object>? customData)
    {
        MediationBridge.ShowInterstitial(interstitialAd.adUnitId, interstitialAd.cacheTime, placement, AdJson.WriteMap(customData));
        DismissTask(interstitialAd, placement, customData);
        AdsImpl.AdShown = true;
    }

    /// <summary>
    /// Arms the watchdog for that advert: unless cancelled within a second, it reports
    /// "cached_ad_show_fail", clears <see cref="AdsImpl.AdShown"/> and releases the caller.
    /// </summary>
    public void DismissTask(VrinAdInfo interstitialAd, string placement, Dictionary<string, object>? customData)
    {
        StartDismissTask(() =>
        {
            AdEvents.Send(EventConst.CachedAdShowFail,
                (AdParameter.AdFormat, AdFormat.INTER),
                (AdParameter.AdUnitId, interstitialAd.adUnitId),
                (AdParameter.AdPlacement, placement ?? ""),
                (AdParameter.AdPlatform, interstitialAd.networkName),
                (AdParameter.CacheSize, vrinAdsList.Count));
            AdsImpl.AdShown = false;
            CallDismissHandler();
            VrinLogger.LogError(TAG, "Dismiss task occured");
        });
    }

    /// <summary>Runs <paramref name="callback"/> after a second (a delayed call, its handle in <see cref="dismissCoroutine"/>); a newer watchdog replaces an older one.</summary>
    public void StartDismissTask(Action callback)
    {
        int task = ++m_DismissTask;
        StatusManager.Invoke(() =>
        {
            if (task != m_DismissTask) return;
            dismissCoroutine = null;
            callback();
        }, DismissTaskSeconds, handle =>
        {
            if (task == m_DismissTask) dismissCoroutine = handle;
            else StatusManager.CancelInvoke(handle);
        });
    }

    /// <summary>Cancels the running watchdog, also one whose handle has not come yet.</summary>
    public void CancelDismissTask()
    {
        m_DismissTask++;
        StatusManager.CancelInvoke(dismissCoroutine);
        dismissCoroutine = null;
    }

    /// <summary>Calls the caller's dismiss handler once (contained) and forgets it; nothing when none is set.</summary>
    protected void CallDismissHandler()
    {
        var handler = onDismissHandler;
        onDismissHandler = null;
        if (handler != null) CallbackGuard.Invoke(TAG, "interstitial dismissed", handler);
    }

    /// <summary>"{0}" texts of the log lines: numbers in the invariant culture.</summary>
    protected static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
