/*
 * Names the SDK's remote values, gives each a built-in default and offers typed reads for some of
 * them. The default table is built once per state object; Initialization lays the settings'
 * top-ads text and then the game's own values over it before handing it to the service. The read
 * properties go through the getters of the class's other half on every access and cache nothing,
 * so an answer can change after an activation. Until Initialization has run they return the
 * constant passed as fallback, which is why a property and the table should name the same default.
 */
namespace Vrinsoft;

public static partial class FirebaseRemoteConfig
{
    // ---- the SDK's keys ----

    public const string impression_event_config = "impression_event_config";
    /// <summary>
    /// No property below reads this key; a caller passes it to a getter with a fallback of its own,
    /// while the table holds the default as a literal.
    /// </summary>
    public const string inter_block_config = "inter_block_config";
    public const string disable_ads_cache_units = "disable_ads_cache_units";
    public const string inter_config_with_lifecycle = "inter_config_with_lifecycle";
    public const string history_ad_cache_size = "history_ad_cache_size";
    /// <summary>
    /// A key, not a default, despite its prefix; its default is
    /// default_default_interstitial_cache_size.
    /// </summary>
    public const string default_interstitial_cache_size = "default_interstitial_cache_size";
    public const string banner_logic_config = "banner_logic_config";
    /// <summary>
    /// A 64-bit number in the table, whereas the similarly named banner_logic_config is a boolean,
    /// so the two need different getters.
    /// </summary>
    public const string interstitial_logic_config = "interstitial_logic_config";
    public const string rewarded_ad_user_layer = "rewarded_ad_user_layer";
    public const string rewarded_ad_request_step = "rewarded_ad_request_step";
    public const string rewarded_ad_cache_max = "rewarded_ad_cache_max";
    public const string rewarded_ad_cache_min = "rewarded_ad_cache_min";
    public const string rewarded_ad_cs_config = "rewarded_ad_cs_config";
    public const string app_upgrade_config = "app_upgrade_config";
    public const string app_distribution_config = "app_distribution_config";
    public const string daily_fullscreen_iap = "daily_fullscreen_iap";
    /// <summary>
    /// The identifier differs from the key text here, in aeo_troas and in top_ads_config; the
    /// service is asked for the text, so a remote value must be stored under "ads_tcpa_config".
    /// </summary>
    public const string aeo_tcpa = "ads_tcpa_config";
    public const string aeo_troas = "ads_troas_config";
    public const string count_event_config = "count_event_config";
    public const string session_event_config = "session_event_config";
    public const string active_event_config = "active_event_config";
    public const string top_ads_config = "ads_config_info";
    public const string banner_enable = "banner_enable";
    public const string ads_single_interstitial_test = "ads_single_interstitial_test";
    public const string ads_single_rewarded_test = "ads_single_rewarded_test";
    public const string fb_ads_to_purchase = "fb_ads_to_purchase";
    public const string fb_purchase_to_ads = "fb_purchase_to_ads";
    /// <summary>
    /// A key added to this list also needs an entry in SdkDefaults, or the service gets no default
    /// for it unless the game supplies one. Two constants with equal text would not throw there:
    /// the indexer initializer lets the later entry overwrite the earlier.
    /// </summary>
    public const string loading_task_timeout = "loading_task_timeout";

    // ---- the defaults the properties and the advertising layer pass to the getters ----

    public const bool default_banner_state = true;

    /// <summary>
    /// A JSON array of event names with thresholds. The digits ending a name spell its threshold
    /// with the point after the first zero: "0003" is 0.003, "002" is 0.02, "01" is 0.1; the two
    /// names without digits use 0.01. The field name "thresold_float" is data, so its spelling must
    /// stay in step with whatever parses it.
    /// </summary>
    public const string default_aeo_troas =
        "[{\"event_name\":\"aeo_troas_iap\",\"thresold_float\":0.01},{\"event_name\":\"aeo_troas\",\"thresold_float\":0.01}," +
        "{\"event_name\":\"aeo_troas_0003\",\"thresold_float\":0.003},{\"event_name\":\"aeo_troas_0005\",\"thresold_float\":0.005}," +
        "{\"event_name\":\"aeo_troas_002\",\"thresold_float\":0.02},{\"event_name\":\"aeo_troas_003\",\"thresold_float\":0.03}," +
        "{\"event_name\":\"aeo_troas_004\",\"thresold_float\":0.04},{\"event_name\":\"aeo_troas_005\",\"thresold_float\":0.05}," +
        "{\"event_name\":\"aeo_troas_006\",\"thresold_float\":0.06},{\"event_name\":\"aeo_troas_008\",\"thresold_float\":0.08}," +
        "{\"event_name\":\"aeo_troas_01\",\"thresold_float\":0.1}]";

    /// <summary>
    /// The id is not unique: "Interstitial" appears twice, with thresholds 10 and 30, so keying
    /// entries by id would lose one. The last entry also has no "fb_map_event" and no
    /// "event_reset_period".
    /// </summary>
    public const string default_count_event_config =
        "[{\"id\":\"Rewarded\",\"event_name\":\"aeo_daily_rewarded\",\"fb_map_event\":\"AddedToCart\",\"is_single\":true,\"event_reset_period\":24,\"thresold_int\":4}," +
        "{\"id\":\"Interstitial\",\"event_name\":\"aeo_daily_interstitial\",\"fb_map_event\":\"AddedToWishlist\",\"is_single\":true,\"event_reset_period\":24,\"thresold_int\":10}," +
        "{\"id\":\"Interstitial\",\"event_name\":\"inter_impression\",\"is_single\":true,\"thresold_int\":30}]";

    /// <summary>
    /// Both name lists hold seven entries, matching the two thresholds of 7, with the name for day
    /// 1 at index 0.
    /// </summary>
    public const string default_active_event_config =
        "{\"accrue_days_threshold\":7,\"consecutive_days_threshold\":7," +
        "\"gg_accrue_event_name\":[\"gg_active_days_1\",\"gg_active_days_2\",\"gg_active_days_3\",\"gg_active_days_4\",\"gg_active_days_5\",\"gg_active_days_6\",\"gg_active_days_7\"]," +
        "\"gg_consecutive_event_name\":[\"gg_consecutive_active_days_1\",\"gg_consecutive_active_days_2\",\"gg_consecutive_active_days_3\",\"gg_consecutive_active_days_4\"," +
        "\"gg_consecutive_active_days_5\",\"gg_consecutive_active_days_6\",\"gg_consecutive_active_days_7\"]}";

    public const string default_aeo_tcpa = "";
    public const string default_session_event_config = "";
    public const string default_top_ads_config = "";
    public const string default_impression_event_config = "";
    public const long default_rewarded_ad_cs_config = 3;
    public const long default_rewarded_ad_cache_max = 4;
    /// <summary>
    /// Minimum 2 and maximum 4 travel under separate keys, so a remote change can move one without
    /// the other.
    /// </summary>
    public const long default_rewarded_ad_cache_min = 2;
    public const long default_rewarded_ad_request_step = 1;
    public const long default_interstitial_logic_config = 0;
    public const long default_default_interstitial_cache_size = 3;
    public const long default_history_ad_cache_size = 3;
    public const long default_loading_task_timeout = 600;

    /// <summary>The SDK's 28 keys with their defaults, in table order (texts, booleans, 64-bit and one 32-bit integer).</summary>
    public static Dictionary<string, object> SdkDefaults() => new(StringComparer.Ordinal)
    {
        [impression_event_config] = default_impression_event_config,
        [inter_block_config] = "",
        [disable_ads_cache_units] = "",
        [inter_config_with_lifecycle] = "",
        [history_ad_cache_size] = default_history_ad_cache_size,
        [default_interstitial_cache_size] = default_default_interstitial_cache_size,
        [banner_logic_config] = true,
        [interstitial_logic_config] = default_interstitial_logic_config,
        [rewarded_ad_user_layer] = "",
        [rewarded_ad_request_step] = default_rewarded_ad_request_step,
        [rewarded_ad_cache_max] = default_rewarded_ad_cache_max,
        [rewarded_ad_cache_min] = default_rewarded_ad_cache_min,
        [rewarded_ad_cs_config] = default_rewarded_ad_cs_config,
        [app_upgrade_config] = "",
        [app_distribution_config] = "",
        [daily_fullscreen_iap] = 8,
        [aeo_tcpa] = default_aeo_tcpa,
        [aeo_troas] = default_aeo_troas,
        [count_event_config] = default_count_event_config,
        [session_event_config] = default_session_event_config,
        [active_event_config] = default_active_event_config,
        [top_ads_config] = default_top_ads_config,
        [banner_enable] = default_banner_state,
        [ads_single_interstitial_test] = false,
        [ads_single_rewarded_test] = false,
        [fb_ads_to_purchase] = false,
        [fb_purchase_to_ads] = false,
        [loading_task_timeout] = default_loading_task_timeout,
    };

    // ---- typed reads of the SDK's keys ----

    public static string tROAS => GetStringValue(aeo_troas, default_aeo_troas);
    public static string tCPA => GetStringValue(aeo_tcpa, default_aeo_tcpa);
    /// <summary>
    /// Reads the count-event entries; the "gg_accrue_event_name" list belongs to the text that
    /// Active returns.
    /// </summary>
    public static string Accrue => GetStringValue(count_event_config, default_count_event_config);
    public static string Session => GetStringValue(session_event_config, default_session_event_config);
    public static string Impression => GetStringValue(impression_event_config, default_impression_event_config);
    public static string Active => GetStringValue(active_event_config, default_active_event_config);
    /// <summary>
    /// The fallback 8 repeats the literal in SdkDefaults, where it is the table's one 32-bit
    /// integer; change both together.
    /// </summary>
    public static long FullscreenIAP => GetLongValue(daily_fullscreen_iap, 8);
    /// <summary>
    /// True before start, and also when the served value does not convert to a boolean.
    /// </summary>
    public static bool IsBannerEnabled => GetBoolValue(banner_enable, default_banner_state);
    /// <summary>
    /// The fallback is the constant, not the settings' text: that text goes only into the defaults
    /// given to the service, so a read before Initialization does not see it.
    /// </summary>
    public static string TopAdConfig => GetStringValue(top_ads_config, default_top_ads_config);
    public static string DistributionConfig => GetStringValue(app_distribution_config, "");
    /// <summary>
    /// AppManager reads this twice per upgrade check, first to test for an empty text and then to
    /// parse it.
    /// </summary>
    public static string UpgradeConfig => GetStringValue(app_upgrade_config, "");
    public static long RewardedAdCsConfig => GetLongValue(rewarded_ad_cs_config, default_rewarded_ad_cs_config);
    public static bool IsSingleInterstitialId => GetBoolValue(ads_single_interstitial_test, false);
    public static bool IsSingleRewardedId => GetBoolValue(ads_single_rewarded_test, false);
}
