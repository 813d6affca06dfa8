namespace Boltwork.Game;

/// <summary>
/// One manifest file: its own version and its entries by name. Stored as JSON with exactly the
/// keys "version", "bundles" and "md5" (so the fields are named as the keys), in UTF-8, enciphered
/// whole under the scrambled form of its plain name. Plain data: <see cref="ManifestText"/> reads
/// and writes it.
/// <code>
/// { "version": 3, "bundles": { "level_config": { "version": 2, "md5": "q1Zx…==" } } }
/// </code>
/// </summary>
public sealed class BundleManifest
{
    /// <summary>The manifest's own version.</summary>
    public int version;

    /// <summary>The entries by name: a <see cref="ManifestKey"/> in the version manifest, a model's name or a preview group's key in the others.</summary>
    public Dictionary<string, BundleInfo> bundles = new(StringComparer.Ordinal);
}

/// <summary>One entry of a manifest: the version of the file it names (part of that file's plain name) and the digest of that file as stored.</summary>
public sealed class BundleInfo
{
    public int version;

    /// <summary><see cref="EncryptTools.GetMD5Hash"/> of the file as stored, still enciphered.</summary>
    public string md5 = "";
}

/// <summary>The entry keys of the version manifest.</summary>
public static class ManifestKey
{
    public const string Level = "level_config";
    public const string Model = "model_manifest";
    public const string Preview = "preview_manifest";

    /// <summary>The three keys, in the order the manifest lists them.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Level, Model, Preview };

    /// <summary>The first of the three keys that <paramref name="versionManifest"/> lacks; none when it holds all three.</summary>
    public static string? FindMissing(BundleManifest versionManifest)
        => All.FirstOrDefault(key => versionManifest.bundles?.ContainsKey(key) != true);
}
