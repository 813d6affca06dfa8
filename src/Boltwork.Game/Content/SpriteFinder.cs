using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The game's shared sprites, on the template "SpriteFinder": prop icons by <see cref="PropType"/>,
/// the built-in level previews by name with the block preview for any other, the avatars with
/// their default, the avatar frames, and the key icons of the key season in three forms (shown,
/// grey, small) by key picture index. Lookups outside an array answer none with a log line, or
/// the array's fallback where it has one.
/// </summary>
public sealed class SpriteFinder : Component
{
    public Sprite?[] m_PropSprites = Array.Empty<Sprite?>();
    public Sprite[] m_LevelPreviewSprites = Array.Empty<Sprite>();
    public Sprite m_BlockPreviewSprite = null!;
    public Sprite m_AvatarDefult = null!;
    public Sprite[] m_AvatarSprites = Array.Empty<Sprite>();
    public Sprite[] m_FrameSprites = Array.Empty<Sprite>();
    public Sprite[] m_CollectKeyShowSprites = Array.Empty<Sprite>();
    public Sprite[] m_CollectKeyGarySprites = Array.Empty<Sprite>();
    public Sprite[] m_CollectKeySmallSprites = Array.Empty<Sprite>();

    private Dictionary<string, Sprite> m_LevelPreviewDic = new(StringComparer.Ordinal);

    /// <summary>Builds the preview map by sprite name; false, with an error naming it, for a name given twice (the first is kept).</summary>
    public bool Init()
    {
        m_LevelPreviewDic = new Dictionary<string, Sprite>(m_LevelPreviewSprites.Length, StringComparer.Ordinal);
        bool ok = true;
        foreach (var sprite in m_LevelPreviewSprites)
        {
            if (sprite == null || m_LevelPreviewDic.TryAdd(sprite.Name, sprite)) continue;
            Log.Error($"SpriteFinder: two level previews are named \"{sprite.Name}\"; the first is kept");
            ok = false;
        }
        return ok;
    }

    /// <summary>The icon of a prop; none outside the array.</summary>
    public Sprite? GetPropSprite(PropType propType)
    {
        int i = (int)propType;
        return i >= 0 && i < m_PropSprites.Length ? m_PropSprites[i] : null;
    }

    /// <summary>The built-in preview of that name, else the block preview.</summary>
    public Sprite GetLevelPreview(string? name)
        => name != null && m_LevelPreviewDic.TryGetValue(name, out var sprite) ? sprite : m_BlockPreviewSprite;

    /// <summary>An avatar (the default one outside the avatars) or a frame (none, logged, outside the frames).</summary>
    public Sprite? GetDecorateSprite(DecorateType decorateType, int id)
    {
        switch (decorateType)
        {
            case DecorateType.Avatar:
                return id >= 0 && id < m_AvatarSprites.Length ? m_AvatarSprites[id] : m_AvatarDefult;
            case DecorateType.Frame:
                return Pick(m_FrameSprites, id, "frame");
            default:
                Log.Warning($"SpriteFinder: no decoration of kind {(int)decorateType}");
                return null;
        }
    }

    /// <summary>The avatars or the frames; none for any other kind.</summary>
    public Sprite[]? GetDecorateList(DecorateType decorateType) => decorateType switch
    {
        DecorateType.Avatar => m_AvatarSprites,
        DecorateType.Frame => m_FrameSprites,
        _ => null,
    };

    public Sprite GetAvatarDefult() => m_AvatarDefult;

    /// <summary>The key icon of the key picture index: coloured when shown, grey otherwise.</summary>
    public Sprite? GetCollectKey(int keyIndex, bool isShow)
        => isShow ? Pick(m_CollectKeyShowSprites, keyIndex, "key icon") : Pick(m_CollectKeyGarySprites, keyIndex, "grey key icon");

    public Sprite? GetCollectKey_Small(int keyIndex) => Pick(m_CollectKeySmallSprites, keyIndex, "small key icon");

    private static Sprite? Pick(Sprite[] sprites, int index, string what)
    {
        if (index >= 0 && index < sprites.Length) return sprites[index];
        Log.Warning($"SpriteFinder: no {what} {index} (there are {sprites.Length})");
        return null;
    }
}
