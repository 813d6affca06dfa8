using Boltwork.Engine;
using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Content;

/// <summary>
/// The level content manager on a copy of the program's shipped tree, with the player at a given
/// level, analytics started (events are read back) and, when asked, a loopback content server
/// serving the same tree (made newer by the test). The clock's time sites are not asked.
/// <code>
/// using var rig = new ContentRig(level: 7, serve: true);
/// rig.Server!.NewModel("Castle"); rig.Server.Publish();
/// var manager = rig.Start();                 // the start-up, then the chain to its end
/// </code>
/// </summary>
internal sealed class ContentRig : IDisposable
{
    public ContentRig(int level = 1, bool serve = false)
    {
        Content.CopyProgramTree();
        Level = level;
        if (serve) Server = new ServerTree(Content.Host);
        Prepare();
    }

    public ContentFixture Content { get; } = new();
    public ServerTree? Server { get; }
    public int Level { get; }
    public HeadlessHost Host => Content.Host;
    public LevelAssetManager Manager => LevelAssetManager.Instance;

    private void Prepare()
    {
        TimeCenter.HttpServerList.Clear();
        PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, Level);
        Startup.SdkAnalytics.Start(Host);
    }

    /// <summary>Runs the manager's start-up and then the download chain it starts until the chain is idle.</summary>
    public LevelAssetManager Start(TimeSpan? realWaitPerFrame = null)
    {
        var manager = Manager;
        Assert.True(Host.StepWorkUntil(() => manager.IsInitData, maxFrames: 600), "the level data did not become ready");
        Settle(realWaitPerFrame: realWaitPerFrame);
        return manager;
    }

    /// <summary>Steps (each frame after the files and the replies in flight) until the chain is idle.</summary>
    public void Settle(int maxFrames = 3000, TimeSpan? realWaitPerFrame = null)
        => Assert.True(Host.StepNetworkUntil(() => Manager.IsChainIdle, maxFrames: maxFrames, realWaitPerFrame: realWaitPerFrame), "the chain did not end");

    /// <summary>Runs a routine on the manager to its end.</summary>
    public void Run(System.Collections.IEnumerator routine, int maxFrames = 600)
    {
        var handle = Manager.StartRoutine(routine);
        Assert.True(Host.StepNetworkUntil(() => handle is not { IsRunning: true }, maxFrames: maxFrames), "the routine did not end");
    }

    /// <summary>A new run on the same folders (the next start of the program), the server attached again.</summary>
    public void Restart()
    {
        Content.Restart();
        Server?.Attach(Host);
        Prepare();
    }

    /// <summary>The messages of the log lines of that tag ("ServerLog-{tag}: …").</summary>
    public List<string> Lines(string tag)
        => Host.Log.Lines.Where(l => l.StartsWith($"ServerLog-{tag}: ", StringComparison.Ordinal)).Select(l => l[$"ServerLog-{tag}: ".Length..]).ToList();

    /// <summary>The stored bytes of a persistent file, or none.</summary>
    public static byte[]? Stored(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    public void Dispose()
    {
        Server?.Dispose();
        Content.Dispose();
    }
}
