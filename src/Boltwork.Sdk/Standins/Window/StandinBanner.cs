using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Vrinsoft.Standins;

/// <summary>
/// A notification as the phone shows it: a banner at the top of the window with the title and
/// the text, gone after its time (notifications.bannerSeconds, unscaled) or a tap. It takes no
/// touches outside itself. Newer banners stack below older ones.
/// </summary>
public sealed class StandinBanner : Component
{
    private static readonly Vector2 s_Size = new(1000, 230);
    private float m_Left;

    public string Title { get; private set; } = "";
    public string Message { get; private set; } = "";

    public static IReadOnlyList<StandinBanner> Shown
        => StandinOverlay.Root.GetComponentsInChildren<StandinBanner>().Where(b => !b.IsDestroyed).ToArray();

    public static StandinBanner Show(string title, string message, float seconds)
    {
        // Counted before the new component is attached, so the banner does not count itself: index
        // 0 sits at -170, index 1 at -170 - 254 = -424.
        int index = Shown.Count;
        var panel = StandinOverlay.Panel(StandinOverlay.Root, "Banner", s_Size, Vector2.Zero);
        panel.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        panel.AnchoredPosition = new Vector2(0, -170 - index * (s_Size.Y + 24));
        var banner = panel.Node.AddComponent<StandinBanner>();
        banner.Title = title;
        banner.Message = message;
        // 0 becomes 0.5 s and 1000 becomes 600 s; NaN or infinity becomes 4 s, since neither would
        // ever count down to zero.
        banner.m_Left = float.IsFinite(seconds) ? Math.Clamp(seconds, 0.5f, 600f) : 4f;
        StandinOverlay.Image("Icon", panel.Node, new Vector2(120, 120), new Vector2(-400, 0), BuiltinSprites.Circle, StandinOverlay.Accept).RaycastTarget = false;
        var head = StandinOverlay.Text("Title", panel.Node, new Vector2(780, 80), new Vector2(70, 45), StandinOverlay.BodySize, StandinOverlay.Slate, title, bold: true);
        head.Wrap = false;
        head.AutoSize = true;
        head.FontSizeMax = StandinOverlay.BodySize;
        head.FontSizeMin = 28f;
        head.Alignment = TextAnchor.MiddleLeft;
        var body = StandinOverlay.Text("Message", panel.Node, new Vector2(780, 110), new Vector2(70, -42), 44f, StandinOverlay.Slate, message);
        body.Alignment = TextAnchor.UpperLeft;
        panel.Node.AddComponent<UIButton>().OnClick.AddListener(banner.Dismiss);
        StandinJournal.Current.Record("window", "bannerShown", ("title", title));
        Log.Info($"Stand-in window: notification banner \"{title}\" shown");
        return banner;
    }

    /// <summary>
    /// A second call does nothing, so tap and timeout may both arrive.
    /// </summary>
    public void Dismiss()
    {
        if (!IsDestroyed) Node.Destroy();
    }

    protected override void Update()
    {
        m_Left -= Time.UnscaledDeltaTime;
        if (m_Left <= 0) Dismiss();
    }
}
