using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

/// <summary>
/// One run of the game's progress without screens: a host at a fixed local time over a store
/// (give a file store to test a restart), the shipped level tables read as the start-up reads
/// them (and the level's load then sets their version), analytics started (so events are logged
/// as they are sent), and the level in play driven headless as the level controller drives it.
/// </summary>
internal sealed class ProgressRig : IDisposable
{
    public static readonly DateTime Noon = new(2024, 3, 1, 12, 0, 0);

    public HeadlessHost Host { get; }
    public LevelRulePlayer? Rules { get; private set; }

    public ProgressRig(PreferencesStore? store = null, DateTime? now = null, int? level = null)
    {
        Host = new HeadlessHost(localNow: now ?? Noon, preferences: store);
        StatusManager.Reset("1.0.0");
        if (level is int current) PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, current);
        Host.StepsAwaitWork = true;
        // As the road does before a level: the content's start-up, then the level's load.
        var assets = LevelAssetManager.Instance;
        assets.Init();
        Assert.True(Host.StepUntil(() => assets.IsInitData, maxFrames: 600), "the level data did not become ready");
        assets.LoadLevelAsset(() => { });
        // The start took frames; the tests count their minutes from the rig's own time.
        Host.Clock.SetLocalNow(now ?? Noon);
        Startup.SdkAnalytics.Start(Host);
    }

    public PlayerModule Player => PlayerModule.Instance;

    /// <summary>Builds the current level's data (a block level) as the block view asks for it.</summary>
    public BlockLevelData? Build()
    {
        var gameLevel = Player.GetGameLevel(0, false)!;
        Assert.Equal(GameMode.BlockType, gameLevel.Mode);
        return Player.GetBlockLevel(0, false, gameLevel);
    }

    /// <summary>Builds the current level's data and starts play on it.</summary>
    public BlockLevelData Enter()
    {
        var data = Build()!;
        Rules = new LevelRulePlayer(data);
        Rules.Start();
        return data;
    }

    /// <summary>Taps the first <paramref name="count"/> screws the player can take, saving after each as the controller does.</summary>
    public void Tap(int count)
    {
        var level = (BlockLevelData)Rules!.Level;
        for (int i = 0; i < count; i++)
        {
            var screw = level.ScrewList.First(s => s.State.IsInLayout() && level.CanClick((ScrewData)s));
            Rules.Tap(screw);
            if (level.HasProgress() && !Player.IsCurrentUseHeart) Player.RecordUseHeart();
            Player.SaveHistory();
        }
    }

    /// <summary>Moves the wall clock on; the game clock follows at once.</summary>
    public void Wait(TimeSpan span)
    {
        Host.Clock.SetLocalNow(Host.Clock.GetLocalNow().DateTime + span);
        TimeCenter.Instance.UpdateNowTime(false);
    }

    /// <summary>The analytics events of this run with the given name, as the JSON text of their own parameters.</summary>
    public List<string> Events(string name) => Startup.GameEvents.Of(name).Select(e => e.GetRawText()).ToList();

    public void Dispose() => Host.Dispose();
}
