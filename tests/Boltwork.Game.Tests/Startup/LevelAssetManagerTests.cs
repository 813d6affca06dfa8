/*
 * Runs the shared level asset manager over a copy of the program tree and checks that its start
 * fills the level tables. The single test goes through the stages in order: nothing can be looked
 * up yet, frames are stepped until the data is ready, levels are looked up, then a level load sets
 * the version in use.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Boltwork.Game.Tests.Content;

namespace Boltwork.Game.Tests.Startup;

public class LevelAssetManagerTests
{
    [Fact]
    public void ItsStartReadsTheShippedTablesIntoTheLevelSequenceBeforeTheDataIsReady()
    {
        using var content = new ContentFixture();
        content.CopyProgramTree();
        var host = content.Host;
        var manager = LevelAssetManager.Instance;
        Assert.False(manager.IsInitData);
        Assert.Null(LevelManager.Instance.GetGameLevel(false, 0));
        Assert.True(host.StepWorkUntil(() => manager.IsInitData, maxFrames: 400));
        Assert.False(manager.IsServerLevel);

        var levels = LevelManager.Instance;
        // Entries 26 to 100 repeat every 75 levels: 101 - 75 = 26, 175 - 75 = 100 and 176 - 150 =
        // 26.
        foreach (var (level, entry) in new[] { (100, 100), (101, 26), (175, 100), (176, 26) })
        {
            var played = levels.GetGameLevel(false, level)!;
            var listed = levels.GetGameLevel(false, entry)!;
            Assert.Equal((level, listed.Mode, listed.ModeLevel, listed.Name), (played.Level, played.Mode, played.ModeLevel, played.Name));
            // Without a download the downloaded tables answer the same.
            Assert.Equal(played.Name, levels.GetGameLevel(true, level)!.Name);
        }
        var first = levels.GetGameLevel(false, 0)!;
        Assert.NotNull(LevelValidator.LoadBlockLevel(levels.GetBlockLevel(false, first.ModeLevel), first.Difficulty, false));
        Assert.Empty(host.Log.Of(Boltwork.Engine.LogLevel.Error));

        // A level's load takes the version of the tables it comes from: the shipped ones here.
        Assert.Equal(-1, manager.NowLevelVersion);
        manager.LoadLevelAsset(() => { });
        Assert.Equal(manager.VersionManifest_Default!.bundles[ManifestKey.Level].version, manager.NowLevelVersion);

        int checkedNow = 0;
        // No frame is stepped before the count is read, so the callback has to run inside
        // StartRoutine.
        manager.StartRoutine(manager.HasNowModel(() => checkedNow++));
        Assert.Equal(1, checkedNow);
    }
}
