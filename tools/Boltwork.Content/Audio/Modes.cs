namespace Boltwork.Content.Audio;

/// <summary>One resonance of a struck object: a frequency ratio, a level and a relative ring time.</summary>
public readonly record struct Mode(double Ratio, double Amp, double Decay = 1);

/// <summary>
/// Modal synthesis: a struck bar, tine, glass or block is a handful of decaying sines at its
/// resonant frequencies. Rendered with a rotating phasor and a per-sample decay factor, which is
/// exact for these curves and far cheaper than a sine and an exponential per sample.
/// </summary>
public static class ModalSynth
{
    /// <param name="hz">The fundamental.</param>
    /// <param name="t60">Seconds for the fundamental to fall by 60 dB; each mode scales it by its Decay.</param>
    /// <param name="attack">A short rise so the strike does not click.</param>
    public static SampleBuffer Strike(double hz, double t60, IReadOnlyList<Mode> modes, double attack = 0.0015)
    {
        double longest = modes.Max(m => m.Decay) * t60;
        var buffer = SampleBuffer.OfSeconds(attack + longest + 0.01);
        var s = buffer.Samples;
        int attackFrames = Math.Max(1, SampleBuffer.Frames(attack));
        foreach (var m in modes)
        {
            double f = hz * m.Ratio;
            if (f >= SampleBuffer.Rate * 0.45 || m.Amp == 0) continue;
            double w = 2 * Math.PI * f / SampleBuffer.Rate;
            double cr = Math.Cos(w), ci = Math.Sin(w);
            double re = 1, im = 0; // phasor; the sine part starts at 0
            double decay = Math.Exp(-6.9078 / (Math.Max(1e-3, t60 * m.Decay) * SampleBuffer.Rate));
            double level = m.Amp;
            for (int i = 0; i < s.Length; i++)
            {
                double rise = i < attackFrames ? Math.Sin(0.5 * Math.PI * i / attackFrames) : 1;
                s[i] += (float)(im * level * rise);
                double nr = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nr;
                if (i >= attackFrames) level *= decay;
                if (level < 1e-5) break;
            }
        }
        return buffer;
    }
}
