/*
 * Runs `dev progress walk` and `dev economy` inside the test process and checks their reports and
 * the files they leave. Walk and Economy enter a new engine context on each call, so only the data
 * folder carries state over; this is why a second call can stand for a later start of the
 * application. Most runs fix the clock with `--fake-now`, which makes time limits and heart timers
 * exact.
 */
using Boltwork.Engine;

namespace Boltwork.Tests;

public sealed class ProgressDevCommandTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. A refused command may never create it, which is
    /// why Dispose checks that it exists.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private string Walk(string script, params string[] options)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        // `--data-dir` belongs to the program, so it stands before `dev`; the walk's own options
        // follow the script. The exit code is checked here, so callers need only look at the text.
        Assert.Equal(0, Program.Run(new[] { "--data-dir", m_Folder, "dev", "progress", "walk", script }.Concat(options).ToArray(), output));
        return output.ToString();
    }

    [Fact]
    public void AWalkSavesInTheDataFolderAndAFreshStartResumesWithinTenMinutesOnly()
    {
        // The kill comes after one screw has been taken, and nine minutes stay within the limit of
        // ten. The second enter therefore resumes with 1 screw off the board and leaves PlayTimes
        // at 1.
        var first = Walk("enter; tap 3; tap 5; kill; wait 9m; enter", "--level", "1", "--fake-now", "2024-03-01T12:00:00");
        Assert.Contains("enter: level 1 (BlockType 2 \"Plate2\") fresh, 0/27 screws collected, 0 off the board; PlayTimes 1", first);
        Assert.Contains("tap 3: 1 action(s)", first);
        Assert.Contains("tap 5: covered; nothing happens", first);
        Assert.Contains("enter: level 1 (BlockType 2 \"Plate2\") resumed, 0/27 screws collected, 1 off the board; PlayTimes 1", first);
        Assert.True(File.Exists(Path.Combine(m_Folder, "standins", "analytics.jsonl")));

        // A later invocation is a later start of the application on the same saved data.
        var second = Walk("wait 11m; enter", "--fake-now", "2024-03-01T12:00:00");
        // This run's clock starts at 12:00 again and reads 12:11 at the enter, more than ten
        // minutes after the first walk's taps. The level starts afresh, and PlayTimes rises to 2.
        Assert.Contains("enter: level 1 (BlockType 2 \"Plate2\") fresh, 0/27 screws collected, 0 off the board; PlayTimes 2", second);
    }

    [Fact]
    public void AWalkWithoutHeartsPlaysIntoTheRefillWhoseCoinsFillTheHeartsAndStartTheLevel()
    {
        // The two preferences start the walk with 0 hearts and 190 coins. Closing the refill
        // changes neither, so the next play opens it again; paying takes all 190 coins, fills the
        // hearts to 5 and starts the level.
        var walk = Walk("play; refill close; play; refill coins", "--level", "12", "--fake-now", "2024-03-01T12:00:00",
            "--set-pref", "HeartData_1=0_0", "--set-pref", "CurrencyData_1=0_190");
        Assert.Contains("start: the privacy notice was accepted\n", walk);
        Assert.Contains("play: the refill dialog is open; hearts 0 of 5, coins 190\n"
                        + "refill close: at home; hearts 0 of 5, coins 190\n"
                        + "play: the refill dialog is open; hearts 0 of 5, coins 190\n"
                        + "refill coins: level 12 started (enter way 5); hearts 5 of 5, coins 0\n", walk);
    }

    [Fact]
    public void AGuideWalkFollowsTheFirstLessonToTheWinAndLogsItsStepsAndSavesItDone()
    {
        var walk = Walk("play; guide", "--fake-now", "2024-03-01T12:00:00");
        // The lines are matched as one block, so their order counts and no step 2 may appear
        // between 1 and 3.
        Assert.Contains("guide: the First lesson of level 0\n"
                        + "guide: step 0 ScrewToBox \"Tap the screw to send it into the box of its colour!\"\n"
                        + "guide: step 1 RotateModel \"Swipe to turn the model and find more screws.\"\n"
                        + "guide: step 3 Play \"Clear every screw to win!\"\n", walk);
        Assert.Contains("guide: the lesson is done; state Success\n", walk);
        // Each line of the file is a JSON object of its own, and other events are filtered out
        // before the parameters are read. The query is lazy: the file is read when the comparison
        // below enumerates it.
        var ids = File.ReadLines(Path.Combine(m_Folder, "standins", "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out var name) && name.GetString() == "Guide")
            .Select(e => $"{e.GetProperty("params").GetProperty("guide_id").GetInt32()} {e.GetProperty("params").GetProperty("guide_name").GetString()}");
        // Id 0 is the start, and each step is logged under its number plus one: step 3, Play,
        // becomes id 4.
        Assert.Equal(["0 Start", "1 ScrewToBox", "2 RotateModel", "4 Play"], ids);
        // The store is opened after the walk has ended and is closed when the method returns,
        // before Dispose deletes the folder.
        using var store = Boltwork.Engine.Storage.PreferencesStore.Open(m_Folder);
        Assert.Equal("1", store.GetString("HasGuided_First_1"));
    }

    [Theory]
    [InlineData("play; refill cash")]
    [InlineData("enter; jump 3")]
    [InlineData("tap x")]
    [InlineData("guide 3")]
    [InlineData("wait 9 minutes")]
    public void ABadStepIsRefusedBeforeAnythingRuns(string script)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--data-dir", m_Folder, "dev", "progress", "walk", script }, output));
        Assert.Contains("is not a step", output.ToString());
        // Some scripts begin with a valid step, such as `enter; jump 3`. The missing preferences
        // file shows that not even that step was run.
        Assert.False(File.Exists(Path.Combine(m_Folder, "preferences.db")));
    }

    private string Economy(params string[] options)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        Assert.Equal(0, Program.Run(new[] { "--data-dir", m_Folder, "dev", "economy" }.Concat(options).ToArray(), output));
        return output.ToString();
    }

    [Fact]
    public void TheEconomyOfTheDataFolderShowsHeartsComingBackAcrossClosedTime()
    {
        var first = Economy("--fake-now", "2024-03-01T12:00:00", "--use-heart", "--gain-coins", "30");
        // Gaining 30 coins gives 130, so a new folder starts with 100. One heart spent leaves 4 of
        // 5, and the next is due 20 minutes after 12:00.
        Assert.Contains("gain-coins: 30 added\nuse-heart: one spent\ncoins: 130 owned, 130 shown\nprops: Drill 0, Broom 0, Hammer 0, Magnet 0\n"
                        + "hearts: 4 of 5\nheart timer: next heart at 2024-03-01 12:20:00 (in 20m 0s)\nunlimited hearts: none\n", first);

        // At 13:40, 100 minutes have passed and the one missing heart needed 20, so the hearts are
        // full and the timer is gone. No option changes anything in this call.
        var later = Economy("--fake-now", "2024-03-01T13:40:00");
        Assert.Contains("coins: 130 owned, 130 shown\n", later);
        Assert.Contains("hearts: 5 of 5\nheart timer: none\n", later);
    }
}
