/*
 * Checks the tables that decide which modes the next colour is chosen by, in a block variant and a
 * model variant whose entries also carry layers. A difficulty selects a table, progress selects a
 * stage in it, and the stage returns an ordered list of modes: its trigger entries when enough
 * listed modes have gone by since a given history position, otherwise a drawn plan, closed by a
 * default Show entry. The first tests compare table contents and the later ones drive that path.
 * Tests that run a choice enter a test context first, because choosing writes to its log.
 */
using Boltwork.Engine;
using BM = Boltwork.Game.NextColorMode;
using MM = Boltwork.Game.ModelNextColorMode;

namespace Boltwork.Game.Tests.Strategy;

public class NextColorPlanTests
{
    [Fact]
    public void Tables_HaveTheirStagesAndPlanCounts()
    {
        // Upper ends of the stages, one row per difficulty. They are progress limits rather than
        // widths, so every row rises to 100; difficulty 0 has three stages and the others six.
        int[][] bounds =
        {
            new[] { 50, 80, 100 },
            new[] { 45, 55, 65, 75, 85, 100 },
            new[] { 40, 50, 60, 70, 90, 100 },
            new[] { 35, 45, 60, 70, 90, 100 },
        };
        // Plans are summed over all stages of a difficulty, so a plan moved from one stage to
        // another keeps this total; the theories below pin selected stages exactly.
        Assert.Equal(new[] { 4, 16, 17, 17 }, BlockDifficultyConfig.ConfigList.Select(c => c.NextList.Sum(s => s.PlanList.Count)));
        Assert.Equal(new[] { 4, 15, 16, 16 }, ModelDifficultyConfig.ConfigList.Select(c => c.NextList.Sum(s => s.PlanList.Count)));
        for (int d = 0; d < 4; d++)
        {
            var block = BlockDifficultyConfig.GetConfig(d)!;
            var model = ModelDifficultyConfig.GetConfig(d)!;
            Assert.Equal(bounds[d], block.NextList.Select(s => s.MaxRange));
            Assert.Equal(bounds[d], model.NextList.Select(s => s.MaxRange));
            Assert.Equal(Enumerable.Range(0, bounds[d].Length), block.NextList.Select(s => s.Index));
            // The closing plan of a stage carries 100. Earlier values are not running totals,
            // since stage 2 of difficulty 1 lists 20, 10, 5, 100.
            Assert.All(block.NextList, s => Assert.Equal(100, s.PlanList[^1].Probability));
            Assert.All(model.NextList, s => Assert.Equal(100, s.PlanList[^1].Probability));
            // Triggers: stage 1 of difficulty 0, stages 2 and 4 of the others, with the default trigger modes.
            var triggered = d == 0 ? new[] { 1 } : new[] { 2, 4 };
            Assert.Equal(triggered, block.NextList.Where(s => s.TriggerNum > 0).Select(s => s.Index));
            Assert.Equal(triggered, model.NextList.Where(s => s.TriggerNum > 0).Select(s => s.Index));
            // A TriggerNum of 0 means the stage has no trigger, so such stages are filtered out
            // before their trigger modes are compared.
            Assert.All(block.NextList.Where(s => s.TriggerNum > 0), s => Assert.Equal((BM.Show_Hole_Max, BM.Show_Max), (s.TriggerMode, s.TriggerExtra)));
            Assert.All(model.NextList.Where(s => s.TriggerNum > 0), s => Assert.Equal((MM.Show_Hole_Max, MM.Show_Max), (s.TriggerMode, s.TriggerExtra)));
        }
        // Difficulties run from 0 to 3. One past the end and one before the start both give null
        // instead of throwing, so callers have to check.
        Assert.Null(BlockDifficultyConfig.GetConfig(4));
        Assert.Null(ModelDifficultyConfig.GetConfig(-1));
    }

    // The stages whose plans are given outright: each plan as "probability[/maxTimes]: mode extra"
    // (model plans with their layers and extra layers), then the trigger as "count of [modes]".
    [Theory]
    [InlineData(0, 0, "100: Show_AL3 Show_Max", "none")]
    [InlineData(0, 1, "20: Show Random | 100: Show_AL2 Show", "2 of [Show,Random]")]
    [InlineData(0, 2, "100: Show_AL3 Show_Max", "none")]
    [InlineData(1, 2, "20: Show_2_Out_1 AM_Show_2_Out_1 | 10: Show_4T5_2 AM_Show_2_Out_1 | 5: Show_AM2 Show | 100: Show_Max Show",
        "2 of [Show_2_Out_1,AM_Show_2_Out_1,Show_4T5_2,Show_AM2]")]
    [InlineData(3, 5, "30: Random Show | 100: Show_Max Show", "none")]
    public void BlockTable_HoldsTheGivenStages(int difficulty, int stage, string plans, string trigger)
    {
        var config = BlockDifficultyConfig.GetConfig(difficulty)!.NextList[stage];
        // A MaxTimes of 0 means no repeat limit and is left out of the text, so a limit added to
        // one of these plans would show up as an unexpected "/n".
        Assert.Equal(plans, string.Join(" | ", config.PlanList.Select(p =>
            $"{p.Probability}{(p.MaxTimes > 0 ? "/" + p.MaxTimes : "")}: {p.Mode} {p.Extra}")));
        // TriggerNum is tested first because the list is only read for stages that have a trigger.
        Assert.Equal(trigger, config.TriggerNum == 0 ? "none" : $"{config.TriggerNum} of [{string.Join(",", config.TriggerList!)}]");
    }

    [Theory]
    [InlineData(0, 0, "100: Show_AL3 [1]+[2] Show_Max", "none")]
    [InlineData(0, 1, "20: Show [1,2]+[3] Random | 100: Show_AL2 [1,2]+[3] Show", "2 of [Show,Random] [1,2]+[3]")]
    [InlineData(0, 2, "100: Show_AL3 [1,2,3,4] Show_Max", "none")]
    [InlineData(1, 2, "20: Show_2_Out_1 [1,2,3,4] AM_Show_2_Out_1 | 15: Show_AM2 [1,2,3]+[4] None | 100: Show_Max [2]+[1] None",
        "3 of [Show_2_Out_1,AM_Show_2_Out_1,Show_AM2] [2]+[1]")]
    public void ModelTable_HoldsTheGivenStages(int difficulty, int stage, string plans, string trigger)
    {
        // A null extra list means the plan does not widen its layers, and it prints without the
        // "+[...]" part.
        static string Layers(List<int> layers, List<int>? extra)
            => $"[{string.Join(",", layers)}]" + (extra == null ? "" : $"+[{string.Join(",", extra)}]");
        var config = ModelDifficultyConfig.GetConfig(difficulty)!.NextList[stage];
        Assert.Equal(plans, string.Join(" | ", config.PlanList.Select(p =>
            $"{p.Probability}{(p.MaxTimes > 0 ? "/" + p.MaxTimes : "")}: {p.Mode} {Layers(p.LayerList, p.LayerExtraList)} {p.Extra}")));
        Assert.Equal(trigger, config.TriggerNum == 0
            ? "none"
            : $"{config.TriggerNum} of [{string.Join(",", config.TriggerList!)}] {Layers(config.TriggerLayerList!, config.TriggerLayerExtraList)}");
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(45f, 0)]
    [InlineData(45.5f, 1)]
    [InlineData(100f, 5)]
    [InlineData(130f, 5)]
    public void GetNowStage_TakesTheFirstStageReachingTheProgress(float progress, int stage)
    {
        // Stage ends are inclusive: 45 still belongs to stage 0, while 45.5 passes it and lands in
        // stage 1, which ends at 55. Progress beyond 100 stays in the last stage.
        Assert.Equal(stage, BlockDifficultyConfig.GetConfig(1)!.GetNowStage(progress));
        Assert.Equal(stage, ModelDifficultyConfig.GetConfig(1)!.GetNowStage(progress));
    }

    [Fact]
    public void BlockTrigger_FiresAfterTwoListedModesSinceTheLastTrigger()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var table = BlockDifficultyConfig.GetConfig(0)!;
        // Stage 1 of difficulty 0 fires on 2 of Show and Random. Show_AL2 is not listed, so of
        // these four only positions 0 and 2 count, which is exactly enough.
        var history = new List<BM> { BM.Show, BM.Show_AL2, BM.Random, BM.Show_AL2 };

        var modes = table.GetNextMode(1, history, 0, out bool hasTrigger);
        Assert.True(hasTrigger);
        // The trigger mode comes first, then its extra, then the default Show that closes the
        // list.
        Assert.Equal(new[] { BM.Show_Hole_Max, BM.Show_Max, BM.Show }, modes);
        Assert.Equal("DifficultyLog: TriggerMode, Mode_Show_Hole_Max, Extra_Show_Max", log.Lines[0]);
        Assert.Equal("DifficultyLog: ModeList, List_Show_Hole_Max|Show_Max|Show.", log.Lines[1]);

        // Counting from position 2, only one listed mode is left: the plans are drawn instead.
        table.GetNextMode(1, history, 2, out hasTrigger);
        Assert.False(hasTrigger);
        // Only the start is compared because the rest of the line holds the drawn number. Index 2
        // is the first line of the second call, as the trigger wrote two.
        Assert.StartsWith("DifficultyLog: RandomMode, NowRan_", log.Lines[2]);
    }

    [Fact]
    public void PlanDraw_SkipsPlansAtTheirRepeatLimit()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        // A chance of 99 with a limit of 2 makes this plan the likely pick whenever it is enabled,
        // so the draws further down would soon expose a limit that is ignored.
        var plan = new NextColorPlan(0, 99, 2, BM.Hide);
        Assert.True(plan.IsEnable(new List<BM> { BM.Hide }));
        // Repeats are counted over the whole history, not only in a row: the Show in between does
        // not reset the two Hides.
        Assert.False(plan.IsEnable(new List<BM> { BM.Hide, BM.Show, BM.Hide }));
        // Built without a limit, the plan stays enabled after nine repeats.
        Assert.True(new NextColorPlan(0, 10, BM.Hide).IsEnable(Enumerable.Repeat(BM.Hide, 9).ToList()));

        var stage = new NextColorConfig(0, 100, new List<NextColorPlan> { plan, new(1, 100, BM.Show_1, BM.Show_1) });
        var random = new SeededRandom(4);
        var limited = new List<BM> { BM.Hide, BM.Hide };
        // The extra Show_1 equals the mode and is not listed twice, so only the default Show
        // follows it. One random source runs through the loop, so the rounds use different draws.
        for (int i = 0; i < 50; i++)
            Assert.Equal(new[] { BM.Show_1, BM.Show }, stage.GetNextMode(limited, 0, out _, random));
    }

    [Fact]
    public void PlanDraw_FallsBackToTheLastPlan_EvenWhenDisabled()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        // The only plan has a chance of 10 and has already used up its single allowed repeat, so
        // neither the draw nor the limit favours it. It is returned all the same, which keeps a
        // stage from yielding nothing.
        var stage = new NextColorConfig(0, 100, new List<NextColorPlan> { new(0, 10, 1, BM.Hide, BM.Show_Max) });
        var modes = stage.GetNextMode(new List<BM> { BM.Hide }, 0, out _, new SeededRandom(2));
        Assert.Equal(new[] { BM.Hide, BM.Show_Max, BM.Show }, modes);
    }

    [Fact]
    public void ModelTrigger_WidensTheLayers_AndAppendsTheDefaultOnce()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var table = ModelDifficultyConfig.GetConfig(1)!;
        // Stage 2 of difficulty 1 needs three listed modes, and these are its three, so the count
        // is just reached.
        var history = new List<MM> { MM.Show_2_Out_1, MM.Show_AM2, MM.AM_Show_2_Out_1 };

        var entries = table.GetNextMode(2, history, 0, out bool hasTrigger);
        Assert.True(hasTrigger);
        // Each mode appears first on its own layer 2 and then widened by the extra layer 1; the
        // mode's two entries precede those of the extra mode.
        Assert.Equal(new[] { "Show_Hole_Max;2", "Show_Hole_Max;2,1", "Show_Max;2", "Show_Max;2,1", "Show;1,2,3,4" },
            entries.Select(e => e.ToString()));
        // The default entry is one shared object, so changing it in place would affect every list
        // that ends with it.
        Assert.Same(ModelNextColorData.DefaultData, entries[^1]);
        Assert.Equal("DifficultyLog: TriggerMode, Mode_Show_Hole_Max, LayerList_2, ExtraMode_Show_Max, LayerExtraList_1", log.Lines[0]);
        Assert.Equal("DifficultyLog: ModeList, List_Show_Hole_Max;2|Show_Hole_Max;2,1|Show_Max;2|Show_Max;2,1|Show;1,2,3,4.", log.Lines[1]);
    }

    [Fact]
    public void ModelPlan_CoveringTheDefaultAddsNoSecondDefault()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // Layers 1,2 joined with 2,3,4 give 1,2,3,4, with layer 2 kept once. That widened Show
        // entry equals the default, so none is appended.
        var stage = new ModelNextColorConfig(0, 100, new List<ModelNextColorPlan>
        {
            new(0, 100, new List<int> { 1, 2 }, new List<int> { 2, 3, 4 }, MM.Show, MM.Show),
        });
        var entries = stage.GetNextMode(new List<MM>(), 0, out _, new SeededRandom(9));
        // An extra equal to the mode adds nothing; the widened Show entry covers every layer.
        Assert.Equal(new[] { "Show;1,2", "Show;1,2,3,4" }, entries.Select(e => e.ToString()));
        // The pattern leaves the drawn number open, sign included, and fixes the rest of the line.
        Assert.Matches(@"^DifficultyLog: RandomMode, NowRan_-?\d+, NextPlan_Show, LayerList_1_2, Extra_Show, ExtraLayerList_2_3_4\.$", log.Lines[0]);
        Assert.True(ModelNextColorData.GetDefault().IsDefault());
        // Show alone does not make an entry the default: these layers lack layer 1.
        Assert.False(new ModelNextColorData(MM.Show, new List<int> { 4, 3, 2 }).IsDefault());
    }

    [Fact]
    public void GetNextMode_OutsideTheTable_IsEmpty()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // Difficulty 2 has stages 0 to 5, so 6 is just past the end. A bad stage gives an empty
        // list, no trigger and no log line.
        Assert.Empty(BlockDifficultyConfig.GetConfig(2)!.GetNextMode(6, new List<BM>(), 0, out bool b));
        Assert.Empty(ModelDifficultyConfig.GetConfig(2)!.GetNextMode(-1, new List<MM>(), 0, out bool m));
        Assert.False(b || m);
        Assert.Empty(log.Lines);
    }
}
