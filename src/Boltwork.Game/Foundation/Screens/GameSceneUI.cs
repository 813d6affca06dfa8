using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The game scene's screen: the tutorial layer (<see cref="GuideUI"/>), the head-up display
/// (<see cref="GameUI"/>) and the two end screens. Its show enters the level the loading screen
/// prepared; its hide leaves it ("GameExit"). It opens the failure screen on "GameFailure" and the
/// success screen (or the league's panel) on "GameSuccess". Esc pauses as the pause button does
/// (through <see cref="UIManager.SceneBackKey"/>, so a popup closed by Esc does not reopen the pause).
/// </summary>
public sealed class GameSceneUI : SceneUIBase
{
    public GuideUI? m_GuideUI;
    public GameUI? m_GameUI;
    public GameFailureUI? m_GameFailureUI;
    public GameSuccessUI? m_GameSuccessUI;
    public GameLevel? m_GameLevel;

    private readonly EventDelegateCallback m_OnGameFailure;
    private readonly EventDelegateCallback m_OnGameSuccessData;
    private readonly EventDelegateCallback m_OnGameSuccess;
    private bool m_IsListening;

    public GameSceneUI()
    {
        m_OnGameFailure = OnGameFailure;
        m_OnGameSuccessData = OnGameSuccess_Data;
        m_OnGameSuccess = OnGameSuccess;
    }

    /// <summary>The level's title on the head-up display ("Level 5").</summary>
    public string Title => m_GameUI?.m_LevelText?.Text ?? "";

    /// <summary>The camera's field of view the zoom stands at.</summary>
    public float FieldOfView => m_GameUI?.m_FieldOfView ?? GameConst.FieldOfView_Default;

    public override void InitUI()
    {
        m_Scene = GameScene.Game;
        m_GameUI?.Init();
        m_GameSuccessUI?.Init();
    }

    protected override void Start()
    {
        if (m_IsListening) return;
        m_IsListening = true;
        var bus = EventManager.Instance;
        bus.RegisterEvent(EventName.GameFailure, m_OnGameFailure);
        bus.RegisterEvent(EventName.GameSuccess_Data, m_OnGameSuccessData);
        bus.RegisterEvent(EventName.GameSuccess, m_OnGameSuccess);
    }

    protected override void OnDestroy()
    {
        if (!m_IsListening || !EventManager.CheckInstance()) return;
        var bus = EventManager.Instance;
        bus.RemoveEvent(EventName.GameFailure, m_OnGameFailure);
        bus.RemoveEvent(EventName.GameSuccess_Data, m_OnGameSuccessData);
        bus.RemoveEvent(EventName.GameSuccess, m_OnGameSuccess);
    }

    public override void ShowUI()
    {
        Start(); // the end events are heard from the first level on, before the screen's first frame
        // Beneath the other screens.
        m_Obj.SetAsFirstSibling();
        base.ShowUI();
        UIManager.Instance.SceneBackKey = OnBackKey;
        m_GameFailureUI?.m_Obj.SafeSetActive(false);
        m_GameSuccessUI?.Hide();

        m_GameLevel = LevelAssetManager.Instance.NowGameLevel;
        if (m_GameLevel == null)
        {
            Log.Error("GameSceneUI: the game screen opened without a level to enter");
            return;
        }
        m_GuideUI?.Show(m_GameLevel);
        m_GameUI?.Show(m_GameLevel);
        EventManager.Instance.TriggerEvent(EventName.PlayEnterAni);
        // The switch has chosen the level music; the screen starts it as the level opens.
        AudioManager.Instance.PlayBackgroundMusic();
    }

    public override void HideUI()
    {
        base.HideUI();
        if (UIManager.CheckInstance() && UIManager.Instance.SceneBackKey == OnBackKey) UIManager.Instance.SceneBackKey = null;
        if (EventManager.CheckInstance()) m_GameUI?.Hide();
        m_GameFailureUI?.m_Obj.SafeSetActive(false);
        m_GameSuccessUI?.Hide();
        AudioManager.Instance.StopBackgroundMusic();
    }

    /// <summary>Esc on the level screen with no popup open pauses, as the pause button does.</summary>
    private bool OnBackKey()
    {
        if (!IsActive || m_GameUI == null || !m_GameUI.CanPause) return false;
        m_GameUI.OnClickPauseBtn();
        return true;
    }

    // ---- the end of a level -----------------------------------------------------------------

    private void OnGameFailure(EventInfo info)
    {
        if (!info.TryGet(0, out int found) || !info.TryGet(1, out int total))
        {
            Log.Warning($"GameSceneUI: \"GameFailure\" needs [found, total], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        m_GameUI?.GameOver(false);
        m_GameFailureUI?.Show(found, total);
    }

    private void OnGameSuccess_Data(EventInfo info)
    {
        // The win is recorded by the controller; the screen waits for "GameSuccess".
    }

    private void OnGameSuccess(EventInfo info)
    {
        m_GameUI?.GameOver(true);
        if (RankManager.Instance.IsResutShowRank()) UIManager.Instance.ShowUI(Panel.GameSuccessRank);
        else m_GameSuccessUI?.Show();
    }
}
