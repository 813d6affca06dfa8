using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Vrinsoft.Standins;

/// <summary>
/// A banner of the simulated network as the phone shows it: a strip of 320 × 50 scaled to the
/// window (× 3 at the 1080-wide reference) at the top, the bottom or the centre, labelled as a
/// simulated advert with its network and revenue. It sits below every full-screen advert of the
/// overlay and takes only the touches on itself (a tap is a click). Shown and hidden by its
/// <see cref="BannerSlot"/>.
/// </summary>
public sealed class StandinAdBanner : Component
{
    /// <summary>The banner's size at the reference width: 320 × 50, scaled three times.</summary>
    public static readonly Vector2 Size = new(960, 150);

    public static readonly Color Face = Color.Hex("#FFF6D8");

    public BannerSlot? Slot { get; private set; }

    /// <summary>The banners on screen now.</summary>
    public static IReadOnlyList<StandinAdBanner> Shown
        => StandinOverlay.Root.GetComponentsInChildren<StandinAdBanner>().Where(b => !b.IsDestroyed && b.Node.ActiveInHierarchy).ToArray();

    internal static StandinAdBanner Show(BannerSlot slot)
    {
        var rect = StandinOverlay.Rect("AdBanner", StandinOverlay.Root, Size, Vector2.Zero);
        // Under every full-screen advert of the overlay.
        rect.Node.SetAsFirstSibling();
        float y = slot.Place switch { BannerPlace.Top => 1f, BannerPlace.Bottom => 0f, _ => 0.5f };
        rect.SetAnchors(new Vector2(0.5f, y), new Vector2(0.5f, y));
        rect.Pivot = new Vector2(0.5f, y);
        rect.AnchoredPosition = new Vector2(0, -TopMarginUnits(slot.TopMarginPixels) * (slot.Place == BannerPlace.Top ? 1 : 0));
        var strip = rect.Node.AddComponent<StandinAdBanner>();
        strip.Slot = slot;
        var face = rect.Node.AddComponent<UIImage>();
        face.Sprite = BuiltinSprites.Atlas.Get(BuiltinSprites.Square);
        face.Color = Face;
        rect.Node.AddComponent<UIButton>().OnClick.AddListener(slot.Click);
        var tag = StandinOverlay.Image("Tag", rect.Node, new Vector2(230, 60), new Vector2(-330, 30), BuiltinSprites.Pill, StandinAdvert.Tag);
        tag.RaycastTarget = false;
        StandinOverlay.Text("Label", tag.Node, new Vector2(210, 50), Vector2.Zero, 30f, Color.White, "AD", bold: true).Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Text("Title", rect.Node, new Vector2(640, 60), new Vector2(120, 30), StandinOverlay.BodySize, StandinOverlay.Slate, "Simulated banner", bold: true)
            .Alignment = TextAnchor.MiddleLeft;
        string network = slot.Fill is { } fill ? string.Create(CultureInfo.InvariantCulture, $"{fill.Network} · ${fill.Revenue:0.#####} an impression") : "";
        StandinOverlay.Text("Network", rect.Node, new Vector2(900, 50), new Vector2(0, -38), 36f, StandinOverlay.Slate, network).Alignment = TextAnchor.MiddleCenter;
        StandinJournal.Current.Record("window", "adBannerShown", ("unit", slot.Unit), ("position", slot.Place.ToString()));
        return strip;
    }

    internal void SetVisible(bool visible)
    {
        if (!IsDestroyed && Node.ActiveSelf != visible) Node.SetActive(visible);
    }

    internal void Remove()
    {
        if (!IsDestroyed) Node.Destroy();
    }

    // Pixels of the screen to units of the 1080 × 1920 overlay, which matches the height.
    private static float TopMarginUnits(int pixels)
    {
        int height = EngineRuntime.Current.Screen.Height;
        return height > 0 ? pixels * 1920f / height : 0;
    }
}
