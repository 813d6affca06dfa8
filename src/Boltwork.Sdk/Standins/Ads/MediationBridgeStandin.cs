/*
 * Turns bridge calls made by method name into interstitial and banner traffic on the simulated
 * network, and reports back to one listener by function name and text arguments. TryCall
 * dispatches. Load puts an entry in m_Pending, its delivery moves a cached fill into m_Cache, and
 * Show takes the advert out again to display it. Events leave through Callback, which needs the
 * listener that the first "initialize" gave; loads and shows run without one, but their callbacks
 * are dropped.
 */
using System.Globalization;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The maker's mediation bridge library on the phone bridge (<see cref="BridgeClasses.MediationBridge"/>),
/// over the simulated network. It keeps its own cache of loaded interstitials by unit and
/// "cacheTime": "isInterstitialReady" answers from it, "destroyInterstitial" removes from it, and
/// "showInterstitial" of an advert it does not hold fails the display. Every
/// "loadInterstitialMaxAds" is answered once, on its own (two pending loads of a unit both
/// answer), unless the network never answers or "destroyLoadingInterstitial" abandoned it. The
/// banner is one strip ("createBanner", "showBanner", "hideBanner", "destroyBanner",
/// "setCustomData"). Callbacks go by function name with the JSON texts of <see cref="BridgeAdJson"/>
/// to the listener given to "initialize", from the bridge's own thread (a worker with the layer's
/// test option). Routing stays with the caller: nothing here is typed. One per run.
/// </summary>
public sealed class MediationBridgeStandin : IBridgeClass
{
    public const string Via = "bridge";

    /// <summary>
    /// A class, so the list compares by reference: with two loads of one unit pending, each
    /// delivery removes its own entry.
    /// </summary>
    private sealed class PendingLoad
    {
        public required string Unit;
        /// <summary>
        /// The scheduled delivery holds this object too, so it still sees the flag after the entry
        /// has left m_Pending.
        /// </summary>
        public bool Abandoned;
    }

    private readonly List<PendingLoad> m_Pending = new();
    /// <summary>
    /// Both parts of the key must match: a caller shows or destroys an advert with the "cacheTime"
    /// it received in the loaded callback.
    /// </summary>
    private readonly Dictionary<(string Unit, long CacheTime), AdFill> m_Cache = new();
    /// <summary>
    /// Function names already warned about, so that each missing-listener warning is logged once
    /// per name.
    /// </summary>
    private readonly HashSet<string> m_Dropped = new(StringComparer.Ordinal);
    private IBridgeListener? m_Listener;
    private BannerSlot? m_Banner;

    public MediationBridgeStandin()
    {
        // When the network drops its cached interstitials, all those held here go too, without a
        // callback. Pending loads are untouched.
        AdNetworkStandin.Current.CachedDropped += kind =>
        {
            if (kind == AdUnitKind.Interstitial) m_Cache.Clear();
        };
    }

    public static MediationBridgeStandin Current => EngineContext.Current.GetService<MediationBridgeStandin>();

    public bool IsInitialized { get; private set; }

    public bool Verbose { get; private set; }

    /// <summary>The cached interstitials, by unit and cache time.</summary>
    public IReadOnlyCollection<(string Unit, long CacheTime)> Cached => m_Cache.Keys.ToArray();

    /// <summary>Loads asked and not answered yet (abandoned ones excluded).</summary>
    public int PendingLoads => m_Pending.Count(p => !p.Abandoned);

    /// <summary>
    /// A destroyed banner stays in m_Banner but reads as null here, so show, hide and destroy then
    /// do nothing.
    /// </summary>
    public BannerSlot? Banner => m_Banner is { IsDestroyed: false } b ? b : null;

    /// <summary>The header-bidding application id last given through "setAmazonSlotId".</summary>
    public string BiddingAppId { get; private set; } = "";

    /// <summary>
    /// False means an unknown method name, nothing else: a call refused for its arguments still
    /// returns true. The answer stays null except for "isInterstitialReady". Missing arguments read
    /// as "" or 0, so a short list does not throw.
    /// </summary>
    public bool TryCall(string method, IReadOnlyList<object?> args, out object? answer)
    {
        answer = null;
        switch (method)
        {
            // Only a boxed true counts as verbose; the text "true" reads as false. A second
            // argument of another type leaves the listener null.
            case "initialize": Initialize(args.Count > 0 && args[0] is true, args.Count > 1 ? args[1] as IBridgeListener : null); return true;
            case "loadInterstitialMaxAds": Load(Text(args, 0), Text(args, 1)); return true;
            // Takes no account of a unit argument: one cached advert of any unit makes it true.
            case "isInterstitialReady": answer = m_Cache.Count > 0; return true;
            case "showInterstitial": Show(Text(args, 0), Long(args, 1), Text(args, 2), Text(args, 3)); return true;
            case "destroyInterstitial": Destroy(Text(args, 0), Long(args, 1)); return true;
            case "destroyLoadingInterstitial": Abandon(Text(args, 0)); return true;
            case "createBanner": CreateBanner(Text(args, 0), Text(args, 1), (int)Long(args, 2), Text(args, 3)); return true;
            case "showBanner": Banner?.Show(); return true;
            case "hideBanner": Banner?.Hide(); return true;
            case "destroyBanner": Banner?.Destroy(); return true;
            case "setCustomData":
                string data = Text(args, 0);
                if (Banner is { } banner) banner.CustomData = StandinFiles.Shorten(data);
                // Journaled even when there is no live banner to receive the data.
                Record("setCustomData", ("customData", StandinFiles.RecordedJson(data)));
                return true;
            case "setAmazonSlotId":
                BiddingAppId = StandinFiles.Shorten(Text(args, 0));
                Record("setAmazonSlotId", ("appId", BiddingAppId));
                return true;
            default:
                return false;
        }
    }

    private void Initialize(bool verbose, IBridgeListener? listener)
    {
        Record("initialize", ("verbose", verbose), ("listener", listener != null), ("again", IsInitialized));
        // A repeated call is journaled but changes nothing: the first listener stays, even if it
        // was null.
        if (IsInitialized) return;
        IsInitialized = true;
        Verbose = verbose;
        m_Listener = listener;
    }

    private void Load(string unit, string slot)
    {
        if (unit.Length == 0)
        {
            Record("load", ("refused", "no unit"));
            return;
        }
        // Outcome and delay are fixed when the load is asked; the delivery below only reports
        // them.
        var draw = AdNetworkStandin.Current.DrawLoad(AdUnitKind.Interstitial, unit, Via);
        var pending = new PendingLoad { Unit = unit };
        m_Pending.Add(pending);
        Record("loadAsked", ("unit", unit), ("slot", slot), ("pending", PendingLoads));
        if (draw.Outcome == OutcomeKind.Never) return; // stays pending until abandoned
        ServicesLayer.Current.Deliver(draw.Delay, () =>
        {
            // Removed before the callback is sent, so the load no longer counts in PendingLoads by
            // then.
            m_Pending.Remove(pending);
            if (pending.Abandoned) return; // the SDK already failed it
            if (draw.Fill is { } fill)
            {
                // A fill not marked as cached is still reported as loaded, but is not kept, so a
                // show of it takes the not-ready path.
                if (fill.IsCached) m_Cache[(fill.Unit, fill.CacheTime)] = fill;
                Callback("OnVrinInterstitialMaxAdLoadedEvent", BridgeAdJson.Info(fill, ""));
            }
            else
            {
                // Relies on the draw carrying an error whenever it has no fill and is not a
                // "never". This callback has two texts, the plain unit and the error, where the
                // loaded one has a single advert text.
                var error = draw.Error!;
                Callback("OnVrinMaxInterstitialAdLoadFailedEvent", unit, BridgeAdJson.Error(error.Code, error.Message, error.Waterfall, error.LatencyMillis));
            }
        }, "bridge load");
    }

    /// <summary>
    /// Ends the unit's pending loads, including those the network would never answer, and sends no
    /// callback. With two loads pending for "a" and one for "b", abandoning "a" journals 2 and
    /// leaves PendingLoads at 1.
    /// </summary>
    private void Abandon(string unit)
    {
        int abandoned = 0;
        foreach (var pending in m_Pending.Where(p => p.Unit == unit && !p.Abandoned))
        {
            pending.Abandoned = true;
            abandoned++;
        }
        // Done after the loop, because removing from a list while enumerating it throws.
        m_Pending.RemoveAll(p => p.Abandoned);
        Record("destroyLoadingInterstitial", ("unit", unit), ("abandoned", abandoned));
    }

    private void Destroy(string unit, long cacheTime)
    {
        bool removed = m_Cache.Remove((unit, cacheTime));
        Record("destroyInterstitial", ("unit", unit), ("cacheTime", cacheTime), ("removed", removed));
    }

    private void Show(string unit, long cacheTime, string placement, string customData)
    {
        Record("showInterstitial", ("unit", unit), ("cacheTime", cacheTime), ("placement", placement), ("customData", StandinFiles.RecordedJson(customData)));
        var network = AdNetworkStandin.Current;
        var layer = ServicesLayer.Current;
        // Checked before the removal below, so a busy screen costs no advert. If the pair is not
        // cached, the call falls through to the not-ready error even while another advert is
        // showing.
        if (network.IsShowing && m_Cache.TryGetValue((unit, cacheTime), out var held))
        {
            // The cached advert stays for a later show.
            string busy = BridgeAdJson.Error(AdNetworkStandin.AlreadyShowingCode, "Another full-screen advert is showing", held.Waterfall, 0);
            layer.Deliver(0, () => Callback("OnVrinMaxInterstitialAdDisplayFailedEvent", BridgeAdJson.Info(held, placement), busy), "bridge show");
            return;
        }
        // The advert is used up here, before the display is drawn: a display that then fails does
        // not put it back, and a second show needs a new load.
        if (!m_Cache.Remove((unit, cacheTime), out var fill))
        {
            // With no fill to describe, the text holds the unit, placement and cache time that
            // were asked for, with revenue 0 and empty network names.
            string none = BridgeAdJson.Info(unit, 0, "", placement, AdUnitKind.Interstitial.Label(), "", cacheTime, "", false);
            string error = BridgeAdJson.Error(AdNetworkStandin.NotReadyCode, "The advert is not cached or was destroyed", "", 0);
            layer.Deliver(0, () => Callback("OnVrinMaxInterstitialAdDisplayFailedEvent", none, error), "bridge show");
            return;
        }
        // Built once and shared by each event of this show, so they all carry the same cache time
        // and placement. The custom data is journaled only.
        string info = BridgeAdJson.Info(fill, placement);
        var display = network.DrawDisplay(AdUnitKind.Interstitial, unit, Via);
        if (display.Outcome == OutcomeKind.Fail)
        {
            string error = BridgeAdJson.Error(AdNetworkStandin.DisplayFailedCode, display.Reason, fill.Waterfall, 0);
            layer.Deliver(display.Delay, () => Callback("OnVrinMaxInterstitialAdDisplayFailedEvent", info, error), "bridge show");
            return;
        }
        network.StartShow(fill, placement, Via, display, (_, e) =>
        {
            switch (e)
            {
                case AdvertEvent.Displayed: Callback("OnVrinMaxInterstitialAdDisplayedEvent", info); break;
                case AdvertEvent.Revenue: Callback("OnVrinMaxAdRevenuePaidEvent", info); break;
                case AdvertEvent.Hidden: Callback("OnVrinMaxInterstitialAdHiddenEvent", info); break;
            }
        }, _ => Callback("OnVrinMaxInterstitialAdClickedEvent", info));
    }

    private void CreateBanner(string unit, string slot, int position, string margins)
    {
        if (unit.Length == 0)
        {
            Record("createBanner", ("refused", "no unit"));
            return;
        }
        // Comes after the unit check, so a refused call leaves the present banner alone; otherwise
        // the old strip goes before the new one is made.
        m_Banner?.Destroy();
        // A missing or unreadable position arrives as 0 and so means top; anything but 0 and 1
        // means centre.
        var place = position switch { 0 => BannerPlace.Top, 1 => BannerPlace.Bottom, _ => BannerPlace.Center };
        int top = TopMargin(margins);
        Record("createBanner", ("unit", unit), ("slot", slot), ("position", position), ("margins", StandinFiles.Shorten(margins)));
        m_Banner = AdNetworkStandin.Current.CreateBanner(unit, Via, place, top, (banner, e, error) =>
        {
            // Reads the banner passed in, not m_Banner, so an event describes the banner that
            // raised it. Before a fill exists the text has just the unit and format, with the rest
            // empty or 0.
            string info = banner.Fill is { } fill ? BridgeAdJson.Info(fill, "") : BridgeAdJson.Info(banner.Unit, 0, "", "", AdUnitKind.Banner.Label(), "", 0, "", false);
            switch (e)
            {
                case BannerEvent.Loaded: Callback("OnVrinBannerMaxAdLoadedEvent", info); break;
                case BannerEvent.LoadFailed: Callback("OnVrinBannerAdLoadFailedEvent", info, BridgeAdJson.Error(error!.Code, error.Message, error.Waterfall, error.LatencyMillis)); break;
                case BannerEvent.RevenuePaid: Callback("OnVrinBannerAdRevenuePaidEvent", info); break;
                case BannerEvent.Clicked: Callback("OnVrinBannerAdClickedEvent", info); break;
            }
        }, ServicesLayer.Current.Deliver);
    }

    /// <summary>The top of "left,top,right,bottom" in pixels; anything else reads as 0, with a line.</summary>
    private static int TopMargin(string margins)
    {
        var parts = margins.Split(',');
        // All four parts must parse and be at least 0, though only the second is used: "0, 24, 0,
        // 0" gives 24, while "0,24,0" and "0,24,0,-1" give 0. An empty text is one part, so it
        // also logs the warning.
        if (parts.Length == 4 && parts.All(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0))
            return int.Parse(parts[1].Trim(), CultureInfo.InvariantCulture);
        Log.Warning($"Stand-in mediation bridge: banner margins \"{StandinFiles.Shorten(margins)}\" are not four whole numbers; none kept");
        return 0;
    }

    /// <summary>One callback by name to the listener, from the bridge's own thread; recorded whether or not a listener hears it.</summary>
    private void Callback(string function, params string[] args)
    {
        var listener = m_Listener;
        Record("callback", ("function", function), ("args", args.Select(a => StandinFiles.RecordedJson(a)).ToArray()), ("heard", listener != null));
        if (listener == null)
        {
            // Add returns true only for a name not seen before, which limits the log line; the
            // journal entry above is written each time.
            if (m_Dropped.Add(function)) Log.Warning($"Stand-in mediation bridge: {function} before \"initialize\" gave a listener; dropped");
            return;
        }
        ServicesLayer.Current.DeliverFromBridge(0, () => listener.OnCallback(function, args), "mediation bridge " + function);
    }

    /// <summary>
    /// Absent and null both become "". Numbers are formatted with the invariant culture, so 1.5
    /// does not turn into "1,5" on some machines.
    /// </summary>
    private static string Text(IReadOnlyList<object?> args, int i) => i < args.Count ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>
    /// Accepts long, int or a whole number as text: "12" gives 12, but a double 12.0, a null or an
    /// absent argument gives 0.
    /// </summary>
    private static long Long(IReadOnlyList<object?> args, int i)
    {
        if (i >= args.Count) return 0;
        return args[i] switch
        {
            long l => l,
            int n => n,
            string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => 0,
        };
    }

    /// <summary>
    /// Puts "via" first, which tells these entries from the header-bidding ones under the same
    /// service name.
    /// </summary>
    private static void Record(string op, params (string Name, object? Value)[] fields)
        => StandinJournal.Current.Record(AdNetworkStandin.Service, op, new (string, object?)[] { ("via", Via) }.Concat(fields).ToArray());
}
