using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

public class RemoteConfigTests
{
    /// <summary>The hub's remote-configuration events of a run, in order.</summary>
    private sealed class Heard
    {
        /// <summary>
        /// Each entry is a short text such as "fetched True" or "updated banner_enable", so one
        /// list comparison checks the kind, payload, order and number of events together.
        /// </summary>
        public List<string> Events { get; } = new();
        public int DefaultsAsked { get; private set; }

        /// <summary>
        /// Must be created before Initialization, or the request for defaults goes unheard. The
        /// optional callback writes into the very dictionary the hub passes round, which is how a
        /// test plays a game that supplies its own defaults.
        /// </summary>
        public Heard(Action<Dictionary<string, object>>? gameDefaults = null)
        {
            VrinEventHandler.OnDefaultRemoteConfigEvent += d =>
            {
                DefaultsAsked++;
                gameDefaults?.Invoke(d);
            };
            VrinEventHandler.OnRemoteConfigInitializedEvent += () => Events.Add("initialized");
            VrinEventHandler.OnRemoteConfigDataFetchedEvent += ok => Events.Add("fetched " + ok);
            VrinEventHandler.OnRemoteConfigUpdatedEvent += keys => Events.Add("updated " + string.Join(",", keys));
        }
    }

    /// <summary>
    /// Matches whole lines, including the space that ends each logged line, so a longer message
    /// with the same beginning is not counted.
    /// </summary>
    private static int Count(HeadlessHost host, string line) => host.Log.Lines.Count(l => l == "[VSLog] [RemoteConfig] " + line + " ");

    [Fact]
    public void GettersAnswerThePassedDefaultUntilInitializationThenTheSdkTable()
    {
        using var host = new HeadlessHost();
        // The table's value for this key is true, as the same call shows after Initialization, so
        // the false here can only be the caller's argument.
        Assert.False(FirebaseRemoteConfig.GetBoolValue(FirebaseRemoteConfig.banner_logic_config, false));
        Assert.Equal(-1, FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_cs_config, -1));
        // Activated before Initialization on purpose: the next assertion shows that even an
        // activated value stays hidden until then, and tROAS gives its built-in default instead.
        RemoteConfigStandin.Current.SetActivated(FirebaseRemoteConfig.aeo_troas, "[]");
        Assert.Equal(FirebaseRemoteConfig.default_aeo_troas, FirebaseRemoteConfig.tROAS);

        FirebaseRemoteConfig.Initialization();
        // The arguments passed from here on differ from the expected answers, so a getter that
        // fell back to its argument would fail the test.
        Assert.True(FirebaseRemoteConfig.GetBoolValue(FirebaseRemoteConfig.banner_logic_config, false));
        Assert.Equal((3L, 4L, 2L, 1L, 600L, 8L), (FirebaseRemoteConfig.RewardedAdCsConfig,
            FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_cache_max, -1), FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_cache_min, -1),
            FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_request_step, -1), FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.loading_task_timeout, -1),
            FirebaseRemoteConfig.FullscreenIAP));
        Assert.Equal(FirebaseRemoteConfig.default_count_event_config, FirebaseRemoteConfig.GetStringValue("count_event_config", ""));
        // The value activated earlier now shows, so an activated value wins over the SDK table.
        Assert.Equal("[]", FirebaseRemoteConfig.tROAS);
        Assert.Equal((true, false, false), (FirebaseRemoteConfig.IsBannerEnabled, FirebaseRemoteConfig.IsSingleInterstitialId, FirebaseRemoteConfig.IsSingleRewardedId));
        // A key found in neither the table nor the activated values still answers the caller's
        // argument after Initialization.
        Assert.Equal("none", FirebaseRemoteConfig.GetStringValue("no_such_key", "none"));
        Assert.Equal(2.5, FirebaseRemoteConfig.GetDoubleValue("no_such_key", 2.5));
        // Pins the size of the table, so adding or removing a default means changing this number
        // too.
        Assert.Equal(28, FirebaseRemoteConfig.SdkDefaults().Count);
    }

    [Fact]
    public void TheThreeJsonDefaultsAreCompactAndListTheirRulesInOrder()
    {
        foreach (var text in new[] { FirebaseRemoteConfig.default_aeo_troas, FirebaseRemoteConfig.default_count_event_config, FirebaseRemoteConfig.default_active_event_config })
        {
            // Parsing and writing the text again must give the same characters, which fails on
            // stray spaces or line breaks as well as on broken JSON.
            using var parsed = JsonDocument.Parse(text);
            Assert.Equal(text, JsonSerializer.Serialize(parsed.RootElement));
        }
        using var troas = JsonDocument.Parse(FirebaseRemoteConfig.default_aeo_troas);
        // Each rule becomes its property values joined by a space, in the order they are written.
        // The check therefore covers the order of the two properties inside a rule as well as the
        // order of the rules.
        Assert.Equal(
            ["aeo_troas_iap 0.01", "aeo_troas 0.01", "aeo_troas_0003 0.003", "aeo_troas_0005 0.005", "aeo_troas_002 0.02", "aeo_troas_003 0.03",
             "aeo_troas_004 0.04", "aeo_troas_005 0.05", "aeo_troas_006 0.06", "aeo_troas_008 0.08", "aeo_troas_01 0.1"],
            troas.RootElement.EnumerateArray().Select(r => string.Join(" ", r.EnumerateObject().Select(p => p.Value.ToString()))));
        using var count = JsonDocument.Parse(FirebaseRemoteConfig.default_count_event_config);
        Assert.Equal(["aeo_daily_rewarded 4", "aeo_daily_interstitial 10", "inter_impression 30"],
            count.RootElement.EnumerateArray().Select(r => $"{r.GetProperty("event_name")} {r.GetProperty("thresold_int")}"));
        // The third rule, inter_impression, leaves this property out altogether instead of holding
        // a null or an empty text.
        Assert.False(count.RootElement[2].TryGetProperty("fb_map_event", out _));
        using var active = JsonDocument.Parse(FirebaseRemoteConfig.default_active_event_config);
        // The names run from gg_consecutive_active_days_1 to gg_consecutive_active_days_7, in
        // rising order.
        Assert.Equal(Enumerable.Range(1, 7).Select(d => "gg_consecutive_active_days_" + d),
            active.RootElement.GetProperty("gg_consecutive_event_name").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["accrue_days_threshold", "consecutive_days_threshold", "gg_accrue_event_name", "gg_consecutive_event_name"],
            active.RootElement.EnumerateObject().Select(p => p.Name));
    }

    // Columns: the settings' top-adverts text, the game's default for the key (none: not given), the default in force.
    [Theory]
    [InlineData("", null, "")]
    [InlineData("[{\"unit\":\"top\"}]", null, "[{\"unit\":\"top\"}]")]
    [InlineData("[{\"unit\":\"top\"}]", "game", "game")]
    public void TheGamesDefaultsWinOverTheSettingsWhichWinOverTheSdksTable(string topAds, string? gameValue, string expected)
    {
        using var host = new HeadlessHost();
        // Set before Initialization, which is when the defaults are put together from the table,
        // the settings and the game.
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidTopAdsConfig = topAds });
        var heard = new Heard(d =>
        {
            // Overrides a key the SDK table sets to true, while the next line adds a key the table
            // lacks. Both have to survive the merge.
            d[FirebaseRemoteConfig.banner_enable] = false;
            d["game_key"] = 7;
            if (gameValue != null) d[FirebaseRemoteConfig.top_ads_config] = gameValue;
        });
        FirebaseRemoteConfig.Initialization();
        // With the settings text present and the game giving "game", the answer is "game". Without
        // a game value the settings text stands, and when both are missing the answer is empty.
        Assert.Equal(expected, FirebaseRemoteConfig.TopAdConfig);
        Assert.False(FirebaseRemoteConfig.IsBannerEnabled);
        // The game stored an int, and the long getter still reads it as 7.
        Assert.Equal(7, FirebaseRemoteConfig.GetLongValue("game_key", -1));
        Assert.Equal(1, heard.DefaultsAsked);
    }

    [Fact]
    public void WithoutANetworkTheDefaultsAreReadyAndTheFetchStartsAtTheFirstTestAfterTheConnectionReturns()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        var heard = new Heard();
        // A value held by the service, not yet an activated one: the getter keeps answering true
        // until the fetch succeeds further down.
        RemoteConfigStandin.Current.Values["banner_enable"] = false;
        FirebaseRemoteConfig.Initialization();
        // Initialization returns before the event is raised. It arrives with the next step, so
        // callers cannot count on it during the call.
        Assert.Empty(heard.Events);
        host.Step(0.1f);
        Assert.Equal(["initialized"], heard.Events);
        Assert.Equal(1, Count(host, "Set defaults value finished."));

        host.StepSeconds(5, 0.1f);
        Assert.Equal(0, Count(host, "Fetching data..."));
        // Already true while the run merely waits for a connection, although no "Fetching data..."
        // line has been logged.
        Assert.True(FirebaseRemoteConfig.IsFetching);
        Assert.True(FirebaseRemoteConfig.IsBannerEnabled);

        host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Taken at the moment the connection returns, so the range below measures only the delay
        // until the waiting run notices it. A delay above 1.1 seconds fails.
        double back = host.Time.UnscaledTime;
        Assert.True(host.StepUntil(() => Count(host, "Fetching data...") == 1, 0.1f, 20));
        Assert.InRange(host.Time.UnscaledTime - back, 0, 1.1);
        Assert.True(host.StepUntil(() => FirebaseRemoteConfig.IsRemoteConfigFetched, 0.1f, 20));
        // "initialized" is not raised again when the data arrives; the fetch adds its own single
        // event.
        Assert.Equal(["initialized", "fetched True"], heard.Events);
        // The served false has replaced the default true, so the fetched values were activated by
        // the time the run counts as fetched.
        Assert.False(FirebaseRemoteConfig.IsBannerEnabled);
        Assert.False(FirebaseRemoteConfig.IsFetching);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("[VSLog] [RemoteConfig] Remote data loaded and ready for use. Last fetch time ", StringComparison.Ordinal));
        Assert.Equal(1, Count(host, "ActivateAsync banner_enable: false"));
    }

    // Columns: the failed attempts scripted first, the failure, the fetched event, the attempts made.
    [Theory]
    [InlineData(0, "error", "fetched True", 1)]
    [InlineData(2, "error", "fetched True", 3)]
    [InlineData(2, "pending", "fetched True", 3)]
    [InlineData(3, "throttled", "fetched False", 3)]
    [InlineData(5, "invalid", "fetched False", 3)]
    public void ARunMakesAtMostThreeAttemptsAndReportsTheOutcomeOnce(int failures, string reason, string outcome, int attempts)
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        host.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        RemoteConfigStandin.Current.Script.Next("fetch", failures, ServiceOutcome.Fail(reason));
        var heard = new Heard();
        FirebaseRemoteConfig.Initialization();
        // Steps a fixed span instead of stopping at the outcome, so a fourth attempt or a second
        // report within it would show up in the counts.
        host.StepSeconds(10, 0.1f);
        Assert.Equal(["initialized", outcome], heard.Events);
        Assert.Equal(attempts, Count(host, "Fetching data..."));
        // Counts failed attempts, not attempts made: 0 failures give 0, 2 give 2 although three
        // attempts ran, and 5 give 3.
        Assert.Equal(Math.Min(failures, 3), FirebaseRemoteConfig.RetryCount);
        // True after a failed run too. It says the run has ended, not that remote data arrived;
        // the fetched event's argument tells the two apart.
        Assert.True(FirebaseRemoteConfig.IsRemoteConfigFetched);
        Assert.False(FirebaseRemoteConfig.IsFetching);
        // The throttled line ends in a varying time, so it has no exact text here and is checked
        // by its beginning below.
        string line = reason switch
        {
            "pending" => "Latest Fetch call still pending.",
            "invalid" => "Fetch failed for Invalid",
            "error" => "Fetch failed for unknown reason",
            _ => "",
        };
        if (failures > 0 && line.Length > 0) Assert.Equal(Math.Min(failures, 3), Count(host, line));
        if (reason == "throttled") Assert.Contains(host.Log.Lines, l => l.StartsWith("[VSLog] [RemoteConfig] Fetch throttled until ", StringComparison.Ordinal));
    }

    [Fact]
    public void ARealTimeUpdateIsAnnouncedOnlyOnceItsValuesAreActivated()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var heard = new Heard();
        FirebaseRemoteConfig.Initialization();
        // The first fetch must be over before the served value changes, or the change could arrive
        // with that fetch instead of as an update.
        Assert.True(host.StepUntil(() => FirebaseRemoteConfig.IsRemoteConfigFetched, 0.1f, 50));

        RemoteConfigStandin.Current.SetServed("banner_enable", false);
        // Stops on the step that logs the changed key, to look at the state between the notice and
        // the activation. The event is still missing and the old value true still answers.
        Assert.True(host.StepUntil(() => Count(host, "Updated keys: banner_enable") == 1, 0.1f, 5));
        Assert.DoesNotContain("updated banner_enable", heard.Events);
        Assert.True(FirebaseRemoteConfig.IsBannerEnabled);
        // One more step activates the new value and raises the event, so a listener that reads the
        // getter gets false.
        host.Step(0.1f);
        Assert.Equal(["initialized", "fetched True", "updated banner_enable"], heard.Events);
        Assert.False(FirebaseRemoteConfig.IsBannerEnabled);
        Assert.Equal(1, Count(host, "UpdatedKeys banner_enable: false"));

        RemoteConfigStandin.Current.SendUpdateError("Network");
        host.StepFrames(3, 0.1f);
        // A listening error is logged but raises nothing, so the three earlier events remain the
        // full list.
        Assert.Equal(3, heard.Events.Count);
        Assert.Contains("[VSLog] [RemoteConfig] Error occurred while listening: Network ", host.Log.Lines);
    }

    [Fact]
    public void ASecondInitializationWhileTheFetchWaitsDoesNothing()
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        FirebaseRemoteConfig.Initialization();
        // The host has no connection here, so the first run has announced its defaults and is now
        // waiting to fetch, the state in which the second call is made.
        host.StepFrames(2, 0.1f);
        Assert.True(FirebaseRemoteConfig.IsFetching);
        FirebaseRemoteConfig.Initialization();
        host.StepFrames(2, 0.1f);
        // The second call neither asks the game for defaults again nor repeats the event.
        Assert.Equal((1, 1), (heard.DefaultsAsked, heard.Events.Count(e => e == "initialized")));
    }

    // Columns: the value in force, the getter, what it answers (the caller's default is -1, false or "x").
    [Theory]
    [InlineData("12", "long", "12")]
    [InlineData(" 12 ", "long", "12")]
    [InlineData("abc", "long", "-1")]
    [InlineData("1e3", "long", "-1")]
    [InlineData("3.5", "long", "-1")]
    [InlineData("3.5", "double", "3.5")]
    [InlineData("3,5", "double", "-1")]
    [InlineData("NaN", "double", "-1")]
    [InlineData("TRUE", "bool", "True")]
    [InlineData("maybe", "bool", "False")]
    [InlineData("1000000000000000000000000000000000000000000000000000000000000000001", "double", "-1")]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000007", "long", "-1")]
    public void AValueThatDoesNotConvertAnswersTheCallersDefaultUnderEveryCulture(string value, string getter, string expected)
    {
        // German writes a decimal comma, so a conversion that followed the current culture could
        // accept "3,5" as 3.5 and read "3.5" as 35. Both cultures must give the same answers. The
        // zero-padded 7 answers -1 although its value fits a long, so the length of the text
        // counts as well as its value.
        foreach (var culture in new[] { "", "de-DE" })
        {
            using var scope = new CultureScope(culture);
            using var host = new HeadlessHost();
            RemoteConfigStandin.Current.SetActivated("k", value);
            FirebaseRemoteConfig.Initialization();
            // The answer is formatted in the invariant culture, so a mismatch comes from the
            // getter and not from printing 3.5 as "3,5".
            string answer = getter switch
            {
                "long" => FirebaseRemoteConfig.GetLongValue("k", -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "double" => FirebaseRemoteConfig.GetDoubleValue("k", -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => FirebaseRemoteConfig.GetBoolValue("k", false).ToString(),
            };
            Assert.Equal(expected, answer);
            // The string getter returns the text untouched, even where conversion fails: " 12 "
            // keeps its spaces.
            Assert.Equal(value, FirebaseRemoteConfig.GetStringValue("k", "x"));
        }
    }
}
