using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Content;

/// <summary>
/// A content server on 127.0.0.1 serving a copy of the run's shipped tree (the program's own, or
/// its copy in a <see cref="ContentFixture"/>) under the folder of application version 1.0.0, which the test
/// then makes newer: another version of a model, a preview group or the level tables, published
/// with manifests of new versions as the packer would. Files are scripted by their plain name.
/// <code>
/// using var server = new ServerTree(content.Host);     // the same content as shipped
/// server.NewModel("Castle");                            // Castle_2 beside Castle_1
/// server.Publish();                                     // model manifest 2, version manifest 2
/// server.Script("Castle_2", FileAnswer.WithStatus(500));
/// </code>
/// </summary>
internal sealed class ServerTree : IDisposable
{
    /// <summary>The version folder of application version 1.0.0 (the review folder).</summary>
    public const string VersionFolder = "Android/" + FilePath.ServerReviewFolder;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "boltwork-server-" + Guid.NewGuid().ToString("N"));

    public ServerTree(HeadlessHost host)
    {
        string shipped = FilePath.GetStreamingPath_Manifest();
        Copy(shipped, Folder);
        Version = Read(FilePath.VersionManifestName);
        Preview = Read(FilePath.GetPreviewManifestName(Version.bundles[ManifestKey.Preview].version));
        Model = Read(FilePath.GetModelManifestName(Version.bundles[ManifestKey.Model].version));
        Files = new StaticFileHandler(m_Root);
        Server = new LocalHttpServer(Files.Handle);
        Attach(host);
    }

    /// <summary>
    /// Makes this server the run's content host, at application version 1.0.0, with the network
    /// reachable (again after a restart), and a download time-out of <paramref name="timeoutSeconds"/>.
    /// </summary>
    public void Attach(HeadlessHost host, float timeoutSeconds = ServerSettings.DefaultTimeoutSeconds)
    {
        ServerSettings.Use(new ServerSettings { ServerUrl = Server.Url("").TrimEnd('/'), TimeoutSeconds = timeoutSeconds });
        StatusManager.Reset("1.0.0");
        host.Reachability = Engine.NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public StaticFileHandler Files { get; }
    public LocalHttpServer Server { get; }
    public string Folder => Path.Combine(m_Root, VersionFolder);

    /// <summary>The manifests as the server will publish them (change them, then <see cref="Publish"/>).</summary>
    public BundleManifest Version { get; }
    public BundleManifest Preview { get; }
    public BundleManifest Model { get; }

    /// <summary>The plain names the server was asked for, in order (manifests and bundles).</summary>
    public List<string> Asked => Server.Requests.Select(r => EncryptTools.DecryptText(r.Path[(r.Path.LastIndexOf('/') + 1)..]) ?? r.Path).ToList();

    /// <summary>The path a file of that plain name is served at.</summary>
    public static string PathOf(string plainName)
    {
        string folder = FolderOf(plainName);
        return "/" + VersionFolder + "/" + (folder.Length > 0 ? folder + "/" : "") + EncryptTools.EncryptText(plainName);
    }

    public void Script(string plainName, FileAnswer answer) => Files.Script(PathOf(plainName), answer);

    /// <summary>The stored bytes of a served file.</summary>
    public byte[] Bytes(string plainName) => File.ReadAllBytes(FileOf(plainName));

    /// <summary>Replaces (or adds) a served file's stored bytes.</summary>
    public void Put(string plainName, byte[] stored)
    {
        string path = FileOf(plainName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, stored);
    }

    /// <summary>
    /// The next version of a model: <paramref name="stored"/> (unless given, the current bundle
    /// again under its new plain name, so its bytes and digest differ) under its new name, its
    /// entry at that version and digest.
    /// </summary>
    public string NewModel(string model, byte[]? stored = null) => NewBundle(Model, model, model, stored);

    /// <summary>The next version of a preview group, as <see cref="NewModel"/>.</summary>
    public string NewPreviewGroup(int group, byte[]? stored = null) => NewBundle(Preview, FilePath.GetPreviewGroupName(group), FilePath.GetPreviewGroupName(group), stored);

    /// <summary>The next version of the level tables (their bytes given, enciphered), named by the version manifest.</summary>
    public string NewLevelTables(byte[] stored) => NewBundle(Version, ManifestKey.Level, FilePath.GameLevelsFileName, stored);

    private string NewBundle(BundleManifest manifest, string key, string baseName, byte[]? stored)
    {
        var entry = manifest.bundles[key];
        string name = Versioned(baseName, entry.version + 1);
        stored ??= Renamed(Bytes(Versioned(baseName, entry.version)), name);
        entry.version++;
        entry.md5 = EncryptTools.GetMD5Hash(stored);
        Put(name, stored);
        return name;
    }

    /// <summary>
    /// A stored bundle written again under another plain name (what an asset refers to follows it),
    /// leaving out what <paramref name="keep"/> refuses and changing its object graphs by <paramref name="graphs"/>.
    /// </summary>
    public static byte[] Renamed(byte[] stored, string plainName, Func<BundleAsset, bool>? keep = null, Func<ObjectGraph, ObjectGraph>? graphs = null)
    {
        Assert.True(BundleReader.TryRead(EncryptTools.DecryptBytes(stored)!, out var contents, out string error), error);
        var writer = new BundleWriter(plainName, contents!.BaseName);
        foreach (var asset in contents.Assets)
        {
            if (keep != null && !keep(asset)) continue;
            switch (asset.Asset)
            {
                case TextAsset text: writer.AddText(asset.Name, text.Text); break;
                case Engine.Rendering.Material material: writer.AddMaterial(material, asset.Name); break;
                case Engine.Rendering.SpriteAtlas atlas: writer.AddSpriteAtlas(atlas, asset.Name); break;
                case ObjectGraph graph: writer.AddObjectGraph(graphs?.Invoke(graph) ?? graph, asset.Name); break;
            }
        }
        return EncryptTools.EncryptBytes(writer.ToArray());
    }

    /// <summary>
    /// Writes the preview and model manifests under new versions when they changed since the last
    /// publication, and the version manifest naming them, one version newer.
    /// </summary>
    public void Publish()
    {
        foreach (var (key, manifest, nameOf) in new[]
                 {
                     (ManifestKey.Preview, Preview, (Func<int, string>)FilePath.GetPreviewManifestName),
                     (ManifestKey.Model, Model, FilePath.GetModelManifestName),
                 })
        {
            string json = ManifestText.ToJson(manifest);
            if (json == ManifestText.ToJson(Read(nameOf(Version.bundles[key].version)))) continue;
            manifest.version = Version.bundles[key].version + 1;
            Version.bundles[key].version = manifest.version;
            Put(nameOf(manifest.version), ContentTree.Stored(manifest));
        }
        Version.version++;
        Put(FilePath.VersionManifestName, ContentTree.Stored(Version));
    }

    /// <summary>A manifest as served.</summary>
    public BundleManifest Read(string plainName) => ContentTree.ReadStored(FileOf(plainName));

    private string FileOf(string plainName)
    {
        string folder = FolderOf(plainName);
        return Path.Combine(Folder, folder, EncryptTools.EncryptText(plainName));
    }

    // Manifests lie at the top of the version folder, bundles in the folder of their kind.
    private static string FolderOf(string plainName)
    {
        if (plainName.EndsWith(".txt", StringComparison.Ordinal)) return "";
        if (plainName.StartsWith(FilePath.GameLevelsFileName + "_", StringComparison.Ordinal)) return FilePath.StreamingPath_Levels;
        if (plainName.StartsWith("preview_group_", StringComparison.Ordinal)) return FilePath.StreamingPath_Previews;
        return FilePath.StreamingPath_Models;
    }

    private static string Versioned(string baseName, int version) => baseName + "_" + version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
        {
            // The test groups are shipped only.
            if (Path.GetFileName(folder).StartsWith(FilePath.ABTest_Group_Folder, StringComparison.Ordinal)) continue;
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    public void Dispose()
    {
        Server.Dispose();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }
}
