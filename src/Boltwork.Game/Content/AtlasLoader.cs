using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// Answers the engine's late requests for a sprite atlas by tag with the atlas of the loaded
/// preview group, while it is enabled. <see cref="LevelAssetManager"/> adds it to its own node at
/// its start.
/// </summary>
public sealed class AtlasLoader : Component
{
    protected override void OnEnable() => SpriteAtlasManager.Current.AtlasRequested += RequestAtlas;

    protected override void OnDisable() => SpriteAtlasManager.Current.AtlasRequested -= RequestAtlas;

    /// <summary>The loaded atlas of that tag (none when another or none is loaded); nothing when the manager does not exist.</summary>
    public void RequestAtlas(string tag, Action<SpriteAtlas?>? callback)
    {
        if (!LevelAssetManager.CheckInstance()) return;
        callback?.Invoke(LevelAssetManager.Instance.GetNowSpriteAtlas(tag));
    }
}
