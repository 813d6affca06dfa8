/*
 * Collects the codepoints a font maps to a real glyph into one set, then answers lookups from that
 * set alone. Read finds the table through FontTableDirectory, walks its encoding records and
 * passes each Unicode subtable to ReadSubtable, which adds to the shared set, so the result is the
 * union of them. The set is filled before the constructor receives it and does not change
 * afterwards.
 */
using System.Buffers.Binary;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// The characters a TrueType font has glyphs for, read from its character map (the Unicode
/// subtables, formats 4 and 12). Every offset is checked against the file; a font that cannot be
/// read answers an empty map.
/// </summary>
public sealed class FontCharacterMap
{
    private readonly HashSet<int> m_Codepoints;

    private FontCharacterMap(HashSet<int> codepoints) { m_Codepoints = codepoints; }

    public int Count => m_Codepoints.Count;

    public bool Contains(int codepoint) => m_Codepoints.Contains(codepoint);

    /// <summary>The characters of <paramref name="text"/> the font cannot draw (control characters aside).</summary>
    public IEnumerable<int> Missing(string text)
    {
        // CodepointAt moves i itself when a character takes more than one char. The walk is lazy,
        // and a missing character is yielded each time it occurs.
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Font.CodepointAt(text, ref i);
            if (cp >= 32 && !m_Codepoints.Contains(cp)) yield return cp;
        }
    }

    public static FontCharacterMap Read(FontFace face) => Read(face.Data);

    public static FontCharacterMap Read(ReadOnlySpan<byte> font)
    {
        var codepoints = new HashSet<int>();
        try
        {
            long table = FontTableDirectory.Find(font, "cmap"u8);
            // Find returns the offset as recorded, so it is checked here; passing also proves that
            // it fits an int.
            if (table < 0 || table + 4 > font.Length) return new FontCharacterMap(codepoints);
            int cmap = (int)table;
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
            // The second condition stops at the last whole 8-byte record when the count claims
            // more than the file holds.
            for (int i = 0; i < subtables && cmap + 4 + 8 * (i + 1) <= font.Length; i++)
            {
                var record = font.Slice(cmap + 4 + 8 * i, 8);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                long offset = cmap + (long)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
                if (unicode && offset + 4 <= font.Length) ReadSubtable(font[(int)offset..], codepoints);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table that runs past the end: what was read so far stands.
        }
        return new FontCharacterMap(codepoints);
    }

    private static void ReadSubtable(ReadOnlySpan<byte> t, HashSet<int> codepoints)
    {
        int format = BinaryPrimitives.ReadUInt16BigEndian(t);
        if (format == 4)
        {
            int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
            // Four parallel arrays of 16-bit values; the 16 includes two bytes of padding after
            // the ends. With 2 segments they start at 14, 20, 24 and 28.
            int ends = 14, starts = 16 + 2 * segments, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + 2 * s)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + 2 * s)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + 2 * s)..]);
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[(ranges + 2 * s)..]);
                // 0xFFFF is skipped because it belongs to the closing segment and is no character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // Glyph numbers wrap at 16 bits: c 65 with delta -29 gives 36.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts bytes from its own entry: with ranges 28, s 0,
                        // offset 4 and the segment's second character, at is 34.
                        int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) codepoints.Add(c);
                }
            }
        }
        else if (format == 12)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (long g = 0; g < groups && 16 + 12 * (g + 1) <= t.Length; g++)
            {
                var group = t.Slice((int)(16 + 12 * g), 12);
                long start = BinaryPrimitives.ReadUInt32BigEndian(group);
                // The cap keeps a corrupt group from looping over billions of values.
                long end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(group[4..]), 0x10FFFF);
                long glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                // Glyph 0 means missing, so a group starting at glyph 0 loses only its first
                // character.
                for (long c = start; c <= end; c++)
                    if (glyph + (c - start) != 0) codepoints.Add((int)c);
            }
        }
    }
}
