namespace Boltwork.Engine;

/// <summary>
/// The clocks of one engine run, both read from one injectable <see cref="TimeProvider"/>: the
/// device's wall clock in its local time zone, and a monotonic clock for real time since
/// start-up. The program uses the system's; tests use a <see cref="ManualTimeProvider"/>.
/// </summary>
public sealed class EngineClock
{
    private readonly long m_StartTimestamp;

    public EngineClock(TimeProvider provider)
    {
        Provider = provider;
        m_StartTimestamp = provider.GetTimestamp();
    }

    public TimeProvider Provider { get; }

    /// <summary>The device's local date and time (kind unspecified: a wall-clock reading).</summary>
    public DateTime LocalNow => Provider.GetLocalNow().DateTime;

    public DateTimeOffset LocalNowOffset => Provider.GetLocalNow();

    public DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    public TimeZoneInfo LocalTimeZone => Provider.LocalTimeZone;

    /// <summary>Real seconds since this run began; never goes back, whatever the wall clock does.</summary>
    public double RealtimeSinceStartup => Provider.GetElapsedTime(m_StartTimestamp).TotalSeconds;

    /// <summary>A moment expressed in the device's local time zone.</summary>
    public DateTime ToLocal(DateTimeOffset moment) => TimeZoneInfo.ConvertTime(moment, LocalTimeZone).DateTime;
}
