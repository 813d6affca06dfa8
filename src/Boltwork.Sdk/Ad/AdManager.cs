using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>Where the banner sits.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    Center = 6,
}

/// <summary>
/// The advert formats. Where an advert event carries "ad_format" it is this value, whose text
/// form is its name; the request events take the name as text.
/// </summary>
public enum AdFormat
{
    INTER = 0,
    REWARDED = 1,
    BANNER = 2,
    APPOPEN = 3,
}

/// <summary>The outcome of a show request, sent as the "ad_result" parameter (text form: its name).</summary>
public enum AdResult
{
    /// <summary>A show request before the mediation SDK has started.</summary>
    NotInitialize = 0,
    /// <summary>No ready advert.</summary>
    NoAd = 1,
    /// <summary>An interstitial or app-open request while adverts are removed.</summary>
    RemovedAd = 2,
    /// <summary>The advert failed to display.</summary>
    Failed = 3,
    /// <summary>A rewarded video closed without its reward.</summary>
    Break = 4,
    /// <summary>An interstitial closed, or a rewarded video closed with its reward.</summary>
    Success = 5,
    /// <summary>An app-open request inside the global cap.</summary>
    Capping = 6,
}

/// <summary>The advert manager's start settings; the game sets only these three.</summary>
public sealed class AdSdkConfig
{
    public AdPosition bannerPosition = AdPosition.Bottom;

    /// <summary>The least number of seconds between two interstitials.</summary>
    public float frequencyCapping;

    /// <summary>Adverts removed: nothing is shown.</summary>
    public bool isRemovedAd;
}

/// <summary>
/// The SDK's advert operations. Until <see cref="Initialize"/> has run nothing is shown. Whether
/// an advert is ready, earned and how long it stays up come from the shorthands of
/// <see cref="AdNetworkStandin"/>, the placeholder's network and revenue from a fill it draws;
/// every request is recorded in the "ads" stream of the stand-in journal.
/// </summary>
public static class AdManager
{
    public const string JournalStream = "ads";

    private sealed class State
    {
        public AdSdkConfig? Config;
        public bool IsBannerWanted;
        /// <summary>What each running rewarded advert calls with its result, by request; forgotten by <see cref="ClearRewardHandler"/>.</summary>
        public readonly Dictionary<int, Action<bool>> RewardHandlers = new();
        public int RewardRequest;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    public static bool IsInitialized => Current.Config != null;

    /// <summary>The settings the manager started with; none before its start.</summary>
    public static AdSdkConfig? Config => Current.Config;

    /// <summary>True while the game wants a banner (it shows once the manager has started).</summary>
    public static bool IsBannerWanted => Current.IsBannerWanted;

    /// <summary>True while a banner is on screen.</summary>
    public static bool IsBannerShowing => Current.IsBannerWanted && Current.Config is { isRemovedAd: false };

    /// <summary>True while an advert has the whole screen (the game below takes no input, the back key included).</summary>
    public static bool IsAdShowing => StandinAdvert.Shown.Count > 0;

    /// <summary>Starts the manager once with these settings; a second call is ignored.</summary>
    public static void Initialize(AdSdkConfig config)
    {
        var state = Current;
        if (state.Config != null)
        {
            Log.Warning("AdManager: started already; the second start is ignored");
            return;
        }
        state.Config = config;
        Record("Initialize", null, new()
        {
            ["bannerPosition"] = config.bannerPosition.ToString(),
            ["frequencyCapping"] = config.frequencyCapping,
            ["isRemovedAd"] = config.isRemovedAd,
        });
    }

    public static bool IsRewardAdReady() => IsInitialized && AdNetworkStandin.Current.RewardedReady;

    public static void ShowBanner()
    {
        Current.IsBannerWanted = true;
        Record("ShowBanner", null, new() { ["shown"] = IsBannerShowing });
    }

    public static void HideBanner()
    {
        Current.IsBannerWanted = false;
        Record("HideBanner", null, new());
    }

    /// <summary>
    /// True when an interstitial will be shown (after <paramref name="delay"/> seconds, then
    /// <paramref name="dismissAction"/> when it closes); false when refused: not started,
    /// adverts removed, or none ready.
    /// </summary>
    public static bool ShowInterstitial(string placement, Dictionary<string, object>? customData, Action? dismissAction, float delay)
    {
        var config = Current.Config;
        var network = AdNetworkStandin.Current;
        bool shown = config is { isRemovedAd: false } && network.InterstitialReady;
        Record("ShowInterstitial", placement, new() { ["shown"] = shown });
        if (!shown) return false;
        float start = Math.Max(0f, delay);
        StandinAdvert? shownAdvert = null;
        StatusManager.Invoke(() => shownAdvert = StandinAdvert.Show(StandinAdvert.Kind.Interstitial, placement, network.ShowSeconds,
            network.DrawImpression(AdUnitKind.Interstitial, UnitOf(VrinsoftSettings.Instance.AndroidInterstitialAdUnitId, "interstitial"), Via)), start);
        StatusManager.Invoke(() =>
        {
            shownAdvert?.Close();
            if (dismissAction != null) CallbackGuard.Invoke(nameof(AdManager), "interstitial dismissed", dismissAction);
        }, start + network.ShowSeconds);
        return true;
    }

    /// <summary>
    /// False when no rewarded advert can be started; otherwise shows one (the full-screen
    /// placeholder while it runs) and later calls <paramref name="handler"/> with whether the
    /// reward was earned, unless <see cref="ClearRewardHandler"/> came first. The result is
    /// recorded either way.
    /// </summary>
    public static bool ShowRewardedAd(string placement, Dictionary<string, int>? rewardDic, Dictionary<string, object>? customData, Action<bool>? handler)
    {
        var network = AdNetworkStandin.Current;
        bool shown = IsRewardAdReady();
        var request = new Dictionary<string, object?> { ["shown"] = shown };
        if (rewardDic != null) request["rewards"] = new Dictionary<string, int>(rewardDic);
        Record("ShowRewardedAd", placement, request);
        if (!shown) return false;
        var state = Current;
        int id = ++state.RewardRequest;
        if (handler != null) state.RewardHandlers[id] = handler;
        bool earned = network.RewardEarned;
        var advert = StandinAdvert.Show(StandinAdvert.Kind.Rewarded, placement, network.ShowSeconds,
            network.DrawImpression(AdUnitKind.Rewarded, UnitOf(VrinsoftSettings.Instance.AndroidRewardedAdUnitId, "rewarded"), Via));
        StatusManager.Invoke(() =>
        {
            advert.Close();
            state.RewardHandlers.Remove(id, out var pending);
            Record("RewardedResult", placement, new() { ["earned"] = earned, ["handled"] = pending != null });
            if (pending != null) CallbackGuard.Invoke(nameof(AdManager), "rewarded result", pending, earned);
        }, network.ShowSeconds);
        return true;
    }

    /// <summary>
    /// Forgets what the running rewarded advert would call, so that its result (still recorded)
    /// calls nothing: a dialog that closes before the advert ends drops its reward this way.
    /// </summary>
    public static void ClearRewardHandler()
    {
        var handlers = Current.RewardHandlers;
        int pending = handlers.Count;
        handlers.Clear();
        Record("ClearRewardHandler", null, new() { ["pending"] = pending });
    }

    // Until the facade drives the mediation stand-ins, a shown advert only borrows a drawn fill
    // of the network for what the placeholder shows.
    private const string Via = "manager";

    private static string UnitOf(string? unit, string fallback) => string.IsNullOrEmpty(unit) ? fallback : unit;

    private static void Record(string call, string? placement, Dictionary<string, object?> details)
    {
        var record = new Dictionary<string, object?>();
        if (placement != null) record["placement"] = placement;
        foreach (var (key, value) in details) record[key] = value;
        StandinJournal.Current.Record(JournalStream, call, record);
    }
}
