using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Boltwork.Engine.Storage;

// Opening: the database is looked at before anything is written to it. One that is damaged or
// foreign is set aside whole (with its -wal and -shm files) and a fresh one made; one that can
// be read but not written is copied into memory and played from there. Whatever happens, the
// open answers with a working store and logs one line saying what it did.
public sealed partial class PreferencesStore
{
    /// <summary>Opens (or creates) <see cref="FileName"/> in <paramref name="directory"/>.</summary>
    /// <param name="files">The folder's file operations; tests pass a read-only one.</param>
    public static PreferencesStore Open(string directory, StoreFileSystem? files = null)
        => OpenFile(System.IO.Path.Combine(directory, FileName), null, files ?? StoreFileSystem.Real);

    /// <summary>A fresh store in a new temporary folder, removed again on dispose (for tests).</summary>
    public static PreferencesStore OpenTemp()
    {
        var directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        return OpenFile(System.IO.Path.Combine(directory, FileName), directory, StoreFileSystem.Real);
    }

    public static PreferencesStore OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Exec(connection, PreferencesSchema.CreateTable);
        return new PreferencesStore(connection, null, null, isReadOnly: false);
    }

    private static PreferencesStore OpenFile(string path, string? tempDirectory, StoreFileSystem files)
    {
        string folder;
        try
        {
            path = System.IO.Path.GetFullPath(path);
            folder = System.IO.Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Preferences: the folder of {path} cannot be made ({e.Message}); values are kept in memory only");
            return OpenInMemory();
        }

        if (!TryInspect(path, out var reading, out bool hasTable, out bool logUnread, out string reason))
            return SetAsideAndStartAfresh(path, reason, tempDirectory, files);

        bool folderWritable = files.CanWriteFolder(folder);
        bool fileWritable = folderWritable && (!File.Exists(path) || files.CanWriteFile(path));
        if (!fileWritable)
        {
            var why = folderWritable ? $"{FileName} is read-only" : "the data folder is read-only";
            return ReadOnlyCopy(path, reading, hasTable, $"progress will not be saved: {why} ({folder})", logUnread);
        }
        reading?.Dispose();
        if (TryConnectForWriting(path, out var connection, out reason))
            return Create(connection!, path, tempDirectory, isReadOnly: false);
        // It read well a moment ago: locked or otherwise not writable now. Play what it holds.
        TryInspect(path, out reading, out hasTable, out logUnread, out _);
        return ReadOnlyCopy(path, reading, hasTable, $"progress will not be saved: the database cannot be written ({reason})", logUnread);
    }

    // ---- looking before touching ----

    private static readonly byte[] s_Header = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// Checks the file without changing it: its header, its integrity and its schema. True with
    /// an open read-only connection (none for a missing or empty file) when it can be used.
    /// </summary>
    private static bool TryInspect(string path, out SqliteConnection? reading, out bool hasTable, out bool logUnread, out string reason)
    {
        reading = null;
        hasTable = false;
        logUnread = false;
        reason = "";
        if (Directory.Exists(path))
        {
            reason = "it is a folder";
            return false;
        }
        // A file that is not a database at all is refused before SQLite opens it.
        if (!HasDatabaseHeader(path, out bool isEmpty, out reason)) return false;
        if (isEmpty) return true;
        SqliteConnection? opened = null;
        try
        {
            opened = ConnectForReading(path, out logUnread);
            using (var check = opened.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                var result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                {
                    reason = "integrity check: " + Log.Quote(result);
                    opened.Dispose();
                    return false;
                }
            }
            if (PreferencesSchema.Check(opened, out hasTable) is { } foreign)
            {
                reason = "not this game's preferences: " + foreign;
                opened.Dispose();
                return false;
            }
            reading = opened;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            reason = e.Message;
            opened?.Dispose();
            return false;
        }
    }

    /// <summary>True for a missing or empty file, or one that starts as an SQLite database does.</summary>
    private static bool HasDatabaseHeader(string path, out bool isEmpty, out string reason)
    {
        reason = "";
        isEmpty = true;
        try
        {
            if (!File.Exists(path)) return true;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0) return true;
            isEmpty = false;
            var head = new byte[s_Header.Length];
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.AsSpan().SequenceEqual(s_Header))
                return true;
            reason = "not an SQLite database";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>
    /// A read-only connection that writes nothing to the database or its log. Without a log to
    /// read it opens the file as immutable (no lock, no -shm file, nothing created); a log left
    /// by a crash is read as well, which needs the -shm index, and when that cannot be had the
    /// file is read without its log (<paramref name="logUnread"/>).
    /// </summary>
    private static SqliteConnection ConnectForReading(string path, out bool logUnread)
    {
        logUnread = false;
        var log = new FileInfo(path + "-wal");
        if (log.Exists && log.Length > 0)
        {
            var withLog = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            try
            {
                withLog.Open();
                using var probe = withLog.CreateCommand();
                probe.CommandText = "SELECT count(*) FROM sqlite_master";
                probe.ExecuteScalar();
                return withLog;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 8 or 14) // read-only, cannot open: no -shm to be had
            {
                withLog.Dispose();
                logUnread = true;
            }
        }
        var immutable = new SqliteConnection(ConnectionString(ImmutableUri(path), SqliteOpenMode.ReadOnly));
        try
        {
            immutable.Open();
            return immutable;
        }
        catch
        {
            immutable.Dispose();
            throw;
        }
    }

    /// <summary>The file as an SQLite URI with "immutable=1": every character but the plain ones percent-encoded.</summary>
    private static string ImmutableUri(string path)
    {
        var uri = new StringBuilder("file:");
        foreach (byte b in Encoding.UTF8.GetBytes(path.Replace('\\', '/')))
        {
            char c = (char)b;
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '/' or '-' or '.' or '_' or '~' or ':') uri.Append(c);
            else uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.Append("?immutable=1").ToString();
    }

    private static string ConnectionString(string dataSource, SqliteOpenMode mode)
        => new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Pooling = false, // the file may have to be moved aside; a pooled handle would keep it open
        }.ToString();

    // ---- writing ----

    private static bool TryConnectForWriting(string path, out SqliteConnection? connection, out string reason)
    {
        connection = null;
        var opened = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            opened.Open();
            Exec(opened, "PRAGMA journal_mode=WAL");
            // FULL: a committed value survives a power loss, not only a crash of the program.
            Exec(opened, "PRAGMA synchronous=FULL");
            Exec(opened, PreferencesSchema.CreateTable);
            // Looked at again now that its log, if any, is read in.
            if (PreferencesSchema.Check(opened, out _) is { } foreign)
            {
                reason = "not this game's preferences: " + foreign;
                opened.Dispose();
                return false;
            }
            connection = opened;
            reason = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            reason = e.Message;
            opened.Dispose();
            return false;
        }
    }

    /// <summary>The values of a database that cannot be written, copied into memory: this run plays with them and saves nothing.</summary>
    private static PreferencesStore ReadOnlyCopy(string path, SqliteConnection? reading, bool hasTable, string what, bool logUnread)
    {
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        try
        {
            reading?.BackupDatabase(memory);
            if (!hasTable) Exec(memory, PreferencesSchema.CreateTable);
        }
        catch (SqliteException e)
        {
            memory.Dispose();
            reading?.Dispose();
            Log.Error($"Preferences: {what}, and {path} could not be read either ({e.Message}); values are kept in memory only");
            return OpenInMemory();
        }
        reading?.Dispose();
        var unread = logUnread ? "; the changes in its -wal log since its last checkpoint could not be read and are left as they are" : "";
        Log.Warning($"Preferences: {what}; this run's changes are kept in memory{unread}");
        return Create(memory, path, null, isReadOnly: true);
    }

    /// <summary>The store over an open connection; should its statements not prepare, one in memory (logged).</summary>
    private static PreferencesStore Create(SqliteConnection connection, string? path, string? tempDirectory, bool isReadOnly)
    {
        try
        {
            return new PreferencesStore(connection, path, tempDirectory, isReadOnly);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            Log.Error($"Preferences: the database {path} cannot be used ({e.Message}); values are kept in memory only");
            return OpenInMemory();
        }
    }

    // ---- setting aside ----

    private static PreferencesStore SetAsideAndStartAfresh(string path, string reason, string? tempDirectory, StoreFileSystem files)
    {
        var head = $"Preferences: the database {path} could not be used ({reason})";
        if (!TrySetAside(path, files, out var backup, out var failure))
        {
            Log.Error(backup == null
                ? $"{head}; it was left in place ({failure}); values are kept in memory only"
                : $"{head}; it was moved to {backup}, but {failure}; values are kept in memory only");
            return OpenInMemory();
        }
        if (!TryConnectForWriting(path, out var connection, out var why))
        {
            Log.Error($"{head}; it was kept as {backup}, but a fresh one could not be created ({why}); values are kept in memory only");
            return OpenInMemory();
        }
        Log.Error($"{head}; it was kept as {backup} and a fresh one was created");
        return Create(connection!, path, tempDirectory, isReadOnly: false);
    }

    /// <summary>
    /// Moves the database, then its -wal and -shm files, to a timestamped name beside it. False
    /// with what went wrong when a move fails (<paramref name="backup"/> is set once the database
    /// itself has moved). A log left behind would be replayed into a fresh database, so a fresh
    /// one is only made after every part has moved.
    /// </summary>
    private static bool TrySetAside(string path, StoreFileSystem files, out string? backup, out string failure)
    {
        backup = null;
        failure = "";
        if (Directory.Exists(path))
        {
            failure = "it is a folder";
            return false;
        }
        if (!File.Exists(path))
        {
            failure = "it is not there to move";
            return false;
        }
        SqliteConnection.ClearAllPools();
        // A file name, not game time: the wall clock only makes the name unique and readable.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = path + ".broken-" + stamp;
        for (int n = 2; File.Exists(name) || File.Exists(name + "-wal") || File.Exists(name + "-shm"); n++)
            name = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (suffix.Length > 0 && !File.Exists(path + suffix)) continue;
            try
            {
                files.Move(path + suffix, name + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = suffix.Length == 0 ? e.Message : $"{path + suffix} could not be moved ({e.Message})";
                return false;
            }
            if (suffix.Length == 0) backup = name;
        }
        return true;
    }
}
