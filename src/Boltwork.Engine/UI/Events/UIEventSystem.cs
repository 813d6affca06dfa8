using System.Numerics;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>
/// Turns the pointer into UI events, once per frame before the updates. The left button is
/// the single touch: press, release, click (press and release on one receiver with no drag),
/// drag begin / drag / drag end once the pointer has moved <see cref="DragThreshold"/> pixels,
/// enter and exit as it moves over elements, and the wheel as a scroll. A drag that begins
/// takes the press away from what was pressed (it gets its release at once, and no click).
/// The right and middle buttons do not reach the UI. Every frame the pointer's position is
/// hit-tested again, so <see cref="IsPointerOverUIObject"/> and enter/exit follow a UI that
/// moves under a still pointer.
/// </summary>
public sealed class UIEventSystem
{
    private const float MultiClickInterval = 0.3f;

    private readonly UISystem m_System;
    private readonly PointerData m_Pointer = new();
    private readonly List<UIHit> m_Hits = new();
    private int m_DragThreshold = 10;
    private Node? m_Selected;
    private bool m_HasPosition;

    internal UIEventSystem(UISystem system) { m_System = system; }

    /// <summary>The event system of the current run.</summary>
    public static UIEventSystem Current => UISystem.Current.Events;

    /// <summary>
    /// Pixels the pressed pointer must move before a drag begins (settable at run time; the
    /// scene switch sets screen height / 200 in the game and / 50 elsewhere).
    /// </summary>
    public int DragThreshold
    {
        get => m_DragThreshold;
        set
        {
            if (value < 0)
            {
                Log.Warning($"Drag threshold {value} refused; kept {m_DragThreshold}");
                return;
            }
            m_DragThreshold = value;
        }
    }

    /// <summary>The pointer's state as handlers see it.</summary>
    public PointerData Pointer => m_Pointer;

    /// <summary>The selected control (the last one pressed that can be selected), or none.</summary>
    public Node? Selected => m_Selected.IsAlive() ? m_Selected : null;

    /// <summary>Whether the pointer was over an element of the UI at this frame's hit test.</summary>
    public bool IsPointerOverUIObject() => m_Pointer.CurrentHit.HasValue && m_Pointer.CurrentHit.Value.Graphic.IsAlive();

    /// <summary>Whether a screen point is over an element of the UI now.</summary>
    public bool IsPointerOverUIObject(Vector2 screen) => Raycast(screen, out _);

    /// <summary>The topmost element at a screen point, through every hit tester in drawing order.</summary>
    public bool Raycast(Vector2 screen, out UIHit hit)
    {
        RaycastAll(screen, m_Hits);
        if (m_Hits.Count == 0)
        {
            hit = default;
            return false;
        }
        hit = m_Hits[0];
        return true;
    }

    /// <summary>Every element at a screen point, topmost first (the list is cleared first).</summary>
    public void RaycastAll(Vector2 screen, List<UIHit> results)
    {
        results.Clear();
        var testers = m_System.HitTesters;
        for (int i = 0; i < testers.Count; i++)
        {
            var t = testers[i];
            if (!t.IsActiveAndEnabled) continue;
            var canvas = t.Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            var camera = canvas.EventCamera;
            if (camera == null) continue;
            HitTest(canvas, camera, screen, results);
        }
        if (results.Count > 1) results.Sort(s_HitOrder);
    }

    /// <summary>Makes a node the selected one (none to clear), with the select and deselect handlers.</summary>
    public void SetSelected(Node? node, PointerData? data = null)
    {
        var old = Selected;
        if (old == node) return;
        m_Selected = node;
        if (old != null) Execute(old, data!, s_Deselect, "OnDeselect");
        if (node != null) Execute(node, data!, s_Select, "OnSelect");
    }

    // ---- per frame ---------------------------------------------------------------------

    internal void Process(InputState input)
    {
        bool handled = false;
        var events = input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Move(e.Position);
                    handled = true;
                    break;
                case InputEventKind.PointerDown when e.Button == 0:
                    Move(e.Position);
                    Press();
                    handled = true;
                    break;
                case InputEventKind.PointerUp when e.Button == 0:
                    Move(e.Position);
                    Release();
                    handled = true;
                    break;
                case InputEventKind.Scroll:
                    Scroll(e.Scroll);
                    break;
            }
        }
        // A still pointer: the UI may have moved under it.
        if (!handled) Move(input.PointerPosition);
    }

    private void Move(Vector2 position)
    {
        var d = m_Pointer;
        d.Delta = m_HasPosition ? position - d.Position : Vector2.Zero;
        d.Position = position;
        m_HasPosition = true;
        d.CurrentHit = Raycast(position, out var hit) ? hit : null;
        d.EventCamera = d.CurrentHit?.Canvas.EventCamera ?? Camera.Main;
        UpdateHover(d.CurrentHit?.Node);
        if (d.IsPressed) ProcessDrag();
    }

    private void Press()
    {
        var d = m_Pointer;
        if (d.IsPressed) Release();
        d.ResetUsed();
        d.Button = PointerButton.Left;
        d.PressPosition = d.Position;
        d.Delta = Vector2.Zero;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressHit = d.CurrentHit;
        d.IsPressed = true;
        var target = d.CurrentHit?.Node;

        var selectable = FindHandler<ISelectHandler>(target);
        if (selectable != Selected) SetSelected(selectable, d);

        var pressed = FindHandler<IPointerDownHandler>(target);
        if (pressed != null) Execute(pressed, d, s_Down, "OnPointerDown");
        else pressed = FindHandler<IPointerClickHandler>(target);

        float now = m_System.Runtime.Time.UnscaledTime;
        if (pressed != null && pressed == d.LastPress && now - d.ClickTime < MultiClickInterval) d.ClickCount++;
        else d.ClickCount = 1;
        d.ClickTime = now;
        d.LastPress = pressed;
        d.PointerPress = pressed;
        d.RawPointerPress = target;

        d.PointerDrag = FindHandler<IDragHandler>(target);
        if (d.PointerDrag != null) Execute(d.PointerDrag, d, s_InitDrag, "OnInitializeDrag");
    }

    private void ProcessDrag()
    {
        var d = m_Pointer;
        var drag = d.PointerDrag;
        if (drag == null || !drag.IsAlive() || !d.IsPointerMoving) return;
        if (!d.Dragging)
        {
            float threshold = m_DragThreshold;
            if (d.UseDragThreshold && (d.Position - d.PressPosition).LengthSquared() < threshold * threshold) return;
            d.Dragging = true;
            d.EligibleForClick = false;
            Execute(drag, d, s_BeginDrag, "OnBeginDrag");
        }
        // The press is no longer a press: what was pressed lets go at once.
        if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
        {
            Execute(d.PointerPress, d, s_Up, "OnPointerUp");
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.PointerDrag != null) Execute(d.PointerDrag, d, s_Drag, "OnDrag");
    }

    private void Release()
    {
        var d = m_Pointer;
        if (!d.IsPressed) return;
        d.IsPressed = false;
        var pressed = d.PointerPress;
        if (pressed != null) Execute(pressed, d, s_Up, "OnPointerUp");
        var clickHandler = FindHandler<IPointerClickHandler>(d.CurrentHit?.Node);
        if (pressed != null && pressed == clickHandler && d.EligibleForClick) Execute(pressed, d, s_Click, "OnPointerClick");
        if (d.Dragging && d.PointerDrag != null) Execute(d.PointerDrag, d, s_EndDrag, "OnEndDrag");
        d.Dragging = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.EligibleForClick = false;
    }

    private void Scroll(Vector2 notches)
    {
        var d = m_Pointer;
        d.ScrollDelta = notches;
        var target = FindHandler<IScrollHandler>(d.CurrentHit?.Node);
        if (target != null) Execute(target, d, s_Scroll, "OnScroll");
        d.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(Node? target)
    {
        var d = m_Pointer;
        var old = d.PointerEnter;
        if (old == target) return;
        var common = CommonAncestor(old, target);
        for (var n = old; n != null && n != common; n = n.Parent) Execute(n, d, s_Exit, "OnPointerExit");
        d.PointerEnter = target;
        for (var n = target; n != null && n != common; n = n.Parent) Execute(n, d, s_Enter, "OnPointerEnter");
    }

    private static Node? CommonAncestor(Node? a, Node? b)
    {
        if (a == null || b == null) return null;
        for (var x = a; x != null; x = x.Parent)
            if (b.IsChildOf(x)) return x;
        return null;
    }

    // ---- dispatch ------------------------------------------------------------------------

    private static readonly Action<IPointerDownHandler, PointerData> s_Down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerData> s_Up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerData> s_Click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializeDragHandler, PointerData> s_InitDrag = static (h, d) => h.OnInitializeDrag(d);
    private static readonly Action<IBeginDragHandler, PointerData> s_BeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerData> s_Drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerData> s_EndDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerData> s_Scroll = static (h, d) => h.OnScroll(d);
    private static readonly Action<IPointerEnterHandler, PointerData> s_Enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerData> s_Exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<ISelectHandler, PointerData> s_Select = static (h, d) => h.OnSelect(d);
    private static readonly Action<IDeselectHandler, PointerData> s_Deselect = static (h, d) => h.OnDeselect(d);

    /// <summary>The node nearest <paramref name="start"/> (itself, then up) with a live receiver of T.</summary>
    public static Node? FindHandler<T>(Node? start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
            if (HasHandler<T>(n)) return n;
        return null;
    }

    private static bool HasHandler<T>(Node node) where T : class
    {
        if (!node.IsAlive()) return false;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every live receiver of T on the node, each contained; true when there was one.</summary>
    public static bool Execute<T>(Node node, PointerData data, Action<T, PointerData> call, string what) where T : class
    {
        if (!node.IsAlive()) return false;
        bool any = false;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { CallbackGuard.Report(e, c, what); }
        }
        return any;
    }

    // ---- hit testing -------------------------------------------------------------------

    private void HitTest(UICanvas canvas, Camera camera, Vector2 screen, List<UIHit> results)
    {
        var ray = camera.ScreenPointToRay(screen);
        int layer = canvas.EffectiveSortingLayer, order = canvas.EffectiveSortingOrder;
        int depth = 0;
        // Groups above a nested canvas (in the canvas that holds it) still count.
        bool blocked = canvas.Node.Parent is { } parent && !CanvasGroup.AllowsRaycasts(parent);
        Walk(canvas.Node, canvas, in ray, camera, layer, order, ref depth, blocked, results);
    }

    private void Walk(Node node, UICanvas canvas, in Ray ray, Camera camera, int layer, int order, ref int depth, bool blocked, List<UIHit> results)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                // A canvas below this one answers through its own hit tester, if it has one.
                case UICanvas nested when nested != canvas:
                    return;
                case CanvasGroup g:
                    blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
                    break;
                case UIRectMask mask:
                    if (!UIRect.ScreenToLocalPoint(node, ray, out var inMask) || !mask.ClipArea.Contains(inMask)) return;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || !g.IsActiveAndEnabled) continue;
            int myDepth = depth++;
            if (blocked || !g.RaycastTarget) continue;
            if (!UIRect.ScreenToLocalPoint(node, ray, out var local) || !g.HitTest(local)) continue;
            var world = node.TransformPoint(new Vector3(local, 0));
            results.Add(new UIHit(g, canvas, layer, order, myDepth, world, Vector3.Distance(ray.Origin, world)));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, ray, camera, layer, order, ref depth, blocked, results);
    }

    // Sorting through an IComparer makes a delegate every time; this one is made once.
    private static readonly Comparison<UIHit> s_HitOrder = HitOrder.Instance.Compare;

    /// <summary>Topmost first: sorting layer, order in layer, then drawing order.</summary>
    private sealed class HitOrder : IComparer<UIHit>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(UIHit a, UIHit b)
        {
            int c = b.SortingLayer.CompareTo(a.SortingLayer);
            if (c != 0) return c;
            c = b.SortingOrder.CompareTo(a.SortingOrder);
            if (c != 0) return c;
            if (a.Canvas == b.Canvas) return b.Depth.CompareTo(a.Depth);
            // Two canvases at one sorting: the one later in the tree draws on top.
            c = TreeOrder.Compare(b.Canvas.Node, a.Canvas.Node);
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        }
    }
}

/// <summary>The order of nodes in a depth-first walk of the scene (a node before its children).</summary>
public static class TreeOrder
{
    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        if (a.IsChildOf(b)) return 1;
        if (b.IsChildOf(a)) return -1;
        int da = Depth(a), db = Depth(b);
        while (da > db) { a = a.Parent!; da--; }
        while (db > da) { b = b.Parent!; db--; }
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        int ia = a.Parent == null ? IndexOfRoot(a) : a.SiblingIndex;
        int ib = b.Parent == null ? IndexOfRoot(b) : b.SiblingIndex;
        return ia.CompareTo(ib);
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int IndexOfRoot(Node root)
    {
        var roots = root.Runtime.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) if (roots[i] == root) return i;
        return -1;
    }
}
