using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>Coins, stars and gains: glassy and light.</summary>
public static class RewardSounds
{
    /// <summary>Coins bursting out: a scatter of glassy pings rising.</summary>
    public static SampleBuffer CoinAppear(IRandomSource r)
    {
        var s = Voices.Sparkle(0.42, 7, 2500, 5400, r, grainT60: 0.2);
        s.Mix(Voices.Swish(0.3, 3000, 7000, r, q: 2), 0, 0.06);
        return Voices.Room(s, 0.18, 0.35, 0.35);
    }

    /// <summary>One coin landing: a quick bright ting with a fifth above (it repeats per coin).</summary>
    public static SampleBuffer CoinCollect(IRandomSource r)
    {
        var s = Voices.Glass(3300, 0.16);
        s.Mix(Voices.Glass(4950, 0.1), 0.028, 0.4);
        s.Mix(Voices.Strike(r, 7000, 0.003, 2), 0, 0.2);
        return Voices.Room(s, 0.1, 0.25, 0.15);
    }

    /// <summary>Stars flying to the weekly task: a twinkle running down and back up.</summary>
    public static SampleBuffer WeeklyStar(IRandomSource r)
    {
        var s = Voices.Arpeggio(["E7", "B6", "G#6", "B6", "E7"], 0.045, hz => Voices.Glass(hz, 0.22), 0.3);
        s.Mix(Motifs.Ding("E6", 0.5), 0, 0.4);
        s.Mix(Voices.Sparkle(0.4, 4, 3500, 6500, r), 0.1, 0.15);
        return Voices.Room(s, 0.2, 0.4, 0.35);
    }

    /// <summary>A prop earned: a quick rising three notes and a ding.</summary>
    public static SampleBuffer PropAchieve(IRandomSource r)
    {
        var s = Voices.Arpeggio(["G5", "C6", "E6"], 0.06, hz => Voices.Mallet(hz, 0.5, r), 0);
        s.Mix(Motifs.Ding("G6", 0.6), 0.18, 0.5);
        s.Mix(Voices.Sparkle(0.5, 6, 2800, 6000, r), 0.18, 0.18);
        return Voices.Room(s, 0.2, 0.4, 0.4);
    }

    /// <summary>A reward popping out of a chest or a wheel: a pop, a chord, a glimmer.</summary>
    public static SampleBuffer Gift(IRandomSource r, string[] chord)
    {
        var s = Motifs.Pop(700);
        s.Mix(Voices.Chord(chord, hz => Voices.Bell(hz, 0.9), 0.015), 0.05, 0.45);
        s.Mix(Voices.Chord(chord, hz => Voices.Mallet(hz, 0.6, r), 0.015), 0.05, 0.45);
        s.Mix(Voices.Sparkle(0.55, 7, 2800, 6200, r), 0.08, 0.2);
        return Voices.Room(s, 0.22, 0.45, 0.45);
    }
}
