using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// The install record and the install clock. The first launch's instant is stored once, as UTC
/// ticks with the local-time mark (bit 63), and read back in the time zone in force when it is
/// read; the clock's answers compare it with the engine clock's local now, as wall-clock times.
/// </summary>
public static partial class StatusManager
{
    /// <summary>What the clock answers when no first launch is recorded: a very old install.</summary>
    public const int NoFirstOpen = int.MaxValue;

    private const long LocalTimeMark = long.MinValue; // bit 63

    /// <summary>The SDK's session of this run.</summary>
    private sealed class Session
    {
        public bool IsInitialized;
        public bool IsFirstOpen;
        /// <summary>The main thread's queue, captured by <see cref="SessionStart"/>; posts go there from then on.</summary>
        public MainThreadQueue? SyncContext;
        public int CheckTimes;
        /// <summary>The unusable first-open text already logged, so a clock read per event logs it once.</summary>
        public string? ReportedBadFirstOpen;
    }

    private static Session CurrentSession => EngineContext.Current.GetService<Session>();

    private static EngineClock Clock => EngineRuntime.Current.Clock;

    /// <summary>
    /// Opens the install clock, once per run: one more launch counted; on the installation's first
    /// launch the first-open instant and the app's version saved; the active day counted; the main
    /// thread's queue captured for <see cref="ContinueWithOnMainThread"/>.
    /// </summary>
    public static void SessionStart()
    {
        var session = CurrentSession;
        if (session.IsInitialized) return;
        session.IsInitialized = true;

        var store = PreferencesStore.Current;
        store.SetInt(StatusConst.AppOpenCount, store.GetInt(StatusConst.AppOpenCount, 0) + 1);
        if (!store.HasKey(StatusConst.AppFirstOpen) && !store.HasKey(StatusConst.AppFirstOpenDeprecated))
        {
            session.IsFirstOpen = true;
            string instant = EncodeFirstOpen(Clock.UtcNow);
            string version = VrinsoftSettings.Instance.Version;
            store.Transaction(() =>
            {
                store.SetString(StatusConst.AppFirstOpen, instant);
                store.SetString(StatusConst.AppFirstInstallVersion, version);
            });
        }
        UpdateActiveDays();
        session.SyncContext ??= EngineRuntime.Current.MainThread;
    }

    /// <summary>True only in the run that stored the first-open instant.</summary>
    public static bool IsFirstOpen() => CurrentSession.IsFirstOpen;

    /// <summary>The stored first-open text (the current key, else the older one); empty when neither is there.</summary>
    public static string AppFirstOpen()
    {
        var store = PreferencesStore.Current;
        var text = store.GetString(StatusConst.AppFirstOpen, "");
        return string.IsNullOrEmpty(text) ? store.GetString(StatusConst.AppFirstOpenDeprecated, "") : text;
    }

    /// <summary>The first launch in local time; the current local time when none is recorded.</summary>
    public static DateTime FirstOpenTime() => TryFirstOpen(out var first) ? first : Clock.LocalNow;

    /// <summary>
    /// The application version saved at the installation's first launch (the current key, else the
    /// older one); empty when none is saved.
    /// </summary>
    public static string FirstInstallVersion()
    {
        var store = PreferencesStore.Current;
        var version = store.GetString(StatusConst.AppFirstInstallVersion, "");
        return string.IsNullOrEmpty(version) ? store.GetString(StatusConst.AppFirstInstallVersionDeprecated, "") : version;
    }

    // ---- counters ----

    public static int ActiveDays() => PreferencesStore.Current.GetInt(StatusConst.ActiveDays, 0);

    /// <summary>Active days in a row; -1 once a day was skipped.</summary>
    public static int ConsecutiveActiveDays() => PreferencesStore.Current.GetInt(StatusConst.ConsecutiveActiveDays, 0);

    public static int Interstitials() => PreferencesStore.Current.GetInt(StatusConst.Interstitials, 0);

    public static int RewardedAds() => PreferencesStore.Current.GetInt(StatusConst.RewardedVideos, 0);

    public static int Levels() => PreferencesStore.Current.GetInt(StatusConst.Levels, 0);

    // ---- the install clock ----

    /// <summary>Whole hours since the first launch (rounded down: half an hour before it is -1).</summary>
    public static int Hours()
    {
        if (!TryElapsed(out var elapsed, out _)) return NoFirstOpen;
        return (int)MathF.Floor((float)elapsed.TotalHours);
    }

    /// <summary>The install day: 1 on the day of the first launch, by local dates.</summary>
    public static int Days()
    {
        if (!TryElapsed(out _, out var dayDifference)) return NoFirstOpen;
        return dayDifference + 1;
    }

    public static bool InDay(int day) => TryElapsed(out var elapsed, out _) && elapsed.TotalSeconds < day * 86400L;

    public static bool InHours(int hours) => TryElapsed(out var elapsed, out _) && elapsed.TotalSeconds < hours * 3600L;

    /// <summary>True from <paramref name="beginHours"/> after the first launch until before <paramref name="endHours"/>.</summary>
    public static bool InHoursRange(int beginHours, int endHours)
    {
        if (!TryElapsed(out var elapsed, out _)) return false;
        double seconds = elapsed.TotalSeconds;
        // In 64 bits: the hour counts come from remote rule texts and may be large.
        return beginHours * 3600L <= seconds && seconds < endHours * 3600L;
    }

    /// <summary>True on the local days <paramref name="beginDay"/> to before <paramref name="endDay"/> (the first launch's day is 0).</summary>
    public static bool InDayRange(int beginDay, int endDay)
        => TryElapsed(out _, out var dayDifference) && beginDay <= dayDifference && dayDifference < endDay;

    /// <summary>The wall-clock time and the local days since the first launch; false when none parses.</summary>
    private static bool TryElapsed(out TimeSpan elapsed, out int dayDifference)
    {
        elapsed = TimeSpan.Zero;
        dayDifference = 0;
        if (!TryFirstOpen(out var first)) return false;
        var now = Clock.LocalNow;
        elapsed = now - first;
        dayDifference = (now.Date - first.Date).Days;
        return true;
    }

    private static bool TryFirstOpen(out DateTime local)
    {
        local = default;
        var text = AppFirstOpen();
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
        if (TryDecodeFirstOpen(value, Clock.LocalTimeZone, out local)) return true;
        var session = CurrentSession;
        if (session.ReportedBadFirstOpen != text)
        {
            session.ReportedBadFirstOpen = text;
            Log.Warning($"Install clock: the saved first-open value {text} is no valid instant; the install counts as very old");
        }
        return false;
    }

    /// <summary>The stored form of a first-open instant: its UTC ticks with the local-time mark.</summary>
    internal static string EncodeFirstOpen(DateTime utc)
        => (utc.Ticks | LocalTimeMark).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored first-open value as local time in <paramref name="zone"/>. Only the stored form is an
    /// instant: the local-time mark set and the ticks within the calendar.
    /// </summary>
    internal static bool TryDecodeFirstOpen(long value, TimeZoneInfo zone, out DateTime local)
    {
        local = default;
        if ((value & LocalTimeMark) == 0) return false;
        long ticks = value & long.MaxValue;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        try
        {
            local = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), zone), DateTimeKind.Unspecified);
            return true;
        }
        catch (ArgumentException)
        {
            // The instant converts to a local time outside the calendar (the first or last day).
            return false;
        }
    }
}
