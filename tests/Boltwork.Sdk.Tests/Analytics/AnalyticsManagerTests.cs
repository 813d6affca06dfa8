using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

public class AnalyticsManagerTests
{
    /// <summary>
    /// These parameters come ahead of the caller's own in each logged event checked here. In the
    /// expected strings, "late {{{Common}}}" yields a literal brace, this text, and a closing
    /// brace.
    /// </summary>
    private const string Common = "\"network_state\":0,\"sdk_version\":\"2.3.0-full-beta1\"";

    /// <summary>
    /// Two launches share one store: the first can only cache, the second must replay. The German
    /// culture writes decimals with a comma, so 0.5, 1.25 and 2.5 coming back with a point show
    /// that neither saving nor sending depends on the current culture.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void CachedCallsSurviveARestartAndAreReplayedFirstAndBeforeTheCompletion(string culture)
    {
        // Declared first and therefore disposed last, so the culture holds for both hosts.
        using var scope = new CultureScope(culture);
        // The store outlives both hosts; handing it to the second one is what makes that a restart
        // rather than a fresh install.
        using var store = PreferencesStore.OpenInMemory();
        using (var host = new HeadlessHost(preferences: store))
        {
            AnalyticsRun.MainPlatformsOnly();
            // Analytics never becomes ready on this launch: everything is kept.
            SdkServicesStandin.Current.AnalyticsAvailable = false;
            AnalyticsManager.Initialize(() => Assert.Fail("the service was never ready"));
            // One value per kind that the cache must carry through its saved text. After the
            // replay the bool arrives as the string "True", the null as an empty string, and 1L <<
            // 40 as 1099511627776, which no 32-bit integer could hold.
            AnalyticsManager.SendEvent("first", new Dictionary<string, object>
            {
                ["levelid"] = 3, ["rate"] = 0.5f, ["price"] = 1.25m, ["won"] = true, ["big"] = 1L << 40, ["note"] = null!,
            });
            AnalyticsManager.UserPropertyOnce("stage", 2.5);
            host.StepSeconds(1);
            Assert.Empty(AnalyticsServiceStandin.LoggedEvents());
            Assert.False(AnalyticsManager.IsInitialized());
        }

        using (var host = new HeadlessHost(preferences: store))
        {
            AnalyticsRun.MainPlatformsOnly();
            // Sent before Initialize, so it is appended behind "first" from the previous launch;
            // the replay must keep that order.
            AnalyticsManager.SendEvent("early", "step", 1);
            var completion = new List<string>();
            // The text is built inside the callback, so it captures the state at completion:
            // "first" and "early" are already logged and both cache keys are already deleted.
            // Reading the same facts after stepping would not prove that order.
            AnalyticsManager.Initialize(() => completion.Add(
                $"{AnalyticsServiceStandin.LoggedEvents().Count} logged, caches kept: {store.HasKey(AnalyticsManager.CACHED_EVENT_KEY)} {store.HasKey(AnalyticsManager.CACHED_PROPERTY_KEY)}"));
            Assert.True(host.StepUntil(AnalyticsManager.IsInitialized, maxFrames: 5));
            // Sent once ready, so it bypasses the cache and is missing from the count of 2 taken
            // at completion.
            AnalyticsManager.SendEvent("late");

            Assert.Equal(["2 logged, caches kept: False False"], completion);
            Assert.Equal(
                [$"first {{{Common},\"levelid\":3,\"rate\":0.5,\"price\":1.25,\"won\":\"True\",\"big\":1099511627776,\"note\":\"\"}}",
                 $"early {{{Common},\"step\":1}}",
                 $"late {{{Common}}}"],
                AnalyticsRun.Logged());
            // Replayed as UserProperty, which marks the pair (the once form does not).
            var property = Assert.Single(AnalyticsRun.Records("setUserProperty"));
            // The double 2.5 leaves as text, with a point even under the German culture.
            Assert.Equal(("stage", "2.5"), (property.GetProperty("name").GetString(), property.GetProperty("value").GetString()));
            Assert.True(AnalyticsPreference.HasSetUserProperty("stage", 2.5));
        }
    }

    /// <summary>
    /// Probes stand on both sides of the main platform, which shows the call order, the sharing of
    /// one dictionary, and that a throwing platform does not stop the next.
    /// </summary>
    [Fact]
    public void EachPlatformIsCalledInOrderInItsOwnGuardAndTheMarkerLeavesTheCallersDictionary()
    {
        using var host = new HeadlessHost();
        AnalyticsRun.MainPlatformsOnly();
        var calls = new List<string>();
        // Registered before the others, as the AppLog and ThinkingData platforms are.
        var first = new ProbePlatform("first", calls);
        // Added before Initialize, so it is called ahead of the main platform and its change to
        // the dictionary shows up in the logged event.
        AnalyticsManager.AddPlatform(first);
        AnalyticsRun.Ready(host);
        var failing = new ProbePlatform("failing", calls, throws: true);
        var last = new ProbePlatform("last", calls);
        AnalyticsManager.AddPlatform(failing);
        AnalyticsManager.AddPlatform(last);

        // The marker travels inside the caller's own dictionary. The first probe still sees it; by
        // the time the probes added after the start are called it has been removed.
        var parameters = new Dictionary<string, object> { ["levelid"] = 4, [AnalyticsManager.ExcludeMarker] = true };
        AnalyticsManager.SendEvent("ad_revenue", parameters);

        // The last probe sees seen_by_first but no seen_by_failing, because the failing probe
        // throws while noting the call, before it writes its key.
        Assert.Equal(
            ["first SendEvent ad_revenue [levelid,vrinsoft_applog_exclude]",
             "failing SendEvent ad_revenue [levelid,seen_by_first]",
             "last SendEvent ad_revenue [levelid,seen_by_first]"],
            calls);
        // The very same instance reached each probe, so what one platform writes is visible to
        // those after it and to the caller.
        Assert.All(new[] { first, failing, last }, p => Assert.Same(parameters, Assert.Single(p.Dictionaries)));
        Assert.False(parameters.ContainsKey(AnalyticsManager.ExcludeMarker));
        Assert.Equal([$"ad_revenue {{{Common},\"levelid\":4,\"seen_by_first\":\"True\"}}"], AnalyticsRun.Logged());
        // A single exception line proves that the failure was caught for that platform alone; the
        // last probe was still called.
        var error = Assert.Single(host.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.StartsWith("Exception in SendEvent \"ad_revenue\" of ProbePlatform: InvalidOperationException: failing failed", error);

        // The key and value form gives each platform a dictionary of its own; the value form passes the value.
        calls.Clear();
        // With separate dictionaries, the later probes see just "k" and not the key that the first
        // probe adds to its own.
        AnalyticsManager.SendEvent("kv", "k", 1);
        AnalyticsManager.SendEvent("value", (object)5);
        Assert.Equal(
            ["first SendEvent kv [k]", "failing SendEvent kv [k]", "last SendEvent kv [k]",
             "first SendEvent value value=5", "failing SendEvent value value=5", "last SendEvent value value=5"],
            calls);
        // Dictionaries compare by reference, so three distinct ones mean three instances.
        Assert.Equal(3, new[] { first, failing, last }.Select(p => p.Dictionaries[^1]).Distinct().Count());
    }

    /// <summary>
    /// The completion follows the replay, so a social platform still unregistered at completion
    /// cannot have received the cached event.
    /// </summary>
    [Fact]
    public void TheSocialPlatformReadyAfterTheMainServiceMissesTheReplay()
    {
        using var host = new HeadlessHost();
        Assert.Null(AnalyticsManager.FB());
        AnalyticsManager.SendEvent("cached");
        // Starts as true so that a callback that never ran would fail the later check instead of
        // passing unnoticed.
        bool socialAtCompletion = true;
        AnalyticsManager.Initialize(() => socialAtCompletion = AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null);
        // The social platform object exists as soon as Initialize returns, yet the lookup by type
        // finds it only once it is registered, some frames later.
        Assert.NotNull(AnalyticsManager.FB());
        Assert.Null(AnalyticsManager.GetAnalyticsPlatform<FirebasePlatform>());
        Assert.True(host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null, maxFrames: 60));
        Assert.False(socialAtCompletion);
        Assert.Same(AnalyticsManager.FB(), AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>());
        Assert.NotNull(AnalyticsManager.GetAnalyticsPlatform<FirebasePlatform>());
    }

    /// <summary>
    /// An empty list has nothing to replay, so its key stays, whereas the property cache is
    /// replayed and then deleted. The two caches are handled independently.
    /// </summary>
    [Fact]
    public void AnEmptySavedListDeletesNothingAndThePropertyReplayStillRuns()
    {
        using var host = new HeadlessHost();
        AnalyticsRun.MainPlatformsOnly();
        host.Preferences.SetString(AnalyticsManager.CACHED_EVENT_KEY, "[]");
        host.Preferences.SetString(AnalyticsManager.CACHED_PROPERTY_KEY, """[{"propertyName":"tier","propertyValue":1}]""");
        AnalyticsRun.Ready(host);
        // The default "gone" tells a deleted key apart from a kept empty list.
        Assert.Equal("[]", host.Preferences.GetString(AnalyticsManager.CACHED_EVENT_KEY, "gone"));
        Assert.False(host.Preferences.HasKey(AnalyticsManager.CACHED_PROPERTY_KEY));
        Assert.Empty(AnalyticsServiceStandin.LoggedEvents());
        Assert.Equal("1", Assert.Single(AnalyticsRun.Records("setUserProperty")).GetProperty("value").GetString());
    }

    /// <summary>
    /// Initialize is called again once while the start is still running and once after frames have
    /// passed; both later callbacks are discarded, not queued.
    /// </summary>
    [Fact]
    public void ASecondInitializeDuringOrAfterTheStartDoesNothing()
    {
        using var host = new HeadlessHost();
        var done = new List<string>();
        AnalyticsManager.Initialize(() => done.Add("first"));
        AnalyticsManager.Initialize(() => done.Add("during"));
        host.StepFrames(3);
        AnalyticsManager.Initialize(() => done.Add("after"));
        host.StepFrames(3);
        Assert.Equal(["first"], done);
        // The open count also stays at 1, so the repeated calls did not count another launch.
        Assert.Equal(1, host.Preferences.GetInt(StatusConst.AppOpenCount, 0));
    }

    // Columns: the AppLog id, the ThinkingData id, whether attribution starts inside Initialize, the flags logged last.
    [Theory]
    [InlineData("", "", true, "True True")]
    [InlineData("", "local-tracking", true, "True True")]
    [InlineData("local-ab", "", false, "False True")]
    [InlineData("local-ab", "local-tracking", false, "False True")]
    public void AttributionStartsOnceBothOtherPlatformsAreDone(string appLogId, string thinkingId, bool starts, string flags)
    {
        using var host = new HeadlessHost();
        // The attribution key is set in each row, so the outcome depends on the other two
        // platforms alone.
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppLogAppId = appLogId, AndroidThinkingAppID = thinkingId, AndroidAppsFlyerDevKey = "local-key" });
        VrinLogger.SetVerboseLogging(true);
        AnalyticsManager.Initialize(null);
        // Checked before any frame is stepped: attribution has started here only if both platforms
        // were done inside Initialize. An AppLog id delays it, since that platform waits for its
        // device id; a ThinkingData id does not.
        Assert.Equal(starts, AttributionManager.IsInitialized);
        var lines = host.Log.Lines.Where(l => l.StartsWith("[VSLog] [VrinsoftSdk]", StringComparison.Ordinal)).ToList();
        // The attempt may be logged more than once, so the last line is taken as the final state
        // of both flags.
        Assert.Equal($"[VSLog] [VrinsoftSdk] Trying to initialize Appsflyer {flags} ", lines.Last(l => l.Contains("Trying", StringComparison.Ordinal)));
        Assert.Equal(starts ? 1 : 0, lines.Count(l => l == "[VSLog] [VrinsoftSdk] AppsFlyer Init Complete "));
        Assert.Equal(appLogId.Length > 0, AnalyticsManager.GetAnalyticsPlatform<AppLogPlatform>() != null);
        Assert.Equal(thinkingId.Length > 0, AnalyticsManager.GetAnalyticsPlatform<ThinkingDataPlatform>() != null);
    }

    /// <summary>
    /// The same calls run twice. Nothing may appear after the first round, even once ready, which
    /// separates these methods from SendEvent and its replay.
    /// </summary>
    [Fact]
    public void CallsWithoutACacheAreDroppedBeforeReadinessAndActAfterIt()
    {
        using var host = new HeadlessHost();
        void Calls()
        {
            AnalyticsManager.SetUserId("player-1");
            AnalyticsManager.SendException(new InvalidOperationException("boom"));
            AnalyticsManager.EarnVirtualCurrency("coin", 5, "level", "reward");
            AnalyticsManager.SpendVirtualCurrency("coin", 2, "revive", "shop");
            AnalyticsManager.Purchase("t-1", "coins_1", null!, 1.99m, "shop", "USD");
        }
        Calls();
        AnalyticsRun.Ready(host);
        Assert.Empty(AnalyticsServiceStandin.LoggedEvents());
        Assert.Empty(AnalyticsRun.Records("setUserId"));
        Assert.Empty(StandinJournal.Current.Lines(AnalyticsManager.CrashStream));

        Calls();
        Assert.Equal("player-1", Assert.Single(AnalyticsRun.Records("setUserId")).GetProperty("userId").GetString());
        Assert.Single(StandinJournal.Current.Lines(AnalyticsManager.CrashStream));
        // The last two text arguments swap places on output: "level", "reward" becomes cart
        // "reward" and type "level". The null item name is sent as an empty string.
        Assert.Equal(
            [$"earn_virtual_currency {{{Common},\"virtual_currency_name\":\"coin\",\"value\":5,\"cart\":\"reward\",\"type\":\"level\"}}",
             $"spend_virtual_currency {{{Common},\"virtual_currency_name\":\"coin\",\"value\":2,\"cart\":\"shop\",\"type\":\"revive\"}}",
             $"purchase {{{Common},\"item_id\":\"coins_1\",\"item_name\":\"\",\"value\":1.99,\"currency\":\"USD\",\"transaction_id\":\"t-1\",\"cart\":\"shop\"}}"],
            AnalyticsRun.Logged());
    }

    // Columns: the saved event cache, the events it still sends (then the one cached after it).
    [Theory]
    [InlineData("{not json", "")]
    [InlineData("""{"eventName":"x"}""", "")]
    [InlineData("""[{"eventName":"kept","parameters":{"a":1}},{"parameters":{}},7]""", "kept")]
    [InlineData("""[{"eventName":"","parameters":{}},{"eventName":"kept2","parameters":[1]}]""", "")]
    public void ASavedCacheThatCannotBeUsedIsKeptUnderItsBackupKeyAndStartsAnew(string saved, string kept)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetString(AnalyticsManager.CACHED_EVENT_KEY, saved);
        // Adding an event reads the saved cache first, so the damage is found here, before
        // analytics starts.
        AnalyticsManager.SendEvent("new");
        Assert.Equal(saved, host.Preferences.GetString(AnalyticsManager.CACHED_EVENT_KEY + "_Backup", ""));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Analytics: the saved cache \"vrinsoft_event_cache_key\"", StringComparison.Ordinal));

        int completed = 0;
        AnalyticsRun.Ready(host, () => completed++);
        Assert.Equal(1, completed);
        // The third row is a list with one usable entry, which survives and goes ahead of "new".
        // The others are not JSON, not a list, or hold no entry with both a name and an object of
        // parameters.
        var expected = kept.Length > 0 ? new[] { kept, "new" } : new[] { "new" };
        Assert.Equal(expected, AnalyticsServiceStandin.LoggedEvents().Select(e => e.Name));
    }

    [Fact]
    public void ACacheOverItsBoundOrDamagedAtReadinessIsSetAsideAndTheStartGoesOn()
    {
        using var host = new HeadlessHost();
        // Each entry is 35 characters, so 40,000 of them with commas and brackets make 1,440,001.
        // The JSON is valid; its length alone rules it out.
        var huge = "[" + string.Join(",", Enumerable.Repeat("""{"eventName":"old","parameters":{}}""", 40_000)) + "]";
        Assert.True(huge.Length > AnalyticsManager.MaxCacheChars);
        host.Preferences.SetString(AnalyticsManager.CACHED_EVENT_KEY, huge);
        // No property call is made in this test, so this damage is first met during the replay at
        // readiness.
        host.Preferences.SetString(AnalyticsManager.CACHED_PROPERTY_KEY, "[oops");
        host.Preferences.SetString(AnalyticsManager.CACHED_PROPERTY_KEY + "_Backup", "[an earlier damage");
        AnalyticsManager.SendEvent("new");
        // The text is moved whole, not cut to the bound.
        Assert.Equal(huge.Length, host.Preferences.GetString(AnalyticsManager.CACHED_EVENT_KEY + "_Backup", "").Length);

        int completed = 0;
        AnalyticsRun.Ready(host, () => completed++);
        Assert.Equal(1, completed);
        Assert.Equal(["new"], AnalyticsServiceStandin.LoggedEvents().Select(e => e.Name));
        // An earlier backup stays; the later damage goes under the next numbered key.
        Assert.Equal("[an earlier damage", host.Preferences.GetString(AnalyticsManager.CACHED_PROPERTY_KEY + "_Backup", ""));
        Assert.Equal("[oops", host.Preferences.GetString(AnalyticsManager.CACHED_PROPERTY_KEY + "_Backup_2", ""));
        Assert.False(host.Preferences.HasKey(AnalyticsManager.CACHED_PROPERTY_KEY));
    }

    /// <summary>
    /// A missing name is refused before caching, so neither cache key is created. A blank parameter
    /// key drops the whole event, not just that parameter.
    /// </summary>
    [Fact]
    public void EventsAndPropertiesWithoutANameAreDroppedWithALogLine()
    {
        using var host = new HeadlessHost();
        AnalyticsManager.SendEvent(null!, new Dictionary<string, object>());
        AnalyticsManager.SendEvent("");
        AnalyticsManager.SendEvent("named", "", 1);
        AnalyticsManager.UserProperty("", 1);
        Assert.False(host.Preferences.HasKey(AnalyticsManager.CACHED_EVENT_KEY));
        Assert.False(host.Preferences.HasKey(AnalyticsManager.CACHED_PROPERTY_KEY));
        Assert.Equal(4, host.Log.Lines.Count(l => l.StartsWith("Analytics: ", StringComparison.Ordinal) && l.EndsWith(" was dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedDependencyCheckKeepsCachingAndNeverCompletes()
    {
        using var host = new HeadlessHost();
        AnalyticsRun.MainPlatformsOnly();
        VrinLogger.SetVerboseLogging(true);
        SdkServicesStandin.Current.AnalyticsAvailable = false;
        int completed = 0;
        AnalyticsManager.Initialize(() => completed++);
        host.StepSeconds(2);
        // Sent after the check has failed: the event is still cached, so a later launch can replay
        // it.
        AnalyticsManager.SendEvent("kept");
        Assert.Equal(0, completed);
        Assert.False(AnalyticsManager.IsInitialized());
        Assert.Contains("[VSLog] Could not resolve all Firebase dependencies: Other ", host.Log.Lines);
        Assert.Contains("[VSLog] CacheEvent kept ", host.Log.Lines);
        Assert.Equal("kept", Assert.Single(AnalyticsManager.CachedEventList()).eventName);
    }
}
