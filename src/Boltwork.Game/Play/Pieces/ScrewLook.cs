using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The materials a screw view draws with: its colour's pair from the material finder, or the
/// neutral grey pair when the colour is none of the twelve (a table can bring 12, a deal that ran
/// dry leaves −1). That is said once per level, never thrown.
/// </summary>
public static class ScrewLook
{
    public static Material[] MaterialsFor(IScrew screw)
    {
        var assets = AssetManager.Instance;
        var pair = assets.GetScrewMaterials(screw.ColorIndex);
        if (pair != null) return pair;
        LevelWarning.Once(nameof(ScrewLook),
            $"Screw {screw.Index} has colour {screw.ColorIndex}, none of the {ScrewPalette.ColorCount}; drawn in neutral grey (said once a level)");
        return assets.GetNeutralScrewMaterials();
    }
}
