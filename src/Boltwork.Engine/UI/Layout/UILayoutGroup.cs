using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>
/// Base of the groups that place the active children of their node: it keeps the inner
/// margins (<see cref="Padding"/>) and the alignment of the block of children, collects the
/// children it lays out (active, with a rectangle, not ignoring layout), and gives derived
/// groups the three steps they are made of: the size input for an axis
/// (<see cref="SetLayoutInputForAxis"/>), the start of a block along an axis
/// (<see cref="GetStartOffset"/>) and the placing of one child along an axis
/// (<see cref="SetChildAlongAxis(UIRect, int, float, float)"/>). Every setting marks the
/// layout for rebuild when it changes.
/// </summary>
public abstract class UILayoutGroup : Component, ILayoutElement, ILayoutController
{
    private UIPadding m_Padding;
    private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;
    private readonly List<UIRect> m_Children = new();
    private Vector2 m_TotalMin, m_TotalPreferred, m_TotalFlexible;
    private UIRect? m_Rect;

    public UIPadding Padding { get => m_Padding; set => SetProperty(ref m_Padding, value); }

    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get => m_ChildAlignment; set => SetProperty(ref m_ChildAlignment, value); }

    public UIRect Rect => m_Rect is { } r && !r.IsDestroyed ? r : (m_Rect = UIRect.Of(Node));

    /// <summary>The children being laid out, in order (filled by <see cref="CalculateLayoutInputHorizontal"/>).</summary>
    protected List<UIRect> LaidOutChildren => m_Children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        m_Children.Clear();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var rect = child.GetComponent<UIRect>();
            if (rect == null || LayoutUtility.IgnoresLayout(rect)) continue;
            m_Children.Add(rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => m_TotalMin.X;
    public virtual float PreferredWidth => m_TotalPreferred.X;
    public virtual float FlexibleWidth => m_TotalFlexible.X;
    public virtual float MinHeight => m_TotalMin.Y;
    public virtual float PreferredHeight => m_TotalPreferred.Y;
    public virtual float FlexibleHeight => m_TotalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? m_TotalMin.X : m_TotalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? m_TotalPreferred.X : m_TotalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? m_TotalFlexible.X : m_TotalFlexible.Y;

    /// <summary>Records what the group needs along an axis (0: x, 1: y), margins included.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { m_TotalMin.X = totalMin; m_TotalPreferred.X = totalPreferred; m_TotalFlexible.X = totalFlexible; }
        else { m_TotalMin.Y = totalMin; m_TotalPreferred.Y = totalPreferred; m_TotalFlexible.Y = totalFlexible; }
    }

    /// <summary>0, 0.5 or 1: the share of spare room before the block along an axis.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? (int)m_ChildAlignment % 3 * 0.5f : (int)m_ChildAlignment / 3 * 0.5f;

    /// <summary>
    /// Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis,
    /// measured from the left or top edge: the leading margin plus the alignment's share of
    /// the room left over.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? m_Padding.Horizontal : m_Padding.Vertical);
        float available = axis == 0 ? Rect.Width : Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? m_Padding.Left : m_Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge with that size.</summary>
    protected static void SetChildAlongAxis(UIRect rect, int axis, float pos, float size)
        => rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge keeping its size.</summary>
    protected static void SetChildAlongAxis(UIRect rect, int axis, float pos)
        => rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y);

    /// <summary>Sets a setting and marks the layout for rebuild when it changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Marks this group's layout for rebuild.</summary>
    public void SetDirty() => UILayoutRebuilder.MarkLayoutForRebuild(Rect);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (Rect.IsAlive()) UILayoutRebuilder.MarkParentLayout(Rect);
    }

    protected override void OnTransformChildrenChanged() => SetDirty();
}

/// <summary>A row or a column of children with spacing; the base of the two.</summary>
public abstract class UILinearLayout : UILayoutGroup
{
    private float m_Spacing;
    private bool m_ChildForceExpandWidth = true, m_ChildForceExpandHeight = true;
    private bool m_ChildControlWidth = true, m_ChildControlHeight = true;
    private bool m_ReverseArrangement;

    /// <summary>The gap between neighbours, in UI units.</summary>
    public float Spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }

    /// <summary>Children share spare room along x (as if flexible).</summary>
    public bool ChildForceExpandWidth { get => m_ChildForceExpandWidth; set => SetProperty(ref m_ChildForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => m_ChildForceExpandHeight; set => SetProperty(ref m_ChildForceExpandHeight, value); }

    /// <summary>The group sets the children's widths (else it only places them).</summary>
    public bool ChildControlWidth { get => m_ChildControlWidth; set => SetProperty(ref m_ChildControlWidth, value); }
    public bool ChildControlHeight { get => m_ChildControlHeight; set => SetProperty(ref m_ChildControlHeight, value); }

    /// <summary>The last child comes first.</summary>
    public bool ReverseArrangement { get => m_ReverseArrangement; set => SetProperty(ref m_ReverseArrangement, value); }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void CalcAlongAxis(int axis)
    {
        var padding = Padding;
        float combinedPadding = axis == 0 ? padding.Horizontal : padding.Vertical;
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        var children = LaidOutChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var padding = Padding;
        float size = axis == 0 ? Rect.Width : Rect.Height;
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        var children = LaidOutChildren;
        int count = children.Count;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.Left : padding.Top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.Horizontal : padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int k = 0; k < count; k++)
        {
            var child = children[m_ReverseArrangement ? count - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            pos += childSize + m_Spacing;
        }
    }

    private static void ChildSizes(UIRect child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class UIHorizontalLayout : UILinearLayout
{
    protected override bool IsVertical => false;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class UIVerticalLayout : UILinearLayout
{
    protected override bool IsVertical => true;
}
