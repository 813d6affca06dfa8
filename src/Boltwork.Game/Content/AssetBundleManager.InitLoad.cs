using System.Collections;
using Boltwork.Engine;

namespace Boltwork.Game;

public static partial class AssetBundleManager
{
    /// <summary>The bundles the loading screen preloads, in this order.</summary>
    public static readonly IReadOnlyList<string> StartBundles = new[] { MusicBundle, SoundBundle };

    private const float InitLoadDelay = 0.02f;

    /// <summary>
    /// The loading screen's routine: after 0.02 s loads the audio bundles one after the other,
    /// waiting for each. The bundle at position i is reported as loading step startIndex + 2i
    /// ("load_{name}") before and startIndex + 2i + 1 ("load_{name}_done") after; one already
    /// loaded or loading is skipped without a report.
    /// </summary>
    public static IEnumerator InitLoad(int startIndex)
    {
        yield return new WaitForSeconds(InitLoadDelay);
        for (int i = 0; i < StartBundles.Count; i++)
        {
            var bundle = StartBundles[i];
            if (IsLoaded(bundle) || IsLoading(bundle)) continue;
            var name = SplitUtil.GetShortName(bundle);
            AnalyticTools.Loading(startIndex + 2 * i, $"load_{name}");
            yield return LoadAssetAsync(bundle);
            AnalyticTools.Loading(startIndex + 2 * i + 1, $"load_{name}_done");
        }
    }
}
