namespace Boltwork.Engine.Rendering;

/// <summary>
/// Places glyph pictures in an atlas on shelves, tallest first, each with
/// <see cref="Padding"/> empty pixels around it (so mipmaps do not bleed one glyph into the
/// next). The atlas is a power of two wide, about square, and only as tall as its shelves:
/// a script of many glyphs (Han, Hangul) uploads and mipmaps a third of what a square power
/// of two of fixed rows would.
/// </summary>
public static class GlyphPacker
{
    public const int Padding = 4;
    public const int MaxWidth = 4096;

    /// <summary>The top-left corner of each picture, in the order given, and the atlas's size.</summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, out int width, out int height)
    {
        var places = new (int X, int Y)[sizes.Count];
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * Padding) * (h + 2 * Padding);
            widest = Math.Max(widest, w + 2 * Padding);
        }
        width = 64;
        while (width < MaxWidth && ((long)width * width < area || width < widest)) width *= 2;
        // Tallest first (then the order given), so each shelf wastes little above its shorter pictures.
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            int cellW = w + 2 * Padding, cellH = h + 2 * Padding;
            if (x > 0 && x + cellW > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x + Padding, y + Padding);
            x += cellW;
            shelf = Math.Max(shelf, cellH);
        }
        height = Math.Max(1, y + shelf);
        return places;
    }
}
