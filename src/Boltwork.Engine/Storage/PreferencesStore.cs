using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Boltwork.Engine.Storage;

/// <summary>
/// The platform's key-value preferences store: one SQLite file (WAL), one value per key of kind
/// integer, float or text. Every set is committed at once; <see cref="Transaction"/> makes several
/// changes land together. A database that cannot be opened or fails its integrity check is set
/// aside (with its -wal and -shm files) and a fresh one is created; it is never emptied or deleted.
/// Reached per run through <see cref="Current"/>.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.db";

    private enum Kind : long { Int = 0, Float = 1, Text = 2 }

    private readonly object m_Gate = new();
    private readonly SqliteConnection m_Connection;
    private readonly SqliteCommand m_Get, m_Set, m_Has, m_Delete;
    private readonly string? m_TempDirectory;
    private SqliteTransaction? m_Transaction;
    private bool m_Disposed;

    /// <summary>The database file, or null for a store held in memory.</summary>
    public string? Path { get; }

    private PreferencesStore(SqliteConnection connection, string? path, string? tempDirectory)
    {
        m_Connection = connection;
        Path = path;
        m_TempDirectory = tempDirectory;
        m_Get = Prepare("SELECT kind, value FROM prefs WHERE key = $key", "$key");
        m_Has = Prepare("SELECT 1 FROM prefs WHERE key = $key", "$key");
        m_Delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        m_Set = Prepare("INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
                        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                        "$key", "$kind", "$value");
    }

    // ---- opening ----

    /// <summary>The store of the current context. A context without one gets a store in memory, with a warning: nothing it holds is saved.</summary>
    public static PreferencesStore Current
    {
        get
        {
            var context = EngineContext.Current;
            if (context.TryGetService<PreferencesStore>(out var store) && store != null) return store;
            Log.Warning("Preferences: no store was opened for this run; using one in memory (nothing is saved)");
            store = OpenInMemory();
            context.SetService(store);
            return store;
        }
    }

    /// <summary>Opens (or creates) <see cref="FileName"/> in <paramref name="directory"/>.</summary>
    public static PreferencesStore Open(string directory) => OpenFile(System.IO.Path.Combine(directory, FileName), null);

    /// <summary>A fresh store in a new temporary folder, removed again on dispose (for tests).</summary>
    public static PreferencesStore OpenTemp()
    {
        var directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        return OpenFile(System.IO.Path.Combine(directory, FileName), directory);
    }

    public static PreferencesStore OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        CreateSchema(connection);
        return new PreferencesStore(connection, null, null);
    }

    private static PreferencesStore OpenFile(string path, string? tempDirectory)
    {
        path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // A file that is not a database at all is set aside before SQLite touches it, so that its
        // -wal and -shm files are kept exactly as they were.
        string reason;
        SqliteConnection? connection = null;
        if (!HasDatabaseHeader(path, out reason) || !TryConnect(path, out connection, out reason))
        {
            var backup = SetAside(path);
            Log.Error($"Preferences: the database {path} could not be used ({reason}); it was kept as {backup} and a fresh one was created");
            if (!TryConnect(path, out connection, out reason))
            {
                // The folder itself is unusable (read-only disk, no space): keep playing without saving.
                Log.Error($"Preferences: a fresh database at {path} could not be created either ({reason}); values are kept in memory only");
                return OpenInMemory();
            }
        }
        return new PreferencesStore(connection!, path, tempDirectory);
    }

    private static readonly byte[] s_Header = "SQLite format 3\0"u8.ToArray();

    /// <summary>True for a missing or empty file, or one that starts as an SQLite database does.</summary>
    private static bool HasDatabaseHeader(string path, out string reason)
    {
        reason = "";
        try
        {
            if (!File.Exists(path)) return true;
            using var file = File.OpenRead(path);
            if (file.Length == 0) return true;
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

    private static bool TryConnect(string path, out SqliteConnection? connection, out string reason)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file may have to be moved aside; a pooled handle would keep it open
        };
        connection = null;
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            Exec(opened, "PRAGMA journal_mode=WAL");
            // FULL: a committed value survives a power loss, not only a crash of the program.
            Exec(opened, "PRAGMA synchronous=FULL");
            using (var check = opened.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                var result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                {
                    reason = "integrity check: " + result;
                    opened.Dispose();
                    return false;
                }
            }
            CreateSchema(opened);
            connection = opened;
            reason = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            opened.Dispose();
            return false;
        }
    }

    /// <summary>Moves the database and its -wal and -shm files to a timestamped name beside it.</summary>
    private static string SetAside(string path)
    {
        SqliteConnection.ClearAllPools();
        // A file name, not game time: the wall clock only makes the name unique and readable.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = path + ".broken-" + stamp;
        for (int n = 2; File.Exists(backup); n++)
            backup = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, backup + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: could not move {path + suffix} aside: {e.Message}");
            }
        }
        return backup;
    }

    private static void CreateSchema(SqliteConnection connection)
        => Exec(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = m_Connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    // ---- values ----

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Gate)
        {
            ThrowIfDisposed();
            try
            {
                Bind(m_Has, key);
                return m_Has.ExecuteScalar() != null;
            }
            catch (SqliteException e)
            {
                Log.Error($"Preferences: could not read \"{key}\": {e.Message}");
                return false;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
        => TryRead(key, Kind.Int, out var value) ? (int)(long)value! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryRead(key, Kind.Float, out var value) ? (float)(double)value! : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryRead(key, Kind.Text, out var value) ? (string)value! : defaultValue;

    public void SetInt(string key, int value) => Write(key, Kind.Int, (long)value);

    public void SetFloat(string key, float value) => Write(key, Kind.Float, (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, Kind.Text, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Gate)
        {
            Change(key, "delete", () =>
            {
                Bind(m_Delete, key);
                m_Delete.ExecuteNonQuery();
            });
        }
    }

    public void DeleteAll()
    {
        lock (m_Gate)
        {
            Change("*", "delete", () =>
            {
                using var command = m_Connection.CreateCommand();
                command.CommandText = "DELETE FROM prefs";
                command.Transaction = m_Transaction;
                command.ExecuteNonQuery();
            });
        }
    }

    /// <summary>Every set is already committed; kept for callers that ask for an explicit save.</summary>
    public void Save() { }

    /// <summary>
    /// Runs <paramref name="changes"/> so that all its sets and deletes land together, or none do.
    /// A failure inside rolls everything back, is logged, and returns false. A transaction opened
    /// inside another joins the outer one.
    /// </summary>
    public bool Transaction(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (m_Gate)
        {
            ThrowIfDisposed();
            if (m_Transaction != null)
            {
                changes();
                return true;
            }
            m_Transaction = m_Connection.BeginTransaction();
            try
            {
                changes();
                m_Transaction.Commit();
                return true;
            }
            catch (Exception e)
            {
                try { m_Transaction.Rollback(); }
                catch (SqliteException rollback) { Log.Error($"Preferences: rollback failed: {rollback.Message}"); }
                Log.Error($"Preferences: a transaction was rolled back, nothing of it was stored: {e.Message}");
                return false;
            }
            finally
            {
                m_Transaction.Dispose();
                m_Transaction = null;
            }
        }
    }

    private bool TryRead(string key, Kind kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = null;
        lock (m_Gate)
        {
            ThrowIfDisposed();
            try
            {
                Bind(m_Get, key);
                using var reader = m_Get.ExecuteReader();
                // A key of another kind reads as missing, as the platform's store does.
                if (!reader.Read() || reader.GetInt64(0) != (long)kind) return false;
                value = kind switch
                {
                    Kind.Int => reader.GetInt64(1),
                    Kind.Float => reader.GetDouble(1),
                    _ => reader.GetString(1),
                };
                return true;
            }
            catch (SqliteException e)
            {
                Log.Error($"Preferences: could not read \"{key}\": {e.Message}");
                return false;
            }
        }
    }

    private void Write(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Gate)
        {
            Change(key, "store", () =>
            {
                m_Set.Transaction = m_Transaction;
                m_Set.Parameters[0].Value = key;
                m_Set.Parameters[1].Value = (long)kind;
                m_Set.Parameters[2].Value = value;
                m_Set.ExecuteNonQuery();
            });
        }
    }

    private void Bind(SqliteCommand command, string key)
    {
        command.Transaction = m_Transaction;
        command.Parameters[0].Value = key;
    }

    /// <summary>
    /// A write failure outside a transaction is logged; inside one it propagates, so the
    /// transaction rolls back as a whole.
    /// </summary>
    private void Change(string key, string what, Action action)
    {
        ThrowIfDisposed();
        if (m_Transaction != null)
        {
            action();
            return;
        }
        try { action(); }
        catch (SqliteException e) { Log.Error($"Preferences: could not {what} \"{key}\": {e.Message}"); }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(m_Disposed, this);

    public void Dispose()
    {
        lock (m_Gate)
        {
            if (m_Disposed) return;
            m_Disposed = true;
            m_Transaction?.Dispose();
            foreach (var command in new[] { m_Get, m_Set, m_Has, m_Delete }) command.Dispose();
            m_Connection.Dispose();
        }
        if (m_TempDirectory != null)
        {
            try { Directory.Delete(m_TempDirectory, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: could not remove the temporary folder {m_TempDirectory}: {e.Message}");
            }
        }
    }
}

/// <summary>Fluent set-up of a test context: <c>EngineContext.ForTest(1, out var log).WithPreferences(store)</c>.</summary>
public static class PreferencesContextExtensions
{
    public static EngineContext WithPreferences(this EngineContext context, PreferencesStore store)
    {
        context.SetService(store);
        return context;
    }
}
