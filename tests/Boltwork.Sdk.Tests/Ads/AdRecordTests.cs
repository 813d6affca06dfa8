/*
 * Checks the bookkeeping of BaseAds: the capped revenue history and its saved keys, the choice of
 * the best loaded advert, the request type, the winner flag, the request keys and the impression
 * times. Two private subclasses stand in for a strategy: Waterfall writes down the loads that
 * BaseAds passes on, and SafeWaterfall saves its history under a second key. Tests that touch
 * preferences, random draws or elapsed time open a HeadlessHost first, and a new strategy under
 * the same host reads what an earlier one saved. Tests over plain lists and fields run without a
 * host.
 */
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;

namespace Boltwork.Sdk.Tests.Ads;

public class AdRecordTests
{
    /// <summary>A waterfall whose next unit is set by the test and whose loads are written down.</summary>
    private sealed class Waterfall : BaseAds
    {
        /// <summary>
        /// Returned whatever the base revenue is; a test sets it to null or to an empty aid to see
        /// the request dropped.
        /// </summary>
        public AdConfigInfo? Next = new() { aid = "base" };
        public readonly List<string> Loads = new();

        public override AdConfigInfo? GetAdUnitId(double baseRevenue) => Next;

        /// <summary>
        /// The overload of BaseAds that takes a revenue ends here when it lets a request through,
        /// so an entry such as "base TOP" shows the state after any change BaseAds made to it.
        /// </summary>
        public override void LoadAd(AdConfigInfo config, LoadState loadState) => Loads.Add($"{config.aid} {loadState}");
    }

    private static string Saved(HeadlessHost host, int index)
    {
        // A missing key reads as "-", which keeps a deleted entry apart from a saved 0.
        string key = BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", index);
        return host.Preferences.HasKey(key) ? host.Preferences.GetFloat(key).ToString("0.##", CultureInfo.InvariantCulture) : "-";
    }

    /// <summary>
    /// Reads six indexes, one more than the largest window used here (5), so a key left behind a
    /// shortened history shows up.
    /// </summary>
    private static string Keys(HeadlessHost host) => string.Join(" ", Enumerable.Range(0, 6).Select(i => Saved(host, i)));

    [Fact]
    public void AHistoryOfThreeKeepsTheLastThreeAtTheirIndexes()
    {
        using var host = new HeadlessHost();
        var ads = new Waterfall();
        // Four values go into the default window of three: 0.01 drops out and the others move down
        // one index.
        foreach (double revenue in new[] { 0.01, 0.02, 0.03, 0.04 }) ads.SetHistoryRevenue("INTER", revenue);
        Assert.Equal([0.02, 0.03, 0.04], ads.historyRevenueList);
        Assert.Equal("0.02 0.03 0.04 - - -", Keys(host));
    }

    [Fact]
    public void AWindowCutByMoreThanOneDeletesTheSavedKeysFirst()
    {
        using var host = new HeadlessHost();
        var ads = new Waterfall { historySize = 5 };
        foreach (double revenue in new[] { 0.01, 0.02, 0.03, 0.04, 0.05 }) ads.SetHistoryRevenue("INTER", revenue);
        Assert.Equal("0.01 0.02 0.03 0.04 0.05 -", Keys(host));
        // The new size is applied by the next save: 0.06 makes six entries and four are cut,
        // leaving 0.05 and 0.06. Without the deletion, indexes 2 to 4 would still hold 0.03, 0.04
        // and 0.05 and come back at the next launch.
        ads.historySize = 2;
        ads.SetHistoryRevenue("INTER", 0.06);
        Assert.Equal([0.05, 0.06], ads.historyRevenueList);
        Assert.Equal("0.05 0.06 - - - -", Keys(host));
        // Cut by one: only the window's own keys are written again.
        ads.SetHistoryRevenue("INTER", 0.07);
        // Overwriting indexes 0 and 1 is enough here, as nothing is saved beyond them.
        Assert.Equal("0.06 0.07 - - - -", Keys(host));
    }

    [Fact]
    public void TheNextLaunchLoadsTheSavedHistoryOnceSkippingMissingIndexes()
    {
        using var host = new HeadlessHost();
        // Index 1 is left out on purpose: the loader has to step over the gap and still reach
        // index 2.
        host.Preferences.SetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", 0), 0.02f);
        host.Preferences.SetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", 2), 0.05f);
        // Index 3 lies outside the default window of three, so 0.9 must not become the maximum.
        host.Preferences.SetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", 3), 0.9f);
        var ads = new Waterfall();
        // Preferences hold floats, so the value read back equals 0.05 only to about float
        // precision; hence the six decimals.
        Assert.Equal(0.05, ads.GetHistoryMaxRevenue("INTER"), 6);
        Assert.Equal(2, ads.historyRevenueList.Count);
        Assert.Equal(0, new Waterfall().GetHistoryMaxRevenue("REWARDED"));
        var negative = new Waterfall();
        // A list that already has an entry is not filled from the preferences, or the saved 0.05
        // would be the answer. The maximum also never falls below 0, so -1 gives 0.
        negative.historyRevenueList.Add(-1);
        Assert.Equal(0, negative.GetHistoryMaxRevenue("INTER"));
    }

    [Fact]
    public void TheSafePipelinesHistoryKeepsItsOwnKeys()
    {
        using var host = new HeadlessHost();
        var ads = new SafeWaterfall();
        ads.Save(0.03);
        // The key is spelled out in full, so a change to its layout, which would orphan saved
        // histories, fails here.
        Assert.True(host.Preferences.HasKey("history_max_INTER_revenue_0_df"));
        Assert.False(host.Preferences.HasKey("history_max_INTER_revenue_0"));
    }

    /// <summary>
    /// Hands its own list and key pattern to the longer SetHistoryRevenue overload. The two
    /// overrides are empty because the test loads nothing.
    /// </summary>
    private sealed class SafeWaterfall : BaseAds
    {
        private readonly List<double> m_Safe = new();

        public void Save(double revenue) => SetHistoryRevenue(m_Safe, AdConst.HISTORY_MAX_REVENUE_DF, "INTER", revenue);

        public override AdConfigInfo? GetAdUnitId(double baseRevenue) => null;

        public override void LoadAd(AdConfigInfo config, LoadState loadState) { }
    }

    [Fact]
    public void OnATieTheWaterfallsAdvertWinsOverTheSafeOne()
    {
        var ads = new Waterfall();
        Assert.Null(ads.GetOptimalAd());
        var safe = new VrinAdInfo { adUnitId = "safe", revenue = 0.02 };
        var first = new VrinAdInfo { adUnitId = "first", revenue = 0.02 };
        ads.safeAdList.Add(safe);
        Assert.Same(safe, ads.GetOptimalAd());
        // The lower advert is added first, so taking the first entry instead of the highest
        // revenue would fail.
        ads.vrinAdsList.Add(new VrinAdInfo { adUnitId = "low", revenue = 0.01 });
        ads.vrinAdsList.Add(first);
        Assert.Same(first, ads.GetOptimalAd());
        // The safe advert has to pay strictly more: 0.021 beats 0.02, while an equal 0.02 lost.
        ads.safeAdList.Add(new VrinAdInfo { adUnitId = "more", revenue = 0.021 });
        Assert.Equal("more", ads.GetOptimalAd()!.adUnitId);
    }

    [Fact]
    public void WithoutARevenueHistoryEveryRequestGoesOutAsBase()
    {
        using var host = new HeadlessHost();
        var ads = new Waterfall();
        // With an empty history the TOP request is turned into BASE; after one entry is added the
        // same call keeps TOP.
        ads.LoadAd(0.05, LoadState.TOP);
        ads.historyRevenueList.Add(0.01);
        ads.LoadAd(0.05, LoadState.TOP);
        // An empty aid, like a null unit below, ends the request before LoadAd, so Loads stays at
        // two entries.
        ads.Next = new AdConfigInfo { aid = "" };
        ads.LoadAd(0.05, LoadState.WIN);
        ads.Next = null;
        ads.LoadAd(0.05, LoadState.WIN);
        Assert.Equal(["base BASE", "base TOP"], ads.Loads);
    }

    // Columns: history entries, ladder entries, the load states in turn, the request types answered.
    [Theory]
    [InlineData(0, 2, "BASE WIN TOP", "0_0 0_0 0_0")]
    [InlineData(1, 0, "BASE WIN TOP", "0_0 0_0 0_0")]
    [InlineData(1, 2, "BASE TOP TOP WIN TOP", "2_0 2_1 2_2 1_0 1_1")]
    public void TheRequestTypeNeedsAHistoryAndALadder(int history, int ladder, string states, string types)
    {
        var ads = new Waterfall();
        for (int i = 0; i < history; i++) ads.historyRevenueList.Add(0.01);
        for (int i = 0; i < ladder; i++) ads.adsInfoList.Add(new AdConfigInfo { aid = "t" + i });
        // The query is lazy and changes the strategy as it runs, so it must be enumerated once
        // only, by the Join below. In the third row BASE answers 2_0, each TOP after it raises the
        // second number, and WIN starts again at 1_0.
        var answered = states.Split(' ').Select(s =>
        {
            ads.loadState = Enum.Parse<LoadState>(s);
            return ads.InitRequestType();
        });
        Assert.Equal(types, string.Join(" ", answered));
    }

    // Columns: base revenue (none: no base advert), top revenue, the winner(s).
    [Theory]
    [InlineData(0.02, 0.03, "top")]
    [InlineData(0.03, 0.03, "base")]
    [InlineData(0.04, 0.03, "base")]
    [InlineData(null, 0.03, "top")]
    [InlineData(0.02, null, "base")]
    public void TheWinnerPaysMoreAndTheBaseWinsATie(double? baseRevenue, double? topRevenue, string winner)
    {
        // Starts with some base advert in place, so that the null check at the end proves
        // SetWinner cleared the field.
        var ads = new Waterfall { baseAd = new VrinAdInfo() };
        var baseAd = baseRevenue is { } b ? new VrinAdInfo { adUnitId = "base", revenue = b } : null;
        var topAd = topRevenue is { } t ? new VrinAdInfo { adUnitId = "top", revenue = t } : null;
        ads.SetWinner(baseAd, topAd);
        // Joins the flagged adverts, so two winners would read "base top" and fail.
        Assert.Equal(winner, string.Join(" ", new[] { baseAd, topAd }.Where(a => a is { isWinner: true }).Select(a => a!.adUnitId)));
        Assert.Null(ads.baseAd);
    }

    [Fact]
    public void ARequestKeyIsTheDigestOfNowThePackageAndADrawAndFollowsItsUnit()
    {
        // The seed matches the SeededRandom below, whose first draw therefore equals the one
        // GenerateReqeustKey makes.
        using var host = new HeadlessHost(seed: 5);
        var ads = new Waterfall();
        // The digest covers the exact millisecond, so no frame may be stepped between this reading
        // and the call.
        long millis = Vrinsoft.StatusManager.CurrentTimeMillis();
        int draw = new SeededRandom(5).Range(0, 1000);
        ads.GenerateReqeustKey("u1");
        Assert.Equal(Vrinsoft.StatusManager.Md5(millis.ToString(CultureInfo.InvariantCulture) + "com.boltwork.game" + draw.ToString(CultureInfo.InvariantCulture)), ads.requestKey);
        Assert.Matches("^[0-9A-F]{32}$", ads.requestKey);
        Assert.Equal(ads.requestKey, ads.requestKeyDict["u1"]);
        string first = ads.requestKey;
        // An empty unit still gets a new current key, but nothing is filed under it and "u1" keeps
        // its first key.
        ads.GenerateReqeustKey("");
        Assert.NotEqual(first, ads.requestKey);
        Assert.Equal(first, ads.requestKeyDict["u1"]);
        Assert.Single(ads.requestKeyDict);
    }

    [Fact]
    public void TheAdvertOnScreenKeepsItsKeyAndTimesUntilCleared()
    {
        using var host = new HeadlessHost();
        var ads = new Waterfall();
        // A unit without a request key puts nothing on screen: storage time reads 0 and impression
        // time the largest int.
        ads.ShowAd("unknown");
        Assert.Null(ads.showingRequestKey);
        Assert.Equal(0, ads.GetStorageTime());
        Assert.Equal(int.MaxValue, ads.GetImpressionTime());

        ads.GenerateReqeustKey("u1");
        ads.CacheFilledTime("u1");
        // Two seconds pass between fill and show and one more after it, so storage time, counted
        // from the fill, is about 3000 ms and impression time, counted from the show, about 1000
        // ms.
        host.StepSeconds(2, 0.1f);
        ads.ShowAd("u1");
        Assert.Equal(ads.requestKeyDict["u1"], ads.showingRequestKey);
        host.StepSeconds(1, 0.1f);
        Assert.InRange(ads.GetStorageTime(), 2950, 3050);
        Assert.InRange(ads.GetImpressionTime(), 950, 1050);

        ads.ClearShowedReqeustKey("u1");
        Assert.Null(ads.showingRequestKey);
        Assert.Equal((int.MaxValue, int.MaxValue), (ads.GetStorageTime(), ads.GetImpressionTime()));
        Assert.Empty(ads.requestKeyDict);
        Assert.Empty(ads.filledTimeDict);
    }

    [Fact]
    public void TheCacheKeepsOneRecordPerUnit()
    {
        var ads = new CacheAds();
        var first = new Vrinsoft.Standins.MediationAdInfo("u", "INTER", "n1", "", "", 0.01, "w", 0);
        // Differs only in its network, so the reference check shows that the later record replaced
        // the first.
        var second = first with { NetworkName = "n2" };
        ads.CacheAd("u", first);
        ads.CacheAd("u", second);
        Assert.Same(second, ads.GetAdInfo("u"));
        ads.RemoveAd("u");
        Assert.Null(ads.GetAdInfo("u"));
        Assert.Null(ads.GetAdInfo(null));
    }

    [Fact]
    public void TheRecordsTextFormsAreTheLogLinesOnes()
    {
        var entry = new InterLogicConfig { day = 3, config = new InterLogicConfig.Config { logic = 2, size = 5 } };
        Assert.Equal("Day: 3, Config: Logic: 2, Size: 5", entry.ToString());
        // A null config leaves the text after "Config: " empty instead of throwing.
        Assert.Equal("Day: 0, Config: ", new InterLogicConfig().ToString());
        Assert.Equal("""{"aid":"u","ecpm":12.5,"keywords":"k"}""", new AdConfigInfo { aid = "u", ecpm = 12.5, keywords = "k" }.ToString());
    }
}
