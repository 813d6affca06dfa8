using Boltwork.Engine.Hosting;
using Boltwork.Game.Tests.Audio;

namespace Boltwork.Game.Tests.Content;

public class AssetBundleManagerTests
{
    [Fact]
    public void EveryShippedClipLoadsFromItsBundleByName()
    {
        using var host = new HeadlessHost();
        foreach (var name in ClipNames.Effects)
        {
            var clip = AssetBundleManager.LoadSound(name);
            Assert.True(clip != null, $"{name}: {string.Join("; ", host.Log.Lines)}");
            Assert.Equal((name, 44100), (clip!.Name, clip.SampleRate));
            Assert.InRange(clip.Length, 0.02f, 6f);
        }
        foreach (var name in ClipNames.Music)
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
        File.Delete(f.MusicBundle);
        Assert.Null(AssetBundleManager.LoadMusic("bg_music"));
        Assert.Null(AssetBundleManager.LoadMusic("bg_music"));
        Assert.Single(f.Host.Log.Lines, l => l.Contains("Bundle common/audio/music is not available"));
        Assert.False(AssetBundleManager.IsLoaded(AssetBundleManager.MusicBundle));

        f.Music("bg_music", 1);
        Assert.NotNull(AssetBundleManager.LoadMusic("bg_music"));
    }
}
