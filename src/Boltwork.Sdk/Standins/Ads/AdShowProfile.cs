/*
 * Settles, value by value, how placeholder adverts, banner revenue and bids run, with a value set
 * from code winning over the "ads" section. AdNetworkStandin.ShowProfile calls Resolve afresh, so
 * StartShow and DrawBid each work from the values as they stand at that moment. IsOrder is the
 * shared test of a closing order: ReadOrder applies it to the file's text, and AdShowSettings to
 * an order set from code.
 */
namespace Vrinsoft.Standins;

/// <summary>How the placeholder advert runs now, every value resolved (code, then the settings file, then the defaults).</summary>
public sealed record AdShowProfile(
    float InterstitialSeconds,
    float RewardedSeconds,
    bool AutoClose,
    float? CloseAt,
    IReadOnlyList<AdvertEvent> ClosingOrder,
    bool PauseOnShow,
    bool ResumeFirst,
    float ResumeGapSeconds,
    float BannerRevenueSeconds,
    double BidSuccess,
    float BidSeconds)
{
    public static readonly IReadOnlyList<AdvertEvent> DefaultOrder = [AdvertEvent.Displayed, AdvertEvent.Revenue, AdvertEvent.Reward, AdvertEvent.Hidden];

    /// <summary>Whether <paramref name="order"/> names each of the four callbacks once.</summary>
    public static bool IsOrder(IReadOnlyList<AdvertEvent> order) => order.Count == 4 && order.Distinct().Count() == 4 && order.All(Enum.IsDefined);

    public static AdShowProfile Resolve(SettingsSection section, AdShowSettings code)
    {
        const float max = OperationRule.MaxDelay;
        // The bounds go only to the file's read; a value from code passes as it is, because the
        // AdShowSettings setters have already clamped it.
        float Seconds(string key, float? set, float fallback, float min = 0) => set ?? (float)section.Number(key, fallback, min, max);
        float? closeAt = code.CloseAt;
        // The fallback -1 lies outside the allowed range, so if Number hands it back the >= 0 test
        // leaves closeAt null (no set closing time), whereas 0 is a real time.
        if (closeAt == null && section.Has("closeAt") && section.Number("closeAt", -1, 0, max) is >= 0 and var at) closeAt = (float)at;
        // For the resume order, == binds tighter than ??, so the file's word is turned into a bool
        // before it stands in for an unset code value.
        return new AdShowProfile(
            Seconds("interstitialSeconds", code.InterstitialSeconds, AdDefaults.InterstitialSeconds),
            Seconds("rewardedSeconds", code.RewardedSeconds, AdDefaults.RewardedSeconds),
            code.AutoClose ?? section.Flag("autoClose", true),
            closeAt,
            code.ClosingOrder ?? ReadOrder(section),
            code.PauseOnShow ?? section.Flag("pauseOnShow", false),
            code.ResumeFirst ?? section.Choice("resumeOrder", "hiddenFirst", "hiddenFirst", "resumeFirst") == "resumeFirst",
            Seconds("resumeGapSeconds", code.ResumeGapSeconds, AdDefaults.ResumeGapSeconds),
            Seconds("bannerRevenueSeconds", code.BannerRevenueSeconds, AdDefaults.BannerRevenueSeconds, 0.1f),
            code.BidSuccess ?? section.Number("bidSuccess", AdDefaults.BidSuccess, 0, 1),
            Seconds("bidSeconds", code.BidSeconds, AdDefaults.BidSeconds));
    }

    /// <summary>Reads "closingOrder": the four words, comma-separated, in any order; anything else is logged and the default holds.</summary>
    private static IReadOnlyList<AdvertEvent> ReadOrder(SettingsSection section)
    {
        string text = section.Text("closingOrder", AdDefaults.ClosingOrder);
        var words = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var order = new List<AdvertEvent>();
        foreach (var word in words)
        {
            // Enum.TryParse also reads numbers, so "2" would pass as Reward without the digit
            // test. Stopping at a bad word leaves order shorter than words, which the count check
            // below refuses.
            if (!Enum.TryParse<AdvertEvent>(word, ignoreCase: true, out var e) || !Enum.IsDefined(e) || char.IsDigit(word[0])) break;
            order.Add(e);
        }
        // Equal counts are not enough: "displayed, displayed, reward, hidden" gives 4 and 4 but
        // fails IsOrder, as does a text with no words.
        if (order.Count == words.Length && IsOrder(order)) return order;
        section.Warn("closingOrder", "the four words displayed, revenue, reward, hidden, comma-separated, each once");
        return DefaultOrder;
    }
}
