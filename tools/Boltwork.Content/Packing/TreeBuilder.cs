using System.Text;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>One bundle before it is enciphered: its version and its plain bytes.</summary>
public readonly record struct PlainBundle(int Version, byte[] Bytes);

/// <summary>The plain bundles of a tree: the level tables, each model, each preview group with the models it shows.</summary>
public sealed class PlainContent
{
    public const string LevelsKey = "levels";

    public PlainBundle Levels { get; init; }
    public SortedDictionary<string, PlainBundle> Models { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<int, PlainBundle> Groups { get; } = new();
    public SortedDictionary<int, SortedSet<string>> GroupModels { get; } = new();

    public static string ModelKey(string name) => "model:" + name;
    public static string GroupKey(int group) => "group:" + group;

    /// <summary>Every bundle by key, for comparing two trees.</summary>
    public IEnumerable<(string Key, PlainBundle Bundle)> All()
    {
        yield return (LevelsKey, Levels);
        foreach (var (name, b) in Models) yield return (ModelKey(name), b);
        foreach (var (g, b) in Groups) yield return (GroupKey(g), b);
    }
}

/// <summary>The versions of a tree's three manifests (each one's own version is its entry's in the version manifest).</summary>
public sealed record ManifestVersions(int Version = 1, int Model = 1, int Preview = 1);

/// <summary>
/// Builds trees: the plain bundles of a <see cref="ContentSource"/> at given versions, then the
/// tree itself, every file enciphered whole under its scrambled name and listed in its manifest
/// with the digest of the stored bytes. The same source gives the same bytes.
/// </summary>
public static class TreeBuilder
{
    public const int PictureSide = 128;

    public static PlainContent BuildPlain(ContentSource source, Func<string, int> versionOf)
    {
        var plain = new PlainContent { Levels = new(versionOf(PlainContent.LevelsKey), source.Tables.ToBundle(versionOf(PlainContent.LevelsKey))) };
        var pictures = new Dictionary<string, Color32[]>(StringComparer.Ordinal);
        foreach (var model in source.Models)
        {
            var changes = source.ChangesOf(model);
            int version = versionOf(PlainContent.ModelKey(model.Name));
            plain.Models[model.Name] = new(version, ModelBundle.Build(model, version, changes));
            pictures[model.Name] = source.Picture(model, ModelBundle.BuildGraph(model, changes), changes.Retint);
        }
        TableCheck.Check(source.Tables, out var modelLevels);
        foreach (int g in TableCheck.PreviewGroups(source.Tables)) plain.GroupModels[g] = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var use in modelLevels)
            if (TableCheck.PreviewGroup(use.Entry) is int g && pictures.ContainsKey(use.Entry.Name)) plain.GroupModels[g].Add(use.Entry.Name);
        if (source.ExtraPreviewGroup)
            plain.GroupModels[plain.GroupModels.Count == 0 ? 0 : plain.GroupModels.Keys.Max() + 1] = new SortedSet<string>(pictures.Keys, StringComparer.Ordinal);
        foreach (var (g, models) in plain.GroupModels)
        {
            int version = versionOf(PlainContent.GroupKey(g));
            plain.Groups[g] = new(version, PreviewAtlas.BuildGroup(g, version, models.ToDictionary(m => m, m => pictures[m], StringComparer.Ordinal), PictureSide));
        }
        return plain;
    }

    /// <summary>
    /// The tree of plain content at group 0 (with its manifests), and the test groups' copies at
    /// version 0 when given.
    /// </summary>
    public static ContentTree Assemble(PlainContent plain, ManifestVersions versions, FixtureOptions fixture, PlainContent? testGroups = null)
    {
        var tree = new ContentTree();
        var models = new BundleManifest { version = versions.Model };
        var previews = new BundleManifest { version = versions.Preview };
        var levels = Store(tree, ContentTree.LevelsPath(0, plain.Levels.Version), plain.Levels);
        foreach (var (name, bundle) in plain.Models) models.bundles[name] = Store(tree, ContentTree.ModelPath(0, name, bundle.Version), bundle);
        foreach (var (g, bundle) in plain.Groups) previews.bundles[FilePath.GetPreviewGroupName(g)] = Store(tree, ContentTree.PreviewPath(0, g, bundle.Version), bundle);
        var version = new BundleManifest { version = versions.Version };
        version.bundles[ManifestKey.Level] = levels;
        version.bundles[ManifestKey.Model] = new BundleInfo { version = versions.Model, md5 = StoreManifest(tree, FilePath.GetModelManifestName(versions.Model), models, fixture) };
        version.bundles[ManifestKey.Preview] = new BundleInfo { version = versions.Preview, md5 = StoreManifest(tree, FilePath.GetPreviewManifestName(versions.Preview), previews, fixture) };
        StoreManifest(tree, FilePath.GetVersionManifestName(), version, fixture);
        if (testGroups != null)
            foreach (int group in new[] { 1, 2 })
            {
                Store(tree, ContentTree.LevelsPath(group, testGroups.Levels.Version), testGroups.Levels);
                foreach (var (name, bundle) in testGroups.Models) Store(tree, ContentTree.ModelPath(group, name, bundle.Version), bundle);
                foreach (var (g, bundle) in testGroups.Groups) Store(tree, ContentTree.PreviewPath(group, g, bundle.Version), bundle);
            }
        return tree;
    }

    /// <summary>The manifests of an assembled tree, read back (no deciphering failure is possible for a tree just built).</summary>
    public static BundleManifest ReadManifest(ContentTree tree, string plainName)
    {
        tree.TryGet(ContentTree.ManifestPath(plainName), out var stored);
        ManifestText.TryParse(Encoding.UTF8.GetString(EncryptTools.DecryptBytes(stored)!), out var manifest, out _);
        return manifest!;
    }

    private static BundleInfo Store(ContentTree tree, string path, PlainBundle bundle)
    {
        var stored = EncryptTools.EncryptBytes(bundle.Bytes);
        tree.Add(path, stored);
        return new BundleInfo { version = bundle.Version, md5 = EncryptTools.GetMD5Hash(stored) };
    }

    private static string StoreManifest(ContentTree tree, string plainName, BundleManifest manifest, FixtureOptions fixture)
    {
        var stored = EncryptTools.EncryptBytes(new UTF8Encoding(false).GetBytes(fixture.ManifestMark + ManifestText.ToJson(manifest)));
        tree.Add(ContentTree.ManifestPath(plainName), stored);
        return EncryptTools.GetMD5Hash(stored);
    }
}
