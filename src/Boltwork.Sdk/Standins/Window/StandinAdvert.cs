using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Vrinsoft.Standins;

/// <summary>
/// A running advert as the phone shows it: a full-screen placeholder over everything (the
/// stand-ins' overlay in the "Dialog" layer), labelled as a simulated advert, naming the kind,
/// the network, the revenue and the placement, with a countdown. It swallows every touch: a tap
/// on the advert itself is a click; its close button is there once the advert may be closed (an
/// interstitial or app-open advert after its seconds; a rewarded one at any time, without its
/// reward before the countdown ends). An advert of the simulated network (<see cref="AdvertShow"/>)
/// closes itself by its settings or by the button; one of the first advert manager is closed by
/// it. The countdown runs in unscaled time. Headless it exists as nodes (<see cref="Shown"/>,
/// <see cref="SecondsLeft"/>, <see cref="CloseButton"/>).
/// </summary>
public sealed class StandinAdvert : Component
{
    public enum Kind
    {
        Interstitial,
        Rewarded,
        AppOpen,
    }

    public static readonly Color Backdrop = Color.Hex("#1B1F2A");
    public static readonly Color Accent = Color.Hex("#FFD23F");
    public static readonly Color Tag = Color.Hex("#E5484D");
    public const float CountdownSize = 160f;
    public const string SimulatedLabel = "SIMULATED ADVERT";

    private UIText? m_Countdown;
    private UIText? m_Note;
    private UIText? m_CloseLabel;
    private float m_Left;

    public Kind AdvertKind { get; private set; }
    public string Placement { get; private set; } = "";

    /// <summary>The advert of the simulated network this placeholder shows; none for the first advert manager's.</summary>
    public AdvertShow? Advert { get; private set; }

    /// <summary>The fill on screen: its network and revenue are shown.</summary>
    public AdFill? Fill { get; private set; }

    /// <summary>The close button (a simulated advert's only), active once the advert may be closed.</summary>
    public UIButton? CloseButton { get; private set; }

    /// <summary>Seconds until the countdown ends, as it shows them (rounded up).</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0f, Advert?.SecondsLeft ?? m_Left));

    /// <summary>The adverts on screen now, oldest first.</summary>
    public static IReadOnlyList<StandinAdvert> Shown
        => StandinOverlay.Root.GetComponentsInChildren<StandinAdvert>().Where(a => !a.IsDestroyed).ToArray();

    /// <summary>The first advert manager's placeholder: it runs <paramref name="seconds"/> and is closed by the manager.</summary>
    public static StandinAdvert Show(Kind kind, string placement, float seconds, AdFill? fill = null)
    {
        var advert = Build(kind, placement, fill, null);
        advert.m_Left = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        advert.Refresh();
        Log.Info($"Stand-in window: {advert.Title.ToLowerInvariant()} \"{placement}\" shown for {advert.m_Left.ToString("0.##", CultureInfo.InvariantCulture)} s");
        return advert;
    }

    /// <summary>The placeholder of an advert of the simulated network.</summary>
    internal static StandinAdvert Show(AdvertShow show)
    {
        var kind = show.Kind switch { AdUnitKind.Rewarded => Kind.Rewarded, AdUnitKind.AppOpen => Kind.AppOpen, _ => Kind.Interstitial };
        var advert = Build(kind, show.Placement, show.Fill, show);
        advert.Refresh();
        Log.Info($"Stand-in window: simulated {advert.Title.ToLowerInvariant()} of {show.Unit} \"{show.Placement}\" shown");
        return advert;
    }

    private string Title => AdvertKind switch { Kind.Rewarded => "Rewarded advert", Kind.AppOpen => "App-open advert", _ => "Advert" };

    private static StandinAdvert Build(Kind kind, string placement, AdFill? fill, AdvertShow? show)
    {
        var node = new Node("Advert", StandinOverlay.Root);
        StandinOverlay.Stretch(node);
        node.AddComponent<UIImage>().Color = Backdrop;
        var advert = node.AddComponent<StandinAdvert>();
        advert.AdvertKind = kind;
        advert.Placement = placement;
        advert.Advert = show;
        advert.Fill = fill;
        // The whole screen takes the touch: a tap on the advert is a click.
        node.AddComponent<UIButton>().OnClick.AddListener(() => advert.Advert?.Click());

        var tag = StandinOverlay.Image("Tag", node, new Vector2(560, 96), new Vector2(0, 800), BuiltinSprites.Pill, Tag);
        tag.RaycastTarget = false;
        StandinOverlay.Text("Label", tag.Node, new Vector2(520, 80), Vector2.Zero, StandinOverlay.ButtonSize, Color.White, SimulatedLabel, bold: true)
            .Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Text("Title", node, new Vector2(960, 120), new Vector2(0, 560), 84f, Color.White, advert.Title, bold: true)
            .Alignment = TextAnchor.MiddleCenter;
        string network = fill == null ? "" : string.Create(CultureInfo.InvariantCulture, $"{fill.Network} · ${fill.Revenue:0.#####} (eCPM {fill.Ecpm:0.###})");
        StandinOverlay.Text("Network", node, new Vector2(960, 80), new Vector2(0, 430), StandinOverlay.BodySize, Color.White, network)
            .Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Text("Placement", node, new Vector2(960, 80), new Vector2(0, 340), StandinOverlay.BodySize, StandinOverlay.Rim, placement)
            .Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Image("Ring", node, new Vector2(360, 360), new Vector2(0, 0), BuiltinSprites.Circle, Accent).RaycastTarget = false;
        StandinOverlay.Image("Hole", node, new Vector2(316, 316), new Vector2(0, 0), BuiltinSprites.Circle, Backdrop).RaycastTarget = false;
        advert.m_Countdown = StandinOverlay.Text("Countdown", node, new Vector2(320, 220), new Vector2(0, 0), CountdownSize, Accent, "", bold: true);
        advert.m_Countdown.Alignment = TextAnchor.MiddleCenter;
        advert.m_Note = StandinOverlay.Text("Note", node, new Vector2(960, 120), new Vector2(0, -340), StandinOverlay.BodySize, StandinOverlay.Rim, "");
        advert.m_Note.Alignment = TextAnchor.MiddleCenter;
        if (show != null)
        {
            advert.CloseButton = StandinOverlay.Button(node, "Close", "Close", new Vector2(520, 140), new Vector2(0, -620), StandinOverlay.Accept, () => advert.Advert?.RequestClose());
            advert.m_CloseLabel = advert.CloseButton.Node.Find("Label")?.GetComponent<UIText>();
        }

        StandinJournal.Current.Record("window", "advertShown", ("kind", kind.ToString()), ("placement", placement), ("network", fill?.Network));
        return advert;
    }

    /// <summary>The advert has ended: the placeholder goes.</summary>
    public void Close()
    {
        if (!IsDestroyed) Node.Destroy();
    }

    protected override void Update()
    {
        if (Advert == null) m_Left -= Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (m_Countdown != null) m_Countdown.Text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        if (m_Note != null) m_Note.Text = NoteText();
        if (CloseButton == null || Advert == null) return;
        bool canClose = Advert.CanClose;
        if (CloseButton.Node.ActiveSelf != canClose) CloseButton.Node.SetActive(canClose);
        if (m_CloseLabel != null) m_CloseLabel.Text = AdvertKind == Kind.Rewarded && !Advert.RewardEarned ? "Skip" : "Close";
    }

    private string NoteText()
    {
        if (AdvertKind == Kind.Rewarded)
            return Advert is { RewardEarned: true } ? "Reward earned" : "The reward comes when the countdown ends";
        return Advert == null || !Advert.CanClose ? "The game goes on when the advert ends" : "The advert can be closed";
    }
}
