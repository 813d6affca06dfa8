/*
 * Builds one of four list demos, chosen by a kind string, on a canvas that each demo shares with
 * the others: background, title pill, caption, then the list itself. Build registers the cell
 * templates first, because the builder it then picks instantiates its cells from them by path.
 * Each builder gives its list callbacks that fill a cell for an index, and adds a small component
 * to the root that turns keys, buttons or a drag's release into moves. The finished parts come
 * back in a Built. With bench on, the grid and the league also get a ListBenchProbe, which moves
 * the content from its own Update and later writes one line of cell counts.
 */
using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// "lists": the recycling lists and scroll views on one reference screen (--list NAME):
/// <list type="bullet">
/// <item>circular: a 3-column grid of 1,000 numbered cells (--entries N); M or the button moves it to
/// the next mark over 1.5 s with a tick for every row passed;</item>
/// <item>loop: 100 ranked rows; the player's row rises from rank 10 to rank 4 half a second in,
/// and again on R or the button;</item>
/// <item>nested: a page strip of three vertical lists: sideways drags turn the page, up and down
/// ones scroll the list under the finger;</item>
/// <item>pager: five pages, one per drag, flipped by a fast release, the arrows or the arrow keys.</item>
/// </list>
/// In the frame bench the circular and loop lists scroll a fixed step every frame, down to the
/// end and back, and report the cells they made and held.
/// </summary>
public static class ListsScene
{
    /// <summary>
    /// These strings are both what Build matches and what Built.Kind reports. An unknown kind is
    /// not rejected: the default arms of Build's two switches treat it as circular.
    /// </summary>
    public const string Circular = "circular";
    public const string Loop = "loop";
    public const string Nested = "nested";
    public const string Pager = "pager";
    /// <summary>
    /// A new kind needs an entry here and an arm in both switches of Build; without the arms it
    /// would show the grid under the title "Levels".
    /// </summary>
    public static readonly string[] Kinds = { Circular, Loop, Nested, Pager };

    /// <summary>
    /// Used when Build gets null for entries; a given count wins, though the league raises a small
    /// one to its minimum.
    /// </summary>
    public const int DefaultGridEntries = 1000;
    public const int DefaultRankEntries = 100;
    /// <summary>The rank change the loop list plays: the player's row from position 9 to 3.</summary>
    public const int RankFrom = 9, RankTo = 3;
    public const int PageCount = 5;

    /// <summary>
    /// Keys into the runtime's template store: RegisterTemplates registers a builder under each,
    /// and the scene's builders instantiate by the same key.
    /// </summary>
    private const string GridCellPath = "Scenes/Lists/GridCell";
    private const string RankRowPath = "Scenes/Lists/RankRow";
    private const string LevelRowPath = "Scenes/Lists/LevelRow";
    private const string PagePath = "Scenes/Lists/Page";

    private static readonly Color Slate = UiDemoScene.Slate;
    private static readonly Color Muted = UiDemoScene.Muted;
    private static readonly Color Accent = UiDemoScene.Accent;
    private static readonly Color Go = UiDemoScene.Go;
    private static readonly Color Gold = DemoScene.ScrewColors[2];

    /// <summary>What the scene is made of, for tests that use it as the player would.</summary>
    public sealed class Built
    {
        public required string Kind { get; init; }
        public required UICanvas Canvas { get; init; }
        public required UIText Caption { get; init; }
        /// <summary>
        /// Of the list members below, a builder fills the ones of its own kind and leaves the rest
        /// null, so check Kind or test for null before use.
        /// </summary>
        public CircularScrollRect? Grid { get; init; }
        public VerticalLoopScrollRect? Ranks { get; init; }
        public HorizontalScrollRect? Strip { get; init; }
        /// <summary>
        /// Empty rather than null for the other kinds, so it can be looped over without a check;
        /// for the nested kind it holds the three lists from left to right.
        /// </summary>
        public CircularScrollRect[] StripLists { get; init; } = Array.Empty<CircularScrollRect>();
        public FlipPageScrollRect? Pages { get; init; }
        /// <summary>
        /// Set for the circular and loop kinds when bench is on, otherwise null.
        /// </summary>
        public ListBenchProbe? Probe { get; init; }
    }

    /// <summary>
    /// Entries and bench reach the grid and the league; the page strip and the pager have fixed
    /// sizes and ignore both.
    /// </summary>
    public static Built Build(Camera camera, string kind, int? entries, bool bench)
    {
        var root = new Node("Lists");
        root.AddComponent<UIScaler>();
        root.AddComponent<ScreenAdapter>();
        var canvas = root.AddComponent<UICanvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        canvas.WorldCamera = camera;
        root.AddComponent<UIHitTester>();
        // A fiftieth of the screen's height, so a drag takes the same share of the screen to begin
        // at any resolution: 2,000 pixels give 40. The floor of 1 covers heights under 50, where
        // the division would give 0.
        UIEventSystem.Current.DragThreshold = Math.Max(1, Screen.Height / 50);
        var bg = UiDemoScene.Image(root, "Background", Vector2.Zero, Vector2.Zero, Color.White, UiDemoArt.Gradient);
        // Anchored to opposite corners with a size of zero, the picture stretches over the whole
        // canvas.
        bg.Rect.SetAnchors(Vector2.Zero, Vector2.One);
        bg.RaycastTarget = false;
        // Has to come before the switch at the end: the builders instantiate these templates at
        // once.
        RegisterTemplates();

        string title = kind switch
        {
            Loop => "League",
            Nested => "Page strip",
            Pager => "Pages",
            _ => "Levels",
        };
        var top = UiDemoScene.Rect(root, "Top", new Vector2(1000, 260), new Vector2(0, -30));
        // Anchors and pivot at the top centre hang the header from the screen's upper edge,
        // whatever the screen's height.
        top.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        top.Pivot = new Vector2(0.5f, 1);
        var pill = UiDemoScene.Shadowed(top.Node, "Title", new Vector2(560, 140), new Vector2(0, 40), Color.White, BuiltinSprites.Atlas.Get(BuiltinSprites.Pill)!);
        UiDemoScene.Label(pill.Node, title, 80, Slate, bold: true).Rect.AnchoredPosition = new Vector2(0, 4);
        var caption = UiDemoScene.Label(top.Node, "", 46, Muted, bold: false);
        // The anchors are set before the size and position, because both are measured from them.
        caption.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        caption.Rect.SizeDelta = new Vector2(1000, 70);
        caption.Rect.AnchoredPosition = new Vector2(0, -210);

        return kind switch
        {
            Loop => BuildRanks(root, canvas, caption, entries ?? DefaultRankEntries, bench),
            Nested => BuildStrip(root, canvas, caption),
            Pager => BuildPager(root, canvas, caption),
            _ => BuildGrid(root, canvas, caption, entries ?? DefaultGridEntries, bench),
        };
    }

    // ---- circular: the grid ----------------------------------------------------------------------

    private static readonly int[] s_Marks = { 500, 0, 999, 0 };

    /// <summary>
    /// Order matters here: the cell object and the spacing are set before Init, and Init hands over
    /// the fill callback before ShowList asks for cells.
    /// </summary>
    private static Built BuildGrid(Node root, UICanvas canvas, UIText caption, int entries, bool bench)
    {
        var (viewport, content) = Well(root, new Vector2(948, 1300), new Vector2(0, -90));
        // The scroll view and the list sit on the same viewport node: the view moves the content,
        // the list decides which cells fill it.
        var view = viewport.Node.AddComponent<UIScrollView>();
        view.Horizontal = false;
        view.Content = content;
        var list = viewport.Node.AddComponent<TickingGrid>();
        // The template cell is itself a child of the content, which is why
        // ListBenchProbe.MadeSoFar takes one off the child count.
        list.m_CellObject = EngineRuntime.Current.Templates.Instantiate(GridCellPath, content.Node);
        list.m_Row = 3;
        list.m_Spacing = 36;
        list.Top = 36;
        list.Bottom = 36;
        // The number strings are made up front, so filling a cell while scrolling formats nothing
        // and adds no string garbage to what the bench measures.
        var names = Numbers(entries);
        list.Init((cell, i) => cell.GetComponent<GridCell>()?.Show(names[i], i), null);
        list.ShowList(entries, 0);

        var button = UiDemoScene.PillButton(root, "Move", new Vector2(0, -850), new Vector2(520, 140), Go, "Move", UiDemoArt.Atlas);
        var mover = root.AddComponent<GridMover>();
        mover.List = list;
        mover.Caption = caption;
        mover.Entries = entries;
        button.OnClick.AddListener(mover.MoveNext);
        // Marks are indices from 0 and the caption counts from 1: with 1,000 entries the first
        // mark, 500, reads as cell 501; with 100 entries it is cut to 99 and reads as cell 100.
        caption.Text = $"{entries:N0} cells, 3 a row. M or Move: to cell {Math.Min(s_Marks[0], entries - 1) + 1}";

        ListBenchProbe? probe = null;
        if (bench) probe = ListBenchProbe.For(root, view, list: list, loop: null);
        return new Built { Kind = Circular, Canvas = canvas, Caption = caption, Grid = list, Probe = probe };
    }

    /// <summary>The grid with a soft tick for each row a timed move passes.</summary>
    private sealed class TickingGrid : CircularScrollRect
    {
        /// <summary>
        /// Chooses the sound alone; GridMover asks for it by passing playAudioEffect to the timed
        /// move.
        /// </summary>
        public override void PlayMoveAudio() => AudioManager.Instance.PlayAudioEffect(AudioManager.ClickSoundName);
    }

    /// <summary>
    /// Walks the list through s_Marks. The button and the M key share MoveNext, so both advance the
    /// same counter.
    /// </summary>
    private sealed class GridMover : Component
    {
        public CircularScrollRect? List;
        public UIText? Caption;
        public int Entries;
        private int m_Next;

        public void MoveNext()
        {
            if (List == null) return;
            // The modulo repeats the marks and the minimum keeps them inside the list: 1,000
            // entries give 500, 0, 999, 0 and round again, 100 entries give 99, 0, 99, 0.
            int target = Math.Min(s_Marks[m_Next % s_Marks.Length], Entries - 1);
            // Advanced before the caption is written, since the caption's second half names the
            // mark after this one.
            m_Next++;
            List.TweenMoveToPos(target, 1.5f, playAudioEffect: true);
            if (Caption != null) Caption.Text = $"To cell {target + 1}. M or Move again: to cell {Math.Min(s_Marks[m_Next % s_Marks.Length], Entries - 1) + 1}";
        }

        protected override void Update()
        {
            if (Node.Runtime.Input.GetKeyDown(Key.M)) MoveNext();
        }
    }

    /// <summary>One cell of the grid: its number and a coloured dot.</summary>
    public sealed class GridCell : Component
    {
        public UIText? Number;
        public UIImage? Dot;
        public UIImage? Face;

        /// <summary>
        /// Runs each time the list gives a cell an entry, so it has to set everything that depends
        /// on the index; anything left out would keep the look of the cell's former entry.
        /// </summary>
        public void Show(string number, int index)
        {
            if (Number != null) Number.Text = number;
            // Colours repeat every 11 entries, so indices 0 and 11 share one.
            if (Dot != null) Dot.Color = DemoScene.ScrewColors[index % 11];
            // With three cells in a row, odd and even indices make a checkerboard: the first row
            // is white, tinted, white and the second tinted, white, tinted. An even column count
            // would give stripes instead.
            if (Face != null) Face.Color = index % 2 == 0 ? Color.White : Color.Hex("#F4F8FF");
        }
    }

    // ---- loop: the league ----------------------------------------------------------------------

    private static Built BuildRanks(Node root, UICanvas canvas, UIText caption, int entries, bool bench)
    {
        // The rank change starts at position 9, so the list needs at least 10 rows; asking for 3
        // entries gives 10.
        entries = Math.Max(entries, RankFrom + 1);
        var (viewport, content) = Well(root, new Vector2(948, 1300), new Vector2(0, -90));
        // Unlike the grid, this list is its own scroll view, so it is also what the probe gets as
        // its view.
        var list = viewport.Node.AddComponent<VerticalLoopScrollRect>();
        list.Horizontal = false;
        list.Content = content;
        var template = EngineRuntime.Current.Templates.Instantiate(RankRowPath, viewport.Node)!;
        list.m_CellTemplate = UIRect.Of(template);
        list.m_Column = 1;
        list.m_Spacing = 18;
        list.m_Top = 24;
        list.m_Bottom = 24;
        list.m_Left = 24;
        list.m_Right = 24;
        var league = new League(entries);
        // Made before Init so that the creation callback below can capture it and count cells from
        // the first one on. Outside the bench it is null and the callback does nothing.
        var probe = bench ? ListBenchProbe.For(root, list, list: null, loop: list) : null;
        list.Init(cell => { if (probe != null) probe.Made++; },
            (cell, pos, data) => cell.GetComponent<RankRow>()?.Show(league, list, pos, data), null, null);

        var button = UiDemoScene.PillButton(root, "RankUp", new Vector2(0, -850), new Vector2(520, 140), Go, "Rank up", UiDemoArt.Atlas);
        var player = root.AddComponent<RankChanger>();
        player.List = list;
        player.Caption = caption;
        player.Entries = entries;
        button.OnClick.AddListener(player.Play);
        // The bench wants a plain list to scroll, without a rank change moving rows at the same
        // time.
        if (bench) list.ShowList(entries, 0);
        else
        {
            // Puts the list in its state before the change, so the player is seen at the old rank
            // until the rise starts.
            player.Prepare();
            player.AutoPlayAt = 0.5f;
        }
        return new Built { Kind = Loop, Canvas = canvas, Caption = caption, Ranks = list, Probe = probe };
    }

    /// <summary>The league's players in the order after the change: the player holds position 3.</summary>
    internal sealed class League
    {
        /// <summary>
        /// Names and Scores are indexed by entry, the order after the change; Ranks is indexed by
        /// the row's position on screen. RankRow.Show depends on this difference.
        /// </summary>
        public readonly string[] Names;
        public readonly string[] Ranks;
        public readonly string[] Scores;

        public League(int entries)
        {
            Names = new string[entries];
            Ranks = Numbers(entries);
            Scores = new string[entries];
            // The second counter advances for the other players alone, so their names run on
            // without a gap: entries 0 to 2 are Player 1 to 3, entry 3 is You, entry 4 is Player
            // 4.
            for (int i = 0, other = 1; i < entries; i++)
            {
                Names[i] = i == RankTo ? "You" : $"Player {other++}";
                // Each entry scores 73 less than the one above, which keeps the final order
                // sorted: entry 0 has 9,800 and the player at entry 3 has 9,581.
                Scores[i] = (9800 - i * 73).ToString("N0", CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Runs the rank change for the button, the R key and the automatic start. All three go through
    /// Play, whose m_Playing flag keeps two runs from overlapping.
    /// </summary>
    private sealed class RankChanger : Component
    {
        public VerticalLoopScrollRect? List;
        public UIText? Caption;
        public int Entries;
        /// <summary>
        /// Scaled runtime seconds at which Play runs by itself; a negative value means no automatic
        /// start.
        /// </summary>
        public float AutoPlayAt = -1;
        private bool m_Playing;

        public void Prepare()
        {
            List?.ShowRankUpList(Entries, RankFrom, RankTo);
            // The "th" is fixed text that suits 10 and 4; other values of RankFrom and RankTo may
            // need another ending.
            if (Caption != null) Caption.Text = $"You are {RankFrom + 1}th. R or Rank up: rise to {RankTo + 1}th";
        }

        public void Play()
        {
            if (List == null || m_Playing) return;
            // State 1 is the prepared list, before the change. The first run finds it ready from
            // Build; a later one, or one started in the bench, has to be set back first.
            if (List.ChangeState != 1) Prepare();
            // Cleared by the closing callback of the animation below; until that runs, further
            // presses are dropped by the check at the top.
            m_Playing = true;
            AudioManager.Instance.PlayAudioEffect("sfx_Rank_grading_up");
            if (Caption != null) Caption.Text = $"Rising from {RankFrom + 1}th to {RankTo + 1}th";
            List.PlayRankChangeAni((cell, wait, move, down) =>
            {
                var row = cell.GetComponent<RankRow>();
                // Positions count from 0 and Rise takes ranks as shown, hence the ones: 9 and 3
                // become 10 and 4.
                row?.Rise(RankFrom + 1, RankTo + 1, wait, move);
            }, () =>
            {
                m_Playing = false;
                if (Caption != null) Caption.Text = $"You are {RankTo + 1}th! R plays it again";
            });
        }

        protected override void Update()
        {
            // Compared with the runtime's own clock, not with the time since this component was
            // added.
            if (AutoPlayAt >= 0 && Node.Runtime.Time.ScaledTime >= AutoPlayAt)
            {
                // Reset before playing so that the automatic start happens once.
                AutoPlayAt = -1;
                Play();
            }
            if (Node.Runtime.Input.GetKeyDown(Key.R)) Play();
        }
    }

    /// <summary>One row of the league: rank badge, avatar, name and score.</summary>
    public sealed class RankRow : Component
    {
        public UIText? Rank;
        public UIText? Title;
        public UIText? Score;
        public UIImage? Face;
        public UIImage? Badge;
        public UIImage? Avatar;

        /// <summary>
        /// Position is the row's place on screen and data is its entry in the order after the
        /// change. The two can differ while a change is prepared.
        /// </summary>
        internal void Show(League league, VerticalLoopScrollRect list, int position, int data)
        {
            // Before the change the old row still shows the player at their old rank.
            bool own = list.ChangeState == 1 && position == list.RemoveIndex;
            // With the change from 9 to 3 prepared and position 9 as the row to be removed, that
            // row shows entry 3: the name You and the player's score, beside rank 10.
            int entry = own ? RankTo : data;
            // The rank follows the place on screen, while the name and score follow the entry.
            if (Rank != null) Rank.Text = league.Ranks[position];
            if (Title != null) Title.Text = league.Names[entry];
            if (Score != null) Score.Text = league.Scores[entry];
            bool you = entry == RankTo;
            if (Face != null) Face.Color = you ? Color.Hex("#FFF4D6") : Color.White;
            // Gold for positions 0 to 2, the first three ranks.
            if (Badge != null) Badge.Color = position < 3 ? Gold : Accent;
            // Taken from the entry, not the position, so a player keeps their colour when the row
            // moves; the player's entry 3 gives 15 % 11 = 4.
            if (Avatar != null) Avatar.Color = DemoScene.ScrewColors[(entry * 5) % 11];
        }

        /// <summary>The rank number counts down as the row rises.</summary>
        internal void Rise(int from, int to, float wait, float move)
        {
            if (Rank == null) return;
            // A local copy known not to be null, which the tween's callback can use without
            // testing the field again.
            var text = Rank;
            // Counts the text from 10 to 4 after the wait, over twice the move time it is given.
            Tweens.Between(from, to, 2 * move, v => text.Text = v.ToString(CultureInfo.InvariantCulture)).WithDelay(wait).WithTarget(this);
            // Here the rank counts from 1, so this is the same test as position < 3 in Show; rank
            // 4 stays in the accent colour. It applies at once, without the tween's delay.
            if (Badge != null) Badge.Color = to <= 3 ? Gold : Accent;
        }
    }

    // ---- nested: the page strip ----------------------------------------------------------------

    private static readonly string[] s_StripTitles = { "Levels", "Shop", "Friends" };

    private static Built BuildStrip(Node root, UICanvas canvas, UIText caption)
    {
        const float pageWidth = 1080;
        var stripRect = UiDemoScene.Rect(root, "Strip", new Vector2(pageWidth, 1360), new Vector2(0, -110));
        // The clear image shows nothing but gives the pointer something to hit across the whole
        // strip.
        stripRect.Node.AddComponent<UIImage>().Color = Color.Clear;
        stripRect.Node.AddComponent<UIRectMask>();
        var strip = stripRect.Node.AddComponent<HorizontalScrollRect>();
        var pages = UiDemoScene.Rect(stripRect.Node, "Pages", new Vector2(pageWidth * 3, 1360), Vector2.Zero);
        // With pivot and anchors at the left edge, the content's x is 0 on page 0 and falls by
        // 1,080 a page. StripSnapper's arithmetic relies on this.
        pages.Pivot = new Vector2(0, 0.5f);
        pages.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        pages.AnchoredPosition = Vector2.Zero;
        strip.Content = pages;
        // The cast picks the overload that takes an outer scroll view. The strip has none; each
        // page's list names the strip in its own Init, which is how sideways drags reach it.
        strip.Init((UIScrollView?)null);
        // Without inertia the strip does not coast after a release, which leaves the settling to
        // StripSnapper.
        strip.Inertia = false;

        var lists = new CircularScrollRect[3];
        for (int p = 0; p < 3; p++)
        {
            // Placed by its centre, measured from the content's left edge: 540, 1,620 and 2,700.
            var page = UiDemoScene.Rect(pages.Node, $"Page{p}", new Vector2(pageWidth, 1360), new Vector2(pageWidth * (p + 0.5f), 0));
            page.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            var (viewport, content) = Well(page.Node, new Vector2(948, 1300), Vector2.Zero);
            var view = viewport.Node.AddComponent<VerticalScrollRect>();
            view.Content = content;
            view.Init(strip);
            var list = viewport.Node.AddComponent<CircularScrollRect>();
            list.m_CellObject = EngineRuntime.Current.Templates.Instantiate(LevelRowPath, content.Node);
            list.m_Spacing = 18;
            list.Top = 24;
            list.Bottom = 24;
            string title = s_StripTitles[p];
            var names = Enumerable.Range(1, 60).Select(i => $"{title} {i}").ToArray();
            // A for loop's variable is shared by its closures, and this callback still runs after
            // the loop, when p is 3. The copy keeps each list's own value.
            int tint = p;
            // Shifts the colours by four a page, so the first rows of the three lists take colours
            // 0, 4 and 8.
            list.Init((cell, i) => cell.GetComponent<LevelRow>()?.Show(names[i], (i + tint * 4) % 11), null);
            list.ShowList(names.Length, 0);
            lists[p] = list;
        }

        // The snapper gets this array while it is still empty, and the loop below fills the same
        // array. SnapTo reads its elements, so it must not run until the loop is done.
        var tabs = new UIButton[3];
        var snapper = root.AddComponent<StripSnapper>();
        snapper.Strip = strip;
        snapper.PageWidth = pageWidth;
        snapper.Caption = caption;
        snapper.Tabs = tabs;
        for (int p = 0; p < 3; p++)
        {
            // A copy for the click handler, which would otherwise see the loop's final value of 3.
            int page = p;
            tabs[p] = UiDemoScene.PillButton(root, $"Tab{p}", new Vector2(-340 + 340 * p, -870), new Vector2(300, 120), Accent, s_StripTitles[p], UiDemoArt.Atlas);
            tabs[p].OnClick.AddListener(() => snapper.SnapTo(page));
        }
        // The second Init adds the release callback, which could not be given earlier because the
        // snapper did not exist yet.
        strip.Init(null, null, snapper.Release);
        // Opens on the middle page without sliding, and sets the tab colours and the caption on
        // the way.
        snapper.SnapTo(1, animated: false);
        return new Built { Kind = Nested, Canvas = canvas, Caption = caption, Strip = strip, StripLists = lists };
    }

    /// <summary>The home strip's part the strip itself leaves open: after a release it settles on a page.</summary>
    private sealed class StripSnapper : Component
    {
        /// <summary>A release faster than this (pixels a second) turns to the next page that way.</summary>
        public const float TurnSpeed = 1200f;
        public HorizontalScrollRect? Strip;
        public float PageWidth;
        public UIText? Caption;
        public UIButton[] Tabs = Array.Empty<UIButton>();
        /// <summary>
        /// The page last settled on or being slid to; Release compares the nearest page with it.
        /// </summary>
        public int Page;
        private Tween? m_Snap;

        public void Release(float speed)
        {
            if (Strip?.Content == null) return;
            // The content's x is negative to the right of page 0: at −1,300 the quotient is about
            // 1.2, so page 1 is nearest.
            int nearest = (int)MathF.Round(-Strip.Content.AnchoredPosition.X / PageWidth);
            // A fast release counts when the drag has not already passed the halfway point, so one
            // gesture does not turn twice. From page 1 at x −1,300, a speed of −1,500 goes on to
            // page 2; at −1,700 page 2 is already nearest and the speed adds nothing.
            if (MathF.Abs(speed) > TurnSpeed && nearest == Page) nearest += speed < 0 ? 1 : -1;
            SnapTo(nearest);
        }

        public void SnapTo(int page, bool animated = true)
        {
            if (Strip?.Content == null) return;
            // Release can ask for −1 or 3 after a flick at either end; clamping turns that into a
            // slide back to the end page.
            Page = Math.Clamp(page, 0, 2);
            // Both the strip's own movement and an earlier slide are stopped first, or they would
            // go on changing the position this call sets.
            Strip.StopMovement();
            m_Snap?.Stop();
            var target = new Vector2(-PageWidth * Page, 0);
            if (animated) m_Snap = Strip.Content.TweenAnchorPos(target, 0.3f);
            else Strip.Content.AnchoredPosition = target;
            for (int i = 0; i < Tabs.Length; i++)
                if (Tabs[i].GetComponent<UIImage>() is { } face) face.Color = i == Page ? Go : Accent;
            if (Caption != null) Caption.Text = $"{s_StripTitles[Page]}: sideways turns, up and down scrolls";
        }
    }

    /// <summary>One row of a strip's list: a coloured badge and a name.</summary>
    public sealed class LevelRow : Component
    {
        public UIText? Title;
        public UIImage? Badge;

        /// <summary>
        /// Colour is used directly as an index, so the caller has to keep it in range; BuildStrip
        /// does so with its modulo.
        /// </summary>
        public void Show(string name, int colour)
        {
            if (Title != null) Title.Text = name;
            if (Badge != null) Badge.Color = DemoScene.ScrewColors[colour];
        }
    }

    // ---- pager: five pages ---------------------------------------------------------------------

    private static Built BuildPager(Node root, UICanvas canvas, UIText caption)
    {
        const float width = 1080;
        var viewRect = UiDemoScene.Rect(root, "Pager", new Vector2(width, 1320), new Vector2(0, -100));
        viewRect.Node.AddComponent<UIImage>().Color = Color.Clear;
        viewRect.Node.AddComponent<UIRectMask>();
        var pager = viewRect.Node.AddComponent<FlipPageScrollRect>();
        pager.Vertical = false;
        var content = UiDemoScene.Rect(viewRect.Node, "Content", new Vector2(width, 1320), Vector2.Zero);
        // The left edge as origin lets page i sit at i times the width in the callback below.
        content.Pivot = new Vector2(0, 0.5f);
        content.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        content.AnchoredPosition = Vector2.Zero;
        pager.Content = content;
        var template = UIRect.Of(EngineRuntime.Current.Templates.Instantiate(PagePath, content.Node)!);
        var names = Numbers(PageCount);
        // The callbacks are, in order: size a page made from the template, place and fill a page
        // for an index, and react when the page has changed. They are handed over before Show asks
        // for any page.
        pager.Init(new Vector2(width, 1320), template, (page, size) => page.SizeDelta = size, (isNow, page, i) =>
        {
            page.Pivot = new Vector2(0, 0.5f);
            page.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            // The page's pivot is its left edge, so this is where it begins: page 2 starts at
            // 2,160.
            page.AnchoredPosition = new Vector2(i * width, 0);
            page.GetComponent<PageCard>()?.Show(names[i], i);
        }, (page, i) =>
        {
            AudioManager.Instance.PlayAudioEffect("sfx_Lobby_PageSwitch");
            caption.Text = $"Page {i + 1} of {PageCount}: drag, flick, or the arrows";
        });
        pager.Show(0, PageCount);
        // The opening page's caption, in the same words the page change callback uses.
        caption.Text = $"Page 1 of {PageCount}: drag, flick, or the arrows";

        var left = UiDemoScene.PillButton(root, "Previous", new Vector2(-260, -860), new Vector2(300, 130), Accent, "Back", UiDemoArt.Atlas);
        var right = UiDemoScene.PillButton(root, "Next", new Vector2(260, -860), new Vector2(300, 130), Accent, "Next", UiDemoArt.Atlas);
        left.OnClick.AddListener(() => pager.Move(isRight: false));
        right.OnClick.AddListener(() => pager.Move(isRight: true));
        root.AddComponent<PagerKeys>().Pager = pager;
        return new Built { Kind = Pager, Canvas = canvas, Caption = caption, Pages = pager };
    }

    /// <summary>
    /// Gives the arrow keys the same Move calls as the two buttons, so keys and buttons behave
    /// alike at the first and last page.
    /// </summary>
    private sealed class PagerKeys : Component
    {
        public FlipPageScrollRect? Pager;

        protected override void Update()
        {
            var input = Node.Runtime.Input;
            if (input.GetKeyDown(Key.Left)) Pager?.Move(isRight: false);
            if (input.GetKeyDown(Key.Right)) Pager?.Move(isRight: true);
        }
    }

    /// <summary>One page: a card with its number in a coloured disc.</summary>
    public sealed class PageCard : Component
    {
        public UIText? Number;
        public UIText? Label;
        public UIImage? Disc;

        public void Show(string number, int index)
        {
            if (Number != null) Number.Text = number;
            if (Label != null) Label.Text = $"Page {number} of {PageCount}";
            // Steps of three keep neighbouring pages apart in colour: the five pages take colours
            // 0, 3, 6, 9 and 1.
            if (Disc != null) Disc.Color = DemoScene.ScrewColors[(index * 3) % 11];
        }
    }

    // ---- templates and building blocks ---------------------------------------------------------

    private static void RegisterTemplates()
    {
        // Each builder below lays out an empty cell on the root it is given. Texts start blank
        // because the cell's Show fills them once the list knows the entry.
        var templates = EngineRuntime.Current.Templates;
        var art = UiDemoArt.Atlas;
        var circle = BuiltinSprites.Atlas.Get(BuiltinSprites.Circle);
        templates.Register(GridCellPath, root =>
        {
            // Three faces of 292 and two gaps of 36 make 948, exactly the viewport's width in
            // BuildGrid; change one and the others must follow.
            var face = RowFace(root, new Vector2(292, 220));
            var cell = root.AddComponent<GridCell>();
            cell.Face = face;
            cell.Dot = UiDemoScene.Image(root, "Dot", new Vector2(44, 44), new Vector2(-104, 70), Color.White, circle);
            cell.Dot.RaycastTarget = false;
            cell.Number = UiDemoScene.Label(root, "", 72, Slate, bold: true);
            cell.Number.Rect.AnchoredPosition = new Vector2(0, -6);
        });
        templates.Register(RankRowPath, root =>
        {
            // 900 plus the list's left and right margins of 24 fills the 948 wide viewport.
            var face = RowFace(root, new Vector2(900, 150));
            var row = root.AddComponent<RankRow>();
            row.Face = face;
            row.Badge = UiDemoScene.Image(root, "Badge", new Vector2(104, 104), new Vector2(-370, 4), Accent, circle);
            row.Badge.RaycastTarget = false;
            row.Rank = UiDemoScene.Label(row.Badge.Node, "", 46, Color.White, bold: true);
            row.Rank.OutlineWidth = 3;
            row.Rank.OutlineColor = Slate.Shade(0.8f);
            row.Avatar = UiDemoScene.Image(root, "Avatar", new Vector2(88, 88), new Vector2(-250, 4), Color.White, circle);
            row.Avatar.RaycastTarget = false;
            row.Title = RowText(root, 50, Slate, bold: true, TextAnchor.MiddleLeft, 400, 10);
            row.Score = RowText(root, 46, Muted, bold: false, TextAnchor.MiddleRight, 240, 310);
        });
        templates.Register(LevelRowPath, root =>
        {
            var face = RowFace(root, new Vector2(948, 140));
            var row = root.AddComponent<LevelRow>();
            row.Badge = UiDemoScene.Image(root, "Badge", new Vector2(92, 92), new Vector2(-380, 4), Color.White, circle);
            row.Badge.RaycastTarget = false;
            row.Title = RowText(root, 50, Slate, bold: false, TextAnchor.MiddleLeft, 640, 0);
        });
        templates.Register(PagePath, root =>
        {
            // The same size BuildPager gives the pager; the card inside leaves 90 units free at
            // each side and 60 above and below.
            UIRect.Of(root).SizeDelta = new Vector2(1080, 1320);
            var page = root.AddComponent<PageCard>();
            var card = UiDemoScene.Shadowed(root, "Card", new Vector2(900, 1200), Vector2.Zero, Color.White, art.Get(UiDemoArt.Card)!);
            // The card takes the pointer, while the disc on it is switched off so as not to get in
            // its way.
            card.RaycastTarget = true;
            page.Disc = UiDemoScene.Image(card.Node, "Disc", new Vector2(460, 460), new Vector2(0, 120), Color.White, circle);
            page.Disc.RaycastTarget = false;
            page.Number = UiDemoScene.Label(page.Disc.Node, "", 180, Color.White, bold: true);
            page.Label = UiDemoScene.Label(card.Node, "", 72, Slate, bold: true);
            page.Label.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            page.Label.Rect.SizeDelta = new Vector2(600, 100);
            page.Label.Rect.AnchoredPosition = new Vector2(0, -300);
        });
    }

    /// <summary>A cell's face: the white row picture, sliced to <paramref name="size"/>.</summary>
    private static UIImage RowFace(Node root, Vector2 size)
    {
        var face = root.AddComponent<UIImage>();
        face.Rect.SizeDelta = size;
        face.Sprite = UiDemoArt.Atlas.Get(UiDemoArt.Row);
        // Slicing stretches the picture's middle and keeps its corners, so one picture serves rows
        // of several sizes.
        face.Type = ImageType.Sliced;
        return face;
    }

    /// <summary>A line of a row, <paramref name="width"/> wide and 90 high, its centre at x.</summary>
    private static UIText RowText(Node root, float size, Color color, bool bold, TextAnchor alignment, float width, float x)
    {
        var text = UiDemoScene.Label(root, "", size, color, bold);
        text.Alignment = alignment;
        text.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        text.Rect.SizeDelta = new Vector2(width, 90);
        // X places the centre, so left-aligned text begins half a width before it: the league's
        // name, 400 wide at 10, starts at −190.
        text.Rect.AnchoredPosition = new Vector2(x, 4);
        return text;
    }

    /// <summary>
    /// A sunken well with a clipped viewport of that size inside it (24 units in on every side,
    /// taking the pointer), and the viewport's content of the same size.
    /// </summary>
    private static (UIImage viewport, UIRect content) Well(Node parent, Vector2 size, Vector2 at)
    {
        // The 48 extra units leave a rim of 24 on each side, so a 948 by 1,300 viewport sits in a
        // well of 996 by 1,348.
        var well = UiDemoScene.Image(parent, "Well", size + new Vector2(48, 48), at, new Color(0.93f, 0.95f, 0.98f), UiDemoArt.Atlas.Get(UiDemoArt.Well));
        well.Type = ImageType.Sliced;
        well.RaycastTarget = false;
        var viewport = UiDemoScene.Image(well.Node, "Viewport", size, Vector2.Zero, Color.Clear, null);
        // Clips the cells to the viewport, so rows that stand partly outside it do not show over
        // the rim.
        viewport.Node.AddComponent<UIRectMask>();
        var content = UiDemoScene.Rect(viewport.Node, "Content", size, Vector2.Zero);
        return (viewport, content);
    }

    /// <summary>"1", "2", … for the first <paramref name="count"/> entries, made once.</summary>
    private static string[] Numbers(int count)
        => Enumerable.Range(1, Math.Max(0, count)).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
}

/// <summary>A scene part that adds its own lines to the frame bench's report.</summary>
public interface IBenchReport
{
    /// <param name="frameMilliseconds">The scene's median frame (update and draw), for shares of it.</param>
    void Report(TextWriter output, double frameMilliseconds = 0);
}

/// <summary>
/// In the frame bench: scrolls a list a fixed step each frame, down (at most <see cref="Span"/>
/// units, or to its end) and back to the start, over and over, and counts the cells it makes
/// and holds: made in all, made after the first pass down and back, and the most alive at
/// once beside what the band can hold.
/// </summary>
public sealed class ListBenchProbe : Component, IBenchReport
{
    /// <summary>Content units scrolled a frame: not a divisor of a row, so every phase of a row comes by.</summary>
    public const float Step = 61f;
    /// <summary>How far a pass goes down before it turns back.</summary>
    public const float Span = 8000f;

    public UIScrollView? View;
    /// <summary>
    /// One of Grid and Loop is set and the other is null; the counts below choose their method by
    /// which one it is.
    /// </summary>
    public CircularScrollRect? Grid;
    public VerticalLoopScrollRect? Loop;
    /// <summary>Cells the loop list's pool made (its creation callback counts them).</summary>
    public int Made;
    /// <summary>
    /// 1 while going down the list, −1 while coming back.
    /// </summary>
    private float m_Direction = 1;
    private int m_Passes;
    /// <summary>
    /// MadeSoFar at the end of the first pass; −1 until then, which Report words as "no full pass".
    /// </summary>
    private int m_MadeAfterFirstPass = -1;
    private int m_MaxLive;


    /// <summary>
    /// The caller passes the scroll view that moves and one of the two lists, with null for the
    /// other.
    /// </summary>
    internal static ListBenchProbe For(Node root, UIScrollView view, CircularScrollRect? list, VerticalLoopScrollRect? loop)
    {
        var probe = root.AddComponent<ListBenchProbe>();
        probe.View = view;
        probe.Grid = list;
        probe.Loop = loop;
        return probe;
    }

    /// <summary>
    /// The grid's cells are counted as children of its content, less the template cell. This holds
    /// as long as nothing else is put under that node. The league relies on the count its creation
    /// callback keeps.
    /// </summary>
    private int MadeSoFar => Grid?.Content is { } content ? content.Node.ChildCount - 1 : Made;

    private int Live
    {
        // An entry without a cell at the moment has a null object, so counting the others gives
        // the cells in use.
        get
        {
            int n = 0;
            if (Grid != null)
                foreach (var info in Grid.GetCellInfos())
                    if (info.obj != null) n++;
            if (Loop != null)
                foreach (var info in Loop.CellInfos)
                    if (info.Rect != null) n++;
            return n;
        }
    }

    /// <summary>The most cells the band can hold at once.</summary>
    private int BandCapacity
    {
        get
        {
            if (Grid?.Content != null)
            {
                float list = UIRect.Of(Grid.Node).Height, step = Grid.CellHeight + Grid.m_Spacing;
                // The cell height is added to the list's because rows cut off at an edge still
                // need cells. A 1,300 high list with 220 high cells and gaps of 36 gives 1,520 /
                // 256 = 5.9, so 6 rows, or 18 cells at three a row.
                return ((int)MathF.Floor((list + Grid.CellHeight) / step) + 1) * Grid.m_Row;
            }
            if (Loop != null)
            {
                float band = Loop.Range.Y - Loop.Range.X;
                float step = Loop.m_CellTemplate!.Height + Loop.m_Spacing;
                // The same count over the list's own range: rows of 150 with gaps of 18 step by
                // 168, so a band of 1,500 would hold 8 + 1 = 9.
                return ((int)MathF.Floor(band / step) + 1) * Loop.m_Column;
            }
            return 0;
        }
    }

    protected override void Update()
    {
        var content = View?.Content;
        if (content == null) return;
        // Counted before moving: the state the last frame's refresh left.
        m_MaxLive = Math.Max(m_MaxLive, Live);
        // The lowest point of a pass: a 5,300 high content in a 1,300 high viewport ends at 4,000,
        // a 20,000 high one is cut to 8,000, and content that fits gives 0.
        float end = MathF.Min(Span, MathF.Max(0, content.Height - View!.Viewport.Height));
        var p = content.AnchoredPosition;
        // A list that runs upwards scrolls with y of the opposite sign. The sign is flipped here
        // and back at the end, so the steps between can treat y as the distance from the start.
        bool up = Loop?.m_IsUp == true;
        float y = (up ? -p.Y : p.Y) + Step * m_Direction;
        // Stops exactly at the end before turning: from 0 with an end of 8,000, the 132nd step
        // would reach 8,052 and is set back to 8,000.
        if (y >= end) { y = end; m_Direction = -1; }
        else if (y <= 0 && m_Direction < 0)
        {
            y = 0;
            m_Direction = 1;
            // A pass counts when the list is back at the start. The first one's cell count is kept
            // as the mark that later passes are measured against.
            if (++m_Passes == 1) m_MadeAfterFirstPass = MadeSoFar;
        }
        content.AnchoredPosition = new Vector2(p.X, up ? -y : y);
    }

    public void Report(TextWriter output, double frameMilliseconds = 0)
    {
        string kind = Grid != null ? "circular" : "loop";
        int entries = Grid?.MaxCount ?? Loop?.Count ?? 0;
        int made = MadeSoFar;
        // A difference of 0 means that the passes after the first reused the cells already there.
        string after = m_MadeAfterFirstPass < 0 ? "no full pass" : $"{made - m_MadeAfterFirstPass} made after the first pass";
        // The invariant culture keeps the report's number format the same on machines with
        // different regional settings.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lists  {kind}, {entries} entries: {made} cells made, {after} ({m_Passes} passes); at most {m_MaxLive} alive, the band holds {BandCapacity}"));
    }
}
