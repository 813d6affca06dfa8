using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The boxes the screws go into: arriving, filling, leaving.</summary>
public static class BoxSounds
{
    /// <summary>A full box: a three-note chime going up.</summary>
    public static SampleBuffer Eliminate(IRandomSource r)
    {
        var s = Voices.Arpeggio(["C6", "E6", "G6"], 0.075, hz => Voices.Bell(hz, 0.75), 0);
        s.Mix(Voices.Arpeggio(["C6", "E6", "G6"], 0.075, hz => Voices.Mallet(hz / 2, 0.3, r), 0), 0, 0.35);
        s.Mix(Voices.Glass(Pitch.Of("G7"), 0.25), 0.16, 0.08);
        return Voices.Room(s, 0.22, 0.4, 0.45);
    }

    /// <summary>Boxes flying in at the start of a level: a falling swish and a soft landing.</summary>
    public static SampleBuffer FlyIn(IRandomSource r)
    {
        var s = Voices.Swish(0.34, 2600, 700, r);
        s.Mix(Voices.Knock(380, 0.08, r), 0.32, 0.45);
        s.Mix(Voices.Thump(180, 110, 0.09), 0.32, 0.35);
        return Voices.Room(s, 0.1, 0.3, 0.2);
    }

    /// <summary>A full box leaving: a rising swish with a faint lift of tone.</summary>
    public static SampleBuffer FlyOut(IRandomSource r)
    {
        var s = Voices.Swish(0.36, 600, 3400, r);
        s.Mix(Voices.Tone(Waveform.Triangle, Pitch.Glide(420, 880, 0.3), new Breakpoints((0, 0), (0.1, 1), (0.32, 0))), 0, 0.12);
        return Voices.Room(s, 0.1, 0.3, 0.2);
    }
}
