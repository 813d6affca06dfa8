using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The least behaviour of an interstitial strategy its own work has not filled yet: readiness and
/// shows answered from the simulated network's shorthands (<see cref="AdNetworkStandin.InterstitialReady"/>,
/// <see cref="AdNetworkStandin.ShowSeconds"/>), with the full-screen placeholder while an advert
/// runs and no analytics event. A shown advert sets <see cref="AdsImpl.AdShown"/> until it closes;
/// a closed interstitial starts the caps. Each strategy leaves this once its loads and shows go
/// through the mediation stand-ins.
/// </summary>
internal static class ShorthandAdverts
{
    /// <summary>How the network's records name what the placeholder shows.</summary>
    public const string Via = "manager";

    /// <summary>A strategy's constructor: its units and ladder, then its user property.</summary>
    public static void Setup(Ad ads, string? baseAdId, string? amazonSlotId, string userProperty, string version, List<AdConfigInfo>? ladder = null)
    {
        ads.baseAdId = baseAdId ?? "";
        ads.amazonSlotId = amazonSlotId ?? "";
        if (ladder != null && ads is BaseAds waterfall) waterfall.adsInfoList.AddRange(ladder);
        AnalyticsManager.UserProperty(userProperty, version);
    }

    public static bool InterstitialReady => AdNetworkStandin.Current.InterstitialReady;

    /// <summary>
    /// An interstitial after <paramref name="delay"/> seconds, closed after the shorthand's
    /// seconds; then the close times and <paramref name="onDismissHandler"/> once. False when none is ready.
    /// </summary>
    public static bool ShowInterstitial(string unit, string placement, float delay, Action? onDismissHandler)
    {
        var network = AdNetworkStandin.Current;
        if (!network.InterstitialReady) return false;
        AdsImpl.AdShown = true;
        float start = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        float seconds = network.ShowSeconds;
        StandinAdvert? shown = null;
        StatusManager.Invoke(() => shown = StandinAdvert.Show(StandinAdvert.Kind.Interstitial, placement, seconds,
            network.DrawImpression(AdUnitKind.Interstitial, unit, Via)), start);
        StatusManager.Invoke(() =>
        {
            shown?.Close();
            var now = EngineRuntime.Current.Clock.LocalNow;
            AdsImpl.AdShown = false;
            VrinsoftMaxAdsImpl.AdHiddenTime = now;
            if (!string.IsNullOrEmpty(placement)) VrinsoftMaxAdsImpl.AdHiddenTimeDict[placement] = now;
            if (onDismissHandler != null) CallbackGuard.Invoke(nameof(AdManager), "interstitial dismissed", onDismissHandler);
        }, start + seconds);
        return true;
    }
}
