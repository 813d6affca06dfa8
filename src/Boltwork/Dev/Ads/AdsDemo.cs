using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// One demo of `dev ads`: the stand-ins alone, as the advert layer would drive them, printing
/// each callback with the second it came. Done once the advert has closed (or, for a banner, after
/// its seconds).
/// </summary>
internal sealed class AdsDemo
{
    private const string Placement = "demo";

    /// <summary>
    /// Null only for the debugger and manager demos, which come from the private constructor. Begin
    /// returns for both of them before it reads this.
    /// </summary>
    private readonly AdUnitKind? m_Kind;
    private readonly bool m_Bridge;
    private readonly float? m_CloseAt;
    private readonly bool m_Bid;
    private readonly double m_BannerSeconds;
    /// <summary>
    /// Starts as the null writer, so a line printed before Begin is discarded instead of throwing.
    /// </summary>
    private TextWriter m_Output = TextWriter.Null;
    private double m_Start;
    private bool m_Debugger;
    private bool m_Manager;

    public AdsDemo(AdUnitKind kind, bool bridge, float? closeAt, bool bid, double bannerSeconds)
    {
        m_Kind = kind;
        m_Bridge = bridge;
        m_CloseAt = closeAt;
        m_Bid = bid;
        m_BannerSeconds = bannerSeconds;
    }

    private AdsDemo(float? closeAt = null) { m_CloseAt = closeAt; }

    /// <summary>
    /// Nothing on the debugger path sets IsDone, so this demo lasts until the window is closed.
    /// </summary>
    public static AdsDemo Debugger() => new() { m_Debugger = true };

    /// <summary>An interstitial asked of the game's advert manager, shown by its strategy once its first load has filled.</summary>
    public static AdsDemo Manager(float? closeAt) => new(closeAt) { m_Manager = true };

    /// <summary>
    /// Goes from false to true and is never set back, so an instance serves one run. Setting it
    /// stops nothing by itself: callbacks that come later still print.
    /// </summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// The match is exact and case-sensitive: "banner" gives Banner, while "Banner" gives null,
    /// which the caller has to handle.
    /// </summary>
    public static AdUnitKind? KindOf(string word) => word switch
    {
        "interstitial" => AdUnitKind.Interstitial,
        "rewarded" => AdUnitKind.Rewarded,
        "appopen" => AdUnitKind.AppOpen,
        "banner" => AdUnitKind.Banner,
        _ => null,
    };

    /// <summary>
    /// Unscaled time keeps the stamps running at the same rate whatever the game's time scale is.
    /// </summary>
    private static double Now => EngineRuntime.Current.Time.UnscaledTimeAsDouble;

    private static string UnitOf(AdUnitKind kind)
    {
        var settings = VrinsoftSettings.Instance;
        string? unit = kind switch
        {
            AdUnitKind.Interstitial => settings.AndroidInterstitialAdUnitId,
            AdUnitKind.Rewarded => settings.AndroidRewardedAdUnitId,
            AdUnitKind.AppOpen => settings.AndroidAppOpenAdUnitId,
            _ => settings.AndroidBannerAdUnitId,
        };
        // A missing or empty setting falls back to a made-up id, so the demo works without
        // configured units. A label of INTER would give "local-inter-unit".
        return string.IsNullOrEmpty(unit) ? "local-" + kind.Label().ToLowerInvariant() + "-unit" : unit;
    }

    public void Begin(TextWriter output)
    {
        m_Output = output;
        m_Start = Now;
        if (m_CloseAt is { } at) AdNetworkStandin.Current.Placeholder.CloseAt = at;
        if (m_Debugger)
        {
            StartDebugger();
            return;
        }
        if (m_Manager)
        {
            StartManager();
            return;
        }
        var kind = m_Kind!.Value;
        Print($"demo: {kind.Label()} {UnitOf(kind)} through the {(m_Bridge ? "mediation bridge" : "mediation SDK")}");
        if (m_Bridge) StartBridge(kind);
        else StartSdk(kind);
        // A banner has no hidden event to end on, so a timer ends it. The time counts from Begin,
        // not from the load, so a slow bid or load shortens how long the banner is seen.
        if (kind == AdUnitKind.Banner) AddTimer(m_BannerSeconds);
    }

    public void Finish(TextWriter output)
    {
        // The debugger demo is left out because closing the window is its normal end.
        if (!m_Debugger && !IsDone) output.WriteLine("demo: the window closed before the advert did");
    }

    /// <summary>
    /// The time is right-aligned to seven characters so the lines form a column: 3.25 seconds after
    /// Begin prints as three spaces, then "3.25 s".
    /// </summary>
    private void Print(string line)
        => m_Output.WriteLine((Now - m_Start).ToString("0.00", CultureInfo.InvariantCulture).PadLeft(7) + " s  " + line);

    /// <summary>
    /// Keeps up to five decimals and drops trailing zeros: 0.0125 prints as $0.0125, and 0.000004
    /// rounds to $0.
    /// </summary>
    private static string Money(double revenue) => "$" + revenue.ToString("0.#####", CultureInfo.InvariantCulture);

    // ---- through the mediation SDK ----

    private void StartSdk(AdUnitKind kind)
    {
        var sdk = MediationSdkStandin.Current;
        string unit = UnitOf(kind);
        // The handlers are attached before Initialize, so no event is missed even if the SDK
        // answers during that call.
        if (kind == AdUnitKind.Banner) Listen(sdk.Banner);
        else Listen(kind == AdUnitKind.Rewarded ? sdk.Rewarded : kind == AdUnitKind.AppOpen ? sdk.AppOpen : sdk.Interstitial, unit);
        sdk.Initialize(config =>
        {
            Print($"started success={config.IsSuccessfullyInitialized} geography={config.ConsentFlowUserGeography}");
            // The load is passed on as a callback, so it runs only after the bid's answer has been
            // attached to the unit.
            WithBid(kind, (key, value) => SetLocal(sdk, kind, unit, key, value), () =>
            {
                if (kind != AdUnitKind.Banner)
                {
                    Units(sdk, kind).Load(unit);
                    return;
                }
                // The unit is created first because the two calls after it address the banner by
                // that id. Unlike the full-screen kinds, a banner gets no explicit Load call here.
                sdk.Banner.Create(unit, BannerPlace.Bottom);
                sdk.Banner.SetBackgroundColor(unit, Boltwork.Engine.Rendering.Color.Hex("#00000000"));
                sdk.Banner.Show(unit);
            });
        });
    }

    /// <summary>
    /// Every kind other than Rewarded and AppOpen falls through to the interstitials, Banner
    /// included, so callers must deal with banners before they call this.
    /// </summary>
    private static IFullScreenAds Units(MediationSdkStandin sdk, AdUnitKind kind)
        => kind == AdUnitKind.Rewarded ? sdk.Rewarded : kind == AdUnitKind.AppOpen ? sdk.AppOpen : sdk.Interstitial;

    /// <summary>
    /// Banners need their own branch because they have a separate interface and cannot be returned
    /// by Units.
    /// </summary>
    private static void SetLocal(MediationSdkStandin sdk, AdUnitKind kind, string unit, string key, string value)
    {
        if (kind == AdUnitKind.Banner) sdk.Banner.SetLocalExtraParameter(unit, key, value);
        else Units(sdk, kind).SetLocalExtraParameter(unit, key, value);
    }

    private void Listen(IFullScreenAds ads, string unit)
    {
        var e = ads.Events;
        // The show is asked for inside the Loaded handler, which is what carries the demo from
        // load to display. The "show" line is printed after the call, so anything the SDK raises
        // during Show appears above it.
        e.Loaded += (u, i) =>
        {
            Print($"loaded {u} {i.NetworkName} {Money(i.Revenue)}");
            ads.Show(unit, Placement, "{\"demo\":true}");
            Print($"show {u} \"{Placement}\"");
        };
        // A full-screen demo ends in one of three ways: the load fails, the display fails or the
        // advert is hidden. A click or a reward only prints, because the advert is still open at
        // that point.
        e.LoadFailed += (u, err) => End($"load failed {u} code {err.Code}: {err.Message}");
        e.Displayed += (u, i) => Print($"displayed {u} \"{i.Placement}\"");
        e.DisplayFailed += (u, err, _) => End($"display failed {u} code {err.Code}: {err.Message}");
        e.Clicked += (u, _) => Print($"clicked {u}");
        e.RevenuePaid += (u, i) => Print($"revenue paid {u} {Money(i.Revenue)} ({i.NetworkName})");
        e.ReceivedReward += (u, r, _) => Print($"reward {u} ({r.Label} × {r.Amount})");
        e.Hidden += (u, _) => End($"hidden {u}");
    }

    /// <summary>
    /// Only a failed load ends the demo from here; otherwise the timer set in Begin does.
    /// </summary>
    private void Listen(IBannerAds banners)
    {
        var e = banners.Events;
        e.Loaded += (u, i) => Print($"banner loaded {u} {i.NetworkName} {Money(i.Revenue)}");
        e.LoadFailed += (u, err) => End($"banner load failed {u} code {err.Code}: {err.Message}");
        e.Clicked += (u, _) => Print($"banner clicked {u}");
        e.RevenuePaid += (u, i) => Print($"banner revenue paid {u} {Money(i.Revenue)} ({i.NetworkName})");
    }

    // ---- through the maker's mediation bridge ----

    private sealed class BridgeListener : IBridgeListener
    {
        /// <summary>
        /// Assigned after construction because the handler is a closure built in StartBridge. While
        /// it is null, callbacks are dropped.
        /// </summary>
        public Action<string, IReadOnlyList<string>>? Heard;

        public void OnCallback(string function, IReadOnlyList<string> args) => Heard?.Invoke(function, args);
    }

    private void StartBridge(AdUnitKind kind)
    {
        var bridge = PhoneBridge.Current;
        const string bridgeClass = BridgeClasses.MediationBridge;
        string unit = UnitOf(kind);
        var listener = new BridgeListener();
        listener.Heard = (function, args) =>
        {
            // The first argument is taken as the JSON description of the advert or error; a
            // callback without arguments is treated as having an empty one.
            string info = args.Count > 0 ? args[0] : "";
            Print($"{function} {Describe(info)}");
            switch (function)
            {
                case "OnVrinInterstitialMaxAdLoadedEvent":
                    // The cacheTime from the loaded event is handed back in the show call, so the
                    // show refers to the load that was just reported. It is 0 when the event does
                    // not carry it.
                    long cacheTime = Read(info, "cacheTime");
                    bridge.Call(bridgeClass, "showInterstitial", unit, cacheTime, Placement, "{\"demo\":true}");
                    Print($"showInterstitial {unit} cacheTime {cacheTime}");
                    break;
                // These four callbacks end the bridge demo. They set IsDone directly instead of
                // calling End, because the line for the callback has already been printed above.
                case "OnVrinMaxInterstitialAdHiddenEvent" or "OnVrinMaxInterstitialAdDisplayFailedEvent" or "OnVrinMaxInterstitialAdLoadFailedEvent" or "OnVrinBannerAdLoadFailedEvent":
                    IsDone = true;
                    break;
            }
        };
        // The listener goes in with its handler already set, so callbacks raised during
        // initialization are printed too.
        bridge.Call(bridgeClass, "initialize", true, listener);
        // On this path the bid is only printed, in shortened form; it is not passed to the bridge.
        // The load still waits for the bid's answer.
        WithBid(kind, (key, value) => Print($"bid for the load: {key} {StandinFiles.Shorten(value)}"), () =>
        {
            if (kind == AdUnitKind.Banner)
            {
                bridge.Call(bridgeClass, "createBanner", unit, "", 1, "0,0,0,0");
                bridge.Call(bridgeClass, "showBanner");
            }
            else bridge.Call(bridgeClass, "loadInterstitialMaxAds", unit, "");
        });
    }

    /// <summary>
    /// Handles three shapes: text that is not a JSON object comes back unchanged, an object with a
    /// code is an error, and the rest is advert info. For example {"code":204,"message":"no fill"}
    /// becomes "code 204: no fill". Missing fields print as empty text.
    /// </summary>
    private static string Describe(string json)
    {
        if (!StandinFiles.TryParseObject(json, out var root, out _)) return json;
        string Text(string name) => root.TryGetProperty(name, out var v) ? v.ToString() : "";
        if (root.TryGetProperty("code", out _)) return $"code {Text("code")}: {Text("message")}";
        string revenue = root.TryGetProperty("revenue", out var r) && r.ValueKind == JsonValueKind.Number ? Money(r.GetDouble()) : "";
        return $"{Text("adUnitId")} {Text("networkName")} {revenue} placement \"{Text("placement")}\" cached {Text("isCached")}";
    }

    /// <summary>
    /// Gives 0 when the text does not parse, the field is missing or the number is not a whole
    /// 64-bit one. TryGetInt64 throws on other JSON types, so a field that is present must be a
    /// number.
    /// </summary>
    private static long Read(string json, string field)
        => StandinFiles.TryParseObject(json, out var root, out _) && root.TryGetProperty(field, out var v) && v.TryGetInt64(out var n) ? n : 0;

    // ---- through the advert manager ----

    private int m_Seen;
    /// <summary>
    /// Limits the demo to a single show request, although WatchManager runs every frame.
    /// </summary>
    private bool m_Asked;

    private void StartManager()
    {
        Print($"demo: INTER {UnitOf(AdUnitKind.Interstitial)} through the advert manager and its interstitial strategy");
        AnalyticsManager.Initialize(null);
        FirebaseRemoteConfig.Initialization();
        // Counted after analytics and remote configuration have started but before the advert
        // manager, so events from those two are skipped and the manager's own are printed from the
        // first.
        m_Seen = AnalyticsServiceStandin.LoggedEvents().Count;
        AdManager.Initialize(new AdSdkConfig());
        ServicesLayer.Current.AddFrameCheck("dev ads demo", WatchManager);
    }

    // Once a frame: the interstitial events sent so far, and the request once a fill is cached.
    private void WatchManager()
    {
        var events = AnalyticsServiceStandin.LoggedEvents();
        // The position is kept in a field between frames, so each logged event is examined once.
        for (; m_Seen < events.Count; m_Seen++)
        {
            var e = events[m_Seen];
            // The ad_format parameter decides when it is present; the name prefix is only a
            // fallback. An event named "interstitial_x" with another format is therefore skipped.
            bool inter = e.Params.TryGetProperty("ad_format", out var format) ? format.ToString() == "INTER" : e.Name.StartsWith("interstitial_", StringComparison.Ordinal);
            if (!inter) continue;
            string revenue = e.Params.TryGetProperty("ad_revenue", out var r) && r.ValueKind == JsonValueKind.Number ? " " + Money(r.GetDouble()) : "";
            string result = e.Params.TryGetProperty("ad_result", out var a) ? " " + a : "";
            Print($"event {e.Name}{revenue}{result}");
        }
        // Placed after the printing loop, so interstitial events that arrive once the advert is
        // over are still shown.
        if (IsDone) return;
        bool filled = AdManager.Impl is VrinsoftMaxAdsImpl impl
                      && (impl.interstitialAdsImpl?.vrinAdsList.Count > 0 || impl.interstitialAdsCsv1Impl?.IsInterstitialAdReady() == true);
        // Until the manager has its implementation and a fill, this returns and the next frame
        // tries again.
        if (m_Asked || !filled) return;
        m_Asked = true;
        // The callback is what ends a shown advert's demo. A refused request ends it just below,
        // without waiting for that callback.
        bool shown = AdManager.ShowInterstitial(Placement, new Dictionary<string, object> { ["demo"] = true }, () => End("dismissed: the caller heard that the advert is over"), 0.5f);
        Print($"ShowInterstitial \"{Placement}\" answered {shown}");
        if (!shown) IsDone = true;
    }

    // ---- header bidding, the debugger, the end ----

    /// <summary>With --bid: a bid first (its response or error handed over by <paramref name="attach"/>), then <paramref name="load"/>.</summary>
    private void WithBid(AdUnitKind kind, Action<string, string> attach, Action load)
    {
        // Without a bid the load starts at once and attach is never called.
        if (!m_Bid)
        {
            load();
            return;
        }
        var bidding = HeaderBiddingStandin.Current;
        bidding.Initialize(VrinsoftSettings.Instance.AndroidAmazonAppId is { Length: > 0 } app ? app : "local-bidding-app");
        var (bidKind, width, height) = kind switch
        {
            AdUnitKind.Banner => (HeaderBidKind.Banner, 320, 50),
            AdUnitKind.Rewarded => (HeaderBidKind.Video, 320, 480),
            _ => (HeaderBidKind.Interstitial, 0, 0),
        };
        Print($"bid request {bidKind} {width}x{height}");
        // An error leads to the load just as a response does, so a failed bid delays the advert
        // but does not cancel it. In both cases attach runs first, so the answer is in place when
        // the load is made.
        bidding.RequestBid(bidKind, "local-bidding-slot", width, height, response =>
        {
            Print("bid response");
            attach("amazon_ad_response", response);
            load();
        }, error =>
        {
            Print("bid error: " + error);
            attach("amazon_ad_error", error);
            load();
        });
    }

    private void StartDebugger()
    {
        var sdk = MediationSdkStandin.Current;
        sdk.Initialize(_ =>
        {
            sdk.Interstitial.Load(UnitOf(AdUnitKind.Interstitial));
            sdk.Rewarded.Load(UnitOf(AdUnitKind.Rewarded));
            sdk.TrackEvent("rewarded_ad_opportunity");
        });
        // Once the loads have answered.
        ServicesLayer.Current.Deliver(2f, () =>
        {
            // The delay is fixed and starts alongside Initialize, so the debugger opens after it
            // whether or not the loads have answered.
            sdk.ShowMediationDebugger();
            Print("debugger opened: close the window to end");
        }, "dev ads debugger");
    }

    private void AddTimer(double seconds) => ServicesLayer.Current.Deliver((float)seconds, () => End("the banner demo's time is up"), "dev ads banner");

    /// <summary>
    /// Can run more than once, for instance when a banner fails to load and its timer fires later;
    /// each call prints its line and IsDone stays true.
    /// </summary>
    private void End(string line)
    {
        Print(line);
        IsDone = true;
    }
}
