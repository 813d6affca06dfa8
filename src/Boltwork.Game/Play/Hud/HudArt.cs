using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;
using Field = Boltwork.Engine.Rendering.PixelCanvas.DistanceField;

namespace Boltwork.Game;

/// <summary>
/// The pictures of the level screen's strip and prop buttons, drawn in code once per process:
/// the strip's five backgrounds (a cream bar with a round bay behind the level played, by its
/// place in the stage), the three grade frames, the super-hard mark, the turning light, the
/// prop buttons' unlocked and locked faces, their tip glow, and the super-hard entrance's
/// vignette and emblem. The prop icons are <see cref="IconArt"/>'s; their greyed-out forms are
/// made from those (<see cref="Greyed"/>).
/// </summary>
public static class HudArt
{
    public const string FramePrefix = "grade_frame_";
    public const string StripPrefix = "strip_bg_";
    public const string HardMark = "hard_mark";
    public const string HardLight = "hard_light";
    public const string PropFace = "prop_face";
    public const string PropFaceLocked = "prop_face_locked";
    public const string TipGlow = "tip_glow";
    public const string Vignette = "hard_vignette";
    public const string HardEmblem = "hard_emblem";

    public static readonly Vector2 StripSize = new(640, 150);
    public static readonly Vector2 PropFaceSize = new(200, 190);

    /// <summary>The frame colours of difficulty grades 0, 1 and 2.</summary>
    public static readonly Color[] GradeColors = [Color.Hex("#2FBF71"), Color.Hex("#FF8A3D"), Color.Hex("#8E5BD9")];

    private static readonly Color Cream = Color.Hex("#FFF7EC");
    private static readonly Color CreamEdge = Color.Hex("#E7D9C7");
    private static readonly Color Shade = new(0.25f, 0.15f, 0.05f, 0.18f);
    private static readonly Color Shine = new(1f, 1f, 1f, 0.45f);
    private static readonly Color Dusk = Color.Hex("#3B2A5C");

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);
    private static readonly Lazy<SpriteAtlas> s_Greyed = new(BuildGreyed);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Get(string name) => Atlas.Get(name)!;

    public static string StripName(int place) => StripPrefix + place;

    public static string FrameName(int grade) => FramePrefix + grade;

    /// <summary>The prop icons in the buttons' order (type − 1: Drill, Magnet, Broom, Hammer), normal or greyed out.</summary>
    public static Sprite[] PropIcons(bool greyed)
        => [.. StockedProps.Select(n => greyed ? s_Greyed.Value.Get(n)! : IconArt.Get(n))];

    private static readonly string[] StockedProps = [.. new[] { PropType.Drill, PropType.Magnet, PropType.Broom, PropType.Hammer }.Select(IconArt.NameOf)];

    /// <summary>Draws both atlases now (the start-up's warm-up may do it off the main thread).</summary>
    public static void Warm()
    {
        _ = s_Atlas.Value;
        _ = s_Greyed.Value;
    }

    private static SpriteAtlas Build()
    {
        var pictures = new List<(string Name, Func<PixelCanvas> Draw)>();
        for (int p = 0; p < LevelPreviewUI.ItemCount; p++)
        {
            int place = p;
            pictures.Add((StripName(place), () => DrawStrip(place)));
        }
        for (int g = 0; g < GradeColors.Length; g++)
        {
            int grade = g;
            pictures.Add((FrameName(grade), () => DrawFrame(GradeColors[grade])));
        }
        pictures.Add((HardMark, DrawHardMark));
        pictures.Add((HardLight, DrawLight));
        pictures.Add((PropFace, () => DrawPropFace(Color.White, CreamEdge)));
        pictures.Add((PropFaceLocked, () => DrawPropFace(Color.Hex("#DCD6CF"), Color.Hex("#B3ABA2"))));
        pictures.Add((TipGlow, DrawTipGlow));
        pictures.Add((Vignette, DrawVignette));
        pictures.Add((HardEmblem, DrawEmblem));
        var canvases = new PixelCanvas[pictures.Count];
        Parallel.For(0, pictures.Count, i => canvases[i] = pictures[i].Draw());
        var b = new SpriteAtlas.Builder("hud");
        for (int i = 0; i < pictures.Count; i++) b.Add(pictures[i].Name, canvases[i]);
        return b.Build();
    }

    // ---- the strip ----

    // A bar across the five places with a round bay behind place p; x of place i = 320 + (i − 2) × 115.5.
    private static PixelCanvas DrawStrip(int place)
    {
        var (w, h) = ((int)StripSize.X, (int)StripSize.Y);
        var c = new PixelCanvas(w, h);
        float cx = w / 2f + (place - 2) * LevelPreviewUI.ItemSpacing;
        Field Shape(float dy) => PixelCanvas.Union(PixelCanvas.RoundedRect(28, 34 + dy, w - 56, 84, 42), PixelCanvas.Circle(cx, 75 + dy, 70));
        c.Shadow(Shape(4), Shade, 10);
        c.Fill(Shape(6), CreamEdge);
        c.Fill(Shape(0), Cream);
        c.Fill(PixelCanvas.RoundedRect(52, 42, w - 104, 16, 8), Shine, 2f);
        return c;
    }

    private static PixelCanvas DrawFrame(Color color)
    {
        var c = new PixelCanvas(140, 144);
        var dark = Color.Lerp(color, Color.Black, 0.3f);
        c.Fill(PixelCanvas.RoundedRect(4, 8, 132, 132, 32), dark);
        c.Fill(PixelCanvas.RoundedRect(4, 4, 132, 132, 32), color);
        c.Fill(PixelCanvas.RoundedRect(14, 14, 112, 112, 24), Color.White);
        c.Fill(PixelCanvas.RoundedRect(18, 18, 104, 104, 22), Cream);
        return c;
    }

    // A red badge with a white skull.
    private static PixelCanvas DrawHardMark()
    {
        var c = new PixelCanvas(72, 76);
        var red = Color.Hex("#C9364D");
        c.Fill(PixelCanvas.Circle(36, 40, 34), Color.Lerp(red, Color.Black, 0.35f));
        c.Fill(PixelCanvas.Circle(36, 36, 34), Color.White);
        c.Fill(PixelCanvas.Circle(36, 36, 29), red);
        Skull(c, 36, 35, 0.9f, Color.White, red);
        return c;
    }

    /// <summary>A skull of about 40 × 44 times <paramref name="k"/> around (cx, cy).</summary>
    private static void Skull(PixelCanvas c, float cx, float cy, float k, Color bone, Color holes)
    {
        c.Fill(PixelCanvas.Union(PixelCanvas.Circle(cx, cy - 4 * k, 17 * k), PixelCanvas.RoundedRect(cx - 10 * k, cy + 4 * k, 20 * k, 14 * k, 4 * k)), bone);
        c.Fill(PixelCanvas.Circle(cx - 7 * k, cy - 4 * k, 5.5f * k), holes);
        c.Fill(PixelCanvas.Circle(cx + 7 * k, cy - 4 * k, 5.5f * k), holes);
        c.Fill(PixelCanvas.Polygon(new[] { new Vector2(cx, cy + 1 * k), new Vector2(cx - 3 * k, cy + 7 * k), new Vector2(cx + 3 * k, cy + 7 * k) }), holes);
        for (int i = -1; i <= 1; i++)
            c.Fill(PixelCanvas.RoundedRect(cx + i * 6 * k - 1.2f * k, cy + 11 * k, 2.4f * k, 7 * k, 1.2f * k), holes);
    }

    // Twelve soft rays from the middle, fading outward.
    private static PixelCanvas DrawLight()
    {
        const int size = 320;
        var c = new PixelCanvas(size, size);
        const float r = size / 2f;
        Field rays = p =>
        {
            var d = p - new Vector2(r, r);
            float angle = MathF.Atan2(d.Y, d.X);
            float sector = MathF.Abs(((angle / (MathF.PI * 2 / 12)) % 1 + 1) % 1 - 0.5f); // 0 at a ray's middle
            float len = d.Length();
            return MathF.Max(len - r + 4, (sector - 0.2f) * len * 0.6f);
        };
        c.Fill(rays, (x, y) =>
        {
            float t = Math.Clamp(Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) / r, 0f, 1f);
            return new Color(1f, 0.86f, 0.35f, 0.75f * (1 - t));
        }, 3f);
        c.Fill(PixelCanvas.Circle(r, r, 70), (x, y) =>
        {
            float t = Math.Clamp(Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) / 70f, 0f, 1f);
            return new Color(1f, 0.93f, 0.6f, 0.6f * (1 - t));
        }, 20f);
        return c;
    }

    // ---- the prop buttons ----

    private static PixelCanvas DrawPropFace(Color face, Color edge)
    {
        var (w, h) = ((int)PropFaceSize.X, (int)PropFaceSize.Y);
        var c = new PixelCanvas(w, h);
        c.Shadow(PixelCanvas.RoundedRect(8, 16, w - 16, h - 22, 40), Shade, 10, 0, 2);
        c.Fill(PixelCanvas.RoundedRect(8, 14, w - 16, h - 22, 40), edge);
        c.Fill(PixelCanvas.RoundedRect(8, 4, w - 16, h - 24, 40), face);
        c.Fill(PixelCanvas.RoundedRect(30, 14, w - 60, 18, 9), new Color(1f, 1f, 1f, 0.5f), 2f);
        return c;
    }

    private static PixelCanvas DrawTipGlow()
    {
        var c = new PixelCanvas(248, 238);
        c.Fill(PixelCanvas.RoundedRect(14, 14, 220, 210, 52), (_, _) => new Color(1f, 0.84f, 0.25f, 0.55f), 18f);
        c.Stroke(PixelCanvas.RoundedRect(20, 20, 208, 198, 48), new Color(1f, 0.9f, 0.4f, 0.95f), 8);
        return c;
    }

    // ---- the super-hard entrance ----

    private static PixelCanvas DrawVignette()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        c.Fill(PixelCanvas.RoundedRect(0, 0, size, size, 0), (x, y) =>
        {
            float t = Math.Clamp(Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) / (size * 0.7f), 0f, 1f);
            return new Color(Dusk.R, Dusk.G, Dusk.B, 0.25f + 0.6f * t * t);
        });
        return c;
    }

    // A skull on a jagged purple burst with a dark rim.
    private static PixelCanvas DrawEmblem()
    {
        const int size = 360;
        var c = new PixelCanvas(size, size);
        const float m = size / 2f;
        var purple = Color.Hex("#8E5BD9");
        c.Shadow(PixelCanvas.Star(m, m + 10, 170, 120, 12), new Color(0f, 0f, 0f, 0.35f), 14);
        c.Fill(PixelCanvas.Star(m, m + 8, 170, 120, 12), Color.Lerp(purple, Color.Black, 0.45f));
        c.Fill(PixelCanvas.Star(m, m, 168, 118, 12), purple);
        c.Fill(PixelCanvas.Circle(m, m, 112), Color.Hex("#C9364D"));
        c.Stroke(PixelCanvas.Circle(m, m, 112), Color.White, 8);
        Skull(c, m, m, 4.2f, Color.White, Color.Hex("#C9364D"));
        return c;
    }

    // ---- greyed-out icons ----

    /// <summary>Each prop icon again in greys, its lightness kept and lifted, its alpha as it was.</summary>
    private static SpriteAtlas BuildGreyed()
    {
        var b = new SpriteAtlas.Builder("icons_greyed");
        foreach (var name in StockedProps)
            b.Add(name, Greyed(IconArt.Get(name)));
        return b.Build();
    }

    /// <summary>A grey copy of a sprite's pixels.</summary>
    public static PixelCanvas Greyed(Sprite sprite)
    {
        var rect = sprite.Rect;
        var texture = sprite.Texture;
        var c = new PixelCanvas(rect.Width, rect.Height);
        c.Fill(_ => -1e6f, (x, y) =>
        {
            var p = texture.GetPixel(rect.X + Math.Min((int)x, rect.Width - 1), rect.Y + Math.Min((int)y, rect.Height - 1));
            float l = (0.3f * p.R + 0.59f * p.G + 0.11f * p.B) / 255f;
            float v = 0.42f + 0.45f * l;
            return new Color(v, v, v, p.A / 255f);
        });
        return c;
    }
}
