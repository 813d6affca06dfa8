using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Content;

public class ServerManagerTests
{
    private const string Review = "Android/v101/v260508_1";

    /// <summary>
    /// A content folder, a reachable network and the content server on 127.0.0.1 as the built-in
    /// host (a second one may play the remote-configured host). Files are served by their path
    /// under the host; anything else is a 404.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly ContentFixture Content = new();
        public readonly ConcurrentDictionary<string, Func<LocalHttpResponse>> Answers = new();
        public readonly LocalHttpServer Server;

        public Rig(string version = "1.0.0", float timeoutSeconds = ServerSettings.DefaultTimeoutSeconds, int maxBodyBytes = ServerSettings.DefaultMaxBodyBytes)
        {
            Server = Serve(Answers);
            StatusManager.Reset(version);
            ServerSettings.Use(new ServerSettings { ServerUrl = Origin(Server), TimeoutSeconds = timeoutSeconds, MaxBodyBytes = maxBodyBytes });
            Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            LevelAssetManager.InitFolder();
            Startup.SdkAnalytics.Start(Host);
        }

        public HeadlessHost Host => Content.Host;
        public ServerManager Manager => ServerManager.Instance;

        public static LocalHttpServer Serve(ConcurrentDictionary<string, Func<LocalHttpResponse>> answers)
            => new(request => answers.TryGetValue(request.Path, out var answer) ? answer() : LocalHttpResponse.Text("not here", 404));

        public static string Origin(LocalHttpServer server) => server.Url("").TrimEnd('/');

        /// <summary>The path a plain name is asked for under a host, in a URL format's folder.</summary>
        public static string PathOf(string plainName, string folder = "", string version = Review)
            => $"/{version}/{(folder.Length > 0 ? folder + "/" : "")}{EncryptTools.EncryptText(plainName)}";

        public void Remote(string host)
        {
            RemoteConfigStandin.Current.SetActivated(RemoteManager.RemoteConfigKey.CDNUrl, host);
            FirebaseRemoteConfig.Initialization();
        }

        /// <summary>Runs one download of the kind to its end; (stored, result, digest).</summary>
        public (bool Stored, int Result, string? Md5) Fetch(ContentFileKind kind, string name, DownloadCheck? check = null, GameLevel? level = null)
        {
            (bool, int, string?)? answer = null;
            Manager.Download(kind, name, level, (ok, result, md5) => answer = (ok, result, md5), check);
            Assert.True(Host.StepNetworkUntil(() => answer != null, maxFrames: 200), "the download did not end");
            return answer!.Value;
        }

        public List<string> Lines(string tag)
            => Host.Log.Lines.Where(l => l.StartsWith($"ServerLog-{tag}: ", StringComparison.Ordinal)).Select(l => l[$"ServerLog-{tag}: ".Length..]).ToList();

        public List<(string Name, JsonElement Params)> Events(string prefix)
            => AnalyticsServiceStandin.LoggedEvents().Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(e => (e.Name, e.Params)).ToList();

        public void Dispose()
        {
            Server.Dispose();
            Content.Dispose();
        }
    }

    private static LocalHttpResponse Bytes(byte[] body) => new() { Body = body };

    public static TheoryData<string, object?[], string> Lines => new()
    {
        // format, values, the line written
        { "Castle{1_3", [], "ServerLog-Tag: Castle{1_3" },                               // a name as the format is written as it is
        { "Url_{0}, Result_{1}", ["http://x/a", 3], "ServerLog-Tag: Url_http://x/a, Result_3" },
        { "DayNum: {0}, Ratio: {1}", [2, 1.5], "ServerLog-Tag: DayNum: 2, Ratio: 1.5" },  // invariant numbers
        { "Lost {0} and {1}", ["a"], "ServerLog-Tag: Lost {0} and {1} [a]" },             // does not fit: written raw with its values
        { "Odd {", [7], "ServerLog-Tag: Odd { [7]" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ALogLineIsItsTagAndItsMessageWhateverTheFormatHolds(string format, object?[] args, string line)
    {
        using var host = new HeadlessHost();
        ServerManager.ShowLog("Tag", format, args);
        Assert.Equal([line], host.Log.Lines);
    }

    [Theory]
    [InlineData(null, 1)]                                  // no remote value: the default is the built-in host
    [InlineData("BUILT-IN", 1)]                             // the same host
    [InlineData("https://cdn.example.com", 2)]
    [InlineData("https://cdn.example.com/", 2)]             // one trailing slash is dropped
    [InlineData("https://cdn.example.com:8443", 2)]
    [InlineData("http://127.0.0.1:9", 2)]                   // plain http only on this machine
    [InlineData("http://cdn.example.com", 1)]
    [InlineData("https://cdn.example.com/content", 1)]
    [InlineData("https://user:secret@cdn.example.com", 1)]
    [InlineData("https://cdn.example.com?v=2", 1)]
    [InlineData("https://cdn.example.com#top", 1)]
    [InlineData("https://cdn.exa mple.com", 1)]
    [InlineData("https://cdn.example.com\n", 1)]
    [InlineData("ftp://cdn.example.com", 1)]
    [InlineData("https:\\\\cdn.example.com", 1)]
    [InlineData("", 1)]
    public void TheRemoteHostComesFirstOnlyWhenItDiffersAndIsAnHttpsOrigin(string? remote, int count)
    {
        using var rig = new Rig();
        if (remote != null) rig.Remote(remote == "BUILT-IN" ? ServerManager.ServerUrl : remote);
        var urls = rig.Manager.GetUrlList(ServerManager.LevelUrl, "STORED");
        Assert.Equal(count, urls.Count);
        Assert.Equal($"{ServerManager.ServerUrl}/{Review}/gamelevels/STORED", urls[^1]);
        if (count == 2) Assert.Equal($"{remote!.TrimEnd('/')}/{Review}/gamelevels/STORED", urls[0]);
        bool refused = remote != null && remote != "BUILT-IN" && count == 1;
        Assert.Equal(refused ? 1 : 0, rig.Lines("InvalidHost").Count);
        Assert.All(rig.Host.Log.Lines, l => Assert.DoesNotContain('\n', l));
    }

    [Theory]
    [InlineData("1.6.2", "Android/v162")]
    [InlineData("1.10.0", "Android/v1100")]
    [InlineData("1.6.3", Review)]    // odd: a test build
    [InlineData("1.5.8", Review)]    // below 1.6.0
    [InlineData("1.0.0", Review)]
    [InlineData("beta", Review)]     // does not read
    public void TheVersionFolderFollowsTheApplicationsVersion(string version, string folder)
    {
        using var rig = new Rig(version);
        var manifest = ContentTree.Stored(ContentTree.VersionManifest(3));
        rig.Answers[Rig.PathOf(FilePath.VersionManifestName, version: folder)] = () => Bytes(manifest);
        Assert.Equal((true, 1, (string?)null), rig.Fetch(ContentFileKind.VersionManifest, FilePath.VersionManifestName));
        Assert.Equal($"/{folder}/{FilePath.GetEncryptName_VersionManifest()}", Assert.Single(rig.Server.Requests).Path);
    }

    [Theory]
    [InlineData(ContentFileKind.VersionManifest, "version_manifest.txt", "", false)]
    [InlineData(ContentFileKind.ModelManifest, "model_manifest_4.txt", "", false)]
    [InlineData(ContentFileKind.PreviewManifest, "preview_manifest_2.txt", "", false)]
    [InlineData(ContentFileKind.Level, "levelconfig_3", "gamelevels", true)]
    [InlineData(ContentFileKind.Model, "Castle_7", "modelobjects", true)]
    [InlineData(ContentFileKind.Preview, "preview_group_1_2", "previews", true)]
    public void ADownloadIsStoredAsServedInItsFolderWithADigestForBundlesOnly(ContentFileKind kind, string name, string folder, bool digest)
    {
        using var rig = new Rig();
        var served = Encoding.UTF8.GetBytes("served bytes of " + name);
        rig.Answers[Rig.PathOf(name, folder)] = () => Bytes(served);
        var level = new GameLevel(0, 12, GameMode.ModelType, 3, "Castle", 0, 0, 0);

        var (stored, result, md5) = rig.Fetch(kind, name, level: level);

        Assert.Equal((true, 1), (stored, result));
        Assert.Equal(digest ? EncryptTools.GetMD5Hash(served) : null, md5);
        if (digest) Assert.Equal(24, md5!.Length);
        string stored_ = EncryptTools.EncryptText(name);
        string savePath = kind switch
        {
            ContentFileKind.Level => FilePath.GetPersistentPath_Levels(stored_),
            ContentFileKind.Model => FilePath.GetPersistentPath_Models(stored_),
            ContentFileKind.Preview => FilePath.GetPersistentPath_Previews(stored_),
            _ => FilePath.GetPersistentPath_VersionManifest(stored_),
        };
        Assert.Equal(served, File.ReadAllBytes(savePath));
        Assert.Empty(Directory.GetFiles(FilePath.GetPersistentPath_Caches()));
        Assert.Equal(new[] { name }, rig.Lines("Start"));
        Assert.Equal(new[] { $"Url_{ServerManager.ServerUrl}{Rig.PathOf(name, folder)}" }, rig.Lines("DownloadSuccess"));
        Assert.Equal(new[] { name }, rig.Lines("Success"));
        Assert.False(rig.Manager.IsInFileDownload());

        var events = rig.Events("level_download");
        if (kind != ContentFileKind.Model) Assert.Empty(events);
        else
        {
            Assert.Equal(new[] { "level_download_start", "level_download_done" }, events.Select(e => e.Name));
            Assert.All(events, e => Assert.Equal((12, "Castle"), (e.Params.GetProperty("level_id").GetInt32(), e.Params.GetProperty("model_name").GetString())));
        }
    }

    [Fact]
    public void AHostThatTimesOutIsPassedOverForTheNextWithinTheSameDownload()
    {
        using var rig = new Rig();
        var remoteAnswers = new ConcurrentDictionary<string, Func<LocalHttpResponse>>();
        using var remote = Rig.Serve(remoteAnswers);
        rig.Remote(Rig.Origin(remote));
        string name = "levelconfig_2", path = Rig.PathOf(name, "gamelevels");
        remoteAnswers[path] = () => LocalHttpResponse.NeverAnswer;
        var served = Encoding.UTF8.GetBytes("tables");
        rig.Answers[path] = () => Bytes(served);

        (bool, int, string?)? answer = null;
        rig.Manager.DownloadLevel(name, (ok, md5) => answer = (ok, 0, md5));
        rig.Host.Step(); // to the end of the frame: the first request goes out
        Assert.True(SpinWait.SpinUntil(() => remote.Requests.Count == 1, TimeSpan.FromSeconds(5)));
        rig.Host.Step(59f);
        Assert.Null(answer);
        Assert.Empty(rig.Server.Requests);
        rig.Host.Step(1.5f); // past the 60 s time-out
        Assert.True(rig.Host.StepNetworkUntil(() => answer != null, maxFrames: 100));

        Assert.True(answer!.Value.Item1);
        Assert.Equal(new[] { $"Url_{Rig.Origin(remote)}{path}, Result_ConnectionError, Error_Request timeout" }, rig.Lines("DownloadFailure"));
        Assert.Equal(new[] { $"Url_{ServerManager.ServerUrl}{path}" }, rig.Lines("DownloadSuccess"));
        Assert.Equal(served, File.ReadAllBytes(FilePath.GetPersistentPath_Levels(EncryptTools.EncryptText(name))));
    }

    [Fact]
    public void TwoHostsAnsweringWithAnErrorGiveThreeLeaveTheStoredFileAndReportTheKindsCode()
    {
        using var rig = new Rig();
        var remoteAnswers = new ConcurrentDictionary<string, Func<LocalHttpResponse>>();
        using var remote = Rig.Serve(remoteAnswers);
        rig.Remote(Rig.Origin(remote));
        string name = "preview_manifest_5.txt", path = Rig.PathOf(name);
        remoteAnswers[path] = () => LocalHttpResponse.Text("down", 503);
        rig.Answers[path] = () => LocalHttpResponse.Text("broken", 500);
        string savePath = FilePath.GetPersistentPath_PreviewManifest(5);
        var before = rig.Content.Write(savePath, [1, 2, 3]);

        Assert.Equal((false, 3, (string?)null), rig.Fetch(ContentFileKind.PreviewManifest, name));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(before));
        Assert.Equal(2, rig.Lines("DownloadFailure").Count);
        Assert.All(rig.Lines("DownloadFailure"), l => Assert.Contains("Result_ProtocolError", l));
        Assert.Equal(new[] { name }, rig.Lines("Failure"));
        var failure = Assert.Single(rig.Events("level_download_fail")).Params;
        Assert.Equal((2, name), (failure.GetProperty("result").GetInt32(), failure.GetProperty("resource_name").GetString()));
    }

    public static TheoryData<string, Func<LocalHttpResponse>, int, string> BadAnswers => new()
    {
        { "an empty 200", () => new LocalHttpResponse(), 4, "Result_DataProcessingError, Error_no body" },
        { "a body over the cap", () => new LocalHttpResponse { Body = new byte[2048] }, 4, "Result_DataProcessingError" },
        { "a cut answer", () => new LocalHttpResponse { Raw = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\nshort") }, 2, "Result_ConnectionError" },
        { "garbage", () => new LocalHttpResponse { Raw = Encoding.ASCII.GetBytes("NOT HTTP AT ALL\r\n\r\n") }, 2, "Result_ConnectionError" },
        { "a 404", () => LocalHttpResponse.Text("gone", 404), 3, "Result_ProtocolError" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void AnAnswerThatDeliversNothingUsableStoresNothing(string what, Func<LocalHttpResponse> answer, int result, string logged)
    {
        using var rig = new Rig(maxBodyBytes: 1024);
        string name = "Robot_3", path = Rig.PathOf(name, "modelobjects");
        rig.Answers[path] = answer;
        Assert.Equal((false, result, (string?)null), rig.Fetch(ContentFileKind.Model, name, level: new GameLevel(0, 4, GameMode.ModelType, 1, "Robot", 0, 0, 0)));
        Assert.False(File.Exists(FilePath.GetPersistentPath_Models(name[..^2], 3)), what);
        Assert.Empty(Directory.GetFiles(FilePath.GetPersistentPath_Caches()));
        Assert.Contains(logged, Assert.Single(rig.Lines("DownloadFailure")));
        Assert.Empty(rig.Lines("DownloadSuccess"));
        Assert.Equal(new[] { "level_download_start", "level_download_fail" }, rig.Events("level_download").Select(e => e.Name));
    }

    [Fact]
    public void ADownloadRefusedByItsCheckIsDeletedFromTheCacheAndTheStoredFileStays()
    {
        using var rig = new Rig();
        string name = "levelconfig_8", path = Rig.PathOf(name, "gamelevels");
        var good = Encoding.UTF8.GetBytes("good tables");
        var bad = Encoding.UTF8.GetBytes("tampered tables");
        string expected = EncryptTools.GetMD5Hash(good);
        DownloadCheck check = (bytes, md5) => md5 == expected;
        string savePath = FilePath.GetPersistentPath_Levels(8);
        rig.Content.Write(savePath, good);

        rig.Answers[path] = () => Bytes(bad);
        Assert.Equal((false, 4, (string?)null), rig.Fetch(ContentFileKind.Level, name, check));
        Assert.Equal(good, File.ReadAllBytes(savePath));
        Assert.Empty(Directory.GetFiles(FilePath.GetPersistentPath_Caches()));
        Assert.Single(rig.Lines("CheckFailure"));
        Assert.Equal(new[] { name }, rig.Lines("Failure"));
        Assert.Equal(3, Assert.Single(rig.Events("level_download_fail")).Params.GetProperty("result").GetInt32());

        File.Delete(savePath);
        rig.Answers[path] = () => Bytes(good);
        Assert.Equal((true, 1, expected), rig.Fetch(ContentFileKind.Level, name, check));
        Assert.Equal(good, File.ReadAllBytes(savePath));
    }

    [Fact]
    public void ACacheFileThatCannotBeDeletedGivesMinusOneWithoutARequest()
    {
        using var rig = new Rig();
        string name = "model_manifest_2.txt";
        string cache = rig.Content.Write(FilePath.GetPersistentPath_ModelManifest_Cache(EncryptTools.EncryptText(name)), [9, 9]);
        FileFaults.Current.FailDelete = p => p == cache;
        rig.Answers[Rig.PathOf(name)] = () => Bytes([1]);
        Assert.Equal((false, -1, (string?)null), rig.Fetch(ContentFileKind.ModelManifest, name));
        Assert.Equal(new[] { $"CachePath {cache}" }, rig.Lines("FileLock"));
        Assert.Empty(rig.Server.Requests);
    }

    [Fact]
    public void AFileThatCannotReachTheCacheOrItsPlaceIsReportedAsSuchAndNotAsStored()
    {
        using var rig = new Rig();
        string name = "preview_group_0_4", path = Rig.PathOf(name, "previews");
        rig.Answers[path] = () => Bytes([7, 7, 7]);

        // Its place is taken by a folder: the move fails.
        string savePath = FilePath.GetPersistentPath_Previews(0, 4);
        Directory.CreateDirectory(savePath);
        Assert.Equal((false, -3, (string?)null), rig.Fetch(ContentFileKind.Preview, name));
        Assert.Equal(new[] { $"SavePath {savePath}" }, rig.Lines("MoveFailure"));
        Assert.True(Directory.Exists(savePath));

        // A folder where its cache file belongs: the write never lands.
        Directory.Delete(savePath);
        Directory.CreateDirectory(FilePath.GetPersistentPath_Previews_Cache(EncryptTools.EncryptText(name)));
        Assert.Equal((false, -2, (string?)null), rig.Fetch(ContentFileKind.Preview, name));
        Assert.Single(rig.Lines("FileLost"));
        Assert.False(File.Exists(savePath));
    }

    [Fact]
    public void ASecondDownloadCancelsTheFirstWhoseCallbackNeverComes()
    {
        using var rig = new Rig();
        string first = "levelconfig_1", second = "levelconfig_2";
        rig.Answers[Rig.PathOf(first, "gamelevels")] = () => LocalHttpResponse.NeverAnswer;
        rig.Answers[Rig.PathOf(second, "gamelevels")] = () => Bytes([2]);
        int firstCalls = 0;
        rig.Manager.DownloadLevel(first, (_, _) => firstCalls++);
        rig.Host.Step();
        Assert.True(SpinWait.SpinUntil(() => rig.Server.Requests.Count == 1, TimeSpan.FromSeconds(5)));
        Assert.True(rig.Manager.IsInFileDownload(first));

        var answer = rig.Fetch(ContentFileKind.Level, second);
        Assert.True(answer.Stored);
        rig.Host.StepSeconds(61);
        Assert.Equal(0, firstCalls);
        Assert.Equal(new[] { second }, rig.Lines("Success"));
        Assert.Empty(rig.Lines("Failure"));
        Assert.False(rig.Manager.IsInFileDownload(first));

        // Stopped while it waits: nothing more is heard of it either.
        rig.Manager.DownloadLevel(first, (_, _) => firstCalls++);
        rig.Host.Step();
        Assert.True(rig.Manager.IsInFileDownload());
        rig.Manager.StopFileDownload();
        Assert.False(rig.Manager.IsInFileDownload());
        rig.Host.StepSeconds(61);
        Assert.Equal(0, firstCalls);
    }

    [Fact]
    public void WithoutNetworkADownloadFailsAtOnceWithoutARequestOrAnEventUnlessTheRunsHostIsOnThisMachine()
    {
        using var rig = new Rig();
        rig.Host.Reachability = NetworkReachability.NotReachable;
        string name = FilePath.VersionManifestName;
        rig.Answers[Rig.PathOf(name)] = () => Bytes([5]);
        bool? stored = null;
        rig.Manager.DownloadVersionManifest(name, ok => stored = ok);
        Assert.False(stored);
        Assert.Equal(new[] { name }, rig.Lines("No Network"));
        Assert.Empty(rig.Lines("Start"));
        Assert.Empty(rig.Events("level_download"));

        // A host given for the run on the loopback counts as reachable (a machine may have no other interface).
        Assert.True(ServerSettings.TryUseHost(ServerManager.ServerUrl + "/", out var error), error);
        Assert.True(ServerSettings.Current.IsRunHostOnLoopback);
        Assert.True(rig.Fetch(ContentFileKind.VersionManifest, name).Stored);
    }

    [Fact]
    public void WithoutAnyHostNothingIsAskedAndTheResultIsZero()
    {
        using var rig = new Rig();
        ServerSettings.Use(new ServerSettings());
        Assert.Equal((false, 0, (string?)null), rig.Fetch(ContentFileKind.Level, "levelconfig_1"));
        Assert.Empty(rig.Server.Requests);
    }

    [Fact]
    public void DownloadConfigAnswersTheBodyAsTextOrTheError()
    {
        using var rig = new Rig();
        rig.Answers["/config.json"] = () => LocalHttpResponse.Text("{\"a\": 1}");
        var results = new List<(bool, string?)>();
        foreach (var path in new[] { "/config.json", "/missing" })
        {
            var routine = rig.Content.Start(ServerManager.DownloadConfig(rig.Server.Url(path), (ok, text) => results.Add((ok, text))));
            Assert.True(rig.Host.StepNetworkUntil(() => !routine.IsRunning, maxFrames: 50));
        }
        Assert.Equal((true, "{\"a\": 1}"), results[0]);
        Assert.False(results[1].Item1);
        Assert.Contains("404", results[1].Item2);
    }

    [Theory]
    [InlineData("{\"SERVER_URL\": \"https://content.example.com/\", \"DOWNLOAD_TIMEOUT_SECONDS\": 5, \"DOWNLOAD_MAX_BYTES\": 1000}", "https://content.example.com", 5f, 1000, 0)]
    [InlineData("{}", "", 60f, 64 << 20, 0)]
    [InlineData("{\"SERVER_URL\": \"http://content.example.com\", \"DOWNLOAD_TIMEOUT_SECONDS\": -1, \"DOWNLOAD_MAX_BYTES\": \"big\"}", "", 60f, 64 << 20, 3)]
    [InlineData("not json", "", 60f, 64 << 20, 1)]
    public void TheSettingsTakeTheirDefaultsWhereAValueIsMissingOrNotOfItsForm(string json, string url, float timeout, int maxBytes, int problems)
    {
        var settings = ServerSettings.Parse(json, "test", out var found);
        Assert.Equal((url, timeout, maxBytes, problems), (settings.ServerUrl, settings.TimeoutSeconds, settings.MaxBodyBytes, found.Count));
    }

    [Fact]
    public void TheShippedSettingsNameAnHttpsBuiltInHostThatTheRemoteDefaultRepeats()
    {
        using var host = new HeadlessHost();
        Assert.StartsWith("https://", ServerManager.ServerUrl);
        Assert.False(ServerManager.ServerUrl.EndsWith('/'));
        FirebaseRemoteConfig.Initialization();
        Assert.Equal(ServerManager.ServerUrl, RemoteManager.CDNUrl);
        Assert.Single(ServerManager.Instance.GetUrlList(ServerManager.ManifestUrl, "x"));
    }
}
