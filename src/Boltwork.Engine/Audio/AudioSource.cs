namespace Boltwork.Engine.Audio;

/// <summary>
/// A player of one clip at a time on a node: a voice of the run's mixer. <see cref="Play"/>
/// continues a paused clip where it was paused and starts a stopped one from the beginning;
/// giving a new clip stops the old one. A clip that does not loop stops by itself at its end.
/// Only an active, enabled source plays.
/// </summary>
public sealed class AudioSource : Component
{
    private MixerVoice? m_Voice;
    private AudioClip? m_Clip;
    private bool m_Loop;
    private float m_Volume = 1f;

    /// <summary>Start the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    private MixerVoice Voice
    {
        get
        {
            if (m_Voice == null)
            {
                m_Voice = AudioSystem.Current.Mixer.CreateVoice();
                m_Voice.Loop = m_Loop;
                m_Voice.Volume = m_Volume;
            }
            return m_Voice;
        }
    }

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value)) return;
            m_Clip = value;
            m_Voice?.Clear();
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            if (m_Voice != null) m_Voice.Loop = value;
        }
    }

    /// <summary>0 to 1; anything else is held to that range.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (m_Voice != null) m_Voice.Volume = m_Volume;
        }
    }

    /// <summary>Sounding now (false while paused, stopped, or past the end of a clip that does not loop).</summary>
    public bool IsPlaying => m_Voice?.IsPlaying ?? false;

    public bool IsPaused => m_Voice?.State == VoiceState.Paused;

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public float Time => m_Voice?.Time ?? 0f;

    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play a disabled audio source: {this}");
            return;
        }
        if (m_Clip == null)
        {
            m_Voice?.Clear();
            return;
        }
        var voice = Voice;
        if (voice.State == VoiceState.Paused && ReferenceEquals(voice.Clip, m_Clip)) voice.Resume();
        else voice.Play(m_Clip);
    }

    public void Pause() => m_Voice?.Pause();

    public void UnPause() => m_Voice?.Resume();

    public void Stop() => m_Voice?.Stop();

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>A hidden or disabled source falls silent and stays so until played again.</summary>
    protected override void OnDisable() => m_Voice?.Stop();

    protected override void OnDestroy()
    {
        m_Voice?.Release();
        m_Voice = null;
    }
}
