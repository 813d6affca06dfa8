using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The daily wheel: five spins per wheel day (08:00 to 08:00 of the game clock), the first free
/// and the others each after a rewarded video. A segment pays at most twice a day, its second
/// win double; the very first spin of a player's life lands on the 100 coins. The wheel exists
/// while remote configuration switches it on and the player is above level 10.
/// </summary>
public sealed class DailySpinManager : MonoSingleton<DailySpinManager>
{
    public static class Const
    {
        public const string DailySpinIsFirstRewarded = "DailySpinIsFirstRewarded";
        public const string DailySpinNowDate = "DailySpinNowDate";
        public const string DailySpinRewardList = "DailySpinRewardList";
        public const int DailySpin_UnlockLevel = 11;
        public const int DailySpin_DayMaxNum = 5;
    }

    /// <summary>The rewarded-video placement of the paid spins.</summary>
    public const string VideoPlacement = "DailySpin";

    private bool m_IsFirstRewarded;
    private DateTime m_NowDate;
    private List<DailySpinRewardData> m_RewardList = new();
    private int m_ClaimNum;
    private bool m_Registered;

    /// <summary>Where the draws come from: the run's shared source unless a test or a bench gives its own.</summary>
    public IRandomSource Random { get; set; } = EngineContext.Current.Random;

    protected override void OnInit()
    {
        base.OnInit();
        ReadState();
        CheckDay();
        EventManager.Instance.RegisterEvent(EventName.TriggerOneSecond, OnTriggerOneSecond);
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_Registered && EventManager.CheckInstance()) EventManager.Instance.RemoveEvent(EventName.TriggerOneSecond, OnTriggerOneSecond);
        m_Registered = false;
    }

    /// <summary>The state as saved; a segment list that does not describe the wheel is kept aside and rebuilt with no wins.</summary>
    private void ReadState()
    {
        m_IsFirstRewarded = PlayerPrefsUtil.GetBool(Const.DailySpinIsFirstRewarded);
        m_NowDate = PlayerPrefsUtil.GetDateTime(Const.DailySpinNowDate);
        m_ClaimNum = 0;
        bool exists = PlayerPrefsUtil.Exists(Const.DailySpinRewardList);
        var text = exists ? PlayerPrefsUtil.GetString(Const.DailySpinRewardList) : null;
        string why = "";
        if (exists && TryReadRewardList(text, out var list, out why))
        {
            m_RewardList = list;
            m_ClaimNum = list.Sum(d => d.TriggerNum);
            return;
        }
        if (exists)
        {
            var backup = PlayerPrefsUtil.KeepBackup(Const.DailySpinRewardList);
            Log.Error($"DailySpinManager: the saved segment list {Log.Quote(text)} {why}; it is kept under \"{backup}\" and the wheel starts the day with no wins");
        }
        m_RewardList = DailySpinRewardConfig.ConfigList.Select(c => new DailySpinRewardData(c)).ToList();
        SaveRewardList();
    }

    /// <summary>
    /// Reads a saved segment list: every segment of the wheel exactly once ("," between them,
    /// "Index_TriggerNum" each), each won 0 to 2 times and at most five wins in all. False, with
    /// the reason, for anything else: such a list could leave the draw without a candidate.
    /// </summary>
    public static bool TryReadRewardList(string? text, out List<DailySpinRewardData> list, out string why)
    {
        list = new List<DailySpinRewardData>();
        why = "";
        var seen = new HashSet<int>();
        foreach (var part in SplitUtil.Split(text ?? "", SplitChar.Level2, true))
        {
            var data = DailySpinRewardData.GetData(part);
            if (data == null)
            {
                why = $"has the entry {Log.Quote(part)}, which is no segment";
                return false;
            }
            if (!seen.Add(data.Config.Index))
            {
                why = $"names segment {data.Config.Index} twice";
                return false;
            }
            if (data.TriggerNum is < 0 or > DailySpinRewardData.MaxTriggerNum)
            {
                why = $"counts {data.TriggerNum} wins of segment {data.Config.Index}";
                return false;
            }
            list.Add(data);
        }
        if (seen.Count != DailySpinRewardConfig.ConfigList.Count)
        {
            why = $"holds {seen.Count} of the {DailySpinRewardConfig.ConfigList.Count} segments";
            return false;
        }
        int wins = list.Sum(d => d.TriggerNum);
        if (wins > Const.DailySpin_DayMaxNum)
        {
            why = $"counts {wins} wins in a day of {Const.DailySpin_DayMaxNum} spins";
            return false;
        }
        return true;
    }

    private void SaveRewardList()
        => PlayerPrefsUtil.SetString(Const.DailySpinRewardList, SplitUtil.Join(m_RewardList, d => d.ToString(), SplitChar.Level2));

    private void OnTriggerOneSecond(EventInfo info) => CheckDay();

    /// <summary>
    /// While unlocked, a wheel day later than the saved one (or none saved) starts a new day: no
    /// spins taken, no wins, both saved together, then "UpdateDailySpinRemainNum". A clock set
    /// back before the saved day changes nothing.
    /// </summary>
    public void CheckDay()
    {
        if (!IsUnlock()) return;
        var today = GetNowDate();
        if (PlayerPrefsUtil.Exists(Const.DailySpinNowDate) && today <= m_NowDate) return;
        m_NowDate = today;
        m_ClaimNum = 0;
        foreach (var data in m_RewardList) data.Clear();
        if (!Boltwork.Engine.Storage.PreferencesStore.Current.Transaction(() =>
            {
                PlayerPrefsUtil.SetDateTime(Const.DailySpinNowDate, today);
                SaveRewardList();
            }))
        {
            ReadState();
            return;
        }
        EventManager.Instance.TriggerEvent(EventName.UpdateDailySpinRemainNum);
    }

    // ---- the day ----

    public bool IsUnlock() => RemoteManager.IsSpinOn && PlayerModule.Instance.CurrentLevel >= Const.DailySpin_UnlockLevel;

    public DateTime GetNowTime() => TimeCenter.Instance.GetNowTime();

    /// <summary>The wheel day: the date of now minus 8 hours.</summary>
    public DateTime GetNowDate() => TimeCenter.GetNowDate_8(GetNowTime());

    /// <summary>The next 08:00.</summary>
    public DateTime GetNextDate(out DateTime now)
    {
        now = GetNowTime();
        return TimeCenter.GetDayEndTime_8(now);
    }

    /// <summary>The time to the next 08:00; zero while locked.</summary>
    public TimeSpan GetCDTime()
    {
        if (!IsUnlock()) return TimeSpan.Zero;
        var next = GetNextDate(out var now);
        return next > now ? next - now : TimeSpan.Zero;
    }

    /// <summary>Spins left today (0 while locked); <paramref name="isFree"/> while none was taken today.</summary>
    public int GetRemainNum(out bool isFree)
    {
        if (!IsUnlock())
        {
            isFree = false;
            return 0;
        }
        isFree = m_ClaimNum == 0;
        return Math.Max(0, Const.DailySpin_DayMaxNum - m_ClaimNum);
    }

    /// <summary>Opens the wheel (while unlocked), reporting the tap.</summary>
    public void ShowSpin()
    {
        if (!IsUnlock()) return;
        AnalyticTools.SpinClick();
        UIManager.Instance.ShowUI(Panel.DailySpin);
    }

    public List<DailySpinRewardData> GetSpinRewardList() => m_RewardList;

    public bool IsFirstRewarded => m_IsFirstRewarded;

    public int ClaimNum => m_ClaimNum;

    // ---- a spin ----

    /// <summary>
    /// The draw: before the first spin ever the first-spin segment; otherwise, among the segments
    /// won at most once today (in list order), r in [0, sum of their weights) picks the one whose
    /// weight band holds r. None only when no segment is left, which five spins a day cannot reach.
    /// </summary>
    public DailySpinRewardData? RandomReward(bool isVideo, out RewardData? rewardData, out int multiple)
    {
        DailySpinRewardData? won = null;
        if (!m_IsFirstRewarded) won = m_RewardList.Find(d => d.Config.IsFirst);
        if (won == null)
        {
            var candidates = m_RewardList.Where(d => d.TriggerNum <= 1).ToList();
            int sum = candidates.Sum(d => d.Config.Weight);
            int r = sum > 0 ? Random.Range(0, sum) : 0;
            foreach (var candidate in candidates)
            {
                if (r < candidate.Config.Weight)
                {
                    won = candidate;
                    break;
                }
                r -= candidate.Config.Weight;
            }
        }
        if (won == null)
        {
            rewardData = null;
            multiple = 0;
            return null;
        }
        rewardData = won.GetRewardData(isVideo, out multiple);
        return won;
    }

    /// <summary>
    /// One spin. Refused (<paramref name="failureAction"/>(false)) while locked or after five. The
    /// result is drawn first; a free spin pays at once, a paid one after its video (a video not
    /// watched drops the draw and spends nothing). Paid and recorded in one store commit; then
    /// <paramref name="gainAction"/>(segment, reward, multiple) and "UpdateDailySpinRemainNum".
    /// </summary>
    public void UseSpin(bool isVideo, Action<DailySpinRewardConfig, RewardData, int>? gainAction, Action<bool>? failureAction)
    {
        if (!IsUnlock() || m_ClaimNum >= Const.DailySpin_DayMaxNum)
        {
            failureAction?.Invoke(false);
            return;
        }
        var won = RandomReward(isVideo, out var rewardData, out int multiple);
        if (won == null || rewardData == null)
        {
            Log.Error("DailySpinManager: no segment is left to win today; the spin is refused");
            failureAction?.Invoke(false);
            return;
        }
        int doubleTime = 0;
        if (!isVideo)
        {
            if (!ConsumableManager.Instance.Commit(() =>
                {
                    RewardCenter.GainReward(rewardData, false);
                    doubleTime = RecordRewarded(won);
                }))
            {
                ReadState();
                Log.Error($"DailySpinManager: the free spin's win was not stored; nothing was paid");
                failureAction?.Invoke(false);
                return;
            }
            Announce(won, rewardData, multiple, doubleTime, gainAction);
            return;
        }
        bool recorded = false;
        RewardCenter.ShowRewardedAd(VideoPlacement, rewardData, () => Announce(won, rewardData, multiple, doubleTime, gainAction), false, shown =>
        {
            if (recorded) ReadState(); // the store refused the commit: back to what it holds
            failureAction?.Invoke(shown);
        }, () =>
        {
            recorded = true;
            doubleTime = RecordRewarded(won);
        });
    }

    /// <summary>
    /// The saved part of a win, stored in the commit of its grant: the first spin ever paid, one
    /// more spin today, the segment's win. Answers the segments already won today before this one,
    /// which <see cref="Announce"/> reports once the commit has landed.
    /// </summary>
    private int RecordRewarded(DailySpinRewardData won)
    {
        if (!m_IsFirstRewarded)
        {
            m_IsFirstRewarded = true;
            PlayerPrefsUtil.SetBool(Const.DailySpinIsFirstRewarded, true);
        }
        m_ClaimNum++;
        int doubleTime = m_RewardList.Count(d => d.TriggerNum > 0);
        won.ClaimReward();
        SaveRewardList();
        return doubleTime;
    }

    /// <summary>After a stored win: the analytics event, the caller's animation, then the redraw event.</summary>
    private void Announce(DailySpinRewardData won, RewardData rewardData, int multiple, int doubleTime, Action<DailySpinRewardConfig, RewardData, int>? gainAction)
    {
        AnalyticTools.SpinReward(won.Config, m_ClaimNum, multiple, doubleTime);
        gainAction?.Invoke(won.Config, rewardData, multiple);
        EventManager.Instance.TriggerEvent(EventName.UpdateDailySpinRemainNum);
    }
}
