namespace Boltwork.Engine.Storage;

/// <summary>
/// Writes a file so that no reader, and no crash, ever sees half of it: the bytes go to a
/// temporary file beside the target, are flushed to disk, and the temporary file is then
/// renamed over the target. The old file stays whole until the rename, which replaces it in one
/// step, so an interrupted write leaves the old file or the new one, never a mix. A caller whose
/// files are checked before use (content verified by its digest or its reader) may leave the flush
/// to the system: a reader in the run still never sees half a file, and after a power cut the new
/// file may be empty but is refused and replaced.
/// <code>
/// AtomicFile.WriteAllBytes(path, bytes);                    // throws on failure (tools)
/// if (!AtomicFile.TryWriteAllBytes(path, bytes, out var error)) Log.Warning(error);
/// </code>
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> (folders made as needed); throws what the file system throws.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>As <see cref="WriteAllBytes"/>, but answers false with the reason instead of throwing.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string error, bool flushToDisk = true)
    {
        try
        {
            WriteAllBytes(path, bytes, flushToDisk);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write {path}: {e.Message}";
            return false;
        }
    }

    /// <summary>Temporary files start with "." and end in ".tmp", beside their target, one per writer.</summary>
    internal static string TempPathFor(string fullPath)
        => Path.Combine(Path.GetDirectoryName(fullPath)!, $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
}
