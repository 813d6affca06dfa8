using System.Text;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>What a check of a tree found: the faults (any one fails it) and notes that fail nothing.</summary>
public sealed class TreeReport
{
    public List<string> Faults { get; } = new();
    public List<string> Notes { get; } = new();
    public bool IsValid => Faults.Count == 0;
}

/// <summary>
/// The checks of a content tree, as the game will meet it: every manifest deciphers and reads (a
/// byte-order mark or zero-width space around it is trimmed, as the game trims it), a model or
/// preview manifest's own version is its entry's in the version manifest, every entry names a file
/// that is there, whose digest is the entry's, which deciphers and reads as a bundle of that plain
/// name holding what the game asks of it; the level tables pass <see cref="TableCheck"/>; every
/// model level has its model's entry and its preview group's, and its model's graph has a leaf
/// right under the top node for each of the line's parts; every name follows the table-name rule.
/// Test groups, when the tree has them, are checked the same way at version 0. Every fault is
/// listed; nothing stops at the first.
/// </summary>
public static class TreeVerifier
{
    private static readonly UTF8Encoding s_Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static TreeReport Verify(ContentTree tree)
    {
        var report = new TreeReport();
        var named = new HashSet<string>(StringComparer.Ordinal);
        var version = ReadManifest(tree, FilePath.GetVersionManifestName(), report, named);
        if (version == null) return report;
        var entries = new Dictionary<string, BundleInfo>(StringComparer.Ordinal);
        foreach (var key in ManifestKey.All)
        {
            if (version.bundles.TryGetValue(key, out var info)) entries[key] = info;
            else report.Faults.Add($"{FilePath.GetVersionManifestName()}: no entry \"{key}\"");
        }
        var models = entries.TryGetValue(ManifestKey.Model, out var m) ? ReadOwnManifest(tree, FilePath.GetModelManifestName(m.version), m.version, report, named) : null;
        var previews = entries.TryGetValue(ManifestKey.Preview, out var p) ? ReadOwnManifest(tree, FilePath.GetPreviewManifestName(p.version), p.version, report, named) : null;

        // group 0: every file a manifest names
        LevelTableTexts? tables = null;
        if (entries.TryGetValue(ManifestKey.Level, out var levelInfo))
        {
            var contents = ReadBundle(tree, ContentTree.LevelsPath(0, levelInfo.version), FilePath.GetLevelName(levelInfo.version), FilePath.GameLevelsFileName, levelInfo.md5, report, named);
            if (contents != null)
            {
                tables = LevelTableTexts.FromBundle(contents, out string why);
                if (tables == null) report.Faults.Add($"{FilePath.GetLevelName(levelInfo.version)}: {why}");
            }
        }
        var graphs = new Dictionary<string, ObjectGraph>(StringComparer.Ordinal);
        if (models != null)
            foreach (var (name, info) in models.bundles.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (!LevelValidator.IsValidTableName(name, out string why)) { report.Faults.Add($"model manifest: entry {why}"); continue; }
                if (ReadModel(tree, 0, name, info.version, info.md5, report, named) is { } graph) graphs[name] = graph;
            }
        var atlases = new Dictionary<int, SpriteAtlas>();
        if (previews != null)
            foreach (var (key, info) in previews.bundles.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (!TryGroupIndex(key, out int g)) { report.Faults.Add($"preview manifest: entry \"{key}\" is not \"preview_group_{{0}}\" with a group index"); continue; }
                if (ReadPreview(tree, 0, g, info.version, info.md5, report, named) is { } atlas) atlases[g] = atlas;
            }
        if (tables != null)
        {
            var faults = TableCheck.Check(tables, out var modelLevels);
            foreach (var fault in faults) report.Faults.Add("level tables: " + fault);
            CheckUses(tables, modelLevels, models, previews, graphs, atlases, "", report);
        }

        foreach (int group in new[] { 1, 2 }) VerifyTestGroup(tree, group, report, named);
        foreach (var path in tree.Files.Keys.Where(k => !named.Contains(k)))
            report.Notes.Add($"{path}: named by no manifest (never read)");
        return report;
    }

    // What the model levels need of the manifests and bundles (Part of the level entry relies on
    // every model level having both its entries; the view indexes the graph by part).
    private static void CheckUses(LevelTableTexts tables, List<ModelLevelUse> modelLevels, BundleManifest? models, BundleManifest? previews,
        Dictionary<string, ObjectGraph> graphs, Dictionary<int, SpriteAtlas> atlases, string where, TreeReport report)
    {
        foreach (int g in TableCheck.PreviewGroups(tables))
            if (previews != null && !previews.bundles.ContainsKey(FilePath.GetPreviewGroupName(g)))
                report.Faults.Add($"{where}preview manifest: no entry {FilePath.GetPreviewGroupName(g)}, which levels of the tables reach");
        foreach (var use in modelLevels)
        {
            string at = $"{where}level {use.Entry.Level} ({use.Entry.Name})";
            if (models != null && !models.bundles.ContainsKey(use.Entry.Name)) report.Faults.Add($"{at}: the model manifest has no entry {use.Entry.Name}");
            if (graphs.TryGetValue(use.Entry.Name, out var graph) && PartNodes(graph) is int leaves && leaves < use.Parts)
                report.Faults.Add($"{at}: the graph {use.Entry.Name} has {leaves} part nodes right under its top node, the level line {use.Parts} parts");
            if (TableCheck.PreviewGroup(use.Entry) is int g && atlases.TryGetValue(g, out var atlas) && !atlas.TryGet(use.Entry.Name, out _))
                report.Faults.Add($"{at}: the atlas {atlas.Name} has no sprite {use.Entry.Name}");
        }
    }

    /// <summary>How many of the first nodes after the top one are leaves right under it (part i is node i + 1).</summary>
    public static int PartNodes(ObjectGraph graph)
    {
        int count = 0;
        for (int i = 1; i < graph.Nodes.Count; i++)
        {
            if (graph.Nodes[i].Parent != 0) break;
            if (i + 1 < graph.Nodes.Count && graph.Nodes[i + 1].Parent == i) break;
            count++;
        }
        return count;
    }

    private static void VerifyTestGroup(ContentTree tree, int group, TreeReport report, HashSet<string> named)
    {
        string prefix = FilePath.ABTest_Group_Folder + group + "/";
        if (!tree.Files.Keys.Any(k => k.StartsWith(prefix, StringComparison.Ordinal))) return;
        string where = $"test group {group}: ";
        var contents = ReadBundle(tree, ContentTree.LevelsPath(group, 0), FilePath.GetLevelName(0), FilePath.GameLevelsFileName, null, report, named, where);
        var tables = contents == null ? null : LevelTableTexts.FromBundle(contents, out _);
        if (tables == null) { if (contents != null) report.Faults.Add($"{where}{FilePath.GetLevelName(0)} lacks a table"); return; }
        var faults = TableCheck.Check(tables, out var modelLevels);
        foreach (var fault in faults) report.Faults.Add(where + "level tables: " + fault);
        var graphs = new Dictionary<string, ObjectGraph>(StringComparer.Ordinal);
        foreach (var name in modelLevels.Select(u => u.Entry.Name).Distinct())
            if (ReadModel(tree, group, name, 0, null, report, named, where) is { } graph) graphs[name] = graph;
        var atlases = new Dictionary<int, SpriteAtlas>();
        foreach (int g in TableCheck.PreviewGroups(tables))
            if (ReadPreview(tree, group, g, 0, null, report, named, where) is { } atlas) atlases[g] = atlas;
        CheckUses(tables, modelLevels, null, null, graphs, atlases, where, report);
    }

    private static ObjectGraph? ReadModel(ContentTree tree, int group, string name, int version, string? md5, TreeReport report, HashSet<string> named, string where = "")
    {
        var contents = ReadBundle(tree, ContentTree.ModelPath(group, name, version), FilePath.GetModelName(name, version), name, md5, report, named, where);
        if (contents == null) return null;
        var graph = contents.Assets.FirstOrDefault(a => a.Kind == BundleAssetKind.ObjectGraph && a.Name == name).Asset as ObjectGraph;
        if (graph == null) report.Faults.Add($"{where}{FilePath.GetModelName(name, version)}: no object graph named {name}");
        return graph;
    }

    private static SpriteAtlas? ReadPreview(ContentTree tree, int group, int g, int version, string? md5, TreeReport report, HashSet<string> named, string where = "")
    {
        var contents = ReadBundle(tree, ContentTree.PreviewPath(group, g, version), FilePath.GetPreviewGroupName(g, version), FilePath.GetPreviewGroupName(g), md5, report, named, where);
        if (contents == null) return null;
        var atlas = contents.Assets.FirstOrDefault(a => a.Kind == BundleAssetKind.SpriteAtlas && a.Name == FilePath.GetPreviewName(g)).Asset as SpriteAtlas;
        if (atlas == null) report.Faults.Add($"{where}{FilePath.GetPreviewGroupName(g, version)}: no sprite atlas named {FilePath.GetPreviewName(g)}");
        else if (atlas.Tag != atlas.Name) report.Faults.Add($"{where}{FilePath.GetPreviewGroupName(g, version)}: the atlas {atlas.Name} is tagged \"{atlas.Tag}\", not by its name");
        return atlas;
    }

    /// <summary>A stored bundle: there, of the listed digest, deciphered and read, its header naming it as the manifest does.</summary>
    private static BundleContents? ReadBundle(ContentTree tree, string path, string plainName, string baseName, string? md5, TreeReport report, HashSet<string> named, string where = "")
    {
        string what = $"{where}{plainName} ({path})";
        if (!tree.TryGet(path, out var stored)) { report.Faults.Add($"{what}: no such file"); return null; }
        named.Add(path);
        if (md5 != null && EncryptTools.GetMD5Hash(stored) != md5) report.Faults.Add($"{what}: digest {EncryptTools.GetMD5Hash(stored)}, the manifest lists {md5}");
        var plain = EncryptTools.DecryptBytes(stored);
        if (plain == null) { report.Faults.Add($"{what}: does not decipher"); return null; }
        if (!BundleReader.TryRead(plain, out var contents, out string error) || contents == null) { report.Faults.Add($"{what}: not a bundle the game reads: {error}"); return null; }
        if (contents.Name != plainName || contents.BaseName != baseName)
            report.Faults.Add($"{what}: its header names it {contents.Name} (base {contents.BaseName}), not {plainName} (base {baseName})");
        return contents;
    }

    private static BundleManifest? ReadOwnManifest(ContentTree tree, string plainName, int entryVersion, TreeReport report, HashSet<string> named)
    {
        var manifest = ReadManifest(tree, plainName, report, named);
        if (manifest != null && manifest.version != entryVersion)
            report.Faults.Add($"{plainName}: its own version is {manifest.version}, the version manifest's entry {entryVersion} (the download chain would never count it current)");
        return manifest;
    }

    private static BundleManifest? ReadManifest(ContentTree tree, string plainName, TreeReport report, HashSet<string> named)
    {
        var path = ContentTree.ManifestPath(plainName);
        string what = $"{plainName} ({path})";
        if (!tree.TryGet(path, out var stored)) { report.Faults.Add($"{what}: no such file"); return null; }
        named.Add(path);
        var plain = EncryptTools.DecryptBytes(stored);
        if (plain == null) { report.Faults.Add($"{what}: does not decipher"); return null; }
        string text;
        try { text = s_Strict.GetString(plain); }
        catch (DecoderFallbackException) { report.Faults.Add($"{what}: not UTF-8"); return null; }
        if (!ManifestText.TryParse(text, out var manifest, out string error)) { report.Faults.Add($"{what}: not a manifest: {error}"); return null; }
        return manifest;
    }

    private static bool TryGroupIndex(string key, out int group)
    {
        group = -1;
        const string prefix = "preview_group_";
        return key.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(key.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, null, out group)
            && FilePath.GetPreviewGroupName(group) == key;
    }
}
