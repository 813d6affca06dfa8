using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A horizontal scroll view that can hold (or sit inside) a vertical one: at the start of each
/// drag it compares the pointer's way since the press, takes the drag when it went more sideways
/// than up or down, and otherwise hands the whole drag to its vertical partner. It reports drag
/// begin, each move, and the end with the release speed (screen pixels a second along x), as
/// the home screen's page strip uses it.
/// <code>
/// strip.Init(levelList);                                   // the partner takes vertical drags
/// strip.Init(OnBegin, OnDrag, speed =&gt; TurnPage(speed));
/// </code>
/// </summary>
public class HorizontalScrollRect : UIScrollView
{
    public UIScrollView? m_VerticalScroll;
    public bool m_IsHorizontal = true;
    public Action? m_BeginDragAction;
    public Action? m_DragAction;
    public Action<float>? m_EndDragAction;
    /// <summary>When the current horizontal drag began (unscaled seconds of the frame clock).</summary>
    public double m_DragStartTime;

    /// <summary>Sets the partner that takes vertical drags; this view scrolls sideways only.</summary>
    public void Init(UIScrollView? verticalScroll)
    {
        m_VerticalScroll = verticalScroll;
        m_IsHorizontal = true;
        Horizontal = true;
        Vertical = false;
    }

    public void Init(Action? beginDragAction, Action? dragAction, Action<float>? endDragAction)
    {
        m_BeginDragAction = beginDragAction;
        m_DragAction = dragAction;
        m_EndDragAction = endDragAction;
    }

    /// <summary>True without a partner, or when the current drag was judged sideways.</summary>
    public bool IsHorizontal() => !m_VerticalScroll.IsAlive() || m_IsHorizontal;

    public override void OnBeginDrag(PointerData data)
    {
        if (IsReceivingHandedDrag) m_IsHorizontal = true;
        else
        {
            var way = data.Position - data.PressPosition;
            m_IsHorizontal = MathF.Abs(way.X) > MathF.Abs(way.Y);
        }
        if (!IsHorizontal())
        {
            HandDragTo(m_VerticalScroll!, data);
            return;
        }
        m_DragStartTime = Time.UnscaledTimeAsDouble;
        NestedDrag.Call(this, m_BeginDragAction, "begin drag action");
        base.OnBeginDrag(data);
    }

    public override void OnDrag(PointerData data)
    {
        if (!IsHorizontal()) return;
        NestedDrag.Call(this, m_DragAction, "drag action");
        base.OnDrag(data);
    }

    public override void OnEndDrag(PointerData data)
    {
        if (!IsHorizontal()) return;
        var end = m_EndDragAction;
        if (end != null)
        {
            float speed = ReleaseSpeed(data.Delta.X, Time.UnscaledDeltaTime,
                data.Position.X - data.PressPosition.X, (float)(Time.UnscaledTimeAsDouble - m_DragStartTime));
            try { end(speed); }
            catch (Exception e) { CallbackGuard.Report(e, this, "end drag action"); }
        }
        base.OnEndDrag(data);
    }

    /// <summary>
    /// The faster of the last frame's speed and the drag's average speed (the average on a tie).
    /// A time of 0 or less (a drag ended in the frame it began, a still frame) gives that speed 0.
    /// </summary>
    public static float ReleaseSpeed(float lastMove, float frameTime, float wholeMove, float dragTime)
    {
        float instant = frameTime > 0 ? lastMove / frameTime : 0;
        float average = dragTime > 0 ? wholeMove / dragTime : 0;
        return MathF.Abs(instant) > MathF.Abs(average) ? instant : average;
    }
}

/// <summary>The callbacks of the nested scroll views, each contained.</summary>
internal static class NestedDrag
{
    public static void Call(object owner, Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { CallbackGuard.Report(e, owner, what); }
    }
}
