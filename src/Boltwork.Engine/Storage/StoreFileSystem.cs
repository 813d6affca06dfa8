namespace Boltwork.Engine.Storage;

/// <summary>
/// The few file operations the preferences store makes on its folder: whether it may write
/// there, and moving a damaged database aside. Tests replace it, since a test run as root
/// writes everywhere and cannot make a folder read-only.
/// </summary>
public class StoreFileSystem
{
    public static StoreFileSystem Real { get; } = new();

    /// <summary>Whether files can be created in the folder (a probe file is made and removed at once).</summary>
    public virtual bool CanWriteFolder(string folder)
    {
        var probe = Path.Combine(folder, PreferencesStore.FileName + ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether an existing file can be opened for writing (it is opened and closed, not changed).</summary>
    public virtual bool CanWriteFile(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Moves a file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to);
}
