namespace Boltwork.Game;

/// <summary>The prices and amounts of the props. For now the price of a revive only.</summary>
public sealed class PropConfig
{
    /// <summary>Coins a revive costs before any rise.</summary>
    public const int ReviveSpendCoinNum = 180;
}
