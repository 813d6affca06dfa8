using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>One element the pointer was found over, with where it stands in drawing order.</summary>
public readonly struct UIHit
{
    internal UIHit(UIGraphic graphic, UICanvas canvas, int sortingLayer, int sortingOrder, int depth, Vector3 worldPosition, float distance)
    {
        Graphic = graphic;
        Canvas = canvas;
        SortingLayer = sortingLayer;
        SortingOrder = sortingOrder;
        Depth = depth;
        WorldPosition = worldPosition;
        Distance = distance;
    }

    public UIGraphic Graphic { get; }
    public Node Node => Graphic.Node;
    public string Tag => Graphic.Node.Tag;
    public UICanvas Canvas { get; }
    /// <summary>The rank of the sorting layer the element draws at.</summary>
    public int SortingLayer { get; }
    public int SortingOrder { get; }
    /// <summary>Its place in its canvas's drawing order (later draws on top).</summary>
    public int Depth { get; }
    public Vector3 WorldPosition { get; }
    /// <summary>From the camera along the pointer's ray, in world units.</summary>
    public float Distance { get; }

    public override string ToString() => $"{Node.Path} ({SortingLayers.Names[Math.Clamp(SortingLayer, 0, SortingLayers.Names.Count - 1)]}/{SortingOrder}, #{Depth})";
}

/// <summary>
/// The state of the pointer that UI handlers receive: where it is and was pressed, what it
/// is over, what it pressed and drags. One instance lives for the run and is reused.
/// </summary>
public sealed class PointerData
{
    public PointerButton Button { get; internal set; } = PointerButton.Left;

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches of a scroll event.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost element under the pointer now (none when it is over nothing of the UI).</summary>
    public UIHit? CurrentHit { get; internal set; }

    /// <summary>The topmost element when the pointer was pressed.</summary>
    public UIHit? PressHit { get; internal set; }

    /// <summary>The node whose enter handler ran last (what the pointer is over).</summary>
    public Node? PointerEnter { get; internal set; }

    /// <summary>The node that took the press (its press or click handler); none once a drag has taken over.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The element that was under the pointer at the press, whether or not it handled it.</summary>
    public Node? RawPointerPress { get; internal set; }

    /// <summary>
    /// The node that receives the drag. A drag handler may set it to another node (handing the
    /// rest of the drag over); see <see cref="UIScrollView.HandDragTo"/>.
    /// </summary>
    public Node? PointerDrag { get; set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>The release will count as a click (false once a drag began).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>A drag starts only beyond the event system's threshold (a handler may switch it off at its press).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on one target (1 for a single press).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press that counted.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>The camera the pointer's ray was cast from.</summary>
    public Camera? EventCamera { get; internal set; }

    /// <summary>A handler can mark the event as taken care of (read by other handlers).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    internal Node? LastPress { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public override string ToString()
        => FormattableString.Invariant($"pointer at {Position} (pressed at {PressPosition}), over {CurrentHit?.Node.Path ?? "nothing"}, press {PointerPress?.Path ?? "none"}, drag {PointerDrag?.Path ?? "none"}");
}
