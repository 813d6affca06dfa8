using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The tutorial layer of the game screen: it walks through the steps of the lesson of the level
/// shown (the first level's, or a prop's), asks the controller to let the player do only what the
/// step asks, shows the hand, the bubble, the rotate hint and the mask, and moves on when the
/// step is reported done ("TriggerGuideStep" with the step's type). After the last step the
/// lesson is saved as done and never shown again.
/// </summary>
public sealed class GuideUI : Component
{
    /// <summary>The double-tap marker's place, and its place when a piece lies under the first.</summary>
    public static readonly Vector2 DoubleTapPos = new(340, -360);
    public static readonly Vector2 DoubleTapPosHigh = new(340, 280);
    /// <summary>The hand's waits: between taps, before the double tap starts.</summary>
    public const float TapInterval = 0.5f;
    public const float DoubleTapInterval = 1f;
    public const float DoubleTapDelay = 0.5f;
    /// <summary>The raised prop button is lowered again at once and once more this much later.</summary>
    public const float PropBtnLowerAgain = 0.1f;
    /// <summary>The hole tip's label: its wait, its settle, its fade-in and its rest.</summary>
    public const float TipDelay = 0.5f;
    public const float TipScaleStart = 1.1f;
    public const float TipScaleLow = 0.95f;
    public const float TipScaleLowTime = 0.2f;
    public const float TipFadeTime = 0.11666667f;
    public const float TipRestTime = 0.13333334f;
    /// <summary>The analytics name of the lesson's start.</summary>
    public const string StartName = "Start";

    public Node? m_Obj;
    public Node? m_MaskObj;
    public CanvasGroup? m_MaskCG;
    public GuideMessageUI? m_MessageUI;
    public UIRect? m_FirstMessageRect;
    public UIRect? m_HoleTipRect;
    public GuideHandUI? m_HandUI;
    public GuideRotateUI? m_RotateUI;
    public UIRect? m_DoubleTapRect;
    public UIText? m_TapText;
    public GameLevel? m_GameLevel;
    public GuideData? m_GuideData;
    public int m_Index = -1;
    public GuideStepData? m_StepData;

    private TweenSequence? m_TipAni;
    private bool m_Listening;
    private readonly EventDelegateCallback m_OnLoadLevelDone;
    private readonly EventDelegateCallback m_OnGuideStart;
    private readonly EventDelegateCallback m_OnPlayHandAni;
    private readonly EventDelegateCallback m_OnTriggerStep;

    public GuideUI()
    {
        m_OnLoadLevelDone = _ => LoadLevelDone();
        m_OnGuideStart = _ => GuideStart();
        m_OnPlayHandAni = PlayHandAni;
        m_OnTriggerStep = TriggerStep;
    }

    /// <summary>True while a lesson runs.</summary>
    public bool IsGuiding => m_GuideData != null;

    protected override void Awake() => Listen();

    /// <summary>Hears the lesson's events from now on (the template calls it, so a screen built hidden hears them too).</summary>
    public void Listen()
    {
        if (m_Listening) return;
        m_Listening = true;
        var bus = EventManager.Instance;
        bus.RegisterEvent(EventName.LoadLevelDone, m_OnLoadLevelDone);
        bus.RegisterEvent(EventName.GuideStart, m_OnGuideStart);
        bus.RegisterEvent(EventName.PlayGuideHandAni, m_OnPlayHandAni);
        bus.RegisterEvent(EventName.TriggerGuideStep, m_OnTriggerStep);
    }

    protected override void OnDestroy()
    {
        StopTip();
        if (!m_Listening || !EventManager.CheckInstance()) return;
        m_Listening = false;
        var bus = EventManager.Instance;
        bus.RemoveEvent(EventName.LoadLevelDone, m_OnLoadLevelDone);
        bus.RemoveEvent(EventName.GuideStart, m_OnGuideStart);
        bus.RemoveEvent(EventName.PlayGuideHandAni, m_OnPlayHandAni);
        bus.RemoveEvent(EventName.TriggerGuideStep, m_OnTriggerStep);
    }

    // ---- opening -------------------------------------------------------------------------

    /// <summary>Called by the game screen for every level it opens, before "LoadLevel": the level's lesson, unless it is done.</summary>
    public void Show(GameLevel gameLevel)
    {
        m_GameLevel = gameLevel;
        m_GuideData = PlayerModule.Instance.UpdateGuideData(gameLevel.Level);
        if (m_GuideData == null)
        {
            Hide();
            return;
        }
        m_Obj?.SafeSetActive(true);
        HideAllGuide();
        m_StepData = null;
        m_Index = -1;
    }

    public void Hide()
    {
        HideAllGuide();
        m_Obj?.SafeSetActive(false);
        m_GuideData = null;
        m_StepData = null;
        m_Index = -1;
    }

    public void HideAllGuide()
    {
        StopTip();
        m_MaskObj?.SafeSetActive(false);
        m_MessageUI?.Hide();
        m_HandUI?.Hide();
        m_RotateUI?.Hide();
        m_DoubleTapRect?.Node.SafeSetActive(false);
        m_TapText?.Node.SafeSetActive(false);
    }

    /// <summary>The broom lesson's level starts with screws in the spare holes, for the broom to sweep.</summary>
    private void LoadLevelDone()
    {
        if (m_GuideData?.Type == GuideType.Broom && GameHandler.CheckInstance()) GameHandler.Instance.GuideBroom();
    }

    /// <summary>The level has started: the gates go on and the first step shows.</summary>
    private void GuideStart()
    {
        if (m_GuideData == null) return;
        if (GameHandler.CheckInstance()) GameHandler.Instance.GuideStart();
        if (m_GuideData.Type == GuideType.First) AnalyticTools.Guide(0, StartName);
        MoveStep();
    }

    // ---- steps ---------------------------------------------------------------------------

    private void MoveStep()
    {
        if (m_GuideData == null) return;
        int left = m_Index;
        m_Index++;
        // The double tap is left out while the build has no double tap.
        if (m_GuideData.Type == GuideType.First && left == 1 && !GameConst.HasDoubleClick) m_Index++;
        if (m_Index < m_GuideData.StepList.Count)
        {
            m_StepData = m_GuideData.StepList[m_Index];
            ShowNowStepData();
            return;
        }
        var type = m_GuideData.Type;
        if (GameHandler.CheckInstance()) GameHandler.Instance.GuideEnd();
        PlayerModule.Instance.SetGuided(type);
        Hide();
    }

    private void ShowNowStepData()
    {
        if (m_StepData == null || m_GuideData == null) return;
        var step = m_StepData;
        switch (step.Type)
        {
            case GuideStepType.ScrewToBox:
            case GuideStepType.ScrewToHole:
                DoScrew(step.Value);
                break;
            case GuideStepType.HoleTip:
                ShowHoleTip();
                break;
            case GuideStepType.RotateModel:
                DoRotateModel();
                break;
            case GuideStepType.DoubleTap:
                DoDoubleTap();
                break;
            case GuideStepType.Play:
                SetGestures(turn: true, zoom: true, autoTurn: true);
                break;
            case GuideStepType.Dialog:
                UIManager.Instance.ShowUI(Dialog.GuideProp, m_GuideData.Type);
                break;
            case GuideStepType.PropBtn:
                if (GuideData.PropOf(m_GuideData.Type) is { } prop) EventManager.Instance.TriggerEvent(EventName.GuidePropBtn, prop, true);
                break;
        }
        if (!step.HasMessage) return;
        if (m_GuideData.IsPropGuide)
        {
            // The message comes with the hand, once the raised button says where it is.
            SetMask(active: true, blocks: true, alpha: 1f);
            return;
        }
        if (step.Type == GuideStepType.HoleTip)
        {
            SetMask(active: true, blocks: true, alpha: 0f);
            ShowMessageBelow(m_HoleTipRect, step.Message);
            return;
        }
        m_MaskObj?.SafeSetActive(false);
        ShowMessageBelow(m_FirstMessageRect, step.Message);
    }

    private void ShowMessageBelow(UIRect? anchor, LanguageKey message)
    {
        if (anchor == null) return;
        m_MessageUI?.Show(message, anchor.Node.Position, false);
    }

    private void SetMask(bool active, bool blocks, float alpha)
    {
        m_MaskObj?.SafeSetActive(active);
        if (m_MaskCG == null) return;
        m_MaskCG.BlocksRaycasts = blocks;
        m_MaskCG.Alpha = alpha;
    }

    private static void SetGestures(bool turn, bool zoom, bool autoTurn)
    {
        if (!GameHandler.CheckInstance()) return;
        var handler = GameHandler.Instance;
        handler.UpdateDragTurn(turn);
        handler.UpdateDualDrag(zoom);
        handler.UpdateAutoTurn(autoTurn);
    }

    /// <summary>Only the asked screw may be tapped; the hand taps on it.</summary>
    private void DoScrew(int screwIndex)
    {
        SetGestures(turn: false, zoom: false, autoTurn: false);
        var at = GameHandler.CheckInstance() ? GameHandler.Instance.GuideScrew(screwIndex) : GameHandler.NoGuideScrewPos;
        m_HandUI?.Show(at, true, 0f, TapInterval);
    }

    private void DoRotateModel()
    {
        SetGestures(turn: true, zoom: false, autoTurn: false);
        if (GameHandler.CheckInstance()) GameHandler.Instance.StartGuideRotate();
        m_RotateUI?.Show();
    }

    /// <summary>The marker low on the screen, higher when a piece lies under it; the hand taps twice on it half a second later.</summary>
    private void DoDoubleTap()
    {
        SetGestures(turn: false, zoom: false, autoTurn: false);
        if (m_DoubleTapRect == null) return;
        var marker = m_DoubleTapRect;
        marker.AnchoredPosition = DoubleTapPos;
        marker.Node.SetActive(true);
        if (GameHandler.CheckInstance() && GameHandler.Instance.CheckHasItem(marker.Node.Position)) marker.AnchoredPosition = DoubleTapPosHigh;
        StopTip();
        m_TipAni = Tweens.Sequence().Wait(DoubleTapDelay).Then(() =>
        {
            if (GameHandler.CheckInstance()) GameHandler.Instance.StartGuideDoubleTap();
            m_HandUI?.ShowDoubleTap(marker.Node.Position, true, 0f, DoubleTapInterval);
        });
    }

    /// <summary>The tap prompt settles in; when it has, a release of the finger anywhere ends the step.</summary>
    private void ShowHoleTip()
    {
        if (GameHandler.CheckInstance()) GameHandler.Instance.UpdateAutoTurn(false);
        if (m_TapText == null) return;
        var text = m_TapText;
        text.Node.SetActive(true);
        text.Node.LocalScale = new Vector3(TipScaleStart);
        text.Color = GameConst.HideColor;
        StopTip();
        m_TipAni = Tweens.Sequence()
            .Wait(TipDelay)
            .Then(text.Node.TweenScale(TipScaleLow, TipScaleLowTime))
            .With(text.TweenAlpha(1f, TipFadeTime))
            .Then(text.Node.TweenScale(1f, TipRestTime))
            .Then(() => { if (m_MaskCG != null) m_MaskCG.BlocksRaycasts = false; });
    }

    private void StopTip()
    {
        var running = m_TipAni;
        m_TipAni = null;
        if (running is { IsAlive: true }) running.Stop(complete: false);
    }

    /// <summary>"PlayGuideHandAni" (world position): the raised prop button's place; the hand taps there and the message stands above it.</summary>
    private void PlayHandAni(EventInfo info)
    {
        if (m_StepData == null) return;
        if (info.Value is not Vector3 at)
        {
            Log.Warning($"GuideUI: \"PlayGuideHandAni\" needs a world position, not {EventPayload.Describe(info)}; ignored");
            return;
        }
        m_HandUI?.Show(at, true, 0f, TapInterval);
        if (m_StepData.HasMessage) m_MessageUI?.Show(m_StepData.Message, at, true);
    }

    /// <summary>"TriggerGuideStep" (a step type): the current step is done, when it is that step.</summary>
    private void TriggerStep(EventInfo info)
    {
        if (info.Value is not GuideStepType type)
        {
            Log.Warning($"GuideUI: \"TriggerGuideStep\" needs a step type, not {EventPayload.Describe(info)}; ignored");
            return;
        }
        if (m_StepData == null || m_GuideData == null || m_StepData.Type != type) return;
        HideAllGuide();
        if (m_GuideData.Type == GuideType.First)
        {
            AnalyticTools.Guide(m_StepData.Index + 1, type.ToString());
        }
        else if (type == GuideStepType.PropBtn && GuideData.PropOf(m_GuideData.Type) is { } prop)
        {
            EventManager.Instance.TriggerEvent(EventName.GuidePropBtn, prop, false);
            this.DelayInvoke(() => EventManager.Instance.TriggerEvent(EventName.GuidePropBtn, prop, false), PropBtnLowerAgain);
        }
        MoveStep();
    }

    /// <summary>The hole tip ends at a release of the finger once the mask lets touches through.</summary>
    protected override void Update()
    {
        if (m_GuideData?.Type != GuideType.First || m_StepData?.Type != GuideStepType.HoleTip) return;
        if (m_MaskCG is { BlocksRaycasts: true }) return;
        if (EngineRuntime.Current.Input.GetButtonUp(0)) EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.HoleTip);
    }
}
