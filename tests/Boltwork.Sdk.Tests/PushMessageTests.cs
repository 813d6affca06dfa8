/*
 * Drives FirebaseMessage against PushStandin, the simulated messaging service, inside a
 * HeadlessHost. Calls and incoming messages take effect as the host is stepped, after which the
 * tests compare the tagged log lines with the journals of the push and attribution services. The
 * first test also runs analytics and attribution, because the token can be passed on only once
 * attribution has started. Verbose logging has to be on before the calls under test, or their
 * lines are not written.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

/// <summary>Push messaging: the start, the token handed to attribution, the message log, topics and the saved topic list.</summary>
public class PushMessageTests
{
    /// <summary>
    /// Returns whole lines, tag and trailing space included; tests that compare the bare messages
    /// cut both off with a range ending in ^1.
    /// </summary>
    private static List<string> PushLines(HeadlessHost host) => host.Log.Lines.Where(l => l.StartsWith("[VSLog] [FirebaseMessage] ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void TheStartRaisesItsEventOnceAndTheTokenReachesAttributionOnceMaskedInTheLog()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        // Attribution starts only once the A/B SDK has a device id, after the first token.
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppsFlyerDevKey = "k", AndroidAppLogAppId = "ab-app" });
        // The token is handed over twice, and the device id comes only after 3 s. Attribution thus
        // starts after both tokens have arrived, which puts the token's wait and its single
        // sending to the test.
        ServicesSettings.Current.UseText("""{"push": {"secondToken": true}, "applog": {"rules": {"idLoaded": {"delay": 3}}}}""");
        int initialized = 0;
        // Subscribed before anything starts, since an event raised without a subscriber is lost.
        VrinEventHandler.OnMessageInitializedEvent += () => initialized++;
        AnalyticsRun.Ready(host);
        FirebaseMessage.Initialize();
        Assert.True(FirebaseMessage.IsInitialized());
        Assert.Equal(1, initialized);

        // Two seconds are still short of the 3 s delay: both tokens are in, but attribution has
        // not started.
        host.StepSeconds(2, 0.1f);
        string token = PushStandin.Current.Token;
        Assert.False(AttributionManager.IsInitialized);
        Assert.Equal(2, AnalyticsRun.Records(PushStandin.Service, "tokenHanded").Count);
        // At 4 s in all the device id is there, attribution runs, and the waiting token must have
        // been sent to it exactly once.
        host.StepSeconds(2, 0.1f);
        Assert.True(AttributionManager.IsInitialized);
        var sent = Assert.Single(AnalyticsRun.Records(AttributionStandin.Service, "uninstallToken"));
        Assert.Equal(StandinJournal.Mask(token), sent.GetProperty("token").GetString());
        // The token can be logged each time it is handed over, so Distinct folds the repeats. Just
        // its first six characters appear.
        Assert.Equal(["[VSLog] [FirebaseMessage] Initialize ", $"[VSLog] [FirebaseMessage] Received Registration Token: {token[..6]}… "], PushLines(host).Distinct());
        // Searches the whole log, not just the push lines, for the full token.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageLogsItsSenderAndDataInOrderAndAnEmptyOneLogsNothing()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        FirebaseMessage.Initialize();
        // A recipient alone is not enough for a log line: without a sender or data the message
        // passes silently.
        PushStandin.Current.Receive(new PushMessage("", "me", new Dictionary<string, string>()));
        host.Step(0.1f);
        Assert.Equal(["[VSLog] [FirebaseMessage] Initialize "], PushLines(host));

        PushStandin.Current.Receive(new PushMessage("shop", "me", new Dictionary<string, string> { ["offer"] = "super_deal", ["at"] = "8" }));
        // Without a sender the "from" line is left out and the log begins at "data:".
        PushStandin.Current.Receive(new PushMessage("", "", new Dictionary<string, string> { ["only"] = "data" }));
        host.Step(0.1f);
        // Skip(1) drops the line written by Initialize.
        Assert.Equal(
            ["from: shop to: me", "data:", "offer: super_deal", "at: 8", "data:", "only: data"],
            PushLines(host).Skip(1).Select(l => l["[VSLog] [FirebaseMessage] ".Length..^1]));
    }

    [Fact]
    public void TopicsLogTheirStartAndOutcome()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        var push = PushStandin.Current;
        // Each script entry is used up by one call: the first subscribe and the first unsubscribe
        // fail, both for "news", and the later ones for "sales" succeed.
        push.Script.Next("subscribe", ServiceOutcome.Fail("offline")).Next("unsubscribe", ServiceOutcome.Fail("offline"));
        FirebaseMessage.SubscribeTopic("news");
        FirebaseMessage.UnsubscribeTopic("news");
        FirebaseMessage.SubscribeTopic("sales");
        FirebaseMessage.UnsubscribeTopic("sales");
        FirebaseMessage.SubscribeTopic("");
        host.StepSeconds(0.5, 0.1f);
        // OrderBy is stable, so the start lines move to the front while each group keeps its
        // order, and the test doesn't depend on how starts and outcomes interleave. A failed
        // subscribe has no outcome line, whereas a failed unsubscribe logs the result False.
        Assert.Equal(
            ["Start Subscribed to: news", "Start Subscribed to: sales", "Unsubscribe to: news, result: False", "Subscribed to: sales successfully", "Unsubscribe to: sales, result: True"],
            PushLines(host).Select(l => l["[VSLog] [FirebaseMessage] ".Length..^1]).OrderBy(l => l.StartsWith("Start", StringComparison.Ordinal) ? 0 : 1));
        Assert.Contains("Push: subscribe without a topic was ignored", host.Log.Lines);
    }

    // Columns: the saved list (none: nothing saved), the topics read, whether an error line is written.
    [Theory]
    [InlineData(null, "", false)]
    [InlineData("""["news", "sales"]""", "news|sales", false)]
    [InlineData("[]", "", false)]
    [InlineData("""{"news": 1}""", "", true)]
    [InlineData("""["news", 1]""", "", true)]
    [InlineData("[\"news\"", "", true)]
    [InlineData("", "", true)]
    public void TheSavedTopicListIsReadOnlyWhenItIsAListOfTexts(string? saved, string topics, bool error)
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        // Null leaves the key unset, which counts as no topics and no error; an empty text that
        // was saved does count as an error.
        if (saved != null) host.Preferences.SetString(FirebaseMessage.SubscribedTopicsKey, saved);
        // One wrong entry voids the whole list: ["news", 1] gives no topics, not just "news".
        Assert.Equal(topics, string.Join("|", FirebaseMessage.GetSubscribedTopics()));
        Assert.Equal(error, host.Log.Lines.Any(l => l.Contains("获取主题列表失败: ", StringComparison.Ordinal)));
        Assert.Equal(saved != null && !error, host.Log.Lines.Any(l => l.Contains("All Subscribed topics: ", StringComparison.Ordinal)));
        // Reading must leave the saved text as it was, even when it can't be parsed.
        Assert.Equal(saved ?? "", host.Preferences.GetString(FirebaseMessage.SubscribedTopicsKey, ""));
    }
}
