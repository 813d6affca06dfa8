using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public async Task AReaderSeesTheOldFileOrTheNewOneNeverAMix()
    {
        var path = Path.Combine(m_Folder, "deep", "file.bin");
        byte[] small = Enumerable.Repeat((byte)1, 1000).ToArray(), large = Enumerable.Repeat((byte)2, 300_000).ToArray();
        AtomicFile.WriteAllBytes(path, small);
        using var stop = new CancellationTokenSource();
        var seen = new HashSet<string>();
        using var firstRead = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                firstRead.Set();
                byte[] read;
                try { read = File.ReadAllBytes(path); }
                catch (IOException) { continue; } // the rename may race a read on some systems; never a partial file
                bool whole = read.SequenceEqual(small) || read.SequenceEqual(large);
                lock (seen) seen.Add(whole ? $"whole {read.Length}" : $"mixed {read.Length}");
            }
        });
        // On a busy machine the reader may not be scheduled before the writes are over: start them once it runs.
        Assert.True(firstRead.Wait(TimeSpan.FromMinutes(1)), "the reader never started");
        for (int i = 0; i < 200; i++) AtomicFile.WriteAllBytes(path, i % 2 == 0 ? large : small);
        stop.Cancel();
        await reader;
        Assert.NotEmpty(seen);
        Assert.DoesNotContain(seen, s => s.StartsWith("mixed", StringComparison.Ordinal));
        Assert.Equal(small, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left behind
    }

    [Fact]
    public void AFailedWriteLeavesNoTemporaryFileAndSaysWhy()
    {
        var target = Path.Combine(m_Folder, "taken");
        Directory.CreateDirectory(target); // a folder where the file should go: the rename fails
        Assert.False(AtomicFile.TryWriteAllBytes(target, [1, 2, 3], out string error));
        Assert.Contains(target, error);
        Assert.Empty(Directory.GetFiles(m_Folder));
    }
}
