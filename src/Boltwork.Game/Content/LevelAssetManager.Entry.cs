using System.Collections;

namespace Boltwork.Game;

// Level entry: whether the current level is played from the downloaded tables with its downloaded
// model and preview, or from the built-in tables; the no-network notice when they are not ready.
public sealed partial class LevelAssetManager
{
    /// <summary>The day the no-network notice was last counted on (calendar date of the game's time).</summary>
    public DateTime NoNetworkTipDate
    {
        get => PlayerPrefsUtil.GetDateTime(Const.NoNetworkTipDateKey);
        set => PlayerPrefsUtil.SetDateTime(Const.NoNetworkTipDateKey, value);
    }

    /// <summary>No-network notices shown on <see cref="NoNetworkTipDate"/>.</summary>
    public int NoNetworkTipDayNum
    {
        get => PlayerPrefsUtil.GetInt(Const.NoNetworkTipDayNumKey, 0);
        set => PlayerPrefsUtil.SetInt(Const.NoNetworkTipDayNumKey, value);
    }

    /// <summary>
    /// Decides where the current level comes from and then calls <paramref name="doneAction"/>; not
    /// at all when the no-network notice is shown instead. A block level always comes from the
    /// downloaded tables; a model level only when its preview group and its model are stored and
    /// current, otherwise from the built-in tables, and then for the rest of its attempts.
    /// </summary>
    public IEnumerator HasNowModel(Action? doneAction)
    {
        LevelGroupIndex = 0;
        var level = PlayerModule.Instance.GetGameLevel(0, true);
        if (level == null)
        {
            // The downloaded tables lack the level: the built-in ones may have it (else the load records code 1).
            ServerManager.ShowLog("HasNowModel", "No level {0} in the server tables", PlayerModule.Instance.CurrentLevel);
            IsServerLevel = false;
            EnterLevel(doneAction);
            yield break;
        }
        if (level.Mode == GameMode.BlockType)
        {
            IsServerLevel = true;
            EnterLevel(doneAction);
            yield break;
        }
        if (m_IsLockedDefaultLevel)
        {
            EnterLevel(doneAction);
            yield break;
        }
        bool isReady = false;
        yield return HasPreview(GetPreviewGroup(level.ModeLevel), has => isReady = has);
        if (isReady) yield return HasModel(level, has => isReady = has);
        if (isReady)
        {
            IsServerLevel = true;
            EnterLevel(doneAction);
            yield break;
        }
        IsServerLevel = false;
        if (ShowNoNetworkTip(level)) yield break;
        m_IsLockedDefaultLevel = true;
        EnterLevel(doneAction);
    }

    /// <summary>
    /// Shows the no-network notice and fetches the level's bundles first, when the limits allow:
    /// twice a calendar day, once a level. True when shown.
    /// </summary>
    public bool ShowNoNetworkTip(GameLevel gameLevel)
    {
        var today = TimeCenter.Instance.GetNowDate(false);
        if (today > NoNetworkTipDate)
        {
            NoNetworkTipDate = today;
            NoNetworkTipDayNum = 0;
        }
        int dayNum = NoNetworkTipDayNum;
        if (dayNum >= Const.NoNetworkTip_DayMaxNum || m_NoNetworkTipLevelNum >= Const.NoNetworkTip_LevelMaxNum) return false;
        NoNetworkTipDayNum = ++dayNum;
        m_NoNetworkTipLevelNum++;
        ServerManager.ShowLog("NoNetworkTip", "DayNum: {0}, LevelNum: {1}", dayNum, m_NoNetworkTipLevelNum);
        DownloadNowModel(gameLevel);
        UIManager.Instance.ShowUI(Dialog.NoModelTip);
        return true;
    }

    /// <summary>Ends the decision: logs a level held to the built-in tables, then calls <paramref name="doneAction"/>.</summary>
    public void EnterLevel(Action? doneAction)
    {
        if (m_IsLockedDefaultLevel) ServerManager.ShowLog("EnterDefaultLevel", "DayNum: {0}, LevelNum: {1}", NoNetworkTipDayNum, m_NoNetworkTipLevelNum);
        doneAction?.Invoke();
    }

    /// <summary>The current level changed: its notice count and its hold on the built-in tables end.</summary>
    public void LevelChange()
    {
        m_NoNetworkTipLevelNum = 0;
        m_IsLockedDefaultLevel = false;
    }
}
