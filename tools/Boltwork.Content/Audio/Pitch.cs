namespace Boltwork.Content.Audio;

/// <summary>Frequency curves: Hz as a function of seconds since the note began.</summary>
public static class Pitch
{
    public static Func<double, double> Constant(double hz) => _ => hz;

    /// <summary>An exponential glide from <paramref name="fromHz"/> to <paramref name="toHz"/>, then holding.</summary>
    public static Func<double, double> Glide(double fromHz, double toHz, double seconds)
        => t => t >= seconds ? toHz : fromHz * Math.Pow(toHz / fromHz, t / seconds);

    /// <summary>Adds a vibrato of <paramref name="cents"/> depth at <paramref name="rateHz"/>.</summary>
    public static Func<double, double> Vibrato(Func<double, double> pitch, double rateHz, double cents)
        => t => pitch(t) * Math.Pow(2, cents / 1200 * Math.Sin(2 * Math.PI * rateHz * t));

    /// <summary>The frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    private static readonly Dictionary<char, int> s_Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>The MIDI number of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static int MidiOf(string name)
    {
        if (name.Length < 2 || !s_Steps.TryGetValue(char.ToUpperInvariant(name[0]), out int step))
            throw new ArgumentException($"not a note name: '{name}'", nameof(name));
        int i = 1;
        if (name[i] == '#') { step++; i++; }
        else if (name[i] == 'b') { step--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new ArgumentException($"not a note name: '{name}'", nameof(name));
        return (octave + 1) * 12 + step;
    }

    /// <summary>The frequency of a note name such as "E6".</summary>
    public static double Of(string name) => Midi(MidiOf(name));
}
