using Boltwork.Engine;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Haptics;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>
/// Plays the game's sounds: one looping music player for the scene's music, and effects by name
/// on 6 to at most 12 effect players (a 13th effect takes the player nearest its end). Clips are
/// loaded by name from the audio bundles once and kept. Music obeys the music setting, effects
/// the sound setting. The players are components on the manager's own node, which lives for the
/// whole run. Main thread only.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public const int MaxEffectAudioNum = 12;
    public const float DefaultBGMVolume = 1.0f;

    private const int InitialEffectAudioNum = 6;
    private const float BGMFadeInTime = 0.3f;
    private const float SpecialSoundBGMVolume = 0.1f;
    private const float SpecialSoundFadeTime = 0.1f;
    public const string ClickSoundName = "sfx_UI_Click";

    /// <summary>The clip cache, for music and effects alike; entries are never removed.</summary>
    public Dictionary<string, AudioClip> AudioDic { get; private set; } = new();

    private List<AudioSource> m_EffectAudioSourceList = new();
    private AudioSource m_BGMPlayer = null!;
    private string m_NowBGMName = "";
    private Tween? m_BGMFade;
    private Action<bool>? m_MusicHook;

    /// <summary>The current scene's music name; empty for none.</summary>
    public string NowBGMName => m_NowBGMName;

    public AudioSource BGMPlayer => m_BGMPlayer;

    public IReadOnlyList<AudioSource> EffectSources => m_EffectAudioSourceList;

    /// <summary>True while the music's volume is gliding.</summary>
    public bool IsBGMFading => m_BGMFade?.IsAlive ?? false;

    protected override void OnInit()
    {
        base.OnInit();
        AudioDic = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        m_BGMPlayer = CreateSource(true, false);
        m_EffectAudioSourceList = new List<AudioSource>(MaxEffectAudioNum);
        for (int i = 0; i < InitialEffectAudioNum; i++) m_EffectAudioSourceList.Add(CreateSource(false, false));
        // The music setting plays or pauses the music the moment it changes.
        m_MusicHook = on =>
        {
            if (on) PlayBackgroundMusic();
            else PauseBackgroundMusic();
        };
        StatusManager.MusicHook = m_MusicHook;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_MusicHook != null && StatusManager.MusicHook == m_MusicHook) StatusManager.MusicHook = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SetAudioPause(null);
        else PlayBackgroundMusic(false, DefaultBGMVolume);
    }

    // ---- music ----

    /// <summary>Chooses the scene's music (Game: "bg_music", Home: "bg_music_home", Load: none); plays nothing by itself.</summary>
    public void SwitchBGM(GameScene scene)
    {
        m_NowBGMName = scene switch
        {
            GameScene.Game => "bg_music",
            GameScene.Home => "bg_music_home",
            _ => "",
        };
    }

    /// <summary>The scene's music, faded in.</summary>
    public void PlayBackgroundMusic() => PlayBackgroundMusic(true, DefaultBGMVolume);

    /// <summary>
    /// Plays the scene's music at <paramref name="volume"/>, from volume 0 with a 0.3 s fade when
    /// <paramref name="delay"/> is set. Nothing without a scene music or with the music setting
    /// off (music already playing goes on). A paused player continues where it stopped; the same
    /// music already playing is not restarted.
    /// </summary>
    public void PlayBackgroundMusic(bool delay, float volume)
    {
        if (string.IsNullOrEmpty(m_NowBGMName) || !StatusManager.MusicState) return;
        if (m_BGMPlayer.Clip == null || m_BGMPlayer.Clip.Name != m_NowBGMName)
        {
            m_BGMPlayer.Stop();
            var clip = GetAudioClip(m_NowBGMName, true);
            if (clip == null) return;
            m_BGMPlayer.Clip = clip;
        }
        KillBGMFade();
        m_BGMPlayer.Volume = delay ? 0f : volume;
        if (m_BGMPlayer.IsPlaying) m_BGMPlayer.UnPause();
        else m_BGMPlayer.Play();
        if (delay) FadeBackgroundMusic(volume, BGMFadeInTime);
    }

    /// <summary>The music at full volume at once.</summary>
    public void ResumeBackgroundMusic() => PlayBackgroundMusic(false, DefaultBGMVolume);

    /// <summary>Glides the playing music's volume to <paramref name="volume"/> in <paramref name="time"/> seconds, replacing any glide.</summary>
    public void FadeBackgroundMusic(float volume, float time)
    {
        if (!m_BGMPlayer.IsPlaying) return;
        KillBGMFade();
        var player = m_BGMPlayer;
        m_BGMFade = Tweens.Animate(() => player.Volume, v => player.Volume = v, volume, time).WithTarget(player);
    }

    /// <summary>Stops the music's volume tween where it is, without completing it.</summary>
    private void KillBGMFade()
    {
        m_BGMFade?.Stop(complete: false);
        m_BGMFade = null;
    }

    public void PauseBackgroundMusic()
    {
        if (m_BGMPlayer.IsPlaying) m_BGMPlayer.Pause();
    }

    public void StopBackgroundMusic()
    {
        if (m_BGMPlayer.IsPlaying) m_BGMPlayer.Stop();
    }

    // ---- effects ----

    public void PlayAudioEffect(string soundName) => PlayAudioEffect(soundName, false);

    /// <summary>
    /// Plays an effect once or looping on an idle player; none when the name is empty, the sound
    /// setting is off or there is no such clip (asked for again next time). Every named request
    /// is kept in <see cref="SoundRequests"/>.
    /// </summary>
    public AudioSource? PlayAudioEffect(string soundName, bool isLoop)
    {
        if (string.IsNullOrEmpty(soundName)) return null;
        SoundRequests.Current.Record(soundName);
        if (!StatusManager.SoundState) return null;
        var clip = GetAudioClip(soundName, false);
        if (clip == null) return null;
        var source = FindIdleSource();
        source.Stop();
        source.Loop = isLoop;
        source.Clip = clip;
        source.Play();
        return source;
    }

    public void PlayLoopSound(string soundName) => PlayAudioEffect(soundName, true);

    /// <summary>Plays an effect and ducks the music to 0.1 until the next music call.</summary>
    public void PlaySpecialSound(string soundName)
    {
        PlayAudioEffect(soundName);
        FadeBackgroundMusic(SpecialSoundBGMVolume, SpecialSoundFadeTime);
    }

    /// <summary>The button tap: "sfx_UI_Click" and a light haptic, each under its own setting.</summary>
    public void PlayClickSound()
    {
        PlayAudioEffect(ClickSoundName);
        VibrateUtil.VibrateByType(HapticKind.LightImpact);
    }

    /// <summary>Stops the first player, in list order, playing a clip of that name.</summary>
    public void StopAudioEffect(string soundName) => FindInPlaySource(soundName)?.Stop();

    /// <summary>Stops every effect.</summary>
    public void StopAudioEffect()
    {
        foreach (var source in m_EffectAudioSourceList)
            if (source.Clip != null && source.IsPlaying) source.Stop();
    }

    /// <summary>Event handler: the music back at full volume.</summary>
    public void SetAudioPlay(EventInfo? info) => ResumeBackgroundMusic();

    /// <summary>Event handler: music paused, every effect stopped.</summary>
    public void SetAudioPause(EventInfo? info)
    {
        PauseBackgroundMusic();
        StopAudioEffect();
    }

    // ---- clips and players ----

    /// <summary>The clip from the cache, else from its bundle (cached then); none is not cached.</summary>
    public AudioClip? GetAudioClip(string clipName, bool isMusic)
    {
        if (AudioDic.TryGetValue(clipName, out var cached)) return cached;
        var clip = isMusic ? AssetBundleManager.LoadMusic(clipName) : AssetBundleManager.LoadSound(clipName);
        if (clip == null) return null;
        AudioDic[clipName] = clip;
        return clip;
    }

    /// <summary>Adds an audio player to the manager's node.</summary>
    public AudioSource CreateSource(bool isLoop, bool playOnAwake)
    {
        var source = Node.AddComponent<AudioSource>();
        source.Loop = isLoop;
        source.PlayOnAwake = playOnAwake;
        return source;
    }

    /// <summary>
    /// The last idle player in list order; else a new one while there are fewer than 12; else the
    /// busy player with the least time left (the earlier on a tie), stopped.
    /// </summary>
    public AudioSource FindIdleSource()
    {
        AudioSource? idle = null;
        foreach (var source in m_EffectAudioSourceList)
            if (source.Clip == null || !source.IsPlaying) idle = source;
        if (idle != null) return idle;

        if (m_EffectAudioSourceList.Count < MaxEffectAudioNum)
        {
            var created = CreateSource(false, false);
            m_EffectAudioSourceList.Add(created);
            return created;
        }

        var nearest = m_EffectAudioSourceList[0];
        float least = GetClipRemain(nearest);
        for (int i = 1; i < m_EffectAudioSourceList.Count; i++)
        {
            float remain = GetClipRemain(m_EffectAudioSourceList[i]);
            if (remain < least)
            {
                least = remain;
                nearest = m_EffectAudioSourceList[i];
            }
        }
        nearest.Stop();
        return nearest;
    }

    /// <summary>The first player, in list order, playing a clip of that name.</summary>
    public AudioSource? FindInPlaySource(string soundName)
    {
        foreach (var source in m_EffectAudioSourceList)
            if (source.Clip != null && source.IsPlaying && source.Clip.Name == soundName) return source;
        return null;
    }

    /// <summary>Seconds left of the player's clip; 0 without a clip or when not playing.</summary>
    public static float GetClipRemain(AudioSource source)
    {
        if (source.Clip == null || !source.IsPlaying) return 0f;
        return source.Clip.Length - source.Time;
    }
}
