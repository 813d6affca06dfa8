/*
 * Checks the pieces scene in two ways. The first test runs `dev pieces fall` through the program
 * and reads its printed report, including the swing samples. The second builds the scene in a
 * headless host, counts its boards and blocks, drags the level and waits for a block to return to
 * its pool.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>The pieces scene and its headless fall.</summary>
public class PiecesTests
{
    [Fact]
    public void TheFallSwingsTheDominoOnItsLastScrewAndSendsTheFreedBlockBackToItsPool()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        Assert.Equal(0, Program.Run(new[] { "dev", "pieces", "fall", "--frames", "300" }, output));
        var text = output.ToString();
        Assert.Contains("took screw 1 (Board_0 hangs on screw 0 at (-2, 2, -1))", text);
        // The pattern accepts any frame from 200 to 299, so a small shift in the simulation does
        // not fail the test.
        Assert.Matches(@"frame 2\d\d: Block_2 fell below -50 and went back to its pool", text);
        Assert.Contains("Board_2 fell below -50 and went back to its pool", text);
        // One freed block returns to the pool, which takes the idle count from 5 to 6.
        Assert.Contains("idle blocks: 5 before, 6 after", text);
        // A pendulum on its hinge: past the bottom and up the other side, never off its pivot.
        var swings = System.Text.RegularExpressions.Regex.Matches(text, @"swung ([0-9.]+)°, pivot off by ([0-9.]+)")
            .Select(m => (Angle: double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                Off: double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(10, swings.Count);
        // Only the largest sample has to pass 120°, whereas each of the ten must keep its pivot
        // within 0.01.
        Assert.True(swings.Max(s => s.Angle) > 120, string.Join(", ", swings));
        Assert.All(swings, s => Assert.True(s.Off < 0.01, $"off its pivot by {s.Off}"));
    }

    [Fact]
    public void TheSceneShowsEveryShapeAndTheSmallLevelFromThePoolsAndADragTurnsIt()
    {
        using var host = new HeadlessHost();
        var camera = DemoScene.Build(LaunchOptions.PiecesScene);
        host.StepFrames(10);
        var catalogue = host.Scene.Find(PiecesScene.CatalogueName)!;
        // The catalogue must hold one board per enum value, so a new BoardType without a board in
        // the scene fails here.
        Assert.Equal(Enum.GetValues<BoardType>().Length, catalogue.GetComponentsInChildren<BoardItem>().Length);
        Assert.All(catalogue.GetComponentsInChildren<BoardItem>(), b => Assert.StartsWith("Board_", b.Node.Name));
        var level = host.Scene.Find(PiecesScene.LevelName)!;
        Assert.Equal(5, level.GetComponentsInChildren<BlockItem>().Length);
        Assert.Contains(level.GetComponentsInChildren<BlockItem>(), b => b.m_Renderer.GetSharedMaterial(0)!.IsTransparent);
        Assert.NotNull(level.GetComponentInChildren<CollectKeyItem>());
        Assert.Empty(host.Log.Of(LogLevel.Warning));

        var before = level.Rotation;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 3f);
        host.Drag(centre, centre + new Vector2(200, 0), moves: 5);
        // The dot product is the cosine of half the turn, so a value below 0.99 means the level
        // turned by more than about 16°.
        Assert.True(Quaternion.Dot(before, level.Rotation) < 0.99f, "the drag turned the level");

        // The single board and its block fall away and go back to their pools.
        var assets = AssetManager.Instance;
        // The count is taken before the wait, which asks for exactly one block more. Taken after
        // the block's return, it would make the test wait for a second one.
        int idle = assets.IdleBlockCount;
        Assert.True(host.StepUntil(() => assets.IdleBlockCount == idle + 1, maxFrames: 600));
    }
}
