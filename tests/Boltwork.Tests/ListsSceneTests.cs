/*
 * Plays the scene of scrolling lists in its circular, loop, nested and pager kinds, and checks
 * positions, cells and captions. Open builds a headless host and the scene and returns both; a
 * test then presses keys, taps or drags, steps the time an animation needs and reads the result.
 * Most of these runs end by checking that the log holds no warning or error. The bench theory
 * reads the probe's report on cells instead, two theories check the option parser, and the picture
 * test looks for a moving row in a screenshot.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;
using Boltwork.Engine.UI;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>The lists scene played headless as the player would: keys, buttons and drags.</summary>
public class ListsSceneTests
{
    /// <summary>
    /// The host is created first because neither scene builder is handed it. The three frames let
    /// the lists make their first cells before a test looks at them. The caller owns the host and
    /// has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, ListsScene.Built Scene) Open(string kind, bool bench = false, int? entries = null)
    {
        var host = new HeadlessHost();
        var camera = DemoScene.Build(LaunchOptions.EmptyScene);
        var scene = ListsScene.Build(camera, kind, entries, bench);
        host.StepFrames(3);
        return (host, scene);
    }

    /// <summary>
    /// Fractions of the component's rectangle become a screen point; the defaults give its centre,
    /// where taps and drags begin.
    /// </summary>
    private static Vector2 At(Component c, float fx = 0.5f, float fy = 0.5f) => UIRect.Of(c.Node).ScreenPointAt(new Vector2(fx, fy));

    private static void NoErrors(HeadlessHost host) => Assert.DoesNotContain(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);

    [Fact]
    public void TheGridMovesToItsMarksAndScrollsAgainAfterwards()
    {
        var (host, scene) = Open(ListsScene.Circular);
        using var _ = host;
        var grid = scene.Grid!;
        Assert.Equal(1000, grid.MaxCount);
        host.PressKey(Key.M);
        Assert.True(grid.IsMoving);
        host.StepSeconds(1.6);
        Assert.False(grid.IsMoving);
        // The list must accept scrolling again once the move is over, or the player could no
        // longer drag it.
        Assert.True(grid.ScrollRect!.Enabled);
        // Cells are counted from 0 and the caption from 1, so index 500 is "cell 501". Cell 0 is
        // gone because cells exist only near the visible part.
        Assert.NotNull(grid.GetCellObj(500));
        Assert.Null(grid.GetCellObj(0));
        Assert.Contains("To cell 501", scene.Caption.Text);
        // The button takes it back to the start.
        host.Tap(At(scene.Canvas.Node.Find("Move")!.GetComponent<UIButton>()!));
        host.StepSeconds(1.6);
        // The last argument is a number of decimals, not a tolerance: the position must be 0 when
        // rounded to one decimal.
        Assert.Equal(0f, grid.Content!.AnchoredPosition.Y, 1);
        NoErrors(host);
    }

    [Fact]
    public void ThePlayersRowRisesToFourthAndRisesAgainOnR()
    {
        var (host, scene) = Open(ListsScene.Loop);
        using var _ = host;
        var ranks = scene.Ranks!;
        // The cell is looked up anew on each call, as the row at a position changes while the
        // ranks move.
        string NameAt(int position) => ranks.GetCell(position)!.GetComponent<ListsScene.RankRow>()!.Title!.Text;
        Assert.Equal(1, ranks.ChangeState);
        Assert.Equal("You", NameAt(ListsScene.RankFrom));
        // At 0.6 seconds the rise has begun and is not over; 1.5 seconds later it has ended.
        host.StepSeconds(0.6);
        Assert.True(ranks.IsInChange);
        host.StepSeconds(1.5);
        Assert.False(ranks.IsInChange);
        Assert.Equal("You", NameAt(ListsScene.RankTo));
        // The row that held the place before has been pushed down by one.
        Assert.Equal("Player 4", NameAt(ListsScene.RankTo + 1));
        Assert.Equal("4", ranks.GetCell(ListsScene.RankTo)!.GetComponent<ListsScene.RankRow>()!.Rank!.Text);
        Assert.Contains("You are 4th", scene.Caption.Text);

        host.PressKey(Key.R);
        Assert.True(ranks.RankUpAni != null);
        host.StepSeconds(2);
        Assert.Equal("You", NameAt(ListsScene.RankTo));
        NoErrors(host);
    }

    [Fact]
    public void ASidewaysDragOnAListTurnsThePageAndAnUprightOneScrollsIt()
    {
        var (host, scene) = Open(ListsScene.Nested);
        using var _ = host;
        var strip = scene.Strip!;
        // A page is 1080 units wide, so -1080 means that the page with index 1 is showing, and
        // StripLists[1] is the list under the pointer.
        Assert.Equal(-1080f, strip.Content!.AnchoredPosition.X, 1);
        var list = scene.StripLists[1];
        var at = At(list);
        host.Drag(at, at + new Vector2(0, 500), moves: 8);
        host.StepSeconds(0.5);
        Assert.True(list.Content!.AnchoredPosition.Y > 200, $"list at {list.Content.AnchoredPosition}");
        // The upright drag must move the list alone; the strip around it keeps its place.
        Assert.Equal(-1080f, strip.Content.AnchoredPosition.X, 1);

        // The 40 units of upright drift do not matter beside 600 sideways: the strip takes the
        // drag and moves one page on, to -2 * 1080 = -2160.
        host.Drag(at, at + new Vector2(-600, 40), moves: 8);
        host.StepSeconds(0.5);
        Assert.Equal(-2160f, strip.Content.AnchoredPosition.X, 1);
        Assert.StartsWith("Friends", scene.Caption.Text);
        NoErrors(host);
    }

    [Fact]
    public void ThePagerTurnsByButtonKeyAndDrag()
    {
        var (host, scene) = Open(ListsScene.Pager);
        using var _ = host;
        var pages = scene.Pages!;
        host.Tap(At(scene.Canvas.Node.Find("Next")!.GetComponent<UIButton>()!));
        host.PressKey(Key.Right);
        host.StepSeconds(0.5);
        // One turn by button and one by key lead from index 0 to 2, at -2 * 1080. The label counts
        // from 1 and so says page 3.
        Assert.Equal(2, pages.m_Index);
        Assert.Equal(-2160f, pages.Content!.AnchoredPosition.X, 1);
        Assert.Equal("Page 3 of 5", pages.GetNowItem()!.GetComponent<ListsScene.PageCard>()!.Label!.Text);
        var at = At(pages);
        host.Drag(at, at + new Vector2(700, 0), moves: 30);
        host.StepSeconds(0.5);
        Assert.Equal(1, pages.m_Index);
        Assert.StartsWith("Page 2 of 5", scene.Caption.Text);
        // The first press goes from index 1 to 0. The second finds no page before it, and the
        // index must stay at 0.
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        host.StepSeconds(0.5);
        Assert.Equal(0, pages.m_Index);
        NoErrors(host);
    }

    [Theory]
    [InlineData(ListsScene.Circular, 1000)]
    [InlineData(ListsScene.Loop, 300)]
    public void InTheBenchTheListScrollsDownAndBackAndMakesNoCellAfterThePass(string kind, int entries)
    {
        var (host, scene) = Open(kind, bench: true, entries: entries);
        using var _ = host;
        host.StepFrames(800);
        var report = new StringWriter();
        scene.Probe!.Report(report);
        Assert.Contains($"{entries} entries", report.ToString());
        // The leading space matters: without it, "10 made" would pass as well.
        Assert.Contains(" 0 made after the first pass", report.ToString());
        // The report's own numbers are compared: the cells alive at once may not exceed what the
        // band holds, however many entries the list has.
        var band = System.Text.RegularExpressions.Regex.Match(report.ToString(), @"at most (\d+) alive, the band holds (\d+)");
        Assert.True(band.Success, report.ToString());
        Assert.True(int.Parse(band.Groups[1].Value) <= int.Parse(band.Groups[2].Value), report.ToString());
    }

    /// <summary>
    /// Without options the list is the circular one and the number of entries stays null, which
    /// leaves the choice to the scene.
    /// </summary>
    [Theory]
    [InlineData("--scene lists --list pager --entries 20", "pager", 20)]
    [InlineData("--scene lists", "circular", null)]
    public void ReadsTheListOptions(string line, string list, int? entries)
    {
        Assert.True(LaunchOptions.TryParse(line.Split(' '), out var o, out var error), error);
        Assert.Equal((LaunchOptions.ListsScene, list, entries), (o.Scene, o.List, o.Entries));
    }

    /// <summary>
    /// The last line names no scene at all, and the list options are refused there too.
    /// </summary>
    [Theory]
    [InlineData("--scene lists --list grid", "--list needs one of")]
    [InlineData("--scene lists --entries 0", "--entries needs")]
    [InlineData("--scene demo --list loop", "go with --scene lists")]
    [InlineData("--entries 10", "go with --scene lists")]
    public void RefusesBadListOptions(string line, string fragment)
    {
        Assert.False(LaunchOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(fragment, error);
    }
}

[Collection(ProgramWindowCollection.Name)]
public class ListsScenePictureTests
{
    [WindowFact]
    public void TheRisingRowIsDrawnOverTheRowsMidRise()
    {
        // Half a second in, the rise starts; 22 frames later the row is on its way up.
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 52 --size 540x960 --scene lists --list loop");
        Assert.Equal((540, 960), (w, h));
        // The player's row is cream (#FFF4D6): find it between the top and the bottom of the list.
        int creamRows = 0, firstCream = -1;
        // One column down the middle is enough, since the row crosses it.
        for (int y = 150; y < 860; y++)
        {
            var c = pixels[y * w + w / 2];
            // #FFF4D6 is (255, 244, 214). The upper bound on blue keeps out white, whose red and
            // green would pass.
            if (c.R > 245 && c.G > 235 && c.B is > 200 and < 225)
            {
                creamRows++;
                if (firstCream < 0) firstCream = y;
            }
        }
        // More than 20 cream pixels rule out a few stray ones. Were none found, firstCream would
        // still be -1 and fail the range as well.
        Assert.True(creamRows > 20, $"{creamRows} cream rows");
        // Not at its old place at the bottom any more, not yet at the fourth row.
        Assert.InRange(firstCream, 300, 600);
    }
}
