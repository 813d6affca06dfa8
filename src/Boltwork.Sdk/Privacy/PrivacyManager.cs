using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The maker's privacy pages. The desktop has no in-app web view: the web-view stand-in records
/// each request and opens the page in the system's browser.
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

    /// <summary>Opens the privacy-policy page.</summary>
    public static void ShowPrivacyPolicyView() => WebViewStandin.Current.Open(WebPage.PrivacyPolicy, Pages.PrivacyPolicyUrl);

    /// <summary>Opens the terms-of-service page.</summary>
    public static void ShowTermsOfServiceView() => WebViewStandin.Current.Open(WebPage.TermsOfService, Pages.TermsOfServiceUrl);
}
