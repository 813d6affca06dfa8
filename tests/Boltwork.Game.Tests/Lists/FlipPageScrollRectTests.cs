/*
 * Runs a horizontal pager that keeps page nodes for the current page and its direct neighbours and
 * snaps the content to one page after a drag or a Move. The nested Pager builds the scene, passes
 * Init the actions for a created page, a shown page and a changed current page, and then calls
 * Show, so a test starts with the pages in place. Page i lies at i * 1080, so the content rests at
 * -1080 * index. Snaps take time, so the tests let the scene run before they read the final
 * position.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Lists;

public class FlipPageScrollRectTests
{
    private const float Width = 1080;

    /// <summary>A full-width pager whose pages are placed at their slot by the show action, which records what it showed.</summary>
    private sealed class Pager : IDisposable
    {
        public readonly ListScene Ui = new();
        public readonly FlipPageScrollRect View;
        public readonly UIRect Content;
        public readonly List<(bool isNow, int index)> Shown = new();
        public readonly List<int> Current = new();
        public int Created;

        /// <summary>
        /// Init has to come before Show, since it supplies the template and the actions that Show
        /// uses. A size other than the full page can be passed to try one that gives no page.
        /// </summary>
        public Pager(int pages = 5, int index = 0, Vector2? size = null)
        {
            (View, Content) = Ui.View<FlipPageScrollRect>(new Vector2(Width, 1400), vertical: false);
            Content.Pivot = new Vector2(0, 0.5f);
            Content.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            var template = UIRect.Of(Ui.Template(Content.Node, new Vector2(Width, 1400)));
            View.Init(size ?? new Vector2(Width, 1400), template, (_, _) => Created++, (isNow, page, i) =>
            {
                // Anchors and pivot go to the left edge before the position is set, so that the
                // slot offset is measured from the content's left side.
                Shown.Add((isNow, i));
                page.Pivot = new Vector2(0, 0.5f);
                page.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
                page.AnchoredPosition = new Vector2(i * Width, 0);
            }, (_, i) => Current.Add(i));
            View.Show(index, pages);
            Ui.Host.Step();
        }

        /// <summary>
        /// m_ItemList has one place per page, null where the page has no node, so its indexes are
        /// page numbers.
        /// </summary>
        public int[] Slots => Enumerable.Range(0, View.m_ItemList.Count).Where(i => View.m_ItemList[i] != null).ToArray();

        public float X => Content.AnchoredPosition.X;

        /// <summary>A drag of <paramref name="dx"/> units over <paramref name="frames"/> frames, then a second for the snap.</summary>
        public void Drag(float dx, int frames, Action? beforeRelease = null)
        {
            var host = Ui.Host;
            var at = Ui.PointOf(View);
            host.PointerDown(at);
            host.Step();
            for (int i = 1; i <= frames; i++)
            {
                host.PointerMove(at + new Vector2(dx * i / frames * Ui.PixelsPerUnit, 0));
                host.Step();
            }
            beforeRelease?.Invoke();
            host.PointerUp(at + new Vector2(dx * Ui.PixelsPerUnit, 0));
            host.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(0, new[] { 0, 1 })]
    [InlineData(4, new[] { 3, 4 })]
    [InlineData(2, new[] { 1, 2, 3 })]
    public void OnlyTheCurrentPageAndItsNeighboursExist(int index, int[] slots)
    {
        using var p = new Pager(5, index);
        Assert.Equal(slots, p.Slots);
        Assert.Equal(slots.Select(i => (i == index, i)), p.Shown);
        Assert.Equal(-Width * index, p.X, 3);
        Assert.Equal(Width * 5, p.Content.Width, 3);
        // Three nodes are made even at either end, where two are shown; the third waits in
        // reserve.
        Assert.Equal(3, p.Created);
        Assert.Same(p.View.m_ItemList[index], p.View.GetNowItem());
    }

    /// <summary>
    /// If the index stayed at 9, there would be no current page and no neighbour to turn to. It is
    /// cut to 4, so one flick leads to page 3.
    /// </summary>
    [Fact]
    public void APagePastTheEndIsShownAsTheLastAndStillTurns()
    {
        using var p = new Pager(5, 9);
        Assert.True(p.Ui.Log.Contains("page 9 of 5 shown as page 4"));
        Assert.Equal(4, p.View.m_Index);
        Assert.NotNull(p.View.GetNowItem());
        p.Drag(300, 6);
        p.Ui.Seconds(0.5);
        Assert.Equal(3, p.View.m_Index);
        Assert.Equal(-Width * 3, p.X, 1);
    }

    [Fact]
    public void ADragFromPageTwoStopsOnePageOn()
    {
        using var p = new Pager(5, 2);
        // Past page 3 and well towards page 4, slowly.
        p.Drag(-Width * 1.8f, 60, () => Assert.Equal(3, p.View.m_Index));
        Assert.Equal([3], p.Current);
        Assert.Equal([2, 3, 4], p.Slots);
        // The snap lasts about 0.3 seconds: it is still under way after 0.29 and done 0.05 later.
        p.Ui.Seconds(0.29);
        Assert.NotEqual(-Width * 3, p.X, 1);
        p.Ui.Seconds(0.05);
        Assert.Equal(-Width * 3, p.X, 1);
        Assert.False(p.View.m_IsInDrag);
    }

    /// <summary>
    /// 400 units is less than half a page, so distance alone would keep page 1. The quick release
    /// turns the page in the direction of the drag; the slow one goes back and reports no change of
    /// page.
    /// </summary>
    [Fact]
    public void AFastReleaseOnTheSamePageFlipsOneAndASlowOneSnapsBack()
    {
        using (var p = new Pager(5, 1))
        {
            p.Drag(-400, 6);
            Assert.Equal(2, p.View.m_Index);
            p.Ui.Seconds(0.4);
            Assert.Equal(-Width * 2, p.X, 1);
        }
        using (var p = new Pager(5, 1))
        {
            p.Drag(400, 6);
            Assert.Equal(0, p.View.m_Index);
        }
        using (var p = new Pager(5, 1))
        {
            p.Drag(-400, 60);
            Assert.Equal(1, p.View.m_Index);
            p.Ui.Seconds(0.4);
            Assert.Equal(-Width, p.X, 1);
            Assert.Empty(p.Current);
        }
    }

    [Fact]
    public void MoveFlipsWithTheSnapAndStopsAtEitherEnd()
    {
        using var p = new Pager(5, 0);
        p.View.Move(isRight: false);
        Assert.Equal(0, p.View.m_Index);
        // At the first page a move to the left starts no snap at all.
        Assert.Null(p.View.m_MoveAni);
        p.View.Move(isRight: true);
        Assert.Equal(1, p.View.m_Index);
        Assert.NotNull(p.View.m_MoveAni);
        p.Ui.Seconds(0.15);
        Assert.InRange(p.X, -Width + 1, -1);
        p.Ui.Seconds(0.2);
        Assert.Equal(-Width, p.X, 2);
        Assert.Null(p.View.m_MoveAni);
        Assert.Equal([0, 1, 2], p.Slots);

        // The moves follow each other without waiting for the snap. From page 1 three of them
        // count and the last two meet the end, so each page is reported once.
        for (int i = 0; i < 5; i++) p.View.Move(isRight: true);
        Assert.Equal(4, p.View.m_Index);
        Assert.Equal([3, 4], p.Slots);
        Assert.Equal([1, 2, 3, 4], p.Current);
    }

    [Fact]
    public void AContentWithinAUnitOfItsPageIsPutThereWithoutAnAnimation()
    {
        using var p = new Pager(5, 2);
        // 0.6 units off is too little to animate, so the content is set to the exact position at
        // once.
        p.Content.AnchoredPosition = new Vector2(-Width * 2 + 0.6f, 0);
        p.View.MoveShowPos(animated: true);
        Assert.Null(p.View.m_MoveAni);
        Assert.Equal(-Width * 2, p.X);
        Assert.Equal(2, p.View.GetNowShowIndex());
        // Halfway between two pages goes to the even one.
        p.Content.AnchoredPosition = new Vector2(-Width * 2.5f, 0);
        // The nearest page is found by rounding, and halves go to the even number: both 2.5 and
        // 1.5 give 2.
        Assert.Equal(2, p.View.GetNowShowIndex());
        p.Content.AnchoredPosition = new Vector2(-Width * 1.5f, 0);
        Assert.Equal(2, p.View.GetNowShowIndex());
        Assert.Equal(new Vector2(-Width * 2, 0), p.View.GetNowShowPos());
    }

    [Fact]
    public void APagerOfNoPagesIgnoresDragsAndMoves()
    {
        using (var p = new Pager(0, 0))
        {
            p.View.Move(true);
            p.Drag(-400, 6);
            Assert.Equal(0, p.View.m_Index);
            Assert.Null(p.View.GetNowItem());
            // With no pages there is no nearest one, so the answer is -1, while m_Index stays 0.
            // Code that uses this value as an index must check it first.
            Assert.Equal(-1, p.View.GetNowShowIndex());
            Assert.Equal(0f, p.X, 3);
        }
        // A page of zero width would make the page number a division by zero, so the pager logs it
        // and shows nothing, although five pages were asked for.
        using (var p = new Pager(5, 0, size: new Vector2(0, 1400)))
        {
            Assert.True(p.Ui.Log.Contains("is no page; it shows nothing"));
            Assert.Empty(p.Slots);
            p.View.Move(true);
            Assert.Equal(0, p.View.m_Index);
        }
    }

    [Fact]
    public void HideUIGivesEveryPageBack()
    {
        using var p = new Pager(5, 2);
        // The nodes are gathered before hiding, because HideUI empties the list that leads to
        // them.
        var pages = p.Slots.Select(i => p.View.m_ItemList[i]!).ToList();
        p.View.HideUI();
        Assert.Empty(p.View.m_ItemList);
        Assert.All(pages, page => Assert.False(page.Node.ActiveSelf));
        p.View.Show(3, 5);
        // The second Show takes the three hidden nodes again, so the create action does not run
        // for it.
        Assert.Equal(3, p.Created);
    }
}
