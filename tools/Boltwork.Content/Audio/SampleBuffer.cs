namespace Boltwork.Content.Audio;

/// <summary>
/// A mono signal at <see cref="Rate"/> samples per second, full scale ±1. Every synthesis step
/// reads and writes these; mixing past the end grows the buffer, so parts can be laid out freely.
/// </summary>
public sealed class SampleBuffer
{
    public const int Rate = 44100;

    private float[] m_Samples;

    public SampleBuffer(int length) { m_Samples = new float[Math.Max(0, length)]; }

    public SampleBuffer(float[] samples) { m_Samples = samples; }

    public static SampleBuffer OfSeconds(double seconds) => new(Frames(seconds));

    public static int Frames(double seconds) => (int)Math.Round(Math.Max(0, seconds) * Rate);

    public Span<float> Samples => m_Samples;

    public float[] ToArray() => (float[])m_Samples.Clone();

    public int Length => m_Samples.Length;

    public double Duration => (double)m_Samples.Length / Rate;

    public float this[int i] { get => m_Samples[i]; set => m_Samples[i] = value; }

    public SampleBuffer Clone() => new(ToArray());

    /// <summary>Adds <paramref name="other"/> times <paramref name="gain"/>, starting at <paramref name="at"/> seconds.</summary>
    public SampleBuffer Mix(SampleBuffer other, double at = 0, double gain = 1)
    {
        int offset = Frames(at);
        EnsureLength(offset + other.Length);
        var src = other.m_Samples;
        float g = (float)gain;
        for (int i = 0; i < src.Length; i++)
            m_Samples[offset + i] += src[i] * g;
        return this;
    }

    public SampleBuffer Gain(double gain)
    {
        float g = (float)gain;
        for (int i = 0; i < m_Samples.Length; i++) m_Samples[i] *= g;
        return this;
    }

    /// <summary>Multiplies by the envelope's level at each sample's time.</summary>
    public SampleBuffer Shape(IEnvelope envelope)
    {
        for (int i = 0; i < m_Samples.Length; i++)
            m_Samples[i] *= (float)envelope.At((double)i / Rate);
        return this;
    }

    /// <summary>Raised-cosine fades at both ends, so the sound starts and stops without a click.</summary>
    public SampleBuffer Fade(double inSeconds, double outSeconds)
    {
        int fin = Math.Min(Frames(inSeconds), m_Samples.Length);
        for (int i = 0; i < fin; i++)
            m_Samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
        int fout = Math.Min(Frames(outSeconds), m_Samples.Length);
        for (int i = 0; i < fout; i++)
            m_Samples[m_Samples.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
        return this;
    }

    public double Peak()
    {
        float p = 0;
        foreach (float s in m_Samples) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Cuts the end where everything after stays below <paramref name="thresholdDb"/> of full scale.</summary>
    public SampleBuffer TrimEnd(double thresholdDb, double minSeconds = 0)
    {
        float threshold = (float)Level.FromDb(thresholdDb);
        int end = m_Samples.Length;
        while (end > 0 && Math.Abs(m_Samples[end - 1]) < threshold) end--;
        return Resize(Math.Max(end, Math.Min(Frames(minSeconds), m_Samples.Length)));
    }

    public SampleBuffer Resize(int length)
    {
        Array.Resize(ref m_Samples, Math.Max(0, length));
        return this;
    }

    private void EnsureLength(int length)
    {
        if (length > m_Samples.Length) Array.Resize(ref m_Samples, length);
    }
}
