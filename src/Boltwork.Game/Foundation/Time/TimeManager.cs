using System.Collections;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Runs callbacks later for code without a node of its own: once after a delay of scaled game
/// time, once after a number of frame ends, repeatedly on an interval of real time, or every
/// second of scaled game time.
/// </summary>
public sealed class TimeManager : MonoSingleton<TimeManager>
{
    /// <summary>One repeating timer.</summary>
    public sealed class TimeItem
    {
        public float intervalTime;
        public int totalNum;
        public int useNum;
        public Action callback = null!;
        public double startTime;
    }

    private readonly List<TimeItem> m_TimeItems = new();
    private readonly List<TimeItem> m_TimeDeletes = new();
    private readonly Dictionary<Action, Routine> m_ActiveRoutines = new();

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="time"/> seconds of scaled time and
    /// returns the routine; a time of 0 or less calls it at once and returns null.
    /// </summary>
    public Routine? WaitForAction(float time, Action? callback)
    {
        if (time <= 0)
        {
            callback?.Invoke();
            return null;
        }
        return StartRoutine(WaitRoutine(time, callback));
    }

    private IEnumerator WaitRoutine(float time, Action? callback)
    {
        yield return new WaitForSeconds(time);
        callback?.Invoke();
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="frame"/> frame ends (0: at once, within the call).</summary>
    public Routine? WaitForFrameAction(uint frame, Action? callback) => StartRoutine(FrameRoutine(frame, callback));

    private static IEnumerator FrameRoutine(uint frame, Action? callback)
    {
        for (uint i = 0; i < frame; i++) yield return WaitForEndOfFrame.Instance;
        callback?.Invoke();
    }

    /// <summary>Stops the routine when set and clears the handle.</summary>
    public void StopRoutine(ref Routine? routine)
    {
        if (routine != null) StopRoutine(routine);
        routine = null;
    }

    /// <summary>
    /// Adds a timer that calls <paramref name="callback"/> every <paramref name="time"/> seconds of
    /// real time, <paramref name="num"/> times in all. Ignored for a bad time, count or callback,
    /// or when a timer with the same callback runs.
    /// </summary>
    public void StartTimer(float time, Action? callback, int num)
    {
        if (time <= 0 || callback == null || num <= 0) return;
        foreach (var item in m_TimeItems)
            if (item.callback.Equals(callback)) return;
        m_TimeItems.Add(new TimeItem
        {
            intervalTime = time,
            totalNum = num,
            useNum = 0,
            callback = callback,
            startTime = Time.RealtimeSinceStartupAsDouble,
        });
    }

    /// <summary>Marks the first timer with that callback for removal at the end of the next update pass.</summary>
    public void Clear(Action? callback)
    {
        if (callback == null) return;
        foreach (var item in m_TimeItems)
        {
            if (!item.callback.Equals(callback)) continue;
            if (!m_TimeDeletes.Contains(item)) m_TimeDeletes.Add(item);
            return;
        }
    }

    /// <summary>Empties the timers and the removal marks at once.</summary>
    public void ClearAll()
    {
        m_TimeItems.Clear();
        m_TimeDeletes.Clear();
    }

    /// <summary>The timers that run, in the order they were added.</summary>
    public IReadOnlyList<TimeItem> TimeItems => m_TimeItems;

    protected override void Update()
    {
        // Timers added during the pass take part from the next one.
        int count = m_TimeItems.Count;
        for (int i = 0; i < count && i < m_TimeItems.Count; i++)
        {
            var item = m_TimeItems[i];
            double now = Time.RealtimeSinceStartupAsDouble;
            if (now - item.startTime < item.intervalTime) continue;
            CallbackGuard.Invoke(this, "timer callback", item.callback);
            item.startTime = Time.RealtimeSinceStartupAsDouble;
            item.useNum++;
            if (item.useNum >= item.totalNum && !m_TimeDeletes.Contains(item)) m_TimeDeletes.Add(item);
        }
        if (m_TimeDeletes.Count == 0) return;
        foreach (var item in m_TimeDeletes) m_TimeItems.Remove(item);
        m_TimeDeletes.Clear();
    }

    /// <summary>Calls <paramref name="method"/> now and then after every second of scaled time, unless it already runs.</summary>
    public void AddMethod(Action? method)
    {
        if (method == null || m_ActiveRoutines.ContainsKey(method)) return;
        var routine = StartRoutine(EverySecond(method));
        if (routine is { IsRunning: true }) m_ActiveRoutines[method] = routine;
    }

    private IEnumerator EverySecond(Action method)
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            CallbackGuard.Invoke(this, "every-second method", method);
            yield return second;
        }
    }

    public void RemoveMethod(Action? method)
    {
        if (method == null || !m_ActiveRoutines.Remove(method, out var routine)) return;
        StopRoutine(routine);
    }

    public void RemoveAllMethods()
    {
        foreach (var routine in m_ActiveRoutines.Values) StopRoutine(routine);
        m_ActiveRoutines.Clear();
    }
}
