using Boltwork.Engine;

namespace Boltwork.Game;

// Props and the end of a level: the drill, magnet, broom and hammer inside a running level, the
// extra box, the revive offer of a lost level, winning, losing, restart, quit and leaving the
// game scene. The prop buttons have already asked CheckCanUseProp and taken the prop from the
// stock when "UseProp" arrives: the controller never touches the stock.
public sealed partial class GameHandler
{
    // ---- props ------------------------------------------------------------------------------

    /// <summary>
    /// Whether the prop can act on the level now (asked before a prop button takes one from the
    /// stock): a hole to add, a useful box, a screw in a hole; the hammer always; the extra box
    /// never (it is opened through "DoAddBox").
    /// </summary>
    public bool CheckCanUseProp(PropType propType) => propType switch
    {
        PropType.Drill => m_LevelData?.CheckCanCreateHole() ?? false,
        PropType.Magnet => m_LevelData?.CheckCanUseMagnet() ?? false,
        PropType.Broom => m_LevelData?.CheckCanUseBroom() ?? false,
        PropType.Hammer => true,
        _ => false,
    };

    private void UseProp(EventInfo info)
    {
        if (info.Value is PropType propType) UseProp(propType);
        else Log.Warning($"GameHandler: \"UseProp\" came without a prop ({EventPayload.Describe(info)}); nothing is used");
    }

    /// <summary>
    /// A prop taken from the stock acts on the level: the use is recorded first (so a prop whose
    /// level operation then gives nothing still counts), then its effect.
    /// </summary>
    public void UseProp(PropType propType)
    {
        if (m_LevelData == null)
        {
            Log.Warning($"GameHandler: the {propType} prop came without a level; nothing is used");
            return;
        }
        PlayerModule.Instance.UseProp(propType, true);
        switch (propType)
        {
            case PropType.Drill:
                UseProp_Drill();
                break;
            case PropType.Magnet:
                UseProp_Magnet();
                break;
            case PropType.Broom:
                UseProp_Broom();
                break;
            case PropType.Hammer:
                UseProp_Hammer();
                break;
        }
    }

    /// <summary>One more spare hole; the drill's button follows whether another may be added.</summary>
    private void UseProp_Drill()
    {
        if (!m_LevelData!.CreateHole(out var holeData) || holeData == null) return;
        SetPropAni();
        m_LevelUI.PlayUseDrillAni(holeData);
        UpdateDrillBtn();
        SaveHistory();
    }

    /// <summary>The open boxes pull screws of their colours off the board as the magnet reaches it.</summary>
    private void UseProp_Magnet()
    {
        if (!m_LevelData!.UseMagnet(out var userStepList) || userStepList.Count == 0) return;
        SetPropAni();
        m_LevelUI.PlayUseMagnetAni();
        StartStep(userStepList, GameConst.MagnetMoveTime);
    }

    /// <summary>The screws of the spare holes go to the temporary slots as the broom reaches them (also a revive's sweep).</summary>
    private void UseProp_Broom()
    {
        if (!m_LevelData!.UseBroom(out var userStepData) || userStepData == null) return;
        SetPropAni();
        m_LevelUI.PlayUseBroomAni();
        SaveHistory();
        DoStep(userStepData, null, GameConst.BroomMoveTime);
    }

    /// <summary>The hammer raised or lowered; auto-turn is off while it is raised.</summary>
    private void UseProp_Hammer()
    {
        SetHammer(!m_IsInHammer);
        UpdateAutoTurn(!m_IsInHammer);
    }

    /// <summary>
    /// The view struck a piece in hammer mode (its screws still on the board as the rules give
    /// them): hammer mode ends, touch waits for the prop's animation, the steps start as the
    /// hammer lands. Any level view calls it with the rules' actions for its piece.
    /// </summary>
    public void UseHammer(List<UserStepData> userStepList)
    {
        SetHammer(false);
        SetPropAni();
        m_LevelUI.PlayUseHammerAni(m_TouchPos);
        StartStep(userStepList, GameConst.HammerTriggerTime);
    }

    /// <summary>A prop's animation is running: touch is off until "PlayPropAniOver". No caller in the game.</summary>
    public void PlayUsePropAni() => SetPropAni();

    private void SetPropAni()
    {
        m_IsInPropAni = true;
        UpdateTouchState();
    }

    private void PlayPropAniOver(EventInfo info)
    {
        m_IsInPropAni = false;
        UpdateTouchState();
    }

    // ---- the extra box ----------------------------------------------------------------------

    private void DoAddBox(EventInfo info)
    {
        if (info.Value is int boxIndex) AddBox(boxIndex, true);
        else Log.Warning($"GameHandler: \"DoAddBox\" came without a box index ({EventPayload.Describe(info)}); no box opens");
    }

    /// <summary>
    /// Opens a locked box (nothing, and nothing recorded, for a box that is not locked); its
    /// new-box animation ends in "NextChangeBox", which moves the waiting screws into it.
    /// <paramref name="isProp"/> is false for the box a revive opens: the colour strategy does not
    /// count it as the player's spend.
    /// </summary>
    public void AddBox(int boxIndex, bool isProp)
    {
        if (m_LevelData == null || !m_LevelData.AddBox(boxIndex)) return;
        PlayerModule.Instance.UseProp(PropType.AddBox, isProp);
        m_LevelUI.PlayAddBoxAni(boxIndex);
    }

    // ---- the revive offer -------------------------------------------------------------------

    /// <summary>
    /// Whether the level still has a locked box for a revive to open. Boxes 0 and 1 always start
    /// open, so the first locked box, when there is one, is box 2 or 3.
    /// </summary>
    private bool HasReviveBox() => m_LevelData != null && m_LevelData.GetVideoBoxIndex() > 1;

    /// <summary>The losing action's animations have ended: the revive offer, for the locked box or the broom.</summary>
    private void ShowReviveDialog()
        => UIManager.Instance.ShowUI(Dialog.Revive, HasReviveBox(), new Action<ReviveType>(OnReviveClose));

    /// <summary>
    /// The revive offer's answer. A revive: the music again, the locked box opened (or the spare
    /// holes swept), the revive recorded, play on. Declined: the level is lost and the failure
    /// screen opens.
    /// </summary>
    public void OnReviveClose(ReviveType reviveType)
    {
        if (m_LevelData == null) return;
        if (reviveType == ReviveType.None)
        {
            GameFailure();
            ShowFailureUI();
            return;
        }
        AudioManager.Instance.PlayBackgroundMusic();
        if (HasReviveBox()) AddBox(m_LevelData.GetVideoBoxIndex(), false);
        else UseProp_Broom();
        PlayerModule.Instance.UseRevive(reviveType);
        SetGameState(GameState.Start);
        UpdateTouchState();
        m_LevelUI.GameRevive(true);
    }

    // ---- winning ----------------------------------------------------------------------------

    /// <summary>
    /// At the winning action, before its animations: the time stops, the level's keys count, the
    /// level counts as won and its base coins are granted; the success screen waits for the animations.
    /// </summary>
    public void GameSuccess()
    {
        RecordGameTime(true);
        EventManager.Instance.TriggerEvent(EventName.GameSuccess_Data);
        CollectKeyManager.Instance.LevelComplete();
        PlayerModule.Instance.GameOver(true);
        RewardCenter.GainCompleteBaseReward();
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

    /// <summary>Quit from the pause dialog: the level counts as lost, and home; no failure screen.</summary>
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
