using System.Buffers.Binary;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Audio;

/// <summary>
/// A headless run whose assets are a temporary folder with the two audio bundles, packed as the
/// content tool packs them, of quiet test clips of chosen lengths (8 kHz, so that they stay small),
/// with a test build's settings. Each added clip writes its bundle again with every clip so far;
/// <see cref="LoadBundles"/> loads what the files hold then (a loaded bundle stays as it loaded).
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public const int Rate = 8000;

    private readonly SortedDictionary<string, byte[]> m_Sounds = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, byte[]> m_Music = new(StringComparer.Ordinal);

    public AudioFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "boltwork-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(SoundBundle)!);
        Pack(SoundBundle, AssetBundleManager.SoundBundle, m_Sounds);
        Pack(MusicBundle, AssetBundleManager.MusicBundle, m_Music);
        Host = new HeadlessHost();
        AssetFolder.Current.Use(Root);
        StatusManager.Reset("1.9.9");
    }

    public HeadlessHost Host { get; }
    public string Root { get; }
    /// <summary>The bundle files, "AssetBundles/common/audio/sound" and ".../music".</summary>
    public string SoundBundle => Path.Combine(Root, "AssetBundles", "common", "audio", "sound");
    public string MusicBundle => Path.Combine(Root, "AssetBundles", "common", "audio", "music");

    public AudioFixture Sound(string name, double seconds)
    {
        m_Sounds[name] = Wav(seconds);
        Pack(SoundBundle, AssetBundleManager.SoundBundle, m_Sounds);
        return this;
    }

    public AudioFixture Music(string name, double seconds)
    {
        m_Music[name] = Wav(seconds);
        Pack(MusicBundle, AssetBundleManager.MusicBundle, m_Music);
        return this;
    }

    /// <summary>Starts the loads of both audio bundles (those not loaded) and steps until none runs; true when both loaded.</summary>
    public bool LoadBundles() => AudioBundles.Preload(Host);

    /// <summary>Writes bytes that are not a bundle over the sound bundle (the next clip added packs it again).</summary>
    public void DamageSounds() => File.WriteAllBytes(SoundBundle, [1, 2, 3]);

    /// <summary>The clips most tests play, loaded (or, with <paramref name="load"/> false, packed only).</summary>
    public static AudioFixture WithGameClips(bool load = true)
    {
        var f = new AudioFixture()
            .Music("bg_music", 30).Music("bg_music_home", 20)
            .Sound("sfx_UI_Click", 0.1).Sound("short", 1).Sound("long", 10).Sound("mid", 4);
        if (load) Assert.True(f.LoadBundles());
        return f;
    }

    public static byte[] Wav(double seconds)
    {
        int frames = (int)Math.Round(seconds * Rate);
        var bytes = new byte[44 + frames * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        for (int i = 0; i < frames; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)(i % 2 == 0 ? 100 : -100));
        return bytes;
    }

    private static void Pack(string path, string bundle, SortedDictionary<string, byte[]> clips)
    {
        var writer = new BundleWriter(bundle, bundle);
        foreach (var (name, wav) in clips) writer.AddAudioClip(name, wav);
        writer.Write(path);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
