using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

/// <summary>The game's start through the SDK's real analytics and remote configuration.</summary>
public class AnalyticsRoadTests
{
    /// <summary>
    /// These nine ids lead each run's log, in this order; the Take and Skip counts below depend on
    /// that length.
    /// </summary>
    private static readonly int[] StepsBeforeReadiness = [1, 2, 3, 4, 5, 8, 9, 10, 100];

    private static List<int> LoggedStepIds() => LoadingJournal.Logged().Select(s => s.Id).ToList();

    [Fact]
    public void TheStepsReachAnalyticsAtReadinessInOrderWithTheGamesCommonParametersFirst()
    {
        using var rig = new RoadRig();
        rig.Start();
        Assert.True(rig.StepUntilScene(GameScene.Game));
        rig.Host.StepSeconds(1);

        var ids = LoggedStepIds();
        Assert.Equal(StepsBeforeReadiness, ids.Take(9));
        // Sorted before comparing, so the test leaves open which of the two later steps is logged
        // first.
        Assert.Equal([11, 101], ids.Skip(9).Order());
        Assert.Empty(LoadingJournal.Waiting());
        var first = AnalyticsServiceStandin.LoggedEvents().First(e => e.Name == "Loading").Params;
        Assert.Equal(
            ["is_pay", "coin", "hole", "broom", "hammer", "magent", "lives", "network_state", "sdk_version", "levelid", "loading_step_id", "loading_step_name"],
            first.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void StepsOfAStartWhereAnalyticsWasUnavailableAreSentFirstOnTheNextStart()
    {
        // Opened outside both rigs so that the waiting steps outlive the first one and are found
        // by the second.
        using var store = PreferencesStore.OpenInMemory();
        using (var rig = new RoadRig(store: store))
        {
            SdkServicesStandin.Current.AnalyticsAvailable = false;
            rig.Start();
            Assert.True(rig.StepUntilScene(GameScene.Game));
            Assert.Empty(LoadingJournal.Logged());
            // The chain stopped at analytics: no adverts and no step 101, but the road went on.
            Assert.Equal([.. StepsBeforeReadiness, 11], LoadingJournal.Waiting().Select(s => s.Id));
            Assert.False(AdManager.IsInited());
        }
        using (var rig = new RoadRig(store: store))
        {
            rig.Start();
            Assert.True(rig.StepUntilScene(GameScene.Game));
            rig.Host.StepSeconds(1);
            var ids = LoggedStepIds();
            // The first 19 are 9 + 1 kept from the earlier run, then the 9 of this run.
            Assert.Equal([.. StepsBeforeReadiness, 11, .. StepsBeforeReadiness], ids.Take(19));
            Assert.Equal([11, 101], ids.Skip(19).Order());
            // Once sent, the kept steps must leave the store, or a third start would log them
            // again.
            Assert.False(store.HasKey(AnalyticsManager.CACHED_EVENT_KEY));
        }
    }

    [Fact]
    public void RemoteValuesFollowTheStandInsValuesFileOnceFetched()
    {
        var folder = Directory.CreateTempSubdirectory("boltwork-remote-").FullName;
        try
        {
            using var rig = new RoadRig();
            TimeCenter.HttpServerList.Clear();
            ServicesLayer.Current.UseDataFolder(folder);
            File.WriteAllText(Path.Combine(folder, "remote.json"), """{"k_spin_on_new": 1, "cdn_link": "http://127.0.0.1:9/"}""");
            rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            rig.Start();
            // Until the fetch the game's defaults answer; the SDK's own table is there beside them.
            Assert.True(rig.Host.StepUntil(() => RemoteManager.IsInit, 1f / 60f, 600));
            // Initialised is not yet fetched: the file already says 1 for the spin switch, but the
            // default false still answers.
            Assert.Equal((false, RemoteManager.RemoteDefaultValue.cdn_link), (RemoteManager.IsSpinOn, RemoteManager.CDNUrl));
            Assert.True(FirebaseRemoteConfig.Defaults.ContainsKey(RemoteManager.RemoteConfigKey.k_campaign_plan));
            Assert.True(FirebaseRemoteConfig.IsBannerEnabled);

            Assert.True(rig.Host.StepUntil(() => FirebaseRemoteConfig.IsRemoteConfigFetched, 1f / 60f, 600));
            Assert.Equal((true, "http://127.0.0.1:9/"), (RemoteManager.IsSpinOn, RemoteManager.CDNUrl));
        }
        finally
        {
            // The rig is declared inside the try, so it is disposed before its data folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }
}
