namespace Boltwork.Engine;

/// <summary>
/// Runs one frame per <see cref="Step"/>. The window loop calls it with the real seconds since
/// the previous step; tests call it with fixed steps. Order within a frame:
/// <list type="number">
/// <item>time advances (frame count, scaled and unscaled time);</item>
/// <item>work posted from other threads runs, HTTP time-outs are checked, input is read;</item>
/// <item><see cref="FramePhase.PreUpdate"/> systems;</item>
/// <item>start hooks of components live since the last frame, then every update;</item>
/// <item>routines whose wait is over;</item>
/// <item><see cref="FramePhase.PostUpdate"/> systems, then every late update;</item>
/// <item>the fixed-step hook, as many times as the accumulated scaled time allows (capped);</item>
/// <item>routines waiting for the end of the frame, then <see cref="FramePhase.EndOfFrame"/> systems.</item>
/// </list>
/// While the window is minimised nothing runs and time stands still (a pause by a covering
/// screen steps on).
/// Steady-state frames allocate nothing.
/// </summary>
public sealed class FrameDriver
{
    private readonly EngineRuntime m_Runtime;
    private readonly ComponentSlots m_Updates = new(ComponentSlots.Kind.Update);
    private readonly ComponentSlots m_LateUpdates = new(ComponentSlots.Kind.LateUpdate);
    private readonly ComponentSlots m_Starts = new(ComponentSlots.Kind.Start);
    private readonly ComponentSlots m_ApplicationListeners = new(ComponentSlots.Kind.Application);
    private readonly List<IFrameSystem>[] m_Systems = [new(), new(), new(), new()];
    private double m_FixedAccumulator;
    private bool m_WarnedBadDelta;

    internal FrameDriver(EngineRuntime runtime) { m_Runtime = runtime; }

    /// <summary>True while a frame runs.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Scaled time waiting for the next fixed step.</summary>
    public double FixedAccumulator => m_FixedAccumulator;

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = m_Systems[(int)phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => m_Systems[(int)phase].Remove(system);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds (bad values count as 0).</summary>
    public void Step(float deltaTime)
    {
        if (IsStepping)
        {
            Log.Error("Step was called from inside a frame; ignored");
            return;
        }
        if (m_Runtime.Application.IsMinimised) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            if (!m_WarnedBadDelta) Log.Warning($"Frame time {deltaTime} taken as 0");
            m_WarnedBadDelta = true;
            deltaTime = 0;
        }

        IsStepping = true;
        try
        {
            var time = m_Runtime.Time;
            time.BeginFrame(deltaTime);

            m_Runtime.MainThread.Drain();
            m_Runtime.PollHttp();
            m_Runtime.Input.BeginFrame();

            RunSystems(FramePhase.PreUpdate, time.DeltaTime);
            RunStarts();
            RunUpdates(late: false);
            m_Runtime.Routines.RunFramePhase();
            RunSystems(FramePhase.PostUpdate, time.DeltaTime);
            RunUpdates(late: true);
            RunFixedSteps(time);
            m_Runtime.Routines.RunEndOfFrame();
            RunSystems(FramePhase.EndOfFrame, time.DeltaTime);
        }
        finally
        {
            m_Updates.Compact();
            m_LateUpdates.Compact();
            m_Starts.Compact();
            m_ApplicationListeners.Compact();
            m_Runtime.Routines.Compact();
            IsStepping = false;
        }
    }

    private void RunSystems(FramePhase phase, float dt)
    {
        var list = m_Systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            try { s.Tick(dt); }
            catch (Exception e) { CallbackGuard.Report(e, s, phase.ToString()); }
        }
    }

    private void RunStarts()
    {
        int n = m_Starts.Count;
        for (int i = 0; i < n; i++)
        {
            var c = m_Starts[i];
            if (c == null) continue;
            m_Starts.Remove(c);
            if (!c.m_Live || c.m_Started) continue;
            c.m_Started = true;
            try { c.InvokeStart(); }
            catch (Exception e) { CallbackGuard.Report(e, c, "Start"); }
        }
    }

    private void RunUpdates(bool late)
    {
        var list = late ? m_LateUpdates : m_Updates;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.m_Started || !c.m_Live) continue;
            try
            {
                if (late) c.InvokeLateUpdate();
                else c.InvokeUpdate();
            }
            catch (Exception e)
            {
                CallbackGuard.Report(e, c, late ? "LateUpdate" : "Update");
            }
        }
    }

    private void RunFixedSteps(EngineTime time)
    {
        m_FixedAccumulator += time.DeltaTime;
        double step = time.FixedDeltaTime;
        int steps = 0;
        var systems = m_Systems[(int)FramePhase.FixedStep];
        while (m_FixedAccumulator >= step - 1e-9)
        {
            if (steps == time.MaxFixedStepsPerFrame)
            {
                // Behind by more than the cap: drop the rest rather than fall further behind.
                m_FixedAccumulator = 0;
                break;
            }
            m_FixedAccumulator -= step;
            steps++;
            if (systems.Count == 0) continue;
            time.EnterFixedStep();
            try { RunSystems(FramePhase.FixedStep, (float)step); }
            finally { time.LeaveFixedStep(); }
        }
        if (m_FixedAccumulator < 0) m_FixedAccumulator = 0;
    }

    // ---- registration (called by Component) ----------------------------------------------

    internal void Register(Component c)
    {
        var info = c.TypeInfo;
        if (!c.m_Started)
        {
            if (info.HasStart) m_Starts.Add(c);
            else c.m_Started = true;
        }
        if (info.HasUpdate) m_Updates.Add(c);
        if (info.HasLateUpdate) m_LateUpdates.Add(c);
        if (info.HasApplicationHooks) m_ApplicationListeners.Add(c);
    }

    internal void Unregister(Component c)
    {
        m_Starts.Remove(c);
        m_Updates.Remove(c);
        m_LateUpdates.Remove(c);
        m_ApplicationListeners.Remove(c);
    }

    /// <summary>Calls the pause or focus hook of every live component that has one.</summary>
    internal void DispatchApplicationHook(bool isPause, bool value)
    {
        int n = m_ApplicationListeners.Count;
        for (int i = 0; i < n; i++)
        {
            var c = m_ApplicationListeners[i];
            if (c == null || !c.m_Live) continue;
            try
            {
                if (isPause) c.InvokeApplicationPause(value);
                else c.InvokeApplicationFocus(value);
            }
            catch (Exception e)
            {
                CallbackGuard.Report(e, c, isPause ? "OnApplicationPause" : "OnApplicationFocus");
            }
        }
        if (!IsStepping) m_ApplicationListeners.Compact();
    }
}
