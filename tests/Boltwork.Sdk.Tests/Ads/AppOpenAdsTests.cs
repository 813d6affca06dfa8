/*
 * Drives the app-open strategy through AdManager against the simulated network: load, show, close
 * or failure, and the retries after failed loads. A test builds an AdRig, starts it with an
 * app-open unit, steps frames until an advert is ready, shows it and then steps until the
 * dismissed handler has run. Results are read from the analytics events since the last mark, the
 * network's journal of shows, and the static hidden times of VrinsoftMaxAdsImpl. Network behaviour
 * such as the fill has to be set before the start when it should affect the first load, because
 * that load goes out there.
 */
using System.Text.Json;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>
/// The app-open strategy exists only when the caller fills the app-open unit, so each test starts
/// the layer with one and nothing else (no interstitial, rewarded or banner unit in the settings).
/// </summary>
public class AppOpenAdsTests
{
    private const string Unit = "app-open-unit";

    /// <summary>
    /// The version set here becomes the "app_version" of the custom data, and the cap of 60 seconds
    /// is what later shows have to wait out. It returns once the facade is initialized, which does
    /// not yet mean that an advert is loaded.
    /// </summary>
    private static AdRig Started(float closeAt = 3)
    {
        var rig = new AdRig();
        VrinsoftSettings.Use(new VrinsoftSettings { ApplicationVersion = "1.2.3" });
        AdNetworkStandin.Current.Placeholder.CloseAt = closeAt;
        rig.Start(new AdSdkConfig { appOpenAdUnitId = Unit, frequencyCapping = 60 });
        Assert.NotNull(rig.Impl.appOpenAdsImpl);
        Assert.True(rig.Host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
        return rig;
    }

    private static AppOpenAds Strategy(AdRig rig) => rig.Impl.appOpenAdsImpl!;

    /// <summary>
    /// Loading advances only with stepped frames; after 600 frames without an advert the assertion
    /// fails instead of hanging.
    /// </summary>
    private static void Loaded(AdRig rig) => Assert.True(rig.Host.StepUntil(() => Strategy(rig).IsAppOpenAdReady(), maxFrames: 600));

    /// <summary>The app-open events since the mark, "name {own parameters}".</summary>
    private static List<string> Sent(AdRig rig) => rig.Sent().Where(e => e.Contains("APPOPEN", StringComparison.Ordinal)).ToList();

    /// <summary>The custom data the mediation SDK was given with its last app-open show.</summary>
    private static string LastShownData()
        => AnalyticsRun.Records(AdNetworkStandin.Service, "show")
            .Last(r => r.TryGetProperty("customData", out _) && r.GetProperty("unit").GetString() == Unit).GetProperty("customData").GetRawText();

    [Fact]
    public void AShownAdvertCarriesTheAppVersionReportsItsCloseOnceAndStartsTheGlobalCap()
    {
        using var rig = Started();
        // The first load went out at the start, request type "2-0" with the bare unit.
        Loaded(rig);
        Assert.Contains(rig.Sent(), e => e.StartsWith("ad_request ", StringComparison.Ordinal)
            && e.Contains("\"request_type\":\"2-0\"", StringComparison.Ordinal) && e.Contains($"\"request_config\":\"{Unit}\"", StringComparison.Ordinal));
        // Drops the load's events, so that the first app-open event read below is the ad_show.
        rig.Mark();

        int dismissed = 0;
        Assert.True(AdManager.ShowAppOpenAd("launch", null, () => dismissed++));
        // Shown at once (no delay), with only the version as custom data.
        Assert.Equal("{\"app_version\":\"1.2.3\"}", LastShownData());
        Assert.StartsWith("ad_show {\"ad_format\":\"APPOPEN\",\"ad_unit_id\":\"app-open-unit\",\"ad_placement\":\"launch\",\"ad_platform\":", Sent(rig)[0]);

        Assert.True(rig.Host.StepUntil(AdManager.IsAdShown, maxFrames: 600));
        Assert.True(rig.Host.StepUntil(() => dismissed > 0, maxFrames: 600));
        Assert.False(AdManager.IsAdShown());
        Assert.Equal(1, dismissed);
        // The close is stamped in the global hidden time, while the dictionary of separate times
        // stays empty; the cap tested below rests on this one value.
        Assert.Equal(rig.Now, VrinsoftMaxAdsImpl.AdHiddenTime, TimeSpan.FromSeconds(1));
        Assert.Empty(VrinsoftMaxAdsImpl.AdHiddenTimeDict);
        Assert.Contains(Sent(rig), e => e.StartsWith("ad_result ", StringComparison.Ordinal) && e.Contains("\"Success\"", StringComparison.Ordinal));
        // The next advert loads after the close; inside the 60 s cap the request is refused as Capping.
        Loaded(rig);
        rig.Mark();
        // A refused show drops its handler: the count has to go from 1 to exactly 2 with the later
        // show.
        Assert.False(AdManager.ShowAppOpenAd("launch", null, () => dismissed++));
        Assert.Contains(Sent(rig), e => e.Contains("\"ad_result\":\"Capping\"", StringComparison.Ordinal));
        // Moves only the clock, one second past the cap, so no frame runs and the loaded advert
        // stays as it is.
        rig.Wait(61);
        Assert.True(AdManager.ShowAppOpenAd("launch", new Dictionary<string, object> { ["level"] = 4 }, () => dismissed++));
        // The caller's entries come first and the version is added after them.
        Assert.Equal("{\"level\":4,\"app_version\":\"1.2.3\"}", LastShownData());
        Assert.True(rig.Host.StepUntil(() => dismissed == 2, maxFrames: 600));
    }

    [Fact]
    public void TwoAdvertsShownWithTwoHandlersCallEachOnceAtItsOwnClose()
    {
        using var rig = Started(closeAt: 3);
        var calls = new List<string>();
        Loaded(rig);
        Assert.True(AdManager.ShowAppOpenAd("first", null, () => calls.Add("first")));
        Assert.True(rig.Host.StepUntil(() => calls.Count == 1, maxFrames: 600));
        Loaded(rig);
        // Passes the 60 second cap that the first close started; otherwise the second show would
        // be refused.
        rig.Wait(61);
        Assert.True(AdManager.ShowAppOpenAd("second", null, () => calls.Add("second")));
        // Showing the second advert must not call the first handler again, nor its own before the
        // close.
        Assert.Equal(["first"], calls);
        Assert.True(rig.Host.StepUntil(() => calls.Count == 2, maxFrames: 600));
        // Gives a repeated call time to arrive before the final count.
        rig.Host.StepSeconds(5);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void ADisplayFailureThenAHiddenCallbackForTheSameAdvertCallsTheHandlerOnce()
    {
        using var rig = Started();
        Loaded(rig);
        // Set after the load, so the advert is ready but fails to display. The show still returns
        // true, because the failure is reported only later, and that failure calls the handler
        // too.
        AdNetworkStandin.Current.Unit(Unit).DisplayFailChance = 1;
        int dismissed = 0;
        Assert.True(AdManager.ShowAppOpenAd("launch", null, () => dismissed++));
        Assert.True(rig.Host.StepUntil(() => dismissed > 0, maxFrames: 600));
        Assert.False(AdManager.IsAdShown());
        Assert.Contains(rig.Sent(), e => e.StartsWith("ad_result ", StringComparison.Ordinal) && e.Contains("\"Failed\"", StringComparison.Ordinal));
        // A late close for that advert (and a second one) finds no handler left.
        var info = new MediationAdInfo(Unit, "APPOPEN", "network", "", "launch", 0.01, "", 0);
        // Raised by hand to imitate a close that arrives after the failure. The handler was let go
        // when it was first called, so neither call reaches it.
        Strategy(rig).OnAppOpenHiddenEvent(Unit, info);
        Strategy(rig).OnAppOpenHiddenEvent(Unit, info);
        Assert.Equal(1, dismissed);
    }

    [Fact]
    public void WithNothingLoadedTheShowIsRefusedAsNoAdAndTheHandlerIsNeverCalled()
    {
        var rig = new AdRig();
        using (rig)
        {
            VrinsoftSettings.Use(new VrinsoftSettings());
            // Has to come before the start, or the first load could be filled; that is why this
            // test does not use Started.
            AdNetworkStandin.Current.Unit(Unit).Fill = 0;
            rig.Start(new AdSdkConfig { appOpenAdUnitId = Unit });
            Assert.True(rig.Host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
            rig.Mark();
            int dismissed = 0;
            Assert.False(AdManager.ShowAppOpenAd("launch", null, () => dismissed++));
            // The refused request is still logged as an ad_show, but without a unit or platform,
            // as there is no advert to take them from.
            Assert.Equal(
            [
                "ad_show {\"ad_format\":\"APPOPEN\",\"ad_placement\":\"launch\"}",
                "ad_result {\"ad_format\":\"APPOPEN\",\"ad_result\":\"NoAd\",\"ad_placement\":\"launch\"}",
            ], rig.Sent().Where(e => e.StartsWith("ad_show", StringComparison.Ordinal) || e.StartsWith("ad_result", StringComparison.Ordinal)));
            // Leaves time for a handler kept by mistake to be called.
            rig.Host.StepSeconds(10);
            Assert.Equal(0, dismissed);
        }
    }

    [Fact]
    public void FailedLoadsRetryTwoFourEightSixteenThirtyTwoThenSixtyFourSecondsApart()
    {
        var rig = new AdRig();
        using (rig)
        {
            VrinsoftSettings.Use(new VrinsoftSettings());
            var unit = AdNetworkStandin.Current.Unit(Unit);
            unit.Fill = 0;
            // Failures come back without load time, so the gaps between requests are the retry
            // delays alone.
            unit.LoadSeconds = 0;
            var requests = new List<double>();
            int seen = 0;
            rig.Start(new AdSdkConfig { appOpenAdUnitId = Unit });
            // Eight requests give seven gaps, 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 seconds. The
            // limit of 9600 passes at 0.05 seconds each allows 480, so a strategy that stops
            // retrying ends the loop and fails the comparison.
            for (int frame = 0; frame < 40 * 240 && requests.Count < 8; frame++)
            {
                int count = rig.Sent().Count(e => e.StartsWith("ad_request ", StringComparison.Ordinal));
                // Stamps a request when it is first seen, up to one step late; rounding the gaps
                // to whole seconds absorbs that.
                for (; seen < count; seen++) requests.Add(rig.Host.Time.UnscaledTimeAsDouble);
                rig.Host.StepSeconds(0.05);
            }
            var gaps = requests.Zip(requests.Skip(1), (a, b) => Math.Round(b - a)).ToList();
            // The delay doubles with each failure, and the second 64 shows that it stops growing
            // there.
            Assert.Equal([2.0, 4, 8, 16, 32, 64, 64], gaps);
        }
    }
}
