namespace Boltwork.Game;

/// <summary>
/// The race against simulated opponents. No race runs yet: it is not valid unless a test says so
/// (<see cref="SetValid"/>), and each call is only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class RaceMangaer : MonoSingleton<RaceMangaer>
{
    private bool m_IsValid;

    /// <summary>True while the race is unlocked and running.</summary>
    public bool IsValid() => m_IsValid;

    public void SetValid(bool isValid) => m_IsValid = isValid;

    /// <summary>The player's steps in the current race (0 when not racing).</summary>
    public int GetUserWinStreak() => 0;

    /// <summary>Moves the simulated opponents on.</summary>
    public void UpdateRank() => FeatureCalls.Record(nameof(RaceMangaer), nameof(UpdateRank));

    /// <summary>Applies the race's schedule.</summary>
    public void CheckUpdate() => FeatureCalls.Record(nameof(RaceMangaer), nameof(CheckUpdate));

    /// <summary>One more step for the player.</summary>
    public void AddWinStreak() => FeatureCalls.Record(nameof(RaceMangaer), nameof(AddWinStreak));

    /// <summary>The player's streak is lost.</summary>
    public void ClearWinStreak() => FeatureCalls.Record(nameof(RaceMangaer), nameof(ClearWinStreak));
}
