namespace Boltwork.Game;

/// <summary>Where the level in play stands.</summary>
public enum GameState
{
    /// <summary>Loaded, not started yet (its entrance may be playing).</summary>
    Ready = 0,
    /// <summary>Playing.</summary>
    Start = 1,
    /// <summary>Playing while a full box is collected and replaced.</summary>
    InChangeBox = 2,
    Failure = 3,
    Success = 4,
}
