/*
 * Checks the game clock by running it in a headless host whose device time the tests set and step.
 * ClockRig builds the host, writes an optional earlier play time and registers its event
 * listeners; only then does a test call Start, because the first use of TimeCenter.Instance reads
 * the saved time and sends the first tick. Tests then step frames, move the device clock, minimise
 * or close, and compare the game time, the saved time and the recorded events. The clock and event
 * manager are reached through static instances, so each rig is disposed at the end of its test.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

/// <summary>A headless run with the clock's events recorded.</summary>
internal sealed class ClockRig : IDisposable
{
    public HeadlessHost Host { get; }
    public List<string> Events { get; } = new();

    /// <summary>
    /// The order here matters: the host comes first because the saved time goes into its
    /// preferences, and the listeners come before Start so that "tick 0" is recorded. With
    /// savedLastPlay null nothing is written, which makes the run a first run.
    /// </summary>
    public ClockRig(DateTime localNow, DateTime? savedLastPlay = null, TimeZoneInfo? zone = null, Boltwork.Engine.Storage.PreferencesStore? store = null)
    {
        Host = new HeadlessHost(localNow: localNow, timeZone: zone, preferences: store);
        if (savedLastPlay is { } saved) TimeCenter.LastPlayTime = saved;
        var bus = EventManager.Instance;
        bus.RegisterEvent(EventName.TriggerOneSecond, e => Events.Add($"tick {e.Value}"));
        bus.RegisterEvent(EventName.UpdateCDUI, _ => Events.Add("cd"));
        bus.RegisterEvent(EventName.TimeReady, _ => Events.Add("ready"));
    }

    /// <summary>
    /// The first call in a rig brings the clock to life: the saved time is written and "tick 0" is
    /// sent at this moment, not in the constructor.
    /// </summary>
    public TimeCenter Start() => TimeCenter.Instance;

    public IEnumerable<string> Ticks => Events.Where(e => e.StartsWith("tick", StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

public class TimeCenterTests
{
    /// <summary>
    /// Noon lies four hours after the 8:00 change of day, so small steps forward or back stay
    /// within one game day.
    /// </summary>
    private static readonly DateTime Monday = new(2024, 1, 8, 12, 0, 0);

    /// <summary>
    /// Each row sits near a boundary. One second before 8:00 on Monday still belongs to 7 January,
    /// and both its day and week end at that 8:00. At 8:00:00 exactly the new day has begun and the
    /// week end jumps seven days to 15 January. The last row crosses a leap day and a month end.
    /// </summary>
    public static TheoryData<DateTime, DateTime, DateTime, DateTime> DayAndWeek => new()
    {
        // time, game day, day end, week end
        { new(2024, 1, 8, 7, 59, 59), new(2024, 1, 7), new(2024, 1, 8, 8, 0, 0), new(2024, 1, 8, 8, 0, 0) },
        { new(2024, 1, 8, 8, 0, 0), new(2024, 1, 8), new(2024, 1, 9, 8, 0, 0), new(2024, 1, 15, 8, 0, 0) },
        { new(2024, 1, 7, 23, 0, 0), new(2024, 1, 7), new(2024, 1, 8, 8, 0, 0), new(2024, 1, 8, 8, 0, 0) },
        { new(2024, 1, 9, 0, 0, 0), new(2024, 1, 8), new(2024, 1, 9, 8, 0, 0), new(2024, 1, 15, 8, 0, 0) },
        { new(2024, 1, 13, 15, 30, 0), new(2024, 1, 13), new(2024, 1, 14, 8, 0, 0), new(2024, 1, 15, 8, 0, 0) },
        { new(2024, 2, 29, 7, 0, 0), new(2024, 2, 28), new(2024, 2, 29, 8, 0, 0), new(2024, 3, 4, 8, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(DayAndWeek))]
    public void GameDaysStartAt8AndWeeksOnMondayAt8(DateTime t, DateTime day, DateTime dayEnd, DateTime weekEnd)
    {
        Assert.Equal(day, TimeCenter.GetNowDate_8(t));
        Assert.Equal(dayEnd, TimeCenter.GetDayEndTime_8(t));
        Assert.Equal(weekEnd, TimeCenter.GetWeekEndTime_1_8(t));
        Assert.Equal(DayOfWeek.Monday, weekEnd.DayOfWeek);
        // The week end is strictly later than the time given, and exactly seven days away when the
        // time is itself Monday 8:00:00.
        Assert.True(weekEnd > t && weekEnd - t <= TimeSpan.FromDays(7));
    }

    [Fact]
    public void DayAndWeekRulesNeverThrowAtTheEndsOfTheCalendar()
    {
        // Midnight of the first date is before 8:00, so its game day would be the date before,
        // which DateTime cannot hold; the result stays at the first date. In the same way the week
        // end stops at DateTime.MaxValue.
        Assert.Equal(DateTime.MinValue.Date, TimeCenter.GetNowDate_8(DateTime.MinValue));
        Assert.Equal(DateTime.MaxValue, TimeCenter.GetWeekEndTime_1_8(DateTime.MaxValue));
    }

    [Fact]
    public void AFirstRunSavesTheLocalTimeAtOnceAndTicksZero()
    {
        using var rig = new ClockRig(Monday);
        Assert.False(PlayerPrefsUtil.Exists(TimeCenter.Const.LastPlayTime));
        var clock = rig.Start();

        Assert.Equal(Monday, TimeCenter.LastPlayTime);
        Assert.Equal(Monday, clock.GetNowTime());
        Assert.Equal(TimeSpan.Zero, clock.GetBackInterval());
        Assert.False(clock.IsBackCrossDay());
        Assert.Equal(new[] { "tick 0", "cd" }, rig.Events);
        Assert.False(clock.IsServerTime());
        Assert.Equal("LastPlayTime_1", TimeCenter.Const.LastPlayTime);
    }

    [Fact]
    public void AnUnreadableSavedTimeIsKeptAsideAndTheRunStartsAsAFirstRun()
    {
        using var rig = new ClockRig(Monday);
        PlayerPrefsUtil.SetString(TimeCenter.Const.LastPlayTime, "yesterday-ish");
        var clock = rig.Start();

        Assert.Equal(Monday, clock.GetNowTime());
        Assert.Equal(Monday, TimeCenter.LastPlayTime);
        // The raw text is kept under the usual key with "_Backup" added, since the usual key is
        // overwritten by the new start time.
        Assert.Equal("yesterday-ish", PlayerPrefsUtil.GetString("LastPlayTime_1_Backup"));
        Assert.Contains(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("is not a time"));
    }

    [Fact]
    public void AReturningPlayerGetsTheAwayIntervalAndTheCrossDayFlag()
    {
        // Fourteen hours before Monday noon is Sunday 22:00, which belongs to the game day of 7
        // January while now belongs to 8 January, hence the cross-day flag.
        using var rig = new ClockRig(Monday, savedLastPlay: Monday.AddHours(-14));
        var clock = rig.Start();
        Assert.Equal(Monday, clock.GetNowTime());
        Assert.Equal(TimeSpan.FromHours(14), clock.GetBackInterval());
        Assert.True(clock.IsBackCrossDay());
        Assert.Equal(Monday, TimeCenter.LastPlayTime);
    }

    /// <summary>
    /// Saved on Friday and started on Monday, the clock does not accept the device time. It stays
    /// at the saved time even after five seconds of frames, so the player is given no time away and
    /// no new day.
    /// </summary>
    [Fact]
    public void ThreeDaysOfflineHoldTheGameTimeAtTheLastPlayForTheRun()
    {
        var saved = Monday.AddDays(-3);
        using var rig = new ClockRig(Monday, savedLastPlay: saved);
        var clock = rig.Start();
        rig.Host.StepSeconds(5, 0.25f);
        Assert.Equal(saved, clock.GetNowTime(true));
        Assert.Equal(TimeSpan.Zero, clock.GetBackInterval());
        Assert.False(clock.IsBackCrossDay());
    }

    /// <summary>
    /// The date decides, not the number of hours: 35 hours ahead is followed because it lands on
    /// the next date, while one hour back is refused when it lands on the previous date. A refused
    /// time leaves the game time where it was.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, DateTime> TrustCases => new()
    {
        // case, game time before, device clock set to, game time after
        { "one hour back, same date", new(2024, 1, 8, 12, 0, 0), new(2024, 1, 8, 11, 0, 0), new(2024, 1, 8, 11, 0, 0) },
        { "across midnight", new(2024, 1, 8, 23, 59, 59), new(2024, 1, 9, 0, 0, 0), new(2024, 1, 9, 0, 0, 0) },
        { "to the next date", new(2024, 1, 8, 12, 0, 0), new(2024, 1, 9, 23, 0, 0), new(2024, 1, 9, 23, 0, 0) },
        { "two days ahead", new(2024, 1, 8, 12, 0, 0), new(2024, 1, 10, 12, 0, 0), new(2024, 1, 8, 12, 0, 0) },
        { "back across midnight", new(2024, 1, 8, 0, 30, 0), new(2024, 1, 7, 23, 30, 0), new(2024, 1, 8, 0, 30, 0) },
    };

    [Theory]
    [MemberData(nameof(TrustCases))]
    public void TheDeviceClockIsFollowedWithinTheTrustWindowOnly(string name, DateTime before, DateTime device, DateTime after)
    {
        using var rig = new ClockRig(before);
        var clock = rig.Start();
        rig.Host.Clock.SetLocalNow(device);
        // Passing true makes the clock read the device again here, as no frame has run since the
        // device time was changed.
        Assert.True(after == clock.GetNowTime(true), name);
    }

    [Fact]
    public void AClockSetTwoDaysAheadIsFollowedAgainOnceItIsBack()
    {
        using var rig = new ClockRig(Monday);
        var clock = rig.Start();
        rig.Host.Clock.SetLocalNow(Monday.AddDays(2));
        rig.Host.StepSeconds(2, 0.5f);
        // While the device time is refused the game time stands still; the two stepped seconds are
        // not added to it.
        Assert.Equal(Monday, clock.GetNowTime());
        rig.Host.Clock.SetLocalNow(Monday.AddMinutes(10));
        rig.Host.StepSeconds(1, 0.5f);
        // The ten minutes come from the device clock and the extra second from the frames stepped
        // after it was set.
        Assert.Equal(Monday.AddMinutes(10).AddSeconds(1), clock.GetNowTime());
    }

    [Fact]
    public void TimeTestModeAddsItsOffsetWithoutTheTrustRule()
    {
        using var rig = new ClockRig(Monday);
        StatusManager.Reset("1.0.1"); // an odd last digit: a test build
        StatusManager.IsTimeTest = true;
        Assert.True(StatusManager.UpdateTimeTest(3, 1));
        var clock = rig.Start();
        Assert.Equal(Monday.AddDays(1), clock.GetNowTime());
        Assert.Equal(Monday.AddDays(1), TimeCenter.GetLocalTime());
        Assert.Equal(Monday.AddDays(1), clock.GetServerNow(true));
        Assert.Equal(DateTime.MinValue, clock.GetServerNow(false));
    }

    [Fact]
    public void TheTickReportsEachWholeSecondThenRedrawsCountdowns()
    {
        using var rig = new ClockRig(Monday);
        var clock = rig.Start();
        rig.Host.StepSeconds(3, 0.25f);
        Assert.Equal(new[] { "tick 0", "cd", "tick 1", "cd", "tick 2", "cd", "tick 3", "cd" }, rig.Events);
        Assert.Equal(Monday.AddSeconds(3), clock.GetNowTime());
        // The refresh on each tick does not save.
        Assert.Equal(Monday, TimeCenter.LastPlayTime);
    }

    [Fact]
    public void ALongFramePassingSeveralSecondsReportsOnlyTheLast()
    {
        using var rig = new ClockRig(Monday);
        // The limit on a frame's length is raised so that the 2.5 second frame below counts in
        // full.
        rig.Host.Runtime.Time.MaximumDeltaTime = 10;
        rig.Start();
        rig.Host.StepSeconds(10, 0.5f);
        rig.Events.Clear();
        rig.Host.Step(2.5f);
        // The timer goes from 10 to 12.5 seconds in one frame, so second 11 is passed over and 12
        // is reported once.
        Assert.Equal(new[] { "tick 12", "cd" }, rig.Events);
    }

    /// <summary>
    /// Two counts part here. The tick stands still while minimised and goes on from 2 to 3, but the
    /// game time follows the device clock through the gap: 2 + 600 + 1 = 603 seconds.
    /// </summary>
    [Fact]
    public void MinimisingSavesAndStopsTheTickWhichGoesOnFromWhereItStopped()
    {
        using var rig = new ClockRig(Monday);
        var clock = rig.Start();
        rig.Host.StepSeconds(2, 0.25f);

        rig.Host.Minimise();
        Assert.Equal(Monday.AddSeconds(2), TimeCenter.LastPlayTime);
        rig.Events.Clear();
        rig.Host.StepSeconds(600, 1f);
        Assert.Empty(rig.Events);

        rig.Host.Restore();
        rig.Host.StepSeconds(1, 0.25f);
        Assert.Equal(new[] { "tick 3", "cd" }, rig.Events);
        Assert.Equal(Monday.AddSeconds(603), clock.GetNowTime());
    }

    [Fact]
    public void ClosingTheWindowSavesTheLastPlayTime()
    {
        using var rig = new ClockRig(Monday);
        rig.Start();
        rig.Host.StepSeconds(90, 0.5f);
        rig.Host.Close();
        // Ticks do not save, so the 90 seconds can only have been stored by the close.
        Assert.Equal(Monday.AddSeconds(90), TimeCenter.LastPlayTime);
    }

    [Fact]
    public void AFailingTickListenerDoesNotStopTheClock()
    {
        using var rig = new ClockRig(Monday);
        rig.Start();
        // Added after Start, this listener misses "tick 0" and throws on ticks 1 to 3, which gives
        // the three error lines counted below.
        EventManager.Instance.RegisterEvent(EventName.TriggerOneSecond, _ => throw new InvalidOperationException("listener broke"));
        rig.Host.StepSeconds(3, 0.25f);
        Assert.Equal(new[] { "tick 0", "tick 1", "tick 2", "tick 3" }, rig.Ticks);
        Assert.Equal(3, rig.Host.Log.Of(LogLevel.Error).Count(l => l.Contains("ForwardTimer") && l.Contains("listener broke")));
    }
}
