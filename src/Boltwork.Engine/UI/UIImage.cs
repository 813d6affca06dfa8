using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture stretched over its rectangle: the sprite as it is, 9-sliced (borders keep their
/// pixel size), or filled to <see cref="FillAmount"/> from one side or round from one edge.
/// Without a sprite it is a plain rectangle of its colour.
/// </summary>
public sealed class UIImage : UIGraphic, ILayoutElement
{
    private float m_FillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>
    /// The image's material (effects set one shared material on many images): none draws the
    /// image as it is; set, its colour tints the image.
    /// </summary>
    public Material? Material { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>0..1 (clamped): how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_FillAmount;
    }

    /// <summary>Radial fills turn clockwise (as seen) unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>A simple or filled image keeps the sprite's proportions inside its rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        Rect.SetSize(Sprite.Size);
    }

    protected internal override void Collect(RenderCollector collector)
    {
        var color = DrawColor(collector);
        if (Material != null) color *= Material.Color;
        if (color.A <= 0) return;
        var rect = Rect.Rect;
        if (rect.Width == 0 || rect.Height == 0) return;
        var world = Node.LocalToWorldMatrix;
        var frame = new PlaneFrame(world);
        var sprite = Sprite;
        var c32 = color.ToColor32();
        int first = collector.Quads.Count;
        if (Type != ImageType.Sliced && PreserveAspect && sprite != null) rect = FitAspect(rect, sprite.Size);
        switch (Type)
        {
            case ImageType.Sliced when sprite != null:
                SpriteGeometry.Add(collector.Quads, frame, sprite, SpriteDrawMode.Sliced, rect.X, rect.Y, rect.Width, rect.Height, c32);
                break;
            case ImageType.Filled:
                AddFilled(collector.Quads, frame, rect, c32);
                break;
            default:
                Uvs(out var uv0, out var uv1);
                collector.Quads.AddRect(frame, rect.X, rect.Y, rect.XMax, rect.YMax, uv0, uv1, c32);
                break;
        }
        Submit(collector, first, sprite?.Texture ?? Texture2D.WhiteTexture, world);
    }

    private void Uvs(out Vector2 uv0, out Vector2 uv1)
    {
        if (Sprite is { } s)
        {
            uv0 = s.UvMin;
            uv1 = s.UvMax;
        }
        else
        {
            uv0 = Vector2.Zero;
            uv1 = Vector2.One;
        }
    }

    // The largest rectangle of the sprite's proportions inside the rectangle, placed by the pivot.
    private RectF FitAspect(RectF rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0) return rect;
        float aspect = spriteSize.X / spriteSize.Y;
        var pivot = Rect.Pivot;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    private void AddFilled(QuadBuffer quads, in PlaneFrame frame, RectF rect, Color32 color)
    {
        float fill = m_FillAmount;
        if (fill <= 0) return;
        Uvs(out var uv0, out var uv1);
        if (FillMethod == FillMethod.Horizontal || FillMethod == FillMethod.Vertical)
        {
            float x0 = rect.X, x1 = rect.XMax, y0 = rect.Y, y1 = rect.YMax;
            float u0 = uv0.X, u1 = uv1.X, v0 = uv0.Y, v1 = uv1.Y;
            if (FillMethod == FillMethod.Horizontal)
            {
                if (FillOrigin == 1) { x0 = x1 - rect.Width * fill; u0 = u1 - (uv1.X - uv0.X) * fill; }
                else { x1 = x0 + rect.Width * fill; u1 = u0 + (uv1.X - uv0.X) * fill; }
            }
            else
            {
                if (FillOrigin == 1) { y0 = y1 - rect.Height * fill; v0 = v1 - (uv1.Y - uv0.Y) * fill; }
                else { y1 = y0 + rect.Height * fill; v1 = v0 + (uv1.Y - uv0.Y) * fill; }
            }
            quads.AddRect(frame, x0, y0, x1, y1, new Vector2(u0, v0), new Vector2(u1, v1), color);
            return;
        }
        AddRadial(quads, frame, rect, uv0, uv1, color, fill);
    }

    // A fan from the centre; the sweep is cut at the rectangle's corners so every piece lies
    // on one edge and the outline stays exact.
    private void AddRadial(QuadBuffer quads, in PlaneFrame frame, RectF rect, Vector2 uv0, Vector2 uv1, Color32 color, float fill)
    {
        var centre = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        // Angles measured from +x, counter-clockwise; the origin edge's middle.
        float start = (FillOrigin & 3) switch { 1 => 0f, 2 => MathF.PI * 0.5f, 3 => MathF.PI, _ => MathF.PI * 1.5f };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = fill * MathF.Tau;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0;
        float cornerAngle = MathF.Atan2(hh, hw);
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle };
        // Offsets along the sweep at which it passes a corner.
        for (int i = 0; i < 4; i++)
        {
            float d = dir > 0 ? corners[i] - start : start - corners[i];
            d = ((d % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (d > 1e-5f && d < sweep - 1e-5f) cuts[n++] = d;
        }
        cuts[n++] = sweep;
        cuts[..n].Sort();
        var c = new SpriteVertex(frame.At(centre.X, centre.Y), UvAt(centre, rect, uv0, uv1), color);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Edge(start + dir * cuts[i], centre, hw, hh);
            var b = Edge(start + dir * cuts[i + 1], centre, hw, hh);
            var va = new SpriteVertex(frame.At(a.X, a.Y), UvAt(a, rect, uv0, uv1), color);
            var vb = new SpriteVertex(frame.At(b.X, b.Y), UvAt(b, rect, uv0, uv1), color);
            quads.AddQuad(c, va, vb, vb);
        }
    }

    private static Vector2 Edge(float angle, Vector2 centre, float hw, float hh)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        float t = MathF.Min(MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue, MathF.Abs(sy) > 1e-6f ? hh / MathF.Abs(sy) : float.MaxValue);
        return centre + new Vector2(cx, sy) * t;
    }

    private static Vector2 UvAt(Vector2 p, RectF rect, Vector2 uv0, Vector2 uv1)
        => new(uv0.X + (uv1.X - uv0.X) * (p.X - rect.X) / rect.Width, uv0.Y + (uv1.Y - uv0.Y) * (p.Y - rect.Y) / rect.Height);

    // ---- layout ------------------------------------------------------------------------

    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => Sprite?.Size.X ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Sprite?.Size.Y ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
