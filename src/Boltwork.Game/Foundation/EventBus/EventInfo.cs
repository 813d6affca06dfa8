namespace Boltwork.Game;

/// <summary>
/// An event handler. Delegates compare by target object and method, so a handler made anew
/// from the same object and method removes the one registered earlier.
/// </summary>
public delegate void EventDelegateCallback(EventInfo info);

/// <summary>
/// The payload of one firing, shared by all its handlers: either one <see cref="Value"/>
/// (with <see cref="ValueList"/> absent) or a <see cref="ValueList"/> (with <see cref="Value"/> absent).
/// </summary>
public sealed class EventInfo
{
    public string Name { get; set; } = "";
    public object? Value { get; set; }
    public List<object?>? ValueList { get; set; }
}
