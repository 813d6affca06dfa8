/*
 * Replays the SDK's conversion and advert reports over saved data, so that counters build up from
 * run to run. Run turns the words into a deferred report and a repeat count; nothing is started
 * until they are known to be good. Launch then finds the install's first open, opens a host at the
 * chosen hour, starts the services and the session, and calls the report the given number of
 * times. After each stage PrintSends shows the journal lines added since the last marks, which the
 * caller must take before the stage begins. PrintCounters ends the run by reading the keys that
 * the rules in force write to, while "rules" stops after listing the rules.
 */
using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Window;
using Vrinsoft;
using Vrinsoft.Standins;
using Conversion = Vrinsoft.EventManager;

namespace Boltwork.Dev;

/// <summary>
/// `dev conversion impression|fill|close|fail|level|rules …`: the SDK's conversion and advert
/// events without adverts. Each run is one launch of the SDK over the data folder's saved data
/// (the install clock, analytics with its four platforms, remote configuration fetching and
/// activating the data folder's served values, the mediation's session start), then the reports asked for, as the advert
/// strategies make them. It prints what each service was handed and the saved counters after;
/// the same records land in the data folder's stand-in records.
/// </summary>
public sealed class ConversionCommand : IDevCommand
{
    // The services whose records show what was sent, and the operations of theirs that are sends.
    private static readonly (string Stream, string[] Ops)[] s_Sends =
    [
        (AnalyticsServiceStandin.Service, ["logEvent"]),
        (SocialSdkStandin.Service, ["appEvent", "purchase"]),
        (AttributionStandin.Service, ["inAppEvent", "adRevenue"]),
    ];

    private readonly CommandOption<int> m_Times;
    /// <summary>
    /// Left null when not given, which Launch treats as 0 hours. It is counted from the first open,
    /// not from the previous launch.
    /// </summary>
    private readonly CommandOption<double?> m_At;
    private readonly CommandOption<int> m_Cache;
    private readonly CommandOption<bool> m_Rewarded;
    private readonly CommandOption<string?> m_Reason;
    private readonly CommandOption<string?> m_Placement;

    public ConversionCommand()
    {
        m_Times = Options.Int("--times", "N", "impression, fill, level: how many times", 1, 1, 1000);
        m_At = Options.Value<double?>("--at", "H", "hours after the install's first open this launch happens (default: at the first open)",
            "a number of hours, 0 or more", TryHours, null);
        m_Cache = Options.Int("--cache", "N", "impression, fill: the strategy's cache size (-1: not reported)", 2, -1, 1000);
        m_Rewarded = Options.Flag("--rewarded", "close: the reward was earned");
        m_Reason = Options.Text("--reason", "TEXT", "fail: the failure's reason");
        m_Placement = Options.Text("--placement", "NAME", "where the advert was shown (default \"dev\")");
    }

    public string Name => "conversion";
    public string Summary => "the SDK's conversion and advert events without adverts: paid impressions, fills, closes, failures and completed levels " +
                             "over the data folder's saved counters, what each service was handed, the counters after";
    public CommandOptions Options { get; } = new("impression FORMAT REVENUE|fill FORMAT REVENUE|close FORMAT|fail FORMAT|level N|rules", Examples);

    private const string Examples =
        "e.g. boltwork --data-dir /tmp/bw dev conversion impression REWARDED 0.004 --times 3\n" +
        "     boltwork --data-dir /tmp/bw dev conversion level 5\n" +
        "     boltwork --data-dir /tmp/bw dev conversion fill INTER 0.0025 --at 30\n" +
        "     boltwork --data-dir /tmp/bw dev conversion close REWARDED [--rewarded]\n" +
        "     boltwork --data-dir /tmp/bw dev conversion fail INTER --reason \"no fill\"\n" +
        "     boltwork --data-dir /tmp/bw dev conversion rules\n" +
        "FORMAT is the mediation's label: INTER, REWARDED, APPOPEN, BANNER …; REVENUE is US dollars per impression.";

    /// <summary>
    /// Rejects NaN, infinities and negative numbers. The limit of 1e6 hours is about 114 years,
    /// which keeps the later AddHours within the range of DateTime for a present-day first open.
    /// </summary>
    private static bool TryHours(string text, out double? hours)
    {
        hours = null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value) || value < 0 || value > 1e6) return false;
        hours = value;
        return true;
    }

    /// <summary>
    /// Each case sets either a report or a refusal. The report is a closure that runs later, inside
    /// Launch, because the SDK it calls has not been started yet.
    /// </summary>
    public int Run(CommandArgs args, TextWriter output)
    {
        var words = args.Positionals;
        string action = words.Count > 0 ? words[0] : "";
        Action? report = null;
        string? refusal = null;
        int times = args.Get(m_Times);
        string placement = args.Get(m_Placement) ?? "dev";
        int cache = args.Get(m_Cache);
        switch (action)
        {
            case "impression" or "fill" when words.Count == 3:
                // The "dev-" names are fixed fillers for what a real advert would carry; the
                // format, revenue, placement and cache size come from the command line.
                if (!TryRevenue(words[2], out double revenue)) refusal = $"\"{words[2]}\" is no revenue (a number, 0 or more)";
                else if (action == "impression") report = () => Conversion.TriggerAdLifecycleEvent(AdLifecycle.RevenuePaid, "dev-" + words[1], revenue, "dev-network",
                    words[1], placement, "dev-waterfall", "dev-request", null, false, null, cache, 0, 0);
                else report = () => Conversion.TriggerAdRequestEvent(EventConst.AdFilled, words[1], "dev-" + words[1], "0-0", "dev-request", cache, null, "dev-waterfall", revenue);
                break;
            case "close" when words.Count == 2:
                // A close is reported once whatever --times says; a failure below is treated the
                // same way.
                times = 1;
                report = () => Conversion.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, "dev-" + words[1], 0, "dev-network", words[1], placement, "dev-waterfall",
                    "dev-request", null, args.Get(m_Rewarded), null, -1, 0, 30);
                break;
            case "fail" when words.Count == 2:
                times = 1;
                report = () => Conversion.TriggerAdLifecycleEvent(AdLifecycle.DisplayFailed, "dev-" + words[1], 0, "dev-network", words[1], placement, "dev-waterfall",
                    "dev-request", null, false, args.Get(m_Reason), -1, 0, 0);
                break;
            case "level" when words.Count == 2:
                // Digits with an optional sign parse, and negative levels are then refused; level
                // 0 is accepted.
                if (!int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 0) refusal = $"\"{words[1]}\" is no level number";
                else report = () => AnalyticsManager.LevelComplete(level);
                break;
            case "rules" when words.Count == 1:
                // No repeats and an empty report: Launch returns after printing the rules, and the
                // report just has to be non-null to pass the check below.
                times = 0;
                report = () => { };
                break;
            default:
                refusal = $"bad arguments \"{string.Join(' ', words)}\"";
                break;
        }
        if (refusal != null || report == null) return args.Refuse(output, "dev conversion: " + refusal);
        return Launch(args, times, report, action == "rules", output);
    }

    /// <summary>
    /// Zero is a valid revenue. The finite check is needed because "Infinity" parses as a double
    /// and would pass the comparison with 0.
    /// </summary>
    private static bool TryRevenue(string text, out double revenue)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out revenue) && double.IsFinite(revenue) && revenue >= 0;

    /// <summary>
    /// Does the whole launch in a fixed order: clock, host, marks, services, session, then reports.
    /// It returns 0 in both the rules and the reporting path.
    /// </summary>
    private int Launch(CommandArgs args, int times, Action report, bool rulesOnly, TextWriter output)
    {
        var store = Program.UsePreferences();
        // The first open has to be known before the host is opened, since the launch time is
        // worked out from it. With a first open at 10:00 on the 1st, --at 30 starts this launch at
        // 16:00 on the 2nd.
        var firstOpen = FirstOpenOf(store);
        var now = firstOpen.AddHours(args.Get(m_At) ?? 0);
        // The served values are fetched and activated, which makes the rules be read again from them.
        using var host = SdkLaunch.Open(store, now, TimeZoneInfo.Utc, out var folder);
        // Taken before the services start, so that events sent by the start and by the session
        // count as the launch's own. Records already in the journal are skipped.
        var marks = s_Sends.ToDictionary(s => s.Stream, s => StandinJournal.Current.Lines(s.Stream).Count);
        SdkLaunch.StartServices(host);
        Conversion.SessionStart();
        host.StepFrames(2);

        output.WriteLine($"saved data   {store.Path ?? "(memory)"}");
        output.WriteLine($"records      {(folder != null ? Path.Combine(folder, ServicesLayer.StandinJournalFolder) : "(memory)")}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"install      first open {Vrinsoft.StatusManager.FirstOpenTime():yyyy-MM-dd HH:mm} UTC; this launch at hour {Vrinsoft.StatusManager.Hours()}, install day {Vrinsoft.StatusManager.Days()}, launch {store.GetInt(StatusConst.AppOpenCount, 0)}"));
        output.WriteLine($"platforms    {string.Join(", ", AnalyticsManager.Platforms.Select(p => p.GetType().Name))}");
        // Needed before the rules are listed or any report is made, as both work from the event
        // configuration.
        Conversion.InitializeEventConfig();
        if (rulesOnly)
        {
            PrintRules(output);
            return 0;
        }
        // Shows what the launch sent by itself, under its own title, so it is not mistaken for an
        // effect of the reports.
        PrintSends("launch", marks, output);

        // Moves the marks past the launch's records; the loop does the same after each report.
        // With --times 3, each numbered block therefore holds just the sends recorded during that
        // one report, which shows at which repeat a rule fired.
        marks = s_Sends.ToDictionary(s => s.Stream, s => StandinJournal.Current.Lines(s.Stream).Count);
        for (int i = 1; i <= times; i++)
        {
            report();
            if (times > 1) output.WriteLine($"--- {i.ToString(CultureInfo.InvariantCulture)}");
            PrintSends("", marks, output);
            marks = s_Sends.ToDictionary(s => s.Stream, s => StandinJournal.Current.Lines(s.Stream).Count);
        }
        host.StepFrames(2);
        PrintCounters(store, output);
        return 0;
    }

    /// <summary>The install's first open, for a launch made that many hours later; now on a fresh install (the machine's clock).</summary>
    private static DateTime FirstOpenOf(PreferencesStore store)
    {
        // A short-lived host over the same store, disposed before the real launch opens its own,
        // so two hosts never overlap here.
        using (new HeadlessHost(localNow: SystemNow(), timeZone: TimeZoneInfo.Utc, preferences: store))
        {
            return Vrinsoft.StatusManager.FirstOpenTime();
        }
    }

    /// <summary>
    /// The kind is cleared because the host takes a local time together with a zone; the zone
    /// passed is UTC, so the digits stay the same.
    /// </summary>
    private static DateTime SystemNow() => DateTime.SpecifyKind(TimeProvider.System.GetUtcNow().UtcDateTime, DateTimeKind.Unspecified);

    /// <summary>
    /// Lines come out service by service in the order of s_Sends, not in the order of sending. The
    /// marks must hold an entry for each of those streams. An empty title prints the stream's name
    /// in the first column instead.
    /// </summary>
    private static void PrintSends(string title, Dictionary<string, int> marks, TextWriter output)
    {
        foreach (var (stream, ops) in s_Sends)
        {
            foreach (var line in StandinJournal.Current.Lines(stream).Skip(marks[stream]))
            {
                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                string op = root.GetProperty("op").GetString() ?? "";
                // Start-up and other records of the service share the stream; those whose
                // operation is not listed as a send are passed over.
                if (Array.IndexOf(ops, op) < 0) continue;
                output.WriteLine($"{(title.Length > 0 ? title : stream),-12} {Describe(op, root)}");
            }
        }
    }

    // "name {own parameters}" for an analytics event (without the common block), the record's own fields otherwise.
    private static string Describe(string op, JsonElement record)
    {
        // The network state and SDK version are dropped to keep the event's own parameters
        // readable. An event e with a parameter n of 3 reads: e {"n":3}.
        if (op == "logEvent")
        {
            var own = record.GetProperty("params").EnumerateObject()
                .Where(p => p.Name is not (FirebasePlatform.NetworkState or FirebasePlatform.SdkVersion))
                .Select(p => JsonSerializer.Serialize(p.Name) + ":" + p.Value.GetRawText());
            return $"{record.GetProperty("event").GetString()} {{{string.Join(",", own)}}}";
        }
        var fields = record.EnumerateObject().Where(p => p.Name is not ("t" or "service" or "op")).Select(p => $"{p.Name}={p.Value.GetRawText()}");
        return (op + " " + string.Join(" ", fields)).TrimEnd();
    }

    private static void PrintRules(TextWriter output)
    {
        // Goes through all values of the enum, so a type without rules still shows, with a count
        // of 0.
        foreach (var type in Enum.GetValues<EventType>())
        {
            var rules = Conversion.GetRules(type);
            output.WriteLine();
            output.WriteLine($"{type} ({rules.Count.ToString(CultureInfo.InvariantCulture)})");
            foreach (var rule in rules) output.WriteLine("  " + rule);
        }
    }

    /// <summary>The saved counters of the rules in force, the full-screen flag, the rewarded history and the SDK's advert and level counters.</summary>
    private static void PrintCounters(PreferencesStore store, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("saved counters");
        // Gathers the candidate keys first and prints afterwards, so the counters come out in the
        // order of the rules followed by the fixed keys.
        var keys = new List<string>();
        foreach (var type in Enum.GetValues<EventType>())
        {
            foreach (var rule in Conversion.GetRules(type))
            {
                // The counter keys are built from the event's name, so a rule without one has
                // nothing to look up.
                if (string.IsNullOrEmpty(rule.event_name)) continue;
                keys.AddRange([Conversion.FrequencyKey(rule.event_name), Conversion.TimesKey(rule.event_name), Conversion.ValueKey(rule.event_name),
                               AnalyticsPreference.EventCountPrefix + rule.event_name]);
                // The list may be null, which counts as empty; each entry adds the key for its
                // format and eCPM.
                foreach (var pre in rule.pre_ecpm ?? []) keys.Add(AnalyticsPreference.AdFillEcpmKey(pre.format, pre.ecpm));
            }
        }
        const string flag = EventConst.DailyFullScreenIAP;
        keys.AddRange([flag, Conversion.TimesKey(flag), Conversion.ValueKey(flag), EventConst.REWARDED_COUNT_KEY, Conversion.SessionRewardedKey,
                       StatusConst.Interstitials, StatusConst.Levels]);
        // Rules can share an event name or a fill entry, which would otherwise print the same
        // counter twice.
        foreach (var key in keys.Distinct())
        {
            // Counters that have not been saved yet are left out rather than shown as 0, so a
            // fresh install gives a short list.
            if (!store.HasKey(key)) continue;
            output.WriteLine($"  {key,-44} {ValueText(store, key)}");
        }
    }

    // A saved value whatever its kind: an int, a float or a text.
    private static string ValueText(PreferencesStore store, string key)
    {
        // The kind is found by asking for each in turn with a default that marks "not this kind":
        // int.MinValue for an int, NaN for a float. This depends on the getters returning the
        // default when the value is of another kind. Whatever is left is printed as quoted text,
        // so a saved text 5 shows as "5" and an int as 5.
        const int NoInt = int.MinValue;
        int whole = store.GetInt(key, NoInt);
        if (whole != NoInt) return whole.ToString(CultureInfo.InvariantCulture);
        float number = store.GetFloat(key, float.NaN);
        if (!float.IsNaN(number)) return number.ToString(CultureInfo.InvariantCulture);
        return "\"" + store.GetString(key, "") + "\"";
    }
}
