using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>The level in play: building its data (resumed or fresh), saving it, and the feeds of the play record.</summary>
public sealed partial class PlayerModule
{
    /// <summary>A saved level is resumed only this long after its last save.</summary>
    public static readonly TimeSpan ResumeTime = TimeSpan.FromMinutes(10);

    private GameLevel? m_GameLevel;
    private LevelData? m_LevelData;
    private LevelRecord? m_LevelRecord;

    /// <summary>The level in play; kept after its end until the next level is built.</summary>
    public GameLevel? NowGameLevel => m_GameLevel;
    public LevelData? NowLevelData => m_LevelData;
    /// <summary>The play record of the level in play; none before the first level is built.</summary>
    public LevelRecord? NowLevelRecord => m_LevelRecord;

    /// <summary>The level in play has made progress, so losing it costs a heart.</summary>
    public bool IsCurrentUseHeart { get; private set; }

    // ---- building the level data ----

    /// <summary>The block level to play: the saved one when it is this level and may be resumed, else a fresh one; none when the tables have no playable line.</summary>
    public BlockLevelData? GetBlockLevel(int levelGroupIndex, bool isServer, GameLevel gameLevel)
        => GetLevel(levelGroupIndex, isServer, gameLevel,
            save => LevelValidator.LoadBlockSave(save),
            BlockLevelData.IsSameLevel,
            () => LevelManager.Instance.GetBlockLevel(levelGroupIndex, isServer, gameLevel.ModeLevel),
            (line, difficulty) => LevelValidator.LoadBlockLevel(line, difficulty, gameLevel.IsNewDifficulty));

    /// <summary>The model level to play, as <see cref="GetBlockLevel"/>.</summary>
    public ModelLevelData? GetModelLevel(int levelGroupIndex, bool isServer, GameLevel gameLevel)
        => GetLevel(levelGroupIndex, isServer, gameLevel,
            save => LevelValidator.LoadModelSave(save),
            ModelLevelData.IsSameLevel,
            () => LevelManager.Instance.GetModelLevel(levelGroupIndex, isServer, gameLevel.ModeLevel),
            (line, difficulty) => LevelValidator.LoadModelLevel(line, difficulty, gameLevel.IsNewDifficulty));

    /// <summary>
    /// The saved level when it is <paramref name="gameLevel"/> and passes the restore check (a
    /// save the check discards counts as unreadable); otherwise the saved level is deleted, one
    /// more attempt is counted and the level is built from its line at the chosen difficulty.
    /// </summary>
    private T? GetLevel<T>(int levelGroupIndex, bool isServer, GameLevel gameLevel, Func<string, T?> loadSave,
        Func<GameLevel?, LevelData?, bool> isSameLevel, Func<string> line, Func<string, int, T?> loadLevel) where T : LevelData
    {
        var record = UpdateRecord(gameLevel, out int version);
        if (PlayerPrefsUtil.Exists(Const.LevelDataHistory))
        {
            var saved = loadSave(PlayerPrefsUtil.GetString(Const.LevelDataHistory));
            if (saved != null && isSameLevel(gameLevel, saved))
            {
                LoadRecord(levelGroupIndex, version, gameLevel, saved, record);
                return saved;
            }
            if (saved == null) Log.Warning($"PlayerModule: the saved \"{Const.LevelDataHistory}\" cannot be resumed; the level starts fresh");
            ClearHistory(true);
            record = null;
        }

        PlayTimes += 1;
        var data = loadLevel(line(), GetDifficulty(gameLevel));
        if (data == null)
        {
            // The validator has logged why; the level counts as missing.
            Log.Error($"PlayerModule: level {gameLevel.Level} ({gameLevel.Mode} {gameLevel.ModeLevel} \"{gameLevel.Name}\") has no playable line");
            return null;
        }
        LoadRecord(levelGroupIndex, version, gameLevel, data, record);
        return data;
    }

    /// <summary>
    /// The saved play record when it may be resumed: the same level, the same table version,
    /// saved at most 10 minutes ago (a save in the future passes), not level 0 and not standing at
    /// the revive offer. Otherwise the saved level is deleted and none is answered; without a
    /// saved record the store is left alone. <paramref name="version"/> is the tables' version.
    /// </summary>
    public LevelRecord? UpdateRecord(GameLevel gameLevel, out int version)
    {
        version = LevelAssetManager.Instance.NowLevelVersion;
        if (!PlayerPrefsUtil.Exists(Const.LevelRecordHistory)) return null;
        var record = LevelRecord.GetData(PlayerPrefsUtil.GetString(Const.LevelRecordHistory));
        if (record == null) Log.Warning($"PlayerModule: the saved \"{Const.LevelRecordHistory}\" does not read; the level starts fresh");
        else if (LevelBase.IsSameLevel(gameLevel, record)
                 && record.Version == version
                 && TimeCenter.Instance.GetNowTime() - record.LastTime <= ResumeTime
                 && record.Level != 0
                 && record.State != LevelState.Revive)
            return record;
        ClearHistory(true);
        return null;
    }

    /// <summary>
    /// Makes the three the level in play. Without a record a new one is made for this attempt and
    /// the level's start is reported. Either way the level has made no progress yet.
    /// </summary>
    public void LoadRecord(int levelGroupIndex, int version, GameLevel gameLevel, LevelData levelData, LevelRecord? levelRecord)
    {
        m_GameLevel = gameLevel;
        m_LevelData = levelData;
        m_LevelRecord = levelRecord;
        if (m_LevelRecord == null)
        {
            m_LevelRecord = new LevelRecord(levelGroupIndex, version, gameLevel, PlayTimes);
            AnalyticTools.LevelStart(gameLevel, levelData, m_LevelRecord);
        }
        IsCurrentUseHeart = false;
    }

    /// <summary>
    /// Saves the level in progress: its text, then its record with this moment as the last save,
    /// in one commit. Nothing without a record, or once the attempt has ended (its save was
    /// deleted then, and must not come back).
    /// </summary>
    public void SaveHistory()
    {
        var record = m_LevelRecord;
        var data = m_LevelData;
        if (record == null || data == null || record.State is LevelState.Failure or LevelState.Success) return;
        var levelText = data.ToString();
        record.UpdateLastTime(TimeCenter.Instance.GetNowTime());
        var recordText = record.ToString();
        PreferencesStore.Current.Transaction(() =>
        {
            PlayerPrefsUtil.SetString(Const.LevelDataHistory, levelText);
            PlayerPrefsUtil.SetString(Const.LevelRecordHistory, recordText);
        });
    }

    /// <summary>Deletes the saved level in progress and its record, and the saved keys of the level (forgetting them too with <paramref name="isClear"/>).</summary>
    public void ClearHistory(bool isClear)
    {
        PlayerPrefsUtil.DeleteKey(Const.LevelDataHistory);
        PlayerPrefsUtil.DeleteKey(Const.LevelRecordHistory);
        CollectKeyManager.Instance.ClearHistory(isClear);
    }

    // ---- in-level feeds: nothing without a play record ----

    /// <summary>The level has made its first progress: losing it now costs a heart.</summary>
    public void RecordUseHeart()
    {
        if (m_LevelRecord == null) return;
        IsCurrentUseHeart = true;
        UpdateDDAData();
    }

    /// <summary>The record's level type and attempt; 2 and 0 outside a level.</summary>
    public void GetLevelType(out int levelType, out int playTimes)
    {
        levelType = m_LevelRecord?.LevelType ?? 2;
        playTimes = m_LevelRecord?.PlayTimes ?? 0;
    }

    /// <summary>Seconds of play to add to the record.</summary>
    public void UpdateTime(float addTime) => m_LevelRecord?.UpdateTime(addTime);

    /// <summary>
    /// A prop was used: counted by the record, by the colour strategy as the player's spend when
    /// <paramref name="isProp"/> (the extra box a revive opens is not), and by the weekly quest.
    /// </summary>
    public void UseProp(PropType propType, bool isProp)
    {
        if (m_LevelRecord == null) return;
        m_LevelRecord.UseProp(propType);
        if (isProp) m_LevelData?.UseProp(propType);
        WeeklyQuestManager.Instance.UseProp(propType);
    }

    /// <summary>The level is lost and the revive offer opens; a level standing at its offer is never resumed.</summary>
    public void ShowRevive()
    {
        if (m_LevelRecord == null || m_GameLevel == null || m_LevelData == null) return;
        m_LevelRecord.ShowRevive();
        AnalyticTools.ReviveShow(m_GameLevel, m_LevelData, m_LevelRecord);
        ClearHistory(false);
    }

    /// <summary>A revive was taken: recorded, told to the colour strategy, the weekly quest and analytics, then saved.</summary>
    public void UseRevive(ReviveType reviveType)
    {
        if (m_LevelRecord == null || m_GameLevel == null || m_LevelData == null) return;
        m_LevelRecord.UseRevive(reviveType, ABTestManager.RevivePriceCoins > 0);
        m_LevelData.UseRevive();
        WeeklyQuestManager.Instance.AddProgress(WeeklyTaskType.Revive, 1, true);
        AnalyticTools.ReviveUse(m_GameLevel, m_LevelData, m_LevelRecord, reviveType);
        SaveHistory();
        CollectKeyManager.Instance.SaveHistory();
    }

    public int GetReviveNum() => m_LevelRecord?.ReviveUseNum ?? 0;

    /// <summary>A coin revive's price: 180, plus the A/B step for each coin revive taken at a rising price in this level.</summary>
    public int GetCoinRevivePrice()
    {
        int step = ABTestManager.RevivePriceCoins;
        return step > 0 && m_LevelRecord != null ? step * m_LevelRecord.CoinReviveLevel + PropConfig.ReviveSpendCoinNum : PropConfig.ReviveSpendCoinNum;
    }

    public void UseCoin(int num) => m_LevelRecord?.UseCoin(num);

    public void UseLocate() => m_LevelRecord?.UseLocate();

    /// <summary>One more offer of the extra box; the count so far, 0 outside a level.</summary>
    public int ShowAddBox() => m_LevelRecord?.ShowAddBox() ?? 0;
}
