namespace Vrinsoft.Standins;

/// <summary>The kinds of advert unit the simulated network serves.</summary>
public enum AdUnitKind
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
}

public static class AdUnitKinds
{
    /// <summary>The mediation SDK's format label of a unit: "INTER", "REWARDED", "APPOPEN" or "BANNER".</summary>
    public static string Label(this AdUnitKind kind) => kind switch
    {
        AdUnitKind.Interstitial => "INTER",
        AdUnitKind.Rewarded => "REWARDED",
        AdUnitKind.AppOpen => "APPOPEN",
        _ => "BANNER",
    };

    /// <summary>Whether the unit shows as a full-screen advert.</summary>
    public static bool IsFullScreen(this AdUnitKind kind) => kind != AdUnitKind.Banner;
}
