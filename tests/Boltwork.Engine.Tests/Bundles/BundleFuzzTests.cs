using System.Buffers.Binary;
using Boltwork.Engine.Bundles;

namespace Boltwork.Engine.Tests.Bundles;

/// <summary>
/// Damaged bundles, as a download can bring them: cut, flipped and overwritten bytes from one
/// fixed seed. The reader must answer every one without throwing, and spend memory in proportion
/// to the bytes it was given, whatever the damaged counts claim.
/// </summary>
public class BundleFuzzTests
{
    [Fact]
    public void DamagedBundlesAreAnsweredWithoutThrowingAndWithinBoundedMemory()
    {
        var original = SampleBundle.Bytes();
        var random = new Random(19);
        int refused = 0;
        long worstAllocation = 0;
        for (int round = 0; round < 4000; round++)
        {
            var bytes = Mutate(original, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool ok = BundleReader.TryRead(bytes, out var contents, out string error);
            worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - before);
            if (ok) Assert.NotNull(contents);
            else
            {
                refused++;
                Assert.False(string.IsNullOrEmpty(error));
            }
        }
        // Damage inside pixels, samples or numbers still reads: only the structure is checked.
        Assert.True(refused > 2000, $"only {refused} of 4000 damaged bundles refused");
        Assert.True(worstAllocation < 64 * 1024 + 16L * original.Length, $"one read allocated {worstAllocation} bytes for a {original.Length}-byte file");
    }

    [Fact]
    public void EveryCutOfABundleIsRefused()
    {
        var original = SampleBundle.Bytes();
        for (int length = 0; length < original.Length; length++)
            Assert.False(BundleReader.TryRead(original.AsSpan(0, length), out _, out _), $"cut at {length}");
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = (byte[])original.Clone();
        switch (random.Next(4))
        {
            case 0: // a few flipped bits
                for (int i = random.Next(1, 5); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1: // a count or length overwritten with something large
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(random.Next(bytes.Length - 4)), (uint)random.Next(int.MinValue, int.MaxValue));
                break;
            case 2: // a run of bytes overwritten
                int at = random.Next(bytes.Length), run = Math.Min(random.Next(1, 32), bytes.Length - at);
                random.NextBytes(bytes.AsSpan(at, run));
                break;
            default: // cut short, then a few bytes damaged
                bytes = bytes[..random.Next(bytes.Length)];
                if (bytes.Length > 0) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                break;
        }
        return bytes;
    }
}
