namespace Boltwork.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks, played as one tween. Steps are placed while it is built:
/// <list type="bullet">
/// <item><see cref="Then(Tween)"/> after everything placed so far (at the timeline's end);</item>
/// <item><see cref="With"/> at the same moment as the step placed last;</item>
/// <item><see cref="At(float, Tween)"/> at a given time;</item>
/// <item><see cref="Wait"/> a pause at the end; <see cref="Then(Action)"/> and <see cref="At(float, Action)"/> callbacks.</item>
/// </list>
/// The timeline lasts until its last step ends. Its own ease (linear unless set) reshapes the
/// whole timeline, steps included. Within a frame, steps that end are completed, and callbacks
/// run, in the order of their times, before the steps that start after them read their start
/// values; a step that runs on is moved once per frame. The timeline is held within its length,
/// so an ease that overshoots holds its ends. On a restart loop every step goes back
/// to the value it started from and plays again (its start value is not read again).
///
/// A tween placed here no longer plays on its own and has no control of its own; a tween with
/// endless loops plays one loop. Steps are placed before the sequence plays or is placed in another.
/// </summary>
public sealed class TweenSequence : Tween
{
    private sealed class Step
    {
        public double Start;
        public double Length;
        public Tween? Tween;
        public Action? Call;
        public bool Done;
        public double End => Start + Length;
    }

    private readonly List<Step> m_Steps = new();
    private double m_Length;
    private double m_LastStart;
    private double m_Position;
    private bool m_Positioned;

    internal TweenSequence(TweenRunner runner) : base(runner, Easing.SequenceDefault) { }

    internal override double LoopLength => m_Length;

    private protected override string KindName => "sequence";

    public int StepCount => m_Steps.Count;

    // ---- building ------------------------------------------------------------------------

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public TweenSequence Then(Tween tween) => Place(m_Length, tween, "Then");

    /// <summary>Places <paramref name="tween"/> to start with the step placed last.</summary>
    public TweenSequence With(Tween tween) => Place(m_LastStart, tween, "With");

    /// <summary>Places <paramref name="tween"/> to start at <paramref name="time"/> seconds into the timeline.</summary>
    public TweenSequence At(float time, Tween tween) => Place(CleanTime(time, "insert time"), tween, "At");

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public TweenSequence Wait(float seconds)
    {
        if (!CanPlace("Wait")) return this;
        m_LastStart = m_Length;
        m_Length += CleanTime(seconds, "wait");
        return this;
    }

    /// <summary>Places a callback at the end of the timeline.</summary>
    public TweenSequence Then(Action callback) => PlaceCall(m_Length, callback, "Then");

    /// <summary>Places a callback at <paramref name="time"/> seconds into the timeline.</summary>
    public TweenSequence At(float time, Action callback) => PlaceCall(CleanTime(time, "insert time"), callback, "At");

    private TweenSequence Place(double start, Tween tween, string how)
    {
        if (!CanPlace(how)) return this;
        if (tween == null)
        {
            Log.Warning($"{how} on {DescribeOwner()} was given no tween; ignored");
            return this;
        }
        string? refusal = tween == this || IsWithin(tween) ? "it holds this sequence"
            : tween.m_Parent != null ? "it is already in a sequence"
            : !tween.IsAlive ? "it has ended"
            : tween.IsStarted ? "it is already playing"
            : null;
        if (refusal != null)
        {
            Log.Warning($"{how} of {tween.DescribeOwner()} into {DescribeOwner()} refused: {refusal}");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning($"{tween.DescribeOwner()} loops without end; in a sequence it plays once");
            tween.SetLoops(1);
        }
        tween.m_Parent = this;
        var step = new Step { Start = start, Length = tween.TotalDuration, Tween = tween };
        m_Steps.Add(step);
        m_LastStart = start;
        m_Length = Math.Max(m_Length, step.End);
        return this;
    }

    private TweenSequence PlaceCall(double time, Action callback, string how)
    {
        if (!CanPlace(how)) return this;
        if (callback == null)
        {
            Log.Warning($"{how} on {DescribeOwner()} was given no callback; ignored");
            return this;
        }
        m_Steps.Add(new Step { Start = time, Call = callback });
        m_LastStart = time;
        m_Length = Math.Max(m_Length, time);
        return this;
    }

    // The parent measured this sequence when it was placed, and a playing one has laid out its time.
    private bool CanPlace(string how)
    {
        if (IsAlive && !IsStarted && m_Parent == null) return true;
        Log.Warning($"{how} on {DescribeOwner()} ignored: a sequence takes steps only before it plays or joins another");
        return false;
    }

    /// <summary>True when this sequence sits somewhere inside <paramref name="tween"/>.</summary>
    private bool IsWithin(Tween tween)
    {
        for (var p = m_Parent; p != null; p = p.m_Parent)
            if (p == tween) return true;
        return false;
    }

    // ---- playing -------------------------------------------------------------------------

    // The timeline is held within its length: an ease that overshoots (the back curves) holds the
    // ends for a moment rather than running steps past them, so the timeline only moves forward.
    private protected override void Apply(float progress, float eased, bool fire)
    {
        double to = m_Length <= 0 ? 0 : Math.Clamp(m_Length * eased, 0, m_Length);
        if (m_Positioned && to < m_Position) to = m_Position;
        ForwardTo(to, fire);
    }

    private void ForwardTo(double to, bool fire)
    {
        double cur = m_Positioned ? m_Position : 0;
        bool first = !m_Positioned;
        m_Positioned = true;
        while (true)
        {
            double b = NextBoundary(cur, to, first);
            bool last = b >= to - Tolerance;
            if (last) b = Math.Max(b, to);
            for (int i = 0; i < m_Steps.Count; i++)
            {
                var s = m_Steps[i];
                if (s.Done || s.Start > b + Tolerance) continue;
                if (s.Call != null)
                {
                    s.Done = true;
                    if (fire) CallbackGuard.Invoke(this, "callback", s.Call);
                }
                else if (last || s.End <= b + Tolerance || s.Start >= b - Tolerance)
                {
                    // Run-on steps move once, at the frame's end; those that end or start here move now,
                    // so a step starting after another has ended reads the value that one left.
                    var t = s.Tween!;
                    t.GotoTime(b - s.Start, fire);
                    if (t.IsComplete || !t.IsAlive || t.HasFailed) s.Done = true;
                }
                if (!IsAlive) return;
            }
            m_Position = b;
            if (last) return;
            cur = b;
            first = false;
        }
    }

    /// <summary>The next time after <paramref name="cur"/> (and before <paramref name="to"/>) where a step starts or ends.</summary>
    private double NextBoundary(double cur, double to, bool includeCur)
    {
        double best = to;
        for (int i = 0; i < m_Steps.Count; i++)
        {
            var s = m_Steps[i];
            if (s.Done) continue;
            Consider(s.Start);
            if (s.Tween != null) Consider(s.End);
        }
        return best;

        void Consider(double t)
        {
            if (t < best && (t > cur + Tolerance || (includeCur && t >= cur - Tolerance))) best = t;
        }
    }

    private protected override void RestartLoop(bool fire)
    {
        ForwardTo(m_Length, fire);
        if (!IsAlive) return;
        RewindSteps();
    }

    private void RewindSteps()
    {
        for (int i = m_Steps.Count - 1; i >= 0; i--)
        {
            var t = m_Steps[i].Tween;
            if (t != null && t.IsStarted) t.GotoTime(0, fire: false);
        }
        foreach (var s in m_Steps)
        {
            s.Done = false;
            s.Tween?.ResetForLoop();
        }
        m_Position = 0;
        m_Positioned = false;
    }

    internal override void ResetForLoop()
    {
        base.ResetForLoop();
        RewindSteps();
    }

    internal override void Kill()
    {
        base.Kill();
        foreach (var s in m_Steps) s.Tween?.Kill();
    }

    private protected override string? DescribeInnerTarget()
    {
        foreach (var s in m_Steps)
            if (s.Tween?.Target is { } target) return CallbackGuard.Describe(target);
        return null;
    }
}
