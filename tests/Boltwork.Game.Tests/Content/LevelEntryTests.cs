/*
 * Checks which level the game lets the player into and how that level's model and preview bundles
 * are loaded. A test builds a ContentRig for a current level, may alter stored files, and calls
 * Start to get the manager. Enter then asks whether the level may open, and Load fetches its
 * assets. Results are read from the manager, from tagged log lines that pile up over the life of a
 * rig, and from reported game events. The player's level, the clock and the dialogs are reached
 * through singletons, so a change to PlayerModule.Instance takes effect on the next Enter.
 */
using System.Globalization;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game.Tests.Content;

public class LevelEntryTests
{
    private const string Group0 = "preview_group_0";

    /// <summary>
    /// Persistent manifests as a chain that fetched them would leave them, newer than the shipped
    /// ones, naming preview group 0 at a version that is not stored: model levels of that group are
    /// then not current.
    /// </summary>
    private static void PersistStalePreviewGroup(ContentFixture content)
    {
        // The shipped manifests are the starting point, so the persistent copies differ from them
        // only in what is changed below.
        var version = ContentTree.ReadStored(FilePath.GetStreamingPath_VersionManifest());
        int preview = version.bundles[ManifestKey.Preview].version, model = version.bundles[ManifestKey.Model].version;
        var previews = ContentTree.ReadStored(FilePath.GetStreamingPath_PreviewManifest(preview));
        // The preview manifest's own version, its entry in the version manifest and the number in
        // its file path all rise to preview + 1 together; if one lagged behind, the manifest would
        // not be found or would not match.
        previews.version = preview + 1;
        previews.bundles[Group0].version++;
        // The digest of a single byte 7 cannot match the shipped group file, so that file cannot
        // stand in for the newer version.
        previews.bundles[Group0].md5 = EncryptTools.GetMD5Hash(new byte[] { 7 });
        version.bundles[ManifestKey.Preview].version = preview + 1;
        version.version++;
        content.Write(FilePath.GetPersistentPath_VersionManifest(), ContentTree.Stored(version));
        content.Write(FilePath.GetPersistentPath_PreviewManifest(preview + 1), ContentTree.Stored(previews));
        // The model manifest is copied unchanged under its existing version, which leaves the
        // preview group as the only stale part.
        content.Write(FilePath.GetPersistentPath_ModelManifest(model), File.ReadAllBytes(FilePath.GetStreamingPath_ModelManifest(model)));
    }

    /// <summary>Enters the current level as the game does after start-up; the times the level was let in.</summary>
    private static int Enter(ContentRig rig, ref int entered)
    {
        // A local count tells this attempt apart from earlier ones, while entered keeps the
        // running total. A return of 0 means the callback was not run: the level was held back.
        int count = 0;
        rig.Run(rig.Manager.HasNowModel(() => count++));
        entered += count;
        return count;
    }

    /// <summary>Loads the current level's assets; the answer of the loading screen's check.</summary>
    private static bool Load(ContentRig rig)
    {
        bool done = false;
        rig.Manager.LoadLevelAsset(() => done = true);
        // The callback also comes after a failed load, so done only says that loading ended;
        // whether the level may open is the separate answer of CheckLoadAssetSuccess.
        Assert.True(rig.Host.StepWorkUntil(() => done, maxFrames: 200), "the load did not call back");
        return rig.Manager.CheckLoadAssetSuccess();
    }

    /// <summary>
    /// The last argument is the bundle version, the same 1 that ends logged names such as
    /// Airplane_1.
    /// </summary>
    private static string ShippedModel(string model) => FilePath.GetStreamingPath_Models(0, model, 1);

    private static string ShippedGroup(int group) => FilePath.GetStreamingPath_Previews(0, group, 1);

    [Fact]
    public void ABlockLevelComesFromTheServerTablesUncheckedAndAModelLevelOnceItsPreviewGroupAndModelAreCurrent()
    {
        using var rig = new ContentRig(level: 1);
        var manager = rig.Start();
        int entered = 0;
        Assert.Equal(1, Enter(rig, ref entered));
        Assert.True(manager.IsServerLevel);
        // No digest is computed for a block level, even though it counts as a server level.
        Assert.Empty(rig.Lines("UpdateAssetMD5"));

        // The shipped files stand for the downloaded ones while the manifests are the shipped ones.
        PlayerModule.Instance.CurrentLevel = 2;
        Assert.Equal(1, Enter(rig, ref entered));
        Assert.True(manager.IsServerLevel);
        // Each line starts with "Asset_", six characters, and the name runs up to the first comma,
        // so "Asset_Tree,..." gives "Tree". The order matters: the preview group is checked before
        // the model.
        Assert.Equal([Group0, "Tree"], rig.Lines("UpdateAssetMD5").Select(l => l[6..l.IndexOf(',')]));
        Assert.Equal(0, manager.LevelGroupIndex);
    }

    [Fact]
    public void AModelLevelNotCurrentShowsTheNoticeOnceThenHoldsToTheBuiltInLevelUntilTheLevelChangesAndTwiceADayAtMost()
    {
        // Level 2 is the model level Tree, in preview group 0, which the persisted manifests make
        // stale.
        using var rig = new ContentRig(level: 2);
        PersistStalePreviewGroup(rig.Content);
        var manager = rig.Start();
        int entered = 0;

        // First attempt: the preview group is not current, the model is not looked at, the notice opens
        // and asks for the level's bundles (no network here: from the chain's first step).
        Assert.Equal(0, Enter(rig, ref entered));
        Assert.False(manager.IsServerLevel);
        Assert.Equal(["DayNum: 1, LevelNum: 1"], rig.Lines("NoNetworkTip"));
        Assert.DoesNotContain(rig.Lines("UpdateAssetMD5"), l => l.StartsWith("Asset_Tree", StringComparison.Ordinal));
        Assert.True(UIManager.Instance.HasUIShow(Dialog.NoModelTip));
        Assert.Equal(2, rig.Lines("No Network").Count);
        Assert.Equal((1, TimeCenter.Instance.GetNowDate()), (manager.NoNetworkTipDayNum, manager.NoNetworkTipDate));

        // Second attempt: checked again, no notice for this level again, the built-in level, held.
        Assert.Equal(1, Enter(rig, ref entered));
        Assert.True(manager.IsLockedDefaultLevel);
        Assert.Equal(["DayNum: 1, LevelNum: 1"], rig.Lines("EnterDefaultLevel"));
        // The number of failed preview checks is noted so that the third attempt can be shown to
        // add none: once the built-in level is held, entering skips the check altogether.
        int checks = rig.Lines("Invaild Preview").Count;
        Assert.Equal(1, Enter(rig, ref entered));
        Assert.Equal(checks, rig.Lines("Invaild Preview").Count);
        Assert.False(manager.IsServerLevel);

        // The level is saved again (a new current level): the second notice of the day.
        PlayerModule.Instance.CurrentLevel = 2;
        Assert.False(manager.IsLockedDefaultLevel);
        Assert.Equal(0, Enter(rig, ref entered));
        // The day's count goes on to 2 while the level's count starts again at 1.
        Assert.Equal("DayNum: 2, LevelNum: 1", rig.Lines("NoNetworkTip")[^1]);

        // The next model level of the day without its assets: no notice, straight to the built-in level.
        PlayerModule.Instance.CurrentLevel = 5;
        Assert.Equal(1, Enter(rig, ref entered));
        Assert.Equal(2, rig.Lines("NoNetworkTip").Count);
        // LevelNum is 0 because this level has had no notice of its own; the two already shown
        // that day are what rule it out.
        Assert.Equal("DayNum: 2, LevelNum: 0", rig.Lines("EnterDefaultLevel")[^1]);
        // The five attempts let the level in 0, 1, 1, 0 and 1 times, which makes 3.
        Assert.Equal(3, entered);
    }

    [Theory]
    [InlineData("2024-01-08 23:59", "2024-01-08", "2", false)]    // the same calendar day, two notices shown
    [InlineData("2024-01-09 00:01", "2024-01-08", "2", true)]     // after midnight: a new day (not at 08:00)
    [InlineData("2024-01-08 12:00", "not a time", "x", true)]     // unreadable: 1970-01-01 and 0
    public void TheDayCountOfTheNoticeStartsAgainAtMidnightOfTheGamesTime(string now, string savedDate, string savedCount, bool shown)
    {
        using var rig = new ContentRig(level: 2);
        PersistStalePreviewGroup(rig.Content);
        // Start-up runs at a fixed time on the 8th, so each row differs only in what is set after
        // it.
        rig.Host.Clock.SetLocalNow(DateTime.Parse("2024-01-08 00:00", CultureInfo.InvariantCulture));
        var manager = rig.Start();
        rig.Host.Clock.SetLocalNow(DateTime.Parse(now, CultureInfo.InvariantCulture));
        // TimeCenter has to take up the moved clock before the attempt compares today's date with
        // the saved one.
        TimeCenter.Instance.UpdateNowTime(false);
        // The saved notice is written after start-up and still counts, as the first row shows: a
        // count of 2 from the same date suppresses the notice. The manager therefore looks at the
        // stored values when the level is entered. A date that does not parse is stored as it
        // stands.
        PlayerPrefsUtil.SetString(LevelAssetManager.Const.NoNetworkTipDateKey,
            DateTime.TryParse(savedDate, CultureInfo.InvariantCulture, out var date) ? SplitUtil.TimeToString(date) : savedDate);
        // "x" goes in as text under a key otherwise holding a number, so the reader has to fall
        // back instead of failing.
        if (int.TryParse(savedCount, out int count)) PlayerPrefsUtil.SetInt(LevelAssetManager.Const.NoNetworkTipDayNumKey, count);
        else PlayerPrefsUtil.SetString(LevelAssetManager.Const.NoNetworkTipDayNumKey, savedCount);

        int entered = 0;
        // A notice means the level was not let in (0); without one the built-in level opens at
        // once (1).
        Assert.Equal(shown ? 0 : 1, Enter(rig, ref entered));
        Assert.Equal(shown, rig.Lines("NoNetworkTip").Count == 1);
        // The count is 1 and not 3: a new day drops the old 2 before the notice is counted, and
        // today's date replaces the saved one.
        if (shown) Assert.Equal((1, TimeCenter.Instance.GetNowDate()), (manager.NoNetworkTipDayNum, manager.NoNetworkTipDate));
    }

    [Fact]
    public void AModelLevelLoadsItsModelOnTheLitShaderWithItsSeeThroughMaterialsThenItsPreviewAndTheSameLevelAgainLoadsNothing()
    {
        using var rig = new ContentRig(level: 16);   // Airplane, whose bundle has its see-through materials
        var manager = rig.Start();
        int entered = 0;
        // Entering comes first because it settles whether the level is a server level, and with it
        // where the load gets its files.
        Enter(rig, ref entered);
        Assert.True(Load(rig));
        Assert.Equal(["0"], rig.Lines("CauseCode"));
        Assert.Equal(["Airplane_1"], rig.Lines("LoadStart_Model"));
        // Bundle names are the manifest key followed by the version: preview_group_0 at version 1.
        Assert.Equal(["preview_group_0_1"], rig.Lines("LoadEnd_Preview"));
        Assert.Equal(manager.VersionManifest_Server!.bundles[ManifestKey.Level].version, manager.NowLevelVersion);

        var model = manager.GetModelObj(out var alpha);
        Assert.Equal("Airplane", model!.Name);
        Assert.NotEmpty(alpha);
        Assert.All(alpha.Keys, k => Assert.EndsWith("_Alpha", k, StringComparison.Ordinal));
        // On the lit shader through the one snapshot: the settings as packed, the shadow pass off.
        Assert.True(BundleReader.TryRead(EncryptTools.DecryptBytes(File.ReadAllBytes(ShippedModel("Airplane")))!, out var packed, out string error), error);
        // Materials are matched by name; two packed materials with one name would make
        // ToDictionary throw.
        var asPacked = packed!.Assets.Select(a => a.Asset).OfType<Material>().ToDictionary(m => m.Name);
        var materials = model.Nodes.SelectMany(n => n.Materials).Concat(alpha.Values).ToList();
        // Assert.All passes on an empty list, and the NotEmpty check on alpha above keeps this
        // from holding for want of materials.
        Assert.All(materials, m =>
        {
            Assert.Equal(Shader.LitName, m.Shader.Name);
            Assert.False(m.GetShaderPassEnabled(LitMaterialData.ShadowCasterPass));
            Assert.Equal((asPacked[m.Name].Color, asPacked[m.Name].Surface, asPacked[m.Name].RenderQueue, asPacked[m.Name].Smoothness),
                (m.Color, m.Surface, m.RenderQueue, m.Smoothness));
        });
        Assert.Equal("Airplane", manager.GetPreviewSprite("Airplane")!.Name);
        // Block levels have no picture in the groups: the built-in one.
        Assert.Equal(BuiltinPreviews.BlockPreviewName, manager.GetPreviewSprite("Plate2")!.Name);
        Assert.NotNull(manager.GetNowSpriteAtlas("preview_0"));
        Assert.Null(manager.GetNowSpriteAtlas("preview_1"));

        // The same level again: both bundles serve as they are.
        Enter(rig, ref entered);
        Assert.True(Load(rig));
        // The log still holds the lines of the first load, so a single LoadStart line after two
        // loads means the second started nothing.
        Assert.Single(rig.Lines("LoadStart_Model"));
        Assert.Single(rig.Lines("LoadStart_Preview"));
        Assert.Same(model, manager.GetModelObj(out _));

        // A block level of the same group keeps the model loaded; another model replaces it.
        PlayerModule.Instance.CurrentLevel = 17;
        Enter(rig, ref entered);
        Assert.True(Load(rig));
        Assert.Same(model, manager.GetModelObj(out _));
        PlayerModule.Instance.CurrentLevel = 19;     // House
        Enter(rig, ref entered);
        Assert.True(Load(rig));
        // Going from Airplane to the block level and on to House unloads Airplane exactly once,
        // when House takes its place.
        Assert.Equal(["Airplane_1"], rig.Lines("UnloadEnd_Model"));
        Assert.Equal("House", manager.GetModelObj(out _)!.Name);
        // BaseName carries no version, so "House" matches whichever version is loaded.
        var loaded = AssetBundle.GetAllLoadedAssetBundles().Select(b => b.BaseName).ToList();
        Assert.Contains("House", loaded);
        Assert.DoesNotContain("Airplane", loaded);
        Assert.Empty(Startup.GameEvents.Of(AnalyticTools.EventName.loading_fail));
    }

    /// <summary>
    /// Codes 1 to 3 concern the level or its model and keep the level shut; 7 to 9 concern only the
    /// preview and let it open without its picture. Code 6 has its own test below, because it needs
    /// a persistent manifest left by an earlier start.
    /// </summary>
    public static TheoryData<string, int, int, bool> Faults => new()
    {
        // what is wrong, the current level, the cause code, whether the level opens
        { "no such level", -1, 1, false },
        { "model bundle damaged", 2, 2, false },
        { "model not in the shipped manifest", 2, 2, false },
        { "no model object", 2, 3, false },
        { "model with a part node fewer", 2, 3, false },
        { "preview bundle damaged", 2, 8, true },
        { "preview bundle without its atlas", 2, 9, true },
        { "group not in the shipped manifest", 2, 7, true },
        { "block level, preview bundle damaged", 1, 8, true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ALoadRecordsItsCauseReportsAnyButZeroAndOnlyALevelWithoutItsModelStaysShut(string fault, int level, int code, bool opens)
    {
        // The rig is built with level 0 at the lowest, and -1 is then written directly to the
        // saved preferences, so the manager meets a number that names no level.
        using var rig = new ContentRig(level: Math.Max(level, 0));
        if (level < 0) PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, level);
        string tree = ShippedModel("Tree");
        byte[] bytes = File.ReadAllBytes(tree);
        switch (fault)
        {
            // Inverting every byte keeps the file's length but leaves nothing that can be read as
            // a bundle.
            case "model bundle damaged": File.WriteAllBytes(tree, bytes.Select(b => (byte)~b).ToArray()); break;
            case "preview bundle damaged":
            case "block level, preview bundle damaged": File.WriteAllBytes(ShippedGroup(0), [1, 2, 3]); break;
            // The filter keeps the assets for which it is true, so this bundle still opens under
            // its own name and lacks only its object graph: code 3 and not 2.
            case "no model object": File.WriteAllBytes(tree, ServerTree.Renamed(bytes, "Tree_1", a => a.Asset is not ObjectGraph)); break;
            case "preview bundle without its atlas":
                File.WriteAllBytes(ShippedGroup(0), ServerTree.Renamed(File.ReadAllBytes(ShippedGroup(0)), "preview_group_0_1", a => a.Asset is not SpriteAtlas));
                break;
            case "model with a part node fewer":
                File.WriteAllBytes(tree, ServerTree.Renamed(bytes, "Tree_1", a => true, DropLastPart));
                break;
            case "model not in the shipped manifest": Unlist(FilePath.GetStreamingPath_ModelManifest(1), "Tree"); break;
            case "group not in the shipped manifest": Unlist(FilePath.GetStreamingPath_PreviewManifest(1), Group0); break;
        }
        var manager = rig.Start();

        // Load is called without Enter, so no digest check turns the altered files away before the
        // loader sees them.
        Assert.Equal(opens, Load(rig));
        Assert.Equal([code.ToString(CultureInfo.InvariantCulture)], rig.Lines("CauseCode"));
        var failure = Assert.Single(Startup.GameEvents.Of(AnalyticTools.EventName.loading_fail));
        // The reported name is that of the current level: Tree for 2, Plate2 for 1, and empty when
        // no level was found.
        Assert.Equal(level < 0 ? "" : level == 2 ? "Tree" : "Plate2", failure.GetProperty("failed_model_name").GetString());
        Assert.Equal(code, failure.GetProperty("cause").GetInt32());
        Assert.Equal(opens, manager.NowGameLevel != null);
        // The level version stays below zero as long as no level has been opened.
        Assert.Equal(opens, manager.NowLevelVersion >= 0);
        if (!opens && level == 2) Assert.Null(manager.GetModelObj(out _));
    }

    // The last part of the model's graph is left out.
    private static ObjectGraph DropLastPart(ObjectGraph graph)
    {
        // A new graph is built and the given one keeps its nodes; a graph of three nodes gives one
        // of two. The count alone is enough for the loader to refuse the model.
        var fewer = new ObjectGraph(graph.Name);
        fewer.Nodes.AddRange(graph.Nodes.Take(graph.Nodes.Count - 1));
        return fewer;
    }

    private static void Unlist(string path, string key)
    {
        var manifest = ContentTree.ReadStored(path);
        // The assertion guards the test's own set-up: a misspelt key would otherwise remove
        // nothing and the fault would never be there.
        Assert.True(manifest.bundles.Remove(key));
        File.WriteAllBytes(path, ContentTree.Stored(manifest));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AModelLevelFromTheServerLoadsTheDownloadedModelAndOneWithFewerPartsThanItsLevelListsDoesNotOpen(bool fewerParts)
    {
        using var rig = new ContentRig(level: 31, serve: true);   // Castle
        var server = rig.Server!;
        // The served Castle_1 is the base for the altered version, so the missing part is its only
        // difference in content.
        var castle = server.Bytes("Castle_1");
        string name = server.NewModel("Castle", fewerParts ? ServerTree.Renamed(castle, "Castle_2", a => true, DropLastPart) : null);
        server.Publish();
        var manager = rig.Start();
        // The last file asked of the server during start-up is the new model, so it is already
        // downloaded when the level is entered.
        Assert.Equal(name, server.Asked[^1]);

        int entered = 0;
        // The level is let in with fewer parts too, since the file agrees with the published
        // digest; only the load compares the parts with the level's list.
        Assert.Equal(1, Enter(rig, ref entered));
        Assert.True(manager.IsServerLevel);
        Assert.Equal(!fewerParts, Load(rig));
        Assert.Equal([name], rig.Lines("LoadStart_Model"));
        Assert.Equal(fewerParts ? "3" : "0", rig.Lines("CauseCode")[^1]);
        if (fewerParts) Assert.Contains(rig.Lines("LoadError"), l => l.Contains("the level lists", StringComparison.Ordinal));
    }

    [Fact]
    public void AServerBlockLevelWhoseServerManifestLacksItsGroupOpensWithCodeSix()
    {
        using var rig = new ContentRig(level: 1);
        var manager = rig.Start();
        int entered = 0;
        // This first run leaves a persistent preview manifest behind, which the next step needs to
        // edit.
        Enter(rig, ref entered);
        Unlist(FilePath.GetPersistentPath_PreviewManifest(1), Group0);
        // The edit is made between two runs, so the second start reads the manifest without the
        // group. The same gap in the shipped manifest gives code 7 instead.
        rig.Restart();
        rig.Start();
        Enter(rig, ref entered);
        Assert.True(Load(rig));
        Assert.Equal(["6"], rig.Lines("CauseCode"));
    }

    [Fact]
    public void ASecondUnloadWaitsForTheFirstAndABundleOfTheSameBaseLeftLoadedIsUnloadedBeforeTheLoad()
    {
        using var rig = new ContentRig(level: 19);   // House
        var manager = rig.Start();
        // This bundle is loaded behind the manager's back and kept, so the manager finds House
        // already loaded when it wants its own copy.
        var stray = AssetBundle.LoadFromMemoryAsync(EncryptTools.DecryptBytes(File.ReadAllBytes(ShippedModel("House"))));
        Assert.True(rig.Host.StepWorkUntil(() => stray.IsDone, maxFrames: 20));
        Assert.NotNull(stray.AssetBundle);

        Assert.True(Load(rig));
        Assert.Equal(["House"], rig.Lines("Unload_Error"));
        Assert.False(stray.AssetBundle!.IsLoaded);

        // Both routines are started before a frame is stepped, so the second finds the first still
        // at work. It logs "Double try" and waits, and only one unload is carried out.
        var first = manager.StartRoutine(manager.UnloadModelAsset())!;
        var second = manager.StartRoutine(manager.UnloadModelAsset())!;
        Assert.True(rig.Host.StepWorkUntil(() => !first.IsRunning && !second.IsRunning, maxFrames: 20));
        Assert.Equal(["Double try: House_1"], rig.Lines("Unload"));
        Assert.Single(rig.Lines("UnloadEnd_Model"));
        Assert.Null(manager.GetModelObj(out _));
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BaseName == "House");
    }

    [Fact]
    public void TheAtlasLoaderAnswersALateRequestByTagWithTheLoadedPreviewWhileItIsEnabled()
    {
        using var rig = new ContentRig(level: 2);
        var manager = rig.Start();
        var requests = SpriteAtlasManager.Current;
        SpriteAtlas? answer = null;
        int answers = 0;
        // The counter rises on an answer of null too, which tells "answered with nothing" from
        // "not answered".
        void Ask(string tag) => requests.RequestAtlas(tag, a => { answer = a; answers++; });

        Ask("preview_0");
        Assert.Equal((1, (SpriteAtlas?)null), (answers, answer));   // nothing loaded yet
        Assert.True(Load(rig));
        Ask("preview_0");
        Assert.Equal("preview_0", answer!.Tag);
        Ask("preview_1");
        Assert.Null(answer);

        manager.Node.GetComponent<AtlasLoader>()!.Enabled = false;
        // With the component disabled nobody takes the request: the return is false and the
        // callback does not run, so the count stays at the three earlier requests.
        Assert.False(requests.RequestAtlas("preview_0", _ => answers++));
        Assert.Equal(3, answers);
    }
}
