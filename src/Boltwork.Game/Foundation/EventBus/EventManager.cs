namespace Boltwork.Game;

/// <summary>
/// The synchronous bus of named events (<see cref="EventName"/>). Handlers run in registration
/// order before the firing returns. Handler lists are copied on change, so a firing runs exactly
/// the handlers registered when it began. Nothing is caught: a handler that throws ends its firing.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    private readonly Dictionary<string, EventDelegateCallback[]> m_EventDict = new(StringComparer.Ordinal);

    /// <summary>Appends the handler; the same handler twice runs twice. An empty name or no handler is ignored.</summary>
    public void RegisterEvent(string? EventName, EventDelegateCallback? Callback)
    {
        if (string.IsNullOrEmpty(EventName) || Callback == null) return;
        m_EventDict[EventName] = m_EventDict.TryGetValue(EventName, out var list) ? [.. list, Callback] : [Callback];
    }

    /// <summary>Removes the last registration equal to the handler; the name goes with its last handler.</summary>
    public void RemoveEvent(string? EventName, EventDelegateCallback? CallBack)
    {
        if (string.IsNullOrEmpty(EventName) || CallBack == null) return;
        if (!m_EventDict.TryGetValue(EventName, out var list)) return;
        int index = Array.LastIndexOf(list, CallBack);
        if (index < 0) return;
        if (list.Length == 1)
        {
            m_EventDict.Remove(EventName);
            return;
        }
        m_EventDict[EventName] = [.. list.AsSpan(0, index), .. list.AsSpan(index + 1)];
    }

    public void RemoveAllEvent() => m_EventDict.Clear();

    /// <summary>How many registrations the event has (what a listener's tear-down can be checked by).</summary>
    public int GetHandlerCount(string EventName) => m_EventDict.TryGetValue(EventName, out var list) ? list.Length : 0;

    /// <summary>A firing with no value.</summary>
    public void TriggerEvent(string EventName) => Fire(EventName, null, null, false);

    /// <summary>A one-value firing.</summary>
    public void TriggerEvent(string EventName, object? Value) => Fire(EventName, Value, null, false);

    /// <summary>A many-values firing: handlers read a new list of the values in order.</summary>
    public void TriggerEvent(string EventName, params object?[]? ValueDic)
        => Fire(EventName, null, ValueDic, ValueDic != null);

    internal bool HasEvent(string EventName) => m_EventDict.ContainsKey(EventName);

    private void Fire(string name, object? value, object?[]? values, bool isList)
    {
        if (string.IsNullOrEmpty(name) || !m_EventDict.TryGetValue(name, out var list)) return;
        var info = new EventInfo { Name = name, Value = value, ValueList = isList ? new List<object?>(values!) : null };
        foreach (var handler in list)
            handler(info);
    }
}
