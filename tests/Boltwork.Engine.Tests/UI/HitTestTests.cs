/*
 * Checks which element the event system reports under a screen point when canvases, canvas groups
 * and masks overlap. Each test builds a UIScene, steps the host so that the tree is laid out, and
 * asks ui.Events for hits at points that ui.PointOf derives from an element. RootCanvas supplies a
 * second top-level canvas where a test needs one to compete with the scene's own. Later statements
 * change the tree and ask again, so each answer depends on the state left by the statements before
 * it.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Builds a canvas on a node without a parent. The hit tester belongs to the setup: a canvas
    /// that lacks one can be drawn on top and still give no hits, as the tab shows in the second
    /// test.
    /// </summary>
    private static UICanvas RootCanvas(string name, string layer, int order)
    {
        var node = new Node(name);
        node.AddComponent<UIScaler>().MatchWidthOrHeight = 1;
        var c = node.AddComponent<UICanvas>();
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        node.AddComponent<UIHitTester>();
        return c;
    }

    [Fact]
    public void TheTopmostElementIsFoundThroughEveryCanvasInSortingOrder()
    {
        using var ui = new UIScene();
        var back = UIScene.Image("Back", ui.Canvas.Node, new Vector2(400, 400));
        // The three images share one centre with sides of 400, 200 and 100. A tenth of the way
        // into this one is 80 from the centre on both axes, past the dialog's half side of 50 but
        // within this image's 100.
        var front = UIScene.Image("Front", back.Node, new Vector2(200, 200));
        front.Node.Tag = "Box";
        var popup = RootCanvas("Popups", SortingLayers.Dialog, 0);
        var dialog = UIScene.Image("Dialog", popup.Node, new Vector2(100, 100));
        ui.Host.Step();
        var centre = ui.PointOf(back);

        Assert.True(ui.Events.Raycast(centre, out var hit));
        Assert.Equal("Dialog", hit.Node.Name);
        var all = new List<UIHit>();
        ui.Events.RaycastAll(centre, all);
        // The list runs from topmost to lowest: the canvas on the dialog layer first, then the
        // child image before the parent it is drawn over.
        Assert.Equal(new[] { "Dialog", "Front", "Back" }, all.Select(h => h.Node.Name));

        // Off the dialog, within the front image: its tag is reported.
        Assert.True(ui.Events.Raycast(ui.PointOf(front, 0.1f, 0.1f), out hit));
        Assert.Equal("Box", hit.Tag);
        // An element that is not a target is passed through; nothing at all outside.
        front.RaycastTarget = false;
        Assert.True(ui.Events.Raycast(ui.PointOf(front, 0.1f, 0.1f), out hit));
        Assert.Equal("Back", hit.Node.Name);
        // The back image covers x 340 to 740 and y 760 to 1160 on the 1080 × 1920 screen, so this
        // corner point meets no target.
        Assert.False(ui.Events.IsPointerOverUIObject(new Vector2(5, 5)));
    }

    [Fact]
    public void AnAddedCanvasAnswersOnlyThroughItsOwnHitTester()
    {
        using var ui = new UIScene();
        var panel = UIScene.Image("Panel", ui.Canvas.Node, new Vector2(600, 600));
        var tab = UIScene.Image("Tab", panel.Node, new Vector2(200, 200));
        var overlay = RootCanvas("Overlay", SortingLayers.UI, 20);
        UIScene.Image("Mask", overlay.Node, new Vector2(1080, 1920));
        ui.Host.Step();
        var at = ui.PointOf(tab);
        Assert.True(ui.Events.Raycast(at, out var hit));
        Assert.Equal("Mask", hit.Node.Name);

        // Lifted above the overlay with a tester: the tab takes the pointer.
        var own = tab.Node.AddComponent<UICanvas>();
        own.OverrideSorting = true;
        own.SortingLayerName = SortingLayers.UI;
        // Both canvases are on the same layer, so the order decides: 22 goes above the overlay's
        // 20.
        own.SortingOrder = 22;
        var tester = tab.Node.AddComponent<UIHitTester>();
        ui.Host.Step();
        Assert.True(ui.Events.Raycast(at, out hit));
        Assert.Equal("Tab", hit.Node.Name);

        // Lifted without one: drawn on top, but the pointer finds what lies under it.
        tester.DestroyComponent();
        Assert.True(ui.Events.Raycast(at, out hit));
        Assert.Equal("Mask", hit.Node.Name);
        // With the mask gone the hit falls to the panel and not to the tab, although the tab
        // covers the point. The tab now belongs to its own canvas, and the scene canvas's tester
        // does not answer for it.
        overlay.Node.SetActive(false);
        Assert.True(ui.Events.Raycast(at, out hit));
        Assert.Equal("Panel", hit.Node.Name);
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockLetsThePointerThrough()
    {
        using var ui = new UIScene();
        var board = UIScene.Image("Board", ui.Canvas.Node, new Vector2(800, 800));
        // A bare rectangle without an image, so the button is the only thing under this group that
        // can take the pointer.
        var screen = UIScene.Rect("Screen", ui.Canvas.Node, new Vector2(1080, 1920));
        var button = UIScene.Image("Button", screen.Node, new Vector2(300, 150));
        var group = screen.Node.AddComponent<CanvasGroup>();
        ui.Host.Step();
        var at = ui.PointOf(button);
        Assert.True(ui.Events.Raycast(at, out var hit));
        Assert.Equal("Button", hit.Node.Name);

        // The group acts on its descendants: the button keeps its own settings but is skipped, and
        // the board behind it is hit. No step is needed before the next raycast sees the change.
        group.BlocksRaycasts = false;
        Assert.True(ui.Events.Raycast(at, out hit));
        Assert.Equal("Board", hit.Node.Name);

        // A group below that ignores its parents blocks again.
        var inner = button.Node.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.True(ui.Events.Raycast(at, out hit));
        Assert.Equal("Button", hit.Node.Name);
        group.Enabled = true;
        // A disabled group no longer shields the button, so the outer group's setting reaches it
        // again.
        inner.Enabled = false;
        Assert.True(ui.Events.Raycast(at, out hit));
        Assert.Equal("Board", hit.Node.Name);
    }

    [Fact]
    public void AMaskHidesWhatLiesOutsideItFromThePointerAndTheScissor()
    {
        using var ui = new UIScene();
        var view = UIScene.Rect("View", ui.Canvas.Node, new Vector2(400, 400));
        view.Node.AddComponent<UIRectMask>();
        // The view spans y -200 to 200 around its centre. The row at 250 spans 200 to 300, so its
        // centre is outside the mask.
        var row = UIScene.Image("Row", view.Node, new Vector2(400, 100), new Vector2(0, 250));
        ui.Host.Step();
        Assert.False(ui.Events.Raycast(ui.PointOf(row), out _));
        // The row now spans 130 to 230 and straddles the mask's upper edge at 200. A quarter of
        // the way up is 155, inside; three quarters is 205, outside.
        row.Rect.AnchoredPosition = new Vector2(0, 180);
        Assert.True(ui.Events.Raycast(ui.PointOf(row, 0.5f, 0.25f), out var hit));
        Assert.Equal("Row", hit.Node.Name);
        Assert.False(ui.Events.Raycast(ui.PointOf(row, 0.5f, 0.75f), out _));

        RenderSystem.Current.Render(new FrameTarget(1080, 1920, Color.Black));
        var draw = ((NullRenderBackend)RenderSystem.Current.Backend).LastFrame.Single(d => d.Kind == "quads");
        // The scissor is the view's rectangle in pixels, not the visible part of the row: 540 -
        // 200 = 340 and 960 - 200 = 760.
        Assert.Equal(new ClipRect(340, 760, 400, 400), draw.Clip);
    }
}
