namespace Boltwork.Game;

/// <summary>Why the player last left a level for the home screen.</summary>
public enum BackHomeFrom
{
    None = 0,
    Setting_Back = 1,
    Restart = 2,
    Failure = 3,
    Success = 4,
}
