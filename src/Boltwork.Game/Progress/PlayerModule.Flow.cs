namespace Boltwork.Game;

/// <summary>Entering a level, leaving it, and the home screen's tab.</summary>
public sealed partial class PlayerModule
{
    /// <summary>The shop values handed to the shop tab when nothing else asked: opened from home, by the tab.</summary>
    public const int DefaultShopOpenType = 3;
    public const int DefaultShopScene = 8;

    /// <summary>
    /// The way the level in play was entered: 0 a test jump, 1 the start-up, 2 a retry, 3 the next
    /// level after a win, 4 a restart, 5 Play at home, 6 the profile, 7 the race, 8 the key event,
    /// 9 the climb. Analytics report it as "enter_way".
    /// </summary>
    public int EnterGameType { get; set; }

    /// <summary>Why the player last left a level; read by the home screen.</summary>
    public BackHomeFrom HomeBackFrom { get; set; }

    /// <summary>The home screen's tab.</summary>
    public HomeUIType NowHomeType { get; set; } = HomeUIType.Main;

    /// <summary>How the shop tab is being opened, handed to the shop's show event.</summary>
    public int HomeShop_OpenType { get; set; } = DefaultShopOpenType;

    /// <summary>From which screen the shop tab is being opened.</summary>
    public int HomeShop_Scene { get; set; } = DefaultShopScene;

    // ---- entering ----

    /// <summary>The start-up's entry into play: the loading screen, which starts everything. No heart is asked.</summary>
    public void FirstEnterLevel() => EnterLevel(true, 1);

    /// <summary>Play on the home screen.</summary>
    public void HomeEnterLevel() => UseHeartEnterLevel(5, false);

    public void ProfileEnterLevel() => UseHeartEnterLevel(6, false);

    public void RaceEnterLevel() => UseHeartEnterLevel(7, false);

    public void KeyEnterLevel() => UseHeartEnterLevel(8, false);

    public void ClimbEnterLevel() => UseHeartEnterLevel(9, false);

    /// <summary>The level again from its start.</summary>
    public void RestartLevel()
    {
        HomeBackFrom = BackHomeFrom.Restart;
        UseHeartEnterLevel(4, true);
    }

    /// <summary>
    /// After the success or failure screen: a retry, the next level, or (after a win that made
    /// the home screen reachable, the current level already advanced) the home screen.
    /// </summary>
    public void ToNextLevel(bool isSuccess)
    {
        HomeBackFrom = isSuccess ? BackHomeFrom.Success : BackHomeFrom.Failure;
        if (isSuccess && CurrentLevel > HomeLevel) BackToHome(HomeUIType.Main);
        else UseHeartEnterLevel(isSuccess ? 3 : 2, true);
    }

    /// <summary>
    /// Enters the level when a heart may be used (none is taken now: a heart is lost only with
    /// the level). Otherwise opens the refill dialog with two actions: the first enters the level
    /// (the dialog runs it once hearts were gained), the second takes whether the player closed
    /// it with its close button, which, with <paramref name="closeToHome"/>, returns home.
    /// </summary>
    public void UseHeartEnterLevel(int enterGameType, bool closeToHome)
    {
        if (ConsumableManager.Instance.HasHeartUse(HeartType.Heart))
        {
            EnterLevel(false, enterGameType);
            return;
        }
        UIManager.Instance.ShowUI(Dialog.RefillLive,
            new Action(() => EnterLevel(false, enterGameType)),
            new Action<bool>(isClose =>
            {
                if (isClose && closeToHome) BackToHome(HomeUIType.Main);
            }));
    }

    /// <summary>
    /// The first entry at start-up enters at once; every other entry has the level asset manager
    /// decide where the current level comes from, which then enters (or shows its notice instead).
    /// </summary>
    public void EnterLevel(bool isFirst, int enterGameType)
    {
        if (isFirst)
        {
            EnterLevel(enterGameType);
            return;
        }
        StartRoutine(LevelAssetManager.Instance.HasNowModel(() => EnterLevel(enterGameType)));
    }

    /// <summary>Keeps the way of entry and switches to the loading screen, which fetches the level's assets and opens it.</summary>
    public void EnterLevel(int enterGameType)
    {
        EnterGameType = enterGameType;
        SceneController.Instance.LoadScene(GameScene.Load);
    }

    /// <summary>
    /// The test builds' jump to a level: false for a negative level, and nothing changes.
    /// Otherwise the level becomes current with its counters cleared and is entered.
    /// </summary>
    public bool JumpLevel(int level)
    {
        if (level < 0) return false;
        CurrentLevel = level;
        PlayTimes = 0;
        WinStreakNum = 0;
        LastWinStreakNum = 0;
        FailureNum = 0;
        JumpLevel_DDA();
        EnterLevel(false, 0);
        var users = UserSystemManager.Instance;
        users.TriggerUnlock(DecorateUnlockType.WinStreak);
        users.TriggerUnlock(DecorateUnlockType.MainLevel);
        ABTestManager.OnLevelChangeTrySetABUserProperty();
        return true;
    }

    // ---- leaving ----

    /// <summary>Asks the level controller to end the level as lost and then go home (quit) or play it again (restart).</summary>
    public void QuitConfirm(bool isQuit) => EventManager.Instance.TriggerEvent(isQuit ? EventName.GameQuit : EventName.GameRestart);

    /// <summary>The settings' way home.</summary>
    public void SettingToHome()
    {
        HomeBackFrom = BackHomeFrom.Setting_Back;
        BackToHome(HomeUIType.Main);
    }

    /// <summary>Home on the shop tab, with how and from where it was opened.</summary>
    public void BackToHomeShop(int openType, int scene)
    {
        HomeShop_OpenType = openType;
        HomeShop_Scene = scene;
        BackToHome(HomeUIType.Shop);
    }

    /// <summary>
    /// Shows the home screen on a tab: switches to it from another screen, or, at home, fires
    /// "Home_Switch_Tab" when the tab differs. Any tab but the shop's resets the shop values.
    /// </summary>
    public void BackToHome(HomeUIType homeType)
    {
        if (homeType != HomeUIType.Shop) SetHomeShopDefault();
        var scenes = SceneController.Instance;
        if (scenes.CurrentScene != GameScene.Home)
        {
            NowHomeType = homeType;
            scenes.LoadScene(GameScene.Home);
        }
        else if (homeType != NowHomeType)
        {
            NowHomeType = homeType;
            EventManager.Instance.TriggerEvent(EventName.Home_Switch_Tab, homeType);
        }
    }

    /// <summary>The shop values once, then back to their defaults.</summary>
    public int GetHomeShopValue(out int scene)
    {
        int openType = HomeShop_OpenType;
        scene = HomeShop_Scene;
        SetHomeShopDefault();
        return openType;
    }

    public void SetHomeShopDefault()
    {
        HomeShop_OpenType = DefaultShopOpenType;
        HomeShop_Scene = DefaultShopScene;
    }

    public void SwitchHomeType(HomeUIType homeType) => NowHomeType = homeType;

    public void InitPlayData() => NowHomeType = HomeUIType.Main;
}
