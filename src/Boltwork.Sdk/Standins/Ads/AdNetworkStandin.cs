using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The one simulated advert network behind the mediation SDK, the header-bidding plug-in and the
/// maker's mediation bridge. It draws every load (a fill chance, an eCPM from a range or a list,
/// a floor under which the unit never fills, a network, whether the fill is cached, a chance of
/// never answering), every show (a chance that the display fails, the delay of its displayed
/// confirmation) and every bid, from the layer's seeded random source, and records each draw in
/// the "ads" stream. Its settings are the "ads" section of the settings file, under what code sets
/// (<see cref="AllUnits"/>, <see cref="Kind"/>, <see cref="Unit"/>, <see cref="Placeholder"/>, and
/// the script of the operations "load", "display", "bid" and "start", or "load:UNIT" and
/// "display:UNIT" for one unit). It runs the adverts on screen (<see cref="AdvertShow"/>, drawn by
/// <see cref="StandinAdvert"/>) and the banners (<see cref="BannerSlot"/>). One per run.
/// <code>
/// var ads = AdNetworkStandin.Current;
/// ads.Unit("inter-base").Ecpm = EcpmDraw.List(12, 8);          // revenues 0.012, then 0.008
/// ads.Script.Next("load", ServiceOutcome.Fail("No Fill"));     // the next load of any unit fails
/// ads.Script.Next("load:inter-top", ServiceOutcome.Never);      // that unit's next load never answers
/// ads.Placeholder.CloseAt = 2;                                  // the player closes at 2 s
/// </code>
/// </summary>
public sealed partial class AdNetworkStandin : ServiceStandin
{
    public const string Service = AdDefaults.Section;

    private readonly Dictionary<AdUnitKind, AdUnitSettings> m_Kinds = new();
    private readonly Dictionary<string, AdUnitSettings> m_Units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdUnitKind> m_Seen = new(StringComparer.Ordinal);
    private bool? m_InterstitialReady, m_RewardedReady, m_RewardEarned;
    private float? m_ShowSeconds;

    public AdNetworkStandin() : base(Service) { }

    public static AdNetworkStandin Current => EngineContext.Current.GetService<AdNetworkStandin>();

    /// <summary>Settings from code for every unit.</summary>
    public AdUnitSettings AllUnits { get; } = new();

    /// <summary>Settings from code for the units of one kind, over <see cref="AllUnits"/>.</summary>
    public AdUnitSettings Kind(AdUnitKind kind)
    {
        if (!m_Kinds.TryGetValue(kind, out var settings)) m_Kinds[kind] = settings = new AdUnitSettings();
        return settings;
    }

    /// <summary>Settings from code for one unit, over its kind's.</summary>
    public AdUnitSettings Unit(string unit)
    {
        if (!m_Units.TryGetValue(unit, out var settings)) m_Units[unit] = settings = new AdUnitSettings();
        return settings;
    }

    /// <summary>How the placeholder advert, the banner and header bidding run, set from code.</summary>
    public AdShowSettings Placeholder { get; } = new();

    // ---- the shorthands of the first advert manager's tests ----

    /// <summary>
    /// Shorthand: true makes every interstitial unit fill and count as loaded at once
    /// (<see cref="AdUnitSettings.Preloaded"/>); false makes none fill. Reads false until set.
    /// </summary>
    public bool InterstitialReady
    {
        get => m_InterstitialReady ?? false;
        set
        {
            m_InterstitialReady = value;
            SetReady(AdUnitKind.Interstitial, value);
        }
    }

    /// <summary>Shorthand: the same for rewarded units.</summary>
    public bool RewardedReady
    {
        get => m_RewardedReady ?? false;
        set
        {
            m_RewardedReady = value;
            SetReady(AdUnitKind.Rewarded, value);
        }
    }

    /// <summary>Shorthand: false makes the player close every rewarded advert halfway through its countdown, so no reward comes. Reads true until set.</summary>
    public bool RewardEarned
    {
        get => m_RewardEarned ?? true;
        set => m_RewardEarned = value;
    }

    /// <summary>
    /// Shorthand: the seconds a shown advert stays up (the countdown of both kinds). Reads 0 until
    /// set: the first advert manager then closes its advert the next frame, while adverts shown
    /// through the mediation stand-ins run the settings' countdowns.
    /// </summary>
    public float ShowSeconds
    {
        get => m_ShowSeconds ?? 0f;
        set
        {
            float seconds = float.IsFinite(value) ? Math.Clamp(value, 0f, OperationRule.MaxDelay) : 0f;
            m_ShowSeconds = seconds;
            Placeholder.InterstitialSeconds = Placeholder.RewardedSeconds = seconds;
        }
    }

    private void SetReady(AdUnitKind kind, bool ready)
    {
        var settings = Kind(kind);
        settings.Fill = ready ? 1 : 0;
        settings.Preloaded = ready;
        if (!ready) DropCached(kind);
    }

    /// <summary>Raised when code says nothing of a kind is ready: the stand-ins drop what they hold of it.</summary>
    internal event Action<AdUnitKind>? CachedDropped;

    private void DropCached(AdUnitKind kind) => CachedDropped?.Invoke(kind);

    // ---- profiles ----

    /// <summary>How <paramref name="unit"/> is served now.</summary>
    public AdUnitProfile ProfileOf(AdUnitKind kind, string unit)
    {
        var layers = new List<AdUnitSettings>(3);
        if (m_Units.TryGetValue(unit, out var own)) layers.Add(own);
        if (m_Kinds.TryGetValue(kind, out var ofKind)) layers.Add(ofKind);
        layers.Add(AllUnits);
        return AdUnitProfile.Resolve(kind, unit, Settings, layers.ToArray());
    }

    /// <summary>Whether code made the unit count as loaded without a load (<see cref="AdUnitSettings.Preloaded"/>).</summary>
    public bool IsPreloaded(AdUnitKind kind, string unit)
        => (m_Units.TryGetValue(unit, out var own) ? own.Preloaded : null)
           ?? (m_Kinds.TryGetValue(kind, out var ofKind) ? ofKind.Preloaded : null)
           ?? AllUnits.Preloaded ?? false;

    /// <summary>How the placeholder runs now.</summary>
    public AdShowProfile ShowProfile() => AdShowProfile.Resolve(Settings, Placeholder);

    /// <summary>The units asked for in this run and those the settings file names, in that order.</summary>
    public IReadOnlyList<(string Unit, AdUnitKind? Kind)> Units
    {
        get
        {
            var units = m_Seen.Select(p => (p.Key, (AdUnitKind?)p.Value)).ToList();
            foreach (var unit in Settings.Nested("units").Keys)
                if (!m_Seen.ContainsKey(unit)) units.Add((unit, null));
            return units;
        }
    }

    /// <summary>Forgets everything set from code and every script (the settings file stays).</summary>
    public void ClearScripts()
    {
        Script.Clear();
        AllUnits.Clear();
        Placeholder.Clear();
        m_Kinds.Clear();
        m_Units.Clear();
        m_InterstitialReady = m_RewardedReady = m_RewardEarned = null;
        m_ShowSeconds = null;
    }

    private void Seen(string unit, AdUnitKind kind) => m_Seen.TryAdd(unit, kind);
}
