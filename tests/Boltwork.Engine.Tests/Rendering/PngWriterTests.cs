/*
 * Writes a small picture with PngWriter into a fresh temporary folder, reads it back through
 * PngReader, and checks that a size not matching the pixels is refused.
 */
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class PngWriterTests
{
    [Fact]
    public void WritesAPictureThatDecodesToTheSamePixels()
    {
        var pixels = new Color32[3 * 2];
        // The channels differ within a pixel, so swapped channels would show; pixel 5 is (200,
        // 250, 35, 205).
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 40), (byte)(255 - i), (byte)(i * 7), (byte)(200 + i));
        var folder = Path.Combine(Path.GetTempPath(), "bw-png-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "sub", "shot.png");
        try
        {
            Assert.True(PngWriter.TryWrite(path, pixels, 3, 2, out var error), error);
            Assert.False(File.Exists(path + ".tmp"));
            var (w, h, decoded) = PngReader.Read(path);
            Assert.Equal((3, 2), (w, h));
            Assert.Equal(pixels, decoded);
            // 4 × 2 needs 8 pixels and the array holds 6.
            Assert.False(PngWriter.TryWrite(path, pixels, 4, 2, out error));
            Assert.Contains("no picture", error);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
