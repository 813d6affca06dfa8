namespace Boltwork.Engine;

/// <summary>
/// A clock that moves only when told: <see cref="Advance"/> moves the wall clock and the
/// monotonic clock together (time passing); <see cref="SetLocalNow"/> and <see cref="SetUtcNow"/>
/// move the wall clock alone (the player changing the device's date). The headless host
/// advances it by every frame it steps.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object m_Gate = new();
    private DateTimeOffset m_UtcNow;
    private long m_Ticks;
    private TimeZoneInfo m_Zone;

    /// <param name="localNow">The wall clock's first reading, in <paramref name="zone"/>.</param>
    /// <param name="zone">The device's time zone; UTC when none, so tests read the same everywhere.</param>
    public ManualTimeProvider(DateTime localNow, TimeZoneInfo? zone = null)
    {
        m_Zone = zone ?? TimeZoneInfo.Utc;
        m_UtcNow = ToUtc(localNow);
    }

    public override TimeZoneInfo LocalTimeZone
    {
        get { lock (m_Gate) return m_Zone; }
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (m_Gate) return m_UtcNow;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (m_Gate) return m_Ticks;
    }

    /// <summary>Time passes: both clocks move forward. A negative span is refused.</summary>
    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(span), "time only moves forward");
        lock (m_Gate)
        {
            m_UtcNow += span;
            m_Ticks += span.Ticks;
        }
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)));

    /// <summary>Sets the wall clock to a local reading; the monotonic clock does not move.</summary>
    public void SetLocalNow(DateTime localNow)
    {
        lock (m_Gate) m_UtcNow = ToUtc(localNow);
    }

    public void SetUtcNow(DateTimeOffset utcNow)
    {
        lock (m_Gate) m_UtcNow = utcNow.ToUniversalTime();
    }

    public void SetLocalTimeZone(TimeZoneInfo zone)
    {
        lock (m_Gate) m_Zone = zone;
    }

    private DateTimeOffset ToUtc(DateTime local)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var offset = m_Zone.GetUtcOffset(unspecified);
        return new DateTimeOffset(unspecified, offset).ToUniversalTime();
    }
}
