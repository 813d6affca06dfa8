namespace Boltwork.Game;

/// <summary>
/// The end of a level and the inputs of the dynamic difficulty. <see cref="GameOver"/> updates
/// the progress and then feeds the live events, the sales and analytics in a fixed order; the
/// difficulty inputs (saved, read at every access) choose the difficulty of each fresh level
/// through <see cref="DDAConfig"/>, and every step of them writes a "DDALog-…" line.
/// </summary>
public sealed partial class PlayerModule
{
    /// <summary>Levels at or below this cost no heart when lost.</summary>
    public const int FreeHeartLevel = 10;

    /// <summary>A loss counts as a failure for the difficulty only past this share of the screws (a float: 9 of 30 is not past it).</summary>
    public const float FailureProgress = 0.3f;

    /// <summary>Difficulty may rise from level 41 on.</summary>
    public const int IncreaseLevel = 41;

    /// <summary>Coins and props worth more than this raise the difficulty.</summary>
    public const int IncreasePropCoinValue = 600;

    /// <summary>Wins at the first attempt in a row that raise the difficulty.</summary>
    public const int IncreaseFirstStreak = 3;

    private const string LogUpdateDate = "UpdateDate";
    private const string LogPlayGame = "PlayGame";
    private const string LogGameOver = "GameOver";
    private const string LogJumpLevel = "JumpLevel";
    private const string LogIncrease = "Increase";

    private DateTime m_DDALastDate;

    // ---- the difficulty inputs, read and written at every access ----

    /// <summary>Steps the difficulty is lowered because levels were left unwon on earlier days; 0 after any win.</summary>
    public int DDAReduceNum
    {
        get => PlayerPrefsUtil.GetInt(Const.DDACrossDayReduceNum, 0);
        set => PlayerPrefsUtil.SetInt(Const.DDACrossDayReduceNum, value);
    }

    /// <summary>The play since the last win or cross-day step: 0 clear, 1 a level started with progress, 2 it was then lost.</summary>
    public int DDARecordLastState
    {
        get => PlayerPrefsUtil.GetInt(Const.DDARecordLastState, 0);
        set => PlayerPrefsUtil.SetInt(Const.DDARecordLastState, value);
    }

    /// <summary>Levels won in a row at their first attempt.</summary>
    public int LevelFirstStreakNum
    {
        get => PlayerPrefsUtil.GetInt(Const.LevelFirstStreakNum, 0);
        set => PlayerPrefsUtil.SetInt(Const.LevelFirstStreakNum, value);
    }

    // ---- the end of a level ----

    /// <summary>
    /// Ends the level in play, won or lost; nothing before a level was built. In order: its save
    /// is deleted; the streak before it is kept; the difficulty inputs; on a win the record's
    /// state, streak + 1, the next level, attempts and failures 0, the league; on a loss above
    /// level 10 with progress a heart, the record's state, streak 0, a failure past 30 % of the
    /// screws, the league; then the weekly quest, on a win the battle pass, the profile, the race,
    /// the climb and the jungle quest (on a loss those three), the sales, and the level-end event.
    /// The level stays the level in play until the next one is built.
    /// </summary>
    public void GameOver(bool isSuccess)
    {
        var record = m_LevelRecord;
        if (record == null) return;
        var gameLevel = m_GameLevel;
        var levelData = m_LevelData;
        ClearHistory(true);
        LastWinStreakNum = WinStreakNum;
        GameOver_DDA(isSuccess);

        if (isSuccess)
        {
            record.UpdateState(LevelState.Success);
            WinStreakNum += 1;
            CurrentLevel += 1;
            PlayTimes = 0;
            FailureNum = 0;
            RankManager.Instance.OnGameSuccess(gameLevel);
            ABTestManager.OnLevelChangeTrySetABUserProperty();
        }
        else
        {
            if (CurrentLevel > FreeHeartLevel && IsCurrentUseHeart) ConsumableManager.Instance.UseHeart(HeartType.Heart);
            record.UpdateState(LevelState.Failure);
            WinStreakNum = 0;
            float progress = levelData?.GetScrewProgress() ?? 0f;
            if (progress > FailureProgress) FailureNum += 1;
            RankManager.Instance.OnGameFail(progress);
        }

        WeeklyQuestManager.Instance.AddConsecutive(WeeklyTaskType.CompleteLevel_Consecutive, isSuccess, true);
        if (isSuccess) FeedSuccess(gameLevel);
        FeedRunningEvents(isSuccess);
        SaleManager.Instance.GameOver();
        if (gameLevel != null && levelData != null) AnalyticTools.LevelEnd(gameLevel, levelData, record);
    }

    /// <summary>A win's feeds before the running events: the weekly total, the battle pass (once open), the profile's unlocks.</summary>
    private static void FeedSuccess(GameLevel? gameLevel)
    {
        WeeklyQuestManager.Instance.AddProgress(WeeklyTaskType.CompleteLevel_Total, 1, true);
        var pass = BattlePassManager.Instance;
        if (pass.IsUnlock()) pass.AddExp(gameLevel?.GetPassExp() ?? 1);
        var users = UserSystemManager.Instance;
        users.TriggerUnlock(DecorateUnlockType.MainLevel);
        users.TriggerUnlock(DecorateUnlockType.WinStreak);
    }

    /// <summary>The race, the climb and the jungle quest, each only while it runs: a win moves them on, a loss sets them back.</summary>
    private static void FeedRunningEvents(bool isSuccess)
    {
        var race = RaceMangaer.Instance;
        if (race.IsValid())
        {
            race.UpdateRank();
            race.CheckUpdate();
            if (isSuccess) race.AddWinStreak();
            else race.ClearWinStreak();
        }
        var climb = ClimbManager.Instance;
        if (climb.IsValid())
        {
            climb.CheckUpdate();
            if (isSuccess) climb.AddProgress(false);
            else climb.OnGameFail();
        }
        var jungle = JungleQuestManager.Instance;
        if (jungle.IsValid())
        {
            jungle.CheckUpdate();
            if (isSuccess) jungle.OnGameSuccess();
            else jungle.OnGameFail();
        }
    }

    /// <summary>
    /// The difficulty inputs' share of the end of a level, before the attempts are reset: a win
    /// clears the cross-day count and the state and extends the first-attempt streak when it was
    /// the first attempt (else 0); a loss after progress moves the state from 1 to 2 and ends the streak.
    /// </summary>
    public void GameOver_DDA(bool isSuccess)
    {
        int streak;
        if (isSuccess)
        {
            DDAReduceNum = 0;
            DDARecordLastState = 0;
            streak = PlayTimes <= 1 ? LevelFirstStreakNum + 1 : 0;
        }
        else
        {
            if (DDARecordLastState == 1) DDARecordLastState = 2;
            streak = 0;
        }
        LevelFirstStreakNum = streak;
        DDAConfig.ShowLog(LogGameOver, "IsSuccess_{0}, ReduceNum_{1}, LastState_{2}, FirstStreak_{3}.",
            isSuccess, DDAReduceNum, DDARecordLastState, LevelFirstStreakNum);
    }

    // ---- the difficulty inputs ----

    /// <summary>
    /// The cross-day rule, once per start: on a later calendar date (midnight to midnight of the
    /// game clock, not the 08:00 day of the live events) than the last run of the rule, a level
    /// started and not won since lowers the difficulty one step more.
    /// </summary>
    public void InitDDAData()
    {
        m_DDALastDate = PlayerPrefsUtil.GetDateTime(Const.DDARecordLastDate);
        var today = TimeCenter.Instance.GetNowDate();
        if (today <= m_DDALastDate) return;
        m_DDALastDate = today;
        PlayerPrefsUtil.SetDateTime(Const.DDARecordLastDate, today);
        if (DDARecordLastState == 0) return;
        DDAReduceNum += 1;
        DDARecordLastState = 0;
        DDAConfig.ShowLog(LogUpdateDate, "ReduceNum_{0}, LastState_{1}.", DDAReduceNum, DDARecordLastState);
    }

    /// <summary>A level in play has made its first progress: the state goes from 0 to 1.</summary>
    public void UpdateDDAData()
    {
        if (DDARecordLastState != 0 || m_LevelRecord == null) return;
        DDARecordLastState = 1;
        DDAConfig.ShowLog(LogPlayGame, "LastState_{0}.", DDARecordLastState);
    }

    /// <summary>The test builds' jump clears the three inputs.</summary>
    public void JumpLevel_DDA()
    {
        DDAReduceNum = 0;
        DDARecordLastState = 0;
        LevelFirstStreakNum = 0;
        DDAConfig.ShowLog(LogJumpLevel, "ReduceNum_{0}, LastState_{1}, FirstStreak_{2}.", DDAReduceNum, DDARecordLastState, LevelFirstStreakNum);
    }

    /// <summary>
    /// The difficulty a fresh level is built at: the list's, or a paying player's pattern; one
    /// step up when <see cref="IsIncreaseDifficulty"/>; then lowered by the cross-day count and
    /// the failures, within the table's floors.
    /// </summary>
    public int GetDifficulty(GameLevel gameLevel)
    {
        int difficulty = gameLevel.Difficulty;
        int level = gameLevel.Level;
        if (IAPManager.Instance.IsPurchasedUser && ABTestManager.PUDifficultyData is { } pattern)
            difficulty = pattern.GetDifficulty(level, difficulty, true);
        bool isIncrease = IsIncreaseDifficulty(level, difficulty);
        return DDAConfig.GetDifficulty(difficulty, isIncrease, DDAReduceNum, FailureNum, gameLevel.IsNewDifficulty);
    }

    /// <summary>
    /// Whether the difficulty goes one step up: only from difficulty 1 or 2, from level 41 on, at
    /// the first attempt; then when the coins and props are worth more than 600, or after three
    /// first-attempt wins in a row. The first rule that decides is logged.
    /// </summary>
    public bool IsIncreaseDifficulty(int level, int difficulty)
    {
        if (difficulty is not (1 or 2))
        {
            DDAConfig.ShowLog(LogIncrease, "FailureReason Difficulty_{0}, Target_(R_1_2)", difficulty);
            return false;
        }
        if (level < IncreaseLevel)
        {
            DDAConfig.ShowLog(LogIncrease, "FailureReason Level_{0}, Target_{1}", level, IncreaseLevel);
            return false;
        }
        int playTimes = PlayTimes;
        if (playTimes >= 2)
        {
            DDAConfig.ShowLog(LogIncrease, "FailureReason PlayTimes_{0}, Target_{1}", playTimes, 1);
            return false;
        }
        if (ConsumableManager.Instance.GetPropCoinValue() > IncreasePropCoinValue)
        {
            DDAConfig.ShowLog(LogIncrease, "SuccessReason PropCoinValue > 600");
            return true;
        }
        int streak = LevelFirstStreakNum;
        if (streak < IncreaseFirstStreak)
        {
            DDAConfig.ShowLog(LogIncrease, "FailureReason Rule_3");
            return false;
        }
        DDAConfig.ShowLog(LogIncrease, "SuccessReason LevelFirstStreak_{0}", streak);
        return true;
    }
}
