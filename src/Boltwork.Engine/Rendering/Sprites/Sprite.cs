using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>A rectangle of whole pixels; (X, Y) is the top-left corner in a texture's rows.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A picture: a rectangle of a texture (usually an atlas), with 9-slice borders (left,
/// bottom, right, top, in pixels) and a pivot (0..1 from the bottom-left). One pixel is one
/// local unit unless <see cref="PixelsPerUnit"/> says otherwise.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, PixelRect rect, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = Vector4.Max(border, Vector4.Zero);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public PixelRect Rect { get; }
    /// <summary>Left, bottom, right, top borders in pixels (9-slice).</summary>
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates of the sprite's bottom-left and top-right corners.</summary>
    public Vector2 UvMin => new(Rect.X / (float)Texture.Width, 1 - (Rect.Y + Rect.Height) / (float)Texture.Height);
    public Vector2 UvMax => new((Rect.X + Rect.Width) / (float)Texture.Width, 1 - Rect.Y / (float)Texture.Height);

    public override string ToString() => Name;
}

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Quads of a sprite in a local rectangle: whole, or 9-sliced so its borders keep their size.</summary>
public static class SpriteGeometry
{
    /// <summary>
    /// Appends the sprite drawn over the local rectangle (x, y, width, height) of the plane.
    /// Sliced: the corners keep their pixel size (shrunk evenly when the rectangle is smaller
    /// than the borders), the edges stretch along one axis and the centre along both.
    /// </summary>
    public static void Add(QuadBuffer output, in PlaneFrame frame, Sprite sprite, SpriteDrawMode mode,
        float x, float y, float width, float height, Color32 color)
    {
        var uv0 = sprite.UvMin;
        var uv1 = sprite.UvMax;
        if (mode == SpriteDrawMode.Simple || !sprite.HasBorder)
        {
            output.AddRect(frame, x, y, x + width, y + height, uv0, uv1, color);
            return;
        }
        var b = sprite.Border / sprite.PixelsPerUnit;
        float left = b.X, bottom = b.Y, right = b.Z, top = b.W;
        float sx = left + right > MathF.Abs(width) && left + right > 0 ? MathF.Abs(width) / (left + right) : 1f;
        float sy = bottom + top > MathF.Abs(height) && bottom + top > 0 ? MathF.Abs(height) / (bottom + top) : 1f;
        Span<float> xs = stackalloc float[] { x, x + left * sx, x + width - right * sx, x + width };
        Span<float> ys = stackalloc float[] { y, y + bottom * sy, y + height - top * sy, y + height };
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = stackalloc float[] { uv0.X, uv0.X + sprite.Border.X / tw, uv1.X - sprite.Border.Z / tw, uv1.X };
        Span<float> vs = stackalloc float[] { uv0.Y, uv0.Y + sprite.Border.Y / th, uv1.Y - sprite.Border.W / th, uv1.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] == xs[i] || ys[j + 1] == ys[j]) continue;
                output.AddRect(frame, xs[i], ys[j], xs[i + 1], ys[j + 1], new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
    }
}
