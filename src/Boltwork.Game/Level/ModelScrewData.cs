/*
 * Holds one screw's pose, colour, state and white list, and converts them to and from text. Screws
 * are read before parts: the level reader passes the finished screw list to the part reader, and
 * each part's constructor then links its screws back through InitSetModel. Until that happens
 * Model is null. The link is not written to the save, so a restore rebuilds it the same way.
 */
using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>A screw of a model level.</summary>
public sealed class ModelScrewData : ModelTransData, IScrew
{
    /// <summary>Parts the screw's exposure test leaves out of its obstacles.</summary>
    public List<int> WhiteModelList { get; }
    public int ColorIndex { get; private set; }
    public ScrewState State { get; private set; }
    public ModelData? Model { get; private set; }

    public ModelScrewData(int index, Vector3 position, Vector3 rotation, List<int> whiteModelList)
        : this(index, position, rotation, whiteModelList, GameConst.DefaultColorIndex, ScrewState.None) { }

    public ModelScrewData(int index, Vector3 position, Vector3 rotation, List<int> whiteModelList, int colorIndex, ScrewState state)
        : base(index, position, rotation)
    {
        WhiteModelList = whiteModelList ?? new List<int>();
        ColorIndex = colorIndex;
        State = state;
    }

    /// <summary>
    /// Called from ModelData's constructor; if two parts list the same screw, the one built last
    /// stays. ModelExposure compares this reference to leave out the screw's own part, so it must
    /// be the very instance in the level's part list.
    /// </summary>
    public void InitSetModel(ModelData modelData) => Model = modelData;

    public void SetColorIndex(int colorIndex) => ColorIndex = colorIndex;
    public void SetState(ScrewState state) => State = state;

    /// <summary>Its part's layer while on the model; 0 once it has left it.</summary>
    public int GetLayer()
    {
        // Tested before Model, so a screw that has left the model gives 0 without logging a
        // warning.
        if (!State.IsInLayout()) return 0;
        if (Model == null)
        {
            Log.Warning($"ModelScrewData {Index}: no model part, layer 0");
            return 0;
        }
        return Model.Layer;
    }

    /// <summary>The save form: transform ";" white list ";" colour ";" state.</summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level3);
        // GetData reads these fields by position, and the state is stored as its number, so
        // reordering fields or renumbering ScrewState changes what existing saves mean.
        return base.ToString() + c + SplitUtil.Join(WhiteModelList, SplitChar.Level1) + c
             + SplitUtil.IntToString(ColorIndex) + c + SplitUtil.IntToString((int)State);
    }

    /// <summary>The level-text form: transform, optionally ";" and the white list.</summary>
    public static ModelScrewData? GetConfig(string? configStr)
    {
        if (string.IsNullOrEmpty(configStr)) return null;
        var parts = SplitUtil.Split(configStr, SplitChar.Level3, false);
        if (!ModelTransData.GetConfig(parts[0], out int index, out var position, out var rotation)) return null;
        var whiteList = new List<int>();
        // With the transform alone, Length is 1 and the list stays empty; a written list that does
        // not read refuses the screw.
        if (parts.Length > 1 && !LevelTextReader.TryIntList(parts[1], out whiteList)) return null;
        return new ModelScrewData(index, position, rotation, whiteList);
    }

    /// <summary>The save form; none on any defect.</summary>
    public static ModelScrewData? GetData(string? configStr)
    {
        if (string.IsNullOrEmpty(configStr)) return null;
        var parts = SplitUtil.Split(configStr, SplitChar.Level3, false);
        // Unlike the level text, all four fields are required here, the white list included.
        if (parts.Length < 4) return null;
        if (!ModelTransData.GetConfig(parts[0], out int index, out var position, out var rotation)) return null;
        if (!SplitUtil.IntParse(parts[2], out int color) || !SplitUtil.IntParse(parts[3], out int state)) return null;
        if (!LevelTextReader.TryIntList(parts[1], out var whiteList)) return null;
        return new ModelScrewData(index, position, rotation, whiteList, color, (ScrewState)state);
    }
}
