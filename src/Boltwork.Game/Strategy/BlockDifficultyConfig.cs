/*
 * Builds a fixed table of stage plans once, when the type is initialised, and answers lookups on
 * it. A caller takes the row of a difficulty from GetConfig, turns progress into a stage number
 * with GetNowStage, and passes that number to GetNextMode, which hands the choice to the stage's
 * own NextColorConfig. The list and the dictionary hold the same row objects, shared by all
 * callers. No trigger history is stored here, so the caller supplies it on each call.
 */
using Boltwork.Engine;
using M = Boltwork.Game.NextColorMode;

namespace Boltwork.Game;

/// <summary>
/// The older next-colour plan table of block levels: per difficulty (0 to 3), stages of
/// progress, each drawing a short list of colour-choice modes. Kept as configuration; the
/// colour of a new box comes from the strategy tables.
/// </summary>
public sealed class BlockDifficultyConfig
{
    /// <summary>The difficulty, 0 to 3.</summary>
    public int Level { get; }
    /// <summary>
    /// Stages must stand in ascending order of bound, because GetNowStage stops at the first match.
    /// Each stage's Index must also equal its position, because GetNowStage returns the Index while
    /// GetNextMode uses the number as a list position.
    /// </summary>
    public List<NextColorConfig> NextList { get; }

    /// <summary>
    /// The list is kept by reference, not copied, so a later change to it by the caller would
    /// change the row.
    /// </summary>
    public BlockDifficultyConfig(int level, List<NextColorConfig> nextList)
    {
        Level = level;
        NextList = nextList;
    }

    /// <summary>
    /// Must stay declared above ConfigDic: static initialisers run in textual order, and
    /// BuildConfigDic would otherwise loop over a null list.
    /// </summary>
    public static readonly List<BlockDifficultyConfig> ConfigList = BuildConfigList();

    public static readonly OrderedDictionary<int, BlockDifficultyConfig> ConfigDic = BuildConfigDic();

    private static OrderedDictionary<int, BlockDifficultyConfig> BuildConfigDic()
    {
        var dic = new OrderedDictionary<int, BlockDifficultyConfig>();
        // The indexer overwrites, so if two rows had the same level the later one would win
        // without an exception.
        foreach (var config in ConfigList) dic[config.Level] = config;
        return dic;
    }

    /// <summary>
    /// Gives null for a difficulty without a row. The table ends at 3, so 4 and 5, which DDAConfig
    /// has on its new scale, find nothing here.
    /// </summary>
    public static BlockDifficultyConfig? GetConfig(int difficulty) => ConfigDic.GetValueOrDefault(difficulty);

    /// <summary>The first stage whose bound is at least <paramref name="progress"/> (percent), else the last.</summary>
    public int GetNowStage(float progress)
    {
        // Bounds are inclusive. At difficulty 0, with bounds 50, 80 and 100, progress 50 is still
        // stage 0, 50.5 gives stage 1, and 80 is still stage 1.
        for (int i = 0; i < NextList.Count; i++)
            if (NextList[i].MaxRange >= progress) return NextList[i].Index;
        // Reached when progress lies above the last bound, such as 100.5, or is NaN, which fails
        // every comparison. An empty list gives -1, which GetNextMode answers with no modes.
        return NextList.Count - 1;
    }

    /// <summary>The modes of the next choice in a stage; empty, without trigger, for a stage outside the table.</summary>
    public List<NextColorMode> GetNextMode(int stageIndex, List<NextColorMode> stageModeList, int lastTriggerIndex, out bool hasTrigger,
        IRandomSource? random = null)
    {
        // Set before the range check because the early return must also leave the out parameter
        // assigned; otherwise the stage's own result replaces it.
        hasTrigger = false;
        if (stageIndex < 0 || stageIndex >= NextList.Count) return new List<NextColorMode>();
        return NextList[stageIndex].GetNextMode(stageModeList, lastTriggerIndex, out hasTrigger, random);
    }

    // Stage bounds per difficulty (shared with the model table): 0: 50, 80, 100; 1: 45, 55, 65,
    // 75, 85, 100; 2: 40, 50, 60, 70, 90, 100; 3: 35, 45, 60, 70, 90, 100. Early stages lean on
    // modes that favour shown colours, the middle and late ones mix in hidden and random picks.
    private static List<BlockDifficultyConfig> BuildConfigList() => new()
    {
        new BlockDifficultyConfig(0, new List<NextColorConfig>
        {
            new(0, 50, new() { new(0, 100, M.Show_AL3, M.Show_Max) }),
            new(1, 80, new() { new(0, 20, M.Show, M.Random), new(1, 100, M.Show_AL2, M.Show) },
                2, new() { M.Show, M.Random }),
            new(2, 100, new() { new(0, 100, M.Show_AL3, M.Show_Max) }),
        }),
        new BlockDifficultyConfig(1, new List<NextColorConfig>
        {
            new(0, 45, new() { new(0, 30, M.Show_AL2, M.Show_Max), new(1, 20, M.Show_AL3, M.Show), new(2, 100, M.Show_Max, M.Show) }),
            new(1, 55, new() { new(0, 25, M.Show_1, M.Show), new(1, 100, M.Show_AL2, M.Show) }),
            new(2, 65, new()
                {
                    new(0, 20, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 10, M.Show_4T5_2, M.AM_Show_2_Out_1),
                    new(2, 5, M.Show_AM2, M.Show), new(3, 100, M.Show_Max, M.Show),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_4T5_2, M.Show_AM2 }),
            new(3, 75, new() { new(0, 20, M.Random, M.Show), new(1, 100, M.Show_Max, M.Show) }),
            new(4, 85, new() { new(0, 25, 2, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, M.Show_1, M.Show), new(2, 100, M.Show_AL2, M.Show_Max) },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_1 }),
            new(5, 100, new() { new(0, 20, M.Random, M.Show), new(1, 100, M.Show_Max, M.Show) }),
        }),
        new BlockDifficultyConfig(2, new List<NextColorConfig>
        {
            new(0, 40, new() { new(0, 25, M.Show_AL2, M.Show_Max), new(1, 15, M.Show_1, M.Show), new(2, 100, M.Show_AL3, M.Show_Max) }),
            new(1, 50, new() { new(0, 20, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, M.Random, M.Show), new(2, 100, M.Show_Max, M.Show) }),
            new(2, 60, new() { new(0, 25, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, 1, M.Show_4T5_2, M.AM_Show_2_Out_1), new(2, 100, M.Show_Max, M.Show) },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_4T5_2, M.Show_AM2 }),
            new(3, 70, new() { new(0, 30, M.Hide, M.Show), new(1, 100, M.Show_AL2, M.Show) }),
            new(4, 90, new()
                {
                    new(0, 25, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, M.AM_1, M.Show_1),
                    new(2, 10, 2, M.Show_AM2, M.Show), new(3, 100, M.Out_Max, M.Show),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.AM_1, M.Show_AM2 }),
            new(5, 100, new() { new(0, 25, M.Random, M.Show), new(1, 100, M.Show_Max, M.Show) }),
        }),
        new BlockDifficultyConfig(3, new List<NextColorConfig>
        {
            new(0, 35, new() { new(0, 20, M.Show_AL2, M.Show_Max), new(1, 20, M.Show_1, M.Show), new(2, 100, M.Show_AL3, M.Show_Max) }),
            new(1, 45, new() { new(0, 25, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 20, M.Hide, M.Show), new(2, 100, M.Show_Max, M.Show) }),
            new(2, 60, new() { new(0, 30, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, 1, M.Show_4T5_2, M.AM_Show_2_Out_1), new(2, 100, M.Show_1, M.Show) },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_4T5_2, M.Show_AM2 }),
            new(3, 70, new() { new(0, 35, M.Hide, M.Show), new(1, 100, M.Show_AL2, M.Show) }),
            new(4, 90, new()
                {
                    new(0, 30, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 20, M.AM_1, M.Show_1),
                    new(2, 10, 2, M.Show_AM2, M.Show), new(3, 100, M.Out_Max, M.Show),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.AM_1, M.Show_AM2 }),
            new(5, 100, new() { new(0, 30, M.Random, M.Show), new(1, 100, M.Show_Max, M.Show) }),
        }),
    };
}
