using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The base of every dialog and panel: shown and closed by <see cref="UIManager"/> with the
/// animations of <see cref="ShowType"/> and <see cref="CloseType"/> played on <see cref="m_Content"/>.
/// While it shows it blocks touches behind it but its own controls wait for the show to end.
/// Feature popups override <see cref="OnShow"/>, <see cref="OnClose"/>, <see cref="OnShowOver"/>
/// and <see cref="OnCloseOver"/>; their close buttons call <see cref="CloseSelf"/>.
/// </summary>
public class UIBase : Component
{
    public PanelShowType ShowType = PanelShowType.None;
    public PanelCloseType CloseType = PanelCloseType.None;
    public UIType UiType = UIType.Dialog;

    /// <summary>The template path the manager keeps this instance under; set by every show.</summary>
    public string PanelPath = "";

    public CanvasGroup? m_CanvasGroup;
    public DialogBackground? m_DialogBackground;
    public UIRect? m_Content;

    private Action? m_OnShowOverEvent;
    private Action? m_OnCloseOverEvent;
    private TweenSequence? m_Animation;

    /// <summary>Run once at the end of the next show, then cleared.</summary>
    public event Action OnShowOverEvent
    {
        add => m_OnShowOverEvent += value;
        remove => m_OnShowOverEvent -= value;
    }

    /// <summary>Run once at the end of the close, then cleared.</summary>
    public event Action OnCloseOverEvent
    {
        add => m_OnCloseOverEvent += value;
        remove => m_OnCloseOverEvent -= value;
    }

    /// <summary>The show or close animation now playing, if any.</summary>
    public TweenSequence? RunningAnimation => m_Animation is { IsAlive: true } a ? a : null;

    /// <summary>The caller's arguments (may be none), on every show, before its animation; also when preloading.</summary>
    protected virtual void OnShow(object?[]? param) { }

    /// <summary>The close sequence with the built-in tweens placed (append or join more); none when closing without animation.</summary>
    protected virtual void OnClose(TweenSequence? sequence) { }

    /// <summary>The show has ended and the popup takes input.</summary>
    protected virtual void OnShowOver() { }

    /// <summary>The close has ended; the popup is destroyed right after.</summary>
    protected virtual void OnCloseOver() { }

    /// <summary>
    /// The back key reached this popup, the topmost open one, while it takes input; true when it
    /// acted. A popup with a close button does what that button does; by default nothing happens.
    /// </summary>
    public virtual bool OnBackKey() => false;

    /// <summary>True when <paramref name="button"/> is there to press: shown and taking taps (what the back key asks of a close button).</summary>
    protected static bool CanPress(ClickButton? button) => button != null && button.Node.ActiveInHierarchy && button.m_IsCanTouch;

    /// <summary>Shows (or, preloading, prepares hidden); called only by the manager.</summary>
    public void Show(string path, bool preload, object?[]? param)
    {
        PanelPath = path ?? "";
        Node.SafeSetActive(!preload);
        InitCanvasGroup();
        m_DialogBackground?.SetClickAction(CloseSelf);
        CallbackGuard.Invoke(this, nameof(OnShow), () => OnShow(param));
        if (preload) return;
        StopAnimation();
        if (m_Content == null)
        {
            DoShow();
            return;
        }
        var sequence = Tweens.Sequence().WithTarget(this);
        BuildShow(sequence, m_Content);
        m_Animation = sequence.WhenCompleted(DoShow);
    }

    private void BuildShow(TweenSequence sequence, UIRect content)
    {
        var node = content.Node;
        var group = m_CanvasGroup!;
        switch (ShowType)
        {
            case PanelShowType.InOutBack:
                node.LocalPosition = new Vector3(0, 2000, 0);
                sequence.Then(node.TweenLocalPosition(Vector3.Zero, 1.0f).WithEase(Ease.InOutBack));
                break;
            case PanelShowType.Largen:
                node.LocalScale = new Vector3(0.3f);
                group.Alpha = 0f;
                sequence.Then(node.TweenScale(1f, 0.3f).WithEase(Ease.OutBack)).With(AlphaTo(1f, 0.1f));
                break;
            case PanelShowType.Spread:
                node.LocalScale = new Vector3(0f, 1f, 1f);
                sequence.Then(node.TweenScale(Vector3.One, 0.3f).WithEase(Ease.OutBack));
                break;
            case PanelShowType.Fade:
                group.Alpha = 0f;
                sequence.Then(AlphaTo(1f, 0.4f));
                break;
            case PanelShowType.FastPop:
                node.LocalScale = new Vector3(0.3f);
                sequence.Then(node.TweenScale(1f, 0.3f).WithEase(Ease.OutBack));
                break;
            case PanelShowType.BottomMove:
            {
                var home = content.AnchoredPosition;
                content.AnchoredPosition = new Vector2(home.X, home.Y - content.Height);
                sequence.Then(AnchoredTo(content, home, 0.2f).WithEase(Ease.InOutSine)).With(AlphaTo(1f, 0.1f));
                break;
            }
            case PanelShowType.LeftMove:
                content.OffsetMin = new Vector2(-content.Width, content.OffsetMin.Y);
                sequence.Then(content.DORectOffsetMin(0f, 0.2f));
                break;
        }
    }

    /// <summary>The animated close; called only by <see cref="UIManager.CloseUI(UIBase)"/>.</summary>
    public void Close()
    {
        InitCanvasGroup();
        m_CanvasGroup!.Interactable = false;
        StopAnimation();
        if (m_Content == null || CloseType == PanelCloseType.None)
        {
            CallbackGuard.Invoke(this, nameof(OnClose), () => OnClose(null));
            DoClose();
            return;
        }
        var sequence = Tweens.Sequence().WithTarget(this);
        BuildClose(sequence, m_Content);
        CallbackGuard.Invoke(this, nameof(OnClose), () => OnClose(sequence));
        m_Animation = sequence.WhenCompleted(DoClose);
    }

    private void BuildClose(TweenSequence sequence, UIRect content)
    {
        var node = content.Node;
        switch (CloseType)
        {
            case PanelCloseType.InOutBack:
                sequence.Then(node.TweenLocalPosition(new Vector3(0, 2000, 0), 1.0f).WithEase(Ease.InOutBack));
                break;
            case PanelCloseType.Largen:
                sequence.Then(node.TweenScale(0.3f, 0.3f).WithEase(Ease.InBack)).At(0.2f, AlphaTo(0f, 0.1f));
                break;
            case PanelCloseType.Spread:
                sequence.Then(node.TweenScale(new Vector3(0f, 1f, 1f), 0.3f).WithEase(Ease.InBack));
                break;
            case PanelCloseType.Fade:
                sequence.Then(AlphaTo(0f, 0.4f));
                break;
            case PanelCloseType.BottomMove:
                sequence.Then(AnchoredTo(content, new Vector2(0f, -content.Height), 0.2f).WithEase(Ease.InOutSine)).With(AlphaTo(0f, 0.2f));
                break;
            case PanelCloseType.LeftMove:
                content.OffsetMin = new Vector2(0f, content.OffsetMin.Y);
                sequence.Then(content.DORectOffsetMin(-content.Width, 0.2f));
                break;
            case PanelCloseType.Special:
                break; // the popup's OnClose supplies the animation
        }
    }

    /// <summary>Not interactable, <see cref="OnClose"/> with none, then the end of close at once.</summary>
    public void CloseImmediate()
    {
        InitCanvasGroup();
        m_CanvasGroup!.Interactable = false;
        StopAnimation();
        CallbackGuard.Invoke(this, nameof(OnClose), () => OnClose(null));
        DoClose();
    }

    /// <summary>What a popup's close buttons call.</summary>
    public void CloseSelf() => UIManager.Instance.CloseUI(this);

    /// <summary>End of show: interactable, <see cref="OnShowOver"/>, then the one-time callbacks.</summary>
    public void DoShow()
    {
        m_Animation = null;
        if (m_CanvasGroup != null) m_CanvasGroup.Interactable = true;
        CallbackGuard.Invoke(this, nameof(OnShowOver), OnShowOver);
        var callbacks = m_OnShowOverEvent;
        m_OnShowOverEvent = null;
        if (callbacks != null) CallbackGuard.Invoke(this, nameof(OnShowOverEvent), callbacks);
    }

    /// <summary>End of close: "DialogList", <see cref="OnCloseOver"/>, the one-time callbacks, then the node goes.</summary>
    public void DoClose()
    {
        m_Animation = null;
        EventManager.Instance.TriggerEvent(EventName.DialogList);
        CallbackGuard.Invoke(this, nameof(OnCloseOver), OnCloseOver);
        var callbacks = m_OnCloseOverEvent;
        m_OnCloseOverEvent = null;
        if (callbacks != null)
            foreach (Action callback in callbacks.GetInvocationList())
                CallbackGuard.Invoke(this, nameof(OnCloseOverEvent), callback);
        if (Node.IsAlive()) Node.Destroy();
    }

    /// <summary>Takes the root's canvas group (or adds one); not interactable, blocking touches.</summary>
    public void InitCanvasGroup()
    {
        if (m_CanvasGroup == null || !m_CanvasGroup.IsAlive())
            m_CanvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_CanvasGroup.Interactable = false;
        m_CanvasGroup.BlocksRaycasts = true;
    }

    private void StopAnimation()
    {
        m_Animation?.Stop(complete: false);
        m_Animation = null;
    }

    private Tween AlphaTo(float alpha, float time)
    {
        var group = m_CanvasGroup!;
        return Tweens.Animate(() => group.Alpha, a => group.Alpha = a, alpha, time).WithTarget(group);
    }

    private static Tween AnchoredTo(UIRect rect, Vector2 to, float time)
        => Tweens.Animate(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, time).WithTarget(rect);

    protected override void OnDestroy() => StopAnimation();
}
