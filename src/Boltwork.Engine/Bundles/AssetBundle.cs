using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Bundles;

/// <summary>
/// A bundle loaded into this run: its assets decoded (on a worker thread, by
/// <see cref="BundleReader"/>) and handed out by name and kind until it is unloaded. The run keeps
/// the list of loaded bundles; two loaded bundles never share a base name, so a bundle of the same
/// base (another version of one model) must be unloaded before the next is loaded.
/// <code>
/// var load = AssetBundle.LoadFromMemoryAsync(bytes);
/// yield return load;                                   // results come in a later frame
/// var bundle = load.AssetBundle;                       // none: refused (logged) or no bytes
/// var graph = bundle?.LoadAsset&lt;ObjectGraph&gt;("Castle");
/// bundle?.Unload(true);                                // its meshes and textures are freed after the frame
/// </code>
/// </summary>
public sealed class AssetBundle
{
    private sealed class RunState
    {
        public readonly List<AssetBundle> Loaded = new();
        /// <summary>GPU-backed assets of bundles unloaded without their objects, for <see cref="UnloadUnusedAssets"/>.</summary>
        public readonly List<object> Kept = new();
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    private BundleAsset[] m_Assets;

    private AssetBundle(BundleContents contents)
    {
        Name = contents.Name;
        BaseName = contents.BaseName;
        m_Assets = contents.Assets.ToArray();
    }

    /// <summary>The bundle's own name, as its header gives it (its plain name, such as "Castle_3").</summary>
    public string Name { get; }

    /// <summary>The base of that name (such as "Castle", "preview_group_0", "levelconfig").</summary>
    public string BaseName { get; }

    /// <summary>False once unloaded: it then hands out nothing.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>Every asset, in the bundle's order.</summary>
    public IReadOnlyList<BundleAsset> Assets => m_Assets;

    public IEnumerable<string> GetAllAssetNames() => m_Assets.Select(a => a.Name);

    public bool Contains(string name) => m_Assets.Any(a => a.Name == name);

    /// <summary>The first asset of that name that is a <typeparamref name="T"/> (any kind for object); none when there is none.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        foreach (var a in m_Assets)
            if (a.Asset is T t && string.Equals(a.Name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>The asset of that name and kind; none when there is none.</summary>
    public object? LoadAsset(string name, BundleAssetKind kind)
    {
        foreach (var a in m_Assets)
            if (a.Kind == kind && string.Equals(a.Name, name, StringComparison.Ordinal)) return a.Asset;
        return null;
    }

    /// <summary>Every asset that is a <typeparamref name="T"/>, in the bundle's order.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        var list = new List<T>();
        foreach (var a in m_Assets)
            if (a.Asset is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>As <see cref="LoadAsset{T}(string)"/>, for routines: the assets are decoded with the bundle, so the request is done at once.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class
    {
        var asset = LoadAsset<T>(name);
        return new AssetBundleRequest(asset, asset == null ? [] : [asset]);
    }

    /// <summary>As <see cref="LoadAllAssets{T}"/>, for routines (done at once).</summary>
    public AssetBundleRequest LoadAllAssetsAsync<T>() where T : class
    {
        var all = LoadAllAssets<T>();
        return new AssetBundleRequest(all.Length > 0 ? all[0] : null, all);
    }

    /// <summary>
    /// Takes the bundle off the run's list; it hands out nothing afterwards. With
    /// <paramref name="unloadAllLoadedObjects"/> the GPU copies of its meshes and textures are freed
    /// once the frame is over (something still drawing one uploads it again); without, they stay
    /// until <see cref="UnloadUnusedAssets"/>.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        var state = State;
        state.Loaded.Remove(this);
        foreach (var a in m_Assets)
        {
            if (a.Asset is not (Mesh or Texture2D)) continue;
            if (unloadAllLoadedObjects) Release(a.Asset);
            else state.Kept.Add(a.Asset);
        }
        m_Assets = [];
    }

    /// <summary>The bundles loaded in this run, in the order they were loaded.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => State.Loaded.ToArray();

    /// <summary>
    /// Frees, once the frame is over, the GPU copies of the meshes and textures of bundles that
    /// were unloaded without their objects. Their data stays on the CPU: whatever still draws one
    /// uploads it again.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        var state = State;
        foreach (var asset in state.Kept) Release(asset);
        state.Kept.Clear();
    }

    /// <summary>
    /// Loads a bundle from bytes in memory: parsed on a worker thread, taken in at the start of a
    /// later frame. Its <see cref="AssetBundleCreateRequest.AssetBundle"/> is none, with one log line,
    /// when there are no bytes, when they are not a bundle or break any of its rules, or when a
    /// loaded bundle has the same base name.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Log.Warning("Bundle refused: no bytes");
            return AssetBundleCreateRequest.Done(null);
        }
        var op = EngineRuntime.Current.Background.Run(
            () => Parse(bytes),
            parsed => Register(parsed, "from memory"),
            "bundle load");
        return new AssetBundleCreateRequest(op);
    }

    /// <summary>As <see cref="LoadFromMemoryAsync"/>, reading the file at <paramref name="path"/> on the worker first.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var op = EngineRuntime.Current.Background.Run(
            () => ReadAndParse(path),
            parsed => Register(parsed, path),
            "bundle load");
        return new AssetBundleCreateRequest(op);
    }

    private static (BundleContents? Contents, string Error) Parse(byte[] bytes)
        => BundleReader.TryRead(bytes, out var contents, out string error) ? (contents, "") : (null, error);

    private static (BundleContents? Contents, string Error) ReadAndParse(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, "no such file");
            if (info.Length > BundleLimits.Default.MaxFileBytes) return (null, $"{info.Length} bytes is more than {BundleLimits.Default.MaxFileBytes}");
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }

    private static AssetBundle? Register((BundleContents? Contents, string Error) parsed, string source)
    {
        if (parsed.Contents is not { } contents)
        {
            Log.Warning($"Bundle {source} refused: {parsed.Error}");
            return null;
        }
        var state = State;
        var same = state.Loaded.FirstOrDefault(b => b.BaseName == contents.BaseName);
        if (same != null)
        {
            Log.Warning($"Bundle \"{contents.Name}\" refused: \"{same.Name}\" of the same base \"{contents.BaseName}\" is loaded");
            return null;
        }
        foreach (var w in contents.Warnings) Log.Warning($"Bundle \"{contents.Name}\": {w}");
        var bundle = new AssetBundle(contents);
        state.Loaded.Add(bundle);
        return bundle;
    }

    private static void Release(object asset)
    {
        var render = RenderSystem.Current;
        if (asset is Mesh mesh) render.ReleaseAfterFrame(mesh);
        else if (asset is Texture2D texture) render.ReleaseAfterFrame(texture);
    }

    public override string ToString() => Name;
}

/// <summary>A bundle load in progress; yield it in a routine. <see cref="AssetBundle"/> is none when the load failed.</summary>
public sealed class AssetBundleCreateRequest : CustomWait
{
    private readonly BackgroundOperation<AssetBundle?>? m_Operation;
    private readonly AssetBundle? m_Done;

    internal AssetBundleCreateRequest(BackgroundOperation<AssetBundle?> operation) { m_Operation = operation; }

    private AssetBundleCreateRequest(AssetBundle? done) { m_Done = done; }

    internal static AssetBundleCreateRequest Done(AssetBundle? bundle) => new(bundle);

    public bool IsDone => m_Operation?.IsDone ?? true;

    /// <summary>The loaded bundle once <see cref="IsDone"/>; none before, and when the load failed.</summary>
    public AssetBundle? AssetBundle => m_Operation != null ? m_Operation.Result : m_Done;

    public override bool KeepWaiting => !IsDone;
}

/// <summary>Assets asked of a loaded bundle; done when made (a bundle's assets are decoded when it loads).</summary>
public sealed class AssetBundleRequest : CustomWait
{
    internal AssetBundleRequest(object? asset, object[] allAssets)
    {
        Asset = asset;
        AllAssets = allAssets;
    }

    public bool IsDone => true;
    /// <summary>The asset asked for (the first of them for a request of all); none when there was none.</summary>
    public object? Asset { get; }
    public object[] AllAssets { get; }
    public override bool KeepWaiting => false;
}
