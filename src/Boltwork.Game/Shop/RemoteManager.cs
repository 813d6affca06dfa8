using Boltwork.Engine;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>The game's own remote keys (besides the A/B values), read from remote configuration at every call.</summary>
public static class RemoteManager
{
    public static class RemoteConfigKey
    {
        public const string TestRateValue = "ab_screw_rate_on";
        public const string TestIOSNewProduct = "ab_ios_new_product";
        public const string CDNUrl = "cdn_link";
        public const string k_campaign_plan = "level_strategy";
        public const string k_spin_on = "k_spin_on_new";
    }

    public static class RemoteDefaultValue
    {
        /// <summary>The built-in content host (a deployment setting): until remote configuration names another, the client asks it alone.</summary>
        public static string cdn_link => ServerManager.ServerUrl;

        /// <summary>Two media rules: players of these media see banners from level 1 and interstitials from level 3.</summary>
        public const string campaign_plan_value =
            "[{\"campaign_name\":\"\",\"media\":\"Mistplay\",\"banner_start\":1,\"inter_start\":3,\"reward_num\":-1,\"reward_for_item\":-1}," +
            "{\"campaign_name\":\"\",\"media\":\"Adjoe\",\"banner_start\":1,\"inter_start\":3,\"reward_num\":-1,\"reward_for_item\":-1}]";
    }

    private sealed class State
    {
        public bool IsInit;
    }

    /// <summary>True once the remote-configuration service has started.</summary>
    public static bool IsInit => EngineContext.Current.GetService<State>().IsInit;

    public static string TestRateValue => FirebaseRemoteConfig.GetStringValue(RemoteConfigKey.TestRateValue, "");

    public static bool TestIOSNewProduct => FirebaseRemoteConfig.GetLongValue(RemoteConfigKey.TestIOSNewProduct, 0) == 1;

    public static string CDNUrl => FirebaseRemoteConfig.GetStringValue(RemoteConfigKey.CDNUrl, RemoteDefaultValue.cdn_link);

    /// <summary>The campaign rules as JSON text.</summary>
    public static string CampaignConfig => FirebaseRemoteConfig.GetStringValue(RemoteConfigKey.k_campaign_plan, RemoteDefaultValue.campaign_plan_value);

    public static bool IsSpinOn => FirebaseRemoteConfig.GetLongValue(RemoteConfigKey.k_spin_on, 0) == 1;

    /// <summary>Adds the game's remote defaults, in this order.</summary>
    public static void DefaultRemoteConfigEvent(Dictionary<string, object> paramDict)
    {
        paramDict[RemoteConfigKey.TestRateValue] = "";
        paramDict[RemoteConfigKey.TestIOSNewProduct] = 0;
        paramDict[RemoteConfigKey.CDNUrl] = RemoteDefaultValue.cdn_link;
        paramDict[RemoteConfigKey.k_campaign_plan] = RemoteDefaultValue.campaign_plan_value;
        paramDict[RemoteConfigKey.k_spin_on] = 0;
    }

    /// <summary>The SDK's start has completed.</summary>
    public static void Init() => UpdateData();

    /// <summary>Re-reads what depends on remote values; the rating rule joins when the rating prompt exists.</summary>
    public static void UpdateData()
    {
    }

    /// <summary>The remote-configuration service has started.</summary>
    public static void OnInited()
    {
        EngineContext.Current.GetService<State>().IsInit = true;
        VrinLogger.Log("T Remote Init Success: " + nameof(FirebaseRemoteConfig));
        UpdateData();
    }

    /// <summary>The service activated an update; the list of changed keys is not looked at.</summary>
    public static void OnUpdate() => UpdateData();
}
