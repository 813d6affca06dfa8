/*
 * Holds the default behaviour of a simulated advert network as typed constants and renders it as
 * setting rows, each with a section, a key, a value written as JSON text and a help line. The rows
 * are built lazily, as the caller enumerates them. Changing a constant changes the value of its
 * row, but numbers quoted inside help texts stay as typed. Defaults without a constant, such as
 * the zero chances, autoClose and the empty rules, are literals in their rows and have to be
 * changed there.
 */
using System.Globalization;

namespace Vrinsoft.Standins;

/// <summary>The defaults of the simulated advert network and its placeholder: the "ads" rows of <see cref="ServiceSettingsTable"/> are written from these.</summary>
public static class AdDefaults
{
    public const string Section = "ads";

    /// <summary>
    /// A chance of 1 lets every load pass this draw, yet a load can still go unfilled because the
    /// floor is applied to the drawn eCPM as well.
    /// </summary>
    public const double Fill = 1;
    /// <summary>
    /// One impression therefore pays between 0.001 and 0.02 dollars, as revenue is the eCPM divided
    /// by 1000.
    /// </summary>
    public static readonly EcpmDraw Ecpm = EcpmDraw.Range(1, 20);
    /// <summary>
    /// With the ladder floor, a unit listed at an eCPM of 25 never fills from the default draw,
    /// which ends at 20; an unlisted unit has no floor.
    /// </summary>
    public static readonly AdFloor Floor = AdFloor.Ladder;
    public const float LoadSeconds = 1;
    public const int FailCode = 204;
    public const string FailMessage = "No Fill";
    /// <summary>
    /// Keep this below 1 second: past that the show watchdog gives up before the displayed
    /// confirmation arrives.
    /// </summary>
    public const float DisplayedSeconds = 0.2f;
    public static readonly IReadOnlyList<string> Networks = ["LocalExchange", "LocalBidding", "OmbrelAds"];
    public const string Waterfall = "local-waterfall";

    public const float InterstitialSeconds = 3;
    public const float RewardedSeconds = 5;
    /// <summary>
    /// The reward is reported before the advert is hidden, so a listener already knows the outcome
    /// when the close arrives.
    /// </summary>
    public const string ClosingOrder = "displayed,revenue,reward,hidden";
    public const float ResumeGapSeconds = 0.5f;
    public const float BannerRevenueSeconds = 10;
    public const double BidSuccess = 1;
    public const float BidSeconds = 0.3f;
    public const float StartSeconds = 0.5f;

    internal static IEnumerable<ServiceSetting> Rows()
    {
        // Seven significant digits drop the noise of widening a float to double: 0.2f becomes
        // 0.20000000298 and prints as "0.2". The invariant culture keeps the decimal point, which
        // a comma locale would turn into invalid JSON.
        static string N(double v) => v.ToString("G7", CultureInfo.InvariantCulture);
        // The value is passed on as given, so text values must bring their own quotes, while null,
        // true and numbers go bare.
        static ServiceSetting Row(string key, string value, string help) => new(Section, key, value, help);
        yield return Row("fill", N(Fill), "chance (0..1) that a load fills; 0: the network never fills");
        yield return Row("ecpm", Ecpm.Describe(), "eCPM in US dollars per 1000 impressions (revenue = eCPM ÷ 1000): a number, a list taken in turn, or {\"min\", \"max\"} drawn");
        yield return Row("floor", Floor.Describe(), "eCPM under which a unit never fills: a number, \"ladder\" (the unit's ecpm in remote ads_config_info; none when not listed) or null");
        yield return Row("loadSeconds", N(LoadSeconds), "seconds a load takes to answer");
        yield return Row("failCode", N(FailCode), "the error code of a load that does not fill");
        // The quotes are added by hand without escaping, so the message must not contain a quote
        // or a backslash.
        yield return Row("failMessage", "\"" + FailMessage + "\"", "the error message of a load that does not fill");
        yield return Row("notCachedChance", "0", "chance that a fill is not cached (the bridge reports isCached false and cannot show it)");
        yield return Row("neverAnswersChance", "0", "chance that a load is never answered (for the load timeout)");
        yield return Row("displayFailChance", "0", "chance that a show fails to display");
        yield return Row("displayedSeconds", N(DisplayedSeconds), "seconds from a show to its displayed confirmation (above 1 the show watchdog gives up first)");
        // Gives ["LocalExchange","LocalBidding","OmbrelAds"]; the names are quoted without
        // escaping too.
        yield return Row("networks", "[" + string.Join(",", Networks.Select(n => "\"" + n + "\"")) + "]", "the network of a fill, drawn from this list (\"OmbrelAds\" banner revenue is ignored by the SDK)");
        yield return Row("waterfall", "\"" + Waterfall + "\"", "the waterfall name of every fill");
        yield return Row("units", "{}", "per advert unit id, any of the keys above: {\"UNIT\": {\"fill\": 0, \"ecpm\": [30, 10]}}");
        yield return Row("interstitialSeconds", N(InterstitialSeconds), "an interstitial or app-open advert can be closed after this many seconds");
        yield return Row("rewardedSeconds", N(RewardedSeconds), "a rewarded advert counts down this long and grants its reward at the end (e.g. 25 with closeAt 21 for the 20-second rule)");
        yield return Row("autoClose", "true", "the advert closes itself once it may (true) or waits for its close button (false)");
        yield return Row("closeAt", "null", "seconds after which the player closes the advert (a rewarded one closed before its countdown ends gives no reward)");
        yield return Row("closingOrder", "\"" + ClosingOrder + "\"", "the order of a shown advert's callbacks: these four words in any order");
        yield return Row("pauseOnShow", "false", "the application pauses when an advert shows and resumes when it closes");
        yield return Row("resumeOrder", "\"hiddenFirst\"", "with pauseOnShow: hiddenFirst or resumeFirst");
        yield return Row("resumeGapSeconds", N(ResumeGapSeconds), "with pauseOnShow: seconds between the hidden callback and the resume");
        yield return Row("bannerRevenueSeconds", N(BannerRevenueSeconds), "a shown banner pays one impression's revenue when it appears and then every this many seconds");
        yield return Row("bidSuccess", N(BidSuccess), "chance that a header-bidding request gets a bid");
        yield return Row("bidSeconds", N(BidSeconds), "seconds before a header-bidding request is answered");
        yield return Row("geography", "null", "the consent-flow geography the start reports: Gdpr, Other or Unknown (null: Gdpr in the consent region \"regulated\", else Other)");
        // The start time has no key of its own; it becomes the rule's delay, here {"delay":0.5}.
        yield return Row("rules.start", "{\"delay\":" + N(StartSeconds) + "}", "the mediation SDK's start (a failure reports success false)");
        yield return Row("rules.load", "{}", "every load, before the unit's draws (a failure is a no-fill; the delay replaces loadSeconds)");
        yield return Row("rules.display", "{}", "every show (a failure fails the display; neverAnswers: no displayed confirmation)");
        yield return Row("rules.bid", "{}", "every header-bidding request (a failure gets no bid; the delay replaces bidSeconds)");
    }
}
