using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The props: small toy tools, soft enough to use often.</summary>
public static class PropSounds
{
    /// <summary>A little drill spinning up and grinding, then winding down.</summary>
    public static SampleBuffer Drill(IRandomSource r)
    {
        const double length = 0.8;
        var spin = Pitch.Vibrato(Pitch.Glide(85, 165, 0.25), 9, 18);
        var motor = Oscillator.Render(Waveform.Saw, spin, length).Mix(Oscillator.Render(Waveform.Square, t => spin(t) * 2, length), 0, 0.3);
        Biquad.Apply(motor, FilterKind.BandPass, t => 700 + 900 * Math.Min(1, t / 0.25), 0.9);
        var grind = Voices.Swish(length, 2600, 3400, r, new Breakpoints((0, 0), (0.2, 1), (0.6, 1), (length, 0)), q: 1.2);
        grind.Shape(new Tremolo(28, 32, length, 0.6));
        var s = motor.Shape(new Breakpoints((0, 0), (0.05, 1), (0.62, 0.9), (length, 0))).Mix(grind, 0, 0.5);
        return OnePole.LowPass(s, 4500);
    }

    /// <summary>A hammer: a short swing, then a knock with a ring of metal.</summary>
    public static SampleBuffer Hammer(IRandomSource r)
    {
        var s = Voices.Swish(0.12, 700, 2000, r, new Breakpoints((0, 0), (0.1, 1), (0.12, 0)));
        s.Gain(0.35);
        s.Mix(Voices.Thump(170, 70, 0.25), 0.12, 0.9);
        s.Mix(Voices.Knock(340, 0.12, r), 0.12, 0.7);
        s.Mix(Voices.Clink(1300, 0.22, r), 0.12, 0.28);
        return Voices.Room(s, 0.15, 0.35, 0.3);
    }

    /// <summary>A magnet humming up, then the screws snapping to it.</summary>
    public static SampleBuffer Magnet(IRandomSource r)
    {
        var hum = Voices.Tone(Waveform.Triangle, Pitch.Glide(180, 340, 0.55), new Breakpoints((0, 0), (0.4, 1), (0.55, 0.6), (0.75, 0)));
        hum.Mix(Voices.Tone(Waveform.Sine, Pitch.Glide(360, 680, 0.55), new Breakpoints((0, 0), (0.4, 1), (0.75, 0))), 0, 0.4);
        hum.Shape(new Tremolo(9, 16, 0.6, 0.35));
        var s = OnePole.LowPass(hum, 2500).Gain(0.5);
        foreach (var (at, hz) in new[] { (0.5, 2500.0), (0.545, 2900.0), (0.58, 2700.0) })
            s.Mix(Voices.Clink(hz, 0.12, r), at, 0.45);
        return Voices.Room(s, 0.15, 0.35, 0.3);
    }

    /// <summary>The broom: two bristly strokes, out and back.</summary>
    public static SampleBuffer Brush(IRandomSource r)
    {
        var s = Voices.Swish(0.2, 2200, 5200, r, new Breakpoints((0, 0), (0.05, 1), (0.2, 0)), q: 0.8);
        s.Mix(Voices.Swish(0.24, 5000, 2400, r, new Breakpoints((0, 0), (0.06, 1), (0.24, 0)), q: 0.8), 0.19, 0.8);
        s.Mix(Voices.Crackle(0.4, 14, r), 0.02, 0.12);
        return s;
    }
}
