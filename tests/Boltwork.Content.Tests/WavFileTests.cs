/*
 * Checks the WAV encoder and reader against each other, first with a round trip and then with
 * encoded files damaged in one place each. TryRead must turn the damaged ones down by returning
 * false with a reason, not by throwing.
 */
using System.Buffers.Binary;
using Boltwork.Content.Audio;

namespace Boltwork.Content.Tests;

public class WavFileTests
{
    [Fact]
    public void SamplesSurviveTheRoundTripAndOversHoldAtFullScale()
    {
        var buffer = new SampleBuffer([0f, 0.5f, -0.5f, 1.5f, -1.5f]);
        Assert.True(WavFile.TryRead(WavFile.Encode(buffer), out var wav, out string error), error);
        Assert.Equal((44100, 1, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        // An over is held at the limit; wrapping round would turn it into a loud crack of the other sign.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32768 }, wav.Samples);
    }

    /// <summary>
    /// Each row holds a label, a damage function and a fragment of the expected error. Byte 20 is
    /// the format tag and byte 34 the bits per sample. A cut at 60 leaves 16 of the 200 data bytes,
    /// and a cut at 36 ends before the data chunk's header.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "truncated data", b => b[..60], "runs past the end" },
        { "no RIFF", b => { b[0] = (byte)'X'; return b; }, "not a RIFF" },
        { "8-bit", b => { BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 8); return b; }, "8-bit" },
        { "compressed", b => { BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 3); return b; }, "not PCM" },
        { "header only", b => b[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesAreRefusedWithAReason(string what, Func<byte[], byte[]> damage, string reason)
    {
        // Every case encodes its own buffer, since some damage functions write into the array they
        // are given.
        var bytes = damage(WavFile.Encode(new SampleBuffer(100)));
        Assert.False(WavFile.TryRead(bytes, out _, out string error));
        Assert.True(error.Contains(reason), $"{what}: {error}");
    }
}
