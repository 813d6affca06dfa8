using System.Numerics;

namespace Boltwork.Game;

// The tutorial's gates: which screw may be tapped, whether a piece may be held, and the steps
// the player has performed.
public sealed partial class GameHandler
{
    /// <summary>Where <see cref="GuideScrew"/> points when the screw has no view.</summary>
    public static readonly Vector3 NoGuideScrewPos = new(0f, 1f, 90f);

    /// <summary>The first tutorial's screws: the one it sends to a hole and the one it sends to a box.</summary>
    public const int GuideHoleScrewIndex = 5;
    public const int GuideBoxScrewIndex = 4;

    /// <summary>The rotation the tutorial's rotate step asks for, in degrees of drag.</summary>
    public const float GuideRotateMin = 5f;

    public int GuideScrewIndex => m_GuideScrewIndex;
    public float GuideRotateValue => m_GuideRotateValue;
    public int HasDoubleTap => m_HasDoubleTap;
    public int FastClickNum => m_FastClickNum;

    public void GuideStart() => m_IsInGuide = true;

    public void GuideEnd() => m_IsInGuide = false;

    /// <summary>Asks for that screw alone; the answer is its place on the interface plane, or <see cref="NoGuideScrewPos"/> when it has no view (then every screw stays tappable).</summary>
    public Vector3 GuideScrew(int screwIndex)
    {
        var item = m_LevelUI.GetScrewItem(screwIndex);
        if (item == null) return NoGuideScrewPos;
        m_GuideScrewIndex = screwIndex;
        // The head, not the base: a player taps where the hand points, and on a turned level the
        // base can sit beside the head on screen, over the board.
        return ScreenAdapter.GameToUIPos(item.GetHeadPos(), 10f);
    }

    /// <summary>Outside a tutorial every screw; during one none while the double tap is awaited or the rotate step runs, else the one asked for (any when none is).</summary>
    public bool CanClickScrew(int screwIndex)
    {
        if (!m_IsInGuide) return true;
        if (m_HasDoubleTap == 0) return false;
        return (m_GuideScrewIndex == -1 && m_GuideRotateValue < 0f) || screwIndex == m_GuideScrewIndex;
    }

    /// <summary>Whether a touched piece may be held see-through: during a tutorial only once it asks for nothing and auto-turn is on.</summary>
    public bool CanAlphaBlockOrModel()
    {
        if (!m_IsInGuide) return true;
        return m_GuideScrewIndex == -1 && m_HasDoubleTap != 0 && m_InputGesture.AutoTurnEnable;
    }

    /// <summary>Outside a tutorial, or once its double-tap step has been asked.</summary>
    public bool CanDoubleTap() => !m_IsInGuide || m_HasDoubleTap >= 0;

    public void UpdateScrewSelectedState(IScrew screw, bool isSelected) => m_LevelUI.UpdateScrewSelectedState(screw, isSelected);

    private void ClickGuideScrewToHole()
    {
        if (m_GuideScrewIndex != GuideHoleScrewIndex) return;
        m_GuideScrewIndex = -1;
        EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.ScrewToHole);
    }

    private void ClickGuideScrewToBox()
    {
        if (m_GuideScrewIndex != GuideBoxScrewIndex) return;
        m_GuideScrewIndex = -1;
        EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.ScrewToBox);
    }

    public void StartGuideRotate() => m_GuideRotateValue = 0f;

    private void GuideRotate(Vector2 v)
    {
        if (m_GuideRotateValue >= 0f) m_GuideRotateValue += v.Length();
    }

    private void GuideRotateOver()
    {
        if (m_GuideRotateValue < GuideRotateMin) return;
        m_GuideRotateValue = -1f;
        EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.RotateModel);
    }

    public void StartGuideDoubleTap()
    {
        m_HasDoubleTap = 0;
        m_FastClickNum = 0;
    }

    /// <summary>The double-tap step completes with a double tap, or with the second single fast tap.</summary>
    private void GuideDoubleTap(bool isDouble)
    {
        if (!m_IsInGuide || m_HasDoubleTap != 0) return;
        if (!isDouble && ++m_FastClickNum < 2) return;
        m_HasDoubleTap = 1;
        EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.DoubleTap);
    }

    /// <summary>The broom lesson: screws placed into the spare holes, their views seated there.</summary>
    public void GuideBroom()
    {
        if (m_LevelData == null) return;
        m_LevelUI.GuideBroom(m_LevelData.GuideBroom());
    }
}
