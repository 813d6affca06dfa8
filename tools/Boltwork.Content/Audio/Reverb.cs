namespace Boltwork.Content.Audio;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes (the classic
/// Schroeder layout). Short and soft, to put sounds in a space rather than a hall.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] s_CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] s_AllPassLengths = [556, 441];

    /// <summary>0..1: how long the tail rings (comb feedback 0.70..0.90).</summary>
    public double Size { get; init; } = 0.5;

    /// <summary>0..1: how quickly high frequencies die in the tail.</summary>
    public double Damping { get; init; } = 0.4;

    /// <summary>The level of the reverberated signal added to the dry one.</summary>
    public double Wet { get; init; } = 0.2;

    /// <summary>Seconds of tail appended after the input ends.</summary>
    public double Tail { get; init; } = 0.6;

    /// <summary>Scales the delay lengths: below 1 a smaller, brighter room.</summary>
    public double Scale { get; init; } = 1.0;

    public SampleBuffer Apply(SampleBuffer input)
    {
        int n = input.Length + SampleBuffer.Frames(Tail);
        var output = new SampleBuffer(n);
        var o = output.Samples;
        var inSamples = input.Samples;
        double feedback = 0.70 + 0.20 * Math.Clamp(Size, 0, 1);
        double damp = Math.Clamp(Damping, 0, 1) * 0.6;
        var combs = s_CombLengths.Select(l => new double[Math.Max(1, (int)(l * Scale))]).ToArray();
        var combIdx = new int[combs.Length];
        var combLow = new double[combs.Length];
        var passes = s_AllPassLengths.Select(l => new double[Math.Max(1, (int)(l * Scale))]).ToArray();
        var passIdx = new int[passes.Length];

        for (int i = 0; i < n; i++)
        {
            double x = i < inSamples.Length ? inSamples[i] * 0.25 : 0;
            double sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                double y = line[combIdx[c]];
                combLow[c] = y * (1 - damp) + combLow[c] * damp;
                line[combIdx[c]] = x + combLow[c] * feedback;
                combIdx[c] = (combIdx[c] + 1) % line.Length;
                sum += y;
            }
            for (int a = 0; a < passes.Length; a++)
            {
                var line = passes[a];
                double buffered = line[passIdx[a]];
                line[passIdx[a]] = sum + buffered * 0.5;
                sum = buffered - sum;
                passIdx[a] = (passIdx[a] + 1) % line.Length;
            }
            double dry = i < inSamples.Length ? inSamples[i] : 0;
            o[i] = (float)(dry + sum * Wet);
        }
        return output;
    }
}

/// <summary>A feedback delay whose repeats get darker, for a short slap or a few fading echoes.</summary>
public sealed class Echo
{
    public double Delay { get; init; } = 0.12;
    public double Feedback { get; init; } = 0.3;
    public double Wet { get; init; } = 0.3;
    public double Tone { get; init; } = 3000;

    public SampleBuffer Apply(SampleBuffer input)
    {
        int d = Math.Max(1, SampleBuffer.Frames(Delay));
        // Long enough for the repeats to fall below −60 dB.
        int repeats = Feedback <= 0 ? 1 : (int)Math.Ceiling(Math.Log(0.001) / Math.Log(Math.Clamp(Feedback, 0.01, 0.95)));
        int n = input.Length + d * repeats;
        var output = new SampleBuffer(n);
        var o = output.Samples;
        var inSamples = input.Samples;
        var line = new double[d];
        int idx = 0;
        double a = Math.Exp(-2 * Math.PI * Tone / SampleBuffer.Rate), low = 0;
        for (int i = 0; i < n; i++)
        {
            double x = i < inSamples.Length ? inSamples[i] : 0;
            double delayed = line[idx];
            low = (1 - a) * delayed + a * low;
            line[idx] = x + low * Feedback;
            idx = (idx + 1) % d;
            o[i] = (float)(x + low * Wet);
        }
        return output;
    }
}
