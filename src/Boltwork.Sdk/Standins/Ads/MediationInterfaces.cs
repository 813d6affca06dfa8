using Boltwork.Engine.Rendering;

namespace Vrinsoft.Standins;

/// <summary>
/// The mediation SDK as the advert layer reaches it: its start and settings, event tracking, its
/// debugger screen, and the units of each format. Every event arrives later, on the main thread,
/// never inside the call that caused it.
/// </summary>
public interface IMediationSdk
{
    /// <summary>True once the start has reported success.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="started"/> runs once, later, with the success flag and the consent-flow geography.</summary>
    void Initialize(Action<MediationSdkConfiguration> started);

    void SetHasUserConsent(bool consent);

    void SetVerboseLogging(bool enabled);

    void SetExceptionHandlerEnabled(bool enabled);

    void SetCreativeDebuggerEnabled(bool enabled);

    void SetUserId(string userId);

    void SetExtraParameter(string key, string? value);

    /// <summary>A game event by name ("rewarded_ad_opportunity", "level_complete" …) with text values, or none.</summary>
    void TrackEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);

    /// <summary>Opens the SDK's own debugger screen: its units, their settings and the last events.</summary>
    void ShowMediationDebugger();

    IFullScreenAds Interstitial { get; }

    /// <summary>Rewarded units: their events include <see cref="FullScreenAdEvents.ReceivedReward"/>.</summary>
    IFullScreenAds Rewarded { get; }

    IFullScreenAds AppOpen { get; }

    IBannerAds Banner { get; }
}

/// <summary>The interstitial, rewarded or app-open units of the mediation SDK.</summary>
public interface IFullScreenAds
{
    /// <summary>Loads one advert of the unit: one loaded or load-failed event per call, unless the network never answers.</summary>
    void Load(string unit);

    /// <summary>A loaded advert of the unit can be shown.</summary>
    bool IsReady(string unit);

    /// <summary>
    /// Shows the unit's loaded advert with a placement and custom data (a JSON text): displayed or
    /// display-failed follows. Nothing loaded, or another full-screen advert on screen (the loaded
    /// one then stays), fails the display.
    /// </summary>
    void Show(string unit, string? placement = null, string? customData = null);

    void SetLocalExtraParameter(string unit, string key, string? value);

    FullScreenAdEvents Events { get; }
}

/// <summary>The banners of the mediation SDK, one per unit.</summary>
public interface IBannerAds
{
    /// <summary>Creates the unit's banner, hidden, and starts its load.</summary>
    void Create(string unit, BannerPlace position);

    void SetBackgroundColor(string unit, Color color);

    void Show(string unit);

    void Hide(string unit);

    void Destroy(string unit);

    /// <summary>Custom data (a JSON text) sent with the banner's impressions.</summary>
    void SetCustomData(string unit, string? customData);

    void SetLocalExtraParameter(string unit, string key, string? value);

    BannerAdEvents Events { get; }
}

/// <summary>The events of one full-screen format, each with the unit and the SDK's records.</summary>
public sealed class FullScreenAdEvents
{
    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, MediationAdError>? LoadFailed;
    public event Action<string, MediationAdInfo>? Displayed;
    public event Action<string, MediationAdError, MediationAdInfo>? DisplayFailed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? RevenuePaid;
    public event Action<string, MediationAdInfo>? Hidden;

    /// <summary>Rewarded units only.</summary>
    public event Action<string, MediationReward, MediationAdInfo>? ReceivedReward;

    internal void RaiseLoaded(string unit, MediationAdInfo info) => Raise(nameof(Loaded), Loaded, unit, info);
    internal void RaiseLoadFailed(string unit, MediationAdError error) => Raise(nameof(LoadFailed), LoadFailed, unit, error);
    internal void RaiseDisplayed(string unit, MediationAdInfo info) => Raise(nameof(Displayed), Displayed, unit, info);
    internal void RaiseClicked(string unit, MediationAdInfo info) => Raise(nameof(Clicked), Clicked, unit, info);
    internal void RaiseRevenuePaid(string unit, MediationAdInfo info) => Raise(nameof(RevenuePaid), RevenuePaid, unit, info);
    internal void RaiseHidden(string unit, MediationAdInfo info) => Raise(nameof(Hidden), Hidden, unit, info);

    internal void RaiseDisplayFailed(string unit, MediationAdError error, MediationAdInfo info)
    {
        foreach (var handler in Handlers(DisplayFailed)) Boltwork.Engine.CallbackGuard.Invoke(AdNetworkStandin.Service, nameof(DisplayFailed), () => handler(unit, error, info));
    }

    internal void RaiseReceivedReward(string unit, MediationReward reward, MediationAdInfo info)
    {
        foreach (var handler in Handlers(ReceivedReward)) Boltwork.Engine.CallbackGuard.Invoke(AdNetworkStandin.Service, nameof(ReceivedReward), () => handler(unit, reward, info));
    }

    // Each handler contained: one that throws is logged and the others still hear the event.
    internal static void Raise<T>(string name, Action<string, T>? handlers, string unit, T record)
    {
        foreach (var handler in Handlers(handlers)) Boltwork.Engine.CallbackGuard.Invoke(AdNetworkStandin.Service, name, () => handler(unit, record));
    }

    internal static IEnumerable<T> Handlers<T>(T? multicast) where T : Delegate
        => multicast == null ? Array.Empty<T>() : multicast.GetInvocationList().Cast<T>();
}

/// <summary>The four events of the mediation SDK's banners.</summary>
public sealed class BannerAdEvents
{
    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, MediationAdError>? LoadFailed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, MediationAdInfo info) => FullScreenAdEvents.Raise(nameof(Loaded), Loaded, unit, info);
    internal void RaiseLoadFailed(string unit, MediationAdError error) => FullScreenAdEvents.Raise(nameof(LoadFailed), LoadFailed, unit, error);
    internal void RaiseClicked(string unit, MediationAdInfo info) => FullScreenAdEvents.Raise(nameof(Clicked), Clicked, unit, info);
    internal void RaiseRevenuePaid(string unit, MediationAdInfo info) => FullScreenAdEvents.Raise(nameof(RevenuePaid), RevenuePaid, unit, info);
}

/// <summary>The kinds of header-bidding request.</summary>
public enum HeaderBidKind
{
    Interstitial,
    Banner,
    Video,
}

/// <summary>
/// The header-bidding plug-in beside the mediation SDK: its start and settings, and bid requests
/// for a slot, each answered once, later, with a response text or an error text.
/// </summary>
public interface IHeaderBidding
{
    bool IsInitialized { get; }

    void Initialize(string appId);

    void EnableLogging(bool enabled);

    /// <summary>The MRAID policy ("custom").</summary>
    void SetMraidPolicy(string policy);

    /// <summary>The mediation network the bids are for.</summary>
    void SetMediationNetwork(string network);

    void SetMraidSupportedVersions(params string[] versions);

    /// <summary>
    /// Asks for a bid: a banner 320 × 50 or 728 × 90, a video 320 × 480, an interstitial without a
    /// size (0 × 0). Exactly one of the two callbacks runs, later, unless the request is released first.
    /// </summary>
    HeaderBidRequest RequestBid(HeaderBidKind kind, string slot, int width, int height, Action<string> success, Action<string> failure);
}

/// <summary>A running bid request; <see cref="Release"/> drops an answer still to come.</summary>
public sealed class HeaderBidRequest
{
    internal HeaderBidRequest(HeaderBidKind kind, string slot) { Kind = kind; Slot = slot; }

    public HeaderBidKind Kind { get; }

    public string Slot { get; }

    public bool IsReleased { get; private set; }

    public bool IsAnswered { get; internal set; }

    public void Release() => IsReleased = true;
}
