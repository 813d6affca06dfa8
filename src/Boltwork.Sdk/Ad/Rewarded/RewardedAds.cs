using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// What every rewarded strategy shares, talking straight to the mediation SDK's rewarded units:
/// the construction (user property, the eight handlers, the resume rule where the strategy has
/// one, the first load), the show with its events, the eight callbacks with the saved counters,
/// the reward decision of the hidden callback with its 20-second rule, the resume rule and the
/// header-bidding step of a unit's first load. A strategy supplies its readiness, the unit it
/// shows, its first load and what follows a fill, a failed load and a closed advert.
/// <code>
/// strategy.ShowRewardedVideo("revive", rewards, null, AdManager.VideoCallback);
/// // … hidden: the callback hears once whether the reward was earned
/// </code>
/// </summary>
public abstract class RewardedAds : BaseAds
{
    /// <summary>The log tag of every rewarded strategy.</summary>
    public const string TAG = "VrinAdsRewarded";

    /// <summary>An advert closed (or still up at a resume) more than this many seconds after its show counts as watched.</summary>
    public const double WatchedSeconds = 20;

    /// <summary>How long after a resume the resume rule reports its result.</summary>
    public const float ResumeResultDelay = 0.5f;

    /// <summary>The size of a rewarded header-bidding request.</summary>
    public const int BidWidth = 320, BidHeight = 480;

    public const string AmazonResponseKey = "amazon_ad_response";
    public const string AmazonErrorKey = "amazon_ad_error";

    /// <summary>Tracked with the mediation SDK at every show request.</summary>
    public const string OpportunityEvent = "rewarded_ad_opportunity";

    /// <summary>The request type of a base-unit request and of a top-unit request of the fixed-type strategies.</summary>
    public const string BaseRequestType = "0-0", TopRequestType = "0-1";

    /// <summary>The format as the request and lifecycle events take it.</summary>
    protected const string Format = nameof(AdFormat.REWARDED);

    /// <summary>The result callback of the advert being shown; called at most once, then forgotten.</summary>
    public Action<bool>? rewardCallback;

    /// <summary>The current show's rewards as a JSON object (name to amount); none without them.</summary>
    public string? rewardData;

    /// <summary>The reward callback came for the advert on screen.</summary>
    public bool isRewardReceived;

    /// <summary>The units whose header bid was already asked.</summary>
    public readonly Dictionary<string, bool> amazonCacheDict = new(StringComparer.Ordinal);

    /// <param name="version">The user property's value ("csv3" …).</param>
    /// <param name="resumeRule">Whether the strategy joins the resume event (<see cref="OnApplicationResumeEvent"/>).</param>
    protected RewardedAds(string? baseAdId, string? amazonSlotId, List<AdConfigInfo>? topUnits, string version, bool resumeRule)
    {
        AnalyticsManager.UserProperty(AdConst.RewardedAdUserProperty, version);
        this.baseAdId = baseAdId ?? "";
        this.amazonSlotId = amazonSlotId ?? "";
        if (topUnits != null) adsInfoList.AddRange(topUnits.Where(u => u != null));
        InitializeRewardedAds(resumeRule);
    }

    protected static IMediationSdk Sdk => MediationSdkStandin.Current;

    protected static IFullScreenAds Rewarded => Sdk.Rewarded;

    protected static DateTime LocalNow => EngineRuntime.Current.Clock.LocalNow;

    private void InitializeRewardedAds(bool resumeRule)
    {
        var events = Rewarded.Events;
        events.Loaded += OnRewardedAdLoadedEvent;
        events.LoadFailed += OnRewardedAdLoadFailedEvent;
        events.DisplayFailed += OnRewardedAdDisplayFailedEvent;
        events.Hidden += OnRewardedAdHiddenEvent;
        events.Clicked += OnRewardedAdClickedEvent;
        events.Displayed += OnRewardedAdDisplayedEvent;
        events.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        events.RevenuePaid += OnAdRevenuePaidEvent;
        if (resumeRule) mOnApplicationResumeEvent += OnApplicationResumeEvent;
        StartLoading();
    }

    // ---- what a strategy supplies ----

    /// <summary>The first load, at construction.</summary>
    protected abstract void StartLoading();

    /// <summary>The readiness test of a show.</summary>
    protected abstract bool IsReadyToShow();

    /// <summary>The unit a show hands to the mediation SDK.</summary>
    protected abstract string UnitToShow();

    /// <summary>After a fill's shared steps; <paramref name="cacheSize"/> is what "ad_filled" reported.</summary>
    protected abstract void AfterFill(string unit, MediationAdInfo info, int cacheSize);

    /// <summary>After a failed load's shared steps.</summary>
    protected abstract void AfterLoadFailed(string unit, MediationAdError error);

    /// <summary>After a dismissal or a display failure, once the advert's request key is forgotten.</summary>
    protected abstract void AfterClose(string unit);

    /// <summary>A load of <paramref name="unit"/> was answered (loaded or failed), before anything else is done.</summary>
    protected virtual void OnLoadAnswered(string unit) { }

    /// <summary>The unit goes on screen: just before <see cref="AdsImpl.AdShown"/> is set.</summary>
    protected virtual void OnShowing(string unit) { }

    /// <summary>The advert is gone (hidden or failed to display): together with clearing <see cref="AdsImpl.AdShown"/>.</summary>
    protected virtual void OnGone() { }

    /// <summary>The request type the request events of a callback of <paramref name="unit"/> carry.</summary>
    protected virtual string RequestTypeOf(string unit) => unit == baseAdId ? BaseRequestType : TopRequestType;

    /// <summary>"cache" of an accepted "reward_ad_trigger".</summary>
    protected virtual int TriggerCacheSize() => GetCacheSize();

    /// <summary>The cache size of "ad_filled", after the fill's record is stored.</summary>
    protected virtual int FilledCacheSize() => GetCacheSize();

    /// <summary>The cache size of "ad_request_failed".</summary>
    protected virtual int FailedCacheSize() => GetCacheSize();

    /// <summary>The cache size of a paid impression.</summary>
    protected virtual int RevenueCacheSize() => GetCacheSize();

    /// <summary>The displayed callback marks the advert as on screen (the single-unit strategy).</summary>
    protected virtual bool ShownOnDisplay => false;

    // ---- readiness ----

    /// <summary>The mediation SDK has a loaded advert of the unit (never an empty id).</summary>
    protected static bool IsReady(string? unit) => !string.IsNullOrEmpty(unit) && Rewarded.IsReady(unit);

    /// <summary>The mediation SDK is started and the base unit is ready.</summary>
    protected bool IsBaseReady() => Sdk.IsInitialized && IsReady(baseAdId);

    /// <summary>The number of ready top units plus 1 when the base unit is ready.</summary>
    public virtual int GetCacheSize()
    {
        int size = IsReady(baseAdId) ? 1 : 0;
        foreach (var unit in adsInfoList)
            if (IsReady(unit.aid)) size++;
        return size;
    }

    // ---- the show ----

    /// <summary>
    /// Shows the best ready advert for <paramref name="placement"/>; <paramref name="rewardCallback"/>
    /// then hears once whether the reward was earned. False, with the refusal events and no
    /// callback kept, when none is ready. <paramref name="customData"/> is completed in place.
    /// </summary>
    public bool ShowRewardedVideo(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardCallback)
    {
        placement ??= "";
        Sdk.TrackEvent(OpportunityEvent);
        if (!IsReadyToShow())
        {
            VrinLogger.Log(TAG, "ShowRewardedVideo not available ");
            AdEvents.Refused(AdFormat.REWARDED, placement, AdResult.NoAd);
            AdEvents.Trigger(EventConst.CorvelRewardedTrigger, placement, 0);
            return false;
        }
        this.rewardCallback = rewardCallback;
        isRewardReceived = false;
        rewardData = SerializeRewardList(rewardList);
        VrinLogger.Log(TAG, "SerializeRewardList " + rewardData);

        string unit = UnitToShow();
        var data = EventManager.FillCustomData(customData);
        string dataText = AdJson.WriteMap(data);
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "ShowRewardedVideo adunit: {0}, placement: {1}, customData: {2}", unit, placement, dataText));

        TakeForShow(unit, AdFormat.REWARDED, placement);
        ShowAd(unit);
        AdEvents.Send(EventConst.CorvelRewardedTrigger, (AdParameter.CorvelScene, placement), (AdParameter.CorvelCache, TriggerCacheSize()),
            (AdParameter.CorvelRequestKey, showingRequestKey ?? ""), (AdParameter.CorvelAdId, unit), (AdParameter.CorvelStorageTime, GetStorageTime()));
        AdEvents.Send(EventConst.CorvelRewardedShow, (AdParameter.CorvelScene, placement), (AdParameter.CorvelRequestKey, showingRequestKey ?? ""),
            (AdParameter.CorvelAdId, unit), (AdParameter.CorvelStorageTime, GetStorageTime()));
        OnShowing(unit);
        AdsImpl.AdShown = true;
        showTime = LocalNow;
        Rewarded.Show(unit, placement, dataText);
        return true;
    }

    /// <summary>The rewards as a JSON object of name to amount, as given; none without a list. Never throws.</summary>
    public static string? SerializeRewardList(Dictionary<string, int>? rewardList)
    {
        if (rewardList == null) return null;
        try
        {
            return JsonSerializer.Serialize(rewardList);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Adverts: a reward list that cannot be written as JSON ({e.Message}); sent as {{}}");
            return "{}";
        }
    }

    // ---- the mediation SDK's callbacks ----

    public void OnRewardedAdLoadedEvent(string unit, MediationAdInfo info)
    {
        unit ??= "";
        info = Complete(unit, info);
        OnLoadAnswered(unit);
        VrinLogger.Log(TAG, Describe("OnRewardedAdLoadedEvent", info));
        CacheFilledTime(unit);
        CacheAd(unit, info);
        int cacheSize = FilledCacheSize();
        EventManager.TriggerAdRequestEvent(EventConst.AdFilled, Format, info.AdUnitIdentifier, RequestTypeOf(unit), requestKey, cacheSize, "", "", info.Revenue);
        SetHistoryRevenue(Format, info.Revenue);
        AfterFill(unit, info, cacheSize);
    }

    public void OnRewardedAdLoadFailedEvent(string unit, MediationAdError error)
    {
        unit ??= "";
        error ??= new MediationAdError(0, "", 0, "", "", 0);
        OnLoadAnswered(unit);
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "OnRewardedAdLoadFailedEvent: id-{0}, code-{1}, message-{2}, loadState-{3}", unit, error.Code, error.Message, loadState));
        EventManager.TriggerAdRequestEvent(EventConst.AdRequestFailed, Format, unit, RequestTypeOf(unit), requestKey, FailedCacheSize(), error.Message ?? "", "", 0);
        AfterLoadFailed(unit, error);
    }

    public void OnRewardedAdDisplayFailedEvent(string unit, MediationAdError error, MediationAdInfo info)
    {
        unit ??= "";
        info = Complete(unit, info);
        AdsImpl.AdShown = false;
        OnGone();
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "OnRewardedAdDisplayFailedEvent: id-{0}, revenue-{1}, network-{2}, code-{3}, message-{4}",
            info.AdUnitIdentifier, info.Revenue, info.NetworkName, error?.Code ?? 0, error?.Message ?? ""));
        Lifecycle(AdLifecycle.DisplayFailed, info, false, error?.Message ?? "", -1, 0, 0);
        Report(false);
        ClearShowedReqeustKey(unit);
        AfterClose(unit);
    }

    public void OnRewardedAdDisplayedEvent(string unit, MediationAdInfo info)
    {
        if (ShownOnDisplay) AdsImpl.AdShown = true;
        VrinLogger.Log(TAG, Describe("OnRewardedAdDisplayedEvent", Complete(unit ?? "", info)));
    }

    public void OnRewardedAdClickedEvent(string unit, MediationAdInfo info)
        => VrinLogger.Log(TAG, Describe("OnRewardedAdClickedEvent", Complete(unit ?? "", info)));

    /// <summary>The reward itself (its label and amount) is not used: only that it came.</summary>
    public void OnRewardedAdReceivedRewardEvent(string unit, MediationReward reward, MediationAdInfo info)
    {
        VrinLogger.Log(TAG, Describe("OnRewardedAdReceivedRewardEvent", Complete(unit ?? "", info)));
        isRewardReceived = true;
        AddCount(StatusConst.RewardedVideos);
    }

    public void OnAdRevenuePaidEvent(string unit, MediationAdInfo info)
    {
        info = Complete(unit ?? "", info);
        VrinLogger.Log(TAG, Describe("OnAdRevenuePaidEvent", info));
        Lifecycle(AdLifecycle.RevenuePaid, info, false, null, RevenueCacheSize(), GetStorageTime(), 0);
        var store = PreferencesStore.Current;
        store.SetFloat(AdConst.HISTORY_REWARDS_REVENUE, store.GetFloat(AdConst.HISTORY_REWARDS_REVENUE, 0f) + (float)info.Revenue);
        AddCount(AdConst.HISTORY_REWARDS_COUNT);
    }

    /// <summary>
    /// The advert has closed: the result is the reward flag, or true when more than 20 s passed
    /// since the show without a reward callback (the dismissal reports the flag as the callback left it).
    /// </summary>
    public void OnRewardedAdHiddenEvent(string unit, MediationAdInfo info)
    {
        unit ??= "";
        info = Complete(unit, info);
        AdsImpl.AdShown = false;
        OnGone();
        VrinLogger.Log(TAG, Describe("OnRewardedAdHiddenEvent", info));
        Lifecycle(AdLifecycle.Dismiss, info, isRewardReceived, null, -1, 0, GetImpressionTime());
        if (!isRewardReceived && WatchedLongEnough()) isRewardReceived = true;
        Report(isRewardReceived);
        isRewardReceived = false;
        ClearShowedReqeustKey(unit);
        AfterClose(unit);
    }

    /// <summary>
    /// The resume rule: back from the background while the advert is still marked shown and more
    /// than 20 s after its show, the stored callback (if still there) hears true half a second
    /// later. The hidden callback then finds no callback, or took the result first.
    /// </summary>
    public void OnApplicationResumeEvent()
    {
        if (!AdsImpl.AdShown || !WatchedLongEnough()) return;
        StatusManager.Invoke(() => Report(true), ResumeResultDelay);
    }

    private bool WatchedLongEnough() => (LocalNow - showTime).TotalSeconds > WatchedSeconds;

    // The stored callback hears the result once and is forgotten first, so a callback that shows
    // the next advert keeps its own.
    private void Report(bool result)
    {
        var callback = rewardCallback;
        rewardCallback = null;
        if (callback != null) CallbackGuard.Invoke(TAG, "rewarded result", callback, result);
    }

    private void Lifecycle(AdLifecycle lifecycle, MediationAdInfo info, bool rewarded, string? failReason, int cacheSize, int storageTime, int impressionTime)
        => EventManager.TriggerAdLifecycleEvent(lifecycle, info.AdUnitIdentifier, info.Revenue, info.NetworkName, info.AdFormat, info.Placement, info.WaterfallName,
            showingRequestKey, rewardData, rewarded, failReason, cacheSize, storageTime, impressionTime);

    private static void AddCount(string key)
    {
        var store = PreferencesStore.Current;
        int count = store.GetInt(key, 0);
        if (count < int.MaxValue) store.SetInt(key, count + 1);
    }

    private static string Describe(string callback, MediationAdInfo info)
        => string.Format(CultureInfo.InvariantCulture, "{0}: id-{1}, revenue-{2}, network-{3}", callback, info.AdUnitIdentifier, info.Revenue, info.NetworkName);

    /// <summary>
    /// The SDK's record with its gaps filled: a missing record or text is empty, a revenue that is
    /// not a finite number is 0, a missing unit is the callback's and a missing format is "REWARDED"
    /// (these are rewarded callbacks; the rewarded events depend on it).
    /// </summary>
    protected static MediationAdInfo Complete(string unit, MediationAdInfo? info)
    {
        if (info == null) return new MediationAdInfo(unit, Format, "", "", "", 0, "", 0);
        return info with
        {
            AdUnitIdentifier = string.IsNullOrEmpty(info.AdUnitIdentifier) ? unit : info.AdUnitIdentifier,
            AdFormat = string.IsNullOrEmpty(info.AdFormat) ? Format : info.AdFormat,
            NetworkName = info.NetworkName ?? "",
            NetworkPlacement = info.NetworkPlacement ?? "",
            Placement = info.Placement ?? "",
            Revenue = double.IsFinite(info.Revenue) ? info.Revenue : 0,
            WaterfallName = info.WaterfallName ?? "",
        };
    }

    // ---- loads ----

    /// <summary>
    /// The load call of a unit, after its header bid on its first load when the strategy has a
    /// bidding slot: the bid's response (or error) is set on the unit before it loads.
    /// </summary>
    protected void LoadWithBidding(string unit)
    {
        if (string.IsNullOrEmpty(amazonSlotId) || amazonCacheDict.ContainsKey(unit))
        {
            CallLoad(unit);
            return;
        }
        amazonCacheDict[unit] = true;
        VrinLogger.Log(TAG, "LoadAd Amazon Rewarded Ad id : " + amazonSlotId);
        HeaderBiddingStandin.Current.RequestBid(HeaderBidKind.Video, amazonSlotId, BidWidth, BidHeight, response =>
        {
            VrinLogger.Log(TAG, "LoadAd Amazon Rewarded Ad success");
            Rewarded.SetLocalExtraParameter(unit, AmazonResponseKey, response);
            CallLoad(unit);
        }, error =>
        {
            VrinLogger.Log(TAG, "LoadAd Amazon Rewarded Ad Error");
            Rewarded.SetLocalExtraParameter(unit, AmazonErrorKey, error);
            CallLoad(unit);
        });
    }

    /// <summary>The base request of the fixed-type strategies: loads the base unit unless it is ready (nothing before the mediation SDK has started).</summary>
    public void RequestRewardedVideo()
    {
        if (!Sdk.IsInitialized) return;
        if (IsReady(baseAdId))
        {
            VrinLogger.Log(TAG, "rewarded video ready");
            return;
        }
        GenerateReqeustKey(baseAdId);
        VrinLogger.Log(TAG, "RequestRewardedVideo: " + baseAdId);
        EventManager.TriggerAdRequestEvent(EventConst.AdRequest, Format, baseAdId, BaseRequestType, requestKey, -1, "", "", 0);
        LoadWithBidding(baseAdId);
    }

    /// <summary>A failed base load of the fixed-type strategies: the base request again after 2, 4, 8, 16, 32, then 64 s.</summary>
    protected void RetryBase() => StatusManager.Invoke(RequestRewardedVideo, CountRetry());

    /// <summary>The mediation SDK's load of the unit.</summary>
    protected virtual void CallLoad(string unit) => Rewarded.Load(unit);

    /// <summary>One more failed base load; answers the wait before the next try.</summary>
    protected float CountRetry()
    {
        if (retryAttempt < int.MaxValue) retryAttempt++;
        return RetryDelay(retryAttempt);
    }
}
