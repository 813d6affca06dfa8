/*
 * Runs the strategy against scripted network answers and compares its request labels, its two
 * caches and the events it sends. Rig builds the InterstitialRig and Strategy checks that it
 * really runs InterstitialAdsCsv7_3. Units are scripted before rig.Start(), since loading begins
 * there; stepping the host then moves time, and Mark makes later checks count from that point. A
 * waterfall request reads like "0_1 inter-5_5", with the step within the pass after the first
 * underscore and the unit's floor at the end. A revenue is the eCPM divided by 1000, so eCPM 7
 * appears as 0.007.
 */
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>The interstitial strategy "csv7.3": the waterfall with the safe pipeline in reserve until the first TOP failure.</summary>
public class FallbackPipelineInterstitialTests
{
    private const string Base = InterstitialRig.Base;
    /// <summary>
    /// The label of a safe pipeline request. The waterfall's request for the same unit ends in an
    /// underscore ("0_0 " + Base + "_"), which is how the tests tell the two apart.
    /// </summary>
    private const string Safe = "10-0 " + Base;

    /// <summary>
    /// The logic config 3 selects the strategy under test, so it is put in front of whatever remote
    /// values a test adds; without it the type check in Strategy would have nothing to rely on.
    /// </summary>
    private static InterstitialRig Rig(double[]? floors = null, double[]? history = null, params (string Key, object Value)[] remote)
        => new(floors, history, [("interstitial_logic_config", 3), .. remote]);

    private static InterstitialAdsCsv7_3 Strategy(InterstitialRig rig) => Assert.IsType<InterstitialAdsCsv7_3>(rig.Impl.interstitialAdsImpl);

    /// <summary>
    /// Builds the JSON of a revenue or hidden callback, so a test can call the strategy's handlers
    /// directly without a real show.
    /// </summary>
    private static string Info(string network, string placement = "level_end")
        => new VrinAdInfo { adUnitId = "inter-5", revenue = 0.006, networkName = network, adFormat = "INTER", placement = placement }.ToJson();

    [Fact]
    public void AFreshInstallLoadsTheBaseUnitInTheWaterfallAndKeepsItsCachedFillInTheSafeCache()
    {
        using var rig = Rig(floors: [10, 5, 2]);
        // With no history the pass starts at the base unit and climbs to the lowest floor above
        // the last fill: eCPM 3 leads to floor 5, eCPM 7 to floor 10, and eCPM 12 is above the
        // whole ladder, which ends the pass.
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(3);
        rig.Network.Unit("inter-5").Ecpm = EcpmDraw.Fixed(7);
        rig.Network.Unit("inter-10").Ecpm = EcpmDraw.Fixed(12);
        rig.Start();
        var strategy = Strategy(rig);
        rig.Host.StepSeconds(3.5);
        Assert.Equal(["0_0 " + Base + "_", "0_1 inter-5_5", "0_2 inter-10_10"], rig.Requests()[..3]);
        Assert.DoesNotContain(Safe, rig.Requests());
        Assert.False(strategy.shouldLaunchSafeProgress);
        // The base fill went to the safe cache; the pass ended with a winner but no "winner_result".
        Assert.Equal([(Base, 0.003)], strategy.safeAdList.Select(a => (a.adUnitId, a.revenue)));
        Assert.Equal(["inter-5", "inter-10"], strategy.vrinAdsList.Take(2).Select(a => a.adUnitId));
        Assert.True(strategy.vrinAdsList[1].isWinner);
        Assert.Empty(rig.Sent(EventConst.AdWinnerResult));
        // The second fill is inter-5, so it counts two successes in the pass and carries 0.007.
        Assert.EndsWith(" success_num=2 ad_revenue=0.007", rig.Sent(EventConst.AdFilled)[1]);
        Assert.Contains("max revenue : 0, history size: 0", rig.Logged());
        Assert.Contains("current history revenue 0.003,0.007", rig.Logged());
        Assert.Equal("csv7.3", AdRig.UserProperties().Last(p => p.StartsWith("interstitial_ad_version=", StringComparison.Ordinal))["interstitial_ad_version=".Length..]);
    }

    // the floor-5 unit fills (a second ready advert before the failure at floor 10) | what the first TOP failure does
    [Theory]
    [InlineData(false, "launch")]
    [InlineData(true, "Stop load default ad, total cache size: 2")]
    public void TheFirstTopFailureSwitchesTheSafePipelineOnAndLaunchesItWithAtMostOneReady(bool twoReady, string expected)
    {
        // The stored 0.004 stands for eCPM 4, so the pass starts at floor 2, the highest floor not
        // above it. The fill of 3 then leads to floor 5. If that unit fails, one advert is ready;
        // if it fills at 7, the climb fails at floor 10 with two ready.
        using var rig = Rig(floors: [10, 5, 2], history: [0.004]);
        rig.Network.Unit("inter-2").Ecpm = EcpmDraw.Fixed(3);
        rig.Network.Unit("inter-5").Ecpm = EcpmDraw.Fixed(7);
        if (!twoReady) rig.Network.Script.Next("load:inter-5", ServiceOutcome.Fail());
        rig.Network.Script.Next("load:inter-10", ServiceOutcome.Fail());
        // The base load never answers, so a launched safe request stays open and adds no fill or
        // retry to the requests compared below.
        rig.Network.Script.Next("load:" + Base, ServiceOutcome.Never);
        rig.Start();
        var strategy = Strategy(rig);
        Assert.True(rig.Host.StepUntil(() => strategy.shouldLaunchSafeProgress, maxFrames: 400));
        var requests = rig.Requests();
        if (expected == "launch")
        {
            Assert.Equal(["1_0 inter-2_2", "1_1 inter-5_5", Safe], requests);
            Assert.Contains("Load Default Ad: " + Base, rig.Logged());
        }
        else
        {
            Assert.Equal(["1_0 inter-2_2", "1_1 inter-5_5", "1_2 inter-10_10"], requests);
            Assert.Contains(expected, rig.Logged());
        }
        // The next pass 2 s later, whatever the pipeline did.
        rig.Host.StepSeconds(2.1);
        // The new start follows the highest revenue known: 0.007 after the fill at floor 5 gives
        // floor 5, while the stored 0.004 still beats the fill of 0.003 and gives floor 2.
        Assert.Equal("1_0 inter-" + (twoReady ? "5_5" : "2_2"), rig.Requests()[^1]);
    }

    [Fact]
    public void WithThePipelineOnAFailedPassStartClimbsFromTheSafeAdvertsRevenue()
    {
        using var rig = Rig(floors: [10, 5, 2], history: [0.004]);
        rig.Network.Unit("inter-2").Ecpm = EcpmDraw.Fixed(3);
        // The answers are used up in order: the first pass gets a fill after 0.2 s, the second
        // pass a failure. The failure of inter-5 in between is the TOP failure that switches the
        // safe pipeline on.
        rig.Network.Script.Next("load:inter-2", ServiceOutcome.Answer(0.2f)).Next("load:inter-2", ServiceOutcome.Fail());
        rig.Network.Script.Next("load:inter-5", ServiceOutcome.Fail());
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(4);
        rig.Start();
        var strategy = Strategy(rig);
        Assert.True(rig.Host.StepUntil(() => strategy.safeAdList.Count == 1, maxFrames: 400));
        // Marked once the safe fill is in the cache, so the two requests awaited below belong to
        // the next pass alone.
        rig.Mark();
        // The pass 2 s after the TOP failure starts at floor 2 and fails: it climbs at once from
        // the safe advert's 0.004, to the lowest floor above eCPM 4.
        Assert.True(rig.Host.StepUntil(() => rig.Requests().Count == 2, maxFrames: 200));
        Assert.Equal(["1_0 inter-2_2", "1_1 inter-5_5"], rig.Requests());
        Assert.Contains("current default revenue : 0.004", rig.Logged());
    }

    [Fact]
    public void BaseFailuresBackOffTwoFourEightSixteenThenSixteenAndTheLoadStateReadsWaitMeanwhile()
    {
        using var rig = Rig(floors: [10]);
        rig.Network.AllUnits.LoadSeconds = 0;
        rig.Network.Unit(Base).Fill = 0;
        var asked = new List<double>();
        var states = new HashSet<string>();
        rig.Start();
        var strategy = Strategy(rig);
        int seen = 0;
        // The six requests need 2 + 4 + 8 + 16 + 16 = 46 s of waiting, so 60 s of frames is
        // enough, and the bound keeps a stuck loader from looping for ever.
        for (int frame = 0; frame < 60 / InterstitialRig.Frame && asked.Count < 6; frame++)
        {
            rig.Host.Step();
            // The state is sampled only between loads and after the first request, so the set
            // holds what GetLoadState answers during a back-off.
            if (asked.Count > 0 && !strategy.isLoadingAd) states.Add(strategy.GetLoadState());
            // Gives each newly recorded load the time of the frame it was seen in; seen remembers
            // how many were already counted.
            for (var loads = InterstitialRig.BridgeRecords("loadAsked"); seen < loads.Count; seen++) asked.Add(rig.Now);
        }
        Assert.Equal(Enumerable.Repeat("0_0 " + Base + "_", 6), rig.Requests());
        var gaps = asked.Zip(asked.Skip(1), (a, b) => b - a).ToArray();
        double[] waits = [2, 4, 8, 16, 16];
        Assert.Equal(waits.Length, gaps.Length);
        // A gap may exceed its wait by up to 0.3 s, since the failure and the retry are only
        // noticed at frame steps, but it may never be shorter.
        for (int i = 0; i < waits.Length; i++) Assert.InRange(gaps[i], waits[i], waits[i] + 0.3);
        Assert.Equal(["Wait"], states);

        // A show asked meanwhile says so.
        Assert.True(rig.Host.StepUntil(() => !strategy.isLoadingAd, maxFrames: 20));
        rig.Mark();
        Assert.False(AdManager.ShowInterstitial("level_end", null, null, 0));
        Assert.EndsWith(" ad_load_state=Wait", rig.Sent(EventConst.AdResult)[0]);
        var logged = rig.Logged();
        // The position in the log matters: the request is logged before the reason it was refused.
        Assert.True(logged.IndexOf("ShowInterstitial: level_end") is >= 0 and var at && at < logged.IndexOf("Interstitial not ready"));
    }

    // the network of the revenue callback | whether it is reported
    [Theory]
    [InlineData("OmbrelAds", false)]
    [InlineData("LocalExchange", true)]
    public void RevenueOfOmbrelAdsIsIgnoredAltogether(string network, bool reported)
    {
        using var rig = Rig(floors: [10]);
        // No load ever answers, so the events and state checked below can come only from the
        // callback made by hand.
        rig.Network.AllUnits.NeverAnswersChance = 1;
        rig.Start();
        var strategy = Strategy(rig);
        rig.Mark();
        strategy.OnInterstitialAdRevenuePaidEvent(Info(network));
        Assert.Equal(reported, rig.Names().Contains("ad_impression"));
        Assert.Equal(reported, strategy.cachedInterAdInfo != null);
        // The revenue callback is also what marks an advert as shown, so an ignored one leaves
        // AdShown false as well.
        Assert.Equal(reported, AdsImpl.AdShown);
    }

    [Fact]
    public void AHiddenCallbackAfterTheResumeRuleClosedTheShowSendsASecondDismissAndNothingElse()
    {
        using var rig = Rig(floors: [10]);
        rig.Network.AllUnits.NeverAnswersChance = 1;
        rig.Start();
        var strategy = Strategy(rig);
        int dismissed = 0;
        strategy.onDismissHandler = () => dismissed++;
        // Sets up a running show by hand: the dismiss handler, the request key, and then the
        // revenue callback, which fills cachedInterAdInfo and sets AdShown.
        strategy.showingRequestKey = "SHOWN-KEY";
        strategy.OnInterstitialAdRevenuePaidEvent(Info("LocalExchange"));
        rig.Mark();

        Ad.OnApplicationResume();
        // The resume rule closes the show half a second after the resume, so 0.6 s is just past
        // it.
        rig.Host.StepSeconds(0.6);
        Assert.Equal(1, dismissed);
        Assert.False(AdsImpl.AdShown);
        var first = Assert.Single(rig.Sent(EventConst.AdResult));
        Assert.Contains("request_key=SHOWN-KEY", first);
        Assert.Null(strategy.cachedInterAdInfo);

        // Moves the clock 5 s on, so that the close times checked below, with a tolerance of 1 s,
        // can only have been written by the hidden callback and not by the resume.
        rig.Host.Clock.SetLocalNow(rig.Host.Clock.GetLocalNow().DateTime.AddSeconds(5));
        strategy.OnInterstitialAdHiddenEvent(Info("LocalExchange"));
        rig.Host.StepSeconds(0.5);
        // The second dismiss is an event only: AdResult is sent again, but the caller's handler
        // has already run and is not called twice.
        Assert.Equal(2, rig.Sent(EventConst.AdResult).Count);
        Assert.Equal(1, dismissed);
        var now = EngineRuntime.Current.Clock.LocalNow;
        Assert.Equal(now, VrinsoftMaxAdsImpl.AdHiddenTime, TimeSpan.FromSeconds(1));
        Assert.Equal(now, VrinsoftMaxAdsImpl.AdHiddenTimeDict["level_end"], TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void WithoutALadderNothingIsEverLoadedAndEveryShowAnswersFalse()
    {
        // No floors are given, so there is no ladder, and ShouldRequest stays false.
        using var rig = Rig();
        rig.Start();
        var strategy = Strategy(rig);
        rig.Host.StepSeconds(10);
        Assert.Empty(rig.Requests());
        Assert.False(strategy.ShouldRequest());
        Assert.False(AdManager.ShowInterstitial("level_end", null, null, 0));
        // Waits again after the refused show, because a show request could itself have started a
        // load.
        rig.Host.StepSeconds(10);
        Assert.Empty(rig.Requests());
        Assert.False(strategy.shouldLaunchSafeProgress);
    }

    // the logic config's size (none: remote "history_ad_cache_size") | that remote value | the window
    [Theory]
    [InlineData(5, null, 5L)]
    [InlineData(null, 7L, 7L)]
    [InlineData(null, null, 3L)]
    [InlineData(null, 0L, 0L)]
    [InlineData(0, null, 0L)]
    [InlineData(null, -3L, 0L)]
    [InlineData(null, 1_000_000_000_000L, 100L)]
    public void TheHistoryWindowComesFromTheLogicSizeOrTheRemoteKeyWithinBounds(int? logicSize, long? remoteSize, long window)
    {
        var remote = new List<(string, object)>();
        // The logic stays 3 here too, so the same strategy runs and only the window's size
        // differs.
        if (logicSize is { } size) remote.Add(("inter_config_with_lifecycle", $"[{{\"day\":0,\"config\":{{\"logic\":3,\"size\":{size}}}}}]"));
        if (remoteSize is { } value) remote.Add(("history_ad_cache_size", value));
        using var rig = Rig(floors: [10], remote: [.. remote]);
        rig.Network.AllUnits.NeverAnswersChance = 1;
        rig.Start();
        Assert.Equal(window, Strategy(rig).historySize);
        // The window is held between 0 and 100: -3 becomes 0 and 1,000,000,000,000 becomes 100,
        // each with a line in the log. A remote 0 is within bounds and is taken silently.
        bool clamped = remoteSize is { } r && r != window;
        Assert.Equal(clamped, rig.Host.Log.Lines.Any(l => l.Contains("is out of range", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheHistoryWindowIsReadAgainAtEveryFillAndKeepsThatManyRevenues()
    {
        using var rig = Rig(floors: [10], remote: [("history_ad_cache_size", 2L)]);
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(3);
        rig.Network.Unit("inter-10").Ecpm = EcpmDraw.Fixed(12);
        rig.Start();
        var strategy = Strategy(rig);
        Assert.Equal(2, strategy.historySize);
        // Changed before the first answer: the pass's three fills all count with a window of 5.
        rig.Remote(("history_ad_cache_size", 5L));
        rig.Host.StepSeconds(10);
        Assert.Equal(["0_0 " + Base + "_", "0_1 inter-10_10", "1_0 inter-10_10"], rig.Requests());
        Assert.Equal(5, strategy.historySize);
        // With the first window of 2 the 0.003 would have been pushed out by the third fill; all
        // three remain because the size was read again. The rounding absorbs floating-point noise.
        Assert.Equal([0.003, 0.012, 0.012], strategy.historyRevenueList.Select(r => Math.Round(r, 6)));
        Assert.True(rig.Host.Preferences.HasKey(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", 2)));
    }

    [Fact]
    public void AWaterfallLoadOfTheBaseUnitBesideASafeOneIsAnsweredToTheWaterfall()
    {
        // No history window: every pass start is the base unit, also once the pipeline is on.
        using var rig = Rig(floors: [10], remote: [("history_ad_cache_size", 0L)]);
        rig.Network.Unit(Base).LoadSeconds = 1;
        rig.Network.Unit(Base).Ecpm = EcpmDraw.Fixed(3);
        rig.Network.Unit("inter-10").Fill = 0;
        // Only the first load of the base unit hangs, which is the waterfall's. The later ones
        // answer after 1 s.
        rig.Network.Script.Next("load:" + Base, ServiceOutcome.Never);
        rig.Start();
        var strategy = Strategy(rig);
        rig.Host.StepFrames(2);
        Assert.True(strategy.isLoadingAd);
        // The pipeline goes on and launches beside the waterfall's base load still running.
        strategy.shouldLaunchSafeProgress = true;
        strategy.LaunchSafeProcess();
        rig.Mark();

        // The waterfall's load never answers: past the timeout a show request cancels it, and the
        // bridge abandons both loads of the unit, so each pipeline hears its own failure.
        rig.Host.Clock.SetLocalNow(rig.Host.Clock.GetLocalNow().DateTime.AddSeconds(700));
        Assert.False(AdManager.ShowInterstitial("level_end", null, null, 0));
        var failed = rig.Sent(EventConst.AdRequestFailed);
        // One cancel produces two failures, told apart by their labels: the waterfall's
        // configuration ends in an underscore, the safe one's does not.
        Assert.Equal(2, failed.Count);
        Assert.Contains(failed, f => f.StartsWith("ad_request_failed request_type=0_0 request_config=" + Base + "_ ", StringComparison.Ordinal));
        Assert.Contains(failed, f => f.StartsWith("ad_request_failed request_type=10-0 request_config=" + Base + " ", StringComparison.Ordinal));
        Assert.Equal("Wait", strategy.GetLoadState());

        // Both pipelines load the base unit again; each answer goes to the load that asked it
        // first: the waterfall's fill climbs, the safe one fills the safe cache.
        rig.Mark();
        // The climb to floor 10 is accepted under either label, so the test does not depend on
        // which step number the request carries.
        Assert.True(rig.Host.StepUntil(() => rig.Requests().Contains("0_1 inter-10_10") || rig.Requests().Contains("0_0 inter-10_10"), maxFrames: 400));
        Assert.Contains(Safe, rig.Requests());
        Assert.Contains(rig.Sent(EventConst.AdFilled), f => f.StartsWith("ad_filled request_type=10-0 ", StringComparison.Ordinal));
        Assert.Contains(rig.Sent(EventConst.AdFilled), f => f.StartsWith("ad_filled request_type=0_0 request_config=" + Base + "_ ", StringComparison.Ordinal));
    }
}
