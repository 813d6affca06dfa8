/*
 * Checks how StatusManager dates an install and counts its active days across launches. Launch
 * builds a host at a chosen local time and then opens the session, which records the first open,
 * the launch count and the day counters in the store. Hosts are disposed between launches while
 * the store lives on, so each launch sees what earlier ones saved. Hours measure elapsed time,
 * whereas days count local calendar dates starting from 1.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;

namespace Boltwork.Sdk.Tests;

/// <summary>
/// The install clock under a stepped clock and an injected zone. A launch is a new headless run
/// over the same preferences store, opened with <see cref="StatusManager.SessionStart"/>.
/// </summary>
public sealed class InstallClockTests : IDisposable
{
    /// <summary>
    /// Both zones have a fixed offset and no daylight saving rules, so the expected times hold on
    /// any machine.
    /// </summary>
    private static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("test+02", TimeSpan.FromHours(2), "test+02", "test+02");
    private static readonly TimeZoneInfo MinusFive = TimeZoneInfo.CreateCustomTimeZone("test-05", TimeSpan.FromHours(-5), "test-05", "test-05");

    /// <summary>
    /// The test framework builds a new instance for each test, so launches within a test share this
    /// store and separate tests do not.
    /// </summary>
    private readonly PreferencesStore m_Store = PreferencesStore.OpenInMemory();

    public void Dispose() => m_Store.Dispose();

    private HeadlessHost Launch(DateTime localNow, TimeZoneInfo? zone = null)
    {
        // The host comes first because SessionStart reads the clock, zone and preferences it
        // supplies.
        var host = new HeadlessHost(localNow: localNow, timeZone: zone ?? PlusTwo, preferences: m_Store);
        StatusManager.SessionStart();
        return host;
    }

    [Fact]
    public void ALaunchJustBeforeMidnightIsDayOneAndTheNextMinutesAreDayTwo()
    {
        using var host = Launch(new DateTime(2024, 11, 20, 23, 30, 0));
        Assert.True(StatusManager.IsFirstOpen());
        Assert.Equal((0, 1), (StatusManager.Hours(), StatusManager.Days()));
        Assert.True(StatusManager.InDayRange(0, 1));

        host.Clock.SetLocalNow(new DateTime(2024, 11, 21, 0, 10, 0));
        // Only 40 minutes have passed, so the hour is still 0, but the date has changed and the
        // day is 2.
        Assert.Equal((0, 2), (StatusManager.Hours(), StatusManager.Days()));
        Assert.False(StatusManager.InDayRange(0, 1));
        Assert.True(StatusManager.InDayRange(1, 2));
        Assert.True(StatusManager.InHoursRange(0, 1));
        // InDay(1) still holds on day 2, where InDayRange(0, 1) does not, so the two can't be
        // swapped for each other.
        Assert.True(StatusManager.InDay(1));
        Assert.Equal(new DateTime(2024, 11, 20, 23, 30, 0), StatusManager.FirstOpenTime());
    }

    /// <summary>
    /// Rounding goes down, not toward zero: -30 minutes is -0.5 h and gives -1, -90 minutes is -1.5
    /// h and gives -2. InHours has no lower bound, so a clock set back still counts as within the
    /// first hour.
    /// </summary>
    [Theory]
    [InlineData(59, 0, true)]
    [InlineData(60, 1, false)]
    [InlineData(61, 1, false)]
    [InlineData(-30, -1, true)]
    [InlineData(-90, -2, true)]
    public void HoursRoundDownAndAClockSetBackGoesNegative(int minutes, int hours, bool inFirstHour)
    {
        var first = new DateTime(2024, 3, 1, 10, 0, 0);
        using var host = Launch(first);
        host.Clock.SetLocalNow(first.AddMinutes(minutes));
        Assert.Equal(hours, StatusManager.Hours());
        Assert.Equal(inFirstHour, StatusManager.InHours(1));
    }

    [Fact]
    public void WindowBoundsFromLargeRuleValuesDoNotWrap()
    {
        using var host = Launch(new DateTime(2024, 3, 1, 10, 0, 0));
        host.StepSeconds(1, 0.25f);
        // In ticks, int.MaxValue hours is about 7.7e19, more than even a long can hold, so turning
        // a bound into ticks would wrap and give a wrong answer.
        Assert.True(StatusManager.InHoursRange(0, int.MaxValue));
        Assert.True(StatusManager.InDay(1_000_000));
        Assert.True(StatusManager.InHours(1_000_000));
        Assert.False(StatusManager.InHoursRange(1_000_000, int.MaxValue));
        // The install is in hour 0, and the upper bound is exclusive, so a range ending at 0
        // leaves it out. The lower bound is inclusive, as the range from 0 above shows.
        Assert.False(StatusManager.InHoursRange(int.MinValue, 0));
    }

    [Fact]
    public void TheStoredInstantIsUtcTicksWithTheLocalMarkAndReadsInTheZoneOfTheReader()
    {
        // The body is empty because the launch alone records the first open.
        using (Launch(new DateTime(2024, 11, 20, 23, 30, 0), PlusTwo))
        {
        }
        long value = long.Parse(m_Store.GetString(StatusConst.AppFirstOpen), CultureInfo.InvariantCulture);
        Assert.True(value < 0, "bit 63, the local-time mark, is set");
        // The two top bits hold the kind of time and the lower 62 the ticks. Bit 63 alone marks
        // local time, and the ticks are UTC: 23:30 at +2 is stored as 21:30.
        Assert.Equal(0, value & 0x4000_0000_0000_0000);
        Assert.Equal(new DateTime(2024, 11, 20, 21, 30, 0).Ticks, value & 0x3FFF_FFFF_FFFF_FFFF);

        // The same install read on a device now seven hours behind: 16:30 on the 20th.
        using var host = Launch(new DateTime(2024, 11, 20, 19, 0, 0), MinusFive);
        Assert.False(StatusManager.IsFirstOpen());
        Assert.Equal(new DateTime(2024, 11, 20, 16, 30, 0), StatusManager.FirstOpenTime());
        // From 16:30 to 19:00 is 2.5 hours, rounded down to 2, and both times fall on the same
        // local date, so it is day 1.
        Assert.Equal((2, 1), (StatusManager.Hours(), StatusManager.Days()));
    }

    [Fact]
    public void TheFirstLaunchStoresItsVersionOnceAndEveryLaunchIsCountedOnce()
    {
        using (Launch(new DateTime(2024, 5, 1, 9, 0, 0)))
        {
            // A second start in the same run changes nothing: the launch count and the active days
            // stay at 1.
            StatusManager.SessionStart();
            Assert.Equal(1, m_Store.GetInt(StatusConst.AppOpenCount));
            Assert.Equal(1, StatusManager.ActiveDays());
        }
        string firstOpen = m_Store.GetString(StatusConst.AppFirstOpen);
        Assert.Equal(VrinsoftSettings.Instance.Version, m_Store.GetString(StatusConst.AppFirstInstallVersion));

        using var second = Launch(new DateTime(2024, 5, 3, 9, 0, 0));
        Assert.False(StatusManager.IsFirstOpen());
        Assert.Equal(2, m_Store.GetInt(StatusConst.AppOpenCount));
        Assert.Equal(firstOpen, StatusManager.AppFirstOpen());
        // Days are counted by date and not by launches, so 1 May to 3 May gives 3 although nothing
        // ran on the 2nd.
        Assert.Equal(3, StatusManager.Days());
    }

    [Fact]
    public void AnInstallOfAnOlderVersionIsReadFromTheOlderKeyAndNotRecordedAgain()
    {
        string older = StatusManager.EncodeFirstOpen(new DateTime(2024, 1, 1, 6, 0, 0, DateTimeKind.Utc));
        // The older key is written before the launch, so the session finds an install already
        // there and skips the first-launch records. That is why the install version stays empty.
        m_Store.SetString(StatusConst.AppFirstOpenDeprecated, older);
        using var host = Launch(new DateTime(2024, 1, 2, 12, 0, 0));
        Assert.False(StatusManager.IsFirstOpen());
        Assert.False(m_Store.HasKey(StatusConst.AppFirstOpen));
        Assert.Equal("", StatusManager.FirstInstallVersion());
        Assert.Equal(older, StatusManager.AppFirstOpen());
        // 06:00 UTC is 08:00 on 1 January at +2, so noon on the 2nd is day 2.
        Assert.Equal(2, StatusManager.Days());
    }

    /// <summary>
    /// Text that is no number is passed over silently, while a number that can't be an instant is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("not a number", false)]
    [InlineData("12345", true)]
    [InlineData("-1", true)]
    [InlineData("9223372036854775807", true)]
    public void AFirstOpenThatIsNoInstantCountsAsAVeryOldInstall(string stored, bool logged)
    {
        m_Store.SetString(StatusConst.AppFirstOpen, stored);
        using var host = Launch(new DateTime(2024, 6, 1, 12, 0, 0));
        // Three rounds of reading show that the log line is written once and not at each read.
        for (int i = 0; i < 3; i++)
        {
            // The largest value means the age is unknown. It lies outside even the widest window,
            // so such an install gets nothing meant for new ones.
            Assert.Equal((int.MaxValue, int.MaxValue), (StatusManager.Hours(), StatusManager.Days()));
            Assert.False(StatusManager.InDay(int.MaxValue) || StatusManager.InHours(int.MaxValue));
            Assert.False(StatusManager.InHoursRange(int.MinValue, int.MaxValue) || StatusManager.InDayRange(int.MinValue, int.MaxValue));
        }
        // The first open time has no such marker and falls back to the current time.
        Assert.Equal(new DateTime(2024, 6, 1, 12, 0, 0), StatusManager.FirstOpenTime());
        Assert.Equal(logged ? 1 : 0, host.Log.Lines.Count(l => l.Contains("is no valid instant", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAnyFirstOpenTheClockAnswersTheLargestValue()
    {
        // The session is never started, so nothing is recorded and the clock has no first open to
        // read.
        using var host = new HeadlessHost(preferences: m_Store);
        Assert.Equal("", StatusManager.AppFirstOpen());
        Assert.Equal(int.MaxValue, StatusManager.Hours());
        Assert.False(StatusManager.InDayRange(0, int.MaxValue));
    }

    [Fact]
    public void DaysInARowCountUntilOneIsSkippedThenStayBrokenWhileActiveDaysGoOn()
    {
        var day = new DateTime(2024, 2, 27, 20, 0, 0);
        var seen = new List<(int Active, int InARow, bool NewDay, bool NewStreakDay)>();
        // 2024 is a leap year, so the offsets give 27, 28, 28 and 29 February, then 2 and 3 March.
        // Only 1 March has no launch.
        foreach (var offset in new[] { 0, 1, 1, 2, 4, 5 })
        {
            // Two launches on the second day (offset 1 twice): the second counts nothing.
            using var host = Launch(day.AddDays(offset));
            // The two flags tell whether this launch counted a new active day and a new streak
            // day. They are static, so they are read before the next launch sets them again.
            seen.Add((StatusManager.ActiveDays(), StatusManager.ConsecutiveActiveDays(), Vrinsoft.EventManager.activeEventStatus, Vrinsoft.EventManager.conActiveEventStatus));
        }
        // The gap turns the streak into -1, and it stays there on 3 March although that day
        // directly follows an active one. The active days go on to 5.
        Assert.Equal(
            [(1, 1, true, true), (2, 2, true, true), (2, 2, false, false), (3, 3, true, true), (4, -1, true, false), (5, -1, true, false)],
            seen);
        Assert.Equal("20240303", m_Store.GetString(StatusConst.ActiveDaySign));
    }

    [Fact]
    public void DatesWhoseDigitsRunTogetherAreStillDifferentDays()
    {
        // 13 and 14 January, then 5 November: written without zeros, the 14th and the 4th of
        // November would read alike and the gap would pass as "yesterday".
        foreach (var date in new[] { new DateTime(2024, 1, 13, 9, 0, 0), new DateTime(2024, 1, 14, 9, 0, 0), new DateTime(2024, 11, 5, 9, 0, 0) })
        {
            using var host = Launch(date);
        }
        // All three dates count as active days, and the months between the last two break the
        // streak.
        Assert.Equal((3, -1), (ActiveDaysOf(m_Store), m_Store.GetInt(StatusConst.ConsecutiveActiveDays)));

        // Here the two dates would be the same text without zeros, 2024115 for both, and the
        // second launch would not count as a new day at all.
        using var store = PreferencesStore.OpenInMemory();
        foreach (var date in new[] { new DateTime(2024, 1, 15, 9, 0, 0), new DateTime(2024, 11, 5, 9, 0, 0) })
        {
            // Built by hand because Launch is tied to the store of the test class.
            using var host = new HeadlessHost(localNow: date, preferences: store);
            StatusManager.SessionStart();
        }
        Assert.Equal(2, ActiveDaysOf(store));
    }

    private static int ActiveDaysOf(PreferencesStore store) => store.GetInt(StatusConst.ActiveDays);

    [Fact]
    public void TheActiveDayLinesAreWrittenWhileVerboseLoggingIsOn()
    {
        // The setting is saved before the launch because the lines are written while the session
        // starts.
        m_Store.SetInt(VrinLogger.KeyVerboseLoggingEnabled, 1);
        using var host = Launch(new DateTime(2024, 8, 8, 8, 0, 0));
        // The first line gives the total of active days and the second the days in a row, both 1
        // at a first launch. The blank at the end belongs to the logger's format.
        Assert.Equal(["[VSLog] 累计登录天数：1 ", "[VSLog] 连续登录天数：1 "], host.Log.Lines.Where(l => l.StartsWith("[VSLog]", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCountersReadTheirSavedIntegers()
    {
        using var host = new HeadlessHost(preferences: m_Store);
        Assert.Equal((0, 0, 0), (StatusManager.Interstitials(), StatusManager.RewardedAds(), StatusManager.Levels()));
        // The keys are spelled out, so renaming one in StatusManager fails here instead of
        // silently losing saved counts. A missing key reads as 0, as the line above shows.
        m_Store.SetInt("VrinsoftInterstitials", 4);
        m_Store.SetInt("VrinsoftRewardedVideos", 5);
        m_Store.SetInt("VrinsoftLevels", 6);
        Assert.Equal((4, 5, 6), (StatusManager.Interstitials(), StatusManager.RewardedAds(), StatusManager.Levels()));
    }
}
