using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// A block level (level 4, 30 screws) played through the controller, headless, with the
/// preferences in memory (so the store's commit is the in-memory one): a tap from its release to
/// its first step started (the view's click, the rules, the sound and haptic, the save, the
/// state and the first step), each on a fresh start of the level.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TapBenchmarks
{
    private readonly LevelStage m_Stage = new();
    private Node m_TapNode = null!;

    [GlobalSetup]
    public void Setup() => m_Stage.Setup();

    [GlobalCleanup]
    public void Cleanup() => m_Stage.Dispose();

    /// <summary>A fresh start of the level, and the touch on its first takeable screw.</summary>
    [IterationSetup]
    public void PressAScrew()
    {
        var handler = m_Stage.Handler;
        PlayerModule.Instance.ClearHistory(true);
        EventManager.Instance.TriggerEvent(EventName.LoadLevel, m_Stage.GameLevel);
        handler.GameStart();
        var level = (BlockLevelData)handler.LevelData!;
        var screw = level.ScrewList.OfType<ScrewData>().First(s => s.State.IsInLayout() && level.CanClick(s));
        var item = (Component)handler.m_LevelUI.GetScrewItem(screw.Index)!;
        m_TapNode = item.Node.GetComponentInChildren<BoxCollider>()!.Node;
        handler.m_BlockHander.OnTouchDown(m_TapNode, System.Numerics.Vector2.Zero);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void TapToFirstStep() => m_Stage.Handler.m_BlockHander.OnTouchClick();
}

/// <summary>
/// One whole frame of a block level in play (the gesture machine, the controller, the view,
/// physics, everything a frame runs), at rest and while it turns by itself.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelFrameBenchmarks
{
    private readonly LevelStage m_Stage = new();

    [Params(false, true)]
    public bool Turning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Stage.Setup();
        var gesture = m_Stage.Handler.m_InputGesture;
        gesture.AutoTurnEnable = Turning;
        gesture.m_IsAutoTurn = Turning;
        m_Stage.Host.StepFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Stage.Dispose();

    [Benchmark]
    public void Frame() => m_Stage.Host.Step();
}

/// <summary>Level 4 entered through the game screen as the player enters it, its entrances over and play started.</summary>
internal sealed class LevelStage : IDisposable
{
    public HeadlessHost Host { get; private set; } = null!;
    public GameHandler Handler { get; private set; } = null!;
    public GameLevel GameLevel { get; private set; } = null!;

    public void Setup()
    {
        Host = new HeadlessHost { StepsAwaitWork = true };
        StatusManager.Reset("1.0.0");
        PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, 4);
        var assets = LevelAssetManager.Instance;
        assets.Init();
        Host.StepUntil(() => assets.IsInitData, maxFrames: 600);
        bool loaded = false;
        assets.LoadLevelAsset(() => loaded = true);
        Host.StepUntil(() => loaded, maxFrames: 600);
        // The sounds are loaded before a level, as the loading screen loads them.
        foreach (var bundle in AssetBundleManager.StartBundles) AssetBundleManager.GetBundle(bundle);
        Host.StepWorkUntil(() => !AssetBundleManager.StartBundles.Any(AssetBundleManager.IsLoading), maxFrames: 100);
        StartScene.Build(enterFirstLevel: false);
        Handler = GameHandler.Instance;
        SceneController.Instance.LoadScene(GameScene.Game);
        Host.StepUntil(() => Handler.m_EnterAni.CurrentStateName != LevelScene.EnterState, maxFrames: 120);
        // The level screen's entrance ends later than the spin-in; play starts with it.
        Host.StepUntil(() => Handler.GameState != GameState.Ready, maxFrames: 300);
        GameLevel = Handler.GameLevel!;
        Host.StepFrames(10);
        // The wait for file work is the harness's, not the game's: nothing is in flight now.
        Host.StepsAwaitWork = false;
    }

    public void Dispose() => Host.Dispose();
}
