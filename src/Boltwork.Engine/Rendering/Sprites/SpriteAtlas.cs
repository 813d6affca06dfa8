using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Sprites that share one texture, handed out by name. <see cref="Builder"/> packs pictures drawn
/// in code (rows by height, two pixels apart with the edge pixels repeated so filtering never
/// bleeds); <see cref="FromTexture"/> takes a texture whose rectangles are already known (an
/// atlas read from a bundle). The tag names the atlas to whoever asks for one by tag.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> m_Sprites = new(StringComparer.Ordinal);

    private SpriteAtlas(string name, string tag, Texture2D texture) { Name = name; Tag = tag; Texture = texture; }

    public string Name { get; }
    /// <summary>What the atlas is asked for by; its name unless given.</summary>
    public string Tag { get; }
    public Texture2D Texture { get; }
    public IReadOnlyCollection<string> Names => m_Sprites.Keys;
    public IEnumerable<Sprite> Sprites => m_Sprites.Values;

    /// <summary>
    /// An atlas over <paramref name="texture"/> with one sprite per region. The regions must lie
    /// inside the texture and have distinct names (the caller checks: a bundle reader refuses
    /// anything else before it gets here).
    /// </summary>
    public static SpriteAtlas FromTexture(string name, string tag, Texture2D texture, IEnumerable<SpriteRegion> regions)
    {
        var atlas = new SpriteAtlas(name, tag, texture);
        foreach (var r in regions)
            atlas.m_Sprites[r.Name] = new Sprite(r.Name, texture, r.Rect, r.Border, r.Pivot, r.PixelsPerUnit);
        return atlas;
    }

    /// <summary>The sprite of that name, or none (with a warning).</summary>
    public Sprite? Get(string name)
    {
        if (m_Sprites.TryGetValue(name, out var s)) return s;
        Log.Warning($"Sprite \"{name}\" is not in the atlas \"{Name}\"");
        return null;
    }

    public bool TryGet(string name, out Sprite sprite) => m_Sprites.TryGetValue(name, out sprite!);

    public sealed class Builder
    {
        private readonly string m_Name;
        private readonly List<(string Name, PixelCanvas Canvas, Vector4 Border, Vector2 Pivot)> m_Items = new();

        public Builder(string name) { m_Name = name; }

        /// <summary>Adds a picture; a name already added is replaced (with a warning).</summary>
        public Builder Add(string name, PixelCanvas canvas, Vector4 border = default, Vector2? pivot = null)
        {
            int existing = m_Items.FindIndex(i => i.Name == name);
            if (existing >= 0)
            {
                Log.Warning($"Atlas \"{m_Name}\": sprite \"{name}\" added twice; the last one kept");
                m_Items.RemoveAt(existing);
            }
            m_Items.Add((name, canvas, border, pivot ?? new Vector2(0.5f, 0.5f)));
            return this;
        }

        public SpriteAtlas Build(int maxSize = 4096)
        {
            const int Pad = 2;
            var order = m_Items.OrderByDescending(i => i.Canvas.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
            int width = 256;
            int totalArea = order.Sum(i => (i.Canvas.Width + Pad * 2) * (i.Canvas.Height + Pad * 2));
            while (width < maxSize && (width * width < totalArea * 1.3f || order.Any(i => i.Canvas.Width + Pad * 2 > width))) width *= 2;
            var places = new List<(int X, int Y)>();
            int x = 0, y = 0, rowHeight = 0;
            foreach (var item in order)
            {
                int w = item.Canvas.Width + Pad * 2, h = item.Canvas.Height + Pad * 2;
                if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
                places.Add((x + Pad, y + Pad));
                x += w;
                rowHeight = Math.Max(rowHeight, h);
            }
            int height = 1;
            while (height < y + rowHeight) height *= 2;
            if (height > maxSize) Log.Warning($"Atlas \"{m_Name}\" needs {width}x{height}, more than {maxSize}");
            var texture = new Texture2D(width, Math.Min(height, maxSize), m_Name) { FilterMode = FilterMode.Bilinear, MipMaps = true };
            var atlas = new SpriteAtlas(m_Name, m_Name, texture);
            for (int k = 0; k < order.Count; k++)
            {
                var (name, canvas, border, pivot) = order[k];
                var (px, py) = places[k];
                if (py + canvas.Height > texture.Height) continue;
                // Copy with the border pixels repeated into the padding.
                for (int yy = -Pad; yy < canvas.Height + Pad; yy++)
                    for (int xx = -Pad; xx < canvas.Width + Pad; xx++)
                    {
                        int tx = px + xx, ty = py + yy;
                        if (tx < 0 || ty < 0 || tx >= texture.Width || ty >= texture.Height) continue;
                        texture.SetPixel(tx, ty, canvas.GetPixel(Math.Clamp(xx, 0, canvas.Width - 1), Math.Clamp(yy, 0, canvas.Height - 1)));
                    }
                atlas.m_Sprites[name] = new Sprite(name, texture, new PixelRect(px, py, canvas.Width, canvas.Height), border, pivot);
            }
            texture.Apply();
            return atlas;
        }
    }
}

/// <summary>One named rectangle of an atlas texture (pixels, rows from the top), with its 9-slice border and pivot.</summary>
public readonly record struct SpriteRegion(string Name, PixelRect Rect, Vector4 Border, Vector2 Pivot, float PixelsPerUnit = 1f);
