namespace Boltwork.Engine.Audio;

/// <summary>
/// Our software mixer: every voice of the run summed into one mono stream at
/// <see cref="OutputRate"/>. The audio device pulls blocks from it on its own thread
/// (<see cref="Render"/>); without a device the frame loop moves the voices on by the time that
/// passed (<see cref="Advance"/>), so what plays, and for how long, is the same either way.
/// Voices are changed on the main thread; one lock guards them, held only for short work.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = 44100;

    /// <summary>Volume changes glide over this many frames (5 ms) so that fades do not crackle.</summary>
    internal const int GainRampFrames = 220;

    private readonly object m_Lock = new();
    private readonly List<MixerVoice> m_Voices = new();
    private float m_MasterVolume = 1f;

    /// <summary>Frames produced or skipped since the mixer was made.</summary>
    public long FramesMixed { get; private set; }

    public float MasterVolume
    {
        get { lock (m_Lock) return m_MasterVolume; }
        set { lock (m_Lock) m_MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    }

    public int VoiceCount
    {
        get { lock (m_Lock) return m_Voices.Count; }
    }

    public MixerVoice CreateVoice()
    {
        var voice = new MixerVoice(this);
        lock (m_Lock) m_Voices.Add(voice);
        return voice;
    }

    internal void RemoveVoice(MixerVoice voice)
    {
        lock (m_Lock) m_Voices.Remove(voice);
    }

    internal object Lock => m_Lock;

    /// <summary>Mixes the next <paramref name="output"/>.Length frames into it (overwriting it).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (m_Lock)
        {
            foreach (var voice in m_Voices) voice.MixInto(output);
            float master = m_MasterVolume;
            for (int i = 0; i < output.Length; i++) output[i] = SoftClip(output[i] * master);
            FramesMixed += output.Length;
        }
    }

    /// <summary>Moves every playing voice on by <paramref name="frames"/> without making sound.</summary>
    public void Advance(long frames)
    {
        if (frames <= 0) return;
        lock (m_Lock)
        {
            foreach (var voice in m_Voices) voice.Skip(frames);
            FramesMixed += frames;
        }
    }

    /// <summary>Linear up to 0.8, then a gentle knee towards 1, so that many loud voices at once do not crack.</summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float y = 0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f);
        return x < 0 ? -y : y;
    }
}

/// <summary>What a voice is doing.</summary>
public enum VoiceState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// One voice of the mixer: a clip, where it is in the clip, looping or not, a volume.
/// A voice that reaches the end of a clip that does not loop stops by itself.
/// </summary>
public sealed class MixerVoice
{
    private readonly AudioMixer m_Mixer;
    private AudioClip? m_Clip;
    private double m_Position; // in the clip's frames
    private VoiceState m_State;
    private bool m_Loop;
    private float m_Volume = 1f;
    private float m_Gain = 1f; // what was last applied; glides towards m_Volume

    internal MixerVoice(AudioMixer mixer) { m_Mixer = mixer; }

    public VoiceState State { get { lock (m_Mixer.Lock) return m_State; } }

    public bool IsPlaying => State == VoiceState.Playing;

    public AudioClip? Clip { get { lock (m_Mixer.Lock) return m_Clip; } }

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float Time
    {
        get
        {
            lock (m_Mixer.Lock)
                return m_Clip == null || m_State == VoiceState.Stopped ? 0f : (float)(m_Position / m_Clip.SampleRate);
        }
    }

    public bool Loop
    {
        get { lock (m_Mixer.Lock) return m_Loop; }
        set { lock (m_Mixer.Lock) m_Loop = value; }
    }

    public float Volume
    {
        get { lock (m_Mixer.Lock) return m_Volume; }
        set { lock (m_Mixer.Lock) m_Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning (a voice with no clip stays stopped).</summary>
    public void Play(AudioClip? clip)
    {
        lock (m_Mixer.Lock)
        {
            m_Clip = clip;
            m_Position = 0;
            m_Gain = m_Volume; // a new start takes its volume at once
            m_State = clip == null || clip.Frames == 0 ? VoiceState.Stopped : VoiceState.Playing;
        }
    }

    public void Pause()
    {
        lock (m_Mixer.Lock) if (m_State == VoiceState.Playing) m_State = VoiceState.Paused;
    }

    public void Resume()
    {
        lock (m_Mixer.Lock) if (m_State == VoiceState.Paused) m_State = VoiceState.Playing;
    }

    public void Stop()
    {
        lock (m_Mixer.Lock)
        {
            m_State = VoiceState.Stopped;
            m_Position = 0;
        }
    }

    /// <summary>Forgets the clip and stops.</summary>
    public void Clear()
    {
        lock (m_Mixer.Lock)
        {
            m_Clip = null;
            m_State = VoiceState.Stopped;
            m_Position = 0;
        }
    }

    /// <summary>Leaves the mixer for good.</summary>
    public void Release() => m_Mixer.RemoveVoice(this);

    // ---- called by the mixer with its lock held ----

    internal void MixInto(Span<float> output)
    {
        if (m_State != VoiceState.Playing || m_Clip == null) return;
        var samples = m_Clip.Samples;
        int length = samples.Length;
        double step = (double)m_Clip.SampleRate / AudioMixer.OutputRate;
        float gain = m_Gain, target = m_Volume;
        float gainStep = (target - gain) / AudioMixer.GainRampFrames;
        double pos = m_Position;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= length)
            {
                if (!m_Loop)
                {
                    m_State = VoiceState.Stopped;
                    pos = 0;
                    break;
                }
                pos %= length;
            }
            int i0 = (int)pos;
            float s = samples[i0];
            double frac = pos - i0;
            if (frac > 0)
            {
                int i1 = i0 + 1 < length ? i0 + 1 : (m_Loop ? 0 : i0);
                s += (samples[i1] - s) * (float)frac;
            }
            if (gain != target)
            {
                gain += gainStep;
                if ((gainStep > 0 && gain > target) || (gainStep < 0 && gain < target)) gain = target;
            }
            output[i] += s * gain;
            pos += step;
        }
        m_Gain = target == gain ? target : gain;
        m_Position = pos;
    }

    internal void Skip(long frames)
    {
        if (m_State != VoiceState.Playing || m_Clip == null) return;
        m_Gain = m_Volume;
        double pos = m_Position + frames * ((double)m_Clip.SampleRate / AudioMixer.OutputRate);
        if (pos >= m_Clip.Frames)
        {
            if (m_Loop) pos %= m_Clip.Frames;
            else
            {
                m_State = VoiceState.Stopped;
                pos = 0;
            }
        }
        m_Position = pos;
    }
}
