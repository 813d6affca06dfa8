using System.Numerics;
using System.Text;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// A model level: the parts of a 3D model held together by screws placed freely in space. Read
/// from one line of the model level texts, saved after every action, restored from that save.
/// Which screws are exposed is the model view's physical test, so the first two boxes take their
/// colours only when the view hands over its screw views (<see cref="SetScrewItemDic"/>).
/// </summary>
public sealed class ModelLevelData : LevelData
{
    /// <summary>Fields of a level-text line (the twelfth, the physics mode, is optional) and of a save text.</summary>
    public const int ConfigFieldNum = 11;
    public const int ConfigFieldMaxNum = 12;
    public const int SaveFieldNum = 19;

    /// <summary>The model to show; the level-list entry that plays this level carries the same name.</summary>
    public string Name { get; }
    public Vector3 Pos { get; }
    public Vector3 EulerAngle { get; }
    public float Scale { get; }
    /// <summary>The parts, in level-text order.</summary>
    public List<ModelData> ModelList { get; }
    public PhysicalState Physical { get; }
    /// <summary>The level's colour strategy.</summary>
    public ModelDifficultyData NextColorData { get; set; }

    /// <summary>A new level: colours dealt and drawn; the boxes stay without colour until <see cref="SetScrewItemDic"/>.</summary>
    public ModelLevelData(int modeLevel, string name, List<int> colorList, int difficulty, Vector3 pos, Vector3 eulerAngle, float scale,
        List<IScrew> screwList, List<ModelData> modelList, Vector3 rootAngle, float rootScale, PhysicalState physical, bool isNewDifficulty,
        IRandomSource? random = null)
        : base(modeLevel, colorList, difficulty, screwList, rootAngle, rootScale, isNewDifficulty, random)
    {
        Name = name ?? string.Empty;
        Pos = pos;
        EulerAngle = eulerAngle;
        Scale = scale;
        ModelList = modelList ?? new List<ModelData>();
        Physical = physical;
        NextColorData = new ModelDifficultyData(this, Random);
    }

    /// <summary>A restored level: everything as saved; the strategy state read from <paramref name="strategyStr"/>.</summary>
    public ModelLevelData(int modeLevel, string name, List<int> colorList, int difficulty, Vector3 pos, Vector3 eulerAngle, float scale,
        List<IScrew> screwList, List<ModelData> modelList, Vector3 rootAngle, float rootScale, PhysicalState physical, bool isNewDifficulty,
        OrderedDictionary<int, int> colorDic, List<BoxData> boxList, List<HoleData> holeList, TemporaryData temporary, int findScrewNum,
        string? strategyStr, IRandomSource? random = null)
        : base(modeLevel, colorList, difficulty, screwList, rootAngle, rootScale, isNewDifficulty, colorDic, boxList, holeList, temporary,
            findScrewNum, random)
    {
        Name = name ?? string.Empty;
        Pos = pos;
        EulerAngle = eulerAngle;
        Scale = scale;
        ModelList = modelList ?? new List<ModelData>();
        Physical = physical;
        NextColorData = new ModelDifficultyData(this, strategyStr, Random);
    }

    /// <summary>
    /// The model view's screw views have been made: the strategy keeps them, then a new level's
    /// boxes 0 and 1 take their first colours (a restored level keeps its own).
    /// </summary>
    public void SetScrewItemDic<TItem>(IEnumerable<KeyValuePair<int, TItem>> screwItemDic) where TItem : IModelScrewItem
    {
        NextColorData.SetScrewItemDic(screwItemDic);
        InitNextColorData();
    }

    /// <summary>Refreshes the tap hints for the colours of the boxes that can take a screw now, in box order.</summary>
    public void UpdateScrewTipState()
    {
        var colors = new List<int>(BoxList.Count);
        foreach (var box in BoxList)
            if (box.IsUseful) colors.Add(box.ColorIndex);
        NextColorData.UpdateScrewTipState(colors);
    }

    // ---- texts ----

    /// <summary>The level id and model name of a level-text line; false (0, none) unless both read.</summary>
    public static bool GetLevelID(string? configStr, out int levelID, out string? name)
    {
        levelID = 0;
        name = null;
        if (string.IsNullOrEmpty(configStr)) return false;
        var fields = SplitUtil.Split(configStr, SplitChar.Level5, false);
        if (fields.Length < 2 || !SplitUtil.IntParse(fields[0], out int id) || fields[1].Length == 0) return false;
        levelID = id;
        name = fields[1];
        return true;
    }

    /// <summary>
    /// The number of entries in a level-text line's part list (the parts the model view takes from
    /// the model object, in order), without reading the rest; −1 when the line has too few fields.
    /// </summary>
    public static int GetPartCount(string? configStr)
        => LevelTextReader.Fields(configStr, ConfigFieldNum, out var f, out _) ? SplitUtil.Split(f[8], SplitChar.Level4, true).Length : -1;

    /// <summary>A new level from a level-text line, at the caller's difficulty; none when the line does not read.</summary>
    public static ModelLevelData? GetConfig(string? configStr, int difficulty, bool isNewDifficulty, IRandomSource? random = null)
        => ReadConfig(configStr, difficulty, isNewDifficulty, random, out _);

    /// <summary>As <see cref="GetConfig"/>, saying why a line does not read.</summary>
    internal static ModelLevelData? ReadConfig(string? configStr, int difficulty, bool isNewDifficulty, IRandomSource? random, out string reason)
    {
        if (!LevelTextReader.Fields(configStr, ConfigFieldNum, out var f, out reason)) return null;
        if (!ReadHead(f, out int modeLevel, out var colorList, out _, out var pos, out var euler, out float scale, out reason)) return null;
        if (!LevelTextReader.Entries(f[7], 8, "screw", ModelScrewData.GetConfig, out var screws, out reason)) return null;
        if (!LevelTextReader.Entries(f[8], 9, "part", s => ModelData.GetConfig(s, screws), out var parts, out reason)) return null;
        if (!LevelTextReader.Vector(f[9], 10, "root rotation", out var rootAngle, out reason)) return null;
        if (!LevelTextReader.Float(f[10], 11, "root scale", out float rootScale, out reason)) return null;
        // The physics mode may be left out (or empty); when it is written it must read.
        var physical = GameConst.DefaultPhysicalState;
        if (f.Length >= ConfigFieldMaxNum && f[11].Length > 0)
        {
            if (!LevelTextReader.Int(f[11], 12, "physics mode", out int mode, out reason)) return null;
            physical = (PhysicalState)mode;
        }
        return new ModelLevelData(modeLevel, f[1], colorList, difficulty, pos, euler, scale, screws.ConvertAll(s => (IScrew)s), parts, rootAngle,
            rootScale, physical, isNewDifficulty, random);
    }

    // Fields 1 to 7, alike in the level text and the save.
    private static bool ReadHead(string[] f, out int modeLevel, out List<int> colorList, out int difficulty, out Vector3 pos, out Vector3 euler,
        out float scale, out string reason)
    {
        difficulty = 0;
        pos = euler = default;
        scale = 0f;
        colorList = new List<int>();
        if (!LevelTextReader.Int(f[0], 1, "level id", out modeLevel, out reason)) return false;
        if (f[1].Length == 0)
        {
            reason = "field 2 (model name) is empty";
            return false;
        }
        return LevelTextReader.IntList(f[2], 3, "colours", out colorList, out reason)
               && LevelTextReader.Int(f[3], 4, "difficulty", out difficulty, out reason)
               && LevelTextReader.Vector(f[4], 5, "model position", out pos, out reason)
               && LevelTextReader.Vector(f[5], 6, "model rotation", out euler, out reason)
               && LevelTextReader.Float(f[6], 7, "model scale", out scale, out reason);
    }

    /// <summary>The save text: the model and its items with colours and states, then the play state.</summary>
    public override string ToString()
    {
        char field = SplitUtil.Level5;
        var text = new StringBuilder(96 + ScrewList.Count * 40)
            .Append(SplitUtil.IntToString(ModeLevel)).Append(field)
            .Append(Name).Append(field)
            .Append(SplitUtil.Join(ColorList, SplitChar.Level1)).Append(field)
            .Append(SplitUtil.IntToString(Difficulty)).Append(field)
            .Append(SplitUtil.Join(Pos, SplitChar.Level1)).Append(field)
            .Append(SplitUtil.Join(EulerAngle, SplitChar.Level1)).Append(field)
            .Append(SplitUtil.FloatToString(Scale)).Append(field)
            .Append(string.Join(SplitUtil.Level4, ScrewList)).Append(field)
            .Append(string.Join(SplitUtil.Level4, ModelList)).Append(field)
            .Append(SplitUtil.Join(RootEulerAngle, SplitChar.Level1)).Append(field)
            .Append(SplitUtil.FloatToString(RootScale)).Append(field)
            .Append(SplitUtil.IntToString((int)Physical)).Append(field)
            .Append(SplitUtil.BoolToString(IsNewDifficulty)).Append(field);
        LevelTextReader.WriteSaveTail(text, this);
        return text.Append(field).Append(NextColorData).ToString();
    }

    /// <summary>A restored level from a save text; none when it does not read.</summary>
    public static ModelLevelData? GetData(string? selfStr, IRandomSource? random = null) => ReadSave(selfStr, random, out _);

    /// <summary>As <see cref="GetData"/>, saying why a save does not read.</summary>
    internal static ModelLevelData? ReadSave(string? selfStr, IRandomSource? random, out string reason)
    {
        if (!LevelTextReader.Fields(selfStr, SaveFieldNum, out var f, out reason)) return null;
        if (!ReadHead(f, out int modeLevel, out var colorList, out int difficulty, out var pos, out var euler, out float scale, out reason)) return null;
        if (!LevelTextReader.Entries(f[7], 8, "screw", ModelScrewData.GetData, out var screws, out reason)) return null;
        if (!LevelTextReader.Entries(f[8], 9, "part", s => ModelData.GetData(s, screws), out var parts, out reason)) return null;
        if (!LevelTextReader.Vector(f[9], 10, "root rotation", out var rootAngle, out reason)) return null;
        if (!LevelTextReader.Float(f[10], 11, "root scale", out float rootScale, out reason)) return null;
        if (!LevelTextReader.Int(f[11], 12, "physics mode", out int physical, out reason)) return null;
        if (!LevelTextReader.Int(f[12], 13, "difficulty scale", out int isNew, out reason)) return null;
        if (!LevelTextReader.SaveTail(f, 13, out var colorDic, out var boxes, out var holes, out var temporary, out int found, out reason))
            return null;
        return new ModelLevelData(modeLevel, f[1], colorList, difficulty, pos, euler, scale, screws.ConvertAll(s => (IScrew)s), parts, rootAngle,
            rootScale, (PhysicalState)physical, isNew == 1, colorDic, boxes, holes, temporary, found, f[18], random);
    }

    /// <summary>Whether a restored level belongs to the level-list entry: a model entry of the same level and exactly the same name.</summary>
    public static bool IsSameLevel(GameLevel? gameLevel, LevelData? levelData)
        => gameLevel != null && levelData is ModelLevelData model
           && gameLevel.Mode == GameMode.ModelType && gameLevel.ModeLevel == model.ModeLevel
           && string.Equals(gameLevel.Name, model.Name, StringComparison.Ordinal);

    /// <summary>The hammer on a part: its screws still on the model, in the part's order.</summary>
    public List<UserStepData> UseHammer(ModelData modelData) => UseHammer(ItemData.GetScrewList(modelData.ScrewList));

    // ---- the colour strategy ----

    /// <summary>The broom tutorial's screws; nothing before the screw views have arrived, since the box colours do not exist yet.</summary>
    public override List<IScrew> GuideBroom()
    {
        if (NextColorData.ScrewItemDic == null)
        {
            Log.Warning($"GuideBroom: model level {ModeLevel} has no screw views yet; nothing placed");
            return new List<IScrew>();
        }
        return PlaceGuideBroomScrews(ModelList.ConvertAll(m => (IReadOnlyList<ModelScrewData>)m.ScrewList));
    }

    public override void UseProp(PropType propType) => NextColorData.UseProp(propType);

    public override void UseRevive() => NextColorData.UseRevive();

    public override int GetNextColorIndex(OrderedDictionary<int, int> boxDataDic) => NextColorData.GetNextColorIndex(boxDataDic);

    public override int GetNewBoxColorIndex(List<int> boxColorList) => NextColorData.GetNewBoxColorIndex(boxColorList);
}
