/*
 * Plays the road from the first scene while a local server offers newer models, and judges the
 * result by which files the game asked for. Each test publishes its models before the rig starts,
 * then steps frames until the expected scene. A new player must leave the download queue empty,
 * while a player with a home fetches the models ahead.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game.Tests.Content;

namespace Boltwork.Game.Tests.Startup;

/// <summary>The road from the first scene against a content server on 127.0.0.1 that offers newer models.</summary>
public class RoadDownloadTests
{
    private static readonly TimeSpan ReplyWait = TimeSpan.FromMilliseconds(30);

    [Fact]
    public void ANewPlayerGoesIntoTheLevelWithTheDownloadQueuesEmptiedAtTheJump()
    {
        using var rig = new RoadRig(level: 1);
        using var server = new ServerTree(rig.Host);
        string tree = server.NewModel("Tree");          // level 2: the first model ahead
        string mushroom = server.NewModel("Mushroom");  // level 5
        server.Publish();
        server.Script(tree, FileAnswer.NeverAnswered);  // whatever the pass has reached, it goes no further
        rig.Start();
        bool queued = false;
        Assert.True(rig.Host.StepNetworkUntil(() =>
        {
            // The flag latches, because the queue is empty again once the loop ends.
            queued |= LevelAssetManager.CheckInstance() && LevelAssetManager.Instance.QueuedDownloads > 0;
            return rig.Current == GameScene.Game;
        }, maxFrames: 600, realWaitPerFrame: ReplyWait));
        Assert.True(queued);
        Assert.Equal(0, LevelAssetManager.Instance.QueuedDownloads);
        // The condition never holds, so this runs 120 more frames in which a leftover download
        // would still reach the server.
        rig.Host.StepNetworkUntil(() => false, maxFrames: 120, realWaitPerFrame: ReplyWait);
        Assert.DoesNotContain(mushroom, server.Asked);
        Assert.True(LevelAssetManager.Instance.CheckLoadAssetSuccess());
    }

    [Fact]
    public void APlayerWithAHomeGetsTheModelsAheadWhileAtHome()
    {
        using var rig = new RoadRig(level: 12);
        using var server = new ServerTree(rig.Host);
        string sailboat = server.NewModel("Sailboat");  // level 13
        string castle = server.NewModel("Castle");      // level 31
        server.NewModel("Rocket");                      // level 10: behind
        server.Publish();
        rig.Start();
        Assert.True(rig.Host.StepNetworkUntil(() => rig.Current == GameScene.Home && LevelAssetManager.Instance.IsChainIdle, maxFrames: 600));
        // Text files are left out of the comparison; the models come in level order, 13 before 31.
        Assert.Equal([sailboat, castle], server.Asked.Where(n => !n.EndsWith(".txt", StringComparison.Ordinal)));
        Assert.Equal(-2, LevelAssetManager.Instance.CauseCode);
    }
}
