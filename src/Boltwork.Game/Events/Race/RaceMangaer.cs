namespace Boltwork.Game;

/// <summary>The race against simulated opponents. No race runs yet.</summary>
public sealed class RaceMangaer : MonoSingleton<RaceMangaer>
{
    /// <summary>True while the race is unlocked and running.</summary>
    public bool IsValid() => false;

    /// <summary>The player's steps in the current race (0 when not racing).</summary>
    public int GetUserWinStreak() => 0;
}
