namespace Vrinsoft;

/// <summary>The interstitial strategy "csv7.2": the waterfall with a safe base pipeline. For now it runs the plain waterfall.</summary>
public class InterstitialAdsCsv7_2 : InterstitialAdsCsv7
{
    public InterstitialAdsCsv7_2(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder, InterLogicConfig.Config? logicConfig)
        : base(baseAdId, amazonSlotId, ladder, logicConfig, "csv7.2") { }
}
