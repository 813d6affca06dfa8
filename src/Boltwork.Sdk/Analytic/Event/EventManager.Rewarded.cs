using System.Globalization;
using Boltwork.Engine;

namespace Vrinsoft;

public static partial class EventManager
{
    /// <summary>Rewarded impressions of this launch. The key is this literal text, never formatted.</summary>
    public const string SessionRewardedKey = "{0}_session_rewarded";

    /// <summary>Launches the rewarded history keeps.</summary>
    public const int RewardedHistoryLaunches = 10;

    private const string HistoryBackupSuffix = "_Backup";

    /// <summary>Once per launch, at the mediation start-up: opens this launch's entry of the rewarded history at 0.</summary>
    public static void SessionStart()
    {
        Store.DeleteKey(SessionRewardedKey);
        SaveSessionRewardedAd();
    }

    /// <summary>
    /// One rewarded impression of this launch (or, without an entry of this launch yet, opens one
    /// at 0), and saves the history of the last ten launches joined with "-". A saved history
    /// that does not read is kept under its backup key and starts anew; no failure leaves here.
    /// </summary>
    public static void SaveSessionRewardedAd()
    {
        try
        {
            var store = Store;
            var list = Current.sessionRewardedAdList;
            bool hasSession = store.HasKey(SessionRewardedKey);
            int count = store.GetInt(SessionRewardedKey, 0);
            if (list.Count == 0)
            {
                string saved = store.GetString(EventConst.REWARDED_COUNT_KEY, "");
                if (saved.Length > 0 && !TryReadHistory(saved, list))
                {
                    store.CopyKey(EventConst.REWARDED_COUNT_KEY, EventConst.REWARDED_COUNT_KEY + HistoryBackupSuffix);
                    Log.Warning($"Rewarded history: the saved \"{EventConst.REWARDED_COUNT_KEY}\" {Log.Quote(saved)} does not read; " +
                                $"kept under \"{EventConst.REWARDED_COUNT_KEY}{HistoryBackupSuffix}\", the history starts anew");
                }
            }
            if (!hasSession)
            {
                list.Add(0);
                store.SetInt(SessionRewardedKey, 0);
            }
            else if (list.Count == 0)
            {
                // The launch's count is saved but the history is gone: the entry takes the count.
                list.Add(Increment(count));
                store.SetInt(SessionRewardedKey, Increment(count));
            }
            else
            {
                list[^1] = Increment(list[^1]);
                store.SetInt(SessionRewardedKey, Increment(count));
            }
            if (list.Count > RewardedHistoryLaunches) list.RemoveRange(0, list.Count - RewardedHistoryLaunches);
            string joined = string.Join("-", list.Select(n => n.ToString(CultureInfo.InvariantCulture)));
            store.SetString(EventConst.REWARDED_COUNT_KEY, joined);
            VrinLogger.Log("Rewarded history: " + joined);
        }
        catch (Exception e)
        {
            Log.Error("Rewarded history: could not be updated: " + e.Message);
        }
    }

    /// <summary>
    /// The rewarded cache ceiling, worked out once per run: the remote "rewarded_ad_cache_max",
    /// unless a layer of the remote "rewarded_ad_user_layer" holds the most rewarded impressions
    /// of one of the player's recent launches (this launch aside); then that layer's size.
    /// A ceiling of 0 is worked out again at the next call.
    /// </summary>
    public static long RewardedAdsCacheMax()
    {
        var state = Current;
        if (state.cacheRewardedAdMaxSize == 0)
        {
            state.cacheRewardedAdMaxSize = FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_cache_max, FirebaseRemoteConfig.default_rewarded_ad_cache_max);
            string text = FirebaseRemoteConfig.GetStringValue(FirebaseRemoteConfig.rewarded_ad_user_layer, "");
            if (!string.IsNullOrEmpty(text))
            {
                if (!EventConfigReader.TryReadLayers(text, out var layers, out var error))
                {
                    ReportUnreadable(FirebaseRemoteConfig.rewarded_ad_user_layer, text, error);
                }
                else if (layers != null)
                {
                    foreach (var layer in layers)
                    {
                        int most = MostRecentRewarded(state.sessionRewardedAdList, layer.session_count);
                        VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "maxSize: {0}, min_threshold: {1}, max_threshold: {2}", most, layer.min_threshold, layer.max_threshold));
                        if (layer.min_threshold <= most && most <= layer.max_threshold)
                        {
                            state.cacheRewardedAdMaxSize = layer.cache_size;
                            break;
                        }
                    }
                }
            }
        }
        VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "cacheRewardedAdMaxSize: {0}", state.cacheRewardedAdMaxSize));
        return state.cacheRewardedAdMaxSize;
    }

    /// <summary>The rewarded impressions of this launch's history, oldest first.</summary>
    public static IReadOnlyList<int> SessionRewardedAds => Current.sessionRewardedAdList;

    /// <summary>The most of the last <paramref name="launches"/> entries before this launch's own (at least one); 0 without an earlier launch.</summary>
    private static int MostRecentRewarded(List<int> history, int launches)
    {
        int earlier = history.Count - 1;
        if (earlier < 1) return 0;
        int take = Math.Clamp(launches, 1, earlier);
        int most = int.MinValue;
        for (int i = earlier - take; i < earlier; i++) most = Math.Max(most, history[i]);
        return most;
    }

    private static bool TryReadHistory(string text, List<int> list)
    {
        foreach (var piece in text.Split('-'))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int count))
            {
                list.Clear();
                return false;
            }
            list.Add(count);
        }
        return true;
    }

    private static int Increment(int count) => count < int.MaxValue ? count + 1 : count;
}
