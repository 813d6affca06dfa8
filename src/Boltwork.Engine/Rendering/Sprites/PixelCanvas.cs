using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// A small CPU picture for drawing UI art in code: anti-aliased shapes from signed distances
/// (rounded rectangles, circles, rings, polygons, strokes), soft shadows and gradients,
/// composited "over" each other. Pixel (0, 0) is the top-left; y runs down, as in an image.
/// </summary>
public sealed class PixelCanvas
{
    // Premultiplied RGBA, four floats a pixel.
    private readonly float[] m_Data;

    public PixelCanvas(int width, int height)
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        m_Data = new float[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A signed distance in pixels: negative inside the shape.</summary>
    public delegate float DistanceField(Vector2 p);

    /// <summary>Fills a shape with a colour, anti-aliased over one pixel.</summary>
    public void Fill(DistanceField shape, Color color, float softness = 1f) => Fill(shape, (_, _) => color, softness);

    /// <summary>Fills a shape with a colour that depends on the pixel (gradients).</summary>
    public void Fill(DistanceField shape, Func<float, float, Color> colorAt, float softness = 1f)
    {
        softness = MathF.Max(0.01f, softness);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float coverage = Math.Clamp(0.5f - d / softness, 0f, 1f);
                if (coverage <= 0) continue;
                if (softness > 1.5f) coverage = coverage * coverage * (3 - 2 * coverage);
                Blend(x, y, colorAt(p.X, p.Y), coverage);
            }
    }

    /// <summary>A blurred copy of the shape (a soft drop shadow), offset by (dx, dy).</summary>
    public void Shadow(DistanceField shape, Color color, float blur, float dx = 0, float dy = 0)
        => Fill(p => shape(p - new Vector2(dx, dy)) + blur * 0.5f, color, blur * 2);

    /// <summary>Draws the outline of a shape, <paramref name="width"/> pixels wide, inside its edge.</summary>
    public void Stroke(DistanceField shape, Color color, float width)
        => Fill(p => { float d = shape(p); return MathF.Max(d, -d - width); }, color);

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        float inv = 1 - a;
        m_Data[i] = c.R * a + m_Data[i] * inv;
        m_Data[i + 1] = c.G * a + m_Data[i + 1] * inv;
        m_Data[i + 2] = c.B * a + m_Data[i + 2] * inv;
        m_Data[i + 3] = a + m_Data[i + 3] * inv;
    }

    /// <summary>The pixel as straight-alpha bytes.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = m_Data[i + 3];
        if (a <= 0) return Color32.Clear;
        return new Color(m_Data[i] / a, m_Data[i + 1] / a, m_Data[i + 2] / a, a).ToColor32();
    }

    // ---- shapes ---------------------------------------------------------------------------

    public static DistanceField RoundedRect(float x, float y, float width, float height, float radius)
    {
        var centre = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        float r = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        return p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        };
    }

    public static DistanceField Circle(float cx, float cy, float radius)
    {
        var c = new Vector2(cx, cy);
        return p => Vector2.Distance(p, c) - radius;
    }

    public static DistanceField Ring(float cx, float cy, float radius, float width)
    {
        var c = new Vector2(cx, cy);
        return p => MathF.Abs(Vector2.Distance(p, c) - radius) - width * 0.5f;
    }

    /// <summary>A line from a to b with round ends, <paramref name="width"/> wide.</summary>
    public static DistanceField Capsule(Vector2 a, Vector2 b, float width)
        => p =>
        {
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static DistanceField Polygon(IReadOnlyList<Vector2> points)
    {
        var pts = points.ToArray();
        return p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j]; var b = pts[i];
                var e = b - a;
                var w = p - a;
                float t = e.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1) : 0;
                d = MathF.Min(d, Vector2.DistanceSquared(p, a + e * t));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * e.X) inside = !inside;
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        };
    }

    public static DistanceField Union(DistanceField a, DistanceField b) => p => MathF.Min(a(p), b(p));

    public static DistanceField Subtract(DistanceField a, DistanceField cut) => p => MathF.Max(a(p), -cut(p));

    /// <summary>A five-pointed star.</summary>
    public static DistanceField Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return Polygon(list);
    }

    /// <summary>A heart fitting a box of <paramref name="size"/> centred at (cx, cy).</summary>
    public static DistanceField Heart(float cx, float cy, float size)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < 96; i++)
        {
            float t = i * MathF.Tau / 96;
            float hx = 16 * MathF.Pow(MathF.Sin(t), 3);
            float hy = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            list.Add(new Vector2(cx + hx / 34f * size, cy - (hy + 2.5f) / 34f * size));
        }
        return Polygon(list);
    }
}
