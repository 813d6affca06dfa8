using System.Buffers.Binary;

namespace Boltwork.Content.Audio;

/// <summary>The PCM samples of a WAV file, interleaved by channel.</summary>
public sealed record WavData(int SampleRate, int Channels, int BitsPerSample, short[] Samples)
{
    public int Frames => Samples.Length / Math.Max(1, Channels);
    public double Duration => (double)Frames / Math.Max(1, SampleRate);
}

/// <summary>44.1 kHz 16-bit PCM WAV: the writer for our sounds, and a strict reader to check them.</summary>
public static class WavFile
{
    public const int BitsPerSample = 16;

    /// <summary>Encodes mono float samples (±1) as a canonical 44-byte-header WAV.</summary>
    public static byte[] Encode(SampleBuffer buffer)
    {
        var s = buffer.Samples;
        int dataBytes = s.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleBuffer.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleBuffer.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < s.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], ToPcm(s[i]));
        return bytes;
    }

    /// <summary>Rounds to 16 bits; anything beyond full scale is held at the limit, never wrapped.</summary>
    public static short ToPcm(float x)
    {
        double v = Math.Round(x * 32767.0, MidpointRounding.AwayFromZero);
        return (short)Math.Clamp(v, -32768, 32767);
    }

    /// <summary>
    /// Reads 16-bit PCM. Every chunk size is checked against the bytes there are; false with a
    /// reason for anything else (compressed, 8 or 24 bit, truncated, missing chunks).
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out WavData data, out string error)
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
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            if (size > bytes.Length - body)
            {
                error = $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file";
                return false;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) { error = "format chunk too short"; return false; }
                int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
                if (format != 1) { error = $"not PCM (format {format})"; return false; }
                if (bits != 16) { error = $"{bits}-bit samples, expected 16"; return false; }
                if (channels is < 1 or > 2) { error = $"{channels} channels"; return false; }
                if (rate <= 0) { error = $"sample rate {rate}"; return false; }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "data chunk before the format chunk"; return false; }
                int count = (int)(size / 2);
                var samples = new short[count - count % channels];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2 * i)..]);
                data = new WavData(rate, channels, bits, samples);
                return true;
            }
            pos = body + (int)size + (int)(size & 1); // chunks are word-aligned
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }
}
