using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The level's background: a picture far behind the pieces, facing the camera. It shows sprite
/// 0 of <see cref="m_BGSprites"/> on ordinary levels and sprite 1 on super-hard ones.
/// <see cref="m_BGImage"/> is the renderer of the picture, whose shared material is its own.
/// </summary>
public sealed class GameBGUI : Component
{
    public MeshRenderer m_BGImage = null!;
    public List<Sprite> m_BGSprites = new();

    /// <summary>The sprite shown now, or none before the first level.</summary>
    public Sprite? Shown { get; private set; }

    public void SetLevelData(GameLevel gameLevel)
    {
        int index = gameLevel.IsSuperHard() ? 1 : 0;
        if (index >= m_BGSprites.Count)
        {
            Log.Warning($"GameBGUI: no background sprite {index} (has {m_BGSprites.Count})");
            return;
        }
        var sprite = m_BGSprites[index];
        if (ReferenceEquals(sprite, Shown)) return;
        Shown = sprite;
        if (m_BGImage.SharedMaterial is { } material) material.MainTexture = sprite.Texture;
    }
}
