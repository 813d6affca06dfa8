/*
 * Runs the load and show cycle for the units of one advert kind. Load draws an outcome from the
 * network and, after the drawn delay, either stores the fill in m_Loaded or reports a failure.
 * Show takes that fill out again, draws how the display goes and hands the advert to the network,
 * whose callbacks return through Emit. Failures found here go through the layer's Deliver rather
 * than being raised inside the caller's own call. Each event is recorded before it is raised, so
 * the record precedes whatever a handler does next.
 */
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The mediation SDK's interstitial, rewarded or app-open units: one loaded advert per unit at a
/// time (a new fill replaces it), every load answered once with loaded or load failed (unless
/// the network never answers), a show of the loaded advert through the placeholder with its
/// seven events (eight for rewarded: the reward), a show of nothing failing its display.
/// </summary>
internal sealed class FullScreenAdsStandin : IFullScreenAds
{
    private readonly MediationSdkStandin m_Sdk;
    private readonly AdUnitKind m_Kind;
    /// <summary>
    /// Fills waiting for a show, by exact unit name; an entry leaves when it is shown, replaced by
    /// a newer fill or dropped by the network.
    /// </summary>
    private readonly Dictionary<string, AdFill> m_Loaded = new(StringComparer.Ordinal);
    private readonly LocalParameters m_LocalParameters = new();

    public FullScreenAdsStandin(MediationSdkStandin sdk, AdUnitKind kind)
    {
        m_Sdk = sdk;
        m_Kind = kind;
        // The network announces dropped fills by kind, so the other kinds keep theirs. A load
        // still waiting for its delivery is not cancelled and can store its fill afterwards.
        MediationSdkStandin.Network.CachedDropped += dropped =>
        {
            if (dropped == m_Kind) m_Loaded.Clear();
        };
    }

    public FullScreenAdEvents Events { get; } = new();

    /// <summary>The local extra parameters set for a unit.</summary>
    public IReadOnlyDictionary<string, string?> LocalParameters(string unit) => m_LocalParameters.Of(unit);

    public void Load(string unit)
    {
        if (!MediationSdkStandin.IsKey(unit, "unit")) return;
        var layer = ServicesLayer.Current;
        // Refused before anything is drawn from the network, so an early load does not use up a
        // turn of the unit's draws.
        if (!m_Sdk.IsInitialized)
        {
            Record("load", unit, ("refused", "not initialised"));
            layer.Deliver(0, () => RaiseLoadFailed(unit, new MediationAdError(AdNetworkStandin.NotInitializedCode, "The SDK is not initialised", 0, "", "", 0)), "mediation load");
            return;
        }
        var draw = MediationSdkStandin.Network.DrawLoad(m_Kind, unit, MediationSdkStandin.Via);
        // No callback follows, and a fill stored by an earlier load stays available.
        if (draw.Outcome == OutcomeKind.Never) return;
        layer.Deliver(draw.Delay, () =>
        {
            if (draw.Fill is { } fill)
            {
                // Stored before the event is raised, so a handler that calls IsReady or Show at
                // once finds the fill.
                m_Loaded[unit] = fill;
                Record("loaded", unit, ("network", fill.Network), ("revenue", fill.Revenue));
                Events.RaiseLoaded(unit, MediationAdInfo.Of(fill, ""));
            }
            else
            {
                // A draw that is answered without a fill carries an error. The failed load leaves
                // any earlier fill of the unit in place.
                var error = draw.Error!;
                RaiseLoadFailed(unit, new MediationAdError(error.Code, error.Message, error.Code, error.Message, error.Waterfall, error.LatencyMillis));
            }
        }, "mediation load");
    }

    /// <summary>
    /// A preloaded unit counts as ready without an entry in m_Loaded; Show then draws its fill on
    /// the spot.
    /// </summary>
    public bool IsReady(string unit)
        => m_Sdk.IsInitialized && (m_Loaded.ContainsKey(unit) || MediationSdkStandin.Network.IsPreloaded(m_Kind, unit));

    public void Show(string unit, string? placement = null, string? customData = null)
    {
        placement ??= "";
        var network = MediationSdkStandin.Network;
        var layer = ServicesLayer.Current;
        Record("show", unit, ("placement", placement), ("customData", StandinFiles.RecordedJson(customData)));
        // Checked before the fill is taken out, otherwise a refused show would use up the loaded
        // advert.
        if (network.IsShowing)
        {
            // The loaded advert stays for a later show.
            var busy = m_Loaded.TryGetValue(unit, out var held) ? MediationAdInfo.Of(held, placement) : MediationAdInfo.Empty(m_Kind, unit, placement);
            layer.Deliver(0, () => RaiseDisplayFailed(unit, new MediationAdError(AdNetworkStandin.AlreadyShowingCode, "Another full-screen advert is showing", 0, "", "", 0), busy), "mediation show");
            return;
        }
        AdFill? fill = null;
        // Removing the fill makes it good for one show, even if the display then fails. After one
        // load and two shows in turn, the second show fails as not ready unless the unit is
        // preloaded.
        if (m_Loaded.Remove(unit, out var loaded)) fill = loaded;
        else if (IsReady(unit)) fill = network.DrawImpression(m_Kind, unit, MediationSdkStandin.Via);
        if (fill == null)
        {
            var none = MediationAdInfo.Empty(m_Kind, unit, placement);
            layer.Deliver(0, () => RaiseDisplayFailed(unit, new MediationAdError(AdNetworkStandin.NotReadyCode, "The advert is not ready", 0, "", "", 0), none), "mediation show");
            return;
        }
        // Built once, so all events of this show carry the same fill and placement.
        var info = MediationAdInfo.Of(fill, placement);
        var display = network.DrawDisplay(m_Kind, unit, MediationSdkStandin.Via);
        // Only an outright failure ends here. Any other outcome goes on to StartShow, including a
        // display that is never confirmed, for which AdvertShow leaves out the displayed and
        // revenue callbacks.
        if (display.Outcome == OutcomeKind.Fail)
        {
            var error = new MediationAdError(AdNetworkStandin.DisplayFailedCode, display.Reason, 0, "", fill.Waterfall, 0);
            layer.Deliver(display.Delay, () => RaiseDisplayFailed(unit, error, info), "mediation show");
            return;
        }
        // Clicks have their own callback because they are not part of the closing order that
        // drives Emit.
        network.StartShow(fill, placement, MediationSdkStandin.Via, display, (show, e) => Emit(show, e, info), _ =>
        {
            Record("clicked", unit);
            Events.RaiseClicked(unit, info);
        });
    }

    public void SetLocalExtraParameter(string unit, string key, string? value)
    {
        if (m_LocalParameters.Set(unit, key, value)) Record("setLocalExtraParameter", unit, ("key", key), ("value", StandinFiles.RecordedJson(value)));
    }

    // The callbacks of a shown advert, already on the main thread (the network's frame).
    private void Emit(AdvertShow show, AdvertEvent e, MediationAdInfo info)
    {
        // The revenue is written with every event, not only the paid one: a fill at eCPM 30 shows
        // 0.03 on Displayed, Revenue and Hidden alike, so a total must count the Revenue records
        // alone.
        Record("event", show.Unit, ("event", e.ToString()), ("placement", show.Placement), ("revenue", show.Fill.Revenue), ("network", show.Fill.Network));
        switch (e)
        {
            case AdvertEvent.Displayed: Events.RaiseDisplayed(show.Unit, info); break;
            case AdvertEvent.Revenue: Events.RaiseRevenuePaid(show.Unit, info); break;
            // The amount is always one; AdvertShow gives this callback only to rewarded adverts
            // whose reward was earned.
            case AdvertEvent.Reward: Events.RaiseReceivedReward(show.Unit, new MediationReward("reward", 1), info); break;
            case AdvertEvent.Hidden: Events.RaiseHidden(show.Unit, info); break;
        }
    }

    private void RaiseLoadFailed(string unit, MediationAdError error)
    {
        Record("loadFailed", unit, ("code", error.Code), ("message", error.Message));
        Events.RaiseLoadFailed(unit, error);
    }

    private void RaiseDisplayFailed(string unit, MediationAdError error, MediationAdInfo info)
    {
        Record("displayFailed", unit, ("code", error.Code), ("message", error.Message));
        Events.RaiseDisplayFailed(unit, error, info);
    }

    /// <summary>
    /// Puts the kind's label and the unit ahead of the given fields, so records of the different
    /// kinds can be told apart.
    /// </summary>
    private void Record(string op, string unit, params (string Name, object? Value)[] fields)
        => MediationSdkStandin.Record(op, new (string, object?)[] { ("format", m_Kind.Label()), ("unit", unit) }.Concat(fields).ToArray());
}
