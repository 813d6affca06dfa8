/*
 * Plays levels to a win or a loss through the player module and checks what follows: calls to the
 * neighbouring features, analytics events, hearts, streaks and the stored values that steer
 * difficulty. A typical test builds a ProgressRig, calls Play to put a level record in place,
 * calls GameOver and reads the outcome from FeatureCalls, the rig's events or the log.
 * FeatureCalls is one static list shared by the whole process, so tests that compare it clear it
 * first. The later tests cover the difficulty inputs, partly by calling the difficulty methods
 * directly and partly by opening several rigs over one preferences store.
 */
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class GameOverTests
{
    /// <summary>
    /// Puts the current level in play with a level of <paramref name="screws"/> screws of which
    /// <paramref name="found"/> are collected; <paramref name="progress"/> marks the first progress
    /// as the controller does (a loss then costs a heart).
    /// </summary>
    private static CensusLevelData Play(ProgressRig rig, int found = 0, int screws = 100, bool progress = true, int difficulty = 1)
    {
        var gameLevel = rig.Player.GetGameLevel(0, false)!;
        // The share found / screws is what a loss later reports and is judged by: 25 of 100
        // reaches the league as 0.25.
        var data = CensusLevelData.Create(difficulty, gameLevel.IsNewDifficulty, new OrderedDictionary<int, int> { [0] = 1 }, found, screws);
        rig.Player.LoadRecord(0, LevelAssetManager.Instance.NowLevelVersion, gameLevel, data, null);
        // Marking progress does more than arm the heart cost: it also moves DDARecordLastState
        // from 0 to 1, which the difficulty tests below rely on.
        if (progress) rig.Player.RecordUseHeart();
        return data;
    }

    /// <summary>
    /// GameOver skips the race, climb and jungle features while they are not valid, so a test that
    /// expects their calls has to run this before the level ends.
    /// </summary>
    private static void SetAllEventsRunning()
    {
        RaceMangaer.Instance.SetValid(true);
        ClimbManager.Instance.SetValid(true);
        JungleQuestManager.Instance.SetValid(true);
    }

    /// <summary>
    /// Assert.Single makes this fail when the event was logged more than once as well as when it is
    /// missing. A test that ends two levels must index rig.Events itself.
    /// </summary>
    private static JsonElement Single(ProgressRig rig, string name) => JsonDocument.Parse(Assert.Single(rig.Events(name))).RootElement;

    /// <summary>
    /// The DDALog-GetDifficulty lines are dropped because several tests compare this list whole,
    /// and those lines would otherwise have to appear in the expected values.
    /// </summary>
    private static List<string> DdaLines(ProgressRig rig) => rig.Host.Log.Of(LogLevel.Info).Where(l => l.StartsWith("DDALog-") && !l.StartsWith("DDALog-GetDifficulty")).ToList();

    /// <summary>
    /// The list is compared whole, so the order, the arguments and the absence of further calls are
    /// all pinned. Level 17 is chosen so that the battle pass takes part: the win moves the player
    /// to 18. The league still receives 17, the level that was won.
    /// </summary>
    [Fact]
    public void AWinFeedsTheNeighboursInItsFixedOrder()
    {
        using var rig = new ProgressRig(level: 17);
        SetAllEventsRunning();
        Play(rig);
        // Drops whatever the set-up recorded, leaving only the calls GameOver makes.
        FeatureCalls.Clear();
        rig.Player.GameOver(true);
        // The experience can be read after the win because NowGameLevel still holds the level just
        // played, not the next one.
        int exp = rig.Player.NowGameLevel!.GetPassExp();
        Assert.Equal(
        [
            "RankManager.OnGameSuccess(17)",
            "WeeklyQuestManager.AddConsecutive(CompleteLevel_Consecutive, true, true)",
            "WeeklyQuestManager.AddProgress(CompleteLevel_Total, 1, true)",
            $"BattlePassManager.AddExp({exp})",
            "UserSystemManager.TriggerUnlock(MainLevel)",
            "UserSystemManager.TriggerUnlock(WinStreak)",
            "RaceMangaer.UpdateRank()", "RaceMangaer.CheckUpdate()", "RaceMangaer.AddWinStreak()",
            "ClimbManager.CheckUpdate()", "ClimbManager.AddProgress(false)",
            "JungleQuestManager.CheckUpdate()", "JungleQuestManager.OnGameSuccess()",
            "SaleManager.GameOver()",
        ], FeatureCalls.List);
        // The prefix matches both event names, so this checks that each is logged once and that
        // Level_End comes before Level_End2.
        var names = AnalyticsServiceStandin.LoggedEvents().Select(e => e.Name).Where(n => n.StartsWith("Level_End")).ToList();
        Assert.Equal(["Level_End", "Level_End2"], names);
    }

    /// <summary>
    /// A loss takes the opposite branch in every running feature: the weekly streak gets false, the
    /// race streak is cleared, and climb and jungle get their fail calls. Total progress,
    /// experience and unlocks are absent from the list. The 0.25 is 25 found of 100 screws.
    /// </summary>
    [Fact]
    public void ALossFeedsTheLeagueWithItsProgressAndSetsTheRunningEventsBack()
    {
        using var rig = new ProgressRig(level: 20);
        SetAllEventsRunning();
        Play(rig, found: 25);
        FeatureCalls.Clear();
        rig.Player.GameOver(false);
        Assert.Equal(
        [
            "RankManager.OnGameFail(0.25)",
            "WeeklyQuestManager.AddConsecutive(CompleteLevel_Consecutive, false, true)",
            "RaceMangaer.UpdateRank()", "RaceMangaer.CheckUpdate()", "RaceMangaer.ClearWinStreak()",
            "ClimbManager.CheckUpdate()", "ClimbManager.OnGameFail()",
            "JungleQuestManager.CheckUpdate()", "JungleQuestManager.OnGameFail()",
            "SaleManager.GameOver()",
        ], FeatureCalls.List);
    }

    /// <summary>
    /// Two cases in one rig. First GameOver runs with no level loaded and must return without
    /// effect; then a level is won while the three timed features are not valid, so their calls are
    /// missing from an otherwise normal win.
    /// </summary>
    [Fact]
    public void EventsThatDoNotRunAreSkippedAndWithoutARecordNothingHappens()
    {
        using var rig = new ProgressRig(level: 5);
        FeatureCalls.Clear();
        rig.Player.GameOver(true);
        Assert.Empty(FeatureCalls.List);
        // The missing key shows that the streak was not even written, which a check for the value
        // 0 could not tell apart from a stored 0.
        Assert.Equal((5, false), (rig.Player.CurrentLevel, rig.Host.Preferences.HasKey(PlayerModule.Const.LastWinStreakNum)));

        // The list is not cleared after this call, so the comparison below also pins that Play
        // itself records nothing. AddExp is missing because the win leads only to level 6.
        Play(rig);
        rig.Player.GameOver(true);
        Assert.Equal(
        [
            "RankManager.OnGameSuccess(5)",
            "WeeklyQuestManager.AddConsecutive(CompleteLevel_Consecutive, true, true)",
            "WeeklyQuestManager.AddProgress(CompleteLevel_Total, 1, true)",
            "UserSystemManager.TriggerUnlock(MainLevel)",
            "UserSystemManager.TriggerUnlock(WinStreak)",
            "SaleManager.GameOver()",
        ], FeatureCalls.List);
    }

    // Columns: the level won, whether the battle pass gets experience (the current level is already advanced when asked).
    [Theory]
    [InlineData(16, false)]
    [InlineData(17, true)]
    public void TheBattlePassCountsOnlyOnceTheAdvancedLevelIsAboveSeventeen(int level, bool counted)
    {
        // Winning 16 leads to 17, which is not above seventeen, so nothing is added. Winning 17
        // leads to 18 and the experience is given.
        using var rig = new ProgressRig(level: level);
        Play(rig);
        FeatureCalls.Clear();
        rig.Player.GameOver(true);
        Assert.Equal(counted, FeatureCalls.List.Any(c => c.StartsWith("BattlePassManager.AddExp")));
    }

    // Columns: current level, progress made, unlimited hearts, hearts after the loss.
    [Theory]
    [InlineData(10, true, false, 5)]
    [InlineData(11, true, false, 4)]
    [InlineData(11, false, false, 5)]
    [InlineData(11, true, true, 5)]
    public void ALossCostsAHeartOnlyAboveLevelTenAfterProgressAndNotWhileUnlimited(int level, bool progress, bool unlimited, int hearts)
    {
        using var rig = new ProgressRig(level: level);
        // Has to be granted before the loss. The thirty minutes cover it, so the stock stays at 5
        // although level and progress would both cost a heart.
        if (unlimited) ConsumableManager.Instance.GainUnlimitedHeart(HeartType.Heart, 30, 0, false);
        // Ten screws are found in each row, so the row without progress shows that collected
        // screws alone do not cost a heart; RecordUseHeart must have run.
        Play(rig, found: 10, progress: progress);
        rig.Player.GameOver(false);
        Assert.Equal(hearts, ConsumableManager.Instance.GetHeartNum(HeartType.Heart));
    }

    // Columns: screws of the level, collected, whether the loss counts as a failure for the difficulty.
    [Theory]
    [InlineData(30, 9, false)]
    [InlineData(100, 30, false)]
    [InlineData(100, 31, true)]
    [InlineData(100, 0, false)]
    public void ALossCountsAsAFailureOnlyPastThirtyPercentOfTheScrews(int screws, int found, bool counted)
    {
        // Both 9 of 30 and 30 of 100 land on the limit of 0.3, which does not count; 31 of 100
        // does. Starting from 2 lets the result tell an unchanged count from a reset one.
        using var rig = new ProgressRig(level: 3);
        rig.Player.FailureNum = 2;
        Play(rig, found, screws);
        rig.Player.GameOver(false);
        Assert.Equal(counted ? 3 : 2, rig.Player.FailureNum);
    }

    [Fact]
    public void AWinAdvancesTheLevelAndClearsAttemptsAndFailuresAndTheStreaksFollow()
    {
        using var rig = new ProgressRig(level: 4);
        var player = rig.Player;
        (player.WinStreakNum, player.PlayTimes, player.FailureNum) = (2, 3, 4);
        Play(rig);
        player.GameOver(true);
        // The win raises the streak from 2 to 3, while LastWinStreakNum keeps 2, the streak as it
        // stood before this game.
        Assert.Equal((5, 0, 0, 3, 2, LevelState.Success), (player.CurrentLevel, player.PlayTimes, player.FailureNum, player.WinStreakNum, player.LastWinStreakNum, player.NowLevelRecord!.State));
        var won = Single(rig, AnalyticTools.EventName.Level_End2);
        Assert.Equal((1, 3), (won.GetProperty("pass").GetInt32(), won.GetProperty("win_num").GetInt32()));

        // Set by hand because the win cleared it. The loss must leave it at 1, as only a win
        // resets the attempts.
        player.PlayTimes = 1;
        Play(rig, found: 40);
        player.GameOver(false);
        // The streak drops to 0 but its former value 3 moves to LastWinStreakNum, so a loss does
        // not erase how long the streak was. The level stays at 5.
        Assert.Equal((5, 1, 0, 3, LevelState.Failure), (player.CurrentLevel, player.PlayTimes, player.WinStreakNum, player.LastWinStreakNum, player.NowLevelRecord!.State));
        // Index 1 is the loss, since the rig still holds the event of the win before it.
        var lost = JsonDocument.Parse(rig.Events(AnalyticTools.EventName.Level_End2)[1]).RootElement;
        // On a loss win_num carries the streak that has just ended, 3, and not the new value 0; on
        // the win above it was the raised streak.
        Assert.Equal((0, 3), (lost.GetProperty("pass").GetInt32(), lost.GetProperty("win_num").GetInt32()));
        // The level stays the one in play until the next one is built.
        Assert.NotNull(player.NowLevelData);
    }

    [Fact]
    public void TheLevelEndEventsCarryTheLevelBlockThenTheirOwnParametersInOrder()
    {
        using var rig = new ProgressRig(level: 6);
        // Twenty of the default hundred screws give the rate 0.2 expected in Level_End.
        var data = Play(rig, found: 20);
        var player = rig.Player;
        // The uses are spread over two events: two drills arrive as hole_num 2 in Level_End, and
        // the one added box as add_box_num 1 in Level_End2.
        player.UseProp(PropType.Drill, true);
        player.UseProp(PropType.Drill, true);
        player.UseProp(PropType.AddBox, false);
        player.UseLocate();
        player.UpdateTime(42.5f);
        player.ShowRevive();
        player.UseRevive(ReviveType.Video);
        // The coins are spent through the consumable manager, not the player, and must still be
        // counted for the level in play as coin_use 60.
        ConsumableManager.Instance.UseCurrency(CurrencyType.Coin, 60, 5);
        player.GameOver(false);

        var end = Single(rig, AnalyticTools.EventName.Level_End);
        // The names are compared as an ordered list, so adding, renaming or moving a parameter
        // fails here. The first six form the level block that both events share.
        Assert.Equal(new[] { "levelid", "enter_way", "level_type", "play_times", "difficulty", "set_difficulty", "pass", "rate", "hole_num", "broom_num",
            "hammer_num", "magnet_num", "duration", "restore_poi" }, end.EnumerateObject().Select(p => p.Name));
        Assert.Equal((6, 0, 0.2f, 2, 0, 42.5f, 1), (end.GetProperty("levelid").GetInt32(), end.GetProperty("pass").GetInt32(), end.GetProperty("rate").GetSingle(),
            end.GetProperty("hole_num").GetInt32(), end.GetProperty("magnet_num").GetInt32(), end.GetProperty("duration").GetSingle(), end.GetProperty("restore_poi").GetInt32()));
        var end2 = Single(rig, AnalyticTools.EventName.Level_End2);
        Assert.Equal(new[] { "levelid", "enter_way", "level_type", "play_times", "difficulty", "set_difficulty", "pass", "revive_show", "revive_use", "win_num",
            "coin_use", "add_box_num" }, end2.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1, 1, 60, 1), (end2.GetProperty("revive_show").GetInt32(), end2.GetProperty("revive_use").GetInt32(), end2.GetProperty("coin_use").GetInt32(),
            end2.GetProperty("add_box_num").GetInt32()));
        Assert.Equal(data.Difficulty, end2.GetProperty("difficulty").GetInt32());
        // The tutorial event belongs to winning level 0 only, so a loss at level 6 must not send
        // it.
        Assert.Empty(rig.Events(AnalyticTools.EventName.level_0_end));
    }

    // Columns: the level won, whether "level_0_end" follows.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void WinningTheFirstLevelEndsTheTutorialForAnalytics(int level, bool sent)
    {
        using var rig = new ProgressRig(level: level);
        Play(rig);
        rig.Player.GameOver(true);
        var events = rig.Events(AnalyticTools.EventName.level_0_end);
        Assert.Equal(sent ? 1 : 0, events.Count);
        // Without the event there is nothing to parse, and events[0] would throw.
        if (!sent) return;
        var tutorial = JsonDocument.Parse(events[0]).RootElement;
        Assert.Equal(new[] { "levelid", "remote_feedback" }, tutorial.EnumerateObject().Select(p => p.Name));
        // Level 0 was won, yet levelid is 1, the number the current level has after the win.
        Assert.Equal((1, 0), (tutorial.GetProperty("levelid").GetInt32(), tutorial.GetProperty("remote_feedback").GetInt32()));
    }

    // ---- the difficulty inputs ----

    [Fact]
    public void TheFirstAttemptStreakGrowsWithFirstAttemptWinsAndEndsOtherwise()
    {
        using var rig = new ProgressRig(level: 1);
        var player = rig.Player;
        var streaks = new List<int>();
        // Traced by round: three wins at attempt 1 give 1, 2, 3; a win at attempt 2 sets 0; a win
        // at attempt 1 starts again at 1; the loss sets 0 even though it was a first attempt.
        foreach (var (playTimes, win) in new[] { (1, true), (1, true), (1, true), (2, true), (1, true), (1, false) })
        {
            // A win sets PlayTimes back to 0, so each round puts in its own attempt number before
            // the level is loaded.
            player.PlayTimes = playTimes;
            Play(rig);
            player.GameOver(win);
            streaks.Add(player.LevelFirstStreakNum);
        }
        Assert.Equal([1, 2, 3, 0, 1, 0], streaks);
        Assert.Contains("DDALog-GameOver: IsSuccess_True, ReduceNum_0, LastState_0, FirstStreak_3.", DdaLines(rig));
    }

    /// <summary>
    /// DDARecordLastState moves from 0 to 1 on progress and to 2 on a loss, and a win returns it to
    /// 0. DDAReduceNum stays at 2 through both losses and is cleared only by the win.
    /// </summary>
    [Fact]
    public void ThePlayStateMarksProgressThenALossAndAWinClearsItWithTheCrossDayCount()
    {
        using var rig = new ProgressRig(level: 12);
        var player = rig.Player;
        player.DDAReduceNum = 2;
        player.UpdateDDAData();
        Assert.Equal(0, player.DDARecordLastState);   // no level in play
        Play(rig);
        // Play has already marked progress, so this repeats the mark. The log below holds a single
        // PlayGame line although progress is marked four times: a state that is already 1 or 2 is
        // not logged as a new start.
        player.RecordUseHeart();
        Assert.Equal(1, player.DDARecordLastState);
        player.GameOver(false);
        Play(rig);
        player.GameOver(false);
        Assert.Equal(2, player.DDARecordLastState);
        Play(rig);
        player.GameOver(true);
        Assert.Equal((0, 0), (player.DDARecordLastState, player.DDAReduceNum));
        Assert.Equal(
        [
            "DDALog-PlayGame: LastState_1.",
            "DDALog-GameOver: IsSuccess_False, ReduceNum_2, LastState_2, FirstStreak_0.",
            "DDALog-GameOver: IsSuccess_False, ReduceNum_2, LastState_2, FirstStreak_0.",
            "DDALog-GameOver: IsSuccess_True, ReduceNum_0, LastState_0, FirstStreak_1.",
        ], DdaLines(rig).Where(l => !l.StartsWith("DDALog-Increase")));
        // Reads the stored values too, since the next start works from them. The reduce count is
        // kept under a key that differs from its property name.
        Assert.Equal((0, 0, 1), (rig.Host.Preferences.GetInt("DDACrossDayReduceNum"), rig.Host.Preferences.GetInt("DDARecordLastState"),
            rig.Host.Preferences.GetInt("LevelFirstStreakNum")));
    }

    [Fact]
    public void ALevelLeftUnwonLowersTheDifficultyOnTheNextCalendarDayOnce()
    {
        // The store outlives the rigs opened on it, so each using block below acts as one start of
        // the game with the values the previous one left behind.
        using var store = PreferencesStore.OpenTemp();
        var evening = new DateTime(2024, 3, 1, 23, 30, 0);
        using (var rig = new ProgressRig(store, evening, level: 12))
        {
            Play(rig, found: 5);
            Assert.Equal(1, rig.Player.DDARecordLastState);
        }
        // 23:50 on the same day: the unwon level is still remembered as state 1, but no step is
        // taken yet.
        using (var rig = new ProgressRig(store, evening.AddMinutes(20)))
            Assert.Equal((0, 1), (rig.Player.DDAReduceNum, rig.Player.DDARecordLastState));
        // Past midnight, not yet the live events' 08:00: a new calendar day all the same.
        using (var rig = new ProgressRig(store, evening.AddHours(1)))
        {
            // At 00:30 the remembered state turns into one step down and is itself reset to 0,
            // which keeps the same unwon level from being counted again.
            Assert.Equal((1, 0), (rig.Player.DDAReduceNum, rig.Player.DDARecordLastState));
            Assert.Contains("DDALog-UpdateDate: ReduceNum_1, LastState_0.", DdaLines(rig));
        }
        // A second start on the new day finds state 0, so the count stays at 1 until the win below
        // clears it.
        using (var rig = new ProgressRig(store, evening.AddHours(2)))
        {
            Assert.Equal((1, 0), (rig.Player.DDAReduceNum, rig.Player.DDARecordLastState));
            Play(rig);
            rig.Player.GameOver(true);
            Assert.Equal(0, rig.Player.DDAReduceNum);
        }
        using (var rig = new ProgressRig(store, evening.AddDays(1)))
            Assert.Equal((0, 0), (rig.Player.DDAReduceNum, rig.Player.DDARecordLastState));
    }

    // Columns: level, difficulty, attempt, coins, drills, first-attempt streak, raised, the deciding log line.
    [Theory]
    [InlineData(41, 2, 1, 650, 0, 0, true, "SuccessReason PropCoinValue > 600")]
    [InlineData(41, 2, 1, 450, 1, 2, false, "FailureReason Rule_3")]
    [InlineData(41, 2, 1, 450, 1, 3, true, "SuccessReason LevelFirstStreak_3")]
    [InlineData(41, 1, 1, 500, 1, 0, false, "FailureReason Rule_3")]
    [InlineData(41, 3, 1, 5000, 0, 9, false, "FailureReason Difficulty_3, Target_(R_1_2)")]
    [InlineData(40, 2, 1, 650, 0, 9, false, "FailureReason Level_40, Target_41")]
    [InlineData(41, 1, 2, 650, 0, 9, false, "FailureReason PlayTimes_2, Target_1")]
    public void TheDifficultyRisesOnlyFromOneOrTwoPastLevelFortyAtTheFirstAttempt(int level, int difficulty, int playTimes, int coins, int drills,
        int streak, bool raised, string reason)
    {
        // The level, difficulty and attempt checks come before the others: difficulty 3 is refused
        // even with 5000 coins and a streak of 9. Past them, 650 coins suffice alone, while 450
        // coins and one drill need a streak of 3, as 2 fails.
        using var rig = new ProgressRig();
        PlayerPrefsUtil.SetString(ConsumableManager.Const.CurrencyData, "0_" + coins);
        PlayerPrefsUtil.SetString(ConsumableManager.Const.PropData, $"1_{drills},3_0,4_0,2_0");
        // A manager that already exists would keep the stock it loaded earlier. Destroying it
        // makes the next access read the coins and props just written.
        if (ConsumableManager.CheckInstance()) ConsumableManager.Instance.Destroy();
        var player = rig.Player;
        player.PlayTimes = playTimes;
        player.LevelFirstStreakNum = streak;
        Assert.Equal(raised, player.IsIncreaseDifficulty(level, difficulty));
        // Comparing the whole list also pins that one call logs one line, the deciding reason.
        Assert.Equal(["DDALog-Increase: " + reason], DdaLines(rig));
    }

    // Columns: has paid, level, the list's difficulty, cross-day steps, the difficulty built.
    [Theory]
    [InlineData(false, 36, 0, 0, 0)]
    [InlineData(true, 36, 0, 0, 1)]
    [InlineData(true, 40, 0, 0, 3)]
    [InlineData(true, 35, 0, 0, 0)]
    [InlineData(false, 30, 2, 1, 1)]
    public void AFreshLevelIsBuiltAtThePatternOfPayingPlayersLoweredByTheCrossDaySteps(bool paid, int level, int difficulty, int reduce, int built)
    {
        // For a paying player the list's 0 becomes 1 at level 36 and 3 at level 40, while level 35
        // keeps its 0. The last row shows the lowering alone: 2 minus one step gives 1.
        using var rig = new ProgressRig();
        PlayerPrefsUtil.SetBool(IAPManager.Const.IsPurchasedUser, paid);
        rig.Player.DDAReduceNum = reduce;
        // The level is built by hand so that its number and difficulty come from the row and not
        // from the level list.
        var gameLevel = new GameLevel(0, level, GameMode.BlockType, level, "Board", difficulty, difficulty, 1);
        Assert.Equal(built, rig.Player.GetDifficulty(gameLevel));
    }

    [Fact]
    public void ATestJumpClearsTheThreeInputs()
    {
        using var rig = new ProgressRig(level: 3);
        var player = rig.Player;
        (player.DDAReduceNum, player.DDARecordLastState, player.LevelFirstStreakNum) = (2, 1, 4);
        // One call must reset all three values and log them once, so that a jump does not carry
        // earlier results into the level it lands on.
        player.JumpLevel_DDA();
        Assert.Equal((0, 0, 0), (player.DDAReduceNum, player.DDARecordLastState, player.LevelFirstStreakNum));
        Assert.Equal(["DDALog-JumpLevel: ReduceNum_0, LastState_0, FirstStreak_0."], DdaLines(rig));
    }
}
