namespace Boltwork.Game;

/// <summary>Which table a reward type belongs to.</summary>
public enum RewardStyle
{
    None = 0,
    Currency = 1,
    Prop = 2,
    Heart = 3,
}
