using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The stand-in services' common machinery, one per run: where their files live, their seeded
/// random source, their polls, and the delivery of every answer. Nothing a stand-in answers
/// completes inside the call: <see cref="Deliver"/> posts it to the engine's main-thread queue
/// after its delay in unscaled time (so a time scale of 0 does not hold it back), and the
/// bridges that call back on a thread of their own do so from a worker when
/// <see cref="BridgeCallbacksOnWorker"/> is set (tests).
/// <code>
/// ServicesLayer.Start(dataFolder, settingsFile);   // the program: files, journal, polls
/// layer.Deliver(0.3f, () => done(true), "remote fetch");
/// </code>
/// </summary>
public sealed class ServicesLayer
{
    /// <summary>The name of the stand-ins' node; it survives scene clears.</summary>
    public const string NodeName = "StandinServices";

    private readonly object m_Gate = new();
    private readonly List<(double Due, Action Action, string What, bool Worker)> m_Waiting = new();
    private readonly List<(string Name, Action Poll)> m_Pollers = new();
    private readonly List<(string Name, Action Check)> m_FrameChecks = new();
    private StandinRunner? m_Runner;
    private IRandomSource? m_Random;

    public static ServicesLayer Current => EngineContext.Current.GetService<ServicesLayer>();

    /// <summary>The data folder the stand-ins' files live in; none in tests unless one is given.</summary>
    public string? DataFolder { get; private set; }

    /// <summary>True once a program started the layer: its files are polled.</summary>
    public bool IsPolling { get; private set; }

    public double PollSeconds => ServicesSettings.Current.Section("layer").Number("pollSeconds", 1, 0.1, 60);

    /// <summary>Test-only: the bridges that call back on their own thread (the A/B analytics bridge) do so from a worker thread.</summary>
    public bool BridgeCallbacksOnWorker { get; set; }

    /// <summary>Answers waiting for their delay.</summary>
    public int Waiting
    {
        get { lock (m_Gate) return m_Waiting.Count; }
    }

    /// <summary>The layer's random source: seeded by the settings' layer.seed, else a generator of the run.</summary>
    public IRandomSource Random
    {
        get
        {
            if (m_Random == null)
            {
                int seed = ServicesSettings.Current.Section("layer").Int("seed", 0, int.MinValue, int.MaxValue);
                m_Random = seed != 0 ? new SeededRandom(seed) : EngineContext.Current.NewRandom();
            }
            return m_Random;
        }
    }

    /// <summary>
    /// Starts the layer of a program's run: the journal in "{dataFolder}/standins", the settings
    /// file (<paramref name="settingsFile"/>, else the data folder's), and the polls of the files.
    /// Once a run: a later call changes nothing.
    /// </summary>
    public static ServicesLayer Start(string? dataFolder, string? settingsFile)
    {
        var layer = Current;
        if (layer.IsPolling) return layer; // once a run
        layer.DataFolder = dataFolder;
        if (dataFolder != null) StandinJournal.Current.Folder = Path.Combine(dataFolder, StandinJournalFolder);
        var settings = ServicesSettings.Current;
        settings.UseFile(settingsFile ?? (dataFolder != null ? Path.Combine(dataFolder, ServicesSettings.FileName) : null));
        layer.ApplySettings();
        DeviceStandin.Current.UseForReachability();
        layer.IsPolling = true;
        layer.EnsureRunner();
        return layer;
    }

    /// <summary>The journal's folder inside the data folder.</summary>
    public const string StandinJournalFolder = "standins";

    /// <summary>Uses a data folder for the stand-ins' files without starting the polls (tests, dev commands).</summary>
    public void UseDataFolder(string? folder) => DataFolder = folder;

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread after <paramref name="delay"/> unscaled
    /// seconds: posted at once for no delay (it runs at the start of the next frame), else posted
    /// in the frame the delay has passed. Never inside the call.
    /// </summary>
    public void Deliver(float delay, Action action, string what) => Schedule(delay, action, what, worker: false);

    /// <summary>
    /// The same for a bridge that calls back on a thread of its own: from a worker thread when
    /// <see cref="BridgeCallbacksOnWorker"/> is set, else on the main thread.
    /// </summary>
    public void DeliverFromBridge(float delay, Action action, string what) => Schedule(delay, action, what, BridgeCallbacksOnWorker);

    /// <summary>Adds a poll of a file, run every <see cref="PollSeconds"/> once the layer has started.</summary>
    public void AddPoller(string name, Action poll)
    {
        lock (m_Gate)
        {
            if (m_Pollers.Any(p => p.Name == name)) return;
            m_Pollers.Add((name, poll));
        }
    }

    /// <summary>Adds a check run once a frame (due notifications); the stand-ins' node is made for it.</summary>
    public void AddFrameCheck(string name, Action check)
    {
        lock (m_Gate)
        {
            if (m_FrameChecks.Any(c => c.Name == name)) return;
            m_FrameChecks.Add((name, check));
        }
        EnsureRunner();
    }

    /// <summary>Runs every poll now (the runner does it every <see cref="PollSeconds"/>).</summary>
    public void PollFiles()
    {
        if (ServicesSettings.Current.Poll()) ApplySettings();
        (string Name, Action Poll)[] pollers;
        lock (m_Gate) pollers = m_Pollers.ToArray();
        foreach (var (name, poll) in pollers) CallbackGuard.Invoke(NodeName, name + " poll", poll);
    }

    /// <summary>The journal's size limit from the settings (and whatever else follows a change of the file).</summary>
    private void ApplySettings()
    {
        StandinJournal.Current.MaxFileBytes = (long)ServicesSettings.Current.Section("journal").Number("maxFileBytes", StandinJournal.DefaultMaxFileBytes, StandinJournal.MinFileBytes, 1L << 34);
        SettingsApplied?.Invoke();
    }

    /// <summary>Raised on the main thread after the settings file was (re)read in a started layer.</summary>
    public event Action? SettingsApplied;

    private void Schedule(float delay, Action action, string what, bool worker)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        // A worker's answer still waits for the next frame, so it never races the call that asked.
        if (delay == 0 && !worker)
        {
            Dispatch(action, what, worker);
            return;
        }
        EnsureRunner();
        double due = EngineRuntime.Current.Time.UnscaledTimeAsDouble + delay;
        lock (m_Gate) m_Waiting.Add((due, action, what, worker));
    }

    /// <summary>Hands on what is due; the runner calls it once a frame.</summary>
    internal void RunFrame()
    {
        double now = EngineRuntime.Current.Time.UnscaledTimeAsDouble + 1e-6;
        List<(double Due, Action Action, string What, bool Worker)>? due = null;
        lock (m_Gate)
        {
            for (int i = 0; i < m_Waiting.Count; i++)
            {
                if (m_Waiting[i].Due > now) continue;
                (due ??= new()).Add(m_Waiting[i]);
                m_Waiting.RemoveAt(i--);
            }
        }
        (string Name, Action Check)[] checks;
        lock (m_Gate) checks = m_FrameChecks.ToArray();
        foreach (var (name, check) in checks) CallbackGuard.Invoke(NodeName, name, check);
        if (due == null) return;
        // Equal delays keep the order they were asked in.
        var ordered = due.OrderBy(d => d.Due).ToList();
        foreach (var item in ordered.Where(d => !d.Worker)) Dispatch(item.Action, item.What, worker: false);
        var onWorker = ordered.Where(d => d.Worker).ToList();
        if (onWorker.Count > 0) RunOnBridgeThread(onWorker.Select(d => (d.Action, d.What)).ToList());
    }

    // A bridge calls back on one thread of its own, so its callbacks keep their order: each
    // frame's batch runs on a worker after the batch before it has ended.
    private Task m_BridgeTail = Task.CompletedTask;

    private void RunOnBridgeThread(List<(Action Action, string What)> batch)
    {
        var prior = m_BridgeTail;
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_BridgeTail = ended.Task;
        EngineRuntime.Current.Background.Run(() =>
        {
            prior.Wait();
            try
            {
                foreach (var (action, what) in batch) CallbackGuard.Invoke(NodeName, what, action);
            }
            finally
            {
                ended.SetResult();
            }
            return 0;
        }, "bridge callbacks");
    }

    private void Dispatch(Action action, string what, bool worker)
    {
        if (worker) RunOnBridgeThread(new List<(Action, string)> { (action, what) });
        else EngineRuntime.Current.MainThread.Post(action, what);
    }

    private void EnsureRunner()
    {
        if (m_Runner.IsAlive()) return;
        var node = new Node(NodeName);
        Scene.KeepAcrossClear(node);
        m_Runner = node.AddComponent<StandinRunner>();
    }
}
