namespace Boltwork.Engine.Rendering;

/// <summary>
/// A texture's mipmap levels made on the CPU, each the 2 × 2 box average of the one above,
/// down to 1 × 1 (a level's size is half the last one's, rounded down, at least 1; an odd
/// last row or column joins the average of the two before it). Software GL builds its own
/// mipmaps through a shader it compiles the first time it is asked (over 0.1 s, more than
/// the rest of a first frame); handing it finished levels avoids that.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a texture of this size has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>
    /// Every level, rows top to bottom, one after another from level 0 (a copy of
    /// <paramref name="pixels"/>) to 1 × 1.
    /// </summary>
    public static Color32[] Build(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make a {width}x{height} texture");
        int total = 0;
        for (int w = width, h = height, i = LevelCount(width, height); i > 0; i--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h;
        var chain = new Color32[total];
        pixels.CopyTo(chain);
        int source = 0, sw = width, sh = height, target = width * height;
        while (sw > 1 || sh > 1)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            Halve(chain.AsSpan(source, sw * sh), sw, sh, chain.AsSpan(target, tw * th), tw, th);
            source = target;
            target += tw * th;
            sw = tw;
            sh = th;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<Color32> src, int sw, int sh, Span<Color32> dst, int tw, int th)
    {
        for (int y = 0; y < th; y++)
        {
            // Two source rows (and columns), three at an odd end, one where there is only one.
            int yFrom = 2 * y, yTo = y == th - 1 ? sh - 1 : 2 * y + 1;
            var target = dst.Slice(y * tw, tw);
            for (int x = 0; x < tw; x++)
            {
                int xFrom = 2 * x, xTo = x == tw - 1 ? sw - 1 : 2 * x + 1;
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = yFrom; sy <= yTo; sy++)
                    for (int sx = xFrom; sx <= xTo; sx++)
                    {
                        var c = src[sy * sw + sx];
                        r += c.R; g += c.G; b += c.B; a += c.A;
                    }
                int n = (yTo - yFrom + 1) * (xTo - xFrom + 1), half = n / 2;
                target[x] = new Color32((byte)((r + half) / n), (byte)((g + half) / n), (byte)((b + half) / n), (byte)((a + half) / n));
            }
        }
    }
}
