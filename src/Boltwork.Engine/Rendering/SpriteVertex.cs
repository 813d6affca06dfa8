using System.Numerics;
using System.Runtime.InteropServices;

namespace Boltwork.Engine.Rendering;

/// <summary>One corner of a textured quad in world space (sprites, text, particles).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct SpriteVertex
{
    public Vector3 Position;
    /// <summary>Texture coordinate, (0, 0) at the texture's bottom-left.</summary>
    public Vector2 Uv;
    public Color32 Color;

    public SpriteVertex(Vector3 position, Vector2 uv, Color32 color) { Position = position; Uv = uv; Color = color; }
}

public enum BlendMode { Alpha, Additive }

/// <summary>
/// How a run of quads is drawn. <see cref="Clip"/>, when set, limits the drawing to a
/// rectangle of the picture (the scroll views' and masks' scissor); the collector fills it
/// in from the enclosing mask scopes.
/// </summary>
public readonly record struct QuadState(Texture2D Texture, BlendMode Blend = BlendMode.Alpha, bool DepthTest = true, ClipRect? Clip = null);

/// <summary>A rectangle of whole pixels of the picture, origin bottom-left, y up (as screen points).</summary>
public readonly record struct ClipRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public ClipRect Intersect(ClipRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width), y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The whole-pixel rectangle between two corners, edges rounded to the nearest pixel.</summary>
    public static ClipRect Covering(float x0, float y0, float x1, float y1)
    {
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return default;
        const float Limit = 1e7f;
        int ix0 = (int)MathF.Round(Math.Clamp(MathF.Min(x0, x1), -Limit, Limit)), iy0 = (int)MathF.Round(Math.Clamp(MathF.Min(y0, y1), -Limit, Limit));
        int ix1 = (int)MathF.Round(Math.Clamp(MathF.Max(x0, x1), -Limit, Limit)), iy1 = (int)MathF.Round(Math.Clamp(MathF.Max(y0, y1), -Limit, Limit));
        return new ClipRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }
}
