namespace Vrinsoft.Standins;

/// <summary>
/// How the simulated network serves a unit, as set from code: every field left unset (null)
/// falls back, from a unit's own settings to its kind's, to every unit's, then to the "ads"
/// section of the settings file (its "units" entry for the unit first), then to the defaults.
/// Values are clamped when set: chances to 0..1, seconds to 0..86400, eCPMs to 0..100000.
/// <code>
/// var ads = AdNetworkStandin.Current;
/// ads.Unit("inter-top").Ecpm = EcpmDraw.List(30, 10);
/// ads.Unit("inter-top").Floor = AdFloor.At(25);
/// ads.Kind(AdUnitKind.Rewarded).Fill = 0;                  // no rewarded unit fills
/// ads.AllUnits.DisplayedSeconds = 1.2f;                    // trips the show watchdog
/// </code>
/// </summary>
public sealed class AdUnitSettings
{
    private double? m_Fill, m_NotCached, m_Never, m_DisplayFail;
    private float? m_LoadSeconds, m_DisplayedSeconds;
    private string? m_FailMessage, m_Waterfall;
    private IReadOnlyList<string>? m_Networks;

    /// <summary>The chance (0..1) that a load fills.</summary>
    public double? Fill { get => m_Fill; set => m_Fill = Chance(value); }

    public EcpmDraw? Ecpm { get; set; }

    public AdFloor? Floor { get; set; }

    /// <summary>Unscaled seconds a load takes to answer.</summary>
    public float? LoadSeconds { get => m_LoadSeconds; set => m_LoadSeconds = Seconds(value); }

    /// <summary>The error code of a load that does not fill.</summary>
    public int? FailCode { get; set; }

    public string? FailMessage { get => m_FailMessage; set => m_FailMessage = value == null ? null : StandinFiles.Shorten(value); }

    /// <summary>The chance that a fill is not cached (the bridge reports isCached false).</summary>
    public double? NotCachedChance { get => m_NotCached; set => m_NotCached = Chance(value); }

    /// <summary>The chance that a load is never answered.</summary>
    public double? NeverAnswersChance { get => m_Never; set => m_Never = Chance(value); }

    /// <summary>The chance that a show fails to display.</summary>
    public double? DisplayFailChance { get => m_DisplayFail; set => m_DisplayFail = Chance(value); }

    /// <summary>Unscaled seconds from a show to its displayed confirmation.</summary>
    public float? DisplayedSeconds { get => m_DisplayedSeconds; set => m_DisplayedSeconds = Seconds(value); }

    /// <summary>The networks a fill is drawn from (at most 16 names of at most 64 characters; blank names are dropped).</summary>
    public IReadOnlyList<string>? Networks
    {
        get => m_Networks;
        set => m_Networks = value == null ? null : AdUnitProfile.CleanNetworks(value);
    }

    public string? Waterfall { get => m_Waterfall; set => m_Waterfall = value == null ? null : StandinFiles.Shorten(value); }

    /// <summary>
    /// Code only: a unit that has not been loaded counts as loaded, so the mediation SDK's ready
    /// query answers true at once and a show draws its fill on the spot (the shorthands of
    /// <see cref="AdNetworkStandin.RewardedReady"/> and <see cref="AdNetworkStandin.InterstitialReady"/>).
    /// </summary>
    public bool? Preloaded { get; set; }

    /// <summary>Forgets every value set.</summary>
    public void Clear()
    {
        m_Fill = m_NotCached = m_Never = m_DisplayFail = null;
        m_LoadSeconds = m_DisplayedSeconds = null;
        m_FailMessage = m_Waterfall = null;
        m_Networks = null;
        Ecpm = null;
        Floor = null;
        FailCode = null;
        Preloaded = null;
    }

    private static double? Chance(double? value) => value is { } v ? Math.Clamp(double.IsFinite(v) ? v : 0, 0, 1) : null;

    private static float? Seconds(float? value) => value is { } v ? Math.Clamp(float.IsFinite(v) ? v : 0, 0, OperationRule.MaxDelay) : null;
}
