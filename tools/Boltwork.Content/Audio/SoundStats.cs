using Boltwork.Engine.Audio;
namespace Boltwork.Content.Audio;

/// <summary>What can be measured of a sound without hearing it.</summary>
public sealed record SoundStats(
    double Duration,
    double PeakDb,
    double RmsDb,
    double CentroidHz,
    int ClippedSamples,
    double FirstSample,
    double LastSample,
    double SeamStep,
    double SeamCurve,
    double NearbyStep,
    double NearbyCurve)
{
    /// <summary>Measures 16-bit samples (the first channel of interleaved ones).</summary>
    public static SoundStats Measure(WavData wav)
    {
        int frames = wav.Frames, ch = wav.Channels;
        var x = new double[frames];
        for (int i = 0; i < frames; i++) x[i] = wav.Samples[i * ch] / 32768.0;

        double peak = 0, sumSquares = 0;
        int clipped = 0;
        for (int i = 0; i < wav.Samples.Length; i++)
        {
            short s = wav.Samples[i];
            if (s is >= 32767 or <= -32767) clipped++;
            double a = Math.Abs(s / 32768.0);
            peak = Math.Max(peak, a);
            sumSquares += a * a;
        }
        double rms = wav.Samples.Length == 0 ? 0 : Math.Sqrt(sumSquares / wav.Samples.Length);
        double first = frames == 0 ? 0 : x[0], last = frames == 0 ? 0 : x[^1];

        var seam = Seam(x);
        return new SoundStats(wav.Duration, Level.ToDb(peak), Level.ToDb(rms), Centroid(x, wav.SampleRate), clipped,
            first, last, seam.Step, seam.Curve, seam.NearbyStep, seam.NearbyCurve);
    }

    /// <summary>
    /// How the last sample leads into the first, as a looping player plays them: the step and the
    /// bend (second difference) across the join, and the largest of each in the samples either side.
    /// </summary>
    private static (double Step, double Curve, double NearbyStep, double NearbyCurve) Seam(double[] x)
    {
        const int span = 8;
        if (x.Length < 2 * span + 2) return (0, 0, 0, 0);
        // The join's neighbourhood in playing order: the end's last samples, then the start's first.
        var around = x[^(span + 1)..].Concat(x[..(span + 1)]).ToArray();
        int join = span; // around[join] is the last sample, around[join + 1] the first
        double Step(int i) => Math.Abs(around[i + 1] - around[i]);
        double Curve(int i) => Math.Abs(around[i + 1] - 2 * around[i] + around[i - 1]);
        double nearbyStep = 0, nearbyCurve = 0;
        for (int i = 1; i < around.Length - 1; i++)
        {
            if (i != join) nearbyStep = Math.Max(nearbyStep, Step(i));
            if (i != join && i != join + 1) nearbyCurve = Math.Max(nearbyCurve, Curve(i));
        }
        return (Step(join), Math.Max(Curve(join), Curve(join + 1)), nearbyStep, nearbyCurve);
    }

    /// <summary>The power-weighted mean frequency over Hann-windowed frames: a sound's brightness.</summary>
    private static double Centroid(double[] x, int rate)
    {
        const int n = 2048;
        double weighted = 0, total = 0;
        var re = new double[n];
        var im = new double[n];
        for (int start = 0; start < Math.Max(1, x.Length - n / 2); start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                re[i] = start + i < x.Length ? x[start + i] * w : 0;
                im[i] = 0;
            }
            Fft.Transform(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double power = re[k] * re[k] + im[k] * im[k];
                weighted += power * k * rate / (double)n;
                total += power;
            }
        }
        return total <= 0 ? 0 : weighted / total;
    }
}
