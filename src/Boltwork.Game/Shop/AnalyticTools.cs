using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The game's analytics events, built here and sent through the SDK's <see cref="AnalyticsManager"/>.
/// Every event's parameters begin with "levelid"; the level events begin with the level block
/// (<see cref="GetHistoryData"/>). The names reach outside services: they are spelled as sent.
/// </summary>
public static class AnalyticTools
{
    public static class EventName
    {
        public const string Loading = "Loading";
        public const string Level_Start = "Level_Start";
        public const string revive_show = "revive_show";
        public const string revive_use = "revive_use";
    }

    /// <summary>Parameter names; the member name is the key.</summary>
    public static class Param
    {
        public const string levelid = "levelid";
        public const string is_pay = "is_pay";
        public const string coin = "coin";
        public const string hole = "hole";
        public const string broom = "broom";
        public const string hammer = "hammer";
        public const string magent = "magent";
        public const string lives = "lives";
        public const string loading_step_id = "loading_step_id";
        public const string loading_step_name = "loading_step_name";
        public const string level_type = "level_type";
        public const string play_times = "play_times";
        public const string difficulty = "difficulty";
        public const string set_difficulty = "set_difficulty";
        public const string enter_way = "enter_way";
        public const string win_num = "win_num";
        public const string rate = "rate";
        public const string duration = "duration";
        public const string show_time = "show_time";
        public const string use_time = "use_time";
        public const string revive_ways = "revive_ways";
    }

    /// <summary>A new parameter map holding "levelid": <paramref name="levelId"/>, or the current level for −1.</summary>
    public static Dictionary<string, object> GetDefaultData(int levelId)
        => new() { [Param.levelid] = levelId == -1 ? PlayerModule.Instance.CurrentLevel : levelId };

    /// <summary>The level block: the level played, how it was entered, its type, the attempt, the difficulty played and the list's.</summary>
    public static Dictionary<string, object> GetHistoryData(GameLevel gameLevel, LevelData levelData, LevelRecord levelRecord)
    {
        var data = GetDefaultData(gameLevel.Level);
        data[Param.enter_way] = PlayerModule.Instance.EnterGameType;
        data[Param.level_type] = gameLevel.LevelType;
        data[Param.play_times] = levelRecord.PlayTimes;
        data[Param.difficulty] = levelData.Difficulty;
        data[Param.set_difficulty] = gameLevel.Difficulty;
        return data;
    }

    /// <summary>One numbered step of the start-up.</summary>
    public static void Loading(int stepId, string stepName)
    {
        var data = GetDefaultData(-1);
        data[Param.loading_step_id] = stepId;
        data[Param.loading_step_name] = stepName;
        AnalyticsManager.SendEvent(EventName.Loading, data);
    }

    /// <summary>A level was built fresh and begins.</summary>
    public static void LevelStart(GameLevel gameLevel, LevelData levelData, LevelRecord levelRecord)
    {
        var data = GetHistoryData(gameLevel, levelData, levelRecord);
        data[Param.win_num] = PlayerModule.Instance.WinStreakNum;
        AnalyticsManager.SendEvent(EventName.Level_Start, data);
    }

    /// <summary>The level was lost and the revive offer opens.</summary>
    public static void ReviveShow(GameLevel gameLevel, LevelData levelData, LevelRecord levelRecord)
    {
        var data = GetHistoryData(gameLevel, levelData, levelRecord);
        data[Param.show_time] = levelRecord.ReviveShowNum;
        data[Param.rate] = levelData.GetScrewProgress();
        data[Param.duration] = levelRecord.Duration;
        AnalyticsManager.SendEvent(EventName.revive_show, data);
    }

    /// <summary>A revive was taken, in the way <paramref name="reviveWay"/>.</summary>
    public static void ReviveUse(GameLevel gameLevel, LevelData levelData, LevelRecord levelRecord, ReviveType reviveWay)
    {
        var data = GetHistoryData(gameLevel, levelData, levelRecord);
        data[Param.use_time] = levelRecord.ReviveUseNum;
        data[Param.revive_ways] = (int)reviveWay;
        data[Param.rate] = levelData.GetScrewProgress();
        data[Param.duration] = levelRecord.Duration;
        AnalyticsManager.SendEvent(EventName.revive_use, data);
    }
}
