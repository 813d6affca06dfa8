using System.Globalization;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// What the one-unit strategies that talk straight to one of the mediation SDK's full-screen
/// interfaces share (the app-open unit, the single-unit interstitial): at most one loaded advert,
/// a load again after every show, failed loads retried 2, 4 … 64 s apart without end, and the
/// caller's dismiss handler released once when a show is over. A strategy supplies its load and
/// its own handlers of the SDK's events, which call the steps here.
/// </summary>
public abstract class SingleUnitAds : CacheAds
{
    /// <summary>The request type of every request of these strategies.</summary>
    public const string RequestType = "2-0";

    /// <summary>Failed loads since the last successful one.</summary>
    public int retryAttempt;

    /// <summary>The caller's dismiss handler of the advert now shown; cleared once called.</summary>
    public Action? onDismissHandler;

    private readonly string tag;
    private readonly string formatName;
    private readonly string dismissedWhat;

    /// <param name="tag">The strategy's log tag.</param>
    /// <param name="format">The format its request events carry.</param>
    /// <param name="dismissedWhat">How a failing dismiss handler is named in the log.</param>
    protected SingleUnitAds(string tag, AdFormat format, string dismissedWhat)
    {
        this.tag = tag;
        formatName = format.ToString();
        this.dismissedWhat = dismissedWhat;
    }

    protected static IMediationSdk Sdk => MediationSdkStandin.Current;

    /// <summary>A new request of the base unit ("ad_request").</summary>
    public abstract void LoadAd();

    /// <summary>A load answered: the retries start over, the record is kept with its fill time, "ad_filled".</summary>
    protected void Filled(string adUnitId, MediationAdInfo adInfo)
    {
        retryAttempt = 0;
        CacheFilledTime(adUnitId);
        CacheAd(adUnitId, adInfo);
        RequestEvent(EventConst.AdFilled, "", adInfo.Revenue);
    }

    /// <summary>A failed load: "ad_request_failed", then tried again after 2^min(6, failures) seconds.</summary>
    protected void LoadFailed(string failReason)
    {
        RequestEvent(EventConst.AdRequestFailed, failReason, 0);
        if (retryAttempt < int.MaxValue) retryAttempt++;
        StatusManager.Invoke(LoadAd, RetryDelay(retryAttempt));
    }

    /// <summary>
    /// The end of a show: its key forgotten, the next advert loaded, the caller released. The
    /// handler is cleared once called, so a display failure followed by a close (or two closes)
    /// calls it once.
    /// </summary>
    protected void Closed()
    {
        ClearShowedReqeustKey(baseAdId);
        LoadAd();
        var handler = onDismissHandler;
        onDismissHandler = null;
        if (handler != null) CallbackGuard.Invoke(tag, dismissedWhat, handler);
    }

    protected void RequestEvent(string eventName, string failReason, double revenue)
        => EventManager.TriggerAdRequestEvent(eventName, formatName, baseAdId, RequestType, requestKey, -1, failReason, "", revenue);

    protected static string Line(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
