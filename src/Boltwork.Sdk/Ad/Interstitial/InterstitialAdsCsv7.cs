namespace Vrinsoft;

/// <summary>The interstitial strategy "csv7": the waterfall over the remote ladder.</summary>
public class InterstitialAdsCsv7 : InterstitialAds
{
    public InterstitialAdsCsv7(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder, InterLogicConfig.Config? logicConfig)
        : base(baseAdId, amazonSlotId, ladder, logicConfig, "csv7") { }
}
