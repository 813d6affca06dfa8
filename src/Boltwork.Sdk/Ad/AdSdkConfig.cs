namespace Vrinsoft;

/// <summary>
/// The advert layer's start settings, handed to <see cref="AdManager.Initialize"/> once and kept by
/// the implementation. The implementation overwrites the unit ids, the header-bidding application
/// and banner ids and the store page from the SDK settings at its start, so what the game sets is
/// <see cref="isRemovedAd"/>, <see cref="frequencyCapping"/>, <see cref="placementsFrequencyCapping"/>
/// and <see cref="bannerPosition"/>. Each setter only stores its field.
/// <code>
/// var config = new AdSdkConfig();
/// config.SetFrequencyCapping(60);
/// config.SetRemovedAds(IsNoAds(out _));
/// AdManager.Initialize(config);
/// </code>
/// </summary>
public sealed class AdSdkConfig
{
    /// <summary>Adverts removed by purchase: no interstitials, app-open adverts or banner (rewarded videos stay).</summary>
    public bool isRemovedAd;

    /// <summary>The user has purchased; carried, not read by the advert layer.</summary>
    public bool isPurchased;

    /// <summary>The app's store page; filled at the start, not read by the advert layer.</summary>
    public string storeURL = "";

    /// <summary>The base interstitial unit; empty: no interstitial strategy is built.</summary>
    public string interstitialAdUnitId = "";

    /// <summary>The base rewarded unit; empty: no rewarded strategy is built.</summary>
    public string rewardedAdUnitId = "";

    /// <summary>The banner unit; empty: no banner.</summary>
    public string bannerAdUnitId = "";

    /// <summary>The app-open unit; empty: no app-open strategy. Never filled from the settings.</summary>
    public string appOpenAdUnitId = "";

    /// <summary>The header-bidding plug-in's application id; empty disables header bidding.</summary>
    public string amazonAppId = "";

    /// <summary>The header-bidding slot of the banner.</summary>
    public string amazonBannerId = "";

    /// <summary>The header-bidding slot of interstitials; never filled from the settings.</summary>
    public string amazonInterstitialAdId = "";

    /// <summary>The header-bidding slot of rewarded videos; never filled from the settings.</summary>
    public string amazonRewardedAdId = "";

    /// <summary>The global interstitial cap: seconds since the last full-screen advert closed.</summary>
    public float frequencyCapping;

    /// <summary>Caps in seconds per placement; none by default.</summary>
    public Dictionary<string, float>? placementsFrequencyCapping;

    public AdPosition bannerPosition;

    public AdSdkConfig()
    {
        bannerPosition = AdPosition.Bottom;
    }

    public void SetRemovedAds(bool removed) => isRemovedAd = removed;

    public void SetPurchased(bool purchased) => isPurchased = purchased;

    public void SetStoreURL(string url) => storeURL = url ?? "";

    public void SetInterstitialAdUnitId(string id) => interstitialAdUnitId = id ?? "";

    public void SetRewardedAdUnitId(string id) => rewardedAdUnitId = id ?? "";

    public void SetBannerAdUnitId(string id) => bannerAdUnitId = id ?? "";

    public void SetAppOpenAdUnitId(string id) => appOpenAdUnitId = id ?? "";

    public void SetAmazonAppId(string id) => amazonAppId = id ?? "";

    public void SetAmazonBannerId(string id) => amazonBannerId = id ?? "";

    public void SetAmazonInterstitialAdId(string id) => amazonInterstitialAdId = id ?? "";

    public void SetAmazonRewardedAdId(string id) => amazonRewardedAdId = id ?? "";

    /// <summary>The global interstitial cap, in seconds.</summary>
    public void SetFrequencyCapping(float seconds) => frequencyCapping = seconds;

    public void SetFrequencyCappingForPlacements(Dictionary<string, float>? caps) => placementsFrequencyCapping = caps;

    public void SetBannerPosition(AdPosition position) => bannerPosition = position;
}
