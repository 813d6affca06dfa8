namespace Vrinsoft.Standins;

/// <summary>The callbacks of a shown full-screen advert, in the order the closing-order setting names them.</summary>
public enum AdvertEvent
{
    Displayed,
    Revenue,
    Reward,
    Hidden,
}

/// <summary>
/// How the placeholder advert runs, as set from code; unset values (null) fall back to the "ads"
/// section of the settings file, then to <see cref="AdDefaults"/>.
/// <code>
/// var show = AdNetworkStandin.Current.Show;
/// show.CloseAt = 2;                                   // the player closes it at 2 s
/// show.ClosingOrder = [AdvertEvent.Displayed, AdvertEvent.Hidden, AdvertEvent.Revenue, AdvertEvent.Reward];
/// show.PauseOnShow = true; show.ResumeFirst = true; show.ResumeGapSeconds = 0.3f;
/// </code>
/// </summary>
public sealed class AdShowSettings
{
    private float? m_Interstitial, m_Rewarded, m_CloseAt, m_Gap, m_BannerRevenue, m_BidSeconds;
    private double? m_BidSuccess;
    private IReadOnlyList<AdvertEvent>? m_Order;

    /// <summary>Seconds after which an interstitial or app-open advert may be closed.</summary>
    public float? InterstitialSeconds { get => m_Interstitial; set => m_Interstitial = Seconds(value); }

    /// <summary>Seconds a rewarded advert counts down before it grants its reward.</summary>
    public float? RewardedSeconds { get => m_Rewarded; set => m_Rewarded = Seconds(value); }

    /// <summary>True: the advert closes itself once it may; false: it waits for its close button.</summary>
    public bool? AutoClose { get; set; }

    /// <summary>Seconds after which the player closes the advert (none: the auto-close rule).</summary>
    public float? CloseAt { get => m_CloseAt; set => m_CloseAt = Seconds(value); }

    /// <summary>The order of the four callbacks; an order that is not the four once each is refused (left unset).</summary>
    public IReadOnlyList<AdvertEvent>? ClosingOrder
    {
        get => m_Order;
        set => m_Order = value != null && AdShowProfile.IsOrder(value) ? value.ToArray() : null;
    }

    public bool? PauseOnShow { get; set; }

    /// <summary>With the pause: true when the resume comes before the hidden callback.</summary>
    public bool? ResumeFirst { get; set; }

    public float? ResumeGapSeconds { get => m_Gap; set => m_Gap = Seconds(value); }

    public float? BannerRevenueSeconds { get => m_BannerRevenue; set => m_BannerRevenue = value is { } v ? Math.Max(0.1f, Seconds(v) ?? 0) : null; }

    /// <summary>The chance that a header-bidding request gets a bid.</summary>
    public double? BidSuccess { get => m_BidSuccess; set => m_BidSuccess = value is { } v ? Math.Clamp(double.IsFinite(v) ? v : 0, 0, 1) : null; }

    public float? BidSeconds { get => m_BidSeconds; set => m_BidSeconds = Seconds(value); }

    /// <summary>Forgets every value set.</summary>
    public void Clear()
    {
        m_Interstitial = m_Rewarded = m_CloseAt = m_Gap = m_BannerRevenue = m_BidSeconds = null;
        m_BidSuccess = null;
        m_Order = null;
        AutoClose = PauseOnShow = ResumeFirst = null;
    }

    private static float? Seconds(float? value) => value is { } v ? Math.Clamp(float.IsFinite(v) ? v : 0, 0, OperationRule.MaxDelay) : null;
}
