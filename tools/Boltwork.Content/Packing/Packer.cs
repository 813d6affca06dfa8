/*
 * Builds the content trees in memory, verifies them and writes them out. Packer.Run reads models
 * and tables into a ContentSource, lets TreeBuilder make plain bundles and assemble them into a
 * stored tree, and hands each tree to TreeVerifier before the writing starts. The server tree
 * takes its versions by comparison with the plain shipped content, which is therefore built even
 * when no shipped tree is asked for. Both trees get their pictures through the same two caches, so
 * a model is drawn at most once for each look. Faults in the input leave as PackRefused.
 */
using System.Diagnostics;
using Boltwork.Content.Levels;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>What a pack is asked to write.</summary>
public sealed record PackRequest
{
    /// <summary>
    /// Holds the three tables and, in a subfolder, the model files; the server tree uses these
    /// models even when ServerLevels brings other tables.
    /// </summary>
    public required string Levels { get; init; }
    public string Audio { get; init; } = AudioBundles.DefaultSource;
    public bool NoAudio { get; init; }
    /// <summary>The shipped assets root written (its leveldatas tree, the audio bundles, the built-in previews), or none.</summary>
    public string? Shipped { get; init; }
    /// <summary>The root under which the server tree "Android/{version folder}" is written, or none.</summary>
    public string? Server { get; init; }
    /// <summary>
    /// Needed as soon as Server is set, because the server folder's name is derived from it.
    /// </summary>
    public string AppVersion { get; init; } = "";
    /// <summary>A tree whose preview pictures are taken instead of drawing them again.</summary>
    public string? PreviewsFrom { get; init; }
    /// <summary>A folder that gets one PNG per preview atlas written.</summary>
    public string? Dump { get; init; }

    // A server tree newer than the shipped one.
    public int? ServerVersion { get; init; }
    /// <summary>
    /// Replaces the tables alone; when null, the server tree takes the shipped tables.
    /// </summary>
    public string? ServerLevels { get; init; }
    /// <summary>
    /// Each name must match a model file exactly, or the run is refused; the shipped tree ignores
    /// the list.
    /// </summary>
    public IReadOnlyList<string> ChangedModels { get; init; } = Array.Empty<string>();
    public bool ExtraPreviewGroup { get; init; }

    /// <summary>
    /// Applies to both trees, except that the test groups are assembled into the shipped one alone.
    /// </summary>
    public FixtureOptions Fixture { get; init; } = new();
}

/// <summary>What a pack wrote, for the report.</summary>
public sealed class PackResult
{
    /// <summary>
    /// In the order the work was done. PackCommand prints them after Run has returned, so a run
    /// that throws shows none.
    /// </summary>
    public List<string> Lines { get; } = new();
    /// <summary>
    /// Null when the request names no shipped root; ServerTree and ServerFolder likewise without a
    /// server root.
    /// </summary>
    public ContentTree? ShippedTree { get; set; }
    public ContentTree? ServerTree { get; set; }
    /// <summary>
    /// Relative to the request's Server root, not a full path.
    /// </summary>
    public string? ServerFolder { get; set; }
}

/// <summary>A pack that cannot go on: the reasons, each naming the file, line or entry.</summary>
public sealed class PackRefused : Exception
{
    /// <summary>
    /// The message joins the reasons for whoever sees only the exception; PackCommand prints and
    /// counts Reasons instead.
    /// </summary>
    public PackRefused(IReadOnlyList<string> reasons) : base(string.Join("\n", reasons)) { Reasons = reasons; }
    public PackRefused(string reason) : this(new[] { reason }) { }
    public IReadOnlyList<string> Reasons { get; }
}

/// <summary>
/// `content pack`: reads and checks a level folder and its models, builds the shipped tree and a
/// server tree (newer where its options change something: a bundle whose content differs from
/// the shipped one's takes the next version, and a manifest one of whose entries changed takes
/// the next version too), checks both as `verify` would, then writes them.
/// </summary>
public sealed class Packer : IDisposable
{
    private readonly PackRequest m_Request;
    /// <summary>
    /// Pictures by sprite name from the --previews-from tree, filled before any tree is built. They
    /// win over drawing, and the first one found for a name stays.
    /// </summary>
    private readonly Dictionary<string, Color32[]> m_Reused = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by model name and whether it is recoloured, because a changed model looks one way in
    /// the shipped tree and another in the server tree.
    /// </summary>
    private readonly Dictionary<(string, bool), Color32[]> m_Drawn = new();
    /// <summary>
    /// Opened at the first picture that has to be drawn, so a run that finds them all in m_Reused
    /// needs no display.
    /// </summary>
    private ThumbnailRenderer? m_Renderer;
    /// <summary>
    /// Kept by WriteShipped so that a dump need not build the bundle again; still null when no
    /// shipped tree was written.
    /// </summary>
    private byte[]? m_Builtin;

    public Packer(PackRequest request) { m_Request = request; }

    /// <summary>
    /// The order matters: reused pictures first, then the plain shipped content, then both trees
    /// assembled and checked, and only then the writes, so a fault in the server tree also keeps
    /// the shipped tree from being replaced.
    /// </summary>
    public PackResult Run()
    {
        var clock = Stopwatch.StartNew();
        var result = new PackResult();
        if (m_Request.Shipped == null && m_Request.Server == null) throw new PackRefused("nothing to write: give --shipped, --server or both");
        if (m_Request.PreviewsFrom != null) ReusePictures(m_Request.PreviewsFrom);
        var models = ReadModels(m_Request.Levels);
        var shippedSource = Source(ReadTables(m_Request.Levels, models), models, new HashSet<string>(), false);
        // Every shipped bundle has version 1; Newer counts on from there.
        var shippedPlain = TreeBuilder.BuildPlain(shippedSource, _ => 1);
        var shippedVersions = new ManifestVersions();

        if (m_Request.Shipped != null)
        {
            // The test groups are the same content built once more with every bundle at version 0.
            var testGroups = m_Request.Fixture.TestGroups ? TreeBuilder.BuildPlain(shippedSource, _ => 0) : null;
            var tree = TreeBuilder.Assemble(shippedPlain, shippedVersions, m_Request.Fixture, testGroups);
            Check(tree, "shipped");
            result.ShippedTree = tree;
        }
        if (m_Request.Server != null)
        {
            // A misspelt name would otherwise change nothing and pass unnoticed.
            foreach (var name in m_Request.ChangedModels)
                if (!models.Any(m => m.Name == name)) throw new PackRefused($"--changed-model {name}: no such model in {m_Request.Levels}");
            var tables = m_Request.ServerLevels != null ? ReadTables(m_Request.ServerLevels, models) : shippedSource.Tables;
            var serverSource = Source(tables, models, m_Request.ChangedModels.ToHashSet(StringComparer.Ordinal), m_Request.ExtraPreviewGroup);
            var (plain, versions) = Newer(shippedPlain, shippedVersions, serverSource);
            var tree = TreeBuilder.Assemble(plain, versions, m_Request.Fixture);
            Check(tree, "server");
            result.ServerTree = tree;
            result.ServerFolder = FilePath.GetServerContentFolder(m_Request.AppVersion);
        }

        if (result.ShippedTree != null) WriteShipped(result.ShippedTree, shippedPlain, models, shippedSource, result);
        if (result.ServerTree != null)
        {
            var folder = Path.Combine(m_Request.Server!, result.ServerFolder!);
            result.ServerTree.WriteTo(folder);
            result.Lines.Add($"server tree {Path.GetFullPath(folder)}: {Summary(result.ServerTree)}");
        }
        // Dumps the shipped content's atlases and the built-in one, also when only a server tree
        // was asked for; the built-in bundle is then built here just for the pictures.
        if (m_Request.Dump != null) Dump(shippedPlain.Groups.Values.Select(b => b.Bytes).Append(m_Builtin ?? BuiltinPreviewsBundle(shippedPlain, models, shippedSource)), m_Request.Dump, result);
        result.Lines.Add($"packed in {clock.Elapsed.TotalSeconds:F1} s");
        return result;
    }

    // ---- inputs ---------------------------------------------------------------------------

    private static List<ModelAsset> ReadModels(string levels)
    {
        var folder = Path.Combine(levels, LevelFiles.ModelFolder);
        var faults = new List<string>();
        var models = new List<ModelAsset>();
        if (!Directory.Exists(folder)) throw new PackRefused($"{folder}: no such folder");
        // A directory listing has no guaranteed order; sorting gives the same models in the same
        // order on each run.
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // Faults are gathered, not thrown, so one run names every bad file; a file is reported
            // for the first check it fails.
            if (!LevelFiles.TryRead(file, out var json, out var error) || !ModelAssetFile.TryRead(json, out var model, out error)) { faults.Add($"{file}: {error}"); continue; }
            // Level lines find a model by its name, so the name inside the file has to be the
            // file's own; this also keeps names unique within the folder.
            if (model!.Name != name) { faults.Add($"{file}: the model names itself {model.Name}"); continue; }
            if (!LevelValidator.IsValidTableName(name, out error)) { faults.Add($"{file}: {error}"); continue; }
            models.Add(model);
        }
        if (faults.Count > 0) throw new PackRefused(faults);
        return models;
    }

    private static LevelTableTexts ReadTables(string levels, List<ModelAsset> models)
    {
        var texts = LevelTableTexts.Read(levels, out string error) ?? throw new PackRefused(error);
        // The table check's own faults and the model faults added below go into one list, so they
        // are reported together.
        var faults = TableCheck.Check(texts, out var modelLevels);
        foreach (var use in modelLevels)
        {
            var model = models.FirstOrDefault(m => m.Name == use.Entry.Name);
            // A part's index in a level line refers to the model's part list, so the counts have
            // to agree: a line with 5 parts for a model of 4 is a fault.
            if (model == null) faults.Add($"level {use.Entry.Level}: no model file {use.Entry.Name}.json in {Path.Combine(levels, LevelFiles.ModelFolder)}");
            else if (model.Parts.Count != use.Parts) faults.Add($"level {use.Entry.Level}: its line has {use.Parts} parts, the model {model.Name} {model.Parts.Count}");
        }
        if (faults.Count > 0) throw new PackRefused(faults.Select(f => $"{levels}: {f}").ToList());
        return texts;
    }

    /// <summary>
    /// Prepares the input of one tree and refuses fixture options that name nothing, before any
    /// bundle is built from it.
    /// </summary>
    private ContentSource Source(LevelTableTexts tables, List<ModelAsset> models, IReadOnlySet<string> changed, bool extraGroup)
    {
        if (m_Request.Fixture.ColliderPart is { } c)
        {
            // A missing model and a missing part both come out as -1.
            int index = models.FirstOrDefault(m => m.Name == c.Model)?.Parts.ToList().FindIndex(p => p.Name == c.Part) ?? -1;
            if (index < 0) throw new PackRefused($"--collider-part {c.Model}:{c.Part}: no such part");
            // The record is copied, so the caller's tables stay as they were. Server tables taken
            // over from the shipped source have been through this already; a second pass just sets
            // the same "0" again.
            tables = tables with { Model = NotSpinning(tables.Model, c.Model, index) };
        }
        // Dropping the last part of a one-part model would leave a graph without any part node.
        if (m_Request.Fixture.DropPartOf is { } d && !models.Any(m => m.Name == d && m.Parts.Count > 1))
            throw new PackRefused($"--drop-part {d}: no such model with more than one part");
        // Picture is passed as a delegate, so the tree builder's requests go through this packer's
        // caches and renderer.
        return new ContentSource { Tables = tables, Models = models, Picture = Picture, Fixture = m_Request.Fixture, ChangedModels = changed, ExtraPreviewGroup = extraGroup };
    }

    /// <summary>
    /// The model table with one part of a model marked as no spin part on every line that shows
    /// the model (its part entry's fifth field "0"): with colliders of its own, such a part on a
    /// spinning level takes part in the physics but never swings.
    /// </summary>
    internal static string NotSpinning(string modelTable, string model, int part)
    {
        // A line's fields are split by "#", the parts in this field by "|", and one part's own
        // fields by ";".
        const int PartsField = 8;
        var lines = modelTable.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var fields = lines[i].Split('#');
            // Short lines and lines of other models go back into the text untouched.
            if (fields.Length <= PartsField || fields[1] != model) continue;
            var parts = fields[PartsField].Split('|');
            for (int j = 0; j < parts.Length; j++)
            {
                var entry = parts[j].Split(';').ToList();
                // Compared as text, with the index written without regard to the machine's
                // culture.
                if (entry[0] != part.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
                while (entry.Count < 4) entry.Add("0_0_0");
                // Missing fields are filled up so that the flag lands fifth: for part 3, "3"
                // becomes "3;0_0_0;0_0_0;0_0_0;0", and "3;1_2_3" becomes "3;1_2_3;0_0_0;0_0_0;0".
                // Any fields after the fifth are kept.
                if (entry.Count < 5) entry.Add("0");
                entry[4] = "0";
                parts[j] = string.Join(";", entry);
            }
            fields[PartsField] = string.Join("|", parts);
            lines[i] = string.Join("#", fields);
        }
        return string.Join("\n", lines);
    }

    // ---- versions of a newer tree ---------------------------------------------------------

    /// <summary>
    /// The server tree over the shipped one: built first at the shipped versions; each bundle whose
    /// bytes then differ from the shipped one's (or that the shipped tree lacks) takes the next
    /// version; a manifest takes the next version when any of its entries changed, and the version
    /// manifest when any of its own did (unless a version is given).
    /// </summary>
    private (PlainContent Plain, ManifestVersions Versions) Newer(PlainContent shipped, ManifestVersions shippedVersions, ContentSource source)
    {
        var old = shipped.All().ToDictionary(b => b.Key, b => b.Bundle, StringComparer.Ordinal);
        // Bundle names contain the version, so the first build uses the shipped numbers; otherwise
        // a raised version alone would make the bytes differ.
        var first = TreeBuilder.BuildPlain(source, key => old.TryGetValue(key, out var b) ? b.Version : 1);
        // Holds keys of the new content only, so a bundle that was removed does not show up here.
        var changed = first.All().Where(b => !old.TryGetValue(b.Key, out var o) || !o.Bytes.AsSpan().SequenceEqual(b.Bundle.Bytes)).Select(b => b.Key).ToHashSet(StringComparer.Ordinal);
        // With nothing changed the first build is final. Otherwise all is built again: a bundle
        // shipped at 1 whose bytes differ becomes 2, an equal one stays at 1, and one the shipped
        // tree lacks starts at 1.
        var plain = changed.Count == 0 ? first
            : TreeBuilder.BuildPlain(source, key => old.TryGetValue(key, out var b) ? b.Version + (changed.Contains(key) ? 1 : 0) : 1);
        // Comparing the key lists catches a removed model, which the changed set cannot show.
        bool modelsChanged = !shipped.Models.Keys.SequenceEqual(plain.Models.Keys) || changed.Any(k => k.StartsWith("model:", StringComparison.Ordinal));
        bool groupsChanged = !shipped.Groups.Keys.SequenceEqual(plain.Groups.Keys) || changed.Any(k => k.StartsWith("group:", StringComparison.Ordinal));
        // Each number rises by one at most, however many bundles changed. A change in the level
        // tables alone raises Version and leaves Model and Preview as they are.
        var versions = new ManifestVersions(
            Version: shippedVersions.Version + (changed.Count > 0 || modelsChanged || groupsChanged ? 1 : 0),
            Model: shippedVersions.Model + (modelsChanged ? 1 : 0),
            Preview: shippedVersions.Preview + (groupsChanged ? 1 : 0));
        // Overrides only the version manifest's number; the model and preview numbers stay as
        // derived.
        if (m_Request.ServerVersion is int v) versions = versions with { Version = v };
        return (plain, versions);
    }

    // ---- pictures -------------------------------------------------------------------------

    private Color32[] Picture(ModelAsset model, ObjectGraph graph, bool retinted)
    {
        // Taken from a packed tree, a changed model's picture is recoloured as its coat is.
        if (m_Reused.TryGetValue(model.Name, out var reused)) return retinted ? ModelBundle.Retint(reused) : reused;
        // The graph is not part of the key, so a caller has to pass the graph that belongs to this
        // model and this flag.
        if (m_Drawn.TryGetValue((model.Name, retinted), out var drawn)) return drawn;
        return m_Drawn[(model.Name, retinted)] = Renderer().Render(graph);
    }

    private ThumbnailRenderer Renderer()
    {
        if (m_Renderer != null) return m_Renderer;
        // Open gives null with a reason when it fails, which becomes a refusal that names the two
        // ways round a missing display.
        m_Renderer = ThumbnailRenderer.Open(TreeBuilder.PictureSide, out string error);
        return m_Renderer ?? throw new PackRefused($"previews are drawn by the renderer, which needs a display ({error}); run under xvfb-run, or take the pictures of a packed tree with --previews-from");
    }

    private void ReusePictures(string path)
    {
        var location = TreeLocation.Find(path, out string error) ?? throw new PackRefused("--previews-from " + error);
        var tree = ContentTree.ReadFolder(location.ManifestFolder, out error) ?? throw new PackRefused("--previews-from " + error);
        // A bundle that does not decrypt or parse is skipped without a message, as is a picture of
        // another size; such a model is drawn when its picture is needed.
        foreach (var stored in tree.Files.Where(f => f.Key.StartsWith(FilePath.StreamingPath_Previews + "/", StringComparison.Ordinal)).Select(f => f.Value))
            if (EncryptTools.DecryptBytes(stored) is { } plain && BundleReader.TryRead(plain, out var contents, out _))
                foreach (var atlas in contents!.Assets.Select(a => a.Asset).OfType<SpriteAtlas>())
                    foreach (var (name, picture) in PreviewAtlas.Pictures(atlas))
                        if (picture.Length == TreeBuilder.PictureSide * TreeBuilder.PictureSide) m_Reused.TryAdd(name, picture);
        // The built-in bundle exists only beside a shipped tree and is stored unenciphered. It
        // also holds the block-level picture, and TryAdd lets it fill gaps without replacing
        // pictures already taken.
        if (location.ShippedRoot != null && ReadPlainBundle(Path.Combine(location.ShippedRoot, AssetBundleManager.BundleFolder, BuiltinPreviews.BundleName)) is { } builtin)
            foreach (var atlas in builtin.Assets.Select(a => a.Asset).OfType<SpriteAtlas>())
                foreach (var (name, picture) in PreviewAtlas.Pictures(atlas)) m_Reused.TryAdd(name, picture);
    }

    /// <summary>
    /// Gives null both for a missing file and for one that is no readable bundle.
    /// </summary>
    private static BundleContents? ReadPlainBundle(string path)
        => File.Exists(path) && BundleReader.TryRead(File.ReadAllBytes(path), out var contents, out _) ? contents : null;

    // ---- writing --------------------------------------------------------------------------

    private void Check(ContentTree tree, string which)
    {
        // Works on the stored form in memory, so a refusal here leaves the target folders
        // untouched.
        var report = TreeVerifier.Verify(tree);
        if (report.IsValid) return;
        if (m_Request.Fixture.BreaksContent) return; // the fixture asked for the fault verify finds
        throw new PackRefused(report.Faults.Select(f => $"{which} tree: {f}").ToList());
    }

    /// <summary>
    /// Audio and built-in previews are built completely before the first write, so a missing sound
    /// folder or display refuses the pack while the old files are still whole.
    /// </summary>
    private void WriteShipped(ContentTree tree, PlainContent plain, List<ModelAsset> models, ContentSource source, PackResult result)
    {
        string root = m_Request.Shipped!;
        string bundles = Path.Combine(root, AssetBundleManager.BundleFolder);
        var audio = new List<(string Path, byte[] Bytes, int Clips)>();
        if (!m_Request.NoAudio)
            foreach (var (bundle, folder) in AudioBundles.All)
            {
                var target = Path.Combine(bundles, bundle);
                // A bundle is a file without extension, such as "common/audio/music", so a folder
                // of that name would block the write.
                if (Directory.Exists(target)) throw new PackRefused($"{target} is a folder where the bundle {bundle} goes: move its sounds to {m_Request.Audio} (where `content sounds` writes them) and pack again");
                var bytes = AudioBundles.Build(bundle, Path.Combine(m_Request.Audio, folder), out int clips, out string error) ?? throw new PackRefused(error);
                audio.Add((target, bytes, clips));
            }
        var builtin = m_Builtin = BuiltinPreviewsBundle(plain, models, source);
        // This replaces the whole leveldatas folder, while the audio and preview bundles below
        // overwrite one file each.
        tree.WriteTo(Path.Combine(root, FilePath.StreamingPath_LevelDatas));
        result.Lines.Add($"shipped tree {Path.GetFullPath(Path.Combine(root, FilePath.StreamingPath_LevelDatas))}: {Summary(tree)}");
        foreach (var (path, bytes, clips) in audio)
        {
            // Bundle names contain slashes, so the folders between have to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Boltwork.Engine.Storage.AtomicFile.WriteAllBytes(path, bytes);
            result.Lines.Add($"audio bundle {Path.GetFullPath(path)}: {clips} clips, {bytes.Length:N0} bytes");
        }
        var previews = Path.Combine(bundles, BuiltinPreviews.BundleName);
        Directory.CreateDirectory(Path.GetDirectoryName(previews)!);
        Boltwork.Engine.Storage.AtomicFile.WriteAllBytes(previews, builtin);
        result.Lines.Add($"built-in previews {Path.GetFullPath(previews)}: {builtin.Length:N0} bytes");
    }

    /// <summary>The sprite finder's pictures: every model the shipped tables show, and the block-level picture.</summary>
    private byte[] BuiltinPreviewsBundle(PlainContent plain, List<ModelAsset> models, ContentSource source)
    {
        var pictures = new Dictionary<string, Color32[]>(StringComparer.Ordinal);
        // A model can be in more than one preview group, but needs one picture here.
        foreach (var name in plain.GroupModels.Values.SelectMany(m => m).Distinct())
        {
            var model = models.First(m => m.Name == name);
            // Always the shipped look; building the tree has usually put the picture in a cache
            // already.
            pictures[name] = Picture(model, ModelBundle.BuildGraph(model, source.ChangesOf(model)), false);
        }
        // The block picture belongs to no model and so bypasses m_Drawn: it is either reused or
        // drawn here.
        pictures[BuiltinPreviews.BlockPreviewName] = m_Reused.TryGetValue(BuiltinPreviews.BlockPreviewName, out var block) ? block : Renderer().Render(BlockPreviewGraph.Build());
        var atlas = PreviewAtlas.Build(BuiltinPreviews.AtlasName, pictures, TreeBuilder.PictureSide);
        return new BundleWriter(BuiltinPreviews.BundleName, BuiltinPreviews.BundleName).AddSpriteAtlas(atlas).ToArray();
    }

    private static void Dump(IEnumerable<byte[]> bundles, string folder, PackResult result)
    {
        foreach (var bundle in bundles)
        {
            // The built-in bundle and the groups' plain bundles are read back from their bytes, so
            // the PNGs show what was really packed.
            if (!BundleReader.TryRead(bundle, out var contents, out _)) continue;
            foreach (var atlas in contents!.Assets.Select(a => a.Asset).OfType<SpriteAtlas>())
            {
                var path = Path.Combine(folder, atlas.Name + ".png");
                // A PNG that cannot be written becomes a report line, not a failure, because the
                // trees are on disk by now.
                if (PngWriter.TryWrite(path, atlas.Texture.Pixels, atlas.Texture.Width, atlas.Texture.Height, out string error))
                    result.Lines.Add($"atlas {atlas.Name} ({atlas.Names.Count} sprites: {string.Join(", ", atlas.Names.OrderBy(n => n, StringComparer.Ordinal))}) → {Path.GetFullPath(path)}");
                else result.Lines.Add($"atlas {atlas.Name}: {error}");
            }
        }
    }

    private static string Summary(ContentTree tree) => $"{tree.Files.Count} files, {tree.TotalBytes:N0} bytes";

    /// <summary>
    /// The renderer is null when no picture had to be drawn.
    /// </summary>
    public void Dispose() => m_Renderer?.Dispose();
}
