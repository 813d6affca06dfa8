/*
 * Checks by ear and by exit code that clips can be found and played. Run builds a headless engine,
 * loads the start-up audio bundles, then plays each effect in turn and the optional music loop
 * last. PlayFor ties the engine's frame time to the wall clock, so playback advances at natural
 * speed. A missing clip is reported and counted, and the remaining names are still tried.
 */
using System.Diagnostics;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev audio [NAME …] [--music NAME] [--silent]`: plays effects (and a music loop for a few
/// seconds) through the game's audio manager on the sound device, and says what was heard.
/// </summary>
public sealed class AudioCommand : IDevCommand
{
    private readonly CommandOption<string?> m_Music;
    private readonly CommandOption<int> m_Seconds;
    private readonly CommandOption<bool> m_Silent;

    public AudioCommand()
    {
        // Options is set by its property initializer, which runs before this constructor body, so
        // the options can be registered on it here.
        m_Music = Options.Text("--music", "NAME", "a music loop to play after the effects (bg_music_home)");
        m_Seconds = Options.Int("--seconds", "N", "how long the music plays", 3);
        m_Silent = Options.Flag("--silent", "mix without the sound device");
    }

    public string Name => "audio";
    public string Summary => $"plays sound effects (by name; {AudioManager.ClickSoundName} when none) and a music loop on the sound device";
    public CommandOptions Options { get; } = new("[NAME …]");

    public int Run(CommandArgs args, TextWriter output)
    {
        int seconds = args.Get(m_Seconds);
        string? music = args.Get(m_Music);
        var names = args.Positionals.ToList();
        // The click sound stands in when neither an effect nor music was asked for; with --music
        // alone the effect loop has nothing to do.
        if (names.Count == 0 && music == null) names.Add(AudioManager.ClickSoundName);

        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        if (!args.Get(m_Silent)) audio.UseDevice();
        output.WriteLine($"output: {audio.Output.Name}");

        var manager = AudioManager.Instance;
        // The clips come from the audio bundles, which load in the background as at start-up.
        foreach (var bundle in AssetBundleManager.StartBundles) AssetBundleManager.GetBundle(bundle);
        // PlayAudioEffect is asked for clips right after this, so frames are stepped until none of
        // the start bundles is still loading.
        host.StepWorkUntil(() => !AssetBundleManager.StartBundles.Any(AssetBundleManager.IsLoading));
        int failed = 0;
        foreach (var name in names)
        {
            var source = manager.PlayAudioEffect(name, false);
            // True both when no source came back and when the source holds no clip.
            if (source?.Clip == null)
            {
                output.WriteLine($"{name}: no clip");
                failed++;
                continue;
            }
            output.WriteLine($"{name}: {source.Clip.Length:0.000} s");
            // Ends as soon as the source stops; the limit is a backstop, so a 1.2 s clip holds the
            // command for about 1.7 s at most.
            PlayFor(host, () => source.IsPlaying, source.Clip.Length + 0.5);
        }
        if (music != null)
        {
            manager.AudioDic.Remove(music);
            var clip = manager.GetAudioClip(music, true);
            if (clip == null)
            {
                output.WriteLine($"{music}: no music clip");
                failed++;
            }
            else
            {
                output.WriteLine($"{music}: {clip.Length:0.000} s, playing {seconds} s");
                manager.BGMPlayer.Clip = clip;
                manager.BGMPlayer.Volume = 1f;
                manager.BGMPlayer.Play();
                // The condition never turns false, so the time limit alone ends the music; with
                // --seconds 0 no frame is stepped.
                PlayFor(host, () => true, seconds);
                manager.StopBackgroundMusic();
            }
        }
        output.WriteLine($"frames mixed: {audio.Mixer.FramesMixed}");
        audio.Dispose();
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Steps frames at real time while <paramref name="condition"/> holds, at most <paramref name="limit"/> seconds.</summary>
    private static void PlayFor(HeadlessHost host, Func<bool> condition, double limit)
    {
        // Each step gets the real time since the previous one: clock readings of 0.010 and 0.022 s
        // give steps of 0.010 and 0.012 s. A fixed step would let engine time drift from the wall
        // clock, because Thread.Sleep may overrun.
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (condition() && clock.Elapsed.TotalSeconds < limit)
        {
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            host.Step((float)(now - last));
            last = now;
        }
    }
}
