using System.Numerics;
using System.Text;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// A block level: blocks on an integer grid with screws driven into them, and boards held onto
/// the blocks by screws. Read from one line of the block level texts, saved after every action,
/// restored from that save. A screw can be taken only when no block sits in front of it.
/// </summary>
public sealed class BlockLevelData : LevelData
{
    /// <summary>Fields of a level-text line and of a save text.</summary>
    public const int ConfigFieldNum = 8;
    public const int SaveFieldNum = 15;

    /// <summary>The blocks, in level-text order; fixed once the level is made.</summary>
    public List<BlockData> BlockList { get; }
    /// <summary>The boards, in level-text order.</summary>
    public List<BoardData> BoardList { get; }
    /// <summary>The level's colour strategy.</summary>
    public BlockDifficultyData NextColorData { get; set; }

    // Blocks never move, so the cell lookup of the exposure test is built once; the first block of a cell wins.
    private readonly Dictionary<Vector3Int, BlockData> m_BlockAt;

    /// <summary>A new level: colours dealt and drawn, then boxes 0 and 1 take their first colours.</summary>
    public BlockLevelData(int modeLevel, List<int> colorList, int difficulty, List<IScrew> screwList, List<BlockData> blockList,
        List<BoardData> boardList, Vector3 rootAngle, float rootScale, bool isNewDifficulty, IRandomSource? random = null)
        : base(modeLevel, colorList, difficulty, screwList, rootAngle, rootScale, isNewDifficulty, random)
    {
        BlockList = blockList ?? new List<BlockData>();
        BoardList = boardList ?? new List<BoardData>();
        m_BlockAt = IndexCells(BlockList);
        NextColorData = new BlockDifficultyData(this, Random);
        InitNextColorData();
    }

    /// <summary>A restored level: everything as saved; the strategy state read from <paramref name="strategyStr"/>.</summary>
    public BlockLevelData(int modeLevel, List<int> colorList, int difficulty, List<IScrew> screwList, List<BlockData> blockList,
        List<BoardData> boardList, Vector3 rootAngle, float rootScale, bool isNewDifficulty, OrderedDictionary<int, int> colorDic,
        List<BoxData> boxList, List<HoleData> holeList, TemporaryData temporary, int findScrewNum, string? strategyStr,
        IRandomSource? random = null)
        : base(modeLevel, colorList, difficulty, screwList, rootAngle, rootScale, isNewDifficulty, colorDic, boxList, holeList, temporary,
            findScrewNum, random)
    {
        BlockList = blockList ?? new List<BlockData>();
        BoardList = boardList ?? new List<BoardData>();
        m_BlockAt = IndexCells(BlockList);
        NextColorData = new BlockDifficultyData(this, strategyStr, Random);
        InitNextColorData();
    }

    private static Dictionary<Vector3Int, BlockData> IndexCells(List<BlockData> blocks)
    {
        var cells = new Dictionary<Vector3Int, BlockData>(blocks.Count);
        foreach (var block in blocks) cells.TryAdd(block.Position, block);
        return cells;
    }

    // ---- texts ----

    /// <summary>The level id of a level-text line; false (id 0) for an empty line or an id that does not read.</summary>
    public static bool GetLevelID(string? configStr, out int levelID)
    {
        levelID = 0;
        if (string.IsNullOrEmpty(configStr)) return false;
        var fields = SplitUtil.Split(configStr, SplitChar.Level5, false);
        return SplitUtil.IntParse(fields[0], out levelID);
    }

    /// <summary>A new level from a level-text line, at the caller's difficulty; none when the line does not read.</summary>
    public static BlockLevelData? GetConfig(string? configStr, int difficulty, bool isNewDifficulty, IRandomSource? random = null)
        => ReadConfig(configStr, difficulty, isNewDifficulty, random, out _);

    /// <summary>As <see cref="GetConfig"/>, saying why a line does not read.</summary>
    internal static BlockLevelData? ReadConfig(string? configStr, int difficulty, bool isNewDifficulty, IRandomSource? random, out string reason)
    {
        if (!LevelTextReader.Fields(configStr, ConfigFieldNum, out var f, out reason)) return null;
        if (!LevelTextReader.Int(f[0], 1, "level id", out int modeLevel, out reason)) return null;
        if (!LevelTextReader.IntList(f[1], 2, "colours", out var colorList, out reason)) return null;
        if (!LevelTextReader.Int(f[2], 3, "difficulty", out _, out reason)) return null;
        if (!LevelTextReader.Entries(f[3], 4, "screw", ScrewData.GetConfig, out var screws, out reason)) return null;
        if (!ReadItems(f, screws, out var blocks, out var boards, out reason)) return null;
        if (!LevelTextReader.Vector(f[6], 7, "root rotation", out var rootAngle, out reason)) return null;
        if (!LevelTextReader.Float(f[7], 8, "root scale", out float rootScale, out reason)) return null;
        return new BlockLevelData(modeLevel, colorList, difficulty, screws.ConvertAll(s => (IScrew)s), blocks, boards, rootAngle, rootScale,
            isNewDifficulty, random);
    }

    private static bool ReadItems(string[] f, List<ScrewData> screws, out List<BlockData> blocks, out List<BoardData> boards, out string reason)
    {
        boards = new List<BoardData>();
        return LevelTextReader.Entries(f[4], 5, "block", s => BlockData.GetConfig(s, screws), out blocks, out reason)
               && LevelTextReader.Entries(f[5], 6, "board", s => BoardData.GetConfig(s, screws), out boards, out reason);
    }

    /// <summary>The save text: the level's items with their colours and states, then its play state.</summary>
    public override string ToString()
    {
        char field = SplitUtil.Level5;
        var text = new StringBuilder(64 + ScrewList.Count * 24)
            .Append(SplitUtil.IntToString(ModeLevel)).Append(field)
            .Append(SplitUtil.Join(ColorList, SplitChar.Level1)).Append(field)
            .Append(SplitUtil.IntToString(Difficulty)).Append(field)
            .Append(string.Join(SplitUtil.Level4, ScrewList)).Append(field)
            .Append(string.Join(SplitUtil.Level4, BlockList)).Append(field)
            .Append(string.Join(SplitUtil.Level4, BoardList)).Append(field)
            .Append(SplitUtil.Join(RootEulerAngle, SplitChar.Level1)).Append(field)
            .Append(SplitUtil.FloatToString(RootScale)).Append(field)
            .Append(SplitUtil.BoolToString(IsNewDifficulty)).Append(field);
        LevelTextReader.WriteSaveTail(text, this);
        return text.Append(field).Append(NextColorData).ToString();
    }

    /// <summary>A restored level from a save text; none when it does not read.</summary>
    public static BlockLevelData? GetData(string? selfStr, IRandomSource? random = null) => ReadSave(selfStr, random, out _);

    /// <summary>As <see cref="GetData"/>, saying why a save does not read.</summary>
    internal static BlockLevelData? ReadSave(string? selfStr, IRandomSource? random, out string reason)
    {
        if (!LevelTextReader.Fields(selfStr, SaveFieldNum, out var f, out reason)) return null;
        if (!LevelTextReader.Int(f[0], 1, "level id", out int modeLevel, out reason)) return null;
        if (!LevelTextReader.IntList(f[1], 2, "colours", out var colorList, out reason)) return null;
        if (!LevelTextReader.Int(f[2], 3, "difficulty", out int difficulty, out reason)) return null;
        if (!LevelTextReader.Entries(f[3], 4, "screw", ScrewData.GetData, out var screws, out reason)) return null;
        if (!ReadItems(f, screws, out var blocks, out var boards, out reason)) return null;
        if (!LevelTextReader.Vector(f[6], 7, "root rotation", out var rootAngle, out reason)) return null;
        if (!LevelTextReader.Float(f[7], 8, "root scale", out float rootScale, out reason)) return null;
        if (!LevelTextReader.Int(f[8], 9, "difficulty scale", out int isNew, out reason)) return null;
        if (!LevelTextReader.SaveTail(f, 9, out var colorDic, out var boxes, out var holes, out var temporary, out int found, out reason))
            return null;
        return new BlockLevelData(modeLevel, colorList, difficulty, screws.ConvertAll(s => (IScrew)s), blocks, boards, rootAngle, rootScale,
            isNew == 1, colorDic, boxes, holes, temporary, found, f[14], random);
    }

    /// <summary>Whether a restored level belongs to the level-list entry: a block entry naming the same level.</summary>
    public static bool IsSameLevel(GameLevel? gameLevel, LevelData? levelData)
        => gameLevel != null && levelData is BlockLevelData
           && gameLevel.Mode == GameMode.BlockType && gameLevel.ModeLevel == levelData.ModeLevel;

    // ---- exposure ----

    /// <summary>
    /// Whether the screw can be taken: it is still on the board and the cell in front of it holds
    /// no block, or a block that has lost all its screws. <paramref name="upBlockData"/> is the
    /// block in that cell, if any. Boards never cover a screw.
    /// </summary>
    public bool IsShowState(ScrewData screwData, out BlockData? upBlockData)
    {
        upBlockData = null;
        if (screwData == null || !screwData.State.IsInLayout()) return false;
        if (!screwData.GetUpBlockPos(out var cell))
        {
            Log.Warning($"Level {ModeLevel}: screw {screwData.Index} faces {screwData.Rotation}, no grid direction; counted as exposed");
            return true;
        }
        upBlockData = FindBlockData(cell);
        return upBlockData == null || upBlockData.GetFreezeState() == FreezeState.Freedom;
    }

    /// <summary>The exposure test alone: a covered screw only shakes.</summary>
    public bool CanClick(ScrewData screwData) => IsShowState(screwData, out _);

    /// <summary>The first block of the level in that cell, or none.</summary>
    public BlockData? FindBlockData(Vector3Int blockPos) => m_BlockAt.GetValueOrDefault(blockPos);

    /// <summary>The hammer on a block: its screws still on the board, in the block's order.</summary>
    public List<UserStepData> UseHammer(BlockData blockData) => UseHammer(ItemData.GetScrewList(blockData.ScrewList));

    // ---- the colour strategy ----

    public override List<IScrew> GuideBroom() => PlaceGuideBroomScrews(BlockList.ConvertAll(b => (IReadOnlyList<ScrewData>)b.ScrewList));

    public override void UseProp(PropType propType) => NextColorData.Strategy?.UseProp(propType);

    public override void UseRevive() => NextColorData.Strategy?.UseRevive();

    public override int GetNextColorIndex(OrderedDictionary<int, int> boxDataDic) => NextColorData.GetNextColorIndex_New(boxDataDic);

    public override int GetNewBoxColorIndex(List<int> boxColorList) => NextColorData.GetNewBoxColorIndex(boxColorList);
}
