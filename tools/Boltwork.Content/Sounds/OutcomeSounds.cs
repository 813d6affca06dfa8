using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>How a level ends, and the offer to carry on.</summary>
public static class OutcomeSounds
{
    /// <summary>A won level: a bright run into a ringing major chord.</summary>
    public static SampleBuffer SuccessPanel(IRandomSource r)
        => Motifs.Fanfare(r, ["C5", "E5", "G5", "C6", "E6"], 0.085, ["C5", "E5", "G5", "C6"], 1.6, horns: true);

    /// <summary>A lost level: a soft falling line that settles low, sad but not harsh.</summary>
    public static SampleBuffer Lose(IRandomSource r)
    {
        var s = Voices.Arpeggio(["A4", "G4", "E4", "D4"], 0.2, hz => Voices.Mallet(hz, 0.8, r), 0.2);
        var low = Voices.Horn(Pitch.Glide(Pitch.Of("A3"), Pitch.Of("A3") * 0.97, 1.0), Pitch.Of("A3"), 1.0);
        s.Mix(OnePole.LowPass(low, 1200), 0.8, 0.22);
        s.Mix(Voices.Bell(Pitch.Of("A4"), 1.2), 0.8, 0.25);
        return OnePole.LowPass(Voices.Room(s, 0.25, 0.5, 0.6), 4500);
    }

    /// <summary>The offer to continue: a heartbeat, then a hopeful rising fifth left open.</summary>
    public static SampleBuffer AskForReborn(IRandomSource r)
    {
        var s = Voices.Thump(95, 60, 0.16);
        s.Mix(Voices.Thump(95, 60, 0.2), 0.17, 0.8);
        s.Mix(Voices.Arpeggio(["E5", "B5"], 0.16, hz => Voices.Bell(hz, 1.0), 0), 0.36);
        s.Mix(Voices.Chord(["E5", "A5", "B5"], hz => Voices.Mallet(hz, 1.0, r), 0.012), 0.52, 0.4);
        s.Mix(Voices.Sparkle(0.7, 5, 2500, 5000, r), 0.55, 0.12);
        return Voices.Room(s, 0.22, 0.5, 0.6);
    }
}
