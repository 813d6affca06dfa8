using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

/// <summary>Attribution: the one start and what it hands over, the conversion data, forwarding, and the one push token.</summary>
public class AttributionTests
{
    /// <summary>
    /// Leaves out the "request" and "conversion" records, so the list holds the remaining
    /// operations in the order they were journalled.
    /// </summary>
    private static List<string> Ops() => StandinJournal.Current.Lines(AttributionStandin.Service)
        .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("op").GetString()!)
        .Where(op => op is not ("request" or "conversion"))
        .ToList();

    /// <summary>Settings with a developer key and the event-tracking SDK, so attribution starts inside the analytics start.</summary>
    private static void StartsAtOnce() => VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppsFlyerDevKey = "local-key-1234", AndroidThinkingAppID = "tracking-app" });

    [Fact]
    public void WithoutADeveloperKeyAttributionNeverStartsAndRevenueReachesNoRecord()
    {
        using var host = new HeadlessHost();
        VrinsoftSettings.Use(new VrinsoftSettings());
        AnalyticsRun.Ready(host);
        AttributionManager.Initialize();
        // The same revenue goes in through the hub and straight to the manager, so neither route
        // may reach the journal without a start.
        VrinEventHandler.AdTrackEvent("unit", "INTER", 0.01, "net", "home");
        AttributionManager.AdTrackEvent("unit", "INTER", 0.01, "net", "home");
        AttributionManager.TrackEvent("tok");
        Assert.False(AttributionManager.IsInitialized);
        Assert.Equal("", AttributionManager.GetAppsFlyerId());
        Assert.Empty(StandinJournal.Current.Lines(AttributionStandin.Service));
        // No listener object may be left in the scene either, since the start never happened.
        Assert.Null(Scene.Current.Find(AttributionManager.NodeName));
    }

    [Fact]
    public void TheStartHandsOverItsIdsAndAnEarlyTokenOnceAndSurvivesSceneClears()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        StartsAtOnce();
        // Sent before the start, so it is held back, as the empty journal shows. The null that
        // follows must not wipe it.
        AttributionManager.SendNotificationToken("early-token-123456");
        AttributionManager.SendNotificationToken(null);
        Assert.Empty(StandinJournal.Current.Lines(AttributionStandin.Service));

        AnalyticsManager.Initialize(null);
        Assert.True(AttributionManager.IsInitialized);
        // Both this second start and the later token have to leave no trace: the list below holds
        // one "init" and one "uninstallToken".
        AttributionManager.Initialize();
        AttributionManager.SendNotificationToken("second-token-654321");
        // The order is part of the check: consent collection and the additional data are set
        // before "start", and the waiting token follows it.
        Assert.Equal(["setIsDebug", "init", "enableTcfDataCollection", "setAdditionalData", "start", "uninstallToken"], Ops());
        var sdk = AttributionStandin.Current;
        // Debug stays off although verbose logging is on; "setIsDebug" is journalled even when it
        // passes false.
        Assert.True(sdk.CollectsTcf && sdk.IsStarted && !sdk.IsDebug);
        // No AppLog device id on this run: only the event-tracking id goes.
        Assert.Equal(["ta_distinct_id"], sdk.AdditionalData.Keys);
        Assert.Equal(ThinkingDataPlatform.DistinctId(), sdk.AdditionalData["ta_distinct_id"]);
        // The journal holds a shortened token, its first six characters and an ellipsis, which is
        // enough to tell the early token from "second-token-654321".
        Assert.Equal("early-…", AnalyticsRun.Records(AttributionStandin.Service, "uninstallToken").Single().GetProperty("token").GetString());
        Assert.Contains("[VSLog] [Attribution] Sending notification token: early-… early-… ", host.Log.Lines);
        // Verbose logging is on, so this also guards the detailed lines against carrying the full
        // token or the developer key.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("token-123456", StringComparison.Ordinal) || l.Contains("key-1234", StringComparison.Ordinal));
        // The start also caches the install id as an analytics property, exactly once.
        var installId = Assert.Single(AnalyticsManager.CachedPropertyList(), p => p.propertyName == "AppsFlyerId");
        Assert.Equal(sdk.InstallId, installId.propertyValue?.ToString());
        Assert.Equal(sdk.InstallId, AttributionManager.GetAppsFlyerId());

        // The listener object must outlive a scene clear, or the request's answer, which arrives
        // during the steps below, would have nobody to receive it.
        host.Scene.Clear();
        Assert.True(AttributionManager.AttributionInstance.IsAlive());
        host.StepSeconds(0.5, 0.1f);
        Assert.Contains("[VSLog] [Attribution] AppsFlyerOnRequestResponse status code 200 ", host.Log.Lines);
    }

    [Fact]
    public void OnlyTheFirstLaunchRaisesTheAttributionEventAndOnlyTheFirstConversionSavesAndSends()
    {
        // One store shared by several hosts plays successive launches of the same installation;
        // with a store per host, each launch would look like the first.
        using var store = PreferencesStore.OpenInMemory();
        var raised = new List<string>();
        // Runs one launch to the point where conversion data has arrived and returns the
        // parameters of the attribution events it logged. The raised list lies outside, so it adds
        // up over launches.
        List<string> Launch(string campaign)
        {
            using var host = new HeadlessHost(preferences: store);
            StartsAtOnce();
            ServicesSettings.Current.UseText($$$"""{"attribution": {"campaign": "{{{campaign}}}", "adset": "set", "adgroupId": "42"}}""");
            VrinEventHandler.OnAttributionEvent += d => raised.Add(string.Join(",", d.Select(p => p.Key + "=" + p.Value)));
            AnalyticsRun.Ready(host);
            host.StepSeconds(1.5, 0.1f);
            return AnalyticsServiceStandin.LoggedEvents().Where(e => e.Name == VrinsoftAppsFlyerObj.AttributionEvent).Select(e => e.Params.GetRawText()).ToList();
        }

        // The ad group id given in the settings comes out under the name "ad".
        Assert.Equal(["""{"campaign":"cmp","adset":"set","ad":"42"}"""], Launch("cmp"));
        Assert.Equal(["campaign=cmp,adset=set,ad=42"], raised);
        Assert.Equal("cmp", store.GetString(AttributionManager.CampaignKey, ""));

        // The second launch reports another campaign, yet sends nothing, raises nothing and leaves
        // the saved "cmp" in place.
        Assert.Empty(Launch("later"));
        Assert.Single(raised);
        Assert.Equal("cmp", store.GetString(AttributionManager.CampaignKey, ""));
        // No start is made on this host, so the campaign comes from the store alone.
        using (new HeadlessHost(preferences: store)) Assert.Equal("cmp", AttributionManager.GetCampaign());
    }

    // Columns: the conversion text, the attribution event raised (none: not raised), the campaign saved, the af_attribution parameters.
    [Theory]
    [InlineData("""{"is_first_launch": true, "campaign": "c", "adset": 5, "adgroup_id": null}""", "campaign=c,adset=5,ad=null", "c", """{"campaign":"c","adset":5,"ad":"null"}""")]
    [InlineData("""{"is_first_launch": "true", "campaign": null}""", "campaign=null,adset=null,ad=null", "organic", """{"campaign":"null","adset":"null","ad":"null"}""")]
    [InlineData("""{"is_first_launch": false, "campaign": "c"}""", null, "c", """{"campaign":"c","adset":"null","ad":"null"}""")]
    [InlineData("{}", null, "organic", """{"campaign":"null","adset":"null","ad":"null"}""")]
    [InlineData("[1, 2]", null, "organic", """{"campaign":"null","adset":"null","ad":"null"}""")]
    [InlineData("{\"is_first_launch\": tr", null, "organic", """{"campaign":"null","adset":"null","ad":"null"}""")]
    [InlineData("", null, "organic", """{"campaign":"null","adset":"null","ad":"null"}""")]
    public void ConversionDataWithoutTheExpectedKeysOrUnreadableGivesNullAndOrganic(string conversion, string? raisedText, string saved, string sent)
    {
        using var host = new HeadlessHost();
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppsFlyerDevKey = "k" });
        AnalyticsRun.Ready(host);
        var raised = new List<string>();
        VrinEventHandler.OnAttributionEvent += d => raised.Add(string.Join(",", d.Select(p => p.Key + "=" + p.Value)));
        AttributionManager.AttributionInstance!.onConversionDataSuccess(conversion);
        // The event needs a first launch, which may be given as true or as the text "true". A
        // false, missing or unreadable flag raises nothing.
        Assert.Equal(raisedText == null ? [] : new[] { raisedText }, raised);
        // A null or missing campaign is saved as "organic", while the analytics event below
        // carries the text "null" for it.
        Assert.Equal(saved, host.Preferences.GetString(AttributionManager.CampaignKey, ""));
        // A number stays a number here: adset 5 is sent as 5, while a null ad group id becomes the
        // text "null". The event goes out even when the conversion text is unreadable.
        Assert.Equal(sent, AnalyticsServiceStandin.LoggedEvents().Single(e => e.Name == VrinsoftAppsFlyerObj.AttributionEvent).Params.GetRawText());
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOversizedConversionIsNotReadAndTheOtherListenerCallsOnlyLog()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppsFlyerDevKey = "k" });
        AnalyticsManager.Initialize(null);
        var instance = AttributionManager.AttributionInstance!;
        // The campaign alone fills the limit, so the surrounding JSON pushes the text over it. It
        // is then treated like unreadable data and "organic" is saved.
        instance.onConversionDataSuccess("{\"campaign\": \"" + new string('c', VrinsoftAppsFlyerObj.MaxConversionChars) + "\"}");
        Assert.Equal(AttributionManager.Organic, host.Preferences.GetString(AttributionManager.CampaignKey, ""));
        Assert.Contains(host.Log.Lines, l => l.Contains("over 65536", StringComparison.Ordinal));
        instance.onConversionDataFail("no data");
        instance.onAppOpenAttribution("{\"link\": 1}");
        instance.onAppOpenAttributionFailure("gone");
        // Being exactly the last three lines, they show that each call logs once and does nothing
        // else that logs.
        Assert.Equal(
            ["[VSLog] [Attribution] onConversionDataFail: no data ", "[VSLog] [Attribution] onAppOpenAttribution: {\"link\": 1} ", "[VSLog] [Attribution] onAppOpenAttributionFailure: gone "],
            host.Log.Lines.TakeLast(3));
    }

    [Fact]
    public void TheHubsEventsAreForwardedOnceStartedWithRevenueInTheInvariantCulture()
    {
        // In this culture 0.5 would print as "0,5". The revenue texts below must keep the point
        // whatever the device's language.
        using var scope = new CultureScope("de-DE");
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        StartsAtOnce();
        AnalyticsManager.Initialize(null);
        VrinEventHandler.TrackEvent("tok");
        VrinEventHandler.TrackRevenueEvent("rev", "USD", 0.5);
        VrinEventHandler.AdTrackEvent("unit-1", "INTER", 0.0125, "net", "home");
        VrinEventHandler.SetAdditionalData(new Dictionary<string, string> { ["k"] = "v" });

        var events = AnalyticsRun.Records(AttributionStandin.Service, "inAppEvent").Select(r => r.GetProperty("event").GetString() + " " + r.GetProperty("values").GetRawText());
        // Ad revenue is missing from this list because it is journalled as its own kind of record,
        // checked next.
        Assert.Equal(["tok {}", "rev {\"af_currency\":\"USD\",\"af_revenue\":\"0.5\"}"], events);
        var revenue = Assert.Single(AnalyticsRun.Records(AttributionStandin.Service, "adRevenue"));
        // AdTrackEvent passes no currency; the record carries USD all the same.
        Assert.Equal(("net", 3, "USD", "0.0125"), (revenue.GetProperty("network").GetString(), revenue.GetProperty("mediation").GetInt32(),
            revenue.GetProperty("currency").GetString(), revenue.GetProperty("revenue").GetString()));
        Assert.Equal($$"""{"country":"{{StatusManager.GetCountry()}}","ad_unit":"unit-1","ad_type":"INTER","placement":"home"}""", revenue.GetProperty("extras").GetRawText());
        // The hub's data replaces what the start had set instead of being merged with it, so only
        // "k" remains.
        Assert.Equal(new Dictionary<string, string> { ["k"] = "v" }, AttributionStandin.Current.AdditionalData);
        host.StepSeconds(0.5, 0.1f);
        // One answer for each of the two in-app events; the ad revenue does not add a third.
        Assert.Equal(2, host.Log.Lines.Count(l => l == "[VSLog] [Attribution] AppsFlyerOnInAppResponse status code 200 "));
    }

    // Columns: the text, the bytes as hexadecimal (none: empty).
    [Theory]
    [InlineData("0aFF", "0AFF")]
    [InlineData("abc", "AB")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("0g12", "")]
    public void HexTextBecomesTwoDigitsPerByte(string? text, string hex)
        => Assert.Equal(hex, Convert.ToHexString(AttributionManager.ConvertHexStringToByteArray(text)));
}
