namespace Boltwork.Game;

/// <summary>The tabs of the home screen.</summary>
public enum HomeUIType
{
    Shop = 0,
    Main = 1,
    Rank = 2,
}
