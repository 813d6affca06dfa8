namespace Vrinsoft;

/// <summary>
/// One app-open unit through the mediation SDK's own app-open interface, built only when the
/// caller sets <see cref="AdSdkConfig.appOpenAdUnitId"/> and adverts are not removed. For now it
/// loads nothing: never ready, every show answers false.
/// </summary>
public class AppOpenAds : CacheAds
{
    public const string TAG = "VrinAdsAppOpen";

    /// <summary>Failed loads since the last success.</summary>
    public int retryAttempt;

    public AppOpenAds(string baseAdId) => this.baseAdId = baseAdId ?? "";

    public bool IsAppOpenAdReady() => false;

    public bool ShowAppOpenAd(string placement, Dictionary<string, object>? customData, Action? onDismissHandler) => false;
}
