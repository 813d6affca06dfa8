namespace Boltwork.Game;

/// <summary>What a reward pays. The numbers are fixed: features save and send them.</summary>
public enum RewardType
{
    Coin = 0,
    AddBox = 1,
    Drill = 2,
    Magnet = 3,
    Broom = 4,
    Hammer = 5,
    Heart = 6,
    /// <summary>Minutes of unlimited hearts.</summary>
    UnlimitedHeart = 7,
    /// <summary>A revive; granting it is the caller's business.</summary>
    Revive = 8,
}
