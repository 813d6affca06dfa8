namespace Vrinsoft;

/// <summary>
/// The base of the interstitial strategies that load and show through the maker's mediation
/// bridge (<see cref="InterstitialAdsCsv7"/>, <see cref="InterstitialAdsCsv7_2"/>,
/// <see cref="InterstitialAdsCsv7_3"/>). For now the least base: the bridge's interstitial
/// callbacks, routed here on the main thread, are not handled yet, and readiness and shows
/// answer from the simulated network's shorthands.
/// </summary>
public abstract class InterstitialAds : BaseAds
{
    /// <summary>The log tag of every interstitial strategy.</summary>
    public const string TAG = "VrinAdsInter";

    /// <summary>The logic config the strategy was built with, or none.</summary>
    public InterLogicConfig.Config? logicConfig;

    /// <summary>Stores the units and the ladder and sets the user property to <paramref name="version"/>.</summary>
    protected InterstitialAds(string? baseAdId, string? amazonSlotId, List<AdConfigInfo>? ladder, InterLogicConfig.Config? logicConfig, string version)
    {
        this.logicConfig = logicConfig;
        ShorthandAdverts.Setup(this, baseAdId, amazonSlotId, AdConst.InterstitialUserProperty, version, ladder);
    }

    /// <summary>One bridge callback by its exact name, on the main thread: none is handled yet.</summary>
    public static void HandleBackgroundCallback(string function, string args, string? args1) { }

    public override AdConfigInfo? GetAdUnitId(double baseRevenue) => null;

    public override void LoadAd(AdConfigInfo config, LoadState loadState) { }

    public virtual bool IsInterstitialReady() => ShorthandAdverts.InterstitialReady;

    public virtual bool ShowInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay)
        => ShorthandAdverts.ShowInterstitial(baseAdId, placement, delay, onDismissHandler);
}
