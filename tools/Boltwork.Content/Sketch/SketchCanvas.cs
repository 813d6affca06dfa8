/*
 * Draws shaded triangles into a rectangular view of a PngImage. Draw moves each triangle to world
 * space and lights it by its normal, then Triangle projects the corners through Project and fills
 * the pixels that pass the depth test. The depth buffer belongs to the canvas, not to the image,
 * so canvases sharing an image do not hide each other's triangles.
 */
using System.Numerics;

namespace Boltwork.Content.Sketch;

/// <summary>
/// A small z-buffered triangle rasteriser for level sketches: the level camera's perspective
/// in the engine's left-handed frame, one directional light and an ambient term, flat shading.
/// </summary>
public sealed class SketchCanvas
{
    private readonly float[] m_Depth;
    private readonly Matrix4x4 m_View;
    private readonly float m_TanHalf;
    private readonly int m_OffsetX, m_OffsetY;
    private readonly int m_ViewWidth, m_ViewHeight;
    private static readonly Vector3 s_Light = Vector3.Normalize(new Vector3(-0.6f, 1f, -0.8f));

    public PngImage Image { get; }

    /// <summary>A view of <paramref name="viewWidth"/> × <paramref name="viewHeight"/> at (<paramref name="offsetX"/>, <paramref name="offsetY"/>), seen from the pose given.</summary>
    public SketchCanvas(PngImage image, int offsetX, int offsetY, int viewWidth, int viewHeight, Vector3 cameraPosition, Quaternion cameraRotation, float fovYDegrees)
    {
        Image = image;
        m_OffsetX = offsetX;
        m_OffsetY = offsetY;
        m_ViewWidth = viewWidth;
        m_ViewHeight = viewHeight;
        // Sized for the whole image rather than the view, so that depth and pixels share the same
        // index.
        m_Depth = new float[image.Width * image.Height];
        Array.Fill(m_Depth, float.MaxValue);
        // The view matrix is the inverse of the camera's pose. Vectors multiply from the left
        // here, so the pose rotates first and then translates.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(cameraPosition), out m_View);
        // Dividing by 360 halves the angle as it converts to radians: 60 degrees gives tan 30°,
        // about 0.577.
        m_TanHalf = MathF.Tan(fovYDegrees * MathF.PI / 360f);
    }

    /// <summary>
    /// Writes colour without touching depth, so it has to run before Draw or it paints over the
    /// triangles.
    /// </summary>
    public void Fill((byte R, byte G, byte B) top, (byte R, byte G, byte B) bottom)
    {
        for (int y = 0; y < m_ViewHeight; y++)
        {
            float t = y / (float)(m_ViewHeight - 1);
            var c = ((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t), (byte)(top.B + (bottom.B - top.B) * t));
            for (int x = 0; x < m_ViewWidth; x++) Image.Set(m_OffsetX + x, m_OffsetY + y, c);
        }
    }

    /// <summary>Draws world-space triangles (outward normal = cross(b − a, c − a)) in one colour.</summary>
    public void Draw(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, Matrix4x4 toWorld, (byte R, byte G, byte B) color, float brightness = 1f)
    {
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = Vector3.Transform(vertices[indices[i]], toWorld);
            var b = Vector3.Transform(vertices[indices[i + 1]], toWorld);
            var c = Vector3.Transform(vertices[indices[i + 2]], toWorld);
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable normal; normalising a zero vector would
            // give NaN.
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            // Faces turned away from the light keep 0.42 of their colour and faces square to it
            // reach 1, before brightness. A channel of 200 facing away becomes 84.
            float shade = (0.42f + 0.58f * MathF.Max(0, Vector3.Dot(n, s_Light))) * brightness;
            var lit = ((byte)Math.Min(255, color.R * shade), (byte)Math.Min(255, color.G * shade), (byte)Math.Min(255, color.B * shade));
            Triangle(a, b, c, lit);
        }
    }

    private bool Project(Vector3 world, out Vector3 screen)
    {
        var v = Vector3.Transform(world, m_View);
        screen = default;
        // One corner nearer than 0.1 in front of the camera, or behind it, drops the whole
        // triangle, since nothing is clipped. This also keeps the divisions below away from zero.
        if (v.Z < 0.1f) return false;
        float aspect = m_ViewWidth / (float)m_ViewHeight;
        float nx = v.X / (v.Z * m_TanHalf * aspect);
        float ny = v.Y / (v.Z * m_TanHalf);
        // Maps -1..1 onto the view and flips y, because image rows run downwards: ny = 1 lands on
        // the top edge. Z stays the view distance for the depth test.
        screen = new Vector3(m_OffsetX + (nx + 1) * 0.5f * m_ViewWidth, m_OffsetY + (1 - ny) * 0.5f * m_ViewHeight, v.Z);
        return true;
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, (byte, byte, byte) color)
    {
        if (!Project(a, out var p0) || !Project(b, out var p1) || !Project(c, out var p2)) return;
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        // The area keeps its sign. Dividing by it makes the weights positive inside the triangle
        // for either winding, so back faces are drawn too.
        if (MathF.Abs(area) < 1e-6f) return;
        int minX = Math.Max(m_OffsetX, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int maxX = Math.Min(m_OffsetX + m_ViewWidth - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int minY = Math.Max(m_OffsetY, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxY = Math.Min(m_OffsetY + m_ViewHeight - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((p1.X - px) * (p2.Y - py) - (p2.X - px) * (p1.Y - py)) / area;
                float w1 = ((p2.X - px) * (p0.Y - py) - (p0.X - px) * (p2.Y - py)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // Across the screen 1/z is linear, not z. Halfway between depths 2 and 4 this
                // gives 1 / (0.25 + 0.125), about 2.67 rather than 3.
                float z = 1f / (w0 / p0.Z + w1 / p1.Z + w2 / p2.Z);
                int at = y * Image.Width + x;
                // On equal depth the triangle drawn first keeps the pixel.
                if (z >= m_Depth[at]) continue;
                m_Depth[at] = z;
                Image.Set(x, y, color);
            }
        }
    }
}
