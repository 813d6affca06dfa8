namespace Boltwork.Game;

/// <summary>The league; started last by the start-up. No season runs yet.</summary>
public sealed class RankManager : MonoSingleton<RankManager>
{
}
