namespace Boltwork.Engine.Tweening;

/// <summary>
/// Plays the tweens of one engine run (<see cref="EngineRuntime.Tweens"/>), ticked by the frame
/// driver after the updates and routines. A tween made during a frame (in an update, a routine or
/// another tween's action) first moves in the next frame, by that frame's time, so its clock starts
/// at the moment it was made. Tweens move in the order they were made. Steady-state frames
/// allocate nothing.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly EngineRuntime m_Runtime;
    private readonly List<Tween> m_Playing = new(256);
    private readonly List<Tween> m_New = new(64);

    internal TweenRunner(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        runtime.Driver.AddSystem(FramePhase.PostUpdate, this);
    }

    internal EngineRuntime Runtime => m_Runtime;

    internal void Add(Tween tween)
    {
        tween.m_BornFrame = m_Runtime.Time.FrameCount;
        m_New.Add(tween);
    }

    /// <summary>Tweens alive that play on their own (not counting the steps of sequences).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in m_Playing) if (IsOwn(t)) n++;
            foreach (var t in m_New) if (IsOwn(t)) n++;
            return n;
        }
    }

    private static bool IsOwn(Tween t) => t.IsAlive && t.m_Parent == null;

    public void Tick(float deltaTime)
    {
        var time = m_Runtime.Time;
        Admit(time.FrameCount);
        double scaled = deltaTime;
        double unscaled = time.UnscaledDeltaTime;
        // Tweens made by actions during this loop wait in m_New for the next frame.
        int n = m_Playing.Count;
        for (int i = 0; i < n; i++)
        {
            var t = m_Playing[i];
            if (!t.IsAlive) continue;
            t.Advance(t.UsesUnscaledTime ? unscaled : scaled);
        }
        Compact(m_Playing);
    }

    /// <summary>Moves the tweens made before this frame into play; steps of sequences leave.</summary>
    private void Admit(int frame)
    {
        int keep = 0;
        for (int i = 0; i < m_New.Count; i++)
        {
            var t = m_New[i];
            if (!IsOwn(t)) continue;
            if (t.m_BornFrame < frame) m_Playing.Add(t);
            else m_New[keep++] = t;
        }
        m_New.RemoveRange(keep, m_New.Count - keep);
    }

    private static void Compact(List<Tween> list)
    {
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (IsOwn(t)) list[keep++] = t;
        }
        list.RemoveRange(keep, list.Count - keep);
    }

    /// <summary>
    /// Stops every tween playing on its own whose target is <paramref name="target"/> (for a node,
    /// also those of its components: its rectangle, graphic, renderer …), in the order they were made; with <paramref name="complete"/> each jumps to its end and runs its completion
    /// first. Tweens made meanwhile by those completions are left alone. Returns how many stopped.
    /// </summary>
    public int StopAll(object target, bool complete = false)
    {
        if (target == null) return 0;
        int stopped = 0;
        int playing = m_Playing.Count, fresh = m_New.Count;
        for (int i = 0; i < playing; i++) stopped += StopIfTarget(m_Playing[i], target, complete);
        for (int i = 0; i < fresh; i++) stopped += StopIfTarget(m_New[i], target, complete);
        return stopped;
    }

    private static int StopIfTarget(Tween t, object target, bool complete)
    {
        if (!IsOwn(t) || !Matches(t, target)) return 0;
        t.Stop(complete);
        return 1;
    }

    /// <summary>True when a tween playing on its own has <paramref name="target"/> as its target (as for <see cref="StopAll"/>).</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in m_Playing) if (IsOwn(t) && Matches(t, target)) return true;
        foreach (var t in m_New) if (IsOwn(t) && Matches(t, target)) return true;
        return false;
    }

    private static bool Matches(Tween t, object target)
        => ReferenceEquals(t.Target, target) || (target is Node node && t.Target is Component c && c.IsAlive() && c.Node == node);
}
