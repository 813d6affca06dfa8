/*
 * Checks a vertical list that shows many entries through a small set of recycled cells, from its
 * layout and scrolling to the animation that moves a row to a new rank. Rig builds such a list on
 * a ListScene and records created cells, fills and drag changes, which the tests compare with the
 * list's entries and cell positions. The list must be initialised and then shown before it has
 * entries to scroll or refresh. A rank change takes two calls: ShowRankUpList prepares the old
 * order and PlayRankChangeAni runs the change, whose timing is checked by stepping frames of 1/60
 * second.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Lists;

public class VerticalLoopScrollRectTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A list whose fills are recorded as (position, data) and whose cells know their creation.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly ListScene Ui = new();
        public readonly VerticalLoopScrollRect List;
        public readonly List<(int pos, int data)> Fills = new();
        public readonly List<bool> Drags = new();
        public int Created;

        public Rig(Vector2 viewport, Vector2 cell, int column = 1, float spacing = 0, bool isUp = false,
            float top = 0, float bottom = 0, float left = 0, float right = 0)
        {
            List = Ui.Loop(viewport, cell, column, spacing, isUp);
            List.m_Top = top;
            List.m_Bottom = bottom;
            List.m_Left = left;
            List.m_Right = right;
            // Fills keeps the position beside the data index because the two differ while a
            // prepared rank change shows the old order. Drags receives true when a drag begins and
            // false when it ends.
            List.Init(_ => Created++, (_, pos, data) => Fills.Add((pos, data)), null, Drags.Add);
        }

        public UIRect Content => List.Content!;

        /// <summary>The live cells under the content, by their entry names.</summary>
        public int LiveCells => Content.Node.Children.Count(c => c.ActiveSelf);

        public void Dispose() => Ui.Dispose();
    }

    // name, upward, columns, spacing, top, bottom, viewport height, entries, open at, content height, content y
    public static IEnumerable<object[]> Geometries =>
    [
        ["7 in 3 columns make 3 rows", false, 3, 10f, 20f, 20f, 1000f, 7, 0, 360f, 0f],
        ["shorter than the viewport cannot scroll", false, 3, 10f, 20f, 20f, 1000f, 7, 6, 360f, 0f],
        ["opens at the row of the index", false, 1, 10f, 20f, 0f, 1000f, 100, 10, 11010f, 1120f],
        ["past the end opens at the last entry", false, 1, 0f, 0f, 0f, 1000f, 50, 500, 5000f, 4000f],
        ["a negative index opens at the first", false, 1, 0f, 0f, 0f, 1000f, 50, -4, 5000f, 0f],
        ["upward: row 0 at the bottom", true, 1, 0f, 0f, 30f, 1000f, 50, 20, 5030f, -2030f],
    ];

    /// <summary>
    /// Height is the rows, the gaps between them and both margins: 7 entries in 3 columns give 3 *
    /// 100 + 2 * 10 + 20 + 20 = 360. Opening at entry 10 of the single column scrolls past the top
    /// margin and ten row steps, 20 + 10 * 110 = 1120. Entry 49 of 50 would need 4900, but the
    /// scroll stops at 5000 - 1000 = 4000. An upward list mirrors the sign: -(30 + 20 * 100) =
    /// -2030.
    /// </summary>
    [Theory]
    [MemberData(nameof(Geometries))]
    public void TheContentIsSizedAndScrolledToTheRow(string name, bool isUp, int columns, float spacing, float top, float bottom,
        float viewport, int entries, int openAt, float height, float y)
    {
        using var rig = new Rig(new Vector2(900, viewport), new Vector2(200, 100), columns, spacing, isUp, top, bottom);
        rig.List.ShowList(entries, openAt);
        Assert.True(Math.Abs(height - rig.Content.Height) < 0.01f, $"{name}: height {rig.Content.Height}");
        Assert.True(Math.Abs(y - rig.Content.AnchoredPosition.Y) < 0.01f, $"{name}: y {rig.Content.AnchoredPosition.Y}");
        // Centred across: the content's x leaves equal room on both sides.
        Assert.Equal((900 - rig.Content.Width) / 2, rig.Content.AnchoredPosition.X, 3);
        // Content that fits the viewport has no scroll range, so even asking for the last entry by
        // any of the three scroll calls must leave it at 0.
        if (height <= viewport)
        {
            Assert.Equal(0f, rig.List.MoveYMaxValue);
            foreach (var scroll in new Action<int>[] { rig.List.ShowContentCell, rig.List.ShowCenterCell, rig.List.ShowDownCell })
            {
                scroll(entries - 1);
                Assert.Equal(0f, rig.Content.AnchoredPosition.Y);
            }
        }
    }

    [Fact]
    public void CellsSitInRowsAndColumnsFromTheLeadingCorner()
    {
        using var down = new Rig(new Vector2(900, 1000), new Vector2(200, 100), column: 3, spacing: 10, top: 20, left: 5);
        // Index 8 in 3 columns is row 2, column 2. A step is the cell size plus the spacing, 210
        // across and 110 down, which gives x = 425 and y = -240.
        Assert.Equal(new Vector2(5 + 210 * 2, -20 - 110 * 2), down.List.CulCellPosition(8));
        using var up = new Rig(new Vector2(900, 1000), new Vector2(200, 100), column: 3, spacing: 10, isUp: true, bottom: 20, left: 5);
        // Index 7 is row 2, column 1. An upward list counts y from the bottom margin with a
        // positive sign, so the result is (215, 240), and its cells take the lower left corner as
        // pivot to match.
        Assert.Equal(new Vector2(5 + 210, 110 * 2 + 20), up.List.CulCellPosition(7));
        up.List.ShowList(60, 0);
        var cell = up.List.GetCell(1)!;
        Assert.Equal(new Vector2(0, 0), cell.Pivot);
        Assert.Equal(new Vector2(215, 20), cell.AnchoredPosition);
    }

    [Fact]
    public void AnEntryKeepsItsCellFromACellHeightAboveTheViewportToACellHeightBelowIt()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        rig.List.ShowList(100, 0);
        // The range bounds a cell's top edge measured from the top of the viewport. At 200 the
        // cell's bottom edge is still a cell height above the viewport; at -1100 its top edge is a
        // cell height below the 1000 high viewport.
        Assert.Equal(new Vector2(-1100, 200), rig.List.Range);
        var entry = rig.List.CellInfos[20]; // its top edge at -2000 in the content
        // Entry 20 stands at contentY - 2000, so 2200 gives 200 and 900 gives -1100: both limits
        // belong to the range, and half a unit further the cell is given back.
        foreach (var (contentY, live) in new[] { (2200f, true), (2200.5f, false), (900f, true), (899.5f, false) })
        {
            rig.Content.AnchoredPosition = new Vector2(rig.Content.AnchoredPosition.X, contentY);
            // The content was moved by hand, so the check is run directly instead of waiting for a
            // scroll.
            rig.List.UpdateCheck(false);
            Assert.Equal(live, rig.List.CheckIsShow(20));
        }
        // The entry object outlives its cell: only the cell comes and goes as the entry crosses
        // the band.
        Assert.Same(entry, rig.List.CellInfos[20]);
    }

    [Fact]
    public void DraggingRecyclesThePoolsCellsAndNeverHoldsMoreThanTheBand()
    {
        using var rig = new Rig(new Vector2(600, 1000), new Vector2(200, 100), column: 3, spacing: 10);
        rig.List.ShowList(1000, 0);
        rig.Ui.Host.Step();
        var at = rig.Ui.PointOf(rig.List);
        // An upward drag moves on to later entries. The extra second lets the list run on and
        // settle before anything is counted.
        void Drag(float dy)
        {
            rig.Ui.Host.Drag(at, at + new Vector2(0, dy * rig.Ui.PixelsPerUnit), moves: 10);
            rig.Ui.Seconds(1);
        }
        // A pass walks the entries in index order, so scrolling back takes a row's cells before the
        // far row gives its own back: the first pass each way makes what the pool keeps for good.
        Drag(900);
        Drag(-400);
        int made = rig.Created;
        // 1000 units and a cell height each side: at most 12 rows of 3 lie in 1100 + 200.
        for (int i = 0; i < 4; i++)
        {
            Drag(i % 2 == 0 ? 900 : -400);
            Assert.InRange(rig.LiveCells, 3, 36);
        }
        Assert.Equal(made, rig.Created);
        Assert.True(rig.Content.AnchoredPosition.Y > 1000);
        // A recycled cell must have taken over its new entry completely: its node's name, its
        // position and a place inside the band.
        foreach (var info in rig.List.CellInfos.Where(c => c.Rect != null))
        {
            Assert.False(rig.List.IsOutRange(info));
            Assert.Equal(info.Index.ToString(), info.Rect!.Node.Name);
            Assert.Equal(info.Pos, info.Rect.AnchoredPosition);
        }
        // Six drags were made, two to warm up and four in the loop, and each reports a begin and
        // an end, which makes twelve alternating values.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2 == 0), rig.Drags);
    }

    [Fact]
    public void APreparedRankChangeShowsTheOrderBeforeIt()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        rig.List.ShowRankUpList(100, 9, 3);
        Assert.Equal((1, 9, 3), (rig.List.ChangeState, rig.List.RemoveIndex, rig.List.AddIndex));
        // ToDictionary throws on a repeated key, so this also proves that no position was filled
        // twice.
        var data = rig.Fills.ToDictionary(f => f.pos, f => f.data);
        // Data is numbered in the new order. Before the row from 9 is inserted at 3, positions 3
        // to 8 therefore show data 4 to 9, while position 2 lies above the change and keeps its
        // own.
        Assert.Equal(Enumerable.Range(4, 6), Enumerable.Range(3, 6).Select(p => data[p]));
        Assert.Equal(9, data[9]);
        Assert.Equal(2, data[2]);
        // The old row at the trailing edge, 6 units in.
        var cell = rig.List.GetCell(9)!;
        // Content y plus cell y is the cell's top edge in the viewport, and 100 less is its bottom
        // edge. It must be at -994, so the content stands at y = 6.
        Assert.Equal(-1000 + 6f, rig.Content.AnchoredPosition.Y + cell.AnchoredPosition.Y - 100, 3);

        // Out-of-list indices change nothing.
        rig.Fills.Clear();
        rig.List.ShowRankUpList(100, 100, 3);
        rig.List.ShowRankUpList(100, 9, -1);
        Assert.Empty(rig.Fills);
        Assert.Equal(9, rig.List.RemoveIndex);
    }

    [Fact]
    public void ARiseOfTwelvePlacesPlaysEveryTimeOfTheChange()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        rig.List.ShowRankUpList(100, 15, 3);
        var rising = rig.List.GetCell(15)!;
        (float wait, float move, float down)? heard = null;
        bool done = false;
        rig.List.PlayRankChangeAni((cell, w, m, d) => { Assert.Same(rising, cell); heard = (w, m, d); }, () => done = true);
        Assert.Same(rig.List.Node, rising.Node.Parent);
        // The riser now hangs under the list itself, so that it no longer scrolls with the
        // content. Its place on screen must not jump: the bottom edge at -994 puts the top edge at
        // -894.
        Assert.Equal(-894f, rising.AnchoredPosition.Y, 2);
        rig.Fills.Clear();

        int start = rig.Ui.Host.Time.FrameCount;
        // Steps up to an absolute frame counted from the start, so that successive checks do not
        // add up their waits.
        void To(int frame) { while (rig.Ui.Host.Time.FrameCount < start + frame) rig.Ui.Host.Step(Frame); }
        To(1);
        // The callback hears wait, move and down times: 5 frames, 0.6 s for the twelve places and
        // 10 frames.
        Assert.Equal((5f / 60f, 0.6f, 1f / 6f), heard);
        Assert.True(rig.List.IsInChange);
        Assert.Equal(0, rig.List.ChangeState);

        // Row 3 lies in the top half: the content centres it (clamped to the start), the riser aims at -300.
        To(41);   // 0.683 s
        // Frame 41 ends the wait of 5 frames and the move of 36. The riser is then still 58 units
        // below its target, and by frame 77 it is 44 above it.
        Assert.Equal(-300f - 58, rising.AnchoredPosition.Y, 1);
        To(77);   // 1.283 s
        Assert.Equal(-300f + 44, rising.AnchoredPosition.Y, 1);
        Assert.Equal(0f, rig.Content.AnchoredPosition.Y, 1);
        // Every sliding row was refilled with its own position (the order after the change).
        var slid = rig.Fills.Where(f => f.pos >= 4 && f.pos <= 15).ToList();
        Assert.All(slid, f => Assert.Equal(f.pos, f.data));
        Assert.Equal(Enumerable.Range(4, 12), slid.Select(f => f.pos).Distinct().Order());
        foreach (int p in new[] { 4, 6, 10 }) Assert.Equal(rig.List.CellInfos[p].Pos, rig.List.GetCell(p)!.AnchoredPosition);

        To(88);   // 1.467 s: the neighbours bump
        Assert.Equal(4, rig.List.RunningBumps);
        To(92);
        Assert.False(done);
        // Frame 92 is still too early and frame 93 is right, which pins the completion to one
        // frame. It does not wait for the neighbours, whose bumps run on after it.
        To(93);   // 1.55 s: the riser settles and is row 3's cell
        Assert.True(done);
        Assert.Same(rig.Content.Node, rising.Node.Parent);
        Assert.Same(rising, rig.List.GetCell(3));
        Assert.Equal(-300f, rising.AnchoredPosition.Y, 2);
        Assert.False(rig.List.IsInChange);
        Assert.Equal((-1, -1), (rig.List.RemoveIndex, rig.List.AddIndex));
        To(88 + 6);  // a tenth of a second into the bumps: next to row 3, 38 away
        // Bumps push away from row 3: row 4 goes down from -400 to -438 and row 2 goes up from
        // -200 to -162. By frame 120 they are back at rest.
        Assert.Equal(-400f - 38, rig.List.GetCell(4)!.AnchoredPosition.Y, 1);
        Assert.Equal(-200f + 38, rig.List.GetCell(2)!.AnchoredPosition.Y, 1);
        To(88 + 7);  // two rows away: 16, a frame later
        Assert.Equal(-500f - 16, rig.List.GetCell(5)!.AnchoredPosition.Y, 1);
        To(120);
        Assert.Equal(0, rig.List.RunningBumps);
        Assert.Equal(-400f, rig.List.GetCell(4)!.AnchoredPosition.Y, 2);
        Assert.Equal(-500f, rig.List.GetCell(5)!.AnchoredPosition.Y, 2);
        Assert.Null(rig.List.RankUpAni);
    }

    /// <summary>
    /// Twenty places take 1 s and the twelve of the test above take 0.6 s, which is 0.05 s a place.
    /// Two places would take 0.1 s by that measure but are given 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0.25f)]
    [InlineData(25, 5, 1f)]
    [InlineData(2, 0, 0.25f)]
    public void TheMoveTimeFollowsTheDistance(int from, int to, float move)
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        rig.List.ShowRankUpList(100, from, to);
        float? heard = null;
        bool done = false;
        rig.List.PlayRankChangeAni((_, _, m, _) => heard = m, () => done = true);
        rig.Ui.Host.StepUntil(() => done, Frame);
        Assert.Equal(move, heard);
        // Each position holds exactly one live cell, the new one too; none is left over.
        Assert.Equal(rig.List.CellInfos.Count(c => c.Rect != null), rig.LiveCells);
        Assert.NotNull(rig.List.GetCell(to));
        // The content is the one active child left under the list, so the riser was handed back
        // and does not float over the rows.
        Assert.Single(rig.List.Node.Children, c => c.ActiveSelf);
    }

    [Fact]
    public void AFallMovesTheRowAloneAndLeavesNoCellUnowned()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        // From 3 to 6 the row moves towards the end. Its cell becomes the cell of position 6, and
        // position 3 needs another one so that no gap is left.
        rig.List.ShowRankUpList(100, 3, 6);
        var rising = rig.List.GetCell(3)!;
        var own = rig.List.GetCell(6)!;
        bool done = false;
        rig.List.PlayRankChangeAni(null, () => done = true);
        rig.Ui.Host.StepUntil(() => done, Frame);
        // Half a second more lets whatever still runs after the completion come to rest before the
        // positions are compared.
        rig.Ui.Seconds(0.5);
        Assert.Same(rising, rig.List.GetCell(6));
        // Row 6's own cell went back to the pool; row 3 took a cell again (that one, last in).
        Assert.Same(own, rig.List.GetCell(3));
        Assert.Equal(rig.List.CellInfos.Count(c => c.Rect != null), rig.LiveCells);
        Assert.Equal(rig.List.CellInfos[4].Pos, rig.List.GetCell(4)!.AnchoredPosition);
    }

    [Fact]
    public void StoppingARankChangeKeepsNoRowFloatingAndSkipsTheCompletion()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        rig.List.ShowRankUpList(100, 15, 3);
        var rising = rig.List.GetCell(15)!;
        bool done = false;
        rig.List.PlayRankChangeAni(null, () => done = true);
        // At 1.5 s the change is between the start of the bumps at 1.467 s and the completion at
        // 1.55 s, so stopping must end both the bumps and the riser.
        rig.Ui.Seconds(1.5);
        Assert.Equal(4, rig.List.RunningBumps);
        rig.List.StopAni();
        // Another second passes to show that the completion does not arrive late after the stop.
        rig.Ui.Seconds(1);
        Assert.False(done);
        Assert.Equal(0, rig.List.RunningBumps);
        Assert.False(rising.Node.ActiveSelf);
        Assert.Same(rig.Content.Node, rising.Node.Parent);
        Assert.Single(rig.List.Node.Children, c => c.ActiveSelf);
        // The change's flags stay until the next list.
        Assert.True(rig.List.IsInChange);
        rig.List.ShowList(100, 0);
        Assert.False(rig.List.IsInChange);
        Assert.Equal(-1, rig.List.AddIndex);
    }

    [Fact]
    public void ARankChangeThatWasNotPreparedCompletesAtOnce()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        rig.List.ShowList(100, 0);
        int done = 0;
        rig.List.PlayRankChangeAni(null, () => done++);
        // No frame is stepped here: the completion runs inside the call, so a caller waiting for
        // it goes on even when there is nothing to play.
        Assert.Equal(1, done);
        Assert.True(rig.Ui.Log.Contains("no prepared rank change"));
        // Prepared, but its row scrolled out of the band.
        rig.List.ShowRankUpList(100, 9, 3);
        // Scrolling to entry 60 takes the cell of row 9 away, which leaves the prepared change
        // without a row to lift.
        rig.List.ShowContentCell(60);
        rig.List.PlayRankChangeAni(null, () => done++);
        Assert.Equal(2, done);
        Assert.Null(rig.List.RankUpAni);
    }

    [Fact]
    public void TheRefreshesAndQueriesAnswerForTheListAsItIs()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        // Before the first ShowList there is no valid index, and the scroll and refresh calls must
        // do nothing rather than throw.
        Assert.Equal(-1, rig.List.GetVaildIndex(5, 0));
        rig.List.ShowContentCell(3);
        rig.List.ShowCenterCell(3);
        rig.List.ShowDownCell(3);
        rig.List.UpdateList();
        Assert.Empty(rig.Fills);

        rig.List.ShowList(50, 0);
        Assert.Equal(49, rig.List.GetVaildIndex(80, 0));
        // A second argument above zero replaces the list's own count as the limit: 80 becomes 9
        // for a count of 10, but 49 when the argument is 0.
        Assert.Equal(9, rig.List.GetVaildIndex(80, 10));
        Assert.Equal(0, rig.List.GetVaildIndex(-3, 0));
        rig.Fills.Clear();
        rig.List.ShowCenterCell(20);
        var centre = rig.List.CulCenterPosition(20, out float rowY);
        Assert.Equal(centre, rig.Content.AnchoredPosition);
        // A cell 100 high in the middle of a viewport of 1000 has its top edge at -(1000 - 100) /
        // 2 = -450.
        Assert.Equal(-450f, rowY, 2);
        Assert.All(rig.Fills, f => Assert.False(rig.List.IsOutRange(rig.List.CellInfos[f.pos])));
        rig.Fills.Clear();
        // Entry 20 is on show and gets refilled; entry 0 has no cell and 50 is past the end, so
        // neither causes a fill.
        rig.List.UpdateCell(20);
        rig.List.UpdateCell(0);
        rig.List.UpdateCell(50);
        Assert.Equal([(20, 20)], rig.Fills);
        Assert.Null(rig.List.GetCell(-1));
        Assert.Null(rig.List.GetCell(0));

        rig.List.ShowDownCell(20);
        Assert.Equal(-1000 + 6f, rig.Content.AnchoredPosition.Y + rig.List.CellInfos[20].Pos.Y - 100, 2);
    }

    [Fact]
    public void ASecondInitEmptiesTheListButKeepsThePool()
    {
        using var rig = new Rig(new Vector2(300, 1000), new Vector2(300, 100));
        rig.List.ShowList(50, 0);
        var pool = rig.List.CellPool;
        int made = rig.Created;
        // The new callback keeps counting into the same field, so the final check shows that the
        // second list was served from the pool alone.
        rig.List.Init(_ => rig.Created++, null, null, null);
        Assert.Same(pool, rig.List.CellPool);
        Assert.Equal(0, rig.List.Count);
        Assert.Equal(0, rig.LiveCells);
        rig.List.ShowList(50, 0);
        Assert.Equal(made, rig.Created);
    }

    [Fact]
    public void BadSettingsAreLoggedAndGiveASafeList()
    {
        using (var rig = new Rig(new Vector2(900, 1000), new Vector2(200, 100), column: 0))
        {
            rig.List.ShowList(10, 0);
            Assert.Equal(1, rig.List.m_Column);
            Assert.True(rig.Ui.Log.Contains("0 columns count as 1"));
            // Ten cells of 100 fill the viewport of 1000 exactly, so with the column count
            // corrected to 1 they are all live.
            Assert.Equal(10, rig.LiveCells);
        }
        // A cell with no height or a negative width gives no usable grid. Both ways of showing a
        // list must then leave it with no entries.
        foreach (var cell in new[] { new Vector2(200, 0), new Vector2(-5, 100) })
        {
            using var rig = new Rig(new Vector2(900, 1000), cell);
            rig.List.ShowList(10, 0);
            rig.List.ShowRankUpList(10, 5, 2);
            Assert.Equal(0, rig.List.Count);
            Assert.True(rig.Ui.Log.Contains("is no list; it shows nothing"));
        }
        using (var ui = new ListScene())
        {
            var list = ui.Loop(new Vector2(300, 1000), new Vector2(300, 100));
            // A fill callback that throws for one row must not stop the others: the error goes to
            // the log and the row keeps its cell.
            list.Init(null, (_, pos, _) => { if (pos == 2) throw new InvalidOperationException("bad row"); }, null, null);
            list.ShowList(10, 0);
            Assert.NotNull(list.GetCell(2));
            Assert.True(ui.Log.Contains("bad row"));
            // Asking for zero entries leaves the ten that are there.
            list.ShowList(0, 0);
            Assert.Equal(10, list.Count);
        }
    }
}
