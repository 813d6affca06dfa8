using Boltwork.Engine.Hosting;
using Boltwork.Game.Tests.Audio;

namespace Boltwork.Game.Tests.Content;

public class AssetBundleManagerTests
{
    /// <summary>Every effect the game plays by name, and the two music loops.</summary>
    public static readonly string[] EffectNames =
    [
        "sfx_BP_Closure", "sfx_BP_KeyGain_End", "sfx_BP_KeyGain_Start", "sfx_BP_LevelUp_End", "sfx_BP_LevelUp_Start",
        "sfx_BP_RewardClaim", "sfx_BP_purchase", "sfx_BP_unlock", "sfx_Box_Eliminate", "sfx_Box_FlyIn", "sfx_Box_FlyOut",
        "sfx_Collection_click", "sfx_Collection_keyGain_collect", "sfx_Collection_keyGain_generate", "sfx_Collection_reward",
        "sfx_InGame_Wheel_Firework", "sfx_InGame_Wheel_Gift", "sfx_InGame_Wheel_Spin", "sfx_Jungle_platform",
        "sfx_Jungle_reward", "sfx_Jungle_start", "sfx_Jungle_wind", "sfx_Lobby_BoxCover", "sfx_Lobby_ConveyorBelt",
        "sfx_Lobby_Lever", "sfx_Lobby_PageSwitch", "sfx_Prop_Achieve", "sfx_Prop_Brush", "sfx_Prop_Drill", "sfx_Prop_Hammer",
        "sfx_Prop_Magnet", "sfx_Racing_lose", "sfx_Racing_moving", "sfx_Racing_win", "sfx_Rank_end", "sfx_Rank_enter",
        "sfx_Rank_firework", "sfx_Rank_grading_up", "sfx_Rank_settle", "sfx_Rank_up", "sfx_Screw_InBox", "sfx_Screw_InHole",
        "sfx_Screw_TurnOut", "sfx_Shop_PurchasedChest", "sfx_UI_AskForReborn", "sfx_UI_Click", "sfx_UI_Lose",
        "sfx_UI_Spinning", "sfx_UI_SuccessPanel", "sfx_UI_Target", "sfx_UI_hardlevel", "sfx_Weekly_star",
        "sfx_diving_chest_open", "sfx_Rank_score_1", "sfx_Rank_score_2", "sfx_Rank_score_3", "coin_appear", "coin_collect",
    ];

    [Fact]
    public void EveryShippedClipLoadsFromItsBundleByName()
    {
        using var host = new HeadlessHost();
        foreach (var name in EffectNames)
        {
            var clip = AssetBundleManager.LoadSound(name);
            Assert.True(clip != null, $"{name}: {string.Join("; ", host.Log.Lines)}");
            Assert.Equal((name, 44100), (clip!.Name, clip.SampleRate));
            Assert.InRange(clip.Length, 0.02f, 6f);
        }
        foreach (var name in new[] { "bg_music", "bg_music_home" })
            Assert.InRange(AssetBundleManager.LoadMusic(name)!.Length, 20f, 40f);
        // Music and effects come from their own bundles.
        Assert.Null(AssetBundleManager.LoadSound("bg_music"));
        Assert.Null(AssetBundleManager.LoadMusic("sfx_UI_Click"));
        Assert.True(AssetBundleManager.IsLoaded(AssetBundleManager.SoundBundle));
    }

    [Theory]
    [InlineData("../music/bg_music")]
    [InlineData("/etc/passwd")]
    [InlineData("sfx_UI_Click.wav")]
    [InlineData("SFX_UI_CLICK")]
    public void ANameIsOnlyEverLookedUpNeverMadeIntoAPath(string name)
    {
        using var f = AudioFixture.WithGameClips();
        Assert.Null(AssetBundleManager.LoadSound(name));
        Assert.Null(AssetBundleManager.LoadSound(name));
        Assert.Single(f.Host.Log.Lines, l => l.Contains($"holds no clip \"{name}\""));
    }

    [Fact]
    public void AMissingBundleAnswersNoneAndIsTriedAgainLater()
    {
        using var f = new AudioFixture();
        Directory.Delete(f.MusicFolder);
        Assert.Null(AssetBundleManager.LoadMusic("bg_music"));
        Assert.Null(AssetBundleManager.LoadMusic("bg_music"));
        Assert.Single(f.Host.Log.Lines, l => l.Contains("Bundle common/audio/music is not available"));
        Assert.False(AssetBundleManager.IsLoaded(AssetBundleManager.MusicBundle));

        Directory.CreateDirectory(f.MusicFolder);
        f.Music("bg_music", 1);
        Assert.NotNull(AssetBundleManager.LoadMusic("bg_music"));
    }
}
