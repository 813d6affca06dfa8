/*
 * Checks the developer commands for codecs, screen sizes and versions, and how the program treats
 * its saved-data folder. The command theory calls the console directly inside a test context,
 * while the folder tests go through Program.Run, which reads --data-dir before the command. Where
 * an environment variable or a kill is involved, the program runs as a process of its own. The
 * tests that write to disk use a new temporary folder and delete it in a finally block.
 */
using Boltwork.Dev;
using Boltwork.Engine;

namespace Boltwork.Tests;

public class FoundationDevCommandTests
{
    /// <summary>
    /// The map codec keeps what it read before the bad entry, {1: 5, 2: 6}, and loses 3_7 after it,
    /// while the vector list comes back empty. In the second screen line the top inset is what the
    /// safe area leaves over: 2400 - 60 - 2220 = 120.
    /// </summary>
    [Theory]
    [InlineData("codec map 1_5,2_6,bad,3_7", 0, "read:    False\nvalue:   {1: 5, 2: 6}\nwritten: \"1_5,2_6\"")]
    [InlineData("codec int (5)", 0, "value:   -5")]
    [InlineData("codec decimal 4.90", 0, "written: \"4.90\"")]
    [InlineData("codec time abc", 0, "read:    False\nvalue:   1970-01-01 00:00:00.0000000")]
    [InlineData("codec vec2i 1,,2", 0, "value:   (1, 2)")]
    [InlineData("codec veclist 1_2,3_x", 0, "read:    False\nvalue:   []")]
    [InlineData("codec split Level2 ,a", 0, "kept:    [\"\", \"a\"]")]
    [InlineData("codec shortname dir/x.bytes .bytes", 0, "[\"x\"]")]
    [InlineData("codec nonsense x", 2, "usage")]
    [InlineData("screen 1536 2048", 0, "UISize      (1440, 1920)")]
    [InlineData("screen 1080 2400 60 2220", 0, "BottomTop   (60, 120)")]
    [InlineData("screen 0 10", 1, "refused")]
    [InlineData("version 3.10.2", 0, "VersionToInt 402\nIsTestMode   False")]
    [InlineData("version 1.9.9", 0, "IsTestMode   True")]
    public void CommandsPrintWhatTheFoundationAnswers(string line, int code, string expected)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        // The expected texts hold "\n" between their lines, so the writer must not use the
        // platform's own line ending.
        var output = new StringWriter { NewLine = "\n" };
        Assert.Equal(code, DevConsole.Run(line.Split(' '), output));
        Assert.Contains(expected, output.ToString());
    }

    [Fact]
    public void TheDataFolderOptionPlacesTheSavedData()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(new[] { "--data-dir", folder, "dev", "status" }, output));
            Assert.Contains("saved data   " + Path.Combine(folder, "preferences.db"), output.ToString());
            Assert.Contains("settings     vibrate True, music True", output.ToString());

            // Running the game now opens the window; the "=" form is read the same way.
            output = new StringWriter();
            Assert.Equal(0, Program.Run(new[] { "--data-dir=" + folder, "--help" }, output));
            Assert.Contains("usage:", output.ToString());
            Assert.True(File.Exists(Path.Combine(folder, "preferences.db")));
            // SQLite removes its write-ahead file when the last connection closes cleanly, so a
            // leftover here would mean that the run had kept the store open.
            Assert.False(File.Exists(Path.Combine(folder, "preferences.db-wal"))); // closed at the end of the run

            output = new StringWriter();
            Assert.Equal(2, Program.Run(new[] { "--data-dir" }, output));
            Assert.Contains("--data-dir needs a folder", output.ToString());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ADataFolderThatIsNoFolderStopsTheGameAndEveryDevCommandWithExitCodeTwo()
    {
        var root = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var file = Path.Combine(root, "file");
            File.WriteAllText(file, "x");
            // Three paths that cannot serve as a folder (an existing file, a path below that file,
            // and an empty name) are each tried with two dev commands and a headless run.
            foreach (var folder in new[] { file, Path.Combine(file, "under"), "" })
            foreach (var command in new[] { new[] { "dev", "status" }, new[] { "dev", "codec", "int", "5" }, new[] { "--headless", "--frames", "5" } })
            {
                // A new context for each pair keeps one refused run from influencing the next.
                using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
                var output = new StringWriter();
                Assert.Equal(2, Program.Run(new[] { "--data-dir", folder }.Concat(command).ToArray(), output));
                // Single also demands that nothing else is printed: the run must stop before the
                // command writes a line of its own.
                var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith($"boltwork: --data-dir \"{folder}", line);
                Assert.Contains("not a folder", line);
            }
            // The refusals must leave the file in the folder's place as it was.
            Assert.Equal("x", File.ReadAllText(file));

            // The variable is given to a separate process, so it cannot leak into other tests. An
            // exception that escaped the program would also show there, as "Unhandled" on the
            // error stream.
            var (code, stdout, stderr) = ProgramRunner.Run("dev status", withDisplay: false, new Dictionary<string, string> { ["BOLTWORK_DATA_DIR"] = file });
            Assert.Equal(2, code);
            Assert.Contains("boltwork: BOLTWORK_DATA_DIR", stdout + stderr);
            Assert.DoesNotContain("Unhandled", stderr);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

public class KilledRunTests
{
    [Fact]
    public void ARunKilledAtASeededFrameLeavesTheStoreIntactForTheNextStart()
    {
        var data = Directory.CreateTempSubdirectory("bw-kill").FullName;
        try
        {
            // The start-up's saves come in its first frames: the kill lands among them.
            int line = new Random(17).Next(2, 12); // after the first line, which comes before the saved value is set
            var printed = ProgramRunner.RunAndKill($"--headless --frames 400 --data-dir {data} --set-pref CurrentLevel_1=12", line);
            Assert.NotEmpty(printed);

            var path = Path.Combine(data, "preferences.db");
            // Without pooling, disposing the connection really closes the file. A pooled one could
            // hold it open during the next start and when the folder is deleted.
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using var check = connection.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar());
                check.CommandText = "SELECT value FROM prefs WHERE key = 'CurrentLevel_1'";
                // SQLite hands integers back as long, so the expected value has to be 12L; an int
                // 12 would not equal the boxed result.
                Assert.Equal(12L, check.ExecuteScalar());
            }

            // This start gets no --set-pref and has to work with the store the killed run left
            // behind.
            var (code, output, err) = ProgramRunner.Run($"--headless --frames 200 --data-dir {data}", withDisplay: false);
            Assert.True(code == 0, err + output);
            Assert.Contains("scene Home", output);
            Assert.DoesNotContain("could not be used", err);
            // An intact store must be used as it is, with no copy marked as broken beside it.
            Assert.Empty(Directory.GetFiles(data, "preferences.db.broken-*"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
