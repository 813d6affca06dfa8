using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The game's physics layers, numbered once here: the block view touches "Block", "Board" and
/// "Screw", the model view "Model", "SpinModel" and "Screw". Start-up names them in the run's
/// layer table (<see cref="Define"/>), so <see cref="LayerMask.NameToLayer"/> and
/// <see cref="LayerMask.GetMask"/> answer them; code that runs without the start-up (the
/// content tool, tests) may use the numbers directly.
/// </summary>
public static class GameLayers
{
    public const int Block = 8;
    public const int Board = 9;
    public const int Screw = 10;
    public const int Model = 11;
    public const int SpinModel = 12;

    public const string BlockName = "Block";
    public const string BoardName = "Board";
    public const string ScrewName = "Screw";
    public const string ModelName = "Model";
    public const string SpinModelName = "SpinModel";

    /// <summary>Names the five layers in the current run's table; calling it again changes nothing.</summary>
    public static void Define() => Define(EngineRuntime.Current.Layers);

    public static void Define(LayerTable layers)
    {
        layers.Define(Block, BlockName);
        layers.Define(Board, BoardName);
        layers.Define(Screw, ScrewName);
        layers.Define(Model, ModelName);
        layers.Define(SpinModel, SpinModelName);
    }
}
