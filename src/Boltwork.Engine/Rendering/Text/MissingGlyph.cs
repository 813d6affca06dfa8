using System.Globalization;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// The engine's missing-glyph box: what a character the font has no glyph for is drawn as, a
/// hollow rectangle of about a capital's height on the baseline. Every atlas holds one under
/// <see cref="Codepoint"/>; characters that draw nothing at all (controls, format characters,
/// variation selectors) are not boxed.
/// </summary>
public static class MissingGlyph
{
    /// <summary>The box's key in an atlas (no character has it).</summary>
    public const int Codepoint = -1;

    public static int Width(int pixelSize) => Math.Max(3, (int)MathF.Round(pixelSize * 0.46f));

    public static int Height(int pixelSize) => Math.Max(4, (int)MathF.Round(pixelSize * 0.6f));

    /// <summary>The box's metrics with its picture at (<paramref name="x"/>, <paramref name="y"/>) of the atlas.</summary>
    public static GlyphMetrics Metrics(int pixelSize, int x, int y)
        => new(x, y, Width(pixelSize), Height(pixelSize), pixelSize * 0.07f, pixelSize * 0.2f, pixelSize * 0.6f);

    /// <summary>The box's coverage, rows top to bottom: a frame about a fourteenth of the size thick.</summary>
    public static byte[] Coverage(int pixelSize)
    {
        int w = Width(pixelSize), h = Height(pixelSize);
        int stroke = Math.Max(1, (int)MathF.Round(pixelSize / 14f));
        var pixels = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < stroke || y < stroke || x >= w - stroke || y >= h - stroke) pixels[y * w + x] = 255;
        return pixels;
    }

    /// <summary>Characters that draw nothing when a font lacks them, rather than a box.</summary>
    public static bool IsInvisible(int codepoint)
    {
        if (codepoint < 32 || codepoint is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return true;
        if (codepoint > 0x10FFFF) return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is UnicodeCategory.Control or UnicodeCategory.Format;
    }
}
