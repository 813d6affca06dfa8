namespace Boltwork.Game;

/// <summary>
/// The player's progress through the level sequence and the one road into a level and out of it.
/// It keeps the saved counters (current level, attempts, streaks, failures, coins spent, name),
/// the tutorials seen, the level in play with its <see cref="LevelRecord"/>, and builds the level
/// data for the views: resumed from the level saved in progress when the reuse rule allows,
/// otherwise fresh from the tables. Every value is read from and written to the store at once.
/// <code>
/// PlayerModule.Instance.HomeEnterLevel();                        // Play: the refill dialog without hearts
/// var level = PlayerModule.Instance.GetGameLevel(0, false);      // the level to play
/// var data = PlayerModule.Instance.GetBlockLevel(0, false, level!);
/// PlayerModule.Instance.SaveHistory();                           // after every action
/// </code>
/// Its parts: this file (counters, unlocks, tutorials, lookups), <c>PlayerModule.Flow.cs</c>
/// (entering and leaving), <c>PlayerModule.Record.cs</c> (level data, resume, in-level feeds) and
/// <c>PlayerModule.GameOver.cs</c> (the end of a level and the difficulty inputs).
/// </summary>
public sealed partial class PlayerModule : MonoSingleton<PlayerModule>
{
    public static class Const
    {
        public const string CurrentLevel = "CurrentLevel" + PlayerPrefsUtil.Version;
        public const string PlayTimes = "PlayTimes";
        public const string WinStreakNum = "WinStreakNum" + PlayerPrefsUtil.Version;
        public const string LastWinStreakNum = "LastWinStreakNum" + PlayerPrefsUtil.Version;
        public const string FailureNum = "FailureNum" + PlayerPrefsUtil.Version;
        public const string UseCoins = "UseCoins" + PlayerPrefsUtil.Version;
        public const string UserName = "UserName" + PlayerPrefsUtil.Version;
        /// <summary>A tutorial done; {0} is the <see cref="GuideType"/> member's name.</summary>
        public const string HasGuided = "HasGuided_{0}" + PlayerPrefsUtil.Version;
        /// <summary>The level in progress (its save text).</summary>
        public const string LevelDataHistory = "LevelDataHistory";
        /// <summary>The play record of the level in progress.</summary>
        public const string LevelRecordHistory = "LevelRecordHistory";
        /// <summary>Steps the difficulty is lowered for levels left unwon on earlier days.</summary>
        public const string DDACrossDayReduceNum = "DDACrossDayReduceNum";
        /// <summary>The last calendar date the cross-day rule ran.</summary>
        public const string DDARecordLastDate = "DDARecordLastDate";
        /// <summary>0 clear, 1 a level was started with progress, 2 it was then lost.</summary>
        public const string DDARecordLastState = "DDARecordLastState";
        /// <summary>Levels won in a row at their first attempt.</summary>
        public const string LevelFirstStreakNum = "LevelFirstStreakNum";
    }

    /// <summary>The level above which the home screen is reachable.</summary>
    public const int HomeLevel = 10;

    /// <summary>The player's name until the profile sets one.</summary>
    public const string DefaultUserName = "Player";

    protected override void OnInit()
    {
        base.OnInit();
        InitDDAData();
        NowHomeType = HomeUIType.Main;
    }

    // ---- saved counters ----

    /// <summary>The number of main levels won; the level to play next (level 0 is the first tutorial level).</summary>
    public int CurrentLevel
    {
        get => PlayerPrefsUtil.GetInt(Const.CurrentLevel, 0);
        set
        {
            PlayerPrefsUtil.SetInt(Const.CurrentLevel, value);
            // Without a level asset manager there are no per-level notices to reset.
            if (LevelAssetManager.CheckInstance()) LevelAssetManager.Instance.LevelChange();
        }
    }

    /// <summary>Attempts at the current level: one more each time its data is built fresh, 0 after a win.</summary>
    public int PlayTimes
    {
        get => PlayerPrefsUtil.GetInt(Const.PlayTimes, 0);
        set => PlayerPrefsUtil.SetInt(Const.PlayTimes, value);
    }

    /// <summary>Levels won in a row.</summary>
    public int WinStreakNum
    {
        get => PlayerPrefsUtil.GetInt(Const.WinStreakNum, 0);
        set => PlayerPrefsUtil.SetInt(Const.WinStreakNum, value);
    }

    /// <summary>The win streak as it stood when the last level began to end.</summary>
    public int LastWinStreakNum
    {
        get => PlayerPrefsUtil.GetInt(Const.LastWinStreakNum, 0);
        set => PlayerPrefsUtil.SetInt(Const.LastWinStreakNum, value);
    }

    /// <summary>Failures since the last win that got past 30 % of the screws.</summary>
    public int FailureNum
    {
        get => PlayerPrefsUtil.GetInt(Const.FailureNum, 0);
        set => PlayerPrefsUtil.SetInt(Const.FailureNum, value);
    }

    /// <summary>Coins ever spent.</summary>
    public int UseCoins
    {
        get => PlayerPrefsUtil.GetInt(Const.UseCoins, 0);
        set => PlayerPrefsUtil.SetInt(Const.UseCoins, value);
    }

    public string UserName
    {
        get => PlayerPrefsUtil.GetString(Const.UserName, DefaultUserName);
        set => PlayerPrefsUtil.SetString(Const.UserName, value);
    }

    /// <summary>Adds a spend to the coins ever spent, then re-checks the decorations unlocked by spending.</summary>
    public void AddUseCoins(int coins)
    {
        UseCoins += coins;
        UserSystemManager.Instance.TriggerUnlock(DecorateUnlockType.UseCoins);
    }

    // ---- unlocks, against the current level as saved ----

    public bool IsPropUnlock(PropType propType) => CurrentLevel >= GetPropUnlockLevel(propType);

    /// <summary>The level from which a prop can be used: the drill 1, the broom 3, the hammer 6, the magnet 8; the extra box always.</summary>
    public static int GetPropUnlockLevel(PropType propType) => propType switch
    {
        PropType.Drill => 1,
        PropType.Magnet => 8,
        PropType.Broom => 3,
        PropType.Hammer => 6,
        _ => 0,
    };

    /// <summary>The success screen offers the video multiple.</summary>
    public bool HasCompleteMultiple() => CurrentLevel > 6;

    /// <summary>True once the home screen is reachable: past level 10.</summary>
    public bool HasHome() => CurrentLevel > HomeLevel;

    public bool IsDailySigninUnLock() => CurrentLevel > 10;

    public bool HasWeeklyQuest() => CurrentLevel > 11;

    public bool IsAvatarUnLock() => CurrentLevel > 10;

    // ---- tutorials ----

    public bool HasGuided(GuideType guideType) => PlayerPrefsUtil.GetBool(GuidedKey(guideType));

    public void SetGuided(GuideType guideType) => PlayerPrefsUtil.SetBool(GuidedKey(guideType), true);

    // Saved under the member's name ("HasGuided_Drill_1"), never its number.
    private static string GuidedKey(GuideType guideType) => string.Format(Const.HasGuided, guideType.ToString());

    /// <summary>The tutorial of a level index unless it has been done; none when there is none.</summary>
    public GuideData? UpdateGuideData(int level)
        => GuideData.GetConfig(level) is { } guide && !HasGuided(guide.Type) ? guide : null;

    // ---- level lookup ----

    /// <summary>The current level in the tables of that group, downloaded or shipped.</summary>
    public GameLevel? GetGameLevel(int levelGroupIndex, bool isServer) => GetGameLevel(levelGroupIndex, isServer, CurrentLevel);

    public GameLevel? GetGameLevel(int levelGroupIndex, bool isServer, int level) => LevelManager.Instance.GetGameLevel(levelGroupIndex, isServer, level);

    /// <summary>Levels in a stage; the current stage and those after it are runs of five (1–5, 6–10, …).</summary>
    public const int StageLevelNum = 5;

    /// <summary>
    /// The model levels of the downloaded tables ahead of the player, in order: from the current
    /// level to the last level of the <paramref name="nextStageCount"/>-th stage, the current one
    /// counting as the first. Empty below level 1.
    /// </summary>
    public List<GameLevel> GetNextModelList(int nextStageCount)
    {
        var list = new List<GameLevel>();
        int c = CurrentLevel;
        if (c <= 0) return list;
        int n = nextStageCount * StageLevelNum - (c - 1) % StageLevelNum;
        for (int level = c; level < c + n; level++)
            if (GetGameLevel(0, true, level) is { Mode: GameMode.ModelType } gameLevel) list.Add(gameLevel);
        return list;
    }
}
