using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class WaterfallInterstitialTests
{
    private const string Base = InterstitialRig.Base;

    // floors (eCPM, highest first) | saved history | the fill's revenue (0: a pass start) | unit asked
    [Theory]
    [InlineData("10,5,2", "0.004", 0, "inter-2")]          // the first floor not above the best eCPM 4
    [InlineData("10,5", "0.004", 0, "inter-5")]            // every floor above: the lowest
    [InlineData("10,5,2", "0.05", 0, "inter-10")]
    [InlineData("10,5,2", "0.001,0.006,0.002", 0, "inter-5")] // the best of the saved history
    [InlineData("10,5,2", "", 0, Base)]                     // no history: the base unit
    [InlineData("10,5,2", "-0.5", 0, Base)]                 // a history with nothing above 0 counts as none
    [InlineData("10,5,2", "", 0.02, "inter-10")]           // no floor above eCPM 20: the top
    [InlineData("10,5,2", "", 0.003, "inter-5")]           // the lowest floor above eCPM 3
    [InlineData("10,5,2", "", 0.005, "inter-10")]          // a floor equal to the eCPM is not above it
    [InlineData("10,5,2", "", 0.0001, "inter-2")]
    [InlineData("", "0.004", 0.02, Base)]                   // no ladder: always the base unit
    public void TheUnitToLoadFollowsTheLadderTheFillAndTheHistory(string floors, string history, double revenue, string expected)
    {
        using var host = new Boltwork.Engine.Hosting.HeadlessHost();
        var saved = history.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(double.Parse).ToArray();
        for (int i = 0; i < saved.Length; i++) host.Preferences.SetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", i), (float)saved[i]);
        var ladder = floors.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(double.Parse)
            .Select(f => new AdConfigInfo { aid = InterstitialRig.Unit(f), ecpm = f, keywords = f.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToList();
        var strategy = new InterstitialAdsCsv7(Base, "", ladder, null);
        strategy.historyRevenueList.Clear();
        Assert.Equal(expected, strategy.GetAdUnitId(revenue)!.aid);
    }

    [Fact]
    public void AFirstStartLoadsTheBaseUnitThenClimbsTheLadderAndTheNextPassStartsFromTheHistory()
    {
        using var rig = new InterstitialRig(floors: [10, 5, 2]);
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(3);
        rig.Network.Unit("inter-5").Ecpm = EcpmDraw.Fixed(7);
        rig.Network.Unit("inter-10").Ecpm = EcpmDraw.List(12, 4);
        rig.Start();
        rig.Host.StepSeconds(3.5);

        // Pass 1 from the base unit (no history: BASE, layer 0), one floor above each fill up to
        // the top; its best fill wins. Pass 2 starts at the highest floor not above the best eCPM.
        Assert.Equal(["0_0 " + Base + "_", "0_1 inter-5_5", "0_2 inter-10_10", "1_0 inter-10_10"], rig.Requests());
        Assert.Equal(["winner_result ad_format=INTER cache_size=3"], rig.Sent(EventConst.AdWinnerResult));
        Assert.Contains("LoadAd id: " + Base + ", keywords: , ecpm: 0 loadState: BASE, requestKey: " + rig.Waterfall.vrinAdsList[0].requestKey, rig.Logged());
        var cache = rig.Waterfall.vrinAdsList.Select(a => (a.adUnitId, a.revenue, a.isWinner, a.requestType)).ToList();
        Assert.Equal([(Base, 0.003, false, "0_0"), ("inter-5", 0.007, false, "0_1"), ("inter-10", 0.012, true, "0_2")], cache);
        // The history keeps the last three cached revenues, saved.
        Assert.Equal([0.007f, 0.012f], new[] { 1, 2 }.Select(i => rig.Host.Preferences.GetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", i), 0)).ToArray());

        // The floor-10 unit answers 4 now, under its floor: the WIN start fails, so the base unit
        // is loaded at once (BASE, layer 2) and the ladder climbed again; its top fill is the
        // second winner, and with two winners among six cached adverts no pass follows.
        rig.Host.StepSeconds(5);
        var failed = Assert.Single(rig.Sent(EventConst.AdRequestFailed));
        Assert.StartsWith("ad_request_failed request_type=1_0 request_config=inter-10_10 ad_format=INTER", failed);
        Assert.EndsWith("success_num=3 fail_reason=No Fill", failed);
        Assert.Equal(["1_0 inter-10_10", "2_0 " + Base + "_", "2_1 inter-5_5", "2_2 inter-10_10"], rig.Requests()[3..]);
        Assert.Equal(2, rig.Sent(EventConst.AdWinnerResult).Count);
        Assert.Equal((6, 2), (rig.Waterfall.vrinAdsList.Count, rig.Waterfall.vrinAdsList.Count(a => a.isWinner)));
        Assert.Contains("winner size 2, cache size 6", rig.Logged());
        Assert.False(rig.Waterfall.isLoadingAd);
    }

    [Fact]
    public void AFillAboveEveryFloorClimbsToTheTopAndAnUncachedFillCanWinButNeverCachesOrCounts()
    {
        using var rig = new InterstitialRig(floors: [10, 5, 2], history: [0.002]);
        rig.Network.Unit("inter-2").Ecpm = EcpmDraw.Fixed(20);
        rig.Network.Unit("inter-2").NotCachedChance = 1;
        rig.Network.Unit("inter-10").Ecpm = EcpmDraw.Fixed(12);
        rig.Start();
        rig.Host.StepSeconds(2.3);

        // From 0.02 no floor is above eCPM 20, so the top is next, and its fill ends the pass.
        Assert.Equal(["1_0 inter-2_2", "1_1 inter-10_10"], rig.Requests()[..2]);
        Assert.Equal(["0.02 0", "0.012 1"],
            rig.Sent(EventConst.AdFilled).Select(e => Field(e, "ad_revenue") + " " + Field(e, "success_num")).ToList());
        Assert.Equal("winner_result ad_format=INTER cache_size=2", rig.Sent(EventConst.AdWinnerResult)[0]);
        // The uncached 0.02 won the pass; the ready cache and the saved history only know the 0.012.
        var cached = Assert.Single(rig.Waterfall.vrinAdsList);
        Assert.Equal(("inter-10", false), (cached.adUnitId, cached.isWinner));
        Assert.Equal([0.002, 0.012], rig.Waterfall.historyRevenueList.Select(r => Math.Round(r, 6)).ToArray());
        Assert.False(rig.Host.Preferences.HasKey(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", 2)));
    }

    [Fact]
    public void BaseFailuresBackOffTwoFourEightSecondsAndAFillStartsTheCountAgain()
    {
        using var rig = new InterstitialRig();
        rig.Network.AllUnits.LoadSeconds = 0;
        const string load = "load:" + Base;
        rig.Network.Script.Next(load, 3, ServiceOutcome.Fail()).Next(load, ServiceOutcome.Answer(0f)).Next(load, 3, ServiceOutcome.Fail());
        var asked = new List<double>();
        rig.Start();
        int seen = 0;
        for (int frame = 0; frame < 20 / InterstitialRig.Frame && asked.Count < 6; frame++)
        {
            rig.Host.Step();
            var loads = InterstitialRig.BridgeRecords("loadAsked");
            for (; seen < loads.Count; seen++) asked.Add(rig.Now);
        }
        // Without a ladder every load is of the base unit: BASE until a revenue history exists,
        // then a pass start (WIN) whose failure loads the base unit at once in BASE.
        Assert.Equal(["0_0 " + Base + "_", "0_0 " + Base + "_", "0_0 " + Base + "_", "0_0 " + Base + "_", "0_0 " + Base + "_", "0_0 " + Base + "_"], rig.Requests());
        var gaps = asked.Zip(asked.Skip(1), (a, b) => b - a).ToArray();
        double[] waits = [2, 4, 8, 0, 0];
        Assert.Equal(waits.Length, gaps.Length);
        for (int i = 0; i < waits.Length; i++) Assert.InRange(gaps[i], waits[i], waits[i] + 0.3);
        rig.Host.StepSeconds(2.3);
        Assert.Equal(7, InterstitialRig.BridgeRecords("loadAsked").Count); // the count restarted: 2 s again
        Assert.Equal(1, rig.Waterfall.retryAttempt);
    }

    [Fact]
    public void WithoutALadderEveryFillEndsItsPassAndThreeCachedStopTheLoads()
    {
        using var rig = new InterstitialRig();
        rig.Network.Unit(Base).Ecpm = EcpmDraw.List(5, 9, 7);
        rig.Start();
        rig.Host.StepSeconds(5);
        Assert.Equal(Enumerable.Repeat("0_0 " + Base + "_", 3), rig.Requests());
        Assert.Equal(Enumerable.Repeat("winner_result ad_format=INTER cache_size=1", 3), rig.Sent(EventConst.AdWinnerResult));
        Assert.Equal([0.005, 0.009, 0.007], rig.Waterfall.vrinAdsList.Select(a => a.revenue));
        Assert.True(rig.Waterfall.vrinAdsList.All(a => a.isWinner));
    }

    [Fact]
    public void AShowTakesTheBestCachedAdvertReportsItAndTheHiddenCallbackEndsIt()
    {
        using var rig = new InterstitialRig();
        rig.Network.Unit(Base).Ecpm = EcpmDraw.List(5, 9, 7);
        rig.Network.Unit(Base).Networks = ["OmbrelAds"];
        rig.Start();
        rig.WaitForCache(3);
        var best = rig.Waterfall.vrinAdsList[1];
        rig.Mark();
        int dismissed = 0;
        int storage = (int)(Boltwork.Engine.EngineRuntime.Current.Clock.LocalNow - best.filledTime).TotalMilliseconds;
        Assert.True(AdManager.ShowInterstitial("level_end", new() { ["level"] = 14 }, () => dismissed++, 0.5f));

        // The advert still counts in the cache of the trigger event; it has left the cache since.
        string key = best.requestKey;
        Assert.Equal([
            "ad_show ad_format=INTER ad_unit_id=" + Base + " ad_placement=level_end ad_platform=OmbrelAds request_type=0_0",
            $"interstitial_ad_trigger impression_scene=level_end cache=3 request_key={key} placement_id={Base} ad_storage_time={storage}",
            $"interstitial_ad_show impression_scene=level_end request_key={key} placement_id={Base} ad_storage_time={storage}",
        ], rig.Sent());
        Assert.Equal([0.005, 0.007], rig.Waterfall.vrinAdsList.Select(a => a.revenue));
        Assert.Contains(rig.Logged(), l => l.StartsWith("ShowInterstitial adunit: " + Base + ", placement: level_end, customData: {\"level\":14,\"app_version\":", StringComparison.Ordinal));

        rig.Host.StepSeconds(0.6);
        var shown = Assert.Single(InterstitialRig.BridgeRecords("showInterstitial"));
        Assert.Equal(best.cacheTime, shown.GetProperty("cacheTime").GetInt64());
        Assert.Equal(14, shown.GetProperty("customData").GetProperty("level").GetInt32());
        Assert.True(AdsImpl.AdShown);

        Assert.True(rig.Host.StepUntil(() => dismissed > 0, maxFrames: 200));
        Assert.False(AdsImpl.AdShown);
        var closed = Boltwork.Engine.EngineRuntime.Current.Clock.LocalNow;
        Assert.Equal((closed, closed), (VrinsoftMaxAdsImpl.AdHiddenTime, VrinsoftMaxAdsImpl.AdHiddenTimeDict["level_end"]));
        // The paid impression, the close, then a new pass: two adverts left.
        Assert.Equal(["ad_impression", "interstitial_ad_impression", "ad_result", "ad_request"],
            rig.Names()[3..].Where(n => !n.StartsWith("aeo_", StringComparison.Ordinal)));
        Assert.Contains("ad_result=Success", rig.Sent(EventConst.AdResult)[0]);
        Assert.Contains("request_key=" + key, rig.Sent(EventConst.AdResult)[0]);
        rig.Host.StepSeconds(5);
        Assert.Equal(1, dismissed);
    }

    [Fact]
    public void TwoWinnersAmongThreeCachedStopNewPassesUntilAShowHasEnded()
    {
        using var rig = new InterstitialRig(floors: [10, 5]);
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(3);
        rig.Network.Unit("inter-5").Ecpm = EcpmDraw.Fixed(7);
        rig.Network.Script.Next("load:inter-5", ServiceOutcome.Fail());
        rig.Network.Unit("inter-10").Ecpm = EcpmDraw.Fixed(12);
        rig.Start();
        rig.Host.StepSeconds(5);
        // Pass 1 ends at the failed step with the base fill as its winner; pass 2 starts at the
        // lowest floor (every floor is above the best eCPM 3) and tops out.
        Assert.Equal(["0_0 " + Base + "_", "0_1 inter-5_5", "1_0 inter-5_5", "1_1 inter-10_10"], rig.Requests());
        Assert.Equal([(0.003, true), (0.007, false), (0.012, true)], rig.Waterfall.vrinAdsList.Select(a => (a.revenue, a.isWinner)));

        rig.Mark();
        rig.Host.StepSeconds(300, 0.25f);
        Assert.Equal(["CheckCacheExpired", "winner size 2, cache size 3"], rig.Logged());
        Assert.Empty(rig.Requests());

        Assert.True(AdManager.ShowInterstitial("level_end", null, null, 0));
        rig.Host.StepSeconds(4);
        Assert.Equal(["1_0 inter-10_10"], rig.Requests());
    }

    [Fact]
    public void AdvertsOlderThanHalfAnHourMayStillShowUntilTheNextSweepDropsThem()
    {
        using var rig = new InterstitialRig();
        rig.Network.Unit(Base).Ecpm = EcpmDraw.List(5, 9, 7);
        rig.Start();
        rig.WaitForCache(3);
        var old = rig.Waterfall.vrinAdsList.ToList();
        rig.Host.Clock.SetLocalNow(rig.Host.Clock.GetLocalNow().DateTime.AddMinutes(31));

        // Not swept yet: the best one still shows, and its close refills the cache.
        Assert.True(AdManager.ShowInterstitial("level_end", null, null, 0));
        rig.Host.StepSeconds(5);
        Assert.Equal(3, rig.Waterfall.vrinAdsList.Count);
        rig.Mark();
        rig.Host.StepSeconds(300, 0.25f);

        Assert.Contains("CheckCacheExpired", rig.Logged());
        var destroyed = InterstitialRig.BridgeRecords("destroyInterstitial").Select(r => (r.GetProperty("cacheTime").GetInt64(), r.GetProperty("removed").GetBoolean()));
        Assert.Equal([(old[0].cacheTime, true), (old[2].cacheTime, true)], destroyed);
        Assert.DoesNotContain(rig.Waterfall.vrinAdsList, a => old.Contains(a));
        Assert.Equal(2, rig.Requests().Count); // the cache filled up again
    }

    [Fact]
    public void WithNothingToShowTheRequestAnswersFalseWithTheThreeNoAdvertEventsAndLoadsNothing()
    {
        using var rig = new InterstitialRig();
        rig.Start();
        rig.Mark();
        string[] none = ["ad_show ad_format=INTER ad_placement=level_end", "ad_result ad_format=INTER ad_result=NoAd ad_placement=level_end",
                         "interstitial_ad_trigger impression_scene=level_end cache=0"];
        int dismissed = 0;

        // The first load is still running: the bridge holds nothing.
        Assert.False(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        Assert.Equal(none, rig.Sent());
        Assert.Equal(["loading task with id " + Base + " not timeout.", "Interstital not ready"], rig.Logged());

        // The bridge holds an advert the strategy does not: ready, but nothing to show, no line.
        rig.WaitForCache();
        rig.Waterfall.vrinAdsList.Clear();
        Assert.True(rig.Waterfall.IsInterstitialReady());
        rig.Mark();
        Assert.False(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        Assert.Equal(none, rig.Sent());
        Assert.DoesNotContain(rig.Logged(), l => !l.StartsWith("loading task", StringComparison.Ordinal));
        rig.Host.StepSeconds(5);
        Assert.Equal(0, dismissed);
        Assert.Empty(InterstitialRig.BridgeRecords("showInterstitial"));
    }

    // the revenue field of the fill callback (null: a text that is no advert) | the revenue it counts with
    // (null: the load counts as failed) | the load that follows
    [Theory]
    [InlineData("\"revenue\":\"NaN\"", 0.0, "1_0 " + Base + "_")]     // no revenue: the pass ends, the next starts
    [InlineData("\"revenue\":1e999", 0.0, "1_0 " + Base + "_")]
    [InlineData("\"revenue\":-0.002", -0.002, "0_1 inter-10_10")]     // kept as it comes: a climb
    [InlineData(null, null, "0_0 " + Base + "_")]                       // a failed BASE load: after its back-off
    public void AFillWhoseRecordIsBadCountsItsRevenueAsZeroOrFailsTheLoad(string? revenueField, double? counted, string next)
    {
        using var rig = new InterstitialRig(floors: [10]);
        rig.Network.Script.Next("load:" + Base, ServiceOutcome.Never);
        rig.Start();
        rig.Host.StepFrames(3);
        rig.Mark();
        string json = revenueField == null ? "not an advert" : "{\"adUnitId\":\"" + Base + "\"," + revenueField + ",\"isCached\":true,\"cacheTime\":1}";
        VrinsoftMaxAdsImpl.HandleBackgroundCallback(MediationBridge.InterstitialLoaded, json, null);
        rig.Host.StepFrames(2);

        if (counted is { } revenue)
        {
            Assert.Equal(revenue, Assert.Single(rig.Waterfall.vrinAdsList).revenue);
            float saved = rig.Host.Preferences.GetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", 0), 1);
            Assert.Equal((float)revenue, saved);
        }
        else
        {
            Assert.Empty(rig.Waterfall.vrinAdsList);
            Assert.EndsWith("fail_reason=The loaded advert's record does not read.", Assert.Single(rig.Sent(EventConst.AdRequestFailed)));
            rig.Host.StepSeconds(2.2);
        }
        Assert.Equal([next], rig.Requests());
    }

    private static string Field(string sent, string name)
        => sent.Split(' ').First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
}
