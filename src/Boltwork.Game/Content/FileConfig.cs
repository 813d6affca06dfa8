using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Small file and folder utilities of the content code. None of them throws: a failure is
/// answered (false, or the empty text) and logged where it could lose data.
/// </summary>
public static class FileConfig
{
    /// <summary>Whether a file exists there.</summary>
    public static bool Exists(string? filePath) => !string.IsNullOrEmpty(filePath) && File.Exists(filePath);

    /// <summary>Whether the folder existed; makes it (with its parents) when it did not.</summary>
    public static bool CheckFolder(string folderPath)
    {
        if (Directory.Exists(folderPath)) return true;
        try
        {
            Directory.CreateDirectory(folderPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"Folder {folderPath} cannot be made: {e.Message}");
        }
        return false;
    }

    /// <summary>Whether the file existed; deletes it when it did.</summary>
    public static bool DeleteFile(string filePath)
    {
        if (!Exists(filePath)) return false;
        if (FileFaults.FailsDelete(filePath))
        {
            Log.Warning($"File {filePath} cannot be deleted: it is in use");
            return true;
        }
        try
        {
            File.Delete(filePath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"File {filePath} cannot be deleted: {e.Message}");
        }
        return true;
    }

    /// <summary>
    /// Copies every file of the origin folder into the target folder (made when missing) under its
    /// own name, then every sub-folder into the sub-folder of the same name, all the way down.
    /// Existing files of the target are kept (see <see cref="CopyFile"/>).
    /// </summary>
    public static void CopyFolder(string originPath, string targetPath)
    {
        CheckFolder(targetPath);
        string[] files, folders;
        try
        {
            files = Directory.GetFiles(originPath);
            folders = Directory.GetDirectories(originPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"Folder {originPath} cannot be listed: {e.Message}");
            return;
        }
        foreach (var file in files) CopyFile(file, string.Format("{0}/{1}", targetPath, Path.GetFileName(file)));
        foreach (var folder in folders) CopyFolder(folder, string.Format("{0}/{1}", targetPath, Path.GetFileName(folder)));
    }

    /// <summary>Copies one file; an existing target is not overwritten, and a failure (target there, origin missing) is ignored.</summary>
    public static void CopyFile(string originPath, string targetPath)
    {
        try
        {
            File.Copy(originPath, targetPath, overwrite: false);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // As the callers expect: a copy that is already there, or has nothing to copy, is no fault.
        }
    }

    /// <summary>
    /// Moves the origin over the target, replacing it in one step (so a failed move leaves the old
    /// target whole); never throws. True when the file is at the target afterwards because the move
    /// succeeded; false (logged) when it failed.
    /// </summary>
    public static bool MoveFile(string originPath, string targetPath)
    {
        try
        {
            File.Move(originPath, targetPath, overwrite: true);
            return File.Exists(targetPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"File {originPath} not moved to {targetPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The part of the file's full path from the first "Assets" on; the empty text when no file is given or the path holds no "Assets" (logged).</summary>
    public static string GetAssetPath(string? file)
    {
        if (string.IsNullOrEmpty(file)) return "";
        string full = Path.GetFullPath(file).Replace('\\', '/');
        int at = full.IndexOf("Assets", StringComparison.Ordinal);
        if (at < 0)
        {
            Log.Warning($"GetAssetPath: {full} holds no \"Assets\"");
            return "";
        }
        return full[at..];
    }

    /// <summary>The file's name without its extension; the empty text when no file is given.</summary>
    public static string GetShortName(string? file) => string.IsNullOrEmpty(file) ? "" : Path.GetFileNameWithoutExtension(file);

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
