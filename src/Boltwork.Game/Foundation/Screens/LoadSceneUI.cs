using System.Collections;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The loading screen. Its first completed show runs the start-up (<see cref="PlayLoadAni"/>):
/// every manager, the services SDK, the privacy notice, then home or the first level. Every later
/// show fetches the level's assets behind a 1 s bar (<see cref="ProgressLoadToGame"/>). On hiding
/// it fades out over the newly shown screen.
/// </summary>
public sealed class LoadSceneUI : SceneUIBase
{
    public const float StartBarSeconds = 2f;
    public const float LevelBarSeconds = 1f;
    public const float FirstWait = 0.1f;
    public const float JumpWait = 0.2f;
    public const float HideSeconds = 1f / 6f;

    /// <summary>A start-up wait longer than this is logged once, naming what it waits for.</summary>
    public const float SlowWaitSeconds = 10f;

    internal UIRect m_BGRect = null!;
    internal UIImage m_ProgressImage = null!;
    internal UIText m_ProgressText = null!;

    private bool m_HasFirstShow;
    private TweenSequence? m_HideAni;
    private bool m_CanShowPrivacyDialog;

    /// <summary>The bar's value, 0 to 100.</summary>
    public float Progress { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        m_CanShowPrivacyDialog = true;
    }

    public override void InitUI()
    {
        m_Scene = GameScene.Load;
        m_BGRect.SizeDelta = GetBGSize(ScreenAdapter.GetUISize());
        LanguageController.Instance.Init();
    }

    /// <summary>
    /// The background covers the screen at the aspect of <see cref="GameDefine.BGSize"/>: taller
    /// screens scale it by height, wider ones by width, anything smaller keeps its reference size.
    /// </summary>
    public static Vector2 GetBGSize(Vector2 uiSize)
    {
        var bg = GameDefine.BGSize;
        if (uiSize.Y > bg.Y) return new Vector2(uiSize.Y * bg.X / bg.Y, uiSize.Y);
        if (uiSize.X > bg.X) return new Vector2(uiSize.X, uiSize.X * bg.Y / bg.X);
        return bg;
    }

    public override void ShowUI()
    {
        InitHideAni(false, null);
        base.ShowUI();
        // Drawn over the other screens, so that it covers the switch and fades out over the new one.
        Node.SetAsLastSibling();
        SetProgress(0f);
    }

    public override void HideUI()
    {
        InitHideAni(true, base.HideUI);
        m_HideAni!.Then(Tweens.Between(m_CanvasGroup.Alpha, 0f, HideSeconds, a => m_CanvasGroup.Alpha = a).WithTarget(this));
        m_HideAni.Play();
    }

    /// <summary>Kills the running fade (without its end); when <paramref name="isInit"/>, starts an empty one that ends with <paramref name="doneAction"/>.</summary>
    public void InitHideAni(bool isInit, Action? doneAction)
    {
        m_HideAni?.Stop(false);
        m_HideAni = null;
        if (!isInit) return;
        var sequence = Tweens.Sequence().WithTarget(this);
        sequence.WhenCompleted(() =>
        {
            if (m_HideAni == sequence) m_HideAni = null;
            doneAction?.Invoke();
        });
        m_HideAni = sequence;
    }

    public override void OnShowOver()
    {
        base.OnShowOver();
        if (m_HasFirstShow)
        {
            StartRoutine(ProgressLoadToGame());
            return;
        }
        m_HasFirstShow = true;
        // Subscribed once, for the run: the SDK raises the event when the notice is due.
        if (m_CanShowPrivacyDialog) VrinEventHandler.OnShowPrivacyPolicyFlowEvent += ShowPrivacyDialog;
        StartRoutine(PlayLoadAni());
    }

    /// <summary>Opens the privacy notice with the SDK's continue action.</summary>
    public void ShowPrivacyDialog(Action callback) => UIManager.Instance.ShowUI(Dialog.Privacy, callback);

    /// <summary>The level when its assets loaded, else home.</summary>
    public void LoadToGame()
        => SceneController.Instance.LoadScene(LevelAssetManager.Instance.CheckLoadAssetSuccess() ? GameScene.Game : GameScene.Home);

    private void SetProgress(float p)
    {
        Progress = p;
        m_ProgressImage.FillAmount = p / 100f;
        m_ProgressText.Text = ExtensionMethod.GetPercentageNumText((long)p);
    }

    // ---- routines ----

    /// <summary>The bar from 0 to 100 % in <paramref name="time"/> seconds of game time, then <paramref name="doneAction"/>.</summary>
    public IEnumerator PlayProgressAni(float time, Action? doneAction)
    {
        float p = 0f;
        SetProgress(0f);
        while (p < 100f)
        {
            yield return WaitForEndOfFrame.Instance;
            p += Time.DeltaTime * 100f / time;
            SetProgress(Math.Min(p, 100f));
        }
        SetProgress(100f);
        doneAction?.Invoke();
    }

    /// <summary>Loads the current level's assets; ends a frame after they are in (also when they failed).</summary>
    public IEnumerator LoadGameLevel()
    {
        bool done = false;
        LevelAssetManager.Instance.LoadLevelAsset(() => done = true);
        yield return WaitForEndOfFrame.Instance;
        while (!done)
        {
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>The start-up, on the first show.</summary>
    public IEnumerator PlayLoadAni()
    {
        yield return new WaitForSeconds(FirstWait);
        VrinLogger.SetVerboseLogging(StatusManager.IsTestMode);
        VrinsoftSdk.SetDebugMode(false);

        bool barFull = false;
        StartRoutine(PlayProgressAni(StartBarSeconds, () => barFull = true));

        GameManager.Instance.Init();
        AnalyticTools.Loading(1, "Start");

        var bundles = StartRoutine(AssetBundleManager.InitLoad(2));
        yield return WaitLogged(() => bundles is not { IsRunning: true }, "the audio bundles");

        AnalyticTools.Loading(8, "LevelData_Start");
        var levels = LevelAssetManager.Instance;
        levels.Init();
        yield return WaitLogged(() => levels.IsInitData, "the level data");

        AnalyticTools.Loading(9, "LevelData_End");
        GameManager.Instance.InitMore();
        bool hasHome = PlayerModule.Instance.HasHome();

        if (!hasHome)
        {
            levels.UpdateLevelGroup();
            var load = StartRoutine(LoadGameLevel());
            yield return WaitLogged(() => load is not { IsRunning: true }, "the level's assets");
        }

        AnalyticTools.Loading(10, "LoadScene_End");
        GameManager.Instance.InitSDK();

        yield return WaitLogged(() => barFull, "the progress bar");
        // A new player goes straight into the level: nothing else may download meanwhile.
        if (!hasHome) levels.ControlDownload(false);
        yield return new WaitForSeconds(JumpWait);
        AnalyticTools.Loading(11, "Jump_Scene");

        if (m_CanShowPrivacyDialog)
        {
            PrivacyManager.InitializePrivacyFlow(() =>
            {
                VrinLogger.Log("隐私弹窗模块完成");
                GoToNextScene(hasHome);
            });
        }
        else
        {
            GoToNextScene(hasHome);
        }
    }

    private void GoToNextScene(bool hasHome)
    {
        if (hasHome) SceneController.Instance.LoadScene(GameScene.Home);
        else LoadToGame();
    }

    /// <summary>Every later show: the level's assets behind a 1 s bar, then the level.</summary>
    public IEnumerator ProgressLoadToGame()
    {
        var levels = LevelAssetManager.Instance;
        levels.ControlDownload(true);
        bool barFull = false;
        StartRoutine(PlayProgressAni(LevelBarSeconds, () => barFull = true));
        var load = StartRoutine(LoadGameLevel());
        yield return WaitLogged(() => load is not { IsRunning: true }, "the level's assets");
        yield return WaitLogged(() => barFull, "the progress bar");
        levels.ControlDownload(false);
        yield return new WaitForSeconds(JumpWait);
        LoadToGame();
    }

    /// <summary>
    /// Waits until <paramref name="ready"/> (tested at once, then every frame). The flow has no
    /// time-out, but a wait past <see cref="SlowWaitSeconds"/> is logged once so a stand-in that
    /// never answers does not leave a full bar without a word.
    /// </summary>
    private static IEnumerator WaitLogged(Func<bool> ready, string what)
    {
        double start = Time.UnscaledTimeAsDouble;
        bool warned = false;
        while (!ready())
        {
            if (!warned && Time.UnscaledTimeAsDouble - start > SlowWaitSeconds)
            {
                warned = true;
                Log.Warning($"Start-up: still waiting for {what} after {SlowWaitSeconds:0} s");
            }
            yield return null;
        }
    }
}
