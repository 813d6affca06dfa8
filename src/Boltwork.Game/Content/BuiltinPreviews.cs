namespace Boltwork.Game;

/// <summary>
/// The level previews shipped with the game for the sprite finder, in a plain bundle of the
/// shipped assets: one atlas holding the picture of every model of the shipped tables, named by
/// the model's name, and the picture shown for a level without one (block levels).
/// </summary>
public static class BuiltinPreviews
{
    /// <summary>The plain bundle, "assets/AssetBundles/{BundleName}".</summary>
    public const string BundleName = "common/previews";

    public const string AtlasName = "level_previews";

    /// <summary>The sprite of a level that has no picture of its own.</summary>
    public const string BlockPreviewName = "BlockPreview";
}
