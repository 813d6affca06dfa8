namespace Boltwork.Game;

/// <summary>
/// The player's progress through the levels and the one road into a level. For now the current
/// level and what the start-up asks of it; the level flow comes with the progress issue.
/// </summary>
public sealed class PlayerModule : MonoSingleton<PlayerModule>
{
    public static class Const
    {
        public const string CurrentLevel = "CurrentLevel" + PlayerPrefsUtil.Version;
    }

    /// <summary>The level above which the home screen is reachable.</summary>
    public const int HomeLevel = 10;

    /// <summary>The way the level in play was entered (1: the start-up).</summary>
    public int EnterGameType { get; set; }

    /// <summary>The number of main levels won; the level to play next.</summary>
    public int CurrentLevel
    {
        get => PlayerPrefsUtil.GetInt(Const.CurrentLevel, 0);
        set => PlayerPrefsUtil.SetInt(Const.CurrentLevel, value);
    }

    /// <summary>True once the home screen is reachable: past level 10.</summary>
    public bool HasHome() => CurrentLevel > HomeLevel;

    /// <summary>The start-up's entry into play: the loading screen, which starts everything.</summary>
    public void FirstEnterLevel() => EnterLevel(1);

    /// <summary>Play on the home screen. Hearts are not asked for until the economy exists.</summary>
    public void HomeEnterLevel() => EnterLevel(5);

    /// <summary>Leaves the level for the home screen.</summary>
    public void SettingToHome()
    {
        if (SceneController.Instance.CurrentScene != GameScene.Home) SceneController.Instance.LoadScene(GameScene.Home);
    }

    /// <summary>Keeps the way of entry and switches to the loading screen, which fetches the level's assets and opens it.</summary>
    public void EnterLevel(int enterGameType)
    {
        EnterGameType = enterGameType;
        SceneController.Instance.LoadScene(GameScene.Load);
    }
}
