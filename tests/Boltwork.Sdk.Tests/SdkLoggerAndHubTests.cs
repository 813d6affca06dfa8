/*
 * Pins down two pieces the rest of the SDK relies on: VrinLogger, which writes only while a saved
 * flag is set, and VrinEventHandler, the hub of static events through which the SDK's parts reach
 * each other. A test subscribes to an On... event, calls the raiser of matching name and checks
 * who was reached. The hub counts subscribers before it calls them: the dictionary events tested
 * take one, the others tested up to fifteen, and beyond its limit an event reaches nobody.
 * Subscribers belong to the running HeadlessHost, so each test makes its host first.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

public class SdkLoggerAndHubTests
{
    [Fact]
    public void LinesAreWrittenOnlyWhileTheSavedFlagIsOneInBothForms()
    {
        using var host = new HeadlessHost();
        // No flag has been saved yet, which counts as off, for errors as well.
        VrinLogger.Log("Tag", "hidden");
        VrinLogger.LogError("also hidden");
        Assert.Empty(host.Log.Lines);

        VrinLogger.SetVerboseLogging(true);
        Assert.Equal(1, host.Preferences.GetInt("com.vrinsoft.verbose_logging_enabled"));
        VrinLogger.Log("Tag", "message");
        VrinLogger.Log("plain");
        // The tag is optional, and each line ends in a space that other tests have to allow for.
        Assert.Equal(["[VSLog] [Tag] message ", "[VSLog] plain "], host.Log.Lines);

        VrinLogger.SetVerboseLogging(false);
        // The default of 9 tells a saved 0 from a missing key.
        Assert.Equal(0, host.Preferences.GetInt("com.vrinsoft.verbose_logging_enabled", 9));
        VrinLogger.Log("after");
        Assert.Equal(2, host.Log.Lines.Count);
    }

    [Fact]
    public void ASecondSubscriberToADictionaryEventSilencesBothAndIsReported()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        int calls = 0;
        // The subscriber fills the caller's own dictionary; that is how the result gets back.
        Action<Dictionary<string, object>> fill = d => { calls++; d["coin"] = 5; };
        VrinEventHandler.OnPublicParamsEvent += fill;
        var one = new Dictionary<string, object>();
        VrinEventHandler.GetPublicParams(one);
        Assert.Equal(5, one["coin"]);

        // With a second subscriber the event is over its limit of one, so neither runs: the new
        // dictionary stays empty and the count stays at 1.
        VrinEventHandler.OnPublicParamsEvent += d => calls++;
        var two = new Dictionary<string, object>();
        VrinEventHandler.GetPublicParams(two);
        Assert.Empty(two);
        Assert.Equal(1, calls);
        Assert.True(host.Log.Contains("has over 1 subscribers. Please make sure you are properly un-subscribing to actions!!!"));
    }

    /// <summary>
    /// The limit is all or nothing: with sixteen subscribers none is called, not the first fifteen.
    /// </summary>
    [Theory]
    [InlineData(15, 15)]
    [InlineData(16, 0)]
    public void OtherEventsReachUpToFifteenSubscribersInOrderAndNoneBeyond(int subscribers, int expected)
    {
        using var host = new HeadlessHost();
        var order = new List<int>();
        for (int i = 0; i < subscribers; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy each of them
            // would add the final value of i.
            int n = i;
            VrinEventHandler.OnRemoteConfigInitializedEvent += () => order.Add(n);
        }
        VrinEventHandler.RemoteConfigInitializedEvent();
        Assert.Equal(Enumerable.Range(0, expected), order);
    }

    [Fact]
    public void ACallbackAddedTwiceRunsTwiceAndRemovingTakesOneOccurrence()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        Action handler = () => calls++;
        VrinEventHandler.OnShowRateReviewFlowEvent += handler;
        VrinEventHandler.OnShowRateReviewFlowEvent += handler;
        VrinEventHandler.ShowRateReviewFlowEvent();
        VrinEventHandler.OnShowRateReviewFlowEvent -= handler;
        VrinEventHandler.ShowRateReviewFlowEvent();
        // The first raise runs the handler twice, the second once after a removal: 2 + 1 = 3.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ThePrivacyEventContinuesAtOnceWithoutASubscriberAndHandsTheActionToOne()
    {
        using var host = new HeadlessHost();
        int continued = 0;
        // With nobody there to show the notice, the raiser runs the action itself, so that the
        // start-up can't hang on it.
        VrinEventHandler.ShowPrivacyPolicyFlowEvent(() => continued++);
        Assert.Equal(1, continued);

        Action? given = null;
        VrinEventHandler.OnShowPrivacyPolicyFlowEvent += a => given = a;
        VrinEventHandler.ShowPrivacyPolicyFlowEvent(() => continued++);
        // Once there is a subscriber, continuing is its job; the raiser only hands the action
        // over.
        Assert.Equal(1, continued);
        given!();
        Assert.Equal(2, continued);
    }

    [Fact]
    public void AThrowingSubscriberIsLoggedAndTheRaiserGoesOn()
    {
        using var host = new HeadlessHost();
        int later = 0;
        // The exception ends the round, so the subscriber added after this one is not reached, but
        // it must not escape to the raiser. It is logged although verbose logging was never
        // switched on in this test.
        VrinEventHandler.OnAppLogAbConfigEvent += () => throw new InvalidOperationException("boom");
        VrinEventHandler.OnAppLogAbConfigEvent += () => later++;
        VrinEventHandler.AppLogAbConfigEvent();
        Assert.Equal(0, later);
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void EachRunHasItsOwnSubscribers()
    {
        int calls = 0;
        using (new HeadlessHost())
        {
            VrinEventHandler.OnShowRateReviewFlowEvent += () => calls++;
        }
        // A new host begins without the subscriber added under the previous one, so handlers can't
        // leak from run to run.
        using (new HeadlessHost())
        {
            VrinEventHandler.ShowRateReviewFlowEvent();
        }
        Assert.Equal(0, calls);
    }

    [Fact]
    public void EveryRaiserHandsItsArgumentsUnchangedToItsSubscribers()
    {
        using var host = new HeadlessHost();
        var got = new List<string>();
        // The dictionary and the notification are checked by reference below, so a raiser that
        // passed on a copy would fail.
        var dict = new Dictionary<string, string> { ["campaign"] = "c" };
        var notification = new NotificationData(7, "t", "m", 99, "d", false, 0);
        VrinEventHandler.OnTrackEvent += t => got.Add("track " + t);
        // The invariant culture keeps 0.25 from becoming 0,25 on machines with other settings.
        VrinEventHandler.OnTrackRevenueEvent += (t, c, v) => got.Add(FormattableString.Invariant($"revenue {t} {c} {v}"));
        VrinEventHandler.OnAdTrackEvent += (u, a, r, n, p) => got.Add(FormattableString.Invariant($"ad {u} {a} {r} {n} {p}"));
        VrinEventHandler.OnAdditionalDataSet += d => got.Add("data " + ReferenceEquals(d, dict));
        VrinEventHandler.OnShowAppUpgradeFlowEvent += () => got.Add("upgrade");
        VrinEventHandler.OnAttributionEvent += d => got.Add("attribution " + ReferenceEquals(d, dict));
        VrinEventHandler.OnMessageInitializedEvent += () => got.Add("message");
        VrinEventHandler.OnRemoteConfigDataFetchedEvent += ok => got.Add("fetched " + ok);
        VrinEventHandler.OnAdInitializedEvent += ok => got.Add("ads " + ok);
        VrinEventHandler.OnNotificationReceiveEventEvent += n => got.Add("received " + ReferenceEquals(n, notification));
        VrinEventHandler.OnNotificationInitializedEvent += () => got.Add("notifications");

        // The raises follow the order of the expected list, because got collects the results in
        // the order they come.
        VrinEventHandler.TrackEvent("tok");
        VrinEventHandler.TrackRevenueEvent("tok", "USD", 0.25);
        VrinEventHandler.AdTrackEvent("unit", "REWARDED", 0.5, "net", "revive");
        VrinEventHandler.SetAdditionalData(dict);
        VrinEventHandler.ShowAppUpgradeFlowEvent();
        VrinEventHandler.AttributionChangeEvent(dict);
        VrinEventHandler.MessageInitializedEvent();
        VrinEventHandler.RemoteConfigDataFetchedEvent(false);
        VrinEventHandler.AdInitializedEvent(true);
        VrinEventHandler.NotificationReceiveEvent(notification);
        VrinEventHandler.NotificationInitializedEvent();
        Assert.Equal(
            ["track tok", "revenue tok USD 0.25", "ad unit REWARDED 0.5 net revive", "data True", "upgrade", "attribution True",
             "message", "fetched False", "ads True", "received True", "notifications"],
            got);
    }

    [Theory]
    [InlineData(15, 15)]
    [InlineData(16, 0)]
    public void ANewEventReachesFifteenSubscribersAndNoneOfSixteen(int subscribers, int expected)
    {
        using var host = new HeadlessHost();
        int calls = 0;
        // Runs the fifteen-subscriber limit on an event with five arguments, as the earlier test
        // did on one with none.
        for (int i = 0; i < subscribers; i++) VrinEventHandler.OnAdTrackEvent += (_, _, _, _, _) => calls++;
        VrinEventHandler.AdTrackEvent("unit", "INTER", 0.1, "net", "p");
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void ARaiseBeforeAnyoneSubscribedIsLost()
    {
        using var host = new HeadlessHost();
        var got = new List<bool>();
        VrinEventHandler.RemoteConfigDataFetchedEvent(true);
        VrinEventHandler.OnRemoteConfigDataFetchedEvent += got.Add;
        // These frames show that the earlier raise was not queued for later delivery.
        host.StepFrames(3);
        Assert.Empty(got);
        VrinEventHandler.RemoteConfigDataFetchedEvent(false);
        Assert.Equal([false], got);
    }

    [Fact]
    public void TooManySubscribersAreReportedToCrashReportingOnlyOnceAnalyticsHasStarted()
    {
        using var host = new HeadlessHost();
        // Two subscribers put this dictionary event over its limit of one, so each raise below
        // triggers the report.
        VrinEventHandler.OnDefaultRemoteConfigEvent += _ => { };
        VrinEventHandler.OnDefaultRemoteConfigEvent += _ => { };
        VrinEventHandler.DefaultRemoteConfigEvent(new Dictionary<string, object>());
        // Before analytics has started, nothing may reach the crash stream.
        Assert.Empty(StandinJournal.Current.Lines(AnalyticsManager.CrashStream));

        AnalyticsManager.Initialize(() => { });
        host.StepFrames(3);
        Assert.True(AnalyticsManager.IsInitialized());
        VrinEventHandler.DefaultRemoteConfigEvent(new Dictionary<string, object>());
        // A single report after two faulty raises: the one from before the start is dropped, not
        // kept and sent later.
        var report = System.Text.Json.JsonDocument.Parse(Assert.Single(StandinJournal.Current.Lines(AnalyticsManager.CrashStream))).RootElement;
        // The message names the event by its delegate type, so it says which kind of event is over
        // the limit, not which event.
        Assert.StartsWith("Event (System.Action`1[", report.GetProperty("message").GetString());
        Assert.EndsWith(") has over 1 subscribers. Please make sure you are properly un-subscribing to actions!!!", report.GetProperty("message").GetString());
    }
}
