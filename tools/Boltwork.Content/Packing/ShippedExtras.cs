/*
 * Looks into the audio and preview bundles under a root and adds what is wrong to the caller's
 * report. Check sends each path through Read, which reports an unusable file and returns null, so
 * contents are examined only once parsed. A fault in one bundle does not keep the next from being
 * checked.
 */
using Boltwork.Engine.Audio;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// The plain bundles of a shipped root besides its level content: the two audio bundles (each a
/// file that reads, holding clips) and the built-in previews (an atlas with the block-level picture).
/// </summary>
public static class ShippedExtras
{
    public static void Check(string root, TreeReport report)
    {
        string bundles = Path.Combine(root, AssetBundleManager.BundleFolder);
        foreach (var (bundle, _) in AudioBundles.All)
        {
            var contents = Read(Path.Combine(bundles, bundle), bundle, report);
            // Null means Read has already reported the bundle, so no second fault is added.
            if (contents != null && !contents.Assets.Any(a => a.Asset is AudioClip)) report.Faults.Add($"{bundle}: holds no clip");
        }
        var previews = Read(Path.Combine(bundles, BuiltinPreviews.BundleName), BuiltinPreviews.BundleName, report);
        if (previews == null) return;
        var atlas = previews.Assets.Select(a => a.Asset).OfType<SpriteAtlas>().FirstOrDefault(a => a.Name == BuiltinPreviews.AtlasName);
        if (atlas == null) report.Faults.Add($"{BuiltinPreviews.BundleName}: no atlas {BuiltinPreviews.AtlasName}");
        else if (!atlas.TryGet(BuiltinPreviews.BlockPreviewName, out _)) report.Faults.Add($"{BuiltinPreviews.BundleName}: no sprite {BuiltinPreviews.BlockPreviewName}");
    }

    private static BundleContents? Read(string path, string bundle, TreeReport report)
    {
        // File.Exists is also false for a folder, so without this earlier test a folder would be
        // reported as absent.
        if (Directory.Exists(path)) { report.Faults.Add($"{bundle}: a folder where its bundle file goes ({path})"); return null; }
        if (!File.Exists(path)) { report.Faults.Add($"{bundle}: no bundle at {path}"); return null; }
        if (!BundleReader.TryRead(File.ReadAllBytes(path), out var contents, out string error)) { report.Faults.Add($"{bundle}: not a bundle the game reads: {error}"); return null; }
        // A differing name does not stop the check: the contents are still returned, so one bundle
        // can gain a content fault too.
        if (contents!.Name != bundle) report.Faults.Add($"{bundle}: its header names it {contents.Name}");
        return contents;
    }
}
