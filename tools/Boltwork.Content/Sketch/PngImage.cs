/*
 * Holds the pixels of a picture in one row-by-row array, which Set fills and Encode turns into PNG
 * bytes in memory.
 */
using Boltwork.Engine.Rendering;

namespace Boltwork.Content.Sketch;

/// <summary>A picture being drawn, rows top to bottom, written through the engine's PNG writer.</summary>
public sealed class PngImage
{
    private readonly Color32[] m_Pixels;

    public int Width { get; }
    public int Height { get; }

    public PngImage(int width, int height)
    {
        Width = width;
        Height = height;
        m_Pixels = new Color32[width * height];
    }

    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects both sides; otherwise x
        // equal to Width would colour the next row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        m_Pixels[y * Width + x] = new Color32(c.R, c.G, c.B);
    }

    public byte[] Encode()
    {
        using var png = new MemoryStream();
        PngWriter.Write(png, m_Pixels, Width, Height);
        return png.ToArray();
    }
}
