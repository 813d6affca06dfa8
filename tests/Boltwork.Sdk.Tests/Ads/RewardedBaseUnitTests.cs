/*
 * Checks the rewarded strategies built around one base unit: which strategy a launch builds, which
 * unit the base-and-top strategy loads and shows next, how failed loads back off, and what the
 * single-unit strategy reports. Each test sets fill rates, eCPMs and saved history on a
 * RewardedRig, starts it, steps the simulated clock and compares the ordered list of loads or
 * requests. Timing matters, since a retry due within the stepped time would add entries to those
 * lists. Held, which makes chosen units ready by hand, also serves the tests of the multi-unit
 * caches.
 */
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>The strategy choice at start-up, the base-and-top strategy and the single-unit strategy.</summary>
public sealed class RewardedBaseUnitTests
{
    // Columns: remote "rewarded_ad_cs_config", "ads_single_rewarded_test", the strategy built.
    [Theory]
    [InlineData(3, false, "csv3")]
    [InlineData(4, false, "csv3")]
    [InlineData(7, false, "csv7")]
    [InlineData(8, false, "csv8")]
    [InlineData(8, true, "csv1")]
    public void StartUpBuildsTheStrategyRemoteConfigurationNamesWhichLoadsTheBaseUnitFirst(long config, bool single, string version)
    {
        using var rig = new RewardedRig(config, topUnits: RewardedRig.Ladder(30), single: single);
        // With no fill anywhere the base load fails, so no top unit is asked for after it. The
        // half second stepped below is shorter than the first retry wait of two seconds, which
        // keeps the list at one load.
        rig.Network.AllUnits.Fill = 0;
        rig.Start();
        rig.Host.StepSeconds(0.5);
        Assert.Equal("RewardedAdsC" + version[1..], rig.Strategy.GetType().Name);
        var property = AnalyticsRun.Records("setUserProperty").Last(r => r.GetProperty("name").GetString() == AdConst.RewardedAdUserProperty);
        Assert.Equal(version, property.GetProperty("value").GetString());
        Assert.Equal(["rw-base noFill"], rig.Loads());
    }

    // Columns: the base's eCPM, the saved revenue sum and count, the top unit asked for after the base fill.
    [Theory]
    [InlineData(20, 0f, 0, "t30")]
    [InlineData(30, 0f, 0, "t50")]
    [InlineData(20, 0.08f, 2, "t50")]
    [InlineData(5, 0.001f, 1, "t10")]
    [InlineData(60, 0f, 0, "t50")]
    public void ABaseFillAsksForTheLowestFloorAboveTheBetterOfItsEcpmAndTheSavedAverage(double baseEcpm, float savedRevenue, int savedCount, string top)
    {
        // The saved average is revenue over count, times 1000 to compare with an eCPM: 0.08 over 2
        // gives 40, which beats the base's 20 and leads to t50. A floor must be strictly higher,
        // so a base at 30 skips t30. When no floor is higher, as with 60, the highest unit is
        // asked. A count of 0 means there is no average and the base's eCPM decides alone.
        using var rig = new RewardedRig(topUnits: RewardedRig.Ladder(50, 30, 10));
        rig.Host.Preferences.SetFloat(AdConst.HISTORY_REWARDS_REVENUE, savedRevenue);
        rig.Host.Preferences.SetInt(AdConst.HISTORY_REWARDS_COUNT, savedCount);
        rig.Ecpm(RewardedRig.Base, baseEcpm);
        rig.Start();
        rig.Host.StepSeconds(1);
        Assert.Equal(["rw-base fill", top + " fill"], rig.Loads());
    }

    [Fact]
    public void OneTopAdvertIsHeldAtATimeAndAClosedAdvertLoadsItsOwnUnitAgain()
    {
        // The base pays 10, so t30 is the lowest floor above it. Its fill ends the round with two
        // adverts held, and t50 is not asked for.
        using var rig = new RewardedRig(topUnits: RewardedRig.Ladder(50, 30));
        rig.Ecpm(RewardedRig.Base, 10);
        rig.Ecpm("t30", 40);
        rig.Mark();
        rig.Start();
        rig.Host.StepSeconds(1);
        Assert.Equal(["rw-base fill", "t30 fill"], rig.Loads());
        Assert.Equal(["ad_request rw-base 0-0 cache=-", "ad_filled rw-base 0-0 cache=1", "ad_request t30 0-1 cache=-", "ad_filled t30 0-1 cache=2"],
            rig.Requests());
        Assert.Equal(2, ((RewardedAdsCsv3)rig.Strategy).GetCacheSize());

        // The top advert paid more; it loads again once closed, but no longer fills.
        Assert.True(rig.Show());
        // Set while the advert is still on screen, so that the reload sent when it closes is the
        // one that fails.
        rig.Network.Unit("t30").Fill = 0;
        rig.Host.StepSeconds(6);
        // A failed top unit is not retried; the base advert is shown next, and its reload asks for the top unit again.
        Assert.True(rig.Show());
        rig.Host.StepSeconds(6);
        // Long enough for several back-off waits to pass, so a retry of the failed top unit would
        // show up as a sixth load. The last two of the five come from closing the base advert: its
        // own reload, then the top unit its fill asks for.
        rig.Host.StepSeconds(100, 0.5f);
        Assert.Equal(["t30", "rw-base"], RewardedRig.Shown());
        Assert.Equal(["rw-base fill", "t30 fill", "t30 noFill", "rw-base fill", "t30 noFill"], rig.Loads());
    }

    // Columns: ready units with their load records ("unit:revenue", "-" for no record), the unit shown.
    [Theory]
    [InlineData("rw-base:0.01 t30:0.01", "t30")]
    [InlineData("rw-base:0.0101 t30:0.01", "rw-base")]
    [InlineData("t30:0.01", "t30")]
    [InlineData("rw-base:0.05 t30:-", "t30")]
    [InlineData("rw-base:- t30:0.01", "rw-base")]
    [InlineData("rw-base:0.05", "rw-base")]
    [InlineData("rw-base:0.01 t50:0.001 t30:0.02", "rw-base")]
    public void TheTopAdvertIsShownUnlessTheBaseAdvertPaidStrictlyMore(string ready, string shown)
    {
        using var rig = new RewardedRig(topUnits: RewardedRig.Ladder(50, 30));
        // Nothing fills by itself, so only the units named in the row are ready. Only the first
        // ready top unit in ladder order is compared with the base: in the last row t50 at 0.001
        // loses to 0.01, and t30 at 0.02 is not considered. A top unit without a record wins even
        // against 0.05, and a base without a record wins over a top unit that has one.
        rig.Network.AllUnits.Fill = 0;
        rig.Start();
        var strategy = (RewardedAdsCsv3)rig.Strategy;
        Held(rig, strategy, ready);
        Assert.Equal(shown, strategy.GetMaxRewardedAd());
    }

    [Fact]
    public void WithoutTopUnitsEveryShowUsesTheBaseUnitAndAFillAsksForNothingMore()
    {
        using var rig = new RewardedRig();
        rig.Start();
        var strategy = (RewardedAdsCsv3)rig.Strategy;
        Assert.Null(strategy.GetTopRewardedAdId(0));
        rig.Host.StepSeconds(1);
        Assert.True(rig.Show());
        rig.Host.StepSeconds(6);
        Assert.Equal(["rw-base"], RewardedRig.Shown());
        // The second load is the base's reload after closing; neither fill led to a request for
        // another unit.
        Assert.Equal(["rw-base fill", "rw-base fill"], rig.Loads());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(7)]
    public void FailedBaseLoadsRetryAfterTwoFourEightSixteenThirtyTwoThenSixtyFourSeconds(long strategy)
    {
        using var rig = new RewardedRig(strategy, single: strategy == 1);
        rig.Network.Unit(RewardedRig.Base).Fill = 0;
        var failedAt = new List<double>();
        // Added before the start so that the first failure is timed too.
        rig.Rewarded.Events.LoadFailed += (_, _) => failedAt.Add(rig.Host.Time.UnscaledTimeAsDouble);
        rig.Start();
        rig.Host.StepSeconds(200, 0.25f);
        // Pairs each failure with the next and rounds away the quarter-second frames. Seven gaps
        // need eight failures, and 2+4+8+16+32+64+64 makes 190 seconds, which just fits into the
        // 200 stepped.
        var waits = failedAt.Zip(failedAt.Skip(1), (a, b) => Math.Round(b - a)).Take(7);
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);
        Assert.True(rig.Strategy.retryAttempt >= 7);

        // A top fill leaves the count; a base fill resets it.
        int attempts = rig.Strategy.retryAttempt;
        if (strategy == 3)
        {
            // The fill is reported straight to the strategy, since no top units are configured
            // here and none would load by itself.
            rig.Strategy.OnRewardedAdLoadedEvent("t30", new MediationAdInfo("t30", "REWARDED", "NetA", "", "", 0.03, "", 0));
            Assert.Equal(attempts, rig.Strategy.retryAttempt);
        }
        rig.Network.Unit(RewardedRig.Base).Fill = 1;
        // Longer than the 64-second cap, so the pending retry is sure to fall within it and fill.
        rig.Host.StepSeconds(70, 0.25f);
        Assert.Equal(0, rig.Strategy.retryAttempt);
    }

    [Fact]
    public void TheSingleUnitStrategyReportsItsFixedCacheSizesAndMarksTheAdvertShownWhenDisplayed()
    {
        using var rig = new RewardedRig(single: true, topUnits: RewardedRig.Ladder(30));
        rig.Ecpm(RewardedRig.Base, 10);
        // Only the first load is scripted to fail. The three seconds stepped below cover the
        // two-second wait, so the retry and its fill are seen as well.
        rig.Network.Script.Next("load:" + RewardedRig.Base, ServiceOutcome.Fail("No Fill"));
        rig.Mark();
        rig.Start();
        rig.Host.StepSeconds(3);
        Assert.Equal(["ad_request rw-base 0-0 cache=-", "ad_request_failed rw-base 0-0 cache=0", "ad_request rw-base 0-0 cache=-", "ad_filled rw-base 0-0 cache=1"], rig.Requests());
        // The ladder passed to the rig is left unused by this strategy.
        Assert.Empty(rig.Strategy.adsInfoList);

        rig.Mark();
        Assert.True(rig.Show());
        Assert.Equal(1, rig.Params(EventConst.CorvelRewardedTrigger).Single().GetProperty("cache").GetInt32());
        // Cleared after Show has returned, so the true seen next can only come from the display
        // itself.
        AdsImpl.AdShown = false;
        rig.Host.StepSeconds(0.3);
        Assert.True(AdsImpl.AdShown);
        rig.Host.StepSeconds(5);
        Assert.Equal(0, rig.Params("ad_impression").Single().GetProperty("success_num").GetInt32());
        Assert.Equal([true], rig.Results);
    }

    /// <summary>Makes the units ready ("unit:revenue" with a load record of that revenue, "unit:-" without one).</summary>
    internal static void Held(RewardedRig rig, CacheAds strategy, string ready)
    {
        foreach (var entry in ready.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (unit, revenue) = (entry.Split(':')[0], entry.Split(':')[1]);
            rig.Ready(unit);
            // A "-" leaves the unit ready but unrecorded, which the strategies treat differently
            // from a recorded revenue of 0.
            if (revenue != "-")
                strategy.CacheAd(unit, new MediationAdInfo(unit, "REWARDED", "NetA", "", "", double.Parse(revenue, System.Globalization.CultureInfo.InvariantCulture), "", 0));
        }
    }
}
