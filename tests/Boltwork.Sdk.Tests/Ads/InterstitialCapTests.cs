/*
 * Tests how long a closed interstitial blocks the next advert, by a cap for its own placement and
 * a global one. Capped prepares a layer with an advert ready, so a refusal comes from a cap and
 * not from an empty cache. The tests then either write the static close times in
 * VrinsoftMaxAdsImpl themselves or let a real show write them, and ask again at chosen ages.
 */
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class InterstitialCapTests
{
    /// <summary>A started layer with a global cap of 60 s, "level_end" capped at 120 s, and an interstitial loaded.</summary>
    private static AdRig Capped()
    {
        var rig = new AdRig();
        var network = AdNetworkStandin.Current;
        network.InterstitialReady = true;
        network.ShowSeconds = 0.5f;
        rig.Start(new AdSdkConfig { frequencyCapping = 60, placementsFrequencyCapping = new() { ["level_end"] = 120 } });
        Loaded(rig);
        // Marked last, so the events of the start and the load do not count; the caller disposes
        // the rig.
        rig.Mark();
        return rig;
    }

    private static void Loaded(AdRig rig) => Assert.True(rig.Host.StepUntil(() => rig.Impl.interstitialAdsImpl!.vrinAdsList.Count > 0, maxFrames: 600));

    // Columns: the placement asked, seconds since its own last close (none: never closed), seconds
    // since the last close of any (negative: the device's clock set back before it), shown.
    [Theory]
    [InlineData("level_end", 90.0, 90.0, false)]
    [InlineData("level_end", 130.0, 90.0, true)]
    [InlineData("level_end", 130.0, 30.0, false)]
    [InlineData("level_end", null, 90.0, true)]
    [InlineData("home", null, 59.0, false)]
    [InlineData("home", null, 61.0, true)]
    [InlineData("home", null, -30.0, false)]
    [InlineData("home", null, -90.0, true)]
    [InlineData("", null, 90.0, true)]
    public void ThePlacementCapThenTheGlobalCapCountAbsoluteSecondsSinceTheLastClose(string placement, double? ownAgo, double anyAgo, bool shown)
    {
        using var rig = Capped();
        // A placement never closed gets no entry, so only the global cap can hold it back. For
        // "level_end", 130 s is past its own 120, but a close of any advert 30 s ago still blocks
        // it.
        if (ownAgo is { } own) VrinsoftMaxAdsImpl.AdHiddenTimeDict[placement] = rig.Now.AddSeconds(-own);
        // A negative age puts the close in the future. Its absolute value is compared with 60: -30
        // counts as 30 s and is capped, -90 counts as 90 s and is shown.
        VrinsoftMaxAdsImpl.AdHiddenTime = rig.Now.AddSeconds(-anyAgo);
        Vrinsoft.VrinLogger.SetVerboseLogging(true);
        Assert.Equal(shown, AdManager.ShowInterstitial(placement, null, null, 0));
        // Capped: one line, no event.
        if (!shown) Assert.Empty(rig.Sent());
        Assert.Equal(shown ? 0 : 1, rig.Log.Lines.Count(l => l == $"[VSLog] [VrinAdsInter] placement {placement} in capping  "));
    }

    [Fact]
    public void TheFirstRequestIsNeverCappedAndAClosedInterstitialStartsBothCaps()
    {
        using var rig = Capped();
        var dismissed = new List<string>();
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed.Add("level_end"), 0.5f));
        Assert.True(rig.Host.StepUntil(AdManager.IsAdShown, maxFrames: 600));
        Assert.True(rig.Host.StepUntil(() => dismissed.Count > 0, maxFrames: 600));
        Assert.Equal(["level_end"], dismissed);
        Assert.False(AdManager.IsAdShown());
        Assert.Equal(rig.Now, VrinsoftMaxAdsImpl.AdHiddenTimeDict["level_end"], TimeSpan.FromSeconds(1));
        // A new advert must be cached first, or the refusals below could come from an empty cache.
        Loaded(rig);
        Assert.False(AdManager.ShowInterstitial("home", null, null, 0));
        // 70 s is past the global 60 but short of the 120 of "level_end", so that placement is
        // refused while "home" is shown.
        rig.Wait(70);
        Assert.False(AdManager.ShowInterstitial("level_end", null, null, 0));
        Assert.True(AdManager.ShowInterstitial("home", null, null, 0));
    }

    [Fact]
    public void AnAppOpenRequestInsideTheGlobalCapIsRefusedAsCapping()
    {
        using var rig = Capped();
        // An interstitial's close 10 s ago also holds back an app-open advert. After the further
        // 60 s below the age is 70 s and the cap is over.
        VrinsoftMaxAdsImpl.AdHiddenTime = rig.Now.AddSeconds(-10);
        Assert.False(AdManager.ShowAppOpenAd("launch", null, null));
        Assert.Equal(
        [
            "ad_show {\"ad_format\":\"APPOPEN\",\"ad_placement\":\"launch\"}",
            "ad_result {\"ad_format\":\"APPOPEN\",\"ad_result\":\"Capping\",\"ad_placement\":\"launch\"}",
        ], rig.Sent());
        // Outside the cap, without an app-open strategy: false and nothing sent.
        rig.Wait(60);
        rig.Mark();
        Assert.False(AdManager.ShowAppOpenAd("launch", null, null));
        Assert.Empty(rig.Sent());
    }
}
