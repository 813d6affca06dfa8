using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev analytics send|cache`: the SDK's analytics in a headless run. `send NAME KEY=VALUE…`
/// starts analytics on a fresh store (with the game's common parameters) and sends one event,
/// then prints what each platform handed to its service; with --before-ready the event is sent
/// before analytics is ready, so it is kept in the cache and replayed. `cache` prints the saved
/// caches of the data folder.
/// </summary>
public sealed class AnalyticsCommand : IDevCommand
{
    // Where each platform's service writes down what it was handed.
    private static readonly (Type Platform, string Stream)[] s_Streams =
    [
        (typeof(FirebasePlatform), AnalyticsServiceStandin.Service),
        (typeof(FacebookPlatform), SocialSdkStandin.Service),
        (typeof(AppLogPlatform), "applog"),
        (typeof(ThinkingDataPlatform), EventTrackingStandin.Service),
    ];

    // The services' own start-up records, which are not what a platform was handed.
    private static readonly HashSet<string> s_StartUp = ["checkDependencies", "dependencyStatus", "setCollectionEnabled", "setUncaughtExceptionsFatal", "init", "initialized"];

    private readonly CommandOption<int> m_Net;
    private readonly CommandOption<bool> m_BeforeReady;

    public AnalyticsCommand()
    {
        m_Net = Options.Int("--net", "N", "send: the network the event is sent on (0 none, 1 carrier data, 2 local network)", 2, 0, 2);
        m_BeforeReady = Options.Flag("--before-ready", "send: send before analytics is ready (kept in the cache, then replayed)");
    }

    public string Name => "analytics";
    public string Summary => "the SDK's analytics in a headless run: one event sent, and what each platform handed to its service; the saved caches of a data folder";
    public CommandOptions Options { get; } = new("send NAME [KEY=VALUE...]|cache", Examples);

    private const string Examples =
        "e.g. boltwork dev analytics send level_start levelid=3 [--net 0|1|2] [--before-ready]\n" +
        "     boltwork dev analytics send ad_impression revenue=0.02 vrinsoft_applog_exclude=true\n" +
        "     boltwork --data-dir /tmp/bw dev analytics cache";

    public int Run(CommandArgs args, TextWriter output)
    {
        var words = args.Positionals;
        string action = words.Count > 0 ? words[0] : "";
        // Both options act in Send alone, so they are refused with another action rather than
        // silently ignored.
        if (action != "send" && (args.Has(m_Net) || args.Has(m_BeforeReady)))
            return args.Refuse(output, "dev analytics: --net and --before-ready are options of \"send\"");
        switch (action)
        {
            // A guard that fails falls to the default case, so "send" without a name and "cache"
            // with an extra word are both refused.
            case "send" when words.Count >= 2: return Send(args, words[1], words.Skip(2).ToArray(), output);
            case "cache" when words.Count == 1: return Cache(output);
            default: return args.Refuse(output, $"dev analytics: bad arguments \"{string.Join(' ', words)}\"");
        }
    }

    /// <summary>
    /// Returns 0 once the event has been reported, 1 if analytics does not become ready, and the
    /// refusal's code for a malformed pair. The pairs are parsed before any host is created, so bad
    /// input starts nothing.
    /// </summary>
    private int Send(CommandArgs args, string eventName, string[] pairs, TextWriter output)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var pair in pairs)
        {
            int eq = pair.IndexOf('=');
            // An index of -1 means there is no equals sign and 0 means an empty key; both are
            // refused. The split is at the first sign, so "a=b=c" gives key a and value "b=c". A
            // repeated key keeps its last value.
            if (eq <= 0) return args.Refuse(output, $"dev analytics: \"{pair}\" is not KEY=VALUE");
            parameters[pair[..eq]] = DevValues.Parse(pair[(eq + 1)..]);
        }

        using var store = PreferencesStore.OpenInMemory();
        using var host = new HeadlessHost(preferences: store);
        // Messages are dropped while the host is being set up; the capturing sink set below
        // collects those from analytics itself.
        EngineContext.Current.LogSink = NullLogSink.Instance;
        host.Reachability = (NetworkReachability)args.Get(m_Net);
        VrinLogger.SetVerboseLogging(true);
        // Hooked up before the event is sent on either path, so that the game's common parameters
        // can be supplied for it.
        VrinEventHandler.OnPublicParamsEvent += GameManager.Instance.PublicParamsEvent;
        var log = new CapturingLogSink();
        EngineContext.Current.LogSink = log;

        bool before = args.Get(m_BeforeReady);
        // Sending ahead of Initialize is what puts the event in the cache. The stored text is
        // printed here, before the start below replays it.
        if (before)
        {
            AnalyticsManager.SendEvent(eventName, parameters);
            output.WriteLine($"cached       {store.GetString(AnalyticsManager.CACHED_EVENT_KEY, "(nothing)")}");
        }
        AnalyticsManager.Initialize(null);
        // Readiness comes over stepped frames, not from the Initialize call itself, and ten frames
        // are allowed for it.
        if (!host.StepUntil(AnalyticsManager.IsInitialized, maxFrames: 10))
        {
            output.WriteLine("dev analytics: analytics did not become ready");
            return 1;
        }
        // The social SDK answers its start later than the main service.
        host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null, maxFrames: 120);
        host.StepFrames(2);
        // Marks how far each service's journal has got, so a normal send shows just the lines
        // added after this point. With --before-ready the marks are set to zero instead: the
        // replay happens during the start, so its records lie before this point and the start-up
        // ones are left out by Describe.
        var counts = s_Streams.ToDictionary(s => s.Stream, s => StandinJournal.Current.Lines(s.Stream).Count);
        int logged = log.Lines.Count;
        if (!before) AnalyticsManager.SendEvent(eventName, parameters);
        else counts = s_Streams.ToDictionary(s => s.Stream, _ => 0);

        output.WriteLine($"platforms    {string.Join(", ", AnalyticsManager.Platforms.Select(p => p.GetType().Name))} (in dispatch order)");
        foreach (var platform in AnalyticsManager.Platforms)
        {
            // A platform that s_Streams does not list yields a default tuple with a null stream,
            // and it is then printed as having received nothing.
            var stream = s_Streams.FirstOrDefault(s => s.Platform == platform.GetType()).Stream;
            // Describe returns an empty text for a start-up record, and the length filter drops
            // it.
            var lines = stream == null ? [] : StandinJournal.Current.Lines(stream).Skip(counts[stream]).Select(Describe).Where(l => l.Length > 0).ToList();
            string name = platform.GetType().Name;
            if (lines.Count == 0) output.WriteLine($"{name,-22} (nothing)");
            foreach (var line in lines) output.WriteLine($"{name,-22} {line}");
        }
        // Printed after the dispatch from the same dictionary that was passed in, so a change made
        // to it by the SDK would show here.
        output.WriteLine($"caller's     {JsonSerializer.Serialize(parameters)}");
        // With --before-ready the whole log counts, because the send and the replay both happened
        // before the mark; otherwise just the lines logged since the send are searched.
        foreach (var line in log.Lines.Skip(before ? 0 : logged).Where(l => l.Contains("FirebasePlatform", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)))
            output.WriteLine($"logged       {line}");
        output.WriteLine($"count        {AnalyticsPreference.EventCountPrefix}{eventName} = {AnalyticsPreference.GetEventCount(eventName).ToString(CultureInfo.InvariantCulture)}");
        return 0;
    }

    // One record of a service as "op: what": the event and its parameters, or the record's own fields.
    private static string Describe(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        string op = root.GetProperty("op").GetString() ?? "";
        if (s_StartUp.Contains(op)) return "";
        if (op == "logEvent") return $"logEvent {root.GetProperty("event").GetString()} {root.GetProperty("params").GetRawText()}";
        // The journal's own fields are left out, so a record with op "purchase" and a field amount
        // of 2 reads "purchase amount=2".
        var fields = root.EnumerateObject().Where(p => p.Name is not ("t" or "service" or "op")).Select(p => $"{p.Name}={p.Value.GetRawText()}");
        return (op + " " + string.Join(" ", fields)).TrimEnd();
    }

    /// <summary>The two saved caches and their backups, read without changing the store.</summary>
    private static int Cache(TextWriter output)
    {
        var store = Program.UsePreferences();
        using var host = new HeadlessHost(preferences: store);
        output.WriteLine($"saved data   {store.Path ?? "(memory)"}");
        foreach (var key in new[] { AnalyticsManager.CACHED_EVENT_KEY, AnalyticsManager.CACHED_PROPERTY_KEY })
        {
            string backup = key + AnalyticsManager.BackupSuffix;
            output.WriteLine();
            output.WriteLine($"{key}: {Size(store, key)}" + (store.HasKey(backup) ? $"; {backup}: {Size(store, backup)}" : ""));
            string text = store.GetString(key, "");
            // A missing key and an empty text both end here, after the size line has already told
            // them apart.
            if (text.Length == 0) continue;
            try
            {
                using var document = JsonDocument.Parse(text);
                // Valid JSON that is not a list is thrown as a JsonException too, so it gets the
                // same message as text that does not parse.
                if (document.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not a list");
                foreach (var record in document.RootElement.EnumerateArray()) output.WriteLine($"  {record.GetRawText()}");
            }
            catch (JsonException e)
            {
                output.WriteLine($"  does not read ({e.Message}): the SDK keeps it under {backup} at its next use");
            }
        }
        return 0;
    }

    /// <summary>
    /// HasKey separates a key that was never saved ("none") from a saved empty text ("0
    /// characters").
    /// </summary>
    private static string Size(PreferencesStore store, string key)
        => store.HasKey(key) ? $"{store.GetString(key, "").Length.ToString(CultureInfo.InvariantCulture)} characters" : "none";
}
