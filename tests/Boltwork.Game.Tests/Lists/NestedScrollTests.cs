/*
 * Checks how a horizontal page strip and a vertical list nested inside it share a drag. Strip
 * builds both views on a ListScene, links them as partners through Init and writes their callbacks
 * into one log, so a test can read who scrolled and in what order. Its Drag plays a press, a first
 * move that settles the owner, five further moves and a release, after which the tests compare the
 * content positions with the starting ones. The remaining tests cover the speed reported at
 * release, both as a plain calculation and through a real drag.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Lists;

public class NestedScrollTests
{
    private const float PageWidth = 1080;

    /// <summary>A page strip of three pages around a tall vertical list on the middle page, shown at that page.</summary>
    private sealed class Strip : IDisposable
    {
        public readonly ListScene Ui = new();
        public readonly HorizontalScrollRect Pages;
        public readonly UIRect PagesContent;
        public readonly VerticalScrollRect List;
        public readonly UIRect ListContent;
        /// <summary>
        /// Both views write here, so one list proves the order of the callbacks and also that the
        /// view which lost the drag stayed silent.
        /// </summary>
        public readonly List<string> Heard = new();
        public readonly List<float> Speeds = new();

        public Strip(bool listHasPartner = true, bool stripHasPartner = false)
        {
            (Pages, PagesContent) = Ui.View<HorizontalScrollRect>(new Vector2(PageWidth, 1400), vertical: false, name: "Strip");
            PagesContent.SizeDelta = new Vector2(PageWidth * 3, 1400);
            // This is the resting x the tests measure from: the strip's displacement is its x plus
            // PageWidth, so an x of -1380 means 300 units to the left.
            PagesContent.AnchoredPosition = new Vector2(-PageWidth, 0);
            (List, ListContent) = Ui.View<VerticalScrollRect>(new Vector2(900, 1200), name: "Levels", parent: PagesContent.Node);
            ListContent.SizeDelta = new Vector2(900, 6000);
            // With pivot and anchors on the top edge, y = 0 shows the start of the list and a
            // positive y is the distance scrolled.
            ListContent.Pivot = new Vector2(0.5f, 1);
            ListContent.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            ListContent.AnchoredPosition = Vector2.Zero;
            Pages.Init(stripHasPartner ? List : null);
            Pages.Init(() => Heard.Add("strip begin"), () => Heard.Add("strip drag"), s => { Heard.Add("strip end"); Speeds.Add(s); });
            if (listHasPartner) List.Init(Pages);
            List.Init(() => Heard.Add("list begin"), null, () => Heard.Add("list end"));
            Ui.Host.Step();
        }

        public Vector2 At => Ui.PointOf(List);

        /// <summary>Presses, moves first by <paramref name="first"/> (where the drag is judged), then on by <paramref name="then"/>, and lets go.</summary>
        public void Drag(Vector2 first, Vector2 then)
        {
            var host = Ui.Host;
            host.PointerDown(At);
            host.Step();
            // Distances come in UI units but the pointer works in pixels, hence the scaling. This
            // move gets a frame of its own because its direction decides the owner before the
            // longer movement follows.
            var p = At + first * Ui.PixelsPerUnit;
            host.PointerMove(p);
            host.Step();
            for (int i = 1; i <= 5; i++)
            {
                host.PointerMove(p + then * (i / 5f) * Ui.PixelsPerUnit);
                host.Step();
            }
            host.PointerUp(p + then * Ui.PixelsPerUnit);
            host.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(30f, 10f, true)]    // more sideways: the page turns
    [InlineData(10f, 10f, false)]   // a tie is vertical: the list scrolls
    [InlineData(10f, 30f, false)]
    [InlineData(-30f, -29f, true)]
    public void TheDragsStartDecidesWhoScrollsForTheWholeDrag(float dx, float dy, bool turnsPage)
    {
        using var s = new Strip();
        s.Drag(new Vector2(dx, dy), new Vector2(dx, dy) * 8);
        float pagesMoved = s.PagesContent.AnchoredPosition.X + PageWidth;
        float listMoved = s.ListContent.AnchoredPosition.Y;
        if (turnsPage)
        {
            Assert.True(Math.Abs(pagesMoved) > 100, $"strip moved {pagesMoved}");
            Assert.Equal(0f, listMoved, 3);
            // How often the drag callback runs depends on the number of frames, so those entries
            // are left out of the order and checked by themselves.
            Assert.Equal(["strip begin", "strip end"], s.Heard.Where(h => h != "strip drag"));
            Assert.Contains("strip drag", s.Heard);
        }
        else
        {
            Assert.Equal(0f, pagesMoved, 3);
            Assert.True(Math.Abs(listMoved) > 50 || dy < 0, $"list moved {listMoved}");
            Assert.Equal(["list begin", "list end"], s.Heard);
        }
    }

    [Fact]
    public void PartnersOnBothSidesHandADragOnceAndNeverBack()
    {
        using var s = new Strip(listHasPartner: true, stripHasPartner: true);
        // Moving 40 to the right settles the strip as owner; the pointer then turns back and ends
        // 360 units left of the press. The second drag reads At again, so it presses where the
        // list has moved to.
        s.Drag(new Vector2(40, 5), new Vector2(-400, 0));
        Assert.True(s.PagesContent.AnchoredPosition.X < -PageWidth - 100);
        Assert.True(s.Pages.IsHorizontal());
        Assert.False(s.List.IsVertical());
        s.Heard.Clear();
        s.Drag(new Vector2(5, 40), new Vector2(0, 400));
        Assert.Equal(["list begin", "list end"], s.Heard);
        Assert.True(s.List.IsVertical());
    }

    [Fact]
    public void AStripWithoutAPartnerTakesEveryDrag()
    {
        using var s = new Strip(listHasPartner: false);
        // On the strip itself (outside the list), straight up: still the strip's drag.
        var at = s.Ui.PointOf(s.Pages, 0.5f, 0.97f);
        // The press lies 42 units below the strip's top edge. A vertical drag still runs the
        // strip's callbacks, but its x must stay where it was.
        s.Ui.Host.Drag(at, at + new Vector2(0, 300), moves: 5);
        Assert.Equal(["strip begin", "strip end"], s.Heard.Where(h => h != "strip drag"));
        Assert.True(s.Pages.IsHorizontal());
        Assert.Equal(-PageWidth, s.PagesContent.AnchoredPosition.X, 3);
    }

    // last frame's move, frame time, the whole move, the drag's time → the speed reported
    [Theory]
    [InlineData(40f, 1f / 60f, 300f, 0.5f, 2400f)]
    [InlineData(5f, 1f / 60f, 300f, 0.5f, 600f)]
    [InlineData(-10f, 1f / 60f, -300f, 0.5f, -600f)]   // a tie: the average
    [InlineData(40f, 0f, 300f, 0.5f, 600f)]            // a still frame counts no instant speed
    [InlineData(40f, 1f / 60f, 300f, 0f, 2400f)]       // a drag ended in the frame it began
    [InlineData(40f, 0f, 300f, 0f, 0f)]
    [InlineData(40f, -1f, 300f, -1f, 0f)]
    public void TheReleaseSpeedIsTheFasterOfTheLastFrameAndTheAverage(float last, float frame, float whole, float time, float speed)
        => Assert.Equal(speed, HorizontalScrollRect.ReleaseSpeed(last, frame, whole, time), 2);

    [Fact]
    public void ADragThatEndsInTheFrameItBeganReportsAFiniteSpeed()
    {
        using var s = new Strip();
        var host = s.Ui.Host;
        var at = s.At;
        host.PointerDown(at);
        host.Step();
        host.PointerMove(at + new Vector2(60, 0));
        host.PointerUp(at + new Vector2(80, 0));
        // Move and release arrive in one frame that lasts zero seconds, so neither the last frame
        // nor the whole drag has a time to divide by. The speed must then be 0, as in the table
        // row with two zero times.
        host.Step(0f);
        var speed = Assert.Single(s.Speeds);
        Assert.True(float.IsFinite(speed));
        Assert.Equal(0f, speed);
    }
}
