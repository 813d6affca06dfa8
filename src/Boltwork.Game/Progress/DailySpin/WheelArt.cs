using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The daily wheel's pictures, drawn in code once per process: the disc of six segments
/// (alternating sky and butter, segment 0 at the top, white spokes and gold studs between them),
/// the navy rim that carries the lights, a light on and off, the red pointer at the top, the gold
/// hub, and the white wedge of one segment that lights up a win.
/// </summary>
public static class WheelArt
{
    public const string Disc = "disc";
    public const string Rim = "rim";
    public const string LightOn = "light_on";
    public const string LightOff = "light_off";
    public const string Pointer = "pointer";
    public const string Hub = "hub";
    public const string Wedge = "wedge";

    /// <summary>The disc's diameter in pixels and in reference units.</summary>
    public const int DiscSize = 720;
    public const int RimSize = 860;
    public const int LightSize = 64;

    public static readonly Color SegmentA = Color.Hex("#7CC4FF");
    public static readonly Color SegmentB = Color.Hex("#FFE38A");
    public static readonly Color RimNavy = Color.Hex("#2B3A8C");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color GoldRim = Color.Hex("#D99A0B");

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Get(string name) => Atlas.Get(name)!;

    /// <summary>The reward pictures by a segment's sprite index: a few coins, a pile of coins, the magnet, the broom.</summary>
    public static Sprite[] RewardSprites() => [IconArt.Get(IconArt.Coin), IconArt.Get(IconArt.Coins), IconArt.Get(IconArt.Magnet), IconArt.Get(IconArt.Broom)];

    private static SpriteAtlas Build()
    {
        var b = new SpriteAtlas.Builder("daily_wheel");
        b.Add(Disc, DrawDisc());
        b.Add(Rim, DrawRim());
        b.Add(LightOn, DrawLight(true));
        b.Add(LightOff, DrawLight(false));
        b.Add(Pointer, DrawPointer());
        b.Add(Hub, DrawHub());
        b.Add(Wedge, DrawWedge());
        return b.Build(4096);
    }

    /// <summary>Degrees clockwise from the top of a point seen from the centre (image y runs down).</summary>
    private static float AngleOf(Vector2 v) => MathF.Atan2(v.X, -v.Y) * 180f / MathF.PI;

    private static PixelCanvas DrawDisc()
    {
        const float c = DiscSize / 2f, r = c - 4;
        var canvas = new PixelCanvas(DiscSize, DiscSize);
        var centre = new Vector2(c, c);
        canvas.Fill(PixelCanvas.Circle(c, c, r), (x, y) =>
        {
            var v = new Vector2(x, y) - centre;
            int segment = (int)MathF.Floor((AngleOf(v) + 30f + 360f) / 60f) % 6;
            var face = segment % 2 == 0 ? SegmentA : SegmentB;
            // Lighter towards the hub, a touch deeper at the rim.
            float t = v.Length() / r;
            return Color.Lerp(Color.Lerp(face, Color.White, 0.35f), Color.Lerp(face, Color.Black, 0.08f), t * t);
        });
        // The spokes between the segments.
        canvas.Fill(p =>
        {
            var v = p - centre;
            float len = v.Length();
            float a = (AngleOf(v) + 360f + 30f) % 60f - 30f; // 0 on a segment's middle
            float off = MathF.Abs(MathF.Abs(a) - 30f) * MathF.PI / 180f * len;
            return MathF.Max(off - 3f, len - r);
        }, new Color(1f, 1f, 1f, 0.9f));
        for (int i = 0; i < 6; i++)
        {
            float a = (30f + 60f * i) * MathF.PI / 180f;
            var stud = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (r - 22);
            canvas.Fill(PixelCanvas.Circle(stud.X, stud.Y + 2, 11), GoldRim);
            canvas.Fill(PixelCanvas.Circle(stud.X, stud.Y, 10), Gold);
        }
        return canvas;
    }

    private static PixelCanvas DrawRim()
    {
        const float c = RimSize / 2f;
        var canvas = new PixelCanvas(RimSize, RimSize);
        canvas.Shadow(PixelCanvas.Ring(c, c + 10, 390, 64), new Color(0f, 0f, 0f, 0.3f), 18);
        canvas.Fill(PixelCanvas.Ring(c, c + 6, 392, 64), Color.Lerp(RimNavy, Color.Black, 0.35f));
        canvas.Fill(PixelCanvas.Ring(c, c, 392, 64), RimNavy);
        canvas.Fill(PixelCanvas.Ring(c, c, 362, 10), Gold);
        canvas.Fill(PixelCanvas.Ring(c, c, 421, 5), Color.Lerp(RimNavy, Color.White, 0.35f));
        return canvas;
    }

    private static PixelCanvas DrawLight(bool on)
    {
        const float c = LightSize / 2f;
        var canvas = new PixelCanvas(LightSize, LightSize);
        if (on)
        {
            canvas.Fill(PixelCanvas.Circle(c, c, 30), new Color(1f, 0.92f, 0.45f, 0.45f), 18);
            canvas.Fill(PixelCanvas.Circle(c, c, 14), Color.Hex("#FFF6C2"));
            canvas.Fill(PixelCanvas.Circle(c - 4, c - 4, 5), Color.White);
        }
        else
        {
            canvas.Fill(PixelCanvas.Circle(c, c, 14), Color.Hex("#B8862B"));
            canvas.Fill(PixelCanvas.Circle(c, c, 10), Color.Hex("#8C6320"));
        }
        return canvas;
    }

    /// <summary>A red drop pointing down at the wheel, with a white rivet.</summary>
    private static PixelCanvas DrawPointer()
    {
        const int w = 130, h = 170;
        var canvas = new PixelCanvas(w, h);
        var red = Color.Hex("#E5484D");
        PixelCanvas.DistanceField Drop(float dy) => PixelCanvas.Union(
            PixelCanvas.Circle(w / 2f, 58 + dy, 52),
            PixelCanvas.Polygon(new[] { new Vector2(w / 2f - 46, 80 + dy), new Vector2(w / 2f + 46, 80 + dy), new Vector2(w / 2f, 162 + dy) }));
        canvas.Shadow(Drop(4), new Color(0f, 0f, 0f, 0.3f), 8);
        canvas.Fill(Drop(4), Color.Lerp(red, Color.Black, 0.35f));
        canvas.Fill(Drop(0), red);
        canvas.Stroke(Drop(0), Color.White, 6);
        canvas.Fill(PixelCanvas.Circle(w / 2f, 56, 18), Color.White);
        canvas.Fill(PixelCanvas.Circle(w / 2f, 56, 10), Color.Lerp(red, Color.Black, 0.2f));
        return canvas;
    }

    private static PixelCanvas DrawHub()
    {
        const int s = 190;
        const float c = s / 2f;
        var canvas = new PixelCanvas(s, s);
        canvas.Shadow(PixelCanvas.Circle(c, c + 6, 80), new Color(0f, 0f, 0f, 0.3f), 12);
        canvas.Fill(PixelCanvas.Circle(c, c + 5, 80), GoldRim);
        canvas.Fill(PixelCanvas.Circle(c, c, 80), Gold);
        canvas.Stroke(PixelCanvas.Circle(c, c, 80), Color.White, 6);
        canvas.Fill(PixelCanvas.Star(c, c + 4, 50, 22), GoldRim);
        canvas.Fill(PixelCanvas.Star(c, c, 50, 22), Color.Hex("#FFF3B0"));
        return canvas;
    }

    /// <summary>One segment's wedge, white, its point at the bottom middle (the wheel's centre) and its arc at the top.</summary>
    private static PixelCanvas DrawWedge()
    {
        const int s = DiscSize / 2;
        var canvas = new PixelCanvas(s, s);
        var apex = new Vector2(s / 2f, s);
        const float r = s - 6;
        canvas.Fill(p =>
        {
            var v = p - apex;
            float len = v.Length();
            float angle = MathF.Abs(AngleOf(v)) - 30f;
            return MathF.Max(len - r, angle * MathF.PI / 180f * len);
        }, Color.White, 2f);
        return canvas;
    }
}
