namespace Boltwork.Game;

/// <summary>
/// The end of a level and the inputs of the dynamic difficulty. For now only the end's first
/// steps: the rest (streaks, hearts, live events, sales, analytics) and the difficulty inputs
/// come with the economy.
/// </summary>
public sealed partial class PlayerModule
{
    /// <summary>
    /// Ends the level in play: its save is deleted and its record takes the end state; a win
    /// advances the current level and starts the attempts again. Nothing before a level was built.
    /// </summary>
    public void GameOver(bool isSuccess)
    {
        if (m_LevelRecord == null) return;
        ClearHistory(true);
        if (isSuccess)
        {
            m_LevelRecord.UpdateState(LevelState.Success);
            CurrentLevel += 1;
            PlayTimes = 0;
        }
        else
        {
            m_LevelRecord.UpdateState(LevelState.Failure);
        }
    }

    /// <summary>The difficulty a fresh level is built at: for now the list's own.</summary>
    public int GetDifficulty(GameLevel gameLevel) => gameLevel.Difficulty;

    /// <summary>The cross-day rule of the difficulty inputs (run at start); nothing yet.</summary>
    public void InitDDAData() { }

    /// <summary>Marks that a level was started with progress; nothing yet.</summary>
    public void UpdateDDAData() { }

    /// <summary>Clears the difficulty inputs after a test jump; nothing yet.</summary>
    public void JumpLevel_DDA() { }
}
