/*
 * Checks PlayerModule's saved counters, its unlocks and tutorials, and the life of one level from
 * entry to its end. Building a level creates the level record, and the later calls for props,
 * time, coins, revives and saves work on that record. Tests therefore enter a level through
 * ProgressRig first, except where the behaviour without a record is the point. Results are read
 * back from three places: the player's properties, the preference store and the analytics events.
 */
using System.Text.Json;
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class PlayerModuleTests
{
    [Fact]
    public void CountersReadAndWriteTheirKeysWithTheirDefaults()
    {
        using var rig = new ProgressRig();
        var player = rig.Player;
        // On an empty store the numbers read as zero and the user name as "Player".
        Assert.Equal((0, 0, 0, 0, 0, 0, "Player"),
            (player.CurrentLevel, player.PlayTimes, player.WinStreakNum, player.LastWinStreakNum, player.FailureNum, player.UseCoins, player.UserName));
        player.PlayTimes = 2;
        player.WinStreakNum = 3;
        player.LastWinStreakNum = 4;
        player.FailureNum = 5;
        player.UserName = "Ada";
        // AddUseCoins adds to the stored total and does not replace it, so 180 and 60 are saved as
        // 240.
        player.AddUseCoins(180);
        player.AddUseCoins(60);
        var store = rig.Host.Preferences;
        // The literal key names are checked because saved progress is found by them: changing one
        // would make the stored values unreadable to the player module. PlayTimes is the one
        // number here whose key has no "_1" ending.
        Assert.Equal((2, 3, 4, 5, 240, "Ada"),
            (store.GetInt("PlayTimes"), store.GetInt("WinStreakNum_1"), store.GetInt("LastWinStreakNum_1"), store.GetInt("FailureNum_1"),
                store.GetInt("UseCoins_1"), store.GetString("UserName_1")));
    }

    // Columns: current level, the props usable there.
    [Theory]
    [InlineData(0, "AddBox")]
    [InlineData(1, "AddBox Drill")]
    [InlineData(3, "AddBox Drill Broom")]
    [InlineData(6, "AddBox Drill Broom Hammer")]
    [InlineData(8, "AddBox Drill Magnet Broom Hammer")]
    public void PropsUnlockAtTheirLevels(int level, string unlocked)
    {
        using var rig = new ProgressRig(level: level);
        // Names are joined in the order of the enum's values, not in unlock order. That is why
        // Magnet, which appears last, at level 8, stands between Drill and Broom.
        Assert.Equal(unlocked, string.Join(" ", Enum.GetValues<PropType>().Where(rig.Player.IsPropUnlock)));
    }

    [Fact]
    public void TutorialsAreSavedUnderTheirMembersNames()
    {
        using var rig = new ProgressRig();
        Assert.False(rig.Player.HasGuided(GuideType.Drill));
        rig.Player.SetGuided(GuideType.Drill);
        Assert.True(rig.Player.HasGuided(GuideType.Drill));
        // The key holds the member's name and not its number, so renaming a GuideType member would
        // make a finished tutorial count as unseen.
        Assert.True(rig.Host.Preferences.HasKey("HasGuided_Drill_1"));
        Assert.False(rig.Host.Preferences.HasKey("HasGuided_1_1"));
        Assert.Null(rig.Player.UpdateGuideData(1));
    }

    // Columns: current level, first and last level of the range looked at.
    [Theory]
    [InlineData(3, 3, 50)]
    [InlineData(1, 1, 50)]
    [InlineData(6, 6, 55)]
    [InlineData(0, 0, -1)]
    public void TheModelLevelsAheadCoverTheStagesToTheTenthFromTheCurrentOne(int current, int first, int last)
    {
        using var rig = new ProgressRig(level: current);
        // The range ends fit stages of five levels: level 3 lies in the stage 1 to 5, so the tenth
        // stage ends at 50, and level 6 lies in the next one, which moves the end to 55. At level
        // 0 the count is -1 - 0 + 1 = 0, an empty range.
        var expected = Enumerable.Range(first, Math.Max(0, last - first + 1))
            .Select(l => LevelManager.Instance.GetGameLevel(true, l)!)
            .Where(l => l.Mode == GameMode.ModelType)
            .Select(l => (l.Level, l.Name));
        var ahead = rig.Player.GetNextModelList(10);
        Assert.Equal(expected, ahead.Select(l => (l.Level, l.Name)));
        // This keeps the comparison above from passing on two empty lists when the player is past
        // level 0.
        Assert.Equal(current > 0, ahead.Count > 0);
    }

    [Fact]
    public void AFreshLevelIsMadeThePlayedOneWithANewRecordAndItsStartReported()
    {
        using var rig = new ProgressRig(level: 1);
        // Both values are set before the level is built because the start event reports them, as
        // enter_way 5 and win_num 2.
        rig.Player.EnterGameType = 5;
        rig.Player.WinStreakNum = 2;
        var data = rig.Build()!;
        var record = rig.Player.NowLevelRecord!;
        var level = rig.Player.NowGameLevel!;
        Assert.Same(data, rig.Player.NowLevelData);
        Assert.True(LevelBase.IsSameLevel(level, record));
        // Building a fresh level counts an attempt, so the play count goes from 0 to 1 in the
        // record. The record also keeps the version of the shipped level bundle, which decides
        // later whether a save can be resumed.
        Assert.Equal((0, LevelAssetManager.Instance.VersionManifest_Default!.bundles[ManifestKey.Level].version, 1, LevelState.None), (record.LevelGroupIndex, record.Version, record.PlayTimes, record.State));

        var start = JsonDocument.Parse(Assert.Single(rig.Events(AnalyticTools.EventName.Level_Start))).RootElement;
        // Only the first seven properties are compared, in their order; whatever follows them in
        // the event is left open.
        var keys = start.EnumerateObject().Select(p => p.Name).Take(7);
        Assert.Equal(new[] { "levelid", "enter_way", "level_type", "play_times", "difficulty", "set_difficulty", "win_num" }, keys);
        // The two difficulties have different sources: "difficulty" comes from the built level
        // data, "set_difficulty" from the level list's entry.
        Assert.Equal((1, 5, 0, 1, data.Difficulty, level.Difficulty, 2),
            (start.GetProperty("levelid").GetInt32(), start.GetProperty("enter_way").GetInt32(), start.GetProperty("level_type").GetInt32(),
                start.GetProperty("play_times").GetInt32(), start.GetProperty("difficulty").GetInt32(), start.GetProperty("set_difficulty").GetInt32(),
                start.GetProperty("win_num").GetInt32()));
    }

    [Fact]
    public void ALevelWhoseLineTheValidatorRefusesIsNoLevel()
    {
        using var rig = new ProgressRig(level: 1);
        // The entry is fetched before the tables are replaced and stays valid afterwards. Only the
        // block line that it points to, id 2, is now a broken one.
        var gameLevel = rig.Player.GetGameLevel(0, false)!;
        LevelManager.Instance.InitLevel_Default("1,0,2,Plate2,0,0;", "2#0_1#0#broken", "");
        Assert.Null(rig.Player.GetBlockLevel(0, false, gameLevel));
        Assert.Null(rig.Player.NowLevelRecord);
        // Two errors are expected, one for the refused line and one naming the level that can't be
        // played because of it. No record is made, so the player has no current level.
        Assert.Contains(rig.Host.Log.Of(LogLevel.Error), l => l.StartsWith("Block level 2 refused"));
        Assert.Contains(rig.Host.Log.Of(LogLevel.Error), l => l.Contains("level 1 (BlockType 2 \"Plate2\") has no playable line"));
    }

    [Fact]
    public void EverySaveWritesTheLevelAndItsRecordStampedNowAndTheEndOfTheLevelDeletesThem()
    {
        using var rig = new ProgressRig(level: 1);
        var data = rig.Enter();
        // The clock moves on between entering and tapping, so the stamp of 12:03 proves that the
        // tap's save wrote the current time and not the time of entry.
        rig.Wait(TimeSpan.FromMinutes(3));
        rig.Tap(1);
        var store = rig.Host.Preferences;
        Assert.Equal(data.ToString(), store.GetString("LevelDataHistory"));
        var saved = LevelRecord.GetData(store.GetString("LevelRecordHistory"))!;
        Assert.Equal(ProgressRig.Noon.AddMinutes(3), saved.LastTime);
        Assert.True(rig.Player.IsCurrentUseHeart);

        rig.Player.GameOver(false);
        Assert.False(store.HasKey("LevelDataHistory") || store.HasKey("LevelRecordHistory"));
        // A loss keeps both the level and its attempt count at 1, so the next try counts as the
        // second.
        Assert.Equal((LevelState.Failure, 1, 1), (rig.Player.NowLevelRecord!.State, rig.Player.CurrentLevel, rig.Player.PlayTimes));
        // The controller saves no more after the end; a save that comes anyway must not bring the level back.
        rig.Player.SaveHistory();
        Assert.False(store.HasKey("LevelDataHistory"));
    }

    [Fact]
    public void AWinAdvancesTheLevelAndStartsItsAttemptsAgain()
    {
        using var rig = new ProgressRig(level: 1);
        // Nothing has been entered yet, so this win has no record to end and the level stays at 1.
        rig.Player.GameOver(true);
        Assert.Equal(1, rig.Player.CurrentLevel);
        rig.Enter();
        rig.Tap(1);
        rig.Player.GameOver(true);
        // The level has already ended with a win. A second end must change nothing, or the success
        // would turn into a failure.
        rig.Player.GameOver(false);
        Assert.Equal((2, 0, LevelState.Success), (rig.Player.CurrentLevel, rig.Player.PlayTimes, rig.Player.NowLevelRecord!.State));
        Assert.False(rig.Host.Preferences.HasKey("LevelDataHistory"));
    }

    [Fact]
    public void WithoutARecordTheFeedsDoNothingAndTheGettersAnswerZero()
    {
        // No level is entered here, so each call below meets a missing record and must neither
        // throw nor save.
        using var rig = new ProgressRig(level: 1);
        var player = rig.Player;
        player.UseProp(PropType.Broom, true);
        player.UseRevive(ReviveType.Video);
        player.ShowRevive();
        player.UseCoin(10);
        player.UseLocate();
        player.UpdateTime(4);
        player.RecordUseHeart();
        player.SaveHistory();
        player.GetLevelType(out int levelType, out int playTimes);
        // Without a record the level type is 2, while an entered level 1 gives 0. The revive price
        // is still the base of 180.
        Assert.Equal((2, 0, 0, 0, 180, false), (levelType, playTimes, player.ShowAddBox(), player.GetReviveNum(), player.GetCoinRevivePrice(), player.IsCurrentUseHeart));
        Assert.False(rig.Host.Preferences.HasKey("LevelRecordHistory"));
        Assert.DoesNotContain(StandinJournal.Current.Lines(AnalyticsManager.JournalStream), l => l.Contains("revive"));
    }

    [Fact]
    public void TheFeedsReachTheRecordAndTheRevivesAreReportedAndSaved()
    {
        using var rig = new ProgressRig(level: 1);
        var data = rig.Enter();
        rig.Tap(2);
        var player = rig.Player;
        player.UseProp(PropType.AddBox, false);
        player.UseProp(PropType.Broom, true);
        player.UpdateTime(12.5f);
        player.UseCoin(180);
        // ShowAddBox both counts a showing and returns the new count, so the first call gives 1.
        Assert.Equal(1, player.ShowAddBox());
        player.GetLevelType(out int levelType, out int playTimes);
        Assert.Equal((0, 1), (levelType, playTimes));

        // Showing the offer deletes the saved level, so that a level left at the offer is not
        // resumed. Using the revive sets the state back to None and saves again.
        player.ShowRevive();
        player.UseRevive(ReviveType.Coin);
        var record = player.NowLevelRecord!;
        Assert.Equal((LevelState.None, 1, 1), (record.State, player.GetReviveNum(), record.ReviveShowNum));
        // The eighth field of the record's text holds pairs of prop number and uses: AddBox (0)
        // once and Broom (3) once. The flag passed to UseProp makes no difference to the count.
        Assert.Equal("0_1,3_1", record.ToString().Split(';')[7]);
        // The revive saves the level again, now resumable.
        Assert.Equal(record.ToString(), rig.Host.Preferences.GetString("LevelRecordHistory"));

        var show = JsonDocument.Parse(Assert.Single(rig.Events(AnalyticTools.EventName.revive_show))).RootElement;
        // The duration is the 12.5 given to UpdateTime, and the rate is the share of screws done
        // as the level data reports it.
        Assert.Equal((1, data.GetScrewProgress(), 12.5f), (show.GetProperty("show_time").GetInt32(), show.GetProperty("rate").GetSingle(), show.GetProperty("duration").GetSingle()));
        var use = JsonDocument.Parse(Assert.Single(rig.Events(AnalyticTools.EventName.revive_use))).RootElement;
        Assert.Equal((1, 2, 1), (use.GetProperty("use_time").GetInt32(), use.GetProperty("revive_ways").GetInt32(), use.GetProperty("levelid").GetInt32()));
    }

    // Columns: current level, the remote step of the price, coin revives taken, the price.
    [Theory]
    [InlineData(51, 60, 2, 300)]
    [InlineData(51, 0, 2, 180)]
    [InlineData(50, 60, 2, 180)]
    [InlineData(51, 60, 0, 180)]
    public void ACoinReviveCostsOneHundredAndEightyPlusTheStepPerCoinReviveTaken(int level, int step, int revives, int price)
    {
        // The step counts from level 51 on: 180 + 2 × 60 = 300. At level 50, with a step of 0 or
        // with no coin revive taken, the price stays at 180.
        using var rig = new ProgressRig(level: level);
        RemoteConfigStandin.Current.SetActivated("revive_price", step);
        FirebaseRemoteConfig.Initialization();
        // A level must be built first, since the revives are counted in its record and the price
        // without a record is the plain 180.
        var gameLevel = rig.Player.GetGameLevel(0, false)!;
        if (gameLevel.Mode == GameMode.BlockType) rig.Player.GetBlockLevel(0, false, gameLevel);
        else rig.Player.GetModelLevel(0, false, gameLevel);
        for (int i = 0; i < revives; i++)
        {
            rig.Player.ShowRevive();
            rig.Player.UseRevive(ReviveType.Coin);
        }
        Assert.Equal(price, rig.Player.GetCoinRevivePrice());
    }

    [Fact]
    public void ANegativeJumpChangesNothing()
    {
        using var rig = new ProgressRig(level: 5);
        rig.Player.PlayTimes = 3;
        // A refused jump returns false before anything is touched: the level and play count stay,
        // and no SceneController instance has come into being.
        Assert.False(rig.Player.JumpLevel(-1));
        Assert.Equal((5, 3), (rig.Player.CurrentLevel, rig.Player.PlayTimes));
        Assert.False(SceneController.CheckInstance());
    }
}
