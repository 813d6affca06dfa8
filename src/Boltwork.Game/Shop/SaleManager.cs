namespace Boltwork.Game;

/// <summary>
/// Sales and offers with their schedules; started by the start-up after <see cref="IAPManager"/>.
/// Nothing on sale yet: the level ends it counts are only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class SaleManager : MonoSingleton<SaleManager>
{
    /// <summary>A level ended: counts for the sales that wait for level ends.</summary>
    public void GameOver() => FeatureCalls.Record(nameof(SaleManager), nameof(GameOver));
}
