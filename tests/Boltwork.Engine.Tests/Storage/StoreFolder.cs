using Boltwork.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Boltwork.Engine.Tests.Storage;

/// <summary>A temporary data folder for store tests, with helpers to damage what is in it.</summary>
internal sealed class StoreFolder : IDisposable
{
    public string Directory { get; } = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));

    public StoreFolder() => System.IO.Directory.CreateDirectory(Directory);

    public string DatabasePath => Path.Combine(Directory, PreferencesStore.FileName);

    /// <summary>Runs SQL on the folder's database with plain SQLite (rollback journal, so it stays one file).</summary>
    public void Sql(string sql)
    {
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>A store as the game leaves it, holding <paramref name="values"/>, closed again.</summary>
    public void WriteStore(params (string Key, object Value)[] values)
    {
        using var store = PreferencesStore.Open(Directory);
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                default: store.SetString(key, (string)value); break;
            }
        }
    }

    /// <summary>Every file of the folder with its bytes.</summary>
    public Dictionary<string, byte[]> Snapshot()
        => System.IO.Directory.GetFiles(Directory).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>The one set-aside database, or none.</summary>
    public string? KeptFile()
        => System.IO.Directory.GetFiles(Directory, PreferencesStore.FileName + ".broken-*").SingleOrDefault(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, true);
    }
}

/// <summary>A folder as a player without write permission sees it: nothing can be created, moved or written.</summary>
internal sealed class ReadOnlyFolderFiles : StoreFileSystem
{
    public override bool CanWriteFolder(string folder) => false;
    public override bool CanWriteFile(string path) => false;
    public override void Move(string from, string to) => throw new UnauthorizedAccessException($"Access to the path '{from}' is denied.");
}

/// <summary>A writable folder whose database file is read-only.</summary>
internal sealed class ReadOnlyFileFiles : StoreFileSystem
{
    public override bool CanWriteFile(string path) => false;
}
