using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds.Music;

/// <summary>The home screen's music: G major pentatonic on a thumb piano at 80 bpm, calmer still.</summary>
public static class HomeLoop
{
    public static SampleBuffer Render(IRandomSource random)
    {
        var score = new Score(80, 8);
        const string melody =
            "B4 . D5 . G5 . . . | E5 . D5 . B4 . . . | E5 . G5 . A5 . G5 . | A5 . . . D5 . . . |" +
            "B5 . A5 . G5 . E5 . | G5 . . . E5 . D5 . | D5 . B4 . D5 . E5 . | A4 . . . - - - -";
        var kalimba = Instruments.Kalimba(0.75, 0.35);
        score.Line(kalimba, melody);
        // The second half doubles the tune an octave up on a quiet bell, like a music box.
        score.Line(Instruments.Celesta(0.12, 0.6), string.Join(" | ", melody.Split('|')[4..]), fromBar: 4, transpose: 12);
        score.Chords(Instruments.Pad(0.06, 0.6, 900),
            "G3+B3+D4 G3+B3+D4+E4 G3+B3+C4+E4 F#3+A3+D4 G3+B3+E4 G3+C4+E4 G3+B3+D4 F#3+A3+D4");
        var bass = Instruments.Bass(0.22, 0.05);
        string[] roots = ["G2", "E2", "C3", "D3", "E2", "C3", "G2", "D3"];
        string[] fifths = ["D3", "B2", "G3", "A3", "B2", "G3", "D3", "A3"];
        for (int bar = 0; bar < 8; bar++)
            score.Line(bass, $"{roots[bar]} . . . {fifths[bar]} . . -", fromBar: bar);
        score.Pattern(Instruments.Shaker(0.045, 0.3), "-o-x-o-o");
        var echo = new Echo { Delay = 0.75 * score.SecondsPerBeat, Feedback = 0.3, Wet = 0.3, Tone = 2500 };
        return LoopRenderer.Render(score, random, new Reverb { Size = 0.7, Damping = 0.5, Wet = 1, Tail = 3.5 }, echo, kalimba.Name);
    }
}
