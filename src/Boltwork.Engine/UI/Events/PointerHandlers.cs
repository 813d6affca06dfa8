namespace Boltwork.Engine.UI;

// A component receives a pointer event by implementing the matching interface. The event
// system finds the receiver by climbing from the element under the pointer to its parents:
// the first node with an enabled, live component of that kind receives it (every such
// component on that node). Each call is contained: an exception is logged with the
// component and the event, and dispatch goes on.

public interface IPointerEnterHandler { void OnPointerEnter(PointerData data); }

public interface IPointerExitHandler { void OnPointerExit(PointerData data); }

public interface IPointerDownHandler { void OnPointerDown(PointerData data); }

public interface IPointerUpHandler { void OnPointerUp(PointerData data); }

/// <summary>Press and release on the same receiver, with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerData data); }

/// <summary>At the press, on the node that would receive a drag (scroll views stop coasting).</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerData data); }

/// <summary>The pointer moved beyond the drag threshold while pressed.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerData data); }

public interface IDragHandler { void OnDrag(PointerData data); }

public interface IEndDragHandler { void OnEndDrag(PointerData data); }

/// <summary>The wheel turned over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerData data); }

/// <summary>The node became the selected one (a press on it).</summary>
public interface ISelectHandler { void OnSelect(PointerData? data); }

public interface IDeselectHandler { void OnDeselect(PointerData? data); }
