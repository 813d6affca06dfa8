using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The advert network behind the advert manager. With no network on the desktop nothing is ready
/// to show; tests script fills, the outcome of a rewarded advert and how long an advert stays up.
/// One per run.
/// </summary>
public sealed class AdNetworkStandin
{
    public static AdNetworkStandin Current => EngineContext.Current.GetService<AdNetworkStandin>();

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    /// <summary>Whether a shown rewarded advert was watched to its end.</summary>
    public bool RewardEarned { get; set; } = true;

    /// <summary>Seconds of game time a shown advert stays up (0: it closes the next frame).</summary>
    public float ShowSeconds { get; set; }
}
