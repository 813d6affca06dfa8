using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The race event: the cars moving up, and the finish.</summary>
public static class RaceSounds
{
    /// <summary>The toy cars catching up: a little engine revving past.</summary>
    public static SampleBuffer Moving(IRandomSource r)
    {
        const double length = 1.05;
        var rev = Pitch.Vibrato(Pitch.Glide(80, 170, 0.7), 14, 30);
        var engine = Oscillator.Render(Waveform.Saw, rev, length).Mix(Oscillator.Render(Waveform.Square, t => rev(t) * 0.5, length), 0, 0.4);
        Biquad.Apply(engine, FilterKind.LowPass, t => 400 + 900 * Math.Min(1, t / 0.7), 1.2);
        engine.Shape(new Breakpoints((0, 0), (0.08, 0.8), (0.6, 1), (length, 0)));
        var s = engine.Gain(0.6);
        s.Mix(Voices.Swish(length, 600, 2400, r, new Breakpoints((0, 0), (0.55, 1), (length, 0)), q: 1.6), 0, 0.5);
        return Voices.Room(s, 0.12, 0.3, 0.25);
    }

    /// <summary>First place in a race: ta-ta-ta-taaa on horns and bars.</summary>
    public static SampleBuffer Win(IRandomSource r)
    {
        var s = new SampleBuffer(0);
        (string Note, double At, double Len)[] line = [("G4", 0, 0.1), ("C5", 0.12, 0.1), ("E5", 0.24, 0.1), ("G5", 0.38, 0.75)];
        foreach (var (note, at, len) in line)
        {
            s.Mix(Voices.Horn(Pitch.Of(note), len), at, 0.35);
            s.Mix(Voices.Mallet(Pitch.Of(note), 0.6, r), at, 0.6);
        }
        s.Mix(Voices.Chord(["C5", "E5", "G5", "C6"], hz => Voices.Bell(hz, 1.3), 0.006), 0.38, 0.4);
        s.Mix(Voices.Sparkle(1.0, 9, 2800, 6500, r), 0.4, 0.2);
        return Voices.Room(s, 0.22, 0.5, 0.6);
    }

    /// <summary>Out of the places: a slow "wah-wah" falling, gentle and a little comic.</summary>
    public static SampleBuffer Lose(IRandomSource r)
    {
        var s = new SampleBuffer(0);
        s.Mix(Voices.Horn(Pitch.Of("E4"), 0.28), 0, 0.5);
        s.Mix(Voices.Horn(Pitch.Of("Eb4"), 0.28), 0.32, 0.5);
        var last = Pitch.Vibrato(Pitch.Glide(Pitch.Of("D4"), Pitch.Of("D4") * 0.94, 0.7), 5.5, 25);
        s.Mix(Voices.Horn(last, Pitch.Of("D4"), 0.7), 0.64, 0.5);
        s.Mix(Voices.Mallet(Pitch.Of("D3"), 0.8, r), 0.64, 0.4);
        return Voices.Room(OnePole.LowPass(s, 2500), 0.18, 0.4, 0.5);
    }
}
