using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The maker's pages the SDK can show in a web view.</summary>
public enum WebPage
{
    PrivacyPolicy,
    TermsOfService,
}

/// <summary>
/// The phone's in-app web view, which the desktop does not have: each page asked for is logged
/// and kept, in order, so tests and the developer scenes can see what the player would have read,
/// and its address goes to the device's address opener (the system's browser in the window).
/// One per run.
/// </summary>
public sealed class WebViewStandin
{
    /// <summary>At most this many requests are kept; older ones are dropped first.</summary>
    public const int MaxRecorded = 256;

    private readonly List<WebPage> m_Opened = new();

    public static WebViewStandin Current => EngineContext.Current.GetService<WebViewStandin>();

    public IReadOnlyList<WebPage> Opened => m_Opened;

    public void Open(WebPage page, string address)
    {
        if (m_Opened.Count >= MaxRecorded) m_Opened.RemoveAt(0);
        m_Opened.Add(page);
        // The address comes from the settings file: only a page of the web is shown, never another kind of link.
        if (!IsWebPage(address))
        {
            Log.Warning($"Web view: the {Describe(page)} address {Log.Quote(address)} is not an https page; nothing is opened");
            return;
        }
        Log.Info($"Web view: {Describe(page)} asked for (no web view on the desktop: opening the page with the system)");
        LinkStandin.Open(address, Describe(page));
    }

    /// <summary>An absolute https address with a host.</summary>
    public static bool IsWebPage(string? address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    public static string Describe(WebPage page) => page switch
    {
        WebPage.PrivacyPolicy => "privacy policy",
        WebPage.TermsOfService => "terms of service",
        _ => page.ToString(),
    };
}
