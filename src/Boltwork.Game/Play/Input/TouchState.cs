namespace Boltwork.Game;

/// <summary>Where the gesture machine stands between frames.</summary>
public enum TouchState
{
    None = 0,
    /// <summary>The finger is up and the view still coasts.</summary>
    DragInertia = 1,
    /// <summary>One finger down, not moved far enough to drag.</summary>
    OneDown = 2,
    /// <summary>One finger dragging: the view turns.</summary>
    OneDrag = 3,
    /// <summary>Two fingers: zoom.</summary>
    TwoDrag = 4,
}
