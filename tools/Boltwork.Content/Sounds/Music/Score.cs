using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds.Music;

/// <summary>
/// An instrument of a loop: how it plays one note (frequency, seconds held, velocity), how loud
/// it sits in the mix and how much of it goes to the shared room.
/// </summary>
public sealed record Instrument(string Name, Func<double, double, double, IRandomSource, SampleBuffer> Play, double Gain, double Send);

/// <summary>One note of a score, placed in beats.</summary>
public readonly record struct NoteEvent(Instrument Instrument, double Beat, double Beats, int Midi, double Velocity);

/// <summary>A loop's notes: a tempo, a length in bars of four beats, and what plays when.</summary>
public sealed class Score(double bpm, int bars)
{
    private readonly List<NoteEvent> m_Notes = [];

    public double Bpm => bpm;
    public int Bars => bars;
    public double SecondsPerBeat => 60 / bpm;
    public double Seconds => bars * 4 * SecondsPerBeat;
    public IReadOnlyList<NoteEvent> Notes => m_Notes;

    public void Add(NoteEvent note)
    {
        if (note.Beat < 0 || note.Beat >= bars * 4)
            throw new ArgumentOutOfRangeException(nameof(note), $"note at beat {note.Beat} lies outside the {bars}-bar loop");
        m_Notes.Add(note);
    }

    /// <summary>
    /// Adds a line written as steps of <paramref name="stepBeats"/> (half a beat: eighths): note names
    /// start a note, "." holds it one more step, "-" rests, "|" only marks bars for the reader.
    /// </summary>
    public void Line(Instrument instrument, string steps, double stepBeats = 0.5, double velocity = 1, int fromBar = 0, int transpose = 0)
    {
        double beat = fromBar * 4;
        NoteEvent? open = null;
        foreach (string token in steps.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == ".")
            {
                if (open is { } held) open = held with { Beats = held.Beats + stepBeats };
            }
            else
            {
                if (open is { } done) Add(done);
                open = token == "-" ? null : new NoteEvent(instrument, beat, stepBeats, Pitch.MidiOf(token) + transpose, velocity);
            }
            beat += stepBeats;
        }
        if (open is { } last) Add(last);
    }

    /// <summary>Adds chords, one per bar by default, each written as notes joined by "+" ("C4+E4+G4").</summary>
    public void Chords(Instrument instrument, string chords, double beatsEach = 4, double velocity = 1)
    {
        double beat = 0;
        foreach (string chord in chords.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string note in chord.Split('+'))
                Add(new NoteEvent(instrument, beat, beatsEach, Pitch.MidiOf(note), velocity));
            beat += beatsEach;
        }
    }

    /// <summary>Repeats a one-bar hit pattern ("x" loud, "o" soft, "-" rest, one letter a step) in every bar.</summary>
    public void Pattern(Instrument instrument, string pattern, double stepBeats = 0.5, double velocity = 1, int midi = 60)
    {
        for (int bar = 0; bar < bars; bar++)
            for (int i = 0; i < pattern.Length; i++)
                if (pattern[i] is 'x' or 'o')
                    Add(new NoteEvent(instrument, bar * 4 + i * stepBeats, stepBeats, midi, velocity * (pattern[i] == 'x' ? 1 : 0.55)));
    }
}
