namespace Boltwork.Game;

/// <summary>How a lost level was revived; the number is what records and analytics carry.</summary>
public enum ReviveType
{
    None = 0,
    Video = 1,
    Coin = 2,
    Purchase = 3,
    Free = 4,
}
