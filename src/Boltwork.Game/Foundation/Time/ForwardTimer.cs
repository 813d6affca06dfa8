using System.Collections;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// A frame-driven second counter: after <see cref="Play"/> it adds the scaled frame time at the
/// end of every frame and reports each rise of the whole-second count (only the last one when a
/// frame passes several). It stops counting while paused, and while the application is paused no
/// frame runs, so the count goes on from where it stopped.
/// </summary>
public sealed class ForwardTimer : Component
{
    private Action<float>? m_UpdateAction;
    private Action<int>? m_ShowAction;
    private Routine? m_Routine;
    // Kept in double so that a long run does not lose frame times to float rounding.
    private double m_UseTime;

    /// <summary>Seconds counted since the last <see cref="Play"/>, plus its start value.</summary>
    public float UseTime => (float)m_UseTime;

    /// <summary>The whole seconds last reported.</summary>
    public int ShowTime { get; private set; }

    public bool IsPlay { get; private set; }
    public bool IsPause { get; private set; }

    /// <summary>The update action hears <see cref="UseTime"/> every step; the show action each new whole second.</summary>
    public void SetTimer(Action<float>? updateAction, Action<int>? showAction)
    {
        m_UpdateAction = updateAction;
        m_ShowAction = showAction;
    }

    /// <summary>Starts counting from <paramref name="time"/>; both actions hear the start at once.</summary>
    public void Play(float time)
    {
        StopRoutine(m_Routine);
        m_Routine = null;
        IsPlay = true;
        IsPause = false;
        m_UseTime = time;
        ShowTime = WholeSeconds(m_UseTime);
        Report(m_UpdateAction, UseTime);
        Report(m_ShowAction, ShowTime);
        if (IsPlay) m_Routine = StartRoutine(Stepping());
    }

    public void Stop()
    {
        IsPlay = false;
        IsPause = false;
        StopRoutine(m_Routine);
        m_Routine = null;
    }

    public void Pause() => IsPause = true;

    public void Resume() => IsPause = false;

    public void AddTime(float time)
    {
        m_UseTime += time;
        Report(m_UpdateAction, UseTime);
        int whole = WholeSeconds(m_UseTime);
        if (ShowTime < whole && m_ShowAction != null)
        {
            ShowTime = whole;
            Report(m_ShowAction, whole);
        }
    }

    private IEnumerator Stepping()
    {
        while (IsPlay)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!IsPause) AddTime(Time.DeltaTime);
        }
    }

    private static int WholeSeconds(double t) => (int)Math.Floor(t);

    // A failing listener must not end the counting: the tick of the whole game hangs on it.
    private void Report<TValue>(Action<TValue>? action, TValue value)
    {
        if (action != null) CallbackGuard.Invoke(this, "ForwardTimer action", action, value);
    }
}
