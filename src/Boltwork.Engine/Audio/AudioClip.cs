namespace Boltwork.Engine.Audio;

/// <summary>
/// A sound ready to play: mono samples (±1) at their own sample rate, named. Stereo files are
/// folded to mono on loading, since every voice is mixed to one channel.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name ?? "";
        Samples = samples ?? [];
        SampleRate = Math.Clamp(sampleRate, WavDecoder.MinSampleRate, WavDecoder.MaxSampleRate);
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Frames => Samples.Length;

    /// <summary>The clip's length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Decodes WAV bytes; none, with a log line naming the clip and the reason, when they are damaged.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        if (TryFromWav(name, bytes, out var clip, out string error)) return clip;
        Log.Warning($"Audio clip \"{name}\" refused: {error}");
        return null;
    }

    /// <summary>Decodes WAV bytes without logging: false, with the reason, when they are damaged or hold no samples.</summary>
    public static bool TryFromWav(string name, ReadOnlySpan<byte> bytes, out AudioClip? clip, out string error)
    {
        clip = null;
        if (!WavDecoder.TryDecode(bytes, out var wav, out error)) return false;
        if (wav.Frames == 0)
        {
            error = "no samples";
            return false;
        }
        var samples = new float[wav.Frames];
        const float scale = 1f / 32768f;
        if (wav.Channels == 1)
        {
            for (int i = 0; i < samples.Length; i++) samples[i] = wav.Samples[i] * scale;
        }
        else
        {
            for (int i = 0; i < samples.Length; i++)
                samples[i] = (wav.Samples[2 * i] + wav.Samples[2 * i + 1]) * (0.5f * scale);
        }
        clip = new AudioClip(name, samples, wav.SampleRate);
        return true;
    }

    /// <summary>Reads and decodes a WAV file; none, with a log line, when it is missing, too large or damaged.</summary>
    public static AudioClip? FromWavFile(string name, string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"Audio clip \"{name}\" refused: no file at {path}");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"Audio clip \"{name}\" refused: {info.Length} bytes is more than {MaxFileBytes}");
                return null;
            }
            return FromWav(name, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Audio clip \"{name}\" refused: {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
