using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The collection event: keys found in levels and the rewards they open.</summary>
public static class CollectionSounds
{
    /// <summary>A key found: a small metal jingle.</summary>
    public static SampleBuffer Click(IRandomSource r)
    {
        var s = Voices.Clink(3100, 0.14, r);
        s.Mix(Voices.Clink(3700, 0.12, r), 0.035, 0.7);
        s.Mix(Voices.Clink(3400, 0.1, r), 0.07, 0.4);
        return Voices.Room(s, 0.15, 0.3, 0.25);
    }

    /// <summary>A key arriving at the progress bar: a short high bell with a clink.</summary>
    public static SampleBuffer KeyGainCollect(IRandomSource r)
    {
        var s = Motifs.Ding("A6", 0.3);
        s.Mix(Voices.Clink(2900, 0.08, r), 0, 0.3);
        return Voices.Room(s, 0.12, 0.3, 0.2);
    }

    /// <summary>A key appearing: a rising shimmer resolving on a glassy note.</summary>
    public static SampleBuffer KeyGainGenerate(IRandomSource r)
    {
        var s = Voices.Sparkle(0.35, 6, 2000, 5000, r);
        s.Mix(Voices.Glass(Pitch.Of("E6"), 0.4), 0.22, 0.6);
        s.Mix(Voices.Glass(Pitch.Of("B6"), 0.3), 0.25, 0.3);
        return Voices.Room(s, 0.2, 0.4, 0.35);
    }

    /// <summary>A prize rising out of the collection: a pop and a bright two-note chime.</summary>
    public static SampleBuffer Reward(IRandomSource r)
    {
        var s = Motifs.Pop(600);
        s.Mix(Voices.Arpeggio(["G5", "D6"], 0.1, hz => Voices.Bell(hz, 0.8), 0), 0.04, 0.6);
        s.Mix(Voices.Arpeggio(["G5", "D6"], 0.1, hz => Voices.Mallet(hz, 0.5, r), 0), 0.04, 0.4);
        s.Mix(Voices.Sparkle(0.5, 6, 2800, 6000, r), 0.14, 0.2);
        return Voices.Room(s, 0.22, 0.45, 0.4);
    }
}
