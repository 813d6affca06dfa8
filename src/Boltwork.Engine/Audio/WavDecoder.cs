/*
 * Decodes a WAV file in one forward pass over its RIFF chunks. TryDecode takes the rate and
 * channel count from the format chunk, steps over chunks it does not know and returns at the first
 * data chunk, so the format must come before the samples. On failure the data it hands back is an
 * empty WavData, not null.
 */
using System.Buffers.Binary;

namespace Boltwork.Engine.Audio;

/// <summary>The PCM samples of a WAV file, interleaved by channel.</summary>
public sealed record WavData(int SampleRate, int Channels, int BitsPerSample, short[] Samples)
{
    /// <summary>
    /// An empty result has 0 channels; the floor of 1 avoids dividing by zero.
    /// </summary>
    public int Frames => Samples.Length / Math.Max(1, Channels);
    public double Duration => (double)Frames / Math.Max(1, SampleRate);
}

/// <summary>
/// A strict reader of 16-bit PCM WAV (mono or stereo). Every chunk size is checked against the
/// bytes there are; anything else (compressed, 8 or 24 bit, truncated, missing chunks) is refused
/// with a reason, never an exception.
/// </summary>
public static class WavDecoder
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    public static bool TryDecode(ReadOnlySpan<byte> bytes, out WavData data, out string error)
    {
        data = new WavData(0, 0, 0, []);
        error = "";
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        int pos = 12, rate = 0, channels = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            // Kept as a long because a 32-bit unsigned size can exceed int; once checked against
            // the remaining bytes, it fits the int casts below.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            if (size > bytes.Length - body)
            {
                error = $"chunk '{ChunkName(id)}' runs past the end of the file";
                return false;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) { error = "format chunk too short"; return false; }
                int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                // Read as signed, so a rate above int.MaxValue turns negative and fails the range
                // check.
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
                if (format != 1) { error = $"not PCM (format {format})"; return false; }
                if (bits != 16) { error = $"{bits}-bit samples, expected 16"; return false; }
                if (channels is < 1 or > 2) { error = $"{channels} channels"; return false; }
                if (rate is < MinSampleRate or > MaxSampleRate) { error = $"sample rate {rate}"; return false; }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "data chunk before the format chunk"; return false; }
                int count = (int)(size / 2);
                // Drops a trailing partial frame: 7 bytes of stereo give 3 samples, of which 2 are
                // kept.
                var samples = new short[count - count % channels];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2 * i)..]);
                data = new WavData(rate, channels, bits, samples);
                return true;
            }
            // An odd size is followed by a pad byte: a 5-byte body at 20 puts the next chunk at
            // 26.
            pos = body + (int)size + (int)(size & 1); // chunks are word-aligned
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> name = stackalloc char[4];
        // Unprintable bytes become '?', which keeps control characters out of the error text.
        for (int i = 0; i < 4; i++) name[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(name);
    }
}
