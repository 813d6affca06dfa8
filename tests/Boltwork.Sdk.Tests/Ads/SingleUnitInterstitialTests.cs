/*
 * Runs interstitial ads from one ad unit, with the remote flag that selects this path switched on,
 * against a simulated ad network and clock. Each test sets how the unit answers before `Start`,
 * because starting begins the first load, then steps the host so that loads, delays and callbacks
 * can happen. `Mark` begins a new slice of the record, so the events and requests read afterwards
 * are those of the step under test. Shows go through the static `AdManager`, while `rig.Single`
 * exposes the readiness and request key behind them.
 */
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class SingleUnitInterstitialTests
{
    private const string Base = InterstitialRig.Base;

    /// <summary>
    /// The flag decides which implementation is created: with it on, `interstitialAdsImpl` stays
    /// null and `rig.Single` does the work, as the first test asserts.
    /// </summary>
    private static InterstitialRig Rig() => new(null, null, ("ads_single_interstitial_test", true));

    [Fact]
    public void OneLoadedAdvertIsShownReportedAndReloadedAfterItCloses()
    {
        using var rig = Rig();
        // An eCPM is the price of a thousand impressions, so 6 becomes the revenue of 0.006
        // expected in the fill event.
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(6);
        rig.Network.Unit(Base).Networks = ["OmbrelAds"];
        rig.Start();
        Assert.Null(rig.Impl.interstitialAdsImpl);
        Assert.True(rig.Host.StepUntil(() => rig.Single.IsInterstitialAdReady(), maxFrames: 100));
        Assert.Equal(["2-0 " + Base], rig.Requests());
        Assert.DoesNotContain("success_num", rig.Sent(EventConst.AdFilled)[0]);
        Assert.Contains("ad_revenue=0.006", rig.Sent(EventConst.AdFilled)[0]);

        rig.Mark();
        int dismissed = 0;
        // Read before the show, so that the trigger, show and result events can all be matched to
        // this advert, although a reload follows its close.
        string key = rig.Single.requestKey;
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0.5f));
        var shown = rig.Sent();
        Assert.Equal("ad_show ad_format=INTER ad_unit_id=" + Base + " ad_placement=level_end ad_platform=OmbrelAds", shown[0]);
        Assert.StartsWith($"interstitial_ad_trigger impression_scene=level_end cache=1 request_key={key} placement_id={Base} ad_storage_time=", shown[1]);
        Assert.StartsWith($"interstitial_ad_show impression_scene=level_end request_key={key} placement_id={Base} ad_storage_time=", shown[2]);
        Assert.False(AdsImpl.AdShown); // not before the delay
        // 0.6 s passes the 0.5 s delay given to the show; the events above went out at once, but
        // `AdShown` waits for the delay.
        rig.Host.StepSeconds(0.6);
        Assert.True(AdsImpl.AdShown);

        Assert.True(rig.Host.StepUntil(() => dismissed > 0, maxFrames: 200));
        Assert.False(AdsImpl.AdShown);
        Assert.NotEqual(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTimeDict["level_end"]);
        // Skips the three show events checked above and the `aeo_` conversion events. The order
        // matters: the next request goes out only after the result of the closed advert.
        Assert.Equal(["ad_impression", "interstitial_ad_impression", "ad_result", "ad_request"],
            rig.Names()[3..].Where(n => !n.StartsWith("aeo_", StringComparison.Ordinal)));
        Assert.Contains("request_key=" + key, rig.Sent(EventConst.AdResult)[0]);
        // More time for a second dismissal to arrive, which would raise the count above 1.
        rig.Host.StepSeconds(3);
        Assert.Equal(1, dismissed);
    }

    [Fact]
    public void FailedLoadsAreTriedAgainTwoToSixtyFourSecondsApartWithoutEnd()
    {
        using var rig = Rig();
        rig.Network.Unit(Base).Fill = 0;
        // Loads that fail without taking time leave the back-off as the gap between two requests.
        rig.Network.Unit(Base).LoadSeconds = 0;
        rig.Start();
        var asked = new List<double>();
        int seen = 0;
        // Eight requests give the seven gaps checked below, 190 s in all. The frame limit ends the
        // loop if the retries stop.
        for (int frame = 0; frame < 240 / InterstitialRig.Frame && asked.Count < 8; frame++)
        {
            rig.Host.Step(0.1f);
            for (var requests = rig.Requests(); seen < requests.Count; seen++) asked.Add(rig.Now);
        }
        var gaps = asked.Zip(asked.Skip(1), (a, b) => b - a).ToArray();
        // The wait doubles from 2 s up to 64 s and then stays there: the seventh gap is 64 again,
        // not 128.
        double[] waits = [2, 4, 8, 16, 32, 64, 64];
        Assert.Equal(waits.Length, gaps.Length);
        // A retry may not come early; the 0.35 s above the wait allows for time advancing in whole
        // frames.
        for (int i = 0; i < waits.Length; i++) Assert.InRange(gaps[i], waits[i], waits[i] + 0.35);
        Assert.All(rig.Sent(EventConst.AdRequestFailed), e => Assert.EndsWith("fail_reason=No Fill", e));
    }

    [Fact]
    public void AFailedBidStillLoadsTheUnitWithItsErrorAndLaterLoadsAskForNoBid()
    {
        using var rig = Rig();
        rig.Network.Script.Next("bid", ServiceOutcome.Fail("no bidder"));
        rig.Network.Unit(Base).Fill = 0;
        rig.Start(new AdSdkConfig { amazonInterstitialAdId = "inter-slot" });
        // Long enough for the first load and the retry after 2 s, but too short for the next one,
        // which waits 4 s more.
        rig.Host.StepSeconds(4);

        // Two loads but one bid: the retry goes straight to the unit.
        Assert.Single(AdsRecords("bid"));
        var attached = Assert.Single(AdsRecords("setLocalExtraParameter"));
        Assert.Equal((Base, "amazon_ad_error"), (attached.GetProperty("unit").GetString(), attached.GetProperty("key").GetString()));
        Assert.Contains("LoadAd Amazon Rewarded Ad id : inter-slot", rig.Logged());
        Assert.Contains("LoadAd Amazon Interstitial Ad Error", rig.Logged());
        // The first load and its retry after 2 s, both of the unit.
        Assert.Equal(2, AdsRecords("load").Count(r => r.GetProperty("unit").GetString() == Base));
        Assert.False(rig.Single.isFirstLoad);
    }

    [Fact]
    public void AResumeBeforeTheHiddenCallbackEndsTheShowAtOnceWithoutAReport()
    {
        using var rig = Rig();
        // The advert stays open until `RequestClose`, so the resume below comes before any hidden
        // callback.
        rig.Network.Placeholder.AutoClose = false;
        rig.Start();
        Assert.True(rig.Host.StepUntil(() => rig.Single.IsInterstitialAdReady(), maxFrames: 100));
        int dismissed = 0;
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        rig.Host.StepSeconds(0.5);
        rig.Mark();
        // No frame is stepped between the restore and the asserts, so the show must end within the
        // resume itself.
        rig.Host.Minimise();
        rig.Host.Restore();

        Assert.Equal(1, dismissed);
        Assert.False(AdsImpl.AdShown);
        // This path sets the general hidden time but leaves the placement without an entry, unlike
        // a normal close, which sets both.
        Assert.NotEqual(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTime);
        Assert.False(VrinsoftMaxAdsImpl.AdHiddenTimeDict.ContainsKey("level_end"));
        Assert.Equal(["ad_request"], rig.Names());

        // The late hidden callback finds nothing on screen and is ignored.
        var advert = Assert.Single(StandinAdvert.Shown).Advert!;
        rig.Host.StepSeconds(3);
        Assert.True(advert.RequestClose());
        rig.Host.StepSeconds(0.5);
        Assert.Equal(1, dismissed);
        Assert.Empty(rig.Sent(EventConst.AdResult));
        Assert.False(VrinsoftMaxAdsImpl.AdHiddenTimeDict.ContainsKey("level_end"));
    }

    [Fact]
    public void AReadyUnitWithoutAStoredRecordShowsWithoutTheAdShowEvent()
    {
        using var rig = Rig();
        rig.Network.InterstitialReady = true; // counts as loaded without a load
        // The real load never answers, so no fill is recorded even though the network says it is
        // ready.
        rig.Network.Script.Next("load:" + Base, ServiceOutcome.Never);
        rig.Start();
        rig.Mark();
        Assert.True(AdManager.ShowInterstitial("level_end", null, null, 0));
        Assert.Equal(["interstitial_ad_trigger", "interstitial_ad_show"], rig.Names());
        Assert.Contains("cache=1", rig.Sent()[0]);
        rig.Host.StepSeconds(0.5);
        Assert.Single(StandinAdvert.Shown);
    }

    [Fact]
    public void NotReadyAnswersFalseAndAFailedDisplayReleasesTheCallerAtOnceAndReloads()
    {
        using var rig = Rig();
        rig.Network.Unit(Base).DisplayFailChance = 1;
        rig.Start();
        rig.Mark();
        int dismissed = 0;
        // The first load is still running. The refused show must not call the dismissal callback,
        // or the count of 1 further down would be 2.
        Assert.False(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        Assert.Equal(["ad_show ad_format=INTER ad_placement=level_end", "ad_result ad_format=INTER ad_result=NoAd ad_placement=level_end",
                      "interstitial_ad_trigger impression_scene=level_end cache=0"], rig.Sent());

        Assert.True(rig.Host.StepUntil(() => rig.Single.IsInterstitialAdReady(), maxFrames: 100));
        rig.Mark();
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        // The caller is released although nothing was displayed, so a game waiting for the advert
        // to close can go on.
        Assert.True(rig.Host.StepUntil(() => dismissed > 0, maxFrames: 40));
        rig.Host.StepSeconds(2);
        Assert.Equal(1, dismissed);
        Assert.Contains("ad_result=Failed", Assert.Single(rig.Sent(EventConst.AdResult)));
        Assert.Single(rig.Sent(EventConst.CorvelInterstititalDisplayFailed));
        Assert.Single(rig.Requests());
        // An advert that never appeared has no hidden time, so the field keeps its starting value.
        Assert.Equal(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTime);
    }

    private static List<System.Text.Json.JsonElement> AdsRecords(string op) => Analytics.AnalyticsRun.Records(AdNetworkStandin.Service, op);
}
