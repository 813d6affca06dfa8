using Boltwork.Engine;
using EngineLog = Boltwork.Engine.Log;

namespace Boltwork.Game;

/// <summary>
/// The seven-day sign-in calendar: once per calendar day (midnight to midnight of the game
/// clock, not the 08:00 day of the live events) the player claims the next day of the cycle,
/// once or doubled by a rewarded video. The cycle moves one day per claim, so a missed day
/// loses nothing; after day 7 it starts again at day 1. The table and the saved record are
/// built on first use, one per run.
/// </summary>
public static class DailySigninManager
{
    public static class Const
    {
        public const string TAG = "DailySigninManager";
        public const string DailySigninData = "DailySigninData";
        public const int AllDay = 7;
        public const int CoinGetFrom = 7;
        public const int ItemGetFrom = 8;
        public const int UnLockLevel = 10;
        public const int AdRewardMultiplier = 2;
    }

    private sealed class State
    {
        public DailySigninData? Data;
        public List<DailySigninConfig>? ConfigList;
    }

    private static State Current
    {
        get
        {
            var state = EngineContext.Current.GetService<State>();
            if (state.ConfigList == null) OnInit(state);
            return state;
        }
    }

    private static DailySigninData m_Data => Current.Data!;

    private static List<DailySigninConfig> m_ConfigList => Current.ConfigList!;

    /// <summary>Builds the table and loads the record; runs once per run, on first use.</summary>
    public static void OnInit() => _ = Current;

    private static void OnInit(State state)
    {
        state.ConfigList = InitConfig();
        state.Data = InitSaveData();
    }

    private static List<DailySigninConfig> InitConfig() =>
    [
        new(0, new RewardData(RewardType.Coin, 20, Const.CoinGetFrom)),
        new(1, new RewardData(RewardType.Coin, 25, Const.CoinGetFrom)),
        new(2, new RewardData(RewardType.Coin, 30, Const.CoinGetFrom)),
        new(3, new RewardData(RewardType.Drill, 1, Const.ItemGetFrom)),
        new(4, new RewardData(RewardType.Coin, 40, Const.CoinGetFrom)),
        new(5, new RewardData(RewardType.Broom, 1, Const.ItemGetFrom)),
        new(6, new RewardData(RewardType.Magnet, 1, Const.ItemGetFrom), new RewardData(RewardType.Coin, 50, Const.CoinGetFrom)),
    ];

    /// <summary>
    /// The saved record; a missing or unreadable one (its text kept by <see cref="PlayerPrefsUtil.Get{T}"/>)
    /// is replaced by a fresh record, saved at once. A day outside the cycle reads as day 1,
    /// keeping the dates and the claim count.
    /// </summary>
    private static DailySigninData InitSaveData()
    {
        var data = PlayerPrefsUtil.Get<DailySigninData>(Const.DailySigninData);
        if (data == null)
        {
            data = new DailySigninData();
            PlayerPrefsUtil.Set(Const.DailySigninData, data);
            return data;
        }
        if (data.m_DailySigninCount is < 0 or >= Const.AllDay)
        {
            EngineLog.Warning($"{Const.TAG}: the saved next day {data.m_DailySigninCount} is outside 0 to {Const.AllDay - 1}; the cycle goes on from day 1");
            data.m_DailySigninCount = 0;
        }
        return data;
    }

    public static DateTime GetNowTime() => TimeCenter.Instance.GetNowTime();

    /// <summary>
    /// True when the last claim was on another calendar date than today (only equality blocks a
    /// claim, so a clock set back before it allows one). <paramref name="day"/> is the day to
    /// claim, or, after today's claim, the day just claimed.
    /// </summary>
    public static bool CanClaim(out int day)
    {
        var data = m_Data;
        bool canClaim = GetNowTime().Date != data.m_ClaimTime.Date;
        day = canClaim ? data.m_DailySigninCount : data.m_DailySigninCount - 1 < 0 ? Const.AllDay - 1 : data.m_DailySigninCount - 1;
        return canClaim;
    }

    /// <summary>Records a claim and saves it; then "Update_DailySignin_State" and the profile's unlock check.</summary>
    public static void AddDailySignin()
    {
        if (CommitClaim(null)) AnnounceClaim();
    }

    /// <summary>
    /// A claim's record (one more claim, the next day of the cycle, claimed and shown now) saved
    /// in one store commit with <paramref name="grant"/>, the stock change that pays it, so that
    /// a crash never pays a day twice or loses it. False when the store refused the commit:
    /// nothing of it stays, the record is as before.
    /// </summary>
    internal static bool CommitClaim(Action? grant)
    {
        var before = m_Data.Copy();
        bool committed = ConsumableManager.Instance.Commit(() =>
        {
            grant?.Invoke();
            RecordClaim();
        });
        if (!committed)
        {
            SetDailySigninData(before);
            EngineLog.Error($"{Const.TAG}: the claim of day {before.m_DailySigninCount + 1} was not stored; nothing was paid");
        }
        return committed;
    }

    /// <summary>
    /// Claim steps 1 to 3 and the save, for a caller that stores them in its own commit. Answers
    /// the record as it was, for that caller to put back if its commit fails.
    /// </summary>
    internal static DailySigninData RecordClaim()
    {
        var before = m_Data.Copy();
        var data = m_Data.Copy();
        var now = GetNowTime();
        data.m_TotalClaim = data.m_TotalClaim == int.MaxValue ? int.MaxValue : data.m_TotalClaim + 1;
        data.m_DailySigninCount = data.m_DailySigninCount + 1 > Const.AllDay - 1 ? 0 : data.m_DailySigninCount + 1;
        data.m_ClaimTime = now;
        data.m_DialogShowTime = now;
        data.Save();
        Log($"claimed day {before.m_DailySigninCount + 1}; {data.m_TotalClaim} claims in all");
        return before;
    }

    /// <summary>The rewarded-video placement of the doubled claim.</summary>
    public const string VideoPlacement = "DailySignin";

    /// <summary>
    /// Today's claim, paid once: the day's rewards granted without a screen update (the reward
    /// popup flies them) and the claim stored in the same commit. False, paying nothing, when
    /// today is already claimed or the store refused.
    /// </summary>
    public static bool ClaimReward(out DailySigninConfig config)
    {
        config = GetCurConfig();
        var rewards = config.GetRewardData(1);
        return CanClaim(out _) && CommitClaim(() => RewardCenter.GainReward(rewards, false));
    }

    /// <summary>
    /// Today's claim doubled after a rewarded video: once the video is watched to its end, the
    /// doubled rewards and the claim are stored in one commit and <paramref name="gain"/> runs
    /// with the day paid. A video not shown or not watched, or a commit the store refused, pays
    /// nothing and runs <paramref name="failure"/> (true: the video was shown).
    /// </summary>
    public static void ClaimRewardByVideo(Action<DailySigninConfig> gain, Action<bool>? failure)
    {
        if (!CanClaim(out _))
        {
            failure?.Invoke(false);
            return;
        }
        var config = GetCurConfig();
        DailySigninData? before = null;
        RewardCenter.ShowRewardedAd(VideoPlacement, config.GetRewardData(Const.AdRewardMultiplier), () => gain(config), false, shown =>
        {
            // A commit the store refused: the record goes back to what it holds.
            if (before != null) SetDailySigninData(before);
            failure?.Invoke(shown);
        }, () => before = RecordClaim());
    }

    /// <summary>What follows a stored claim: the sign-in views redraw and the profile checks its unlocks.</summary>
    public static void AnnounceClaim()
    {
        EventManager.Instance.TriggerEvent(EventName.Update_DailySignin_State);
        UserSystemManager.Instance.TriggerUnlock(DecorateUnlockType.DailySigninClaim);
    }

    /// <summary>False when today's date is the date of the last claim; otherwise whether the calendar was not shown today.</summary>
    public static bool CanShowDialog()
    {
        var data = m_Data;
        var today = GetNowTime().Date;
        if (data.m_ClaimTime.Date == today) return false;
        return data.m_DialogShowTime.Date != today;
    }

    /// <summary>The calendar was shown now: saved, and "Update_DailySignin_State".</summary>
    public static void SetDialogShow()
    {
        var data = m_Data.Copy();
        data.m_DialogShowTime = GetNowTime();
        data.Save();
        EventManager.Instance.TriggerEvent(EventName.Update_DailySignin_State);
    }

    /// <summary>
    /// The step of the home dialog queue: above level 10, when the calendar may open by itself
    /// today, it opens (automatically) and <paramref name="action"/>(true) runs when its business
    /// is over; otherwise action(false) at once.
    /// </summary>
    public static void TryShowHomeDailySignin(Action<bool>? action)
    {
        if (PlayerModule.Instance.CurrentLevel > Const.UnLockLevel && CanShowDialog())
        {
            var data = new DailySigninDialog.Data { m_IsAutoShow = true, m_CloseAction = () => action?.Invoke(true) };
            if (UIManager.Instance.ShowUI(Dialog.DailySignin, data) != null) return;
        }
        action?.Invoke(false);
    }

    public static DailySigninConfig? GetDailySigninConfig(int id) => m_ConfigList.Find(c => c.m_Id == id);

    /// <summary>A copy of the table (the days themselves are shared; their rewards are handed out only as copies).</summary>
    public static List<DailySigninConfig> GetConfigList() => new(m_ConfigList);

    /// <summary>The day the next claim pays.</summary>
    public static DailySigninConfig GetCurConfig() => GetDailySigninConfig(m_Data.m_DailySigninCount) ?? m_ConfigList[0];

    public static DailySigninData GetDailySigninData() => m_Data;

    /// <summary>Replaces the record in memory (not saved); none is refused.</summary>
    public static void SetDailySigninData(DailySigninData? data)
    {
        if (data == null)
        {
            EngineLog.Warning($"{Const.TAG}: no record given; the record is kept");
            return;
        }
        Current.Data = data;
    }

    /// <summary>Saves a fresh record (the debug panel).</summary>
    public static void ClearData() => new DailySigninData().Save();

    /// <summary>Claims ever made (the profile's unlocks).</summary>
    public static int GetTotalClaim() => m_Data.m_TotalClaim;

    /// <summary>"DailySigninManager {text}", in test mode only.</summary>
    public static void Log(string text)
    {
        if (StatusManager.IsTestMode) EngineLog.Info(string.Format("{0} {1}", Const.TAG, text));
    }
}
