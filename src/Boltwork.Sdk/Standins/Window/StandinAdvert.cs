using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Vrinsoft.Standins;

/// <summary>
/// A running advert as the phone shows it: a full-screen placeholder over everything, naming the
/// kind and the placement, with a countdown of the seconds left. It swallows every touch; the
/// advert manager closes it when the advert ends. Headless it exists as nodes
/// (<see cref="Shown"/>, <see cref="SecondsLeft"/>).
/// </summary>
public sealed class StandinAdvert : Component
{
    public enum Kind
    {
        Interstitial,
        Rewarded,
    }

    public static readonly Color Backdrop = Color.Hex("#1B1F2A");
    public static readonly Color Accent = Color.Hex("#FFD23F");
    public const float CountdownSize = 160f;

    private UIText? m_Countdown;
    private float m_Left;

    public Kind AdvertKind { get; private set; }
    public string Placement { get; private set; } = "";

    /// <summary>Seconds until the advert ends, as the countdown shows them (rounded up).</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0f, m_Left));

    /// <summary>The adverts on screen now, oldest first.</summary>
    public static IReadOnlyList<StandinAdvert> Shown
        => StandinOverlay.Root.GetComponentsInChildren<StandinAdvert>().Where(a => !a.IsDestroyed).ToArray();

    public static StandinAdvert Show(Kind kind, string placement, float seconds)
    {
        var node = new Node("Advert", StandinOverlay.Root);
        StandinOverlay.Stretch(node);
        node.AddComponent<UIImage>().Color = Backdrop;
        var advert = node.AddComponent<StandinAdvert>();
        advert.AdvertKind = kind;
        advert.Placement = placement;
        advert.m_Left = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

        var title = kind == Kind.Rewarded ? "Rewarded advert" : "Advert";
        StandinOverlay.Text("Title", node, new Vector2(960, 120), new Vector2(0, 420), StandinOverlay.TitleSize, Color.White, title, bold: true)
            .Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Text("Placement", node, new Vector2(960, 80), new Vector2(0, 300), StandinOverlay.BodySize, StandinOverlay.Rim, placement)
            .Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Image("Ring", node, new Vector2(360, 360), new Vector2(0, 0), BuiltinSprites.Circle, Accent).RaycastTarget = false;
        StandinOverlay.Image("Hole", node, new Vector2(316, 316), new Vector2(0, 0), BuiltinSprites.Circle, Backdrop).RaycastTarget = false;
        advert.m_Countdown = StandinOverlay.Text("Countdown", node, new Vector2(320, 220), new Vector2(0, 0), CountdownSize, Accent, "", bold: true);
        advert.m_Countdown.Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Text("Note", node, new Vector2(960, 120), new Vector2(0, -340), StandinOverlay.BodySize, StandinOverlay.Rim,
            kind == Kind.Rewarded ? "The reward comes when the advert ends" : "The game goes on when the advert ends").Alignment = TextAnchor.MiddleCenter;
        advert.ShowCountdown();

        StandinJournal.Current.Record("window", "advertShown", ("kind", kind.ToString()), ("placement", placement));
        Log.Info($"Stand-in window: {title.ToLowerInvariant()} \"{placement}\" shown for {advert.m_Left.ToString("0.##", CultureInfo.InvariantCulture)} s");
        return advert;
    }

    /// <summary>The advert has ended.</summary>
    public void Close()
    {
        if (!IsDestroyed) Node.Destroy();
    }

    protected override void Update()
    {
        // Scaled time, as the advert manager's own wait runs.
        m_Left -= Time.DeltaTime;
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (m_Countdown != null) m_Countdown.Text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
    }
}
