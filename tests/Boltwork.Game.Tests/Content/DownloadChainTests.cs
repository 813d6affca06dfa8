/*
 * Runs the level content manager's download chain against a loopback server and checks what it
 * asks for, stores and records. A test builds a ContentRig on a copy of the shipped tree, makes
 * the server's copy newer or spoils an answer, and publishes before the manager starts, since the
 * chain begins with the start-up. It then steps the host until the chain is idle and compares the
 * server's request list, the manager's flags and digest table, the persistent files and the log
 * lines. The request list lives with the server and survives a restart, while the log belongs to
 * the host and begins empty with a new run.
 */
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Content;

public class DownloadChainTests
{
    /// <summary>The shipped level tables as a newer bundle, with one level of the list renamed (so the hand-over shows).</summary>
    private static byte[] Tables(ServerTree server, string from, string to)
    {
        // The server's manifest must still name the shipped version here, because that number also
        // picks the shipped file to read. In a call such as NewLevelTables(Tables(...)) this
        // holds, as the argument is worked out first.
        int version = server.Version.bundles[ManifestKey.Level].version;
        var plain = EncryptTools.DecryptBytes(File.ReadAllBytes(FilePath.GetStreamingPath_Levels(0, version)))!;
        Assert.True(BundleReader.TryRead(plain, out var contents, out string error), error);
        var writer = new BundleWriter(FilePath.GetLevelName(version + 1), FilePath.GameLevelsFileName);
        foreach (var asset in contents!.Assets)
        {
            // The bundle may hold text assets alone; another kind would fail at this cast.
            string text = ((TextAsset)asset.Asset!).Text;
            // The commas on both sides make the match a whole field of the list: renaming Plus3
            // changes ",Plus3," and leaves ",Plus30," as it was. The other tables are copied
            // unchanged.
            writer.AddText(asset.Name, asset.Name == FilePath.GameLevelsFileName ? text.Replace($",{from},", $",{to},", StringComparison.Ordinal) : text);
        }
        return EncryptTools.EncryptBytes(writer.ToArray());
    }

    /// <summary>
    /// Asks for the level of group 0 on the server side (true). That side answers with the built-in
    /// levels' names while no newer tables have been handed over.
    /// </summary>
    private static GameLevel LevelAt(int level) => PlayerModule.Instance.GetGameLevel(0, true, level)!;

    /// <summary>
    /// A level with just the mode level and the model name set, for passes that are given their
    /// list directly; the mode level decides which preview group is looked at.
    /// </summary>
    private static GameLevel Model(int modeLevel, string name) => new(0, 0, GameMode.ModelType, modeLevel, name, 0, 0, 0);

    private static byte[]? Persistent(string path) => ContentRig.Stored(path);

    [Fact]
    public void ANewerServerGivesItsManifestsTablesPreviewsAndTheModelsAheadAndTheNextStartAsksOnlyTheVersionManifest()
    {
        using var rig = new ContentRig(level: 7, serve: true);
        var server = rig.Server!;
        string lighthouse = server.NewModel("Lighthouse");     // level 7: ahead of the player
        server.NewModel("Mushroom");                            // level 5: behind
        string group = server.NewPreviewGroup(0);
        string tables = server.NewLevelTables(Tables(server, "Plus3", "Plus3b"));
        server.Publish();
        var manager = rig.Start();

        // Built after the run from the server's current manifests, so the names carry the raised
        // versions.
        string preview = FilePath.GetPreviewManifestName(server.Preview.version), model = FilePath.GetModelManifestName(server.Model.version);
        List<string> fetched = [FilePath.VersionManifestName, preview, model, tables, group, lighthouse];
        // Compares order as well as content: the three manifests come first, then the tables, the
        // preview group and the model. Mushroom's absence from the list proves that a model behind
        // the player is not fetched.
        Assert.Equal(fetched, server.Asked);
        Assert.True(manager.IsServerConfig);
        Assert.Equal(0, manager.QueuedDownloads);
        // Each file is stored as served, under its own name; the digests of the bundles are in the table.
        foreach (var (name, path) in new[]
                 {
                     (FilePath.VersionManifestName, FilePath.GetPersistentPath_VersionManifest()),
                     (preview, FilePath.GetPersistentPath_PreviewManifest(server.Preview.version)),
                     (model, FilePath.GetPersistentPath_ModelManifest(server.Model.version)),
                     (tables, FilePath.GetPersistentPath_Levels(server.Version.bundles[ManifestKey.Level].version)),
                     (group, FilePath.GetPersistentPath_Previews(0, server.Preview.bundles[FilePath.GetPreviewGroupName(0)].version)),
                     (lighthouse, FilePath.GetPersistentPath_Models("Lighthouse", server.Model.bundles["Lighthouse"].version)),
                 })
            Assert.True(server.Bytes(name).AsSpan().SequenceEqual(Persistent(path)), name);
        Assert.Equal(server.Model.bundles["Lighthouse"].md5, manager.AssetMD5Dic["Lighthouse"]);
        Assert.Equal(server.Preview.bundles[FilePath.GetPreviewGroupName(0)].md5, manager.AssetMD5Dic[FilePath.GetPreviewGroupName(0)]);
        // The new tables serve the next level entry; the built-in ones stay.
        Assert.Equal(("Plus3b", "Plus3"), (ContentTree.LevelName(0, true, 3), ContentTree.LevelName(0, false, 3)));
        // The player at level 7 needs preview group 0 alone, and a single line means that one pass
        // ran.
        Assert.Single(rig.Lines("DownPreviewList"), "List: 0");

        rig.Restart();
        var again = rig.Start();
        // The request list still holds the first run's six names, so the second start adds exactly
        // one.
        Assert.Equal([.. fetched, FilePath.VersionManifestName], server.Asked);
        Assert.True(again.IsServerConfig);
        Assert.Equal("Plus3b", ContentTree.LevelName(0, true, 3));
        // The log is that of the new run. An empty list shows that the model stored by the first
        // run was measured as current and not queued again.
        Assert.Equal(["List: "], rig.Lines("DownModelList"));
    }

    /// <summary>
    /// The offset is added to the shipped preview version: 0 keeps it, 1 makes it newer and -1
    /// older. The older case is fetched too, so the rule is a difference, not a higher number.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    public void APreviewManifestIsFetchedOnlyWhenItsOwnVersionDiffersFromTheOneTheVersionManifestNames(int by, bool fetched)
    {
        using var rig = new ContentRig(serve: true);
        var server = rig.Server!;
        int version = server.Preview.version + by;
        server.Preview.version = version;
        server.Version.bundles[ManifestKey.Preview].version = version;
        server.Put(FilePath.GetPreviewManifestName(version), ContentTree.Stored(server.Preview));
        // The version manifest's own number goes up in all three cases, which leaves the preview
        // version as the one thing that varies between them.
        server.Version.version++;
        server.Put(FilePath.VersionManifestName, ContentTree.Stored(server.Version));
        var manager = rig.Start();

        Assert.Equal(fetched, server.Asked.Contains(FilePath.GetPreviewManifestName(version)));
        // Holds in the unfetched case as well, where the manifest already on disk serves as the
        // server's.
        Assert.Equal(version, manager.PreviewManifest_Server!.version);
        Assert.True(manager.IsServerConfig);
    }

    [Fact]
    public void TheSwitchStartsOnlyWithEmptyQueuesAndStoppingLetsTheFetchInFlightEndThePassThenANewPassFetchesNoManifest()
    {
        using var rig = new ContentRig(level: 7, serve: true);
        var server = rig.Server!;
        string lighthouse = server.NewModel("Lighthouse");
        string castle = server.NewModel("Castle");
        string group = server.NewPreviewGroup(0);
        server.Publish();
        var manager = rig.Manager;
        // Steps by hand because rig.Start would run the chain to its end; this stops with the
        // preview group in flight and the models still waiting. CheckInstance comes first, so
        // Instance is not touched before the server manager exists.
        Assert.True(rig.Host.StepNetworkUntil(() => ServerManager.CheckInstance() && ServerManager.Instance.IsInFileDownload(group), maxFrames: 2000));
        Assert.Equal(["Lighthouse", "Castle"], manager.ModelDownloadList.Select(l => l.Name));

        manager.ControlDownload(true);                       // a pass is running: nothing
        Assert.True(ServerManager.Instance.IsInFileDownload(group));
        Assert.Single(rig.Lines("DownPreviewList"));
        manager.ControlDownload(false);
        // Switching off empties the queues at once, before another frame is stepped; the fetch in
        // flight is not one of the queued entries.
        Assert.Equal(0, manager.QueuedDownloads);
        rig.Settle();
        Assert.Equal(group, server.Asked[^1]);               // the preview fetch ended, no model came after it
        Assert.NotNull(Persistent(FilePath.GetPersistentPath_Previews(0, 2)));
        Assert.True(manager.AssetMD5Dic.ContainsKey(FilePath.GetPreviewGroupName(0)));
        // The model pass still ran after the stop, but over an emptied queue, so it logged a list
        // with no names.
        Assert.Equal(["List: "], rig.Lines("DownModelList"));

        // Everything is confirmed: the next start measures the tables and runs a new pass, without manifests.
        int asked = server.Asked.Count;
        // Counted before the switch, so that Skip leaves just the new pass's requests. They are
        // the two models dropped earlier: no manifest, and not the preview group, which is now
        // current.
        manager.ControlDownload(true);
        rig.Settle();
        Assert.Equal([lighthouse, castle], server.Asked.Skip(asked));
        Assert.Equal(2, rig.Lines("DownModelList").Count);
        Assert.Equal(0, manager.QueuedDownloads);
    }

    [Fact]
    public void AModelCurrentByItsShippedFileIsQueuedOnceItsManifestNamesANewVersionAndAWrongDigestFailsEveryPass()
    {
        using var rig = new ContentRig(level: 7, serve: true);
        var server = rig.Server!;
        string lighthouse = server.NewModel("Lighthouse");
        string castle = server.NewModel("Castle");
        // Castle's manifest entry gets the digest of three unrelated bytes while the served file
        // stays whole, so the download itself succeeds and the digest check is what refuses it. It
        // must be set before the publish to be in the served manifest.
        server.Model.bundles["Castle"].md5 = EncryptTools.GetMD5Hash(new byte[] { 1, 2, 3 });
        server.Publish();
        string modelManifest = FilePath.GetModelManifestName(server.Model.version);
        server.Script(modelManifest, FileAnswer.WithStatus(500));
        var manager = rig.Start();
        // The flags follow the order of the chain: version manifest, preview manifest, model
        // manifest, level tables. With the model manifest answered by 500 the chain stops after
        // two.
        Assert.Equal((true, true, false, false), manager.ServerFlags);

        // The level entry's check reads the stored (shipped) model manifest: the shipped file is current.
        bool has = false;
        rig.Run(manager.HasModel(LevelAt(7), h => has = h));
        Assert.True(has);
        // Kept now because the later pass overwrites this entry, and the log line checked below
        // quotes the old digest beside the manifest's new one.
        string shippedDigest = manager.AssetMD5Dic["Lighthouse"];

        server.Files.ClearScripts();
        manager.ControlDownload(true);
        rig.Settle();
        Assert.True(manager.IsServerConfig);
        Assert.Contains($"Lighthouse, manifest_{server.Model.bundles["Lighthouse"].md5}, file_{shippedDigest}", rig.Lines("Invaild Model"));
        Assert.Equal(server.Model.bundles["Lighthouse"].md5, manager.AssetMD5Dic["Lighthouse"]);
        // The wrong digest: fetched, refused, nothing stored or entered.
        Assert.Equal(1, server.Asked.Count(n => n == castle));
        Assert.Null(Persistent(FilePath.GetPersistentPath_Models("Castle", 2)));
        Assert.False(manager.AssetMD5Dic.ContainsKey("Castle"));

        manager.ControlDownload(true);
        rig.Settle();
        // Castle was left unstored, so the second pass queues it again (2 requests), while
        // Lighthouse is current after the first (still 1).
        Assert.Equal(2, server.Asked.Count(n => n == castle));
        Assert.Equal(1, server.Asked.Count(n => n == lighthouse));
        Assert.Null(Persistent(FilePath.GetPersistentPath_Models("Castle", 2)));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // which manifest, what the server answers
        { "version", "500" },
        { "version", "garbage" },
        { "version", "no model entry" },
        { "version", "not json" },
        { "model", "garbage" },
        { "model", "not json" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AManifestThatDoesNotArriveWholeOrParseReplacesNothingAndTheChainGoesIdleAtIt(string which, string answer)
    {
        using var rig = new ContentRig(level: 7, serve: true);
        var server = rig.Server!;
        server.NewModel("Lighthouse");
        server.Publish();
        string name = which == "version" ? FilePath.VersionManifestName : FilePath.GetModelManifestName(server.Model.version);
        string path = which == "version" ? FilePath.GetPersistentPath_VersionManifest() : FilePath.GetPersistentPath_ModelManifest(server.Model.version);
        // The answer strings of the data rows are matched here. A string without a case of its own
        // falls to the default, which rewrites the version manifest under the chosen name, so a
        // new row needs a new case.
        switch (answer)
        {
            case "500": server.Script(name, FileAnswer.WithStatus(500)); break;
            case "garbage": server.Script(name, FileAnswer.GarbageBody); break;
            // Enciphered properly but cut short, with two braces opened and none closed, so it
            // deciphers and then fails at the parse.
            case "not json": server.Put(name, ContentTree.Stored("{\"version\": 3, \"bundles\": {")); break;
            default:
                server.Version.bundles.Remove(ManifestKey.Model);
                server.Put(name, ContentTree.Stored(server.Version));
                break;
        }
        var manager = rig.Start();

        Assert.Equal(name, server.Asked[^1]);
        if (which == "version")
        {
            // The start-up had already placed the shipped manifest in the persistent folder, so
            // "replaces nothing" means that its bytes are unchanged, not that the file is missing.
            Assert.Equal(File.ReadAllBytes(FilePath.GetStreamingPath_VersionManifest()), Persistent(path));
            Assert.Equal((false, false, false, false), manager.ServerFlags);
        }
        else
        {
            // The refused manifest has a version of its own and so a file name of its own, which
            // must not appear.
            Assert.Null(Persistent(path));
            Assert.Equal((true, true, false, false), manager.ServerFlags);
            Assert.Equal(manager.ModelManifest_Default!.version, manager.ModelManifest_Server!.version);
        }
        Assert.Single(Startup.GameEvents.Of(AnalyticTools.EventName.level_download_fail));
        // No partial download may stay in the cache folder. The folder itself must exist, or
        // GetFiles throws.
        Assert.Empty(Directory.GetFiles(FilePath.GetPersistentPath_Caches()));
    }

    [Fact]
    public void LevelTablesOfAnotherDigestAreNotStoredNorHandedOverAndAreFetchedAgainAtTheNextStart()
    {
        using var rig = new ContentRig(level: 7, serve: true);
        var server = rig.Server!;
        string tables = server.NewLevelTables(Tables(server, "Plus3", "Plus3b"));
        server.NewModel("Lighthouse");
        // Replaces the entry's digest after the tables are made and before the publish, so the
        // manifest and the file disagree.
        server.Version.bundles[ManifestKey.Level].md5 = EncryptTools.GetMD5Hash(new byte[] { 9 });
        server.Publish();
        var manager = rig.Start();

        Assert.Equal(tables, server.Asked[^1]);
        Assert.Null(Persistent(FilePath.GetPersistentPath_Levels(server.Version.bundles[ManifestKey.Level].version)));
        Assert.Equal((true, true, true, false), manager.ServerFlags);
        Assert.Equal("Plus3", ContentTree.LevelName(0, true, 3));
        // The tables come before the models in the chain, so their refusal keeps the model pass
        // from starting, and Lighthouse is not asked for.
        Assert.Empty(rig.Lines("DownModelList"));

        manager.ControlDownload(true);
        rig.Settle();
        Assert.Equal(2, server.Asked.Count(n => n == tables));
    }

    [Fact]
    public void WithoutNetworkNoPassStartsAndTheFetchesAnswerAtOnce()
    {
        using var rig = new ContentRig(level: 7, serve: true);
        var manager = rig.Start();
        Assert.True(manager.IsServerConfig);
        Assert.Single(rig.Lines("DownModelList"));
        int asked = rig.Server!.Asked.Count;

        rig.Host.Reachability = NetworkReachability.NotReachable;
        manager.ControlDownload(true);
        rig.Settle();
        manager.DownloadNowModel(LevelAt(7));
        rig.Settle();
        Assert.Equal(["Models", "NowModel"], rig.Lines("No Network"));
        Assert.Single(rig.Lines("DownModelList"));

        rig.Restart();
        // Reachability belongs to the host, and the restart made a new one, so it is set again,
        // before the start-up sends its first request.
        rig.Host.Reachability = NetworkReachability.NotReachable;
        var again = rig.Start();
        Assert.Equal([FilePath.VersionManifestName], rig.Lines("No Network"));
        Assert.False(again.ServerFlags.Version);
        // The count is the same as before the network went, so no request reached the server in
        // either run.
        Assert.Equal(asked, rig.Server.Asked.Count);
    }

    [Fact]
    public void AModelWhoseFetchTimesOutIsLeftOutReportedAndTheQueueGoesOn()
    {
        using var rig = new ContentRig(level: 7, serve: true);
        var server = rig.Server!;
        server.Attach(rig.Host, timeoutSeconds: 1f);
        string lighthouse = server.NewModel("Lighthouse");
        string castle = server.NewModel("Castle");
        server.Publish();
        server.Script(lighthouse, FileAnswer.NeverAnswered);
        // The wait lets real time pass for the one-second timeout: at 20 ms a frame that is about
        // 50 frames, far below the 3000 that settling allows.
        var manager = rig.Start(TimeSpan.FromMilliseconds(20));

        Assert.Equal([lighthouse, castle], server.Asked.TakeLast(2));
        Assert.Null(Persistent(FilePath.GetPersistentPath_Models("Lighthouse", 2)));
        Assert.False(manager.AssetMD5Dic.ContainsKey("Lighthouse"));
        Assert.Equal(server.Model.bundles["Castle"].md5, manager.AssetMD5Dic["Castle"]);
        var failure = Assert.Single(Startup.GameEvents.Of(AnalyticTools.EventName.level_download_fail));
        // The event carries the served file name, as in the request list, not the bare model name
        // that keys the digest table.
        Assert.Equal((4, lighthouse), (failure.GetProperty("result").GetInt32(), failure.GetProperty("resource_name").GetString()));
    }

    [Fact]
    public void AQueuedModelTheServerManifestDoesNotListIsPassedOverAndTheQueueGoesOn()
    {
        using var rig = new ContentRig(level: 1, serve: true);
        var server = rig.Server!;
        server.Model.bundles.Remove("Tree");
        string castle = server.NewModel("Castle");
        server.Publish();
        var manager = rig.Start();

        Assert.Contains("Tree, Not in manifest", rig.Lines("Invaild Model"));
        // Contains compares whole lines, so this longer one does not satisfy the check above it:
        // both must be logged.
        Assert.Contains("Tree, Not in manifest, passed over", rig.Lines("Invaild Model"));
        // Tree heads the queue at level 1, so the later fetch of Castle shows that the queue went
        // past it.
        Assert.StartsWith("List: 0,2,1,1,Tree", Assert.Single(rig.Lines("DownModelList")), StringComparison.Ordinal);
        Assert.Equal(castle, server.Asked[^1]);
        Assert.Equal(server.Model.bundles["Castle"].md5, manager.AssetMD5Dic["Castle"]);
    }

    [Fact]
    public void APassLooksAtEveryModelOnceAndAtThePreviewGroupsOfModeLevelsFromOneOnly()
    {
        using var rig = new ContentRig();
        var manager = rig.Start();
        // The start-up may have measured files already; the count lets Skip drop those lines.
        int before = rig.Lines("UpdateAssetMD5").Count;
        rig.Run(manager.DownloadLevelAsset([Model(0, "Tree"), Model(26, "Car"), Model(50, "Tree"), Model(51, "House")]));

        // Cuts the name out of the line: the first 6 characters are "Asset_", and the name ends at
        // the comma, so "Asset_Tree,..." gives "Tree".
        var measured = rig.Lines("UpdateAssetMD5").Skip(before).Select(l => l[6..l.IndexOf(',')]).ToList();
        // Tree appears twice in the list and is measured once. The groups follow the models, and
        // group 0 is missing because mode level 0 has no preview.
        Assert.Equal(["Tree", "Car", "House", "preview_group_1", "preview_group_2"], measured);
        Assert.Equal(0, manager.QueuedDownloads);
    }

    [Fact]
    public void TwoChecksOfOneFileAtOnceReadItOnceAndBothAnswer()
    {
        using var rig = new ContentRig(level: 7);
        var manager = rig.Start();
        bool first = false, second = false;
        // Both checks start before a frame is stepped, so the second finds the first one's read
        // still under way.
        var a = manager.StartRoutine(manager.HasModel(LevelAt(7), h => first = h))!;
        var b = manager.StartRoutine(manager.HasModel(LevelAt(7), h => second = h))!;
        Assert.True(rig.Host.StepWorkUntil(() => !a.IsRunning && !b.IsRunning, maxFrames: 100));
        Assert.True(first && second);
        // Looks through the whole run's log, so the start-up must not have measured this model
        // either; the comma keeps longer names from matching.
        Assert.Single(rig.Lines("UpdateAssetMD5"), l => l.StartsWith("Asset_Lighthouse,", StringComparison.Ordinal));
    }
}
