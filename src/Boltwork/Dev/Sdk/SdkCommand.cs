/*
 * Runs one action of the services SDK and prints what the SDK answers. Run first checks that the
 * options given belong to the chosen action, then hands over to the method of that action; `md5`
 * is answered in Run itself. The headless methods open a HeadlessHost before they call the SDK's
 * static classes and dispose of it on return, while `notify` runs in the window of
 * ServicesShowcase. The hosts of `log`, `campaign`, `ab` and `notify --list` get the data folder's
 * preferences, so they work on what earlier runs saved; those of `clock` and `hub` are given none.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Window;
using Vrinsoft;
using Vrinsoft.Standins;
using SdkStatus = Vrinsoft.StatusManager;

namespace Boltwork.Dev;

/// <summary>
/// `dev sdk clock|md5|hub|log|campaign|ab …`: the services SDK in a headless run. `clock` opens
/// the install clock at a first launch and reads it at another time and zone; `md5` prints a
/// digest; `hub` attaches subscribers to one event and raises it; `log on|off` saves the verbose
/// flag in the data folder and writes a sample line; `campaign` prints the install's campaign as
/// the data folder holds it; `ab KEY` prints the A/B value of KEY from the data folder's A/B file
/// (then its vid and whether it is an experiment the player takes part in); `notify --in S` opens a
/// window, schedules a local notification through the SDK and shows its banner when it is due;
/// `notify --list` prints the data folder's pending and sent notifications.
/// </summary>
public sealed class SdkCommand : IDevCommand
{
    private readonly CommandOption<DateTime?> m_FirstOpen;
    private readonly CommandOption<DateTime?> m_Now;
    private readonly CommandOption<TimeZoneInfo?> m_Zone;
    private readonly CommandOption<TimeZoneInfo?> m_ReadZone;
    private readonly CommandOption<int> m_Subscribers;
    private readonly CommandOption<int> m_In;
    private readonly CommandOption<string?> m_Title;
    private readonly CommandOption<bool> m_List;
    private readonly CommandOption<string?> m_Screenshot;
    private readonly CommandOption<int> m_Frames;

    /// <summary>
    /// Options can be used here because property initializers run before the constructor body. A
    /// null default means "not given" and is resolved by the method that reads the option. That
    /// lets one option fall back on another: --now on --first-open, and --read-zone on --zone.
    /// </summary>
    public SdkCommand()
    {
        const string TimeWhat = "a time (yyyy-MM-ddTHH:mm)", ZoneWhat = "an offset (+02:00) or a zone id (Europe/Berlin)";
        m_FirstOpen = Options.Value<DateTime?>("--first-open", "T", "clock: the first launch, on the device's wall clock", TimeWhat, TryTime, null);
        m_Now = Options.Value<DateTime?>("--now", "T", "clock: when the install clock is read (default: the first launch)", TimeWhat, TryTime, null);
        m_Zone = Options.Value<TimeZoneInfo?>("--zone", "Z", "clock: the zone of the first launch (default UTC)", ZoneWhat, TryZone, null);
        m_ReadZone = Options.Value<TimeZoneInfo?>("--read-zone", "Z", "clock: the zone it is read in (default: --zone)", ZoneWhat, TryZone, null);
        // The numbers are the default, the least and the greatest value. 0 is allowed and raises
        // the event with no subscriber of this command attached.
        m_Subscribers = Options.Int("--subscribers", "N", "hub: subscribers attached to the event", 16, 0, 100);
        m_In = Options.Int("--in", "S", "notify: seconds until the notification is due", 5, 0, 86_400);
        m_Title = Options.Text("--title", "TEXT", "notify: the notification's title (default \"Your hearts are full\")", "a text");
        m_List = Options.Flag("--list", "notify: print the pending and sent notifications of the data folder instead");
        m_Screenshot = Options.Path("--screenshot", "FILE.png", "notify: once the banner shows, draw --frames frames, write the last as a PNG and exit", "a file name");
        m_Frames = Options.Int("--frames", "N", "with --screenshot: frames drawn (default 30)", 30, 1, 10_000);
    }

    public string Name => "sdk";
    public string Summary => "the services SDK in a headless run: the install clock at a first launch read at another time and zone, " +
                             "an MD5 digest, subscribers on one event, the verbose log flag, the install's campaign, an A/B value; " +
                             "a local notification in a window, or the scheduled ones listed";
    public CommandOptions Options { get; } = new("clock|md5 TEXT|hub|log on|off|campaign|ab KEY|notify", Examples);

    private const string Examples =
        "e.g. boltwork dev sdk clock --first-open 2024-11-20T23:30 [--now 2024-11-21T00:10] [--zone +02:00] [--read-zone -05:00]\n" +
        "     boltwork dev sdk md5 TEXT\n" +
        "     boltwork dev sdk hub [--subscribers 0..100]\n" +
        "     boltwork dev sdk log on|off\n" +
        "     boltwork --data-dir /tmp/bw dev sdk campaign\n" +
        "     boltwork --data-dir /tmp/bw dev sdk ab exp_k\n" +
        "     boltwork --data-dir /tmp/bw dev sdk notify --in 5 --title Hi [--screenshot banner.png]\n" +
        "     boltwork --data-dir /tmp/bw dev sdk notify --list";

    /// <summary>
    /// Minutes are the finest unit shown, so seconds typed in a time option take part in the run
    /// but do not appear in the printout.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd HH:mm";

    /// <summary>
    /// Returns the exit code: 0 when the action ran, or the code of a refusal. The word count is
    /// part of each case, so `md5` without a text or `clock` with an extra word falls through to
    /// the refusal at the end.
    /// </summary>
    public int Run(CommandArgs args, TextWriter output)
    {
        var words = args.Positionals;
        // No word at all becomes an action that matches no case, so it ends as bad arguments
        // instead of an index error.
        string action = words.Count > 0 ? words[0] : "";
        // Each action reads its own options; one given to another is a mistake, not a no-op.
        var own = action switch
        {
            "clock" => new CommandOption[] { m_FirstOpen, m_Now, m_Zone, m_ReadZone },
            "hub" => new CommandOption[] { m_Subscribers },
            "notify" when args.Has(m_List) => new CommandOption[] { m_List },
            "notify" => new CommandOption[] { m_In, m_Title, m_Screenshot, m_Frames },
            _ => Array.Empty<CommandOption>(),
        };
        // Looks for the first option that was given but is not in the action's own list. `hub --in
        // 5` stops here with --in, and so does `notify --list --in 5`, because --list narrows the
        // list to itself. An unknown action has an empty list, so a stray option is reported
        // before the bad action is.
        if (Options.All.FirstOrDefault(o => args.Has(o) && Array.IndexOf(own, o) < 0) is { } stray)
        {
            output.WriteLine($"dev sdk: {stray.Name} is not an option of \"{action}\"");
            return CommandOptions.ExitRefused;
        }
        switch (action)
        {
            case "clock" when words.Count == 1: return Clock(args, output);
            case "md5" when words.Count == 2:
                output.WriteLine(SdkStatus.Md5(words[1]));
                return 0;
            case "hub" when words.Count == 1: return Hub(args.Get(m_Subscribers), output);
            case "log" when words.Count == 2 && words[1] is "on" or "off": return LogFlag(words[1] == "on", output);
            case "campaign" when words.Count == 1: return Campaign(output);
            case "ab" when words.Count == 2: return AbValue(words[1], output);
            // Must stand before the plain `notify` case, which would match the same words and open
            // a window.
            case "notify" when words.Count == 1 && args.Has(m_List): return ListNotifications(output);
            case "notify" when words.Count == 1: return Notify(args, output);
            default:
                return args.Refuse(output, $"dev sdk: bad arguments \"{string.Join(' ', words)}\"");
        }
    }

    /// <summary>
    /// Moves one host through two moments: it records the first launch at --first-open in --zone,
    /// then sets the clock to --now in --read-zone and reads the install clock again. With 23:30 at
    /// +02:00 (21:30 UTC) and 00:10 the next day at -05:00 (05:10 UTC), the wall clocks are 40
    /// minutes apart but the real gap is 7 h 40 min.
    /// </summary>
    private int Clock(CommandArgs args, TextWriter output)
    {
        if (args.Get(m_FirstOpen) is not { } firstOpen) return args.Refuse(output, "dev sdk: clock needs --first-open T");
        var now = args.Get(m_Now) ?? firstOpen;
        var zone = args.Get(m_Zone) ?? TimeZoneInfo.Utc;
        var readZone = args.Get(m_ReadZone) ?? zone;

        // The host starts at the first launch, so SessionStart on the next line runs at that time.
        using var host = new HeadlessHost(localNow: firstOpen, timeZone: zone);
        SdkStatus.SessionStart();
        // Read before the clock moves, so the printed text is what the first launch left behind.
        string stored = SdkStatus.AppFirstOpen();
        // The zone changes before the time, since --now is a wall-clock time in the read zone.
        host.Clock.SetLocalTimeZone(readZone);
        host.Clock.SetLocalNow(now);

        output.WriteLine($"first open   {Show(firstOpen)} in {Describe(zone)}");
        output.WriteLine($"stored       {stored} ({StatusConst.AppFirstOpen})");
        output.WriteLine($"now          {Show(now)} in {Describe(readZone)}");
        output.WriteLine($"read back    {Show(SdkStatus.FirstOpenTime())}");
        output.WriteLine($"Hours        {SdkStatus.Hours()}");
        output.WriteLine($"Days         {SdkStatus.Days()}");
        // The first two ranges share the bound 1, so their lines show how a value on the bound is
        // treated. The label is padded to 20 characters to keep the answers in one column.
        foreach (var (begin, end) in new[] { (0, 1), (1, 2), (0, 7) })
            output.WriteLine($"{$"InDayRange({begin}, {end})",-20} {SdkStatus.InDayRange(begin, end)}");
        foreach (var (begin, end) in new[] { (0, 1), (0, 24), (24, 48) })
            output.WriteLine($"{$"InHoursRange({begin}, {end})",-20} {SdkStatus.InHoursRange(begin, end)}");
        return 0;
    }

    /// <summary>
    /// Raises the same event before and after analytics has started, to compare how many
    /// subscribers were reached and how many crash reports were recorded.
    /// </summary>
    private static int Hub(int subscribers, TextWriter output)
    {
        using var host = new HeadlessHost();
        // Turned on before anything is raised, so that verbose lines about the subscribers can
        // reach the host's log, which is searched at the end.
        VrinLogger.SetVerboseLogging(true);
        int delivered = 0;
        // The handlers share the one captured counter, so after a raise it holds the number of
        // handlers that ran.
        for (int i = 0; i < subscribers; i++) VrinEventHandler.OnRemoteConfigInitializedEvent += () => delivered++;
        output.WriteLine($"subscribers  {subscribers} on {nameof(VrinEventHandler.OnRemoteConfigInitializedEvent)} (limit {VrinEventHandler.SubscriberLimit})");

        VrinEventHandler.RemoteConfigInitializedEvent();
        output.WriteLine($"raised before analytics started: delivered to {delivered}, crash reports {Reports()}");
        AnalyticsManager.Initialize(() => { });
        // Analytics starts over several frames, so the host is stepped until it reports ready, for
        // 60 frames at most. The result is not checked: the second raise follows either way.
        host.StepUntil(() => AnalyticsManager.IsInitialized(), maxFrames: 60);
        // The delivery count starts again for the second raise. The crash report count does not,
        // so its second figure includes the reports of the first raise.
        delivered = 0;
        VrinEventHandler.RemoteConfigInitializedEvent();
        output.WriteLine($"raised after analytics started:  delivered to {delivered}, crash reports {Reports()}");
        // Two raises can log the same text twice; Distinct prints it once.
        foreach (var line in host.Log.Lines.Where(l => l.Contains("subscribers", StringComparison.Ordinal)).Distinct())
            output.WriteLine($"logged       {line}");
        return 0;

        static int Reports() => Vrinsoft.Standins.StandinJournal.Current.Lines(AnalyticsManager.CrashStream).Count;
    }

    /// <summary>
    /// Sets the flag before the sample line is logged, so the sample shows the effect of the new
    /// value and not of the saved one.
    /// </summary>
    private static int LogFlag(bool on, TextWriter output)
    {
        var store = Program.UsePreferences();
        using var host = new HeadlessHost(preferences: store);
        VrinLogger.SetVerboseLogging(on);
        VrinLogger.Log("dev", "sample line");
        output.WriteLine($"verbose logging {(on ? "on" : "off")}, saved in {store.Path ?? "(memory)"}");
        // Takes the last line of the log, and tests the count first because an empty log has no
        // last element.
        output.WriteLine(host.Log.Lines.Count > 0 ? $"sample       {host.Log.Lines[^1]}" : "sample       (nothing written: verbose logging is off)");
        return 0;
    }

    /// <summary>The campaign of the saved deep link, else of the first attribution report, else "organic".</summary>
    private static int Campaign(TextWriter output)
    {
        // No service is started and no frame is stepped, so the answer comes from what the
        // preferences hold.
        using var host = new HeadlessHost(preferences: Program.UsePreferences());
        output.WriteLine(AttributionManager.GetCampaign());
        return 0;
    }

    /// <summary>Starts the A/B SDK over the data folder's A/B file and reads one key as the game reads it (as text).</summary>
    private static int AbValue(string key, TextWriter output)
    {
        var store = Program.UsePreferences();
        using var host = new HeadlessHost(preferences: store);
        var folder = GameRoad.DataFolderOf(store);
        // The data folder and the settings file are put in use before AppLog starts, so that its
        // start finds this folder's A/B file.
        ServicesLayer.Current.UseDataFolder(folder);
        if (folder != null) ServicesSettings.Current.UseFile(Path.Combine(folder, ServicesSettings.FileName));
        AppLog.Initialize(VrinsoftSettings.Instance.AndroidAppLogAppId ?? "", false);
        string value = AppLog.GetAbConfig(key, "");
        output.WriteLine(value.Length > 0 ? value : "(no A/B value: the game's default applies)");
        output.WriteLine($"vid {AppLog.GetVid(key)}, in experiment: {AppLog.IsInExperiment(key)}");
        return 0;
    }

    /// <summary>A window in which a notification is scheduled through the SDK and its banner shows when due.</summary>
    private int Notify(CommandArgs args, TextWriter output)
    {
        string? folder = ServicesCommand.DataFolder();
        string title = args.Get(m_Title) ?? "Your hearts are full";
        int seconds = args.Get(m_In);
        bool shown = false;
        // Remembers that the banner has been seen: once true, it stays true after the banner is
        // gone. The `done` test needs this, since zero banners are on show both before the
        // notification is due and after its banner closes, and only the second should end the run.
        // The picture frames wait for the same flag.
        bool Shown() => shown |= StandinBanner.Shown.Count > 0;
        return ServicesShowcase.Run(o =>
        {
            // The layer starts before the notification manager, so records go to the data folder,
            // and the arrival handler is attached before anything is scheduled, so an arrival with
            // `--in 0` is reported too.
            ServicesLayer.Start(folder, folder != null ? Path.Combine(folder, ServicesSettings.FileName) : null);
            VrinEventHandler.OnNotificationReceiveEventEvent += n => o.WriteLine($"arrived: ID {n.id} \"{n.title}\"");
            NotificationManager.Initialize();
            int id = NotificationManager.SendNotification(title, "Come back and beat the next level!", seconds, "");
            o.WriteLine($"scheduled: ID {id} \"{title}\", due in {seconds} s (records: {StandinJournal.Current.PathOf(NotificationStandin.Service) ?? "(memory)"})");
        }, args.Get(m_Screenshot), args.Get(m_Frames), output, done: () => Shown() && StandinBanner.Shown.Count == 0, pictureWhen: Shown);
    }

    /// <summary>The data folder's scheduled notifications, as the SDK reads them now.</summary>
    private static int ListNotifications(TextWriter output)
    {
        var store = Program.UsePreferences();
        // Gives the host the real time and zone of the machine, so that stored due times are
        // compared with the present.
        var now = TimeProvider.System.GetLocalNow().DateTime;
        using var host = new HeadlessHost(localNow: now, timeZone: TimeZoneInfo.Local, preferences: store);
        var pending = NotificationManager.GetAllNotifications();
        var sent = NotificationManager.GetSentNotifications();
        output.WriteLine($"pending      {pending.Count}");
        foreach (var n in pending) output.WriteLine("  " + Describe(n));
        output.WriteLine($"sent         {sent.Count}");
        foreach (var n in sent) output.WriteLine("  " + Describe(n));
        return 0;

        // Needs the host to be open, because the due time, held in Unix milliseconds, is turned
        // into local time by the running engine's clock. A notification without an ID shows "-",
        // and the repeat and data parts appear only where the notification has them.
        static string Describe(NotificationData n)
        {
            var due = Boltwork.Engine.EngineRuntime.Current.Clock.ToLocal(DateTimeOffset.FromUnixTimeMilliseconds(n.scheduledTime));
            string repeat = n.isRecurring ? $", then every {n.recurringInterval} s" : "";
            return $"ID {n.id?.ToString(CultureInfo.InvariantCulture) ?? "-"}  {due.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}{repeat}  \"{n.title}\"" +
                   (n.customData.Length > 0 ? $"  data {n.customData}" : "");
        }
    }

    /// <summary>
    /// Takes whatever DateTime.TryParse reads in the invariant culture; a time alone, such as
    /// 23:30, means that time on the current day.
    /// </summary>
    private static bool TryTime(string text, out DateTime? time)
    {
        time = null;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) return false;
        // Changes the kind and leaves the digits alone: the value is a wall-clock time whose zone
        // comes from --zone or --read-zone.
        time = DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>An offset such as "+02:00" or "-05:30", or a zone id of the system ("Europe/Berlin").</summary>
    private static bool TryZone(string text, out TimeZoneInfo? zone)
    {
        zone = null;
        // Offsets need two digits on both sides, up to 14 hours, which is the limit of a custom
        // zone. "+2:00" and "+15:00" fail here and are then looked up as zone ids, where they are
        // refused unless the system knows such an id.
        if (text.Length > 1 && text[0] is '+' or '-'
            && TimeSpan.TryParseExact(text[1..], @"hh\:mm", CultureInfo.InvariantCulture, out var offset) && offset <= TimeSpan.FromHours(14))
        {
            // The sign was cut off before parsing, so it is put back here: "-05:30" parses as 5 h
            // 30 min and becomes minus that.
            if (text[0] == '-') offset = -offset;
            zone = TimeZoneInfo.CreateCustomTimeZone(text, offset, text, text);
            return true;
        }
        if (!TimeZoneInfo.TryFindSystemTimeZoneById(text, out var found)) return false;
        zone = found;
        return true;
    }

    /// <summary>
    /// A zone made from an offset has the typed text as its id, so it prints as it was given, for
    /// example "-05:30".
    /// </summary>
    private static string Describe(TimeZoneInfo zone) => zone == TimeZoneInfo.Utc ? "UTC" : zone.Id;

    private static string Show(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
