using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The level screen: the screw views of the level by screw index, and the moves of the rules
/// played on them. Until the boxes, holes and screw flights are drawn, a screw that leaves the
/// layout lets its view go at once (after the step's delay when it has one, with its pieces'
/// physics), every move reports done at once, a box change announces its end and goes on, and
/// the entrance ends as it starts. The controller drives it; it answers by callbacks and events.
/// </summary>
public sealed class LevelUI : Component
{
    /// <summary>The screen's group: its ray blocking is the screen's touch switch.</summary>
    public CanvasGroup m_CanvasGroup = null!;

    private readonly Dictionary<int, IScrewItem> m_ScrewItemDic = new();
    private GameLevel? m_GameLevel;
    private LevelData? m_LevelData;
    private TypeHandler? m_TypeHandler;

    /// <summary>The level shown, or none.</summary>
    public GameLevel? GameLevel => m_GameLevel;

    /// <summary>The screw views of the level now.</summary>
    public IReadOnlyDictionary<int, IScrewItem> ScrewItems => m_ScrewItemDic;

    /// <summary>Once, when the controller starts.</summary>
    public void Init() => m_ScrewItemDic.Clear();

    public void SetLevelData(GameLevel gameLevel, LevelData levelData, TypeHandler typeHandler)
    {
        m_GameLevel = gameLevel;
        m_LevelData = levelData;
        m_TypeHandler = typeHandler;
        m_CanvasGroup.BlocksRaycasts = true;
    }

    /// <summary>The views of the screws still in the layout, in list order, then the pieces.</summary>
    public void ShowLevelData()
    {
        if (m_LevelData == null || m_TypeHandler == null) return;
        foreach (var screw in m_LevelData.ScrewList)
            if (screw.State.IsInLayout()) CreateScrew(screw);
        m_TypeHandler.ShowLevelData();
    }

    /// <summary>Every view back to the view's pools (pending releases dropped first), then the view's pieces.</summary>
    public void ClearLevelData()
    {
        StopAllRoutines();
        if (m_TypeHandler != null)
        {
            foreach (var item in m_ScrewItemDic.Values) m_TypeHandler.RecycleScrewItem(item);
        }
        m_ScrewItemDic.Clear();
        m_TypeHandler?.ClearLevelData();
        m_LevelData = null;
        m_GameLevel = null;
    }

    /// <summary>The entrance of the box and hole rows; with nothing to show it ends at once.</summary>
    public void PlayEnterAni(Action? doneAction) => doneAction?.Invoke();

    public void UpdateTouchState(bool isEnable) => m_CanvasGroup.BlocksRaycasts = isEnable;

    public IScrewItem? CreateScrew(IScrew screw)
    {
        var item = m_TypeHandler?.CreateScrewItem(screw);
        if (item != null) m_ScrewItemDic[screw.Index] = item;
        return item;
    }

    public IScrewItem? GetScrewItem(int screwIndex) => m_ScrewItemDic.GetValueOrDefault(screwIndex);

    /// <summary>Marks a screw still in the layout as held; unmarking works wherever it is.</summary>
    public void UpdateScrewSelectedState(IScrew screw, bool isSelected)
    {
        if (!m_ScrewItemDic.TryGetValue(screw.Index, out var item)) return;
        if (screw.State.IsInLayout() || !isSelected) item.Ani.UpdateSelectedState(isSelected);
    }

    // The tips and their timers come with the boxes and holes.
    public void GameStart() { }

    public void GameRevive(bool isRevive) { }

    public void GameOver(bool isSuccess) { }

    public void StopTipAni() { }

    public void GuideBroom(List<IScrew> screws) { }

    /// <summary>Fires "UpdatePropBtn" with [Broom, some spare hole holds a screw].</summary>
    public void UpdateBroomBtn() => EventManager.Instance.TriggerEvent(EventName.UpdatePropBtn, PropType.Broom, HasHoleScrew());

    public bool HasHoleScrew() => m_LevelData?.HasHoleScrew() ?? false;

    /// <summary>One move of the rules; <paramref name="nextAction"/> always runs, so the chain of an action completes.</summary>
    public void DoStep(StepData stepData, Action? nextAction, OnlySoundData? onlySoundData, float delayTime)
    {
        switch (stepData.Type)
        {
            case StepType.LayoutToHole:
            case StepType.LayoutToBox:
            case StepType.LayoutToTemporary:
                LeaveLayout(stepData.ItemIndex, delayTime);
                if (stepData.Type == StepType.LayoutToHole) UpdateBroomBtn();
                break;
            case StepType.HoleToBox:
            case StepType.HoleToTemporary:
                UpdateBroomBtn();
                break;
            case StepType.ChangeBox:
                EventManager.Instance.TriggerEvent(EventName.UpdateInChangeBoxState);
                break;
        }
        nextAction?.Invoke();
    }

    /// <summary>The view tells the pieces that its screw has gone, then goes back to its pool.</summary>
    private void LeaveLayout(int screwIndex, float delayTime)
    {
        if (!m_ScrewItemDic.TryGetValue(screwIndex, out var item)) return;
        if (delayTime <= 0f)
        {
            ReleaseScrew(screwIndex, item);
            return;
        }
        this.DelayInvoke(() => ReleaseScrew(screwIndex, item), delayTime);
    }

    private void ReleaseScrew(int screwIndex, IScrewItem item)
    {
        if (!m_ScrewItemDic.TryGetValue(screwIndex, out var held) || !ReferenceEquals(held, item)) return;
        m_TypeHandler?.UpdateScrewJointItem(item);
        m_ScrewItemDic.Remove(screwIndex);
        m_TypeHandler?.RecycleScrewItem(item);
    }
}
