using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Animation;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>
/// The controller of the level in play: its state (<see cref="GameState"/>), its
/// <see cref="GameLevel"/> and <see cref="LevelData"/>, and the view of its kind. It turns the
/// gesture machine's gestures into touches on the view, plays the steps of every tap through the
/// level screen, keeps the tutorial's gates, counts play time and ends the level. The scene
/// builds it once with its references set; a level is entered by the game screen's events:
/// <code>
/// EventManager.Instance.TriggerEvent(EventName.LoadLevel, gameLevel);   // built, state Ready
/// EventManager.Instance.TriggerEvent(EventName.PlayEnterAni);          // "GameStart" when the entrance ends
/// // ... taps and props ...
/// EventManager.Instance.TriggerEvent(EventName.GameExit);              // cleared
/// </code>
/// </summary>
public sealed partial class GameHandler : MonoSingleton<GameHandler>
{
    /// <summary>The entrance's wait on super-hard levels, whose entrance the game screen plays.</summary>
    public const float SuperHardEnterTime = 2.2833333f;
    /// <summary>When the spinning sound of the ordinary entrance starts.</summary>
    public const float EnterSoundDelay = 0.25f;
    public const string EnterTrigger = "Play";
    public const string SpinningSound = "sfx_UI_Spinning";
    public const string TurnOutSound = "sfx_Screw_TurnOut";
    /// <summary>The shake of the pieces when a full box closes.</summary>
    public const float ShakeTime = 0.1f;
    public const float ShakeStrength = 0.06f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 90f;
    /// <summary>The locate button turns the level back in this time.</summary>
    public const float LocateTime = 0.3f;

    public Node m_Obj = null!;
    public Camera m_Camera = null!;
    public Node m_ItemContent = null!;
    public InputGesture m_InputGesture = null!;
    public Node m_ShakeTrans = null!;
    public Node m_Root = null!;
    public Node m_FreedomPool = null!;
    public AnimationController m_EnterAni = null!;
    public GameBGUI m_BGUI = null!;
    public LevelUI m_LevelUI = null!;
    public BlockTypeHandler m_BlockHander = null!;
    public ModelTypeHandler m_ModelHander = null!;

    private GameLevel? m_GameLevel;
    private bool m_IsFirstGuide;
    private TypeHandler? m_TypeHandler;
    private LevelData? m_LevelData;
    private GameState m_GameState;
    private Vector3 m_DefaultRootAngle;
    private Vector3 m_DefaultRootScale = Vector3.One;
    private Vector3 m_TouchPos;
    private bool m_IsInHammer;
    private bool m_IsInPropAni;
    private bool m_IsInGuide;
    private int m_GuideScrewIndex = -1;
    private float m_GuideRotateValue = -1f;
    private int m_HasDoubleTap = -1;
    private int m_FastClickNum;
    private float m_LastTime = -1f;

    // The entrance's pending waits, dropped when the level goes before they end.
    private Routine? m_EnterRoutine;
    private Routine? m_EnterSoundRoutine;

    /// <summary>Raised with the new state whenever it changes, and with Ready at every level load (for the console and tests).</summary>
    public event Action<GameState>? GameStateChanged;

    /// <summary>The parent of every piece and screw of the level; turned by drags, auto-turn and the locate button.</summary>
    public Node Root => m_Root;

    /// <summary>The parent of pieces that fall free.</summary>
    public Node FreedomPool => m_FreedomPool;

    public GameState GameState => m_GameState;
    public GameLevel? GameLevel => m_GameLevel;
    public LevelData? LevelData => m_LevelData;
    public TypeHandler? TypeHandler => m_TypeHandler;
    public bool IsFirstGuide => m_IsFirstGuide;
    public bool IsInHammer => m_IsInHammer;
    public bool IsInPropAni => m_IsInPropAni;
    public bool IsInGuide => m_IsInGuide;
    public Vector3 TouchPos => m_TouchPos;
    public Vector3 DefaultRootAngle => m_DefaultRootAngle;
    public Vector3 DefaultRootScale => m_DefaultRootScale;

    /// <summary>Unscaled time at which play time was last recorded; −1 while not timing.</summary>
    public float LastTime => m_LastTime;

    // ---- start-up and teardown --------------------------------------------------------------

    protected override void OnInit()
    {
        base.OnInit();
        var gesture = m_InputGesture;
        gesture.OnTouchDownEvent += OnTouchDown;
        gesture.OnTouchUpEvent += OnTouchUp;
        gesture.OnTouchClickEvent += OnTouchClick;
        gesture.OnFastClickEvent += OnFastClick;
        gesture.OnRotateEvent += OnRotate;
        gesture.OnViewScaleEvent += OnViewScaleChange;
        AddEvent();
        m_Camera.Node.LocalPosition = GameConst.CameraPos;
        m_Camera.Node.LocalEulerAngles = GameConst.CameraRot;
        UpdateAutoTurnState();
        InitConfig();
        m_LevelUI.Init();
    }

    private void InitConfig()
    {
        m_BlockHander.OnInit(this);
        m_ModelHander.OnInit(this);
        m_DefaultRootAngle = Vector3.Zero;
        m_DefaultRootScale = Vector3.One;
    }

    // The events the controller hears, in the order it registers them (made once, at its start).
    private (string Name, EventDelegateCallback Handler)[] m_Events = Array.Empty<(string, EventDelegateCallback)>();

    private void AddEvent()
    {
        m_Events = new (string, EventDelegateCallback)[]
        {
            (EventName.UpdateAutoTurnState, UpdateAutoTurnState),
            (EventName.LoadLevel, LoadLevel),
            (EventName.PlayEnterAni, PlayEnterAni),
            (EventName.GameExit, GameExit),
            (EventName.GameRestart, GameRestart),
            (EventName.GameQuit, GameQuit),
            (EventName.ViewSliderChange, ViewSliderChange),
            (EventName.ClickLocateBtn, ClickLocateBtn),
            (EventName.UseProp, UseProp),
            (EventName.PlayPropAniOver, PlayPropAniOver),
            (EventName.UpdateInChangeBoxState, UpdateInChangeBoxState),
            (EventName.NextChangeBox, NextChangeBox),
            (EventName.DoAddBox, DoAddBox),
            (EventName.TriggerScrewNum, TriggerScrewNum),
            (EventName.UI_EVENT_EXIST_SHOW_DIALOG, OnExistDialog),
            (EventName.UI_EVENT_CLOSE_ALL_DIALOG, OnCloseAllDialog),
            (EventName.IAP_EVENT_UPDATE_NO_ADS_STATE, UpdateNoAdsState),
            (EventName.GM_Fast_GameOver, FastGameOver),
        };
        var events = EventManager.Instance;
        foreach (var (name, handler) in m_Events) events.RegisterEvent(name, handler);
    }

    private void RemoveEvent()
    {
        var events = EventManager.Instance;
        foreach (var (name, handler) in m_Events) events.RemoveEvent(name, handler);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!IsInited) return;
        var gesture = m_InputGesture;
        if (gesture != null)
        {
            gesture.OnTouchDownEvent -= OnTouchDown;
            gesture.OnTouchUpEvent -= OnTouchUp;
            gesture.OnTouchClickEvent -= OnTouchClick;
            gesture.OnFastClickEvent -= OnFastClick;
            gesture.OnRotateEvent -= OnRotate;
            gesture.OnViewScaleEvent -= OnViewScaleChange;
        }
        if (EventManager.CheckInstance()) RemoveEvent();
    }

    protected override void Update()
    {
        if (m_TypeHandler != null) m_TypeHandler.OnUpdate();
    }

    /// <summary>Losing focus records the play time so far and goes on timing; regaining it changes nothing.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) RecordGameTime(false);
    }

    // ---- level load -------------------------------------------------------------------------

    private void LoadLevel(EventInfo info)
    {
        if (info.Value is GameLevel gameLevel) LoadLevel(gameLevel);
        else Log.Error("GameHandler: \"LoadLevel\" came without a level");
    }

    /// <summary>
    /// Builds a level: the old one cleared first, the view of its kind chosen, its data (resumed or
    /// fresh) loaded and shown, touch off until it starts. A level of no known kind, or without
    /// playable data, stops here and is never started.
    /// </summary>
    public void LoadLevel(GameLevel gameLevel)
    {
        m_GameLevel = gameLevel;
        m_IsFirstGuide = gameLevel.Level == 0 && !PlayerModule.Instance.HasGuided(GuideType.First);
        SetGameState(GameState.Ready, always: true);
        m_Obj.SafeSetActive(true);
        UpdateNoAdsState();
        ClearTypeHandler();

        TypeHandler? view = gameLevel.Mode switch
        {
            GameMode.BlockType => m_BlockHander,
            GameMode.ModelType => m_ModelHander,
            _ => null,
        };
        if (view == null)
        {
            Log.Error($"GameHandler: level {gameLevel.Level} is a {gameLevel.Mode} level, which has no view; nothing is shown");
            return;
        }
        var levelData = view.LoadLevelData(gameLevel);
        if (levelData == null)
        {
            // The level tables or the validator have said why.
            Log.Error($"GameHandler: level {gameLevel.Level} has no level data; nothing is shown");
            view.OnGameExit();
            return;
        }
        m_TypeHandler = view;
        m_LevelData = levelData;
        m_BGUI.SetLevelData(gameLevel);
        m_LevelUI.SetLevelData(gameLevel, levelData, view);
        m_InputGesture.InitFastClick();
        m_DefaultRootAngle = levelData.RootEulerAngle;
        m_DefaultRootScale = Vector3.One * (levelData.RootScale / ScreenAdapter.GetUIRatio1());
        LoadLevel();
    }

    private void LoadLevel()
    {
        InitGuide();
        m_TypeHandler!.LoadLevel();
        ShowLevelData();
        InitGameTime();
        EventManager.Instance.TriggerEvent(EventName.LoadLevelDone);
        UpdateTouchState();
        EventManager.Instance.TriggerEvent(EventName.InitScrewNum, m_LevelData!.FindScrewNum, m_LevelData.ScrewList.Count);
        UpdateDrillBtn();
        m_LevelUI.UpdateBroomBtn();
        if (GameDefine.IsBannerShown) GameManager.ShowBanner(true);
    }

    /// <summary>The guide's fields as a level starts them.</summary>
    public void InitGuide()
    {
        m_GuideScrewIndex = -1;
        m_GuideRotateValue = -1f;
        m_HasDoubleTap = -1;
        m_FastClickNum = 0;
        m_IsInPropAni = false;
        m_IsInGuide = false;
    }

    private void ShowLevelData()
    {
        m_LevelUI.ShowLevelData();
        ClearView();
        SetHammer(false);
    }

    /// <summary>Play time counts from now.</summary>
    public void InitGameTime() => m_LastTime = Time.UnscaledTime;

    /// <summary>The level shown before is cleared, its view released.</summary>
    private void ClearTypeHandler()
    {
        StopEnterWaits();
        m_LevelVersion++;
        if (m_TypeHandler == null) return;
        ClearLevelData();
        m_TypeHandler.OnGameExit();
        m_TypeHandler = null;
    }

    private void ClearLevelData()
    {
        m_LevelUI.ClearLevelData();
        m_LevelData = null;
        m_DefaultRootAngle = Vector3.Zero;
        m_DefaultRootScale = Vector3.One;
        ClearView();
        SetHammer(false);
    }

    /// <summary>The shake stopped, the root's tweens killed, the root at its resting angle and scale.</summary>
    private void ClearView()
    {
        StopShake();
        m_Root.StopTweens(complete: false);
        m_Root.LocalEulerAngles = m_DefaultRootAngle;
        m_Root.LocalScale = m_DefaultRootScale;
    }

    private void SetHammer(bool isInHammer)
    {
        m_IsInHammer = isInHammer;
        m_TypeHandler?.SetInHammer(isInHammer);
    }

    private void SetGameState(GameState state, bool always = false)
    {
        if (m_GameState == state && !always) return;
        m_GameState = state;
        GameStateChanged?.Invoke(state);
    }

    // ---- the entrance and the start ---------------------------------------------------------

    private void PlayEnterAni(EventInfo info) => PlayEnterAni();

    /// <summary>None on the first tutorial level, a wait on super-hard levels (the game screen plays theirs), else the spin-in.</summary>
    public void PlayEnterAni()
    {
        if (m_TypeHandler == null || m_LevelData == null || m_GameLevel == null)
        {
            Log.Error("GameHandler: no level view to play the entrance of");
            return;
        }
        StopEnterWaits();
        if (m_IsFirstGuide) EnterAniDone();
        else if (m_GameLevel.IsSuperHard()) m_EnterRoutine = this.DelayInvoke(EnterAniDone, SuperHardEnterTime);
        else
        {
            m_EnterSoundRoutine = this.DelayInvoke(() => AudioManager.Instance.PlayAudioEffect(SpinningSound), EnterSoundDelay);
            m_EnterAni.SetTrigger(EnterTrigger);
            m_LevelUI.PlayEnterAni(EnterAniDone);
        }
    }

    private void StopEnterWaits()
    {
        if (m_EnterRoutine != null) StopRoutine(m_EnterRoutine);
        if (m_EnterSoundRoutine != null) StopRoutine(m_EnterSoundRoutine);
        m_EnterRoutine = m_EnterSoundRoutine = null;
    }

    private void EnterAniDone()
    {
        m_EnterRoutine = null;
        EventManager.Instance.TriggerEvent(EventName.GameStart);
        GameStart();
    }

    /// <summary>Play begins: the pieces' physics, touch, and the moves of a resumed level's waiting screws.</summary>
    public void GameStart()
    {
        if (m_TypeHandler == null || m_LevelData == null)
        {
            Log.Error("GameHandler: no level view to start");
            return;
        }
        SetGameState(GameState.Start);
        m_TypeHandler.GameStart();
        m_LevelUI.GameStart();
        UpdateTouchState();
        StartStep(m_LevelData.UpdateBoxHole(), 0f);
        EventManager.Instance.TriggerEvent(EventName.GuideStart);
        if (!GameDefine.IsBannerShown)
        {
            GameDefine.IsBannerShown = true;
            GameManager.ShowBanner(true);
        }
        if (StatusManager.IsTestMode) LogScrewPoints();
    }

    /// <summary>
    /// Test builds: where each layout screw will stand in the window once the entrance is over
    /// (as if the entrance's node were at rest), for scripted play.
    /// </summary>
    private void LogScrewPoints()
    {
        var text = new System.Text.StringBuilder("GameStart screws (window pixels, from the top left):");
        var enter = m_EnterAni.Node;
        foreach (var item in m_LevelUI.ScrewItems.Values)
        {
            if (item.Data is not { } screw || !screw.State.IsInLayout()) continue;
            var head = item.GetHeadPos();
            var atRest = m_ItemContent.TransformPoint(enter.InverseTransformPoint(head));
            var p = m_Camera.WorldToScreenPoint(atRest);
            text.Append(System.FormattableString.Invariant($" {screw.Index}@{p.X:0},{Screen.Height - p.Y:0}"));
        }
        Log.Info($"[{nameof(GameHandler)}]\n{text}");
    }

    // ---- the touch state --------------------------------------------------------------------

    /// <summary>
    /// Touch is on exactly while a level runs (Start or InChangeBox) with a spare hole free and
    /// no prop animation playing; the gesture machine, the level screen and the game screen follow.
    /// </summary>
    public void UpdateTouchState()
    {
        bool isEnable = CanTouch() && !m_IsInPropAni;
        EventManager.Instance.TriggerEvent(EventName.UpdateTouchState, isEnable);
        m_LevelUI.UpdateTouchState(isEnable);
        m_InputGesture.ClickEnable = isEnable;
        m_InputGesture.DragTurnEnable = isEnable;
        m_InputGesture.DualDragEnable = isEnable;
        UpdateAutoTurn(isEnable);
    }

    /// <summary>The touch test without the prop animation.</summary>
    public bool CanTouch()
        => m_LevelData != null && m_LevelData.HasEmptyHole() && m_GameState is GameState.Start or GameState.InChangeBox;

    public void UpdateDragTurn(bool isEnable) => m_InputGesture.DragTurnEnable = isEnable;

    public void UpdateDualDrag(bool isEnable) => m_InputGesture.DualDragEnable = isEnable;

    /// <summary>Auto-turn when allowed here and by the player's setting.</summary>
    public void UpdateAutoTurn(bool isEnable) => m_InputGesture.AutoTurnEnable = isEnable && StatusManager.AutoTurnState;

    private void UpdateAutoTurnState(EventInfo info) => UpdateAutoTurnState();

    private void UpdateAutoTurnState() => m_InputGesture.AutoTurnEnable = StatusManager.AutoTurnState;

    // ---- the banner layout ------------------------------------------------------------------

    /// <summary>The pieces sit between the top bar and the bottom bar, whose height depends on the banner; so does the fast-tap band.</summary>
    private void UpdateNoAdsState(EventInfo info) => UpdateNoAdsState();

    private void UpdateNoAdsState()
    {
        bool isNoAds = !GameManager.IsBannerAvailable(out _);
        var bottomTop = GameConst.GetBottomTop(isNoAds);
        float height = ScreenAdapter.GetUISize().Y;
        m_ItemContent.LocalPosition = new Vector3(0f, 10f * (bottomTop.X - bottomTop.Y) / height, 0f);
        m_InputGesture.UpdateFastClickRect(isNoAds);
    }

    private void UpdateDrillBtn()
        => EventManager.Instance.TriggerEvent(EventName.UpdatePropBtn, PropType.Drill, m_LevelData?.CheckCanCreateHole() ?? false);
}
