using System.Globalization;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The game's clock. "Now" is a server time when one arrived this run (taken from the "Date"
/// header of a time site), otherwise the device clock under a trust rule that refuses date jumps.
/// The game day runs from 08:00 to 08:00 and the game week from Monday 08:00 to Monday 08:00.
/// A <see cref="ForwardTimer"/> on the clock's node gives the one-second tick. Game code reads
/// "now" only through here.
/// </summary>
public sealed class TimeCenter : MonoSingleton<TimeCenter>
{
    public static class Const
    {
        public const string LastPlayTime = "LastPlayTime" + PlayerPrefsUtil.Version;
    }

    public static readonly TimeSpan OneDay = TimeSpan.FromDays(1);
    public static readonly TimeSpan OneHour = TimeSpan.FromHours(1);
    public static readonly TimeSpan OneMinute = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan StartSpan_0_8 = TimeSpan.FromHours(8);
    public static readonly TimeSpan StartSpan_1_8 = TimeSpan.FromDays(1) + TimeSpan.FromHours(8);
    public const int WeekDays = 7;

    /// <summary>The seconds a time site may take to answer.</summary>
    public const int RequestTimeOut = 3;

    /// <summary>The longest "Date" value taken in; the expected form has 29 characters.</summary>
    public const int MaxDateHeaderLength = 64;

    private DateTime m_LastPlayTime;
    private ForwardTimer? m_ForwardTimer;
    private TimeSpan m_BackInterval;
    private bool m_IsBackCrossDay;
    private bool m_IsServerTime;
    private DateTime m_ServerTime;
    private double m_RealtimeSinceStartup;
    private int m_RequestIndex;

    /// <summary>
    /// The time sites, asked in order: a setting of the run (tests point it at a local server).
    /// By default three small HTTPS endpoints that answer quickly with a "Date" header.
    /// </summary>
    public static List<string> HttpServerList => EngineContext.Current.GetService<Settings>().HttpServerList;

    /// <summary>The per-run settings of the clock.</summary>
    public sealed class Settings
    {
        public List<string> HttpServerList { get; } =
        [
            "https://www.google.com/generate_204",
            "https://www.cloudflare.com/cdn-cgi/trace",
            "https://www.apple.com/library/test/success.html",
        ];
    }

    public ForwardTimer? ForwardTimer => m_ForwardTimer;

    // ---- start ---------------------------------------------------------------------------

    protected override void OnInit()
    {
        base.OnInit();
        StartClock();
    }

    private void StartClock()
    {
        m_LastPlayTime = ReadSavedLastPlayTime(out bool firstRun);
        if (firstRun) LastPlayTime = m_LastPlayTime;

        m_ForwardTimer = Node.CreateForwardTimer();
        m_ForwardTimer.SetTimer(null, TriggerOneSecond);
        m_ForwardTimer.Play(0);

        Request();
        UpdateNowTime(false);

        var saved = LastPlayTime;
        m_BackInterval = m_LastPlayTime - saved;
        m_IsBackCrossDay = (m_LastPlayTime.Date - saved.Date).Days > 0;

        UpdateNowTime(true);
    }

    /// <summary>
    /// The saved last play time. A missing key, or a text that is not a time, is a first run: now
    /// is the local time. The unreadable text is kept under a backup key first, since reading it
    /// as 1970 would hold the game time at 1970 for a whole run without network.
    /// </summary>
    private static DateTime ReadSavedLastPlayTime(out bool firstRun)
    {
        firstRun = true;
        if (!PlayerPrefsUtil.Exists(Const.LastPlayTime)) return GetLocalTime();
        var text = PlayerPrefsUtil.GetString(Const.LastPlayTime);
        if (SplitUtil.TimeParse(text, out var saved))
        {
            firstRun = false;
            return saved;
        }
        var backup = PlayerPrefsUtil.KeepBackup(Const.LastPlayTime);
        Log.Warning($"TimeCenter: the saved last play time {Log.Quote(text)} is not a time; kept under \"{backup}\" and started as a first run");
        return GetLocalTime();
    }

    // ---- now -----------------------------------------------------------------------------

    public DateTime GetNowTime(bool isUpdate = false)
    {
        if (isUpdate) UpdateNowTime(false);
        return m_LastPlayTime;
    }

    public DateTime GetNowDate(bool isUpdate = false) => GetNowTime(isUpdate).Date;

    public DateTime GetNowMonth(bool isUpdate = false)
    {
        var now = GetNowTime(isUpdate);
        return new DateTime(now.Year, now.Month, 1);
    }

    public DateTime GetNowDate_8(bool isUpdate = false) => GetNowDate_8(GetNowTime(isUpdate));

    /// <summary>The game day of <paramref name="time"/>: the date of (time − 8 hours).</summary>
    public static DateTime GetNowDate_8(DateTime time) => SafeAdd(time, -StartSpan_0_8).Date;

    /// <summary>The end of the game day of <paramref name="time"/>: its game day + 1 day + 8 hours.</summary>
    public static DateTime GetDayEndTime_8(DateTime time) => SafeAdd(GetNowDate_8(time), OneDay + StartSpan_0_8);

    /// <summary>The end of the game week of <paramref name="time"/>: the first Monday 08:00 strictly after it.</summary>
    public static DateTime GetWeekEndTime_1_8(DateTime time)
    {
        var d = SafeAdd(time, -StartSpan_1_8).Date;
        int w = (int)d.DayOfWeek;
        return SafeAdd(d, TimeSpan.FromDays(WeekDays - w) + StartSpan_1_8);
    }

    /// <summary>The device's local time, plus the debug offset in time-test mode.</summary>
    public static DateTime GetLocalTime()
    {
        var local = EngineRuntime.Current.Clock.LocalNow;
        return StatusManager.CheckIsTimeTest() ? SafeAdd(local, StatusManager.AddTimeSpan) : local;
    }

    public static DateTime GetLocalDate() => GetLocalTime().Date;

    /// <summary>Server time now when known; else the local time when <paramref name="hasDefault"/>; else the minimum time.</summary>
    public DateTime GetServerNow(bool hasDefault)
    {
        if (m_IsServerTime)
        {
            double elapsed = Time.RealtimeSinceStartupAsDouble - m_RealtimeSinceStartup;
            return SafeAdd(m_ServerTime, TimeSpan.FromTicks((long)Math.Round(elapsed * TimeSpan.TicksPerSecond)));
        }
        return hasDefault ? GetLocalTime() : DateTime.MinValue;
    }

    public bool IsServerTime() => m_IsServerTime;

    public static bool HasServer() => Application.InternetReachability != NetworkReachability.NotReachable;

    public TimeSpan GetBackInterval() => m_BackInterval;

    public bool IsBackCrossDay() => m_IsBackCrossDay;

    /// <summary>The saved "LastPlayTime_1", read or written directly.</summary>
    public static DateTime LastPlayTime
    {
        get => PlayerPrefsUtil.GetDateTime(Const.LastPlayTime);
        set => PlayerPrefsUtil.SetDateTime(Const.LastPlayTime, value);
    }

    /// <summary>Refreshes now: time test, then server time, then the device clock under the trust rule.</summary>
    public void UpdateNowTime(bool needSave)
    {
        if (StatusManager.CheckIsTimeTest())
        {
            m_LastPlayTime = GetLocalTime();
        }
        else if (m_IsServerTime)
        {
            m_LastPlayTime = GetServerNow(false);
        }
        else
        {
            var local = GetLocalTime();
            int days = (local.Date - m_LastPlayTime.Date).Days;
            // The same date or the next one is followed; a jump back across midnight or ahead
            // by more than a day is not believed, and the game time stands still.
            if (days is 0 or 1) m_LastPlayTime = local;
        }
        if (needSave) LastPlayTime = m_LastPlayTime;
    }

    /// <summary>The tick: refresh now, then "TriggerOneSecond" with the seconds, then "UpdateCDUI".</summary>
    public void TriggerOneSecond(int seconds)
    {
        UpdateNowTime(false);
        EventManager.Instance.TriggerEvent(EventName.TriggerOneSecond, seconds);
        EventManager.Instance.TriggerEvent(EventName.UpdateCDUI);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) UpdateNowTime(true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) UpdateNowTime(true);
    }

    // ---- server time ---------------------------------------------------------------------

    /// <summary>Starts asking the time sites, when no server time came yet and the device has a network.</summary>
    public void Request()
    {
        if (m_IsServerTime || !HasServer()) return;
        m_RequestIndex = 0;
        Ask();
    }

    private void Ask()
    {
        var sites = HttpServerList;
        if (m_RequestIndex >= sites.Count)
        {
            // Every site failed: not asked again in this run.
            m_RequestIndex = 0;
            return;
        }
        new WebRequest(sites[m_RequestIndex], null, _ => OnRequestFailure(), OnRequestHeaders)
            .SetTimeOut(RequestTimeOut)
            .Start();
    }

    private void OnRequestHeaders(Dictionary<string, string> headers)
    {
        if (headers.TryGetValue("Date", out var value) && TryParseServerDate(value, out var serverTime))
        {
            m_ServerTime = serverTime;
            m_RealtimeSinceStartup = Time.RealtimeSinceStartupAsDouble;
            m_IsServerTime = true;
            EventManager.Instance.TriggerEvent(EventName.TimeReady);
            return;
        }
        Log.Warning($"TimeCenter: no usable \"Date\" from {HttpServerList.ElementAtOrDefault(m_RequestIndex)}");
        OnRequestFailure();
    }

    private void OnRequestFailure()
    {
        m_RequestIndex++;
        Ask();
    }

    /// <summary>
    /// Reads a "Date" header (RFC 1123 expected; the current culture first, then the invariant
    /// one) as a time in the device's time zone. Anything empty, over-long or unreadable is false.
    /// </summary>
    public static bool TryParseServerDate(string? value, out DateTime localTime)
    {
        localTime = default;
        if (string.IsNullOrWhiteSpace(value) || value.Length > MaxDateHeaderLength) return false;
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal;
        if (!DateTimeOffset.TryParse(value, CultureInfo.CurrentCulture, styles, out var moment)
            && !DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, styles, out moment))
            return false;
        try
        {
            localTime = EngineRuntime.Current.Clock.ToLocal(moment);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    // Times near the ends of the calendar must not throw out of a clock read.
    private static DateTime SafeAdd(DateTime time, TimeSpan span)
    {
        long ticks = time.Ticks + span.Ticks;
        if (span.Ticks > 0 && ticks < time.Ticks) return DateTime.MaxValue;
        if (ticks > DateTime.MaxValue.Ticks) return DateTime.MaxValue;
        if (ticks < DateTime.MinValue.Ticks) return DateTime.MinValue;
        return new DateTime(ticks, time.Kind);
    }
}
