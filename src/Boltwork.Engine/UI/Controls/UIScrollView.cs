using System.Numerics;

namespace Boltwork.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>Past its edges the content stretches like rubber and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A content rectangle dragged inside a viewport (the scroll view's own rectangle unless
/// set), along x, y or both. After a release the content coasts with its velocity, slowing
/// by <see cref="DecelerationRate"/> a second; past its edges it springs back in about
/// <see cref="Elasticity"/> seconds (or stops there, when clamped). The wheel scrolls it by
/// <see cref="ScrollSensitivity"/> UI units a notch. <see cref="OnValueChanged"/> hears the
/// normalised position (0..1 on each axis; y 1 is the top) once in a frame in which the
/// content or its bounds moved, after the updates. Times are unscaled, so a paused game
/// still scrolls.
///
/// The drag handlers are public and virtual: a derived view can decide per drag, and a view
/// can hand a drag to another (<see cref="HandDragTo"/>) or pass each event on itself.
/// </summary>
public class UIScrollView : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UIRect? m_Content;
    private UIRect? m_Viewport;
    private float m_Elasticity = 0.1f;
    private float m_DecelerationRate = 0.135f;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private Vector2 m_PointerStartLocal;
    private Vector2 m_ContentStartPosition;
    private RectF m_ViewBounds;
    private RectF m_ContentBounds;
    private RectF m_PrevViewBounds;
    private RectF m_PrevContentBounds;
    private Vector2 m_PrevPosition;
    private bool m_HasPrev;

    public UIScrollView() { OnValueChanged = new UIEvent<Vector2>(this, "OnValueChanged"); }

    public UIEvent<Vector2> OnValueChanged { get; }

    /// <summary>What scrolls (usually a child of the viewport).</summary>
    public UIRect? Content { get => m_Content; set { m_Content = value; m_HasPrev = false; } }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public UIRect Viewport
    {
        get => m_Viewport.IsAlive() ? m_Viewport! : UIRect.Of(Node);
        set { m_Viewport = value; m_HasPrev = false; }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>About how long, in seconds, the content takes to spring back inside.</summary>
    public float Elasticity { get => m_Elasticity; set => m_Elasticity = float.IsFinite(value) && value >= 0 ? value : m_Elasticity; }

    /// <summary>The content keeps moving after a release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of its velocity the coasting content keeps after one second.</summary>
    public float DecelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_DecelerationRate; }

    /// <summary>UI units the wheel scrolls a notch.</summary>
    public float ScrollSensitivity { get; set; } = 100f;

    /// <summary>UI units a second (parallel to the content's anchored position).</summary>
    public Vector2 Velocity { get => m_Velocity; set => m_Velocity = value; }

    public bool IsDragging => m_Dragging;

    /// <summary>The coasting stops at once.</summary>
    public void StopMovement() => m_Velocity = Vector2.Zero;

    // ---- normalised position -------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>0: the content's left edge at the viewport's; 1: its right edge.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>0: the content's bottom at the viewport's; 1: its top.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? m_ContentBounds.Width : m_ContentBounds.Height;
        float viewSize = axis == 0 ? m_ViewBounds.Width : m_ViewBounds.Height;
        float viewMin = axis == 0 ? m_ViewBounds.X : m_ViewBounds.Y;
        float contentMin = axis == 0 ? m_ContentBounds.X : m_ContentBounds.Y;
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin + 0.001f ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (m_Content == null || !float.IsFinite(value)) return;
        UpdateBounds();
        float contentSize = axis == 0 ? m_ContentBounds.Width : m_ContentBounds.Height;
        float viewSize = axis == 0 ? m_ViewBounds.Width : m_ViewBounds.Height;
        float viewMin = axis == 0 ? m_ViewBounds.X : m_ViewBounds.Y;
        float contentMin = axis == 0 ? m_ContentBounds.X : m_ContentBounds.Y;
        float hidden = contentSize - viewSize;
        float targetMin = viewMin - value * hidden;
        float delta = targetMin - contentMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = m_Content.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        m_Content.AnchoredPosition = p;
        m_Velocity = axis == 0 ? m_Velocity with { X = 0 } : m_Velocity with { Y = 0 };
        UpdateBounds();
    }

    // ---- drag handlers -------------------------------------------------------------------

    public virtual void OnInitializeDrag(PointerData data)
    {
        if (data.Button != PointerButton.Left) return;
        m_Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerData data)
    {
        if (data.Button != PointerButton.Left || !IsActiveAndEnabled || m_Content == null) return;
        UpdateBounds();
        if (!Viewport.ScreenToLocalPoint(data.Position, data.EventCamera, out m_PointerStartLocal)) return;
        m_ContentStartPosition = m_Content.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerData data)
    {
        if (!m_Dragging || data.Button != PointerButton.Left || !IsActiveAndEnabled || m_Content == null) return;
        if (!Viewport.ScreenToLocalPoint(data.Position, data.EventCamera, out var local)) return;
        UpdateBounds();
        var position = m_ContentStartPosition + (local - m_PointerStartLocal);
        var offset = CalculateOffset(position - m_Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, m_ViewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, m_ViewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerData data)
    {
        if (data.Button != PointerButton.Left) return;
        m_Dragging = false;
    }

    public virtual void OnScroll(PointerData data)
    {
        if (!IsActiveAndEnabled || m_Content == null) return;
        UpdateBounds();
        // Wheel away from the player (positive) shows what lies above.
        var delta = new Vector2(data.ScrollDelta.X, -data.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = m_Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - m_Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Hands the rest of the current drag to <paramref name="other"/>: this view stops
    /// dragging, the other begins from the pointer's position now and receives the moves and
    /// the end of the drag from the event system.
    /// </summary>
    public void HandDragTo(UIScrollView other, PointerData data)
    {
        if (other == null || other == this) return;
        if (m_Dragging) OnEndDrag(data);
        data.PointerDrag = other.Node;
        other.m_ReceivingHandedDrag = true;
        try
        {
            other.OnInitializeDrag(data);
            other.OnBeginDrag(data);
        }
        finally
        {
            other.m_ReceivingHandedDrag = false;
        }
    }

    private bool m_ReceivingHandedDrag;

    /// <summary>
    /// True inside the drag-begin of a view that another handed the drag to
    /// (<see cref="HandDragTo"/>): a view that decides per drag takes such a drag as it is.
    /// </summary>
    protected bool IsReceivingHandedDrag => m_ReceivingHandedDrag;

    // ---- per frame -----------------------------------------------------------------------

    protected override void OnDisable()
    {
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (m_Content == null || !m_Content.IsAlive()) return;
        UpdateBounds();
        float dt = Runtime.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0)
        {
            if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
            {
                var position = m_Content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                    float p = axis == 0 ? position.X : position.Y;
                    if (MovementType == ScrollMovementType.Elastic && off != 0)
                    {
                        p = SmoothDamp(p, p + off, ref v, m_Elasticity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(m_DecelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { position.X = p; m_Velocity.X = v; }
                    else { position.Y = p; m_Velocity.Y = v; }
                }
                if (MovementType == ScrollMovementType.Clamped)
                {
                    offset = CalculateOffset(position - m_Content.AnchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (m_Dragging && Inertia)
            {
                var fresh = (m_Content.AnchoredPosition - m_PrevPosition) / dt;
                m_Velocity = Vector2.Lerp(m_Velocity, fresh, Math.Clamp(dt * 10, 0f, 1f));
            }
        }
        if (!m_HasPrev || m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || m_Content.AnchoredPosition != m_PrevPosition)
        {
            bool first = !m_HasPrev;
            UpdatePrevData();
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void UpdatePrevData()
    {
        if (m_Content == null) return;
        m_PrevPosition = m_Content.AnchoredPosition;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
        m_HasPrev = true;
    }

    /// <summary>Moves the content on the axes that scroll; the listeners hear it at the end of the frame.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content == null) return;
        var current = m_Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        m_Content.AnchoredPosition = position;
        UpdateBounds();
    }

    // ---- bounds ----------------------------------------------------------------------

    /// <summary>The viewport's rectangle and the content's, both in the viewport's units.</summary>
    protected void UpdateBounds()
    {
        var viewport = Viewport;
        m_ViewBounds = viewport.Rect;
        if (m_Content == null || !m_Content.IsAlive())
        {
            m_ContentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        m_Content.GetWorldCorners(corners);
        var toView = viewport.Node.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view counts as the view's size, placed by its pivot.
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var pivot = m_Content.Pivot;
        var excess = m_ViewBounds.Size - size;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = m_ViewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = m_ViewBounds.Height; }
        m_ContentBounds = new RectF(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content would have to move (after moving by <paramref name="delta"/>) to fill the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            float min = m_ContentBounds.X + delta.X, max = m_ContentBounds.XMax + delta.X;
            float maxOffset = m_ViewBounds.XMax - max, minOffset = m_ViewBounds.X - min;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float min = m_ContentBounds.Y + delta.Y, max = m_ContentBounds.YMax + delta.Y;
            float maxOffset = m_ViewBounds.YMax - max, minOffset = m_ViewBounds.Y - min;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/> (the usual game-loop form).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never past the target.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
