using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>Buttons and the moments a level opens.</summary>
public static class UiSounds
{
    /// <summary>A button: a soft, short wooden tap.</summary>
    public static SampleBuffer Click(IRandomSource r)
    {
        var s = Voices.Knock(1150, 0.035, r);
        s.Mix(Voices.Thump(620, 420, 0.03), 0, 0.3);
        return OnePole.LowPass(s, 5000);
    }

    /// <summary>The level's target appearing: a glassy ping with a rising shimmer.</summary>
    public static SampleBuffer Target(IRandomSource r)
    {
        var s = Motifs.Ding("A6", 0.5);
        s.Mix(Voices.Sparkle(0.45, 5, 2600, 5600, r), 0.03, 0.3);
        s.Mix(Voices.Mallet(Pitch.Of("A5"), 0.4, r), 0, 0.3);
        return Voices.Room(s, 0.2, 0.4, 0.4);
    }

    /// <summary>The level spinning into view: a swirling, rising whoosh.</summary>
    public static SampleBuffer Spinning(IRandomSource r)
    {
        var swirl = Voices.Swish(0.95, 350, 2800, r, new Breakpoints((0, 0), (0.55, 1), (0.95, 0)), q: 2.2);
        // A turning thing: the level pulses faster as it spins up.
        swirl.Shape(new Tremolo(5, 12, 0.95, 0.45));
        swirl.Mix(Voices.Tone(Waveform.Sine, Pitch.Glide(280, 640, 0.9), new Breakpoints((0, 0), (0.6, 1), (0.95, 0))), 0, 0.1);
        swirl.Mix(Voices.Glass(Pitch.Of("E6"), 0.35), 0.82, 0.18);
        return Voices.Room(swirl, 0.18, 0.45, 0.4);
    }

    /// <summary>A super-hard level: two deep drum hits and a dark swell.</summary>
    public static SampleBuffer HardLevel(IRandomSource r)
    {
        var s = new SampleBuffer(0);
        foreach (var (at, gain) in new[] { (0.0, 0.7), (0.26, 1.0) })
        {
            s.Mix(Voices.Thump(125, 52, 0.65), at, gain);
            s.Mix(Voices.Knock(190, 0.16, r), at, 0.35 * gain);
        }
        var swell = Voices.Chord(["D3", "F3", "A3", "D4"], hz => Voices.Horn(hz, 1.4), 0.01);
        swell.Shape(new Breakpoints((0, 0.1), (0.9, 1), (1.5, 0)));
        s.Mix(OnePole.LowPass(swell, 1800), 0.45, 0.35);
        s.Mix(Voices.Clink(330, 1.3, r), 0.26, 0.12);
        return Voices.Room(s, 0.25, 0.6, 0.6);
    }
}
