using Boltwork.Engine;
using Vrinsoft;

namespace Boltwork.Game;

public static partial class ABTestManager
{
    /// <summary>The remote default meaning "not set" for integer values.</summary>
    public const int FirebaseDefaultIntValue = -1;

    /// <summary>The remote default meaning "not set" for text values.</summary>
    public const string FirebaseDefaultStrValue = "0";

    /// <summary>
    /// One integer A/B value: a remote value of 0 or more wins; otherwise the A/B service's value,
    /// which answers the built-in default while that service is not running (as on the desktop).
    /// </summary>
    public sealed class ABTestIntData
    {
        public string Key { get; }
        public int DefaultValue { get; }

        public ABTestIntData(string key, int defaultValue)
        {
            Key = key;
            DefaultValue = defaultValue;
        }

        public bool IsFirebaseControl(out int value)
        {
            value = unchecked((int)FirebaseRemoteConfig.GetLongValue(Key, FirebaseDefaultIntValue));
            return value >= 0;
        }

        public int GetValue() => IsFirebaseControl(out var value) ? value : DefaultValue;
    }

    /// <summary>
    /// One A/B value given as text and turned into a value: a remote text that converts wins;
    /// otherwise the A/B service's text, which is the built-in default while that service is not
    /// running (as on the desktop). None when neither converts.
    /// </summary>
    public sealed class ABTestStrData<T> where T : class
    {
        public string Key { get; }
        public string DefaultStr { get; }
        public Func<string?, T?> TransFunc { get; }

        public ABTestStrData(string key, string defaultStr, Func<string?, T?> transFunc)
        {
            Key = key;
            DefaultStr = defaultStr;
            TransFunc = transFunc;
        }

        public bool IsFirebaseControl(out T? value)
        {
            value = TransFunc(FirebaseRemoteConfig.GetStringValue(Key, FirebaseDefaultStrValue));
            return value != null;
        }

        public T? GetValue() => IsFirebaseControl(out var value) ? value : TransFunc(DefaultStr);
    }

    public static readonly ABTestIntData NoAdsData = new("ad_off_1211", 0);
    public static readonly ABTestIntData BannerOffData = new("banner_off_0312", 0);
    public static readonly ABTestIntData InterAdTimeData = new("inter_time", 7);
    public static readonly ABTestIntData RevivePrice = new("revive_price", 0);

    public static readonly ABTestStrData<PurchasedUserDifficultyData> PUDData_Android =
        new("post_difficulty", "35,1_2_1_2_3;60,1_2_3_1_3;100,2_3_1_2_3", PurchasedUserDifficultyData.GetData);

    /// <summary>The difficulty pattern of paying players ("post_difficulty"); none when no text converts.</summary>
    public static PurchasedUserDifficultyData? PUDifficultyData => PUDData_Android.GetValue();

    /// <summary>The level above which the rising coin price of a revive applies.</summary>
    public const int RevivePriceABLevel = 50;

    private sealed class ABState
    {
        public bool IsInit;
        public int LevelGroupCount = 1;
    }

    /// <summary>True once the A/B service's configuration has arrived.</summary>
    public static bool IsInit
    {
        get => EngineContext.Current.GetService<ABState>().IsInit;
        set => EngineContext.Current.GetService<ABState>().IsInit = value;
    }

    /// <summary>
    /// The number of level groups: 1 in every build (the normal tables only). At 2 or more the
    /// start-up also reads the tables of test group 1, above 2 those of group 2 as well. Tests set it.
    /// </summary>
    public static int LevelGroupCount
    {
        get => EngineContext.Current.GetService<ABState>().LevelGroupCount;
        set => EngineContext.Current.GetService<ABState>().LevelGroupCount = value;
    }

    /// <summary>Adverts are switched off for this player's A/B group ("ad_off_1211" is 1).</summary>
    public static bool IsNoAds => NoAdsData.GetValue() == 1;

    /// <summary>Banners are never switched off by an A/B value in this build.</summary>
    public static bool IsBannerOff => false;

    /// <summary>
    /// Coins a coin revive's price rises by for each coin revive already taken in the level:
    /// "revive_price" above level 50, else 0.
    /// </summary>
    public static int RevivePriceCoins => PlayerModule.Instance.CurrentLevel > RevivePriceABLevel ? RevivePrice.GetValue() : 0;

    /// <summary>Refreshes the A/B user properties after the current level changed. No property is exposed yet.</summary>
    public static void OnLevelChangeTrySetABUserProperty() { }

    /// <summary>Saves, once, whether the A/B configuration had arrived by the first tutorial win. Not kept yet.</summary>
    public static void InitRemoteFeedback() { }

    /// <summary>The saved flag of <see cref="InitRemoteFeedback"/>; 0 until it is kept.</summary>
    public static int RemoteFeedbackValue => 0;

    /// <summary>Install days before adverts may show: the built-in 7; no service is asked.</summary>
    public static int InterAdTime => InterAdTimeData.DefaultValue;

    /// <summary>Adds the remote defaults of the A/B values: "not set", so the A/B service decides.</summary>
    public static void DefaultRemoteConfigEvent(Dictionary<string, object> paramDict)
    {
        paramDict["revive_price"] = FirebaseDefaultIntValue;
        paramDict["difficult_drop"] = FirebaseDefaultIntValue;
        paramDict["reward_plan"] = FirebaseDefaultIntValue;
        paramDict["ad_off_1211"] = FirebaseDefaultIntValue;
        paramDict["post_difficulty"] = FirebaseDefaultStrValue;
    }

    /// <summary>The A/B service's configuration has arrived.</summary>
    public static void OnAppLogAbConfigEvent()
    {
        IsInit = true;
        VrinLogger.Log("T Remote Init Success: AppLog");
    }
}
