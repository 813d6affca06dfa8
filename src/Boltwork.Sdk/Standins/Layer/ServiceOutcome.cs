namespace Vrinsoft.Standins;

/// <summary>How a stand-in answers one call.</summary>
public enum OutcomeKind
{
    /// <summary>The call succeeds.</summary>
    Answer,

    /// <summary>The call fails; <see cref="ServiceOutcome.Reason"/> names how (the service reads it).</summary>
    Fail,

    /// <summary>The call is never answered.</summary>
    Never,
}

/// <summary>
/// One scripted answer: success, a failure with its reason (a service's own word such as
/// "throttled", "pending", "error" or a status name), or none at all, after a delay in unscaled
/// seconds (none: the operation's delay).
/// </summary>
public readonly record struct ServiceOutcome(OutcomeKind Kind, string Reason = "", float? Delay = null)
{
    public static ServiceOutcome Answer(float? delay = null) => new(OutcomeKind.Answer, "", delay);

    public static ServiceOutcome Fail(string reason = "error", float? delay = null) => new(OutcomeKind.Fail, reason, delay);

    public static ServiceOutcome Never => new(OutcomeKind.Never);

    public bool Succeeds => Kind == OutcomeKind.Answer;

    /// <summary>The word the records use: "answer", "fail:REASON" or "never".</summary>
    public string Describe() => Kind switch
    {
        OutcomeKind.Answer => "answer",
        OutcomeKind.Fail => "fail:" + Reason,
        _ => "never",
    };
}
