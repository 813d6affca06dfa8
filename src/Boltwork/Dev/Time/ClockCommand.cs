using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev clock [--fake-now 2024-01-08T07:59:59] [--seconds 3] [--frame 0.25]`: starts the game
/// clock in a headless run (no network, nothing saved) and prints now, the game day, the day and
/// week ends, and the ticks over a few stepped seconds.
/// </summary>
public sealed class ClockCommand : IDevCommand
{
    public string Name => "clock";
    public string Help => "game clock: now, game day, day/week end, ticks (--fake-now T --seconds N --frame S)";

    private const string Format = "yyyy-MM-dd HH:mm:ss";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        DateTime? fakeNow = null;
        double seconds = 3;
        float frame = 0.25f;
        for (int i = 0; i < args.Count; i++)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--fake-now" when value != null && DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t):
                    fakeNow = DateTime.SpecifyKind(t, DateTimeKind.Unspecified);
                    i++;
                    break;
                case "--seconds" when value != null && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 3600:
                    seconds = s;
                    i++;
                    break;
                case "--frame" when value != null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is > 0 and <= 1f / 3f:
                    frame = f;
                    i++;
                    break;
                default:
                    output.WriteLine($"clock: bad argument \"{args[i]}\"{(value != null ? $" \"{value}\"" : "")}");
                    output.WriteLine("usage: boltwork dev clock [--fake-now 2024-01-08T07:59:59] [--seconds 0..3600] [--frame 0<S<=0.333]");
                    return 2;
            }
        }

        var zone = fakeNow == null ? TimeZoneInfo.Local : TimeZoneInfo.Utc;
        var start = fakeNow ?? TimeProvider.System.GetLocalNow().DateTime;
        using var host = new HeadlessHost(localNow: start, timeZone: zone);

        var ticks = new List<int>();
        EventManager.Instance.RegisterEvent(EventName.TriggerOneSecond, e => ticks.Add(e.Value is int n ? n : -1));
        var clock = TimeCenter.Instance;
        var now = clock.GetNowTime();

        output.WriteLine($"now        {Show(now)} ({now.DayOfWeek})");
        var gameDay = TimeCenter.GetNowDate_8(now);
        output.WriteLine($"game day   {gameDay:yyyy-MM-dd} ({gameDay.DayOfWeek})");
        output.WriteLine($"day end    {Show(TimeCenter.GetDayEndTime_8(now))}");
        output.WriteLine($"week end   {Show(TimeCenter.GetWeekEndTime_1_8(now))} ({TimeCenter.GetWeekEndTime_1_8(now).DayOfWeek})");
        output.WriteLine($"server     {(TimeCenter.HasServer() ? "asked" : "not asked (no network in this run)")}");
        output.WriteLine($"stepping {seconds.ToString(CultureInfo.InvariantCulture)} s in frames of {frame.ToString(CultureInfo.InvariantCulture)} s:");

        int reported = 0;
        void Report()
        {
            for (; reported < ticks.Count; reported++)
            {
                var t = clock.GetNowTime();
                output.WriteLine($"  tick {ticks[reported],-4} now {Show(t)}  game day {TimeCenter.GetNowDate_8(t):yyyy-MM-dd}");
            }
        }

        Report();
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            host.Step(frame);
            Report();
        }
        return 0;
    }

    private static string Show(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);
}
