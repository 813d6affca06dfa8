/*
 * Runs the start-up load of LevelAssetManager against content trees written to disk and checks
 * which manifests and level tables it ends up with. A test first writes shipped and persistent
 * files, then calls Start, which steps the headless host until the data is ready, and finally
 * reads the manager's manifests, the level names and the log. The later tests start LoadManifest
 * on its own to check its retries and its handling of marks around the text. Since files are read
 * during the load, anything a test wants considered must be on disk before Start.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Content;

public class LevelAssetStartupTests
{
    /// <summary>
    /// Fails the test if the load has not ended within 400 frames, so a stuck load shows up here
    /// and not in a later assertion.
    /// </summary>
    private static LevelAssetManager Start(ContentFixture content)
    {
        var manager = LevelAssetManager.Instance;
        Assert.True(content.Host.StepWorkUntil(() => manager.IsInitData, maxFrames: 400), "the start-up load did not end");
        return manager;
    }

    /// <summary>
    /// Returns the log lines of one tag in the order they were written, without their prefix.
    /// Comparing the whole list therefore checks order and count as well as text.
    /// </summary>
    private static List<string> ServerLines(ContentFixture content, string tag)
        => content.Host.Log.Lines.Where(l => l.StartsWith($"ServerLog-{tag}: ", StringComparison.Ordinal))
            .Select(l => l[$"ServerLog-{tag}: ".Length..]).ToList();

    /// <summary>
    /// Turns a manifest into text so that two separately loaded instances can be compared by
    /// content; null becomes "none".
    /// </summary>
    private static string Json(BundleManifest? manifest) => manifest == null ? "none" : ManifestText.ToJson(manifest);

    [Fact]
    public void AFirstStartMakesTheFoldersCopiesTheThreeShippedManifestsAndPlaysTheShippedTablesAsTheServerOnes()
    {
        using var content = new ContentFixture();
        content.CopyProgramTree();
        var manager = LevelAssetManager.Instance;
        // No frame has been stepped yet, so the load cannot have finished and the level version
        // still has its starting value.
        Assert.False(manager.IsInitData);
        Assert.Equal(-1, manager.NowLevelVersion);
        manager = Start(content);

        // Cutting off the root and its slash leaves the bare folder names, in the order they were
        // made.
        Assert.Equal(new[] { "Caches", "ModelObjects", "GameLevels", "Previews" },
            ServerLines(content, "InitFolder").Select(p => p[(FilePath.PersistentRoot.Length + 1)..]));
        Assert.All(new[] { FilePath.GetPersistentPath_Caches(), FilePath.GetPersistentPath_Models(), FilePath.GetPersistentPath_Levels(), FilePath.GetPersistentPath_Previews() },
            folder => Assert.True(Directory.Exists(folder), folder));
        Assert.Equal(new[] { "Version", "Preview", "Model" }, ServerLines(content, "CopyManifest_Success"));

        var shipped = manager.VersionManifest_Default!;
        // The version manifest names the versions of the other two, and those versions are part of
        // their file names, so it has to be read first.
        int preview = shipped.bundles[ManifestKey.Preview].version, model = shipped.bundles[ManifestKey.Model].version;
        foreach (var (from, to) in new[]
                 {
                     (FilePath.GetStreamingPath_VersionManifest(), FilePath.GetPersistentPath_VersionManifest()),
                     (FilePath.GetStreamingPath_PreviewManifest(preview), FilePath.GetPersistentPath_PreviewManifest(preview)),
                     (FilePath.GetStreamingPath_ModelManifest(model), FilePath.GetPersistentPath_ModelManifest(model)),
                 })
            Assert.Equal(File.ReadAllBytes(from), File.ReadAllBytes(to));
        Assert.Equal(Json(manager.VersionManifest_Default), Json(manager.VersionManifest_Server));
        Assert.Equal(Json(manager.PreviewManifest_Default), Json(manager.PreviewManifest_Server));
        Assert.Equal(Json(manager.ModelManifest_Default), Json(manager.ModelManifest_Server));
        Assert.NotEmpty(manager.ModelManifest_Default!.bundles);

        // No persistent tables yet: the server tables are the shipped ones.
        Assert.Equal(ContentTree.LevelName(0, false, 5), ContentTree.LevelName(0, true, 5));
        // Without this check the comparison above would also pass if both sides were null.
        Assert.NotNull(ContentTree.LevelName(0, false, 5));
        Assert.Equal(-1, manager.NowLevelVersion);
        Assert.Equal((-2, false, false), (manager.CauseCode, manager.IsServerLevel, manager.IsServerConfig));
        Assert.Equal(Engine.Rendering.Shader.LitName, manager.LitShader?.Name);
        Assert.NotNull(manager.Node.GetComponent<AtlasLoader>());
        // The chain started at its first step, the version manifest, and found no network.
        Assert.Equal([FilePath.VersionManifestName], ServerLines(content, "No Network"));
        Assert.Empty(content.Host.Log.Of(LogLevel.Error));
        Assert.Empty(content.Host.Log.Of(LogLevel.Warning));
    }

    /// <summary>
    /// Shipped versions are all 1 and the persistent ones are 7, 3 and 4, so each number below
    /// tells which manifest was used. With persistent version 1 nothing is copied and the preview
    /// version stays 4; with 0 all three are copied and it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1, true)]   // equal: kept (greater than or equal, not greater)
    [InlineData(2, true)]   // newer (fetched from the server)
    [InlineData(0, false)]  // older: an update shipped a newer one
    public void APersistentVersionManifestAtLeastAsNewAsTheShippedOneStaysWithWhatItNames(int persistentVersion, bool kept)
    {
        using var content = new ContentFixture();
        content.Ship(ContentTree.VersionManifest(1, level: 1, model: 1, preview: 1), "Shipped");
        content.Persist(ContentTree.VersionManifest(persistentVersion, level: 7, model: 3, preview: 4), "Fresh");
        var manager = Start(content);

        // A kept manifest means no copy at all, so the list must be empty and not just shorter.
        Assert.Equal(kept ? [] : new[] { "Version", "Preview", "Model" }, ServerLines(content, "CopyManifest_Success"));
        Assert.Equal(kept ? persistentVersion : 1, manager.VersionManifest_Server!.version);
        Assert.Equal(kept ? 4 : 1, manager.PreviewManifest_Server!.version);
        Assert.Equal(kept ? 3 : 1, manager.ModelManifest_Server!.version);
        // The default manifests come from the shipped files in every case, whichever side wins.
        Assert.Equal((1, 1, 1), (manager.VersionManifest_Default!.version, manager.PreviewManifest_Default!.version, manager.ModelManifest_Default!.version));
        // The persistent tables named by a replaced manifest are no longer used; its manifests stay on disk.
        Assert.Equal(kept ? "Fresh5" : "Shipped5", ContentTree.LevelName(0, true, 5));
        Assert.Equal("Shipped5", ContentTree.LevelName(0, false, 5));
        Assert.True(File.Exists(FilePath.GetPersistentPath_PreviewManifest(4)));
        // The shipped preview manifest appears in the data folder only if it was copied there,
        // next to the leftover version 4.
        Assert.Equal(!kept, File.Exists(FilePath.GetPersistentPath_PreviewManifest(1)));
    }

    /// <summary>
    /// Version 9 is newer than the shipped 1, so age alone would keep it; it is replaced because it
    /// cannot be used. The second text is valid JSON, but a version manifest that lacks its preview
    /// and model entries is reported as a parse failure too.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 9, \"bundles\": ")]                                               // cut short
    [InlineData("{\"version\": 9, \"bundles\": {\"level_config\": {\"version\": 7, \"md5\": \"\"}}}")] // two entries missing
    public void AnUnreadablePersistentVersionManifestIsReplacedByTheShippedOne(string persistent)
    {
        using var content = new ContentFixture();
        content.Ship(ContentTree.VersionManifest(1), "Shipped");
        content.Write(FilePath.GetPersistentPath_VersionManifest(), ContentTree.Stored(persistent));
        var manager = Start(content);
        Assert.Equal(new[] { "Version", "Preview", "Model" }, ServerLines(content, "CopyManifest_Success"));
        Assert.Equal(Json(manager.VersionManifest_Default), Json(manager.VersionManifest_Server));
        Assert.Contains("JsonDeserializeFailure, Name_Version, Path_" + FilePath.GetPersistentPath_VersionManifest(), ServerLines(content, "LoadManifest"));
    }

    [Fact]
    public void APersistentVersionManifestThatCannotBeWrittenIsStoodInForByTheShippedOneForTheRun()
    {
        using var content = new ContentFixture();
        content.Ship(ContentTree.VersionManifest(1), "Shipped");
        Directory.CreateDirectory(FilePath.GetPersistentPath_VersionManifest()); // a folder where the file belongs: no copy can land
        var manager = Start(content);
        // Only the version manifest is blocked, and the load carries on with the shipped one in
        // memory.
        Assert.Equal(new[] { "Version" }, ServerLines(content, "CopyManifest_Failure"));
        // Checks for the same instance, not equal content: nothing was read back from disk.
        Assert.Same(manager.VersionManifest_Default, manager.VersionManifest_Server);
        Assert.Contains("UseDefault, Name_Version, Path_" + FilePath.GetPersistentPath_VersionManifest(), ServerLines(content, "LoadManifest"));
        Assert.Equal("Shipped5", ContentTree.LevelName(0, true, 5));
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void TheTestGroupsTablesAreReadFromVersionZeroOnlyWhenTheGroupCountAsksForThem(int groupCount, bool groupB, bool groupC)
    {
        using var content = new ContentFixture();
        // Set before Start because the count decides which group tables the load reads.
        ABTestManager.LevelGroupCount = groupCount;
        content.Ship(ContentTree.VersionManifest(1, level: 4), "Shipped");
        // Both groups are shipped in every case, so only the group count can explain a missing
        // table.
        content.ShipGroup(1, "GroupB");
        content.ShipGroup(2, "GroupC");
        Start(content);
        Assert.Equal("Shipped3", ContentTree.LevelName(0, false, 3));
        // A group without tables of its own plays the shipped ones.
        Assert.Equal(groupB ? "GroupB3" : "Shipped3", ContentTree.LevelName(1, false, 3));
        Assert.Equal(groupC ? "GroupC3" : "Shipped3", ContentTree.LevelName(2, false, 3));
        // Every level-table bundle was unloaded after its hand-over.
        Assert.DoesNotContain(Engine.Bundles.AssetBundle.GetAllLoadedAssetBundles(), b => b.BaseName == FilePath.GameLevelsFileName);
    }

    [Theory]
    [InlineData("\uFEFF", "")]
    [InlineData("\u200B\uFEFF\u200B", "\u200B")]
    [InlineData("", "\uFEFF\uFEFF")]
    public void AManifestWrappedInByteOrderMarksAndZeroWidthSpacesParses(string before, string after)
    {
        using var content = new ContentFixture();
        // The marks are added before the text is put in its stored form, so they reach the parser
        // as part of the deciphered text and have to be stripped there, in any mix and on both
        // ends.
        var path = content.Write(Path.Combine(content.Data, "manifest"), ContentTree.Stored(before + ManifestText.ToJson(ContentTree.VersionManifest(6)) + after));
        BundleManifest? read = null;
        // LoadManifest runs over several frames and gives its result through the callback, so the
        // value is valid only after Settle returns.
        content.Settle(content.Start(LevelAssetManager.Instance.LoadManifest("Version", path, false, m => read = m)));
        Assert.Equal(6, read?.version);
    }

    [Fact]
    public void ATextThatNeverParsesIsReadOnceAndParsedTenTimesOverFiftyFiveFramesBeforeItIsNone()
    {
        using var content = new ContentFixture();
        var manager = Start(content);
        var good = content.Write(Path.Combine(content.Data, "good"), ContentTree.Stored("{\"version\": 1}"));
        // A square bracket closes the object, so the file deciphers and reads well but every parse
        // fails.
        var bad = content.Write(Path.Combine(content.Data, "bad"), ContentTree.Stored("{\"version\": 1]"));

        // Starts as a non-null manifest, so the null expected at the end can only come from the
        // callback.
        BundleManifest? read = new();
        int goodFrames = content.Settle(content.Start(manager.LoadManifest("Model", good, false, m => read = m)));
        Assert.Empty(read!.bundles); // a manifest without "bundles" has no entries
        // Drops the lines of the start-up and of the good run, since the lists below are compared
        // whole.
        content.Host.Log.Clear();
        int badFrames = content.Settle(content.Start(manager.LoadManifest("Model", bad, false, m => read = m)), maxFrames: 100);

        Assert.Null(read);
        // Subtracting the good run cancels the frames both loads need, such as those for reading
        // the file, and leaves only the cost of the retries.
        Assert.Equal(55, badFrames - goodFrames);
        // There is no "TryLoadText" line among these, which shows that the text was read once and
        // only the parsing was repeated.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"TryJsonText, TryNum_{n}.").Append($"JsonDeserializeFailure, Name_Model, Path_{bad}"),
            ServerLines(content, "LoadManifest"));
        Assert.Equal(10, content.Host.Log.Of(LogLevel.Error).Count(l => l.StartsWith("JsonException-JsonToObject: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileThatGivesNoTextIsReadTenTimesAndAMissingOneOnce()
    {
        using var content = new ContentFixture();
        var manager = Start(content);
        content.Host.Log.Clear();
        // These bytes are not valid UTF-8. They are enciphered properly, so deciphering works and
        // the failure comes from turning the result into text.
        var notText = content.Write(Path.Combine(content.Data, "binary"), EncryptTools.EncryptBytes([0xC3, 0x28, 0xFF]));
        BundleManifest? read = new();
        content.Settle(content.Start(manager.LoadManifest("Preview", notText, false, m => read = m)), maxFrames: 200);
        Assert.Null(read);
        // The load gives up while still reading, so no parse attempt is logged.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"TryLoadText, TryNum_{n}.").Append($"LoadFailure, Name_Preview, Path_{notText}"),
            ServerLines(content, "LoadManifest"));

        content.Host.Log.Clear();
        var missing = Path.Combine(content.Data, "missing");
        content.Settle(content.Start(manager.LoadManifest("Preview", missing, false, m => read = m)));
        // The single line shows that a missing file is not retried, unlike one that exists but
        // gives no text.
        Assert.Equal(new[] { $"LoadFailure, Name_Preview, Path_{missing}" }, ServerLines(content, "LoadManifest"));
    }

    [Fact]
    public void AManifestErrorIsLoggedWithoutTheControlCharactersOfTheFile()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        // The doubled backslash leaves an escape in the JSON, so the parser sees a key with a real
        // line break. The value 3 is not an entry object, which makes the parse fail with an error
        // that names this key.
        Assert.Null(LevelAssetManager.ReadManifest("Model", "{\"version\": 1, \"bundles\": {\"a\\nFAKE LINE\": 3}}"));
        var line = Assert.Single(host.Log.Of(LogLevel.Error));
        Assert.DoesNotContain('\n', line);
        // The line break is replaced by a question mark, so text from a file cannot pass for a log
        // line of its own.
        Assert.Contains("a?FAKE LINE", line);
    }
}
