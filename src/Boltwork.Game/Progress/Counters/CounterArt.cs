using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The counters' pictures, drawn in code once per process: the white pill behind a count (sliced,
/// with a darker lower edge and a soft shadow), the green plus badge, the red count badge, the
/// full mark (a tick in a green pill) and the unlimited badge (an outlined infinity sign). The
/// coin and the heart themselves are <see cref="IconArt"/>'s.
/// </summary>
public static class CounterArt
{
    public const string Pill = "counter_pill";
    public const string Plus = "badge_plus";
    public const string CountBadge = "badge_count";
    public const string Full = "full_mark";
    public const string Unlimited = "unlimited";

    public static readonly Color PlusGreen = PopupArt.Go;
    public static readonly Color BadgeRed = Color.Hex("#E5484D");

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Get(string name) => Atlas.Get(name)!;

    /// <summary>Draws the atlas now (the start-up's warm-up may do it off the main thread).</summary>
    public static void Warm() => _ = s_Atlas.Value;

    private static SpriteAtlas Build()
    {
        var b = new SpriteAtlas.Builder("counters");
        b.Add(Pill, DrawPill(), new Vector4(54, 50, 54, 46));
        b.Add(Plus, DrawBadge(PlusGreen, c => c.Fill(PixelCanvas.Union(
            PixelCanvas.RoundedRect(29, 17, 14, 38, 7), PixelCanvas.RoundedRect(17, 29, 38, 14, 7)), Color.White)));
        b.Add(CountBadge, DrawBadge(BadgeRed, null));
        b.Add(Full, DrawFull());
        b.Add(Unlimited, DrawInfinity());
        return b.Build();
    }

    // 200 × 104: the face 88 high over a lower edge of 8, a soft shadow under it.
    private static PixelCanvas DrawPill()
    {
        var c = new PixelCanvas(200, 104);
        c.Shadow(PixelCanvas.RoundedRect(6, 12, 188, 88, 44), new Color(0.25f, 0.15f, 0.05f, 0.18f), 8, 0, 2);
        c.Fill(PixelCanvas.RoundedRect(6, 8, 188, 88, 44), Color.Hex("#E7D9C7"));
        c.Fill(PixelCanvas.RoundedRect(6, 4, 188, 84, 42), Color.White);
        return c;
    }

    /// <summary>A 72 × 76 round badge: darker rim below, a white ring, then its content.</summary>
    private static PixelCanvas DrawBadge(Color face, Action<PixelCanvas>? content)
    {
        var c = new PixelCanvas(72, 76);
        c.Fill(PixelCanvas.Circle(36, 40, 34), Color.Lerp(face, Color.Black, 0.35f));
        c.Fill(PixelCanvas.Circle(36, 36, 34), Color.White);
        c.Fill(PixelCanvas.Circle(36, 36, 29), face);
        c.Fill(PixelCanvas.RoundedRect(20, 14, 32, 10, 5), new Color(1f, 1f, 1f, 0.35f), 2f);
        content?.Invoke(c);
        return c;
    }

    private static PixelCanvas DrawFull()
    {
        var c = new PixelCanvas(120, 64);
        var green = PopupArt.Go;
        c.Fill(PixelCanvas.RoundedRect(2, 6, 116, 56, 28), Color.Lerp(green, Color.Black, 0.35f));
        c.Fill(PixelCanvas.RoundedRect(2, 2, 116, 54, 27), green);
        var tick = PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(42, 30), new Vector2(56, 42), 12), PixelCanvas.Capsule(new Vector2(56, 42), new Vector2(80, 16), 12));
        c.Fill(tick, Color.White);
        return c;
    }

    // Two loops crossing in the middle, white with a dark outline, for the heart's face.
    private static PixelCanvas DrawInfinity()
    {
        var c = new PixelCanvas(112, 64);
        PixelCanvas.DistanceField Loops(float grow) => PixelCanvas.Union(
            PixelCanvas.Ring(34, 32, 20 + grow / 2, 10 + grow), PixelCanvas.Ring(78, 32, 20 + grow / 2, 10 + grow));
        c.Fill(Loops(8), PopupArt.TextOutline);
        c.Fill(Loops(0), Color.White);
        return c;
    }
}
