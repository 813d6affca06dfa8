namespace Boltwork.Game;

/// <summary>
/// The win-streak tower. No climb runs yet: it is not valid unless a test says so
/// (<see cref="SetValid"/>), and each call is only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class ClimbManager : MonoSingleton<ClimbManager>
{
    private bool m_IsValid;

    /// <summary>True while the climb is the current unlocked win-streak event and is running.</summary>
    public bool IsValid() => m_IsValid;

    public void SetValid(bool isValid) => m_IsValid = isValid;

    /// <summary>The player's wins in a row in the current climb.</summary>
    public int GetTotalExp() => 0;

    /// <summary>Applies the climb's schedule.</summary>
    public void CheckUpdate() => FeatureCalls.Record(nameof(ClimbManager), nameof(CheckUpdate));

    /// <summary>One more win on the tower (<paramref name="debug"/>: a test build's shortcut).</summary>
    public void AddProgress(bool debug) => FeatureCalls.Record(nameof(ClimbManager), nameof(AddProgress), debug);

    /// <summary>A level lost: the player falls back.</summary>
    public void OnGameFail() => FeatureCalls.Record(nameof(ClimbManager), nameof(OnGameFail));
}
