namespace Boltwork.Content.Audio;

public enum Waveform { Sine, Triangle, Square, Saw }

/// <summary>
/// The basic waveforms following a frequency curve. Square and saw are band-limited with
/// polynomial corrections at their jumps, so high notes and sweeps do not alias into grit.
/// </summary>
public static class Oscillator
{
    public static SampleBuffer Render(Waveform waveform, Func<double, double> pitch, double seconds, double phase = 0)
    {
        var buffer = SampleBuffer.OfSeconds(seconds);
        var s = buffer.Samples;
        double p = phase - Math.Floor(phase);
        for (int i = 0; i < s.Length; i++)
        {
            double dt = Math.Clamp(pitch((double)i / SampleBuffer.Rate) / SampleBuffer.Rate, 0, 0.5);
            s[i] = (float)Sample(waveform, p, dt);
            p += dt;
            if (p >= 1) p -= 1;
        }
        return buffer;
    }

    public static SampleBuffer Render(Waveform waveform, double hz, double seconds, double phase = 0)
        => Render(waveform, Pitch.Constant(hz), seconds, phase);

    /// <summary>One sample at phase <paramref name="p"/> (0..1) with phase step <paramref name="dt"/>.</summary>
    public static double Sample(Waveform waveform, double p, double dt) => waveform switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * p),
        Waveform.Triangle => 1 - 4 * Math.Abs(((p + 0.25) % 1) - 0.5),
        Waveform.Square => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1, dt),
        Waveform.Saw => 2 * ((p + 0.5) % 1) - 1 - Blep((p + 0.5) % 1, dt),
        _ => 0,
    };

    // Polynomial band-limited step: smooths the discontinuity over the samples either side of it.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
