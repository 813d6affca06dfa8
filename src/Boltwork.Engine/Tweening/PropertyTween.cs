namespace Boltwork.Engine.Tweening;

/// <summary>How a value of type T lies between two others at t (t may leave [0, 1] under a back ease).</summary>
public delegate T TweenLerp<T>(T from, T to, float t);

/// <summary>
/// A value carried from a start to an end through a setter. The start is either given or read
/// through a getter when the tween starts (after its delay, or when its turn in a sequence
/// comes). The end value is written exactly when the tween completes.
/// </summary>
public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T>? m_Getter;
    private readonly Action<T> m_Setter;
    private readonly TweenLerp<T> m_Lerp;
    private readonly T m_To;
    private readonly float m_Duration;
    private readonly string m_Kind;
    private T m_From;
    private T m_Value = default!;

    internal PropertyTween(TweenRunner runner, Func<T>? getter, T from, Action<T> setter, T to, float duration,
        TweenLerp<T> lerp, string? kind = null)
        : base(runner, Easing.Default)
    {
        m_Getter = getter;
        m_From = from;
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_To = to;
        m_Lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        m_Duration = CleanTime(duration, "duration");
        m_Kind = kind ?? $"tween of {typeof(T).Name}";
    }

    /// <summary>The start value: the given one, or the one read when the tween started.</summary>
    public T StartValue => m_From;

    public T EndValue => m_To;

    /// <summary>The value last written.</summary>
    public T Value => m_Value;

    internal override double LoopLength => m_Duration;

    private protected override string KindName => m_Kind;

    private protected override bool Begin()
    {
        if (m_Getter == null) return true;
        try
        {
            m_From = m_Getter();
            return true;
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, this, "start value");
            return false;
        }
    }

    private protected override void Apply(float progress, float eased, bool fire)
    {
        m_Value = progress >= 1f ? m_To : m_Lerp(m_From, m_To, eased);
        try
        {
            m_Setter(m_Value);
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, this, "setter");
            Fail();
        }
    }
}
