using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The league table: entering, scoring, moving up, the end of a round.</summary>
public static class RankSounds
{
    /// <summary>The table opening: an airy swell into an open chord.</summary>
    public static SampleBuffer Enter(IRandomSource r)
    {
        var s = Voices.Swish(0.5, 500, 3000, r, new Breakpoints((0, 0), (0.42, 1), (0.5, 0)), q: 2);
        s.Gain(0.45);
        s.Mix(Voices.Chord(["D5", "A5", "D6"], hz => Voices.Bell(hz, 0.9), 0.02), 0.42, 0.5);
        s.Mix(Voices.Mallet(Pitch.Of("D4"), 0.8, r), 0.42, 0.4);
        return Voices.Room(s, 0.22, 0.45, 0.45);
    }

    /// <summary>Fireworks over the table: two bursts, the second higher and farther.</summary>
    public static SampleBuffer Firework(IRandomSource r)
    {
        var s = Motifs.Firework(r);
        s.Mix(Motifs.Firework(r, 1.25), 0.5, 0.55);
        return s;
    }

    /// <summary>The round is over: a soft gong and a resolving chord.</summary>
    public static SampleBuffer End(IRandomSource r)
    {
        var gong = ModalSynth.Strike(Pitch.Of("G3"), 1.4, [new(1, 1), new(1.51, 0.5, 0.7), new(2.0, 0.4, 0.6), new(2.73, 0.25, 0.4), new(3.6, 0.12, 0.3)], 0.004);
        var s = OnePole.LowPass(gong, 2500).Gain(0.6);
        s.Mix(Voices.Chord(["G4", "C5", "E5"], hz => Voices.Bell(hz, 1.1), 0.05), 0.25, 0.4);
        return Voices.Room(s, 0.25, 0.55, 0.5);
    }

    /// <summary>Promoted to a higher league: a longer run up and a chord with horns.</summary>
    public static SampleBuffer GradingUp(IRandomSource r)
        => Motifs.Fanfare(r, ["G4", "C5", "E5", "G5", "C6"], 0.08, ["C5", "G5", "C6"], 1.2, horns: true);

    /// <summary>A row lighting up in place: a quick shimmer that settles.</summary>
    public static SampleBuffer Settle(IRandomSource r)
    {
        var s = Voices.Arpeggio(["A6", "E6"], 0.05, hz => Voices.Glass(hz, 0.35), 0.2);
        s.Mix(Voices.Swish(0.3, 4000, 1500, r, q: 2), 0, 0.12);
        s.Mix(Voices.Mallet(Pitch.Of("A4"), 0.5, r), 0.05, 0.35);
        return Voices.Room(s, 0.2, 0.4, 0.35);
    }

    /// <summary>Moving up places: a rising three-note whoop.</summary>
    public static SampleBuffer Up(IRandomSource r)
    {
        var s = Voices.Arpeggio(["E5", "A5", "E6"], 0.055, hz => Voices.Tine(hz, 0.4), 0);
        s.Mix(Voices.Tone(Waveform.Sine, Pitch.Glide(600, 1250, 0.16), new Breakpoints((0, 0), (0.08, 1), (0.18, 0))), 0, 0.2);
        s.Mix(Voices.Sparkle(0.35, 4, 3000, 6000, r), 0.12, 0.15);
        return Voices.Room(s, 0.18, 0.35, 0.35);
    }

    /// <summary>Medal points: one note per point, climbing, so 3 sounds bigger than 1.</summary>
    public static SampleBuffer Score(IRandomSource r, int points)
    {
        string[] notes = ["C6", "E6", "G6"];
        var s = Voices.Arpeggio(notes[..points], 0.075, hz => Motifs.Ding(hz, 0.4), 0);
        s.Mix(Voices.Mallet(Pitch.Of("C5"), 0.4, r), 0, 0.3);
        return Voices.Room(s, 0.18, 0.35, 0.3);
    }
}
