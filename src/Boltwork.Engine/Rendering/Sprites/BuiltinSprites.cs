using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// The engine's own pictures, drawn in code and packed into one atlas on first use: white
/// shapes (tinted by the colour they are drawn with) for panels, buttons, circles and rings,
/// a soft dot for particles and a soft shadow. Screens add their own icons with
/// <see cref="PixelCanvas"/> and <see cref="SpriteAtlas.Builder"/>.
/// </summary>
public static class BuiltinSprites
{
    public const string Panel = "panel";
    public const string PanelOutline = "panel_outline";
    public const string Pill = "pill";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Dot = "dot";
    public const string Shadow = "shadow";
    public const string Square = "square";

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    /// <summary>A soft round dot (particles, glows).</summary>
    public static Sprite SoftDot => Atlas.Get(Dot)!;

    private static SpriteAtlas Build()
    {
        var white = Color.White;
        var b = new SpriteAtlas.Builder("builtin");

        // Rounded panel, radius 40, 9-sliced at 48 px.
        var panel = new PixelCanvas(128, 128);
        panel.Fill(PixelCanvas.RoundedRect(0, 0, 128, 128, 40), white);
        b.Add(Panel, panel, new Vector4(48));

        // The same with a 7 px darker rim (the tint darkens it further).
        var outline = new PixelCanvas(128, 128);
        outline.Fill(PixelCanvas.RoundedRect(0, 0, 128, 128, 40), new Color(0.72f, 0.72f, 0.72f));
        outline.Fill(PixelCanvas.RoundedRect(7, 7, 114, 114, 33), white);
        b.Add(PanelOutline, outline, new Vector4(48));

        // A pill button face with a darker bottom edge of 12 px.
        var pill = new PixelCanvas(160, 128);
        pill.Fill(PixelCanvas.RoundedRect(0, 0, 160, 128, 58), new Color(0.7f, 0.7f, 0.7f));
        pill.Fill(PixelCanvas.RoundedRect(0, 0, 160, 116, 58), white);
        pill.Fill(PixelCanvas.RoundedRect(18, 12, 124, 30, 15), new Color(1, 1, 1, 0.35f));
        b.Add(Pill, pill, new Vector4(64, 64, 64, 62));

        var circle = new PixelCanvas(128, 128);
        circle.Fill(PixelCanvas.Circle(64, 64, 63), white);
        b.Add(Circle, circle);

        var ring = new PixelCanvas(128, 128);
        ring.Fill(PixelCanvas.Ring(64, 64, 56, 12), white);
        b.Add(Ring, ring);

        var dot = new PixelCanvas(64, 64);
        dot.Fill(p => Vector2.Distance(p, new Vector2(32, 32)) - 14, white, 34);
        b.Add(Dot, dot);

        var shadow = new PixelCanvas(128, 128);
        shadow.Shadow(PixelCanvas.RoundedRect(24, 24, 80, 80, 24), new Color(0, 0, 0, 0.45f), 20);
        b.Add(Shadow, shadow, new Vector4(56));

        var square = new PixelCanvas(8, 8);
        square.Fill(_ => -10, white);
        b.Add(Square, square, new Vector4(2));

        return b.Build();
    }
}
