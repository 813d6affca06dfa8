using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A vertical scroll view that can sit inside (or hold) a horizontal one: at the start of each
/// drag it takes the drag when the pointer went at least as much up or down as sideways (a tie
/// is vertical), and otherwise hands the whole drag to its horizontal partner, so a sideways
/// swipe on a list inside a page strip turns the page.
/// </summary>
public class VerticalScrollRect : UIScrollView
{
    public UIScrollView? m_HorizontalScroll;
    public bool m_IsVertical = true;
    public Action? m_BeginDragAction;
    public Action? m_DragAction;
    public Action? m_EndDragAction;

    /// <summary>Sets the partner that takes horizontal drags; this view scrolls up and down only.</summary>
    public void Init(UIScrollView? horizontalScroll)
    {
        m_HorizontalScroll = horizontalScroll;
        m_IsVertical = true;
        Horizontal = false;
        Vertical = true;
    }

    public void Init(Action? beginDragAction, Action? dragAction, Action? endDragAction)
    {
        m_BeginDragAction = beginDragAction;
        m_DragAction = dragAction;
        m_EndDragAction = endDragAction;
    }

    /// <summary>True without a partner, or when the current drag was judged vertical.</summary>
    public bool IsVertical() => !m_HorizontalScroll.IsAlive() || m_IsVertical;

    public override void OnBeginDrag(PointerData data)
    {
        if (IsReceivingHandedDrag) m_IsVertical = true;
        else
        {
            var way = data.Position - data.PressPosition;
            m_IsVertical = MathF.Abs(way.X) <= MathF.Abs(way.Y);
        }
        if (!IsVertical())
        {
            HandDragTo(m_HorizontalScroll!, data);
            return;
        }
        NestedDrag.Call(this, m_BeginDragAction, "begin drag action");
        base.OnBeginDrag(data);
    }

    public override void OnDrag(PointerData data)
    {
        if (!IsVertical()) return;
        NestedDrag.Call(this, m_DragAction, "drag action");
        base.OnDrag(data);
    }

    public override void OnEndDrag(PointerData data)
    {
        if (!IsVertical()) return;
        NestedDrag.Call(this, m_EndDragAction, "end drag action");
        base.OnEndDrag(data);
    }
}
