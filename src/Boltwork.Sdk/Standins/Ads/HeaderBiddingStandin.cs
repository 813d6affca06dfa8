/*
 * Answers header-bidding requests from a simulated network. RequestBid checks a request, lets
 * AdNetworkStandin draw its outcome and delay, and hands the answer to ServicesLayer for delivery.
 * Refused and drawn requests both end in Answer, which looks at the request's released and
 * answered flags before it runs a callback. The settings methods store and journal what they are
 * given; of that state RequestBid reads just IsInitialized, so Initialize must come first with a
 * non-empty id.
 */
using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The header-bidding plug-in over the simulated network: initialised with an application id and
/// its settings calls, it answers each bid request once, later (the "ads" settings bidSeconds and
/// bidSuccess, the script's "bid" operation), with a response text or an error text. A banner
/// asks 320 × 50 or 728 × 90, a video 320 × 480; another size, a blank slot or a request before
/// the start gets an error. Recorded in the "ads" stream. One per run.
/// </summary>
public sealed class HeaderBiddingStandin : IHeaderBidding
{
    public const string Via = "bidding";

    /// <summary>
    /// Numbers the bids. A refused request or one the network never answers does not advance it; a
    /// request drawn to fail does.
    /// </summary>
    private int m_Requests;

    public static HeaderBiddingStandin Current => EngineContext.Current.GetService<HeaderBiddingStandin>();

    public bool IsInitialized { get; private set; }

    public string AppId { get; private set; } = "";

    public bool LoggingEnabled { get; private set; }

    public string MraidPolicy { get; private set; } = "";

    public string MediationNetwork { get; private set; } = "";

    public IReadOnlyList<string> MraidVersions { get; private set; } = Array.Empty<string>();

    public void Initialize(string appId)
    {
        // Null counts as an empty id. IsInitialized follows the length, so a later call with an
        // empty id turns it off again.
        AppId = StandinFiles.Shorten(appId ?? "");
        IsInitialized = AppId.Length > 0;
        Record("initialize", ("appId", AppId), ("initialized", IsInitialized));
    }

    public void EnableLogging(bool enabled)
    {
        LoggingEnabled = enabled;
        Record("enableLogging", ("enabled", enabled));
    }

    public void SetMraidPolicy(string policy)
    {
        MraidPolicy = StandinFiles.Shorten(policy ?? "");
        Record("setMraidPolicy", ("policy", MraidPolicy));
    }

    public void SetMediationNetwork(string network)
    {
        MediationNetwork = StandinFiles.Shorten(network ?? "");
        Record("setMediationNetwork", ("network", MediationNetwork));
    }

    public void SetMraidSupportedVersions(params string[] versions)
    {
        // Keeps the first eight versions and ignores the rest; a null array becomes an empty list.
        MraidVersions = (versions ?? Array.Empty<string>()).Take(8).Select(StandinFiles.Shorten).ToArray();
        Record("setMraidSupportedVersions", ("versions", MraidVersions.ToArray()));
    }

    /// <summary>
    /// A null callback throws before anything is journaled. Other bad input does not throw: the
    /// caller still gets a request object and hears the reason through the failure callback.
    /// </summary>
    public HeaderBidRequest RequestBid(HeaderBidKind kind, string slot, int width, int height, Action<string> success, Action<string> failure)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(failure);
        slot = StandinFiles.Shorten(slot ?? "");
        var request = new HeaderBidRequest(kind, slot);
        var layer = ServicesLayer.Current;
        // The first failing check wins: a blank slot before the start is reported as not
        // initialised.
        string? refusal = !IsInitialized ? "The header-bidding plug-in is not initialised"
            : slot.Length == 0 ? "No slot id"
            : !FitsSize(kind, width, height) ? string.Create(CultureInfo.InvariantCulture, $"Unsupported size {width}x{height} for a {kind} bid")
            : null;
        if (refusal != null)
        {
            Record("request", ("kind", kind.ToString()), ("slot", slot), ("width", width), ("height", height), ("refused", refusal));
            // A refusal takes the same route as a drawn answer, with delay 0, so a Release made
            // before the delivery still drops it.
            layer.Deliver(0, () => Answer(request, () => failure(refusal), "error", refusal), "header bid");
            return request;
        }
        Record("request", ("kind", kind.ToString()), ("slot", slot), ("width", width), ("height", height));
        // The outcome is drawn at the request and captured by the delivery below, so the answer
        // does not depend on settings read later.
        var (bid, delay, never, reason) = AdNetworkStandin.Current.DrawBid(slot, kind.ToString());
        // Neither callback will run, and IsAnswered stays false.
        if (never) return request;
        int number = ++m_Requests;
        // The first numbered request carries "local-bid-1" and "local-price-1". The text is built
        // for a failing bid too, but is then not delivered.
        string response = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["bidId"] = $"local-bid-{number}",
            ["slot"] = slot,
            ["width"] = width,
            ["height"] = height,
            ["pricePoint"] = $"local-price-{number}",
        });
        layer.Deliver(delay, () =>
        {
            if (bid) Answer(request, () => success(response), "response", response);
            else Answer(request, () => failure(reason), "error", reason);
        }, "header bid");
        return request;
    }

    /// <summary>
    /// Sizes match as exact pairs, so 320 × 50 passes for a banner and 50 × 320 does not. An
    /// interstitial reaches the last arm, where the size is not checked.
    /// </summary>
    private static bool FitsSize(HeaderBidKind kind, int width, int height) => kind switch
    {
        HeaderBidKind.Banner => (width, height) is (320, 50) or (728, 90),
        HeaderBidKind.Video => (width, height) is (320, 480),
        _ => true,
    };

    // Once per request; nothing after a release.
    private static void Answer(HeaderBidRequest request, Action callback, string what, string text)
    {
        if (request.IsReleased || request.IsAnswered)
        {
            Record("answerDropped", ("slot", request.Slot), ("released", request.IsReleased));
            return;
        }
        // Set before the callback runs, so code inside the callback already sees the request as
        // answered.
        request.IsAnswered = true;
        // The last field is named by the outcome, "response" or "error".
        Record("answer", ("slot", request.Slot), ("kind", request.Kind.ToString()), (what, StandinFiles.RecordedJson(text)));
        CallbackGuard.Invoke(AdNetworkStandin.Service, "header bid " + what, callback);
    }

    private static void Record(string op, params (string Name, object? Value)[] fields)
        => StandinJournal.Current.Record(AdNetworkStandin.Service, op, new (string, object?)[] { ("via", Via) }.Concat(fields).ToArray());
}
