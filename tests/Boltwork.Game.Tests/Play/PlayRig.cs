using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Play;

/// <summary>
/// A level played headless through the real scene: the content start-up and the level's load as
/// the loading screen does them, then the first scene (camera, canvas, level part) without its
/// loading screen, and the game screen shown, which enters the level. Taps go through the input
/// at the screen point of a screw's head, as a player's finger would.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    private readonly List<string> m_Heard = new();

    public PlayRig(int level = 4, int seed = 1, PreferencesStore? store = null, string version = "1.0.0", Action? beforeStart = null)
    {
        Host = new HeadlessHost(seed, preferences: store) { StepsAwaitWork = true };
        StatusManager.Reset(version);
        PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, level);
        beforeStart?.Invoke();
        var assets = LevelAssetManager.Instance;
        assets.Init();
        Assert.True(Host.StepUntil(() => assets.IsInitData, maxFrames: 600), "the level data did not become ready");
        bool loaded = false;
        assets.LoadLevelAsset(() => loaded = true);
        Assert.True(Host.StepUntil(() => loaded, maxFrames: 600), "the level's assets did not load");
        StartScene.Build(enterFirstLevel: false);
        Handler = GameHandler.Instance;
        Handler.GameStateChanged += state => m_Heard.Add($"state {state}");
        foreach (var name in HeardEvents)
            EventManager.Instance.RegisterEvent(name, e => m_Heard.Add(Describe(e)));
    }

    /// <summary>The events <see cref="Heard"/> records, with their values.</summary>
    public static readonly string[] HeardEvents =
    {
        EventName.LoadLevelDone, EventName.UpdateTouchState, EventName.InitScrewNum, EventName.GameStart, EventName.GuideStart,
        EventName.GameSuccess_Data, EventName.GameSuccess, EventName.GameFailure, EventName.DoubleClickView, EventName.TriggerGuideStep,
        EventName.UpdateViewValue, EventName.UpdateHammerState,
    };

    public HeadlessHost Host { get; }
    public GameHandler Handler { get; }
    public BlockTypeHandler View => Handler.m_BlockHander;
    public InputGesture Gesture => Handler.m_InputGesture;
    public BlockLevelData Level => (BlockLevelData)Handler.LevelData!;
    public ModelTypeHandler ModelView => Handler.m_ModelHander;
    public ModelLevelData ModelLevel => (ModelLevelData)Handler.LevelData!;
    public Camera Camera => Handler.m_Camera;

    /// <summary>Events and state changes since the last <see cref="TakeHeard"/>, as text.</summary>
    public List<string> Heard => m_Heard;

    public List<string> TakeHeard()
    {
        var taken = m_Heard.ToList();
        m_Heard.Clear();
        return taken;
    }

    /// <summary>
    /// Shows the game screen, which enters the level; frames run until its spin-in has ended and
    /// play has started (the level screen's entrance reports at 3.4166667 s), so the pieces stand still.
    /// </summary>
    public PlayRig Enter()
    {
        SceneController.Instance.LoadScene(GameScene.Game);
        Host.Step();
        Host.StepUntil(() => Handler.m_EnterAni.CurrentStateName != LevelScene.EnterState, maxFrames: 120);
        Host.StepUntil(() => Handler.GameState != GameState.Ready, maxFrames: 300);
        Host.Step();
        return this;
    }

    /// <summary>Frames run until every screw has landed and no box animates: the taps' steps have played out.</summary>
    public void Settle(int maxFrames = 1200)
        => Assert.True(Host.StepUntil(IsSettled, maxFrames: maxFrames), "the level screen did not come to rest");

    public bool IsSettled()
    {
        var ui = Handler.m_LevelUI;
        return ui.ScrewItems.Values.All(i => !i.Ani.IsOnTheWay()) && ui.m_BoxItemList.All(b => b.m_Ani == null);
    }

    public IScrewItem? ScrewItem(int index) => Handler.m_LevelUI.GetScrewItem(index);

    /// <summary>Where the centre of a screw's tap box shows on the screen, in pixels from the bottom left.</summary>
    public Vector2 ScreenPointOf(int screwIndex)
    {
        var item = (Component)ScrewItem(screwIndex)!;
        var box = item.Node.GetComponentInChildren<BoxCollider>()!;
        var p = Camera.WorldToScreenPoint(box.Node.TransformPoint(box.Center));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screw a touch at this point would reach first, or −1 when the ray meets a piece or nothing.</summary>
    public int ScrewUnder(Vector2 screen)
    {
        if (!PhysicsScene.Current.ScreenPointRaycast(Camera, screen, GameHandler.RayLength, View.GetTouchLayerMask(), out var hit)) return -1;
        return hit.Node?.GetComponentInParent<ScrewItem>()?.Data?.Index ?? -1;
    }

    /// <summary>Screws in the layout whose head a finger reaches directly, with where to press.</summary>
    public List<(int Index, Vector2 At)> ReachableScrews()
    {
        var list = new List<(int, Vector2)>();
        foreach (var (index, item) in Handler.m_LevelUI.ScrewItems)
        {
            if (item.Data is not { } screw || !screw.State.IsInLayout()) continue;
            var at = ScreenPointOf(index);
            if (ScrewUnder(at) == index) list.Add((index, at));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>A press and release on a screw's head, and a frame after.</summary>
    public void TapScrew(int screwIndex) => Host.Tap(ScreenPointOf(screwIndex));

    /// <summary>
    /// Takes a screw of the layout as a tap would: through the input when a finger reaches its
    /// head, else pressed and tapped on the view directly (a screw turned away from the camera).
    /// </summary>
    public void Take(int screwIndex)
    {
        var at = ScreenPointOf(screwIndex);
        if (ScrewUnder(at) == screwIndex)
        {
            InputTaps++;
            Host.Tap(at);
            return;
        }
        var item = (Component)ScrewItem(screwIndex)!;
        View.OnTouchDown(item.Node.GetComponentInChildren<BoxCollider>()!.Node, at);
        View.OnTouchClick();
        View.OnTouchUp();
        Host.Step();
    }

    /// <summary>
    /// Turns the level with a horizontal drag across empty space above it until a finger reaches
    /// a takeable screw, at most <paramref name="drags"/> times; true when one is reachable.
    /// </summary>
    public bool TurnUntilReachable(int drags = 6)
    {
        for (int i = 0; ; i++)
        {
            var reachable = ReachableScrews().Select(r => r.Index).ToHashSet();
            if (Level.ScrewList.OfType<ScrewData>().Any(s => reachable.Contains(s.Index) && s.State.IsInLayout() && Level.CanClick(s))) return true;
            if (i == drags) return false;
            var from = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.62f);
            Host.Drag(from, from + new Vector2(Screen.Width * 0.35f, 0f), moves: 8);
            Host.StepUntil(() => Gesture.State == TouchState.None, maxFrames: 300);
        }
    }

    /// <summary>Takes that went through the input (the rest were pressed on the view).</summary>
    public int InputTaps { get; private set; }

    /// <summary>The screws of the layout a tap may take now: those a finger reaches first, then the others, each in index order.</summary>
    public List<ScrewData> Takeable()
    {
        var takeable = Level.ScrewList.OfType<ScrewData>().Where(s => s.State.IsInLayout() && Level.CanClick(s)).ToList();
        var reachable = ReachableScrews().Select(r => r.Index).ToHashSet();
        return takeable.Where(s => reachable.Contains(s.Index)).Concat(takeable.Where(s => !reachable.Contains(s.Index))).ToList();
    }

    public void Dispose() => Host.Dispose();

    private static string Describe(EventInfo e)
    {
        if (e.ValueList != null) return $"{e.Name} [{string.Join(", ", e.ValueList)}]";
        return e.Value == null ? e.Name : $"{e.Name} {e.Value}";
    }
}
