using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;
using Field = Boltwork.Engine.Rendering.PixelCanvas.DistanceField;

namespace Boltwork.Game;

/// <summary>
/// The level screen's pictures, drawn in code once per process (all at once on the thread pool):
/// <list type="bullet">
/// <item>a box body per screw colour: a chunky rounded body in the colour with a darker foot, a
/// glossy band and three darker slot circles; its lid per colour; the locked body (warm grey) and
/// a neutral body for a colour without pictures;</item>
/// <item>the hole strip (a pale rounded strip with a darker foot, sliced so it takes any length),
/// a spare hole (a dark round hole in a pale ring) and the temporary area's tray;</item>
/// <item>a four-point spark for the effects;</item>
/// <item>the demo's white box, shine and lock, tinted where they are used.</item>
/// </list>
/// </summary>
public static class LevelArt
{
    public const string Box = "box";
    public const string BoxShine = "box_shine";
    public const string Lock = "lock";
    public const string LockedBody = "box_locked";
    public const string NeutralBody = "box_neutral";
    public const string NeutralLid = "lid_neutral";
    public const string HoleStrip = "hole_strip";
    public const string Hole = "hole";
    public const string Tray = "tray";
    public const string Spark = "spark";

    /// <summary>A box at rest, in reference units; its foot is <see cref="BoxFoot"/> of that.</summary>
    public static readonly Vector2 BoxSize = new(236, 176);
    public const float BoxFoot = 14;

    /// <summary>The three slots' centres in the box's rectangle (x −64, 0, 64; y below the middle).</summary>
    public static Vector2 SlotAt(int slot) => new((slot - 1) * SlotPitch, SlotY);
    public const float SlotPitch = 64;
    public const float SlotY = -8;
    public const float SlotRadius = 31;

    public static readonly Vector2 HoleSize = new(68, 68);
    /// <summary>The strip is this much taller and wider than the row of holes it holds.</summary>
    public static readonly Vector2 StripMargin = new(52, 38);
    public static readonly Vector2 TraySize = new(150, 100);

    public static readonly Color LockedTint = Color.Hex("#CBC0B6");
    private static readonly Color StripFace = Color.Hex("#F8ECDF");
    private static readonly Color StripFoot = Color.Hex("#E3CFBB");
    private static readonly Color HoleDark = Color.Hex("#5E5149");
    private static readonly Color Gloss = new(1f, 1f, 1f, 0.3f);

    public static string BodyName(int colorIndex) => "box_body_" + colorIndex;
    public static string LidName(int colorIndex) => "box_lid_" + colorIndex;

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Get(string name) => Atlas.Get(name)!;

    /// <summary>The box bodies by colour index (one per screw colour).</summary>
    public static Sprite[] Bodies() => [.. Enumerable.Range(0, ScrewPalette.ColorCount).Select(i => Get(BodyName(i)))];

    /// <summary>The lids by colour index.</summary>
    public static Sprite[] Lids() => [.. Enumerable.Range(0, ScrewPalette.ColorCount).Select(i => Get(LidName(i)))];

    /// <summary>Draws the atlas now (the start-up's warm-up does it off the main thread).</summary>
    public static void Warm() => _ = s_Atlas.Value;

    private static SpriteAtlas Build()
    {
        var pictures = new List<(string Name, Func<PixelCanvas> Draw, Vector4 Border)>
        {
            (Box, WhiteBox, new Vector4(40, 44, 40, 40)),
            (BoxShine, Shine, new Vector4(24)),
            (Lock, Padlock, default),
            (LockedBody, () => Body(LockedTint, slots: false), default),
            (NeutralBody, () => Body(ScrewPalette.NeutralBody, slots: true), default),
            (NeutralLid, () => Lid(ScrewPalette.NeutralBody), default),
            (HoleStrip, Strip, new Vector4(52)),
            (Hole, HolePicture, default),
            (Tray, TrayPicture, new Vector4(36)),
            (Spark, SparkPicture, default),
        };
        for (int i = 0; i < ScrewPalette.ColorCount; i++)
        {
            var body = ScrewPalette.Bodies[i];
            pictures.Add((BodyName(i), () => Body(body, slots: true), default));
            pictures.Add((LidName(i), () => Lid(body), default));
        }
        var canvases = new PixelCanvas[pictures.Count];
        Parallel.For(0, pictures.Count, i => canvases[i] = pictures[i].Draw());
        var b = new SpriteAtlas.Builder("level");
        for (int i = 0; i < pictures.Count; i++) b.Add(pictures[i].Name, canvases[i], pictures[i].Border);
        return b.Build();
    }

    // ---- boxes ----------------------------------------------------------------------------

    private static int W => (int)BoxSize.X;
    private static int H => (int)BoxSize.Y;

    /// <summary>The face of a box: a touch lighter at the top, the colour itself lower down.</summary>
    private static Func<float, float, Color> Face(Color c, float height)
    {
        var top = Color.Lerp(c, Color.White, 0.12f);
        return (_, y) => Color.Lerp(top, c, Math.Clamp(y / height, 0f, 1f));
    }

    private static PixelCanvas Body(Color c, bool slots)
    {
        var k = new PixelCanvas(W, H);
        float face = H - BoxFoot;
        k.Fill(PixelCanvas.RoundedRect(0, 0, W, H, 32), c.Shade(0.7f));
        k.Fill(PixelCanvas.RoundedRect(0, 0, W, face, 32), Face(c, face));
        k.Fill(PixelCanvas.RoundedRect(14, 10, W - 28, 50, 24), Gloss);
        if (!slots) return k;
        float cy = H / 2f - SlotY;
        for (int s = 0; s < 3; s++)
        {
            float cx = W / 2f + (s - 1) * SlotPitch;
            k.Fill(PixelCanvas.Circle(cx, cy, SlotRadius), c.Shade(0.74f));
            // A shade along the slot's upper edge: it reads as a hollow.
            k.Fill(PixelCanvas.Subtract(PixelCanvas.Circle(cx, cy, SlotRadius), PixelCanvas.Circle(cx, cy + 4, SlotRadius - 1)), c.Shade(0.56f));
        }
        return k;
    }

    private static PixelCanvas Lid(Color c)
    {
        var k = new PixelCanvas(W, H);
        float face = H - BoxFoot;
        var lid = c.Shade(0.9f);
        k.Fill(PixelCanvas.RoundedRect(0, 0, W, H, 32), c.Shade(0.62f));
        k.Fill(PixelCanvas.RoundedRect(0, 0, W, face, 32), Face(lid, face));
        k.Fill(PixelCanvas.RoundedRect(14, 10, W - 28, 50, 24), Gloss);
        // The lid's lip and its grip.
        k.Fill(PixelCanvas.RoundedRect(12, face - 30, W - 24, 10, 5), c.Shade(0.72f));
        k.Fill(PixelCanvas.RoundedRect(W / 2f - 36, 84, 72, 20, 10), c.Shade(0.72f));
        k.Fill(PixelCanvas.RoundedRect(W / 2f - 30, 86, 60, 8, 4), new Color(1f, 1f, 1f, 0.25f));
        return k;
    }

    private static PixelCanvas WhiteBox()
    {
        var box = new PixelCanvas(160, 160);
        box.Fill(PixelCanvas.RoundedRect(0, 0, 160, 160, 30), new Color(0.72f, 0.72f, 0.72f));
        box.Fill(PixelCanvas.RoundedRect(0, 0, 160, 146, 30), Color.White);
        return box;
    }

    private static PixelCanvas Shine()
    {
        var shine = new PixelCanvas(96, 48);
        shine.Fill(PixelCanvas.RoundedRect(0, 0, 96, 48, 22), Color.White);
        return shine;
    }

    private static PixelCanvas Padlock()
    {
        var lk = new PixelCanvas(84, 96);
        lk.Fill(PixelCanvas.Subtract(PixelCanvas.RoundedRect(16, 4, 52, 64, 26), PixelCanvas.RoundedRect(28, 16, 28, 52, 14)), Color.White);
        lk.Fill(PixelCanvas.Subtract(PixelCanvas.RoundedRect(6, 40, 72, 54, 12), PixelCanvas.Circle(42, 64, 8)), Color.White);
        return lk;
    }

    // ---- holes ----------------------------------------------------------------------------

    private static PixelCanvas Strip()
    {
        const int w = 160, h = 104;
        var k = new PixelCanvas(w, h);
        k.Fill(PixelCanvas.RoundedRect(0, 0, w, h, 52), StripFoot);
        k.Fill(PixelCanvas.RoundedRect(0, 0, w, h - 10, 47), StripFace);
        k.Fill(PixelCanvas.RoundedRect(16, 8, w - 32, 26, 13), new Color(1f, 1f, 1f, 0.45f));
        return k;
    }

    private static PixelCanvas HolePicture()
    {
        int s = (int)HoleSize.X;
        float c = s / 2f;
        var k = new PixelCanvas(s, s);
        k.Fill(PixelCanvas.Circle(c, c, c - 0.5f), new Color(1f, 1f, 1f, 0.95f));
        k.Fill(PixelCanvas.Circle(c, c, c - 5), HoleDark);
        k.Fill(PixelCanvas.Subtract(PixelCanvas.Circle(c, c, c - 5), PixelCanvas.Circle(c, c + 5, c - 6)), HoleDark.Shade(0.7f));
        return k;
    }

    private static PixelCanvas TrayPicture()
    {
        const int w = 150, h = 100;
        var k = new PixelCanvas(w, h);
        k.Fill(PixelCanvas.RoundedRect(0, 0, w, h, 36), StripFoot);
        k.Fill(PixelCanvas.RoundedRect(0, 0, w, h - 9, 36), StripFace);
        Field well = PixelCanvas.RoundedRect(14, 14, w - 28, h - 37, 24);
        k.Fill(well, StripFoot.Shade(0.96f));
        k.Fill(PixelCanvas.Subtract(well, PixelCanvas.RoundedRect(14, 18, w - 28, h - 37, 24)), StripFoot.Shade(0.82f));
        return k;
    }

    private static PixelCanvas SparkPicture()
    {
        var k = new PixelCanvas(40, 40);
        k.Fill(PixelCanvas.Star(20, 20, 19, 5, 4), Color.White, 1.6f);
        k.Fill(PixelCanvas.Circle(20, 20, 6), Color.White, 3f);
        return k;
    }
}
