namespace Boltwork.Game;

/// <summary>The weekly quest's board of tasks and chests; started by the start-up after <see cref="SaleManager"/>. No quest yet.</summary>
public sealed class WeeklyQuestManager : MonoSingleton<WeeklyQuestManager>
{
}
