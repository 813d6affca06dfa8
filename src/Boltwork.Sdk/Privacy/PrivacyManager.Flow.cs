using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

public static partial class PrivacyManager
{
    public const string TAG = "Privacy";

    /// <summary>Saved integer, 1 once the player accepted the privacy notice.</summary>
    public const string PrivacyPolicyShown = "vrin_privacy_policy_shown";

    /// <summary>True once the player accepted the notice on this installation.</summary>
    public static bool IsPrivacyObtained() => PreferencesStore.Current.GetInt(PrivacyPolicyShown, 0) == 1;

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

    /// <summary>
    /// The consent step of the SDK's start chain: <paramref name="callback"/> runs once, on the
    /// main thread, after a successful pass of the consent platform.
    /// </summary>
    public static void InitializeUMPAndATTFlow(Action callback)
    {
        var consent = ConsentStandin.Current;
        consent.RequestConsentInfoUpdate(error =>
        {
            if (consent.CanRequestAds())
            {
                callback();
                return;
            }
            if (error != null)
            {
                VrinLogger.Log(TAG, "consent pass failed: " + error.Message);
                return;
            }
            consent.LoadAndShowConsentFormIfRequired(_ =>
            {
                if (consent.CanRequestAds()) callback();
                else VrinLogger.Log(TAG, "consent pass ended without consent");
            });
        });
    }
}
