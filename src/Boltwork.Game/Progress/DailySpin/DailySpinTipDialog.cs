/*
 * Lists the wheel's odds by copying a hidden pattern row for each config when the dialog is shown,
 * and closes by its button or the back key.
 */
using Boltwork.Engine;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>The wheel's odds (<see cref="Dialog.DailySpinTip"/>): one row per segment with its picture, number and weight.</summary>
public sealed class DailySpinTipDialog : UIBase
{
    public ButtonTouchEffect? m_CloseBtn;
    public Boltwork.Engine.UI.UIRect? m_ProbabilityParent;
    public Node? m_ProbabilityPrefab;
    public List<DailySpinProbabilityItem> m_ProbabilityItemList = new();

    private bool m_Bound;

    protected override void Awake()
    {
        m_ProbabilityPrefab?.SafeSetActive(false);
        // The close listener is added once even if Awake runs again; a second one would call
        // CloseSelf twice per press.
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(CloseSelf);
    }

    protected override void OnShow(object?[]? param)
    {
        // Rows from an earlier showing are removed first, or reopening would list the segments
        // twice. Rows already destroyed are skipped.
        foreach (var item in m_ProbabilityItemList)
            if (item.IsAlive()) item.Node.Destroy();
        m_ProbabilityItemList.Clear();
        m_ProbabilityPrefab?.SafeSetActive(false);
        if (m_ProbabilityPrefab == null || m_ProbabilityParent == null) return;
        foreach (var config in DailySpinRewardConfig.GetList())
        {
            var node = EngineRuntime.Current.Templates.Copy(m_ProbabilityPrefab, m_ProbabilityParent.Node);
            var item = node?.GetComponent<DailySpinProbabilityItem>();
            if (item == null) continue;
            node!.Name = $"Row_{config.Index}";
            item.InitUI(config);
            m_ProbabilityItemList.Add(item);
        }
    }

    public override bool OnBackKey()
    {
        // The back key obeys the close button's own check: if the button cannot be pressed,
        // nothing closes and false is returned.
        if (!CanPress(m_CloseBtn)) return false;
        CloseSelf();
        return true;
    }
}
