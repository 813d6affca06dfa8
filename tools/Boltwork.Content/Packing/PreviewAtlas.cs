using System.Numerics;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// Square pictures laid out as one sprite atlas: a grid of equal cells in ordinal order of their
/// names, as few rows as the columns allow, the atlas's tag its name. An atlas without pictures is
/// one clear pixel (a group reached only by block levels has no model to show).
/// </summary>
public static class PreviewAtlas
{
    public static SpriteAtlas Build(string name, IReadOnlyDictionary<string, Color32[]> pictures, int side)
    {
        var names = pictures.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();
        int columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(names.Count)));
        int rows = Math.Max(1, (names.Count + columns - 1) / columns);
        var texture = names.Count == 0 ? new Texture2D(1, 1, name) : new Texture2D(columns * side, rows * side, name);
        var regions = new List<SpriteRegion>();
        for (int i = 0; i < names.Count; i++)
        {
            var picture = pictures[names[i]];
            if (picture.Length != side * side) throw new ArgumentException($"picture {names[i]} is not {side} × {side}");
            int x0 = i % columns * side, y0 = i / columns * side;
            for (int y = 0; y < side; y++)
                picture.AsSpan(y * side, side).CopyTo(texture.Pixels.AsSpan((y0 + y) * texture.Width + x0, side));
            regions.Add(new SpriteRegion(names[i], new PixelRect(x0, y0, side, side), Vector4.Zero, new Vector2(0.5f, 0.5f)));
        }
        return SpriteAtlas.FromTexture(name, name, texture, regions);
    }

    /// <summary>The bundle of preview group g: the atlas "preview_{g}" in the bundle "preview_group_{g}_{version}".</summary>
    public static byte[] BuildGroup(int group, int version, IReadOnlyDictionary<string, Color32[]> pictures, int side)
    {
        var atlas = Build(FilePath.GetPreviewName(group), pictures, side);
        return new BundleWriter(FilePath.GetPreviewGroupName(group, version), FilePath.GetPreviewGroupName(group)).AddSpriteAtlas(atlas).ToArray();
    }

    /// <summary>Every sprite of an atlas as its own picture, by name.</summary>
    public static Dictionary<string, Color32[]> Pictures(SpriteAtlas atlas)
    {
        var pictures = new Dictionary<string, Color32[]>(StringComparer.Ordinal);
        foreach (var sprite in atlas.Sprites)
        {
            var r = sprite.Rect;
            var picture = new Color32[r.Width * r.Height];
            for (int y = 0; y < r.Height; y++)
                atlas.Texture.Pixels.AsSpan((r.Y + y) * atlas.Texture.Width + r.X, r.Width).CopyTo(picture.AsSpan(y * r.Width, r.Width));
            pictures[sprite.Name] = picture;
        }
        return pictures;
    }
}
