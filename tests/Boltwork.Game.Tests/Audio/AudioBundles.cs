using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Audio;

/// <summary>The audio bundles loaded in a headless run, as the loading screen loads them before anything sounds.</summary>
internal static class AudioBundles
{
    /// <summary>Starts the loads of both audio bundles (those not loaded) and steps until none runs; true when both loaded.</summary>
    public static bool Preload(HeadlessHost host)
    {
        foreach (var bundle in AssetBundleManager.StartBundles) AssetBundleManager.GetBundle(bundle);
        Assert.True(host.StepWorkUntil(() => !AssetBundleManager.StartBundles.Any(AssetBundleManager.IsLoading), maxFrames: 100));
        return AssetBundleManager.StartBundles.All(AssetBundleManager.IsLoaded);
    }
}
