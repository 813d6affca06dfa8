/*
 * Runs the static sign-in manager against a rig that fixes the local clock, the player's level and
 * the saved record, then checks both what the manager answers and the text left in the store.
 * Records are seeded as JSON before the rig starts, claims go through one helper, and later reads
 * come back through the manager. The cases cover the seven-day cycle, the once-a-date rules for
 * claiming and for the calendar opening by itself, a claim undone by a failing commit, restarts,
 * time zones and damaged records. The manager is static, so a rig must be disposed before the next
 * one starts.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Progress;

public class DailySigninTests
{
    private const string Key = DailySigninManager.Const.DailySigninData;
    /// <summary>
    /// One second before midnight, so that waiting a single second moves the rig to the next date.
    /// </summary>
    private static readonly DateTime Evening = new(2025, 3, 2, 23, 59, 59);

    /// <summary>
    /// Asks the manager on each use, so an assertion after a claim reads the state of that moment.
    /// </summary>
    private static DailySigninData Data => DailySigninManager.GetDailySigninData();

    /// <summary>
    /// Goes through the same serializer type as the saved record, so a whole record can be compared
    /// with the stored text as one string. Mind the order of the two dates: shown first, then
    /// claimed.
    /// </summary>
    private static string Record(DateTime shown, DateTime claimed, int count, int total)
        => JsonUtil.ObjectToJson(new DailySigninData { m_DialogShowTime = shown, m_ClaimTime = claimed, m_DailySigninCount = count, m_TotalClaim = total });

    /// <summary>Claims today's day as the claim button does, without the dialog.</summary>
    private static DailySigninConfig Claim()
    {
        // Fails the test if the claim is refused, so callers may rely on the returned day having
        // been paid.
        Assert.True(DailySigninManager.ClaimReward(out var config));
        DailySigninManager.AnnounceClaim();
        return config;
    }

    [Fact]
    public void AFreshRecordIsSavedAtOnceWithMinimumDatesAndTheFirstDayToClaim()
    {
        using var rig = new DailyRig(Evening, level: 11);
        Assert.True(DailySigninManager.CanClaim(out int day));
        Assert.Equal(0, day);
        Assert.True(DailySigninManager.CanShowDialog());
        // The exact text pins field names, order and date format. Renaming a field changes what is
        // stored, and records already saved under the old name would no longer fill it.
        Assert.Equal("{\"m_DialogShowTime\":\"0001-01-01T00:00:00\",\"m_ClaimTime\":\"0001-01-01T00:00:00\",\"m_DailySigninCount\":0,\"m_TotalClaim\":0}", rig.Saved(Key));
        Assert.Equal(0, DailySigninManager.GetTotalClaim());
    }

    [Fact]
    public void TheTableHandsOutCopiesAndDaySevenPaysAMagnetAndFiftyCoinsOrTwiceThatByVideo()
    {
        using var rig = new DailyRig(Evening);
        var days = DailySigninManager.GetConfigList();
        Assert.Equal(["Coin 20 (from 7)", "Coin 25 (from 7)", "Coin 30 (from 7)", "Drill 1 (from 8)", "Coin 40 (from 7)", "Broom 1 (from 8)", "Magnet 1 (from 8)|Coin 50 (from 7)"],
            days.Select(d => string.Join("|", d.GetRewardData(1))));
        Assert.Equal("Magnet 2 (from 8)|Coin 100 (from 7)", string.Join("|", days[6].GetRewardData(DailySigninManager.Const.AdRewardMultiplier)));
        // Both the reward and the list are damaged on purpose. The fresh read below must still
        // give 50 coins at index 6, which fails if either the list or its rewards were shared with
        // the caller.
        days[6].GetRewardData(1)[1].ChangeNum(999);
        days.Clear();
        Assert.Equal(50, DailySigninManager.GetConfigList()[6].GetRewardData(1)[1].Num);
        // Ids run from 0 to 6, so 7 is the first one past the table and gives null instead of
        // wrapping to day one.
        Assert.Null(DailySigninManager.GetDailySigninConfig(7));
    }

    [Fact]
    public void AClaimMovesTheCycleOnSavesBothDatesAndTellsTheViewsAndTheProfile()
    {
        // Index 6 is the last day of the cycle. The claim pays that day, the index wraps from 6 to
        // 0, and the running total goes on from 13 to 14.
        using var rig = new DailyRig(Evening, saved: (Key, Record(Evening.AddDays(-3), Evening.AddDays(-3), 6, 13)));
        // Emptied after the rig has started, so that the list compared below holds just what the
        // claim adds.
        FeatureCalls.Clear();
        var paid = Claim();
        Assert.Equal(6, paid.m_Id);
        Assert.Equal((0, 14, Evening, Evening), (Data.m_DailySigninCount, Data.m_TotalClaim, Data.m_ClaimTime, Data.m_DialogShowTime));
        Assert.Equal(Record(Evening, Evening, 0, 14), rig.Saved(Key));
        Assert.Equal(["Update_DailySignin_State"], rig.TakeEvents());
        Assert.Equal(["UserSystemManager.TriggerUnlock(DailySigninClaim)"], FeatureCalls.List);
        // The coins are owned at once and shown only when their fly-in lands.
        Assert.Equal((150, 100, 1), (rig.Coins, rig.ShownCoins, rig.Stock.Stock.GetPropNum(PropType.Magnet)));
        // Until midnight the day just claimed (day 7) is what the calendar shows.
        Assert.False(DailySigninManager.CanClaim(out int day));
        // The record already says 0 here, yet the day handed out is 6: after a claim the out value
        // is the claimed day, not the next one to claim.
        Assert.Equal(6, day);
    }

    [Fact]
    public void AClaimJustBeforeMidnightAndOneJustAfterAreBothAllowed()
    {
        using var rig = new DailyRig(Evening);
        Claim();
        Assert.False(DailySigninManager.CanClaim(out _));
        Assert.False(DailySigninManager.CanShowDialog());
        // From 23:59:59 to 00:00:00. One second is enough for a second claim because dates are
        // compared, not the 24 hours gone by.
        rig.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal(new DateTime(2025, 3, 3), rig.Now);
        Assert.True(DailySigninManager.CanClaim(out int day));
        Assert.Equal(1, day);
        Assert.Equal(1, Claim().m_Id);
        Assert.Equal(2, DailySigninManager.GetTotalClaim());
    }

    [Fact]
    public void MissedDaysLoseNothingTheNextClaimIsTheNextDayOfTheCycle()
    {
        // Nine days have gone by since the last claim, but the index stays at 3. The cycle moves
        // by claims, not by calendar days, so the drill of the fourth day is still due.
        using var rig = new DailyRig(Evening, saved: (Key, Record(Evening.AddDays(-9), Evening.AddDays(-9), 3, 3)));
        Assert.True(DailySigninManager.CanClaim(out int day));
        Assert.Equal(3, day);
        Assert.Equal("Drill 1 (from 8)", Claim().GetRewardData(1).Single().ToString());
        Assert.Equal(1, rig.Stock.Stock.GetPropNum(PropType.Drill));
    }

    // Columns: hours from the evening's date of the last showing and of the last claim (null: never), whether the calendar may open by itself.
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(-24, null, true)]
    [InlineData(0, null, false)]
    [InlineData(-24, 0, false)]
    [InlineData(0, -24, false)]
    [InlineData(-48, -24, true)]
    public void TheCalendarOpensByItselfOnceADayAndNotAfterAClaim(int? shownHoursAgo, int? claimedHoursAgo, bool canShow)
    {
        var never = DateTime.MinValue;
        // A null becomes the minimum date, the same value a fresh record holds for something that
        // has not happened yet.
        DateTime At(int? hours) => hours is { } h ? Evening.AddHours(h) : never;
        using var rig = new DailyRig(Evening, saved: (Key, Record(At(shownHoursAgo), At(claimedHoursAgo), 2, 2)));
        // Either date falling on today is enough to keep the calendar shut: the row (0, -24) is
        // blocked by the showing alone and the row (-24, 0) by the claim alone.
        Assert.Equal(canShow, DailySigninManager.CanShowDialog());
    }

    [Fact]
    public void TheHomeQueueStepOpensTheCalendarAboveLevelTenOnlyAndOnceADay()
    {
        // Shared by both rigs, so the expected lists grow: the false from level 10 stays in front
        // of the later answers.
        var answers = new List<bool>();
        using (new DailyRig(Evening, level: 10))
        {
            DailySigninManager.TryShowHomeDailySignin(answers.Add);
            Assert.Equal([false], answers);
            Assert.False(UIManager.Instance.HasUIShow(Dialog.DailySignin));
        }

        // This is 11:59:59 on the same date. Starting from the evening, the two half-second waits
        // below would reach midnight, and the last call would count as a new day.
        var noon = Evening.AddHours(-12);
        using var rig = new DailyRig(noon, level: 11);
        DailySigninManager.TryShowHomeDailySignin(answers.Add);
        var dialog = UIManager.Instance.GetUI<DailySigninDialog>(Dialog.DailySignin)!;
        Assert.True(dialog.m_Data!.m_IsAutoShow);
        // The showing is stamped when the dialog opens, before it is closed and without a claim.
        Assert.Equal(noon, Data.m_DialogShowTime);
        rig.Seconds(0.5);
        dialog.OnClickCloseBtn();
        rig.Seconds(0.5);
        Assert.Equal([false, true], answers);
        // Shown today: the next arrival home goes straight on.
        DailySigninManager.TryShowHomeDailySignin(answers.Add);
        Assert.Equal([false, true, false], answers);
    }

    [Fact]
    public void AClockSetBackBeforeTheLastClaimAllowsAClaimAgainAsOnlyTheSameDateBlocksIt()
    {
        // Both dates lie two days ahead of the clock. A test for "later than the last claim" would
        // lock the player out until then; comparing for the same date does not.
        using var rig = new DailyRig(Evening, saved: (Key, Record(Evening.AddDays(2), Evening.AddDays(2), 4, 4)));
        Assert.True(DailySigninManager.CanClaim(out int day));
        Assert.Equal(4, day);
    }

    [Fact]
    public void AClaimRefusedByTheStorePaysNothingAndKeepsTheRecord()
    {
        using var rig = new DailyRig(Evening, saved: (Key, Record(Evening.AddDays(-1), Evening.AddDays(-1), 2, 2)));
        // Fetched before the commit, because recording the claim moves the current day on.
        var config = DailySigninManager.GetCurConfig();
        bool stored = DailySigninManager.CommitClaim(() =>
        {
            RewardCenter.GainReward(config.GetRewardData(1), false);
            DailySigninManager.RecordClaim();
            // Thrown after the coins are granted and the claim is recorded, so both have to be
            // undone. Day index 2 pays 30 coins: a lost rollback would show 130 coins and an index
            // of 3.
            throw new InvalidOperationException("power cut");
        });
        Assert.False(stored);
        Assert.Equal((100, 2, 2), (rig.Coins, Data.m_DailySigninCount, Data.m_TotalClaim));
        // The store is checked as well as the values in memory, since undoing just one of them
        // would come to light only after a restart.
        Assert.Equal(Record(Evening.AddDays(-1), Evening.AddDays(-1), 2, 2), rig.Saved(Key));
        Assert.Equal("0_100", rig.Saved(ConsumableManager.Const.CurrencyData));
        Assert.True(DailySigninManager.CanClaim(out _));
    }

    [Fact]
    public void AClaimSurvivesARestartAndTheNextOpeningTheSameDayIsNotAutomatic()
    {
        using var store = PreferencesStore.OpenTemp();
        // Claims at 21:59:59, and disposing the rig ends that session. The store is opened outside
        // it and carries the record to the second rig, two hours later on the same date.
        using (new DailyRig(Evening.AddHours(-2), store: store)) Claim();
        using var again = new DailyRig(Evening, store: store);
        Assert.False(DailySigninManager.CanClaim(out int day));
        Assert.Equal(0, day);
        Assert.False(DailySigninManager.CanShowDialog());
        // The starting 100 coins plus the 20 of day one.
        Assert.Equal((120, 1), (again.Coins, DailySigninManager.GetTotalClaim()));
    }

    [Fact]
    public void TheSavedTimesReadBackAsWrittenInAnotherTimeZone()
    {
        var stamp = new DateTime(2025, 3, 2, 7, 59, 40, 123);
        using var store = PreferencesStore.OpenInMemory();
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("Tokyo", TimeSpan.FromHours(9), "Tokyo", "Tokyo");
        var lima = TimeZoneInfo.CreateCustomTimeZone("Lima", TimeSpan.FromHours(-5), "Lima", "Lima");
        using (new HeadlessHost(localNow: stamp, timeZone: tokyo, preferences: store))
        {
            new DailySigninData { m_DialogShowTime = stamp, m_ClaimTime = stamp, m_DailySigninCount = 3, m_TotalClaim = 3 }.Save();
        }
        // Fourteen hours lie between +9 and -5, so this is the same instant on Lima's clock, 17:59
        // the day before. Times saved as instants would come back shifted by those hours and could
        // change the date of the claim.
        using (new HeadlessHost(localNow: stamp.AddHours(-14), timeZone: lima, preferences: store))
        {
            Assert.Equal((stamp, stamp), (Data.m_ClaimTime, Data.m_DialogShowTime));
        }
        // A time written with a zone is the clock time it names.
        Assert.True(JsonUtil.TryJsonToObject<DailySigninData>("{\"m_ClaimTime\":\"2025-03-02T07:59:40+05:00\"}", out var zoned));
        // The offset is dropped, not applied, so 07:59:40+05:00 stays 07:59:40 whatever zone the
        // machine is in.
        Assert.Equal(new DateTime(2025, 3, 2, 7, 59, 40), zoned!.m_ClaimTime);
    }

    [Fact]
    public void ADayOutsideTheCycleReadsAsDayOneKeepingTheDatesAndTheClaims()
    {
        using var rig = new DailyRig(Evening, saved: (Key, Record(Evening.AddDays(-1), Evening.AddDays(-2), 9, 40)));
        // The bad index 9 becomes 0 and is not wrapped to 2, while the total of 40 and the dates
        // survive.
        Assert.Equal((0, 40, Evening.AddDays(-2)), (Data.m_DailySigninCount, Data.m_TotalClaim, Data.m_ClaimTime));
        Assert.Equal(0, DailySigninManager.GetCurConfig().m_Id);
        Assert.Contains(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("next day 9 is outside 0 to 6"));
    }

    [Fact]
    public void AnUnreadableRecordIsKeptAsideAndReplacedByAFreshOne()
    {
        // Well-formed JSON whose date cannot be parsed, so the failure comes from the value and
        // not from the syntax.
        using var rig = new DailyRig(Evening, saved: (Key, "{\"m_ClaimTime\":\"yesterday\"}"));
        Assert.Equal((0, 0, DateTime.MinValue), (Data.m_DailySigninCount, Data.m_TotalClaim, Data.m_ClaimTime));
        Assert.Equal("{\"m_ClaimTime\":\"yesterday\"}", rig.Saved(Key + "_Backup"));
        Assert.Equal(Record(DateTime.MinValue, DateTime.MinValue, 0, 0), rig.Saved(Key));
    }

    [Fact]
    public void MutatedRecordsNeverBreakTheCalendar()
    {
        var good = Record(new DateTime(2025, 3, 1, 9, 30, 0), new DateTime(2025, 3, 1, 9, 30, 0), 5, 12);
        // The seed is fixed, so a failing text can be met again by running the test once more.
        foreach (var text in Level.RandomPlay.Mutations(good, new Random(34), 200))
        {
            using var rig = new DailyRig(Evening, saved: (Key, text));
            // The answer is ignored, as a mutated date may rightly allow or block the claim. What
            // must hold is that the day stays within the table.
            DailySigninManager.CanClaim(out int day);
            Assert.InRange(day, 0, 6);
            Assert.InRange(DailySigninManager.GetCurConfig().m_Id, 0, 6);
            Assert.NotNull(rig.Saved(Key));
        }
    }
}
