using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The listener of the utility class's policy dialog (its Java interface
/// "com.vrinsoft.utils.VrinUtils$DialogCallback"). The buttons arrive on a thread of the phone
/// and are handed to the main thread.
/// </summary>
public sealed class DialogCallbackProxy : IBridgeListener
{
    public const string Interface = "com.vrinsoft.utils.VrinUtils$DialogCallback";
    public const string PositiveButton = "OnPositiveButtonClicked";
    public const string NegativeButton = "OnNegativeButtonClicked";

    public void onEvent(string function) => StatusManager.ContinueWithOnMainThread(() => PrivacyManager.HandleDialogCallback(function));

    /// <summary>The form with arguments carries nothing the SDK uses.</summary>
    public void onEvent(string function, string args) { }

    void IBridgeListener.OnCallback(string function, IReadOnlyList<string> args)
    {
        if (args.Count == 0) onEvent(function);
        else onEvent(function, args[0]);
    }
}
