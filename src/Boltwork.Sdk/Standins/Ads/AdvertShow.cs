namespace Vrinsoft.Standins;

/// <summary>
/// One full-screen advert of the simulated network from its show to its last callback. Its
/// callbacks come in the closing order of <see cref="AdShowProfile"/>, each at its own moment or,
/// when an earlier one in the order has not come yet, right after it: displayed (and revenue) when
/// the display is confirmed, the reward when a rewarded countdown ends before the close, hidden at
/// the close. A display that is never confirmed gives no displayed or revenue callback. With the
/// pause setting the application is covered (paused) from the frame after the show until the
/// close, and the hidden callback and the resume are a set gap apart, in the set order. Advanced
/// once a frame by the network, in unscaled time; the placeholder on screen reads it.
/// </summary>
public sealed class AdvertShow
{
    private readonly AdNetworkStandin m_Network;
    private readonly AdShowProfile m_Profile;
    private readonly Action<AdvertShow, AdvertEvent> m_Emit;
    private readonly List<AdvertEvent> m_Emitted = new();
    private readonly bool m_Confirms;
    private readonly float m_DisplayedAt;
    private double m_Now;
    private double? m_HiddenAt;
    private bool m_Covered, m_Resumed;

    internal AdvertShow(AdNetworkStandin network, AdFill fill, string placement, string via, bool confirms, float displayedAt,
        AdShowProfile profile, double now, Action<AdvertShow, AdvertEvent> emit, bool watchedToEnd = true)
    {
        m_Network = network;
        Fill = fill;
        Placement = placement;
        Via = via;
        m_Confirms = confirms;
        m_DisplayedAt = displayedAt;
        m_Profile = profile;
        m_Emit = emit;
        StartedAt = m_Now = now;
        bool rewarded = fill.Kind == AdUnitKind.Rewarded;
        RewardAt = rewarded ? profile.RewardedSeconds : null;
        CloseAllowedAt = rewarded ? 0 : profile.InterstitialSeconds;
        if (profile.CloseAt is { } at) AutoCloseAt = Math.Max(at, CloseAllowedAt);
        else if (profile.AutoClose) AutoCloseAt = RewardAt ?? CloseAllowedAt;
        if (!watchedToEnd && RewardAt is { } end)
        {
            // The player skips it halfway, whatever the countdown.
            m_Skips = true;
            AutoCloseAt = Math.Min(AutoCloseAt ?? end, end / 2);
        }
    }

    private readonly bool m_Skips;

    /// <summary>What a tap on the advert itself calls (the stand-in that showed it).</summary>
    internal Action<AdvertShow>? Clicked { get; init; }

    /// <summary>The placeholder on screen while the advert is up.</summary>
    public StandinAdvert? Placeholder { get; internal set; }

    public AdFill Fill { get; }

    public AdUnitKind Kind => Fill.Kind;

    public string Unit => Fill.Unit;

    public string Placement { get; }

    /// <summary>Which stand-in showed it: "sdk" or "bridge".</summary>
    public string Via { get; }

    /// <summary>Unscaled seconds of the show.</summary>
    public double StartedAt { get; }

    /// <summary>Seconds since the show.</summary>
    public float Elapsed => (float)(m_Now - StartedAt);

    /// <summary>A rewarded advert's countdown: the second at which its reward is earned (none for other kinds).</summary>
    public float? RewardAt { get; }

    /// <summary>The second from which the player may close it (0 for a rewarded advert, which can be skipped).</summary>
    public float CloseAllowedAt { get; }

    /// <summary>The second at which it closes without the player (none: it waits for the close button).</summary>
    public float? AutoCloseAt { get; }

    public bool RewardEarned { get; private set; }

    /// <summary>The second of the close (none while on screen).</summary>
    public float? ClosedAt { get; private set; }

    public bool IsClosed => ClosedAt != null;

    /// <summary>The callbacks given so far, in order.</summary>
    public IReadOnlyList<AdvertEvent> Emitted => m_Emitted;

    /// <summary>Every callback given and, with the pause, the resume done: the network forgets it.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The seconds the placeholder counts down: to the reward, or to the moment it may be closed.</summary>
    public float SecondsLeft => Math.Max(0f, (RewardAt ?? CloseAllowedAt) - Elapsed);

    public bool CanClose => !IsClosed && Elapsed >= CloseAllowedAt;

    /// <summary>The player closes the advert (its close button); false while it may not be closed yet.</summary>
    public bool RequestClose()
    {
        if (!CanClose) return false;
        Close();
        return true;
    }

    /// <summary>The player taps the advert itself.</summary>
    public void Click()
    {
        if (!IsClosed) m_Network.AdvertClicked(this);
    }

    private void Close()
    {
        if (IsClosed) return;
        if (RewardAt is { } r && Elapsed >= r && !m_Skips) RewardEarned = true;
        ClosedAt = Elapsed;
        m_Network.AdvertClosed(this);
    }

    /// <summary>One frame: the cover, the countdown, the auto-close, the callbacks now due, the resume.</summary>
    internal void Tick(double now)
    {
        if (IsFinished) return;
        m_Now = Math.Max(m_Now, now);
        if (m_Profile.PauseOnShow && !m_Covered)
        {
            m_Covered = true;
            m_Network.Cover(true);
        }
        if (!IsClosed)
        {
            if (RewardAt is { } reward && Elapsed >= reward && !m_Skips) RewardEarned = true;
            if (AutoCloseAt is { } close && Elapsed >= close) Close();
        }
        EmitDue();
        if (m_Covered && !m_Resumed && ResumeDue())
        {
            m_Resumed = true;
            m_Network.Cover(false);
            m_Network.RecordShow(this, "resume");
            EmitDue(); // resume first: the hidden callback counts its gap from here
        }
        IsFinished = m_Emitted.Count + Skipped() == 4 && (!m_Covered || m_Resumed);
    }

    private bool ResumeDue()
    {
        if (ClosedAt is not { } closed) return false;
        if (m_Profile.ResumeFirst) return Elapsed >= closed;
        return m_HiddenAt is { } hidden && m_Now >= hidden + m_Profile.ResumeGapSeconds;
    }

    private void EmitDue()
    {
        foreach (var e in m_Profile.ClosingOrder)
        {
            if (m_Emitted.Contains(e) || IsSkipped(e)) continue;
            if (!IsDue(e)) return;
            m_Emitted.Add(e);
            if (e == AdvertEvent.Hidden) m_HiddenAt = m_Now;
            m_Emit(this, e);
        }
    }

    private int Skipped() => m_Profile.ClosingOrder.Count(IsSkipped);

    private bool IsSkipped(AdvertEvent e) => e switch
    {
        AdvertEvent.Displayed or AdvertEvent.Revenue => !m_Confirms,
        AdvertEvent.Reward => RewardAt == null || IsClosed && !RewardEarned,
        _ => false,
    };

    private bool IsDue(AdvertEvent e) => e switch
    {
        AdvertEvent.Displayed or AdvertEvent.Revenue => Elapsed >= m_DisplayedAt,
        AdvertEvent.Reward => RewardEarned,
        _ => ClosedAt is { } closed && (!m_Covered || !m_Profile.ResumeFirst ? Elapsed >= closed : m_Resumed && Elapsed >= closed + m_Profile.ResumeGapSeconds),
    };
}
