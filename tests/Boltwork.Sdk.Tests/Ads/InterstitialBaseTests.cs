/*
 * Covers what happens to an interstitial around its loading and showing: the events raised by
 * bridge callbacks, the cancelling of stale loads, and the ways a show ends, by watchdog, failed
 * display, resume or hidden callback. The show tests start a rig, wait until three adverts are
 * cached, call Mark, and only then ask for a show, so that loading does not mix with the events
 * they count. The end of a show is read from the dismiss handler, which must run once, from
 * AdsImpl.AdShown, and from the static close times in VrinsoftMaxAdsImpl.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class InterstitialBaseTests
{
    private const string Base = InterstitialRig.Base;

    // bridge function | the event it raises, with its arguments ("" for none)
    [Theory]
    [InlineData("OnVrinInterstitialMaxAdLoadedEvent", "loaded a")]
    [InlineData("OnVrinMaxInterstitialAdLoadFailedEvent", "loadFailed a b")]
    [InlineData("OnVrinMaxInterstitialAdDisplayedEvent", "displayed a")]
    [InlineData("OnVrinMaxInterstitialAdDisplayFailedEvent", "displayFailed a b")]
    [InlineData("OnVrinMaxInterstitialAdClickedEvent", "clicked a")]
    [InlineData("OnVrinMaxInterstitialAdHiddenEvent", "hidden a")]
    [InlineData("OnVrinMaxAdRevenuePaidEvent", "revenue a")]
    [InlineData("onVrinMaxInterstitialAdHiddenEvent", "")]
    [InlineData("OnVrinMaxInterstitialAdHiddenEvent ", "")]
    [InlineData("OnVrinMaxInterstitialAdHiddenEVENT", "")]
    [InlineData("OnVrinBannerAdClickedEvent", "")]
    [InlineData("", "")]
    public void EachCallbackNameRaisesItsOwnEventAndAnyOtherNothing(string function, string expected)
    {
        // A bare host is enough, as the handler is static and needs no started ad layer.
        using var host = new HeadlessHost();
        var heard = new List<string>();
        // A subscriber that throws does not keep the next one from hearing the event.
        InterstitialAds.mOnInterstitialAdHiddenEvent += _ => throw new InvalidOperationException("a broken subscriber");
        InterstitialAds.mOnInterstitialAdLoadedEvent += a => heard.Add("loaded " + a);
        InterstitialAds.mOnInterstitialAdLoadFailedEvent += (a, b) => heard.Add($"loadFailed {a} {b}");
        InterstitialAds.mOnInterstitialAdDisplayedEvent += a => heard.Add("displayed " + a);
        InterstitialAds.mOnInterstitialAdDisplayFailedEvent += (a, b) => heard.Add($"displayFailed {a} {b}");
        InterstitialAds.mOnInterstitialAdClickedEvent += a => heard.Add("clicked " + a);
        InterstitialAds.mOnInterstitialAdHiddenEvent += a => heard.Add("hidden " + a);
        InterstitialAds.mOnInterstitialAdRevenuePaidEvent += a => heard.Add("revenue " + a);

        // Names must match exactly: a small first letter, a trailing space or "EVENT" in capitals
        // raises nothing. Mind the word order too, for the loaded callback has "InterstitialMax"
        // where the load-failed, display, click and hidden ones have "MaxInterstitial".
        InterstitialAds.HandleBackgroundCallback(function, "a", "b");
        Assert.Equal(expected.Length == 0 ? [] : [expected], heard);
    }

    // load age (s) | remote "loading_task_timeout" (null: the default 600) | debug mode | cancelled | reported
    [Theory]
    [InlineData(700, null, false, true, true)]
    [InlineData(599, null, false, false, false)]
    [InlineData(600, null, false, true, true)]
    [InlineData(700, null, true, true, false)]
    [InlineData(0, 0L, false, true, true)]
    [InlineData(10, -5L, false, true, true)]
    public void AShowRequestCancelsLoadsOlderThanTheTimeoutAsFailedLoads(int age, long? timeout, bool debug, bool cancelled, bool reported)
    {
        // Without the remote key the default of 600 s applies. The limit itself counts as too old:
        // 599 s survives and 600 s is cancelled. With a timeout of 0 or below, a load is cancelled
        // whatever its age.
        using var rig = timeout is { } t ? new InterstitialRig(null, null, ("loading_task_timeout", t)) : new InterstitialRig();
        if (debug) VrinsoftSdk.SetDebugMode(true);
        // The load has to stay open, or there would be nothing to cancel; the three frames below
        // let it be requested first.
        rig.Network.Script.Next("load:" + Base, ServiceOutcome.Never);
        rig.Start();
        rig.Host.StepFrames(3);
        rig.Mark();
        // Only the clock moves and no frame runs, so the load ages without the loader doing
        // anything else.
        rig.Host.Clock.SetLocalNow(rig.Host.Clock.GetLocalNow().DateTime.AddSeconds(age));

        Assert.False(AdManager.ShowInterstitial("level_end", null, null, 0));
        Assert.Contains(cancelled ? $"Cancel a timeout loading task with id {Base}." : $"loading task with id {Base} not timeout.", rig.Logged());
        Assert.Equal(cancelled ? 1 : 0, InterstitialRig.BridgeRecords("destroyLoadingInterstitial").Count);
        // Debug mode still cancels the load but does not send the timeout event.
        Assert.Equal(reported ? [$"loading_task_timeout ad_format=INTER ad_unit_id={Base} cache_size=0"] : [], rig.Sent(EventConst.LoadingTaskTimeout));
        var failed = rig.Sent(EventConst.AdRequestFailed);
        if (!cancelled)
        {
            Assert.Empty(failed);
            Assert.True(rig.Waterfall.isLoadingAd);
            return;
        }
        // Handled as the bridge's own failure: the first load was BASE, so it backs off 2 s.
        Assert.EndsWith("fail_reason=The loading task is cancelled for timeout.", Assert.Single(failed));
        // The double dash is a separator followed by the minus sign of error code -99999.
        Assert.Contains($"OnInterstitialAdLoadFailedEvent: id-{Base}, errorCode--99999, errorMsg-The loading task is cancelled for timeout., loadState-BASE, waterfall-", rig.Logged());
        Assert.Empty(rig.Waterfall.loadingAdTimeDict);
        // Just past the 2 s back-off, so exactly one new request has been made since Mark.
        rig.Host.StepSeconds(2.2);
        Assert.Single(rig.Requests());
    }

    // seconds from the show to the displayed callback (null: never) | the watchdog gives the advert up
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(1.5f, true)]
    [InlineData(null, true)]
    public void TheWatchdogReleasesTheCallerOnceWhenNoDisplayedCallbackCameWithinASecond(float? displayed, bool givenUp)
    {
        using var rig = new InterstitialRig();
        rig.Network.Unit(Base).Networks = ["OmbrelAds"];
        // A displayed callback at 0.4 s comes before the watchdog's second is over and stops it;
        // one at 1.5 s comes too late, and the third row never gets one.
        if (displayed is { } seconds) rig.Network.Unit(Base).DisplayedSeconds = seconds;
        else rig.Network.Script.Next("display", ServiceOutcome.Never);
        rig.Start();
        rig.WaitForCache(3); // the loader is idle from here
        rig.Mark();
        int dismissed = 0;
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        // Shown two frames after the request, the watchdog armed a frame later.
        rig.Host.StepSeconds(1.3);

        Assert.Equal(givenUp ? 1 : 0, dismissed);
        Assert.Equal(!givenUp, AdsImpl.AdShown);
        // The cache size reads 2 because the show took one of the three cached adverts.
        Assert.Equal(givenUp ? [$"cached_ad_show_fail ad_format=INTER ad_unit_id={Base} ad_placement=level_end ad_platform=OmbrelAds cache_size=2"] : [],
            rig.Sent(EventConst.CachedAdShowFail));
        Assert.Equal(givenUp, rig.Host.Log.Of(LogLevel.Error).Contains("[VSLog] [VrinAdsInter] Dismiss task occured "));

        // The advert closes at 3 s: a caller already released hears nothing more; the close times count.
        rig.Host.StepSeconds(3);
        Assert.Equal(1, dismissed);
        // The close time is written even when the watchdog gave the advert up, so a late close
        // still counts for the caps.
        Assert.NotEqual(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTime);
        Assert.Equal(givenUp ? 1 : 0, rig.Sent(EventConst.CachedAdShowFail).Count);
    }

    [Fact]
    public void AFailedDisplayReleasesTheCallerAtOnceAndNoWatchdogFollows()
    {
        using var rig = new InterstitialRig();
        rig.Network.Unit(Base).DisplayFailChance = 1;
        rig.Start();
        rig.WaitForCache(3); // the loader is idle from here
        rig.Mark();
        int dismissed = 0;
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0.5f));
        Assert.True(rig.Host.StepUntil(() => dismissed > 0, maxFrames: 40));
        // Well past the watchdog's second, so a second release or a give-up event would show in
        // the checks below.
        rig.Host.StepSeconds(3);

        Assert.Equal(1, dismissed);
        Assert.False(AdsImpl.AdShown);
        Assert.Empty(rig.Sent(EventConst.CachedAdShowFail));
        Assert.Contains("ad_result=Failed", rig.Sent(EventConst.AdResult).Single());
        Assert.Single(rig.Sent(EventConst.CorvelInterstititalDisplayFailed));
        // A failed display starts no cap; the cache is refilled.
        Assert.Equal(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTime);
        Assert.Single(rig.Requests());
    }

    // the revenue callback came before the resume
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResumeWithoutAHiddenCallbackEndsTheShowHalfASecondLater(bool revenue)
    {
        using var rig = new InterstitialRig();
        // The advert stays open until RequestClose is called, so no hidden callback can end the
        // show before the resume does.
        rig.Network.Placeholder.AutoClose = false;
        // With no display there is no revenue callback either, which is the row where the resume
        // ends a show that never counted.
        if (!revenue) rig.Network.Script.Next("display", ServiceOutcome.Never);
        rig.Start();
        rig.WaitForCache(3); // the loader is idle from here
        rig.Mark();
        int dismissed = 0;
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        // Read while the show is running; the result sent after the resume has to carry this same
        // key.
        string key = rig.Waterfall.showingRequestKey!;
        // Half a second is still inside the watchdog's second, so it is the resume that ends the
        // show.
        rig.Host.StepSeconds(0.5);
        rig.Host.Minimise();
        rig.Host.Restore();
        // The resume stopped the watchdog; the show ends 0.5 s later, once.
        rig.Host.StepSeconds(0.4);
        Assert.Equal(0, dismissed);
        rig.Host.StepSeconds(0.2);
        Assert.Equal(1, dismissed);
        Assert.False(AdsImpl.AdShown);
        Assert.Empty(rig.Sent(EventConst.CachedAdShowFail));
        var results = rig.Sent(EventConst.AdResult);
        // Only a show with a revenue callback is reported as a success and writes its close times
        // at the resume. Without one the caller is released, but no result is sent and no cap
        // starts.
        if (revenue)
        {
            Assert.Contains("ad_result=Success", Assert.Single(results));
            Assert.Contains("request_key=" + key, results[0]);
            Assert.Contains("ad_placement=level_end", results[0]);
            Assert.NotEqual(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTimeDict["level_end"]);
        }
        else
        {
            Assert.Empty(results);
            Assert.Equal(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTime);
        }

        // The late hidden callback only writes the close times.
        var advert = Assert.Single(StandinAdvert.Shown).Advert!;
        rig.Host.StepSeconds(3);
        Assert.True(advert.RequestClose());
        rig.Host.StepSeconds(0.5);
        Assert.Equal(1, dismissed);
        Assert.Equal(revenue ? 1 : 0, rig.Sent(EventConst.AdResult).Count);
        Assert.NotEqual(DateTime.MinValue, VrinsoftMaxAdsImpl.AdHiddenTimeDict["level_end"]);
    }

    [Fact]
    public void BridgeCallbacksFromAWorkerThreadAreHandledOnTheMainThreadInTheSameOrder()
    {
        using var rig = new InterstitialRig();
        // From here the bridge raises its callbacks off the main thread, so the test uses the
        // StepWork methods to let them arrive.
        ServicesLayer.Current.BridgeCallbacksOnWorker = true;
        int main = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        InterstitialAds.mOnInterstitialAdLoadedEvent += _ => threads.Add(Environment.CurrentManagedThreadId);
        InterstitialAds.mOnInterstitialAdHiddenEvent += _ => threads.Add(Environment.CurrentManagedThreadId);
        rig.Start();
        Assert.True(rig.Host.StepWorkUntil(() => rig.Waterfall.vrinAdsList.Count == 3, maxFrames: 400));
        rig.Mark();
        int dismissed = 0;
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0));
        Assert.True(rig.Host.StepWorkUntil(() => dismissed > 0, maxFrames: 200));
        rig.Host.StepWorkFrames(30);

        // The set holds every thread a loaded or hidden subscriber ran on, so one stray callback
        // would add a second id.
        Assert.Equal([main], threads);
        Assert.Equal(1, dismissed);
        // The full order of one show and its refill: the result comes before the next request, and
        // the refill ends with a new winner. Names starting with "aeo_" are left out of the
        // comparison.
        Assert.Equal(["ad_show", "interstitial_ad_trigger", "interstitial_ad_show", "ad_impression", "interstitial_ad_impression", "ad_result", "ad_request",
                "ad_filled", "winner_result"],
            rig.Names().Where(n => !n.StartsWith("aeo_", StringComparison.Ordinal)));
        Assert.Empty(rig.Sent(EventConst.CachedAdShowFail));
    }
}
