using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Faults a test puts into the content file layer of its run (<see cref="LoadSaveTools"/>,
/// <see cref="FileConfig"/>): a read that never answers, a delete that fails as a file held open
/// elsewhere does. Real runs leave both unset. Such failures cannot be made with real files here:
/// an open file can be deleted on Linux, and root ignores a read-only folder.
/// <code>
/// FileFaults.Current.HoldRead = path => path.EndsWith(FilePath.GetEncryptName_VersionManifest());
/// </code>
/// </summary>
public sealed class FileFaults
{
    public static FileFaults Current => EngineContext.Current.GetService<FileFaults>();

    /// <summary>Reads of the paths it answers true for never answer.</summary>
    public Func<string, bool>? HoldRead { get; set; }

    /// <summary>Deleting the paths it answers true for fails and leaves the file.</summary>
    public Func<string, bool>? FailDelete { get; set; }

    internal static bool Holds(string path) => Current.HoldRead?.Invoke(path) == true;

    internal static bool FailsDelete(string path) => Current.FailDelete?.Invoke(path) == true;
}
