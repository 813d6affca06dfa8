using System.Collections;
using Boltwork.Engine;

namespace Tarvel.Utils;

/// <summary>
/// A countdown a node can carry: after <see cref="Play()"/> it adds the scaled frame time at the
/// end of every frame until the used time reaches <see cref="MaxTime"/>, then runs its completion
/// action (and, when set up so, removes itself). Made with <c>ExtensionMethod.CreateTimer</c>.
/// </summary>
public sealed class Timer : Component
{
    private Action? m_CompleteAction;
    private bool m_NeedDestory;

    /// <summary>The length of the count, in seconds.</summary>
    public float MaxTime { get; set; }

    // Counted in double and reached within 10 µs, as tweens are: frame times summed in float fall
    // short (900 steps of 1/60 s make 14.99994 s), which would put every count one frame late.
    private const double Tolerance = 1e-5;
    private double m_UsedTime;

    /// <summary>Seconds counted so far.</summary>
    public float UsedTime { get => (float)m_UsedTime; set => m_UsedTime = value; }

    /// <summary>True from <see cref="Play()"/> until the count completes or stops.</summary>
    public bool IsPlay { get; private set; }

    /// <summary>While true, frames add no time.</summary>
    public bool IsPause { get; private set; }

    /// <summary>What is left; zero or a little below it after completion.</summary>
    public float RemainTime => MaxTime - UsedTime;

    /// <summary>
    /// Sets a count of <paramref name="time"/> seconds (0 when not positive) and its completion
    /// action, not playing. A count already running is not stopped by this.
    /// </summary>
    public void SetTimer(float time, Action? completeAction, bool needDestroy)
    {
        m_CompleteAction = completeAction;
        MaxTime = time > 0 ? time : 0;
        m_NeedDestory = needDestroy;
        IsPlay = false;
        IsPause = false;
        UsedTime = 0;
    }

    public void SetMaxTime(float maxTime) => MaxTime = maxTime;

    /// <summary>Counts from 0, stopping a count that runs.</summary>
    public void Play() => Play(0f);

    /// <summary>Counts from <paramref name="usedTime"/> (kept within 0 and the length); a full count completes at once.</summary>
    public void Play(float usedTime)
    {
        StopAllRoutines();
        IsPlay = true;
        IsPause = false;
        UsedTime = usedTime < 0 ? 0 : usedTime > MaxTime ? MaxTime : usedTime;
        // A hidden node runs no routine (the engine logs it): then nothing counts.
        if (StartRoutine(Counting()) == null) IsPlay = false;
    }

    /// <summary>Ends the count without its completion.</summary>
    public void Stop()
    {
        IsPlay = false;
        StopAllRoutines();
    }

    private IEnumerator Counting()
    {
        while (m_UsedTime < MaxTime - Tolerance)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!IsPause) m_UsedTime += Time.DeltaTime;
        }
        IsPlay = false;
        if (m_CompleteAction != null) CallbackGuard.Invoke(this, "Timer completion", m_CompleteAction);
        // Removed after its action has run, as the action may still read the timer.
        if (m_NeedDestory && !IsDestroyed) DestroyComponent();
    }
}
