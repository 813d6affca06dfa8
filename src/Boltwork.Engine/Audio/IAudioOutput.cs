namespace Boltwork.Engine.Audio;

/// <summary>
/// Where the mixer's sound goes. A device output pulls the mixer from its own thread; the
/// silent output has no device and moves the voices on by each frame's time instead.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sound reaches a device.</summary>
    bool IsDevice { get; }

    string Name { get; }

    /// <summary>Called once per frame on the main thread with the real seconds that passed.</summary>
    void Tick(AudioMixer mixer, double unscaledSeconds);
}

/// <summary>No device: the voices advance by frame time, so clips end when they would have.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double m_Carry; // frames not yet skipped (less than one)

    public bool IsDevice => false;
    public string Name => "silent";

    public void Tick(AudioMixer mixer, double unscaledSeconds)
    {
        if (!(unscaledSeconds > 0) || !double.IsFinite(unscaledSeconds)) return;
        double frames = unscaledSeconds * AudioMixer.OutputRate + m_Carry;
        long whole = (long)frames;
        m_Carry = frames - whole;
        mixer.Advance(whole);
    }

    public void Dispose() { }
}
