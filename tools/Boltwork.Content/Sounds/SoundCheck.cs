using Boltwork.Engine.Audio;
using Boltwork.Content.Audio;

namespace Boltwork.Content.Sounds;

/// <summary>What a finished sound must satisfy; each failure is said in words.</summary>
public static class SoundCheck
{
    /// <summary>An end sample this far from zero would click when the sound starts or stops.</summary>
    public const double EdgeLimit = 64 / 32768.0;

    /// <summary>Quieter than this on average and a sound is as good as silent.</summary>
    public const double SilentRmsDb = -45;

    private static double SeamAllowance(double nearby) => 1.5 * nearby + 3 / 32768.0;

    public static IReadOnlyList<string> Problems(SoundKind kind, WavData wav, SoundStats stats)
    {
        var problems = new List<string>();
        if (wav.SampleRate != SampleBuffer.Rate) problems.Add($"sample rate {wav.SampleRate}, expected {SampleBuffer.Rate}");
        if (wav.BitsPerSample != WavFile.BitsPerSample) problems.Add($"{wav.BitsPerSample}-bit, expected 16");
        if (stats.ClippedSamples > 0) problems.Add($"{stats.ClippedSamples} samples at full scale (clipping)");
        if (stats.RmsDb < SilentRmsDb) problems.Add($"RMS {stats.RmsDb:F1} dBFS: silent");
        double ceiling = kind == SoundKind.Music ? SoundTable.MusicPeakDb + 1 : -1;
        if (stats.PeakDb > ceiling) problems.Add($"peak {stats.PeakDb:F1} dBFS above {ceiling:F0}");
        if (kind == SoundKind.Effect)
        {
            if (Math.Abs(stats.FirstSample) > EdgeLimit) problems.Add($"starts at {stats.FirstSample:F4}: clicks");
            if (Math.Abs(stats.LastSample) > EdgeLimit) problems.Add($"ends at {stats.LastSample:F4}: clicks");
        }
        else
        {
            // Looping, the last sample is followed by the first: that step and its bend must look
            // like the ones beside them (with a little room for rounding to 16 bits).
            if (stats.SeamStep > SeamAllowance(stats.NearbyStep)) problems.Add($"loop seam jumps {stats.SeamStep:F4} (nearby {stats.NearbyStep:F4})");
            if (stats.SeamCurve > SeamAllowance(stats.NearbyCurve)) problems.Add($"loop seam bends {stats.SeamCurve:F4} (nearby {stats.NearbyCurve:F4})");
            if (stats.Duration is < 20 or > 40) problems.Add($"loop of {stats.Duration:F1} s, expected 20 to 40");
        }
        return problems;
    }
}
