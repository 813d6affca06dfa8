using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The maker's privacy pages and its native policy dialog, through the utility class. The
/// desktop has no in-app web view: the utility class's stand-in records each page asked for and
/// opens it in the system's browser.
/// </summary>
public static partial class PrivacyManager
{
    /// <summary>The addresses of the two pages for this run: from the SDK's settings file unless a test sets others.</summary>
    public sealed class PageSettings
    {
        public string PrivacyPolicyUrl { get; set; } = VrinsoftSettings.Instance.PrivacyPolicyUrl ?? "";
        public string TermsOfServiceUrl { get; set; } = VrinsoftSettings.Instance.TermsOfServiceUrl ?? "";
    }

    public static PageSettings Pages => EngineContext.Current.GetService<PageSettings>();

    /// <summary>The privacy-policy page (a setting of the app).</summary>
    public static string PrivacyPolicyUrl => Pages.PrivacyPolicyUrl;

    /// <summary>The terms page (a setting of the app).</summary>
    public static string TermsOfServiceUrl => Pages.TermsOfServiceUrl;

    /// <summary>Opens the privacy-policy page.</summary>
    public static void ShowPrivacyPolicyView() => VrinUtils?.CallStatic("openWebView", PrivacyPolicyUrl, true);

    /// <summary>Opens the terms-of-service page.</summary>
    public static void ShowTermsOfServiceView() => VrinUtils?.CallStatic("openWebView", TermsOfServiceUrl, false);

    /// <summary>
    /// The utility class's own policy dialog; either of its buttons runs <paramref name="continueCallback"/>.
    /// The game shows its own notice instead.
    /// </summary>
    public static void ShowPrivacyDialog(string appName, string termsUrl, string privacyUrl, Action? continueCallback)
    {
        Current.OnContinueClickEvent = continueCallback;
        VrinLogger.Log("ShowPrivacyDialog");
        VrinUtils?.CallStatic("showPrivacyDialog", appName, termsUrl, privacyUrl, DialogCallback);
    }

    /// <summary>A button of the utility dialog (on the main thread): both continue, other names are ignored.</summary>
    public static void HandleDialogCallback(string? functionName)
    {
        if (functionName is not (DialogCallbackProxy.PositiveButton or DialogCallbackProxy.NegativeButton)) return;
        if (Current.OnContinueClickEvent is { } action) CallbackGuard.Invoke(TAG, "policy dialog continue", action);
    }
}
