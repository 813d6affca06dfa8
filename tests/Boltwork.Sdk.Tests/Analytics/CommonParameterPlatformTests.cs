using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

/// <summary>The AppLog and event-tracking platforms: the events they skip, the common parameters they add, what they build alike.</summary>
public class CommonParameterPlatformTests
{
    /// <summary>
    /// Constants rather than fields, since the InlineData attributes take only compile-time values.
    /// </summary>
    private const string AppLogKind = "applog", TrackingKind = "tracking";
    /// <summary>
    /// A fragment of raw JSON: the expected texts are compared with GetRawText, so quoting, spacing
    /// and the order of properties all count.
    /// </summary>
    private const string SdkVersion = "\"sdk_version\":\"2.3.0-full-beta1\"";

    /// <summary>
    /// Any kind other than AppLogKind yields the tracking platform, and Sent splits the same way; a
    /// third kind would need a branch in both.
    /// </summary>
    private static AnalyticsPlatform Make(string kind) => kind == AppLogKind ? new AppLogPlatform() : new ThinkingDataPlatform();

    /// <summary>What the platform's SDK was handed, as "event {parameters}".</summary>
    private static List<string> Sent(string kind) => kind == AppLogKind
        ? AnalyticsRun.Records(AbAnalyticsStandin.Service, "event").Select(r => r.GetProperty("event").GetString() + " " + r.GetProperty("params").GetRawText()).ToList()
        : AnalyticsRun.Records(EventTrackingStandin.Service, "track").Select(r => r.GetProperty("event").GetString() + " " + r.GetProperty("properties").GetRawText()).ToList();

    /// <summary>
    /// Two events pin down the merge. In the first the event's own coin 7 and network_state 9 beat
    /// the common 100 and 0, and the event's keys come first, followed by the game's new ones. The
    /// second has only levelid, so the common values show through.
    /// </summary>
    [Theory]
    [InlineData(AppLogKind)]
    [InlineData(TrackingKind)]
    public void TheGameFillsADictionaryOfItsOwnSoTheEventsValuesWinAndNothingCommonIsLost(string kind)
    {
        using var host = new HeadlessHost();
        // As the game's subscriber writes: by index, in its order; this one may refuse to go past "coin".
        bool refuse = false;
        // The lambda captures the variable, so setting refuse later changes what the same
        // subscriber does for the second event.
        VrinEventHandler.OnPublicParamsEvent += d =>
        {
            d["is_pay"] = 0;
            d["coin"] = 100;
            // Thrown after is_pay and coin are written: level_end still goes out with those two
            // and lacks only lives.
            if (refuse) throw new InvalidOperationException("refused");
            d["lives"] = 5;
        };
        var platform = Make(kind);
        var parameters = new Dictionary<string, object> { ["levelid"] = 3, ["coin"] = 7, ["network_state"] = 9 };
        platform.SendEvent("level_start", parameters);
        refuse = true;
        platform.SendEvent("level_end", new Dictionary<string, object> { ["levelid"] = 3 });

        Assert.Equal(
            [$"level_start {{\"levelid\":3,\"coin\":7,\"network_state\":9,\"is_pay\":0,\"lives\":5,{SdkVersion}}}",
             $"level_end {{\"levelid\":3,\"is_pay\":0,\"coin\":100,\"network_state\":0,{SdkVersion}}}"],
            Sent(kind));
        // The caller's dictionary must come back with its own three keys; common values written
        // into it would leak into whatever the caller does with it next.
        Assert.Equal(["levelid", "coin", "network_state"], parameters.Keys);
        // A subscriber's exception is logged once and does not stop the event.
        Assert.Single(host.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// ad_revenue carries the marker and level_start does not, so each service's list shows whether
    /// it honours the marker.
    /// </summary>
    [Fact]
    public void AMarkedEventReachesOnlyTheMainAndSocialServicesAndAnUnmarkedOneReachesAll()
    {
        using var host = new HeadlessHost();
        AnalyticsRun.SocialReady(host);
        AnalyticsManager.SendEvent("ad_revenue", new Dictionary<string, object> { ["value"] = 0.5, [AnalyticsManager.ExcludeMarker] = true });
        AnalyticsManager.SendEvent("level_start", new Dictionary<string, object> { ["levelid"] = 1 });

        Assert.Equal(["level_start"], Sent(AppLogKind).Select(e => e.Split(' ')[0]));
        // The tracking journal also holds a "Loading" event that this test did not send, so it is
        // left out before comparing.
        Assert.Equal(["level_start"], Sent(TrackingKind).Select(e => e.Split(' ')[0]).Where(e => e != "Loading"));
        // Narrowed to the two names under test, as the main service may log others; the order of
        // sending is still checked.
        Assert.Equal(["ad_revenue", "level_start"], AnalyticsServiceStandin.LoggedEvents().Select(e => e.Name).Where(n => n is "ad_revenue" or "level_start"));
        var social = AnalyticsRun.Records(SocialSdkStandin.Service, "appEvent").Select(r => r.GetProperty("event").GetString()).ToList();
        Assert.Contains("ad_revenue", social);
        Assert.All(Sent(AppLogKind).Concat(Sent(TrackingKind)), e => Assert.Contains(SdkVersion, e));
    }

    [Theory]
    [InlineData(AppLogKind)]
    [InlineData(TrackingKind)]
    public void CurrenciesPurchasesAndTheValueFormAreBuiltAsTheMainServiceBuildsThem(string kind)
    {
        using var host = new HeadlessHost();
        var platform = Make(kind);
        // The third argument comes out as "type" and the fourth as "cart", although cart is
        // written first in the JSON.
        platform.EarnVirtualCurrency("coin", 5, "level", "reward");
        // A null text is sent as an empty one, here "cart":"" and in the purchase below
        // "item_name":"", so the key is never missing.
        platform.SpendVirtualCurrency("coin", 2, "revive", null!);
        platform.Purchase("t-1", "coins_1", null!, 1.99m, "shop", "USD");
        // The cast selects the overload taking a single value, which wraps it as "param"; null
        // stays a JSON null there instead of becoming an empty text.
        platform.SendEvent("tap", (object?)null);
        Assert.Equal(
            [$"earn_virtual_currency {{\"virtual_currency_name\":\"coin\",\"value\":5,\"cart\":\"reward\",\"type\":\"level\",\"network_state\":0,{SdkVersion}}}",
             $"spend_virtual_currency {{\"virtual_currency_name\":\"coin\",\"value\":2,\"cart\":\"\",\"type\":\"revive\",\"network_state\":0,{SdkVersion}}}",
             $"purchase {{\"item_id\":\"coins_1\",\"item_name\":\"\",\"value\":1.99,\"currency\":\"USD\",\"transaction_id\":\"t-1\",\"cart\":\"shop\",\"network_state\":0,{SdkVersion}}}",
             $"tap {{\"param\":null,\"network_state\":0,{SdkVersion}}}"],
            Sent(kind));
    }

    [Fact]
    public void UserPropertiesGoToTheProfileAndTheOnceFormToTheSetOnce()
    {
        using var host = new HeadlessHost();
        var appLog = new AppLogPlatform();
        appLog.UserProperty("tier", 2);
        appLog.UserPropertyOnce("first", "1.0.0");
        var tracking = new ThinkingDataPlatform();
        tracking.UserProperty("tier", 2);
        tracking.UserPropertyOnce("first", "1.0.0");
        tracking.UserPropertyOnce("first", "2.0.0");
        Assert.Equal("{\"tier\":2}", Assert.Single(AnalyticsRun.Records(AbAnalyticsStandin.Service, "profileSet")).GetProperty("profile").GetRawText());
        Assert.Equal("{\"first\":\"1.0.0\"}", Assert.Single(AnalyticsRun.Records(AbAnalyticsStandin.Service, "profileSetOnce")).GetProperty("profile").GetRawText());
        Assert.Equal("{\"tier\":2}", Assert.Single(AnalyticsRun.Records(EventTrackingStandin.Service, "userSet")).GetProperty("properties").GetRawText());
        // The second once call still leaves a record, but an empty one: "first" already holds
        // 1.0.0, so 2.0.0 is not taken.
        Assert.Equal(["{\"first\":\"1.0.0\"}", "{}"], AnalyticsRun.Records(EventTrackingStandin.Service, "userSetOnce").Select(r => r.GetProperty("properties").GetRawText()));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheTrackingSdkIsConfiguredWithTheEndpointAndDebugModeAndIsDoneBeforeInitReturns(bool debug, int mode)
    {
        using var host = new HeadlessHost();
        // Settings, debug mode and the subscriber are all in place before Init, because the
        // configuration and the auto-track properties checked below are taken during that call.
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidThinkingAppID = "tracking-app", SERVER_URL = "https://events.test" });
        VrinsoftSdk.SetDebugMode(debug);
        VrinEventHandler.OnPublicParamsEvent += d => d["coin"] = 100;
        bool done = false;
        new ThinkingDataPlatform().Init(() => done = true);
        // No frame is stepped after Init, so the callback must have run inside the call itself.
        Assert.True(done);

        var sdk = EventTrackingStandin.Current;
        Assert.Equal(new TrackingConfig("tracking-app", "https://events.test", mode), sdk.Config);
        Assert.Equal(debug, sdk.LogEnabled);
        var autoTrack = Assert.Single(AnalyticsRun.Records(EventTrackingStandin.Service, "enableAutoTrack"));
        Assert.Equal(51, autoTrack.GetProperty("flags").GetInt32());
        // The game's parameters only, as they were at the start.
        Assert.Equal("{\"coin\":100}", autoTrack.GetProperty("properties").GetRawText());
    }

    [Fact]
    public void TheDistinctIdIsMadeOnceAndKeptAcrossRestarts()
    {
        // Opened outside both hosts so that it outlives them: the first host is disposed before
        // the second starts, and only the store carries the id over.
        using var store = PreferencesStore.OpenInMemory();
        string first;
        using (new HeadlessHost(preferences: store)) first = ThinkingDataPlatform.DistinctId();
        using (new HeadlessHost(preferences: store))
        {
            Assert.StartsWith("local-distinct-", first);
            Assert.Equal(first, ThinkingDataPlatform.DistinctId());
        }
    }
}
