namespace Boltwork.Game;

/// <summary>How a level of the preview strip shows: still to come, the one played, or won.</summary>
public enum PlayState
{
    Locked = 0,
    Playing = 1,
    Done = 2,
}
