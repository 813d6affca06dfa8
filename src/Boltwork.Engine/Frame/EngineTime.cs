namespace Boltwork.Engine;

/// <summary>
/// The time of one engine run, advanced by the frame driver. Scaled time follows the time scale
/// and is capped per frame by <see cref="MaximumDeltaTime"/> (a stalled or resumed frame does not
/// make the game jump); unscaled time is the real frame time as given to the driver. Sums are
/// kept in double precision so that fixed steps add up exactly enough to assert timings.
/// </summary>
public sealed class EngineTime
{
    private readonly EngineClock m_Clock;
    private float m_TimeScale = 1f;
    private float m_FixedDeltaTime = 1f / 60f;
    private float m_MaximumDeltaTime = 1f / 3f;
    private int m_MaxFixedStepsPerFrame = 8;

    internal EngineTime(EngineClock clock) { m_Clock = clock; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public double ScaledTimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled seconds since the run began, at the start of this frame.</summary>
    public float ScaledTime => (float)ScaledTimeAsDouble;

    /// <summary>Unscaled seconds since the run began, at the start of this frame.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Frames stepped so far; the current frame's number during a step.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Real seconds since the run began, read now from the run's monotonic clock.</summary>
    public float RealtimeSinceStartup => (float)m_Clock.RealtimeSinceStartup;

    public double RealtimeSinceStartupAsDouble => m_Clock.RealtimeSinceStartup;

    public float TimeScale
    {
        get => m_TimeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Log.Warning($"Time scale {value} refused; kept {m_TimeScale}");
                return;
            }
            m_TimeScale = value;
        }
    }

    /// <summary>The step of the fixed-step hook (physics), in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => m_FixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Warning($"Fixed step {value} refused; kept {m_FixedDeltaTime}");
                return;
            }
            m_FixedDeltaTime = value;
        }
    }

    /// <summary>The largest scaled frame time; longer frames count as this long.</summary>
    public float MaximumDeltaTime
    {
        get => m_MaximumDeltaTime;
        set
        {
            if (!(value > 0))
            {
                Log.Warning($"Maximum frame time {value} refused; kept {m_MaximumDeltaTime}");
                return;
            }
            m_MaximumDeltaTime = value;
        }
    }

    /// <summary>How many fixed steps one frame may run; time beyond that is dropped.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => m_MaxFixedStepsPerFrame;
        set => m_MaxFixedStepsPerFrame = Math.Max(1, value);
    }

    /// <summary>True while the fixed-step hook runs; <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = MathF.Min(realDelta, m_MaximumDeltaTime) * m_TimeScale;
        UnscaledTimeAsDouble += realDelta;
        ScaledTimeAsDouble += DeltaTime;
    }

    private float m_FrameDelta;

    internal void EnterFixedStep()
    {
        m_FrameDelta = DeltaTime;
        DeltaTime = m_FixedDeltaTime;
        InFixedStep = true;
    }

    internal void LeaveFixedStep()
    {
        DeltaTime = m_FrameDelta;
        InFixedStep = false;
    }
}

/// <summary>The time of the current engine run.</summary>
public static class Time
{
    private static EngineTime Current => EngineRuntime.Current.Time;

    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static float ScaledTime => Current.ScaledTime;
    public static float UnscaledTime => Current.UnscaledTime;
    public static double ScaledTimeAsDouble => Current.ScaledTimeAsDouble;
    public static double UnscaledTimeAsDouble => Current.UnscaledTimeAsDouble;
    public static int FrameCount => Current.FrameCount;
    public static float RealtimeSinceStartup => Current.RealtimeSinceStartup;
    public static double RealtimeSinceStartupAsDouble => Current.RealtimeSinceStartupAsDouble;
    public static float FixedDeltaTime { get => Current.FixedDeltaTime; set => Current.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => Current.MaximumDeltaTime; set => Current.MaximumDeltaTime = value; }
    public static float TimeScale { get => Current.TimeScale; set => Current.TimeScale = value; }
}
