/*
 * Checks how the audio manager shares out its effect players, plays and fades the scene music, and
 * obeys the sound, music and vibration settings. Each test first builds an AudioFixture, whose
 * headless host and packed clips have to be there before AudioManager.Instance is taken. Tests
 * then step the host to move clips and fades on, so the remaining times and volumes they expect
 * follow from the clip lengths in WithGameClips (short 1 s, mid 4 s, long 10 s) and the seconds
 * stepped. The settings live in the static StatusManager, which the fixture resets, so a test may
 * change them without putting them back.
 */
using Boltwork.Engine.Audio;
using Boltwork.Engine.Haptics;

namespace Boltwork.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>Plays twelve effects; the k-th goes to the player the manager chooses (last idle first, then new ones).</summary>
    private static void FillAllPlayers(AudioManager manager, Func<int, string> clipOfPlayer)
    {
        // With six idle players the last idle one is taken each time: 5, 4, …, 0; then 6 to 11 are made.
        int[] players = [5, 4, 3, 2, 1, 0, 6, 7, 8, 9, 10, 11];
        // No time is stepped between plays, so each chosen player stays busy and the next play has
        // to move on. The index check depends on all players being idle at the start.
        foreach (int p in players)
        {
            var source = manager.PlayAudioEffect(clipOfPlayer(p), false);
            Assert.Same(manager.EffectSources[p], source);
        }
    }

    /// <summary>
    /// Pins the pool's limits: six effect players at the start, growth to twelve on demand, and
    /// then reuse of a busy one.
    /// </summary>
    [Fact]
    public void SetUpMakesALoopingMusicPlayerAndSixEffectPlayersThatGrowToTwelve()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        Assert.True(manager.BGMPlayer.Loop);
        Assert.Equal(6, manager.EffectSources.Count);
        Assert.All(manager.EffectSources, s => Assert.False(s.Loop));

        // Ten-second clips with no time stepped keep all twelve busy, so the thirteenth play below
        // must take over a player instead of adding one.
        FillAllPlayers(manager, _ => "long");
        Assert.Equal(AudioManager.MaxEffectAudioNum, manager.EffectSources.Count);
        manager.PlayAudioEffect("short");
        Assert.Equal(AudioManager.MaxEffectAudioNum, manager.EffectSources.Count);
        Assert.Equal(13, manager.Node.GetComponents<AudioSource>().Length); // music + 12
    }

    [Fact]
    public void WithTwelveBusyTheNearestToItsEndIsTakenTheEarlierOnATie()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        FillAllPlayers(manager, p => p is 2 or 8 ? "short" : "long");
        // After 0.5 s the one-second clips on players 2 and 8 have 0.5 s left and the ten-second
        // ones 9.5 s. Once player 2 is given "mid" it has 4 s left, which leaves player 8 alone as
        // the nearest to its end.
        f.Host.StepSeconds(0.5, 0.05f);

        // Players 2 and 8 both have 0.5 s left: the earlier in the list is taken.
        Assert.Same(manager.EffectSources[2], manager.PlayAudioEffect("mid", false));
        Assert.Equal("mid", manager.EffectSources[2].Clip!.Name);
        // Now player 8 alone is nearest its end.
        Assert.Same(manager.EffectSources[8], manager.PlayAudioEffect("mid", false));
        // A looping effect counts by what is left of its clip like any other.
        manager.StopAudioEffect();
        // Only player 10 loops, with the four-second clip; the other eleven play the ten-second
        // clip once.
        for (int p = 11; p >= 0; p--) // twelve idle players: the last idle one each time
            Assert.Same(manager.EffectSources[p], manager.PlayAudioEffect(p == 10 ? "mid" : "long", p == 10));
        // Player 10 now has 4 - 3.5 = 0.5 s of its clip left against 6.5 s for the others, so it
        // is chosen although it would loop on.
        f.Host.StepSeconds(3.5, 0.05f);
        Assert.Equal(0.5f, AudioManager.GetClipRemain(manager.EffectSources[10]), 1);
        // The search has a side effect: the busy player it picks is stopped before it is returned,
        // which the next check shows.
        Assert.Same(manager.EffectSources[10], manager.FindIdleSource());
        Assert.False(manager.EffectSources[10].IsPlaying);
    }

    [Fact]
    public void ANewEffectGoesToTheLastIdlePlayer()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        FillAllPlayers(manager, _ => "long");
        // Two gaps are opened among twelve busy players. Player 4 is filled before player 1
        // because the search prefers the idle player latest in the list, whatever order they
        // stopped in.
        manager.EffectSources[1].Stop();
        manager.EffectSources[4].Stop();
        Assert.Same(manager.EffectSources[4], manager.PlayAudioEffect("short", false));
        Assert.Same(manager.EffectSources[1], manager.PlayAudioEffect("short", false));
    }

    [Fact]
    public void StopAudioEffectStopsTheFirstPlayerOfThatNameAndWithoutANameAll()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        var first = manager.PlayAudioEffect("mid", false)!;  // player 5
        var second = manager.PlayAudioEffect("mid", false)!; // player 4, earlier in the list
        var other = manager.PlayAudioEffect("long", false)!;
        // Both "mid" players match, but only player 4 stops, since the first match in list order
        // wins and not the first one started.
        manager.StopAudioEffect("mid");
        Assert.Equal((true, false, true), (first.IsPlaying, second.IsPlaying, other.IsPlaying));
        // A name that no player holds must pass without throwing.
        manager.StopAudioEffect("nothing playing");
        manager.StopAudioEffect();
        Assert.DoesNotContain(manager.EffectSources, s => s.IsPlaying);
    }

    [Fact]
    public void EffectsObeyTheSoundSettingAndAMissingClipIsAskedForAgain()
    {
        // The clips are packed but not loaded, so that the sound file can be spoiled before
        // anything reads it. The music bundle stays intact, and the false result comes from the
        // sound bundle alone.
        using var f = AudioFixture.WithGameClips(load: false);
        f.DamageSounds();
        Assert.False(f.LoadBundles());
        var manager = AudioManager.Instance;

        // A damaged bundle plays nothing and nothing is cached; mended, a later play finds the clip.
        Assert.Null(manager.PlayAudioEffect("late", false));
        Assert.False(manager.AudioDic.ContainsKey("late"));
        Assert.True(f.Host.Log.Contains("Bundle common/audio/sound is not available"));
        Assert.False(f.LoadBundles()); // the play asked for it again: the damaged file once more
        // Adding a clip packs the whole bundle again, which replaces the damaged bytes and also
        // brings back "long" and "short" for the steps below.
        f.Sound("late", 0.5);
        // Mending the file is not enough by itself: this play still finds no loaded bundle, and
        // the clip is only there once LoadBundles has stepped the load to its end.
        Assert.Null(manager.PlayAudioEffect("late", false));
        Assert.True(f.LoadBundles());
        Assert.Equal("late", manager.PlayAudioEffect("late", false)?.Clip?.Name);
        Assert.True(manager.AudioDic.ContainsKey("late"));

        var playing = manager.PlayAudioEffect("long", false)!;
        // The setting is checked when an effect is asked for, so turning it off refuses new
        // effects without touching those already sounding.
        StatusManager.SoundState = false;
        Assert.Null(manager.PlayAudioEffect("short", false));
        Assert.True(playing.IsPlaying); // what plays goes on
        StatusManager.SoundState = true;
        Assert.Null(manager.PlayAudioEffect("", false));

        // A clip the bundle lacks plays nothing, is not cached, and is asked for again.
        Assert.Null(manager.PlayAudioEffect("absent", false));
        Assert.Null(manager.PlayAudioEffect("absent", false));
        Assert.False(manager.AudioDic.ContainsKey("absent"));
    }

    [Fact]
    public void SceneMusicFadesInAndTheSameMusicIsNotRestarted()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        // The Load scene has no music of its own, so a play after switching to it leaves the
        // player without a clip.
        manager.SwitchBGM(GameScene.Load);
        manager.PlayBackgroundMusic();
        Assert.Null(manager.BGMPlayer.Clip);

        manager.SwitchBGM(GameScene.Home);
        Assert.False(manager.BGMPlayer.IsPlaying); // switching plays nothing by itself
        manager.PlayBackgroundMusic();
        Assert.Equal(("bg_music_home", 0f), (manager.BGMPlayer.Clip!.Name, manager.BGMPlayer.Volume));
        // The fade lasts 0.3 s. At 0.15 s the out-quad gives 1 - (1 - 0.5)² = 0.75, and the 0.2 s
        // stepped next carries it past the end, where the volume must be exactly 1.
        f.Host.StepSeconds(0.15, 0.05f);
        Assert.Equal(0.75f, manager.BGMPlayer.Volume, 2); // halfway through the default out-quad
        f.Host.StepSeconds(0.2, 0.05f);
        Assert.Equal(1f, manager.BGMPlayer.Volume);

        f.Host.StepSeconds(2, 0.1f);
        float before = manager.BGMPlayer.Time;
        // Asking for the music already playing runs the fade again from silence but keeps the
        // clip's position, so both values are compared.
        manager.PlayBackgroundMusic();
        Assert.Equal((0f, before), (manager.BGMPlayer.Volume, manager.BGMPlayer.Time));
        f.Host.StepSeconds(0.3, 0.05f);
        Assert.Equal(1f, manager.BGMPlayer.Volume);

        manager.SwitchBGM(GameScene.Game);
        // Resuming after a scene change starts the new clip from its beginning at full volume,
        // without the fade that PlayBackgroundMusic gives.
        manager.ResumeBackgroundMusic();
        Assert.Equal(("bg_music", 1f, 0f), (manager.BGMPlayer.Clip!.Name, manager.BGMPlayer.Volume, manager.BGMPlayer.Time));
        Assert.True(manager.BGMPlayer.IsPlaying);
    }

    [Fact]
    public void TheMusicSettingPausesAndResumesAndWhenOffLeavesPlayingMusicAlone()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        manager.SwitchBGM(GameScene.Home);
        manager.ResumeBackgroundMusic();
        f.Host.StepSeconds(1, 0.1f);

        // Off by the store alone (as a saved setting read later): music already playing goes on.
        PlayerPrefsUtil.SetBool(StatusManager.Key.MusicState, false);
        manager.SwitchBGM(GameScene.Game);
        manager.PlayBackgroundMusic();
        Assert.Equal(("bg_music_home", true, 1f), (manager.BGMPlayer.Clip!.Name, manager.BGMPlayer.IsPlaying, manager.BGMPlayer.Volume));

        // The scene goes back to the one whose clip is still in the player, so that turning the
        // music on again continues that clip instead of starting another.
        manager.SwitchBGM(GameScene.Home);
        StatusManager.MusicState = false; // the setter pauses at once
        Assert.True(manager.BGMPlayer.IsPaused);
        // This second passes while paused. The position must still be about 1 s at the end, where
        // a clip that had run on would show 2 s.
        f.Host.StepSeconds(1, 0.1f);
        StatusManager.MusicState = true;  // and plays on from where it paused
        Assert.True(manager.BGMPlayer.IsPlaying);
        Assert.Equal(1f, manager.BGMPlayer.Time, 1);
    }

    [Fact]
    public void TheSpecialSoundLeavesTheMusicLowUntilTheNextMusicCall()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        manager.SwitchBGM(GameScene.Game);
        manager.ResumeBackgroundMusic();
        manager.PlaySpecialSound("short");
        Assert.True(manager.FindInPlaySource("short")?.IsPlaying);
        // Within 0.1 s the music is already down to a tenth of its volume.
        f.Host.StepSeconds(0.1, 0.05f);
        Assert.Equal(0.1f, manager.BGMPlayer.Volume, 3);
        // The one-second effect is long over after 3 s, yet the music stays at 0.1: the end of the
        // effect restores nothing, and only the music call below brings it back to 1.
        f.Host.StepSeconds(3, 0.1f);
        Assert.Equal(0.1f, manager.BGMPlayer.Volume, 3);
        manager.ResumeBackgroundMusic();
        Assert.Equal(1f, manager.BGMPlayer.Volume);

        // A fade asks for the music to be playing; the special sound with no music fades nothing.
        manager.StopBackgroundMusic();
        manager.PlaySpecialSound("short");
        Assert.False(manager.IsBGMFading);
    }

    [Fact]
    public void PausingTheApplicationPausesTheMusicAndStopsEffectsAndResumingPlaysAtFullVolume()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        manager.SwitchBGM(GameScene.Home);
        manager.PlayBackgroundMusic();
        manager.PlayLoopSound("mid");
        // Stops 0.1 s into the 0.3 s fade, so the application is paused while the volume is still
        // rising.
        f.Host.StepSeconds(0.1, 0.05f);

        f.Host.Minimise();
        Assert.True(manager.BGMPlayer.IsPaused);
        Assert.DoesNotContain(manager.EffectSources, s => s.IsPlaying);

        f.Host.Restore();
        // The interrupted fade must be gone as well as the volume full, or its remaining steps
        // would write over the restored volume.
        Assert.Equal((true, 1f, false), (manager.BGMPlayer.IsPlaying, manager.BGMPlayer.Volume, manager.IsBGMFading));
    }

    [Fact]
    public void TheClickSoundAndItsHapticEachObeyTheirOwnSetting()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        var haptics = HapticsDevice.Recorder!;
        manager.PlayClickSound();
        Assert.NotNull(manager.FindInPlaySource(AudioManager.ClickSoundName));
        Assert.Equal([HapticKind.LightImpact], haptics.Played);

        // The first click is cleared so that the search below cannot find it and pass it off as a
        // new one.
        manager.StopAudioEffect();
        StatusManager.SoundState = false;
        manager.PlayClickSound();
        Assert.Null(manager.FindInPlaySource(AudioManager.ClickSoundName));
        // The second click was silent but still vibrated, which makes two. The third sounds
        // without vibrating, so the count stays there.
        Assert.Equal(2, haptics.Played.Count);

        StatusManager.SoundState = true;
        StatusManager.VibrateState = false;
        manager.PlayClickSound();
        Assert.NotNull(manager.FindInPlaySource(AudioManager.ClickSoundName));
        Assert.Equal(2, haptics.Played.Count);
    }

    [Fact]
    public void TheManagerDisconnectsTheMusicSettingWhenItGoes()
    {
        using var f = AudioFixture.WithGameClips();
        var manager = AudioManager.Instance;
        // Taking the instance is what connects the hook, since nothing else here sets it. Destroy
        // has to clear it, or a later change of setting would call into a destroyed manager.
        Assert.NotNull(StatusManager.MusicHook);
        manager.Destroy();
        Assert.Null(StatusManager.MusicHook);
        StatusManager.MusicState = false; // nothing left to call
    }
}
