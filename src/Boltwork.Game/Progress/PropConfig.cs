using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The prop table: what each prop is called, what a video pays (one), its price in coins, how
/// many one purchase gives and the source code of that spend. Without a network every prop costs
/// <see cref="NoServerPropBuyPrice"/>; <see cref="HasServer"/> is taken when the prop dialog opens.
/// </summary>
public sealed class PropConfig : RewardConfig, IFromVideo, IFromBuy
{
    /// <summary>Coins a revive costs before any rise.</summary>
    public const int ReviveSpendCoinNum = 180;

    /// <summary>The price of every prop while the network is unreachable.</summary>
    public const int NoServerPropBuyPrice = 180;

    public PropType Type { get; }
    public LanguageKey Name { get; }
    public int VideoToNum { get; }
    public CurrencyType BuyCurrency { get; }
    public int BuyPrice { get; }
    public int BuyNum { get; }
    /// <summary>The source code of the coins spent on it (0 to 4, all spends inside a level).</summary>
    public int CoinBuyFrom { get; }
    public LanguageKey Description { get; }

    private PropConfig(PropType type, RewardType reward, LanguageKey name, int buyPrice, int coinBuyFrom, LanguageKey description)
        : base(reward, RewardStyle.Prop)
    {
        Type = type;
        Name = name;
        VideoToNum = 1;
        BuyCurrency = CurrencyType.Coin;
        BuyPrice = buyPrice;
        BuyNum = 1;
        CoinBuyFrom = coinBuyFrom;
        Description = description;
    }

    public static readonly IReadOnlyList<PropConfig> ConfigList =
    [
        new(PropType.AddBox, RewardType.AddBox, LanguageKey.k_title_add_box, 180, 0, LanguageKey.k_item_add_box),
        new(PropType.Drill, RewardType.Drill, LanguageKey.k_title_drill, 100, 1, LanguageKey.k_item_drill),
        new(PropType.Magnet, RewardType.Magnet, LanguageKey.k_title_magnet, 120, 4, LanguageKey.k_item_magnet),
        new(PropType.Broom, RewardType.Broom, LanguageKey.k_title_broom, 120, 2, LanguageKey.k_item_broom),
        new(PropType.Hammer, RewardType.Hammer, LanguageKey.k_title_hammer, 120, 3, LanguageKey.k_item_hammer),
    ];

    private static readonly (Dictionary<PropType, PropConfig> Configs, Dictionary<RewardType, PropType> Rewards) s_Index = Index(ConfigList, c => c.Type);

    public static IReadOnlyDictionary<PropType, PropConfig> ConfigDic => s_Index.Configs;
    public static IReadOnlyDictionary<RewardType, PropType> RewardDic => s_Index.Rewards;

    public static PropConfig? GetConfig(PropType type) => ConfigDic.GetValueOrDefault(type);

    public static PropConfig? GetConfig(RewardType reward) => RewardDic.TryGetValue(reward, out var type) ? GetConfig(type) : null;

    public static int GetVideoToNum(PropType type) => GetConfig(type)?.VideoToNum ?? 0;

    private sealed class State
    {
        public bool HasServer;
    }

    /// <summary>Whether the network was reachable when last asked (false until then); per run.</summary>
    public static bool HasServer
    {
        get => EngineContext.Current.GetService<State>().HasServer;
        private set => EngineContext.Current.GetService<State>().HasServer = value;
    }

    /// <summary>Asks the network again.</summary>
    public static void UpdateHasServer() => HasServer = TimeCenter.HasServer();

    /// <summary>The price in coins: the table's with a network, else 180; <paramref name="isUpdate"/> asks the network first.</summary>
    public int GetBuyPrice(bool isUpdate)
    {
        if (isUpdate) UpdateHasServer();
        return HasServer ? BuyPrice : NoServerPropBuyPrice;
    }
}
