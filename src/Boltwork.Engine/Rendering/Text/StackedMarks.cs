using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Thai marks above a letter, placed without a shaping engine. Marks advance by nothing, so a
/// face draws them over the letter before them at one height, centred for a short letter; two
/// things then go wrong, and are put right here, measured on the atlas's own glyphs:
/// a tone mark after an upper vowel (ที่), or before sara am, whose ring sits in the same place
/// (น้ำ), is lifted so its foot stands a little above the other's top; and a mark above one of
/// the tall letters ป ฝ ฟ ฬ moves left until it clears the letter's stem. Every other glyph
/// keeps the place its advance gives it.
/// </summary>
public static class StackedMarks
{
    private const int SaraAm = 0x0E33;

    // Where a tall letter's stem begins, as a share of its ink's width from the left.
    private const float StemAt = 0.78f;

    public static bool IsMark(int c) => c is 0x0E31 or (>= 0x0E34 and <= 0x0E3A) or (>= 0x0E47 and <= 0x0E4E);

    public static bool IsAboveMark(int c) => c is 0x0E31 or (>= 0x0E34 and <= 0x0E37) or (>= 0x0E47 and <= 0x0E4E);

    public static bool IsUpperVowel(int c) => c is 0x0E31 or (>= 0x0E34 and <= 0x0E37) or 0x0E47 or 0x0E4D;

    public static bool IsToneMark(int c) => c is >= 0x0E48 and <= 0x0E4C;

    public static bool IsTallLetter(int c) => c is 0x0E1B or 0x0E1D or 0x0E1F or 0x0E2C;

    /// <summary>
    /// How far the glyph of <paramref name="codepoint"/> moves from where its advance puts it, in
    /// atlas pixels (x to the right, y up), given the letter it sits on (the last character
    /// before it that is no mark) and its neighbours (0 at the ends of a line).
    /// </summary>
    public static Vector2 Offset(FontAtlas atlas, int letter, int previous, int codepoint, int next)
    {
        if (!IsAboveMark(codepoint) || !atlas.TryGetGlyph(codepoint, out var mark)) return Vector2.Zero;
        return new Vector2(-Clearance(atlas, letter, mark), IsToneMark(codepoint) ? Lift(atlas, previous, mark, next) : 0f);
    }

    private static float Lift(FontAtlas atlas, int previous, in GlyphMetrics mark, int next)
    {
        int under = IsUpperVowel(previous) ? previous : next == SaraAm ? next : 0;
        if (under == 0 || !atlas.Contains(under) || !atlas.TryGetGlyph(under, out var other)) return 0f;
        float gap = atlas.PixelSize * 0.03f;
        return MathF.Max(0f, mark.OffsetY + mark.Height - other.OffsetY + gap);
    }

    // The mark's right edge and the letter's ink are both measured from the mark's pen, which
    // stands one advance after the letter's.
    private static float Clearance(FontAtlas atlas, int letter, in GlyphMetrics mark)
    {
        if (!IsTallLetter(letter) || !atlas.Contains(letter) || !atlas.TryGetGlyph(letter, out var tall)) return 0f;
        float stem = -tall.Advance + tall.OffsetX + StemAt * tall.Width;
        return MathF.Max(0f, mark.OffsetX + mark.Width - stem + atlas.PixelSize * 0.02f);
    }
}
