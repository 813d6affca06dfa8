namespace Boltwork.Content.Audio;

/// <summary>A level from 0 to 1 over time (seconds from the start of the sound).</summary>
public interface IEnvelope
{
    double At(double t);

    /// <summary>When the envelope has fallen for good (at or below −60 dB).</summary>
    double Length { get; }
}

/// <summary>Attack, decay to a sustain level, hold, release; curved segments for a natural fall.</summary>
public sealed class Adsr : IEnvelope
{
    private readonly double m_Attack, m_Decay, m_Sustain, m_Hold, m_Release;

    public Adsr(double attack, double decay, double sustain, double hold, double release)
    {
        m_Attack = Math.Max(attack, 1e-4);
        m_Decay = Math.Max(decay, 1e-4);
        m_Sustain = Math.Clamp(sustain, 0, 1);
        m_Hold = Math.Max(hold, 0);
        m_Release = Math.Max(release, 1e-4);
    }

    public double Length => m_Attack + m_Decay + m_Hold + m_Release;

    public double At(double t)
    {
        if (t < 0) return 0;
        if (t < m_Attack) return Math.Sin(0.5 * Math.PI * t / m_Attack);
        t -= m_Attack;
        if (t < m_Decay) return m_Sustain + (1 - m_Sustain) * Falling(t / m_Decay);
        t -= m_Decay;
        if (t < m_Hold) return m_Sustain;
        t -= m_Hold;
        return t < m_Release ? m_Sustain * Falling(t / m_Release) : 0;
    }

    // An exponential-looking fall from 1 to 0 that really reaches 0 at x = 1.
    private static double Falling(double x) => (Math.Exp(-5 * x) - Math.Exp(-5)) / (1 - Math.Exp(-5));
}

/// <summary>A short attack, then an exponential fall reaching −60 dB after <c>t60</c> seconds.</summary>
public sealed class ExpDecay : IEnvelope
{
    private readonly double m_Attack, m_T60;

    public ExpDecay(double attack, double t60)
    {
        m_Attack = Math.Max(attack, 1e-4);
        m_T60 = Math.Max(t60, 1e-3);
    }

    public double Length => m_Attack + m_T60;

    public double At(double t)
    {
        if (t < 0) return 0;
        if (t < m_Attack) return Math.Sin(0.5 * Math.PI * t / m_Attack);
        return Math.Exp(-6.9078 * (t - m_Attack) / m_T60);
    }
}

/// <summary>Straight lines between (time, level) points; 0 before the first and after the last.</summary>
public sealed class Breakpoints : IEnvelope
{
    private readonly (double T, double V)[] m_Points;

    public Breakpoints(params (double T, double V)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("an envelope needs points", nameof(points));
        m_Points = points.OrderBy(p => p.T).ToArray();
    }

    public double Length => m_Points[^1].T;

    public double At(double t)
    {
        if (t <= m_Points[0].T) return t < m_Points[0].T ? 0 : m_Points[0].V;
        for (int i = 1; i < m_Points.Length; i++)
        {
            if (t <= m_Points[i].T)
            {
                var (t0, v0) = m_Points[i - 1];
                var (t1, v1) = m_Points[i];
                return v0 + (v1 - v0) * (t - t0) / Math.Max(t1 - t0, 1e-9);
            }
        }
        return 0;
    }
}

/// <summary>
/// A pulsing level between 1 − depth and 1 whose rate moves linearly from one value to another
/// over <c>seconds</c> (the phase is the integral of the rate, so the pulse speeds up smoothly).
/// </summary>
public sealed class Tremolo(double fromHz, double toHz, double seconds, double depth) : IEnvelope
{
    public double Length => double.PositiveInfinity;

    public double At(double t)
    {
        double k = (toHz - fromHz) / Math.Max(seconds, 1e-6);
        double phase = t <= seconds ? fromHz * t + 0.5 * k * t * t : fromHz * seconds + 0.5 * k * seconds * seconds + toHz * (t - seconds);
        return 1 - depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * phase));
    }
}
