namespace Boltwork.Game;

/// <summary>The three full-screen screens of the game.</summary>
public enum GameScene
{
    Load = 0,
    Home = 1,
    Game = 2,
}
