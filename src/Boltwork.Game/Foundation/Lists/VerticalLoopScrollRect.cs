using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A vertical scroll view over a long list or grid of equal cells that keeps live cells only
/// near the visible area. Every entry has a light record with its fixed place in the content; a
/// cell from the pool is attached while the record lies inside the viewport or within one cell
/// height of it, and goes back to the pool when it leaves that band. The owner fills a cell
/// whenever one is attached (cell, position index, data index). Rows grow downwards from the top
/// (<see cref="m_IsUp"/> false) or upwards from the bottom.
///
/// It also plays a rank change: one entry rises from an old position to a new one while the
/// entries between slide down a row and the new position's neighbours bump away and back.
/// <code>
/// list.m_CellTemplate = template; list.m_Column = 1; list.m_Spacing = 10;
/// list.Init(cell =&gt; Build(cell), (cell, pos, data) =&gt; Fill(cell, data), null, null);
/// list.ShowRankUpList(100, 9, 3);     // rows 3..8 show the order before the change
/// list.PlayRankChangeAni(null, () =&gt; Log.Info("done"));
/// </code>
/// </summary>
public class VerticalLoopScrollRect : UIScrollView
{
    /// <summary>One entry of the list.</summary>
    public sealed class CellInfo
    {
        /// <summary>The entry's position in the list.</summary>
        public int Index;
        /// <summary>The anchored position of its cell in the content, fixed at creation.</summary>
        public Vector2 Pos;
        /// <summary>The live cell attached, or none.</summary>
        public UIRect? Rect;
        /// <summary>The share of <see cref="AniPos"/> still added to <see cref="Pos"/> (0 when idle).</summary>
        public float AniProgress;
        /// <summary>The offset the cell is shown at while <see cref="AniProgress"/> is 1 or more.</summary>
        public Vector2 AniPos;

        /// <summary>Where the cell is shown: <see cref="Pos"/>, moved by the part of <see cref="AniPos"/> still to go.</summary>
        public Vector2 ShownPos => AniProgress > 0 ? Pos + MathF.Min(AniProgress, 1f) * AniPos : Pos;

        /// <summary>Keeps the cell; a real one is named after the index and placed where the entry is shown.</summary>
        public void SetRect(UIRect? rect)
        {
            Rect = rect;
            if (rect == null) return;
            rect.Node.Name = CellNames.Of(Index);
            rect.AnchoredPosition = ShownPos;
        }
    }

    /// <summary>A rank change: 5/60 s before the rising row starts.</summary>
    public const float RankWait = 5f / 60f;
    /// <summary>A rank change: the rising row's rest above its place.</summary>
    public const float RankDownInterval = 1f / 6f;
    /// <summary>A rank change: the time a sliding row takes to travel one row.</summary>
    public const float SlideRowTime = 13f / 60f;

    // ---- settings (set by the screen that carries the list) ---------------------------------

    /// <summary>The cell template: a UI element whose size is the cell size.</summary>
    public UIRect? m_CellTemplate;
    /// <summary>Rows from the bottom of the content upwards (row 0 at the bottom) instead of from the top down.</summary>
    public bool m_IsUp;
    public int m_Column = 1;
    public float m_Spacing;
    public float m_Top;
    public float m_Bottom;
    public float m_Left;
    public float m_Right;

    // ---- callbacks, measures, state ----------------------------------------------------------

    protected Action<UIRect>? m_InitItemAction;
    protected Action<UIRect, int, int>? m_UpdateItemAction;
    protected Action<Vector2>? m_ValueChangedAction;
    protected Action<bool>? m_DragAction;

    protected Vector2 m_Size;
    protected Vector2 m_CellSize;
    protected Vector2 m_OneSize;
    protected Vector2 m_Range;
    protected Vector2 m_ContentSize;
    protected float m_ContentPosX;
    protected float m_MoveYMaxValue;

    protected ObjectPool<UIRect>? m_CellPool;
    protected List<CellInfo> m_CellInfoList = new();
    protected int m_ChangeState;
    protected bool m_IsInChange;
    protected int m_RemoveIndex = -1;
    protected int m_AddIndex = -1;
    protected TweenSequence? m_RankUpAni;
    protected List<TweenSequence> m_ItemAniList = new();

    private bool m_Usable;
    private bool m_WarnedNotInited;
    /// <summary>The rising row's cell while it is off its entry (under the viewport).</summary>
    private UIRect? m_RisingCell;
    private readonly List<CellInfo> m_MoveList = new();
    private Action<Vector2>? m_ValueChangedHandler;

    public int Count => m_CellInfoList.Count;
    public IReadOnlyList<CellInfo> CellInfos => m_CellInfoList;
    public bool IsInChange => m_IsInChange;
    public int ChangeState => m_ChangeState;
    public int RemoveIndex => m_RemoveIndex;
    public int AddIndex => m_AddIndex;
    public float MoveYMaxValue => m_MoveYMaxValue;
    public Vector2 Range => m_Range;
    public ObjectPool<UIRect>? CellPool => m_CellPool;
    /// <summary>The running rank-change sequence, or none.</summary>
    public TweenSequence? RankUpAni => m_RankUpAni;
    public int RunningBumps => m_ItemAniList.Count;

    // ---- set-up ------------------------------------------------------------------------------

    /// <summary>
    /// Keeps the callbacks, measures the viewport and the template, anchors content and template
    /// at the leading corner, makes the pool on the first call (3 cells, each given to the
    /// creation callback), and empties the list.
    /// </summary>
    public void Init(Action<UIRect>? initItemAction, Action<UIRect, int, int>? updateItemAction,
        Action<Vector2>? valueChangedAction, Action<bool>? dragAction)
    {
        m_InitItemAction = initItemAction;
        m_UpdateItemAction = updateItemAction;
        m_ValueChangedAction = valueChangedAction;
        m_DragAction = dragAction;
        m_Usable = false;

        var content = Content;
        var template = m_CellTemplate;
        if (content == null || template == null)
        {
            Log.Error($"VerticalLoopScrollRect on \"{Node.Path}\" needs a content and a cell template; it shows nothing");
            return;
        }
        if (m_Column < 1)
        {
            Log.Warning($"VerticalLoopScrollRect on \"{Node.Path}\": {m_Column} columns count as 1");
            m_Column = 1;
        }
        m_Size = Viewport.Rect.Size;
        m_CellSize = template.Rect.Size;
        m_OneSize = m_CellSize + new Vector2(m_Spacing, m_Spacing);

        float a = m_IsUp ? 0f : 1f;
        Anchor(content, a);
        Anchor(template, a);
        m_Range = m_IsUp
            ? new Vector2(-2 * m_CellSize.Y, m_CellSize.Y + m_Size.Y)
            : new Vector2(-m_Size.Y - m_CellSize.Y, 2 * m_CellSize.Y);

        template.Node.SetActive(false);
        template.SizeDelta = m_CellSize;
        template.AnchoredPosition = Vector2.Zero;

        if (!IsPositiveFinite(m_CellSize.X) || !IsPositiveFinite(m_CellSize.Y) || !float.IsFinite(m_Spacing)
            || !float.IsFinite(m_Top) || !float.IsFinite(m_Bottom) || !float.IsFinite(m_Left) || !float.IsFinite(m_Right))
        {
            Log.Error($"VerticalLoopScrollRect on \"{Node.Path}\": cell {m_CellSize.X} x {m_CellSize.Y} with spacing {m_Spacing} is no list; it shows nothing");
            return;
        }

        StopAni();
        if (m_CellPool == null)
        {
            m_CellPool = new ObjectPool<UIRect>(content.Node, template);
            m_CellPool.Init(3, OnCellCreated);
        }
        ClearCells();
        m_ChangeState = 0;
        m_IsInChange = false;
        m_RemoveIndex = -1;
        m_AddIndex = -1;

        m_ValueChangedHandler ??= ScrollValueChanged;
        OnValueChanged.RemoveAllListeners();
        OnValueChanged.AddListener(m_ValueChangedHandler);
        m_ItemAniList = new List<TweenSequence>();
        m_Usable = true;
    }

    private void OnCellCreated(UIRect cell)
    {
        // A copy is the template as built: the list's anchoring goes on it again.
        var template = m_CellTemplate;
        if (template != null)
        {
            cell.Pivot = template.Pivot;
            cell.SetAnchors(template.AnchorMin, template.AnchorMax);
            cell.SizeDelta = m_CellSize;
        }
        var init = m_InitItemAction;
        if (init == null) return;
        try { init(cell); }
        catch (Exception e) { CallbackGuard.Report(e, this, "cell creation callback"); }
    }

    private static void Anchor(UIRect rect, float a)
    {
        var corner = new Vector2(0, a);
        rect.Pivot = corner;
        rect.SetAnchors(corner, corner);
    }

    // ---- geometry ----------------------------------------------------------------------------

    /// <summary>Sizes the content for <paramref name="n"/> entries and centres it across the viewport.</summary>
    public void CulContentSize(int n)
    {
        int columns = Math.Max(1, m_Column);
        int rows = (Math.Max(0, n) + columns - 1) / columns;
        float width = m_Left + m_Right + m_Spacing * (columns - 1) + m_CellSize.X * columns;
        float height = m_Top + m_Bottom + m_Spacing * (rows - 1) + m_CellSize.Y * rows;
        m_ContentSize = new Vector2(width, height);
        m_ContentPosX = (m_Size.X - width) / 2;
        m_MoveYMaxValue = MathF.Max(height - m_Size.Y, 0);
        Content?.SetSize(m_ContentSize);
    }

    /// <summary>The y of row <paramref name="row"/>'s cells in the content (their top edge going down, their bottom edge going up).</summary>
    public float GetCellPosY(int row) => m_IsUp ? m_OneSize.Y * row + m_Bottom : -m_Top - m_OneSize.Y * row;

    /// <summary>The anchored position of entry <paramref name="index"/>'s cell in the content.</summary>
    public Vector2 CulCellPosition(int index)
    {
        int columns = Math.Max(1, m_Column);
        int row = index / columns, column = index - row * columns;
        return new Vector2(m_Left + m_OneSize.X * column, GetCellPosY(row));
    }

    /// <summary>
    /// The content's y that puts row <paramref name="row"/> at the leading edge, moved on by
    /// <paramref name="extra"/> (which centres it or puts it at the trailing edge), never past the ends.
    /// </summary>
    public float GetContentPosY(int row, float extra)
    {
        if (m_IsUp) return Math.Clamp(-(m_OneSize.Y * row + m_Bottom) - extra, -m_MoveYMaxValue, 0);
        return Math.Clamp(m_Top + m_OneSize.Y * row + extra, 0, m_MoveYMaxValue);
    }

    /// <summary>The content position that puts the index's row at the leading edge.</summary>
    public Vector2 CulContentPosition(int index) => new(m_ContentPosX, GetContentPosY(RowOf(index), 0));

    /// <summary>The content position that puts the index's row in the middle of the viewport.</summary>
    public Vector2 CulCenterPosition(int index) => CulCenterPosition(index, out _);

    /// <summary>As <see cref="CulCenterPosition(int)"/>, with the row's resulting y in the viewport.</summary>
    public Vector2 CulCenterPosition(int index, out float rowY)
    {
        var position = new Vector2(m_ContentPosX, GetContentPosY(RowOf(index), (m_CellSize.Y - m_Size.Y) / 2));
        rowY = position.Y + GetCellPosY(RowOf(index));
        return position;
    }

    /// <summary>The content position that puts the index's row at the trailing edge, 6 units in.</summary>
    public Vector2 CulDownPosition(int index) => new(m_ContentPosX, GetContentPosY(RowOf(index), m_CellSize.Y - m_Size.Y + 6));

    private int RowOf(int index) => Math.Max(0, index) / Math.Max(1, m_Column);

    /// <summary>Whether the entry lies outside the live band (the bounds themselves are inside).</summary>
    public bool IsOutRange(CellInfo info)
    {
        float offset = info.Pos.Y + ContentY;
        return offset < m_Range.X || offset > m_Range.Y;
    }

    private float ContentY => Content?.AnchoredPosition.Y ?? 0;

    // ---- showing -----------------------------------------------------------------------------

    /// <summary>Rebuilds the list for <paramref name="n"/> entries with the index's row at the leading edge.</summary>
    public void ShowList(int n, int index)
    {
        if (n <= 0 || !CheckUsable()) return;
        StopAni();
        m_ChangeState = 0;
        m_IsInChange = false;
        m_RemoveIndex = -1;
        m_AddIndex = -1;
        CulContentSize(n);
        index = Math.Clamp(index, 0, n - 1);
        Content!.AnchoredPosition = new Vector2(m_ContentPosX, GetContentPosY(index / m_Column, 0));
        StopMovement();
        Rebuild(n);
    }

    /// <summary>
    /// Rebuilds the list as it stood before a rank change of one entry from
    /// <paramref name="oldIndex"/> to <paramref name="newIndex"/>, the old row at the trailing
    /// edge: with the data already in the new order, rows from the new index to the old one
    /// (excluded) show the entry after theirs. Nothing happens unless both indices are in the list.
    /// </summary>
    public void ShowRankUpList(int n, int oldIndex, int newIndex)
    {
        if (n <= 0 || oldIndex < 0 || oldIndex >= n || newIndex < 0 || newIndex >= n || !CheckUsable()) return;
        StopAni();
        m_ChangeState = 1;
        m_IsInChange = false;
        m_RemoveIndex = oldIndex;
        m_AddIndex = newIndex;
        CulContentSize(n);
        Content!.AnchoredPosition = new Vector2(m_ContentPosX, GetContentPosY(oldIndex / m_Column, m_CellSize.Y - m_Size.Y + 6));
        StopMovement();
        Rebuild(n);
    }

    private void Rebuild(int n)
    {
        ClearCells();
        for (int i = 0; i < n; i++)
        {
            var info = new CellInfo { Index = i, Pos = CulCellPosition(i) };
            if (!IsOutRange(info))
            {
                var cell = m_CellPool!.UseObject();
                if (cell != null)
                {
                    cell.Node.SetAsLastSibling();
                    info.SetRect(cell);
                    UpdateItem(info);
                }
            }
            m_CellInfoList.Add(info);
        }
    }

    /// <summary>Scrolls so that the index's row is at the leading edge, then refreshes every live cell.</summary>
    public void ShowContentCell(int index) => ScrollTo(index, CulContentPosition);

    /// <summary>Scrolls so that the index's row is in the middle of the viewport, then refreshes.</summary>
    public void ShowCenterCell(int index) => ScrollTo(index, CulCenterPosition);

    /// <summary>Scrolls so that the index's row is at the trailing edge, 6 units in from it, then refreshes.</summary>
    public void ShowDownCell(int index) => ScrollTo(index, CulDownPosition);

    private void ScrollTo(int index, Func<int, Vector2> position)
    {
        if (m_CellInfoList.Count == 0 || Content == null) return;
        index = Math.Clamp(index, 0, m_CellInfoList.Count - 1);
        Content.AnchoredPosition = position(index);
        UpdateList();
    }

    /// <summary>Stops the scroll velocity and refills every live cell.</summary>
    public void UpdateList()
    {
        StopMovement();
        UpdateCheck(true);
    }

    /// <summary>Refills the entry's cell with (cell, index, index) when it is live.</summary>
    public void UpdateCell(int index)
    {
        var cell = GetCell(index);
        if (cell != null) CallFill(cell, index, index);
    }

    public bool CheckIsShow(int index) => GetCell(index) != null;

    /// <summary>The entry's live cell, or none (also for an index outside the list).</summary>
    public UIRect? GetCell(int index)
        => index >= 0 && index < m_CellInfoList.Count && m_CellInfoList[index].Rect.IsAlive() ? m_CellInfoList[index].Rect : null;

    /// <summary>
    /// <paramref name="index"/> clamped to [0, count − 1]; a count of 0 or less means the current
    /// number of entries. −1 when there are none.
    /// </summary>
    public int GetVaildIndex(int index, int count)
    {
        if (count <= 0) count = m_CellInfoList.Count;
        if (count <= 0) return -1;
        return Math.Clamp(index, 0, count - 1);
    }

    // ---- scrolling and the refresh pass ------------------------------------------------------

    /// <summary>The scroll view moved: the refresh pass, then the scroll callback.</summary>
    protected virtual void ScrollValueChanged(Vector2 normalized)
    {
        UpdateCheck(false);
        var callback = m_ValueChangedAction;
        if (callback == null) return;
        try { callback(normalized); }
        catch (Exception e) { CallbackGuard.Report(e, this, "scroll callback"); }
    }

    /// <summary>
    /// Every record in index order: out of the band its cell goes back to the pool; in the band
    /// it takes a cell when it has none (not the new position while a rank change runs) and is
    /// filled then, or on every pass when <paramref name="forced"/>.
    /// </summary>
    public void UpdateCheck(bool forced)
    {
        var list = m_CellInfoList;
        var pool = m_CellPool;
        if (pool == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            if (IsOutRange(info))
            {
                if (info.Rect != null)
                {
                    pool.RecycleObject(info.Rect);
                    info.Rect = null;
                }
                continue;
            }
            if (info.Rect != null)
            {
                if (!forced) continue;
            }
            else
            {
                if (m_IsInChange && info.Index == m_AddIndex) continue;
                var cell = UseCell(CheckIsBack(info));
                if (cell == null) continue;
                info.SetRect(cell);
            }
            UpdateItem(info);
        }
    }

    /// <summary>Whether a cell taken for this entry goes last among the content's children (it enters from the trailing side).</summary>
    protected bool CheckIsBack(CellInfo info)
    {
        float offset = info.Pos.Y + ContentY;
        return m_IsUp ? offset > 0 : offset <= 0;
    }

    /// <summary>A cell from the pool, put last (or first) among the content's children.</summary>
    protected UIRect? UseCell(bool isBack)
    {
        var cell = m_CellPool?.UseObject();
        if (cell == null) return null;
        if (isBack) cell.Node.SetAsLastSibling();
        else cell.Node.SetAsFirstSibling();
        return cell;
    }

    /// <summary>Fills the entry's cell: position and data index are equal except in a prepared rank change.</summary>
    protected void UpdateItem(CellInfo info)
    {
        if (info.Rect == null) return;
        int data = info.Index;
        if (m_ChangeState == 1 && info.Index >= m_AddIndex && info.Index < m_RemoveIndex) data = info.Index + 1;
        CallFill(info.Rect, info.Index, data);
    }

    private void CallFill(UIRect cell, int position, int data)
    {
        var fill = m_UpdateItemAction;
        if (fill == null) return;
        try { fill(cell, position, data); }
        catch (Exception e) { CallbackGuard.Report(e, this, "fill callback"); }
    }

    private bool CheckUsable()
    {
        if (m_Usable) return true;
        if (!m_WarnedNotInited)
        {
            m_WarnedNotInited = true;
            Log.Warning($"VerticalLoopScrollRect on \"{Node.Path}\" was asked to show a list without a working Init; it shows nothing");
        }
        return false;
    }

    /// <summary>Gives every attached cell (and a rising one) back to the pool and empties the list.</summary>
    private void ClearCells()
    {
        ReturnRisingCell();
        var pool = m_CellPool;
        foreach (var info in m_CellInfoList)
        {
            if (info.Rect != null) pool?.RecycleObject(info.Rect);
            info.Rect = null;
        }
        m_CellInfoList.Clear();
        m_MoveList.Clear();
    }

    /// <summary>Attaches a cell to a record, giving the record's old cell back first, so none is left on screen unowned.</summary>
    private void AttachCell(CellInfo info, UIRect? cell)
    {
        if (info.Rect != null && info.Rect != cell) m_CellPool?.RecycleObject(info.Rect);
        info.SetRect(cell);
    }

    private void ReturnRisingCell()
    {
        if (m_RisingCell == null) return;
        if (m_RisingCell.IsAlive()) m_CellPool?.RecycleObject(m_RisingCell);
        m_RisingCell = null;
    }

    // ---- drags -------------------------------------------------------------------------------

    public override void OnBeginDrag(PointerData data)
    {
        base.OnBeginDrag(data);
        CallDragAction(true);
    }

    public override void OnEndDrag(PointerData data)
    {
        base.OnEndDrag(data);
        CallDragAction(false);
    }

    private void CallDragAction(bool begin)
    {
        var action = m_DragAction;
        if (action == null) return;
        try { action(begin); }
        catch (Exception e) { CallbackGuard.Report(e, this, "drag callback"); }
    }

    // ---- the rank change ---------------------------------------------------------------------

    /// <summary>
    /// The rising row's target: its y in the viewport and the content's target, and the offset a
    /// sliding row starts from. A target nearer the leading edge than the middle line is centred.
    /// </summary>
    protected void GetAniData(int index, out float targetY, out Vector2 contentTarget, out Vector2 slideOffset)
    {
        var info = m_CellInfoList[index];
        contentTarget = Content!.AnchoredPosition;
        targetY = contentTarget.Y + info.Pos.Y;
        slideOffset = new Vector2(0, m_IsUp ? -m_OneSize.Y : m_OneSize.Y);
        float middle = (m_Size.Y - m_CellSize.Y) / 2;
        bool nearLeading = m_IsUp ? targetY < middle : targetY > -middle;
        if (nearLeading)
        {
            contentTarget = CulCenterPosition(index);
            targetY = contentTarget.Y + info.Pos.Y;
        }
    }

    /// <summary>
    /// Plays the rank change prepared by <see cref="ShowRankUpList"/>. The row callback hears
    /// (rising cell, wait, move time, down interval) when it starts; the completion runs at its
    /// end. Without a prepared change whose old row has a live cell it logs, does nothing, and
    /// runs the completion at once, so no caller waits for ever.
    /// </summary>
    public void PlayRankChangeAni(Action<UIRect, float, float, float>? rowCallback, Action? completion)
    {
        int from = m_RemoveIndex, to = m_AddIndex;
        var rising = m_ChangeState == 1 && from >= 0 && from < m_CellInfoList.Count && to >= 0 && to < m_CellInfoList.Count
            ? GetCell(from) : null;
        if (rising == null || Content == null)
        {
            Log.Warning($"VerticalLoopScrollRect on \"{Node.Path}\": no prepared rank change with its row on screen (from {from} to {to}); nothing to play");
            if (completion != null) CallbackGuard.Invoke(this, "rank change completion", completion);
            return;
        }
        int d = Math.Abs(from - to);
        float wait = RankWait, down = RankDownInterval;
        float move = Math.Max(d, 5) * 0.05f;

        // The rising row leaves its entry and moves above the content, where it stays on screen.
        ReturnRisingCell();
        m_CellInfoList[from].Rect = null;
        m_RisingCell = rising;
        rising.Node.SetParent(Viewport.Node, worldPositionStays: true);
        GetAniData(to, out float targetY, out var contentTarget, out var slideOffset);

        // The rows between take the cell of the row above them and slide down into place.
        m_MoveList.Clear();
        if (to < from)
        {
            float lag = move / d / SlideRowTime;
            for (int j = from - 1; j >= to; j--)
            {
                int k = from - 1 - j;
                var source = m_CellInfoList[j];
                var target = m_CellInfoList[j + 1];
                target.AniPos = slideOffset;
                target.AniProgress = 1 + k * lag;
                var cell = source.Rect;
                source.Rect = null;
                AttachCell(target, cell);
                m_MoveList.Add(target);
            }
        }

        m_RankUpAni?.Stop(complete: false);
        var content = Content;
        var sequence = Tweens.Sequence();
        m_RankUpAni = sequence;
        sequence.WhenStarted(() =>
        {
            m_IsInChange = true;
            m_ChangeState = 0;
            if (rowCallback != null) CallbackGuard.Invoke(this, "rank change row callback", () => rowCallback(rising, wait, move, down));
        });
        sequence.At(wait, rising.TweenAnchorPosY(targetY - 58, move).WithEase(Ease.OutSine));
        sequence.At(wait, content.TweenAnchorPos(contentTarget, 2 * move));
        sequence.At(wait + move, rising.TweenAnchorPosY(targetY + 44, move));
        sequence.At(wait + 2 * move + down, rising.TweenAnchorPosY(targetY, 0.1f));
        sequence.At(wait, Tweens.Between(0f, 1f, SlideRowTime + move, _ => Slide()).WhenCompleted(EndSlide));
        sequence.At(wait + 2 * move + down + 1f / 60f, () =>
        {
            for (int delta = -2; delta <= 2; delta++)
                if (delta != 0) PlayItemShakeAni(to + delta, delta);
        });
        sequence.At(wait + 2 * move + down + 0.1f, () =>
        {
            if (m_RisingCell != rising) return;
            m_RisingCell = null;
            if (!rising.IsAlive() || !content.IsAlive()) return;
            rising.Node.SetParent(content.Node, worldPositionStays: true);
            AttachCell(m_CellInfoList[to], rising);
        });
        sequence.WhenCompleted(() =>
        {
            m_IsInChange = false;
            m_RemoveIndex = -1;
            m_AddIndex = -1;
            if (completion != null) CallbackGuard.Invoke(this, "rank change completion", completion);
            UpdateCheck(false);
            if (m_RankUpAni == sequence) m_RankUpAni = null;
        });
    }

    /// <summary>One frame of the slide: each moving row loses a frame's share of its way and is placed again.</summary>
    private void Slide()
    {
        float step = Node.Runtime.Time.DeltaTime / SlideRowTime;
        foreach (var info in m_MoveList)
        {
            bool waiting = info.AniProgress >= 1;
            info.AniProgress = MathF.Max(0, info.AniProgress - step);
            if (info.Rect == null) continue;
            info.Rect.AnchoredPosition = info.ShownPos;
            if (waiting && info.AniProgress < 1) CallFill(info.Rect, info.Index, info.Index);
        }
    }

    /// <summary>The slide's time is up: every moving row stands on its own place.</summary>
    private void EndSlide()
    {
        foreach (var info in m_MoveList)
        {
            if (info.AniProgress <= 0) continue;
            bool waiting = info.AniProgress >= 1;
            info.AniProgress = 0;
            if (info.Rect == null) continue;
            info.Rect.AnchoredPosition = info.Pos;
            if (waiting) CallFill(info.Rect, info.Index, info.Index);
        }
        m_MoveList.Clear();
    }

    /// <summary>
    /// The bump of a neighbour of the new position: away from it (38 units next to it, 16 two
    /// rows away, which starts a frame later) over 0.1 s and back over 8/60 s.
    /// </summary>
    protected void PlayItemShakeAni(int index, int delta)
    {
        var sequence = Tweens.Sequence();
        var cell = GetCell(index);
        if (cell != null && delta != 0)
        {
            var pos = m_CellInfoList[index].Pos;
            float offset = Math.Abs(delta) == 1 ? 38 : 16;
            if (delta > 0) offset = -offset;
            if (Math.Abs(delta) >= 2) sequence.Wait((Math.Abs(delta) - 1) / 60f);
            sequence.Then(cell.TweenAnchorPos(pos + new Vector2(0, offset), 0.1f));
            sequence.Then(cell.TweenAnchorPos(pos, 8f / 60f));
        }
        sequence.WhenCompleted(() => m_ItemAniList.Remove(sequence));
        sequence.Play();
        m_ItemAniList.Add(sequence);
    }

    /// <summary>
    /// Ends a rank change without its completion: the sequence and every bump stop where they
    /// are, and a rising row still off its entry goes back to the pool. The change's flags stay
    /// until the next <see cref="ShowList"/>.
    /// </summary>
    public void StopAni()
    {
        m_RankUpAni?.Stop(complete: false);
        m_RankUpAni = null;
        for (int i = m_ItemAniList.Count - 1; i >= 0; i--) m_ItemAniList[i].Stop(complete: false);
        m_ItemAniList.Clear();
        ReturnRisingCell();
        m_MoveList.Clear();
    }

    protected override void OnDestroy()
    {
        StopAni();
        base.OnDestroy();
    }

    private static bool IsPositiveFinite(float v) => float.IsFinite(v) && v > 0;
}
