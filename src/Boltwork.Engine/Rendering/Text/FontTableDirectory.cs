using System.Buffers.Binary;

namespace Boltwork.Engine.Rendering;

/// <summary>The table directory at the head of a TrueType or OpenType file.</summary>
internal static class FontTableDirectory
{
    /// <summary>
    /// Where the table of <paramref name="tag"/> starts in the file (the last record of that tag
    /// when there are several); -1 when the directory has none, or is cut short before it. The
    /// offset is as recorded: the caller checks the table fits the file.
    /// </summary>
    public static long Find(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        if (font.Length < 12) return -1;
        long found = -1;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables && 12 + 16 * (i + 1) <= font.Length; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            if (record[..4].SequenceEqual(tag)) found = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        return found;
    }
}
