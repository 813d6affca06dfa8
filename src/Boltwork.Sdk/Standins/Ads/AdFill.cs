namespace Vrinsoft.Standins;

/// <summary>
/// One advert the simulated network filled: its unit and kind, the drawn eCPM (revenue is eCPM
/// ÷ 1000), network, waterfall, whether it is cached, when it was cached (Unix milliseconds, unique
/// per unit) and how long the load took.
/// </summary>
public sealed record AdFill(AdUnitKind Kind, string Unit, double Ecpm, string Network, string Waterfall, bool IsCached, long CacheTime, long LatencyMillis)
{
    /// <summary>The revenue of one impression in US dollars: eCPM ÷ 1000, rounded to 12 places so that an eCPM of 14.913 pays 0.014913.</summary>
    public double Revenue => Math.Round(Ecpm / 1000.0, 12);

    /// <summary>The network's own placement: carried, never read.</summary>
    public string NetworkPlacement => $"{Network}-{Unit}";
}

/// <summary>Why a load did not fill: its code and message, and how long it took.</summary>
public sealed record AdLoadError(int Code, string Message, string Waterfall, long LatencyMillis);
