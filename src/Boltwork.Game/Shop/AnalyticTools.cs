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
        public const string Level_End = "Level_End";
        public const string Level_End2 = "Level_End2";
        public const string level_0_end = "level_0_end";
        public const string revive_show = "revive_show";
        public const string revive_use = "revive_use";
        public const string Coin_Get = "Coin_Get";
        public const string Coin_Use = "Coin_Use";
        public const string Item_Get = "Item_Get";
        public const string Item_Use = "Item_Use";
        public const string level_download_fail = "level_download_fail";
        public const string level_download_start = "level_download_start";
        public const string level_download_done = "level_download_done";
        public const string loading_fail = "loading_fail";
        public const string level_restart = "level_restart";
        public const string setting_home = "setting_home";
        public const string Daily_Reward_Show = "Daily_Reward_Show";
        public const string Daily_Reward = "Daily_Reward";
        public const string spinner_click = "spinner_click";
        public const string spinner_reward = "spinner_reward";
        public const string click_set = "click_set";
        public const string setting_sound = "setting_sound";
        public const string setting_music = "setting_music";
        public const string setting_vibration = "setting_vibration";
        public const string setting_autoturn = "setting_autoturn";
        public const string avatar_click = "avatar_click";
        public const string revive_pack = "revive_pack";
        public const string box_pack = "box_pack";
        public const string Guide = "Guide";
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
        public const string pass = "pass";
        public const string rate = "rate";
        public const string hole_num = "hole_num";
        public const string broom_num = "broom_num";
        public const string hammer_num = "hammer_num";
        public const string magnet_num = "magnet_num";
        public const string duration = "duration";
        public const string revive_show = "revive_show";
        public const string revive_use = "revive_use";
        public const string coin_use = "coin_use";
        public const string add_box_num = "add_box_num";
        public const string show_time = "show_time";
        public const string use_time = "use_time";
        public const string revive_ways = "revive_ways";
        public const string restore_poi = "restore_poi";
        public const string remote_feedback = "remote_feedback";
        public const string coin_get_num = "coin_get_num";
        public const string from = "from";
        public const string coin_use_num = "coin_use_num";
        public const string item_id = "item_id";
        public const string item_get_num = "item_get_num";
        public const string result = "result";
        public const string resource_name = "resource_name";
        public const string level_id = "level_id";
        public const string model_name = "model_name";
        public const string failed_model_name = "failed_model_name";
        public const string cause = "cause";
        public const string days = "days";
        public const string reward_type = "reward_type";
        public const string reward_time = "reward_time";
        public const string is_double = "is_double";
        public const string double_time = "double_time";
        public const string type = "type";
        public const string is_in_game = "is_in_game";
        public const string is_sound = "is_sound";
        public const string is_music = "is_music";
        public const string is_vibration = "is_vibration";
        public const string is_autoturn = "is_autoturn";
        public const string open_type = "open_type";
        public const string pack_level = "pack_level";
        public const string guide_id = "guide_id";
        public const string guide_name = "guide_name";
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

    /// <summary>The player restarted the level from the pause dialog.</summary>
    public static void LevelRestart() => AnalyticsManager.SendEvent(EventName.level_restart, GetDefaultData(-1));

    /// <summary>The player left the level for home from the pause dialog.</summary>
    public static void SettingToHome() => AnalyticsManager.SendEvent(EventName.setting_home, GetDefaultData(-1));

    /// <summary>The revive pack was offered (open type, the pack's level: its place among the packs from 1).</summary>
    public static void RevivePack(int openType, int packLevel) => SendPack(EventName.revive_pack, openType, packLevel);

    /// <summary>The box pack was offered for the extra box (open type, the pack's level: its place among the packs from 1).</summary>
    public static void BoxPack(int openType, int packLevel) => SendPack(EventName.box_pack, openType, packLevel);

    private static void SendPack(string name, int openType, int packLevel)
    {
        var data = GetDefaultData(-1);
        data[Param.open_type] = openType;
        data[Param.pack_level] = packLevel;
        AnalyticsManager.SendEvent(name, data);
    }

    /// <summary>A step of the first level's lesson was reached (0 "Start") or done (its place + 1 and its name).</summary>
    public static void Guide(int guideId, string guideName)
    {
        var data = GetDefaultData(-1);
        data[Param.guide_id] = guideId;
        data[Param.guide_name] = guideName;
        AnalyticsManager.SendEvent(EventName.Guide, data);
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

    /// <summary>
    /// A level ended, won or lost: "Level_End" (props used, progress, time), then "Level_End2"
    /// (revives, streak, coins, extra boxes); after the first level's win also "level_0_end".
    /// The SDK's own level count and the advert network's level events are not sent from here.
    /// </summary>
    public static void LevelEnd(GameLevel gameLevel, LevelData levelData, LevelRecord levelRecord)
    {
        bool isSuccess = levelRecord.State == LevelState.Success;
        int pass = isSuccess ? 1 : 0;

        var data = GetHistoryData(gameLevel, levelData, levelRecord);
        data[Param.pass] = pass;
        data[Param.rate] = levelData.GetScrewProgress();
        data[Param.hole_num] = levelRecord.GetPropUseNum(PropType.Drill);
        data[Param.broom_num] = levelRecord.GetPropUseNum(PropType.Broom);
        data[Param.hammer_num] = levelRecord.GetPropUseNum(PropType.Hammer);
        data[Param.magnet_num] = levelRecord.GetPropUseNum(PropType.Magnet);
        data[Param.duration] = levelRecord.Duration;
        data[Param.restore_poi] = levelRecord.UseLocateNum;
        AnalyticsManager.SendEvent(EventName.Level_End, data);

        var player = PlayerModule.Instance;
        var data2 = GetHistoryData(gameLevel, levelData, levelRecord);
        data2[Param.pass] = pass;
        data2[Param.revive_show] = levelRecord.ReviveShowNum;
        data2[Param.revive_use] = levelRecord.ReviveUseNum;
        data2[Param.win_num] = isSuccess ? player.WinStreakNum : player.LastWinStreakNum;
        data2[Param.coin_use] = levelRecord.CoinUseNum;
        data2[Param.add_box_num] = levelRecord.GetPropUseNum(PropType.AddBox);
        AnalyticsManager.SendEvent(EventName.Level_End2, data2);

        // The tutorial's end: the first level of the sequence.
        if (isSuccess && gameLevel.Level == 0)
        {
            ABTestManager.InitRemoteFeedback();
            var first = GetDefaultData(-1);
            first[Param.remote_feedback] = ABTestManager.RemoteFeedbackValue;
            AnalyticsManager.SendEvent(EventName.level_0_end, first);
        }
    }

    /// <summary>Coins gained, with the source code of the gain.</summary>
    public static void CoinGet(int num, int from)
    {
        var data = GetDefaultData(-1);
        data[Param.coin_get_num] = num;
        data[Param.from] = from;
        AnalyticsManager.SendEvent(EventName.Coin_Get, data);
    }

    /// <summary>Coins spent, with the level being played (2 and 0 outside a level) and the source code of the spend.</summary>
    public static void CoinUse(int num, int from)
    {
        var data = GetDefaultData(-1);
        AddLevelType(data);
        data[Param.coin_use_num] = num;
        data[Param.from] = from;
        AnalyticsManager.SendEvent(EventName.Coin_Use, data);
    }

    /// <summary>Props gained.</summary>
    public static void ItemGet(PropType itemId, int num, int from)
    {
        var data = GetDefaultData(-1);
        AddLevelType(data);
        data[Param.item_id] = (int)itemId;
        data[Param.item_get_num] = num;
        data[Param.from] = from;
        AnalyticsManager.SendEvent(EventName.Item_Get, data);
    }

    /// <summary>One prop used.</summary>
    public static void ItemUse(PropType itemId, int from)
    {
        var data = GetDefaultData(-1);
        AddLevelType(data);
        data[Param.item_id] = (int)itemId;
        data[Param.from] = from;
        AnalyticsManager.SendEvent(EventName.Item_Use, data);
    }

    /// <summary>Hearts gained. No analytics event: only the advert network hears of hearts, and it is not called from here yet.</summary>
    public static void HeartGet(HeartType heartType, int num) { }

    /// <summary>Hearts spent (and run out at 0 left). No analytics event, as for <see cref="HeartGet"/>.</summary>
    public static void HeartUse(HeartType heartType, int num, int remainNum) { }

    /// <summary>The sign-in calendar was shown.</summary>
    public static void DailyRewardShow() => AnalyticsManager.SendEvent(EventName.Daily_Reward_Show, GetDefaultData(-1));

    /// <summary>A sign-in day was claimed: <paramref name="days"/> is the day shown to the player, 1 to 7.</summary>
    public static void DailyReward(int days)
    {
        var data = GetDefaultData(-1);
        data[Param.days] = days;
        AnalyticsManager.SendEvent(EventName.Daily_Reward, data);
    }

    /// <summary>The wheel was opened from its button.</summary>
    public static void SpinClick() => AnalyticsManager.SendEvent(EventName.spinner_click, GetDefaultData(-1));

    /// <summary>
    /// A spin paid: the segment's analytics value, the spin of the day (1 to 5), whether it paid
    /// double (<paramref name="multiple"/> − 1) and how many segments had already paid that day.
    /// </summary>
    public static void SpinReward(DailySpinRewardConfig config, int rewardTime, int multiple, int doubleTime)
    {
        var data = GetDefaultData(-1);
        data[Param.reward_type] = config.RewardIndex;
        data[Param.reward_time] = rewardTime;
        data[Param.is_double] = multiple - 1;
        data[Param.double_time] = doubleTime;
        AnalyticsManager.SendEvent(EventName.spinner_reward, data);
    }

    private static void AddLevelType(Dictionary<string, object> data)
    {
        PlayerModule.Instance.GetLevelType(out int levelType, out int playTimes);
        data[Param.level_type] = levelType;
        data[Param.play_times] = playTimes;
    }

    /// <summary>
    /// A content download failed. <paramref name="result"/> says which kind of file: 0 the version
    /// manifest, 1 a model manifest, 2 a preview manifest, 3 the level tables, 4 a model, 5 a
    /// preview group; <paramref name="resourceName"/> is the file's plain name.
    /// </summary>
    public static void AssetDownloadFailure(int result, string resourceName)
    {
        var data = GetDefaultData(-1);
        data[Param.result] = result;
        data[Param.resource_name] = resourceName;
        AnalyticsManager.SendEvent(EventName.level_download_fail, data);
    }

    /// <summary>A level's assets did not load completely: its model name (empty without a level) and the load's cause code.</summary>
    public static void LoadModelFailure(string modelName, int causeCode)
    {
        var data = GetDefaultData(-1);
        data[Param.failed_model_name] = modelName;
        data[Param.cause] = causeCode;
        AnalyticsManager.SendEvent(EventName.loading_fail, data);
    }

    /// <summary>The model a level needs starts downloading.</summary>
    public static void ModelDownloadStart(GameLevel gameLevel) => SendModelDownload(EventName.level_download_start, gameLevel);

    /// <summary>The model a level needs is downloaded and stored.</summary>
    public static void ModelDownloadDone(GameLevel gameLevel) => SendModelDownload(EventName.level_download_done, gameLevel);

    private static void SendModelDownload(string name, GameLevel gameLevel)
    {
        var data = GetDefaultData(-1);
        data[Param.level_id] = gameLevel.Level;
        data[Param.model_name] = gameLevel.Name;
        AnalyticsManager.SendEvent(name, data);
    }

    // ---- the settings dialog and the avatar button ----

    /// <summary>The settings dialog opened (type 0) or closed (1); "is_in_game" is 1 when it is the pause dialog of a level.</summary>
    public static void ClickSetting(int type, bool isInGame)
    {
        var data = GetDefaultData(-1);
        data[Param.type] = type;
        data[Param.is_in_game] = isInGame ? 1 : 0;
        AnalyticsManager.SendEvent(EventName.click_set, data);
    }

    public static void ClickSoundSwitch(bool isOn) => SendSwitch(EventName.setting_sound, Param.is_sound, isOn);

    public static void ClickMusicSwitch(bool isOn) => SendSwitch(EventName.setting_music, Param.is_music, isOn);

    public static void ClickVibrateSwitch(bool isOn) => SendSwitch(EventName.setting_vibration, Param.is_vibration, isOn);

    public static void ClickAutoTurnSwitch(bool isOn) => SendSwitch(EventName.setting_autoturn, Param.is_autoturn, isOn);

    private static void SendSwitch(string name, string param, bool isOn)
    {
        var data = GetDefaultData(-1);
        data[param] = isOn ? 1 : 0;
        AnalyticsManager.SendEvent(name, data);
    }

    /// <summary>The player's avatar on the home screen was tapped.</summary>
    public static void AvatarClick() => AnalyticsManager.SendEvent(EventName.avatar_click, GetDefaultData(-1));
}
