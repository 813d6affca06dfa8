/*
 * Tests the wheel's rules without its panel: which segment a draw picks, what it pays, how many
 * spins remain, when a new wheel day starts and which saved lists are accepted. A case seeds the
 * three saved values, scripts the random numbers, spins through a helper that also plays out the
 * video, and compares coins, counts and stored text. The wheel day turns at eight in the morning,
 * not at midnight, so most cases start twenty seconds before eight on 2 March and belong to 1
 * March. The manager is a shared instance, which is why each case builds its own rig before
 * touching it.
 */
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class DailySpinTests
{
    private const string First = DailySpinManager.Const.DailySpinIsFirstRewarded;
    private const string NowDate = DailySpinManager.Const.DailySpinNowDate;
    private const string List = DailySpinManager.Const.DailySpinRewardList;
    /// <summary>
    /// Each entry is a segment's index, an underscore and its wins of the day. Five wins in all use
    /// up the day.
    /// </summary>
    private const string NoWins = "0_0,1_0,2_0,3_0,4_0,5_0";

    /// <summary>A quarter to eight in the morning: the wheel day is still the day before.</summary>
    private static readonly DateTime Morning = new(2025, 3, 2, 7, 59, 40);
    /// <summary>
    /// At 07:59:40 on 2 March the day that began at eight on 1 March is still running.
    /// </summary>
    private static readonly DateTime WheelDay = new(2025, 3, 1);

    /// <summary>
    /// By default the day matches the rig's morning, so the list is kept. Passing an older day
    /// makes it stale, and a later one looks like a clock set back.
    /// </summary>
    private static (string, string)[] Day(string list, bool firstRewarded = true, DateTime? day = null)
        => [(First, firstRewarded ? "1" : "0"), (NowDate, SplitUtil.TimeToString(day ?? WheelDay)), (List, list)];

    private static DailySpinManager Wheel(IRandomSource? random = null)
    {
        var wheel = DailySpinManager.Instance;
        if (random != null) wheel.Random = random;
        return wheel;
    }

    /// <summary>
    /// As a record it compares by value, so one assertion covers the win, the multiple and the
    /// failure together. A failed spin leaves Won null and Multiple 0.
    /// </summary>
    private sealed record Spin(string? Won, int Multiple, string? Failure);

    /// <summary>One spin, its video (if any) played out; the segment won with its reward, or the failure.</summary>
    private static Spin Take(DailyRig rig, bool isVideo)
    {
        // The callbacks fill these. A free spin has to answer before UseSpin returns, since no
        // time is stepped for it; a video spin answers during the steps after it.
        string? won = null, failure = null;
        int multiple = 0;
        // The flag tells a video that was shown but not rewarded ("closed") from a spin that did
        // not get as far as a video ("none").
        DailySpinManager.Instance.UseSpin(isVideo, (config, reward, m) => { won = $"{config.Index}: {reward}"; multiple = m; }, shown => failure = shown ? "closed" : "none");
        if (isVideo) rig.Host.StepSeconds(DailyRig.VideoSeconds + 0.25, 0.25f);
        return new Spin(won, multiple, failure);
    }

    [Fact]
    public void TheFirstSpinEverPaysAHundredCoinsWhateverTheDrawAndTheNextOneNeedsAVideo()
    {
        using var rig = new DailyRig(Morning);
        // A draw of 0 would pick segment 0, so winning segment 2 with no number asked for proves
        // that the first win is fixed.
        var random = new ScriptedRandom(0);
        var wheel = Wheel(random);
        // A new player's first wheel day starts with the wheel.
        Assert.Equal(["UpdateDailySpinRemainNum"], rig.TakeEvents());
        Assert.Equal(5, wheel.GetRemainNum(out bool isFree));
        Assert.True(isFree);
        Assert.Equal(new Spin("2: Coin 100 (from 14)", 1, null), Take(rig, false));
        Assert.Empty(random.Asked);
        // The coins are owned at once, while the number on screen stays at 100 until something
        // brings it up to date.
        Assert.Equal((200, 100), (rig.Coins, rig.ShownCoins));
        // The flag and the list must both be stored. Without the flag the fixed win would be paid
        // again after a restart.
        Assert.Equal(("1", "0_0,1_0,2_1,3_0,4_0,5_0"), (rig.Saved(First), rig.Saved(List)));
        Assert.Equal(4, wheel.GetRemainNum(out isFree));
        Assert.False(isFree);
        var reported = DailyRig.Analytics(AnalyticTools.EventName.spinner_reward).Single();
        Assert.Equal((1, 1, 0, 0), (reported.GetProperty("reward_type").GetInt32(), reported.GetProperty("reward_time").GetInt32(),
            reported.GetProperty("is_double").GetInt32(), reported.GetProperty("double_time").GetInt32()));
        Assert.Equal(["UpdateDailySpinRemainNum"], rig.TakeEvents());
    }

    // Columns: the number drawn in [0, 100), the segment it picks.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(54, 2)]
    [InlineData(55, 3)]
    [InlineData(84, 3)]
    [InlineData(85, 4)]
    [InlineData(94, 4)]
    [InlineData(95, 5)]
    [InlineData(99, 5)]
    public void ADrawPicksTheSegmentWhoseWeightBandHoldsTheNumber(int r, int segment)
    {
        using var rig = new DailyRig(Morning, saved: Day(NoWins));
        var random = new ScriptedRandom(r);
        // The weights 30, 10, 15, 30, 10, 5 are added up in order. A draw of 54 is below 30 + 10 +
        // 15 = 55 and picks segment 2; 55 is not, and picks segment 3.
        var won = Wheel(random).RandomReward(false, out var reward, out int multiple);
        Assert.Equal((segment, 1), (won!.Config.Index, multiple));
        // At a multiple of 1 the table's own reward object is handed out, so a caller must not
        // change it.
        Assert.Same(won.Config.Reward, reward);
        Assert.Equal([(0, 100)], random.Asked);
    }

    [Fact]
    public void ASegmentWonTwiceIsOutOfTheDrawAndItsSecondWinPaysDouble()
    {
        // Segment 0 has had its two wins, so its weight of 30 leaves the draw and 70 remains. The
        // bands become 0-9, 10-24, 25-54, 55-64 and 65-69 for segments 1 to 5, which the draws 0,
        // 10 and 69 hit at 1, 2 and 5.
        using var rig = new DailyRig(Morning, saved: Day("0_2,1_0,2_1,3_0,4_1,5_0"));
        var random = new ScriptedRandom(0, 10, 69);
        var wheel = Wheel(random);
        Assert.Equal(1, wheel.RandomReward(false, out _, out _)!.Config.Index);
        var second = wheel.RandomReward(false, out var reward, out int multiple);
        // Segment 2 already has one win, so this one pays 2 × 100.
        Assert.Equal((2, 2, "Coin 200 (from 14)"), (second!.Config.Index, multiple, reward!.ToString()));
        Assert.Equal(5, wheel.RandomReward(true, out reward, out multiple)!.Config.Index);
        Assert.Equal("Coin 150 (from 14)", reward!.ToString());
        // Drawing does not record a win. Had the second draw counted, segment 2 would have reached
        // two wins and the third would have been made out of 55.
        Assert.All(random.Asked, a => Assert.Equal((0, 70), a));
        // The magnet's second win, paid after a video, comes from the video's prop source.
        Assert.Equal("Magnet 2 (from 12)", wheel.GetSpinRewardList()[4].GetRewardData(true, out _).ToString());
        Assert.Equal(2, wheel.GetSpinRewardList()[4].GetRewardNum(out _));
    }

    [Fact]
    public void AVideoSpinPaysAfterTheVideoAndAFailedVideoDropsTheDrawAndSpendsNothing()
    {
        using var rig = new DailyRig(Morning, saved: Day("0_1,1_0,2_0,3_0,4_0,5_0"));
        // The failed video uses up the 0 and the next spin draws 95. If the dropped draw were
        // kept, the second spin would pay segment 0 instead of 5.
        var wheel = Wheel(new ScriptedRandom(0, 95));
        AdNetworkStandin.Current.RewardEarned = false;
        Assert.Equal(new Spin(null, 0, "closed"), Take(rig, true));
        // A spin is spent when it pays, so after the failure the count, the coins and the stored
        // list are as before.
        Assert.Equal((4, 100, "0_1,1_0,2_0,3_0,4_0,5_0"), (wheel.GetRemainNum(out _), rig.Coins, rig.Saved(List)));
        Assert.Empty(DailyRig.Analytics(AnalyticTools.EventName.spinner_reward));

        AdNetworkStandin.Current.RewardEarned = true;
        Assert.Equal(new Spin("5: Coin 150 (from 14)", 1, null), Take(rig, true));
        Assert.Equal((3, 250, "0_1,1_0,2_0,3_0,4_0,5_1"), (wheel.GetRemainNum(out _), rig.Coins, rig.Saved(List)));
        Assert.Contains(StandinJournal.Current.Lines(AdManager.JournalStream), l => l.Contains("\"placement\":\"DailySpin\",\"shown\":true,\"rewards\":{\"Coin\":150}"));
        var reported = DailyRig.Analytics(AnalyticTools.EventName.spinner_reward).Single();
        Assert.Equal((2, 2, 1), (reported.GetProperty("reward_type").GetInt32(), reported.GetProperty("reward_time").GetInt32(), reported.GetProperty("double_time").GetInt32()));
    }

    [Fact]
    public void FiveSpinsADayThenTheWheelWaitsForEightOClockWhenEverythingComesBack()
    {
        using var rig = new DailyRig(Morning);
        // A draw of 0 takes the first segment still open. After the fixed win of segment 2, the
        // four videos give segment 0 twice and then, with that one used up, segment 1 twice.
        var wheel = Wheel(new ScriptedRandom(0));
        Assert.NotNull(Take(rig, false).Won);
        for (int i = 0; i < 4; i++) Assert.NotNull(Take(rig, true).Won);
        Assert.Equal("0_2,1_2,2_1,3_0,4_0,5_0", rig.Saved(List));
        Assert.Equal(0, wheel.GetRemainNum(out bool isFree));
        Assert.False(isFree);
        Assert.Equal(new Spin(null, 0, "none"), Take(rig, false));
        var left = wheel.GetCDTime();
        // The morning starts 20 s before eight, and playing the videos may have taken some of
        // that.
        Assert.InRange(left, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(20));
        rig.TakeEvents();

        // Long enough to pass eight o'clock. The reset has to come from the running wheel, as no
        // spin is taken here.
        rig.Host.StepSeconds(30, 0.25f);
        Assert.Equal(["UpdateDailySpinRemainNum"], rig.TakeEvents());
        Assert.Equal(5, wheel.GetRemainNum(out isFree));
        Assert.True(isFree);
        Assert.Equal((NoWins, SplitUtil.TimeToString(new DateTime(2025, 3, 2))), (rig.Saved(List), rig.Saved(NowDate)));
        // Less than a minute into the new wheel day, so almost the full 24 hours are left.
        Assert.InRange(wheel.GetCDTime(), new TimeSpan(23, 59, 0), TimeSpan.FromHours(24));
    }

    [Fact]
    public void AClockSetBackBeforeTheSavedWheelDayKeepsTheDaysCounts()
    {
        // The saved day is 5 March while the clock says 1 March. The day starts anew only when the
        // clock is past the saved one, so setting the clock back brings no spins: three wins still
        // leave two.
        using var rig = new DailyRig(Morning, saved: Day("0_1,1_1,2_1,3_0,4_0,5_0", day: new DateTime(2025, 3, 5)));
        var wheel = Wheel();
        rig.Host.StepSeconds(2, 0.25f);
        Assert.Equal(2, wheel.GetRemainNum(out _));
        Assert.Equal("0_1,1_1,2_1,3_0,4_0,5_0", rig.Saved(List));
        Assert.Empty(rig.TakeEvents());
    }

    [Fact]
    public void TheSwitchOffLocksTheWheelWithoutTouchingWhatIsSaved()
    {
        // The saved day is long past and would be reset if the wheel were on. That makes the
        // unchanged text below proof that a locked wheel writes nothing.
        using var rig = new DailyRig(Morning, spinOn: false, saved: Day("0_1,1_0,2_0,3_0,4_0,5_0", day: new DateTime(2025, 2, 20)));
        var wheel = Wheel();
        Assert.False(wheel.IsUnlock());
        Assert.Equal((0, TimeSpan.Zero), (wheel.GetRemainNum(out bool isFree), wheel.GetCDTime()));
        Assert.False(isFree);
        Assert.Equal(new Spin(null, 0, "none"), Take(rig, false));
        rig.Host.StepSeconds(2, 0.25f);
        Assert.Equal(("0_1,1_0,2_0,3_0,4_0,5_0", SplitUtil.TimeToString(new DateTime(2025, 2, 20))), (rig.Saved(List), rig.Saved(NowDate)));
        wheel.ShowSpin();
        Assert.False(UIManager.Instance.HasUIShow(Panel.DailySpin));
        // The click is not reported either, so the lock is checked before the report.
        Assert.Empty(DailyRig.Analytics(AnalyticTools.EventName.spinner_click));
    }

    [Fact]
    public void BelowLevelElevenTheWheelIsLocked()
    {
        using var rig = new DailyRig(Morning, level: 10);
        Assert.False(Wheel().IsUnlock());
        Assert.Equal(new Spin(null, 0, "none"), Take(rig, false));
    }

    [Fact]
    public void AnUnreadableWheelDayReadsAs1970AndTheDayStartsAfresh()
    {
        // All five spins are used up in this list. Five spins left therefore shows that the
        // unreadable date counts as an old day and not as today.
        using var rig = new DailyRig(Morning, saved: [(First, "1"), (NowDate, "the first of March"), (List, "0_2,1_2,2_1,3_0,4_0,5_0")]);
        Assert.Equal(5, Wheel().GetRemainNum(out bool isFree));
        Assert.True(isFree);
        Assert.Equal((NoWins, SplitUtil.TimeToString(WheelDay)), (rig.Saved(List), rig.Saved(NowDate)));
    }

    // Columns: a saved segment list that parses or not as the wheel; "" when it is rebuilt.
    [Theory]
    [InlineData("0_1,1_0,2_2,3_0,4_0,5_0", "0_1,1_0,2_2,3_0,4_0,5_0")]
    [InlineData("5_1,4_0,3_0,2_1,1_0,0_1,", "5_1,4_0,3_0,2_1,1_0,0_1")]
    [InlineData("", "")]
    [InlineData("0_1", "")]
    [InlineData("0_1,1_0,2_2,3_0,4_0,5_0,0_0", "")]
    [InlineData("0_1,1_0,2_2,3_0,4_0,4_0", "")]
    [InlineData("0_3,1_0,2_0,3_0,4_0,5_0", "")]
    [InlineData("0_-1,1_0,2_0,3_0,4_0,5_0", "")]
    [InlineData("0_2,1_2,2_2,3_0,4_0,5_0", "")]
    [InlineData("0_0,1_0,2_0,3_0,4_0,6_0", "")]
    [InlineData("0_0,1_0,2_0,3_0,4_0,5_0_0", "")]
    [InlineData("a_b,1_0,2_0,3_0,4_0,5_0", "")]
    public void ASavedListIsTakenOnlyWhenItDescribesTheWheel(string saved, string kept)
    {
        // The order of the entries and one trailing comma do not matter. A list is refused when a
        // segment is missing, repeated or unknown, when one has more than two wins, or when the
        // wins add up to more than five, as in 0_2,1_2,2_2.
        using var rig = new DailyRig(Morning, saved: Day(saved));
        var wheel = Wheel();
        if (kept == "")
        {
            // The refused text is kept under the backup key before an empty list takes its place,
            // so a player's record can still be looked into.
            Assert.Equal((NoWins, saved), (rig.Saved(List), rig.Saved(List + "_Backup")));
            Assert.Contains(rig.Host.Log.Of(LogLevel.Error), l => l.Contains("saved segment list") && l.Contains("DailySpinRewardList_Backup"));
            Assert.Equal(5, wheel.GetRemainNum(out _));
        }
        else
        {
            Assert.Equal(kept, string.Join(",", wheel.GetSpinRewardList()));
            Assert.Null(rig.Saved(List + "_Backup"));
            // The accepted list decides the count: 0_1 and 2_2 make three wins and leave two
            // spins.
            Assert.Equal(5 - wheel.GetSpinRewardList().Sum(d => d.TriggerNum), wheel.GetRemainNum(out _));
        }
    }

    // Columns: a saved segment entry, what it reads as ("" for none).
    [Theory]
    [InlineData("0_1", "0_1")]
    [InlineData("5_2", "5_2")]
    [InlineData(" 2_1", "2_1")]
    [InlineData("3_7", "3_7")]
    [InlineData("", "")]
    [InlineData("2", "")]
    [InlineData("1_2_3", "")]
    [InlineData("x_1", "")]
    [InlineData("1_", "")]
    [InlineData("6_0", "")]
    [InlineData("-1_0", "")]
    [InlineData("1.5_0", "")]
    [InlineData("99999999999_0", "")]
    public void ASegmentEntryIsItsPlaceAndItsWins(string text, string read)
        => Assert.Equal(read, DailySpinRewardData.GetData(text)?.ToString() ?? "");

    [Fact]
    public void MutatedSegmentListsAreTakenOnlyAsAWholeWheel()
    {
        int round = 0;
        foreach (var text in Level.RandomPlay.Mutations("0_1,1_0,2_2,3_0,4_1,5_0", new Random(109), 400))
        {
            // The result is of no interest here; the entry reader just must not throw, whatever
            // the text.
            foreach (var part in text.Split(',')) _ = DailySpinRewardData.GetData(part);
            // Every twentieth text also goes through a whole rig and a start of the wheel, the
            // rest through the readers alone.
            if (round++ % 20 == 0)
            {
                // The wheel starts over it whatever it holds, with a whole list and a sound count.
                using var rig = new DailyRig(Morning, saved: Day(text));
                Assert.Equal(6, Wheel().GetSpinRewardList().Count);
                Assert.InRange(Wheel().GetRemainNum(out _), 0, 5);
            }
            if (!DailySpinManager.TryReadRewardList(text, out var list, out var why))
            {
                // A refusal must say why, since the reason is what a log line can show.
                Assert.NotEqual("", why);
                continue;
            }
            // Sorted first, because an accepted list may name the segments in another order, but
            // each must be there exactly once.
            Assert.Equal([0, 1, 2, 3, 4, 5], list.Select(d => d.Config.Index).Order());
            // The entry reader accepts 3_7 by itself, so the limit of two wins is the list
            // reader's to keep.
            Assert.All(list, d => Assert.InRange(d.TriggerNum, 0, 2));
            Assert.InRange(list.Sum(d => d.TriggerNum), 0, 5);
        }
    }

    [Fact]
    public void TheTableIsTheWheelsSixSegmentsWithWeightsOfAHundred()
    {
        var table = DailySpinRewardConfig.GetList();
        // The columns are index, weight, first-win mark, reward, sprite index and reward index.
        // Just segment 2 carries the mark, and that is the one the fixed first win pays.
        Assert.Equal(["0 30 False Coin 30 (from 14) 0 0", "1 10 False Broom 1 (from 12) 3 3", "2 15 True Coin 100 (from 14) 1 1",
            "3 30 False Coin 30 (from 14) 0 0", "4 10 False Magnet 1 (from 12) 2 4", "5 5 False Coin 150 (from 14) 1 2"],
            table.Select(c => $"{c.Index} {c.Weight} {c.IsFirst} {c.Reward} {c.SpriteIndex} {c.RewardIndex}"));
        Assert.Null(DailySpinRewardConfig.GetConfig(6));
        Assert.Null(DailySpinRewardConfig.GetConfig(-1));
        // No new object is made for a multiple of 1. For 2 the number is doubled, from 30 to 60,
        // and the source stays the same.
        Assert.Same(table[0].Reward, table[0].GetRewardData(1, false));
        Assert.Equal("Coin 60 (from 14)", table[0].GetRewardData(2, false).ToString());
    }
}
