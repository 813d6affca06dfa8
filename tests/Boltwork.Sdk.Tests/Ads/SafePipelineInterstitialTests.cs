/*
 * Checks the interstitial strategy that keeps two caches: safeAdList, filled by repeated loads of
 * the base unit, and vrinAdsList, filled by passes over the floor ladder. Each test builds a rig
 * with ladder floors and saved revenue history, scripts the network's answers, starts the advert
 * layer and steps the host clock. The two pipelines meet at a few points checked here: a safe fill
 * feeds the history that starts the waterfall, safe revenues decide where a failed pass climbs to,
 * both caches share one size limit, and a show picks from both. History, scripts and remote values
 * are set before Start.
 */
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>The interstitial strategy "csv7.2": the waterfall with the safe base-unit pipeline beside it from the start.</summary>
public class SafePipelineInterstitialTests
{
    private const string Base = InterstitialRig.Base;
    /// <summary>
    /// How rig.Requests() writes a safe load: request type, a space, then the unit. Waterfall loads
    /// read like "1_0 inter-2_2", with the floor after the unit name.
    /// </summary>
    private const string Safe = "10-0 " + Base;

    /// <summary>
    /// The logic value 2 selects this strategy; a test's own remote values are added after it.
    /// </summary>
    private static InterstitialRig Rig(double[]? floors = null, double[]? history = null, params (string Key, object Value)[] remote)
        => new(floors, history, [("interstitial_logic_config", 2), .. remote]);

    /// <summary>
    /// IsType demands the exact class, so a test stops here if the configuration built another
    /// strategy.
    /// </summary>
    private static InterstitialAdsCsv7_2 Strategy(InterstitialRig rig) => Assert.IsType<InterstitialAdsCsv7_2>(rig.Impl.interstitialAdsImpl);

    /// <summary>
    /// Writes the safe pipeline's saved revenues, slot 0 upwards. They are per impression, so 0.005
    /// stands for an eCPM of 5.
    /// </summary>
    private static void SaveSafeHistory(InterstitialRig rig, params double[] revenues)
    {
        for (int i = 0; i < revenues.Length; i++)
            rig.Host.Preferences.SetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE_DF, "INTER", i), (float)revenues[i]);
    }

    [Fact]
    public void OnAFreshInstallOnlyTheSafeLoadGoesOutAndItsFirstCachedFillStartsTheWaterfall()
    {
        using var rig = Rig(floors: [10, 5, 2]);
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(3);
        // A load takes one second, so the check at half a second sees the first request still
        // unanswered.
        rig.Network.Unit(Base).LoadSeconds = 1;
        rig.Start();
        Assert.Equal("csv7.2", AdRig.UserProperties().Last(p => p.StartsWith("interstitial_ad_version=", StringComparison.Ordinal))["interstitial_ad_version=".Length..]);
        var strategy = Strategy(rig);
        rig.Host.StepSeconds(0.5);
        Assert.Equal([Safe], rig.Requests());
        // Stops on the frame of the first fill, before the relaunched load can add a second one.
        Assert.True(rig.Host.StepUntil(() => strategy.safeAdList.Count == 1, maxFrames: 600));

        // The fill: stamped "10-0" with the safe key, both histories, reported with both caches'
        // count; then the safe launch again and the waterfall's first pass (WIN, layer 1) from it.
        var fill = strategy.safeAdList[0];
        Assert.Equal("10-0", fill.requestType);
        Assert.Contains("request_key=" + fill.requestKey + " ", rig.Sent(EventConst.AdRequest)[0]);
        Assert.Equal(
            $"ad_filled request_type=10-0 request_config={Base} ad_format=INTER request_key={fill.requestKey} waterfall=local-waterfall success_num=1 ad_revenue=0.003",
            Assert.Single(rig.Sent(EventConst.AdFilled)));
        Assert.NotEqual(fill.requestKey, strategy.safeRequestKey);   // the relaunch has its own
        Assert.Equal(0.003f, rig.Host.Preferences.GetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE_DF, "INTER", 0), 0));
        Assert.Equal([0.003], strategy.historyRevenueList.Select(r => Math.Round(r, 6)));
        // Revenue 0.003 is an eCPM of 3, between the floors 2 and 5, so the first pass starts at
        // 2.
        Assert.Equal([Safe, Safe, "1_0 inter-2_2"], rig.Requests());
        // The safe fill stays out of the waterfall's cache.
        Assert.Empty(strategy.vrinAdsList);
    }

    [Fact]
    public void WithoutALadderTheSafePipelineAloneHoldsThreeAndSweepsDropThemWithoutARelaunch()
    {
        using var rig = Rig();
        // Successive fills draw 5, 9 and 7.
        rig.Network.Unit(Base).Ecpm = EcpmDraw.List(5, 9, 7);
        rig.Start();
        var strategy = Strategy(rig);
        rig.Host.StepSeconds(6);
        Assert.Equal([Safe, Safe, Safe], rig.Requests());
        // The cache keeps the order of arrival, not of revenue, so the best advert sits in the
        // middle.
        Assert.Equal([0.005, 0.009, 0.007], strategy.safeAdList.Select(a => a.revenue));
        Assert.Empty(strategy.vrinAdsList);
        Assert.Contains("Stop load default ad, total cache size: 3", rig.Logged());
        Assert.False(strategy.ShouldRequest());
        // No pass has run without a ladder, so there is no winner to report.
        Assert.Empty(rig.Sent(EventConst.AdWinnerResult));

        // Moves the clock on by 31 minutes so the cached adverts are too old when the next sweep
        // looks at them.
        rig.Host.Clock.SetLocalNow(rig.Host.Clock.GetLocalNow().DateTime.AddMinutes(31));
        rig.Mark();
        // Five minutes in quarter-second frames give the sweeps time to run while keeping the
        // number of steps down.
        rig.Host.StepSeconds(300, 0.25f);
        Assert.Empty(strategy.safeAdList);
        Assert.Equal(3, InterstitialRig.BridgeRecords("destroyInterstitial").Count);
        // Sweeping does not start a new load, so the cache stays empty here; closing a shown
        // advert does start one.
        Assert.Empty(rig.Requests());
    }

    // the logic config's size (none: remote "default_interstitial_cache_size") | that remote value | loads
    [Theory]
    [InlineData(1, null, 1)]
    [InlineData(0, null, 0)]
    [InlineData(-4, null, 0)]
    [InlineData(null, 2L, 2)]
    [InlineData(null, 0L, 0)]
    [InlineData(null, -1L, 0)]
    [InlineData(null, 99L, 3)]     // both caches together stop at 3
    public void TheSafeCacheStopsAtItsSizeAndASizeOfZeroOrBelowLoadsNothing(int? logicSize, long? remoteSize, int loads)
    {
        // A null column leaves its key out, so each row sets the size through one source.
        var remote = new List<(string, object)>();
        if (logicSize is { } size) remote.Add(("inter_config_with_lifecycle", $"[{{\"day\":0,\"config\":{{\"logic\":2,\"size\":{size}}}}}]"));
        if (remoteSize is { } value) remote.Add(("default_interstitial_cache_size", value));
        using var rig = Rig(remote: [.. remote]);
        rig.Start();
        var strategy = Strategy(rig);
        rig.Host.StepSeconds(8);
        // With 99 the loading still ends at 3, and with 0 or below not even the first request goes
        // out.
        Assert.Equal(Enumerable.Repeat(Safe, loads), rig.Requests());
        Assert.Equal(loads, strategy.safeAdList.Count);
        // The stop is logged for a size of 0 too, with a total of 0.
        Assert.Contains($"Stop load default ad, total cache size: {loads}", rig.Logged());
    }

    [Fact]
    public void AFailedPassStartClimbsFromTheBestOfTheLastThreeSafeRevenues()
    {
        using var rig = Rig(floors: [10, 5, 2], history: [0.004]);
        SaveSafeHistory(rig, 0.002, 0.005, 0.003);
        // The safe load never answers, so no new revenue changes the saved maximum of 0.005 during
        // the test.
        rig.Network.Script.Next("load:" + Base, ServiceOutcome.Never);
        rig.Network.Script.Next("load:inter-2", ServiceOutcome.Fail());
        rig.Start();
        rig.Host.StepSeconds(1.5);
        // The pass starts at floor 2 (history 0.004); its failure climbs at once from 0.005: the
        // lowest floor above eCPM 5.
        Assert.Equal(["1_0 inter-2_2", Safe, "1_1 inter-10_10"], rig.Requests());
        // The maximum is the middle slot of 0.002, 0.005 and 0.003, so neither the first nor the
        // last value alone decides. Floor 5 is not above eCPM 5, which leaves 10.
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("[VSLog] max default revenue : 0.005", StringComparison.Ordinal));
        // Climbing after a failed start is not counted as a retry.
        Assert.Equal(0, Strategy(rig).retryAttempt);
    }

    [Fact]
    public void ATopFailureEndsThePassWithItsWinnerAndTheNextPassStartsTwoSecondsLater()
    {
        using var rig = Rig(floors: [10, 5, 2], history: [0.004]);
        rig.Network.AllUnits.LoadSeconds = 0;
        // Keeps the safe pipeline waiting, so the later requests all come from the waterfall.
        rig.Network.Script.Next("load:" + Base, ServiceOutcome.Never);
        rig.Network.Unit("inter-2").Ecpm = EcpmDraw.Fixed(3);
        rig.Network.Script.Next("load:inter-5", ServiceOutcome.Fail());
        // The host time at which each load was asked for, in the same order as the requests.
        var asked = new List<double>();
        rig.Start();
        // How many load records already have a time; the inner loop stamps just the new ones, and
        // several in one frame share a time.
        int seen = 0;
        // Runs for ten seconds of frames at most and ends early at the fourth load, the start of
        // the second pass.
        for (int frame = 0; frame < 10 / InterstitialRig.Frame && asked.Count < 4; frame++)
        {
            rig.Host.Step();
            for (var loads = InterstitialRig.BridgeRecords("loadAsked"); seen < loads.Count; seen++) asked.Add(rig.Now);
        }
        Assert.Equal(["1_0 inter-2_2", Safe, "1_1 inter-5_5", "1_0 inter-2_2"], rig.Requests());
        // The pass ends with inter-2's fill at eCPM 3 as its winner, the one advert in the cache.
        Assert.Equal(["winner_result ad_format=INTER cache_size=1"], rig.Sent(EventConst.AdWinnerResult));
        // Measured from the failed inter-5 load to the next pass; the extra 0.3 s allows for whole
        // frames.
        Assert.InRange(asked[3] - asked[2], 2, 2.3);
    }

    [Fact]
    public void TheLaunchTestCountsBothCachesAndTheLoadStateIsStopBetweenLoads()
    {
        using var rig = Rig(floors: [10]);
        // With no answers coming, the caches change only where the test fills them.
        rig.Network.AllUnits.NeverAnswersChance = 1;
        rig.Start();
        var strategy = Strategy(rig);
        rig.Host.StepFrames(3);
        Assert.False(strategy.isLoadingAd);                  // no history: the waterfall is idle
        Assert.Equal("Stop", strategy.GetLoadState());
        // Two waterfall adverts and one safe advert make 3, the shared limit, although the safe
        // cache alone holds one.
        strategy.vrinAdsList.AddRange([new VrinAdInfo { adUnitId = "inter-10" }, new VrinAdInfo { adUnitId = "inter-10" }]);
        strategy.safeAdList.Add(new VrinAdInfo { adUnitId = Base });
        rig.Mark();
        strategy.LaunchSafeProcess();
        Assert.Equal(["Stop load default ad, total cache size: 3"], rig.Logged());
        Assert.Empty(rig.Requests());

        strategy.LoadAd(strategy.adsInfoList[0], LoadState.WIN);
        // The state keeps the name given to LoadAd while that load is pending, and nothing answers
        // it here.
        Assert.Equal("WIN", strategy.GetLoadState());
    }

    [Fact]
    public void AShowTakesTheBestOfBothCachesReportsTheLoadStateAndItsCloseRelaunchesTheSafeLoad()
    {
        using var rig = Rig();
        rig.Network.Unit(Base).Ecpm = EcpmDraw.List(5, 9, 7);
        rig.Start();
        var strategy = Strategy(rig);
        rig.Host.StepSeconds(6);
        // Taken before the show, which removes it from the list: 0.009 is the second of 5, 9 and
        // 7.
        var best = strategy.safeAdList[1];
        rig.Mark();
        int dismissed = 0;
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        var sent = rig.Sent();
        Assert.StartsWith($"ad_show ad_format=INTER ad_unit_id={Base} ad_placement=level_end ad_platform=", sent[0]);
        Assert.EndsWith(" request_type=10-0 ad_load_state=Stop", sent[0]);
        // The count of 3 still includes the advert being shown, which has left the list by the
        // time the call returns.
        Assert.StartsWith($"interstitial_ad_trigger impression_scene=level_end cache=3 request_key={best.requestKey} ", sent[1]);
        Assert.EndsWith(" ad_load_state=Stop", sent[1]);
        Assert.EndsWith(" ad_load_state=Stop", sent[2]);
        Assert.Equal([0.005, 0.007], strategy.safeAdList.Select(a => a.revenue));

        Assert.True(rig.Host.StepUntil(() => dismissed > 0, maxFrames: 400));
        Assert.False(AdsImpl.AdShown);
        Assert.Contains("ad_result=Success", rig.Sent(EventConst.AdResult)[0]);
        rig.Host.StepSeconds(3);
        Assert.Equal(1, dismissed);
        // One load for the one advert used: two were left, and the refill brings the cache back to
        // 3.
        Assert.Equal([Safe], rig.Requests());
        Assert.Equal(3, strategy.safeAdList.Count);
    }

    [Fact]
    public void WithNothingToShowTheNoAdvertEventsCarryTheLoadState()
    {
        using var rig = Rig();
        // The base load stays unanswered, so both caches are empty at the show.
        rig.Network.AllUnits.NeverAnswersChance = 1;
        rig.Start();
        rig.Mark();
        int dismissed = 0;
        Assert.False(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        // The whole list is compared, so a refusal sends these three events and no others; ad_show
        // alone goes without the load state.
        Assert.Equal([
            "ad_show ad_format=INTER ad_placement=level_end",
            "ad_result ad_format=INTER ad_result=NoAd ad_placement=level_end ad_load_state=Stop",
            "interstitial_ad_trigger impression_scene=level_end cache=0 ad_load_state=Stop",
        ], rig.Sent());
        Assert.Contains("Interstitial not ready", rig.Logged());
        // A refusal does not call the dismissal callback; the caller learns of it from the false
        // return value.
        Assert.Equal(0, dismissed);
    }
}
