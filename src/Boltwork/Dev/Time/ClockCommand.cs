/*
 * Runs the game clock inside a headless host and reports what it reads and which one-second events
 * it raises. Run starts the host, subscribes to the tick event, prints the clock's dates, then
 * steps the host frame by frame. The event handler only collects ticks in a list; the local Report
 * prints them between frames.
 */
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
    private readonly CommandOption<DateTime?> m_FakeNow;
    private readonly CommandOption<double> m_Seconds;
    private readonly CommandOption<float> m_Frame;

    public ClockCommand()
    {
        m_FakeNow = Options.Value<DateTime?>("--fake-now", "T", "the wall clock's first reading instead of now (in UTC)",
            "a date and time (2024-01-08T07:59:59)", ReadTime, null);
        m_Seconds = Options.Number("--seconds", "N", "seconds to step", 3, 0, 3600);
        // Zero must be refused because Run divides by the frame length; NaN fails the range
        // pattern too.
        m_Frame = Options.Value("--frame", "S", "the frame's length in seconds", "a number above 0 and at most 1/3",
            (string text, out float f) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && f is > 0 and <= 1f / 3f,
            0.25f);
    }

    public string Name => "clock";
    public string Summary => "starts the game clock in a headless run: now, the game day, the day and week ends, the ticks of a few stepped seconds";
    public CommandOptions Options { get; } = new();

    private const string Format = "yyyy-MM-dd HH:mm:ss";

    /// <summary>A --fake-now value: a date and time, read as written (no zone).</summary>
    internal static bool ReadTime(string text, out DateTime? time)
    {
        time = null;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return false;
        // SpecifyKind replaces only the kind and leaves the parsed hours unshifted.
        time = DateTime.SpecifyKind(t, DateTimeKind.Unspecified);
        return true;
    }

    public int Run(CommandArgs args, TextWriter output)
    {
        DateTime? fakeNow = args.Get(m_FakeNow);
        double seconds = args.Get(m_Seconds);
        float frame = args.Get(m_Frame);

        // Started before the event and clock singletons are used below, and disposed when Run
        // returns.
        using var host = DevHost.Start(fakeNow);

        var ticks = new List<int>();
        // A tick whose value is not an int is listed as -1 rather than dropped.
        EventManager.Instance.RegisterEvent(EventName.TriggerOneSecond, e => ticks.Add(e.Value is int n ? n : -1));
        var clock = TimeCenter.Instance;
        // Read once, so that the dates below all derive from the same instant.
        var now = clock.GetNowTime();

        output.WriteLine($"now        {Show(now)} ({now.DayOfWeek})");
        var gameDay = TimeCenter.GetNowDate_8(now);
        output.WriteLine($"game day   {gameDay:yyyy-MM-dd} ({gameDay.DayOfWeek})");
        output.WriteLine($"day end    {Show(TimeCenter.GetDayEndTime_8(now))}");
        output.WriteLine($"week end   {Show(TimeCenter.GetWeekEndTime_1_8(now))} ({TimeCenter.GetWeekEndTime_1_8(now).DayOfWeek})");
        output.WriteLine($"server     {(TimeCenter.HasServer() ? "asked" : "not asked (no network in this run)")}");
        output.WriteLine($"stepping {seconds.ToString(CultureInfo.InvariantCulture)} s in frames of {frame.ToString(CultureInfo.InvariantCulture)} s:");

        // Index of the first tick not yet printed; it outlives each Report call, so no tick is
        // printed twice.
        int reported = 0;
        void Report()
        {
            for (; reported < ticks.Count; reported++)
            {
                // The time is read when reporting, not when the tick fired, so ticks from one
                // frame show the frame's end.
                var t = clock.GetNowTime();
                output.WriteLine($"  tick {ticks[reported],-4} now {Show(t)}  game day {TimeCenter.GetNowDate_8(t):yyyy-MM-dd}");
            }
        }

        Report();
        // Rounding absorbs float error: 3 s at 0.1 gives about 29.9999996, hence 30 frames where
        // truncation would give 29. A length that does not divide evenly shifts the total: 1 s at
        // 0.3 steps 3 frames, 0.9 s.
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
