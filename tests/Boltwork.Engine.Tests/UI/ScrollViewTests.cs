/*
 * Checks how a scroll view moves its content through drags, coasting, springing back, normalised
 * positions, the wheel and a drag handed to another view. List builds the usual setup and the
 * tests read the content's AnchoredPosition.Y, which is 0 with the list at its top and 2200 at its
 * end (3000 - 800). Coasting and springing need time, so tests step the host after a release.
 * SidewaysToPartner is used by the last test, which nests a vertical list in a horizontal pager.
 */
using System.Numerics;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A vertical list: a 600 × 800 viewport, content 3000 tall hanging from its top.</summary>
    private static (UIScrollView View, UIRect Content) List(UIScene ui, Node? parent = null, float contentHeight = 3000)
    {
        var viewport = UIScene.Image("View", parent ?? ui.Canvas.Node, new Vector2(600, 800));
        var view = viewport.Node.AddComponent<UIScrollView>();
        view.Horizontal = false;
        var content = UIScene.Rect("Content", viewport.Node, new Vector2(600, contentHeight));
        // Top anchors and a top pivot make Y 0 the start of the list, a zero point that the checks
        // in the tests rely on.
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        // Lays the tree out before a test asks for screen points.
        ui.Host.Step();
        return (view, content);
    }

    [Fact]
    public void AFlingCoastsSlowerAndSlowerAndThenStops()
    {
        using var ui = new UIScene();
        var (view, content) = List(ui);
        var at = ui.PointOf(view);
        ui.Host.Drag(at, at + new Vector2(0, 400), moves: 4);
        float released = content.AnchoredPosition.Y;
        Assert.True(view.Velocity.Y > 1000, $"velocity {view.Velocity}");

        var steps = new List<float>();
        float last = released;
        // The bound of 600 steps ends the loop even if the content never comes to rest; the check
        // below then fails instead of the test hanging.
        for (int i = 0; i < 600 && view.Velocity != Vector2.Zero; i++)
        {
            ui.Host.Step();
            steps.Add(content.AnchoredPosition.Y - last);
            last = content.AnchoredPosition.Y;
        }
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.True(last > released + 100);
        // The first step is longer than the last and none is negative, so the content slowed down
        // without springing back.
        Assert.True(steps[0] > steps[^1] && steps.All(s => s >= 0), "each step shorter, never back");
        ui.Host.StepFrames(30);
        Assert.Equal(last, content.AnchoredPosition.Y);
    }

    [Fact]
    public void PulledPastItsEndTheContentStretchesAndSpringsBack()
    {
        using var ui = new UIScene();
        var (view, content) = List(ui);
        // Without inertia the spring is the only thing that moves the content after the release.
        view.Inertia = false;
        var at = ui.PointOf(view);
        ui.Host.Drag(at, at - new Vector2(0, 300), moves: 6);
        float stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -299f, -1f); // less than the pointer moved: rubber
        ui.Host.StepSeconds(1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // Clamped movement stops at the end, so the same pull leaves the content at 0.
        view.MovementType = ScrollMovementType.Clamped;
        ui.Host.Drag(at, at - new Vector2(0, 300), moves: 6);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TheNormalisedPositionReadsAndMovesTheContentAndIsHeard()
    {
        using var ui = new UIScene();
        var (view, content) = List(ui);
        var heard = new List<Vector2>();
        view.OnValueChanged.AddListener(heard.Add);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        // The scale runs from 1 at the top to 0 at the end, so Y = (1 - value) × 2200: 0 gives
        // 2200 and 0.5 gives 1100.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(2200f, content.AnchoredPosition.Y, 2);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1100f, content.AnchoredPosition.Y, 2);
        ui.Host.Step();
        Assert.NotEmpty(heard);
        Assert.Equal(0.5f, heard[^1].Y, 3);

        // The wheel: a notch away from the player shows what is above.
        ui.Host.PointerMove(ui.PointOf(view));
        ui.Host.Scroll(new Vector2(0, 1));
        ui.Host.Step();
        // One notch moves the content by ScrollSensitivity, and Y falls because the list goes back
        // towards its top.
        Assert.Equal(1100f - view.ScrollSensitivity, content.AnchoredPosition.Y, 2);
    }

    /// <summary>A list that hands sideways drags to the pager around it, decided at the start.</summary>
    private sealed class SidewaysToPartner : UIScrollView
    {
        public UIScrollView? Partner { get; set; }

        public override void OnBeginDrag(PointerData data)
        {
            // The whole way since the press, not the last move, decides the direction. A way of
            // (-60, 20) goes to the partner, one of (10, 60) stays here, and so does an exact
            // diagonal or any drag without a partner. On a hand-over the base method is not
            // called, so this list starts no drag of its own.
            var d = data.Position - data.PressPosition;
            if (Partner != null && MathF.Abs(d.X) > MathF.Abs(d.Y)) HandDragTo(Partner, data);
            else base.OnBeginDrag(data);
        }
    }

    [Fact]
    public void ADragCanBeHandedToAnotherScrollView()
    {
        using var ui = new UIScene();
        var pagerRect = UIScene.Image("Pager", ui.Canvas.Node, new Vector2(1080, 1200));
        var pager = pagerRect.Node.AddComponent<UIScrollView>();
        pager.Vertical = false;
        var pages = UIScene.Rect("Pages", pagerRect.Node, new Vector2(1080 * 3, 1200));
        pager.Content = pages;
        // The list sits inside the pager's content, so it is the first scroll view to be offered
        // the drag, and the pager gets it only by being handed it.
        var listRect = UIScene.Image("List", pages.Node, new Vector2(600, 800));
        var list = listRect.Node.AddComponent<SidewaysToPartner>();
        list.Horizontal = false;
        list.Partner = pager;
        var content = UIScene.Rect("Content", listRect.Node, new Vector2(600, 3000));
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.Pivot = new Vector2(0.5f, 1);
        list.Content = content;
        ui.Host.Step();
        var at = ui.PointOf(list);

        ui.Host.Drag(at, at + new Vector2(-300, 100), moves: 5);
        Assert.True(pages.AnchoredPosition.X < -100, $"pages at {pages.AnchoredPosition}");
        // The pointer also rose by 100, but the drag belongs to the pager as a whole and the list
        // does not follow.
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // Lets the pager come to rest, so that its position can serve as a fixed value below. The
        // list moved along with the pages, so its point is read again.
        ui.Host.StepSeconds(2);
        float pagesX = pages.AnchoredPosition.X;
        at = ui.PointOf(list);
        ui.Host.Drag(at, at + new Vector2(50, 300), moves: 5);
        Assert.True(content.AnchoredPosition.Y > 100);
        Assert.Equal(pagesX, pages.AnchoredPosition.X, 1);
    }
}
