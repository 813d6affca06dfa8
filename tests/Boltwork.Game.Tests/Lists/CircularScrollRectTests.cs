/*
 * Runs a scroll list that keeps cell nodes just for the entries in view, inside a small UI scene
 * that the tests step frame by frame. A test calls Init with the fill and scroll callbacks, then
 * ShowList with the entry count and the entry to open at, and then moves the content by hand, by a
 * drag or with TweenMoveToPos. The list reacts on the next Host.Step, when cells that left the
 * view are handed to the entries that came in. Cells are named after their entry index, and
 * vertical content scrolls towards positive Y while the entries lie at negative Y.
 */
using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Lists;

public class CircularScrollRectTests
{
    /// <summary>
    /// Width and height of a cell in the vertical lists, so without spacing one row is 100 units.
    /// </summary>
    private static readonly Vector2 Cell = new(300, 100);

    /// <summary>Records the fills, and replaces the content position and the row sound as the league's list does.</summary>
    private sealed class RecordingList : CircularScrollRect
    {
        public readonly List<(int index, bool needInit)> Fills = new();
        public readonly List<int> SoundFrames = new();
        /// <summary>
        /// Rows to keep above the entry a move aims at; null leaves the position to the base class.
        /// </summary>
        public int? FixedRowsBefore;

        public override void FuncCallback(CellInfo cellInfo, bool isShowAni, bool needInit)
        {
            // The callback can come for an entry without a cell, and those calls are not counted
            // as fills.
            if (cellInfo.obj != null) Fills.Add((cellInfo.Index, needInit));
            base.FuncCallback(cellInfo, isShowAni, needInit);
        }

        public override Vector2 CulContentPosition(int index)
            => FixedRowsBefore is int rows ? new Vector2(0, MathF.Max(0, (index - rows) * (m_CellObjectHeight + m_Spacing))) : base.CulContentPosition(index);

        /// <summary>
        /// Notes the frame rather than a plain count, so that two sounds in one frame can be found.
        /// </summary>
        public override void PlayMoveAudio() => SoundFrames.Add(Node.Runtime.Time.FrameCount);
    }

    // name, vertical, cells across, spacing, top, bottom, list size, entries, open at, content length, content position
    public static IEnumerable<object[]> Geometries =>
    [
        ["entry 5 opens with two rows above it", true, 1, 20f, 30f, 0f, new Vector2(300, 600), 20, 5, 2410f, 360f],
        ["the list ends sooner", true, 1, 20f, 30f, 0f, new Vector2(300, 600), 6, 5, 730f, 130f],
        ["index 1 stays at the start", true, 1, 20f, 30f, 0f, new Vector2(300, 600), 20, 1, 2410f, 0f],
        ["three across: rows, not entries", true, 3, 0f, 0f, 0f, new Vector2(900, 300), 30, 7, 1000f, 100f],
        ["past the end opens at the last", true, 1, 0f, 0f, 0f, new Vector2(300, 300), 10, 99, 1000f, 700f],
        ["shorter than its rectangle", true, 1, 0f, 0f, 0f, new Vector2(300, 600), 3, 2, 600f, 0f],
        ["horizontal, two a column", false, 2, 10f, 5f, 5f, new Vector2(200, 200), 10, 4, 310f, -110f],
        ["horizontal at the start", false, 2, 10f, 5f, 5f, new Vector2(200, 200), 10, 0, 310f, 0f],
    ];

    /// <summary>
    /// For entry 5 of 20, the length is 30 + 20 * 100 + 19 * 20 = 2410 and the position is (5 - 2)
    /// * 120 = 360. With 6 entries the same 360 is cut to 730 - 600 = 130, the furthest the content
    /// can scroll. Three across, entry 7 lies in row 2 and opens one row down, at 100. Content
    /// shorter than the list is stretched to the list's 600. Horizontal content moves towards
    /// negative X, here to its end at 200 - 310 = -110.
    /// </summary>
    [Theory]
    [MemberData(nameof(Geometries))]
    public void TheContentIsSizedAndOpenedAtTheEntry(string name, bool vertical, int row, float spacing, float top, float bottom,
        Vector2 listSize, int entries, int openAt, float length, float position)
    {
        using var ui = new ListScene();
        var cell = vertical ? Cell : new Vector2(50, 50);
        var list = ui.Circular(listSize, cell, vertical, row, spacing, top, bottom);
        list.Init(null, null);
        list.ShowList(entries, openAt);
        var content = list.Content!;
        Assert.True(Math.Abs(length - (vertical ? content.Height : content.Width)) < 0.01f, $"{name}: length {content.Rect.Size}");
        Assert.True(Math.Abs(position - (vertical ? content.AnchoredPosition.Y : content.AnchoredPosition.X)) < 0.01f, $"{name}: at {content.AnchoredPosition}");
        // Top padding 30 plus five rows of 120 puts the entry at -630; the padding is part of the
        // cell's place but not of the opening position of 360.
        if (name.StartsWith("entry 5")) Assert.Equal(new Vector3(0, -630, 0), list.GetCellInfos()[5].pos);
    }

    [Fact]
    public void OnlyEntriesOverlappingTheListHoldCellsAndAnEdgeCounts()
    {
        using var ui = new ListScene();
        var list = ui.Circular(new Vector2(900, 600), Cell, row: 3);
        var filled = new List<int>();
        list.Init((cell, i) => filled.Add(i), null);
        list.ShowList(1000, 0);
        // Rows 0..6 overlap 600 units: row 6's top edge touches the bottom edge.
        Assert.Equal(21, list.GetObjList(0).Count);
        Assert.Equal(Enumerable.Range(0, 21), filled);
        Assert.Equal((0, 20), (list.MinIndex, list.MaxIndex));
        var cell = list.GetCellObj(20)!;
        Assert.Equal("20", cell.Name);
        // Entry 20 is in row 6, column 2, hence 2 * 300 across and 6 * 100 down.
        Assert.Equal(new Vector2(600, -600), Engine.UI.UIRect.Of(cell).AnchoredPosition);

        // Half a row down: row 0 still overlaps, row 6 too.
        list.Content!.AnchoredPosition = new Vector2(0, 50);
        // Setting the position alone changes no cells; the list looks at it during the step.
        ui.Host.Step();
        Assert.Equal(21, list.GetObjList(0).Count);
        // A whole row and a bit: row 0 leaves, row 7 comes; the cell is reused, not made.
        list.Content.AnchoredPosition = new Vector2(0, 101);
        ui.Host.Step();
        Assert.Null(list.GetCellObj(0));
        Assert.NotNull(list.GetCellObj(23));
        Assert.Equal(21, list.GetObjList(0).Count);
        // The three cells of row 0 serve row 7, so the content has 21 named cells and not 24. The
        // child still called Cell is not one of them.
        Assert.Equal(21, list.Content.Node.Children.Count(c => c.Name != "Cell"));
    }

    [Fact]
    public void DraggingScrollsAndRecyclesWithoutMakingCells()
    {
        using var ui = new ListScene();
        var list = ui.Circular(new Vector2(900, 600), Cell, row: 3, spacing: 10);
        list.Init((_, _) => { }, null);
        list.ShowList(300, 0);
        ui.Host.Step();
        var at = ui.PointOf(list);
        // The drag is given in screen pixels, so the 500 units are scaled; the second after it
        // lets the scrolling run out.
        void DragUp()
        {
            ui.Host.Drag(at, at + new Vector2(0, 500 * ui.PixelsPerUnit), moves: 8);
            ui.Seconds(1);
        }
        // The first drag meets every phase of the rows (up to 7 overlap 600 units); later ones make nothing.
        DragUp();
        int made = list.Content!.Node.Children.Count;
        for (int i = 0; i < 3; i++) DragUp();
        Assert.True(list.Content.AnchoredPosition.Y > 1000, $"content at {list.Content.AnchoredPosition}");
        Assert.Equal(made, list.Content.Node.Children.Count);
        foreach (var info in list.GetShowedCellInfoList(0))
        {
            // The cell's top edge measured from the top of the list: 100 is a cell just above it
            // and -600 a cell just below, both still touching.
            float top = list.Content.AnchoredPosition.Y + info.pos.Y;
            Assert.InRange(top, -600f, 100f);
            Assert.Equal(info.Index.ToString(), info.obj!.Name);
        }
        // Rows are 110 apart, so 600 units meet 6 or 7 of them, which is 18 to 21 cells. The count
        // of children has one more, a child that is not a shown cell.
        Assert.InRange(list.GetObjList(0).Count, 18, 21);
        Assert.InRange(made, 19, 22);
    }

    [Fact]
    public void ASecondShowKeepsTheCellsOfEntriesThatStillExistUnlessItClears()
    {
        // Going from 10 entries to 6 leaves 4 cells in the pool either way. Without clearing,
        // entries 0 to 5 keep their own cells and are refilled with needInit false. With clearing,
        // all ten go back first, so the cells change owners and needInit is true.
        foreach (bool clear in new[] { false, true })
        {
            using var ui = new ListScene();
            var list = ui.Circular<RecordingList>(new Vector2(300, 1000), Cell);
            list.m_IsClearList = clear;
            list.Init(null, null);
            list.ShowList(10, 0);
            var before = Enumerable.Range(0, 10).Select(i => list.GetCellObj(i)!).ToArray();
            // Drops the fills of the first show, so that the list holds those of the second alone.
            list.Fills.Clear();
            list.ShowList(6, 0);

            Assert.Equal(4, list.PooledCount);
            Assert.Equal(6, list.GetObjList(0).Count);
            if (!clear)
            {
                Assert.Equal(before[..6], Enumerable.Range(0, 6).Select(i => list.GetCellObj(i)));
                Assert.All(list.Fills, f => Assert.False(f.needInit));
                Assert.All(before[6..], c => Assert.False(c.ActiveSelf));
            }
            else
            {
                // All went back on the stack in index order; the last back is the first out.
                Assert.Same(before[9], list.GetCellObj(0));
                Assert.All(list.Fills, f => Assert.True(f.needInit));
            }
            Assert.Equal(Enumerable.Range(0, 6), list.Fills.Select(f => f.index));
        }
    }

    /// <summary>
    /// Zero, NaN and infinity cannot serve as a duration, so the move jumps to its target. It still
    /// takes one frame, during which the scroll view is off; 4800 is entry 50 with two rows of 100
    /// above it.
    /// </summary>
    [Fact]
    public void ATimedMoveOfNoTimeJumpsAtTheEndOfTheFirstFrameAndGivesTheScrollViewBack()
    {
        foreach (float time in new[] { 0f, float.NaN, float.PositiveInfinity })
        {
            using var ui = new ListScene();
            var list = ui.Circular(new Vector2(300, 600), Cell);
            list.Init(null, null);
            list.ShowList(100, 0);
            list.TweenMoveToPos(50, time, playAudioEffect: false);
            Assert.False(list.ScrollRect!.Enabled);
            ui.Host.Step();
            Assert.Equal(4800f, list.Content!.AnchoredPosition.Y, 2);
            Assert.True(list.ScrollRect.Enabled);
            Assert.NotNull(list.GetCellObj(50));
            Assert.Null(list.GetCellObj(0));
        }
    }

    [Fact]
    public void AMoveOverTwelveRowsTowardsTheStartSoundsEachRowAtMostOnceAFrame()
    {
        using var ui = new ListScene();
        var list = ui.Circular<RecordingList>(new Vector2(300, 600), Cell, spacing: 20);
        // With no rows kept above, entry 12 opens at the very top, 12 * 120 = 1440, and the way
        // back to 0 crosses exactly twelve rows.
        list.FixedRowsBefore = 0;
        list.Init(null, null);
        list.ShowList(100, 12);
        Assert.Equal(12 * 120f, list.Content!.AnchoredPosition.Y, 2);
        list.TweenMoveToPos(0, 1f, playAudioEffect: true);
        ui.Host.StepUntil(() => !list.IsMoving, 1f / 60f);

        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 2);
        // Two rows crossed in one frame give one sound, so the count may be a little under 12.
        Assert.InRange(list.SoundFrames.Count, 10, 12);
        Assert.Equal(list.SoundFrames.Count, list.SoundFrames.Distinct().Count());

        // Away from the start, no row sounds.
        list.SoundFrames.Clear();
        list.TweenMoveToPos(12, 1f, playAudioEffect: true);
        ui.Host.StepUntil(() => !list.IsMoving, 1f / 60f);
        Assert.Empty(list.SoundFrames);
    }

    [Fact]
    public void TheScrollViewIsOnAgainHoweverAMoveEndsButStaysOffWhileAnotherTakesOver()
    {
        using var ui = new ListScene();
        var list = ui.Circular(new Vector2(300, 600), Cell);
        list.Init(null, null);
        list.ShowList(100, 0);
        var scroll = list.ScrollRect!;

        list.TweenMoveToPos(40, 1f, false);
        ui.Seconds(0.5);
        // Replaces the first move halfway. Half a second later the first would have ended, and the
        // scroll view must still be off then, because the second move runs on for another half
        // second.
        list.TweenMoveToPos(80, 1f, false);
        Assert.False(scroll.Enabled);
        ui.Seconds(0.5);
        Assert.False(scroll.Enabled);
        ui.Seconds(0.6);
        Assert.True(scroll.Enabled);
        // Entry 80 with two rows above it: 78 * 100.
        Assert.Equal(7800f, list.Content!.AnchoredPosition.Y, 2);

        // Hidden mid-move: the routine ends with its node, and the list is not left frozen.
        list.TweenMoveToPos(10, 1f, false);
        ui.Seconds(0.2);
        // Checked without a further step: hiding the node itself has to end the move and turn the
        // scroll view on, or the list could not be dragged when shown again.
        list.Node.SetActive(false);
        Assert.True(scroll.Enabled);
        Assert.False(list.IsMoving);
    }

    [Fact]
    public void RefillsAndQueriesCountFromTheirOwnBase()
    {
        using var ui = new ListScene();
        var list = ui.Circular(new Vector2(300, 600), Cell);
        var filled = new List<int>();
        list.Init((_, i) => filled.Add(i), null);
        list.ShowList(50, 0);
        filled.Clear();

        // UpdateCell counts entries from 1, while the callback and the other queries count from 0.
        // Numbers outside 1 to 50 and entries without a cell are passed over.
        list.UpdateCell(1);    // entry 0
        list.UpdateCell(0);    // nothing
        list.UpdateCell(51);   // nothing
        list.UpdateCell(30);   // entry 29: no cell
        Assert.Equal([0], filled);
        filled.Clear();
        list.UpdateList();
        // Refills the cells in view, rows 0 to 6, the last of which just touches the bottom edge.
        Assert.Equal(Enumerable.Range(0, 7), filled);

        // The argument is the first index wanted, so 2 gives entries 2 to 6. With two arguments
        // the end is left out: 3, 5 gives 3 and 4.
        Assert.Equal(5, list.GetObjList(2).Count);
        Assert.Equal([3, 4], list.GetShowedCellInfoList(3, 5).Select(c => c.Index));
        Assert.Empty(list.GetShowedCellInfoList(10));
        Assert.Null(list.GetCellObj(-1));
        Assert.Null(list.GetCellObj(50));
        // There is an info for each of the 50 entries, with or without a cell.
        Assert.Equal(50, list.GetCellInfos().Length);

        // A replaced callback is the one called.
        var second = new List<int>();
        list.Init((_, i) => second.Add(i), null);
        list.UpdateCell(2);
        Assert.Equal([1], second);
    }

    [Fact]
    public void SiblingOrderFollowsTheIndexOrReversesIt()
    {
        foreach (bool reverse in new[] { false, true })
        {
            using var ui = new ListScene();
            var list = ui.Circular(new Vector2(300, 600), Cell);
            list.m_SetSiblingIndex = true;
            list.m_SiblingReversal = reverse;
            list.Init(null, null);
            list.ShowList(20, 0);
            // Rows 0 and 1 leave and rows 7 and 8 take over their cells, which still sit first
            // among the children. Without UpdateSiblingIndex the order would not follow the
            // entries.
            list.Content!.AnchoredPosition = new Vector2(0, 250);
            ui.Host.Step();
            list.UpdateSiblingIndex();
            // Inactive children are left out, so the names that remain are entry indexes and can
            // be parsed.
            var order = list.Content.Node.Children.Where(c => c.ActiveSelf).Select(c => int.Parse(c.Name)).ToList();
            var expected = list.GetShowedCellInfoList(0).Select(c => c.Index).ToList();
            if (reverse) expected.Reverse();
            Assert.Equal(expected, order);
        }
    }

    [Fact]
    public void BadSettingsAreLoggedAndGiveASafeList()
    {
        using (var ui = new ListScene())
        {
            // Zero cells across would mean dividing the entries by zero; it is raised to 1 and
            // logged, and the list then shows the usual 7 rows.
            var list = ui.Circular(new Vector2(900, 600), Cell, row: 0);
            list.Init(null, null);
            list.ShowList(10, 0);
            Assert.Equal(1, list.m_Row);
            Assert.Equal(7, list.GetObjList(0).Count);
            Assert.True(ui.Log.Contains("cells across counts as 1"));
        }
        // A cell without height, or with a negative width, gives no usable grid, so no cells are
        // made and the reason is logged.
        foreach (var size in new[] { new Vector2(300, 0), new Vector2(-5, 100) })
        {
            using var ui = new ListScene();
            var list = ui.Circular(new Vector2(300, 600), size);
            list.Init(null, null);
            list.ShowList(10, 0);
            Assert.Empty(list.GetObjList(0));
            Assert.True(ui.Log.Contains("is no list; it shows nothing"));
        }
        using (var ui = new ListScene())
        {
            var list = ui.Circular(new Vector2(300, 600), Cell);
            // Exceptions from either callback are logged and not passed on. Entry 2 keeps its cell
            // although its fill failed, and after the failed scroll callback entry 7 still gets a
            // cell.
            list.Init((cell, i) => { if (i == 2) throw new InvalidOperationException("bad entry"); }, _ => throw new InvalidOperationException("bad scroll"));
            list.ShowList(10, 0);
            Assert.NotNull(list.GetCellObj(2));
            Assert.True(ui.Log.Contains("bad entry"));
            ui.Host.Step();
            list.Content!.AnchoredPosition = new Vector2(0, 150);
            ui.Host.Step();
            Assert.True(ui.Log.Contains("bad scroll"));
            Assert.NotNull(list.GetCellObj(7));

            // Counts of zero or less leave the shown list as it is, so a caller cannot empty the
            // list this way.
            list.ShowList(0, 0);
            list.ShowList(-3, 0);
            Assert.Equal(10, list.MaxCount);
        }
    }
}
