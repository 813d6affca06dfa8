namespace Boltwork.Game;

/// <summary>
/// The heart table: hearts pay <see cref="RewardType.Heart"/> and unlimited time
/// <see cref="RewardType.UnlimitedHeart"/>; one video pays a heart, 190 coins fill them, one comes
/// back every 1,200 s. The maximum (and what a purchase fills to) is 8 while the battle pass is
/// bought, else 5, read again at every use.
/// </summary>
public sealed class HeartConfig : RewardConfig, IFromVideo, IFromBuy, IFromRecover
{
    public HeartType Type { get; }
    public RewardType UnlimitedReward { get; }
    public int VideoToNum { get; }
    public CurrencyType BuyCurrency { get; }
    public int BuyPrice { get; }
    public int RecoverSeconds { get; }

    public int BuyNum => MaxNum;
    public int RecoverMaxNum => MaxNum;

    private static int MaxNum => BattlePassManager.Instance.IsBuyPass() ? GameDefine.BPHeartMax : GameDefine.DefaultHeartMax;

    private HeartConfig(HeartType type, RewardType reward, RewardType unlimitedReward, int videoToNum, CurrencyType buyCurrency, int buyPrice, int recoverSeconds)
        : base(reward, RewardStyle.Heart)
    {
        Type = type;
        UnlimitedReward = unlimitedReward;
        VideoToNum = videoToNum;
        BuyCurrency = buyCurrency;
        BuyPrice = buyPrice;
        RecoverSeconds = recoverSeconds;
    }

    public static readonly IReadOnlyList<HeartConfig> ConfigList =
        [new(HeartType.Heart, RewardType.Heart, RewardType.UnlimitedHeart, 1, CurrencyType.Coin, 190, 1200)];

    private static readonly (Dictionary<HeartType, HeartConfig> Configs, Dictionary<RewardType, HeartType> Rewards) s_Index = Index(ConfigList, c => c.Type);

    public static IReadOnlyDictionary<HeartType, HeartConfig> ConfigDic => s_Index.Configs;
    public static IReadOnlyDictionary<RewardType, HeartType> RewardDic => s_Index.Rewards;
    public static readonly IReadOnlyDictionary<RewardType, HeartType> UnlimitedRewardDic = ConfigList.ToDictionary(c => c.UnlimitedReward, c => c.Type);

    public static HeartConfig? GetConfig(HeartType type) => ConfigDic.GetValueOrDefault(type);

    public static HeartConfig? GetConfig(RewardType reward) => RewardDic.TryGetValue(reward, out var type) ? GetConfig(type) : null;

    public static HeartConfig? GetUnlimitedConfig(RewardType reward) => UnlimitedRewardDic.TryGetValue(reward, out var type) ? GetConfig(type) : null;

    public static int GetVideoToNum(HeartType type) => GetConfig(type)?.VideoToNum ?? 0;

    public static int GetRecoverMaxNum(HeartType type) => GetConfig(type)?.RecoverMaxNum ?? 0;
}
