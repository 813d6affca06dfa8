using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The pictures of the revive dialog and its pack offer, drawn in code once per process: the
/// race's chequered flag and the climb's tower for the lose-progress warning, and the pack's
/// three looks (a rounded card and its lighter content panel in purple, blue and green, sliced so
/// they stretch). Same stroke weight and darker lower rim as <see cref="IconArt"/>.
/// </summary>
public static class ReviveArt
{
    public const string Race = "race";
    public const string Climb = "climb";
    public const string Ribbon = "ribbon";

    public static string PackBackground(int style) => $"pack_bg_{style}";

    public static string PackContent(int style) => $"pack_content_{style}";

    /// <summary>The pack's three looks by style: many coins (above 500), some, few.</summary>
    public static readonly Color[] PackColors = [Color.Hex("#8E5BD9"), Color.Hex("#3E7BFA"), Color.Hex("#2FBF71")];

    public const int IconSize = 160;
    private const int CardSize = 128;
    private const float CardRadius = 40f;
    private const int ContentSize = 96;
    private const float ContentRadius = 28f;

    /// <summary>The sliced borders of the card and the content panel (left, bottom, right, top).</summary>
    public static readonly Vector4 CardBorder = new(48, 52, 48, 48);
    public static readonly Vector4 ContentBorder = new(34, 34, 34, 34);

    private static readonly Color Shade = new(0f, 0f, 0f, 0.22f);
    private static readonly Color Shine = new(1f, 1f, 1f, 0.4f);

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Get(string name) => Atlas.Get(name)!;

    private static SpriteAtlas Build()
    {
        var b = new SpriteAtlas.Builder("revive");
        b.Add(Race, Icon(DrawFlag));
        b.Add(Climb, Icon(DrawTower));
        b.Add(Ribbon, DrawRibbon());
        for (int s = 0; s < PackColors.Length; s++)
        {
            b.Add(PackBackground(s), Card(PackColors[s]), CardBorder);
            b.Add(PackContent(s), Content(PackColors[s]), ContentBorder);
        }
        return b.Build();
    }

    private static PixelCanvas Icon(Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        c.Shadow(PixelCanvas.RoundedRect(30, 138, 100, 14, 7), Shade, 10);
        draw(c);
        return c;
    }

    /// <summary>A chequered flag on a pole: the race's win streak.</summary>
    private static void DrawFlag(PixelCanvas c)
    {
        var steel = Color.Hex("#7C8794");
        c.Fill(PixelCanvas.Capsule(new Vector2(40, 24), new Vector2(40, 142), 14), Color.Lerp(steel, Color.Black, 0.3f));
        c.Fill(PixelCanvas.Capsule(new Vector2(39, 22), new Vector2(39, 138), 10), Color.Hex("#C7CED8"));
        c.Fill(PixelCanvas.Circle(39, 20, 10), Color.Hex("#FFD23F"));
        // The cloth waves a little: each column is shifted by a sine.
        const float x0 = 46, y0 = 30, w = 96, h = 64;
        PixelCanvas.DistanceField Cloth(float dy) => p =>
        {
            float wave = 5f * MathF.Sin((p.X - x0) / w * MathF.PI * 2f);
            return PixelCanvas.RoundedRect(x0, y0 + dy, w, h, 6)(new Vector2(p.X, p.Y - wave));
        };
        c.Fill(Cloth(6), Color.Lerp(PopupArt.Slate, Color.Black, 0.3f));
        c.Fill(Cloth(0), (x, y) =>
        {
            float wave = 5f * MathF.Sin((x - x0) / w * MathF.PI * 2f);
            int col = (int)MathF.Floor((x - x0) / (w / 4f));
            int row = (int)MathF.Floor((y - wave - y0) / (h / 3f));
            return ((col + row) & 1) == 0 ? Color.White : PopupArt.Slate;
        });
    }

    /// <summary>Three stacked blocks with a star on top: the climb's progress.</summary>
    private static void DrawTower(PixelCanvas c)
    {
        (float X, float Y, float W, Color Color)[] tiers = [(28f, 104f, 104f, Color.Hex("#3E7BFA")), (40f, 72f, 80f, Color.Hex("#3CCFE0")), (52f, 44f, 56f, Color.Hex("#2FBF71"))];
        foreach (var (x, y, w, color) in tiers)
        {
            c.Fill(PixelCanvas.RoundedRect(x, y + 6, w, 30, 8), Color.Lerp(color, Color.Black, 0.35f));
            c.Fill(PixelCanvas.RoundedRect(x, y, w, 30, 8), color);
            c.Fill(PixelCanvas.RoundedRect(x + 8, y + 5, w * 0.45f, 7, 3.5f), Shine, 2f);
        }
        c.Fill(PixelCanvas.Star(80, 30, 26, 11), Color.Hex("#D99A0B"));
        c.Fill(PixelCanvas.Star(80, 26, 26, 11), Color.Hex("#FFD23F"));
    }

    /// <summary>The discount ribbon: a red tag with a notched tail and a darker lower rim.</summary>
    private static PixelCanvas DrawRibbon()
    {
        var red = Color.Hex("#E5484D");
        var c = new PixelCanvas(240, 104);
        PixelCanvas.DistanceField Tag(float dy) => PixelCanvas.Subtract(PixelCanvas.RoundedRect(4, 4 + dy, 232, 88, 20),
            PixelCanvas.Polygon(new[] { new Vector2(236, 10 + dy), new Vector2(214, 48 + dy), new Vector2(236, 86 + dy) }));
        c.Fill(Tag(8), Color.Lerp(red, Color.Black, 0.35f));
        c.Fill(Tag(0), red);
        c.Fill(PixelCanvas.RoundedRect(20, 12, 150, 12, 6), Shine, 2f);
        return c;
    }

    /// <summary>The pack's card: a vertical gradient of its colour with a darker rim and a lower edge.</summary>
    private static PixelCanvas Card(Color color)
    {
        var c = new PixelCanvas(CardSize, CardSize);
        var dark = Color.Lerp(color, Color.Black, 0.35f);
        var light = Color.Lerp(color, Color.White, 0.25f);
        c.Fill(PixelCanvas.RoundedRect(0, 6, CardSize, CardSize - 6, CardRadius), dark);
        c.Fill(PixelCanvas.RoundedRect(0, 0, CardSize, CardSize - 8, CardRadius), Color.Lerp(color, Color.Black, 0.15f));
        c.Fill(PixelCanvas.RoundedRect(6, 6, CardSize - 12, CardSize - 20, CardRadius - 6), (_, y) => Color.Lerp(light, color, Math.Clamp(y / (CardSize - 20f), 0f, 1f)));
        return c;
    }

    /// <summary>The content panel: nearly white with a hint of the card's colour and a faint inner rim.</summary>
    private static PixelCanvas Content(Color color)
    {
        var c = new PixelCanvas(ContentSize, ContentSize);
        c.Fill(PixelCanvas.RoundedRect(0, 0, ContentSize, ContentSize, ContentRadius), Color.Lerp(color, Color.Black, 0.2f).WithAlpha(0.35f));
        c.Fill(PixelCanvas.RoundedRect(3, 5, ContentSize - 6, ContentSize - 8, ContentRadius - 3), Color.Lerp(Color.White, color, 0.1f));
        return c;
    }
}
