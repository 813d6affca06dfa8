namespace Boltwork.Game;

/// <summary>The win-streak tower. No climb runs yet.</summary>
public sealed class ClimbManager : MonoSingleton<ClimbManager>
{
    /// <summary>True while the climb is the current unlocked win-streak event and is running.</summary>
    public bool IsValid() => false;

    /// <summary>The player's wins in a row in the current climb.</summary>
    public int GetTotalExp() => 0;
}
