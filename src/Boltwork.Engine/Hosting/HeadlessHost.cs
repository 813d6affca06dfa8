using System.Numerics;
using Boltwork.Engine.Input;
using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Hosting;

/// <summary>
/// An engine run without a window, for tests and tools. It enters a fresh context of its own
/// (captured log, seeded random sources, a new <see cref="EngineRuntime"/> with no nodes and no
/// singletons, a preferences store in memory unless one is given) until disposed; its clock is a <see cref="ManualTimeProvider"/> that moves by
/// every frame stepped, so timings are exact and nothing sleeps. Scaled time is capped per frame
/// (<see cref="EngineTime.MaximumDeltaTime"/>, 1/3 s): step in frames no longer than that, or
/// raise the cap, when scaled timings matter.
/// <code>
/// using var host = new HeadlessHost();
/// var node = new Node("Player");
/// node.AddComponent&lt;Mover&gt;();
/// host.StepFrames(10, 0.1f);
/// </code>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Monday 8 January 2024, 12:00 local: the wall clock's default first reading.</summary>
    public static readonly DateTime DefaultLocalNow = new(2024, 1, 8, 12, 0, 0);

    private readonly IDisposable m_Scope;
    private readonly bool m_OwnsPreferences;
    private bool m_Disposed;

    /// <param name="preferences">A store to use (and leave open), for runs that must see what an
    /// earlier run saved; a fresh one in memory when none.</param>
    public HeadlessHost(int seed = 1, DateTime? localNow = null, TimeZoneInfo? timeZone = null, PreferencesStore? preferences = null)
    {
        Context = EngineContext.ForTest(seed, out var log);
        m_OwnsPreferences = preferences == null;
        Preferences = preferences ?? PreferencesStore.OpenInMemory();
        Context.SetService(Preferences);
        Log = log;
        Clock = new ManualTimeProvider(localNow ?? DefaultLocalNow, timeZone);
        Runtime = new EngineRuntime(Clock);
        Runtime.Application.ReachabilityProbe = () => Reachability;
        Context.SetService(Runtime);
        m_Scope = EngineContext.Enter(Context);
    }

    public EngineContext Context { get; }
    public EngineRuntime Runtime { get; }
    public CapturingLogSink Log { get; }
    public ManualTimeProvider Clock { get; }
    public PreferencesStore Preferences { get; }
    public Scene Scene => Runtime.Scene;
    public EngineTime Time => Runtime.Time;

    /// <summary>What the device reports of its network; none by default, so no test reaches out by accident.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.NotReachable;

    /// <summary>The frame time used when a step gives none.</summary>
    public float DefaultDeltaTime { get; set; } = 1f / 60f;

    /// <summary>
    /// True: every step first waits (real time, up to 5 s) for the background work in flight (file
    /// reads and writes, bundle loads; not HTTP) to post its result, so work started in one frame
    /// is always taken in at the next. For runs of the whole game, whose frames would otherwise
    /// outrun the workers by a number of frames that differs from run to run.
    /// </summary>
    public bool StepsAwaitWork { get; set; }

    // ---- stepping ----------------------------------------------------------------------

    /// <summary>Time passes by <paramref name="deltaTime"/> (clocks included) and one frame runs (none while paused).</summary>
    public void Step(float? deltaTime = null)
    {
        var dt = deltaTime ?? DefaultDeltaTime;
        if (StepsAwaitWork) Runtime.Background.WaitForIdle(TimeSpan.FromSeconds(5));
        if (dt > 0 && float.IsFinite(dt)) Clock.Advance(dt);
        Runtime.Step(dt);
    }

    public void StepFrames(int frames, float? deltaTime = null)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Steps frames of <paramref name="deltaTime"/> until <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(double seconds, float? deltaTime = null)
    {
        var dt = deltaTime ?? DefaultDeltaTime;
        StepFrames((int)Math.Round(seconds / dt), dt);
    }

    /// <summary>Steps until the condition holds (tested before each frame); false after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, float? deltaTime = null, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(deltaTime);
        }
        return condition();
    }

    /// <summary>
    /// Like <see cref="StepUntil"/>, but before each frame waits (real time, up to
    /// <paramref name="realWaitPerFrame"/>) for HTTP exchanges and background work in flight to
    /// post their outcome, so replies from a local server arrive before the stepped clock runs
    /// out their time-out.
    /// </summary>
    public bool StepNetworkUntil(Func<bool> condition, float? deltaTime = null, int maxFrames = 10_000, TimeSpan? realWaitPerFrame = null)
        => StepWorkUntil(condition, deltaTime, maxFrames, realWaitPerFrame);

    /// <summary>
    /// Steps until the condition holds, waiting before each frame (real time, up to
    /// <paramref name="realWaitPerFrame"/>) for background work (file reads and writes, bundle
    /// loads) and HTTP exchanges in flight to post their results. Work started in one frame is
    /// thus always taken in at the start of the next, so frame counts are the same on every run.
    /// </summary>
    public bool StepWorkUntil(Func<bool> condition, float? deltaTime = null, int maxFrames = 10_000, TimeSpan? realWaitPerFrame = null)
    {
        var wait = realWaitPerFrame ?? TimeSpan.FromSeconds(5);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            WaitForWork(wait);
            Step(deltaTime);
        }
        return condition();
    }

    /// <summary>Steps <paramref name="frames"/> frames, each after the work in flight has posted its result (see <see cref="StepWorkUntil"/>).</summary>
    public void StepWorkFrames(int frames, float? deltaTime = null)
    {
        for (int i = 0; i < frames; i++)
        {
            WaitForWork(TimeSpan.FromSeconds(5));
            Step(deltaTime);
        }
    }

    private void WaitForWork(TimeSpan wait)
    {
        Runtime.Background.WaitForIdle(wait);
        Runtime.HttpIfMade?.WaitForInFlight(wait);
    }

    // ---- input -------------------------------------------------------------------------

    public void PointerMove(Vector2 screen) => Queue(new InputEvent(InputEventKind.PointerMove, screen));
    public void PointerDown(Vector2 screen, int button = 0) => Queue(new InputEvent(InputEventKind.PointerDown, screen, button));
    public void PointerUp(Vector2 screen, int button = 0) => Queue(new InputEvent(InputEventKind.PointerUp, screen, button));
    public void Scroll(Vector2 delta) => Queue(new InputEvent(InputEventKind.Scroll, Scroll: delta));

    /// <summary>A finger goes down (or, when it is down already, moves) at a screen point; fingers are told apart by their id.</summary>
    public void TouchDown(int finger, Vector2 screen) => Queue(new InputEvent(InputEventKind.TouchDown, screen, finger));
    public void TouchMove(int finger, Vector2 screen) => Queue(new InputEvent(InputEventKind.TouchMove, screen, finger));
    public void TouchUp(int finger) => Queue(new InputEvent(InputEventKind.TouchUp, Button: finger));
    public void KeyDown(Key key) => Queue(new InputEvent(InputEventKind.KeyDown, Key: key));
    public void KeyUp(Key key) => Queue(new InputEvent(InputEventKind.KeyUp, Key: key));

    /// <summary>Types <paramref name="text"/> as one character event per codepoint (for text fields).</summary>
    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            Queue(new InputEvent(InputEventKind.Text, Character: cp));
        }
    }

    /// <summary>A key pressed in one frame and let go in the next.</summary>
    public void PressKey(Key key, float? deltaTime = null)
    {
        KeyDown(key);
        Step(deltaTime);
        KeyUp(key);
        Step(deltaTime);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="moves"/> equal steps (one
    /// frame each) to <paramref name="to"/> and releases there, a frame after the last move.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 10, float? deltaTime = null)
    {
        PointerDown(from);
        Step(deltaTime);
        moves = Math.Max(1, moves);
        for (int i = 1; i <= moves; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)moves));
            Step(deltaTime);
        }
        PointerUp(to);
        Step(deltaTime);
    }

    /// <summary>Press in one frame, release in the next.</summary>
    public void Tap(Vector2 screen, float? deltaTime = null)
    {
        PointerDown(screen);
        Step(deltaTime);
        PointerUp(screen);
        Step(deltaTime);
    }

    private void Queue(InputEvent e) => Runtime.Input.Queue(e);

    // ---- window ------------------------------------------------------------------------

    public void SetFocus(bool focused) => Runtime.Application.SetFocus(focused);

    /// <summary>Minimised: focus goes, then the pause hook runs; frames stop.</summary>
    public void Minimise()
    {
        Runtime.Application.SetFocus(false);
        Runtime.Application.SetPaused(true);
    }

    public void Restore()
    {
        Runtime.Application.SetPaused(false);
        Runtime.Application.SetFocus(true);
    }

    /// <summary>The window closes: focus loss, then pause.</summary>
    public void Close() => Runtime.Application.NotifyClosing();

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        try
        {
            Runtime.Dispose();
            if (m_OwnsPreferences) Preferences.Dispose();
            DataFolder.RemoveTemporary();
        }
        finally
        {
            m_Scope.Dispose();
        }
    }
}
