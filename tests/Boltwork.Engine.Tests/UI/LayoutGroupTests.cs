/*
 * Checks where the layout components put their children and what sizes they give them. Each test
 * builds a parent rectangle with a layout component, adds children, and steps the host, after
 * which the results are read. Changes to settings, texts or active children are likewise followed
 * by a step before the next check. Positions are compared through Centre, in the parent's units
 * with the origin at the middle of the parent.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void AColumnPlacesItsActiveChildrenWithPaddingSpacingAndAlignment()
    {
        using var ui = new UIScene();
        var column = UIScene.Rect("Column", ui.Canvas.Node, new Vector2(400, 1000));
        var layout = column.Node.AddComponent<UIVerticalLayout>();
        // The arguments act as left, right, top and bottom: the centre line shifts by (10 - 20) /
        // 2 = -5, the first child starts 30 below the top, and 40 is added at the end of the
        // preferred height.
        layout.Padding = new UIPadding(10, 20, 30, 40);
        layout.Spacing = 15;
        // With control and expansion both off the children keep their own sizes, so just their
        // positions are the layout's work.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var a = UIScene.Rect("A", column.Node, new Vector2(100, 100));
        // Created between A and B on purpose: while inactive it takes neither room nor spacing,
        // and once shown it pushes B down by its height and one more gap.
        var hidden = UIScene.Rect("Hidden", column.Node, new Vector2(100, 100));
        hidden.Node.SetActive(false);
        var b = UIScene.Rect("B", column.Node, new Vector2(200, 50));
        ui.Host.Step();

        // Tops measured from the column's top edge (y 500 in its units), centred between the margins.
        Assert.Equal(new Vector2(-5, 500 - 30 - 50), Centre(a));
        Assert.Equal(new Vector2(-5, 500 - 30 - 100 - 15 - 25), Centre(b));
        // One gap for two active children: 30 + 100 + 15 + 50 + 40 = 235.
        Assert.Equal(30 + 100 + 15 + 50 + 40, layout.PreferredHeight);

        // Showing a child and changing a setting lay the column out again.
        hidden.Node.SetActive(true);
        layout.Spacing = 5;
        ui.Host.Step();
        Assert.Equal(new Vector2(-5, 500 - 30 - 100 - 5 - 50), Centre(hidden));
        Assert.Equal(new Vector2(-5, 500 - 30 - 100 - 5 - 100 - 5 - 25), Centre(b));
    }

    [Fact]
    public void ControlledChildrenShareTheRoomByPreferenceAndFlexibility()
    {
        using var ui = new UIScene();
        var row = UIScene.Rect("Row", ui.Canvas.Node, new Vector2(1000, 200));
        var layout = row.Node.AddComponent<UIHorizontalLayout>();
        // Without forced expansion the spare width goes by flexibility alone, so the fixed child
        // stays at its preferred 300 and the stretchy one gets 1000 - 300 = 700.
        layout.ChildForceExpandWidth = false;
        var fixedOne = UIScene.Rect("Fixed", row.Node, Vector2.Zero);
        var e = fixedOne.Node.AddComponent<UILayoutElement>();
        e.PreferredWidth = 300;
        var stretchy = UIScene.Rect("Stretchy", row.Node, Vector2.Zero);
        stretchy.Node.AddComponent<UILayoutElement>().FlexibleWidth = 1;
        var ignored = UIScene.Rect("Ignored", row.Node, new Vector2(50, 50));
        // An ignored child is left out of the sharing and keeps the size and position it was
        // created with.
        ignored.Node.AddComponent<UILayoutElement>().IgnoreLayout = true;
        ui.Host.Step();
        Assert.Equal(new Vector2(300, 200), fixedOne.Size);
        Assert.Equal(new Vector2(700, 200), stretchy.Size);
        Assert.Equal(new Vector2(50, 50), ignored.Size);
        Assert.Equal(Vector2.Zero, ignored.AnchoredPosition);
    }

    [Fact]
    public void AGridFillsLinesFromItsStartCorner()
    {
        using var ui = new UIScene();
        // The width fits three columns exactly: 3 × 100 + 2 × 20 = 340.
        var grid = UIScene.Rect("Grid", ui.Canvas.Node, new Vector2(340, 400));
        var layout = grid.Node.AddComponent<UIGridLayout>();
        layout.CellSize = new Vector2(100, 80);
        layout.Spacing = new Vector2(20, 10);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        // The cells start at 10 × 10, so a size of 100 × 80 afterwards can only come from the
        // grid.
        var cells = Enumerable.Range(0, 5).Select(i => UIScene.Rect($"C{i}", grid.Node, new Vector2(10, 10))).ToArray();
        ui.Host.Step();
        // Grid units: x from -170, y from 200 (the top); cells of 100 × 80, 120 and 90 apart.
        Assert.Equal(new Vector2(-120, 160), Centre(cells[0]));
        Assert.Equal(new Vector2(120, 160), Centre(cells[2]));
        // Index 4 is the second line's middle column: x = -170 + 120 + 50 = 0 and y = 200 - 90 -
        // 40 = 70.
        Assert.Equal(new Vector2(0, 70), Centre(cells[4]));
        Assert.Equal(new Vector2(100, 80), cells[4].Size);

        // Filling from the right mirrors the columns: the first cell moves from -120 to 120, while
        // the fifth sits in the middle column and stays.
        layout.StartCorner = GridCorner.UpperRight;
        ui.Host.Step();
        Assert.Equal(new Vector2(120, 160), Centre(cells[0]));
        Assert.Equal(new Vector2(0, 70), Centre(cells[4]));
        // Five cells in three columns make two lines, with one gap between them.
        Assert.Equal(2 * 80 + 10, layout.PreferredHeight);
    }

    [Fact]
    public void ATextInAColumnTakesItsPreferredHeight()
    {
        using var ui = new UIScene();
        var column = UIScene.Rect("Column", ui.Canvas.Node, new Vector2(200, 1000));
        var layout = column.Node.AddComponent<UIVerticalLayout>();
        layout.ChildForceExpandHeight = false;
        var label = UIScene.Rect("Label", column.Node, Vector2.Zero).Node.AddComponent<UIText>();
        label.FontSize = 50;
        label.Text = "aaaa aaaa";
        ui.Host.Step();
        // The text wraps to one word a line at this width, and each line is 50 high: two words
        // give 100, three give 150.
        Assert.Equal(new Vector2(200, 100), label.Rect.Size);
        label.Text = "aaaa aaaa aaaa";
        ui.Host.Step();
        Assert.Equal(new Vector2(200, 150), label.Rect.Size);
    }

    /// <summary>
    /// Gives the rectangle's centre in its parent's units. LocalPosition is where the pivot lies
    /// and Rect.Center is the offset from the pivot, so the sum holds for any pivot. Rounding to
    /// three decimals lets the tests compare vectors for exact equality.
    /// </summary>
    private static Vector2 Centre(UIRect r)
    {
        var p = r.Node.LocalPosition;
        var c = r.Rect.Center;
        return new Vector2(MathF.Round(p.X + c.X, 3), MathF.Round(p.Y + c.Y, 3));
    }
}
