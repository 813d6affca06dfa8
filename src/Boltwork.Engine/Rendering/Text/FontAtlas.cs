namespace Boltwork.Engine.Rendering;

/// <summary>Where one glyph sits in an atlas and how it advances, in pixels of the atlas's size.</summary>
public readonly record struct GlyphMetrics(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Rasterised glyphs of one font at one pixel size: a texture and a table by codepoint.
/// Offsets are from the top-left of the line box, whose height is the pixel size. A character
/// the table lacks is answered by the missing-glyph box when the atlas has one
/// (<see cref="MissingGlyph"/>), so it shows rather than vanishing.
/// </summary>
public sealed class FontAtlas
{
    private readonly Dictionary<int, GlyphMetrics> m_Glyphs;

    public FontAtlas(Texture2D texture, int pixelSize, Dictionary<int, GlyphMetrics> glyphs)
    {
        Texture = texture;
        PixelSize = Math.Max(1, pixelSize);
        m_Glyphs = glyphs;
    }

    public Texture2D Texture { get; }
    public int PixelSize { get; }

    /// <summary>How many characters have a glyph of their own (the box not counted).</summary>
    public int GlyphCount => m_Glyphs.Count - (m_Glyphs.ContainsKey(MissingGlyph.Codepoint) ? 1 : 0);

    /// <summary>The glyph of a codepoint, or the missing-glyph box for a visible one the atlas lacks.</summary>
    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        if (m_Glyphs.TryGetValue(codepoint, out glyph)) return true;
        return !MissingGlyph.IsInvisible(codepoint) && m_Glyphs.TryGetValue(MissingGlyph.Codepoint, out glyph);
    }

    /// <summary>Whether the codepoint has a glyph of its own here.</summary>
    public bool Contains(int codepoint) => codepoint != MissingGlyph.Codepoint && m_Glyphs.ContainsKey(codepoint);

    /// <summary>
    /// The same glyphs answered as an atlas of <paramref name="pixelSize"/> with their tops moved
    /// by <paramref name="offsetY"/>: glyphs rasterised larger than the size a font is drawn by
    /// then draw that much larger (<see cref="Font.MatchLetterSizeOf"/>).
    /// </summary>
    public FontAtlas Renominal(int pixelSize, float offsetY)
    {
        var glyphs = new Dictionary<int, GlyphMetrics>(m_Glyphs.Count);
        foreach (var (cp, g) in m_Glyphs) glyphs[cp] = g with { OffsetY = g.OffsetY + offsetY };
        return new FontAtlas(Texture, pixelSize, glyphs);
    }

    /// <summary>Whether this is the missing-glyph box.</summary>
    public bool IsMissingGlyph(in GlyphMetrics glyph)
        => m_Glyphs.TryGetValue(MissingGlyph.Codepoint, out var box) && box == glyph;
}
