using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Boltwork.Engine.Audio.Raylib;

/// <summary>
/// The sound device through raylib audio: one float mono stream whose callback pulls the mixer
/// on the device's thread. Raylib's callback carries no user data, so the mixer being pulled
/// is kept in a static field: one device per process.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static AudioMixer? s_Mixer;
    private static readonly object s_Gate = new();
    private static long s_CallbackFailures;

    private Raylib_cs.AudioStream m_Stream;
    private bool m_Open;

    private RaylibAudioOutput(Raylib_cs.AudioStream stream) { m_Stream = stream; m_Open = true; }

    public bool IsDevice => m_Open;
    public string Name => $"raylib audio, {AudioMixer.OutputRate} Hz mono";

    /// <summary>Times the device callback caught an exception (it must never reach native code).</summary>
    public static long CallbackFailures => Interlocked.Read(ref s_CallbackFailures);

    /// <summary>Opens the default device; none when there is no device or one is already open.</summary>
    public static RaylibAudioOutput? TryOpen(AudioMixer mixer)
    {
        lock (s_Gate)
        {
            if (s_Mixer != null) return null;
            try
            {
                SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
                AlsaQuiet.Apply();
                InitAudioDevice();
                if (!IsAudioDeviceReady()) return null;
                var stream = LoadAudioStream(AudioMixer.OutputRate, 32, 1);
                if (!IsAudioStreamValid(stream))
                {
                    CloseAudioDevice();
                    return null;
                }
                s_Mixer = mixer;
                SetAudioStreamCallback(stream, &Fill);
                PlayAudioStream(stream);
                return new RaylibAudioOutput(stream);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                Log.Warning($"Audio: raylib audio unavailable: {e.Message}");
                return null;
            }
        }
    }

    public void Tick(AudioMixer mixer, double unscaledSeconds) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var mixer = Volatile.Read(ref s_Mixer);
            if (mixer == null) output.Clear();
            else mixer.Render(output);
        }
        catch
        {
            output.Clear();
            Interlocked.Increment(ref s_CallbackFailures);
        }
    }

    public void Dispose()
    {
        lock (s_Gate)
        {
            if (!m_Open) return;
            m_Open = false;
            StopAudioStream(m_Stream);
            UnloadAudioStream(m_Stream);
            CloseAudioDevice();
            s_Mixer = null;
        }
    }
}
