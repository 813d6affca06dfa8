/*
 * Paints the level screen's pictures from distance fields on small canvases and packs them into
 * one sprite atlas that callers read by name. The first use of the atlas runs Build, which draws
 * the canvases in parallel and then adds them to the atlas one by one; the lazy field keeps the
 * result, so later calls only look up. Each painter makes its own canvas and otherwise only reads
 * fixed colours and sizes, which lets the painters run side by side. Pictures are layered back to
 * front, usually as shadow, darker copy, face and shine, so the order of the calls inside a
 * painter matters.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;
using Field = Boltwork.Engine.Rendering.PixelCanvas.DistanceField;

namespace Boltwork.Game;

/// <summary>
/// The pictures of the game screen and its end screens, drawn in code once per process into one
/// atlas: the pause and locate buttons, the zoom slider's track, fill and knob, the title's and
/// the counters' pills, the screw counter's sparkle, the test marker, and for the end screens
/// the light burst, the two ribbons, the stars, the heart badge and the retry arrow. Chunky
/// shapes with a darker bottom edge and a soft shadow, as the rest of the level screen.
/// </summary>
public static class GameScreenArt
{
    /// <summary>
    /// These names are the keys of the atlas. Build pairs each with its painter, so a new name also
    /// needs a row in that table before Get can find it.
    /// </summary>
    public const string Pause = "pause";
    public const string Locate = "locate";
    public const string SliderTrack = "slider_track";
    public const string SliderFill = "slider_fill";
    public const string SliderKnob = "slider_knob";
    public const string TitlePill = "title_pill";
    public const string CounterPill = "counter_pill";
    public const string ScrewMark = "screw_mark";
    public const string Sparkle = "sparkle";
    public const string TestMark = "test_mark";
    public const string Burst = "burst";
    public const string WinRibbon = "win_ribbon";
    public const string LoseRibbon = "lose_ribbon";
    public const string Stars = "stars";
    public const string Retry = "retry";
    public const string HeartLoss = "heart_loss";

    /// <summary>
    /// Each size is the pixel size of a canvas and also a layout size for the templates. Painters
    /// cast them to int, so a fractional part would be cut off.
    /// </summary>
    public static readonly Vector2 SliderSize = new(420, 44);
    public static readonly Vector2 TitlePillSize = new(420, 116);
    public static readonly Vector2 CounterPillSize = new(230, 90);
    public static readonly Vector2 RibbonSize = new(820, 220);

    public static readonly Color Blue = Color.Hex("#3E7BFA");
    public static readonly Color Green = Color.Hex("#2FBF71");
    public static readonly Color Red = Color.Hex("#E5484D");
    private static readonly Color Cream = Color.Hex("#FFF7EC");
    private static readonly Color CreamEdge = Color.Hex("#E7D9C7");
    private static readonly Color Shade = new(0.25f, 0.15f, 0.05f, 0.2f);
    private static readonly Color Shine = new(1f, 1f, 1f, 0.4f);
    private static readonly Color Gold = Color.Hex("#FFD23F");
    private static readonly Color GoldRim = Color.Hex("#D99A0B");

    /// <summary>
    /// Lazy's default mode lets one thread run Build while others wait. An exception from Build is
    /// kept too and thrown again at each later use, with no second try.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    /// <summary>
    /// The "!" only silences the compiler: the name has to be in Build's table for a sprite to come
    /// back.
    /// </summary>
    public static Sprite Get(string name) => Atlas.Get(name)!;

    /// <summary>
    /// Reading the value forces the drawing now, so its cost isn't paid when the first sprite is
    /// asked for.
    /// </summary>
    public static void Warm() => _ = s_Atlas.Value;

    /// <summary>
    /// Runs once, from the lazy field, after the static colours and sizes above have been set.
    /// </summary>
    private static SpriteAtlas Build()
    {
        var pictures = new (string Name, Func<PixelCanvas> Draw)[]
        {
            (Pause, DrawPause), (Locate, DrawLocate),
            (SliderTrack, () => DrawPill(SliderSize, Color.Hex("#E9DFD2"), Color.Hex("#CDBFAE"), false)),
            (SliderFill, () => DrawPill(SliderSize, Green, Green.Shade(0.75f), false)),
            (SliderKnob, DrawKnob),
            (TitlePill, () => DrawPill(TitlePillSize, Color.White, CreamEdge, true)),
            (CounterPill, () => DrawPill(CounterPillSize, Cream, CreamEdge, true)),
            (ScrewMark, DrawScrewMark), (Sparkle, DrawSparkle), (TestMark, DrawTestMark),
            (Burst, DrawBurst),
            (WinRibbon, () => DrawRibbon(Green)), (LoseRibbon, () => DrawRibbon(Color.Hex("#8C96A8"))),
            (Stars, DrawStars), (Retry, DrawRetry), (HeartLoss, DrawHeartLoss),
        };
        var canvases = new PixelCanvas[pictures.Length];
        // Each index writes only its own slot, so the painters need no lock. Parallel.For returns
        // when all slots are filled, and the builder is then used from this thread alone, in table
        // order.
        Parallel.For(0, pictures.Length, i => canvases[i] = pictures[i].Draw());
        var b = new SpriteAtlas.Builder("game_screen");
        for (int i = 0; i < pictures.Length; i++) b.Add(pictures[i].Name, canvases[i]);
        return b.Build();
    }

    // A rounded face over its darker bottom edge, with a shine along the top.
    private static void Chunky(PixelCanvas c, float x, float y, float w, float h, float r, Color face, float edge = 12)
    {
        // The face is shorter than the darker copy by edge, so that much shows below it. For the
        // pause button (y 6, height 124, edge 14) the face ends at 116 and the dark copy at 130.
        c.Shadow(PixelCanvas.RoundedRect(x, y + 6, w, h, r), Shade, 10, 0, 4);
        c.Fill(PixelCanvas.RoundedRect(x, y, w, h, r), face.Shade(0.72f));
        c.Fill(PixelCanvas.RoundedRect(x, y, w, h - edge, r), face);
        // The shine is inset by 0.6 of the corner radius on both sides to stay clear of the
        // corners. Its height is 16% of h but at least 8, the floor taking over below h = 50.
        c.Fill(PixelCanvas.RoundedRect(x + r * 0.6f, y + 8, w - r * 1.2f, MathF.Max(8, h * 0.16f), h * 0.08f), Shine, 2f);
    }

    private static PixelCanvas DrawPause()
    {
        var c = new PixelCanvas(140, 140);
        Chunky(c, 8, 6, 124, 124, 32, Blue, 14);
        // The two bars cover x 46–64 and 76–94, even about 70, the middle of the face.
        c.Fill(PixelCanvas.RoundedRect(46, 34, 18, 52, 7), Color.White);
        c.Fill(PixelCanvas.RoundedRect(76, 34, 18, 52, 7), Color.White);
        return c;
    }

    private static PixelCanvas DrawLocate()
    {
        var c = new PixelCanvas(140, 140);
        c.Shadow(PixelCanvas.Circle(70, 74, 60), Shade, 10);
        // The white disc lies 6 pixels above this one, leaving a thin crescent as the bottom edge.
        c.Fill(PixelCanvas.Circle(70, 74, 60), CreamEdge);
        c.Fill(PixelCanvas.Circle(70, 68, 60), Color.White);
        var ink = Blue;
        c.Fill(PixelCanvas.Ring(70, 68, 28, 8), ink);
        c.Fill(PixelCanvas.Circle(70, 68, 9), ink);
        // The four ticks each end 46 pixels from the centre (70, 68): 22 and 114 down, 24 and 116
        // across. Moving the centre means moving them all.
        c.Fill(PixelCanvas.RoundedRect(66, 22, 8, 20, 4), ink);
        c.Fill(PixelCanvas.RoundedRect(66, 94, 8, 20, 4), ink);
        c.Fill(PixelCanvas.RoundedRect(24, 64, 20, 8, 4), ink);
        c.Fill(PixelCanvas.RoundedRect(96, 64, 20, 8, 4), ink);
        return c;
    }

    private static PixelCanvas DrawPill(Vector2 size, Color face, Color edge, bool shadow)
    {
        var (w, h) = ((int)size.X, (int)size.Y);
        var c = new PixelCanvas(w, h);
        // The radius lies between half the edge's height and half the face's, giving round ends.
        // At height 44 it is 17, for an edge 36 high and a face 32 high.
        float r = (h - 10) / 2f;
        if (shadow) c.Shadow(PixelCanvas.RoundedRect(6, 8, w - 12, h - 14, r), Shade, 8);
        c.Fill(PixelCanvas.RoundedRect(6, 4, w - 12, h - 8, r), edge);
        // The edge ends at h - 4 and the face at h - 10, so a 6 pixel band shows below. The face's
        // middle is therefore above the picture's middle, which matters when text is placed on it.
        c.Fill(PixelCanvas.RoundedRect(6, 2, w - 12, h - 12, r), face);
        // Starts and ends one radius in, so the shine covers only the straight part between the
        // round ends.
        c.Fill(PixelCanvas.RoundedRect(6 + r, 8, w - 12 - 2 * r, MathF.Max(4, h * 0.12f), h * 0.06f), Shine, 1.5f);
        return c;
    }

    private static PixelCanvas DrawKnob()
    {
        var c = new PixelCanvas(96, 96);
        c.Shadow(PixelCanvas.Circle(48, 52, 38), Shade, 8);
        c.Fill(PixelCanvas.Circle(48, 52, 38), Green.Shade(0.72f));
        c.Fill(PixelCanvas.Circle(48, 47, 38), Color.White);
        c.Fill(PixelCanvas.Circle(48, 47, 16), Green);
        return c;
    }

    // A screw head seen from above: rim, dome, cross slot.
    private static PixelCanvas DrawScrewMark()
    {
        var c = new PixelCanvas(80, 80);
        var steel = Color.Hex("#C7CED8");
        c.Fill(PixelCanvas.Circle(40, 43, 32), steel.Shade(0.65f));
        c.Fill(PixelCanvas.Circle(40, 40, 32), steel);
        // One bar turned both ways about the head's centre makes the cross.
        c.Fill(IconArt.Turned(PixelCanvas.RoundedRect(22, 36, 36, 9, 4), 40, 40, 45), Color.Hex("#4B5563"));
        c.Fill(IconArt.Turned(PixelCanvas.RoundedRect(22, 36, 36, 9, 4), 40, 40, -45), Color.Hex("#4B5563"));
        c.Fill(PixelCanvas.RoundedRect(22, 16, 20, 7, 3.5f), Shine);
        return c;
    }

    private static PixelCanvas DrawSparkle()
    {
        var c = new PixelCanvas(320, 200);
        c.Fill(PixelCanvas.RoundedRect(10, 10, 300, 180, 90), (x, y) =>
        {
            // Scaling y by 1.6 flattens the round glow into an ellipse about (160, 100): it
            // reaches 150 pixels sideways but about 94 up and down, inside the 200 pixel height.
            // The squared falloff gives alpha 0.7 in the middle and 0.175 halfway out.
            float t = Math.Clamp(Vector2.Distance(new Vector2(x, y * 1.6f), new Vector2(160, 160)) / 150f, 0f, 1f);
            return new Color(1f, 0.9f, 0.45f, 0.7f * (1 - t) * (1 - t));
        }, 24f);
        foreach (var (x, y, r) in new[] { (60f, 50f, 16f), (262f, 60f, 12f), (230f, 160f, 14f), (84f, 150f, 10f) })
            c.Fill(PixelCanvas.Star(x, y, r, r * 0.3f, 4), Color.White);
        return c;
    }

    private static PixelCanvas DrawTestMark()
    {
        var c = new PixelCanvas(64, 64);
        c.Fill(PixelCanvas.Circle(32, 32, 28), Red);
        // This bar and the next form a letter T centred on the disc.
        c.Fill(PixelCanvas.RoundedRect(18, 16, 28, 8, 3), Color.White);
        c.Fill(PixelCanvas.RoundedRect(28, 16, 8, 32, 3), Color.White);
        return c;
    }

    // ---- the end screens ----

    // Soft rays of light round the middle.
    private static PixelCanvas DrawBurst()
    {
        const int size = 512;
        var c = new PixelCanvas(size, size);
        const float m = size / 2f;
        c.Fill(PixelCanvas.Circle(m, m, m - 4), (x, y) =>
        {
            var d = new Vector2(x - m, y - m);
            float a = MathF.Atan2(d.Y, d.X);
            // Twelve rays, 30 degrees apart. The multiplier has to be whole, or a seam would show
            // where Atan2 jumps from π to -π.
            float ray = 0.5f + 0.5f * MathF.Cos(a * 12f);
            float fall = 1f - Math.Clamp(d.Length() / (m - 4), 0f, 1f);
            // Alpha at the centre runs from 0.18 between rays to 0.68 on one. Halfway out the
            // squared falloff leaves a quarter of that, and the rim fades to zero.
            return new Color(1f, 0.92f, 0.55f, (0.18f + 0.5f * ray) * fall * fall);
        }, 6f);
        return c;
    }

    // A banner with folded ends below its middle.
    private static PixelCanvas DrawRibbon(Color face)
    {
        var (w, h) = ((int)RibbonSize.X, (int)RibbonSize.Y);
        var c = new PixelCanvas(w, h);
        var dark = face.Shade(0.7f);
        // A rectangle whose outer side is cut in to the notch point. Passing mirrored x values
        // gives the right end; both inner sides are hidden under the banner, which spans 90 to
        // 730.
        Field End(float x0, float x1, float notch) => PixelCanvas.Polygon([new(x0, 70), new(x1, 70), new(x1, 190), new(x0, 190), new(notch, 130)]);
        c.Fill(End(6, 150, 56), dark);
        c.Fill(End(w - 6, w - 150, w - 56), dark);
        c.Shadow(PixelCanvas.RoundedRect(90, 34, w - 180, 140, 30), Shade, 12, 0, 6);
        c.Fill(PixelCanvas.RoundedRect(90, 34, w - 180, 146, 30), dark);
        c.Fill(PixelCanvas.RoundedRect(90, 30, w - 180, 132, 30), face);
        c.Fill(PixelCanvas.RoundedRect(130, 42, w - 260, 20, 10), Shine, 2f);
        return c;
    }

    private static PixelCanvas DrawStars()
    {
        var c = new PixelCanvas(520, 200);
        foreach (var (x, y, r) in new[] { (110f, 120f, 62f), (260f, 88f, 84f), (410f, 120f, 62f) })
        {
            // Shadow and rim sit 6 pixels lower than the gold star, so the rim shows as its bottom
            // edge.
            c.Shadow(PixelCanvas.Star(x, y + 6, r, r * 0.48f), Shade, 8);
            c.Fill(PixelCanvas.Star(x, y + 6, r, r * 0.48f), GoldRim);
            c.Fill(PixelCanvas.Star(x, y, r, r * 0.48f), Gold);
            c.Fill(PixelCanvas.Star(x - r * 0.12f, y - r * 0.12f, r * 0.4f, r * 0.2f), new Color(1f, 1f, 1f, 0.45f));
        }
        return c;
    }

    // A circular arrow: three quarters of a ring and its head.
    private static PixelCanvas DrawRetry()
    {
        var c = new PixelCanvas(120, 120);
        Field arc = p =>
        {
            // Distance to a ring of radius 34 and half width 9, so the band runs from 25 to 43;
            // negative is inside.
            float ring = MathF.Abs(Vector2.Distance(p, new Vector2(60, 62)) - 34) - 9;
            float a = MathF.Atan2(p.Y - 62, p.X - 60);
            // With y pointing down, angles between -π/2 and 0 are the upper right quarter. Raising
            // the distance to at least 6 there puts it outside the shape and opens the gap.
            return a > -MathF.PI / 2 && a < 0 ? MathF.Max(ring, 6) : ring;
        };
        c.Fill(arc, Color.White);
        // The head stands on the ring's open end at the top and points right into the gap, so the
        // arrow turns clockwise.
        c.Fill(PixelCanvas.Polygon([new(60, 6), new(92, 28), new(60, 48)]), Color.White);
        return c;
    }

    // A heart with its "−1" badge: the heart this level cost.
    private static PixelCanvas DrawHeartLoss()
    {
        // The picture is a heart, its shine and a pale zigzag crack; it holds no text.
        var c = new PixelCanvas(220, 200);
        c.Shadow(PixelCanvas.Heart(100, 108, 150), Shade, 10);
        c.Fill(PixelCanvas.Heart(100, 108, 150), Red.Shade(0.72f));
        c.Fill(PixelCanvas.Heart(100, 100, 150), Red);
        c.Fill(PixelCanvas.RoundedRect(48, 44, 40, 16, 8), Shine, 2f);
        // A crack down its middle.
        c.Fill(PixelCanvas.Polygon([new(96, 40), new(112, 80), new(92, 108), new(110, 150), new(100, 152), new(82, 108), new(102, 80), new(88, 42)]), Color.Hex("#FFF7EC"));
        return c;
    }
}
