using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>The maker's privacy pages. On the desktop they go to the web-view stand-in, which records them.</summary>
public static partial class PrivacyManager
{
    /// <summary>Opens the privacy-policy page.</summary>
    public static void ShowPrivacyPolicyView() => WebViewStandin.Current.Open(WebPage.PrivacyPolicy);

    /// <summary>Opens the terms-of-service page.</summary>
    public static void ShowTermsOfServiceView() => WebViewStandin.Current.Open(WebPage.TermsOfService);
}
