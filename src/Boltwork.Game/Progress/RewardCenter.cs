using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Grants rewards: each <see cref="RewardData"/> goes, by its type, to the operation of
/// <see cref="ConsumableManager"/> that pays it. It also plays the rewarded videos that pay a
/// reward, granting only once the video was watched to its end.
/// <code>
/// RewardCenter.GainReward(new RewardData(RewardType.Coin, 50, 7), false);   // counters catch up later
/// RewardCenter.UpdateReward(reward);                                         // … when the fly-in lands
/// RewardCenter.ShowRewardedAd(RewardCenter.Placement.AddLive, 0, 1, r => …, true, shown => …);
/// </code>
/// Source codes (<see cref="RewardData.From"/>), as analytics reports them. Coins gained: 0 a
/// level completed, 1 the success screen's video, 7 the sign-in, 9 the battle pass, 10 the climb
/// and the race, 11 the key event, 12 the league, 13 free coins, 14 the wheel, 19 the jungle
/// quest, 20 and 21 the pass's free and bought tracks. Props gained: 0 the prop tutorial's gift,
/// 1 bought for coins, 2 a video in the prop dialog, 8 the sign-in, 10 the battle pass, 11 the
/// climb, the race and the key event, 12 the wheel, 17 and 18 the pass's tracks. Coins spent:
/// 0 the extra box, 1 the drill, 2 the broom, 3 the hammer, 4 the magnet, 5 a revive (0 to 5 are
/// spends inside a level), 6 hearts, 7 profile decorations.
/// </summary>
public static class RewardCenter
{
    /// <summary>The rewarded-video placements that pay a reward of this table.</summary>
    public static class Placement
    {
        public const string Coin = "Coin";
        /// <summary>"Prop_{0}" with the <see cref="PropType"/> member's name.</summary>
        public const string Prop = "Prop_{0}";
        public const string Revive = "Revive";
        public const string Complete = "Complete";
        public const string AddLive = "AddLive";

        public static string OfProp(PropType type) => string.Format(Prop, type.ToString());
    }

    /// <summary>The coins of a level completed, with the source 0 (a new reward at every read).</summary>
    public static RewardData CompleteBaseReward => new(RewardType.Coin, 10, 0);

    /// <summary>What the success screen pays instead of its video for players not offered videos.</summary>
    public const int CompleteVideoMultiple = 3;

    private sealed class State
    {
        public bool IsHideAdBtn;
    }

    /// <summary>Whether the success screen's video is withheld from this player; set by each <see cref="GainCompleteBaseReward"/>.</summary>
    public static bool isHideAdBtn
    {
        get => EngineContext.Current.GetService<State>().IsHideAdBtn;
        set => EngineContext.Current.GetService<State>().IsHideAdBtn = value;
    }

    // ---- granting ----

    /// <summary>Grants one reward; a revive (or none) is nothing here, the revive being the caller's.</summary>
    public static void GainReward(RewardData? rewardData, bool isUpdateUI)
    {
        if (rewardData == null) return;
        var stock = ConsumableManager.Instance;
        var type = rewardData.Type;
        if (RewardConfig.ToCurrencyType(type, out var currency))
            stock.GainCurrency(currency, rewardData.Num, rewardData.From, isUpdateUI);
        else if (RewardConfig.ToPropType(type, out var prop))
            stock.GainProp(prop, rewardData.Num, rewardData.From, isUpdateUI);
        else if (RewardConfig.ToHeartType(type, out var heart))
            stock.GainHeart(heart, rewardData.Num, rewardData.From, isUpdateUI, false);
        else if (RewardConfig.ToUnlimitedHeartType(type, out var unlimited))
            stock.GainUnlimitedHeart(unlimited, rewardData.Num, rewardData.From, isUpdateUI);
    }

    /// <summary>Grants each reward in order; nothing for none.</summary>
    public static void GainReward(IEnumerable<RewardData?>? rewardList, bool isUpdateUI)
    {
        if (rewardList == null) return;
        foreach (var reward in rewardList) GainReward(reward, isUpdateUI);
    }

    /// <summary>Announces a reward granted without a screen update, once its fly-in has landed.</summary>
    public static void UpdateReward(RewardData? rewardData)
    {
        if (rewardData == null) return;
        var type = rewardData.Type;
        var events = EventManager.Instance;
        if (RewardConfig.ToCurrencyType(type, out var currency))
            ConsumableManager.Instance.UpdateCurrencyNum(currency, rewardData.Num, ConsumableManager.UpdateTime);
        else if (RewardConfig.ToPropType(type, out var prop))
            events.TriggerEvent(EventName.UpdatePropNum, prop);
        else if (RewardConfig.ToHeartType(type, out var heart))
            events.TriggerEvent(EventName.UpdateHeartNum, new object?[] { heart });
        else if (RewardConfig.ToUnlimitedHeartType(type, out var unlimited))
            events.TriggerEvent(EventName.UpdateHeartUnlimited, unlimited);
    }

    public static void UpdateReward(IEnumerable<RewardData?>? rewardList)
    {
        if (rewardList == null) return;
        foreach (var reward in rewardList) UpdateReward(reward);
    }

    /// <summary>
    /// The coins of a level completed, granted without a screen update (the success screen flies
    /// them): 10, or 30 for a player whose success-screen video is withheld
    /// (<see cref="isHideAdBtn"/>, which the success screen reads). Answers the reward granted.
    /// </summary>
    public static RewardData GainCompleteBaseReward()
    {
        isHideAdBtn = NoRewardAdManager.Instance.IsHideRewardAdBtn(RewardAdFrom.GameSuccess, false);
        var reward = CompleteBaseReward;
        if (isHideAdBtn) reward = reward.GetRatio(CompleteVideoMultiple, reward.From);
        GainReward(reward, false);
        return reward;
    }

    /// <summary>
    /// What a rewarded video of <paramref name="placement"/> pays, with the source
    /// <paramref name="from"/>: "Coin" 10 coins, "Prop_…" one of the prop, "Revive" one revive,
    /// "Complete" <paramref name="multiple"/> × 10 coins, "AddLive" one heart; none for any other text.
    /// </summary>
    public static RewardData? GetVideoReward(string? placement, int from, int multiple)
    {
        switch (placement)
        {
            case Placement.Coin:
                return new RewardData(RewardType.Coin, CurrencyConfig.GetVideoToNum(CurrencyType.Coin), from);
            case Placement.Revive:
                return new RewardData(RewardType.Revive, 1, from);
            case Placement.Complete:
                return CompleteBaseReward.GetRatio(multiple, from);
            case Placement.AddLive:
                return new RewardData(RewardType.Heart, HeartConfig.GetVideoToNum(HeartType.Heart), from);
        }
        foreach (var config in PropConfig.ConfigList)
            if (placement == Placement.OfProp(config.Type))
                return new RewardData(config.Reward, config.VideoToNum, from);
        return null;
    }

    // ---- rewarded videos ----

    /// <summary>
    /// Plays a video for the reward of <paramref name="placement"/> (<see cref="GetVideoReward"/>);
    /// once watched, the reward is granted and handed to <paramref name="gainAction"/>. A placement
    /// without a reward shows nothing: logged, and <paramref name="failureAction"/>(false).
    /// </summary>
    public static void ShowRewardedAd(string placement, int from, int multiple, Action<RewardData>? gainAction, bool isUpdateUI, Action<bool>? failureAction)
    {
        var reward = GetVideoReward(placement, from, multiple);
        if (reward == null)
        {
            Log.Error($"RewardCenter: the video placement {Log.Quote(placement)} pays no reward; no video is shown");
            failureAction?.Invoke(false);
            return;
        }
        ShowRewardedAd(placement, [reward], () => gainAction?.Invoke(reward), isUpdateUI, failureAction);
    }

    /// <summary>Plays a video for one given reward; <paramref name="gainAction"/> runs after it is granted.</summary>
    public static void ShowRewardedAd(string placement, RewardData rewardData, Action? gainAction, bool isUpdateUI, Action<bool>? failureAction, Action? commitWith = null)
        => ShowRewardedAd(placement, [rewardData], gainAction, isUpdateUI, failureAction, commitWith);

    /// <summary>
    /// Plays a video for a list of rewards, described to the advert layer as the total per reward
    /// type ("Coin": 30). Watched to its end: the whole list is granted, then
    /// <paramref name="gainAction"/>. Not shown: <paramref name="failureAction"/>(false) (the player
    /// sees "no video"); shown but closed early: failureAction(true). Nothing is granted then.
    /// <paramref name="commitWith"/> is the caller's own saving of the reward (a claim's record):
    /// it is stored in one commit with the grant; when the store refuses that commit, nothing is
    /// granted or saved, and failureAction(true) runs instead of the gain.
    /// </summary>
    public static void ShowRewardedAd(string placement, IReadOnlyList<RewardData> rewardList, Action? gainAction, bool isUpdateUI, Action<bool>? failureAction, Action? commitWith = null)
    {
        var rewardDic = new Dictionary<string, int>();
        foreach (var reward in rewardList)
        {
            var name = reward.Type.ToString();
            rewardDic[name] = (int)Math.Clamp((long)rewardDic.GetValueOrDefault(name) + reward.Num, int.MinValue, int.MaxValue);
        }
        GameManager.ShowRewardedAd(placement, rewardDic, () =>
        {
            if (commitWith == null)
            {
                GainReward(rewardList, isUpdateUI);
            }
            else if (!ConsumableManager.Instance.Commit(() =>
                     {
                         GainReward(rewardList, isUpdateUI);
                         commitWith();
                     }))
            {
                Log.Error($"RewardCenter: the reward of the video {Log.Quote(placement)} was not stored; nothing was granted");
                failureAction?.Invoke(true);
                return;
            }
            gainAction?.Invoke();
        }, failureAction);
    }
}
