/*
 * Checks what FirebasePlatform hands to the analytics service: common parameters, the type of each
 * value, the verbose log line, event counts and user properties. AnalyticsRun.Ready starts the
 * service in a headless host, AnalyticsManager passes events and properties on, and the tests
 * compare the service's records, the preferences and the host log. Subscribers and reachability
 * are set before the event they should shape, since both feed the common parameters.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

public class FirebasePlatformTests
{
    /// <summary>
    /// The quotes belong to the text because it is pasted into the expected JSON.
    /// </summary>
    private const string Version = "\"sdk_version\":\"2.3.0-full-beta1\"";

    [Fact]
    public void CommonParametersComeFirstExceptOnTheThreeAttributionEventsAndANameInBothIsSentTwice()
    {
        using var host = new HeadlessHost();
        // Subscribers add to the common parameters. coin is also a parameter of level_start below,
        // to force a clash of names.
        VrinEventHandler.OnPublicParamsEvent += p =>
        {
            p["is_pay"] = 0.0;
            p["coin"] = 12;
        };
        host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        AnalyticsRun.Ready(host);

        // The common coin of 12 comes first and keeps the name; the event's own 5 follows and is
        // recorded as coin#2, so neither replaces the other.
        AnalyticsManager.SendEvent("level_start", new Dictionary<string, object> { ["levelid"] = 3, ["coin"] = 5 });
        foreach (var name in new[] { "trafficsource", "analytic_referrer", "af_attribution" })
            AnalyticsManager.SendEvent(name, new Dictionary<string, object> { ["source"] = "organic" });
        // Reachability is read for each event: network_state is 2 on a local network, 1 on carrier
        // data and 0 offline.
        host.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        AnalyticsManager.SendEvent("carrier");
        host.Reachability = NetworkReachability.NotReachable;
        AnalyticsManager.SendEvent("offline");

        Assert.Equal(
            [$"level_start {{\"is_pay\":0,\"coin\":12,\"network_state\":2,{Version},\"levelid\":3,\"coin#2\":5}}",
             "trafficsource {\"source\":\"organic\"}", "analytic_referrer {\"source\":\"organic\"}", "af_attribution {\"source\":\"organic\"}",
             $"carrier {{\"is_pay\":0,\"coin\":12,\"network_state\":1,{Version}}}",
             $"offline {{\"is_pay\":0,\"coin\":12,\"network_state\":0,{Version}}}"],
            AnalyticsRun.Logged());
    }

    // Columns: the value, the kind of parameter it becomes, its value as the service holds it.
    public static TheoryData<object?, ParameterKind, object> Typing => new()
    {
        { 7, ParameterKind.Long, 7L },
        { -7L, ParameterKind.Long, -7L },
        { long.MaxValue, ParameterKind.Long, long.MaxValue },
        { 2.5f, ParameterKind.Double, 2.5 },
        { 0.1f, ParameterKind.Double, (double)0.1f },
        { 2.25, ParameterKind.Double, 2.25 },
        { 1.5m, ParameterKind.Double, 1.5 },
        { true, ParameterKind.Text, "True" },
        { false, ParameterKind.Text, "False" },
        { (short)7, ParameterKind.Text, "7" },
        { 3u, ParameterKind.Text, "3" },
        { null, ParameterKind.Text, "" },
        { "text", ParameterKind.Text, "text" },
        { new DateTime(2024, 3, 1, 12, 0, 0), ParameterKind.Text, "03/01/2024 12:00:00" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void EachValueBecomesATypedParameterTheSameUnderEveryCulture(object? value, ParameterKind kind, object expected)
    {
        // German settings would write the date as 01.03.2024, so a conversion by the current
        // culture fails on the second pass.
        foreach (var culture in new[] { "", "de-DE" })
        {
            using var scope = new CultureScope(culture);
            var list = new List<AnalyticsParameter>();
            FirebasePlatform.AddParameter("p", value, list);
            var parameter = Assert.Single(list);
            // The values are compared boxed, so their type counts too: an int 7 would not equal
            // the expected 7L. 0.1f is expected in its widened form, 0.10000000149011612, not as
            // 0.1.
            Assert.Equal((kind, expected), (parameter.Kind, parameter.Value));
        }
    }

    [Fact]
    public void TheVerboseLineListsTheEventsOwnParametersThenTheCommonOnesInTheInvariantCulture()
    {
        using var scope = new CultureScope("de-DE");
        using var host = new HeadlessHost();
        AnalyticsRun.Ready(host);
        VrinLogger.SetVerboseLogging(true);
        // The log puts the event's own parameters first, the reverse of the order in which the
        // service gets them.
        AnalyticsManager.SendEvent("rated", new Dictionary<string, object> { ["rate"] = 2.5, ["won"] = true });
        // This event takes no common parameters, so with none of its own the params part is left
        // out altogether.
        AnalyticsManager.SendEvent("trafficsource");
        Assert.Equal(
            ["[VSLog] FirebasePlatform: rated. params:  [rate: 2.5], [won: True], [network_state: 0], [sdk_version: 2.3.0-full-beta1] ",
             "[VSLog] FirebasePlatform: trafficsource "],
            host.Log.Lines.Where(l => l.StartsWith("[VSLog] FirebasePlatform:", StringComparison.Ordinal)));
    }

    // Columns: the length of a text parameter, whether it is reported.
    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void ATextOverOneHundredCharactersIsReportedAndStillSentWhole(int length, bool reported)
    {
        using var host = new HeadlessHost();
        AnalyticsRun.Ready(host);
        VrinLogger.SetVerboseLogging(true);
        // 100 is still within the limit and 101 is the first length reported. The report is only a
        // log line; the text is not cut.
        AnalyticsManager.SendEvent("long_text", "text", new string('a', length));
        var sent = AnalyticsServiceStandin.LoggedEvents()[^1].Params.GetProperty("text").GetString();
        Assert.Equal(length, sent!.Length);
        Assert.Equal(reported, host.Log.Lines.Contains($"[VSLog] [FirebasePlatform] Event params is {length}, more than the limit 100 "));
    }

    [Fact]
    public void EveryLoggedEventIsCountedAlsoWithVerboseLoggingOff()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(false);
        // Sent before the service is ready and still counted: with the one after the start the
        // total is 2.
        AnalyticsManager.SendEvent("level_start");
        AnalyticsRun.Ready(host);
        AnalyticsManager.SendEvent("level_start", "levelid", 1);
        AnalyticsManager.SendEvent("trafficsource", (object)"x");
        Assert.Equal((2, 1, 0), (AnalyticsPreference.GetEventCount("level_start"), AnalyticsPreference.GetEventCount("trafficsource"),
            AnalyticsPreference.GetEventCount("never")));
        Assert.Equal(2, host.Preferences.GetInt("vrinsoft_event_sent_level_start", 0));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("[VSLog]", StringComparison.Ordinal));
    }

    [Fact]
    public void UserPropertyMarksItsPairAndTheOnceFormSkipsAMarkedPairWithoutMarkingItsOwn()
    {
        using var host = new HeadlessHost();
        AnalyticsRun.MainPlatformsOnly();
        AnalyticsRun.Ready(host);
        VrinLogger.SetVerboseLogging(true);
        AnalyticsManager.UserProperty("tier", 2);
        // The line before marked this pair, so nothing is sent. The value 3 on the next line is
        // new and goes out, but the once form leaves no mark for it.
        AnalyticsManager.UserPropertyOnce("tier", 2);
        AnalyticsManager.UserPropertyOnce("tier", 3);
        // A null value is passed on as null rather than skipped or turned into empty text.
        AnalyticsManager.UserProperty("cleared", null);
        Assert.Equal([("tier", "2"), ("tier", "3"), ("cleared", null)],
            AnalyticsRun.Records("setUserProperty").Select(r => (r.GetProperty("name").GetString(), r.GetProperty("value").GetString())));
        Assert.True(AnalyticsPreference.HasSetUserProperty("tier", 2));
        Assert.False(AnalyticsPreference.HasSetUserProperty("tier", 3));
        // The key of the mark holds both name and value, so a new value of the same property
        // counts as unmarked.
        Assert.True(host.Preferences.HasKey("vrinsoft_user_property_set_tier_2"));
        Assert.Contains("[VSLog] FirebasePlatform UserProperty :  tier = 2 ", host.Log.Lines);
    }

    [Fact]
    public void AReadyServiceIsSetUpWithCollectionCrashReportingAndPushMessaging()
    {
        using var host = new HeadlessHost();
        AnalyticsRun.Ready(host);
        var service = AnalyticsServiceStandin.Current;
        // The start alone has to bring all this about, and it leaves the user id unset.
        Assert.True(service.CollectionEnabled && service.UncaughtExceptionsFatal);
        Assert.Null(service.UserId);
        Assert.True(FirebaseMessage.IsInitialized());
    }
}
