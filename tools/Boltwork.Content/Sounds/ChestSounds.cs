using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>Chests opening: a wooden lid, then what is inside.</summary>
public static class ChestSounds
{
    /// <summary>A chest bought in the shop: the lid thrown open and a shower of coins.</summary>
    public static SampleBuffer ShopPurchased(IRandomSource r)
    {
        var s = Lid(r);
        s.Mix(Voices.Sparkle(0.8, 11, 2400, 6000, r, grainT60: 0.22), 0.14, 0.35);
        s.Mix(Voices.Chord(["C5", "E5", "G5", "C6"], hz => Voices.Bell(hz, 1.0), 0.02), 0.16, 0.4);
        return Voices.Room(s, 0.22, 0.45, 0.5);
    }

    /// <summary>A chest opened under the sea: bubbles, the lid, a glimmer.</summary>
    public static SampleBuffer DivingOpen(IRandomSource r)
    {
        var s = new SampleBuffer(0);
        for (int i = 0; i < 9; i++)
        {
            double hz = 350 + 700 * r.NextDouble();
            s.Mix(Voices.Tone(Waveform.Sine, Pitch.Glide(hz, hz * 2.2, 0.05), new ExpDecay(0.003, 0.06)), 0.02 + i * 0.045 + 0.02 * r.NextDouble(), 0.35);
        }
        s.Mix(Lid(r), 0.3, 0.9);
        s.Mix(Voices.Sparkle(0.6, 7, 2200, 5200, r), 0.45, 0.3);
        s.Mix(Voices.Chord(["D5", "A5", "D6"], hz => Voices.Bell(hz, 0.9), 0.02), 0.45, 0.35);
        return Voices.Room(s, 0.3, 0.6, 0.5);
    }

    // A wooden lid lifting and falling open.
    private static SampleBuffer Lid(IRandomSource r)
    {
        var creak = Voices.Tone(Waveform.Saw, Pitch.Vibrato(Pitch.Glide(140, 210, 0.12), 30, 60), new Breakpoints((0, 0), (0.03, 1), (0.12, 0)));
        var s = Biquad.Apply(creak, FilterKind.BandPass, 1100, 2).Gain(0.25);
        s.Mix(Voices.Knock(210, 0.12, r), 0.11, 0.8);
        s.Mix(Voices.Thump(140, 75, 0.14), 0.11, 0.6);
        return s;
    }
}
