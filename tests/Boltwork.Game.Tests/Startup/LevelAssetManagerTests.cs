using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Startup;

public class LevelAssetManagerTests
{
    [Fact]
    public void TheLevelDataIsReadyWithinTheStartUnlessScriptedLater()
    {
        using (new HeadlessHost())
            Assert.True(LevelAssetManager.Instance.IsInitData);
        using (var host = new HeadlessHost())
        {
            LevelAssetManager.Script.InitDataFrames = 2;
            var manager = LevelAssetManager.Instance;
            host.Step();
            Assert.False(manager.IsInitData);
            host.Step();
            Assert.True(manager.IsInitData);
        }
    }

    [Fact]
    public void ALoadCallsBackAlsoWhenItFailsAndAFailureForgetsTheLevel()
    {
        using var host = new HeadlessHost();
        var manager = LevelAssetManager.Instance;
        Assert.False(manager.CheckLoadAssetSuccess());

        int done = 0;
        manager.LoadLevelAsset(() => done++);
        Assert.Equal(1, done);
        Assert.True(manager.CheckLoadAssetSuccess());

        LevelAssetManager.Script.LoadFails = true;
        LevelAssetManager.Script.LoadSeconds = 0.5f;
        manager.LoadLevelAsset(() => done++);
        host.StepSeconds(0.4, 0.1f);
        Assert.Equal(1, done);
        host.StepSeconds(0.2, 0.1f);
        Assert.Equal(2, done);
        Assert.False(manager.CheckLoadAssetSuccess());
        Assert.True(host.Log.Contains("failed to load"));
        Assert.False(manager.CheckLoadAssetSuccess());
        Assert.True(host.Log.Contains("were never loaded"));
    }

    [Fact]
    public void StoppingDropsTheQueueAndTheChainStartsOnlyWithAnEmptyQueue()
    {
        using var host = new HeadlessHost();
        LevelAssetManager.Script.QueuedDownloads = 3;
        var manager = LevelAssetManager.Instance;
        manager.ControlDownload(true);
        Assert.False(manager.IsDownloading);
        manager.ControlDownload(false);
        Assert.Equal(0, manager.QueuedDownloads);
        manager.ControlDownload(true);
        Assert.True(manager.IsDownloading);
    }
}
