/*
 * Answers, for a model level, which stage its progress falls in and which next-colour entries that
 * stage offers. The tables are built once, when the static fields are initialised, first as a list
 * and then as a lookup over the same objects. A caller takes a table with GetConfig, turns a
 * progress percentage into a stage number with GetNowStage, and passes that number to GetNextMode,
 * which hands the choice to the stage itself. A table keeps no record of a level in play: the
 * modes so far and the last trigger come in as arguments.
 */
using Boltwork.Engine;
using M = Boltwork.Game.ModelNextColorMode;

namespace Boltwork.Game;

/// <summary>
/// The older next-colour plan table of model levels: per difficulty (0 to 3), stages of
/// progress, each drawing modes together with the model layers they look at. Kept as
/// configuration; the colour of a new box comes from the strategy tables.
/// </summary>
public sealed class ModelDifficultyConfig
{
    /// <summary>The difficulty, 0 to 3.</summary>
    public int Level { get; }
    /// <summary>
    /// Stages in order of rising bound, each with an Index equal to its position. GetNowStage
    /// returns the Index while GetNextMode uses the number as a list position, so a stage inserted
    /// without renumbering the later ones would make progress select the wrong stage.
    /// </summary>
    public List<ModelNextColorConfig> NextList { get; }

    public ModelDifficultyConfig(int level, List<ModelNextColorConfig> nextList)
    {
        Level = level;
        // The list is kept by reference, so a later change to it changes the stages of this table
        // for every user of it.
        NextList = nextList;
    }

    /// <summary>
    /// Must stay above ConfigDic: static field initialisers run in textual order, and
    /// BuildConfigDic loops over this list. With the two swapped the list would still be null and
    /// the type would fail to initialise.
    /// </summary>
    public static readonly List<ModelDifficultyConfig> ConfigList = BuildConfigList();

    /// <summary>
    /// Holds the same table objects as ConfigList, keyed by difficulty instead of by position.
    /// </summary>
    public static readonly OrderedDictionary<int, ModelDifficultyConfig> ConfigDic = BuildConfigDic();

    private static OrderedDictionary<int, ModelDifficultyConfig> BuildConfigDic()
    {
        var dic = new OrderedDictionary<int, ModelDifficultyConfig>();
        // The indexer replaces where Add would throw, so if two tables carried the same difficulty
        // the later one would win silently.
        foreach (var config in ConfigList) dic[config.Level] = config;
        return dic;
    }

    /// <summary>
    /// Null for a difficulty without a table, with no clamping here: 4 and 5, which exist on the
    /// new scale of DifficultyConfig, find nothing.
    /// </summary>
    public static ModelDifficultyConfig? GetConfig(int difficulty) => ConfigDic.GetValueOrDefault(difficulty);

    /// <summary>The first stage whose bound is at least <paramref name="progress"/> (percent), else the last.</summary>
    public int GetNowStage(float progress)
    {
        // The bound is inclusive and the first match wins, which is why the order matters. On
        // difficulty 1, with bounds 45, 55, 65, 75, 85 and 100, a progress of 55 gives stage 1 and
        // 55.5 gives stage 2.
        for (int i = 0; i < NextList.Count; i++)
            if (NextList[i].MaxRange >= progress) return NextList[i].Index;
        // Reached when progress exceeds the last bound, for instance 100.5 against 100, or is NaN,
        // which fails every comparison. An empty stage list gives -1, which GetNextMode answers
        // with no entries.
        return NextList.Count - 1;
    }

    /// <summary>The entries of the next choice in a stage; empty, without trigger, for a stage outside the table.</summary>
    public List<ModelNextColorData> GetNextMode(int stageIndex, List<ModelNextColorMode> stageModeList, int lastTriggerIndex, out bool hasTrigger,
        IRandomSource? random = null)
    {
        // Set before the range check because the early return below must also leave the out value
        // assigned.
        hasTrigger = false;
        if (stageIndex < 0 || stageIndex >= NextList.Count) return new List<ModelNextColorData>();
        // The stage makes the choice and sets hasTrigger; a null random is passed on as it is, not
        // replaced here.
        return NextList[stageIndex].GetNextMode(stageModeList, lastTriggerIndex, out hasTrigger, random);
    }

    /// <summary>
    /// Shorthand for the layer lists of the table. Each call makes a new list, so no two entries
    /// share one, and L(3) is a list holding the layer 3, not a list of three layers. Where an
    /// entry has no second layer list the table passes null rather than an empty L().
    /// </summary>
    private static List<int> L(params int[] layers) => new(layers);

    // The same stage bounds as the block table. Early stages look at the outer layers (1, 2), the
    // later ones reach deeper; the last stage of every difficulty looks at the whole model.
    private static List<ModelDifficultyConfig> BuildConfigList() => new()
    {
        new ModelDifficultyConfig(0, new List<ModelNextColorConfig>
        {
            new(0, 50, new() { new(0, 100, L(1), L(2), M.Show_AL3, M.Show_Max) }),
            new(1, 80, new() { new(0, 20, L(1, 2), L(3), M.Show, M.Random), new(1, 100, L(1, 2), L(3), M.Show_AL2, M.Show) },
                2, new() { M.Show, M.Random }, L(1, 2), L(3)),
            new(2, 100, new() { new(0, 100, L(1, 2, 3, 4), null, M.Show_AL3, M.Show_Max) }),
        }),
        new ModelDifficultyConfig(1, new List<ModelNextColorConfig>
        {
            new(0, 45, new()
            {
                new(0, 30, L(1), L(2), M.Show_AL2, M.Show_Max), new(1, 20, L(1, 2), null, M.Show_AL3, M.Show),
                new(2, 100, L(1), L(2), M.Show_Max, M.Show),
            }),
            new(1, 55, new() { new(0, 25, L(1, 2), null, M.Show_1, M.Show), new(1, 100, L(1, 2), L(3), M.Show_AL2, M.Show) }),
            new(2, 65, new()
                {
                    new(0, 20, L(1, 2, 3, 4), null, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, L(1, 2, 3), L(4), M.Show_AM2),
                    new(2, 100, L(2), L(1), M.Show_Max),
                },
                3, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_AM2 }, L(2), L(1)),
            new(3, 75, new() { new(0, 20, L(1, 2, 3), null, M.Random, M.Show), new(1, 100, L(1, 2), L(3), M.Show_Max, M.Show) }),
            new(4, 85, new()
                {
                    new(0, 25, 2, L(1, 2, 3, 4), null, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, L(1, 2), L(3), M.Show_1, M.Show),
                    new(2, 100, L(1, 2, 3), L(4), M.Show_AL2, M.Show_Max),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_1 }, L(1, 2), L(3)),
            new(5, 100, new() { new(0, 20, L(1, 2, 3, 4), null, M.Random, M.Show), new(1, 100, L(1, 2, 3, 4), null, M.Show_Max, M.Show) }),
        }),
        new ModelDifficultyConfig(2, new List<ModelNextColorConfig>
        {
            new(0, 40, new()
            {
                new(0, 25, L(1), L(2), M.Show_AL2, M.Show_Max), new(1, 15, L(1, 2), null, M.Show_1, M.Show),
                new(2, 100, L(1), L(2), M.Show_AL3, M.Show_Max),
            }),
            new(1, 50, new()
            {
                new(0, 20, L(1, 2, 3), null, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, L(1, 2), null, M.Random, M.Show),
                new(2, 100, L(1, 2), L(3), M.Show_Max, M.Show),
            }),
            new(2, 60, new()
                {
                    new(0, 25, L(1, 2, 3, 4), null, M.Show_2_Out_1, M.AM_Show_2_Out_1),
                    new(1, 15, 1, L(1, 2, 3), L(4), M.Show_4T5_2, M.AM_Show_2_Out_1), new(2, 100, L(2), L(1), M.Show_Max),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_4T5_2, M.Show_AM2 }, L(2), L(1)),
            new(3, 70, new() { new(0, 30, L(2, 3), null, M.Hide, M.Show), new(1, 100, L(1, 2), L(3), M.Show_AL2, M.Show) }),
            new(4, 90, new()
                {
                    new(0, 25, L(1, 2, 3, 4), null, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 15, L(2, 3), L(4), M.AM_1, M.Show_1),
                    new(2, 100, L(1, 2, 3, 4), null, M.Out_Max, M.Show),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.AM_1 }, L(2, 3), L(1)),
            new(5, 100, new() { new(0, 25, L(1, 2, 3, 4), null, M.Random, M.Show), new(1, 100, L(1, 2, 3, 4), null, M.Show_Max, M.Show) }),
        }),
        new ModelDifficultyConfig(3, new List<ModelNextColorConfig>
        {
            new(0, 35, new()
            {
                new(0, 20, L(1), L(2), M.Show_AL2, M.Show_Max), new(1, 20, L(1, 2), null, M.Show_1, M.Show),
                new(2, 100, L(1), L(2), M.Show_AL3, M.Show_Max),
            }),
            new(1, 45, new()
            {
                new(0, 25, L(1, 2, 3), null, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 20, L(2, 3), null, M.Hide, M.Show),
                new(2, 100, L(1, 2), L(3), M.Show_Max, M.Show),
            }),
            new(2, 60, new()
                {
                    new(0, 30, L(1, 2, 3, 4), null, M.Show_2_Out_1, M.AM_Show_2_Out_1),
                    new(1, 15, 1, L(1, 2, 3), L(4), M.Show_4T5_2, M.AM_Show_2_Out_1), new(2, 100, L(2), L(1), M.Show_1, M.Show),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.Show_4T5_2, M.Show_AM2 }, L(2), L(1)),
            new(3, 70, new() { new(0, 35, L(2, 3, 4), null, M.Hide, M.Show), new(1, 100, L(1, 2), L(3), M.Show_AL2, M.Show) }),
            new(4, 90, new()
                {
                    new(0, 30, L(1, 2, 3, 4), null, M.Show_2_Out_1, M.AM_Show_2_Out_1), new(1, 20, L(2, 3), L(4), M.AM_1, M.Show_1),
                    new(2, 100, L(1, 2, 3, 4), null, M.Out_Max, M.Show),
                },
                2, new() { M.Show_2_Out_1, M.AM_Show_2_Out_1, M.AM_1 }, L(2, 3), L(1)),
            new(5, 100, new() { new(0, 30, L(1, 2, 3, 4), null, M.Random, M.Show), new(1, 100, L(1, 2, 3, 4), null, M.Show_Max, M.Show) }),
        }),
    };
}
