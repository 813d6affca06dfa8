using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// A <see cref="CacheAds"/> with the state of a waterfall: the ready adverts (of the waterfall
/// and of the safe base pipeline), the revenue history of the last fills (saved across launches),
/// the high-floor units of the format, and the kind of the running request. A strategy supplies
/// which unit to ask next for a fill revenue (<see cref="GetAdUnitId"/>) and how to ask it
/// (<see cref="LoadAd(AdConfigInfo, LoadState)"/>).
/// <code>
/// LoadAd(0, LoadState.WIN);                    // BASE while no revenue history exists
/// SetHistoryRevenue("INTER", info.revenue);    // at every fill
/// double max = GetHistoryMaxRevenue("INTER");  // loads the saved history once
/// var best = GetOptimalAd();                   // the ready advert paying most
/// </code>
/// </summary>
public abstract class BaseAds : CacheAds
{
    /// <summary>The most saved history keys deleted when the window shrinks.</summary>
    public const int MaxDeletedHistoryKeys = 100;

    /// <summary>Ready adverts of the waterfall, in arrival order.</summary>
    public readonly List<VrinAdInfo> vrinAdsList = new();

    /// <summary>Ready adverts of the safe base pipeline.</summary>
    public readonly List<VrinAdInfo> safeAdList = new();

    /// <summary>Revenue of the last filled adverts, oldest first.</summary>
    public readonly List<double> historyRevenueList = new();

    /// <summary>The high-floor units of the format, highest floor first.</summary>
    public readonly List<AdConfigInfo> adsInfoList = new();

    public LoadState loadState;

    /// <summary>Failed loads since the last success.</summary>
    public int retryAttempt;

    /// <summary>A request is running.</summary>
    public bool isLoadingAd;

    /// <summary>A base advert kept for a winner comparison; <see cref="SetWinner"/> clears it.</summary>
    public VrinAdInfo? baseAd;

    /// <summary>The request type text of the running or last request.</summary>
    public string requestType = "";

    /// <summary>First number of the request type.</summary>
    public int requestLayer;

    /// <summary>Second number of the request type.</summary>
    public int requestStep;

    /// <summary>How many revenues the history keeps.</summary>
    public long historySize = 3;

    /// <summary>When the last rewarded video was shown.</summary>
    public DateTime showTime = DateTime.MinValue;

    /// <summary>The unit to request next for a fill revenue (0 when there is none): the base unit when no higher floor applies.</summary>
    public abstract AdConfigInfo? GetAdUnitId(double baseRevenue);

    /// <summary>Starts one request for the unit.</summary>
    public abstract void LoadAd(AdConfigInfo config, LoadState loadState);

    /// <summary>
    /// Asks the unit <see cref="GetAdUnitId"/> gives for <paramref name="revenue"/>, as
    /// <paramref name="loadState"/> once a revenue history exists, else as BASE (the history is
    /// counted after that call, which may have just loaded it).
    /// </summary>
    public void LoadAd(double revenue, LoadState loadState)
    {
        var config = GetAdUnitId(revenue);
        if (config == null || string.IsNullOrEmpty(config.aid)) return;
        LoadAd(config, historyRevenueList.Count > 0 ? loadState : LoadState.BASE);
    }

    /// <summary>Appends a fill's revenue to the history of <paramref name="adFormat"/> and saves the window.</summary>
    public void SetHistoryRevenue(string adFormat, double revenue)
        => SetHistoryRevenue(historyRevenueList, AdConst.HISTORY_MAX_REVENUE, adFormat, revenue);

    /// <summary>The largest revenue of the history (loaded from the store when still empty), 0 when none is positive.</summary>
    public double GetHistoryMaxRevenue(string adFormat)
        => GetHistoryMaxRevenue(historyRevenueList, AdConst.HISTORY_MAX_REVENUE, adFormat);

    /// <summary>
    /// <see cref="SetHistoryRevenue(string, double)"/> over another history and key form (the safe
    /// pipeline's <see cref="AdConst.HISTORY_MAX_REVENUE_DF"/>): append; beyond
    /// <see cref="historySize"/> the oldest go, and when more than one went, the saved keys from
    /// index 0 are deleted while they exist (at most 100); then every entry is saved at its index
    /// as a float.
    /// </summary>
    protected void SetHistoryRevenue(List<double> history, string keyFormat, string adFormat, double revenue)
    {
        history.Add(revenue);
        long excess = history.Count - Math.Max(0, historySize);
        if (excess > 0)
        {
            int removed = (int)Math.Min(excess, history.Count);
            history.RemoveRange(0, removed);
            if (removed > 1) DeleteHistoryKeys(keyFormat, adFormat);
        }
        var store = PreferencesStore.Current;
        for (int i = 0; i < history.Count; i++) store.SetFloat(HistoryKey(keyFormat, adFormat, i), (float)history[i]);
    }

    /// <summary><see cref="GetHistoryMaxRevenue(string)"/> over another history and key form.</summary>
    protected double GetHistoryMaxRevenue(List<double> history, string keyFormat, string adFormat)
    {
        if (history.Count == 0 && historySize > 0)
        {
            var store = PreferencesStore.Current;
            for (long i = 0; i < historySize; i++)
            {
                string key = HistoryKey(keyFormat, adFormat, i);
                if (store.HasKey(key)) history.Add(ReadRevenue(store, key));
            }
        }
        double max = 0;
        foreach (double revenue in history) max = Math.Max(max, revenue);
        VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "max revenue : {0}", max));
        return max;
    }

    private static void DeleteHistoryKeys(string keyFormat, string adFormat)
    {
        var store = PreferencesStore.Current;
        for (int i = 0; i < MaxDeletedHistoryKeys; i++)
        {
            string key = HistoryKey(keyFormat, adFormat, i);
            if (!store.HasKey(key)) return;
            store.DeleteKey(key);
        }
    }

    /// <summary>
    /// A saved revenue (kept as a 32-bit float) as the decimal it was saved from: 0.005 reads as
    /// 0.005, not 0.00499999988, so a revenue saved at a floor still compares equal to it.
    /// </summary>
    protected static double ReadRevenue(PreferencesStore store, string key)
    {
        float saved = store.GetFloat(key, 0f);
        return float.IsFinite(saved) ? (double)(decimal)saved : 0;
    }

    public static string HistoryKey(string keyFormat, string adFormat, long index)
        => string.Format(CultureInfo.InvariantCulture, keyFormat, adFormat, index);

    /// <summary>The ready advert paying most, the waterfall's first then the safe pipeline's; the earlier one on a tie; none when both are empty.</summary>
    public VrinAdInfo? GetOptimalAd()
    {
        VrinAdInfo? best = null;
        foreach (var ad in vrinAdsList.Concat(safeAdList))
            if (best == null || ad.revenue > best.revenue) best = ad;
        return best;
    }

    /// <summary>
    /// The request type of the next request, "{layer}_{step}": with a history and high-floor units,
    /// BASE is 2_0, WIN 1_0 and TOP the same layer one step on; otherwise 0_0.
    /// </summary>
    public string InitRequestType()
    {
        if (historyRevenueList.Count > 0 && adsInfoList.Count > 0)
        {
            switch (loadState)
            {
                case LoadState.BASE:
                    requestLayer = 2;
                    requestStep = 0;
                    break;
                case LoadState.WIN:
                    requestLayer = 1;
                    requestStep = 0;
                    break;
                default:
                    requestStep = requestStep == int.MaxValue ? requestStep : requestStep + 1;
                    break;
            }
        }
        else
        {
            requestLayer = 0;
            requestStep = 0;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", requestLayer, requestStep);
    }

    /// <summary>Marks the advert paying more as the winner (the base one on a tie; the one given when only one is), then forgets <see cref="baseAd"/>.</summary>
    public void SetWinner(VrinAdInfo? baseAd, VrinAdInfo? topAd)
    {
        if (baseAd != null && topAd != null)
        {
            if (topAd.revenue > baseAd.revenue) topAd.isWinner = true;
            else baseAd.isWinner = true;
        }
        else if (baseAd != null) baseAd.isWinner = true;
        else if (topAd != null) topAd.isWinner = true;
        this.baseAd = null;
    }
}
