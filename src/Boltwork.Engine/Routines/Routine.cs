using System.Collections;

namespace Boltwork.Engine;

/// <summary>
/// A running timed routine and the handle to it. Made by <see cref="Component.StartRoutine"/>;
/// stopped by <see cref="Component.StopRoutine"/> or <see cref="Stop"/>; ends by itself when the
/// iterator finishes, when it throws (logged with its owner), or when its owner is destroyed or
/// its node deactivated.
/// </summary>
public sealed class Routine : ICallbackOwner
{
    internal enum WaitKind { None, NextFrame, ScaledTime, UnscaledTime, Frames, EndOfFrame, Until, While, Custom, Routine }

    private readonly Stack<IEnumerator> m_Stack = new(2);
    private readonly RoutineScheduler m_Scheduler;
    private bool m_Executing;

    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal int YieldFrame;
    internal Func<bool>? Predicate;
    internal CustomWait? Custom;
    internal Routine? Awaited;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        m_Scheduler = scheduler;
        Owner = owner;
        m_Stack.Push(body);
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; }

    /// <summary>Ends the routine now; its iterators are disposed (their finally blocks run).</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
    }

    internal void Finish()
    {
        IsRunning = false;
        Predicate = null;
        Custom = null;
        Awaited = null;
        // Stopped from inside its own step (a re-send that restarts its request): the iterator
        // is still executing, so it is disposed once that step returns.
        if (m_Executing) return;
        while (m_Stack.Count > 0)
        {
            var e = m_Stack.Pop();
            if (e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { CallbackGuard.Report(ex, this, "routine end"); }
            }
        }
        Owner.m_Routines?.Remove(this);
    }

    /// <summary>Runs the routine until it waits or ends.</summary>
    internal void Advance()
    {
        // Waits that are already satisfied continue at once; a routine that never really waits
        // is cut off so that it cannot hang the frame.
        for (int guard = 0; guard < 100_000; guard++)
        {
            if (!IsRunning) return;
            var top = m_Stack.Peek();
            bool moved;
            m_Executing = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                m_Executing = false;
                CallbackGuard.Report(e, this, "routine step");
                Finish();
                return;
            }
            m_Executing = false;
            if (!IsRunning)
            {
                Finish();
                return;
            }
            if (!moved)
            {
                m_Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (m_Stack.Count == 0)
                {
                    Finish();
                    return;
                }
                continue;
            }
            if (Accept(top.Current)) return;
        }
        Log.Error($"Routine of {CallbackGuard.Describe(Owner)} continued 100000 times without waiting; it waits a frame");
        Wait(WaitKind.NextFrame);
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine goes on at once.</summary>
    private bool Accept(object? yielded)
    {
        var time = m_Scheduler.Time;
        switch (yielded)
        {
            case null:
                Wait(WaitKind.NextFrame);
                return true;
            case WaitForSeconds w:
                if (w.Seconds <= 0 || !float.IsFinite(w.Seconds)) { Wait(WaitKind.NextFrame); return true; }
                Wait(WaitKind.ScaledTime);
                ResumeAt = time.ScaledTimeAsDouble + w.Seconds;
                return true;
            case WaitForUnscaledSeconds u:
                if (u.Seconds <= 0 || !float.IsFinite(u.Seconds)) { Wait(WaitKind.NextFrame); return true; }
                Wait(WaitKind.UnscaledTime);
                ResumeAt = time.UnscaledTimeAsDouble + u.Seconds;
                return true;
            case WaitForFrames f:
                Wait(WaitKind.Frames);
                ResumeFrame = time.FrameCount + Math.Max(1, f.Frames);
                return true;
            case WaitForEndOfFrame:
                Wait(WaitKind.EndOfFrame);
                // Yielded during the end-of-frame work itself: the end of the next frame.
                ResumeFrame = m_Scheduler.InEndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                return true;
            case WaitUntil until:
                if (Test(until.Predicate)) return false;
                Wait(WaitKind.Until);
                Predicate = until.Predicate;
                return true;
            case WaitWhile whilst:
                if (!Test(whilst.Predicate)) return false;
                Wait(WaitKind.While);
                Predicate = whilst.Predicate;
                return true;
            case CustomWait custom:
                if (!TestCustom(custom)) return false;
                Wait(WaitKind.Custom);
                Custom = custom;
                return true;
            case IEnumerator nested:
                m_Stack.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning || other == this) return false;
                Wait(WaitKind.Routine);
                Awaited = other;
                return true;
            default:
                Wait(WaitKind.NextFrame);
                return true;
        }
    }

    private void Wait(WaitKind kind)
    {
        Kind = kind;
        YieldFrame = m_Scheduler.Time.FrameCount;
        Predicate = null;
        Custom = null;
        Awaited = null;
    }

    internal bool Test(Func<bool> predicate)
    {
        try
        {
            return predicate();
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, this, "routine wait condition");
            Finish();
            return false;
        }
    }

    internal bool TestCustom(CustomWait custom)
    {
        try
        {
            return custom.KeepWaiting;
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, this, "routine wait");
            Finish();
            return false;
        }
    }

    public string DescribeOwner() => $"routine of {CallbackGuard.Describe(Owner)}";
}
