using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The jungle adventure: wooden drums and bars, wind between the stations.</summary>
public static class JungleSounds
{
    /// <summary>Joining the adventure: three hand-drum hits and a pentatonic run up.</summary>
    public static SampleBuffer Start(IRandomSource r)
    {
        var s = new SampleBuffer(0);
        (double At, double Hz)[] drums = [(0, 300), (0.12, 300), (0.24, 440)];
        foreach (var (at, hz) in drums)
        {
            s.Mix(Voices.Knock(hz, 0.09, r), at, 0.6);
            s.Mix(Voices.Thump(hz * 0.6, hz * 0.4, 0.12), at, 0.5);
        }
        s.Mix(Voices.Arpeggio(["C5", "D5", "E5", "G5", "A5"], 0.07, hz => Voices.Mallet(hz, 0.6, r), 0), 0.36, 0.7);
        s.Mix(Voices.Bell(Pitch.Of("A5"), 0.8), 0.64, 0.3);
        return Voices.Room(s, 0.2, 0.45, 0.45);
    }

    /// <summary>A platform moving and settling: a short swish and a wooden thunk.</summary>
    public static SampleBuffer Platform(IRandomSource r)
    {
        var s = Voices.Swish(0.16, 600, 1400, r);
        s.Gain(0.4);
        s.Mix(Voices.Knock(240, 0.12, r), 0.14, 0.9);
        s.Mix(Voices.Thump(130, 80, 0.15), 0.14, 0.7);
        return Voices.Room(s, 0.15, 0.35, 0.3);
    }

    /// <summary>The adventure's prize (the music stops for it): a pentatonic flourish and a chord with drums.</summary>
    public static SampleBuffer Reward(IRandomSource r)
    {
        var s = Motifs.Fanfare(r, ["C5", "D5", "E5", "G5", "A5", "C6"], 0.065, ["C5", "E5", "A5", "C6"], 1.5, horns: true);
        foreach (double at in new[] { 0.0, 0.13, 0.39 })
            s.Mix(Voices.Knock(330, 0.09, r), at, 0.35);
        return s;
    }

    /// <summary>Wind between stations: a gust whose colour wanders.</summary>
    public static SampleBuffer Wind(IRandomSource r)
    {
        const double length = 1.3;
        var body = Noise.Pink(length, r);
        Func<double, double> band = t => 500 + 900 * Math.Sin(Math.PI * Math.Min(1, t / length)) + 150 * Math.Sin(7 * t);
        // Twice through the band: steeper sides, so it howls rather than hisses.
        Biquad.Apply(Biquad.Apply(body, FilterKind.BandPass, band, 2.5), FilterKind.BandPass, band, 2.5);
        var whistle = Noise.White(length, r);
        Biquad.Apply(whistle, FilterKind.BandPass, t => 1600 + 500 * Math.Sin(Math.PI * t / length), 20);
        var s = body.Mix(whistle, 0, 0.6);
        return s.Shape(new Breakpoints((0, 0), (0.5, 1), (0.75, 0.8), (length, 0)));
    }
}
