using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A horizontal pager of equal pages side by side (page i at x = i × width in the content).
/// Only the current page and its two neighbours exist as objects, from a pool; a drag moves at
/// most one page from where it began, a fast release (above 1500 units a second) flips one
/// page, and the view snaps to the page in 0.3 s. The show action places and fills a page
/// object given to an index; the current-page action hears which page became current.
/// <code>
/// pager.Init(new Vector2(1080, 1400), template, (page, size) =&gt; Build(page, size),
///     (isNow, page, i) =&gt; Place(page, i), (page, i) =&gt; Log.Info($"page {i}"));
/// pager.Show(0, 5);
/// pager.Move(isRight: true);
/// </code>
/// </summary>
public class FlipPageScrollRect : UIScrollView
{
    /// <summary>A release faster than this (content units a second) on the same page flips one page.</summary>
    public const float FlipSpeed = 1500f;
    /// <summary>The snap to a page.</summary>
    public const float SnapTime = 0.3f;

    public Vector2 m_ItemSize;
    public Action<bool, UIRect, int>? m_ShowAction;
    public Action<UIRect?, int>? m_UpdateNowAction;
    public int m_Index;
    public int m_Count;
    public int m_OldIndex;
    public bool m_IsInDrag;
    public List<UIRect?> m_ItemList = new();
    public ObjectPool<UIRect>? m_Pool;
    public TweenSequence? m_MoveAni;

    private bool m_Usable;

    /// <summary>
    /// Keeps the page size and the actions, hides the template, clears the content's shown
    /// children (a template lying there survives) and makes the pool with 3 pages, each given
    /// to <paramref name="createAction"/> with the page size.
    /// </summary>
    public void Init(Vector2 itemSize, UIRect template, Action<UIRect, Vector2>? createAction,
        Action<bool, UIRect, int>? showAction, Action<UIRect?, int>? updateNowAction)
    {
        m_ItemSize = itemSize;
        m_ShowAction = showAction;
        m_UpdateNowAction = updateNowAction;
        m_Usable = false;
        var content = Content;
        if (content == null || template == null)
        {
            Log.Error($"FlipPageScrollRect on \"{Node.Path}\" needs a content and a page template; it shows nothing");
            return;
        }
        if (!(float.IsFinite(itemSize.X) && itemSize.X > 0 && float.IsFinite(itemSize.Y) && itemSize.Y > 0))
        {
            Log.Error($"FlipPageScrollRect on \"{Node.Path}\": a page of {itemSize.X} x {itemSize.Y} is no page; it shows nothing");
            return;
        }
        template.Node.SetActive(false);
        HideUI();
        content.Node.ClearTransformChild(checkActive: true);
        m_Pool = new ObjectPool<UIRect>(content.Node, template);
        m_Pool.Init(3, page =>
        {
            if (createAction != null) CallbackGuard.Invoke(this, "page creation action", () => createAction(page, itemSize));
        });
        m_Usable = true;
    }

    /// <summary>Shows <paramref name="count"/> pages at <paramref name="index"/> (clamped into the pages, with a log line).</summary>
    public void Show(int index, int count)
    {
        if (!m_Usable || Content == null) return;
        count = Math.Max(0, count);
        if (count > 0 && (index < 0 || index >= count))
        {
            int clamped = Math.Clamp(index, 0, count - 1);
            Log.Warning($"FlipPageScrollRect on \"{Node.Path}\": page {index} of {count} shown as page {clamped}");
            index = clamped;
        }
        else if (count == 0) index = 0;
        StopSnap();
        m_OldIndex = m_Index = index;
        m_IsInDrag = false;
        m_Count = count;
        Content.SetSize(new Vector2(m_ItemSize.X * count, m_ItemSize.Y));
        HideUI();
        for (int i = 0; i < count; i++)
        {
            UIRect? page = null;
            if (i >= index - 1 && i <= index + 1)
            {
                page = m_Pool!.UseObject();
                if (page != null) CallShow(i == index, page, i);
            }
            m_ItemList.Add(page);
        }
        Content.AnchoredPosition = new Vector2(-m_ItemSize.X * index, 0);
    }

    /// <summary>Flips to the next page (right) or the previous one with the snap, when that page exists.</summary>
    public void Move(bool isRight)
    {
        if (m_Count <= 0) return;
        int next = m_Index + (isRight ? 1 : -1);
        if (next < 0 || next >= m_Count) return;
        UpdateItemList(next);
        MoveShowPos(true);
    }

    /// <summary>The current page's object, or none.</summary>
    public UIRect? GetNowItem() => m_Index >= 0 && m_Index < m_ItemList.Count ? m_ItemList[m_Index] : null;

    /// <summary>The page nearest to the content's position (halves to the even page); −1 without pages.</summary>
    public int GetNowShowIndex()
    {
        if (m_Count <= 0 || Content == null) return -1;
        double at = -Content.AnchoredPosition.X / m_ItemSize.X;
        return (int)Math.Clamp(Math.Round(at, MidpointRounding.ToEven), 0, m_Count - 1);
    }

    /// <summary>The content position of the current page.</summary>
    public Vector2 GetNowShowPos() => new(-m_ItemSize.X * m_Index, 0);

    /// <summary>Gives every page object back to the pool and forgets the slots.</summary>
    public void HideUI()
    {
        foreach (var page in m_ItemList) m_Pool?.RecycleObject(page);
        m_ItemList.Clear();
    }

    /// <summary>
    /// Makes page <paramref name="index"/> (clamped) the current one: the pages entering the window
    /// of three around it are taken and shown, those leaving it given back. While dragging, a page
    /// more than one away from where the drag began is ignored.
    /// </summary>
    public void UpdateItemList(int index)
    {
        if (m_Count <= 0) return;
        index = Math.Clamp(index, 0, m_Count - 1);
        if (m_IsInDrag && Math.Abs(index - m_OldIndex) > 1) return;
        if (index == m_Index) return;
        int first = Math.Max(Math.Min(m_Index, index) - 1, 0);
        int last = Math.Min(Math.Max(m_Index, index) + 1, m_Count - 1);
        for (int slot = first; slot <= last; slot++)
        {
            bool inNew = Math.Abs(slot - index) <= 1;
            bool inOld = Math.Abs(slot - m_Index) <= 1;
            if (inNew && !inOld)
            {
                var page = m_Pool!.UseObject();
                m_ItemList[slot] = page;
                if (page != null) CallShow(false, page, slot);
            }
            else if (inOld && !inNew)
            {
                m_Pool!.RecycleObject(m_ItemList[slot]);
                m_ItemList[slot] = null;
            }
        }
        m_Index = index;
        var now = m_UpdateNowAction;
        if (now != null)
        {
            var item = m_ItemList[index];
            CallbackGuard.Invoke(this, "current page action", () => now(item, index));
        }
    }

    /// <summary>Puts the content on the current page, in 0.3 s when animated and at least a unit away.</summary>
    public void MoveShowPos(bool animated)
    {
        StopSnap();
        StopMovement();
        var content = Content;
        if (content == null) return;
        var target = GetNowShowPos();
        if (animated && Vector2.Distance(content.AnchoredPosition, target) >= 1f)
        {
            var sequence = Tweens.Sequence();
            sequence.Then(content.TweenAnchorPos(target, SnapTime));
            sequence.WhenCompleted(() => { if (m_MoveAni == sequence) m_MoveAni = null; });
            m_MoveAni = sequence;
            sequence.Play();
        }
        else content.AnchoredPosition = target;
    }

    // ---- drags -------------------------------------------------------------------------------

    public override void OnBeginDrag(PointerData data)
    {
        if (m_Count <= 0) return;
        base.OnBeginDrag(data);
        m_OldIndex = m_Index;
        m_IsInDrag = true;
        StopSnap();
        StopMovement();
    }

    public override void OnDrag(PointerData data)
    {
        if (m_Count <= 0) return;
        base.OnDrag(data);
        UpdateItemList(GetNowShowIndex());
    }

    public override void OnEndDrag(PointerData data)
    {
        if (m_Count <= 0) return;
        base.OnEndDrag(data);
        int nearest = GetNowShowIndex();
        float speed = Velocity.X;
        if (nearest == m_Index && MathF.Abs(speed) > FlipSpeed) UpdateItemList(speed > 0 ? nearest - 1 : nearest + 1);
        else UpdateItemList(nearest);
        MoveShowPos(true);
        m_IsInDrag = false;
    }

    private void StopSnap()
    {
        m_MoveAni?.Stop(complete: false);
        m_MoveAni = null;
    }

    private void CallShow(bool isNow, UIRect page, int index)
    {
        var show = m_ShowAction;
        if (show == null) return;
        try { show(isNow, page, index); }
        catch (Exception e) { CallbackGuard.Report(e, this, "page show action"); }
    }
}
