using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The materials a screw view draws with: its colour's pair from the material finder, or the
/// neutral grey pair when the colour is none of the twelve (a table can bring 12, a deal that ran
/// dry leaves −1). That is said once per level, never thrown.
/// </summary>
public static class ScrewLook
{
    private sealed class RunState
    {
        public object? WarnedFor = s_NoLevel;
        public bool Warned;
    }

    private static readonly object s_NoLevel = new();

    private static RunState State => EngineContext.Current.GetService<RunState>();

    public static Material[] MaterialsFor(IScrew screw)
    {
        var assets = AssetManager.Instance;
        var pair = assets.GetScrewMaterials(screw.ColorIndex);
        if (pair != null) return pair;
        WarnOnce(screw);
        return assets.GetNeutralScrewMaterials();
    }

    private static void WarnOnce(IScrew screw)
    {
        var state = State;
        object level = PlayerModule.CheckInstance() ? (object?)PlayerModule.Instance.NowLevelData ?? s_NoLevel : s_NoLevel;
        if (state.Warned && ReferenceEquals(state.WarnedFor, level)) return;
        state.Warned = true;
        state.WarnedFor = level;
        Log.Warning($"Screw {screw.Index} has colour {screw.ColorIndex}, none of the {ScrewPalette.ColorCount}; drawn in neutral grey (said once a level)");
    }
}
