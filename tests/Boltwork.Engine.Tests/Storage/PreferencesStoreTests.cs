/*
 * Checks the preferences store in normal use and the choice of the data folder it lives in. Stores
 * are opened on a temporary folder, through `OpenTemp`, or in memory; tests about persistence
 * close one store and open another on the same folder, so that values must come from disk. Tests
 * that expect log messages enter an engine context first, because that is how they get hold of the
 * log. The last two tests leave the store aside and call `DataFolder` with a lookup function in
 * place of the real environment, so the machine's own variables do not affect them.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    [Fact]
    public void ValuesOfThreeKindsSurviveARestart()
    {
        var directory = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = PreferencesStore.Open(directory))
            {
                store.SetInt("CurrentLevel_1", 42);
                store.SetFloat("Volume", 0.75f);
                // Quotes of SQL and a non-ASCII letter must come back unchanged, which shows that
                // the text is stored as data and not run as part of a statement.
                store.SetString("Name", "Zoë; DROP TABLE prefs; --");
                store.SetInt("Gone", 1);
                // A deletion has to survive the restart just as a value does.
                store.DeleteKey("Gone");
                Assert.True(File.Exists(store.Path + "-wal")); // write-ahead log in use
            }
            using (var store = PreferencesStore.Open(directory))
            {
                Assert.Equal(42, store.GetInt("CurrentLevel_1"));
                Assert.Equal(0.75f, store.GetFloat("Volume"));
                Assert.Equal("Zoë; DROP TABLE prefs; --", store.GetString("Name"));
                Assert.False(store.HasKey("Gone"));
                Assert.Equal(-1, store.GetInt("Gone", -1));
            }
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    [Fact]
    public void EverySetIsCommittedAtOnce()
    {
        using var writer = PreferencesStore.OpenTemp();
        writer.SetString("k", "v1");
        // A second store on the same folder, opened while the writer is still open. It must see v1
        // and later v2 without being reopened, so neither delayed writes in the one nor remembered
        // values in the other would pass.
        using var reader = PreferencesStore.Open(Path.GetDirectoryName(writer.Path)!);
        Assert.Equal("v1", reader.GetString("k"));
        writer.SetString("k", "v2");
        Assert.Equal("v2", reader.GetString("k"));
    }

    [Fact]
    public void KindsAreKeptApartAndDefaultsAnswerMissingKeys()
    {
        using var store = PreferencesStore.OpenInMemory();
        store.SetString("s", "12");
        store.SetInt("i", 12);
        // No conversion takes place between kinds: the text "12" is not read as an int, and the
        // int 12 is not widened to a float. A mismatch gives the default, just like a missing key.
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(1.5f, store.GetFloat("i", 1.5f));
        Assert.True(store.HasKey("s"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));

        store.SetInt("s", 3); // a set replaces the kind as well
        Assert.Equal(3, store.GetInt("s"));
        store.DeleteAll();
        Assert.False(store.HasKey("s"));
        Assert.False(store.HasKey("i"));
    }

    [Fact]
    public void ATransactionLandsWholeOrNotAtAll()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var store = PreferencesStore.OpenTemp();
        store.SetInt("Coins", 100);

        Assert.True(store.Transaction(() =>
        {
            store.SetInt("Coins", 150);
            store.SetString("Claimed_3", "1");
            Assert.True(store.Transaction(() => store.SetInt("Nested", 1))); // joins the outer one
        }));
        Assert.Equal(150, store.GetInt("Coins"));
        Assert.Equal("1", store.GetString("Claimed_3"));
        Assert.Equal(1, store.GetInt("Nested"));

        // The callback throws after a set and a delete. `Transaction` does not pass the exception
        // on; it undoes both changes, logs the error and returns false.
        Assert.False(store.Transaction(() =>
        {
            store.SetInt("Coins", 999);
            store.DeleteKey("Claimed_3");
            throw new InvalidOperationException("grant failed");
        }));
        // 150 and not 100: only the failed transaction is undone, while the one committed before
        // it stands.
        Assert.Equal(150, store.GetInt("Coins"));
        Assert.Equal("1", store.GetString("Claimed_3"));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("rolled back") && l.Contains("grant failed"));
    }

    [Fact]
    public void AFileThatIsNoDatabaseIsSetAsideWithItsLogFiles()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        WithFolder(directory =>
        {
            var path = Path.Combine(directory, PreferencesStore.FileName);
            var garbage = new byte[8192];
            new Random(5).NextBytes(garbage);
            // The garbage and its log are written as a pair, and both must end up under the same
            // new name, so that a kept database can still be matched with its log.
            File.WriteAllBytes(path, garbage);
            File.WriteAllText(path + "-wal", "not a log");

            using (var store = PreferencesStore.Open(directory))
            {
                // The fresh store takes over the original path, so later starts find it as usual.
                Assert.Equal(path, store.Path);
                Assert.False(store.HasKey("anything"));
                store.SetInt("fresh", 1);
                Assert.Equal(1, store.GetInt("fresh"));
            }

            var main = KeptFile(directory);
            Assert.Equal(garbage, File.ReadAllBytes(main));
            Assert.Equal("not a log", File.ReadAllText(main + "-wal"));
            Assert.Contains("kept as " + main, Assert.Single(log.Of(LogLevel.Error)));
        });
    }

    [Fact]
    public void ADatabaseFailingItsIntegrityCheckIsSetAside()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        WithFolder(directory =>
        {
            // 400 values of 200 characters fill about 80000 bytes, many pages of 4096. Closing the
            // store brings them from the log into the main file, which is the file damaged below.
            using (var store = PreferencesStore.Open(directory))
                for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 200));
            var path = Path.Combine(directory, PreferencesStore.FileName);
            var bytes = File.ReadAllBytes(path);
            // The damage starts at byte 4196, so the file header stays intact and the file still
            // looks like a database from its beginning. Every seventh byte after that is
            // overwritten, and the length does not change.
            for (int i = 4096 + 100; i < bytes.Length; i += 7) bytes[i] = 0xA5; // every page after the first
            File.WriteAllBytes(path, bytes);

            using (var store = PreferencesStore.Open(directory))
            {
                Assert.False(store.HasKey("key1"));
                store.SetInt("fresh", 1);
            }
            Assert.Equal(bytes.Length, new FileInfo(KeptFile(directory)).Length);
            Assert.Contains("could not be used", Assert.Single(log.Of(LogLevel.Error)));
        });
    }

    /// <summary>
    /// The pattern also matches the `-wal` and `-shm` files moved along with a database, so they
    /// are filtered out. `Assert.Single` fails when nothing was kept as well as when two databases
    /// were.
    /// </summary>
    private static string KeptFile(string directory)
        => Assert.Single(Directory.GetFiles(directory, PreferencesStore.FileName + ".broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));

    /// <summary>
    /// Gives the body an empty folder and deletes it even when an assertion fails. The body must
    /// close its stores before it returns, as open files can block the deletion.
    /// </summary>
    private static void WithFolder(Action<string> body)
    {
        var directory = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try { body(directory); }
        finally { Directory.Delete(directory, true); }
    }

    [Fact]
    public void TempStoresAreRemovedAndAContextWithoutAStoreWarns()
    {
        string folder;
        using (var store = PreferencesStore.OpenTemp())
        {
            // The path is read while the store is open; disposing the store then removes the whole
            // folder.
            folder = Path.GetDirectoryName(store.Path)!;
            store.SetInt("x", 1);
        }
        Assert.False(Directory.Exists(folder));

        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // No store was set in this context, so the first read of `Current` makes one in memory and
        // warns. The second read must return the same object, without a second warning.
        var current = PreferencesStore.Current;
        Assert.Null(current.Path);
        Assert.Same(current, PreferencesStore.Current);
        Assert.Single(log.Of(LogLevel.Warning), l => l.Contains("in memory"));
        current.Dispose();
    }

    [Fact]
    public void DataFolderRefusesWhatIsNotAUsableFolder()
    {
        var root = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var file = Path.Combine(root, "file");
            File.WriteAllText(file, "x");
            // A row holds the command-line option, the value of the environment variable, and a
            // fragment of the error. With a null option the environment decides, and the message
            // names the variable instead of the option. An option that is present but empty or
            // blank is refused and does not fall through to the environment.
            foreach (var (option, environment, fragment) in new (string?, string?, string)[]
            {
                (file, null, $"--data-dir \"{file}\": not a folder (a file is there)"),
                (Path.Combine(file, "under"), null, "--data-dir"),
                ("", null, "--data-dir \"\": not a folder (empty)"),
                ("  ", null, "(empty)"),
                (null, "", "BOLTWORK_DATA_DIR \"\": not a folder (empty)"),
                (null, file, "BOLTWORK_DATA_DIR"),
                ("bad\0name", null, "--data-dir"),
            })
            {
                Assert.False(DataFolder.TryResolve(option, out _, out var error, _ => environment), fragment);
                Assert.StartsWith("boltwork: ", error);
                Assert.Contains(fragment, error);
                Assert.Contains("not a folder", error);
                // The message has to fit on one line, even for a path with a NUL character in it.
                Assert.DoesNotContain('\n', error);
            }
            Assert.Equal("x", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void DataFolderPrefersOptionThenEnvironment()
    {
        var root = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Both sources are given and the option wins. The folder did not exist before, so
            // resolving also creates it.
            Assert.True(DataFolder.TryResolve(Path.Combine(root, "opt"), out var fromOption, out _, _ => Path.Combine(root, "env")));
            Assert.Equal(Path.Combine(root, "opt"), fromOption);
            Assert.True(Directory.Exists(fromOption));
            Assert.True(DataFolder.TryResolve(null, out var fromEnvironment, out _, _ => Path.Combine(root, "env")));
            Assert.Equal(Path.Combine(root, "env"), fromEnvironment);
            // With neither source given, the result is a default folder: an absolute path ending
            // in `Boltwork`.
            Assert.True(DataFolder.TryResolve(null, out var fallback, out _, _ => null));
            Assert.EndsWith("Boltwork", fallback);
            Assert.True(Path.IsPathRooted(fallback));

            var options = new CommandOptions();
            var dataDir = DataFolder.DeclareOption(options);
            var args = new List<string> { "dev", "--data-dir", "/x/y", "codec" };
            // `TryTake` removes the option and its value from the list and keeps the order of the
            // rest, so `dev` and `codec` remain for the command itself. The path is only parsed
            // here; no folder is made.
            Assert.True(options.TryTake(args, "boltwork", out var taken, out _));
            Assert.Equal("/x/y", taken.Get(dataDir));
            Assert.Equal(new[] { "dev", "codec" }, args);
            args = new List<string> { "--data-dir=/z" };
            Assert.True(options.TryTake(args, "boltwork", out taken, out _));
            Assert.Equal("/z", taken.Get(dataDir));
            Assert.Empty(args);
            // The option is the last argument, so no value follows it, and parsing fails with a
            // message.
            Assert.False(options.TryTake(new List<string> { "--data-dir" }, "boltwork", out _, out var error));
            Assert.Contains("needs a folder", error);
        }
        finally
        {
            // The root exists only once `TryResolve` has created a folder in it. Without this
            // check a failure before that point would be hidden by the exception from `Delete`.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
