using Boltwork.Engine.Input;
using Boltwork.Engine.Net;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Tweening;

namespace Boltwork.Engine;

/// <summary>
/// The per-run state of the engine: the scene, the frame driver and its time, routines,
/// templates, layers, application state, clocks, input, screen, the main-thread queue, background
/// work and HTTP.
/// It lives in the current <see cref="EngineContext"/> (<see cref="Current"/>), so each test host
/// starts with a clean one and hosts can run side by side.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private readonly Stack<List<Node>> m_NodeLists = new();
    private HttpService? m_Http;
    private TweenRunner? m_Tweens;
    private BackgroundWork? m_Background;
    private PhysicsScene? m_Physics;

    /// <summary>A run on the system's clocks (the program's default).</summary>
    public EngineRuntime() : this(TimeProvider.System) { }

    public EngineRuntime(TimeProvider clock)
    {
        Clock = new EngineClock(clock);
        Time = new EngineTime(Clock);
        Driver = new FrameDriver(this);
        Application = new ApplicationState(Driver);
        Routines = new RoutineScheduler(Time);
        Templates = new TemplateRegistry(this);
        Scene = new Scene(this);
    }

    /// <summary>The run of the current context, made on first use.</summary>
    public static EngineRuntime Current => EngineContext.Current.GetService<EngineRuntime>();

    public Scene Scene { get; }
    public FrameDriver Driver { get; }
    public EngineTime Time { get; }
    public EngineClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public TemplateRegistry Templates { get; }
    public LayerTable Layers { get; } = new();
    public ApplicationState Application { get; }
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Work on worker threads whose results come back through <see cref="MainThread"/>.</summary>
    public BackgroundWork Background => m_Background ??= new BackgroundWork(MainThread);
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>HTTP of this run, made on first use.</summary>
    public HttpService Http => m_Http ??= new HttpService(this);

    /// <summary>HTTP of this run when something has used it, else none (nothing is made).</summary>
    internal HttpService? HttpIfMade => m_Http;

    /// <summary>The tweens of this run, made on first use (ticked after the updates and routines).</summary>
    public TweenRunner Tweens => m_Tweens ??= new TweenRunner(this);

    /// <summary>The physics of the scene, made on first use (stepped in the fixed-step phase).</summary>
    public PhysicsScene Physics => m_Physics ??= new PhysicsScene(this);

    /// <summary>Runs one frame (see <see cref="FrameDriver.Step"/>).</summary>
    public void Step(float deltaTime) => Driver.Step(deltaTime);

    internal void PollHttp() => m_Http?.Poll();

    // Activation and destruction walk subtrees into short-lived lists; reuse them so that
    // showing and hiding pooled nodes makes no garbage. A stack, since hooks may nest.
    internal List<Node> RentNodeList() => m_NodeLists.Count > 0 ? m_NodeLists.Pop() : new List<Node>();

    internal void ReturnNodeList(List<Node> list)
    {
        list.Clear();
        if (m_NodeLists.Count < 8) m_NodeLists.Push(list);
    }

    /// <summary>Ends the run: every node is destroyed (their destroy hooks run) and HTTP stops.</summary>
    public void Dispose()
    {
        Scene.DestroyAll();
        m_Physics?.Dispose();
        m_Physics = null;
        m_Http?.Dispose();
        m_Http = null;
    }
}
