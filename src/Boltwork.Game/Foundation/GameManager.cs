using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The long-lived manager that starts the game's machinery and connects it to the services SDK:
/// the loading screen calls <see cref="MonoSingleton{T}.Init"/> (its <see cref="OnInit"/>),
/// <see cref="InitMore"/> and <see cref="InitSDK"/>, in this order and each once. Outside start-up
/// it answers the advert gates, shows adverts, fills the SDK's common parameters and defaults,
/// keeps the first-open date and warns before a level is left while live events would lose
/// progress. It also hosts the routines of helpers without a node of their own (<see cref="WebRequest"/>).
/// </summary>
public partial class GameManager : MonoSingleton<GameManager>
{
    public static class Const
    {
        /// <summary>The first-open date; written once per installation.</summary>
        public const string FirstOpenAppTime = "FirstOpenAppTime";
    }

    /// <summary>The log tags of closed advert gates.</summary>
    public const string BannerGateTag = "IsBannerAvailable";
    public const string InterGateTag = "IsInterAdAvailable";

    public const int TargetFrameRate = 120;
    private const float InterstitialDelay = 0.5f;

    /// <summary>The run's static state (per context, so each test starts clean).</summary>
    private sealed class RunState
    {
        public DateTime FirstOpenAppDate = DateTime.MinValue;
        public bool CanShowNoAdsDialog;
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    private bool m_IsSdkStarted;
    private Action? m_SdkDoneCallback;

    /// <summary>
    /// Set by the success screens when a no-ads offer should follow the level; read and cleared by
    /// the home screen. Never read here.
    /// </summary>
    public static bool CanShowNoAdsDialog
    {
        get => State.CanShowNoAdsDialog;
        set => State.CanShowNoAdsDialog = value;
    }

    /// <summary>The first-open date; the minimum date until <see cref="InitFirstOpenAppTime"/> has loaded it.</summary>
    public static DateTime FirstOpenAppDate => State.FirstOpenAppDate;

    // ---- start-up ----

    /// <summary>First set-up: input, graphics, screen, haptics, settings, then the clock and its tick.</summary>
    protected override void OnInit()
    {
        base.OnInit();
        var settings = ApplicationSettings.Current;
        settings.MultiTouchEnabled = true;
        settings.QualityLevel = 0;
        settings.VSyncCount = 0;
        settings.TargetFrameRate = TargetFrameRate;
        GameLayers.Define();
        ScreenAdapter.Init();
        VibrateUtil.OnInit();
        StatusManager.Init();
        TimeCenter.Instance.Init();
    }

    /// <summary>Starts the game's managers, strictly in this order (later ones may rely on earlier ones), then the first-open date.</summary>
    public void InitMore()
    {
        AudioManager.Instance.Init();
        UIManager.Instance.Init();
        ConsumableManager.Instance.Init();
        IAPManager.Instance.Init();
        SaleManager.Instance.Init();
        WeeklyQuestManager.Instance.Init();
        CollectKeyManager.Instance.Init();
        RankManager.Instance.Init();
        InitFirstOpenAppTime();
    }

    /// <summary>Subscribes to the SDK's events, then starts the SDK and the store's catalogue.</summary>
    public void InitSDK()
    {
        // The SDK drops the two dictionary events for everyone once they have a second subscriber.
        if (m_IsSdkStarted)
        {
            Log.Warning("GameManager: the SDK is started once per run; a second InitSDK is ignored");
            return;
        }
        m_IsSdkStarted = true;
        VrinEventHandler.OnPublicParamsEvent += PublicParamsEvent;
        VrinEventHandler.OnDefaultRemoteConfigEvent += DefaultRemoteConfigEvent;
        VrinEventHandler.OnRemoteConfigInitializedEvent += RemoteConfigInitedEvent;
        VrinEventHandler.OnRemoteConfigUpdatedEvent += RemoteConfigUpdateEvent;
        VrinEventHandler.OnShowRateReviewFlowEvent += ShowRateDialog;
        VrinEventHandler.OnAppLogAbConfigEvent += OnAppLogAbConfigEvent;
        AnalyticTools.Loading(100, "InitSDK_Start");
        VrinsoftSdk.Initialize(StatusManager.IsTestMode, m_SdkDoneCallback ??= OnSdkInitialized);
        IAPManager.Instance.InitPurchase();
    }

    /// <summary>The SDK's start chain has ended: remote values, adverts, step 101, the notification permission.</summary>
    private void OnSdkInitialized()
    {
        RemoteManager.Init();
        AdManager.Initialize(new AdSdkConfig
        {
            bannerPosition = AdPosition.Bottom,
            frequencyCapping = InterConfig.AllCD,
            isRemovedAd = IsNoAds(out _),
        });
        AnalyticTools.Loading(101, "InitSDK_Success");
        NotificationManager.RequestPermission(result => VrinLogger.Log($"Message, RequestPermission {result}"));
    }

    // ---- first-open date and install days ----

    /// <summary>Loads the first-open date once per run; on the installation's first run saves today's date.</summary>
    public static void InitFirstOpenAppTime()
    {
        var state = State;
        if (state.FirstOpenAppDate != DateTime.MinValue) return;
        if (PlayerPrefsUtil.Exists(Const.FirstOpenAppTime))
        {
            var text = PlayerPrefsUtil.GetString(Const.FirstOpenAppTime);
            if (SplitUtil.TimeParse(text, out var saved))
            {
                state.FirstOpenAppDate = saved;
                return;
            }
            // Keep what could not be read before it is replaced.
            var backup = PlayerPrefsUtil.KeepBackup(Const.FirstOpenAppTime);
            Log.Warning($"GameManager: the saved first-open date {Log.Quote(text)} is not a time; kept under \"{backup}\" and counted from today");
        }
        state.FirstOpenAppDate = GetStandardDate();
        PlayerPrefsUtil.SetDateTime(Const.FirstOpenAppTime, state.FirstOpenAppDate);
    }

    /// <summary>Today's date by the game clock (no refresh).</summary>
    public static DateTime GetStandardDate() => TimeCenter.Instance.GetNowDate(false);

    /// <summary>True once more than <paramref name="unlockDays"/> install days have passed; the first-open day is day 1.</summary>
    public static bool IsInstallDays(int unlockDays, out int installDays)
    {
        InitFirstOpenAppTime();
        installDays = (int)(GetStandardDate() - State.FirstOpenAppDate).TotalDays + 1;
        return unlockDays < installDays;
    }

    public static bool IsInstallDaysUnlockAds(out int unlockDays, out int installDays)
    {
        unlockDays = ABTestManager.InterAdTime;
        return IsInstallDays(unlockDays, out installDays);
    }

    // ---- campaign records ----

    /// <summary>The install's attribution campaign; <paramref name="config"/> the remote campaign rules, none without any.</summary>
    public static string GetCampaignConfig(out CampaignConfig? config)
    {
        config = CampaignConfig.GetConfig(RemoteManager.CampaignConfig);
        return AttributionManager.GetCampaign();
    }

    /// <summary>The rule whose media occurs in the install's campaign; sets the advert start levels.</summary>
    public static CampaignConfigData? GetCampaignData()
    {
        var campaign = GetCampaignConfig(out var config);
        return config != null && config.ContainsKey_Media(campaign, out var data) ? data : null;
    }

    /// <summary>The rule naming the install's campaign, for installs first made after version 1.9.8; used by the rewarded-advert limits.</summary>
    public static CampaignConfigData? GetNoRewardAdCampaignData()
    {
        int version = Utils.VersionToInt(Vrinsoft.StatusManager.FirstInstallVersion());
        if (version == 0) version = Utils.VersionToInt(StatusManager.VersionText);
        if (version <= 198) return null;
        var campaign = GetCampaignConfig(out var config);
        return config != null && config.ContainsKey_Campaign(campaign, out var data) ? data : null;
    }

    public static int GetBannerUnlockLevel(out bool isCampaign) => UnlockLevel(d => d.banner_start, out isCampaign);

    public static int GetInterAdUnlockLevel(out bool isCampaign) => UnlockLevel(d => d.inter_start, out isCampaign);

    private static int UnlockLevel(Func<CampaignConfigData, int> start, out bool isCampaign)
    {
        var data = GetCampaignData();
        isCampaign = data != null && start(data) >= 0;
        return isCampaign ? start(data!) : InterConfig.Threshold;
    }

    // ---- advert gates ----

    public static bool IsNoAds(out string reason)
    {
        if (ABTestManager.IsNoAds)
        {
            reason = "ABTest NoAds";
            return true;
        }
        if (IAPManager.Instance.IsRemoveAd)
        {
            reason = "IAP Removed";
            return true;
        }
        reason = "";
        return false;
    }

    public static bool IsNoBanner(out string reason)
    {
        if (IsNoAds(out reason)) return true;
        if (ABTestManager.IsBannerOff) return true;
        reason = "";
        return false;
    }

    public static bool IsBannerAvailable(out string reason)
        => IsAdAvailable(GetBannerUnlockLevel(out bool isCampaign), isCampaign, IsNoBanner, out reason);

    public static bool IsInterAdAvailable(out string reason)
        => IsAdAvailable(GetInterAdUnlockLevel(out bool isCampaign), isCampaign, IsNoAds, out reason);

    private delegate bool NoAdsGate(out string reason);

    /// <summary>
    /// A campaign level replaces the A/B switch and the install-day wait; a bought removal and the
    /// unlock level always apply.
    /// </summary>
    private static bool IsAdAvailable(int level, bool isCampaign, NoAdsGate noAds, out string reason)
    {
        if (!isCampaign)
        {
            if (noAds(out reason)) return false;
            if (!IsInstallDaysUnlockAds(out int unlockDays, out int installDays))
            {
                reason = $"InstallDays{installDays} <= {unlockDays}";
                return false;
            }
        }
        else if (IAPManager.Instance.IsRemoveAd)
        {
            reason = "IAP Removed";
            return false;
        }
        int current = PlayerModule.Instance.CurrentLevel;
        if (current < level)
        {
            reason = $"CurrentLevel{current} < {level}";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Banner, or interstitial when no banner may show.</summary>
    public static bool HasAds() => IsBannerAvailable(out _) || IsInterAdAvailable(out _);

    // ---- showing adverts ----

    /// <summary>False hides the banner; true shows it when its gate is open (else the reason is logged).</summary>
    public static void ShowBanner(bool status)
    {
        if (!status)
        {
            AdManager.HideBanner();
            return;
        }
        if (IsBannerAvailable(out var reason)) AdManager.ShowBanner();
        else VrinLogger.Log(BannerGateTag, reason);
    }

    /// <summary>
    /// Shows an interstitial behind the short advert-loading panel, which calls
    /// <paramref name="callback"/>(true) when it has closed; callback(false) when the gate is
    /// closed (reason logged) or the advert manager refused.
    /// </summary>
    public static void ShowInterAd(string placement, Action<bool>? callback)
    {
        if (IsInterAdAvailable(out var reason))
        {
            if (AdManager.ShowInterstitial(placement, null, OnInterstitialDismissed, InterstitialDelay))
            {
                UIManager.Instance.ShowUI(Panel.AdLoading, new Action(() => callback?.Invoke(true)));
                return;
            }
        }
        else
        {
            VrinLogger.Log(InterGateTag, reason);
        }
        callback?.Invoke(false);
    }

    /// <summary>The advert layer calls it once when the shown interstitial has closed, was given up or ended by a resume.</summary>
    private static void OnInterstitialDismissed() => GameDefine.HasApplicationPause = false;

    public static bool HasRewardedAd() => AdManager.IsRewardAdReady();

    /// <summary>
    /// Shows a rewarded advert: <paramref name="rewardHandler"/> when the reward was earned,
    /// <paramref name="failureHandler"/>(true) when not. When none can be started: the "no ads"
    /// toast and failureHandler(false).
    /// </summary>
    public static void ShowRewardedAd(string placement, Dictionary<string, int>? rewardDic, Action? rewardHandler, Action<bool>? failureHandler)
    {
        bool started = AdManager.ShowRewardedAd(placement, rewardDic, null, earned =>
        {
            if (earned) rewardHandler?.Invoke();
            else failureHandler?.Invoke(true);
        });
        if (started) return;
        UIManager.Instance.ShowMessage(LanguageKey.k_no_ads);
        failureHandler?.Invoke(false);
    }

    // ---- the SDK's events ----

    /// <summary>The common analytics parameters, in this order.</summary>
    public void PublicParamsEvent(Dictionary<string, object> paramDict)
    {
        var stock = ConsumableManager.Instance;
        paramDict[AnalyticTools.Param.is_pay] = IAPManager.Instance.TotoalPayPrice;
        paramDict[AnalyticTools.Param.coin] = stock.GetCurrencyNum(CurrencyType.Coin);
        paramDict[AnalyticTools.Param.hole] = stock.GetPropNum(PropType.Drill);
        paramDict[AnalyticTools.Param.broom] = stock.GetPropNum(PropType.Broom);
        paramDict[AnalyticTools.Param.hammer] = stock.GetPropNum(PropType.Hammer);
        paramDict[AnalyticTools.Param.magent] = stock.GetPropNum(PropType.Magnet);
        paramDict[AnalyticTools.Param.lives] = stock.IsHeartUnlimited(HeartType.Heart) ? -1 : stock.GetHeartNum(HeartType.Heart);
    }

    /// <summary>The game's default remote values: banners off for players without banners, then the remote keys, then the A/B values.</summary>
    public void DefaultRemoteConfigEvent(Dictionary<string, object> paramDict)
    {
        if (IsNoBanner(out _)) paramDict["banner_enable"] = false;
        RemoteManager.DefaultRemoteConfigEvent(paramDict);
        ABTestManager.DefaultRemoteConfigEvent(paramDict);
    }

    public void RemoteConfigInitedEvent() => RemoteManager.OnInited();

    /// <summary>New remote values arrived; which keys changed does not matter.</summary>
    public void RemoteConfigUpdateEvent(List<string> updateList) => RemoteManager.OnUpdate();

    public void ShowRateDialog() => UIManager.Instance.ShowUI(Dialog.Rate);

    public void OnAppLogAbConfigEvent() => ABTestManager.OnAppLogAbConfigEvent();

    // ---- leaving a level ----

    /// <summary>
    /// Asked before the player leaves (true) or restarts (false) a level: when a live event would
    /// lose progress, opens the warning and answers true; otherwise false, and the caller goes on.
    /// </summary>
    public bool QuitConfirm(bool isQuit)
    {
        int collect = CollectKeyManager.Instance.GetProgress(out int keys) ? keys : 0;
        var race = RaceMangaer.Instance;
        int raceCount = race.IsValid() ? race.GetUserWinStreak() : 0;
        var climb = ClimbManager.Instance;
        int climbCount = climb.IsValid() ? climb.GetTotalExp() : 0;
        if (collect <= 0 && raceCount <= 0 && climbCount <= 0) return false;
        UIManager.Instance.ShowUI(Dialog.CollectKeyQuitConfirm, new CollectKeyQuitConfirmDialog.Data
        {
            m_IsQuit = isQuit,
            m_CollectCount = collect,
            m_RaceCount = raceCount,
            m_ClimbCount = climbCount,
        });
        return true;
    }
}
