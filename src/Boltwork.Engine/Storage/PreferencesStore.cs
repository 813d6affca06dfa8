using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Boltwork.Engine.Storage;

/// <summary>
/// The platform's key-value preferences store: one SQLite file (WAL), one value per key of kind
/// integer, float or text. Every set is committed at once; <see cref="Transaction"/> makes several
/// changes land together. A database that cannot be opened, fails its integrity check or holds
/// another table under the store's name is set aside (with its -wal and -shm files) and a fresh
/// one is created; it is never emptied or deleted. One that can be read but not written is
/// played from a copy in memory (<see cref="IsReadOnly"/>). A stored value that cannot be read
/// as its kind reads as missing, with one warning naming the key. Reached per run through
/// <see cref="Current"/>.
/// </summary>
public sealed partial class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.db";

    private enum Kind : long { Int = 0, Float = 1, Text = 2 }

    private readonly object m_Gate = new();
    private readonly SqliteConnection m_Connection;
    private readonly SqliteCommand m_Get, m_Set, m_Has, m_Delete, m_Copy;
    private readonly string? m_TempDirectory;
    /// <summary>Keys whose unreadable value has been reported: one warning per key until it is written again.</summary>
    private readonly HashSet<string> m_Reported = new(StringComparer.Ordinal);
    private SqliteTransaction? m_Transaction;
    private bool m_Disposed;

    /// <summary>Sets and deletes asked of this store so far (benchmarks report it as store writes).</summary>
    public long WriteCount => Interlocked.Read(ref m_WriteCount);

    private long m_WriteCount;

    /// <summary>Reads asked of this store so far (has-key checks and gets; benchmarks report it as store reads).</summary>
    public long ReadCount => Interlocked.Read(ref m_ReadCount);

    private long m_ReadCount;

    /// <summary>The database file, or null for a store held in memory.</summary>
    public string? Path { get; }

    /// <summary>True when the values came from a file that cannot be written: changes last until the store is closed.</summary>
    public bool IsReadOnly { get; }

    private PreferencesStore(SqliteConnection connection, string? path, string? tempDirectory, bool isReadOnly)
    {
        m_Connection = connection;
        Path = path;
        IsReadOnly = isReadOnly;
        m_TempDirectory = tempDirectory;
        // The schema was checked before this: the statements fit the table.
        m_Get = Prepare("SELECT kind, value FROM prefs WHERE key = $key", "$key");
        m_Has = Prepare("SELECT 1 FROM prefs WHERE key = $key", "$key");
        m_Delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        m_Set = Prepare("INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
                        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                        "$key", "$kind", "$value");
        m_Copy = Prepare("INSERT INTO prefs(key, kind, value) SELECT $to, kind, value FROM prefs WHERE key = $key " +
                         "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                         "$key", "$to");
    }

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
            m_ReadCount++;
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
        => TryRead(key, Kind.Int, out var value) ? (int)value! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryRead(key, Kind.Float, out var value) ? (float)value! : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryRead(key, Kind.Text, out var value) ? (string)value! : defaultValue;

    /// <summary>The suffix of the key a damaged value is kept under ("LastPlayTime_1_Backup").</summary>
    public const string BackupSuffix = "_Backup";

    /// <summary>
    /// Keeps the value stored under <paramref name="key"/>, exactly as stored, before its owner
    /// replaces it: under the key plus <see cref="BackupSuffix"/>, or, when an earlier backup is
    /// already there, under the first free "KEY_Backup_2", "KEY_Backup_3" … so that a second
    /// damage never overwrites the first. Returns the key it was kept under; none when nothing
    /// is stored under the key.
    /// </summary>
    public string? KeepBackup(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Gate)
        {
            if (!HasKey(key)) return null;
            var backup = key + BackupSuffix;
            for (int n = 2; HasKey(backup); n++) backup = key + BackupSuffix + "_" + n.ToString(CultureInfo.InvariantCulture);
            return CopyKey(key, backup) ? backup : null;
        }
    }

    /// <summary>
    /// Copies the value stored under <paramref name="key"/>, whatever it holds, to
    /// <paramref name="to"/> (replacing what is there). False when nothing is stored under the key.
    /// </summary>
    public bool CopyKey(string key, string to)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(to);
        bool copied = false;
        lock (m_Gate)
        {
            m_Reported.Remove(to);
            Change(to, "store", () =>
            {
                Bind(m_Copy, key);
                m_Copy.Parameters[1].Value = to;
                copied = m_Copy.ExecuteNonQuery() > 0;
            });
        }
        return copied;
    }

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
            m_Reported.Remove(key);
            m_WriteCount++;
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
            m_Reported.Clear();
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

    /// <summary>
    /// The value stored under the key as <paramref name="kind"/>. A key of another kind reads as
    /// missing, as the platform's store does; a value that cannot be read as its kind (none, a
    /// kind that is none of the three, an integer beyond <see cref="int"/>, a blob) reads as
    /// missing with a warning naming the key, once until the key is written again.
    /// </summary>
    private bool TryRead(string key, Kind kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = null;
        lock (m_Gate)
        {
            ThrowIfDisposed();
            m_ReadCount++;
            try
            {
                Bind(m_Get, key);
                using var reader = m_Get.ExecuteReader();
                if (!reader.Read()) return false;
                var storedKind = reader.GetValue(0);
                if (storedKind is not long k || k is < (long)Kind.Int or > (long)Kind.Text)
                {
                    Unreadable(key, storedKind is DBNull ? "no kind" : $"kind {Describe(storedKind)}, which is none of integer, float and text");
                    return false;
                }
                if (k != (long)kind) return false;
                var stored = reader.GetValue(1);
                value = (kind, stored) switch
                {
                    (Kind.Int, long n) when n is >= int.MinValue and <= int.MaxValue => (int)n,
                    (Kind.Float, double d) when double.IsInfinity(d) || Math.Abs(d) <= float.MaxValue => (float)d,
                    (Kind.Float, long n) => (float)n,
                    (Kind.Text, string text) => text,
                    _ => null,
                };
                if (value != null) return true;
                Unreadable(key, (kind, stored) switch
                {
                    (_, DBNull) => "no value",
                    (Kind.Int, long n) => $"the integer {n.ToString(CultureInfo.InvariantCulture)}, outside the range of an int",
                    (Kind.Float, double d) => $"the number {d.ToString("R", CultureInfo.InvariantCulture)}, outside the range of a float",
                    _ => $"{Describe(stored)} as a value of kind {kind.ToString().ToLowerInvariant()}",
                });
                return false;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
            {
                Log.Error($"Preferences: could not read \"{key}\": {e.Message}");
                return false;
            }
        }
    }

    private void Unreadable(string key, string what)
    {
        if (m_Reported.Add(key)) Log.Warning($"Preferences: \"{key}\" holds {what}; it reads as missing");
    }

    /// <summary>A stored value as a warning shows it: its type, and text quoted no longer than a log line allows.</summary>
    private static string Describe(object stored) => stored switch
    {
        long n => n.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string text => "the text " + Log.Quote(text),
        byte[] bytes => $"a blob of {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes",
        _ => stored.GetType().Name,
    };

    private void Write(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Gate)
        {
            m_Reported.Remove(key);
            m_WriteCount++;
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
            foreach (var command in new[] { m_Get, m_Set, m_Has, m_Delete, m_Copy }) command.Dispose();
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
