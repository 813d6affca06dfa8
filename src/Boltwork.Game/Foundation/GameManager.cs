namespace Boltwork.Game;

/// <summary>
/// The long-lived manager that starts the game's machinery. For now it only hosts the routines
/// of helpers without a node of their own (<see cref="WebRequest"/>); start-up fills it in.
/// </summary>
public partial class GameManager : MonoSingleton<GameManager>
{
}
