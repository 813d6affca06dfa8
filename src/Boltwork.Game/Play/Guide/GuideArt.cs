using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;
using Field = Boltwork.Engine.Rendering.PixelCanvas.DistanceField;

namespace Boltwork.Game;

/// <summary>
/// The tutorial's pictures, drawn in code once per process: the hand in its three poses (pointing,
/// pressing, dragging), the tap ring, the double-tap arrows, the four bubble halves (above and
/// below their anchor, each carrying half of the pointer at its inner edge), the rotate hint's
/// arrow, the double-tap marker and the mask. Outlines are the panels' slate, one stroke weight.
/// </summary>
public static class GuideArt
{
    public const string HandPoint = "hand_point";
    public const string HandPress = "hand_press";
    public const string HandDrag = "hand_drag";
    public const string Ring = "tap_ring";
    public const string Arrows = "tap_arrows";
    public const string UpLeft = "bubble_up_left";
    public const string UpRight = "bubble_up_right";
    public const string DownLeft = "bubble_down_left";
    public const string DownRight = "bubble_down_right";
    public const string RotateArrow = "rotate_arrow";
    public const string Marker = "double_tap_marker";

    /// <summary>The hand pictures' size; the fingertip is at <see cref="FingerTip"/> (pixels from the top left).</summary>
    public static readonly Vector2 HandSize = new(200, 250);
    public static readonly Vector2 FingerTip = new(76, 14);
    public static readonly Vector2 RingSize = new(180, 180);
    public static readonly Vector2 ArrowsSize = new(220, 120);
    public static readonly Vector2 RotateArrowSize = new(420, 150);
    public static readonly Vector2 MarkerSize = new(200, 200);

    /// <summary>The bubble halves: their picture, the height of the pointer below (or above) the body, its half width.</summary>
    public static readonly Vector2 HalfSize = new(240, 200);
    public const int TailHeight = 34;
    public const int TailHalfWidth = 30;
    public const int Corner = 36;

    /// <summary>The mask's colour: it darkens the level behind a raised button.</summary>
    public static readonly Color MaskColor = new(0.06f, 0.08f, 0.14f, 0.72f);

    private static readonly Color Outline = Color.Hex("#2E3440");
    private static readonly Color Skin = Color.Hex("#FFE3C8");
    private static readonly Color SkinShade = Color.Hex("#F2C29B");
    private static readonly Color Cuff = Color.Hex("#3E7BFA");
    private static readonly Color Bubble = Color.White;
    private static readonly Color BubbleEdge = Color.Hex("#C9D3E3");
    private static readonly Color Shade = new(0.1f, 0.12f, 0.2f, 0.25f);
    private static readonly Color Gold = Color.Hex("#FFD23F");

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Get(string name) => Atlas.Get(name)!;

    public static void Warm() => _ = s_Atlas.Value;

    private static SpriteAtlas Build()
    {
        // Borders of the halves' nine slices: the rounded outer side and the pointer's side stay whole.
        var upBorder = new Vector4(Corner + 8, Corner + TailHeight + 6, Corner + 8, Corner + 6);
        var downBorder = new Vector4(Corner + 8, Corner + 6, Corner + 8, Corner + TailHeight + 6);
        var pictures = new (string Name, Func<PixelCanvas> Draw, Vector4 Border)[]
        {
            (HandPoint, () => DrawHand(HandPose.Point), default),
            (HandPress, () => DrawHand(HandPose.Press), default),
            (HandDrag, () => DrawHand(HandPose.Drag), default),
            (Ring, DrawRing, default),
            (Arrows, DrawArrows, default),
            (UpLeft, () => DrawHalf(left: true, up: true), upBorder),
            (UpRight, () => DrawHalf(left: false, up: true), upBorder),
            (DownLeft, () => DrawHalf(left: true, up: false), downBorder),
            (DownRight, () => DrawHalf(left: false, up: false), downBorder),
            (RotateArrow, DrawRotateArrow, default),
            (Marker, DrawMarker, default),
        };
        var canvases = new PixelCanvas[pictures.Length];
        Parallel.For(0, pictures.Length, i => canvases[i] = pictures[i].Draw());
        var b = new SpriteAtlas.Builder("guide");
        for (int i = 0; i < pictures.Length; i++) b.Add(pictures[i].Name, canvases[i], pictures[i].Border);
        return b.Build();
    }

    // ---- the hand ----

    private enum HandPose { Point, Press, Drag }

    // A pointing hand, the index finger up with its tip at FingerTip, the other fingers curled
    // over the palm, a blue cuff at the wrist. Pressing bends the finger a little and leans the
    // hand; dragging leans it more with the finger flat on the glass.
    private static PixelCanvas DrawHand(HandPose pose)
    {
        var (w, h) = ((int)HandSize.X, (int)HandSize.Y);
        var c = new PixelCanvas(w, h);
        float lean = pose switch { HandPose.Point => 0f, HandPose.Press => 6f, _ => 14f };
        float fingerTop = pose switch { HandPose.Point => FingerTip.Y + 22, HandPose.Press => FingerTip.Y + 34, _ => FingerTip.Y + 30 };
        var pivot = FingerTip;
        Field Lean(Field f) => IconArt.Turned(f, pivot.X, pivot.Y, lean);

        Field finger = Lean(PixelCanvas.Capsule(new Vector2(FingerTip.X, fingerTop), new Vector2(FingerTip.X, 130), 20));
        Field palm = Lean(PixelCanvas.RoundedRect(FingerTip.X - 26, 104, 116, 104, 40));
        Field curled = Lean(PixelCanvas.Union(PixelCanvas.Union(
            PixelCanvas.Capsule(new Vector2(FingerTip.X + 30, 122), new Vector2(FingerTip.X + 30, 140), 17),
            PixelCanvas.Capsule(new Vector2(FingerTip.X + 60, 128), new Vector2(FingerTip.X + 60, 146), 16)),
            PixelCanvas.Capsule(new Vector2(FingerTip.X + 86, 136), new Vector2(FingerTip.X + 84, 154), 14)));
        Field thumb = Lean(PixelCanvas.Capsule(new Vector2(FingerTip.X - 22, 150), new Vector2(FingerTip.X - 44, 122), 17));
        Field cuff = Lean(PixelCanvas.RoundedRect(FingerTip.X - 18, 200, 104, 38, 14));
        Field hand = PixelCanvas.Union(PixelCanvas.Union(finger, palm), PixelCanvas.Union(curled, thumb));

        c.Shadow(PixelCanvas.Union(hand, cuff), Shade, 12, 6, 8);
        c.Fill(p => cuff(p) - 6, Outline);
        c.Fill(cuff, Cuff);
        c.Fill(p => hand(p) - 6, Outline);
        c.Fill(hand, Skin);
        // The knuckles' creases and a shine along the finger.
        c.Stroke(curled, SkinShade, 4);
        c.Fill(Lean(PixelCanvas.Capsule(new Vector2(FingerTip.X - 7, fingerTop + 6), new Vector2(FingerTip.X - 7, fingerTop + 40), 5)), new Color(1f, 1f, 1f, 0.7f), 2f);
        c.Fill(Lean(PixelCanvas.Capsule(new Vector2(FingerTip.X - 6, fingerTop - 4), new Vector2(FingerTip.X + 6, fingerTop - 4), 6)), new Color(1f, 0.86f, 0.86f, 0.9f), 2f);
        return c;
    }

    // ---- tap ring, arrows, marker ----

    private static PixelCanvas DrawRing()
    {
        var (w, h) = ((int)RingSize.X, (int)RingSize.Y);
        var c = new PixelCanvas(w, h);
        float r = w / 2f;
        c.Fill(PixelCanvas.Circle(r, r, r - 10), (x, y) =>
        {
            float t = Math.Clamp(Vector2.Distance(new Vector2(x, y), new Vector2(r)) / (r - 10), 0f, 1f);
            return new Color(1f, 1f, 1f, 0.35f * t * t);
        }, 6f);
        c.Fill(PixelCanvas.Ring(r, r, r - 18, 12), new Color(1f, 1f, 1f, 0.95f));
        c.Stroke(PixelCanvas.Circle(r, r, r - 6), new Color(Outline.R, Outline.G, Outline.B, 0.35f), 4);
        return c;
    }

    // Two sets of three short strokes flaring out above the fingertip, left and right.
    private static PixelCanvas DrawArrows()
    {
        var (w, h) = ((int)ArrowsSize.X, (int)ArrowsSize.Y);
        var c = new PixelCanvas(w, h);
        var centre = new Vector2(w / 2f, h - 10);
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                float angle = (40 + i * 25) * MathF.PI / 180f;
                var dir = new Vector2(side * MathF.Cos(angle), -MathF.Sin(angle));
                var a = centre + dir * 52;
                var b = centre + dir * 92;
                c.Fill(p => PixelCanvas.Capsule(a, b, 12)(p) - 4, Outline);
                c.Fill(PixelCanvas.Capsule(a, b, 12), Gold);
            }
        return c;
    }

    private static PixelCanvas DrawMarker()
    {
        var (w, h) = ((int)MarkerSize.X, (int)MarkerSize.Y);
        var c = new PixelCanvas(w, h);
        float r = w / 2f;
        c.Fill(PixelCanvas.Circle(r, r, r - 8), new Color(1f, 1f, 1f, 0.22f), 4f);
        c.Fill(PixelCanvas.Ring(r, r, r - 16, 10), new Color(1f, 1f, 1f, 0.95f));
        c.Fill(PixelCanvas.Ring(r, r, r - 52, 8), new Color(1f, 1f, 1f, 0.8f));
        c.Fill(PixelCanvas.Circle(r, r, 18), Gold);
        return c;
    }

    // ---- the bubble ----

    // One half of the bubble: the body with its outer corners rounded and its inner edge straight,
    // and half of the pointer, whose tip lies on the inner edge (below the body when the bubble is
    // above its anchor, above it otherwise). Two halves meet exactly where the pointer is.
    private static PixelCanvas DrawHalf(bool left, bool up)
    {
        var (w, h) = ((int)HalfSize.X, (int)HalfSize.Y);
        var c = new PixelCanvas(w, h);
        float bodyTop = up ? 0 : TailHeight;
        float bodyBottom = up ? h - TailHeight : h;
        // The body runs past the inner edge by a corner, so the inner side is cut straight by the picture's edge.
        float x0 = left ? 6 : -Corner * 2;
        float x1 = left ? w + Corner * 2 : w - 6;
        float edgeX = left ? w : 0;
        float tailY0 = up ? bodyBottom - 2 : bodyTop + 2;
        float tipY = up ? h - 2 : 2;
        var tail = PixelCanvas.Polygon(new[]
        {
            new Vector2(edgeX, tailY0), new Vector2(edgeX + (left ? -TailHalfWidth * 2 : TailHalfWidth * 2), tailY0),
            new Vector2(edgeX, tipY),
        });
        Field body = PixelCanvas.RoundedRect(x0, bodyTop + 4, x1 - x0, bodyBottom - bodyTop - 10, Corner);
        Field shape = PixelCanvas.Union(body, tail);
        c.Fill(p => shape(p - new Vector2(0, 6)), BubbleEdge);
        c.Fill(shape, Bubble);
        c.Fill(PixelCanvas.RoundedRect(left ? 30 : -20, bodyTop + 16, w - 10, 10, 5), new Color(0.93f, 0.96f, 1f, 1f), 2f);
        return c;
    }

    // ---- the rotate hint ----

    // A wide arc with a head at each end: swipe either way.
    private static PixelCanvas DrawRotateArrow()
    {
        var (w, h) = ((int)RotateArrowSize.X, (int)RotateArrowSize.Y);
        var c = new PixelCanvas(w, h);
        var centre = new Vector2(w / 2f, h * 2.2f);
        float radius = h * 2.2f - 40;
        Field arc = p =>
        {
            var d = p - centre;
            float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI; // 0 straight up
            float ring = MathF.Abs(d.Length() - radius) - 11;
            float ends = MathF.Abs(angle) - 30;
            return MathF.Max(ring, ends * radius * MathF.PI / 180f);
        };
        Field Head(float side)
        {
            float a = side * 34 * MathF.PI / 180f;
            var tip = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a)) * side;
            var across = new Vector2(-along.Y, along.X);
            return PixelCanvas.Polygon(new[] { tip + along * 34, tip - along * 8 + across * 30, tip - along * 8 - across * 30 });
        }
        Field shape = PixelCanvas.Union(arc, PixelCanvas.Union(Head(-1), Head(1)));
        c.Fill(p => shape(p) - 6, Outline);
        c.Fill(shape, Color.White);
        return c;
    }
}
