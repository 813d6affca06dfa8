/*
 * Gives the game's start and its preference helpers damaged saved values and checks that they fall
 * back, log a warning and keep what was there. Two tests store a good value, set it to NULL
 * directly in the database file and only then build a rig on that store; the others write the
 * damaged values through PlayerPrefsUtil. Backups go under the key plus "_Backup", then
 * "_Backup_2", "_Backup_3" and so on, at the first name not yet taken.
 */
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Boltwork.Game.Tests.Startup;
using Microsoft.Data.Sqlite;

namespace Boltwork.Game.Tests.Foundation;

/// <summary>Saved values the game's start reads, damaged: nothing throws, nothing saved is overwritten.</summary>
public class DamagedSavesTests
{
    private static readonly DateTime Monday = new(2024, 1, 8, 12, 0, 0);

    /// <summary>Changes the store's file behind its back, as another program or a damaged disk would.</summary>
    private static void Sql(PreferencesStore store, string sql)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled
        // connection would keep it open behind the store.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store.Path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void ANullLastPlayTimeStartsAFirstRunAtNowAndTheInstallDayIsToday()
    {
        // The store needs a real file, because Sql opens it a second time by its path.
        using var store = PreferencesStore.OpenTemp();
        // The row has to exist first: the update below changes only existing rows and would
        // otherwise silently do nothing.
        store.SetString(TimeCenter.Const.LastPlayTime, "x");
        Sql(store, "update prefs set value = NULL where key = 'LastPlayTime_1'");
        // Built after the damage, so that the start is what meets the NULL.
        using var rig = new ClockRig(Monday, store: store);

        var clock = rig.Start();
        // Called once the clock runs, since the install day is expected to be the clock's day:
        // Monday noon is stored as Monday midnight.
        GameManager.InitFirstOpenAppTime();

        Assert.Equal(Monday, clock.GetNowTime());
        Assert.Equal(Monday, TimeCenter.LastPlayTime);
        Assert.Equal(Monday.Date, GameManager.FirstOpenAppDate);
        Assert.Equal(Monday.Date, PlayerPrefsUtil.GetDateTime(GameManager.Const.FirstOpenAppTime));
        Assert.Contains(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("\"LastPlayTime_1\" holds no value"));
        Assert.DoesNotContain(rig.Host.Log.Of(LogLevel.Error), l => l.Contains("Exception"));
    }

    [Fact]
    public void ASecondDamageIsKeptBesideTheFirstBackupAndAHugeValueIsQuotedShort()
    {
        using var rig = new ClockRig(Monday);
        // 300,000 nines and an "x" make 300,001 characters that cannot be read as a time; the
        // warning must quote that count.
        var huge = new string('9', 300_000) + "x";
        PlayerPrefsUtil.SetString(TimeCenter.Const.LastPlayTime, huge);
        PlayerPrefsUtil.SetString("LastPlayTime_1_Backup", "an earlier damage");
        // With the first two backup names taken, the start has to move on to "_Backup_3" and leave
        // both older texts alone.
        PlayerPrefsUtil.SetString("LastPlayTime_1_Backup_2", "and another");

        rig.Start();

        Assert.Equal("an earlier damage", PlayerPrefsUtil.GetString("LastPlayTime_1_Backup"));
        Assert.Equal("and another", PlayerPrefsUtil.GetString("LastPlayTime_1_Backup_2"));
        Assert.Equal(huge, PlayerPrefsUtil.GetString("LastPlayTime_1_Backup_3"));
        var warning = Assert.Single(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("is not a time"));
        Assert.Contains("(300001 characters)", warning);
        Assert.Contains("\"LastPlayTime_1_Backup_3\"", warning);
        // The value alone is 300,001 characters long, so a warning under 500 can hold no more than
        // a short piece of it.
        Assert.True(warning.Length < 500, $"{warning.Length} characters");
    }

    [Fact]
    public void EveryBackupGoesThroughOneHelperThatNeverOverwrites()
    {
        using var store = PreferencesStore.OpenInMemory();
        // PlayerPrefsUtil is static and takes no store, so the test's store is handed to it
        // through the entered context.
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log).WithPreferences(store));

        // A key that does not exist gives null and leaves no empty backup behind.
        Assert.Null(PlayerPrefsUtil.KeepBackup("Missing"));
        Assert.False(PlayerPrefsUtil.Exists("Missing_Backup"));

        // A record that does not read, twice: each text is kept, the first where it was.
        PlayerPrefsUtil.SetString("Record", "{broken");
        // A failed read returns null and makes the backup itself; the test never calls KeepBackup
        // for this key.
        Assert.Null(PlayerPrefsUtil.Get<List<int>>("Record"));
        PlayerPrefsUtil.SetString("Record", "[1, 2, broken again");
        Assert.Null(PlayerPrefsUtil.Get<List<int>>("Record"));
        Assert.Equal("{broken", PlayerPrefsUtil.GetString("Record_Backup"));
        Assert.Equal("[1, 2, broken again", PlayerPrefsUtil.GetString("Record_Backup_2"));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Contains("kept under \"Record_Backup_2\""));

        // The first-open date, damaged after an earlier backup of it.
        PlayerPrefsUtil.SetString("FirstOpenAppTime_Backup", "kept from before");
        PlayerPrefsUtil.SetInt(GameManager.Const.FirstOpenAppTime, 7);
        // KeepBackup returns the name it used, here the second one because the first is taken.
        Assert.Equal("FirstOpenAppTime_Backup_2", PlayerPrefsUtil.KeepBackup(GameManager.Const.FirstOpenAppTime));
        Assert.Equal(7, PlayerPrefsUtil.GetInt("FirstOpenAppTime_Backup_2")); // kept with its own kind
        Assert.Equal("kept from before", PlayerPrefsUtil.GetString("FirstOpenAppTime_Backup"));
    }

    [Fact]
    public void ANullCurrentLevelDoesNotHoldTheRoadOnTheLoadingScreen()
    {
        using var store = PreferencesStore.OpenTemp();
        // The level is stored properly before it is set to NULL, for the same reason as above: the
        // update needs a row to change.
        store.SetInt("CurrentLevel_1", 12);
        Sql(store, "update prefs set value = NULL where key = 'CurrentLevel_1'");
        using var rig = new RoadRig(store: store);
        rig.Start();
        // Stepping stops at the Game scene or gives up and returns false; the message then tells
        // which scene the road was stuck in.
        Assert.True(rig.StepUntilScene(GameScene.Game), $"still in {rig.Current}");
        Assert.DoesNotContain(rig.Host.Log.Of(LogLevel.Error), l => l.Contains("Exception"));
        Assert.Contains(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("\"CurrentLevel_1\" holds no value"));
    }
}
