using Boltwork.Engine;

namespace Vrinsoft.Standins;

public sealed partial class AdNetworkStandin
{
    private readonly List<AdvertShow> m_Shows = new();
    private readonly List<BannerSlot> m_Banners = new();
    private int m_Covers;

    /// <summary>The full-screen adverts running now (on screen, or closed with callbacks still to come).</summary>
    public IReadOnlyList<AdvertShow> Shows => m_Shows.ToArray();

    /// <summary>The banners created in this run and not destroyed.</summary>
    public IReadOnlyList<BannerSlot> Banners => m_Banners.Where(b => !b.IsDestroyed).ToArray();

    /// <summary>A full-screen advert is on screen (closed ones with callbacks still to come do not count): a second show fails.</summary>
    public bool IsShowing => m_Shows.Any(s => !s.IsClosed);

    private static double Now => EngineRuntime.Current.Time.UnscaledTimeAsDouble;

    /// <summary>
    /// Puts a loaded advert on screen (the placeholder over everything) and runs its callbacks
    /// through <paramref name="emit"/>, once a frame from the next on. <paramref name="display"/>
    /// must not be a failure: a failed display never reaches the screen.
    /// </summary>
    internal AdvertShow StartShow(AdFill fill, string placement, string via, AdDisplayDraw display, Action<AdvertShow, AdvertEvent> emit, Action<AdvertShow>? clicked)
    {
        var profile = ShowProfile();
        bool watched = fill.Kind != AdUnitKind.Rewarded || m_RewardEarned != false;
        var show = new AdvertShow(this, fill, placement, via, display.Outcome == OutcomeKind.Answer, display.Delay, profile, Now, emit, watched) { Clicked = clicked };
        m_Shows.Add(show);
        show.Placeholder = StandinAdvert.Show(show);
        RecordShow(show, "shown");
        EnsureTicking();
        return show;
    }

    internal void AdvertClosed(AdvertShow show)
    {
        show.Placeholder?.Close();
        RecordShow(show, "closed");
    }

    internal void AdvertClicked(AdvertShow show)
    {
        RecordShow(show, "clicked");
        if (show.Clicked is { } clicked) CallbackGuard.Invoke(Service, "advert clicked", clicked, show);
    }

    internal void RecordShow(AdvertShow show, string what)
        => Record("show", ("what", what), ("via", show.Via), ("format", show.Kind.Label()), ("unit", show.Unit), ("placement", show.Placement),
            ("at", Math.Round(show.Elapsed, 3)), ("rewardEarned", show.RewardEarned));

    /// <summary>A full-screen advert covers the game: the application pauses while any does.</summary>
    internal void Cover(bool covered)
    {
        int before = m_Covers;
        m_Covers = Math.Max(0, m_Covers + (covered ? 1 : -1));
        if ((before == 0) == (m_Covers == 0)) return;
        Record(covered ? "pause" : "resume");
        EngineRuntime.Current.Application.SetPaused(covered, PauseCause.Covered);
    }

    /// <summary>Makes a banner of <paramref name="unit"/> and starts its load; it stays hidden until shown.</summary>
    internal BannerSlot CreateBanner(string unit, string via, BannerPlace place, int topMarginPixels, Action<BannerSlot, BannerEvent, AdLoadError?> emit, Action<float, Action, string> deliver)
    {
        var slot = new BannerSlot(this, unit, via, place, topMarginPixels, emit, deliver);
        m_Banners.Add(slot);
        Record("banner", ("what", "created"), ("via", via), ("unit", unit), ("position", place.ToString()), ("topMargin", topMarginPixels));
        slot.Load();
        EnsureTicking();
        return slot;
    }

    internal void RecordBanner(BannerSlot slot, string what, params (string, object?)[] more)
        => Record("banner", new (string, object?)[] { ("what", what), ("via", slot.Via), ("unit", slot.Unit) }.Concat(more).ToArray());

    private void EnsureTicking() => ServicesLayer.Current.AddFrameCheck(Service, Tick);

    // Once a frame: the adverts on screen and the banners.
    private void Tick()
    {
        double now = Now;
        foreach (var show in m_Shows.ToArray())
        {
            show.Tick(now);
            if (show.IsFinished) m_Shows.Remove(show);
        }
        foreach (var banner in m_Banners.ToArray())
        {
            banner.Tick(now);
            if (banner.IsDestroyed) m_Banners.Remove(banner);
        }
    }
}
