using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The phone's notification permission. The desktop needs none, so the permission counts as
/// already granted and is answered at once; tests script another answer, a delay or no answer.
/// One per run.
/// </summary>
public sealed class NotificationStandin
{
    public static NotificationStandin Current => EngineContext.Current.GetService<NotificationStandin>();

    /// <summary>True: answered inside the call, without asking (as on a phone that granted it before).</summary>
    public bool AlreadyGranted { get; set; } = true;

    /// <summary>The player's answer when asked.</summary>
    public NotificationManager.PermissionResult Answer { get; set; } = NotificationManager.PermissionResult.GRANTED;

    /// <summary>Seconds of game time before the player answers (0: the next frame).</summary>
    public float AnswerDelay { get; set; }

    /// <summary>True: the prompt is never answered.</summary>
    public bool NeverAnswers { get; set; }
}
