using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The home screen, for now a title and Play, which enters the current level through the loading screen.</summary>
public sealed class HomeSceneUI : SceneUIBase
{
    internal UIText m_Title = null!;
    internal ButtonTouchEffect m_PlayBtn = null!;

    public ButtonTouchEffect PlayBtn => m_PlayBtn;

    public override void InitUI()
    {
        m_Scene = GameScene.Home;
        m_PlayBtn.AddListener(() => PlayerModule.Instance.HomeEnterLevel());
    }

    public override void ShowUI()
    {
        base.ShowUI();
        // Home never shows a banner: the level screen's stays behind when the player comes back.
        GameManager.ShowBanner(false);
        // The switch has chosen the home music; the screen starts it with its fade-in.
        AudioManager.Instance.PlayBackgroundMusic();
    }
}
