namespace Boltwork.Game;

/// <summary>
/// The key-collecting season and the current level's keys; started by the start-up after
/// <see cref="WeeklyQuestManager"/>. No season runs yet, so no level has keys unless a test gives
/// the level in play some (<see cref="SetFoundKeys"/>).
/// </summary>
public sealed class CollectKeyManager : MonoSingleton<CollectKeyManager>
{
    /// <summary>The picture index of the season's key: the key views and the key icons of the sprite finder show it.</summary>
    public int m_NowKeyIndex;

    private int? m_FoundKeys;
    private CollectKeyLevelData? m_NowLevelData;

    /// <summary>The key record of the level in play, or none (no season places keys yet).</summary>
    public CollectKeyLevelData? NowLevelData => m_NowLevelData;

    /// <summary>A key record exists for the level in play.</summary>
    public bool IsCollectKeyLevel() => m_NowLevelData != null;

    /// <summary>Gives the level in play a key record (tests and scenes stand in for the season this way); none: no keys.</summary>
    public void SetKeyLevel(CollectKeyLevelData? record) => m_NowLevelData = record;

    /// <summary>One more key found in the level in play (never more than it carries); nothing without a key record.</summary>
    public void FindKey()
    {
        if (m_NowLevelData == null) return;
        int found = Math.Min((m_FoundKeys ?? 0) + 1, m_NowLevelData.KeyScrewList.Count);
        m_FoundKeys = found;
    }

    /// <summary>True with the keys found so far in the level being played; false when that level has no keys.</summary>
    public bool GetProgress(out int progress)
    {
        progress = m_FoundKeys ?? 0;
        return m_FoundKeys != null;
    }

    /// <summary>The level in play has keys, <paramref name="found"/> of them found; none: the level has no keys.</summary>
    public void SetFoundKeys(int? found) => m_FoundKeys = found;

    /// <summary>
    /// Brings the level's key record up to date and places the season's keys on screws of a level
    /// without one; no season runs yet, so nothing is placed.
    /// </summary>
    public void EnterLevel(GameLevel gameLevel, LevelData levelData) { }

    /// <summary>Deletes the saved keys of the level in progress; with <paramref name="isClear"/> the level's keys are forgotten too.</summary>
    public void ClearHistory(bool isClear) { }

    /// <summary>Saves the keys of the level in progress.</summary>
    public void SaveHistory() { }

    /// <summary>A level was won: its keys count for the season. No season runs yet, so nothing changes.</summary>
    public void LevelComplete() { }
}
