/*
 * Checks the arithmetic of anchors, pivots, offsets and parents on UI rectangles. Tests set up
 * rectangles on a UIScene canvas and compare sizes, anchored positions and node positions, mostly
 * without stepping the host, since these values follow a change at once. Only the first test
 * steps, before it asks for screen points through ui.PointOf. Screen points have their origin at
 * the lower left, and a child's local position is measured from its parent's pivot.
 */
using System.Numerics;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

public class RectLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void AnchoredRectanglesKeepTheirPlaceOnTallAndReferenceScreens(int width, int height)
    {
        // A tall screen keeps the reference width (match 0): one UI unit is one pixel on both.
        using var ui = new UIScene(width, height, match: 0f);
        Assert.Equal(new Vector2(width, height), ui.Canvas.Size);

        // A top bar hanging 50 below the top edge, and a bottom strip stretched across with margins.
        var top = UIScene.Rect("Top", ui.Canvas.Node, new Vector2(1000, 200));
        // Both anchors sit at the middle of the top edge and the pivot is the bar's own top edge,
        // so Y -50 is the gap below the screen's top whatever the height. Being 200 high, the bar
        // ends at height - 250.
        top.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        top.Pivot = new Vector2(0.5f, 1);
        top.AnchoredPosition = new Vector2(0, -50);
        var strip = UIScene.Rect("Strip", ui.Canvas.Node, Vector2.Zero);
        // The anchors span the bottom edge from corner to corner, so the width follows the canvas
        // while the height comes from the offsets alone.
        strip.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        strip.Pivot = new Vector2(0.5f, 0);
        strip.OffsetMin = new Vector2(40, 100);
        // OffsetMax is measured from the upper anchor, here the lower right corner, so a negative
        // X is a right margin. The size is width - 40 - 40 by 260 - 100, or 1000 × 160 on a canvas
        // 1080 wide.
        strip.OffsetMax = new Vector2(-40, 260);
        ui.Host.Step();

        AssertNear(new Vector2(width / 2f, height - 50), ui.PointOf(top, 0.5f, 1f));
        AssertNear(new Vector2(width / 2f, height - 250), ui.PointOf(top, 0.5f, 0f));
        AssertNear(new Vector2(40, 100), ui.PointOf(strip, 0, 0));
        AssertNear(new Vector2(width - 40, 260), ui.PointOf(strip, 1, 1));
        Assert.Equal(new Vector2(width - 80, 160), strip.Size);
        Assert.Equal(new Vector2(40, 100), strip.OffsetMin);
        Assert.Equal(new Vector2(-40, 260), strip.OffsetMax);
    }

    [Fact]
    public void ChildrenKeepTheirAnchoredPositionsWhenTheParentResizes()
    {
        using var ui = new UIScene();
        var panel = UIScene.Rect("Panel", ui.Canvas.Node, new Vector2(600, 400));
        var corner = UIScene.Rect("Corner", panel.Node, new Vector2(50, 50));
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.AnchoredPosition = new Vector2(-30, -30);
        // For stretched anchors the size is a difference from the parent's: -20 gives 780 × 480 in
        // a panel of 800 × 500.
        var fill = UIScene.Rect("Fill", panel.Node, new Vector2(-20, -20));
        fill.SetAnchors(Vector2.Zero, Vector2.One);

        panel.SizeDelta = new Vector2(800, 500);

        Assert.Equal(new Vector2(-30, -30), corner.AnchoredPosition);
        // The panel's pivot is its centre, so its upper right corner lies at (400, 250) and the
        // child 30 inside it on both axes.
        Assert.Equal(new Vector3(400 - 30, 250 - 30, 0), corner.Node.LocalPosition);
        Assert.Equal(new Vector2(780, 480), fill.Size);
        // A pivot change keeps the anchored position, so the rectangle moves.
        panel.Pivot = new Vector2(0, 0);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        // The panel's origin is now its lower left corner, so the same corner lies at (800, 500)
        // and the child's local position changes although its anchored position does not.
        Assert.Equal(new Vector3(800 - 30, 500 - 30, 0), corner.Node.LocalPosition);
    }

    [Fact]
    public void MovingTheNodeMovesTheRectangleAndReparentingKeepsTheWorldPose()
    {
        using var ui = new UIScene();
        var slot = UIScene.Rect("Slot", ui.Canvas.Node, new Vector2(80, 80), new Vector2(-200, 300));
        // Writing the node's position feeds back into the anchored one: X goes from -200 to -190,
        // and the depth of -5 is kept as well.
        slot.Node.LocalPosition += new Vector3(10, 0, -5);
        Assert.Equal(new Vector3(-190, 300, -5), slot.AnchoredPosition3D);

        // A screw of the level re-parented under the slot and back keeps where it is in the world.
        var screw = new Node("Screw") { LocalPosition = new Vector3(1.5f, -2, 3), LocalEulerAngles = new Vector3(-90, 20, 0) };
        var world = screw.Position;
        var rotation = screw.Rotation;
        // By default re-parenting keeps the world pose, so the local values are recomputed for the
        // canvas's scale. Going back to no parent has to undo that, which the scale of one at the
        // end confirms.
        screw.SetParent(slot.Node);
        AssertNear(world, screw.Position);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows for
        // rounding only.
        Assert.True(Quaternion.Dot(rotation, screw.Rotation) > 0.9999f);
        Assert.NotEqual(Vector3.One, screw.LocalScale); // now in UI units
        screw.SetParent(null);
        AssertNear(world, screw.Position);
        AssertNear(Vector3.One, screw.LocalScale);
    }

    [Fact]
    public void ARectangleUnderANewParentReadsThatParentsRectangle()
    {
        using var ui = new UIScene();
        var small = UIScene.Rect("Small", ui.Canvas.Node, new Vector2(100, 100), new Vector2(-300, 0));
        var large = UIScene.Rect("Large", ui.Canvas.Node, new Vector2(500, 500), new Vector2(300, 0));
        var child = UIScene.Rect("Child", small.Node, Vector2.Zero);
        child.SetAnchors(Vector2.Zero, Vector2.One);
        Assert.Equal(new Vector2(100, 100), child.Size);
        // The local values are kept here instead of the world pose. The child's size difference is
        // zero, so it takes on the full size of whichever parent it has.
        child.Node.SetParent(large.Node, worldPositionStays: false);
        Assert.Equal(new Vector2(500, 500), child.Size);
        large.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(600, 300), child.Size);
    }

    /// <summary>
    /// The looser default suits screen points, which are in pixels; the overload for three
    /// dimensions compares world positions and scales and allows only 0.001. Both measure the
    /// distance between the points, not each component on its own.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.001f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
