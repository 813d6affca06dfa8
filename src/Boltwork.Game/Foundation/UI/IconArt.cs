/*
 * Paints a fixed set of named pictures into one sprite atlas and hands them out by name, reward
 * type or prop type. The first read of Atlas runs Build, which gives every name its own canvas
 * through Draw and passes that canvas to a painter method; later reads reuse the finished atlas.
 * Lookups end in Get, which falls back to the coin. Painters work in absolute pixels with y
 * growing downwards, and later fills cover earlier ones, so the order of the calls is part of the
 * picture.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The game's small pictures, drawn in code once per process into one atlas: the coin and a pile
/// of coins, the four stocked props and the extra box, the heart, and the marks of the buttons
/// (video, tick, clock, close, question). Each is 160 × 160 with a soft shadow below, one stroke
/// weight and corner radius across all of them.
/// </summary>
public static class IconArt
{
    public const string Coin = "coin";
    public const string Coins = "coins";
    public const string Drill = "drill";
    public const string Broom = "broom";
    public const string Magnet = "magnet";
    public const string Hammer = "hammer";
    public const string AddBox = "add_box";
    public const string Heart = "heart";
    public const string Video = "video";
    /// <summary>The video mark for a green button: white, its play sign green.</summary>
    public const string VideoOnGreen = "video_on_green";
    public const string Check = "check";
    public const string Clock = "clock";
    public const string Close = "close";
    public const string Question = "question";

    /// <summary>
    /// Canvas edge in pixels. The painters use fixed coordinates laid out for 160 (80 is the
    /// middle), so changing this number alone enlarges the canvas without scaling the drawings.
    /// </summary>
    public const int Size = 160;

    /// <summary>
    /// Build must stay behind the Lazy: static fields are set in textual order, so building right
    /// here would paint with the colours below still unset. Lazy lets one thread build while others
    /// wait, and an exception from Build is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    /// <summary>
    /// A name the atlas lacks gives the coin instead of null. That holds as long as Build adds
    /// Coin, which the null-forgiving mark relies on.
    /// </summary>
    public static Sprite Get(string name) => Atlas.Get(name) ?? Atlas.Get(Coin)!;

    /// <summary>The picture of a reward type; none for what has no picture (a revive).</summary>
    public static Sprite? Of(RewardType type) => type switch
    {
        RewardType.Coin => Get(Coin),
        RewardType.Drill => Get(Drill),
        RewardType.Broom => Get(Broom),
        RewardType.Magnet => Get(Magnet),
        RewardType.Hammer => Get(Hammer),
        RewardType.AddBox => Get(AddBox),
        RewardType.Heart or RewardType.UnlimitedHeart => Get(Heart),
        _ => null,
    };

    /// <summary>The icon of a prop: the one picture of it wherever a prop is shown.</summary>
    public static Sprite Of(PropType type) => Get(NameOf(type));

    /// <summary>
    /// Values other than the four named props, undefined ones included, give the box, whereas the
    /// reward lookup answers null for a type it does not list.
    /// </summary>
    public static string NameOf(PropType type) => type switch
    {
        PropType.Drill => Drill,
        PropType.Broom => Broom,
        PropType.Magnet => Magnet,
        PropType.Hammer => Hammer,
        _ => AddBox,
    };

    /// <summary>
    /// Shade and Shine are part-transparent, so the colour under them shows through; the metals and
    /// woods below are opaque pairs of a lit face and its darker edge.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.22f);
    private static readonly Color Shine = new(1f, 1f, 1f, 0.45f);
    private static readonly Color Gold = Color.Hex("#FFD23F");
    private static readonly Color GoldRim = Color.Hex("#D99A0B");
    private static readonly Color GoldLight = Color.Hex("#FFE98A");
    private static readonly Color Steel = Color.Hex("#C7CED8");
    private static readonly Color SteelDark = Color.Hex("#7C8794");
    private static readonly Color Wood = Color.Hex("#B07A4A");
    private static readonly Color WoodDark = Color.Hex("#7A4E2A");

    private static SpriteAtlas Build()
    {
        // The names are the keys Get looks up: a new constant without an Add here would show as a
        // coin.
        var b = new SpriteAtlas.Builder("icons");
        b.Add(Coin, Draw(c => DrawCoin(c, 80, 78, 58)));
        b.Add(Coins, Draw(DrawCoins));
        b.Add(Drill, Draw(DrawDrill));
        b.Add(Broom, Draw(DrawBroom));
        b.Add(Magnet, Draw(DrawMagnet));
        b.Add(Hammer, Draw(DrawHammer));
        b.Add(AddBox, Draw(DrawBox));
        b.Add(Heart, Draw(DrawHeart));
        // The next two share one painter with body and play sign colours swapped, so both marks
        // keep the same outline.
        b.Add(Video, Draw(c => DrawVideo(c, PopupArt.Go, Color.White)));
        b.Add(VideoOnGreen, Draw(c => DrawVideo(c, Color.White, PopupArt.Go)));
        b.Add(Check, Draw(DrawCheck));
        b.Add(Clock, Draw(DrawClock));
        b.Add(Close, Draw(DrawClose));
        b.Add(Question, Draw(DrawQuestion));
        return b.Build();
    }

    private static PixelCanvas Draw(Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(Size, Size);
        // Painted before the picture so that it lies beneath it. The bar spans x 30 to 130,
        // centred on 80, and its corner radius of 7 is half its height, which rounds the ends
        // fully.
        canvas.Shadow(PixelCanvas.RoundedRect(30, 138, 100, 14, 7), Shade, 10);
        draw(canvas);
        return canvas;
    }

    /// <summary>A shape turned by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public static PixelCanvas.DistanceField Turned(PixelCanvas.DistanceField shape, float cx, float cy, float degrees)
    {
        // A field is asked about points, so turning the shape one way means turning the asked
        // point the other way, hence the minus. With 90 degrees about (0, 0), cos is 0 and sin is
        // -1: the point (0, 1) below the centre reads the shape at (1, 0), so what was on the
        // right appears below, clockwise on screen. Distances are unchanged, so edges keep their
        // thickness.
        float a = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            float x = p.X - cx, y = p.Y - cy;
            return shape(new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos));
        };
    }

    /// <summary>A gold coin: rim, face, an embossed star and a shine.</summary>
    public static void DrawCoin(PixelCanvas c, float cx, float cy, float r)
    {
        // Sizes are fractions of r, so a coin looks alike at any radius. The rim disc sits lower
        // than the face: its bottom is at 1.08 r against 0.96 r, leaving a lip of 0.12 r (about 7
        // pixels at r = 58), while at the top the face hides it.
        c.Fill(PixelCanvas.Circle(cx, cy + r * 0.08f, r), GoldRim);
        c.Fill(PixelCanvas.Circle(cx, cy, r * 0.96f), Gold);
        // The floor of 2 keeps the inner ring visible on small coins; it takes effect below a
        // radius of about 28.6.
        c.Stroke(PixelCanvas.Circle(cx, cy, r * 0.74f), GoldRim, MathF.Max(2f, r * 0.07f));
        // The dark star, slightly lower, must come first: what the light one leaves uncovered
        // reads as its raised edge.
        c.Fill(PixelCanvas.Star(cx, cy + r * 0.04f, r * 0.46f, r * 0.2f), GoldRim);
        c.Fill(PixelCanvas.Star(cx, cy, r * 0.46f, r * 0.2f), GoldLight);
        c.Fill(Turned(PixelCanvas.RoundedRect(cx - r * 0.55f, cy - r * 0.72f, r * 0.5f, r * 0.16f, r * 0.08f), cx, cy, -35), Shine, 2f);
    }

    private static void DrawCoins(PixelCanvas c)
    {
        // The larger top coin comes last so that it overlaps the two behind it. The pile spans x
        // 10 to 152, inside the canvas.
        DrawCoin(c, 52, 92, 42);
        DrawCoin(c, 110, 90, 42);
        DrawCoin(c, 80, 58, 48);
    }

    private static void DrawDrill(PixelCanvas c)
    {
        var body = Color.Hex("#FF8A3D");
        var bodyDark = Color.Lerp(body, Color.Black, 0.35f);
        // The bit: a steel spiral pointing right.
        c.Fill(PixelCanvas.Polygon(new[] { new Vector2(104, 40), new Vector2(150, 52), new Vector2(104, 64) }), SteelDark);
        c.Fill(PixelCanvas.Polygon(new[] { new Vector2(104, 42), new Vector2(146, 52), new Vector2(104, 58) }), Steel);
        // Three grooves, at x 110, 120 and 130. The cone narrows while the grooves keep their
        // height, so the last one reaches past its edges like a thread.
        for (float x = 110; x < 140; x += 10)
            c.Fill(PixelCanvas.Capsule(new Vector2(x, 44), new Vector2(x + 5, 60), 3), SteelDark);
        // The chuck.
        c.Fill(PixelCanvas.RoundedRect(90, 36, 18, 32, 5), SteelDark);
        // The handle below, then the body across the top.
        c.Fill(Turned(PixelCanvas.RoundedRect(40, 60, 34, 78, 12), 57, 99, 12), bodyDark);
        // Both handle layers turn by 12 degrees about their own centres, (57, 94) here and (57,
        // 99) for the dark one, so the dark layer stays straight below. Moving a rectangle means
        // moving its pivot too.
        c.Fill(Turned(PixelCanvas.RoundedRect(40, 56, 34, 76, 12), 57, 94, 12), body);
        c.Fill(PixelCanvas.RoundedRect(20, 26, 80, 52, 18), bodyDark);
        c.Fill(PixelCanvas.RoundedRect(20, 22, 80, 50, 18), body);
        c.Fill(PixelCanvas.RoundedRect(30, 30, 40, 10, 5), Shine, 2f);
        // The trigger.
        c.Fill(PixelCanvas.RoundedRect(72, 72, 12, 22, 5), Color.Hex("#2E3440"));
    }

    private static void DrawBroom(PixelCanvas c)
    {
        var straw = Color.Hex("#FFD23F");
        var strawDark = Color.Hex("#D9A21F");
        // The handle, from the top right to the binding.
        c.Fill(PixelCanvas.Capsule(new Vector2(136, 18), new Vector2(70, 92), 16), WoodDark);
        // The handle leans 64 across for 72 down, about 41.6 degrees from upright, which is what
        // the 42 degree turn of the bristles and binding matches.
        c.Fill(PixelCanvas.Capsule(new Vector2(134, 16), new Vector2(70, 88), 12), Wood);
        // The bristles fanning out to the lower left.
        var fan = Turned(PixelCanvas.Polygon(new[] { new Vector2(60, 84), new Vector2(96, 84), new Vector2(112, 146), new Vector2(44, 146) }), 78, 100, 42);
        // Bristles, strands and binding are laid out upright and turned about the same pivot (78,
        // 100) by the same angle; changing one alone would pull the broom apart.
        c.Fill(fan, strawDark);
        c.Fill(Turned(PixelCanvas.Polygon(new[] { new Vector2(62, 84), new Vector2(94, 84), new Vector2(108, 140), new Vector2(48, 140) }), 78, 100, 42), straw);
        // Five strands, 9 apart at the top and 13 at the bottom, so they spread: for i = 2 the
        // strand runs from x 96 to x 104.
        for (int i = -2; i <= 2; i++)
            c.Fill(Turned(PixelCanvas.Capsule(new Vector2(78 + i * 9, 104), new Vector2(78 + i * 13, 136), 3), 78, 100, 42), strawDark);
        // The binding.
        c.Fill(Turned(PixelCanvas.RoundedRect(58, 80, 40, 18, 6), 78, 100, 42), Color.Hex("#E5484D"));
    }

    private static void DrawMagnet(PixelCanvas c)
    {
        var red = Color.Hex("#E5484D");
        var redDark = Color.Lerp(red, Color.Black, 0.35f);
        const float cx = 80, cy = 70, r = 44, w = 30;
        // The horseshoe moved down by dy: a ring with everything below its centre cut away, joined
        // to two arms centred on radius r (x 36 and 124). The arms start 1 pixel above the cut so
        // that no seam shows.
        PixelCanvas.DistanceField U(float dy) => PixelCanvas.Union(
            PixelCanvas.Subtract(PixelCanvas.Ring(cx, cy + dy, r, w), PixelCanvas.RoundedRect(0, cy + dy, Size, Size, 0)),
            PixelCanvas.Union(PixelCanvas.RoundedRect(cx - r - w / 2, cy + dy - 1, w, 50, 4), PixelCanvas.RoundedRect(cx + r - w / 2, cy + dy - 1, w, 50, 4)));
        // The dark copy 5 lower goes first; the red one then leaves its lower edge showing.
        c.Fill(U(5), redDark);
        c.Fill(U(0), red);
        // The steel tips.
        c.Fill(PixelCanvas.RoundedRect(cx - r - w / 2, cy + 44, w, 26, 4), SteelDark);
        c.Fill(PixelCanvas.RoundedRect(cx + r - w / 2, cy + 44, w, 26, 4), SteelDark);
        c.Fill(PixelCanvas.RoundedRect(cx - r - w / 2, cy + 42, w, 22, 4), Steel);
        c.Fill(PixelCanvas.RoundedRect(cx + r - w / 2, cy + 42, w, 22, 4), Steel);
        c.Fill(PixelCanvas.Subtract(PixelCanvas.Ring(cx, cy, r + 6, 6), PixelCanvas.RoundedRect(cx - 8, 0, Size, Size, 0)), Shine, 2f);
    }

    private static void DrawHammer(PixelCanvas c)
    {
        // The handle goes first so that the head covers its upper end.
        c.Fill(PixelCanvas.Capsule(new Vector2(50, 140), new Vector2(96, 60), 20), WoodDark);
        c.Fill(PixelCanvas.Capsule(new Vector2(49, 136), new Vector2(95, 58), 15), Wood);
        var head = Turned(PixelCanvas.RoundedRect(48, 22, 96, 42, 10), 96, 43, 30);
        c.Fill(Turned(PixelCanvas.RoundedRect(48, 27, 96, 42, 10), 96, 48, 30), SteelDark);
        c.Fill(head, Steel);
        // Turned about the head's centre (96, 43), not the bar's own, so the shine keeps its place
        // along the tilted head.
        c.Fill(Turned(PixelCanvas.RoundedRect(58, 30, 60, 9, 4), 96, 43, 30), Shine, 2f);
    }

    private static void DrawBox(PixelCanvas c)
    {
        var face = Color.Hex("#E8A25B");
        var dark = Color.Lerp(face, Color.Black, 0.35f);
        c.Fill(PixelCanvas.RoundedRect(26, 40, 108, 100, 14), dark);
        c.Fill(PixelCanvas.RoundedRect(26, 34, 108, 98, 14), face);
        // The lid is 6 wider than the body on both sides. Its dark layer ends at y 62 and its
        // light one at 56, which leaves a 6 pixel line between lid and body.
        c.Fill(PixelCanvas.RoundedRect(20, 28, 120, 34, 12), dark);
        c.Fill(PixelCanvas.RoundedRect(20, 24, 120, 32, 12), Color.Hex("#F2B872"));
        // Last, as the band crosses lid and body, from the lid's top at y 24 to the body's bottom
        // at 132.
        c.Fill(PixelCanvas.RoundedRect(72, 24, 16, 108, 4), Color.Hex("#3E7BFA"));
    }

    private static void DrawHeart(PixelCanvas c)
    {
        var red = Color.Hex("#E5484D");
        c.Fill(PixelCanvas.Heart(80, 86, 124), Color.Lerp(red, Color.Black, 0.35f));
        c.Fill(PixelCanvas.Heart(80, 80, 120), red);
        c.Fill(Turned(PixelCanvas.RoundedRect(40, 46, 30, 14, 7), 55, 53, -40), Shine, 2f);
    }

    private static void DrawVideo(PixelCanvas c, Color body, Color play)
    {
        // Derived from the body colour, so a white body gets a grey edge of 0.7 brightness.
        var dark = Color.Lerp(body, Color.Black, 0.3f);
        c.Fill(PixelCanvas.RoundedRect(16, 46, 96, 80, 18), dark);
        c.Fill(PixelCanvas.RoundedRect(16, 40, 96, 80, 18), body);
        c.Fill(PixelCanvas.Polygon(new[] { new Vector2(108, 72), new Vector2(146, 50), new Vector2(146, 116), new Vector2(108, 94) }), dark);
        // The lens starts at x 108, 4 inside the body's right edge at 112, so no gap opens between
        // them.
        c.Fill(PixelCanvas.Polygon(new[] { new Vector2(108, 68), new Vector2(146, 46), new Vector2(146, 110), new Vector2(108, 88) }), body);
        c.Fill(PixelCanvas.Polygon(new[] { new Vector2(50, 58), new Vector2(84, 80), new Vector2(50, 102) }), play);
    }

    private static void DrawCheck(PixelCanvas c)
    {
        var green = PopupArt.Go;
        c.Fill(PixelCanvas.Circle(80, 84, 62), Color.Lerp(green, Color.Black, 0.35f));
        c.Fill(PixelCanvas.Circle(80, 78, 62), green);
        // The two strokes share the point (72, 102), which makes the corner of the tick.
        var tick = PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(50, 80), new Vector2(72, 102), 18), PixelCanvas.Capsule(new Vector2(72, 102), new Vector2(112, 58), 18));
        c.Fill(tick, Color.White);
    }

    private static void DrawClock(PixelCanvas c)
    {
        c.Fill(PixelCanvas.Circle(80, 84, 60), Color.Hex("#23395B"));
        c.Fill(PixelCanvas.Circle(80, 80, 60), Color.Hex("#3E7BFA"));
        c.Fill(PixelCanvas.Circle(80, 80, 46), Color.White);
        c.Fill(PixelCanvas.Capsule(new Vector2(80, 80), new Vector2(80, 48), 10), PopupArt.Slate);
        // This hand goes 24 right and 12 down, about 117 degrees clockwise from the top, so with
        // the other hand upright the clock shows roughly four.
        c.Fill(PixelCanvas.Capsule(new Vector2(80, 80), new Vector2(104, 92), 10), PopupArt.Slate);
        c.Fill(PixelCanvas.Circle(80, 80, 8), Color.Hex("#E5484D"));
    }

    private static void DrawClose(PixelCanvas c)
    {
        var red = Color.Hex("#E5484D");
        c.Fill(PixelCanvas.Circle(80, 86, 64), Color.Lerp(red, Color.Black, 0.35f));
        c.Fill(PixelCanvas.Circle(80, 78, 64), red);
        c.Stroke(PixelCanvas.Circle(80, 78, 64), Color.White, 7);
        // Both bars have their middle at (80, 78), the centre of the red face, not of the darker
        // disc 8 lower.
        var cross = PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(56, 54), new Vector2(104, 102), 18), PixelCanvas.Capsule(new Vector2(104, 54), new Vector2(56, 102), 18));
        c.Fill(cross, Color.White);
    }

    private static void DrawQuestion(PixelCanvas c)
    {
        var blue = PopupArt.Neutral;
        c.Fill(PixelCanvas.Circle(80, 86, 64), Color.Lerp(blue, Color.Black, 0.35f));
        c.Fill(PixelCanvas.Circle(80, 78, 64), blue);
        c.Stroke(PixelCanvas.Circle(80, 78, 64), Color.White, 7);
        // A question mark from a hook and a dot.
        var hook = PixelCanvas.Subtract(PixelCanvas.Ring(80, 62, 22, 16), PixelCanvas.Polygon(new[] { new Vector2(80, 62), new Vector2(20, 100), new Vector2(80, 100) }));
        // The cut removes the ring's lower left. The ring's lowest point on its middle line is 62
        // + 22 = 84, where the stem starts, so the hook runs into it; the dot below stays
        // separate.
        c.Fill(PixelCanvas.Union(hook, PixelCanvas.Capsule(new Vector2(80, 84), new Vector2(80, 92), 16)), Color.White);
        c.Fill(PixelCanvas.Circle(80, 112, 10), Color.White);
    }
}
