using System.Buffers.Binary;
using System.IO.Compression;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class PngWriterTests
{
    [Fact]
    public void WritesAPictureThatDecodesToTheSamePixels()
    {
        var pixels = new Color32[3 * 2];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 40), (byte)(255 - i), (byte)(i * 7), (byte)(200 + i));
        var folder = Path.Combine(Path.GetTempPath(), "bw-png-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "sub", "shot.png");
        try
        {
            Assert.True(PngWriter.TryWrite(path, pixels, 3, 2, out var error), error);
            Assert.False(File.Exists(path + ".tmp"));
            var (w, h, decoded) = Decode(File.ReadAllBytes(path));
            Assert.Equal((3, 2), (w, h));
            Assert.Equal(pixels, decoded);
            Assert.False(PngWriter.TryWrite(path, pixels, 4, 2, out error));
            Assert.Contains("no picture", error);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    // Just enough of a PNG reader for our own files: one IDAT, filter 0, RGBA 8-bit.
    private static (int W, int H, Color32[] Pixels) Decode(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int pos = 8, w = 0, h = 0;
        byte[]? idat = null;
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]); }
            if (type == "IDAT") idat = data.ToArray();
            pos += 12 + len;
        }
        using var z = new ZLibStream(new MemoryStream(idat!), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var result = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * (1 + w * 4) + 1 + x * 4;
                result[y * w + x] = new Color32(bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]);
            }
        return (w, h, result);
    }
}
