namespace Boltwork.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value moving from a start to an end (<see cref="PropertyTween{T}"/>),
/// a shake (<see cref="ShakeTween"/>) or a timeline of other tweens (<see cref="TweenSequence"/>).
///
/// A new tween plays on its own from the frame after the one that made it, advanced by the
/// frame driver after the updates and routines (scaled time unless told otherwise). Its clock
/// runs through its start delay, then its loops. When the delay is over it starts: its start
/// actions run, then it reads its start value (so a tween placed in a sequence reads it when its
/// turn comes, not when it was built). When its last loop ends it shows its end value, runs its
/// completion actions and is gone (<see cref="IsAlive"/> false).
///
/// Settings (ease, delay, loops, target, actions) are chained with the extension methods of
/// <see cref="TweenSettings"/>; control is <see cref="Play"/>, <see cref="Pause"/> and
/// <see cref="Stop"/>. A tween inside a sequence is played by its sequence and has no control of
/// its own. A tween whose target (a node or a component) is destroyed ends with it, without its
/// completion. Negative durations and delays count as 0.
///
/// Every action runs inside <see cref="CallbackGuard"/>: one that throws is logged with the
/// tween's target and the tween and the other tweens of the frame go on. A getter or setter that
/// throws ends its tween (one log line).
/// </summary>
public abstract class Tween : ICallbackOwner
{
    /// <summary>Times this close count as equal: float sums of frame times never hit a step exactly.</summary>
    internal const double Tolerance = 1e-5;

    internal TweenSequence? m_Parent;
    internal int m_BornFrame;

    private float m_Delay;
    private int m_Loops = 1;
    private Ease m_Ease;
    private object? m_Target;
    private bool m_Unscaled;
    private CallbackList m_OnStart;
    private CallbackList m_OnUpdate;
    private CallbackList m_OnComplete;

    private bool m_Dead;
    private bool m_Paused;
    private bool m_Started;
    private bool m_Completed;
    private bool m_CompleteReported;
    private bool m_Failed;
    private bool m_Finishing;
    private double m_Time;
    private int m_LoopIndex = -1;

    private protected Tween(TweenRunner runner, Ease ease)
    {
        m_Ease = ease;
        runner.Add(this);
    }

    // ---- what a kind of tween supplies ---------------------------------------------------

    /// <summary>The length of one loop, in seconds.</summary>
    internal abstract double LoopLength { get; }

    /// <summary>Reads the start value; false when that failed (the tween is then ended).</summary>
    private protected virtual bool Begin() => true;

    /// <summary>Shows the state at <paramref name="progress"/> of the current loop (eased as given).</summary>
    private protected abstract void Apply(float progress, float eased, bool fire);

    /// <summary>A loop ended and the next one begins (a sequence replays its steps from the top).</summary>
    private protected virtual void RestartLoop(bool fire) { }

    /// <summary>The words for this kind of tween in a log line.</summary>
    private protected abstract string KindName { get; }

    // ---- reading -------------------------------------------------------------------------

    public float Delay => m_Delay;

    /// <summary>How many times the tween plays; -1 for without end.</summary>
    public int Loops => m_Loops;

    public Ease Ease => m_Ease;

    /// <summary>What the tween animates, for <see cref="Tweens.StopAll"/> and its end with a destroyed node.</summary>
    public object? Target => m_Target;

    public bool UsesUnscaledTime => m_Unscaled;

    /// <summary>False once it completed or was stopped.</summary>
    public bool IsAlive => !m_Dead;

    public bool IsPaused => m_Paused;

    public bool IsPlaying => !m_Dead && !m_Paused;

    /// <summary>Its delay is over and it read its start value.</summary>
    public bool IsStarted => m_Started;

    /// <summary>It reached its end (and ran its completion actions).</summary>
    public bool IsComplete => m_Completed;

    /// <summary>True when it is a step of a sequence, which plays it.</summary>
    public bool IsInSequence => m_Parent != null;

    /// <summary>Seconds played, its delay included (within the current loop for an endless tween).</summary>
    public double Elapsed => m_Time;

    /// <summary>The length of one loop.</summary>
    public float Duration => (float)LoopLength;

    /// <summary>Delay plus every loop; infinity for an endless tween.</summary>
    public double TotalDuration => m_Loops < 0 ? double.PositiveInfinity : m_Delay + LoopLength * m_Loops;

    // ---- settings (through TweenSettings) ------------------------------------------------

    internal void SetEase(Ease ease) => m_Ease = ease;

    internal void SetDelay(float seconds)
    {
        if (!CanReshape("delay")) return;
        m_Delay = CleanTime(seconds, "delay");
    }

    internal void SetLoops(int count)
    {
        if (!CanReshape("loops")) return;
        m_Loops = count < 0 ? -1 : Math.Max(1, count);
    }

    internal void SetTarget(object? target) => m_Target = target;

    internal void SetUnscaled(bool unscaled) => m_Unscaled = unscaled;

    internal void AddOnStart(Action action) => m_OnStart.Add(action);
    internal void AddOnUpdate(Action action) => m_OnUpdate.Add(action);
    internal void AddOnComplete(Action action) => m_OnComplete.Add(action);

    // A sequence measured its steps when they were placed, and a running tween has laid out its
    // clock: changing their length then would tear the timeline.
    private bool CanReshape(string what)
    {
        if (m_Parent == null && !m_Started) return true;
        Log.Warning($"The {what} of {DescribeOwner()} cannot change once it {(m_Parent != null ? "is in a sequence" : "has started")}; ignored");
        return false;
    }

    /// <summary>Negative times count as 0; a time that is not a number too, with a log line.</summary>
    internal static float CleanTime(float seconds, string what)
    {
        if (float.IsNaN(seconds))
        {
            Log.Warning($"A tween {what} that is not a number was taken as 0");
            return 0f;
        }
        return seconds > 0f ? seconds : 0f;
    }

    // ---- control -------------------------------------------------------------------------

    /// <summary>Plays a paused tween on (a new tween already plays).</summary>
    public void Play()
    {
        if (m_Dead || !IsOwnController("Play")) return;
        m_Paused = false;
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (m_Dead || !IsOwnController("Pause")) return;
        m_Paused = true;
    }

    /// <summary>
    /// Ends the tween. Without <paramref name="complete"/> it stays where it is and no action runs;
    /// with it, it jumps to its end first as if it had played there (a tween not yet started starts,
    /// a sequence runs every step and callback it has not reached, completion actions run). An
    /// endless tween completes the loop it is in. Stopping a tween that is gone does nothing.
    /// </summary>
    public void Stop(bool complete = false)
    {
        if (m_Dead || !IsOwnController("Stop")) return;
        if (complete)
        {
            // An action run on the way to the end that asks for the end again is already there.
            if (m_Finishing) return;
            m_Finishing = true;
            Finish();
        }
        Kill();
    }

    private bool IsOwnController(string what)
    {
        if (m_Parent == null) return true;
        Log.Warning($"{what} on {DescribeOwner()} ignored: it is played by its sequence");
        return false;
    }

    private void Finish()
    {
        if (m_Loops < 0) m_Loops = Math.Max(1, m_LoopIndex + 1);
        GotoTime(TotalDuration, fire: true);
    }

    /// <summary>Ends the tween (and the steps of a sequence) without running anything.</summary>
    internal virtual void Kill() => m_Dead = true;

    // ---- playing -------------------------------------------------------------------------

    internal bool IsTargetGone => m_Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>One frame of a tween that plays on its own.</summary>
    internal void Advance(double deltaTime)
    {
        if (m_Dead || m_Paused) return;
        if (IsTargetGone)
        {
            Kill();
            return;
        }
        GotoTime(m_Time + deltaTime, fire: true);
        if (m_Completed || m_Failed) Kill();
    }

    /// <summary>
    /// Moves the tween's clock to <paramref name="time"/> (seconds from its first play, delay
    /// included) and shows the state there. Actions run only when <paramref name="fire"/> is set,
    /// which is every forward move; a sequence rewinding its steps moves them without.
    /// </summary>
    internal void GotoTime(double time, bool fire)
    {
        if (m_Dead || m_Failed) return;
        if (IsTargetGone)
        {
            // Inside a sequence the step just counts as ended; the sequence plays on.
            m_Completed = m_CompleteReported = true;
            return;
        }
        double total = TotalDuration;
        if (!(time > 0)) time = 0;
        if (time > total - Tolerance) time = total;
        double previous = m_Time;
        m_Time = time;
        if (time < total) m_Completed = false;

        if (time < m_Delay - Tolerance)
        {
            if (m_Started) Apply(0f, Easing.Evaluate(m_Ease, 0f), false);
            return;
        }
        if (!m_Started)
        {
            m_Started = true;
            if (fire && !m_OnStart.IsEmpty)
            {
                m_OnStart.Invoke(this, "on-start");
                if (m_Dead) return;
            }
            if (!Begin())
            {
                Fail();
                return;
            }
        }

        double play = Math.Max(0, time - m_Delay);
        double length = LoopLength;
        int loop;
        float progress;
        if (length <= 0)
        {
            loop = m_Loops < 0 ? 0 : m_Loops - 1;
            progress = 1f;
        }
        else if (m_Loops > 0 && play >= length * m_Loops - Tolerance)
        {
            loop = m_Loops - 1;
            progress = 1f;
        }
        else
        {
            double whole = Math.Floor(play / length);
            loop = whole >= int.MaxValue ? int.MaxValue : (int)whole;
            progress = (float)Math.Clamp((play - whole * length) / length, 0, 1);
        }

        if (loop != m_LoopIndex)
        {
            if (m_LoopIndex >= 0 && loop > m_LoopIndex)
            {
                RestartLoop(fire);
                if (m_Dead || m_Failed) return;
            }
            m_LoopIndex = loop;
        }

        Apply(progress, Easing.Evaluate(m_Ease, progress), fire);
        if (m_Dead || m_Failed) return;
        // A step started on the dot of its time has not moved yet: its first update comes with its first move.
        if (fire && !m_OnUpdate.IsEmpty && (time > previous || time >= total))
        {
            m_OnUpdate.Invoke(this, "on-update");
            if (m_Dead) return;
        }

        if (m_Loops < 0 && loop > 0)
        {
            // An endless tween keeps its clock within one loop, so hours of play lose no precision.
            m_Time = m_Delay + (play - (double)loop * length);
            m_LoopIndex = 0;
        }

        if (time >= total && !m_Completed)
        {
            m_Completed = true;
            if (fire && !m_CompleteReported)
            {
                m_CompleteReported = true;
                if (!m_OnComplete.IsEmpty) m_OnComplete.Invoke(this, "on-complete");
            }
        }
    }

    /// <summary>A new loop of the parent sequence: this step plays again from its start.</summary>
    internal virtual void ResetForLoop()
    {
        m_Time = 0;
        m_LoopIndex = -1;
        m_Completed = false;
        m_CompleteReported = false;
    }

    /// <summary>A getter or setter threw: the tween ends here (a step of a sequence counts as ended).</summary>
    private protected void Fail()
    {
        m_Failed = true;
        m_Completed = m_CompleteReported = true;
        if (m_Parent == null) m_Dead = true;
    }

    internal bool HasFailed => m_Failed;

    // ---- log lines -----------------------------------------------------------------------

    public string DescribeOwner()
    {
        if (m_Target != null) return $"{KindName} of {CallbackGuard.Describe(m_Target)}";
        if (m_Parent != null) return $"{KindName} in {m_Parent.DescribeOwner()}";
        var inner = DescribeInnerTarget();
        return inner != null ? $"{KindName} with {inner}" : $"{KindName} (no target)";
    }

    /// <summary>A target found among the steps, for a sequence that has none of its own.</summary>
    private protected virtual string? DescribeInnerTarget() => null;

    public override string ToString() => DescribeOwner();
}

/// <summary>Actions of one kind on a tween, run in the order added; no allocation when run.</summary>
internal struct CallbackList
{
    private Action? m_First;
    private List<Action>? m_More;

    public readonly bool IsEmpty => m_First == null;

    public void Add(Action action)
    {
        if (m_First == null) m_First = action;
        else (m_More ??= new List<Action>(2)).Add(action);
    }

    public readonly void Invoke(Tween owner, string phase)
    {
        if (m_First != null) CallbackGuard.Invoke(owner, phase, m_First);
        if (m_More == null) return;
        for (int i = 0; i < m_More.Count; i++) CallbackGuard.Invoke(owner, phase, m_More[i]);
    }
}
