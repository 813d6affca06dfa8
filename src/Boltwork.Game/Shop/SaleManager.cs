namespace Boltwork.Game;

/// <summary>Sales and offers with their schedules; started by the start-up after <see cref="IAPManager"/>. Nothing on sale yet.</summary>
public sealed class SaleManager : MonoSingleton<SaleManager>
{
}
