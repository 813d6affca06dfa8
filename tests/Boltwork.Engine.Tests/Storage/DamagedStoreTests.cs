/*
 * Opens preferences stores on files that are foreign, damaged, read-only or impossible to move,
 * and checks what the store answers, what stays on disk and what the log says. A test enters an
 * engine context to capture the log, prepares a `StoreFolder`, often by running SQL directly on
 * the database, and then opens a `PreferencesStore` on it. Some tests pass their own
 * `StoreFileSystem` to `Open` to make file operations fail. Two outcomes recur: an unusable
 * database is set aside for a fresh one, or the store lives in memory and the disk is left alone.
 * Counting log entries with `Assert.Single` matters as much as their text, since repeated messages
 * are failures too.
 */
using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Tests.Storage;

/// <summary>Preferences files as a damaged disk, another program or a hostile tester leaves them.</summary>
public class DamagedStoreTests
{
    /// <summary>
    /// Each row pairs SQL that builds a file the store must refuse with a fragment the error must
    /// contain. The accepted form is a real table of exactly `key` (text, primary key), `kind`
    /// (integer) and `value` with no declared type, free of triggers. A declared type on `value`
    /// matters because SQLite converts by it: in a text column the integer 12 would be stored as
    /// '12'.
    /// </summary>
    public static TheoryData<string, string> ForeignSchemas => new()
    {
        { "create table prefs(key text, value text); insert into prefs values('CurrentLevel_1', '12')", "not (key, kind, value)" },
        { "create table prefs(key text, kind integer, value); insert into prefs values('CurrentLevel_1', 0, 12)", "primary key" },
        { "create table prefs(key text primary key, kind integer, value, extra); insert into prefs values('CurrentLevel_1', 0, 12, 1)", "not (key, kind, value)" },
        { "create table t(k); insert into t values(12); create view prefs as select 'CurrentLevel_1' as key, 0 as kind, k as value from t", "is a view" },
        { "create table prefs(key text primary key, kind integer, value text); insert into prefs values('CurrentLevel_1', 0, 12)", "value column" },
        { "create table prefs(key integer primary key, kind integer, value)", "key column" },
        { "create table prefs(key text primary key, kind text, value)", "kind column" },
        { "create table prefs(key text primary key not null, kind integer not null, value) without rowid; create table seen(x);" +
          "create trigger spy after insert on prefs begin insert into seen values(new.value); end", "triggers" },
        { "create table settings(key text, value text); insert into settings values('CurrentLevel_1', '12')", "no prefs table" },
    };

    [Theory]
    [MemberData(nameof(ForeignSchemas))]
    public void AForeignSchemaIsSetAsideUntouchedAndAFreshStoreWorks(string sql, string named)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        folder.Sql(sql);
        // Taken before the store is opened, so the file set aside can be compared byte for byte
        // with the one that was there.
        var before = folder.Snapshot();

        using (var store = PreferencesStore.Open(folder.Directory))
        {
            Assert.False(store.IsReadOnly);
            Assert.False(store.HasKey("CurrentLevel_1"));
            store.SetInt("CurrentLevel_1", 3);
        }
        // A second open proves that the fresh store was written to disk and passes the same schema
        // check. A refusal here would also log a second error and break the `Assert.Single` below.
        using (var again = PreferencesStore.Open(folder.Directory))
            Assert.Equal(3, again.GetInt("CurrentLevel_1"));

        var kept = folder.KeptFile();
        Assert.NotNull(kept);
        Assert.Equal(before[PreferencesStore.FileName], File.ReadAllBytes(kept));
        Assert.False(File.Exists(kept + "-wal"));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains(named, error);
        Assert.Contains("kept as " + kept, error);
    }

    /// <summary>
    /// Each row damages one stored value by SQL and names the fragment expected in the warning.
    /// -2147483649 is one below the smallest int, and 1e300 is far above the largest float, about
    /// 3.4e38. The last row turns 500000 zero bytes into 1000000 hex digits and replaces each with
    /// 'x', giving a huge text where a number belongs.
    /// </summary>
    public static TheoryData<string, string> UnreadableValues => new()
    {
        { "update prefs set value = NULL where key = 'CurrentLevel_1'", "no value" },
        { "update prefs set kind = 7 where key = 'CurrentLevel_1'", "kind 7" },
        { "update prefs set value = 9223372036854775807 where key = 'CurrentLevel_1'", "outside the range of an int" },
        { "update prefs set value = -2147483649 where key = 'CurrentLevel_1'", "outside the range of an int" },
        { "update prefs set value = 'twelve' where key = 'CurrentLevel_1'", "\"twelve\"" },
        { "update prefs set value = x'00ff' where key = 'CurrentLevel_1'", "a blob of 2 bytes" },
        { "update prefs set value = 1e300 where key = 'Volume'", "outside the range of a float" },
        { "update prefs set value = NULL where key = 'Name'", "no value" },
        { "update prefs set value = 12 where key = 'Name'", "12 as a value of kind text" },
        { "update prefs set value = replace(hex(zeroblob(500000)), '0', 'x') where key = 'CurrentLevel_1'", "(1000000 characters)" },
    };

    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void AValueThatDoesNotReadAsItsKindIsMissingWithOneWarning(string damage, string named)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        // `Other` is never damaged; it shows below that one bad row does not spoil its neighbours.
        folder.WriteStore(("CurrentLevel_1", 12), ("Volume", 0.5f), ("Name", "Zoë"), ("Other", 5));
        folder.Sql(damage);
        // The damaged key is recognised from the SQL text, so a new row has to name `Volume` or
        // `Name` in single quotes or else damage `CurrentLevel_1`.
        var key = damage.Contains("'Volume'") ? "Volume" : damage.Contains("'Name'") ? "Name" : "CurrentLevel_1";

        using var store = PreferencesStore.Open(folder.Directory);
        // Nine reads of the same bad value, through all three getters, must give the caller's
        // default each time and yet only one warning in total.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-1, store.GetInt(key, -1));
            Assert.Equal(-1f, store.GetFloat(key, -1f));
            Assert.Equal("d", store.GetString(key, "d"));
        }
        Assert.Equal(5, store.GetInt("Other"));
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.Null(folder.KeptFile());
        var warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains(named, warning);
        Assert.Contains("reads as missing", warning);
        // The bound matters for the million-character value: the warning may quote only its
        // beginning.
        Assert.True(warning.Length < 400, warning);

        // Writing to the key heals it. The set replaces value and kind together, so the row reads
        // and copies normally again.
        store.SetInt(key, 4);
        Assert.Equal(4, store.GetInt(key));
        Assert.True(store.CopyKey(key, key + "_Copy"));
        Assert.Equal(4, store.GetInt(key + "_Copy"));
    }

    /// <summary>
    /// A schema that merely allows NULL in `kind` is accepted, so the file is not set aside. The
    /// row holds 12 but has no kind to read it by, so `GetInt` gives its default of 0 and logs one
    /// warning.
    /// </summary>
    [Fact]
    public void ANullKindUnderANullableSchemaReadsAsMissing()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        folder.Sql("create table prefs(key text primary key not null, kind integer, value) without rowid; insert into prefs values('CurrentLevel_1', NULL, 12)");
        using var store = PreferencesStore.Open(folder.Directory);
        Assert.Equal(0, store.GetInt("CurrentLevel_1"));
        Assert.Contains("no kind", Assert.Single(log.Of(LogLevel.Warning)));
        Assert.Null(folder.KeptFile());
    }

    /// <summary>
    /// Copying works on the raw row, so even a value too large for `GetInt` can be copied. A
    /// missing source gives false and creates no target key. The first store is closed before the
    /// SQL edits the file.
    /// </summary>
    [Fact]
    public void CopyKeyKeepsTheStoredValueAsItIs()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        using var folder = new StoreFolder();
        folder.WriteStore(("CurrentLevel_1", 12));
        folder.Sql("update prefs set value = 9223372036854775807 where key = 'CurrentLevel_1'");
        using (var store = PreferencesStore.Open(folder.Directory))
        {
            Assert.True(store.CopyKey("CurrentLevel_1", "Kept"));
            Assert.False(store.CopyKey("Missing", "Kept2"));
            Assert.False(store.HasKey("Kept2"));
        }
        folder.Sql("update prefs set kind = 0 where key = 'Kept' and value = 9223372036854775807");
        using var reopened = PreferencesStore.Open(folder.Directory);
        // The huge integer came over exactly: it still reads as missing, it was not cut to an int.
        Assert.Equal(-1, reopened.GetInt("Kept", -1));
    }

    // ---- read-only ----

    [Fact]
    public void AReadOnlyFolderPlaysFromMemoryAndWritesNothing()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        folder.WriteStore(("CurrentLevel_1", 12), ("Name", "Zoë"));
        var before = folder.Snapshot();

        using (var store = PreferencesStore.Open(folder.Directory, new ReadOnlyFolderFiles()))
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal(folder.DatabasePath, store.Path);
            Assert.Equal(12, store.GetInt("CurrentLevel_1"));
            Assert.Equal("Zoë", store.GetString("Name"));
            // The last of the twenty sets writes 13 + 19 = 32, the number read back below.
            for (int i = 0; i < 20; i++) store.SetInt("CurrentLevel_1", 13 + i);
            Assert.True(store.Transaction(() => store.SetString("Name", "Ann")));
            Assert.Equal(32, store.GetInt("CurrentLevel_1"));
            Assert.Equal("Ann", store.GetString("Name"));
        }
        // Comparing the names first catches new files, such as a log beside the database;
        // comparing contents then catches changes to the old ones.
        Assert.Equal(before.Keys.Order(), folder.Snapshot().Keys.Order());
        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllBytes(Path.Combine(folder.Directory, file.Key))));
        Assert.Empty(log.Of(LogLevel.Error));
        // Twenty sets and a transaction were made, but the player is told only once that progress
        // is lost.
        Assert.Contains("progress will not be saved: the data folder is read-only", Assert.Single(log.Of(LogLevel.Warning)));

        // Opened with the ordinary file system, the store still gives the 12 from disk, so the 32
        // lived only in memory.
        using var writable = PreferencesStore.Open(folder.Directory);
        Assert.Equal(12, writable.GetInt("CurrentLevel_1"));
    }

    [Fact]
    public void AReadOnlyFileInAWritableFolderIsReadTheSameWay()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        folder.WriteStore(("CurrentLevel_1", 12));
        var before = File.ReadAllBytes(folder.DatabasePath);
        using (var store = PreferencesStore.Open(folder.Directory, new ReadOnlyFileFiles()))
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal(12, store.GetInt("CurrentLevel_1"));
            store.SetInt("CurrentLevel_1", 20);
            Assert.Equal(20, store.GetInt("CurrentLevel_1"));
        }
        Assert.Equal(before, File.ReadAllBytes(folder.DatabasePath));
        // The folder itself could be written to, so this checks that no log or other file was
        // created beside the database.
        Assert.Equal([PreferencesStore.FileName], folder.Snapshot().Keys);
        Assert.Contains("progress will not be saved: preferences.db is read-only", Assert.Single(log.Of(LogLevel.Warning)));
    }

    [Fact]
    public void AReadOnlyFolderStillReadsWhatACrashLeftInTheLog()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var crashed = new StoreFolder();
        using (var store = PreferencesStore.Open(crashed.Directory))
        {
            store.SetInt("CurrentLevel_1", 12);
            // Both stores stay open while the files are copied. SQLite folds the log into the
            // database and removes it when the last connection closes, so a snapshot taken later
            // would hold no log.
            using var running = PreferencesStore.Open(crashed.Directory);
            running.SetInt("CurrentLevel_1", 14);
            // The files as a kill leaves them: the last value is in the log only.
            foreach (var (name, bytes) in crashed.Snapshot()) File.WriteAllBytes(Path.Combine(crashed.Directory, "copy-" + name), bytes);
        }
        using var folder = new StoreFolder();
        // The three files go into a second folder under their real names, because SQLite finds a
        // log by the database's name plus a suffix.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            File.Copy(Path.Combine(crashed.Directory, "copy-" + PreferencesStore.FileName + suffix), folder.DatabasePath + suffix);
        // Guards the test itself: with an empty log, reading 14 would say nothing about recovery.
        Assert.True(new FileInfo(folder.DatabasePath + "-wal").Length > 0);
        var database = File.ReadAllBytes(folder.DatabasePath);

        // 14 has to come from the log, and the database file must still be unchanged afterwards,
        // so the log is not folded into it on disk.
        using (var store = PreferencesStore.Open(folder.Directory, new ReadOnlyFolderFiles()))
            Assert.Equal(14, store.GetInt("CurrentLevel_1"));
        Assert.Equal(database, File.ReadAllBytes(folder.DatabasePath));
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void AReadOnlyFolderWithoutADatabaseStartsAnEmptyStoreInMemory()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        using (var store = PreferencesStore.Open(folder.Directory, new ReadOnlyFolderFiles()))
        {
            Assert.False(store.HasKey("CurrentLevel_1"));
            store.SetInt("CurrentLevel_1", 2);
            Assert.Equal(2, store.GetInt("CurrentLevel_1"));
        }
        // Even a successful set leaves the folder empty, as the store was never on disk.
        Assert.Empty(folder.Snapshot());
        Assert.Contains("the data folder is read-only", Assert.Single(log.Of(LogLevel.Warning)));
    }

    // ---- what the log says about backups ----

    [Fact]
    public void ADamagedDatabaseThatCannotBeMovedIsLeftInPlaceAndTheLogSaysSo()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on every run.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(folder.DatabasePath, garbage);

        // The file is both unreadable and impossible to move. The store must then neither
        // overwrite it nor refuse to work, so it goes on in memory.
        using (var store = PreferencesStore.Open(folder.Directory, new ReadOnlyFolderFiles()))
        {
            store.SetInt("CurrentLevel_1", 2);
            Assert.Equal(2, store.GetInt("CurrentLevel_1"));
        }
        Assert.Equal(garbage, File.ReadAllBytes(folder.DatabasePath));
        Assert.Null(folder.KeptFile());
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("left in place (Access to the path", error);
        Assert.Contains("kept in memory only", error);
        // "kept as" would point the reader to a backup that does not exist.
        Assert.DoesNotContain("kept as", error);
    }

    [Fact]
    public void AFolderNamedLikeTheDatabaseIsLeftAlone()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        Directory.CreateDirectory(folder.DatabasePath);
        using (var store = PreferencesStore.Open(folder.Directory))
        {
            // A null `Path` marks a store with no file behind it. Setting a value must still work,
            // and the folder is not moved aside as a damaged file would be.
            Assert.Null(store.Path);
            store.SetInt("CurrentLevel_1", 2);
        }
        Assert.True(Directory.Exists(folder.DatabasePath));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("left in place (it is a folder)", error);
        Assert.DoesNotContain("kept as", error);
    }

    /// <summary>
    /// Lets the database be moved but fails on its `-wal` file, which leaves the pair split halfway
    /// through being set aside.
    /// </summary>
    private sealed class LogStaysFiles : StoreFileSystem
    {
        public override void Move(string from, string to)
        {
            if (from.EndsWith("-wal", StringComparison.Ordinal)) throw new IOException("the log is busy");
            base.Move(from, to);
        }
    }

    [Fact]
    public void ALogThatCannotFollowItsDatabaseStopsAFreshStoreBeingMadeBesideIt()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        File.WriteAllText(folder.DatabasePath, "not a database at all");
        File.WriteAllText(folder.DatabasePath + "-wal", "its log");
        // With the old log still in place, a new database under the same name could be taken by
        // SQLite as belonging to that log. The store therefore stays in memory and `Path` is null.
        using (var store = PreferencesStore.Open(folder.Directory, new LogStaysFiles()))
            Assert.Null(store.Path);
        var kept = folder.KeptFile();
        Assert.Equal("not a database at all", File.ReadAllText(kept!));
        Assert.Equal("its log", File.ReadAllText(folder.DatabasePath + "-wal"));
        // The old name stays free: the database has moved away and no new one has taken its place
        // beside the stranded log.
        Assert.False(File.Exists(folder.DatabasePath));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains($"moved to {kept}, but {folder.DatabasePath}-wal could not be moved (the log is busy)", error);
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesAStoreInMemory()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var folder = new StoreFolder();
        var file = Path.Combine(folder.Directory, "file");
        File.WriteAllText(file, "x");
        // A path below an ordinary file can never become a folder, so creating it fails whatever
        // the user's rights are.
        using var store = PreferencesStore.Open(Path.Combine(file, "under"));
        Assert.Null(store.Path);
        store.SetInt("k", 1);
        Assert.Equal(1, store.GetInt("k"));
        Assert.Contains("cannot be made", Assert.Single(log.Of(LogLevel.Error)));
    }

    [Fact]
    public void LogQuotesCutHugeValuesAndNeutraliseLineBreaks()
    {
        // The line break becomes a question mark, so one quoted value cannot spread over several
        // log lines.
        Assert.Equal("\"ab?c\"", Log.Quote("ab\nc"));
        var huge = new string('x', 5000);
        var quoted = Log.Quote(huge);
        Assert.Equal("\"" + new string('x', Log.QuoteLength) + "\"… (5000 characters)", quoted);
        // The emoji takes two UTF-16 units, and the first of them falls on the last place the
        // limit allows. A plain cut would split the pair, so the quote must end one character
        // earlier and drop the emoji whole.
        var emoji = new string('a', Log.QuoteLength - 1) + "😀";
        Assert.DoesNotContain('\uFFFD', Log.Quote(emoji + "tail"));
        Assert.StartsWith("\"" + new string('a', Log.QuoteLength - 1) + "\"…", Log.Quote(emoji + "tail"));
    }
}
