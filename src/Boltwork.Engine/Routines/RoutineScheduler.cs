using System.Collections;

namespace Boltwork.Engine;

/// <summary>
/// The routines of one engine run, resumed by the frame driver: once after the updates (next
/// frame, timed, frame-count and condition waits) and once at the end of the frame.
/// Routines resume in the order they were started.
/// </summary>
public sealed class RoutineScheduler
{
    private const double TimeSlack = 1e-5;
    private readonly List<Routine> m_Routines = new();

    internal RoutineScheduler(EngineTime time) { Time = time; }

    internal EngineTime Time { get; }

    internal bool InEndOfFrame { get; private set; }

    /// <summary>How many routines are running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in m_Routines)
                if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        (owner.m_Routines ??= new List<Routine>(2)).Add(routine);
        m_Routines.Add(routine);
        routine.Advance();
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over (all but end-of-frame waits).</summary>
    internal void RunFramePhase()
    {
        int frame = Time.FrameCount;
        double scaled = Time.ScaledTimeAsDouble;
        double unscaled = Time.UnscaledTimeAsDouble;
        int count = m_Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_Routines[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            bool resume = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                // 10 µs of slack: frame times and waits are floats, and three frames of 0.1f
                // must meet a wait of 0.3f although their sum falls a hair short of it.
                Routine.WaitKind.ScaledTime => scaled >= r.ResumeAt - TimeSlack,
                Routine.WaitKind.UnscaledTime => unscaled >= r.ResumeAt - TimeSlack,
                Routine.WaitKind.Frames => frame >= r.ResumeFrame,
                Routine.WaitKind.Until => r.Predicate != null && r.Test(r.Predicate),
                Routine.WaitKind.While => r.Predicate != null && !r.Test(r.Predicate),
                Routine.WaitKind.Custom => r.Custom != null && !r.TestCustom(r.Custom),
                Routine.WaitKind.Routine => r.Awaited is not { IsRunning: true },
                _ => false,
            };
            if (resume && r.IsRunning) r.Advance();
        }
    }

    /// <summary>Resumes the routines waiting for the end of this frame.</summary>
    internal void RunEndOfFrame()
    {
        InEndOfFrame = true;
        try
        {
            int frame = Time.FrameCount;
            int count = m_Routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = m_Routines[i];
                if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame && frame >= r.ResumeFrame) r.Advance();
            }
        }
        finally
        {
            InEndOfFrame = false;
        }
    }

    /// <summary>Drops finished routines from the list (between frames only).</summary>
    internal void Compact()
    {
        int j = 0;
        for (int i = 0; i < m_Routines.Count; i++)
        {
            var r = m_Routines[i];
            if (r.IsRunning) m_Routines[j++] = r;
        }
        if (j < m_Routines.Count) m_Routines.RemoveRange(j, m_Routines.Count - j);
    }
}
