namespace Boltwork.Engine.Rendering;

/// <summary>Where one glyph sits in an atlas and how it advances, in pixels of the atlas's size.</summary>
public readonly record struct GlyphMetrics(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Rasterised glyphs of one font at one pixel size: a texture and a table by codepoint.
/// Offsets are from the top-left of the line box, whose height is the pixel size.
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
    public int GlyphCount => m_Glyphs.Count;

    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph) => m_Glyphs.TryGetValue(codepoint, out glyph);

    public bool Contains(int codepoint) => m_Glyphs.ContainsKey(codepoint);
}
