namespace Boltwork.Game;

/// <summary>
/// The state of one attempt at a level, kept in its <see cref="LevelRecord"/>. <see cref="Failure"/>
/// and <see cref="Success"/> are final.
/// </summary>
public enum LevelState
{
    None = 0,
    /// <summary>The level was lost and the revive offer is open.</summary>
    Revive = 1,
    Failure = 2,
    Success = 3,
}
