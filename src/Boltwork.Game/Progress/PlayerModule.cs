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
}
