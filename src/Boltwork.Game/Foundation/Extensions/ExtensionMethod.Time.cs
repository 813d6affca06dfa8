using System.Globalization;
using Boltwork.Engine;

namespace Boltwork.Game;

// Times and second counts. A count of seconds is read on the same clock as the time it came from:
// no time-zone conversion either way.
public static partial class ExtensionMethod
{
    private static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>"yyyy-MM-dd HH:mm:ss", for log lines and saved records.</summary>
    public static string ToLogTimeString(this DateTime time)
        => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to the time, cut toward zero.</summary>
    public static long TotalSeconds(this DateTime time) => (time.Ticks - s_Epoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>
    /// 1970-01-01 00:00:00 plus that many seconds, a local time. A count beyond the calendar
    /// (from a broken record) gives its first or last second, with a log line.
    /// </summary>
    public static DateTime TimestampToDateTime(this long seconds)
    {
        long maxSeconds = (DateTime.MaxValue.Ticks - s_Epoch.Ticks) / TimeSpan.TicksPerSecond;
        long minSeconds = -(s_Epoch.Ticks / TimeSpan.TicksPerSecond);
        if (seconds > maxSeconds || seconds < minSeconds)
        {
            Log.Warning($"Timestamp {seconds} is outside the calendar; taken as its {(seconds > 0 ? "last" : "first")} second");
            seconds = Math.Clamp(seconds, minSeconds, maxSeconds);
        }
        return DateTime.SpecifyKind(s_Epoch.AddTicks(seconds * TimeSpan.TicksPerSecond), DateTimeKind.Local);
    }
}
