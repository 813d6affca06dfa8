namespace Boltwork.Content.Audio;

/// <summary>The last stage of every sound: a level to aim at, and a soft ceiling so nothing clips.</summary>
public static class Dynamics
{
    /// <summary>
    /// Scales the peak to <paramref name="peakDb"/> plus <paramref name="driveDb"/>, then rounds the
    /// loudest transients off under a ceiling at <paramref name="peakDb"/>: the result never exceeds it.
    /// </summary>
    public static SampleBuffer Master(SampleBuffer buffer, double peakDb, double driveDb = 1.0)
    {
        double peak = buffer.Peak();
        if (peak <= 0) return buffer;
        buffer.Gain(Level.FromDb(peakDb + driveDb) / peak);
        return SoftLimit(buffer, Level.FromDb(peakDb));
    }

    /// <summary>Below the knee (80 % of the ceiling) the signal is untouched; above it a tanh curve.</summary>
    public static SampleBuffer SoftLimit(SampleBuffer buffer, double ceiling)
    {
        double knee = 0.8 * ceiling, room = ceiling - knee;
        var s = buffer.Samples;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i], a = Math.Abs(x);
            if (a > knee) s[i] = (float)(Math.Sign(x) * (knee + room * Math.Tanh((a - knee) / room)));
        }
        return buffer;
    }

    /// <summary>A gentle saturation that warms a tone with odd harmonics.</summary>
    public static SampleBuffer Saturate(SampleBuffer buffer, double drive)
    {
        var s = buffer.Samples;
        double norm = Math.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = (float)(Math.Tanh(s[i] * drive) / norm);
        return buffer;
    }
}
