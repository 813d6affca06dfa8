namespace Boltwork.Engine.Rendering;

/// <summary>
/// Thai marks written above a letter one over another. Without a shaping engine a face draws
/// a tone mark at the height of the vowels above, so a tone mark after an upper vowel (ที่),
/// or before sara am, whose ring sits in the same place (น้ำ), is lifted over the other: its
/// foot a little above the other's top, measured on the atlas's own glyphs. Every other glyph
/// keeps its place; marks are placed by their own (zero) advance over the letter before them.
/// </summary>
public static class StackedMarks
{
    private const int SaraAm = 0x0E33;

    public static bool IsUpperVowel(int c) => c is 0x0E31 or (>= 0x0E34 and <= 0x0E37) or 0x0E47 or 0x0E4D;

    public static bool IsToneMark(int c) => c is >= 0x0E48 and <= 0x0E4C;

    /// <summary>
    /// How far up (atlas pixels) the glyph of <paramref name="codepoint"/> is drawn, between
    /// <paramref name="previous"/> and <paramref name="next"/> (0 at the ends of a text).
    /// </summary>
    public static float Lift(FontAtlas atlas, int previous, int codepoint, int next)
    {
        if (!IsToneMark(codepoint)) return 0f;
        int under = IsUpperVowel(previous) ? previous : next == SaraAm ? next : 0;
        if (under == 0 || !atlas.Contains(under) || !atlas.TryGetGlyph(under, out var other) || !atlas.TryGetGlyph(codepoint, out var mark)) return 0f;
        float gap = atlas.PixelSize * 0.03f;
        return MathF.Max(0f, mark.OffsetY + mark.Height - other.OffsetY + gap);
    }
}
