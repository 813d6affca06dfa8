/*
 * Filters sample buffers in place and returns the same buffer. Biquad derives its coefficients in
 * Set and runs single samples through Process, which remembers the last two inputs and outputs, so
 * samples must arrive in order. Each Apply call starts a new filter with a zero history. OnePole
 * keeps its one running value in a local instead.
 */
namespace Boltwork.Content.Audio;

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>A two-pole filter (the usual cookbook forms), optionally with a moving cutoff.</summary>
public sealed class Biquad
{
    private double m_B0, m_B1, m_B2, m_A1, m_A2;
    private double m_X1, m_X2, m_Y1, m_Y2;

    public Biquad(FilterKind kind, double cutoffHz, double q) { Set(kind, cutoffHz, q); }

    public void Set(FilterKind kind, double cutoffHz, double q)
    {
        // Holds the cutoff between 10 Hz and 19845 Hz, below the Nyquist limit of 22050 Hz.
        double f = Math.Clamp(cutoffHz, 10, SampleBuffer.Rate * 0.45);
        double w = 2 * Math.PI * f / SampleBuffer.Rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        double a0 = 1 + alpha;
        (double b0, double b1, double b2) = kind switch
        {
            FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        // Dividing by a0 here spares Process a division per sample.
        m_B0 = b0 / a0; m_B1 = b1 / a0; m_B2 = b2 / a0;
        m_A1 = -2 * cos / a0; m_A2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = m_B0 * x + m_B1 * m_X1 + m_B2 * m_X2 - m_A1 * m_Y1 - m_A2 * m_Y2;
        // The older values shift first, or the new ones would overwrite them.
        m_X2 = m_X1; m_X1 = x; m_Y2 = m_Y1; m_Y1 = y;
        return y;
    }

    public static SampleBuffer Apply(SampleBuffer buffer, FilterKind kind, double cutoffHz, double q = 0.707)
        => Apply(buffer, kind, _ => cutoffHz, q);

    /// <summary>Filters in place with the cutoff following a curve (re-tuned every 16 samples).</summary>
    public static SampleBuffer Apply(SampleBuffer buffer, FilterKind kind, Func<double, double> cutoffHz, double q = 0.707)
    {
        var filter = new Biquad(kind, cutoffHz(0), q);
        var s = buffer.Samples;
        for (int i = 0; i < s.Length; i++)
        {
            // Sample 0 is skipped because the constructor has already tuned for time 0; Set leaves
            // the history alone, so the signal carries on across a change.
            if ((i & 15) == 0 && i > 0) filter.Set(kind, cutoffHz((double)i / SampleBuffer.Rate), q);
            s[i] = (float)filter.Process(s[i]);
        }
        return buffer;
    }
}

/// <summary>The gentlest filters: one pole, 6 dB per octave, for taking the edge off.</summary>
public static class OnePole
{
    public static SampleBuffer LowPass(SampleBuffer buffer, double cutoffHz)
    {
        double a = Math.Exp(-2 * Math.PI * cutoffHz / SampleBuffer.Rate), y = 0;
        var s = buffer.Samples;
        for (int i = 0; i < s.Length; i++) { y = (1 - a) * s[i] + a * y; s[i] = (float)y; }
        return buffer;
    }

    public static SampleBuffer HighPass(SampleBuffer buffer, double cutoffHz)
    {
        double a = Math.Exp(-2 * Math.PI * cutoffHz / SampleBuffer.Rate), low = 0;
        var s = buffer.Samples;
        // What the running low-pass does not follow is the high part, so a constant input fades to
        // 0.
        for (int i = 0; i < s.Length; i++) { low = (1 - a) * s[i] + a * low; s[i] = (float)(s[i] - low); }
        return buffer;
    }
}
