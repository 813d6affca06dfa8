namespace Boltwork.Engine.Animation;

/// <summary>One state of an <see cref="AnimationController"/>: a clip of a length, sampled by code.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, float length, bool loop, Action<float>? sample)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    /// <summary>Seconds of (scaled) time the clip lasts.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Called every frame the state runs with its normalised time (0..1, wrapping when looping).</summary>
    public Action<float>? Sample { get; }
}

/// <summary>
/// A small state machine standing in for an authored animation controller: named boolean,
/// integer and float parameters and triggers, states that are clips of a given length whose
/// pose is set by code (<see cref="AnimationState.Sample"/>), and transitions taken when a
/// trigger is set, a parameter has a value, or a clip ends. A trigger stays set until a
/// transition uses it or it is reset, so a controller without states accepts any trigger.
/// Unknown parameters read as false / 0.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, bool> m_Bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_Ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Triggers = new(StringComparer.Ordinal);
    private readonly List<AnimationState> m_States = new();
    private readonly List<Transition> m_Transitions = new();
    private AnimationState? m_Current;
    private float m_Time;

    private enum When { Trigger, Bool, Integer, ClipEnd }

    private sealed record Transition(string? From, string To, When Condition, string? Name, int Value);

    /// <summary>Raised with the state's name when a state is entered.</summary>
    public event Action<string>? StateEntered;

    public string? CurrentStateName => m_Current?.Name;

    /// <summary>Time in the current state as a share of its clip (past 1 for a finished one-shot).</summary>
    public float NormalizedTime => m_Current is { Length: > 0 } s ? m_Time / s.Length : 1f;

    public bool IsInState(string name) => m_Current?.Name == name;

    // ---- parameters ------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        m_Bools[name] = value;
        Evaluate();
    }

    public bool GetBool(string name) => m_Bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value)
    {
        m_Ints[name] = value;
        Evaluate();
    }

    public int GetInteger(string name) => m_Ints.TryGetValue(name, out var v) ? v : 0;

    public void SetFloat(string name, float value) => m_Floats[name] = value;

    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name)
    {
        m_Triggers.Add(name);
        Evaluate();
    }

    public void ResetTrigger(string name) => m_Triggers.Remove(name);

    /// <summary>Set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => m_Triggers.Contains(name);

    // ---- states ------------------------------------------------------------------------

    /// <summary>Adds a state; the first one added is where the controller starts.</summary>
    public AnimationState AddState(string name, float length = 0f, bool loop = false, Action<float>? sample = null)
    {
        var state = new AnimationState(name, float.IsFinite(length) && length > 0 ? length : 0f, loop, sample);
        m_States.RemoveAll(s => s.Name == name);
        m_States.Add(state);
        if (m_Current == null) Enter(state);
        return state;
    }

    /// <summary>From a state (any state when none) to another when a trigger is set.</summary>
    public void AddTriggerTransition(string? from, string to, string trigger) => m_Transitions.Add(new Transition(from, to, When.Trigger, trigger, 0));

    /// <summary>From a state (any when none) to another while a boolean parameter has a value.</summary>
    public void AddBoolTransition(string? from, string to, string parameter, bool value) => m_Transitions.Add(new Transition(from, to, When.Bool, parameter, value ? 1 : 0));

    /// <summary>From a state (any when none) to another while an integer parameter has a value.</summary>
    public void AddIntegerTransition(string? from, string to, string parameter, int value) => m_Transitions.Add(new Transition(from, to, When.Integer, parameter, value));

    /// <summary>From a one-shot state to another when its clip has ended.</summary>
    public void AddExitTransition(string from, string to) => m_Transitions.Add(new Transition(from, to, When.ClipEnd, null, 0));

    /// <summary>Jumps to a state at once (nothing, with a warning, for an unknown one).</summary>
    public void Play(string name, float normalizedTime = 0f)
    {
        var state = FindState(name);
        if (state == null)
        {
            Log.Warning($"Animation state \"{name}\" is not in the controller on \"{Node.Path}\"");
            return;
        }
        Enter(state);
        m_Time = state.Length * Math.Clamp(normalizedTime, 0f, 1f);
    }

    /// <summary>The length of the clip of a state, 0 when there is none of that name.</summary>
    public float GetClipLength(string name) => FindState(name)?.Length ?? 0f;

    // A loop, not a lambda: the closure a lambda captures would be made on every evaluation, every frame.
    private AnimationState? FindState(string name)
    {
        foreach (var state in m_States)
            if (state.Name == name) return state;
        return null;
    }

    protected override void Update()
    {
        if (m_Current == null) return;
        m_Time += Runtime.Time.DeltaTime;
        // The pose of this frame first, so a one-shot shows its last pose before it leaves.
        var s = m_Current;
        if (s.Sample != null)
        {
            float t = s.Length <= 0 ? 1f : s.Loop ? (m_Time % s.Length) / s.Length : Math.Clamp(m_Time / s.Length, 0f, 1f);
            CallbackGuard.Invoke(this, s.Name, s.Sample, t);
        }
        Evaluate();
    }

    private void Evaluate()
    {
        if (m_Transitions.Count == 0) return;
        // A few steps at most, so transitions that chain settle in one call but cannot loop.
        for (int step = 0; step < 4; step++)
        {
            var next = FindTransition();
            if (next == null) return;
            if (next.Condition == When.Trigger) m_Triggers.Remove(next.Name!);
            var state = FindState(next.To);
            if (state == null)
            {
                Log.Warning($"Animation transition to the unknown state \"{next.To}\" on \"{Node.Path}\"");
                return;
            }
            Enter(state);
        }
    }

    private Transition? FindTransition()
    {
        foreach (var t in m_Transitions)
        {
            if (t.From != null && t.From != m_Current?.Name) continue;
            // A state held by a parameter is not entered again while it holds.
            bool ok = t.Condition switch
            {
                When.Trigger => m_Triggers.Contains(t.Name!),
                When.Bool => GetBool(t.Name!) == (t.Value == 1) && t.To != m_Current?.Name,
                When.Integer => GetInteger(t.Name!) == t.Value && t.To != m_Current?.Name,
                _ => m_Current is { Loop: false } s && m_Time >= s.Length,
            };
            if (ok) return t;
        }
        return null;
    }

    private void Enter(AnimationState state)
    {
        m_Current = state;
        m_Time = 0;
        var handlers = StateEntered;
        if (handlers != null) CallbackGuard.Invoke(this, "StateEntered", handlers, state.Name);
    }
}
