using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// The daily screens over the home background (set up by <see cref="PopupSceneSetup"/>): "signin" (the calendar
/// as the home queue opens it, on the day --signin-day names, --no-ad-button withholding the
/// video), "wheel" (the wheel, which spins by itself one second in; --spins-taken for a day
/// already under way) and "wheel-odds" (its odds over it).
/// </summary>
public static class DailyScenes
{
    public const int SceneLevel = 12;
    public const float AutoSpinDelay = 1f;

    public static void Build(Camera camera, LaunchOptions options)
    {
        PopupSceneSetup.Start(camera, options, "Daily scenes", GameScene.Home, SceneLevel);

        if (options.Scene == LaunchOptions.SigninScene)
        {
            if (SigninRecordBefore(options.SigninDay) is { } record) PlayerPrefsUtil.Set(DailySigninManager.Const.DailySigninData, record);
            DailySigninManager.TryShowHomeDailySignin(shown => Log.Info($"Sign-in scene: the home queue goes on (shown: {shown})"));
            return;
        }

        // In force now, and served, so that the run's fetch and activation keep the wheel on.
        var remote = RemoteConfigStandin.Current;
        remote.SetActivated(RemoteManager.RemoteConfigKey.k_spin_on, 1);
        remote.Values[RemoteManager.RemoteConfigKey.k_spin_on] = 1;
        FirebaseRemoteConfig.Initialization();
        SaveSpinsTaken(options.SpinsTaken);
        DailySpinManager.Instance.ShowSpin();
        if (options.Scene == LaunchOptions.WheelOddsScene) UIManager.Instance.ShowUI(Dialog.DailySpinTip);
        else new Node("AutoSpin").AddComponent<AutoSpin>();
    }

    /// <summary>
    /// A record whose next claim is day <paramref name="day"/> (1 to 7), the days before it
    /// claimed, the last one yesterday; none for day 1, a new player's.
    /// </summary>
    internal static DailySigninData? SigninRecordBefore(int day)
    {
        if (day <= 1) return null;
        var yesterday = TimeCenter.Instance.GetNowTime().AddDays(-1);
        return new DailySigninData
        {
            m_DialogShowTime = yesterday,
            m_ClaimTime = yesterday,
            m_DailySigninCount = day - 1,
            m_TotalClaim = day - 1,
        };
    }

    /// <summary>A wheel day with <paramref name="taken"/> spins taken today: segments 0, 3, 1, 4, 5 won once each, in that order.</summary>
    private static void SaveSpinsTaken(int taken)
    {
        if (taken <= 0) return;
        int[] order = [0, 3, 1, 4, 5];
        var wins = new int[DailySpinRewardConfig.ConfigList.Count];
        for (int i = 0; i < taken && i < order.Length; i++) wins[order[i]]++;
        PlayerPrefsUtil.SetBool(DailySpinManager.Const.DailySpinIsFirstRewarded, true);
        PlayerPrefsUtil.SetDateTime(DailySpinManager.Const.DailySpinNowDate, TimeCenter.GetNowDate_8(TimeCenter.Instance.GetNowTime()));
        PlayerPrefsUtil.SetString(DailySpinManager.Const.DailySpinRewardList, string.Join(",", wins.Select((n, i) => $"{i}_{n}")));
    }

    /// <summary>Presses the wheel's spin button once, a second after the wheel opened.</summary>
    private sealed class AutoSpin : Component
    {
        protected override void Start() => this.DelayInvoke(() =>
        {
            var panel = UIManager.Instance.GetUI(UIPath.GetPath(Panel.DailySpin)) as DailySpinPanel;
            if (panel == null) return;
            Log.Info("Wheel scene: spin");
            panel.OnClickSpinBtn();
        }, AutoSpinDelay);
    }
}
