namespace Boltwork.Game;

/// <summary>A reward the player can buy.</summary>
public interface IFromBuy
{
    CurrencyType BuyCurrency { get; }
    int BuyPrice { get; }
    /// <summary>The amount one purchase gives.</summary>
    int BuyNum { get; }
}
