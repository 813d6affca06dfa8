using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The level screen, for now the level's title, its head-up display (<see cref="GameUI"/>) and a button back home.</summary>
public sealed class GameSceneUI : SceneUIBase
{
    internal UIText m_Title = null!;
    internal ButtonTouchEffect m_HomeBtn = null!;
    internal GameUI? m_GameUI;

    public ButtonTouchEffect HomeBtn => m_HomeBtn;

    public string Title => m_Title.Text;

    public override void InitUI()
    {
        m_Scene = GameScene.Game;
        m_HomeBtn.AddListener(() => PlayerModule.Instance.SettingToHome());
        m_GameUI?.Init();
    }

    public override void ShowUI()
    {
        base.ShowUI();
        // Levels count from 1 on screen; the saved level counts the levels won.
        m_Title.Text = string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_level), PlayerModule.Instance.CurrentLevel + 1);
        if (LevelAssetManager.Instance.NowGameLevel is { } gameLevel) m_GameUI?.Show(gameLevel);
        // The switch has chosen the level music; the screen starts it as the level opens.
        AudioManager.Instance.PlayBackgroundMusic();
    }
}
