using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The mediation SDK's plug-in over the simulated network: its start (the started callback with
/// the success flag and the consent-flow geography, scripted through the "ads" operation "start"),
/// its settings (consent, verbose logging, the exception handler, the creative debugger, the user
/// id, extra parameters), event tracking, its debugger screen, and the interstitial, rewarded,
/// app-open and banner units. Its events arrive on the main thread, never inside a call; every
/// call and event is recorded in the "ads" stream. One per run.
/// <code>
/// var sdk = MediationSdkStandin.Current;
/// sdk.Initialize(config => sdk.Rewarded.Load("local-rewarded-unit"));
/// sdk.Rewarded.Events.Loaded += (unit, info) => sdk.Rewarded.Show(unit, "revive", "{}");
/// </code>
/// </summary>
public sealed class MediationSdkStandin : IMediationSdk
{
    public const string Via = "sdk";

    private readonly Dictionary<string, string?> m_ExtraParameters = new(StringComparer.Ordinal);
    private bool m_Starting;

    public MediationSdkStandin()
    {
        Interstitial = new FullScreenAdsStandin(this, AdUnitKind.Interstitial);
        Rewarded = new FullScreenAdsStandin(this, AdUnitKind.Rewarded);
        AppOpen = new FullScreenAdsStandin(this, AdUnitKind.AppOpen);
        Banner = new BannerAdsStandin(this);
    }

    /// <summary>The run's mediation SDK.</summary>
    public static MediationSdkStandin Current => EngineContext.Current.GetService<MediationSdkStandin>();

    public bool IsInitialized { get; private set; }

    public bool HasUserConsent { get; private set; }

    public bool VerboseLogging { get; private set; }

    public bool ExceptionHandlerEnabled { get; private set; }

    public bool CreativeDebuggerEnabled { get; private set; }

    public string UserId { get; private set; } = "";

    public IReadOnlyDictionary<string, string?> ExtraParameters => m_ExtraParameters;

    public IFullScreenAds Interstitial { get; }

    public IFullScreenAds Rewarded { get; }

    public IFullScreenAds AppOpen { get; }

    public IBannerAds Banner { get; }

    internal static AdNetworkStandin Network => AdNetworkStandin.Current;

    public void Initialize(Action<MediationSdkConfiguration> started)
    {
        ArgumentNullException.ThrowIfNull(started);
        var network = Network;
        if (m_Starting)
        {
            Record("initialize", ("again", true));
            return;
        }
        m_Starting = true;
        var outcome = network.Draw("start");
        string geography = Geography(network);
        Record("initialize", ("outcome", outcome.Describe()), ("delay", outcome.Delay ?? 0f), ("geography", geography));
        if (outcome.Kind == OutcomeKind.Never) return;
        ServicesLayer.Current.Deliver(outcome.Delay ?? 0f, () =>
        {
            IsInitialized = outcome.Succeeds;
            Record("started", ("success", outcome.Succeeds), ("geography", geography));
            CallbackGuard.Invoke(AdNetworkStandin.Service, "started callback", started, new MediationSdkConfiguration(outcome.Succeeds, geography));
        }, "mediation start");
    }

    private static string Geography(AdNetworkStandin network)
    {
        var section = network.Settings;
        if (section.Has("geography")) return section.Choice("geography", "Unknown", "Gdpr", "Other", "Unknown");
        return ConsentStandin.Current.IsRegulated ? "Gdpr" : "Other";
    }

    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        Record("setHasUserConsent", ("consent", consent));
    }

    public void SetVerboseLogging(bool enabled)
    {
        VerboseLogging = enabled;
        Record("setVerboseLogging", ("enabled", enabled));
    }

    public void SetExceptionHandlerEnabled(bool enabled)
    {
        ExceptionHandlerEnabled = enabled;
        Record("setExceptionHandlerEnabled", ("enabled", enabled));
    }

    public void SetCreativeDebuggerEnabled(bool enabled)
    {
        CreativeDebuggerEnabled = enabled;
        Record("setCreativeDebuggerEnabled", ("enabled", enabled));
    }

    public void SetUserId(string userId)
    {
        UserId = StandinFiles.Shorten(userId ?? "");
        Record("setUserId", ("userId", UserId));
    }

    public void SetExtraParameter(string key, string? value)
    {
        if (!IsKey(key, "extra parameter")) return;
        if (m_ExtraParameters.Count >= MaxEntries && !m_ExtraParameters.ContainsKey(key))
        {
            Log.Warning($"Stand-in mediation SDK: more than {MaxEntries} extra parameters; \"{StandinFiles.Shorten(key)}\" dropped");
            return;
        }
        m_ExtraParameters[key] = value == null ? null : StandinFiles.Shorten(value);
        Record("setExtraParameter", ("key", key), ("value", StandinFiles.RecordedJson(value)));
    }

    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (!IsKey(name, "tracked event")) return;
        var kept = parameters?.Take(MaxEntries).ToDictionary(p => StandinFiles.Shorten(p.Key), p => StandinFiles.Shorten(p.Value));
        Record("trackEvent", ("name", name), ("params", kept));
    }

    public void ShowMediationDebugger()
    {
        StandinAdsDebugger.Show();
        Record("showMediationDebugger");
    }

    /// <summary>The most extra or local parameters kept, and the most tracked parameters recorded.</summary>
    internal const int MaxEntries = 64;

    /// <summary>A key or name handed in by the SDK: not empty, at most 100 characters (else a line and nothing done).</summary>
    internal static bool IsKey(string? key, string what)
    {
        if (!string.IsNullOrEmpty(key) && key.Length <= 100) return true;
        Log.Warning($"Stand-in mediation SDK: a {what} named \"{StandinFiles.Shorten(key)}\" refused");
        return false;
    }

    internal static void Record(string op, params (string Name, object? Value)[] fields)
        => StandinJournal.Current.Record(AdNetworkStandin.Service, op, new (string, object?)[] { ("via", Via) }.Concat(fields).ToArray());
}
