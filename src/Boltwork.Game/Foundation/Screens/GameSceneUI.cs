using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The level screen, for now the level's title, its head-up display (<see cref="GameUI"/>) and a
/// button back home. Its show enters the level the loading screen prepared ("LoadLevel", the zoom
/// at rest, then "PlayEnterAni"); its hide leaves it ("GameExit"). Pinch and wheel steps
/// ("UpdateViewValue") move the zoom within the field of view's range and are handed on as
/// "ViewSliderChange".
/// </summary>
public sealed class GameSceneUI : SceneUIBase
{
    internal UIText m_Title = null!;
    internal ButtonTouchEffect m_HomeBtn = null!;
    internal GameUI? m_GameUI;

    private GameLevel? m_GameLevel;
    private float m_FieldOfView = GameConst.FieldOfView_Default;

    public ButtonTouchEffect HomeBtn => m_HomeBtn;

    public string Title => m_Title.Text;

    /// <summary>The camera's field of view the zoom stands at.</summary>
    public float FieldOfView => m_FieldOfView;

    public override void InitUI()
    {
        m_Scene = GameScene.Game;
        m_HomeBtn.AddListener(() => PlayerModule.Instance.SettingToHome());
        m_GameUI?.Init();
    }

    public override void ShowUI()
    {
        base.ShowUI();
        m_GameLevel = LevelAssetManager.Instance.NowGameLevel;
        // Levels count from 1 on screen; the saved level counts the levels won.
        int shown = (m_GameLevel?.Level ?? PlayerModule.Instance.CurrentLevel) + 1;
        m_Title.Text = string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_level), shown);

        var events = EventManager.Instance;
        events.RegisterEvent(EventName.UpdateViewValue, UpdateViewValue);
        if (m_GameLevel != null)
        {
            m_GameUI?.Show(m_GameLevel);
            events.TriggerEvent(EventName.LoadLevel, m_GameLevel);
        }
        else Log.Error("GameSceneUI: the game screen opened without a level to enter");
        InitViewValue();
        events.TriggerEvent(EventName.PlayEnterAni);
        // The switch has chosen the level music; the screen starts it as the level opens.
        AudioManager.Instance.PlayBackgroundMusic();
    }

    public override void HideUI()
    {
        base.HideUI();
        if (!EventManager.CheckInstance()) return;
        EventManager.Instance.RemoveEvent(EventName.UpdateViewValue, UpdateViewValue);
        EventManager.Instance.TriggerEvent(EventName.GameExit);
    }

    private void InitViewValue() => SetFieldOfView(GameConst.FieldOfView_Default);

    /// <summary>A pinch or wheel step: positive zooms in (a narrower view).</summary>
    private void UpdateViewValue(EventInfo info)
    {
        if (info.Value is float change && float.IsFinite(change)) SetFieldOfView(m_FieldOfView - change);
    }

    private void SetFieldOfView(float fieldOfView)
    {
        m_FieldOfView = Math.Clamp(fieldOfView, GameConst.FieldOfView_Min, GameConst.FieldOfView_Max);
        EventManager.Instance.TriggerEvent(EventName.ViewSliderChange, m_FieldOfView);
    }
}
