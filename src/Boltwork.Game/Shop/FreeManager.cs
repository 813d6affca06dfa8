using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The free gifts on timers; for now the free revive, one per game day (days begin at 08:00).
/// Made on its first use (the revive dialog), not by the start-up.
/// </summary>
public sealed class FreeManager : MonoSingleton<FreeManager>
{
    public static class Const
    {
        public const string LastFreeReviveDate = "LastFreeReviveDate";
    }

    private DateTime m_LastFreeReviveDate = SplitUtil.DefaultTime;

    /// <summary>The 08:00-based day on which the free revive was last taken; 1970-01-01 when never.</summary>
    public DateTime LastFreeReviveDate => m_LastFreeReviveDate;

    protected override void OnInit()
    {
        base.OnInit();
        if (PlayerPrefsUtil.Exists(Const.LastFreeReviveDate) && !SplitUtil.TimeParse(PlayerPrefsUtil.GetString(Const.LastFreeReviveDate), out _))
            Log.Warning($"FreeManager: \"{Const.LastFreeReviveDate}\" does not read as a time; the free revive counts as never taken");
        m_LastFreeReviveDate = PlayerPrefsUtil.GetDateTime(Const.LastFreeReviveDate);
    }

    private static DateTime Today => TimeCenter.Instance.GetNowDate_8();

    /// <summary>Today's 08:00-based day is later than the day of the last free revive.</summary>
    public bool HasFreeRevive() => Today > m_LastFreeReviveDate;

    /// <summary>The free revive is taken: today's 08:00-based day is stored.</summary>
    public void UseFreeRevive()
    {
        m_LastFreeReviveDate = Today;
        PlayerPrefsUtil.SetDateTime(Const.LastFreeReviveDate, m_LastFreeReviveDate);
    }
}
