using System.Buffers.Binary;
using Boltwork.Engine.Audio;

namespace Boltwork.Content.Audio;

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

    /// <summary>Reads 16-bit PCM with the engine's strict decoder (false with a reason for anything else).</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out WavData data, out string error)
        => WavDecoder.TryDecode(bytes, out data, out error);
}
