using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>Which edge of the parent a layout measures a child from.</summary>
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// The rectangle of a UI node, laid out in its parent's rectangle. Its corners follow two
/// anchors (fractions of the parent's rectangle, 0..1 from the bottom-left): with equal
/// anchors the rectangle keeps <see cref="SizeDelta"/> as its size; with spread anchors it
/// stretches with the parent and <see cref="SizeDelta"/> is what it has beyond the anchors.
/// <see cref="Pivot"/> (0..1 in its own rectangle) is the point the node's position stands
/// for; <see cref="AnchoredPosition"/> is that point relative to the anchors.
///
/// The node's <see cref="Node.LocalPosition"/> stays the one truth of where it is: the
/// anchored position is read from it, so moving the node by any means (a tween, re-parenting
/// with the world pose kept) moves the rectangle; when the parent's rectangle changes, the
/// children keep their anchored positions and their nodes move. A node without a parent
/// rectangle lays out against a rectangle of size zero at its parent's origin.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 m_AnchorMin = new(0.5f);
    private Vector2 m_AnchorMax = new(0.5f);
    private Vector2 m_Pivot = new(0.5f);
    private Vector2 m_SizeDelta = new(100f, 100f);
    private bool m_Bound;
    private Node? m_BoundParent;
    private UIRect? m_ParentRectComponent;
    private RectF m_ParentRect;
    private int m_Version;

    /// <summary>Raised when the local rectangle changes (size or pivot), after the children have followed.</summary>
    public event Action<UIRect>? Changed;

    /// <summary>Rises whenever the local rectangle changes (for caches of text, masks, layouts).</summary>
    public int Version
    {
        get
        {
            Validate();
            return m_Version;
        }
    }

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set => Apply(value, m_AnchorMax, m_Pivot, m_SizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set => Apply(m_AnchorMin, value, m_Pivot, m_SizeDelta);
    }

    /// <summary>Both anchors at one point of the parent (the rectangle then keeps its size).</summary>
    public void SetAnchors(Vector2 min, Vector2 max) => Apply(min, max, m_Pivot, m_SizeDelta);

    public Vector2 Pivot
    {
        get => m_Pivot;
        set => Apply(m_AnchorMin, m_AnchorMax, value, m_SizeDelta);
    }

    /// <summary>The size beyond what the anchors span: the size itself when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set => Apply(m_AnchorMin, m_AnchorMax, m_Pivot, value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Validate();
            var p = Node.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference(m_ParentRect);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"Anchored position {value} of \"{Node.Path}\" is not finite; kept");
                return;
            }
            Validate();
            var r = AnchorReference(m_ParentRect) + value;
            var p = Node.LocalPosition;
            if (p.X != r.X || p.Y != r.Y) Node.LocalPosition = new Vector3(r, p.Z);
        }
    }

    /// <summary>The anchored position with the node's local depth as z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Node.LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var p = Node.LocalPosition;
            if (p.Z != value.Z) Node.LocalPosition = p with { Z = value.Z };
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            Apply(m_AnchorMin, m_AnchorMax, m_Pivot, size);
            AnchoredPosition = value + size * m_Pivot;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            Apply(m_AnchorMin, m_AnchorMax, m_Pivot, size);
            AnchoredPosition = offsetMin + size * m_Pivot;
        }
    }

    /// <summary>The rectangle in the node's own plane: the pivot at (0, 0).</summary>
    public RectF Rect
    {
        get
        {
            Validate();
            return ComputeRect(m_ParentRect);
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The rectangle's size (anchored span plus <see cref="SizeDelta"/>).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle of the parent this one is laid out in (zero without a parent rectangle).</summary>
    public UIRect? ParentRect
    {
        get
        {
            Validate();
            return m_ParentRectComponent;
        }
    }

    /// <summary>Sets the size along one axis (0: x, 1: y) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Validate();
        var d = m_SizeDelta;
        float span = axis == 0 ? (m_AnchorMax.X - m_AnchorMin.X) * m_ParentRect.Width : (m_AnchorMax.Y - m_AnchorMin.Y) * m_ParentRect.Height;
        if (axis == 0) d.X = size - span;
        else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Sets the size on both axes whatever the anchors span.</summary>
    public void SetSize(Vector2 size)
    {
        Validate();
        var span = (m_AnchorMax - m_AnchorMin) * m_ParentRect.Size;
        SizeDelta = size - span;
    }

    /// <summary>
    /// Puts the rectangle <paramref name="inset"/> from one edge of the parent with a size
    /// along that axis; both anchors of that axis go to the edge.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        bool far = edge is RectEdge.Right or RectEdge.Top;
        float anchor = far ? 1f : 0f;
        var aMin = m_AnchorMin;
        var aMax = m_AnchorMax;
        var d = m_SizeDelta;
        if (axis == 0) { aMin.X = aMax.X = anchor; d.X = size; }
        else { aMin.Y = aMax.Y = anchor; d.Y = size; }
        Apply(aMin, aMax, m_Pivot, d);
        var p = AnchoredPosition;
        float pivot = axis == 0 ? m_Pivot.X : m_Pivot.Y;
        float at = far ? -inset - size * (1 - pivot) : inset + size * pivot;
        if (axis == 0) p.X = at;
        else p.Y = at;
        AnchoredPosition = p;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Node.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The four corners in the node's own plane, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>A point of the rectangle (0..1 from its bottom-left) in world space.</summary>
    public Vector3 WorldPointAt(Vector2 normalized)
    {
        var p = Rect.PointAt(normalized);
        return Node.TransformPoint(new Vector3(p, 0));
    }

    /// <summary>
    /// A point of the rectangle (0..1 from its bottom-left) as a screen point of the camera
    /// (the main camera when none is given); zero without a camera.
    /// </summary>
    public Vector2 ScreenPointAt(Vector2 normalized, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera == null) return Vector2.Zero;
        var s = camera.WorldToScreenPoint(WorldPointAt(normalized));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Where a screen point falls in the rectangle's plane, in its own units: false when the
    /// camera (the main one when none is given) sees the plane edge-on or from behind.
    /// </summary>
    public bool ScreenToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        camera ??= Camera.Main;
        if (camera == null) return false;
        return ScreenToLocalPoint(Node, camera.ScreenPointToRay(screen), out local);
    }

    /// <summary>Where a ray meets the x-y plane of a node, in that node's units.</summary>
    public static bool ScreenToLocalPoint(Node node, in Ray ray, out Vector2 local)
    {
        local = default;
        var m = node.LocalToWorldMatrix;
        var origin = m.Translation;
        var normal = Vector3.Normalize(Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23)));
        if (!float.IsFinite(normal.X)) return false;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (t < 0) return false;
        var hit = ray.GetPoint(t);
        var p = node.InverseTransformPoint(hit);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? camera = null)
        => ScreenToLocalPoint(screen, camera, out var local) && Rect.Contains(local);

    // ---- hooks -------------------------------------------------------------------------

    protected override void Awake() => Validate();

    protected override void OnEnable() => UILayoutRebuilder.MarkParentLayout(this);

    protected override void OnDisable() => UILayoutRebuilder.MarkParentLayout(this);

    protected override void OnTransformParentChanged() => Validate();

    // ---- internals ---------------------------------------------------------------------

    private Vector2 AnchorReference(in RectF parent)
        => parent.Min + Vector2.Lerp(m_AnchorMin, m_AnchorMax, m_Pivot) * parent.Size;

    private RectF ComputeRect(in RectF parent)
    {
        var size = m_SizeDelta + (m_AnchorMax - m_AnchorMin) * parent.Size;
        return new RectF(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Reads the parent's rectangle again when the node has a new parent (its pose already
    /// kept by the move), after the parent has itself caught up with its own parent.
    /// </summary>
    private void Validate()
    {
        var parent = Node.Parent;
        if (m_Bound && parent == m_BoundParent)
        {
            // The parent may be a template root that was placed since, and not yet read again.
            if (m_ParentRectComponent != null && !m_ParentRectComponent.m_BoundIsCurrent) m_ParentRectComponent.Validate();
            return;
        }
        var before = m_Bound ? ComputeRect(m_ParentRect) : default;
        bool wasBound = m_Bound;
        m_Bound = true;
        m_BoundParent = parent;
        m_ParentRectComponent = parent?.GetComponent<UIRect>();
        m_ParentRect = m_ParentRectComponent?.Rect ?? default;
        if (wasBound && ComputeRect(m_ParentRect) != before) OnRectChanged();
    }

    private bool m_BoundIsCurrent => m_Bound && m_BoundParent == Node.Parent
                                      && (m_ParentRectComponent == null || m_ParentRectComponent.m_BoundIsCurrent);

    private void Apply(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (!Finite(anchorMin) || !Finite(anchorMax) || !Finite(pivot) || !Finite(sizeDelta))
        {
            Log.Warning($"A rectangle value of \"{Node.Path}\" was not finite; kept the old ones");
            return;
        }
        if (anchorMin == m_AnchorMin && anchorMax == m_AnchorMax && pivot == m_Pivot && sizeDelta == m_SizeDelta) return;
        Validate();
        var anchored = AnchoredPosition;
        var before = ComputeRect(m_ParentRect);
        m_AnchorMin = anchorMin;
        m_AnchorMax = anchorMax;
        m_Pivot = pivot;
        m_SizeDelta = sizeDelta;
        AnchoredPosition = anchored;
        if (ComputeRect(m_ParentRect) != before) OnRectChanged();
    }

    /// <summary>The parent's rectangle changed: keep the anchored position, follow with size.</summary>
    private void OnParentRectChanged(in RectF parentRect)
    {
        var oldReference = AnchorReference(m_ParentRect);
        var before = ComputeRect(m_ParentRect);
        m_ParentRect = parentRect;
        var shift = AnchorReference(parentRect) - oldReference;
        if (shift != Vector2.Zero)
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        }
        if (ComputeRect(parentRect) != before) OnRectChanged();
    }

    private void OnRectChanged()
    {
        m_Version++;
        var rect = ComputeRect(m_ParentRect);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GetComponent<UIRect>();
            if (child != null && child.m_Bound && child.m_BoundParent == Node) child.OnParentRectChanged(rect);
        }
        UILayoutRebuilder.MarkRectChanged(this);
        var handlers = Changed;
        if (handlers != null) CallbackGuard.Invoke(this, "rectangle change", handlers, this);
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>The rectangle on a node, added when it has none.</summary>
    public static UIRect Of(Node node) => node.GetComponent<UIRect>() ?? node.AddComponent<UIRect>();
}
