using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>Figures that several sounds share: fanfares, fireworks, pops, chimes.</summary>
public static class Motifs
{
    /// <summary>A rising run on wooden bars into a ringing bell chord, with sparkle and a room.</summary>
    public static SampleBuffer Fanfare(IRandomSource r, string[] run, double step, string[] chord,
        double chordT60 = 1.4, bool horns = false, double sparkle = 1)
    {
        var s = Voices.Arpeggio(run, step, hz => Voices.Mallet(hz, 0.7, r), 0);
        s.Mix(Voices.Arpeggio(run, step, hz => Voices.Bell(hz * 2, 0.35), 0), 0, 0.12);
        double at = run.Length * step;
        s.Mix(Voices.Chord(chord, hz => Voices.Bell(hz, chordT60), 0.008), at, 0.55);
        s.Mix(Voices.Chord(chord, hz => Voices.Mallet(hz, 0.9, r)), at, 0.5);
        if (horns)
            s.Mix(Voices.Chord(chord, hz => Voices.Horn(hz / 2, chordT60 * 0.6)), at, 0.1);
        if (sparkle > 0)
            s.Mix(Voices.Sparkle(chordT60 * 0.8, 8, 2800, 6500, r), at + 0.02, 0.22 * sparkle);
        return Voices.Room(s, 0.22, 0.5, 0.7);
    }

    /// <summary>A whistle up, a soft boom and a crackling fall.</summary>
    public static SampleBuffer Firework(IRandomSource r, double pitch = 1, bool whistle = true)
    {
        var s = new SampleBuffer(0);
        double burst = 0;
        if (whistle)
        {
            s.Mix(Voices.Tone(Waveform.Sine, Pitch.Glide(700 * pitch, 1900 * pitch, 0.32), new Breakpoints((0, 0), (0.05, 0.6), (0.28, 0.4), (0.34, 0))), 0, 0.22);
            s.Mix(Voices.Swish(0.34, 1200 * pitch, 4000 * pitch, r, q: 4), 0, 0.3);
            burst = 0.33;
        }
        s.Mix(Voices.Thump(150 * pitch, 60, 0.45), burst, 0.6);
        var blast = Noise.Pink(0.35, r).Shape(new ExpDecay(0.002, 0.3));
        s.Mix(Biquad.Apply(blast, FilterKind.LowPass, 1200 * pitch), burst, 0.8);
        s.Mix(Voices.Crackle(1.1, 38, r), burst + 0.05, 0.55);
        s.Mix(Voices.Sparkle(0.9, 6, 3000, 6000, r, rising: false), burst + 0.08, 0.15);
        return Voices.Room(s, 0.3, 0.65, 0.8);
    }

    /// <summary>A bubble-like pop, for something appearing.</summary>
    public static SampleBuffer Pop(double hz)
        => Voices.Tone(Waveform.Sine, Pitch.Glide(hz * 0.6, hz * 1.4, 0.04), new ExpDecay(0.002, 0.07));

    /// <summary>One bright ding with a higher glass partner: the shape of small gains.</summary>
    public static SampleBuffer Ding(string note, double t60 = 0.45) => Ding(Pitch.Of(note), t60);

    public static SampleBuffer Ding(double hz, double t60)
        => Voices.Bell(hz, t60).Mix(Voices.Glass(hz * 2, t60 * 0.5), 0.004, 0.3);
}
