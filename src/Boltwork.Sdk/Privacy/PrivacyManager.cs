using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The two privacy steps of the app and the readers of the stored consent values: the policy
/// gate (the game's notice, accepted once per install), the consent step of the SDK's start chain
/// (the consent platform's refresh and form, retried until a pass succeeds), the IAB TCF values
/// through the maker's utility class, and the policy and terms pages.
/// </summary>
public static partial class PrivacyManager
{
    public const string TAG = "Privacy";

    /// <summary>Saved integer, 1 once a consent pass has succeeded.</summary>
    public const string PrivacyDetermined = "vrin_privacy_flow_determined";

    /// <summary>Saved integer, 1 once the player accepted the privacy notice.</summary>
    public const string PrivacyPolicyShown = "vrin_privacy_policy_shown";

    /// <summary>The run's state: the utility object, the dialog's proxy and continue action, the failed passes.</summary>
    private sealed class State
    {
        public bool UtilsLooked;
        public BridgeObject? Utils;
        public readonly DialogCallbackProxy DialogCallback = new();
        public int RetryAttempt;
        public Action? OnContinueClickEvent;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>The maker's utility class on the phone, made with no arguments at first use; none without the library.</summary>
    public static BridgeObject? VrinUtils
    {
        get
        {
            var state = Current;
            if (!state.UtilsLooked)
            {
                state.UtilsLooked = true;
                state.Utils = PhoneBridge.Current.NewObject(BridgeClasses.Utils);
            }
            return state.Utils;
        }
    }

    /// <summary>The listener handed to the utility class's policy dialog.</summary>
    public static DialogCallbackProxy DialogCallback => Current.DialogCallback;

    /// <summary>Failed consent passes since the last success.</summary>
    public static int retryAttempt => Current.RetryAttempt;

    /// <summary>True once the player accepted the notice on this installation.</summary>
    public static bool IsPrivacyObtained() => PreferencesStore.Current.GetInt(PrivacyPolicyShown, 0) == 1;

    public static void SetPrivacyDetermined() => PreferencesStore.Current.SetInt(PrivacyDetermined, 1);

    /// <summary>True once a consent pass has succeeded on this installation.</summary>
    public static bool IsPrivacyFlowDetermined() => PreferencesStore.Current.HasKey(PrivacyDetermined);

    /// <summary>Forgets the accepted notice and the consent platform's stored consent.</summary>
    public static void ResetConsent()
    {
        PreferencesStore.Current.DeleteKey(PrivacyPolicyShown);
        ConsentStandin.Current.Reset();
    }

    /// <summary>
    /// The notice gate: once accepted, <paramref name="callback"/> runs at once. Otherwise the game
    /// is asked to show its notice; its continue action saves the acceptance and then runs
    /// <paramref name="callback"/> (the notice counts as accepted when nobody listens).
    /// </summary>
    public static void InitializePrivacyFlow(Action callback)
    {
        if (IsPrivacyObtained())
        {
            callback();
            return;
        }
        bool continued = false;
        VrinEventHandler.ShowPrivacyPolicyFlowEvent(() =>
        {
            // The notice's button may be pressed again while its dialog closes: accept once.
            if (continued) return;
            continued = true;
            PreferencesStore.Current.SetInt(PrivacyPolicyShown, 1);
            callback();
        });
    }

    // There is no tracking prompt on this platform.
    public static bool IsATTObtained() => true;

    public static bool IsAttDetermined() => true;

    public static void ShowAttPrompt(Action? callback) => callback?.Invoke();
}
