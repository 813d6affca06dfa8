using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

/// <summary>The A/B analytics SDK over the phone bridge: typed values, the vid map, the first launch's pulls, the callbacks.</summary>
public class AppLogTests
{
    /// <summary>The SDK's plug-in answering its A/B map with a given text (none: the method is unknown).</summary>
    private sealed class MapPlugin(string? map) : IBridgeClass
    {
        /// <summary>
        /// The return value says whether the method is known; a null map or any other method name
        /// counts as unknown, even though the answer is assigned either way.
        /// </summary>
        public bool TryCall(string method, IReadOnlyList<object?> args, out object? answer)
        {
            answer = map;
            return method == "getAllAbTestConfigs" && map != null;
        }
    }

    // Columns: the A/B value the SDK holds (none: no bridge library on the phone), what the game reads with the default 5.
    [Theory]
    [InlineData("7", 7)]
    [InlineData("", 5)]
    [InlineData("abc", 5)]
    [InlineData("7.5", 5)]
    [InlineData("2147483648", 5)]
    [InlineData(null, 5)]
    public void AnIntegerAbValueConvertsOrGivesTheDefault(string? held, int expected)
    {
        // "7.5" is no whole number and "2147483648" is one above the largest int, so both fall
        // back to 5 instead of being rounded or wrapped.
        using var host = new HeadlessHost();
        // Null takes the whole bridge class away. An empty text leaves the class in place without
        // an override, so the SDK is asked and hands back the default it was given.
        if (held == null) PhoneBridge.Current.Remove(BridgeClasses.AbBridge);
        else if (held.Length > 0) AbAnalyticsStandin.Current.Overrides["k"] = (held, "");
        AppLog.Initialize("ab-app", false);
        Assert.Equal(expected, AppLog.GetAbConfig("k", 5));
        if (held == null)
        {
            // Without the class no request is recorded, so the default came from AppLog itself.
            Assert.Equal(0, AnalyticsRun.BridgeCalls("getAbConfig"));
            return;
        }
        var asked = Assert.Single(AnalyticsRun.Records(AbAnalyticsStandin.Service, "getAbConfig"));
        // The default crosses the bridge as text, with type code 1 for an int.
        Assert.Equal(("5", 1), (asked.GetProperty("default").GetString(), asked.GetProperty("type").GetInt32()));
    }

    [Fact]
    public void EachTypeGoesOutWithItsCodeAndReadsBackInTheInvariantCulture()
    {
        // In German a point separates thousands, so "0.25" read in the current culture would
        // become 25, and the default 1.5 would go out as "1,5".
        using var scope = new CultureScope("de-DE");
        using var host = new HeadlessHost();
        var overrides = AbAnalyticsStandin.Current.Overrides;
        overrides["f"] = ("0.25", "");
        overrides["b"] = ("TRUE", "");
        overrides["l"] = ("9000000000", "");
        overrides["s"] = ("blue", "");
        AppLog.Initialize("ab-app", false);

        Assert.Equal(0.25, AppLog.GetAbConfig("f", 1.5));
        Assert.Equal(0.25f, AppLog.GetAbConfig("f", 1.5f));
        Assert.True(AppLog.GetAbConfig("b", false));
        Assert.Equal(9_000_000_000L, AppLog.GetAbConfig("l", 1L));
        Assert.Equal("blue", AppLog.GetAbConfig("s", "red"));
        // The held "TRUE" cannot be read as an int, so the default 3 is returned.
        Assert.Equal(3, AppLog.GetAbConfig("b", 3));
        Assert.Null(AppLog.GetAbConfig<string?>("missing", null));

        var asked = AnalyticsRun.Records(AbAnalyticsStandin.Service, "getAbConfig");
        // Codes follow the order of the calls above: double and float share 3, bool is 4, long and
        // int share 1, and string is 0. The null default stays null in the request.
        Assert.Equal([3, 3, 4, 1, 0, 1, 0], asked.Select(r => r.GetProperty("type").GetInt32()));
        Assert.Equal(["1.5", "1.5", "False", "1", "red", "3", null], asked.Select(r => r.GetProperty("default").GetString()));
    }

    // Columns: the plug-in's A/B map (none: no plug-in on the phone), in the experiment, the vid, whether a line is logged.
    [Theory]
    [InlineData("""{"k": {"val": "1", "vid": 20100000}}""", false, 20100000, false)]
    [InlineData("""{"k": {"val": "1", "vid": 20099999}}""", true, 20099999, false)]
    [InlineData("""{"k": {"vid": "123"}}""", true, 123, false)]
    [InlineData("""{"k": {"vid": -5}}""", true, -5, false)]
    [InlineData("""{"k": {"val": "1"}}""", false, AppLog.NoVid, false)]
    [InlineData("""{"k": {"vid": 1.5}}""", false, AppLog.NoVid, true)]
    [InlineData("""{"k": {"vid": "x"}}""", false, AppLog.NoVid, true)]
    [InlineData("""{"k": 7, "other": {"vid": 1}}""", false, AppLog.NoVid, false)]
    [InlineData("{}", false, AppLog.NoVid, false)]
    [InlineData("", false, AppLog.NoVid, false)]
    [InlineData("[1, 2]", false, AppLog.NoVid, true)]
    [InlineData("{not json", false, AppLog.NoVid, true)]
    [InlineData(null, false, AppLog.NoVid, false)]
    public void AnExperimentIsAnEntryWhoseVidIsAWholeNumberBelowTheLimit(string? map, bool inExperiment, int vid, bool logged)
    {
        // The limit is exclusive: vid 20099999 is in the experiment, while 20100000 is not, though
        // GetVid still returns it. A vid may be a number or numeric text. An entry without a vid,
        // or one that is not an object, quietly gives NoVid; a vid that is no whole number, or a
        // map that is not a JSON object, also logs a line.
        using var host = new HeadlessHost();
        if (map == null) PhoneBridge.Current.Remove(BridgeClasses.AbPlugin);
        else PhoneBridge.Current.Register(BridgeClasses.AbPlugin, new MapPlugin(map));
        Assert.Equal(inExperiment, AppLog.IsInExperiment("k"));
        Assert.Equal(vid, AppLog.GetVid("k"));
        if (map == null) Assert.Null(AppLog.GetAllAbTestConfig());
        Assert.Equal(logged, host.Log.Lines.Any(l => l.StartsWith("AppLog:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOversizedMapIsNotReadAndAVidIsReportedOncePerKey()
    {
        using var host = new HeadlessHost();
        // The padding alone fills the limit, so the text around it pushes the map over. Its vid of
        // 1 is valid, so getting NoVid proves that the size was the reason.
        string big = "{\"k\": {\"vid\": 1, \"pad\": \"" + new string('x', AppLog.MaxAbMapChars) + "\"}}";
        PhoneBridge.Current.Register(BridgeClasses.AbPlugin, new MapPlugin(big));
        Assert.Equal(AppLog.NoVid, AppLog.GetVid("k"));
        Assert.Contains(host.Log.Lines, l => l.Contains("over 262144", StringComparison.Ordinal));

        PhoneBridge.Current.Register(BridgeClasses.AbPlugin, new MapPlugin("""{"k": {"vid": "x"}}"""));
        // Three reads of the same bad vid must leave one log line; otherwise a game asking each
        // frame would flood the log.
        for (int i = 0; i < 3; i++) AppLog.GetVid("k");
        Assert.Single(host.Log.Lines, l => l.Contains("the vid of \"k\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Feeds 3000 damaged texts to the map reader; an exception from any of them fails the test.
    /// </summary>
    [Fact]
    public void TheMapReaderSurvivesRandomAndTruncatedTexts()
    {
        using var host = new HeadlessHost();
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(39);
        const string sample = """{"exp_k": {"val": "7", "vid": 123}, "b": {"val": "x", "vid": "9"}, "c": {"vid": [1, {"d": null}]}}""";
        for (int i = 0; i < 3000; i++)
        {
            // Cuts the sample to a random prefix, from nothing up to the full text, and then
            // overwrites up to three characters.
            var chars = sample.ToCharArray()[..random.Next(sample.Length + 1)];
            for (int j = random.Next(4); j > 0 && chars.Length > 0; j--) chars[random.Next(chars.Length)] = (char)random.Next(0, 0x3000);
            // Each tenth text is pure noise of 0 to 63 characters instead of a damaged sample.
            string text = i % 10 == 0 ? new string(Enumerable.Range(0, random.Next(64)).Select(_ => (char)random.Next(0, 256)).ToArray()) : new string(chars);
            var map = AppLog.ReadAbMap(text);
            PhoneBridge.Current.Register(BridgeClasses.AbPlugin, new MapPlugin(text));
            int vid = AppLog.GetVid("exp_k");
            // A map that cannot be read must never yield a vid. The next check ties IsInExperiment
            // to the same vid and limit, whatever the text was.
            Assert.True(map != null || vid == AppLog.NoVid);
            Assert.Equal(vid != AppLog.NoVid && vid < AppLog.ExperimentVidLimit, AppLog.IsInExperiment("exp_k"));
        }
    }

    [Fact]
    public void AFirstLaunchSetsTheFirstOpenVersionOnceFlushesAndPullsAt10And30And60SecondsALaterLaunchDoesNone()
    {
        using var store = PreferencesStore.OpenInMemory();
        // Runs one launch on the shared store and returns the game times at which pulls were seen;
        // the flush and cached property counts are taken right after Initialize.
        List<double> Launch(out int flushes, out int cachedVersions)
        {
            using var host = new HeadlessHost(preferences: store);
            VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppLogAppId = "ab-app" });
            AnalyticsManager.Initialize(null);
            // Counted before any frame is stepped, while the main service is not ready and the
            // property still waits in the cache.
            cachedVersions = AnalyticsManager.CachedPropertyList().Count(p => p.propertyName == AppLogPlatform.FirstOpenVersionProperty);
            flushes = AnalyticsRun.BridgeCalls("flush");
            var pulls = new List<double>();
            // Runs past 60 seconds so that the last expected pull fits in.
            while (host.Time.ScaledTimeAsDouble < 65)
            {
                host.Step(0.1f);
                // A time is noted when the number of bridge calls has grown during the step, so it
                // can lag the real pull by up to one step.
                if (AnalyticsRun.BridgeCalls("pullAbTestConfigs") > pulls.Count) pulls.Add(host.Time.ScaledTimeAsDouble);
            }
            return pulls;
        }

        var first = Launch(out int flushes, out int cached);
        Assert.Equal((1, 1), (flushes, cached));
        // Rounding to the nearest ten matches the schedule: 10.1 becomes 10. The next check bounds
        // the lag, so 10.2 passes while 9.9, a pull made too early, fails.
        Assert.Equal([10, 30, 60], first.Select(t => Math.Round(t / 10) * 10));
        Assert.All(first.Zip([10.0, 30, 60]), p => Assert.InRange(p.First - p.Second, 0, 0.35));
        // The property reached the main service, which marked it.
        Assert.True(store.HasKey("vrinsoft_user_property_set_vrin_first_open_version_" + store.GetString(StatusConst.AppFirstInstallVersion, "")));

        // The second launch finds the first one's data in the store, so it neither pulls, flushes
        // nor sets the property.
        Assert.Empty(Launch(out flushes, out cached));
        Assert.Equal((0, 0), (flushes, cached));
    }

    // Columns: the callback, its arguments, whether the AppLog platform reports done.
    [Theory]
    [InlineData("onIdLoaded", new[] { "0", "iid", "ssid" }, false)]
    [InlineData("onIdLoaded", new[] { "", "iid", "ssid" }, false)]
    [InlineData("onIdLoaded", new[] { "did-1", "iid", "ssid" }, true)]
    [InlineData("onRemoteIdGet", new[] { "True", "0", "did-1", "", "iid", "", "ssid" }, true)]
    [InlineData("onRemoteIdGet", new[] { "True", "did-1", "did-1", "", "iid", "", "ssid" }, false)]
    [InlineData("onRemoteIdGet", new[] { "True", "did-1", "0", "", "iid", "", "ssid" }, false)]
    [InlineData("onRemoteIdGet", new string[0], false)]
    [InlineData("onRemoteAbConfigGet", new[] { "True" }, false)]
    public void OnlyARealDeviceIdReportsDoneAndOnTheNextFrame(string function, string[] args, bool done)
    {
        // An id of "0" or an empty one is not a device id yet. For onRemoteIdGet the second and
        // third arguments are the old and new id, and done is reported only on a change from "0"
        // to a real one. A call with no arguments must be ignored without throwing.
        using var host = new HeadlessHost();
        StatusManager.SessionStart();
        int reported = 0;
        new AppLogPlatform().Init(() => reported++);
        new VrinAppLogCallbackProxy().OnCallback(function, args);
        // Nothing is reported inside the callback itself; the report waits for the next step,
        // which brings it to the main thread.
        Assert.Equal(0, reported);
        host.Step(0.1f);
        Assert.Equal(done ? 1 : 0, reported);
    }

    [Fact]
    public void EachCallbackLogsItsLineAndAnUnknownOneIsNamed()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        AppLog.Initialize("ab-app", true);
        // The onIdLoaded line prints the ids it was passed followed by those the SDK returns, so
        // the latter are read here for the expected text.
        string did = AppLog.GetDeviceId(), ssid = AppLog.GetSsid();
        var proxy = new VrinAppLogCallbackProxy();
        proxy.OnCallback("onIdLoaded", ["0", "i1", "s1"]);
        proxy.OnCallback("onRemoteIdGet", ["True", "0", "d2", "i1", "i2", "s1", "s2"]);
        // The lower-case "false" is logged as "False", which shows that the flag is parsed and not
        // echoed.
        proxy.OnCallback("onRemoteConfigGet", ["false"]);
        proxy.OnCallback("onRemoteAbConfigGet", ["True"]);
        proxy.OnCallback("onAbVidsChange", ["12,13", ""]);
        proxy.OnCallback("onSomethingNew", []);
        Assert.Equal(
            ["[VSLog] [AppLog] Initializing ab-app True ",
             $"[VSLog] [AppLog] onIdLoaded did: 0 {did},iid: i1, ssid: s1 {ssid}, userId:  ",
             "[VSLog] [AppLog] onRemoteIdGet changed: True, oldDid: 0, newDid: d2, oldIid: i1, newIid: i2, oldSSid: s1, newSSid: s2 ",
             "[VSLog] [AppLog] onRemoteConfigGet changed: False ",
             "[VSLog] [AppLog] onRemoteAbConfigGet changed: True ",
             "[VSLog] [AppLog] onAbVidsChange vid: 12,13, extVid:  ",
             "AppLog: the bridge called back \"onSomethingNew\", which nothing handles"],
            host.Log.Lines.Where(l => l.Contains("AppLog", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Callbacks arrive on a worker thread here, and both the A/B event and the start of
    /// attribution must still happen on the main thread.
    /// </summary>
    [Fact]
    public void TheBridgesThreadHandsTheDeviceIdAndTheAbValuesToTheMainThread()
    {
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        // No ThinkingData id is set, so attribution waits for AppLog's device id alone.
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppLogAppId = "ab-app", AndroidAppsFlyerDevKey = "local-key" });
        ServicesLayer.Current.BridgeCallbacksOnWorker = true;
        // The first id is "0"; the real one follows half a second later.
        ServicesSettings.Current.UseText("""{"applog": {"idFirstZero": true}}""");
        // A concurrent queue, because a missed handover would run the handler on the worker
        // thread.
        var abThreads = new System.Collections.Concurrent.ConcurrentQueue<int>();
        VrinEventHandler.OnAppLogAbConfigEvent += () => abThreads.Enqueue(Environment.CurrentManagedThreadId);
        var calls = new List<string>();
        var probe = new ThreadProbe(calls);
        AnalyticsRun.Ready(host);
        AnalyticsManager.AddPlatform(probe);

        host.StepSeconds(0.8, 0.1f);
        host.StepWorkFrames(2);
        // So far the id is "0", which must not start attribution, while the A/B values have
        // already been announced once.
        Assert.False(AttributionManager.IsInitialized);
        Assert.Equal([main], abThreads);
        host.StepSeconds(0.5, 0.1f);
        host.StepWorkFrames(2);
        // The real id has now arrived, and with AppLog done attribution may start.
        Assert.True(AttributionManager.IsInitialized);
        // Attribution started from the main thread: it set its install id there.
        Assert.Equal([$"AppsFlyerId on {main}"], calls);

        // An explicit pull triggers the callback again, which adds a second event, also on the
        // main thread.
        AppLog.PullAbTestConfigs();
        host.StepSeconds(1, 0.1f);
        host.StepWorkFrames(2);
        Assert.Equal([main, main], abThreads);
        Assert.Contains(StandinJournal.Current.Lines(AbAnalyticsStandin.Service), l => l.Contains("\"onRemoteAbConfigGet\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records the thread on which a user property is set; the other calls are ignored, so the
    /// expected list holds the install id alone.
    /// </summary>
    private sealed class ThreadProbe(List<string> calls) : AnalyticsPlatform
    {
        public override void SetUserId(string userId) { }
        public override void SendEvent(string eventName, object? param) { }
        public override void SendEvent(string eventName, Dictionary<string, object> parameters) { }
        public override void UserProperty(string name, object? value) => calls.Add($"{name} on {Environment.CurrentManagedThreadId}");
    }
}
