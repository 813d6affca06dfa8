namespace Boltwork.Game;

/// <summary>
/// A segment's wins of the current wheel day: none, one (the next win pays double) or two (out
/// of the draw until the next day). Saved as "Index_TriggerNum".
/// </summary>
public sealed class DailySpinRewardData
{
    public const int MaxTriggerNum = 2;

    public DailySpinRewardConfig Config { get; }
    public int TriggerNum { get; set; }

    public DailySpinRewardData(DailySpinRewardConfig config, int triggerNum = 0)
    {
        Config = config;
        TriggerNum = triggerNum;
    }

    /// <summary>1 before the day's first win of the segment, 2 after.</summary>
    public int GetRewardMultiple() => TriggerNum == 0 ? 1 : 2;

    /// <summary>What a win would pay now, with its multiple.</summary>
    public RewardData GetRewardData(bool isVideo, out int multiple)
    {
        multiple = GetRewardMultiple();
        return Config.GetRewardData(multiple, isVideo);
    }

    /// <summary>The number a win would pay now.</summary>
    public int GetRewardNum(out int multiple)
    {
        multiple = GetRewardMultiple();
        return (int)Math.Clamp((long)Config.Reward.Num * multiple, int.MinValue, int.MaxValue);
    }

    /// <summary>Won twice today: out of the draw.</summary>
    public bool IsDisable() => TriggerNum > 1;

    public void ClaimReward() => TriggerNum++;

    public void Clear() => TriggerNum = 0;

    public override string ToString() => SplitUtil.IntToString(Config.Index) + SplitUtil.GetSplitChar(SplitChar.Level1) + SplitUtil.IntToString(TriggerNum);

    /// <summary>"Index_TriggerNum" read back; none for empty text, anything but two integers, or a place the wheel does not have.</summary>
    public static DailySpinRewardData? GetData(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = SplitUtil.Split(text, SplitChar.Level1, false);
        if (parts.Length != 2 || !SplitUtil.IntParse(parts[0], out int index) || !SplitUtil.IntParse(parts[1], out int triggerNum)) return null;
        var config = DailySpinRewardConfig.GetConfig(index);
        return config == null ? null : new DailySpinRewardData(config, triggerNum);
    }
}
