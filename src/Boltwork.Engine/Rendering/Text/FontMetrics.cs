using System.Buffers.Binary;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// A face's vertical metrics, in font units, from its 'head' and 'hhea' tables: the units per
/// em and the line box's ascender and descender. The rasteriser fits the line box
/// (ascender − descender) to the pixel size, so faces with a tall line box draw smaller letters
/// at the same size; these figures let one face be drawn at another's letter size.
/// </summary>
public readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>The em in pixels when the line box is one pixel tall.</summary>
    public float EmPerLineBox => (float)UnitsPerEm / (Ascender - Descender);

    /// <summary>Where the baseline sits in the line box, from its top (0 to 1).</summary>
    public float BaselineFraction => (float)Ascender / (Ascender - Descender);

    /// <summary>The metrics of a face; none when its tables are missing, cut short or make no sense.</summary>
    public static FontMetrics? Read(ReadOnlySpan<byte> font)
    {
        long headAt = FontTableDirectory.Find(font, "head"u8), hheaAt = FontTableDirectory.Find(font, "hhea"u8);
        if (headAt < 0 || headAt + 20 > font.Length || hheaAt < 0 || hheaAt + 8 > font.Length) return null;
        int head = (int)headAt, hhea = (int)hheaAt;
        int upm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        if (upm <= 0 || ascender <= descender) return null;
        return new FontMetrics(upm, ascender, descender);
    }
}
