using System.Globalization;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

public static partial class PrivacyManager
{
    /// <summary>How one consent attempt ended.</summary>
    public enum ResultCode
    {
        SUCCESS = 0,
        /// <summary>Refreshing the consent information failed.</summary>
        FAIL = 1,
        /// <summary>Loading or showing the consent form failed, or it closed with adverts still not allowed.</summary>
        FORM_FAIL = 2,
    }

    /// <summary>The result of one consent attempt.</summary>
    public sealed class RequestResult
    {
        public RequestResult(ResultCode code, string message)
        {
            Code = code;
            Message = message;
        }

        public ResultCode Code { get; }
        public string Message { get; }
    }

    /// <summary>The message of a form that closed without an error while adverts are still not allowed.</summary>
    public const string FormClosedWithoutConsent = "Consent form closed, ads not allowed";

    /// <summary>Retries wait 2^min(6, n) seconds: 2, 4, 8 … 64, 64 …</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>Adverts may be requested: in the editor, or when the consent platform says so (consent obtained or not required).</summary>
    public static bool CanRequestAds => StatusManager.IsEditor || ConsentStandin.Current.CanRequestAds();

    /// <summary>
    /// The consent step of the SDK's start chain: <paramref name="callback"/> runs once, on the
    /// main thread, after a successful pass of the consent platform. Whether the player consented
    /// or refused does not change the path.
    /// </summary>
    public static void InitializeUMPAndATTFlow(Action? callback)
    {
        InitializeGoogleUMPFlow(() =>
        {
            VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "GoogleUMP Purpose Consent: {0}, IsAttDetermined: {1}", IsGoogleUMPConsent(), true));
            SetPrivacyDetermined();
            callback?.Invoke();
        });
    }

    /// <summary>One consent pass; a failed one is tried again after 2, 4, 8 … 64 seconds of game time, without limit.</summary>
    public static void InitializeGoogleUMPFlow(Action? onUmpCompleteEvent)
    {
        VrinLogger.Log(TAG, "InitializeGoogleUMPFlow " + retryAttempt.ToString(CultureInfo.InvariantCulture));
        UpdateConsentInfo(result =>
        {
            VrinLogger.Log(TAG, $"InitializeGoogleUMPFlow result: {result.Code}, message: {result.Message}");
            var state = Current;
            if (result.Code == ResultCode.SUCCESS)
            {
                if (onUmpCompleteEvent != null) CallbackGuard.Invoke(TAG, "consent complete", onUmpCompleteEvent);
                state.RetryAttempt = 0;
                return;
            }
            state.RetryAttempt++;
            StatusManager.Invoke(() => InitializeGoogleUMPFlow(onUmpCompleteEvent), RetryDelay(state.RetryAttempt));
        });
    }

    /// <summary>The wait before the next pass after <paramref name="failedPasses"/> failed ones.</summary>
    public static float RetryDelay(int failedPasses) => 1 << Math.Clamp(failedPasses, 0, MaxRetryExponent);

    /// <summary>
    /// One attempt: refreshes the consent information and shows the consent form when one is
    /// required. <paramref name="callback"/> receives at most one success, on the main thread on a
    /// later frame: at once when adverts were allowed already (a returning player), else when the
    /// refresh or the form allowed them. A failure is reported only while no success was.
    /// </summary>
    public static void UpdateConsentInfo(Action<RequestResult>? callback)
    {
        var consent = ConsentStandin.Current;
        bool isSuccess = false;

        bool Succeed(string message)
        {
            if (isSuccess || !CanRequestAds) return false;
            isSuccess = true;
            InvokeCallback(callback, new RequestResult(ResultCode.SUCCESS, message));
            return true;
        }

        consent.RequestConsentInfoUpdate(error =>
        {
            if (Succeed("First success, no form")) return;
            if (error != null && !isSuccess)
            {
                InvokeCallback(callback, new RequestResult(ResultCode.FAIL, error.Message));
                return;
            }
            consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (Succeed("Consent form success") || isSuccess) return;
                // A form that closes while adverts are still not allowed is a failed attempt too:
                // reporting nothing would leave the start chain waiting for good.
                InvokeCallback(callback, new RequestResult(ResultCode.FORM_FAIL, formError?.Message ?? FormClosedWithoutConsent));
            });
        });
        Succeed("Previous success");
    }

    /// <summary>Hands <paramref name="requestResult"/> to <paramref name="callback"/> on the main thread (a null callback is skipped then).</summary>
    public static void InvokeCallback(Action<RequestResult>? callback, RequestResult requestResult)
        => StatusManager.ContinueWithOnMainThread(() =>
        {
            if (callback != null) CallbackGuard.Invoke(TAG, "consent result", callback, requestResult);
        });

    /// <summary>
    /// Shows the consent platform's privacy-options form; <paramref name="onShowPrivacyOptionsCallback"/>
    /// then learns whether privacy options are required.
    /// </summary>
    public static void ShowPrivacyOptionsForm(Action<bool>? onShowPrivacyOptionsCallback)
    {
        VrinLogger.Log("Showing privacy options form.");
        var consent = ConsentStandin.Current;
        consent.ShowPrivacyOptionsForm(error =>
        {
            if (error != null) VrinLogger.LogError(TAG, "Error showing privacy options form with error: " + error.Message);
            onShowPrivacyOptionsCallback?.Invoke(consent.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirement.Required);
        });
    }
}
