using System.Buffers.Binary;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Audio;

/// <summary>
/// A headless run whose assets are a temporary folder of quiet test clips of chosen lengths
/// (8 kHz, so that they stay small), with a test build's settings.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public const int Rate = 8000;

    public AudioFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "boltwork-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(SoundFolder);
        Directory.CreateDirectory(MusicFolder);
        Host = new HeadlessHost();
        AssetFolder.Current.Use(Root);
        StatusManager.Reset("1.9.9");
    }

    public HeadlessHost Host { get; }
    public string Root { get; }
    public string SoundFolder => Path.Combine(Root, "AssetBundles", "common", "audio", "sound");
    public string MusicFolder => Path.Combine(Root, "AssetBundles", "common", "audio", "music");

    public AudioFixture Sound(string name, double seconds) => Write(SoundFolder, name, seconds);

    public AudioFixture Music(string name, double seconds) => Write(MusicFolder, name, seconds);

    public static AudioFixture WithGameClips()
        => new AudioFixture()
            .Music("bg_music", 30).Music("bg_music_home", 20)
            .Sound("sfx_UI_Click", 0.1).Sound("short", 1).Sound("long", 10).Sound("mid", 4);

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

    private AudioFixture Write(string folder, string name, double seconds)
    {
        File.WriteAllBytes(Path.Combine(folder, name + ".wav"), Wav(seconds));
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
