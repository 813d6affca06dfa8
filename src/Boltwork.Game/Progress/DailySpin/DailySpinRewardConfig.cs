namespace Boltwork.Game;

/// <summary>
/// One segment of the daily wheel: its place (<see cref="Index"/>, at Index × −60° on the wheel),
/// its weight in the draw, whether it is the first spin's sure win, what it pays, its picture and
/// the value analytics reports. The table is fixed; its weights add up to 100.
/// </summary>
public sealed class DailySpinRewardConfig
{
    public const int CoinFreeFrom = 14;
    public const int PropFreeFrom = 12;
    public const int CoinVideoFrom = 14;
    public const int PropVideoFrom = 12;

    public int Index { get; }
    public int Weight { get; }
    public bool IsFirst { get; }
    public RewardData Reward { get; }
    public int SpriteIndex { get; }
    public int RewardIndex { get; }

    private DailySpinRewardConfig(int index, int weight, bool isFirst, RewardType type, int num, int spriteIndex, int rewardIndex)
    {
        Index = index;
        Weight = weight;
        IsFirst = isFirst;
        Reward = new RewardData(type, num, From(type, false));
        SpriteIndex = spriteIndex;
        RewardIndex = rewardIndex;
    }

    /// <summary>The segments in wheel order.</summary>
    public static IReadOnlyList<DailySpinRewardConfig> ConfigList { get; } =
    [
        new(0, 30, false, RewardType.Coin, 30, 0, 0),
        new(1, 10, false, RewardType.Broom, 1, 3, 3),
        new(2, 15, true, RewardType.Coin, 100, 1, 1),
        new(3, 30, false, RewardType.Coin, 30, 0, 0),
        new(4, 10, false, RewardType.Magnet, 1, 2, 4),
        new(5, 5, false, RewardType.Coin, 150, 1, 2),
    ];

    public static IReadOnlyList<DailySpinRewardConfig> GetList() => ConfigList;

    /// <summary>The segment at that place, or none.</summary>
    public static DailySpinRewardConfig? GetConfig(int index) => index >= 0 && index < ConfigList.Count ? ConfigList[index] : null;

    /// <summary>
    /// What the segment pays: its own reward for a single free win; otherwise a new reward of the
    /// same type, the number times <paramref name="multiple"/>, from the wheel's source of its style.
    /// </summary>
    public RewardData GetRewardData(int multiple, bool isVideo)
    {
        if (multiple == 1 && !isVideo) return Reward;
        return Reward.GetRatio(multiple, From(Reward.Type, isVideo));
    }

    private static int From(RewardType type, bool isVideo)
    {
        bool isProp = RewardConfig.GetStyle(type) == RewardStyle.Prop;
        return isVideo ? isProp ? PropVideoFrom : CoinVideoFrom : isProp ? PropFreeFrom : CoinFreeFrom;
    }

    public override string ToString() => $"segment {Index} ({Reward.Type} {Reward.Num})";
}
