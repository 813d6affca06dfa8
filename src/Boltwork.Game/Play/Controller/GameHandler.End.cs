using Boltwork.Engine;

namespace Boltwork.Game;

// Props and the end of a level: the hammer, winning, losing (the revive offer counts as declined
// until the revive dialog exists), restart, quit and leaving the game scene. The other props,
// the extra box, the level's keys and the base reward come with the props screen.
public sealed partial class GameHandler
{
    // ---- props ------------------------------------------------------------------------------

    /// <summary>
    /// Whether the prop can act on the level now (asked before a prop button takes one from the
    /// stock). None can yet: their animations, whose end gives touch back, are still to come, and a
    /// prop the level cannot play must not be taken from the stock.
    /// </summary>
    public bool CheckCanUseProp(PropType propType) => ArePropsPlayed && CanUsePropNow(propType);

    /// <summary>Whether the level plays the props' effects and animations.</summary>
    public static bool ArePropsPlayed => false;

    /// <summary>The level's own test of a prop: a hole to add, a useful box, a screw in a hole; the hammer always.</summary>
    public bool CanUsePropNow(PropType propType) => propType switch
    {
        PropType.Drill => m_LevelData?.CheckCanCreateHole() ?? false,
        PropType.Magnet => m_LevelData?.CheckCanUseMagnet() ?? false,
        PropType.Broom => m_LevelData?.CheckCanUseBroom() ?? false,
        PropType.Hammer => true,
        _ => false,
    };

    private void UseProp(EventInfo info)
    {
        if (info.Value is not PropType propType) return;
        if (propType != PropType.Hammer)
        {
            Log.Warning($"GameHandler: the {propType} prop has no level effect yet");
            return;
        }
        PlayerModule.Instance.UseProp(propType, true);
        UseProp_Hammer();
    }

    /// <summary>The hammer raised or lowered; auto-turn is off while it is raised.</summary>
    private void UseProp_Hammer()
    {
        SetHammer(!m_IsInHammer);
        UpdateAutoTurn(!m_IsInHammer);
    }

    /// <summary>The view struck a piece in hammer mode: hammer mode ends, touch waits for the prop's animation, the steps start as the hammer lands.</summary>
    public void UseHammer(List<UserStepData> userStepList)
    {
        SetHammer(false);
        PlayUsePropAni();
        StartStep(userStepList, GameConst.HammerTriggerTime);
    }

    /// <summary>A prop's animation is running: touch is off until "PlayPropAniOver".</summary>
    public void PlayUsePropAni()
    {
        m_IsInPropAni = true;
        UpdateTouchState();
    }

    private void PlayPropAniOver(EventInfo info)
    {
        m_IsInPropAni = false;
        UpdateTouchState();
    }

    private void DoAddBox(EventInfo info) => Log.Warning("GameHandler: the extra box has no level effect yet");

    // ---- winning ----------------------------------------------------------------------------

    /// <summary>At the winning action, before its animations: the time stops, the level counts as won.</summary>
    public void GameSuccess()
    {
        RecordGameTime(true);
        EventManager.Instance.TriggerEvent(EventName.GameSuccess_Data);
        PlayerModule.Instance.GameOver(true);
        SetGameState(GameState.Success);
        m_LevelUI.GameOver(true);
    }

    /// <summary>Once the winning action's animations have ended.</summary>
    public void ShowSuccessUI()
    {
        GameManager.ShowBanner(false);
        EventManager.Instance.TriggerEvent(EventName.GameSuccess);
    }

    // ---- losing -----------------------------------------------------------------------------

    /// <summary>The losing action's animations have ended: the revive offer, which for now counts as declined.</summary>
    private void ShowReviveDialog() => OnReviveClose(ReviveType.None);

    /// <summary>The revive offer's answer: declined ends the level as lost and opens the failure screen.</summary>
    public void OnReviveClose(ReviveType reviveType)
    {
        if (reviveType != ReviveType.None) Log.Warning($"GameHandler: a {reviveType} revive cannot be taken yet; the level is lost");
        GameFailure();
        ShowFailureUI();
    }

    /// <summary>The level ends as lost (a declined revive, a restart, a quit).</summary>
    public void GameFailure()
    {
        GameManager.ShowBanner(false);
        RecordGameTime(true);
        PlayerModule.Instance.GameOver(false);
        SetGameState(GameState.Failure);
        m_LevelUI.GameOver(false);
        UpdateTouchState();
    }

    public void ShowFailureUI()
    {
        if (m_LevelData == null) return;
        EventManager.Instance.TriggerEvent(EventName.GameFailure, m_LevelData.FindScrewNum, m_LevelData.ScrewList.Count);
    }

    // ---- leaving ----------------------------------------------------------------------------

    /// <summary>Restart from the pause dialog: the level counts as lost and is entered again; no failure screen.</summary>
    private void GameRestart(EventInfo info)
    {
        AnalyticTools.LevelRestart();
        GameFailure();
        PlayerModule.Instance.RestartLevel();
    }

    /// <summary>Quit from the pause dialog: the level counts as lost, and home.</summary>
    private void GameQuit(EventInfo info)
    {
        AnalyticTools.SettingToHome();
        GameFailure();
        GameManager.ShowBanner(false);
        PlayerModule.Instance.SettingToHome();
    }

    /// <summary>The game screen hides: the level is cleared and its view released; the state stays.</summary>
    private void GameExit(EventInfo info) => GameExit();

    public void GameExit()
    {
        m_Obj.SafeSetActive(false);
        ClearTypeHandler();
    }

    /// <summary>The test builds' debug panel ends a running level at once.</summary>
    private void FastGameOver(EventInfo info)
    {
        if (info.Value is not bool isSuccess || !StatusManager.IsTestMode) return;
        if (!SceneController.CheckInstance() || SceneController.Instance.CurrentScene != GameScene.Game) return;
        if (m_GameState is not (GameState.Start or GameState.InChangeBox)) return;
        if (isSuccess)
        {
            GameSuccess();
            ShowSuccessUI();
        }
        else
        {
            GameFailure();
            ShowFailureUI();
        }
    }
}
