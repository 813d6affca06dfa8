/*
 * Keeps one BannerSlot per unit and forwards show, hide and destroy calls to it. Create has to
 * come first, because those calls do nothing while the unit has no live slot. The slot draws its
 * load, runs its strip and times its revenue; it reports back through Emit, which records the
 * event and then raises the matching one on Events.
 */
using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Vrinsoft.Standins;

/// <summary>
/// The mediation SDK's banners, one per unit: created hidden at top-centre, bottom-centre or
/// centred, loaded once at creation, shown and hidden, destroyed for good; their four events
/// (loaded, load failed, clicked, revenue paid) on the main thread.
/// </summary>
internal sealed class BannerAdsStandin : IBannerAds
{
    private readonly MediationSdkStandin m_Sdk;
    /// <summary>
    /// A destroyed slot stays here until Create replaces it, so lookups go through Of, which hides
    /// it.
    /// </summary>
    private readonly Dictionary<string, BannerSlot> m_Banners = new(StringComparer.Ordinal);
    private readonly LocalParameters m_LocalParameters = new();

    public BannerAdsStandin(MediationSdkStandin sdk) { m_Sdk = sdk; }

    public BannerAdEvents Events { get; } = new();

    /// <summary>The unit's banner, or none before it is created.</summary>
    public BannerSlot? Of(string unit) => m_Banners.TryGetValue(unit, out var slot) && !slot.IsDestroyed ? slot : null;

    public void Create(string unit, BannerPlace position)
    {
        if (!MediationSdkStandin.IsKey(unit, "unit")) return;
        // A second create leaves the live banner untouched and is only recorded; after Destroy, Of
        // gives null and the unit can be created afresh.
        if (Of(unit) != null)
        {
            Record("create", unit, ("again", true));
            return;
        }
        Record("create", unit, ("position", position.ToString()), ("parameters", m_LocalParameters.Of(unit).Count));
        var layer = ServicesLayer.Current;
        m_Banners[unit] = MediationSdkStandin.Network.CreateBanner(unit, MediationSdkStandin.Via, position, 0, Emit, layer.Deliver);
    }

    public void SetBackgroundColor(string unit, Color color)
    {
        // The call is recorded even when there is no live slot to take the colour.
        if (Of(unit) is { } slot) slot.Background = color;
        Record("setBackgroundColor", unit, ("color", $"{color.R:0.##},{color.G:0.##},{color.B:0.##},{color.A:0.##}"));
    }

    public void Show(string unit) => Of(unit)?.Show();

    public void Hide(string unit) => Of(unit)?.Hide();

    public void Destroy(string unit) => Of(unit)?.Destroy();

    public void SetCustomData(string unit, string? customData)
    {
        // The slot keeps a shortened text, and null clears what was set before.
        if (Of(unit) is { } slot) slot.CustomData = customData == null ? null : StandinFiles.Shorten(customData);
        Record("setCustomData", unit, ("customData", StandinFiles.RecordedJson(customData)));
    }

    public void SetLocalExtraParameter(string unit, string key, string? value)
    {
        if (m_LocalParameters.Set(unit, key, value)) Record("setLocalExtraParameter", unit, ("key", key), ("value", StandinFiles.RecordedJson(value)));
    }

    private void Emit(BannerSlot slot, BannerEvent e, AdLoadError? error)
    {
        Record("event", slot.Unit, ("event", e.ToString()), ("revenue", slot.Fill?.Revenue), ("network", slot.Fill?.Network));
        // The slot has no fill when its load failed, so that event gets an empty info; clicks and
        // revenue need a visible slot, which implies a fill.
        var info = slot.Fill is { } fill ? MediationAdInfo.Of(fill, "") : MediationAdInfo.Empty(AdUnitKind.Banner, slot.Unit, "");
        switch (e)
        {
            case BannerEvent.Loaded: Events.RaiseLoaded(slot.Unit, info); break;
            case BannerEvent.LoadFailed:
                // The slot passes an error with LoadFailed and null with the other events.
                var e2 = error!;
                Events.RaiseLoadFailed(slot.Unit, new MediationAdError(e2.Code, e2.Message, e2.Code, e2.Message, e2.Waterfall, e2.LatencyMillis));
                break;
            case BannerEvent.Clicked: Events.RaiseClicked(slot.Unit, info); break;
            case BannerEvent.RevenuePaid: Events.RaiseRevenuePaid(slot.Unit, info); break;
        }
    }

    private static void Record(string op, string unit, params (string Name, object? Value)[] fields)
        => MediationSdkStandin.Record(op, new (string, object?)[] { ("format", AdUnitKind.Banner.Label()), ("unit", unit) }.Concat(fields).ToArray());
}
