using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>Where the banner sits.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    Center = 6,
}

/// <summary>
/// The advert formats. Where an advert event carries "ad_format" it is this value, whose text
/// form is its name; the request events take the name as text.
/// </summary>
public enum AdFormat
{
    INTER = 0,
    REWARDED = 1,
    BANNER = 2,
    APPOPEN = 3,
}

/// <summary>The outcome of a show request, sent as the "ad_result" parameter (text form: its name).</summary>
public enum AdResult
{
    /// <summary>A show request before the mediation SDK has started.</summary>
    NotInitialize = 0,
    /// <summary>No ready advert.</summary>
    NoAd = 1,
    /// <summary>An interstitial or app-open request while adverts are removed.</summary>
    RemovedAd = 2,
    /// <summary>The advert failed to display.</summary>
    Failed = 3,
    /// <summary>A rewarded video closed without its reward.</summary>
    Break = 4,
    /// <summary>An interstitial closed, or a rewarded video closed with its reward.</summary>
    Success = 5,
    /// <summary>An app-open request inside the global cap.</summary>
    Capping = 6,
}

/// <summary>
/// The facade through which the game reaches advertising: the start with an <see cref="AdSdkConfig"/>,
/// the removed-ads state, interstitials (with the remote campaign block), rewarded videos (with the
/// one pending result handler), the banner and app-open adverts. It owns the one implementation
/// (<see cref="VrinsoftMaxAdsImpl"/>) and answers in its place, sending the analytics of every
/// refusal it decides itself, while that does not exist or the mediation SDK has not started.
/// A show answers only whether an advert is being shown; why not goes to analytics. Each call is
/// also recorded in the "ads" stream of the stand-in journal.
/// <code>
/// AdManager.Initialize(new AdSdkConfig { frequencyCapping = 60 });
/// if (AdManager.ShowInterstitial("level_end", null, onDismiss, 0.5f)) ShowLoadingPanel();
/// AdManager.ShowRewardedAd("revive", rewards, null, earned => …);
/// </code>
/// </summary>
public static class AdManager
{
    public const string JournalStream = AdNetworkStandin.Service;

    /// <summary>The most distinct unreadable block texts reported by a line.</summary>
    private const int MaxReportedBlockTexts = 32;

    private sealed class State
    {
        public AdsImpl? adsImpl;
        public bool isRemovedAd;
        public bool isAdStatusSet;
        public readonly List<AdBlock> blockList = new();
        public Action<bool>? m_VideoSuccessAction;
        public readonly HashSet<string> badBlockTexts = new(StringComparer.Ordinal);
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>The implementation; none before <see cref="Initialize"/>.</summary>
    public static AdsImpl? Impl => Current.adsImpl;

    /// <summary>The campaign block as read from remote configuration (once per run).</summary>
    public static IReadOnlyList<AdBlock> BlockList => Current.blockList;

    /// <summary>True while an advert has the whole screen (the game below takes no input, the back key included).</summary>
    public static bool IsAdShowing => IsAdShown() || StandinAdvert.Shown.Count > 0;

    // ---- start and state ----

    /// <summary>
    /// Starts the implementation once with this config; a removed-ads state given earlier wins over
    /// its <see cref="AdSdkConfig.isRemovedAd"/>. A second call is ignored (a warning; the first config stays).
    /// </summary>
    public static void Initialize(AdSdkConfig adConfig)
    {
        var state = Current;
        if (state.adsImpl != null)
        {
            Log.Warning("AdManager: started already; the second start is ignored");
            return;
        }
        if (adConfig == null)
        {
            Log.Warning("AdManager: started without a config; the defaults are used");
            adConfig = new AdSdkConfig();
        }
        if (state.isAdStatusSet) adConfig.isRemovedAd = state.isRemovedAd;
        Record("Initialize", null, new()
        {
            ["bannerPosition"] = adConfig.bannerPosition.ToString(),
            ["frequencyCapping"] = adConfig.frequencyCapping,
            ["isRemovedAd"] = adConfig.isRemovedAd,
        });
        var impl = new VrinsoftMaxAdsImpl();
        state.adsImpl = impl;
        impl.Initialize(adConfig);
    }

    /// <summary>The implementation exists (<see cref="Initialize"/> has run).</summary>
    public static bool IsInited() => Current.adsImpl != null;

    /// <summary>The implementation exists and the mediation SDK has started.</summary>
    public static bool IsInitialized() => Current.adsImpl?.IsInitialized() ?? false;

    /// <summary>The implementation's removed-ads state; false before <see cref="Initialize"/>.</summary>
    public static bool IsRemovedAds() => Current.adsImpl?.IsRemovedAds() ?? false;

    /// <summary>
    /// Adverts removed by purchase (or given back). Before <see cref="Initialize"/> it is kept for
    /// the start; after, the implementation stores it and, when removed, sends the once-per-install
    /// remove-ad event. The banner goes only with <see cref="RemoveAds"/>.
    /// </summary>
    public static void SetRemoveAdsState(bool removed)
    {
        var state = Current;
        Record("SetRemoveAdsState", null, new() { ["removed"] = removed, ["started"] = state.adsImpl != null });
        if (state.adsImpl != null)
        {
            state.adsImpl.SetRemoveAdsState(removed);
            return;
        }
        state.isRemovedAd = removed;
        state.isAdStatusSet = true;
    }

    /// <summary>Destroys the banner for good; nothing before <see cref="Initialize"/>.</summary>
    public static void RemoveAds()
    {
        var impl = Current.adsImpl;
        Record("RemoveAds", null, new() { ["started"] = impl != null });
        if (impl == null) return;
        VrinLogger.Log("AdsWrapper RemoveAds");
        impl.RemoveBanner();
    }

    // ---- interstitials ----

    /// <summary>
    /// True when an interstitial will be shown (after <paramref name="delay"/> seconds;
    /// <paramref name="onDismissHandler"/> once when it has closed or was given up). False, with no
    /// callback, when refused: the campaign block (no event), not started, adverts removed, the
    /// caps, or none ready.
    /// </summary>
    public static bool ShowInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay)
    {
        bool shown = RefuseFullScreen(placement, out var refusal) ? false : Current.adsImpl!.ShowInterstitial(placement, customData, onDismissHandler, delay);
        Record("ShowInterstitial", placement, Shown(shown, refusal));
        return shown;
    }

    /// <summary>The checks and refusal events of <see cref="ShowInterstitial"/>, then the implementation's answer (always false).</summary>
    public static bool ShowAppOpenInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay)
    {
        bool shown = RefuseFullScreen(placement, out var refusal) ? false : Current.adsImpl!.ShowAppOpenInterstitial(placement, customData, onDismissHandler, delay);
        Record("ShowAppOpenInterstitial", placement, Shown(shown, refusal));
        return shown;
    }

    // The facade's refusals of an interstitial, in order; false when it goes on to the implementation.
    private static bool RefuseFullScreen(string placement, out string? refusal)
    {
        refusal = null;
        if (ShouldBlockAd())
        {
            refusal = "campaign block";
            return true;
        }
        if (!IsInitialized())
        {
            AdEvents.Trigger(EventConst.CorvelInterstititalTrigger, placement, 0);
            AdEvents.Refused(AdFormat.INTER, placement, AdResult.NotInitialize);
            refusal = "not initialised";
            return true;
        }
        if (Current.adsImpl!.IsRemovedAds())
        {
            AdEvents.Refused(AdFormat.INTER, placement, AdResult.RemovedAd);
            refusal = "removed";
            return true;
        }
        return false;
    }

    /// <summary>
    /// The campaign block of remote "inter_block_config": true while the install's attribution
    /// campaign has an entry whose count is not reached (the one saved counter goes up). The list
    /// is read once per run; a text that does not read blocks every request (one line per text).
    /// </summary>
    public static bool ShouldBlockAd()
    {
        string text = FirebaseRemoteConfig.GetStringValue(FirebaseRemoteConfig.inter_block_config, "");
        if (string.IsNullOrEmpty(text)) return false;
        var state = Current;
        if (state.blockList.Count == 0)
        {
            if (!AdBlock.TryReadList(text, out var read, out var error))
            {
                if (state.badBlockTexts.Count < MaxReportedBlockTexts && state.badBlockTexts.Add(text))
                    Log.Warning($"AdManager: \"{FirebaseRemoteConfig.inter_block_config}\" does not read ({error}); interstitials are refused while it stays so: {Log.Quote(text)}");
                return true;
            }
            state.blockList.AddRange(read);
        }
        string campaign = AttributionManager.GetCampaign();
        var store = PreferencesStore.Current;
        foreach (var entry in state.blockList)
        {
            if (string.IsNullOrEmpty(entry.campaign) || !string.Equals(entry.campaign, campaign, StringComparison.Ordinal)) continue;
            int blocked = store.GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL, 0);
            if (blocked < entry.block_num)
            {
                store.SetInt(AdConst.VRIN_BLOCK_INTERSTITIAL, blocked + 1);
                return true;
            }
        }
        return false;
    }

    // ---- rewarded videos ----

    /// <summary>The mediation SDK has started and the rewarded strategy has an advert ready.</summary>
    public static bool IsRewardAdReady() => IsInitialized() && Current.adsImpl!.IsRewardedAvailable();

    /// <summary>
    /// True when a rewarded video is shown; <paramref name="rewardHandler"/> then hears once whether
    /// the reward was earned, unless a later request or <see cref="ClearRewardHandler"/> comes first.
    /// False when refused (not started: no handler kept). Removed adverts do not stop rewarded videos.
    /// </summary>
    public static bool ShowRewardedAd(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardHandler)
    {
        bool shown;
        string? refusal = null;
        if (!IsInitialized())
        {
            AdEvents.Trigger(EventConst.CorvelRewardedTrigger, placement, 0);
            AdEvents.Refused(AdFormat.REWARDED, placement, AdResult.NotInitialize);
            refusal = "not initialised";
            shown = false;
        }
        else
        {
            Current.m_VideoSuccessAction = rewardHandler;
            shown = Current.adsImpl!.ShowRewardedVideo(placement, rewardList, customData, VideoCallback);
        }
        var details = new Dictionary<string, object?> { ["shown"] = shown };
        if (rewardList != null) details["rewards"] = new Dictionary<string, int>(rewardList);
        if (refusal != null) details["refused"] = refusal;
        Record("ShowRewardedAd", placement, details);
        return shown;
    }

    /// <summary>The strategies' result callback: the pending handler hears it, at most once.</summary>
    public static void VideoCallback(bool isSuccess)
    {
        var state = Current;
        var pending = state.m_VideoSuccessAction;
        state.m_VideoSuccessAction = null;
        Record("RewardedResult", null, new() { ["earned"] = isSuccess, ["handled"] = pending != null });
        if (pending != null) CallbackGuard.Invoke(nameof(AdManager), "rewarded result", pending, isSuccess);
    }

    /// <summary>
    /// Forgets the pending rewarded handler without calling it: a dialog that closes before its
    /// video ends drops its reward this way (the result is still recorded).
    /// </summary>
    public static void ClearRewardHandler()
    {
        var state = Current;
        int pending = state.m_VideoSuccessAction != null ? 1 : 0;
        state.m_VideoSuccessAction = null;
        Record("ClearRewardHandler", null, new() { ["pending"] = pending });
    }

    // ---- app-open adverts ----

    /// <summary>True when an app-open advert is shown; refused (events "ad_show", "ad_result") before the start or while adverts are removed.</summary>
    public static bool ShowAppOpenAd(string placement, Dictionary<string, object>? customData, Action? onDismissHandler)
    {
        bool shown = false;
        string? refusal = null;
        if (IsInitialized() && !Current.adsImpl!.IsRemovedAds()) shown = Current.adsImpl.ShowAppOpenAd(placement, customData, onDismissHandler);
        else
        {
            bool started = IsInitialized();
            AdEvents.Refused(AdFormat.APPOPEN, placement, started ? AdResult.RemovedAd : AdResult.NotInitialize);
            refusal = started ? "removed" : "not initialised";
        }
        Record("ShowAppOpenAd", placement, Shown(shown, refusal));
        return shown;
    }

    /// <summary>A full-screen advert is on screen.</summary>
    public static bool IsAdShown() => IsInited() && AdsImpl.AdShown;

    // ---- the banner ----

    /// <summary>The game wants the banner: shown now when the mediation SDK has started and banners are enabled, else once the banner exists.</summary>
    public static void ShowBanner()
    {
        AdsImpl.IsBannerShown = true;
        var impl = Current.adsImpl;
        bool shown = IsInitialized() && impl!.IsBannerEnabled();
        if (shown) impl!.ShowBanner();
        Record("ShowBanner", null, new() { ["shown"] = shown });
    }

    /// <summary>The game does not want the banner: hidden now when started, and created hidden later.</summary>
    public static void HideBanner()
    {
        AdsImpl.IsBannerShown = false;
        if (IsInitialized()) Current.adsImpl!.HideBanner();
        Record("HideBanner", null, new());
    }

    /// <summary>Custom data for the banner, once the mediation SDK has started.</summary>
    public static void SetBannerCustomData(Dictionary<string, object>? customData)
    {
        if (IsInitialized()) Current.adsImpl!.SetBannerCustomData(customData);
    }

    /// <summary>The banner has loaded once; false before <see cref="Initialize"/>.</summary>
    public static bool IsBannerLoaded() => Current.adsImpl?.IsBannerLoaded() ?? false;

    // ---- the journal ----

    private static Dictionary<string, object?> Shown(bool shown, string? refusal)
    {
        var details = new Dictionary<string, object?> { ["shown"] = shown };
        if (refusal != null) details["refused"] = refusal;
        return details;
    }

    private static void Record(string call, string? placement, Dictionary<string, object?> details)
    {
        var record = new Dictionary<string, object?>();
        if (placement != null) record["placement"] = placement;
        foreach (var (key, value) in details) record[key] = value;
        StandinJournal.Current.Record(JournalStream, call, record);
    }
}
