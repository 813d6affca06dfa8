using Boltwork.Engine;
using Result = Vrinsoft.NotificationManager.PermissionResult;

namespace Vrinsoft.Standins;

/// <summary>
/// The phone's local notifications. The permission counts as granted before unless the settings
/// (notifications.grantedBefore) or a test say otherwise; then a question is answered later with
/// the settings' answer or a two-button dialog in the window. A granted permission, or a refusal
/// with "don't ask again", is kept by the phone between runs. One per run.
/// </summary>
public sealed partial class NotificationStandin : ServiceStandin
{
    public const string Service = "notifications";
    public const string PermissionOperation = "permission";

    public NotificationStandin() : base(Service) { }

    public static NotificationStandin Current => EngineContext.Current.GetService<NotificationStandin>();

    /// <summary>Shorthand: true, the permission was granted before (answered inside the call, without asking); none: the settings'.</summary>
    public bool AlreadyGranted
    {
        get => AlreadyGrantedOverride ?? Settings.Flag("grantedBefore", true);
        set => AlreadyGrantedOverride = value;
    }

    public bool? AlreadyGrantedOverride { get; set; }

    /// <summary>Shorthand: the player's answer when asked (none set: the settings').</summary>
    public Result Answer
    {
        get => AnswerOverride ?? ParseAnswer(Settings.Choice("answer", "granted", "granted", "denied", "deniedDontAsk", "dialog"));
        set => AnswerOverride = value;
    }

    public Result? AnswerOverride { get; set; }

    /// <summary>Shorthand: unscaled seconds before the player answers.</summary>
    public float AnswerDelay
    {
        get => Script.Rule(PermissionOperation).Delay ?? 0f;
        set => Script.Rule(PermissionOperation).Delay = value;
    }

    /// <summary>Shorthand: the question is never answered.</summary>
    public bool NeverAnswers
    {
        get => Script.Rule(PermissionOperation).NeverAnswers ?? false;
        set => Script.Rule(PermissionOperation).NeverAnswers = value;
    }

    /// <summary>Whether the permission is granted now (a question of the phone, answered at once).</summary>
    public bool HasPermission() => AlreadyGranted || StandinState.Get(Service, "permission") == "granted";

    /// <summary>Asks the player; <paramref name="done"/> runs later on the main thread with the answer.</summary>
    public void RequestPermission(Action<Result> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (StandinState.Get(Service, "permission") == "deniedDontAsk")
        {
            Record(PermissionOperation, ("answer", Result.DENIED_APP_OP.ToString()), ("asked", false));
            ServicesLayer.Current.Deliver(0, () => Call(PermissionOperation, done, Result.DENIED_APP_OP), "notification permission");
            return;
        }
        string? setting = AnswerOverride == null ? Settings.Choice("answer", "granted", "granted", "denied", "deniedDontAsk", "dialog") : null;
        Respond(PermissionOperation, outcome =>
        {
            if (!outcome.Succeeds)
            {
                Keep(Result.DENIED, done);
                return;
            }
            if (setting == "dialog")
            {
                StandinDialog.Show("Allow notifications?", "Boltwork would like to send you notifications.", "Allow", "Don't allow",
                    allowed => Keep(allowed ? Result.GRANTED : Result.DENIED, done));
                return;
            }
            Keep(Answer, done);
        });
    }

    private void Keep(Result result, Action<Result> done)
    {
        if (result == Result.GRANTED) StandinState.Set(Service, "permission", "granted");
        else if (result == Result.DENIED_APP_OP) StandinState.Set(Service, "permission", "deniedDontAsk");
        Record("permissionAnswer", ("answer", result.ToString()));
        Call(PermissionOperation, done, result);
    }

    private static Result ParseAnswer(string text) => text switch
    {
        "denied" => Result.DENIED,
        "deniedDontAsk" => Result.DENIED_APP_OP,
        _ => Result.GRANTED,
    };
}
