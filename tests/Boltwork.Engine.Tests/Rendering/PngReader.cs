/*
 * Turns PNG bytes into a size and pixels in row order, top row first, so tests can compare
 * pictures. Read loads a file for Decode, which walks the chunks, joins the IDAT data and inflates
 * it as one zlib stream. A format it does not handle fails the calling test through an assertion.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests;

/// <summary>Just enough of a PNG reader for the engine's own files: RGBA 8-bit, filter 0.</summary>
internal static class PngReader
{
    public static (int W, int H, Color32[] Pixels) Read(string path) => Decode(File.ReadAllBytes(path));

    public static (int W, int H, Color32[] Pixels) Decode(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                // Colour type 6 is RGBA, which the four bytes per pixel below depend on.
                Assert.Equal(6, data[9]);
            }
            if (type == "IDAT") idat.Write(data);
            // Length, type and checksum take 4 bytes each; the checksum is skipped unread. A
            // 13-byte IHDR at 8 moves on to 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var result = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            Assert.Equal(0, bytes[y * (1 + w * 4)]);
            for (int x = 0; x < w; x++)
            {
                // Each row is one filter byte and then its pixels: with w = 3, pixel (2, 1) starts
                // at 13 + 1 + 8 = 22.
                int i = y * (1 + w * 4) + 1 + x * 4;
                result[y * w + x] = new Color32(bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]);
            }
        }
        return (w, h, result);
    }
}
