/*
 * Plays generated block lines many times through LevelEvaluator and checks the figures it gathers:
 * wins, stuck runs, refusals and peak holes. Line builds the input, so a test varies only colours,
 * seed and screw count. The last test runs the whole generator twice on a few levels and compares
 * what comes out.
 */
using Boltwork.Content.Blocks;
using Boltwork.Content.Evaluation;
using Boltwork.Content.Levels;

namespace Boltwork.Content.Tests.Levels;

public class EvaluationTests
{
    private static string Line(int colors, int seed = 1, int screws = 30)
        => BlockLevelBuilder.Build(new BlockRecipe { Id = 1, Name = "T", Shape = BlockShape.Pyramid("T", 3), ScrewTarget = screws, Colors = Enumerable.Range(0, colors).ToList(), Difficulty = 0, Seed = seed }).ToLine();

    [Fact]
    public void OneColourIsAlwaysWonAndTheFirstTapGoesToABox()
    {
        var f = LevelEvaluator.Evaluate(Line(1), 0, TutorialStart.First, 20, 1, LevelEvaluator.LoadBlock);
        // With a single colour no tap can be wrong, so all 20 runs win, each first tap finds a box
        // and no hole is ever filled.
        Assert.Equal(20, f.Wins);
        Assert.Equal(20, f.FirstTapToBox);
        Assert.Equal(0, f.MaxPeakHoles);
        Assert.Equal(0, f.Stuck);
    }

    [Fact]
    public void FiguresRepeatForTheSameSeedsAndDifficultyBites()
    {
        string line = Line(10, 3, 72);
        var a = LevelEvaluator.Evaluate(line, 3, TutorialStart.None, 40, 5, LevelEvaluator.LoadBlock);
        var b = LevelEvaluator.Evaluate(line, 3, TutorialStart.None, 40, 5, LevelEvaluator.LoadBlock);
        // The whole result is compared, so every figure that takes part in its equality must
        // repeat.
        Assert.Equal(a, b);
        // Line, run count and seed stay as above; only the difficulty drops from 3 to 0, so the
        // gap in win rate comes from it alone.
        var easy = LevelEvaluator.Evaluate(line, 0, TutorialStart.None, 40, 5, LevelEvaluator.LoadBlock);
        Assert.True(easy.WinRate > a.WinRate, $"difficulty 0 wins {easy.WinRate:P0}, 3 wins {a.WinRate:P0}");
    }

    [Fact]
    public void TutorialStartsUseTheirProps()
    {
        var drill = LevelEvaluator.Evaluate(Line(6, 2, 72), 0, TutorialStart.Drill, 20, 1, LevelEvaluator.LoadBlock);
        Assert.True(drill.MaxPeakHoles <= 6);
        var broom = LevelEvaluator.Evaluate(Line(4, 2, 72), 0, TutorialStart.Broom, 20, 1, LevelEvaluator.LoadBlock);
        Assert.Equal(0, broom.Stuck);
        Assert.Equal(0, broom.Refused);
    }

    [Fact]
    public void ARefusedLineIsReportedInEveryRun()
    {
        // The fourth field holds a single screw, and 1 is not a multiple of 3. The refusal must be
        // counted in each of the 5 runs, not thrown.
        var f = LevelEvaluator.Evaluate("1#0#0#0,0_1_0,0_0_0#0,0_0_0,0_0_0;0##0_0_0#1", 0, TutorialStart.None, 5, 1, LevelEvaluator.LoadBlock);
        Assert.Equal(5, f.Refused);
        Assert.Contains("multiple of 3", f.RefusedReason);
    }

    [Fact]
    public void GenerationIsDeterministicFromItsSeed()
    {
        // Three levels keep the test short while still going through the generator.
        var specs = StarterSet.Build().Where(s => s.Level is 0 or 4 or 12).ToList();
        var a = new LevelGenerator(7, 8, ModelPlayables.FactoryFor).Generate(specs);
        var b = new LevelGenerator(7, 8, ModelPlayables.FactoryFor).Generate(specs);
        // Line and list entry are joined, so a difference in either one fails the test.
        Assert.Equal(a.Select(l => l.Line + l.Entry), b.Select(l => l.Line + l.Entry));
    }
}
