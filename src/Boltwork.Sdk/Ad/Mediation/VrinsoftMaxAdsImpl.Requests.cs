using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

public sealed partial class VrinsoftMaxAdsImpl
{
    // ---- caps ----

    /// <summary>
    /// Whether an interstitial of <paramref name="placement"/> is capped now: by its own cap when
    /// the config has one and the placement has closed before, else (and also when that cap has
    /// passed) by the global cap. Both count absolute seconds from the last close.
    /// </summary>
    public bool IsInterstitialCapped(string? placement)
    {
        var now = LocalNow;
        var caps = adSdkConfig.placementsFrequencyCapping;
        if (caps != null && !string.IsNullOrEmpty(placement) && caps.TryGetValue(placement, out float cap)
            && AdHiddenTimeDict.TryGetValue(placement, out var closed) && SecondsBetween(now, closed) < cap)
            return true;
        return IsGloballyCapped(now);
    }

    private bool IsGloballyCapped(DateTime now) => SecondsBetween(now, AdHiddenTime) < adSdkConfig.frequencyCapping;

    // A clock set back still counts the distance to the close.
    private static double SecondsBetween(DateTime a, DateTime b) => Math.Abs((a - b).TotalSeconds);

    // ---- dispatch ----

    public override bool ShowInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay)
    {
        if (IsInterstitialCapped(placement))
        {
            VrinLogger.Log(InterTag, "placement " + placement + " in capping ");
            return false;
        }
        if (interstitialAdsImpl != null) return interstitialAdsImpl.ShowInterstitial(placement, customData, onDismissHandler, delay);
        if (interstitialAdsCsv1Impl != null) return interstitialAdsCsv1Impl.ShowInterstitialAd(placement, customData, onDismissHandler, delay);
        return false;
    }

    public override bool IsInterstitialReady()
    {
        if (interstitialAdsCsv1Impl != null) return interstitialAdsCsv1Impl.IsInterstitialAdReady();
        return interstitialAdsImpl?.IsInterstitialReady() ?? false;
    }

    public override bool IsRewardedAvailable()
    {
        if (rewardedAdsCsv1Impl != null) return rewardedAdsCsv1Impl.IsRewardedAdReady();
        if (rewardedAdsCsv3Impl != null) return rewardedAdsCsv3Impl.IsBaseRewardedAdReady() || rewardedAdsCsv3Impl.IsTopRewardedAdReady();
        if (rewardedAdsCsv7Impl != null) return rewardedAdsCsv7Impl.IsRewardedAvailable();
        if (rewardedAdsCsv8Impl != null) return rewardedAdsCsv8Impl.IsRewardedAvailable();
        return false;
    }

    public override bool ShowRewardedVideo(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardCallback)
    {
        if (rewardedAdsCsv3Impl != null) return rewardedAdsCsv3Impl.ShowRewardedVideo(placement, rewardList, customData, rewardCallback);
        if (rewardedAdsCsv1Impl != null) return rewardedAdsCsv1Impl.ShowRewardedVideo(placement, rewardList, customData, rewardCallback);
        if (rewardedAdsCsv7Impl != null) return rewardedAdsCsv7Impl.ShowRewardedVideo(placement, rewardList, customData, rewardCallback);
        if (rewardedAdsCsv8Impl != null) return rewardedAdsCsv8Impl.ShowRewardedVideo(placement, rewardList, customData, rewardCallback);
        return false;
    }

    public override bool IsAppOpenAdReady() => appOpenAdsImpl?.IsAppOpenAdReady() ?? false;

    /// <summary>Always false: app-open adverts go through <see cref="ShowAppOpenAd"/>.</summary>
    public override bool ShowAppOpenInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay) => false;

    /// <summary>The global cap ("ad_result" Capping when inside it), then the app-open strategy.</summary>
    public override bool ShowAppOpenAd(string placement, Dictionary<string, object>? customData, Action? onDismissHandler)
    {
        if (IsGloballyCapped(LocalNow))
        {
            AdEvents.Refused(AdFormat.APPOPEN, placement, AdResult.Capping);
            return false;
        }
        return appOpenAdsImpl?.ShowAppOpenAd(placement, customData, onDismissHandler) ?? false;
    }

    // ---- removed adverts and the banner ----

    public override bool IsRemovedAds() => adSdkConfig.isRemovedAd;

    /// <summary>Stores the state; removed sends the once-per-install event. Strategies already built stay (the facade stops their interstitials).</summary>
    public override void SetRemoveAdsState(bool removed)
    {
        adSdkConfig.isRemovedAd = removed;
        if (removed) SendRemoveAdEvent();
    }

    /// <summary>
    /// The once-per-install remove-ad event of the social platform. The mark is saved only once
    /// the platform, registered and ready, was asked: before that the event would be lost for good,
    /// so it is tried again at the next start (or the next removal).
    /// </summary>
    public static void SendRemoveAdEvent()
    {
        var store = PreferencesStore.Current;
        if (store.GetInt(RemoveAdEventSentKey, 0) == 1) return;
        var social = AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>();
        if (social is not { IsReady: true })
        {
            VrinLogger.Log("VrinAds remove-ad event waits for the social platform");
            return;
        }
        social.SendRemoveAd();
        store.SetInt(RemoveAdEventSentKey, 1);
    }

    /// <summary>Remote "banner_enable", adverts not removed and a banner unit.</summary>
    public override bool IsBannerEnabled()
        => FirebaseRemoteConfig.IsBannerEnabled && !adSdkConfig.isRemovedAd && !string.IsNullOrEmpty(adSdkConfig.bannerAdUnitId);

    public override void ShowBanner() => BannerAds.ShowBanner();

    public override void HideBanner() => BannerAds.HideBanner();

    public override void SetBannerCustomData(Dictionary<string, object>? customData) => BannerAds.SetBannerCustomData(customData);

    public override void RemoveBanner() => BannerAds.DestroyBanner();

    public override bool IsBannerLoaded() => BannerAds.IsBannerLoaded();

    // ---- the bridge's callbacks ----

    /// <summary>
    /// One callback of the mediation bridge, on the library's thread: posted to the main thread
    /// before anything reads or writes the strategies' state, then handed to the banner when its
    /// name holds "Banner" (case counts), else to the interstitials.
    /// </summary>
    public static void HandleBackgroundCallback(string function, string? args, string? args1)
    {
        if (string.IsNullOrEmpty(function))
        {
            Log.Warning("Adverts: a bridge callback without a name was dropped");
            return;
        }
        bool banner = function.Contains("Banner", StringComparison.Ordinal);
        StatusManager.ContinueWithOnMainThread(() =>
        {
            Routed?.Invoke(function, banner);
            if (banner) BannerAds.HandleBackgroundCallback(function, args ?? "", args1);
            else InterstitialAds.HandleBackgroundCallback(function, args ?? "", args1);
        });
    }
}
