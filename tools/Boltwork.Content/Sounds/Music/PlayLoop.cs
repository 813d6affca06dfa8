/*
 * Writes melody, celesta, chords, bass and percussion into one Score, then hands it to
 * LoopRenderer with the random source and reverb settings.
 */
using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds.Music;

/// <summary>The level's music: C major pentatonic on marimba at 88 bpm, light and unhurried.</summary>
public static class PlayLoop
{
    public static SampleBuffer Render(IRandomSource random)
    {
        // Eight bars of four beats at 88 bpm last 32 * 60 / 88, about 21.8 s, just inside the 20
        // to 40 s SoundCheck accepts.
        var score = new Score(88, 8);
        var marimba = Instruments.Marimba(0.75, 0.35);
        // Score does not check bar lengths: a missing step pulls the later notes half a beat
        // early, and a note starting at beat 32 or beyond throws.
        score.Line(marimba,
            "E5 . G5 . A5 G5 E5 . | C6 . A5 . G5 . E5 D5 | C5 . D5 . E5 . G5 A5 | G5 . . . - - E5 D5 |" +
            "E5 . G5 . C6 . D6 . | E6 . D6 C6 A5 . G5 . | A5 . G5 E5 D5 . C5 D5 | E5 . . . D5 . - -");
        // From the fifth bar a celesta answers on the off-beats, so the second half grows.
        score.Line(Instruments.Celesta(0.2, 0.6),
            "- - E6 - - - G6 - | - - C6 - - - E6 - | - - A5 - - - C6 - | - - B5 - - - D6 -", fromBar: 4);
        score.Chords(Instruments.Pad(0.05, 0.5),
            "C4+E4+G4 A3+C4+E4+G4 F3+A3+C4+E4 G3+B3+D4 C4+E4+G4 A3+C4+E4+G4 F3+A3+C4+E4 G3+B3+D4");
        var bass = Instruments.Bass(0.24, 0.05);
        // Each root and fifth plays twice, four bars apart: A2 and E3 fill bars 1 and 5, counted
        // from 0.
        foreach (var (bar, root, fifth) in new[] { (0, "C3", "G3"), (1, "A2", "E3"), (2, "F2", "C3"), (3, "G2", "D3") })
            for (int half = 0; half < 2; half++)
                score.Line(bass, $"{root} . . - {fifth} . {root} -", fromBar: bar + 4 * half);
        score.Pattern(Instruments.Kick(0.2, 0), "x---o---");
        score.Pattern(Instruments.Shaker(0.07, 0.2), "oxoxoxox");
        score.Pattern(Instruments.Block(0.07, 0.3), "--x---x-");
        return LoopRenderer.Render(score, random, new Reverb { Size = 0.6, Damping = 0.45, Wet = 1, Tail = 3 });
    }
}
