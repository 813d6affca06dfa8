using Boltwork.Engine;

namespace Boltwork.Content.Audio;

/// <summary>Noise from a seeded source, so the same recipe always gives the same bytes.</summary>
public static class Noise
{
    public static SampleBuffer White(double seconds, IRandomSource random)
    {
        var buffer = SampleBuffer.OfSeconds(seconds);
        var s = buffer.Samples;
        for (int i = 0; i < s.Length; i++) s[i] = (float)(random.NextDouble() * 2 - 1);
        return buffer;
    }

    /// <summary>Softer noise with a −3 dB/octave slope (a sum of filtered white noise).</summary>
    public static SampleBuffer Pink(double seconds, IRandomSource random)
    {
        var buffer = White(seconds, random);
        var s = buffer.Samples;
        double b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double w = s[i];
            b0 = 0.99765 * b0 + w * 0.0990460;
            b1 = 0.96300 * b1 + w * 0.2965164;
            b2 = 0.57000 * b2 + w * 1.0526913;
            s[i] = (float)((b0 + b1 + b2 + w * 0.1848) * 0.25);
        }
        return buffer;
    }

    /// <summary>A stable seed for a name (the string hash of .NET changes from run to run).</summary>
    public static int SeedOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)(h & 0x7FFFFFFF);
    }
}
