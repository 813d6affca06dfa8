using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The one implementation behind <see cref="AdManager"/>: it starts the mediation SDK and the
/// header-bidding plug-in, opens the maker's mediation bridge, chooses at the SDK's start which
/// interstitial, rewarded, banner and app-open strategies exist (from the SDK settings and remote
/// configuration), applies the interstitial caps, hands readiness and show requests to the one
/// strategy of each format, keeps the removed-ads state, and routes the bridge's callbacks to the
/// interstitials or the banner, on the main thread.
/// <code>
/// var impl = new VrinsoftMaxAdsImpl();
/// impl.Initialize(config);         // the strategies exist once the mediation SDK has started
/// impl.ShowInterstitial("level_end", null, onDismiss, 0.5f);
/// </code>
/// </summary>
public sealed partial class VrinsoftMaxAdsImpl : AdsImpl
{
    /// <summary>The name of the persistent node of <see cref="VrinsoftSDK"/>.</summary>
    public const string NodeName = "VrinsoftAds";

    /// <summary>The mediation network the header-bidding plug-in is told it serves.</summary>
    public const string BiddingMediationNetwork = "mediation";

    /// <summary>The saved mark of the once-per-install remove-ad event.</summary>
    public const string RemoveAdEventSentKey = "vrinsoft_remove_ad_event_sent";

    public const string InterTag = InterstitialAds.TAG;

    private sealed class State
    {
        public bool BridgeMade;
        public BridgeObject? Bridge;
        public readonly VrinBackgroundCallbackProxy Callback = new();
        public DateTime AdHiddenTime = DateTime.MinValue;
        public readonly Dictionary<string, DateTime> AdHiddenTimeDict = new(StringComparer.Ordinal);
        /// <summary>Tests: each routed bridge callback (function, whether it went to the banner), on the thread it is handled on.</summary>
        public Action<string, bool>? Routed;
    }

    private static State Shared => EngineContext.Current.GetService<State>();

    /// <summary>The bridge object every bridge call goes through, made on first use with no arguments; none without the library.</summary>
    public static BridgeObject? VrinMaxAdsManager
    {
        get
        {
            var state = Shared;
            if (!state.BridgeMade)
            {
                state.BridgeMade = true;
                state.Bridge = PhoneBridge.Current.NewObject(MediationBridge.ClassName);
            }
            return state.Bridge;
        }
    }

    /// <summary>The proxy handed to the bridge at the start.</summary>
    public static VrinBackgroundCallbackProxy BackgroundCallback => Shared.Callback;

    /// <summary>When the last interstitial or app-open advert closed (local time); the minimum date before any.</summary>
    public static DateTime AdHiddenTime
    {
        get => Shared.AdHiddenTime;
        set => Shared.AdHiddenTime = value;
    }

    /// <summary>When the last interstitial of each placement closed.</summary>
    public static Dictionary<string, DateTime> AdHiddenTimeDict => Shared.AdHiddenTimeDict;

    internal static Action<string, bool>? Routed
    {
        get => Shared.Routed;
        set => Shared.Routed = value;
    }

    /// <summary>The start's config (the unit ids overwritten from the SDK settings).</summary>
    public AdSdkConfig adSdkConfig = new();

    /// <summary>The remote ladders; none when "ads_config_info" is empty or does not read.</summary>
    public TopAdConfig? topAdConfig;

    /// <summary>The waterfall interstitial strategy (csv7, csv7.2 or csv7.3).</summary>
    public InterstitialAds? interstitialAdsImpl;

    public InterstitialAdsCsv1? interstitialAdsCsv1Impl;

    public RewardedAdsCsv1? rewardedAdsCsv1Impl;

    public RewardedAdsCsv3? rewardedAdsCsv3Impl;

    public RewardedAdsCsv7? rewardedAdsCsv7Impl;

    public RewardedAdsCsv8? rewardedAdsCsv8Impl;

    public AppOpenAds? appOpenAdsImpl;

    private long m_RewardedStrategy = FirebaseRemoteConfig.default_rewarded_ad_cs_config;
    private bool m_Started;

    private static IMediationSdk Sdk => MediationSdkStandin.Current;

    private static DateTime LocalNow => EngineRuntime.Current.Clock.LocalNow;

    /// <summary>The strategies exist: the mediation SDK's started callback has run.</summary>
    public bool IsStarted => m_Started;

    // ---- start ----

    public override void Initialize(AdSdkConfig adSdkConfig)
    {
        VrinLogger.Log("Init Ad");
        adSdkConfig ??= new AdSdkConfig();
        var settings = VrinsoftSettings.Instance;
        adSdkConfig.amazonAppId = settings.AndroidAmazonAppId ?? "";
        adSdkConfig.amazonBannerId = settings.AndroidAmazonBannerId ?? "";
        adSdkConfig.interstitialAdUnitId = settings.AndroidInterstitialAdUnitId ?? "";
        adSdkConfig.rewardedAdUnitId = settings.AndroidRewardedAdUnitId ?? "";
        adSdkConfig.bannerAdUnitId = settings.AndroidBannerAdUnitId ?? "";
        adSdkConfig.storeURL = settings.AndroidStoreURL ?? "";
        m_RewardedStrategy = FirebaseRemoteConfig.RewardedAdCsConfig;
        AdEvents.Send(EventConst.AdInitStart);
        this.adSdkConfig = adSdkConfig;

        // An empty TCF text means no consent is required here, so consent is granted outright.
        if (!VrinsoftSdk.IsApplovinConsentFlow && !PrivacyManager.IsGDPRRegion())
        {
            VrinLogger.Log("SetConsentStatus");
            SetConsentStatus(true);
        }

        var sdk = Sdk;
        sdk.SetVerboseLogging(VrinsoftSdk.IsDebugMode);
        sdk.SetExceptionHandlerEnabled(true);
        sdk.SetCreativeDebuggerEnabled(VrinsoftSdk.IsDebugMode);
        try
        {
            InitAmazon();
            string? userId = StatusManager.GetIDFV();
            if (!string.IsNullOrEmpty(userId)) sdk.SetUserId(userId);
        }
        catch (Exception e)
        {
            AdEvents.Send("ad_init_catch");
            VrinLogger.Log("VrinAds init error : " + e.Message);
        }
        sdk.SetExtraParameter("disable_auto_retry_ad_formats", m_RewardedStrategy > 3 ? "INTER,REWARDED" : "INTER");
        string disabledUnits = FirebaseRemoteConfig.GetStringValue(FirebaseRemoteConfig.disable_ads_cache_units, "");
        if (!string.IsNullOrEmpty(disabledUnits)) sdk.SetExtraParameter("disable_b2b_ad_unit_ids", disabledUnits);
        sdk.Initialize(OnSdkStarted);
    }

    /// <summary>Starts the header-bidding plug-in when the config names its application.</summary>
    public void InitAmazon()
    {
        if (string.IsNullOrEmpty(adSdkConfig.amazonAppId)) return;
        var bidding = HeaderBiddingStandin.Current;
        bidding.Initialize(adSdkConfig.amazonAppId);
        bidding.EnableLogging(true);
        bidding.SetMraidPolicy("custom");
        bidding.SetMediationNetwork(BiddingMediationNetwork);
        bidding.SetMraidSupportedVersions("1.0", "2.0", "3.0");
    }

    public void SetConsentStatus(bool enabled) => Sdk.SetHasUserConsent(enabled);

    /// <summary>
    /// The mediation SDK has started (successfully or not: the strategies are built either way
    /// and fail inside). Builds everything once.
    /// </summary>
    private void OnSdkStarted(MediationSdkConfiguration configuration)
    {
        if (m_Started) return;
        m_Started = true;
        AdEvents.Send(EventConst.AdInitComplete);
        VrinEventHandler.AdInitializedEvent(configuration.IsSuccessfullyInitialized);
        DeserializeTopAdConfig();
        VrinLogger.Log("VrinAds result  ConsentFlowUserGeography : " + configuration.ConsentFlowUserGeography);
        MediationBridge.Initialize(VrinLogger.IsVerboseLoggingEnabled(), BackgroundCallback);

        var config = adSdkConfig;
        bool removed = config.isRemovedAd;
        if (!removed && !string.IsNullOrEmpty(config.appOpenAdUnitId)) appOpenAdsImpl = new AppOpenAds(config.appOpenAdUnitId);
        if (!removed && !string.IsNullOrEmpty(config.interstitialAdUnitId)) BuildInterstitial(config);
        if (IsBannerEnabled()) BannerAds.InitBannerAds(config.bannerAdUnitId, config.amazonAppId, config.amazonBannerId, config.bannerPosition);
        if (!string.IsNullOrEmpty(config.rewardedAdUnitId)) BuildRewarded(config);
        if (removed) SendRemoveAdEvent();
        EventManager.SessionStart();

        var node = new Node(NodeName);
        node.AddComponent<VrinsoftSDK>();
        Scene.KeepAcrossClear(node);
    }

    private void BuildInterstitial(AdSdkConfig config)
    {
        var logicConfig = ResolveInterConfig();
        long logic = logicConfig?.logic ?? FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.interstitial_logic_config, FirebaseRemoteConfig.default_interstitial_logic_config);
        var ladder = topAdConfig?.interstitial;
        string unit = config.interstitialAdUnitId, slot = config.amazonInterstitialAdId;
        if (FirebaseRemoteConfig.IsSingleInterstitialId) interstitialAdsCsv1Impl = new InterstitialAdsCsv1(unit, slot);
        else if (logic == 3) interstitialAdsImpl = new InterstitialAdsCsv7_3(unit, slot, ladder, logicConfig);
        else if (logic == 2) interstitialAdsImpl = new InterstitialAdsCsv7_2(unit, slot, ladder, logicConfig);
        else interstitialAdsImpl = new InterstitialAdsCsv7(unit, slot, ladder, logicConfig);
    }

    private void BuildRewarded(AdSdkConfig config)
    {
        var ladder = topAdConfig?.rewarded;
        string unit = config.rewardedAdUnitId, slot = config.amazonRewardedAdId;
        if (FirebaseRemoteConfig.IsSingleRewardedId) rewardedAdsCsv1Impl = new RewardedAdsCsv1(unit, slot);
        else if (m_RewardedStrategy == 7) rewardedAdsCsv7Impl = new RewardedAdsCsv7(unit, slot, ladder);
        else if (m_RewardedStrategy == 8) rewardedAdsCsv8Impl = new RewardedAdsCsv8(unit, slot, ladder);
        else rewardedAdsCsv3Impl = new RewardedAdsCsv3(unit, slot, ladder);
    }

    /// <summary>The remote ladders, read once at the start; a text that does not read leaves none (one line).</summary>
    public void DeserializeTopAdConfig() => topAdConfig = TopAdConfig.Parse(FirebaseRemoteConfig.TopAdConfig);

    /// <summary>
    /// The interstitial logic by install day: of the remote "inter_config_with_lifecycle" entries
    /// sorted by day (stable), the config of the last one whose day is below the install day and
    /// whose config is set; none when none qualifies, the text is empty, or it does not read (then
    /// reported to crash reporting).
    /// </summary>
    public InterLogicConfig.Config? ResolveInterConfig()
    {
        string text = FirebaseRemoteConfig.GetStringValue(FirebaseRemoteConfig.inter_config_with_lifecycle, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (!InterLogicConfig.TryReadList(text, out var list, out var error))
                throw new FormatException($"\"{FirebaseRemoteConfig.inter_config_with_lifecycle}\" does not read: {error}");
            if (list == null || list.Count == 0) return null;
            int installDay = StatusManager.Days();
            InterLogicConfig.Config? result = null;
            foreach (var entry in list.OrderBy(e => e.day))
                if (entry.day < installDay && entry.config != null) result = entry.config;
            VrinLogger.Log(InterTag, string.Format(CultureInfo.InvariantCulture, "installDays: {0}, logicConfig: {1}", installDay, result?.ToString() ?? ""));
            return result;
        }
        catch (Exception e)
        {
            Log.Warning("Adverts: " + e.Message + "; the interstitial logic falls back to \"interstitial_logic_config\"");
            AnalyticsManager.SendException(e);
            return null;
        }
    }

    public override bool IsInitialized() => Sdk.IsInitialized;
}
