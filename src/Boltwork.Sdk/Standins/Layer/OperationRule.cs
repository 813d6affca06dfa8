namespace Vrinsoft.Standins;

/// <summary>
/// How every call of one operation is answered. A field left unset (null) falls back to the
/// settings file, then to the operation's default: an answer after its default delay.
/// </summary>
public sealed class OperationRule
{
    private float? m_Delay;
    private double? m_FailChance;
    private int? m_FailFirst;

    /// <summary>Unscaled seconds before the answer (never negative).</summary>
    public float? Delay
    {
        get => m_Delay;
        set => m_Delay = value is { } v ? Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, MaxDelay) : null;
    }

    /// <summary>The first this many calls of the run fail.</summary>
    public int? FailFirst
    {
        get => m_FailFirst;
        set => m_FailFirst = value is { } v ? Math.Max(0, v) : null;
    }

    /// <summary>The chance (0 to 1) that a later call fails, drawn from the layer's seeded random source.</summary>
    public double? FailChance
    {
        get => m_FailChance;
        set => m_FailChance = value is { } v ? Math.Clamp(double.IsFinite(v) ? v : 0, 0, 1) : null;
    }

    /// <summary>How a failure fails (the service's word); "error" unless set.</summary>
    public string? FailReason { get; set; }

    /// <summary>True: no call is ever answered.</summary>
    public bool? NeverAnswers { get; set; }

    /// <summary>The longest delay a rule may ask for: a day.</summary>
    public const float MaxDelay = 86_400f;

    /// <summary>This rule's fields over <paramref name="fallback"/>'s.</summary>
    public OperationRule Over(OperationRule fallback) => new()
    {
        Delay = Delay ?? fallback.Delay,
        FailFirst = FailFirst ?? fallback.FailFirst,
        FailChance = FailChance ?? fallback.FailChance,
        FailReason = FailReason ?? fallback.FailReason,
        NeverAnswers = NeverAnswers ?? fallback.NeverAnswers,
    };
}
