using System.Globalization;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using SdkStatus = Vrinsoft.StatusManager;

namespace Boltwork.Dev;

/// <summary>
/// `dev sdk clock|md5|hub|log …`: the services SDK's core in a headless run. `clock` opens the
/// install clock at a first launch and reads it at another time and zone; `md5` prints a digest;
/// `hub` attaches subscribers to one event and raises it; `log on|off` saves the verbose flag in
/// the data folder and writes a sample line.
/// </summary>
public sealed class SdkCommand : IDevCommand
{
    public string Name => "sdk";
    public string Help => "services SDK: clock --first-open T [--now T] [--zone +02:00] [--read-zone Z] | md5 TEXT | hub --subscribers N | log on|off";

    private const string Usage =
        "usage: boltwork dev sdk clock --first-open 2024-11-20T23:30 [--now 2024-11-21T00:10] [--zone +02:00] [--read-zone -05:00]\n" +
        "       boltwork dev sdk md5 TEXT\n" +
        "       boltwork dev sdk hub [--subscribers 0..100]\n" +
        "       boltwork dev sdk log on|off";

    private const string TimeFormat = "yyyy-MM-dd HH:mm";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var rest = args.Skip(1).ToArray();
        switch (args.Count > 0 ? args[0] : "")
        {
            case "clock": return Clock(rest, output);
            case "md5" when rest.Length == 1:
                output.WriteLine(SdkStatus.Md5(rest[0]));
                return 0;
            case "hub": return Hub(rest, output);
            case "log" when rest.Length == 1 && rest[0] is "on" or "off": return LogFlag(rest[0] == "on", output);
            default:
                output.WriteLine($"sdk: bad arguments \"{string.Join(' ', args)}\"");
                output.WriteLine(Usage);
                return 2;
        }
    }

    private static int Clock(IReadOnlyList<string> args, TextWriter output)
    {
        if (!OnlyOptions(args, output, "--first-open", "--now", "--zone", "--read-zone")) return 2;
        if (!TryTime(DevArgs.Value(args, "--first-open"), out var firstOpen)
            || !TryTime(DevArgs.Value(args, "--now") ?? DevArgs.Value(args, "--first-open"), out var now)
            || !TryZone(DevArgs.Value(args, "--zone"), TimeZoneInfo.Utc, out var zone)
            || !TryZone(DevArgs.Value(args, "--read-zone"), zone, out var readZone))
        {
            output.WriteLine("sdk clock: times are yyyy-MM-ddTHH:mm, zones are offsets (+02:00) or zone ids");
            output.WriteLine(Usage);
            return 2;
        }

        using var host = new HeadlessHost(localNow: firstOpen, timeZone: zone);
        SdkStatus.SessionStart();
        string stored = SdkStatus.AppFirstOpen();
        host.Clock.SetLocalTimeZone(readZone);
        host.Clock.SetLocalNow(now);

        output.WriteLine($"first open   {Show(firstOpen)} in {Describe(zone)}");
        output.WriteLine($"stored       {stored} ({StatusConst.AppFirstOpen})");
        output.WriteLine($"now          {Show(now)} in {Describe(readZone)}");
        output.WriteLine($"read back    {Show(SdkStatus.FirstOpenTime())}");
        output.WriteLine($"Hours        {SdkStatus.Hours()}");
        output.WriteLine($"Days         {SdkStatus.Days()}");
        foreach (var (begin, end) in new[] { (0, 1), (1, 2), (0, 7) })
            output.WriteLine($"{$"InDayRange({begin}, {end})",-20} {SdkStatus.InDayRange(begin, end)}");
        foreach (var (begin, end) in new[] { (0, 1), (0, 24), (24, 48) })
            output.WriteLine($"{$"InHoursRange({begin}, {end})",-20} {SdkStatus.InHoursRange(begin, end)}");
        return 0;
    }

    private static int Hub(IReadOnlyList<string> args, TextWriter output)
    {
        if (!OnlyOptions(args, output, "--subscribers")) return 2;
        if (!DevArgs.TryInt(args, "--subscribers", 16, out int subscribers, output) || subscribers is < 0 or > 100)
        {
            output.WriteLine(Usage);
            return 2;
        }
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        int delivered = 0;
        for (int i = 0; i < subscribers; i++) VrinEventHandler.OnRemoteConfigInitializedEvent += () => delivered++;
        output.WriteLine($"subscribers  {subscribers} on {nameof(VrinEventHandler.OnRemoteConfigInitializedEvent)} (limit {VrinEventHandler.SubscriberLimit})");

        VrinEventHandler.RemoteConfigInitializedEvent();
        output.WriteLine($"raised before analytics started: delivered to {delivered}, crash reports {Reports()}");
        AnalyticsManager.Initialize(() => { });
        host.StepUntil(() => AnalyticsManager.IsInitialized, maxFrames: 60);
        delivered = 0;
        VrinEventHandler.RemoteConfigInitializedEvent();
        output.WriteLine($"raised after analytics started:  delivered to {delivered}, crash reports {Reports()}");
        foreach (var line in host.Log.Lines.Where(l => l.Contains("subscribers", StringComparison.Ordinal)).Distinct())
            output.WriteLine($"logged       {line}");
        return 0;

        static int Reports() => Vrinsoft.Standins.StandinJournal.Current.Lines(AnalyticsManager.CrashStream).Count;
    }

    private static int LogFlag(bool on, TextWriter output)
    {
        var store = Program.UsePreferences();
        using var host = new HeadlessHost(preferences: store);
        VrinLogger.SetVerboseLogging(on);
        VrinLogger.Log("dev", "sample line");
        output.WriteLine($"verbose logging {(on ? "on" : "off")}, saved in {store.Path ?? "(memory)"}");
        output.WriteLine(host.Log.Lines.Count > 0 ? $"sample       {host.Log.Lines[^1]}" : "sample       (nothing written: verbose logging is off)");
        return 0;
    }

    private static bool OnlyOptions(IReadOnlyList<string> args, TextWriter output, params string[] names)
    {
        for (int i = 0; i < args.Count; i += 2)
        {
            if (Array.IndexOf(names, args[i]) < 0 || i + 1 >= args.Count)
            {
                output.WriteLine($"sdk: bad argument \"{args[i]}\"");
                output.WriteLine(Usage);
                return false;
            }
        }
        return true;
    }

    private static bool TryTime(string? text, out DateTime time)
    {
        time = default;
        if (text == null || !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) return false;
        time = DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>An offset such as "+02:00" or "-05:30", or a zone id of the system ("Europe/Berlin").</summary>
    private static bool TryZone(string? text, TimeZoneInfo fallback, out TimeZoneInfo zone)
    {
        zone = fallback;
        if (text == null) return true;
        if (text.Length > 1 && text[0] is '+' or '-'
            && TimeSpan.TryParseExact(text[1..], @"hh\:mm", CultureInfo.InvariantCulture, out var offset) && offset <= TimeSpan.FromHours(14))
        {
            if (text[0] == '-') offset = -offset;
            zone = TimeZoneInfo.CreateCustomTimeZone(text, offset, text, text);
            return true;
        }
        return TimeZoneInfo.TryFindSystemTimeZoneById(text, out zone!);
    }

    private static string Describe(TimeZoneInfo zone) => zone == TimeZoneInfo.Utc ? "UTC" : zone.Id;

    private static string Show(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
