using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The sounds of the puzzle itself; heard hundreds of times a session, so short and soft.</summary>
public static class ScrewSounds
{
    /// <summary>Unscrewing: a ratchet of quickening ticks over a wooden body, then a faint lift.</summary>
    public static SampleBuffer TurnOut(IRandomSource r)
    {
        var s = new SampleBuffer(0);
        double[] ticks = [0, 0.034, 0.063, 0.088, 0.109];
        for (int i = 0; i < ticks.Length; i++)
            s.Mix(Voices.Tick(3000 + 180 * i + 120 * r.NextDouble(), r, 0.022), ticks[i], 1 - 0.13 * i);
        s.Mix(Voices.Knock(540, 0.05, r), 0, 0.3);
        s.Mix(Voices.Tone(Waveform.Sine, Pitch.Glide(1500, 2700, 0.07), new ExpDecay(0.012, 0.08)), 0.12, 0.1);
        return Voices.Room(s, 0.08, 0.2, 0.15);
    }

    /// <summary>Into a box: a bright metal clink, a small bounce, the box's hollow body under it.</summary>
    public static SampleBuffer InBox(IRandomSource r)
    {
        var s = Voices.Clink(2350, 0.3, r);
        s.Mix(Voices.Clink(2372, 0.16, r), 0.048, 0.28);
        s.Mix(Voices.Knock(430, 0.06, r), 0, 0.35);
        return Voices.Room(s, 0.12, 0.3, 0.25);
    }

    /// <summary>Into a hole: a duller clack, the metal muffled by the board.</summary>
    public static SampleBuffer InHole(IRandomSource r)
    {
        var s = Voices.Knock(660, 0.07, r);
        s.Mix(Biquad.Apply(Voices.Clink(1450, 0.07, r), FilterKind.LowPass, 1800), 0, 0.35);
        s.Mix(Voices.Thump(230, 140, 0.06), 0, 0.4);
        return Voices.Room(s, 0.06, 0.2, 0.12);
    }
}
