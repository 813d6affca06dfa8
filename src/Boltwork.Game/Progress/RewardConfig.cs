namespace Boltwork.Game;

/// <summary>
/// The base of the three reward tables (<see cref="CurrencyConfig"/>, <see cref="PropConfig"/>,
/// <see cref="HeartConfig"/>): each row knows the <see cref="RewardType"/> it pays and its style.
/// The static part turns a reward type into the type of the table that pays it.
/// </summary>
public abstract class RewardConfig
{
    public RewardType Reward { get; }
    public RewardStyle Style { get; }

    protected RewardConfig(RewardType reward, RewardStyle style)
    {
        Reward = reward;
        Style = style;
    }

    /// <summary>True and the currency when the coin table pays <paramref name="rewardType"/>.</summary>
    public static bool ToCurrencyType(RewardType rewardType, out CurrencyType type) => CurrencyConfig.RewardDic.TryGetValue(rewardType, out type);

    /// <summary>True and the prop when the prop table pays <paramref name="rewardType"/>.</summary>
    public static bool ToPropType(RewardType rewardType, out PropType type) => PropConfig.RewardDic.TryGetValue(rewardType, out type);

    /// <summary>True and the heart type when the heart table pays <paramref name="rewardType"/> as hearts.</summary>
    public static bool ToHeartType(RewardType rewardType, out HeartType type) => HeartConfig.RewardDic.TryGetValue(rewardType, out type);

    /// <summary>True and the heart type when the heart table pays <paramref name="rewardType"/> as unlimited time.</summary>
    public static bool ToUnlimitedHeartType(RewardType rewardType, out HeartType type) => HeartConfig.UnlimitedRewardDic.TryGetValue(rewardType, out type);

    /// <summary>The style of the first table that pays the type (coins, props, hearts); <see cref="RewardStyle.None"/> for unlimited hearts and revives.</summary>
    public static RewardStyle GetStyle(RewardType rewardType)
    {
        if (ToCurrencyType(rewardType, out _)) return RewardStyle.Currency;
        if (ToPropType(rewardType, out _)) return RewardStyle.Prop;
        if (ToHeartType(rewardType, out _)) return RewardStyle.Heart;
        return RewardStyle.None;
    }

    /// <summary>The rows of a table by their own type and their own type by reward, built once.</summary>
    internal static (Dictionary<TType, TConfig> Configs, Dictionary<RewardType, TType> Rewards) Index<TType, TConfig>(
        IReadOnlyList<TConfig> rows, Func<TConfig, TType> type) where TType : notnull where TConfig : RewardConfig
    {
        var configs = new Dictionary<TType, TConfig>();
        var rewards = new Dictionary<RewardType, TType>();
        foreach (var row in rows)
        {
            configs[type(row)] = row;
            rewards[row.Reward] = type(row);
        }
        return (configs, rewards);
    }
}
