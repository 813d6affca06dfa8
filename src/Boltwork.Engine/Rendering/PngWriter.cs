/*
 * Encodes pixels as a PNG of three chunks: header, one compressed image block and an end mark.
 * TryWrite checks the sizes, has Write fill a temporary file beside the destination, then renames
 * it, turning the exception types it catches into an error text. Write can also target a stream
 * directly, and sends each chunk through WriteChunk, which adds the length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Boltwork.Engine.Rendering;

/// <summary>Writes RGBA pixels (rows top to bottom) as a PNG file, atomically (temp file, then rename).</summary>
public static class PngWriter
{
    public static bool TryWrite(string path, ReadOnlySpan<Color32> pixels, int width, int height, out string error)
    {
        error = "";
        // A span longer than the picture is accepted; Write reads just the first width × height
        // pixels.
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
        {
            error = $"no picture to write ({width}x{height}, {pixels.Length} pixels)";
            return false;
        }
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            temp = full + ".tmp";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(file, pixels, width, height);
                file.Flush(flushToDisk: true);
            }
            // The stream must be closed before this, since it was opened without sharing; a
            // failure up to here leaves an existing picture as it was.
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            // Cleanup failures of these two kinds are swallowed so that the first error is the one
            // reported.
            if (temp != null) try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    public static void Write(Stream output, ReadOnlySpan<Color32> pixels, int width, int height)
    {
        output.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 to 12 stay zero: deflate, the standard filter method, no interlacing.
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", ihdr);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Each row is led by its filter byte, 0 for unfiltered, so a width of 2 gives 9 bytes.
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0;
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    int i = 1 + x * 4;
                    row[i] = c.R; row[i + 1] = c.G; row[i + 2] = c.B; row[i + 3] = c.A;
                }
                z.Write(row);
            }
        }
        // Disposing the compressor above wrote its last bytes, so the length is final; GetBuffer
        // may return spare capacity, hence the cut.
        WriteChunk(output, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        // The checksum runs over type and data but not the length; the inner result carries on
        // into the data, and inversion comes once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    private static readonly uint[] s_CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, lowest bit first: 128 reaches 1 after seven, so its entry is
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
