using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Standins;

/// <summary>The stand-in services as the SDK meets them: later answers, scripted failures, kept ids, the bridge.</summary>
public sealed class StandinServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case has its own folder
    /// and the files it writes can't reach another one.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("services").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [Fact]
    public void EveryServiceAnswersOnALaterFrameNeverInsideTheCall()
    {
        using var host = new HeadlessHost();
        var answered = new List<string>();
        AnalyticsServiceStandin.Current.CheckAndFixDependencies(s => answered.Add("analytics " + s));
        ConsentStandin.Current.RequestConsentInfoUpdate(e => answered.Add("consent " + (e == null)));
        var remote = RemoteConfigStandin.Current;
        remote.SetDefaultsAsync(new Dictionary<string, object?> { ["k"] = 1 }, () => answered.Add("defaults"));
        remote.FetchAsync(TimeSpan.Zero, c => answered.Add("fetch " + c));
        // IsInitialized is read when the callback runs, not when Init is called, so "social True"
        // shows that the flag is already set by the time completion is announced.
        SocialSdkStandin.Current.Init(() => answered.Add("social " + SocialSdkStandin.Current.IsInitialized));
        PushStandin.Current.Subscribe("news", ok => answered.Add("subscribe " + ok));
        NotificationStandin.Current.AlreadyGranted = false;
        NotificationStandin.Current.RequestPermission(r => answered.Add("permission " + r));
        // Must stay ahead of the first step: seven requests are out by now, and an entry here
        // would mean that a service called back from inside its own method.
        Assert.Empty(answered);
        // The defaults hold at once, though their completion comes later.
        Assert.True(remote.TryGetLong("k", out var k) && k == 1);
        host.Step(0.1f);
        // One frame of 0.1 s is enough for four of the seven answers, and these come in the order
        // of their calls. Social, subscribe and fetch take longer, so they are missing here and
        // appear only after the further 0.5 s. Moving a service's delay across the 0.1 s mark
        // changes this list.
        Assert.Equal(["analytics Available", "consent True", "defaults", "permission GRANTED"], answered);
        host.StepSeconds(0.5, 0.1f);
        Assert.Equal(["analytics Available", "consent True", "defaults", "permission GRANTED", "social True", "subscribe True", "fetch Completed"], answered);
    }

    [Fact]
    public void TheFirstFetchesFailAsScriptedThenOneSucceedsAndThrottlingHoldsFetchesBack()
    {
        using var host = new HeadlessHost();
        var remote = RemoteConfigStandin.Current;
        // Scripted outcomes are used up one for each fetch, in order: the first fetch gets
        // "pending", the second "error", and the third finds nothing queued and succeeds.
        remote.Script.Next("fetch", ServiceOutcome.Fail("pending")).Next("fetch", ServiceOutcome.Fail("error"));
        remote.Values["banner_enable"] = false;
        var seen = new List<string>();
        // The text is built inside the completion, so it also checks that Info is up to date
        // before the caller is told. Both failures complete as Failed; it is LastFetchStatus that
        // tells Pending from Failure.
        void Fetch() => remote.FetchAsync(TimeSpan.Zero, c => seen.Add($"{c} {remote.Info.LastFetchStatus} {remote.Info.LastFetchFailureReason}"));
        for (int i = 0; i < 3; i++)
        {
            Fetch();
            host.StepSeconds(0.5, 0.1f);
        }
        Assert.Equal(["Failed Pending Error", "Failed Failure Error", "Completed Success Error"], seen);
        // A fetch that succeeded isn't visible to readers yet: the value can be read only once
        // ActivateAsync has run below.
        Assert.False(remote.TryGetBool("banner_enable", out _));
        remote.ActivateAsync(changed => seen.Add("activated " + changed));
        host.Step(0.1f);
        Assert.True(remote.TryGetBool("banner_enable", out var banner) && !banner);
        // Reads are strict about type: a stored false is refused as a long rather than turned into
        // 0.
        Assert.False(remote.TryGetLong("banner_enable", out _));

        // Only one throttled outcome is queued, yet two fetches follow. The second has no script
        // to fail it, so its Throttled answer comes from the throttling that the first one began,
        // and a single 0.1 s frame is enough for it.
        remote.Script.Next("fetch", ServiceOutcome.Fail("throttled"));
        Fetch();
        host.StepSeconds(0.5, 0.1f);
        Fetch();
        host.Step(0.1f);
        // Skips the three results of the loop and the "activated" line, 3 + 1 = 4 entries, which
        // leaves the two throttled fetches.
        Assert.Equal(["Failed Failure Throttled", "Failed Failure Throttled"], seen.Skip(4));
        Assert.Equal(host.Clock.GetUtcNow().UtcDateTime.AddSeconds(3600).Date, remote.Info.ThrottledEndTime.Date);
    }

    [Fact]
    public void TheValuesFileEditedWhileRunningRaisesOneUpdateWithExactlyTheChangedKeys()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(m_Folder, "remote.json");
        // Written before the layer starts, so these values are the baseline and the two seconds
        // stepped below raise no update.
        File.WriteAllText(path, """{"a": 1, "b": "x", "c": true}""");
        ServicesLayer.Start(m_Folder, null);
        var remote = RemoteConfigStandin.Current;
        var updates = new List<string>();
        remote.AddUpdateListener(u => updates.Add(string.Join(",", u.UpdatedKeys)));
        host.StepSeconds(2, 0.25f);
        Assert.Empty(updates);

        File.WriteAllText(path, """{"a": 2, "b": "x", "d": 4}""");
        // Moves the write time ten seconds ahead, so that the second version can't carry the same
        // time as the first even when both writes fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(10));
        host.StepSeconds(1.5, 0.25f);
        // Key a changed from 1 to 2, c was removed and d was added, while b kept "x" and is left
        // out. A removed key therefore counts as updated, and the three changes arrive as one
        // update.
        Assert.Equal(["a,c,d"], updates);
        remote.ActivateAsync(_ => { });
        host.Step();
        Assert.True(remote.TryGetLong("d", out var d) && d == 4);
        // Neither activating nor further polling of the unchanged file may announce the same edit
        // again.
        host.StepSeconds(3, 0.25f);
        Assert.Single(updates);
    }

    [Fact]
    public void OutsideTheRegulatedRegionAdvertsAreAllowedAfterTheFirstRefreshAndNoTcfIsWritten()
    {
        using var host = new HeadlessHost();
        var consent = ConsentStandin.Current;
        // Even outside the regulated region the answer is no until one refresh has completed, so a
        // caller can't skip the refresh.
        Assert.False(consent.CanRequestAds());
        consent.RequestConsentInfoUpdate(_ => { });
        host.Step();
        Assert.True(consent.CanRequestAds());
        consent.LoadAndShowConsentFormIfRequired(_ => { });
        host.Step();
        Assert.All(TcfKeys.All, key => Assert.False(host.Preferences.HasKey(StandinState.KeyOf(ConsentStandin.TcfNamespace, key))));
        Assert.Equal("", PhoneBridge.Current.Call<string>(BridgeClasses.Utils, "getPurposeConsents"));
        Assert.Equal(0, PhoneBridge.Current.Call<int>(BridgeClasses.Utils, "getGDPRApplies"));
    }

    /// <summary>
    /// The two answers differ only in the purposes text, ten ones against ten zeros. The rest of
    /// the body holds for both, so a refusal also ends with adverts allowed to be requested.
    /// </summary>
    [Theory]
    [InlineData("consent", "1111111111")]
    [InlineData("refuse", "0000000000")]
    public void InTheRegulatedRegionAnAnswerAllowsAdvertsAndWritesTheTcfValues(string answer, string purposes)
    {
        using var host = new HeadlessHost();
        var consent = ConsentStandin.Current;
        consent.RegionOverride = ConsentStandin.Regulated;
        consent.AnswerOverride = answer;
        // Queues the same failure twice. Three refreshes follow, so the errors list ends as two
        // messages and then a null for success.
        consent.Script.Next("refresh", 2, ServiceOutcome.Fail());
        var errors = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            consent.RequestConsentInfoUpdate(e => errors.Add(e?.Message));
            host.Step();
        }
        Assert.Equal(2, errors.Count(e => e != null));
        Assert.Null(errors[^1]);
        Assert.Equal(ConsentStatus.Required, consent.Status);
        // A successful refresh isn't enough inside the region: the status is Required, and adverts
        // stay barred until the form has been answered.
        Assert.False(consent.CanRequestAds());
        consent.LoadAndShowConsentFormIfRequired(_ => { });
        host.Step();
        Assert.True(consent.CanRequestAds());
        Assert.Equal(purposes, PhoneBridge.Current.Call<string>(BridgeClasses.Utils, "getPurposeConsents"));
        Assert.Equal(1, PhoneBridge.Current.Call<int>(BridgeClasses.Utils, "getGDPRApplies"));
        Assert.Equal(PrivacyOptionsRequirement.Required, consent.PrivacyOptionsRequirementStatus);
        // Forgets the answer together with what was written for it, so the bridge's consent string
        // is empty again.
        consent.Reset();
        Assert.False(consent.CanRequestAds());
        Assert.Equal("", PhoneBridge.Current.Call<string>(BridgeClasses.Utils, "getTCFConsentString"));
    }

    [Fact]
    public void TheConsentDialogIsAWindowWhoseAnswerIsKept()
    {
        using var host = new HeadlessHost();
        var consent = ConsentStandin.Current;
        consent.RegionOverride = ConsentStandin.Regulated;
        // This answer opens a window and leaves the choice to whoever presses a button, where
        // "consent" and "refuse" settle the form without one.
        consent.AnswerOverride = "dialog";
        consent.RequestConsentInfoUpdate(_ => { });
        host.Step();
        int closed = 0;
        consent.LoadAndShowConsentFormIfRequired(_ => closed++);
        host.Step();
        var dialog = Assert.Single(StandinDialog.Open);
        // The completion waits for a press and not merely for a frame, so it hasn't run although
        // the window is open.
        Assert.Equal(0, closed);
        dialog.Press(false);
        // The second press comes after the dialog has closed and must have no effect: the
        // completion count stays at 1 and the kept answer stays "refuse".
        dialog.Press(true);
        Assert.Equal(1, closed);
        Assert.Equal("refuse", consent.Answered);
        Assert.Empty(StandinDialog.Open);
    }

    [Fact]
    public void IdsAndThePushTokenSurviveARestart()
    {
        var store = PreferencesStore.OpenInMemory();
        // Plays one launch over the shared store and returns its four ids. The host is disposed on
        // return, so the second call starts a new one that has nothing but the store to restore
        // them from.
        string[] Ids()
        {
            using var host = new HeadlessHost(preferences: store);
            string token = "";
            PushStandin.Current.RegisterListeners(t => token = t, _ => { });
            // The push token arrives late, so the frames have to run before it is read. Without
            // them token would still be empty and fail the prefix check.
            host.StepSeconds(1.2, 0.1f);
            AttributionStandin.Current.StartSdk();
            return [token, AbAnalyticsStandin.Current.DeviceId, EventTrackingStandin.Current.DistinctId, AttributionStandin.Current.InstallId];
        }
        var first = Ids();
        Assert.All(first, id => Assert.StartsWith("local-", id));
        Assert.Equal(first, Ids());
        store.Dispose();
    }

    [Fact]
    public void ConversionDataSaysFirstLaunchOnlyOnceAndCarriesTheSettingsCampaign()
    {
        var store = PreferencesStore.OpenInMemory();
        // Plays one launch and returns the conversion data it delivered. Settings, the listener
        // and the response handler are in place before StartSdk, since the answers follow from
        // that call. The parsed documents aren't disposed, so their elements stay readable after
        // the host is gone.
        List<JsonElement> Launch(string settings)
        {
            using var host = new HeadlessHost(preferences: store);
            ServicesSettings.Current.UseText(settings);
            var listener = new Listener();
            var sdk = AttributionStandin.Current;
            var statuses = new List<int>();
            sdk.RequestResponse += statuses.Add;
            sdk.Init("dev-key-12345", "app", listener);
            sdk.StartSdk();
            host.StepSeconds(2, 0.1f);
            Assert.Equal([200], statuses);
            return listener.Data.Select(d => JsonDocument.Parse(d).RootElement).ToList();
        }
        var first = Assert.Single(Launch("{}"));
        Assert.Equal(("Organic", true), (first.GetProperty("af_status").GetString(), first.GetProperty("is_first_launch").GetBoolean()));
        // The same store makes this the second launch, so is_first_launch turns false, while the
        // campaign and adset come from the settings text given to this launch.
        var second = Assert.Single(Launch("""{"attribution": {"campaign": "c1", "adset": "s1"}}"""));
        Assert.Equal(("c1", "s1", false), (second.GetProperty("campaign").GetString(), second.GetProperty("adset").GetString(), second.GetProperty("is_first_launch").GetBoolean()));
        store.Dispose();
    }

    [Fact]
    public void ASecondTokenFollowsTheFirstWhenTheSettingsAskForIt()
    {
        using var host = new HeadlessHost();
        // Set before the listeners are registered, because registering is what starts the delivery
        // of tokens.
        ServicesSettings.Current.UseText("""{"push": {"secondToken": true}}""");
        var tokens = new List<string>();
        PushStandin.Current.RegisterListeners(tokens.Add, _ => { });
        host.StepSeconds(0.9, 0.1f);
        Assert.Empty(tokens);
        host.StepSeconds(1, 0.1f);
        // No token has come after 0.9 s, and two different ones have by 1.9 s.
        Assert.Equal(2, tokens.Distinct().Count());
        // The journal must not hold the token in full, so code that logs push events has to
        // shorten or leave out the value.
        Assert.DoesNotContain(StandinJournal.Current.Lines("push"), l => l.Contains(tokens[0], StringComparison.Ordinal));
    }

    [Fact]
    public void TheInboxIsTakenWholeAndABadLineIsSkipped()
    {
        using var host = new HeadlessHost();
        ServicesLayer.Start(m_Folder, null);
        var messages = new List<PushMessage>();
        PushStandin.Current.RegisterListeners(_ => { }, messages.Add);
        File.WriteAllText(Path.Combine(m_Folder, "push-inbox.jsonl"), "{\"from\":\"shop\",\"data\":{\"offer\":\"super_deal\"}}\nnot json\n{\"to\":\"me\"}\n");
        host.StepSeconds(1.5, 0.25f);
        // The second line isn't JSON and is dropped without stopping the third. That one has
        // neither a sender nor data, so it still arrives as a message and is printed as a bare
        // ":".
        Assert.Equal(["shop:super_deal", ":"], messages.Select(m => m.From + ":" + string.Join(",", m.Data.Values)));
        // Taking the inbox removes the file, so the same messages aren't delivered twice.
        Assert.False(File.Exists(Path.Combine(m_Folder, "push-inbox.jsonl")));
        Assert.True(host.Log.Contains("inbox line 2 skipped"));
    }

    [Fact]
    public void AScheduledNotificationArrivesAsABannerAndIsKeptUntilThen()
    {
        var store = PreferencesStore.OpenInMemory();
        int id;
        using (var host = new HeadlessHost(preferences: store))
        {
            // The due time is taken from the host's clock and not the machine's, in Unix
            // milliseconds, five seconds ahead.
            long at = new DateTimeOffset(host.Clock.GetUtcNow().UtcDateTime).ToUnixTimeMilliseconds() + 5000;
            id = NotificationStandin.Current.Schedule("Hi", "Come back", "data", "vrinsoft_channel", at, 0);
        }
        // A new host over the same store stands for a restart. The due time was computed from the
        // first host's clock, so the 4.9 s and 5.1 s checks below hold only if this clock starts
        // at about the same instant.
        using (var host = new HeadlessHost(preferences: store))
        {
            var phone = NotificationStandin.Current;
            var arrived = new List<int>();
            phone.OnNotificationReceived(n => arrived.Add(n.Id));
            Assert.Equal([id], phone.Scheduled.Select(n => n.Id));
            host.StepSeconds(4.9, 0.1f);
            Assert.Empty(arrived);
            host.StepSeconds(0.2, 0.1f);
            Assert.Equal([id], arrived);
            Assert.Equal("Hi", Assert.Single(StandinBanner.Shown).Title);
            Assert.Empty(phone.Scheduled);
            // The banner takes itself away within five more seconds, with no press needed.
            host.StepSeconds(5, 0.1f);
            Assert.Empty(StandinBanner.Shown);
        }
        store.Dispose();
    }

    [Fact]
    public void TheLastRespondedNotificationIsPendingAFewFramesThenNoneOrTheOneTheGameOpenedFrom()
    {
        // Null stands for an ordinary start and 7 for a start from that notification. Each round
        // has its own host, because the pending frames are counted from the start.
        foreach (int? opened in new int?[] { null, 7 })
        {
            using var host = new HeadlessHost();
            var phone = NotificationStandin.Current;
            phone.OpenedFromId = opened;
            var seen = new List<ResponseStatus>();
            for (int i = 0; i < 5; i++)
            {
                // The status is read before the step, so the readings fall after 0, 1, 2, 3 and 4
                // frames. The first three are Pending and the answer is there from the third frame
                // on, so callers have to ask again rather than take Pending for None.
                seen.Add(phone.GetLastRespondedNotification().Status);
                host.Step();
            }
            var last = opened == null ? ResponseStatus.None : ResponseStatus.Present;
            Assert.Equal([ResponseStatus.Pending, ResponseStatus.Pending, ResponseStatus.Pending, last, last], seen);
            Assert.Equal(opened, phone.GetLastRespondedNotification().Notification?.Id);
        }
    }

    [Fact]
    public void AnUnknownBridgeCallAnswersNeutrallyWithOneLine()
    {
        using var host = new HeadlessHost();
        var bridge = PhoneBridge.Current;
        Assert.Equal("", bridge.Call<string>("com.example.Nothing", "getName"));
        Assert.Equal(0, bridge.Call<int>(BridgeClasses.Utils, "getNothing"));
        Assert.False(bridge.Call<bool>(BridgeClasses.Utils, "getNothing"));
        Assert.Null(bridge.NewObject("com.example.Nothing"));
        // getNothing was called twice above, once as an int and once as a bool, but the log holds
        // a single line for it. Repeated calls to a missing method therefore don't flood the log.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("VrinUtils.getNothing: no such method")));
        Assert.True(host.Log.Contains("com.example.Nothing.getName: no such class"));
    }

    [Fact]
    public void TheAbBridgeCallsBackByNameFromItsOwnThreadWithIdsThenValues()
    {
        using var host = new HeadlessHost();
        // One vid is a number and the other a text on purpose: the reader accepts both and hands
        // them on as text, "123" and "456".
        File.WriteAllText(Path.Combine(m_Folder, "ab.json"), """{"exp_k": {"value": 7, "vid": 123}, "other": {"value": "blue", "vid": "456"}}""");
        ServicesLayer.Current.UseDataFolder(m_Folder);
        ServicesLayer.Current.BridgeCallbacksOnWorker = true;
        // Makes the first id callback carry "0". The real device id then follows in onRemoteIdGet,
        // whose arguments are checked against getDeviceId below.
        ServicesSettings.Current.UseText("""{"applog": {"idFirstZero": true}}""");
        var listener = new BridgeListener();
        PhoneBridge.Current.Call(BridgeClasses.AbBridge, "initialize", "app-1", false, listener);
        host.StepWorkFrames(2);
        Assert.Empty(listener.Calls);
        host.StepSeconds(1.1, 0.1f);
        host.StepWorkFrames(2);
        var calls = listener.Calls.ToArray();
        Assert.Equal(["onIdLoaded", "onRemoteConfigGet", "onRemoteAbConfigGet", "onAbVidsChange", "onRemoteIdGet"], calls.Select(c => c.Function));
        Assert.Equal("0", calls[0].Args[0]);
        string did = PhoneBridge.Current.Call<string>(BridgeClasses.AbPlugin, "getDeviceId");
        Assert.Equal(["True", "0", did], calls[4].Args.Take(3));
        // The thread id was recorded inside the callback, so this compares the thread that called
        // with the one running the test.
        Assert.All(calls, c => Assert.NotEqual(Environment.CurrentManagedThreadId, c.Thread));
        Assert.Equal("7", PhoneBridge.Current.Call<string>(BridgeClasses.AbBridge, "getAbConfig", "exp_k", "5", 1));
        // An unknown key gives an empty text, not the "5" that was passed along with it.
        Assert.Equal("", PhoneBridge.Current.Call<string>(BridgeClasses.AbBridge, "getAbConfig", "missing", "5", 1));
        var map = JsonDocument.Parse(PhoneBridge.Current.Call<string>(BridgeClasses.AbPlugin, "getAllAbTestConfigs")).RootElement;
        Assert.Equal("123", map.GetProperty("exp_k").GetProperty("vid").GetString());
        Assert.Equal("123,456", calls[3].Args[0]);
    }

    [Fact]
    public void TheFileReadersSurviveRandomAndTruncatedTexts()
    {
        using var host = new HeadlessHost();
        // The fixed seed gives the same texts on each run, so a failure can be repeated.
        var random = new Random(5);
        string[] samples =
        [
            """{"exp_k": {"value": 7, "vid": 123}, "b": {"value": "x", "vid": "9"}}""",
            """{"a": 1, "b": "x", "c": true, "d": {"n": [1, 2]}}""",
            "{\"from\":\"shop\",\"data\":{\"offer\":\"super_deal\"}}\n{\"to\":\"me\"}\n",
        ];
        ServicesLayer.Current.UseDataFolder(m_Folder);
        var remote = RemoteConfigStandin.Current;
        remote.AddUpdateListener(_ => { });
        // Nothing is asserted in the loop: the test passes when no reader throws. Even rounds cut
        // the sample at a random length, from empty to one character short, and odd rounds mutate
        // it. With three samples, each one meets both treatments every six rounds, and each text
        // goes to all the readers, whichever format it came from.
        for (int i = 0; i < 300; i++)
        {
            string sample = samples[i % samples.Length];
            string text = i % 2 == 0 ? sample[..random.Next(sample.Length)] : StandinLayerTests.Mutate(sample, random);
            if (StandinFiles.TryParseObject(text, out var root, out _)) AbAnalyticsStandin.Current.ReadEntries(root);
            File.WriteAllText(Path.Combine(m_Folder, "remote.json"), text);
            // The write time grows by a second each round, so that a new text isn't mistaken for
            // the file polled before it.
            File.SetLastWriteTimeUtc(Path.Combine(m_Folder, "remote.json"), DateTime.UtcNow.AddSeconds(i));
            remote.PollValuesFile();
            // ToList walks the result to its end, so the parser runs over the whole text even if
            // it yields its messages lazily.
            _ = PushStandin.ParseInbox(text).ToList();
        }
    }

    /// <summary>
    /// Keeps only successful conversion data. A failure leaves Data empty and so shows up as a
    /// failed Assert.Single in the caller.
    /// </summary>
    private sealed class Listener : IConversionListener
    {
        public List<string> Data { get; } = new();
        public void onConversionDataSuccess(string conversionData) => Data.Add(conversionData);
        public void onConversionDataFail(string error) { }
        public void onAppOpenAttribution(string attributionData) { }
        public void onAppOpenAttributionFailure(string error) { }
    }

    private sealed class BridgeListener : IBridgeListener
    {
        /// <summary>
        /// Filled from a worker thread while the test's thread reads it, hence a concurrent queue.
        /// The calling thread's id is stored with each call because it can't be found out
        /// afterwards.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<(string Function, IReadOnlyList<string> Args, int Thread)> Calls { get; } = new();

        public void OnCallback(string function, IReadOnlyList<string> args) => Calls.Enqueue((function, args, Environment.CurrentManagedThreadId));
    }
}
