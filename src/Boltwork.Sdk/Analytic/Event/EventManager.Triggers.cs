using System.Globalization;

namespace Vrinsoft;

public static partial class EventManager
{
    // Each trigger loads the rules, then walks its list in order; a rule that fails the gate is
    // skipped. To count a firing is to add one to the rule's saved firings.

    /// <summary>Every tCPA rule adds the revenue to its total and fires whenever the total reaches its threshold (the total stays).</summary>
    public static void TriggerTcpaEvent(double value)
    {
        InitializeEventConfig();
        var store = Store;
        foreach (var rule in GetRules(EventType.tCPA))
        {
            if (!CheckEventConfig(rule)) continue;
            string key = ValueKey(rule.event_name!);
            float total = store.GetFloat(key, 0f) + (float)value;
            store.SetFloat(key, total);
            if (total < rule.thresold_float) continue;
            CountFiring(rule);
            if (rule.is_hide) Hide(rule);
            else if (rule.event_value > 0) SendRevenueEvent(rule, rule.event_value, Currency);
            else SendEvent(rule, true);
        }
    }

    /// <summary>tROAS rules of the format add the revenue to their total; reaching the threshold fires with the total and starts again from 0.</summary>
    public static void TriggerTroasEvent(string? ad_format, double value)
    {
        InitializeEventConfig();
        var store = Store;
        foreach (var rule in GetRules(EventType.tROAS))
        {
            if (!TakesFormat(rule, ad_format) || !CheckEventConfig(rule)) continue;
            string key = ValueKey(rule.event_name!);
            float total = store.GetFloat(key, 0f) + (float)value;
            store.SetFloat(key, total);
            if (total < rule.thresold_float) continue;
            CountFiring(rule);
            store.SetFloat(key, 0f);
            if (rule.is_hide) Hide(rule);
            else SendRevenueEvent(rule, rule.event_value > 0 ? rule.event_value : total, Currency);
        }
    }

    /// <summary>
    /// Impression rules fire on a single impression whose revenue reaches the threshold: with
    /// <paramref name="is_purchase"/> the rules that take purchases, else those of the format.
    /// </summary>
    public static void TriggerImpressionEvent(string? ad_format, double revenue, string currency, bool is_purchase)
    {
        InitializeEventConfig();
        foreach (var rule in GetRules(EventType.Impression))
        {
            bool takes = is_purchase ? rule.is_purchase : TakesFormat(rule, ad_format);
            if (!takes || !CheckEventConfig(rule)) continue;
            if (revenue < rule.thresold_float) continue;
            CountFiring(rule);
            if (rule.is_hide) Hide(rule);
            else SendRevenueEvent(rule, rule.event_value > 0 ? rule.event_value : revenue, currency);
        }
    }

    /// <summary>
    /// Accrue rules of <paramref name="id"/> count one more and fire once the count reaches the
    /// threshold; a sent firing reaches every platform and may send the social network's daily event.
    /// </summary>
    public static void TriggerAccrueEvent(AccrueEventId id)
    {
        InitializeEventConfig();
        var store = Store;
        string idName = id.ToString();
        foreach (var rule in GetRules(EventType.Accrue))
        {
            if (rule.id != idName || !CheckEventConfig(rule)) continue;
            string key = ValueKey(rule.event_name!);
            int count = store.GetInt(key, 0);
            if (count < int.MaxValue) count++;
            store.SetInt(key, count);
            if (count < rule.thresold_int) continue;
            CountFiring(rule);
            if (rule.is_hide) continue;
            if (rule.event_value > 0) SendRevenueEvent(rule, rule.event_value, Currency);
            else SendEvent(rule, false);
            SendMappedFacebookEvent(rule.fb_map_event);
        }
    }

    /// <summary>Level rules (<see cref="EventConfig.is_id"/>) of <paramref name="id"/> fire on completing the level they name.</summary>
    public static void TriggerLevelEvent(AccrueEventId id, int levelId)
    {
        InitializeEventConfig();
        string idName = id.ToString();
        foreach (var rule in GetRules(EventType.Accrue))
        {
            if (rule.id != idName || !rule.is_id || rule.thresold_int != levelId || !CheckEventConfig(rule)) continue;
            CountFiring(rule);
            if (rule.is_hide) Hide(rule);
            else if (rule.event_value > 0) SendRevenueEvent(rule, rule.event_value, Currency);
            else SendEvent(rule, false);
        }
    }

    /// <summary>A completed level: counted, then its level rules, its Accrue rules and the social network's level event.</summary>
    public static void HandleLevelSuccessEvent(int levelId)
    {
        if (BatchImpressionWrites) Store.Transaction(() => LevelSuccess(levelId));
        else LevelSuccess(levelId);
    }

    private static void LevelSuccess(int levelId)
    {
        int levels = StatusManager.Levels();
        if (levels < int.MaxValue) Store.SetInt(StatusConst.Levels, levels + 1);
        TriggerLevelEvent(AccrueEventId.Level, levelId);
        TriggerAccrueEvent(AccrueEventId.Level);
        AnalyticsManager.FB()?.SendLevelComplete();
    }

    /// <summary>Every Session rule, once per launch: sent with the exclusion marker (or hidden), then counted.</summary>
    public static void TriggerSessionEvent()
    {
        InitializeEventConfig();
        foreach (var rule in GetRules(EventType.Session))
        {
            if (!CheckEventConfig(rule)) continue;
            if (rule.is_hide) Hide(rule);
            else SendEvent(rule, true);
            CountFiring(rule);
        }
    }

    /// <summary>
    /// The full-screen spender flag: before it is set, a purchase sets it, and otherwise the
    /// full-screen impressions of each 24-hour block since first open are counted until they
    /// reach the remote daily count. Once set (for good), every call reports its revenue.
    /// </summary>
    public static void TriggerFullscreenIAPEvent(double revenue, string currency, bool isPurchase)
    {
        const string flag = EventConst.DailyFullScreenIAP;
        var store = Store;
        bool flagged = store.HasKey(flag);
        if (!flagged)
        {
            if (isPurchase)
            {
                flagged = true;
            }
            else
            {
                int block = StatusManager.Hours() / 24;
                string blockKey = TimesKey(flag), countKey = ValueKey(flag);
                if (store.GetInt(blockKey, 0) != block)
                {
                    store.SetInt(blockKey, block);
                    store.DeleteKey(countKey);
                }
                int count = store.GetInt(countKey, 0);
                if (count < int.MaxValue) count++;
                store.SetInt(countKey, count);
                flagged = count >= FirebaseRemoteConfig.FullscreenIAP;
            }
            if (flagged) store.SetInt(flag, 1);
        }
        if (!flagged) return;
        AnalyticsManager.SendEvent(flag, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["currency"] = currency,
            ["value"] = revenue,
            [EventConst.AppLogExclude] = true,
        });
    }

    /// <summary>With the remote "fb_ads_to_purchase" on, the social network also hears the impression's revenue as a purchase.</summary>
    public static void TriggerFbAdsToPurchaseEvent(float revenue)
    {
        if (!FirebaseRemoteConfig.GetBoolValue(FirebaseRemoteConfig.fb_ads_to_purchase, false)) return;
        AnalyticsManager.FB()?.SendIAAAdEvent(revenue);
    }

    /// <summary>
    /// An advert filled at <paramref name="value"/> per impression: for every fill floor a tROAS
    /// rule names for this format (0 interstitial, 1 rewarded, 2 other) at or below value × 1000,
    /// its fill count goes up by one, each floor once per call.
    /// </summary>
    public static void AnalyticFillEcpm(int format, double value)
    {
        InitializeEventConfig();
        HashSet<float>? counted = null;
        foreach (var rule in GetRules(EventType.tROAS))
        {
            if (rule.pre_ecpm == null) continue;
            foreach (var pre in rule.pre_ecpm)
            {
                if (pre.format != format || value * 1000 < pre.ecpm) continue;
                if (!(counted ??= new HashSet<float>()).Add(pre.ecpm)) continue;
                AnalyticsPreference.SetAdFillEcpmCount(format, pre.ecpm);
                VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "Ad {0} set to ecpm {1}", format, pre.ecpm));
            }
        }
    }

    // "AddedToWishlist" and "AddedToCart" map an Accrue firing to the social network's daily events.
    private static void SendMappedFacebookEvent(string? mapping)
    {
        var facebook = AnalyticsManager.FB();
        if (facebook == null) return;
        switch (mapping)
        {
            case "AddedToWishlist": facebook.SendDailyInterstitialEvent(); break;
            case "AddedToCart": facebook.SendDailyRewardVideoEvent(); break;
        }
    }

    /// <summary>A rule takes every format when its own is empty, else those its text contains.</summary>
    private static bool TakesFormat(EventConfig rule, string? format)
        => string.IsNullOrEmpty(rule.ad_format) || rule.ad_format.Contains(format ?? "", StringComparison.Ordinal);
}
