namespace Boltwork.Engine.UI;

/// <summary>
/// The listeners of one event of a control (a click, a value change), run in the order they
/// were added. Each runs contained: one that throws is logged with the control and the event,
/// and the others still run. Adding or removing during a run takes effect from the next run.
/// </summary>
public sealed class UIEvent
{
    private readonly ListenerList<Action> m_List;

    public UIEvent(object owner, string name) { m_List = new ListenerList<Action>(owner, name); }

    public int ListenerCount => m_List.Count;
    public void AddListener(Action listener) => m_List.Add(listener);
    public void RemoveListener(Action listener) => m_List.Remove(listener);
    public void RemoveAllListeners() => m_List.Clear();

    public void Invoke()
    {
        var snapshot = m_List.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { m_List.Report(e, snapshot[i]); }
        }
    }
}

/// <summary>An event that hands its listeners a value (the new value of a slider, toggle, scroll view …).</summary>
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> m_List;

    public UIEvent(object owner, string name) { m_List = new ListenerList<Action<T>>(owner, name); }

    public int ListenerCount => m_List.Count;
    public void AddListener(Action<T> listener) => m_List.Add(listener);
    public void RemoveListener(Action<T> listener) => m_List.Remove(listener);
    public void RemoveAllListeners() => m_List.Clear();

    public void Invoke(T value)
    {
        var snapshot = m_List.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { m_List.Report(e, snapshot[i]); }
        }
    }
}

/// <summary>Listeners kept as a copy-on-write array, so a run allocates nothing.</summary>
internal sealed class ListenerList<T> where T : Delegate
{
    private T[] m_Items = Array.Empty<T>();
    private int m_Count;
    private readonly object m_Owner;
    private readonly string m_Name;

    public ListenerList(object owner, string name) { m_Owner = owner; m_Name = name; }

    public int Count => m_Count;

    public void Add(T listener)
    {
        if (listener == null) return;
        var items = new T[m_Count + 1];
        Array.Copy(m_Items, items, m_Count);
        items[m_Count] = listener;
        m_Items = items;
        m_Count++;
    }

    public void Remove(T listener)
    {
        if (listener == null) return;
        for (int i = m_Count - 1; i >= 0; i--)
        {
            if (!Equals(m_Items[i], listener)) continue;
            var items = new T[m_Count - 1];
            Array.Copy(m_Items, items, i);
            Array.Copy(m_Items, i + 1, items, i, m_Count - i - 1);
            m_Items = items;
            m_Count--;
            return;
        }
    }

    public void Clear()
    {
        m_Items = Array.Empty<T>();
        m_Count = 0;
    }

    public T[] Snapshot(out int count)
    {
        count = m_Count;
        return m_Items;
    }

    public void Report(Exception e, Delegate listener)
        => CallbackGuard.Report(e, $"{CallbackGuard.Describe(m_Owner)}, listener {CallbackGuard.Describe(listener)}", m_Name);
}
