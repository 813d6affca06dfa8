using System.Globalization;
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>The multi-unit rewarded caches: the next unit to load, the unit shown, the cache cycle, its failures and its remote bounds.</summary>
public sealed class RewardedCacheTests
{
    private const string Four = "90,60,30,10";
    private const string Five = "90,70,50,30,10";

    // Columns: the strategy, the top floors, remote "rewarded_ad_request_step", the ready units,
    // the fill eCPM (revenue × 1000; 0: a pass from the saved history), the saved history's best
    // eCPM (-1: none), the unit asked ("" none).
    [Theory]
    // From a fill, step 1: the nearest the end above it that is not ready, else the first not ready.
    [InlineData(7, Four, 1, "rw-base", 5, -1, "t10")]
    [InlineData(7, Four, 1, "rw-base t10", 5, -1, "t30")]
    [InlineData(7, Four, 1, "rw-base", 95, -1, "t90")]
    [InlineData(7, Four, 1, "rw-base t90 t60 t30 t10", 5, -1, "")]
    // Step 2 over five units looks at positions 4, 2 and 0 only.
    [InlineData(7, Five, 2, "rw-base", 20, -1, "t50")]
    [InlineData(7, Five, 2, "rw-base t50", 20, -1, "t90")]
    [InlineData(7, Five, 2, "rw-base t50 t90", 20, -1, "t70")]
    [InlineData(7, Five, 4294967298L, "rw-base", 20, -1, "t50")]
    [InlineData(7, Four, 1000000, "rw-base t10", 5, -1, "t90")]
    // A step below 1 walks as 1.
    [InlineData(7, Four, 0, "rw-base", 5, -1, "t10")]
    [InlineData(7, Four, -3, "rw-base t10", 5, -1, "t30")]
    // The layered cache counts qualifying floors: with step 2 the first (10) is passed over.
    [InlineData(8, Four, 2, "rw-base", 5, -1, "t30")]
    [InlineData(8, Four, 2, "rw-base t30", 5, -1, "t60")]
    [InlineData(8, Four, 2, "rw-base t30 t60", 5, -1, "t90")]
    [InlineData(8, Four, 1, "rw-base t10", 5, -1, "t30")]
    [InlineData(8, Four, 0, "rw-base", 5, -1, "t10")]
    [InlineData(8, Four, -1, "rw-base t10", 5, -1, "t30")]
    [InlineData(8, Four, 2, "rw-base", 95, -1, "t90")]
    // No top units, or nothing ready with the base available: the base unit.
    [InlineData(7, "", 1, "rw-base", 5, -1, "rw-base")]
    [InlineData(7, Four, 1, "", 5, -1, "rw-base")]
    [InlineData(8, Four, 1, "t60", 5, -1, "t10")]
    // From the history: the highest floor not above its best, climbing a floor while ready.
    [InlineData(7, Four, 1, "rw-base", 0, -1, "rw-base")]
    [InlineData(7, Four, 1, "rw-base", 0, 45, "t30")]
    [InlineData(7, Four, 1, "rw-base t30", 0, 45, "t60")]
    [InlineData(8, Four, 2, "rw-base", 0, 5, "t10")]
    [InlineData(7, Four, 1, "rw-base", 0, 100, "t90")]
    [InlineData(7, Four, 1, "rw-base t90", 0, 100, "t60")]
    public void TheNextUnitToLoadFollowsTheFloorsAboveTheRevenue(long strategy, string floors, long step, string ready, double ecpm, double history, string expected)
    {
        using var rig = new RewardedRig(strategy, floors.Length == 0 ? "[]" : RewardedRig.Ladder(Floors(floors)),
            remote: (FirebaseRemoteConfig.rewarded_ad_request_step, step));
        if (history >= 0) rig.Host.Preferences.SetFloat("history_max_REWARDED_revenue_1", (float)(history / 1000));
        rig.Network.AllUnits.Fill = 0;
        rig.Start();
        RewardedBaseUnitTests.Held(rig, rig.Cache, string.Join(' ', ready.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(u => u + ":-")));
        Assert.Equal(expected, rig.Cache.GetAdUnitId(ecpm / 1000)?.aid ?? "");
    }

    // Columns: ready units with their records ("unit:revenue", "-" none), the unit shown.
    [Theory]
    [InlineData("rw-base:0.02 t60:0.02", "t60")]
    [InlineData("rw-base:0.03 t60:0.02", "rw-base")]
    [InlineData("rw-base:0.01 t60:0.02 t30:0.02", "t30")]
    [InlineData("t60:0.05 t30:-", "t60")]
    [InlineData("t60:- t30:-", "t60")]
    [InlineData("t60:- t30:0", "t30")]
    [InlineData("rw-base:- t60:0", "t60")]
    public void TheAdvertPayingMostIsShownALaterTopUnitWinningATie(string ready, string shown)
    {
        using var rig = new RewardedRig(7, RewardedRig.Ladder(Floors(Four)));
        rig.Network.AllUnits.Fill = 0;
        rig.Start();
        RewardedBaseUnitTests.Held(rig, rig.Cache, ready);
        Assert.Equal(shown, rig.Cache.GetMaxRewardedAd());
    }

    /// <summary>Each unit fills 5 above its floor, the base at 5.</summary>
    private static RewardedRig Climbing(long strategy, params (string Key, object Value)[] remote)
    {
        var rig = new RewardedRig(strategy, RewardedRig.Ladder(Floors(Four)), remote: remote);
        rig.Ecpm(RewardedRig.Base, 5);
        foreach (double floor in Floors(Four)) rig.Ecpm("t" + floor.ToString(CultureInfo.InvariantCulture), floor + 5);
        return rig;
    }

    [Fact]
    public void TheCacheClimbsTheFloorsToItsMaximumAndAPassStartsOnlyBelowItsMinimum()
    {
        using var rig = Climbing(7);
        rig.Mark();
        rig.Start();
        rig.Host.StepSeconds(1);
        // Four ready (the default maximum): nothing more is asked.
        Assert.Equal(["rw-base fill", "t10 fill", "t30 fill", "t60 fill"], rig.Loads());
        Assert.Equal(["ad_request rw-base 0_0 cache=0", "ad_filled rw-base 0_0 cache=1", "ad_request t10 0_1 cache=1", "ad_filled t10 0_1 cache=2",
                      "ad_request t30 0_2 cache=2", "ad_filled t30 0_2 cache=3", "ad_request t60 0_3 cache=3", "ad_filled t60 0_3 cache=4"], rig.Requests());

        // Three and then two left after a show (the default minimum is 2): no new pass.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(rig.Show());
            rig.Host.StepSeconds(6);
        }
        Assert.Equal(4, rig.Loads().Count);
        // One left: a pass from the best of the last three fills (65) asks the highest floor not
        // above it, then every fill climbs again until four are ready.
        rig.Mark();
        Assert.True(rig.Show());
        rig.Host.StepSeconds(6);
        Assert.Equal(["t60", "t30", "t10"], RewardedRig.Shown());
        Assert.Equal(["t60 fill", "t90 fill", "t30 fill"], rig.Loads().Skip(4));
        Assert.Equal("ad_request t60 1_0 cache=1", rig.Requests()[0]);
        Assert.Equal(4, rig.Cache.GetCacheSize());
        Assert.Equal([true, true, true], rig.Results);
    }

    [Fact]
    public void TheUnitOnScreenAndAUnitWhoseLoadIsOutAreNeverAskedAgain()
    {
        using var rig = Climbing(7);
        rig.Network.Unit("t30").NeverAnswersChance = 1;
        rig.Start();
        VrinLogger.SetVerboseLogging(true);
        rig.Host.StepSeconds(1);
        Assert.Equal(["rw-base fill", "t10 fill", "t30 never"], rig.Loads());
        Assert.Equal(["t30"], rig.Cache.loadingIdList);

        Assert.True(rig.Show());
        Assert.Equal("t10", rig.Cache.displaying_id);
        rig.Mark();
        rig.Cache.LoadAd(new AdConfigInfo { aid = "t10", ecpm = 10 }, LoadState.TOP);
        rig.Cache.LoadAd(new AdConfigInfo { aid = "t30", ecpm = 30 }, LoadState.TOP);
        Assert.Empty(rig.Requests());
        Assert.True(rig.Host.Log.Contains("t10 is displaying."));
        Assert.True(rig.Host.Log.Contains("t30 is loading."));

        // Closed with one ready: the pass from the history (best 15) loads t10 again, whose fill
        // would top up with t30, which is still out.
        rig.Host.StepSeconds(6);
        Assert.Null(rig.Cache.displaying_id);
        Assert.Equal(["rw-base fill", "t10 fill", "t30 never", "t10 fill"], rig.Loads());
        Assert.Equal(["t30"], rig.Cache.loadingIdList);
    }

    [Fact]
    public void AFailedLoadIsFollowedByTheStateOfTheLatestRequest()
    {
        using var rig = new RewardedRig(7, RewardedRig.Ladder(30));
        rig.Ecpm(RewardedRig.Base, 10);
        rig.Network.Unit("t30").Fill = 0;
        rig.Mark();
        rig.Start();
        rig.Host.StepSeconds(0.5);
        // TOP failed: a pass from the history at once; that WIN pass failed: the fallback above the
        // base advert's revenue as BASE; that failed: the back-off before the next pass.
        Assert.Equal(["rw-base fill", "t30 noFill", "t30 noFill", "t30 noFill"], rig.Loads());
        Assert.Equal(["ad_request rw-base 0_0", "ad_request t30 0_1", "ad_request t30 1_0", "ad_request t30 2_0"],
            rig.Requests().Where(r => r.StartsWith("ad_request ", StringComparison.Ordinal)).Select(r => r[..r.LastIndexOf(' ')]));
        Assert.Equal(1, rig.Cache.retryAttempt);
        rig.Host.StepSeconds(1.3);
        Assert.Equal(4, rig.Loads().Count);
        // Two seconds on, the pass and its fallback again, then a wait of four.
        rig.Host.StepSeconds(1);
        Assert.Equal(6, rig.Loads().Count);
        Assert.Equal(2, rig.Cache.retryAttempt);
    }

    // Columns: remote "rewarded_ad_cache_max" and "rewarded_ad_cache_min", the loads after the
    // start and after one show.
    [Theory]
    [InlineData(0, 2, 1, 2)]
    [InlineData(-5, 2, 1, 2)]
    [InlineData(long.MaxValue, 2, 5, 5)]
    [InlineData(4, 0, 4, 4)]
    [InlineData(4, -1, 4, 4)]
    [InlineData(4, long.MaxValue, 4, 5)]
    public void AMaximumOrMinimumOfZeroOrBelowNeverAllowsTheLoadItGatesAndAHugeOneAlwaysDoes(long max, long min, int loads, int afterShow)
    {
        using var rig = Climbing(7, (FirebaseRemoteConfig.rewarded_ad_cache_max, max), (FirebaseRemoteConfig.rewarded_ad_cache_min, min));
        rig.Start();
        rig.Host.StepSeconds(1);
        Assert.Equal(loads, rig.Loads().Count);
        Assert.True(rig.Show());
        rig.Host.StepSeconds(6);
        Assert.Equal(afterShow, rig.Loads().Count);
    }

    [Fact]
    public void TheLayeredCacheTakesItsMaximumFromThePlayersLayerAtEveryFill()
    {
        const string layers = """[{"session_count": 3, "min_threshold": 0, "max_threshold": 100, "cache_size": 1}]""";
        using (var rig = Climbing(8, (FirebaseRemoteConfig.rewarded_ad_user_layer, layers)))
        {
            rig.Start();
            rig.Host.StepSeconds(1);
            Assert.Equal(["rw-base fill"], rig.Loads());
        }
        using (var rig = Climbing(7, (FirebaseRemoteConfig.rewarded_ad_user_layer, layers)))
        {
            rig.Start();
            rig.Host.StepSeconds(1);
            Assert.Equal(4, rig.Loads().Count);
        }
    }

    private static double[] Floors(string text)
        => text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();
}
