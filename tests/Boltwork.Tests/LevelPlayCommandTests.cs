/*
 * Plays, saves and validates block and model levels through the developer console, with tables
 * that lie beside the test assembly. Run hands the arguments to the console and returns the exit
 * code with the non-empty output lines, on which the tests rest. With a given seed the taps lead
 * to the same game, so whole outputs can be compared, also between a plain run and one that
 * resumes after each action. The broken tables hold levels that must be refused, each with its
 * reason.
 */
using Boltwork.Dev;

namespace Boltwork.Tests;

public class LevelPlayCommandTests
{
    /// <summary>
    /// The paths start at the assembly's folder, so the tests do not depend on the directory they
    /// are started from.
    /// </summary>
    private static readonly string s_Table = Path.Combine(AppContext.BaseDirectory, "Data", "block-levels.txt");
    private static readonly string s_Broken = Path.Combine(AppContext.BaseDirectory, "Data", "block-levels-broken.txt");

    private static readonly string s_Models = Path.Combine(AppContext.BaseDirectory, "Data", "model-levels.txt");
    private static readonly string s_BrokenModels = Path.Combine(AppContext.BaseDirectory, "Data", "model-levels-broken.txt");
    private static readonly string s_Cover = Path.Combine(AppContext.BaseDirectory, "Data", "model-cover.json");

    /// <summary>
    /// Carriage returns are trimmed and empty lines dropped, so the same expected lines hold on
    /// each platform and an index such as [0] or [^1] meets a line with text.
    /// </summary>
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = DevConsole.Run(args, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void Play_PrintsEachScriptAndACoveredScrewOnlyShakes()
    {
        var (code, lines) = Run("play", "--block", s_Table, "--id", "1", "--seed", "42", "--taps", "4,1,3,0,5,2", "--quiet");
        Assert.Equal(0, code);
        Assert.Equal("block level 1: 6 screws, 3 block(s), 1 board(s), difficulty 0", lines[0]);
        Assert.Contains("-- tap 0: covered by block 1: it only shakes", lines);
        Assert.Contains(lines, l => l.StartsWith("-- tap 4 (colour ", StringComparison.Ordinal));
        Assert.Contains("   StepType: LayoutToBox, ItemIndex: 4, MoveIndex: 0, IsLast: True", lines);
        // The same seed plays the same game, with or without resuming after every action.
        Assert.Equal(lines, Run("play", "--block", s_Table, "--id", "1", "--seed", "42", "--taps", "4,1,3,0,5,2", "--quiet").Lines);
        var resumed = Run("play", "--block", s_Table, "--id", "1", "--seed", "42", "--taps", "4,1,3,0,5,2", "--quiet", "--resume").Lines;
        // Only the line that reports 0 scripts is taken out. A resume that had scripts left to
        // play would print another number, stay in the list and fail the comparison.
        Assert.Equal(lines, resumed.Where(l => l != "-- resumed: 0 script(s)"));
    }

    [Fact]
    public void Play_FinishesALevelAndRefusesWhatItCannotRead()
    {
        // The first six taps take each of the six screws once, with 0 last as it starts out
        // covered. The level is then won, and the seventh tap is only answered with a message.
        var lines = Run("play", "--block", s_Table, "--id", "1", "--seed", "42", "--taps", "4,1,3,5,2,0,0", "--quiet").Lines;
        Assert.Contains("== won", lines);
        Assert.Contains("-- 0: the level is won; nothing more is played", lines);
        Assert.Equal((1, "no block level 9 in the table"), (Run("play", "--block", s_Table, "--id", "9").Code, Run("play", "--block", s_Table, "--id", "9").Lines[0]));
        Assert.Equal("block level 3 refused: 4 screws, not a multiple of 3: the last box could never fill",
            Run("play", "--block", s_Broken, "--id", "3").Lines[^1]);
        // A tap that is no number is wrong usage and gives 2, while a table that cannot be opened
        // gives 1.
        Assert.Equal(2, Run("play", "--block", s_Table, "--id", "1", "--taps", "4,jump").Code);
        Assert.Equal(1, Run("play", "--block", "no-such-file.txt", "--id", "1").Code);
    }

    [Fact]
    public void Roundtrip_ReadsTheSaveBackToTheSameText()
    {
        var (code, lines) = Run("roundtrip", "--block", s_Table, "--id", "2", "--seed", "3", "--taps", "2,3,7,8");
        Assert.Equal(0, code);
        // Both prefixes are cut off, so the saved text and the text written after reading it back
        // are compared character by character.
        Assert.Equal(lines[0]["save ".Length..], lines[1]["read ".Length..]);
        Assert.Equal("same", lines[2]);

        // 270 degrees is the same turn as -90, yet the reader refuses it because it is not among
        // the grid directions. If the save held no such rotation, nothing would be replaced and
        // the exit code 1 below would not come.
        var damaged = lines[0]["save ".Length..].Replace("0_0_-90;", "0_0_270;");
        var refused = Run("roundtrip", "--save", damaged);
        Assert.Equal(1, refused.Code);
        Assert.StartsWith("refused: screw 3 rotation (0, 0, 270) is no grid direction", refused.Lines[^1]);
    }

    [Fact]
    public void Validate_ListsEveryRefusedLineWithItsReason()
    {
        var (code, lines) = Run("validate", s_Broken);
        Assert.Equal(1, code);
        // Validation goes on after a refused line, so one run names all three, and a single
        // refusal is enough for exit code 1.
        Assert.Equal(new[]
        {
            "line 3 (level 3): 4 screws, not a multiple of 3: the last box could never fill",
            "line 4 (level 4): field 3 (difficulty) is not an integer: \"x\"",
            "line 5 (level 5): screw 0 rotation (0, 0, 270) is no grid direction",
            "5 level(s), 2 accepted, 3 refused",
        }, lines);
        // Single demands that a table without refusals prints its summary and nothing more.
        Assert.Equal((0, "2 level(s), 2 accepted, 0 refused"), (Run("validate", s_Table).Code, Run("validate", s_Table).Lines.Single()));
    }

    [Fact]
    public void PlayModel_HandsOverTheViewsAndAScrewWhoseExposureFailsOnlyShakes()
    {
        var (code, lines) = Run("play-model", "--model", s_Models, "--id", "1", "--cover", s_Cover, "--seed", "3", "--taps", "0,2,4,5,1,3,0,2", "--quiet");
        Assert.Equal(0, code);
        Assert.Equal("model level 1 \"Robot\": 6 screws, 3 part(s), physics Spin, difficulty 0", lines[0]);
        Assert.Contains("-- tap 0: covered by part 1: it only shakes", lines);
        Assert.Contains("-- tap 2: covered by part 2: it only shakes", lines);
        // Once part 2 has lost screws 4 and 5 it falls away, and screw 2 can be taken.
        Assert.Contains(lines, l => l.StartsWith("-- tap 2 (colour ", StringComparison.Ordinal));
        // Of the six screws 0 to 5, the hints leave out 0 and 2, the two that are covered at the
        // start.
        Assert.Contains("   tap hints: [1,3,4,5]", lines);
        var resumed = Run("play-model", "--model", s_Models, "--id", "1", "--cover", s_Cover, "--seed", "3", "--taps", "0,2,4,5,1,3,0,2", "--quiet", "--resume").Lines;
        Assert.Equal(lines, resumed.Where(l => l != "-- resumed: 0 script(s)"));
        // A model level cannot be played without its cover file; leaving out --cover is wrong
        // usage.
        Assert.Equal(2, Run("play-model", "--model", s_Models, "--id", "1").Code);
    }

    [Fact]
    public void ModelRoundtripAndValidate()
    {
        var (code, lines) = Run("roundtrip", "--model", s_Models, "--cover", s_Cover, "--id", "2", "--taps", "0,3");
        Assert.Equal((0, "same"), (code, lines[^1]));
        // Here --model stands without a path and only tells which kind of save follows. The name
        // is changed between its "#" separators, so the rest of the save stays valid and the name
        // alone causes the refusal.
        var refused = Run("roundtrip", "--model", "--save", lines[0]["save ".Length..].Replace("#Crane#", "#Crane,2#"));
        Assert.Equal("refused: model name \"Crane,2\" holds \",\"", refused.Lines[^1]);

        Assert.Equal(new[]
        {
            "line 3 (level 3): model name \"Big,Robot\" holds \",\"",
            "line 4 (level 4): screw 2 is in no part",
            "4 level(s), 2 accepted, 2 refused",
        }, Run("validate", s_BrokenModels, "--model").Lines);
    }
}
