namespace Boltwork.Game;

/// <summary>The currencies: coins only.</summary>
public enum CurrencyType
{
    Coin = 0,
}

/// <summary>The kinds of lives: hearts only.</summary>
public enum HeartType
{
    Heart = 0,
}
