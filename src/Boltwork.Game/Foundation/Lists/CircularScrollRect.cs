using System.Collections;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A long list or grid of equal cells on a <see cref="UIScrollView"/> of the same node, scrolling
/// in one direction. Only the entries whose cell overlaps the list's own rectangle hold a cell
/// object; cells that scroll out are hidden on a stack and reused, new ones are copies of the
/// cell template (made from a registered template). The owner fills a cell through a callback
/// (cell, entry index). Positions are measured from the content's top-left corner, x to the
/// right and y up, so cells lie at negative y.
/// <code>
/// var list = viewport.AddComponent&lt;CircularScrollRect&gt;();   // beside its UIScrollView
/// list.m_CellObject = template; list.m_Row = 3; list.m_Spacing = 12;
/// list.Init((cell, i) =&gt; Fill(cell, i), null);
/// list.ShowList(1000, 0);
/// list.TweenMoveToPos(500, 1.5f, playAudioEffect: true);
/// </code>
/// The operations are virtual, so a subclass may change the geometry or the row sound.
/// </summary>
public class CircularScrollRect : Component
{
    public enum e_Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>One entry: where its cell sits in the content (z 0), the cell it holds (or none), its index.</summary>
    public struct CellInfo
    {
        public Vector3 pos;
        public Node? obj;
        public int Index;
    }

    // ---- settings (set by the screen that carries the list) ---------------------------------

    /// <summary>The cell template: a node of the cell's size, hidden at set-up.</summary>
    public Node? m_CellObject;
    public e_Direction m_Direction = e_Direction.Vertical;
    /// <summary>Cells across the list: per row when vertical, per column when horizontal.</summary>
    public int m_Row = 1;
    /// <summary>The gap between cells, both ways.</summary>
    public float m_Spacing;
    /// <summary>The margin before the first row (or column).</summary>
    public float Top;
    /// <summary>The margin after the last row (or column).</summary>
    public float Bottom;
    /// <summary>Every <see cref="ShowList"/> gives back all cells first.</summary>
    public bool m_IsClearList;
    public bool m_SetSiblingIndex;
    public bool m_SiblingReversal;

    // ---- measures and state ------------------------------------------------------------------

    protected float m_CellObjectWidth;
    protected float m_CellObjectHeight;
    protected float m_ContentWidth;
    protected float m_ContentHeight;

    protected CellInfo[] m_CellInfos = Array.Empty<CellInfo>();
    protected int m_MaxCount = -1;
    protected int m_MinIndex = -1;
    protected int m_MaxIndex = -1;
    protected Action<Node, int>? m_FunCallback;
    protected Action<Vector2>? m_OnValueChanged;
    protected readonly Stack<Node> poolsObj = new();

    protected UIScrollView? m_ScrollRect;
    protected UIRect? m_Content;
    protected UIRect? m_ListRect;
    protected UIRect? m_CellRect;

    /// <summary>Set-up done.</summary>
    protected bool m_isInited;
    /// <summary>A list has been shown at least once.</summary>
    protected bool m_IsInited;
    /// <summary>The template's settings do not describe a list: nothing is shown.</summary>
    private bool m_Unusable;

    private Routine? m_MoveRoutine;
    private bool m_ReplacingMove;

    public e_Direction Direction => m_Direction;
    public int MaxCount => m_MaxCount;
    public int MinIndex => m_MinIndex;
    public int MaxIndex => m_MaxIndex;
    public float CellWidth => m_CellObjectWidth;
    public float CellHeight => m_CellObjectHeight;
    public UIRect? Content => m_Content;
    public UIScrollView? ScrollRect => m_ScrollRect;
    /// <summary>A timed move is running.</summary>
    public bool IsMoving => m_MoveRoutine is { IsRunning: true };
    /// <summary>The hidden cells ready for reuse.</summary>
    public int PooledCount => poolsObj.Count;

    private bool IsVertical => m_Direction == e_Direction.Vertical;
    private float StepDown => m_CellObjectHeight + m_Spacing;
    private float StepAcross => m_CellObjectWidth + m_Spacing;

    // ---- virtual operations, in slot order ----------------------------------------------------

    /// <summary>Keeps the callbacks (each call replaces them) and does the set-up once.</summary>
    public virtual void Init(Action<Node, int>? callBack, Action<Vector2>? onValueChanged)
    {
        m_FunCallback = callBack;
        m_OnValueChanged = onValueChanged;
        OnInit();
    }

    /// <summary>Refills every entry that has a cell and lies in the visible band.</summary>
    public virtual void UpdateList()
    {
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            var info = m_CellInfos[i];
            if (info.obj != null && !IsOutRange(AlongDirection(info.pos), i)) FuncCallback(info, false, false);
        }
    }

    /// <summary>Calls the fill callback with the record's cell and index; the flags are for subclasses.</summary>
    public virtual void FuncCallback(CellInfo cellInfo, bool isShowAni, bool needInit)
    {
        var callback = m_FunCallback;
        if (callback == null || cellInfo.obj == null) return;
        try { callback(cellInfo.obj, cellInfo.Index); }
        catch (Exception e) { CallbackGuard.Report(e, this, "fill callback"); }
    }

    /// <summary>
    /// Shows <paramref name="num"/> entries opened at <paramref name="index"/> (clamped to the
    /// list). Cells of entries that still exist are kept in place and refilled unless
    /// <see cref="m_IsClearList"/>; nothing happens for fewer than one entry.
    /// </summary>
    public virtual void ShowList(int num, int index = 0)
    {
        if (num < 1) return;
        if (!m_isInited) OnInit();
        if (m_Unusable || m_Content == null) return;

        m_MinIndex = -1;
        m_MaxIndex = -1;
        CulContentSize(num);
        m_Content.AnchoredPosition = CulContentPosition(Math.Clamp(index, 0, num - 1));

        var old = m_CellInfos;
        int keep = 0;
        if (m_IsInited)
        {
            int oldCount = Math.Min(m_MaxCount, old.Length);
            if (m_IsClearList)
            {
                for (int i = 0; i < oldCount; i++) SetPoolsObj(old[i].obj);
            }
            else
            {
                keep = Math.Min(num, oldCount);
                for (int i = keep; i < oldCount; i++) SetPoolsObj(old[i].obj);
            }
        }

        var infos = new CellInfo[num];
        for (int i = 0; i < num; i++)
        {
            CellInfo info;
            if (i < keep)
            {
                info = old[i];
                if (IsOutRange(AlongDirection(info.pos), i))
                {
                    SetPoolsObj(info.obj);
                    info.obj = null;
                }
                else
                {
                    NoteShown(i);
                    bool needInit = info.obj == null || !info.obj.IsAlive();
                    if (needInit) info.obj = GetPoolsObj();
                    if (info.obj != null)
                    {
                        PlaceCell(info.obj, info.pos, i);
                        info.obj.SetActive(true);
                        FuncCallback(info, false, needInit);
                    }
                }
            }
            else
            {
                info = new CellInfo { pos = CulCellPosition(i), Index = i };
                if (!IsOutRange(AlongDirection(info.pos), i))
                {
                    NoteShown(i);
                    info.obj = GetPoolsObj();
                    if (info.obj != null)
                    {
                        PlaceCell(info.obj, info.pos, i);
                        FuncCallback(info, false, true);
                    }
                }
            }
            infos[i] = info;
        }
        m_CellInfos = infos;
        m_IsInited = true;
        m_MaxCount = num;
    }

    /// <summary>Where entry <paramref name="i"/>'s cell sits in the content (its top-left corner).</summary>
    public virtual Vector3 CulCellPosition(int i)
    {
        int row = m_Row < 1 ? 1 : m_Row;
        int q = i / row, r = i % row;
        return IsVertical
            ? new Vector3(r * StepAcross, -(Top + q * StepDown), 0)
            : new Vector3(Top + q * StepAcross, -r * StepDown, 0);
    }

    /// <summary>
    /// The content's position that opens the list at entry <paramref name="index"/>: a vertical
    /// list shows two rows before the entry's row, never past the end nor before the start.
    /// </summary>
    public virtual Vector2 CulContentPosition(int index)
    {
        if (index <= 0 || m_ListRect == null) return Vector2.Zero;
        int row = m_Row < 1 ? 1 : m_Row;
        if (IsVertical)
        {
            int q = (index - 2) / row;
            float y = MathF.Min(q * StepDown, m_ContentHeight - m_ListRect.Height);
            // With one cell a row, index 1 would be a step before the start.
            return new Vector2(0, MathF.Max(0, y));
        }
        int column = index / row;
        float x = -MathF.Min(column * StepAcross, m_ContentWidth - m_ListRect.Width);
        return new Vector2(MathF.Min(0, x), 0);
    }

    /// <summary>Sizes the content for <paramref name="num"/> entries, never shorter than the list's rectangle.</summary>
    public virtual void CulContentSize(int num)
    {
        if (m_Content == null || m_ListRect == null) return;
        int row = m_Row < 1 ? 1 : m_Row;
        int lines = (Math.Max(num, 0) + row - 1) / row;
        var size = m_Content.Rect.Size;
        if (IsVertical)
        {
            float height = Top + Bottom + m_Spacing * Math.Max(0, lines - 1) + m_CellObjectHeight * lines;
            size.Y = MathF.Max(height, m_ListRect.Height);
        }
        else
        {
            float width = Top + StepAcross * lines + Bottom;
            size.X = MathF.Max(width, m_ListRect.Width);
        }
        m_Content.SetSize(size);
        m_ContentWidth = size.X;
        m_ContentHeight = size.Y;
    }

    /// <summary>The scroll view moved: the refresh pass, then the scroll callback.</summary>
    public virtual void ScrollRectListener(Vector2 value)
    {
        UpdateCheck();
        var callback = m_OnValueChanged;
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { CallbackGuard.Report(e, this, "scroll callback"); }
    }

    /// <summary>
    /// Whether a cell at <paramref name="pos"/> along the direction lies outside the list's
    /// rectangle, with the content where it is now (a cell touching an edge is inside).
    /// </summary>
    public virtual bool IsOutRange(float pos, int index)
    {
        if (m_Content == null || m_ListRect == null) return true;
        var content = m_Content.AnchoredPosition;
        if (IsVertical)
        {
            float p = content.Y + pos;
            return p > m_CellObjectHeight || p < -m_ListRect.Height;
        }
        float x = content.X + pos;
        return x < -m_CellObjectWidth || x > m_ListRect.Width;
    }

    /// <summary>A hidden cell from the stack, or a new copy of the template; shown under the content at its origin.</summary>
    public virtual Node? GetPoolsObj()
    {
        Node? cell = null;
        while (poolsObj.Count > 0 && cell == null)
        {
            var popped = poolsObj.Pop();
            if (popped.IsAlive()) cell = popped;
        }
        cell ??= CopyTemplate();
        if (cell == null || m_Content == null) return null;
        if (cell.Parent != m_Content.Node) cell.SetParent(m_Content.Node, worldPositionStays: false);
        cell.LocalScale = Vector3.One;
        cell.LocalPosition = Vector3.Zero;
        cell.LocalRotation = Quaternion.Identity;
        cell.SetActive(true);
        return cell;
    }

    /// <summary>Hides a cell and keeps it on the stack (it stays under the content).</summary>
    public virtual void SetPoolsObj(Node? obj)
    {
        if (obj == null || !obj.IsAlive()) return;
        poolsObj.Push(obj);
        obj.SetActive(false);
    }

    /// <summary>The sound of a row passed during a timed move; nothing in the base.</summary>
    public virtual void PlayMoveAudio()
    {
    }

    // ---- the rest ---------------------------------------------------------------------------

    /// <summary>Refills entry <paramref name="k"/> − 1 (k counts from 1) when it has a cell in the band.</summary>
    public void UpdateCell(int k)
    {
        int i = k - 1;
        if (i < 0 || i >= m_CellInfos.Length) return;
        var info = m_CellInfos[i];
        if (info.obj != null && !IsOutRange(AlongDirection(info.pos), i)) FuncCallback(info, false, false);
    }

    /// <summary>Puts the content at the position of <paramref name="index"/> at once; the scroll view's change refreshes the cells.</summary>
    public void SetPosition(int index)
    {
        if (m_Content == null) return;
        m_Content.AnchoredPosition = CulContentPosition(index);
    }

    /// <summary>
    /// Moves the content to the position of <paramref name="index"/> over <paramref name="time"/>
    /// seconds, slowing towards the end, with the scroll view off meanwhile; with
    /// <paramref name="playAudioEffect"/> a row sound for every row passed towards the start, at
    /// most one a frame. A new move takes over at once. A time that is not finite counts as 0.
    /// </summary>
    public void TweenMoveToPos(int index, float time, bool playAudioEffect)
    {
        if (m_Content == null) return;
        if (!float.IsFinite(time)) time = 0;
        var target = CulContentPosition(index);
        if (m_MoveRoutine != null)
        {
            m_ReplacingMove = true;
            StopRoutine(m_MoveRoutine);
            m_ReplacingMove = false;
            m_MoveRoutine = null;
        }
        m_MoveRoutine = StartRoutine(MoveRoutine(target, time, playAudioEffect));
    }

    private IEnumerator MoveRoutine(Vector2 target, float time, bool playAudioEffect)
    {
        var scroll = m_ScrollRect;
        var content = m_Content!;
        if (scroll != null) scroll.Enabled = false;
        try
        {
            float elapsed = 0;
            float mark = content.AnchoredPosition.Y;
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                if (!content.IsAlive()) yield break;
                elapsed += Node.Runtime.Time.DeltaTime;
                if (elapsed >= time)
                {
                    content.AnchoredPosition = target;
                    // The scroll view is off until this frame ends: the cells follow here.
                    UpdateCheck();
                    yield break;
                }
                float f = Math.Clamp(elapsed / time, 0f, 1f);
                var at = content.AnchoredPosition;
                content.AnchoredPosition = at + (target - at) * f;
                UpdateCheck();
                float step = StepDown;
                if (playAudioEffect && step > 0 && mark - content.AnchoredPosition.Y >= step)
                {
                    CallPlayMoveAudio();
                    mark -= step;
                }
            }
        }
        finally
        {
            // However the move ends (done, stopped, its node hidden or destroyed), the list can
            // be scrolled again, unless another move takes over at once.
            if (!m_ReplacingMove)
            {
                m_MoveRoutine = null;
                if (scroll.IsAlive()) scroll!.Enabled = true;
            }
        }
    }

    private void CallPlayMoveAudio()
    {
        try { PlayMoveAudio(); }
        catch (Exception e) { CallbackGuard.Report(e, this, "PlayMoveAudio"); }
    }

    /// <summary>The cell of entry <paramref name="index"/>, or none.</summary>
    public Node? GetCellObj(int index)
        => index >= 0 && index < m_CellInfos.Length ? m_CellInfos[index].obj : null;

    /// <summary>The cells of the entries from <paramref name="index"/> on that have one, in index order.</summary>
    public List<Node> GetObjList(int index)
    {
        var list = new List<Node>();
        for (int i = Math.Max(0, index); i < m_CellInfos.Length; i++)
            if (m_CellInfos[i].obj is { } obj) list.Add(obj);
        return list;
    }

    /// <summary>Copies of the records from <paramref name="index"/> on that have a cell.</summary>
    public List<CellInfo> GetShowedCellInfoList(int index) => GetShowedCellInfoList(index, int.MaxValue);

    /// <summary>Copies of the records with <paramref name="from"/> ≤ index &lt; <paramref name="to"/> that have a cell.</summary>
    public List<CellInfo> GetShowedCellInfoList(int from, int to)
    {
        var list = new List<CellInfo>();
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            var info = m_CellInfos[i];
            if (info.obj != null && info.Index >= from && info.Index < to) list.Add(info);
        }
        return list;
    }

    /// <summary>The record array itself.</summary>
    public CellInfo[] GetCellInfos() => m_CellInfos;

    /// <summary>
    /// With <see cref="m_SetSiblingIndex"/>: the cells go last among their siblings in index order
    /// (first with <see cref="m_SiblingReversal"/>), so drawing order follows the index or reverses it.
    /// </summary>
    public void UpdateSiblingIndex()
    {
        if (!m_SetSiblingIndex) return;
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            var obj = m_CellInfos[i].obj;
            if (obj == null) continue;
            if (m_SiblingReversal) obj.SetAsFirstSibling();
            else obj.SetAsLastSibling();
        }
    }

    // ---- set-up and the refresh pass ---------------------------------------------------------

    /// <summary>The set-up, once: template and content anchored at their top-left, the scroll view heard.</summary>
    protected virtual void OnInit()
    {
        if (m_isInited) return;
        m_isInited = true;
        m_ScrollRect = Node.GetComponent<UIScrollView>();
        m_ListRect = UIRect.Of(Node);
        m_Content = m_ScrollRect?.Content;
        if (m_ScrollRect == null || m_Content == null)
        {
            Log.Error($"CircularScrollRect on \"{Node.Path}\" has no scroll view with a content beside it; it shows nothing");
            m_Unusable = true;
            return;
        }
        if (m_Row < 1)
        {
            Log.Warning($"CircularScrollRect on \"{Node.Path}\": {m_Row} cells across counts as 1");
            m_Row = 1;
        }
        if (m_CellObject == null)
        {
            Log.Error($"CircularScrollRect on \"{Node.Path}\" has no cell template; it shows nothing");
            m_Unusable = true;
            return;
        }
        m_CellObject.SetActive(false);
        m_CellRect = UIRect.Of(m_CellObject);
        m_CellRect.Pivot = new Vector2(0, 1);
        var size = m_CellRect.Rect.Size;
        m_CellObjectWidth = size.X;
        m_CellObjectHeight = size.Y;
        CheckAnchor(m_CellRect);
        m_CellRect.SizeDelta = size;
        m_CellRect.AnchoredPosition = Vector2.Zero;
        if (!IsPositiveFinite(m_CellObjectWidth) || !IsPositiveFinite(m_CellObjectHeight) || !float.IsFinite(m_Spacing)
            || !float.IsFinite(Top) || !float.IsFinite(Bottom))
        {
            Log.Error($"CircularScrollRect on \"{Node.Path}\": cell {m_CellObjectWidth} x {m_CellObjectHeight} with spacing {m_Spacing} is no list; it shows nothing");
            m_Unusable = true;
        }

        var contentSize = m_Content.Rect.Size;
        m_ContentWidth = contentSize.X;
        m_ContentHeight = contentSize.Y;
        m_Content.Pivot = new Vector2(0, 1);
        CheckAnchor(m_Content);

        m_ScrollRect.OnValueChanged.RemoveAllListeners();
        m_ScrollRect.OnValueChanged.AddListener(ScrollRectListener);
    }

    /// <summary>Both anchors at the parent's top-left corner, unless they already are.</summary>
    protected static void CheckAnchor(UIRect rect)
    {
        var corner = new Vector2(0, 1);
        if (rect.AnchorMin != corner || rect.AnchorMax != corner) rect.SetAnchors(corner, corner);
    }

    /// <summary>
    /// Every record in index order: a cell out of the band goes back to the stack; an entry in the
    /// band without a cell takes one and is filled. Cells that stay are not refilled.
    /// </summary>
    protected void UpdateCheck()
    {
        var infos = m_CellInfos;
        for (int i = 0; i < infos.Length; i++)
        {
            ref var info = ref infos[i];
            bool outside = IsOutRange(AlongDirection(info.pos), i);
            if (outside)
            {
                if (info.obj != null)
                {
                    SetPoolsObj(info.obj);
                    info.obj = null;
                }
            }
            else if (info.obj == null)
            {
                var cell = GetPoolsObj();
                if (cell == null) continue;
                PlaceCell(cell, info.pos, i);
                info.obj = cell;
                FuncCallback(info, false, true);
            }
        }
    }

    private float AlongDirection(Vector3 pos) => IsVertical ? pos.Y : pos.X;

    private void NoteShown(int i)
    {
        if (m_MinIndex < 0) m_MinIndex = i;
        m_MaxIndex = i;
    }

    private void PlaceCell(Node cell, Vector3 pos, int index)
    {
        UIRect.Of(cell).AnchoredPosition3D = pos;
        cell.Name = CellNames.Of(index);
    }

    private Node? CopyTemplate()
    {
        if (m_CellObject == null || !m_CellObject.IsAlive() || m_Content == null || m_CellRect == null) return null;
        var copy = Node.Runtime.Templates.Copy(m_CellObject, m_Content.Node);
        if (copy == null) return null;
        // A copy is the template as built; the list's own anchoring goes on it again.
        var rect = UIRect.Of(copy);
        rect.Pivot = m_CellRect.Pivot;
        rect.SetAnchors(m_CellRect.AnchorMin, m_CellRect.AnchorMax);
        rect.SizeDelta = m_CellRect.SizeDelta;
        return copy;
    }

    private static bool IsPositiveFinite(float v) => float.IsFinite(v) && v > 0;
}
