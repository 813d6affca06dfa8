using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Vrinsoft.Standins;

/// <summary>Where a banner sits.</summary>
public enum BannerPlace
{
    Top,
    Bottom,
    Center,
}

/// <summary>What a banner reports.</summary>
public enum BannerEvent
{
    Loaded,
    LoadFailed,
    RevenuePaid,
    Clicked,
}

/// <summary>
/// One banner of the simulated network (the mediation SDK's or the bridge's): created hidden, it
/// loads once at its creation (drawn as any load), shows its strip while shown and loaded, pays
/// one impression's revenue when the strip appears and then every
/// <see cref="AdShowProfile.BannerRevenueSeconds"/> while it stays, and is gone for good once
/// destroyed. The stand-in that made it turns its events into its own callbacks.
/// </summary>
public sealed class BannerSlot
{
    private readonly AdNetworkStandin m_Network;
    private readonly Action<BannerSlot, BannerEvent, AdLoadError?> m_Emit;
    private readonly Action<float, Action, string> m_Deliver;
    private StandinAdBanner? m_Strip;
    private double m_NextRevenue = double.PositiveInfinity;
    private bool m_WasVisible;

    internal BannerSlot(AdNetworkStandin network, string unit, string via, BannerPlace place, int topMarginPixels,
        Action<BannerSlot, BannerEvent, AdLoadError?> emit, Action<float, Action, string> deliver)
    {
        m_Network = network;
        Unit = unit;
        Via = via;
        Place = place;
        TopMarginPixels = Math.Max(0, topMarginPixels);
        m_Emit = emit;
        m_Deliver = deliver;
    }

    public string Unit { get; }

    /// <summary>"sdk" or "bridge".</summary>
    public string Via { get; }

    public BannerPlace Place { get; }

    /// <summary>Pixels kept free above a top banner (the bridge's margins).</summary>
    public int TopMarginPixels { get; }

    public Color Background { get; internal set; } = Color.Hex("#00000000");

    /// <summary>The custom data last given, as its JSON text.</summary>
    public string? CustomData { get; internal set; }

    public AdFill? Fill { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>The game wants it on screen.</summary>
    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>On screen: shown, loaded and not destroyed.</summary>
    public bool IsVisible => IsShown && Fill != null && !IsDestroyed;

    /// <summary>Impressions paid so far.</summary>
    public int Impressions { get; private set; }

    /// <summary>The strip on screen, once it has been visible.</summary>
    public StandinAdBanner? Strip => m_Strip;

    public void Show()
    {
        if (IsDestroyed) return;
        IsShown = true;
        m_Network.RecordBanner(this, "show");
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsShown = false;
        m_Network.RecordBanner(this, "hide");
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        m_Strip?.Remove();
        m_Strip = null;
        m_Network.RecordBanner(this, "destroyed");
    }

    /// <summary>The player taps the strip.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        m_Network.RecordBanner(this, "clicked");
        m_Emit(this, BannerEvent.Clicked, null);
    }

    internal void Load()
    {
        var draw = m_Network.DrawLoad(AdUnitKind.Banner, Unit, Via);
        if (draw.Outcome == OutcomeKind.Never) return;
        IsLoading = true;
        m_Deliver(draw.Delay, () =>
        {
            IsLoading = false;
            if (IsDestroyed) return;
            if (draw.Fill is { } fill)
            {
                Fill = fill;
                m_Emit(this, BannerEvent.Loaded, null);
            }
            else m_Emit(this, BannerEvent.LoadFailed, draw.Error);
        }, "banner load");
    }

    internal void Tick(double now)
    {
        if (IsDestroyed) return;
        bool visible = IsVisible;
        if (visible && m_Strip == null) m_Strip = StandinAdBanner.Show(this);
        m_Strip?.SetVisible(visible);
        if (visible && !m_WasVisible) m_NextRevenue = now;
        m_WasVisible = visible;
        if (!visible || now + 1e-6 < m_NextRevenue) return;
        m_NextRevenue = now + m_Network.ShowProfile().BannerRevenueSeconds;
        Impressions++;
        m_Network.RecordBanner(this, "impression", ("revenue", Fill!.Revenue), ("network", Fill.Network));
        m_Emit(this, BannerEvent.RevenuePaid, null);
    }
}
