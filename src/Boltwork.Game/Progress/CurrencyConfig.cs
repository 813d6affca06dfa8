/*
 * Finds a currency's settings by its type or by its reward, through two dictionaries built once
 * from one list.
 */
namespace Boltwork.Game;

/// <summary>The coin table: coins pay <see cref="RewardType.Coin"/>, and one video pays 10.</summary>
public sealed class CurrencyConfig : RewardConfig, IFromVideo
{
    public CurrencyType Type { get; }
    public int VideoToNum { get; }

    private CurrencyConfig(CurrencyType type, RewardType reward, int videoToNum) : base(reward, RewardStyle.Currency)
    {
        Type = type;
        VideoToNum = videoToNum;
    }

    public static readonly IReadOnlyList<CurrencyConfig> ConfigList = [new(CurrencyType.Coin, RewardType.Coin, 10)];

    /// <summary>
    /// Must stay below ConfigList: static initializers run in textual order, so above it this would
    /// index a list that is still null.
    /// </summary>
    private static readonly (Dictionary<CurrencyType, CurrencyConfig> Configs, Dictionary<RewardType, CurrencyType> Rewards) s_Index = Index(ConfigList, c => c.Type);

    public static IReadOnlyDictionary<CurrencyType, CurrencyConfig> ConfigDic => s_Index.Configs;
    public static IReadOnlyDictionary<RewardType, CurrencyType> RewardDic => s_Index.Rewards;

    public static CurrencyConfig? GetConfig(CurrencyType type) => ConfigDic.GetValueOrDefault(type);

    /// <summary>
    /// Goes from reward to currency type to row, and gives null for a reward outside the table.
    /// </summary>
    public static CurrencyConfig? GetConfig(RewardType reward) => RewardDic.TryGetValue(reward, out var type) ? GetConfig(type) : null;

    /// <summary>
    /// A type without a row yields 0 rather than an exception.
    /// </summary>
    public static int GetVideoToNum(CurrencyType type) => GetConfig(type)?.VideoToNum ?? 0;
}
