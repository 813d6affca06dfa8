/*
 * Draws a calendar cell from a day's config and a state, and passes taps to the action it was
 * given. The dialog works out the state and calls InitUI again after a claim; InitUI stores what
 * it gets and runs UpdateUI, which hides the backgrounds and icons before the state picks what to
 * turn back on. SetLook switches the background and day text, and PlayHint owns the looping tween,
 * which has to be stopped on a redraw and on destroy.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>One day of the sign-in calendar: claimed, claimable today, or a later day.</summary>
public sealed class DailySigninItem : Component
{
    /// <summary>
    /// Not an index into the look lists: those run claimed, later, today, so Unlock (1) uses look 2
    /// and Lock (2) uses look 1.
    /// </summary>
    public enum State
    {
        /// <summary>
        /// An earlier day of the cycle, or today's once its claim is stored.
        /// </summary>
        Claimed = 0,
        /// <summary>Claimable today.</summary>
        Unlock = 1,
        /// <summary>A later day.</summary>
        Lock = 2,
    }

    /// <summary>Where the icons of a day with two rewards sit.</summary>
    public const float TwoIconsX = 132f;

    public UIRect? m_Rect;
    public UIText? m_DayText;
    /// <summary>The day text's colours: claimed, later, today.</summary>
    public Color[] m_DayTextColors = new Color[3];
    public Node? m_ClaimedObj;
    public Node? m_HintClaimObj;
    public List<DailySigninPropItem> m_PropItems = new();
    /// <summary>The backgrounds: claimed, later, today.</summary>
    public List<Node> m_ItemBgList = new();
    /// <summary>The text looks: a later day's, today's.</summary>
    public FontMaterial?[] m_ItemTextOutlineList = new FontMaterial?[2];
    public ButtonTouchEffect? m_Btn;
    public DailySigninConfig? m_Config;
    public State m_State = State.Lock;
    public Action? m_ClickAction;

    private bool m_Bound;
    private TweenSequence? m_HintAni;

    protected override void Awake() => Bind();

    /// <summary>
    /// Runs from both Awake and InitUI. Without a button it returns before setting the flag, so a
    /// later call can still hook it; after that the flag keeps it to one listener. The listener
    /// reads m_ClickAction at the tap, so InitUI can change the action without binding again.
    /// </summary>
    private void Bind()
    {
        if (m_Bound || m_Btn == null) return;
        m_Bound = true;
        m_Btn.AddListener(() => m_ClickAction?.Invoke());
    }

    public void InitUI(DailySigninConfig config, State state, Action? action)
    {
        Bind();
        m_Config = config;
        m_State = state;
        m_ClickAction = action;
        UpdateUI();
    }

    /// <summary>Anchors the cell to its parent's top-left corner, at (x, y) from it.</summary>
    public void SetPos(float x, float y)
    {
        var rect = m_Rect ?? UIRect.Of(Node);
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.AnchoredPosition = new Vector2(x, y);
    }

    public void UpdateUI()
    {
        if (m_Config == null) return;
        // Ids count from 0, so id 0 reads as day 1.
        if (m_DayText != null)
            m_DayText.Text = string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_day), m_Config.m_Id + 1);
        foreach (var bg in m_ItemBgList) bg.SafeSetActive(false);
        foreach (var icon in m_PropItems) icon.Node.SafeSetActive(false);

        FontMaterial? material = null;
        switch (m_State)
        {
            case State.Claimed:
                m_Btn?.SetEnable(false);
                Show(m_HintClaimObj, false);
                Show(m_ClaimedObj, true);
                SetLook(0, null);
                break;
            case State.Unlock:
                m_Btn?.SetEnable(true);
                Show(m_HintClaimObj, true);
                Show(m_ClaimedObj, false);
                material = m_ItemTextOutlineList.ElementAtOrDefault(1);
                SetLook(2, material);
                break;
            default:
                m_Btn?.SetEnable(false);
                Show(m_HintClaimObj, false);
                Show(m_ClaimedObj, false);
                material = m_ItemTextOutlineList.ElementAtOrDefault(0);
                SetLook(1, material);
                break;
        }
        PlayHint(m_State == State.Unlock);
        // A claimed cell keeps its icons hidden; the tick stands in their place.
        if (m_State == State.Claimed) return;

        var shown = new List<DailySigninPropItem>();
        foreach (var reward in m_Config.GetRewardData(1))
        {
            // Rewards find their icon by type. A type without an icon is skipped, and a second
            // reward of the same type leaves the first one's number.
            var icon = m_PropItems.Find(p => p.GetRewardType() == reward.Type);
            if (icon == null || shown.Contains(icon)) continue;
            icon.InitUI(reward.Num, material);
            shown.Add(icon);
        }
        // One icon sits in the middle; with two, the first reward goes to -132 and the second to
        // 132.
        if (shown.Count == 1) shown[0].SetPosX(0f);
        else if (shown.Count == 2)
        {
            shown[0].SetPosX(-TwoIconsX);
            shown[1].SetPosX(TwoIconsX);
        }
    }

    private void SetLook(int index, FontMaterial? material)
    {
        if (index < m_ItemBgList.Count) m_ItemBgList[index].SafeSetActive(true);
        if (m_DayText == null) return;
        if (index < m_DayTextColors.Length) m_DayText.Color = m_DayTextColors[index];
        material?.ApplyTo(m_DayText);
    }

    private static void Show(Node? node, bool active) => node?.SafeSetActive(active);

    // Today's cell breathes a little, so the eye finds it.
    private void PlayHint(bool play)
    {
        m_HintAni?.Stop(complete: false);
        m_HintAni = null;
        if (!play || m_HintClaimObj == null) return;
        var hint = m_HintClaimObj;
        // A tween stopped midway leaves the scale somewhere between 1 and 1.04, so the new loop
        // starts from full size.
        hint.LocalScale = Vector3.One;
        m_HintAni = Tweens.Sequence().WithTarget(hint)
            .Then(hint.TweenScale(1.04f, 0.6f).WithEase(Ease.InOutSine))
            .Then(hint.TweenScale(1f, 0.6f).WithEase(Ease.InOutSine))
            .WithLoops(-1);
    }

    /// <summary>
    /// CreateItems destroys the old copies at each opening, so the loop has to end with its cell.
    /// </summary>
    protected override void OnDestroy() => m_HintAni?.Stop(complete: false);
}
