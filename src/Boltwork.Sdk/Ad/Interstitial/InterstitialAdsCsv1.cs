namespace Vrinsoft;

/// <summary>
/// The single-unit interstitial strategy ("csv1"), chosen by remote "ads_single_interstitial_test":
/// the base unit alone, through the mediation SDK's own interstitials. For now readiness and shows
/// answer from the simulated network's shorthands.
/// </summary>
public class InterstitialAdsCsv1 : CacheAds
{
    public const string TAG = InterstitialAds.TAG;

    /// <summary>Failed loads since the last successful one.</summary>
    public int retryAttempt;

    /// <summary>True until the first load that uses header bidding.</summary>
    public bool isFirstLoad;

    public InterstitialAdsCsv1(string baseAdId, string amazonSlotId)
    {
        isFirstLoad = true;
        ShorthandAdverts.Setup(this, baseAdId, amazonSlotId, AdConst.InterstitialUserProperty, "csv1");
    }

    public bool IsInterstitialAdReady() => ShorthandAdverts.InterstitialReady;

    public bool ShowInterstitialAd(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay)
        => ShorthandAdverts.ShowInterstitial(baseAdId, placement, delay, onDismissHandler);
}
