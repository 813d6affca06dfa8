using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The season pass: keys gained, levels climbed, rewards claimed.</summary>
public static class PassSounds
{
    /// <summary>The season's closing chest arriving: a wooden landing, then a settled chord.</summary>
    public static SampleBuffer Closure(IRandomSource r)
    {
        var s = Voices.Thump(140, 70, 0.2);
        s.Mix(Voices.Knock(260, 0.12, r), 0, 0.6);
        s.Mix(Voices.Chord(["C5", "G5", "C6", "E6"], hz => Voices.Bell(hz, 1.1), 0.03), 0.15, 0.4);
        s.Mix(Voices.Chord(["C4", "G4"], hz => Voices.Mallet(hz, 1.0, r)), 0.15, 0.4);
        return Voices.Room(s, 0.22, 0.5, 0.5);
    }

    /// <summary>Keys starting to count in: a shimmer drawn upward.</summary>
    public static SampleBuffer KeyGainStart(IRandomSource r)
    {
        var s = Voices.Swish(0.42, 800, 4200, r, q: 3);
        s.Gain(0.5);
        s.Mix(Voices.Sparkle(0.4, 5, 2200, 5200, r), 0.02, 0.5);
        return Voices.Room(s, 0.15, 0.35, 0.3);
    }

    /// <summary>Keys landing in the bar: a bright ding with a small metal clink.</summary>
    public static SampleBuffer KeyGainEnd(IRandomSource r)
    {
        var s = Motifs.Ding("E6", 0.55);
        s.Mix(Voices.Clink(3100, 0.12, r), 0, 0.25);
        return Voices.Room(s, 0.18, 0.35, 0.35);
    }

    /// <summary>Each step of the counting bar: a tiny high tine, short enough to repeat fast.</summary>
    public static SampleBuffer LevelUpStart(IRandomSource r)
        => Voices.Tine(Pitch.Of("C7"), 0.05).Mix(Voices.Strike(r, 6000, 0.002, 2), 0, 0.1);

    /// <summary>A pass level reached: a run up into a bright chord.</summary>
    public static SampleBuffer LevelUpEnd(IRandomSource r)
        => Motifs.Fanfare(r, ["C5", "E5", "G5", "C6"], 0.07, ["E5", "G5", "C6"], 1.0);

    /// <summary>A reward claimed: a pop and a glitter of coins.</summary>
    public static SampleBuffer RewardClaim(IRandomSource r)
    {
        var s = Motifs.Pop(520);
        s.Mix(Motifs.Ding("G6", 0.5), 0.03, 0.5);
        s.Mix(Voices.Sparkle(0.5, 7, 2600, 5800, r), 0.04, 0.35);
        return Voices.Room(s, 0.2, 0.4, 0.4);
    }

    /// <summary>The premium pass bought: the grandest fanfare, with horns.</summary>
    public static SampleBuffer Purchase(IRandomSource r)
        => Motifs.Fanfare(r, ["C5", "E5", "G5", "C6", "E6", "G6"], 0.075, ["C5", "G5", "C6", "E6"], 1.5, horns: true, sparkle: 1.4);

    /// <summary>New rows unlocking: a lock's click, then two notes opening up.</summary>
    public static SampleBuffer Unlock(IRandomSource r)
    {
        var s = Voices.Tick(2600, r, 0.03);
        s.Mix(Voices.Knock(700, 0.04, r), 0.035, 0.5);
        s.Mix(Voices.Arpeggio(["A5", "E6"], 0.09, hz => Voices.Bell(hz, 0.6), 0), 0.08, 0.6);
        return Voices.Room(s, 0.2, 0.4, 0.4);
    }
}
