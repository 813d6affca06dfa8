using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Answers the engine's late requests for a sprite atlas by tag with the atlas of the loaded
/// preview group. <see cref="LevelAssetManager"/> adds it to its own node at its start; the
/// requests are wired with the level's loading.
/// </summary>
public sealed class AtlasLoader : Component
{
}
