using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The implementation behind <see cref="AdManager"/> (in this system always
/// <see cref="VrinsoftMaxAdsImpl"/>), and the flags every strategy shares: a full-screen advert
/// on screen (<see cref="AdShown"/>) and whether the game wants the banner (<see cref="IsBannerShown"/>).
/// </summary>
public abstract class AdsImpl
{
    private sealed class State
    {
        public bool AdShown;
        public bool IsBannerShown;
        public AdsImpl? Instance;
    }

    private static State Shared => EngineContext.Current.GetService<State>();

    /// <summary>
    /// A full-screen advert is on screen: set by a show call or a displayed callback, cleared when
    /// it closes or fails to display, by the interstitial watchdog and by the resume rules.
    /// </summary>
    public static bool AdShown
    {
        get => Shared.AdShown;
        set => Shared.AdShown = value;
    }

    /// <summary>The game wants the banner (<see cref="AdManager.ShowBanner"/> / <see cref="AdManager.HideBanner"/>), also before anything can show it.</summary>
    public static bool IsBannerShown
    {
        get => Shared.IsBannerShown;
        set => Shared.IsBannerShown = value;
    }

    /// <summary>A slot this system leaves empty: the facade keeps its own implementation.</summary>
    public static AdsImpl? Instance
    {
        get => Shared.Instance;
        set => Shared.Instance = value;
    }

    public abstract void Initialize(AdSdkConfig adSdkConfig);

    public abstract bool IsInitialized();

    public abstract bool IsRewardedAvailable();

    public abstract bool ShowRewardedVideo(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardCallback);

    public abstract bool IsInterstitialReady();

    public abstract bool ShowInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay);

    public abstract bool ShowAppOpenInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay);

    public abstract bool IsAppOpenAdReady();

    public abstract bool ShowAppOpenAd(string placement, Dictionary<string, object>? customData, Action? onDismissHandler);

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract void SetBannerCustomData(Dictionary<string, object>? customData);

    public abstract void RemoveBanner();

    public abstract bool IsRemovedAds();

    public abstract bool IsBannerEnabled();

    public abstract bool IsBannerLoaded();

    public abstract void SetRemoveAdsState(bool removed);
}
