namespace Vrinsoft;

/// <summary>The interstitial strategy "csv7.2": the waterfall with a safe base pipeline.</summary>
public class InterstitialAdsCsv7_2 : InterstitialAds
{
    public InterstitialAdsCsv7_2(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder, InterLogicConfig.Config? logicConfig)
        : base(baseAdId, amazonSlotId, ladder, logicConfig, "csv7.2") { }
}
