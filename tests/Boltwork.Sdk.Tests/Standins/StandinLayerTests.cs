/*
 * Checks the layer beneath the simulated services: the journal that records their operations, the
 * settings they read, the scripts that decide how a call turns out and the delivery of answers.
 * The services are reached through their Current instances, so a test first creates a HeadlessHost
 * and then sets up what it needs on them. An outcome is looked for in the script's queue, then in
 * its rule, then in the settings. Files go to a temporary folder that is deleted after the test.
 */
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Standins;

/// <summary>The stand-ins' records, settings file, scripts and delivery.</summary>
public sealed class StandinLayerTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test, so tests do not see one another's
    /// files.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("standins").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [Fact]
    public void ARecordStartsWithTimeServiceAndOperationAndMasksItsSecrets()
    {
        using var host = new HeadlessHost();
        var journal = StandinJournal.Current;
        journal.Folder = m_Folder;
        // The half second shows up as the final 500 of the record's millisecond time "t".
        host.Step(0.5f);
        journal.Record("push", "token", ("token", "abcdef123456"), ("devKey", "k3y-value-long"), ("key", "banner_enable"), ("short", "x"));
        // A service name becomes a file name, so one that would lead out of the folder is refused
        // with a log line and no file is written.
        journal.Record("../escape", "op");
        var line = Assert.Single(File.ReadAllLines(Path.Combine(m_Folder, "push.jsonl")));
        // "token" and "devKey" keep their first six characters and an ellipsis, "abcdef123456"
        // becoming "abcdef…", while "key" and "short" stay whole: masking goes by the field's
        // name.
        Assert.Equal("{\"t\":1704715200500,\"service\":\"push\",\"op\":\"token\",\"token\":\"abcdef…\",\"devKey\":\"k3y-va…\",\"key\":\"banner_enable\",\"short\":\"x\"}", line);
        Assert.Single(Directory.GetFiles(m_Folder));
        Assert.True(host.Log.Contains("stream name \"../escape\" refused"));
        // A secret of three characters would be given away by a six-character prefix, so nothing
        // of it is kept.
        Assert.Equal("…", StandinJournal.Mask("abc"));
    }

    [Fact]
    public void AFullFileMovesAsideAndTheMemoryKeepsTheLastLines()
    {
        using var host = new HeadlessHost();
        var journal = StandinJournal.Current;
        journal.Folder = m_Folder;
        journal.MaxFileBytes = 1; // raised to the smallest cap
        Assert.Equal(StandinJournal.MinFileBytes, journal.MaxFileBytes);
        // Makes a record a little over 1000 bytes long, so that nine of them overflow the smallest
        // cap.
        string padding = new('x', 1000);
        for (int i = 0; i < 9; i++) journal.Record("remote", "fetch", ("n", i), ("pad", padding));
        // The rotated file holds the older lines, so it is read in front of the current one. With
        // 4 rotated and 3 current lines, for example, the numbers expected below run from 9 - 7 =
        // 2 to 8.
        var current = File.ReadAllLines(journal.PathOf("remote")!);
        var rotated = File.ReadAllLines(journal.RotatedPathOf("remote")!);
        Assert.True(new FileInfo(journal.PathOf("remote")!).Length <= StandinJournal.MinFileBytes);
        // What moved aside before the last rotation is gone; the newest lines are all there.
        Assert.Equal(Enumerable.Range(9 - current.Length - rotated.Length, current.Length + rotated.Length),
            rotated.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()));
        Assert.Contains("\"n\":8", current[^1]);
        // The memory has its own limit, so lines that the files have already dropped are still
        // here.
        Assert.Equal(9, journal.Lines("remote").Count);
        // Numbers run from 0 to MaxKept + 4; the five oldest, 0 to 4, fall out and the first line
        // kept is number 5.
        for (int i = 0; i < StandinJournal.MaxKept + 5; i++) journal.Record("social", "event", ("n", i));
        Assert.Equal(StandinJournal.MaxKept, journal.Lines("social").Count);
        Assert.EndsWith("\"n\":5}", journal.Lines("social")[0]);
    }

    [Fact]
    public void AMissingOrUnreadableSettingsFileGivesTheDefaultsWithOneLine()
    {
        // "missing" has no text and so no file is written. "huge" would be valid JSON, but its
        // padding takes it over the size limit.
        foreach (var (name, text) in new[] { ("missing", (string?)null), ("not json", "{ nope"), ("array", "[1, 2]"), ("huge", new string(' ', (int)ServicesSettings.MaxFileBytes + 1) + "{}") })
        {
            // A new host for each case starts with an empty log, so exactly one line can be asked
            // for.
            using var host = new HeadlessHost();
            // No shipped defaults either: the assets are an empty folder.
            Boltwork.Engine.Storage.AssetFolder.Current.Use(Directory.CreateDirectory(Path.Combine(m_Folder, "assets")).FullName);
            var path = Path.Combine(m_Folder, name.Replace(' ', '_') + ".json");
            if (text != null) File.WriteAllText(path, text);
            var settings = ServicesSettings.Current;
            settings.UseFile(path);
            Assert.Null(settings.ReadFrom);
            Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("every service answers with its defaults and nothing fails")));
            Assert.Equal("other", ConsentStandin.Current.Region);
            Assert.True(NotificationStandin.Current.AlreadyGranted);
        }
    }

    [Fact]
    public void WrongAndUnknownSettingsAreNamedOnceAndTheDefaultHolds()
    {
        using var host = new HeadlessHost();
        var settings = ServicesSettings.Current;
        settings.UseText("""{"consent": {"region": 7, "colour": "red", "rules": {"refresh": {"delay": -3, "failFirst": 2}, "dance": {}}}, "weather": {}}""", "test");
        Assert.Equal("other", ConsentStandin.Current.Region);
        // The repeated read is deliberate: the wrong region must be reported once, not on every
        // read.
        Assert.Equal("other", ConsentStandin.Current.Region);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("consent.region in test is not a text")));
        Assert.True(host.Log.Contains("unknown entries ignored: consent.colour, consent.rules.dance, weather"));
        var rule = settings.Section("consent").Rule("refresh");
        // The negative delay is dropped and stays null, while failFirst beside it still counts:
        // one bad entry does not spoil its rule.
        Assert.Equal((null, 2), (rule.Delay, rule.FailFirst));
        Assert.True(host.Log.Contains("consent.rules.refresh.delay"));
    }

    [Fact]
    public void APolledFileChangeHoldsFromTheNextCallAndSetValueKeepsTheRest()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(m_Folder, ServicesSettings.FileName);
        File.WriteAllText(path, """{"consent": {"region": "regulated"}, "device": {"model": "Tablet"}}""");
        var settings = ServicesSettings.Current;
        settings.UseFile(path);
        Assert.True(ConsentStandin.Current.IsRegulated);
        // Nothing has changed since UseFile read the file, so there is nothing to reload.
        Assert.False(settings.Poll());

        Assert.True(ServicesSettings.TrySetValue(path, "consent", "region", "other", out var error), error);
        // Moves the write time clearly forward, so the change is noticed even if both writes fall
        // within the file system's time resolution.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        Assert.True(settings.Poll());
        Assert.False(ConsentStandin.Current.IsRegulated);
        Assert.Equal("Tablet", settings.Section("device").Text("model", ""));

        File.WriteAllText(path, "{ broken");
        // A file that cannot be parsed is not rewritten, because saving one value would lose
        // whatever its owner had in it.
        Assert.False(ServicesSettings.TrySetValue(path, "device", "reachability", 0, out error));
        Assert.Contains("left as it is", error);
        Assert.Equal("{ broken", File.ReadAllText(path));
    }

    [Fact]
    public void AScriptAnswersFromItsQueueThenItsRuleThenTheSettings()
    {
        using var host = new HeadlessHost();
        ServicesSettings.Current.UseText("""{"remote": {"rules": {"fetch": {"delay": 2, "failFirst": 1, "failReason": "throttled"}}}}""");
        var remote = new TestService("remote");
        // Queues the same failure twice. It names no delay of its own, so the 2 s of the settings'
        // rule is filled in.
        remote.Script.Next("fetch", 2, ServiceOutcome.Fail("pending"));
        // Queued first (with the settings' delay), then the settings' rule: its first call has passed.
        Assert.Equal(ServiceOutcome.Fail("pending", 2f), remote.Draw("fetch"));
        Assert.Equal(ServiceOutcome.Fail("pending", 2f), remote.Draw("fetch"));
        // Third call: the queue is empty and the settings' rule applies. Its failFirst of 1 also
        // counts the queued calls, so the failure is already behind and the call succeeds after 2
        // s.
        Assert.Equal(ServiceOutcome.Answer(2f), remote.Draw("fetch"));
        remote.Script.Rule("fetch").Delay = 0.5f;
        // The script's own rule goes before the settings, so the fourth call never answers.
        remote.Script.Rule("fetch").NeverAnswers = true;
        Assert.Equal(ServiceOutcome.Never, remote.Draw("fetch"));
        Assert.Equal(4, remote.Script.Calls("fetch"));

        // A new instance has its own queue and call count, so failFirst applies again: the first
        // call is throttled and the second succeeds. "activate" has no rule and answers without
        // delay.
        var fresh = new TestService("remote");
        Assert.Equal(ServiceOutcome.Fail("throttled", 2f), fresh.Draw("fetch"));
        Assert.Equal(ServiceOutcome.Answer(2f), fresh.Draw("fetch"));
        Assert.Equal(ServiceOutcome.Answer(0f), fresh.Draw("activate"));
    }

    [Fact]
    public void AFailureChanceIsDrawnFromTheSeededSourceSoARunRepeats()
    {
        string Run()
        {
            // Each run needs a new host with the same seed, so that the random source starts from
            // the same point.
            using var host = new HeadlessHost(seed: 7);
            var service = new TestService("consent");
            service.Script.Rule("refresh").FailChance = 0.5;
            return string.Concat(Enumerable.Range(0, 40).Select(_ => service.Draw("refresh").Succeeds ? 'y' : 'n'));
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Both letters must occur; two equal strings of a single letter would not show that the
        // chance was drawn at all.
        Assert.Contains('y', first);
        Assert.Contains('n', first);
    }

    [Fact]
    public void AnAnswerNeverCompletesInsideTheCallAndItsDelayIgnoresTheTimeScale()
    {
        using var host = new HeadlessHost();
        var layer = ServicesLayer.Current;
        var ran = new List<string>();
        layer.Deliver(0, () => ran.Add("now"), "test");
        layer.Deliver(1f, () => ran.Add("later"), "test");
        // Even a delay of 0 waits for the next frame, so a caller can finish its own work before
        // the answer arrives.
        Assert.Empty(ran);
        host.Step(0.1f);
        Assert.Equal(["now"], ran);
        host.Time.TimeScale = 0;
        // 0.1 s and 0.9 s only just reach the 1 s delay and the answer is still out; the two
        // frames after that carry it past. All of this happens with the game's time stopped.
        host.StepSeconds(0.9, 0.1f);
        Assert.Equal(["now"], ran);
        host.StepFrames(2, 0.1f);
        Assert.Equal(["now", "later"], ran);
    }

    [Fact]
    public void TheWorkerOptionReallyCallsBackFromAnotherThread()
    {
        using var host = new HeadlessHost();
        var layer = ServicesLayer.Current;
        int main = Environment.CurrentManagedThreadId;
        int? onMain = null, onWorker = null;
        layer.DeliverFromBridge(0, () => onMain = Environment.CurrentManagedThreadId, "bridge");
        // Set after the first delivery was queued but before either has run. The first still
        // arrives on the main thread, so the choice is made when DeliverFromBridge is called.
        layer.BridgeCallbacksOnWorker = true;
        layer.DeliverFromBridge(0, () => onWorker = Environment.CurrentManagedThreadId, "bridge");
        host.StepWorkFrames(3);
        Assert.Equal(main, onMain);
        // Needed in front of the comparison: a callback that never ran would leave null, which
        // also differs from the main thread's id.
        Assert.NotNull(onWorker);
        Assert.NotEqual(main, onWorker);
    }

    [Fact]
    public void TheShippedSettingsFileHoldsEveryDefault()
    {
        using var host = new HeadlessHost();
        var shipped = Boltwork.Engine.Storage.AssetFolder.Current.PathOf(ServicesSettings.ShippedFile)!;
        // The match is exact, so a changed default in the table also needs the shipped file
        // written anew.
        Assert.Equal(ServiceSettingsTable.DefaultFileText(), File.ReadAllText(shipped));
        // A data folder without its own file plays with the shipped one.
        ServicesSettings.Current.UseFile(Path.Combine(m_Folder, ServicesSettings.FileName));
        Assert.Equal(shipped, ServicesSettings.Current.ReadFrom);
        // Reading the defaults as ordinary settings must raise no complaint, which shows that the
        // table accepts all it writes itself.
        ServicesSettings.Current.UseText(File.ReadAllText(shipped), "shipped");
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Stand-in settings:"));
    }

    [Fact]
    public void TheSettingsReaderSurvivesRandomAndTruncatedTexts()
    {
        using var host = new HeadlessHost();
        // The fixed seed makes a failing text come up again at the same round.
        var random = new Random(11);
        string sample = ServiceSettingsTable.DefaultFileText();
        for (int i = 0; i < 300; i++)
        {
            // Even rounds cut the sample at a random place, possibly down to nothing; odd rounds
            // keep its length and overwrite characters.
            string text = i % 2 == 0
                ? sample[..random.Next(sample.Length)]
                : Mutate(sample, random);
            ServicesSettings.Current.UseText(text, "fuzz");
            // The values do not matter: reading them takes the damaged text through the text, rule
            // and number readers, and the test fails only if one of them throws.
            _ = ConsentStandin.Current.Region;
            _ = NotificationStandin.Current.Answer;
            _ = ServicesSettings.Current.Section("remote").Rule("fetch");
            _ = ServicesSettings.Current.Section("journal").Number("maxFileBytes", 1, 0, 1e12);
        }
    }

    /// <summary>
    /// Overwrites up to six characters, fewer when a position is drawn twice or a character is
    /// replaced by itself. The text must not be empty, as there would be no position to write to.
    /// </summary>
    internal static string Mutate(string text, Random random)
    {
        var chars = text.ToCharArray();
        const string alphabet = "{}[]\":,0123456789-.eEtrufalsn \\x";
        for (int k = 0; k < 6; k++) chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
        return new string(chars);
    }

    /// <summary>
    /// Gives the tests a service with no behaviour of its own; the name passed in selects the
    /// settings section whose rules it follows.
    /// </summary>
    private sealed class TestService : ServiceStandin
    {
        public TestService(string name) : base(name) { }
    }
}
