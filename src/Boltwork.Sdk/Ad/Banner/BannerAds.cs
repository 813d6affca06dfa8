using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The one banner, a static class: created at the start when banners are enabled, then shown,
/// hidden, destroyed for good and given custom data. For now the least banner: it keeps its
/// settings and the destroyed state, shows nothing, and ignores the bridge's banner callbacks
/// (routed here on the main thread).
/// </summary>
public static class BannerAds
{
    public const string TAG = "VrinAdsBanner";

    private sealed class State
    {
        public string adUnitId = "";
        public string amazonSlotId = "";
        public string amazonAppId = "";
        public AdPosition bannerPosition = AdPosition.Bottom;
        public bool isDestroyed;
        public bool isAndroidBanner;
        public Dictionary<string, object>? bannerCustomData;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>The banner unit; empty makes every operation do nothing.</summary>
    public static string adUnitId => Current.adUnitId;

    public static AdPosition bannerPosition => Current.bannerPosition;

    /// <summary>Destroyed: never shown or created again.</summary>
    public static bool isDestroyed => Current.isDestroyed;

    /// <summary>True: the bridge's banner; false: the mediation SDK's.</summary>
    public static bool isAndroidBanner => Current.isAndroidBanner;

    public static void InitBannerAds(string adUnitId, string amazonAppId, string amazonSlotId, AdPosition bannerPosition)
    {
        var state = Current;
        state.adUnitId = adUnitId ?? "";
        state.amazonAppId = amazonAppId ?? "";
        state.amazonSlotId = amazonSlotId ?? "";
        state.bannerPosition = bannerPosition;
        state.isAndroidBanner = FirebaseRemoteConfig.GetBoolValue(FirebaseRemoteConfig.banner_logic_config, false);
    }

    public static void ShowBanner() { }

    public static void HideBanner() { }

    public static void DestroyBanner() => Current.isDestroyed = true;

    public static void SetBannerCustomData(Dictionary<string, object>? customData)
    {
        var state = Current;
        if (state.adUnitId.Length == 0) return;
        state.bannerCustomData = EventManager.FillCustomData(customData);
    }

    /// <summary>A banner advert has loaded once: none loads yet.</summary>
    public static bool IsBannerLoaded() => false;

    /// <summary>One bridge callback whose name holds "Banner", on the main thread: none is handled yet.</summary>
    public static void HandleBackgroundCallback(string function, string args, string? args1) { }
}
