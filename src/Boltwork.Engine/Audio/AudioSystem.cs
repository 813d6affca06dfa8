using Boltwork.Engine.Audio.Raylib;

namespace Boltwork.Engine.Audio;

/// <summary>
/// The audio of one run: the mixer and its output. Silent until <see cref="UseDevice"/> finds a
/// sound device (the program asks; tests and machines without a sound card stay silent). Made on
/// first use in the current context, and ticked by the frame driver at the end of every frame.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private IAudioOutput m_Output = new SilentAudioOutput();

    public AudioSystem()
    {
        EngineRuntime.Current.Driver.AddSystem(FramePhase.EndOfFrame, this);
    }

    public static AudioSystem Current => EngineContext.Current.GetService<AudioSystem>();

    public AudioMixer Mixer { get; } = new();

    public IAudioOutput Output => m_Output;

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => m_Output.IsDevice;

    /// <summary>
    /// Opens the sound device (raylib audio). Without one the run stays silent, with a log line,
    /// and nothing else changes: voices keep their timing.
    /// </summary>
    public bool UseDevice()
    {
        if (m_Output.IsDevice) return true;
        var device = RaylibAudioOutput.TryOpen(Mixer);
        if (device == null)
        {
            Log.Info("Audio: no sound device, playing silently");
            return false;
        }
        m_Output.Dispose();
        m_Output = device;
        Log.Info($"Audio: {device.Name}");
        return true;
    }

    /// <summary>Replaces the output (tests).</summary>
    public void UseOutput(IAudioOutput output)
    {
        m_Output.Dispose();
        m_Output = output ?? new SilentAudioOutput();
    }

    void IFrameSystem.Tick(float deltaTime)
        => m_Output.Tick(Mixer, EngineRuntime.Current.Time.UnscaledDeltaTime);

    /// <summary>Closes the device; the run goes on silently.</summary>
    public void Dispose()
    {
        m_Output.Dispose();
        m_Output = new SilentAudioOutput();
    }
}
