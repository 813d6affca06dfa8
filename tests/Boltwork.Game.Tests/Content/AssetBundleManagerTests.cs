/*
 * Checks that asset bundles load in the background, are asked for again after a failure, and give
 * out clips by exact name only. The first ask for a clip or bundle returns null and starts the
 * load, which goes on only as the host is stepped, so tests ask, step until loading ends, and ask
 * again. One test reads the shipped bundles through a plain headless host; the others use
 * AudioFixture's temporary folder, where bundle files can be deleted or packed again.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game.Tests.Audio;
using Boltwork.Game.Tests.Startup;

namespace Boltwork.Game.Tests.Content;

public class AssetBundleManagerTests
{
    [Fact]
    public void EveryShippedClipLoadsFromItsBundleByNameOnceTheBundleHasLoaded()
    {
        using var host = new HeadlessHost();
        // These two asks are what start the loads; the test makes no other call to start them
        // before stepping.
        Assert.Null(AssetBundleManager.LoadSound(ClipNames.Effects[0]));
        Assert.Null(AssetBundleManager.LoadMusic(ClipNames.Music[0]));
        Assert.True(host.StepWorkUntil(() => AssetBundleManager.StartBundles.All(AssetBundleManager.IsLoaded), maxFrames: 100));
        foreach (var name in ClipNames.Effects)
        {
            var clip = AssetBundleManager.LoadSound(name);
            Assert.True(clip != null, $"{name}: {string.Join("; ", host.Log.Lines)}");
            // The shipped clips are at 44100 Hz, unlike the fixture's 8000 Hz test clips.
            Assert.Equal((name, 44100), (clip!.Name, clip.SampleRate));
            Assert.InRange(clip.Length, 0.02f, 6f);
        }
        foreach (var name in ClipNames.Music)
            Assert.InRange(AssetBundleManager.LoadMusic(name)!.Length, 20f, 40f);
        // Music and effects come from their own bundles.
        Assert.Null(AssetBundleManager.LoadSound("bg_music"));
        Assert.Null(AssetBundleManager.LoadMusic("sfx_UI_Click"));
    }

    [Fact]
    public void ASoundAskedForBeforeItsBundleHasLoadedStartsExactlyOneLoad()
    {
        using var f = AudioFixture.WithGameClips(load: false);
        // The first ask starts the load and the other four find it running. The music bundle is
        // untouched, because only the bundle that is asked for gets loaded.
        for (int i = 0; i < 5; i++) Assert.Null(AssetBundleManager.LoadSound("short"));
        Assert.True(AssetBundleManager.IsLoading(AssetBundleManager.SoundBundle));
        Assert.False(AssetBundleManager.IsLoading(AssetBundleManager.MusicBundle));
        // Counting the running routines around one more ask shows that it joins the load in
        // progress and starts no second routine.
        var routines = GameManager.Instance.Node.Runtime.Routines.Count;
        Assert.Null(AssetBundleManager.GetBundle(AssetBundleManager.SoundBundle));
        Assert.Equal(routines, GameManager.Instance.Node.Runtime.Routines.Count);

        Assert.True(f.Host.StepWorkUntil(() => !AssetBundleManager.IsLoading(AssetBundleManager.SoundBundle), maxFrames: 100));
        Assert.True(AssetBundleManager.IsLoaded(AssetBundleManager.SoundBundle));
        Assert.Equal("short", AssetBundleManager.LoadSound("short")?.Name);
        Assert.Single(AssetBundleManager.GetBundle(AssetBundleManager.SoundBundle)!.LoadAllAssets<Engine.Audio.AudioClip>(), c => c.Name == "short");
    }

    [Fact]
    public void PreloadingReportsOnlyTheBundlesNotAlreadyLoaded()
    {
        using var f = AudioFixture.WithGameClips(load: false);
        // Music is loaded beforehand, so the journal below must hold steps for the sound bundle
        // alone.
        AssetBundleManager.GetBundle(AssetBundleManager.MusicBundle);
        Assert.True(f.Host.StepWorkUntil(() => AssetBundleManager.IsLoaded(AssetBundleManager.MusicBundle), maxFrames: 100));
        bool ended = false;
        GameManager.Instance.StartRoutine(Then(AssetBundleManager.InitLoad(2), () => ended = true));
        Assert.True(f.Host.StepWorkUntil(() => ended, maxFrames: 100));
        Assert.Equal([(4, "load_sound"), (5, "load_sound_done")], LoadingJournal.Steps());
        Assert.True(AssetBundleManager.IsLoaded(AssetBundleManager.SoundBundle));
    }

    /// <summary>
    /// The names cover a relative path, an absolute path, a file extension and a different case.
    /// None matches a clip, so the lookup is exact and case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("../music/bg_music")]
    [InlineData("/etc/passwd")]
    [InlineData("sfx_UI_Click.wav")]
    [InlineData("SFX_UI_CLICK")]
    public void ANameIsOnlyEverLookedUpNeverMadeIntoAPath(string name)
    {
        using var f = AudioFixture.WithGameClips();
        Assert.Null(AssetBundleManager.LoadSound(name));
        // Asking twice shows that a missing clip is logged once per name, not once per ask.
        Assert.Null(AssetBundleManager.LoadSound(name));
        Assert.Single(f.Host.Log.Lines, l => l.Contains($"holds no AudioClip \"{name}\""));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("common/../../outside")]
    public void ABundleNameThatWouldLeaveTheBundleFolderIsRefused(string bundle)
    {
        using var f = new AudioFixture();
        Assert.Null(AssetBundleManager.GetBundle(bundle));
        // The refusal is looked for only after loading has ended, so a load that was started has
        // had its chance to fail.
        f.Host.StepWorkUntil(() => !AssetBundleManager.IsLoading(bundle), maxFrames: 100);
        Assert.False(AssetBundleManager.IsLoaded(bundle));
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("leaves the bundle folder"));
    }

    [Fact]
    public void AMissingBundleAnswersNoneAndEachAskAfterItsLoadEndedTriesAgain()
    {
        using var f = new AudioFixture();
        File.Delete(f.MusicBundle);
        Assert.False(f.LoadBundles());
        // The failed load is not remembered as final: this ask returns null but sets a new load
        // going.
        Assert.Null(AssetBundleManager.LoadMusic("bg_music"));
        Assert.True(AssetBundleManager.IsLoading(AssetBundleManager.MusicBundle));
        Assert.False(f.LoadBundles());
        // Two loads have failed by now, yet the message appears once, so repeated tries do not
        // fill the log.
        Assert.Single(f.Host.Log.Lines, l => l.Contains("Bundle common/audio/music is not available"));

        // Packing the clip creates the deleted file again. The next ask still gets null, because
        // it meets a bundle that is not loaded yet.
        f.Music("bg_music", 1);
        Assert.Null(AssetBundleManager.LoadMusic("bg_music"));
        Assert.True(f.LoadBundles());
        Assert.NotNull(AssetBundleManager.LoadMusic("bg_music"));
    }

    [Fact]
    public void UnloadForgetsALoadedBundleAndTheNextAskLoadsItAgain()
    {
        using var f = AudioFixture.WithGameClips();
        var bundle = AssetBundleManager.GetBundle(AssetBundleManager.SoundBundle)!;
        AssetBundleManager.Unload(AssetBundleManager.SoundBundle);
        // Unloading also changes the bundle object itself, so a reference kept from before reports
        // it as unloaded.
        Assert.False(bundle.IsLoaded);
        Assert.False(AssetBundleManager.IsLoaded(AssetBundleManager.SoundBundle));
        // Unloading a name that was never loaded must do nothing and not throw.
        AssetBundleManager.Unload("never loaded");
        Assert.Null(AssetBundleManager.LoadSound("short"));
        Assert.True(f.LoadBundles());
        Assert.NotNull(AssetBundleManager.LoadSound("short"));
    }

    /// <summary>
    /// Runs a callback once the inner routine has finished: the runtime completes the yielded
    /// routine before it resumes this one, so the flag cannot be set early.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator inner, Action end)
    {
        yield return inner;
        end();
    }
}
