/*
 * Checks the stage tables that turn a level's difficulty, progress and spend into a strategy, on
 * the old scale of 0 to 3 and the new one of 0 to 5. Both expected tables are written out by hand,
 * and one local function compares them with the lists and the lookups. The other tests read the
 * old table to probe the progress limits and the spend at which a stage changes to its revive
 * strategy. Spend is the sum of the prop values and the revive values.
 */
namespace Boltwork.Game.Tests.Strategy;

public class DifficultyConfigTests
{
    /// <summary>
    /// These are constants because the InlineData rows use them, and attribute arguments must be
    /// constant.
    /// </summary>
    private const StrategyType E = StrategyType.EarlyCollect, S = StrategyType.StuckPoint, D = StrategyType.DeathPoint, N = StrategyType.NoDeathPoint;

    // Per difficulty, each stage as (MaxProgress, strategy, SpendValue, revive strategy or null).
    private static readonly (int, StrategyType, int, StrategyType?)[][] s_Old =
    {
        new (int, StrategyType, int, StrategyType?)[] { (100, E, 0, null) },
        new (int, StrategyType, int, StrategyType?)[] { (40, E, 0, null), (55, S, 0, null), (75, E, 0, null), (100, S, 40, N) },
        new (int, StrategyType, int, StrategyType?)[] { (40, E, 0, null), (65, S, 0, null), (85, D, 100, N), (100, S, 0, null) },
        new (int, StrategyType, int, StrategyType?)[] { (30, E, 0, null), (45, S, 0, null), (65, D, 120, N), (80, S, 0, null), (100, D, 180, N) },
    };

    /// <summary>
    /// The outer index is the difficulty and the inner one the stage. Rows 0 and 1 equal the old
    /// ones, row 3 holds the stages of old difficulty 2, and row 5 differs from old difficulty 3
    /// only in its first limit, 35 instead of 30.
    /// </summary>
    private static readonly (int, StrategyType, int, StrategyType?)[][] s_New =
    {
        new (int, StrategyType, int, StrategyType?)[] { (100, E, 0, null) },
        new (int, StrategyType, int, StrategyType?)[] { (40, E, 0, null), (55, S, 0, null), (75, E, 0, null), (100, S, 40, N) },
        new (int, StrategyType, int, StrategyType?)[] { (40, E, 0, null), (65, S, 0, null), (85, D, 80, N), (100, S, 0, null) },
        new (int, StrategyType, int, StrategyType?)[] { (40, E, 0, null), (65, S, 0, null), (85, D, 100, N), (100, S, 0, null) },
        new (int, StrategyType, int, StrategyType?)[] { (35, E, 0, null), (45, S, 0, null), (65, D, 80, N), (80, S, 0, null), (100, D, 120, N) },
        new (int, StrategyType, int, StrategyType?)[] { (35, E, 0, null), (45, S, 0, null), (65, D, 120, N), (80, S, 0, null), (100, D, 180, N) },
    };

    [Fact]
    public void StageTables_OfBothScales()
    {
        Check(s_Old, DifficultyConfig.OldConfigList, DifficultyConfig.GetOldConfig);
        Check(s_New, DifficultyConfig.ConfigList, DifficultyConfig.GetConfig);

        static void Check((int, StrategyType, int, StrategyType?)[][] expected, List<DifficultyConfig> list, Func<int, DifficultyConfig?> lookup)
        {
            // A table's position in the list must equal its Difficulty, since the loop below uses
            // one number for both.
            Assert.Equal(Enumerable.Range(0, expected.Length), list.Select(c => c.Difficulty));
            for (int d = 0; d < expected.Length; d++)
            {
                var table = lookup(d)!;
                Assert.Same(list[d], table);
                // A stage without a revive strategy gives null here, and those stages have a
                // SpendValue of 0.
                Assert.Equal(expected[d], table.StageList.Select(s => (s.MaxProgress, s.Config.Type, s.SpendValue, s.ReviveConfig?.Type)));
                Assert.Equal(Enumerable.Range(0, expected[d].Length), table.StageList.Select(s => s.StageIndex));
                // Stages refer to the shared strategy objects that StrategyConfig.GetConfig
                // returns, so a separate copy of equal content would fail.
                Assert.All(table.StageList, s => Assert.Same(StrategyConfig.GetConfig(s.Config.Type), s.Config));
            }
        }
        Assert.NotNull(DifficultyConfig.GetConfig(4));
        // Difficulty 4 exists on the new scale only. Numbers outside a scale, negative ones
        // included, give null, so a caller has to clamp or check first.
        Assert.Null(DifficultyConfig.GetOldConfig(4));
        Assert.Null(DifficultyConfig.GetConfig(6));
        Assert.Null(DifficultyConfig.GetOldConfig(-1));
    }

    /// <summary>
    /// MaxProgress belongs to its own stage: at difficulty 3, 30 is still stage 0 and 30.5 is stage
    /// 1. Progress above 100 stays in the last stage.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 0)]
    [InlineData(3, 30f, 0)]
    [InlineData(3, 30.5f, 1)]
    [InlineData(3, 100f, 4)]
    [InlineData(3, 100.5f, 4)]
    [InlineData(1, 40f, 0)]
    [InlineData(1, 40.01f, 1)]
    [InlineData(0, 77f, 0)]
    public void GetNowStage_OnTheOldScale(int difficulty, float progress, int stage)
        => Assert.Equal(stage, DifficultyConfig.GetOldConfig(difficulty)!.GetNowStage(progress));

    /// <summary>
    /// The threshold itself counts as reached. Extra box and drill make 60 + 30 = 90, below 100,
    /// while extra box and magnet make exactly 100 and switch. The last row spends 140 + 180 = 320
    /// and stays on EarlyCollect, as that stage has no revive strategy.
    /// </summary>
    [Theory]
    // Old difficulty 1, stage 3: one extra box or one revive switches; one drill does not, drill and broom do.
    [InlineData(1, 3, new[] { PropType.AddBox }, 0, N)]
    [InlineData(1, 3, new PropType[0], 1, N)]
    [InlineData(1, 3, new[] { PropType.Drill }, 0, S)]
    [InlineData(1, 3, new[] { PropType.Drill, PropType.Broom }, 0, N)]
    // Old difficulty 2, stage 2: DeathPoint until the spend reaches 100.
    [InlineData(2, 2, new[] { PropType.AddBox, PropType.Drill }, 0, D)]
    [InlineData(2, 2, new[] { PropType.AddBox, PropType.Magnet }, 0, N)]
    [InlineData(0, 0, new[] { PropType.AddBox, PropType.Hammer, PropType.Magnet }, 3, E)]
    public void Spend_SwitchesToTheReviveStrategyAtItsThreshold(int difficulty, int stage, PropType[] props, int revives, StrategyType expected)
    {
        int spend = props.Sum(DifficultyConfig.GetPropValue) + revives * DifficultyConfig.GetReviveValue();
        Assert.Equal(expected, DifficultyConfig.GetOldConfig(difficulty)!.StageList[stage].GetStrategy(spend).Type);
    }

    [Fact]
    public void SpendValues()
    {
        Assert.Equal(new[] { 60, 30, 40, 40, 40 },
            new[] { PropType.AddBox, PropType.Drill, PropType.Magnet, PropType.Broom, PropType.Hammer }.Select(DifficultyConfig.GetPropValue));
        // An undefined prop is worth 0 instead of throwing, so using one leaves the spend as it
        // was.
        Assert.Equal(0, DifficultyConfig.GetPropValue((PropType)99));
        Assert.Equal(60, DifficultyConfig.GetReviveValue());
    }
}
