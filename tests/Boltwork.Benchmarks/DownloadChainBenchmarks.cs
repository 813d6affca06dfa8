using BenchmarkDotNet.Attributes;
using Boltwork.Content;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// The download chain's throughput over loopback: a server tree packed from the committed sources
/// with every model at a new version, the persistent data holding the server's manifests and
/// preview groups already, so a start of the chain fetches the version manifest and then the
/// model bundles of the next ten stages (all twelve, at their committed sizes), each verified
/// against its digest and stored. Beside it, a bare loop of GETs of the same files from the same
/// server through the engine's HTTP client, stepped the same way (each frame after the replies in
/// flight). MB/s = the model bytes over the median; allocated ÷ the model bytes says how often a
/// body is held.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DownloadChainBenchmarks
{
    private static readonly string[] Models = ["Airplane", "Car", "Castle", "House", "Lighthouse", "Mushroom", "Robot", "Rocket", "Sailboat", "Train", "Tree", "Windmill"];

    private string m_Root = "", m_Shipped = "", m_ServerFolder = "";
    private CipherSettings m_Cipher = null!;
    private LocalHttpServer m_Server = null!;
    private readonly List<string> m_ModelUrls = new();
    // Server files and where they lie under the persistent root.
    private readonly List<(string Stored, string Persistent)> m_Seeds = new();
    private long m_ModelBytes;
    private HeadlessHost? m_Host;
    private string m_Data = "";

    [GlobalSetup]
    public void Setup()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Boltwork.slnx"))) repo = repo.Parent;
        string assets = Path.Combine(repo!.FullName, "assets");
        m_Root = Path.Combine(Path.GetTempPath(), "boltwork-bench-chain-" + Guid.NewGuid().ToString("N"));
        m_Shipped = Path.Combine(m_Root, "shipped");
        string server = Path.Combine(m_Root, "server");
        var args = new List<string> { "pack", "--levels", Path.Combine(assets, "levels"), "--no-audio", "--previews-from", assets,
            "--shipped", m_Shipped, "--server", server, "--app-version", "1.0.0" };
        foreach (var model in Models) args.AddRange(["--changed-model", model]);
        using (EngineContext.Enter(new EngineContext()))
        {
            var output = new StringWriter();
            if (ContentConsole.Run(args, output) != 0) throw new InvalidOperationException(output.ToString());
        }
        if (!CipherSettings.TryLoad(Path.Combine(assets, CipherSettings.ShippedFolder, CipherSettings.FileName), out var cipher, out string error))
            throw new InvalidOperationException(error);
        m_Cipher = cipher!;
        m_ServerFolder = Path.Combine(server, "Android", FilePath.ServerReviewFolder);
        m_Server = new LocalHttpServer(new StaticFileHandler(server).Handle);

        // The files the chain fetches and those the persistent data starts with, by the server's manifests.
        using var host = Enter();
        var version = Manifest(FilePath.VersionManifestName);
        int previewVersion = version.bundles[ManifestKey.Preview].version, modelVersion = version.bundles[ManifestKey.Model].version;
        var previews = Manifest(FilePath.GetPreviewManifestName(previewVersion));
        var models = Manifest(FilePath.GetModelManifestName(modelVersion));
        foreach (var name in new[] { FilePath.VersionManifestName, FilePath.GetPreviewManifestName(previewVersion), FilePath.GetModelManifestName(modelVersion) })
            m_Seeds.Add((ServerFile(name), EncryptTools.EncryptText(name)));
        foreach (var (key, entry) in previews.bundles)
        {
            string name = key + "_" + entry.version.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_Seeds.Add((ServerFile(FilePath.StreamingPath_Previews, name), Path.Combine(FilePath.PersistentPath_Previews, EncryptTools.EncryptText(name))));
        }
        foreach (var model in Models)
        {
            string name = FilePath.GetModelName(model, models.bundles[model].version);
            m_ModelUrls.Add(m_Server.Url($"/Android/{FilePath.ServerReviewFolder}/{FilePath.StreamingPath_Models}/{EncryptTools.EncryptText(name)}"));
            m_ModelBytes += new FileInfo(ServerFile(FilePath.StreamingPath_Models, name)).Length;
        }
        Console.WriteLine($"// {Models.Length} model bundles, {m_ModelBytes:N0} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Server.Dispose();
        Directory.Delete(m_Root, true);
    }

    /// <summary>A run on the packed shipped tree and the program's cipher, the server as its content host, the network reachable.</summary>
    private HeadlessHost Enter()
    {
        var host = new HeadlessHost();
        AssetFolder.Current.Use(m_Shipped);
        EncryptTools.UseSettings(m_Cipher);
        ServerSettings.Use(new ServerSettings { ServerUrl = m_Server.Url("").TrimEnd('/') });
        StatusManager.Reset("1.0.0");
        TimeCenter.HttpServerList.Clear();
        host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        return host;
    }

    private string ServerFile(string plainName) => Path.Combine(m_ServerFolder, EncryptTools.EncryptText(plainName));

    private string ServerFile(string folder, string plainName) => Path.Combine(m_ServerFolder, folder, EncryptTools.EncryptText(plainName));

    private BundleManifest Manifest(string plainName)
    {
        var text = System.Text.Encoding.UTF8.GetString(EncryptTools.DecryptBytes(File.ReadAllBytes(ServerFile(plainName)))!);
        return ManifestText.TryParse(text, out var manifest, out string error) ? manifest! : throw new InvalidOperationException(error);
    }

    /// <summary>A fresh data folder holding the server's manifests and preview groups, the content start-up done without network.</summary>
    [IterationSetup(Targets = [nameof(Chain), nameof(Pass)])]
    public void StartUp()
    {
        m_Host = Enter();
        m_Host.Reachability = NetworkReachability.NotReachable;
        m_Data = Path.Combine(m_Root, "data-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(m_Data);
        foreach (var (stored, persistent) in m_Seeds)
        {
            string target = Path.Combine(FilePath.PersistentRoot, persistent);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(stored, target);
        }
        PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, 1);
        var manager = LevelAssetManager.Instance;
        if (!m_Host.StepWorkUntil(() => manager.IsInitData && manager.IsChainIdle, maxFrames: 1000)) throw new InvalidOperationException("no start-up");
        m_Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [IterationCleanup(Targets = [nameof(Chain), nameof(Pass)])]
    public void EndRun()
    {
        m_Host?.Dispose();
        m_Host = null;
        if (Directory.Exists(m_Data)) Directory.Delete(m_Data, true);
    }

    /// <summary>The chain from its first step: the version manifest, the tables and previews measured, then every model ahead fetched, verified and stored.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int Chain()
    {
        LevelAssetManager.Instance.ControlDownload(true);
        return Settle();
    }

    /// <summary>The bundle pass alone: the models of the next ten stages (and their preview groups) measured, then every model fetched, verified and stored.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int Pass()
    {
        LevelAssetManager.Instance.StartDownloadLevelAsset();
        return Settle();
    }

    private int Settle()
    {
        var manager = LevelAssetManager.Instance;
        if (!m_Host!.StepNetworkUntil(() => manager.IsChainIdle, maxFrames: 2000)) throw new InvalidOperationException("the chain did not end");
        int stored = Directory.GetFiles(FilePath.GetPersistentPath_Models()).Length;
        if (stored != Models.Length) throw new InvalidOperationException($"{stored} models stored, {Models.Length} expected");
        return stored;
    }

    /// <summary>The same model files, one GET after the other, nothing checked or stored.</summary>
    [Benchmark(Baseline = true)]
    public long BareGets()
    {
        using var host = Enter();
        var http = host.Runtime.Http;
        long bytes = 0;
        foreach (var url in m_ModelUrls)
        {
            var request = http.Get(url, ServerSettings.DefaultTimeoutSeconds);
            if (!host.StepNetworkUntil(() => request.IsDone, maxFrames: 600) || request.Result != Engine.Net.HttpResult.Success) throw new InvalidOperationException(url);
            bytes += request.Body.Length;
        }
        if (bytes != m_ModelBytes) throw new InvalidOperationException($"{bytes} bytes, {m_ModelBytes} expected");
        return bytes;
    }
}
