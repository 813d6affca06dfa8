using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The level's head-up display: the top bar (pause and the coin counter), the level title with
/// the preview strip, the screw counter, the key counter, and the bottom bar (zoom slider, locate
/// button, prop buttons). It enters each level ("LoadLevel", then its entrance on "PlayEnterAni"),
/// becomes touchable on "GameStart", flies a used prop's icon to its target, and opens the pause,
/// shop and prop dialogs. It talks to the controller only through the event bus.
/// <code>
/// gameUI.Init();            // once: the prop buttons, the strip, the entrance
/// gameUI.Show(gameLevel);   // every level: "LoadLevel" and the zoom at rest
/// gameUI.Hide();            // "GameExit"
/// </code>
/// </summary>
public sealed partial class GameUI : Component
{
    public const float SliderMax = GameConst.FieldOfView_Max;
    public const float SliderMin = GameConst.FieldOfView_Min;
    /// <summary>The screw counter's sound and particle, at frame 115 of the entrance.</summary>
    public const float TargetSoundTime = 1.9166666f;
    /// <summary>The key counter slides in at frame 200 of the entrance.</summary>
    public const float KeyEnterTime = 3.3333333f;
    public const string TargetSound = "sfx_UI_Target";
    public const string HardLevelSound = "sfx_UI_hardlevel";
    /// <summary>From the top bar's place to where the bars start the entrance.</summary>
    public static readonly Vector3 BarStartOffset = new(0, 159, 0);
    public static readonly Vector3 PropBarStartPos = new(0, -212, 0);
    public static readonly Vector3 PropBarPos = new(0, -5, 0);
    public static readonly Vector3 ScrewEndPos = new(141, 0, 0);
    /// <summary>The screw counter's start lies this far above the middle of the safe screen's height.</summary>
    public const float ScrewStartTop = 598f;
    public const float ScrewBackOff = 17f;

    public Node m_Obj = null!;
    public CanvasGroup m_CanvasGroup = null!;
    public CanvasGroup? m_MaskCG;
    public HardEnterAni? m_HardEnterAni;
    public Node? m_TitleObj;
    public UIRect? m_TitleRect;
    public CanvasGroup? m_TitleCG;
    public ButtonTouchEffect? m_PauseBtn;
    public CurrencyUIBtn? m_CurrencyUIBtn;
    public Node? m_LevelMessageObj;
    public UIRect? m_LevelMessageRect;
    public CanvasGroup? m_LevelMessageCG;
    public UIText? m_LevelText;
    public Engine.Rendering.Font?[] m_LevelTextFonts = [];
    /// <summary>The title's look per font index, on a normal level and on a super-hard one.</summary>
    public TextLook[] m_LevelTextMaterials = [];
    public TextLook[] m_LevelTextSuperHardMaterials = [];
    public LevelPreviewUI? m_LevelPreviewUI;
    public UIRect? m_ScrewNumRect;
    public UIText? m_ScrewNumText;
    public Node? m_ScrewParticleObj;
    public CollectKeyNumUI? m_CollectKeyNumUI;
    public Node? m_BottomObj;
    public UIRect? m_BottomRect;
    public CanvasGroup? m_BottomCG;
    public ButtonTouchEffect? m_LocateBtn;
    public UISlider? m_ViewSlider;
    public Node? m_PropUIObj;
    public UIRect? m_PropUIRect;
    public UIRect? m_PropParent;
    public string m_PropBtnPrefab = HudTemplates.PropBtnPath;
    public Node? m_HammerTipObj;
    /// <summary>One flying prop icon per prop type, by the type's value minus 1 (Drill, Magnet, Broom, Hammer).</summary>
    public UIRect?[] m_PropUseAniTrans = [];
    public Node? m_TestBtnObj;
    public ButtonTouchEffect? m_TestBtn;
    public Node? m_TestModeObj;

    public Dictionary<PropType, PropBtn>? m_PropBtnDic;
    public FrameGroupData? m_EnterAniData;
    public Vector3 m_ScrewStartPos;
    public Vector3 m_ScrewEndPos;
    public GameLevel? m_GameLevel;
    public bool m_IsFirstGuide;
    public bool m_IsGameOver;
    public float m_FieldOfView = GameConst.FieldOfView_Default;
    public TweenSequence? m_BottomAni;
    public int m_FindScrewNum;
    public int m_TotalScrewNum;
    public int m_TouchNum;

    private TweenSequence? m_EnterAni;
    private bool m_IsShown;
    private bool m_Started;
    private (string Name, EventDelegateCallback Handler)[] m_Events = [];

    /// <summary>Whether the display takes touches (after "GameStart", unless the controller turned them off).</summary>
    public bool IsTouchable => m_CanvasGroup.BlocksRaycasts;

    /// <summary>The level's entrance sequence while it runs.</summary>
    public TweenSequence? EnterAni => m_EnterAni is { IsAlive: true } ? m_EnterAni : null;

    // ---- building ---------------------------------------------------------------------------

    public void Init()
    {
        InitPropDic();
        m_LevelPreviewUI?.Init();
        var safe = ScreenAdapter.GetUISafeSize();
        m_ScrewStartPos = new Vector3(safe.X * 0.5f, ScrewStartTop - safe.Y * 0.5f, 0f);
        m_ScrewEndPos = ScrewEndPos;
        m_EnterAniData = BuildEnterAni();
        m_Events =
        [
            (EventName.UpdateTouchState, UpdateTouchState),
            (EventName.UpdateViewValue, UpdateViewValue),
            (EventName.DoubleClickView, DoubleClickView),
            (EventName.InitScrewNum, InitScrewNum),
            (EventName.TriggerScrewNum, TriggerScrewNum),
            (EventName.UpdateHammerState, UpdateHammerState),
            (EventName.PlayUsePropAni, PlayUsePropAni),
            (EventName.UpdatePropBtn, UpdatePropBtn),
            (EventName.ClickAddBox, OnClickAddBox),
            (EventName.PlayEnterAni, PlayEnterAni),
            (EventName.GameStart, GameStart),
            (EventName.UI_EVENT_EXIST_SHOW_DIALOG, OnExistDialog),
            (EventName.UI_EVENT_CLOSE_ALL_DIALOG, OnCloseAllDialog),
            (EventName.IAP_EVENT_UPDATE_NO_ADS_STATE, UpdateNoAdsState),
            (EventName.PlayPropTipAni, PlayPropTipAni),
            (EventName.StopPropTipAni, StopPropTipAni),
        ];
    }

    /// <summary>The buttons, made once under the prop bar in the order Drill, Broom, Hammer, Magnet.</summary>
    private void InitPropDic()
    {
        if (m_PropBtnDic != null || m_PropParent == null) return;
        m_PropBtnDic = new Dictionary<PropType, PropBtn>();
        var types = GameConst.PropTypeList;
        var templates = EngineRuntime.Current.Templates;
        for (int i = 0; i < types.Count; i++)
        {
            var btn = templates.Instantiate<PropBtn>(m_PropBtnPrefab, m_PropParent.Node);
            if (btn == null) continue;
            btn.Node.Name = $"PropBtn_{types[i]}";
            UIRect.Of(btn.Node).AnchoredPosition = new Vector2((i - (types.Count - 1) / 2f) * HudTemplates.PropBtnSpacing, 0);
            // A bought prop lands on the button itself: the flying icon of its type is hidden between flights.
            btn.Init(types[i], btn.m_AniParent, CheckCanUseProp, OnBuyProp, OnClickPropBtn);
            m_PropBtnDic[types[i]] = btn;
        }
    }

    /// <summary>The nine tracks of the entrance, keyed at 60 frames a second.</summary>
    private FrameGroupData BuildEnterAni()
    {
        var hide = GameConst.HideColor;
        var show = Engine.Rendering.Color.White;
        var group = new FrameGroupData();
        if (m_MaskCG != null)
            group.Add(new FramePathData(m_MaskCG, [new(113, hide, Ease.Linear), new(118, show, Ease.Linear), new(184, show, Ease.Linear), new(190, hide, Ease.Linear)], Ease.Linear, false));
        void Bar(UIRect? rect, CanvasGroup? cg, int fadeEnd)
        {
            if (rect != null) group.Add(new FramePathData(rect, [new(188, BarStartOffset), new(214, Vector3.Zero)], Ease.InOutSine, false));
            if (cg != null) group.Add(new FramePathData(cg, [new(188, hide, Ease.Linear), new(fadeEnd, show, Ease.Linear)], Ease.Linear, false));
        }
        Bar(m_TitleRect, m_TitleCG, 201);
        Bar(m_LevelMessageRect, m_LevelMessageCG, 201);
        if (m_BottomCG != null) group.Add(new FramePathData(m_BottomCG, [new(188, hide, Ease.Linear), new(214, show, Ease.Linear)], Ease.Linear, false));
        if (m_PropUIRect != null) group.Add(new FramePathData(m_PropUIRect, [new(188, PropBarStartPos), new(214, PropBarPos)], Ease.InOutSine, false));
        if (m_ScrewNumRect != null)
        {
            group.Add(new FramePathData(m_ScrewNumRect.Node, FramePathType.LocalScale,
                [new(118, new Vector3(0)), new(127, new Vector3(1.6f)), new(136, new Vector3(1.5f)), new(175, new Vector3(1.5f)), new(200, new Vector3(0.95f)), new(208, Vector3.One)],
                Ease.InOutSine, false));
            var away = m_ScrewStartPos - m_ScrewEndPos;
            var d = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.Zero;
            group.Add(new FramePathData(m_ScrewNumRect,
                [new(158, m_ScrewStartPos), new(175, m_ScrewStartPos + ScrewBackOff * d), new(200, m_ScrewEndPos)], Ease.InOutSine, false));
        }
        return group;
    }

    /// <summary>When the display starts: its buttons and slider wired once.</summary>
    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        InitTest();
        m_PauseBtn?.AddListener(OnClickPauseBtn);
        if (m_CurrencyUIBtn != null)
        {
            m_CurrencyUIBtn.AddListener(OnClickCurrencyBtn);
            m_CurrencyUIBtn.SetEnable(true);
        }
        m_LocateBtn?.AddListener(OnClickLocateBtn);
        m_ViewSlider?.OnValueChanged.AddListener(OnViewValueChange);
    }

    // ---- showing ----------------------------------------------------------------------------

    public void Show(GameLevel gameLevel)
    {
        Start(); // the first level is shown before the display's first frame
        m_GameLevel = gameLevel;
        m_IsFirstGuide = gameLevel.Level == 0 && !PlayerModule.Instance.HasGuided(GuideType.First);
        m_IsGameOver = false;

        m_Obj.SafeSetActive(true);
        m_CanvasGroup.BlocksRaycasts = false;
        m_MaskCG?.Node.SafeSetActive(false);
        StopEnterAni();

        m_TitleObj?.SafeSetActive(!m_IsFirstGuide);
        SetBar(m_TitleRect, m_TitleCG, Vector3.Zero);
        SetCurrencyFlyEnable();

        m_LevelMessageObj?.SafeSetActive(!m_IsFirstGuide);
        SetBar(m_LevelMessageRect, m_LevelMessageCG, Vector3.Zero);
        ShowLevelTitle(gameLevel);
        m_LevelPreviewUI?.Show(gameLevel.Level);

        m_ScrewParticleObj?.SafeSetActive(false);
        if (m_ScrewNumRect != null)
        {
            m_ScrewNumRect.Node.LocalScale = Vector3.One;
            m_ScrewNumRect.AnchoredPosition3D = m_ScrewEndPos;
        }

        UpdateNoAdsState(null);
        StopBottomAni();
        m_BottomObj?.SafeSetActive(!m_IsFirstGuide);
        if (m_BottomCG != null)
        {
            m_BottomCG.Alpha = 1f;
            m_BottomCG.BlocksRaycasts = true;
        }
        m_PropUIObj?.SafeSetActive(true);
        if (m_PropUIRect != null) m_PropUIRect.AnchoredPosition3D = PropBarPos;
        if (m_PropBtnDic != null) foreach (var btn in m_PropBtnDic.Values) btn.UpdateShow();
        m_HammerTipObj?.SafeSetActive(false);
        foreach (var icon in m_PropUseAniTrans) icon?.Node.SafeSetActive(false);

        AddEvent();
        if (m_ViewSlider != null)
        {
            m_ViewSlider.MaxValue = SliderMax;
            m_ViewSlider.MinValue = SliderMin;
        }
        EventManager.Instance.TriggerEvent(EventName.LoadLevel, gameLevel);
        InitViewValue();
        m_CollectKeyNumUI?.UpdateUI();
    }

    private static void SetBar(UIRect? rect, CanvasGroup? cg, Vector3 at)
    {
        if (rect != null) rect.AnchoredPosition3D = at;
        if (cg != null) cg.Alpha = 1f;
    }

    /// <summary>The title "Level N" in the language's face, its colours those of a normal or a super-hard level.</summary>
    private void ShowLevelTitle(GameLevel gameLevel)
    {
        if (m_LevelText == null) return;
        int font = LanguageController.Instance.GetFontIndex();
        if (font >= 0 && font < m_LevelTextFonts.Length && m_LevelTextFonts[font] is { } face) m_LevelText.Font = face;
        var colors = gameLevel.IsSuperHard() ? m_LevelTextSuperHardMaterials : m_LevelTextMaterials;
        if (colors.Length > 0)
        {
            var look = colors[Math.Clamp(font, 0, colors.Length - 1)];
            m_LevelText.Color = look.Face;
            m_LevelText.OutlineColor = look.Outline;
        }
        // Levels count from 1 on screen; the saved level counts the levels won.
        m_LevelText.Text = string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_level), gameLevel.Level + 1);
    }

    public void Hide()
    {
        m_Obj.SafeSetActive(false);
        m_IsGameOver = true;
        SetCurrencyFlyDisable();
        StopEnterAni();
        StopBottomAni();
        StopTestWindow();
        RemoveEvent();
        EventManager.Instance.TriggerEvent(EventName.GameExit);
    }

    private void AddEvent()
    {
        UpdateTestEntrance();
        if (m_IsShown) return; // a second show without a hide hears each event once
        m_IsShown = true;
        var bus = EventManager.Instance;
        foreach (var (name, handler) in m_Events) bus.RegisterEvent(name, handler);
    }

    private void RemoveEvent()
    {
        if (!m_IsShown) return;
        m_IsShown = false;
        if (!EventManager.CheckInstance()) return;
        var bus = EventManager.Instance;
        foreach (var (name, handler) in m_Events) bus.RemoveEvent(name, handler);
    }

    protected override void OnDestroy() => RemoveEvent();

    // ---- the end of a level and the coin fly-ins --------------------------------------------

    /// <summary>The level has ended: coins no longer fly into the top bar.</summary>
    public void GameOver(bool isSuccess)
    {
        m_IsGameOver = true;
        SetCurrencyFlyDisable();
    }

    public void SetCurrencyFlyEnable()
    {
        if (!m_IsGameOver && m_CurrencyUIBtn != null) m_CurrencyUIBtn.SetFlyEnable(true);
    }

    public void SetCurrencyFlyDisable() => m_CurrencyUIBtn?.SetFlyEnable(false);

    private void OnExistDialog(EventInfo info) => SetCurrencyFlyDisable();

    private void OnCloseAllDialog(EventInfo info) => SetCurrencyFlyEnable();

    // ---- the entrance -----------------------------------------------------------------------

    private void PlayEnterAni(EventInfo info)
    {
        if (m_IsFirstGuide) return;
        if (m_MaskCG != null)
        {
            m_MaskCG.Node.SafeSetActive(true);
            m_MaskCG.Alpha = 0f;
        }
        StopEnterAni();
        if (m_GameLevel?.IsSuperHard() == true)
        {
            AudioManager.Instance.PlayAudioEffect(HardLevelSound);
            m_HardEnterAni?.Play(null);
            m_CollectKeyNumUI?.ShowEnterOver();
            return;
        }
        m_HardEnterAni?.Hide();
        SetEntranceStart(m_TitleRect, m_TitleCG);
        SetEntranceStart(m_LevelMessageRect, m_LevelMessageCG);
        if (m_BottomCG != null) m_BottomCG.Alpha = 0f;
        if (m_PropUIRect != null) m_PropUIRect.AnchoredPosition3D = PropBarStartPos;
        if (m_ScrewNumRect != null)
        {
            m_ScrewNumRect.Node.LocalScale = Vector3.Zero;
            m_ScrewNumRect.AnchoredPosition3D = m_ScrewStartPos;
        }
        var seq = ExtensionMethodKinetra.Play(m_EnterAniData);
        seq.At(TargetSoundTime, () =>
        {
            AudioManager.Instance.PlayAudioEffect(TargetSound);
            m_ScrewParticleObj?.SafeSetActive(true);
        });
        seq.At(KeyEnterTime, () => m_CollectKeyNumUI?.PlayEnterAni());
        seq.WithTarget(Node);
        m_EnterAni = seq;
    }

    private static void SetEntranceStart(UIRect? rect, CanvasGroup? cg)
    {
        if (rect != null) rect.AnchoredPosition3D = BarStartOffset;
        if (cg != null) cg.Alpha = 0f;
    }

    private void StopEnterAni()
    {
        if (m_EnterAni is { IsAlive: true }) m_EnterAni.Stop();
        m_EnterAni = null;
    }

    /// <summary>"GameStart": touchable, the mask and the particle off, the deep links started.</summary>
    private void GameStart(EventInfo info)
    {
        m_CanvasGroup.BlocksRaycasts = true;
        m_MaskCG?.Node.SafeSetActive(false);
        m_ScrewParticleObj?.SafeSetActive(false);
        DeepLinkManager.Instance.Init();
    }

    private void UpdateTouchState(EventInfo info)
    {
        if (info.Value is bool touchable) m_CanvasGroup.BlocksRaycasts = touchable;
        else Log.Warning($"GameUI: \"UpdateTouchState\" needs a bool, not {EventPayload.Describe(info)}; ignored");
    }

    private void DoubleClickView(EventInfo info)
    {
        // The double tap's zoom is switched off (GameConst.HasDoubleClick).
    }

    // ---- the screw counter ------------------------------------------------------------------

    private void InitScrewNum(EventInfo info)
    {
        if (!info.TryGet(0, out int found) || !info.TryGet(1, out int total))
        {
            Log.Warning($"GameUI: \"InitScrewNum\" needs [found, total], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        m_FindScrewNum = found;
        m_TotalScrewNum = total;
        m_ScrewNumText?.ShowProgress(m_FindScrewNum, m_TotalScrewNum);
    }

    /// <summary>A full box closed: three more screws found.</summary>
    private void TriggerScrewNum(EventInfo info)
    {
        m_FindScrewNum += GameConst.BoxScrewNum;
        m_ScrewNumText?.ShowProgress(m_FindScrewNum, m_TotalScrewNum);
    }

    // ---- zoom -------------------------------------------------------------------------------

    /// <summary>The zoom at rest: 61.92 degrees, told to the controller even when the slider stood there already.</summary>
    private void InitViewValue()
    {
        m_FieldOfView = GameConst.FieldOfView_Default;
        m_ViewSlider?.SetValueWithoutNotify(GameConst.GetSliderValue(m_FieldOfView));
        EventManager.Instance.TriggerEvent(EventName.ViewSliderChange, m_FieldOfView);
    }

    /// <summary>A pinch or wheel step: positive zooms in (a narrower view), within the slider's range.</summary>
    private void UpdateViewValue(EventInfo info)
    {
        if (info.Value is not float change || !float.IsFinite(change))
        {
            Log.Warning($"GameUI: \"UpdateViewValue\" needs a finite float, not {EventPayload.Describe(info)}; ignored");
            return;
        }
        float fieldOfView = Math.Clamp(m_FieldOfView - change, GameConst.FieldOfView_Min, GameConst.FieldOfView_Max);
        if (m_ViewSlider != null) m_ViewSlider.Value = GameConst.GetSliderValue(fieldOfView);
        else OnViewValueChange(GameConst.GetSliderValue(fieldOfView));
    }

    public void OnViewValueChange(float sliderValue)
    {
        m_FieldOfView = GameConst.GetFieldOfView(sliderValue);
        EventManager.Instance.TriggerEvent(EventName.ViewSliderChange, m_FieldOfView);
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void OnClickPauseBtn() => UIManager.Instance.ShowUI(Dialog.Setting, true);

    public void OnClickCurrencyBtn() => UIManager.Instance.ShowUI(Panel.Shop, 1, 1);

    public void OnClickLocateBtn()
    {
        PlayerModule.Instance.UseLocate();
        EventManager.Instance.TriggerEvent(EventName.ClickLocateBtn);
    }

    /// <summary>Whether the pause dialog may open now: the level plays and nothing is over it.</summary>
    public bool CanPause => m_Obj.ActiveInHierarchy && IsTouchable && !m_IsGameOver
                            && !(UIManager.CheckInstance() && UIManager.Instance.HasOpenDailogOrPanel());
}

/// <summary>A text's look where a material would give it one: its face and its outline.</summary>
public readonly record struct TextLook(Engine.Rendering.Color Face, Engine.Rendering.Color Outline);
