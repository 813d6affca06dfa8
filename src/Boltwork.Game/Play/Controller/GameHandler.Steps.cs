using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

// The step driver: a tap's steps, batches, the game state they lead to, box changes, the shake
// and play time.
public sealed partial class GameHandler
{
    // Counts the levels cleared, so that a step reporting done after its level has gone stops there.
    private int m_LevelVersion;

    /// <summary>
    /// A tap that took a screw (the view has asked the rules): the unscrew sound and a light
    /// haptic, the save (which already holds the tap's result), then the steps.
    /// </summary>
    public void ClickScrew(UserStepData userStepData)
    {
        AudioManager.Instance.PlayAudioEffect(TurnOutSound);
        VibrateUtil.ClickShowScrew();
        m_LevelUI.StopTipAni();
        SaveHistory();
        DoStep(userStepData, null, 0f);
        ClickGuideScrewToHole();
        ClickGuideScrewToBox();
    }

    /// <summary>A batch: saved first, then its actions side by side, sharing one sound record so each of its sounds plays once.</summary>
    public void StartStep(List<UserStepData> userStepList, float delayTime)
    {
        SaveHistory();
        if (userStepList.Count == 0) return;
        var onlySoundData = new OnlySoundData();
        foreach (var userStepData in userStepList) DoStep(userStepData, onlySoundData, delayTime);
    }

    /// <summary>One action: saved, then played.</summary>
    public void StartStep(UserStepData userStepData, OnlySoundData? onlySoundData, float delayTime)
    {
        SaveHistory();
        DoStep(userStepData, onlySoundData, delayTime);
    }

    /// <summary>The game state follows the action's result at once (a win or a loss is decided before any animation); then its steps play.</summary>
    public void DoStep(UserStepData userStepData, OnlySoundData? onlySoundData, float delayTime)
    {
        UpdateGameState(userStepData.Result);
        DoStep(userStepData, onlySoundData, delayTime, 0, m_LevelVersion);
    }

    private void DoStep(UserStepData userStepData, OnlySoundData? onlySoundData, float delayTime, int index, int levelVersion)
    {
        if (levelVersion != m_LevelVersion) return;
        if (index >= userStepData.StepList.Count)
        {
            DoStepOver(userStepData);
            return;
        }
        m_LevelUI.DoStep(userStepData.StepList[index],
            () => DoStep(userStepData, onlySoundData, delayTime, index + 1, levelVersion), onlySoundData, delayTime);
    }

    private void UpdateGameState(StepResult result)
    {
        var player = PlayerModule.Instance;
        if (!player.IsCurrentUseHeart && m_LevelData != null && m_LevelData.HasProgress()) player.RecordUseHeart();
        switch (result)
        {
            case StepResult.ChangeBox:
                SetGameState(GameState.InChangeBox);
                break;
            case StepResult.Failure:
                player.ShowRevive();
                RecordGameTime(false);
                SetGameState(GameState.Failure);
                m_LevelUI.GameRevive(false);
                break;
            case StepResult.Success:
                GameSuccess();
                EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.Play);
                break;
            default:
                UpdateInChangeBoxState();
                break;
        }
        UpdateTouchState();
    }

    /// <summary>What an action's end starts: the next box change, the success screen or the revive offer.</summary>
    private void DoStepOver(UserStepData userStepData)
    {
        switch (userStepData.Result)
        {
            case StepResult.ChangeBox:
                NextChangeBox(userStepData.GetChangeBoxIndex());
                break;
            case StepResult.Success:
                ShowSuccessUI();
                break;
            case StepResult.Failure:
                ShowReviveDialog();
                break;
        }
    }

    // ---- box changes ------------------------------------------------------------------------

    private void NextChangeBox(EventInfo info)
    {
        if (info.Value is int boxIndex) NextChangeBox(boxIndex);
    }

    /// <summary>
    /// The box is done animating: the screws waiting in the spare holes and the temporary area
    /// move into the open boxes (a batch that ends in a loss when no hole is left free and no
    /// box is changing, as a tap would).
    /// </summary>
    public void NextChangeBox(int boxIndex)
    {
        if (m_LevelData == null) return;
        StartStep(m_LevelData.UpdateBoxHole(boxIndex), 0f);
        if (m_TypeHandler == m_ModelHander) m_ModelHander.UpdateScrewTipState();
    }

    private void UpdateInChangeBoxState(EventInfo info) => UpdateInChangeBoxState();

    /// <summary>Back to Start once no box animates, unless the level has ended.</summary>
    public void UpdateInChangeBoxState()
    {
        if (m_LevelData == null || m_GameState is GameState.Failure or GameState.Success || m_LevelData.HasAniBox()) return;
        SetGameState(GameState.Start);
        UpdateTouchState();
    }

    /// <summary>A full box's lid has closed: the pieces shake briefly.</summary>
    private void TriggerScrewNum(EventInfo info)
    {
        StopShake();
        m_ShakeTrans.TweenShakePosition(ShakeTime, ShakeStrength, ShakeVibrato, ShakeRandomness, snapping: false, fadeOut: true);
    }

    private void StopShake()
    {
        m_ShakeTrans.StopTweens(complete: false);
        m_ShakeTrans.LocalPosition = Vector3.Zero;
    }

    // ---- saving and play time ---------------------------------------------------------------

    private static void SaveHistory() => PlayerModule.Instance.SaveHistory();

    /// <summary>
    /// Adds the play time since the last record to the play record and saves, stopping the count
    /// when <paramref name="isStop"/>; nothing before the start, after the end, or while not timing.
    /// </summary>
    public void RecordGameTime(bool isStop)
    {
        if (m_GameState is GameState.Ready or GameState.Failure or GameState.Success || m_LastTime < 0f) return;
        float now = Time.UnscaledTime;
        PlayerModule.Instance.UpdateTime(now - m_LastTime);
        m_LastTime = isStop ? -1f : now;
        SaveHistory();
    }

    /// <summary>A popup opened: the time so far is recorded.</summary>
    private void OnExistDialog(EventInfo info) => RecordGameTime(false);

    /// <summary>The last popup closed: the count restarts here, so the time popups were open is not counted.</summary>
    private void OnCloseAllDialog(EventInfo info) => m_LastTime = Time.UnscaledTime;
}
