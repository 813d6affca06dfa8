namespace Vrinsoft;

/// <summary>The interstitial strategy "csv7.3": the waterfall with a fallback pipeline. For now it runs the plain waterfall.</summary>
public class InterstitialAdsCsv7_3 : InterstitialAdsCsv7
{
    public InterstitialAdsCsv7_3(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder, InterLogicConfig.Config? logicConfig)
        : base(baseAdId, amazonSlotId, ladder, logicConfig, "csv7.3") { }
}
