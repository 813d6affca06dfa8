namespace Vrinsoft;

/// <summary>The interstitial strategy "csv7.3": the waterfall with a fallback pipeline.</summary>
public class InterstitialAdsCsv7_3 : InterstitialAds
{
    public InterstitialAdsCsv7_3(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder, InterLogicConfig.Config? logicConfig)
        : base(baseAdId, amazonSlotId, ladder, logicConfig, "csv7.3") { }
}
