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
    double TypicalStep,
    double TypicalCurve)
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

        // The seam: how the last sample leads into the first, as a loop player would play them.
        double seamStep = 0, seamCurve = 0;
        if (frames >= 3)
        {
            seamStep = Math.Abs(x[0] - x[^1]);
            seamCurve = Math.Abs((x[0] - x[^1]) - (x[^1] - x[^2]));
        }
        return new SoundStats(wav.Duration, Level.ToDb(peak), Level.ToDb(rms), Centroid(x, wav.SampleRate), clipped,
            first, last, seamStep, seamCurve, Percentile(Steps(x, 1), 0.999), Percentile(Steps(x, 2), 0.999));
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

    private static double[] Steps(double[] x, int order)
    {
        if (x.Length <= order) return [0];
        var d = new double[x.Length - order];
        for (int i = 0; i < d.Length; i++)
            d[i] = order == 1 ? Math.Abs(x[i + 1] - x[i]) : Math.Abs(x[i + 2] - 2 * x[i + 1] + x[i]);
        return d;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
