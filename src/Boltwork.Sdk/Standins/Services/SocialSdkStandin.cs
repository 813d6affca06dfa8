using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The deferred app link the social SDK hands over: the target address and the address.</summary>
public sealed record AppLinkResult(string TargetUrl, string Url, string? Error);

/// <summary>
/// The social network's SDK: initialise (answered later; a scripted failure leaves it
/// uninitialised), its application id (social.appId), activate-app, the deferred app link
/// (social.deferredLink, handed once a run, empty by default), app events with an optional value
/// to sum, and purchases; all recorded in the "social" stream. One per run.
/// </summary>
public sealed class SocialSdkStandin : ServiceStandin
{
    public const string Service = "social";
    private bool m_LinkHanded;

    public SocialSdkStandin() : base(Service) { }

    public static SocialSdkStandin Current => EngineContext.Current.GetService<SocialSdkStandin>();

    public bool IsInitialized { get; private set; }

    public string AppId => Settings.Text("appId", "local-social-app");

    /// <summary>A deferred link set from code over the settings (tests).</summary>
    public string? DeferredLinkOverride { get; set; }

    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        Respond("init", outcome =>
        {
            IsInitialized = outcome.Succeeds;
            Record("initialized", ("initialized", IsInitialized));
            Call("init", onInitComplete);
        });
    }

    public void ActivateApp() => Record("activateApp");

    /// <summary>The deferred app link of the install, later; an empty one after the first of the run.</summary>
    public void FetchDeferredAppLink(Action<AppLinkResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Respond("appLink", outcome =>
        {
            string link = m_LinkHanded ? "" : DeferredLinkOverride ?? Settings.Text("deferredLink", "");
            m_LinkHanded = true;
            var result = outcome.Succeeds ? new AppLinkResult(link, link, null) : new AppLinkResult("", "", "app link failed: " + outcome.Reason);
            Record("appLinkResult", ("targetUrl", StandinFiles.Shorten(result.TargetUrl)), ("error", result.Error));
            Call("appLink", done, result);
        });
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
        => Record("appEvent", ("event", name), ("valueToSum", valueToSum), ("params", parameters?.ToDictionary(p => p.Key, p => p.Value)));

    public void LogPurchase(decimal amount, string currency, IReadOnlyDictionary<string, object?>? parameters)
        => Record("purchase", ("amount", amount), ("currency", currency), ("params", parameters?.ToDictionary(p => p.Key, p => p.Value)));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters)
        => LogPurchase((decimal)amount, currency, parameters);
}
