/*
 * Checks that LevelValidator refuses damaged block and model levels, and damaged saves of both,
 * with a reason that names the fault. Each case starts from a text that passes and changes as
 * little as it can, so that the expected rule is the one that answers. The Try methods return the
 * reason and a null level, while the Load methods log the reason and return null, as an error for
 * a level text and as a warning for a save. The two test classes follow the same pattern, one for
 * each kind of level.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>Each refusal of the block level validator and of the restore check, one small fixture per fault.</summary>
public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case and disposes it afterwards, so no case sees
    /// log lines from another.
    /// </summary>
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    // Three screws on block 0: on top, right and left; nothing covers them.
    private static readonly string[] s_Screws = { "0_1_0", "1_0_0@0_0_-90", "-1_0_0@0_0_90" };

    /// <summary>
    /// With no arguments this gives a level that passes, so a case names just the field it damages.
    /// </summary>
    private static string Line(string colors = "0_1", string[]? screws = null, string[]? blocks = null, string[]? boards = null)
        => BlockFixtures.Line(1, colors, screws ?? s_Screws, blocks ?? new[] { "0_0_0:0_1_2" }, boards);

    public static IEnumerable<object[]> RefusedLines()
    {
        // The reason is matched as a part of the message, so a case may give a shortened form of
        // it.
        object[] Case(string line, string reason) => new object[] { line, reason };
        yield return Case(Line(screws: Array.Empty<string>(), blocks: new[] { "0_0_0:" }), "no screws");
        // The fourth screw is well placed and listed by the block, which leaves the count as the
        // sole fault.
        yield return Case(Line(screws: s_Screws.Append("0_-1_0@0_0_180").ToArray(), blocks: new[] { "0_0_0:0_1_2_3" }), "4 screws, not a multiple of 3");
        // Written out by hand because the numbers must disagree with the list order. The block
        // names screw 5 as well, so the text agrees with itself and breaks nothing but the
        // numbering rule.
        yield return Case("1#0_1#0#0,0_1_0,0_0_0|5,1_0_0,0_0_-90|2,-1_0_0,0_0_90#0,0_0_0,0_0_0;0_5_2##0_0_0#1", "screw 1 of the list is numbered 5");
        yield return Case(Line(colors: ""), "no colours");
        yield return Case(Line(colors: "0_-1"), "colour -1");
        yield return Case("1#0#0#0,0_1_0,0_0_0|1,1_0_0,0_0_-90|2,-1_0_0,0_0_90#1,0_0_0,0_0_0;0_1_2##0_0_0#1", "block 0 of the list is numbered 1");
        yield return Case("1#0#0#0,0_1_0,0_0_0|1,1_0_0,0_0_-90|2,-1_0_0,0_0_90#0,0_0_0,0_0_0;0_1_2#3,0_1_0,0_0_0;0_0_0;0;0#0_0_0#1",
            "board 0 of the list is numbered 3");
        yield return Case(Line(blocks: new[] { "0_0_0:0_1" }), "screw 2 is in no block");
        yield return Case(Line(blocks: new[] { "0_0_0:0_1_2", "0_2_0:2" }), "screw 2 is in blocks 0 and 1");
        yield return Case(Line(blocks: new[] { "0_0_0:0_1_1_2" }), "block 0 lists screw 1 twice");
        yield return Case(Line(boards: new[] { "0_1_0:0_0_0:0:0", "0_1_0:0_0_0:0:0" }), "screw 0 is in boards 0 and 1");
        yield return Case(Line(boards: new[] { "0_1_0:0_0_0:0_0:0" }), "board 0 lists screw 0 twice");
        yield return Case(Line(boards: new[] { "0_1_0:0_0_0:0:13" }), "board 0 has shape 13");
        // The turn value is entry, step and flip. This case and the three below go through them in
        // turn; how many steps are allowed depends on the shape: shape 0 has step 0 alone, shape 1
        // has 0 to 3.
        yield return Case(Line(boards: new[] { "0_1_0:1_0_0:0:0" }), "board 0 turn entry 1");
        yield return Case(Line(boards: new[] { "0_1_0:0_1_0:0:0" }), "board 0 turn step 1 is not 0 to 0");
        yield return Case(Line(boards: new[] { "0_1_0:0_-1_0:0:1" }), "board 0 turn step -1 is not 0 to 3");
        yield return Case(Line(boards: new[] { "0_1_0:0_0_2:0:0" }), "board 0 flip 2");
        yield return Case(Line(boards: new[] { "0_1_0@0_90_0:0_0_0:0:0" }), "board 0 rotation");
        // 270 degrees is the same turn as the -90 in s_Screws, but the rotation must be written in
        // one of the known forms, so this one is refused.
        yield return Case(Line(screws: new[] { "0_1_0@0_0_270", s_Screws[1], s_Screws[2] }), "screw 0 rotation");
        yield return Case("1#0_1#0#0,0_1_0", "4 fields, 8 needed");
        yield return Case("1#0_1#0#0,0_1_0,0_0_0|1,1_0_0#0,0_0_0,0_0_0;0_1##0_0_0#1", "field 4: screw entry 1 does not read");
        // Colours the game cannot draw, or that do not read.
        yield return Case(Line(colors: "0_12"), "colour 12: colours are 0 to 11");
        // The second colour is a digit outside ASCII, which must not read as a number.
        yield return Case(Line(colors: "0_١"), "field 2 (colours) is not integers");
        yield return Case(Line(colors: "0_1x"), "field 2 (colours) is not integers");
        // A screw beside its block rather than on a face: the cell the exposure rule reads is not its cover.
        yield return Case(Line(screws: new[] { s_Screws[0], s_Screws[1], "-1_0_1@0_0_90" }), "screw 2 at (-1, 0, 1) facing (-1, 0, 0) is not on a face of its block 0 at (0, 0, 0)");
        // Two blocks side by side, each holding a screw that faces the other: neither can ever be taken.
        yield return Case(Line(screws: new[] { "0_1_0", "1_0_0@0_0_-90", "1_0_0@0_0_90" }, blocks: new[] { "0_0_0:0_1", "2_0_0:2" }),
            "2 screws wait for each other");
        // The line ends in "#0_0_0#1", eight characters, so the cut removes root rotation and
        // scale and both are written again.
        yield return Case(Line()[..^8] + "#NaN_0_0#1", "root rotation NaN_0_0 is not a finite number");
        // 1e39 is beyond the range of a float and reads as infinity, which is why the message says
        // Infinity and not the text.
        yield return Case(Line()[..^2] + "#1e39", "root scale Infinity is not a finite number");
    }

    [Theory]
    [MemberData(nameof(RefusedLines))]
    public void LevelText_IsRefusedWithItsReason(string line, string reason)
    {
        Assert.False(LevelValidator.TryLoadBlockLevel(line, 0, false, out var level, out var actual));
        Assert.Null(level);
        Assert.Contains(reason, actual);
    }

    [Fact]
    public void LevelText_ThatPassesIsPlayable()
    {
        // A flip of 1 passes here, the counterpart to the refused flip of 2. Passing reason as the
        // assert message shows the refusal if the test fails.
        Assert.True(LevelValidator.TryLoadBlockLevel(Line(boards: new[] { "0_1_0:0_0_1:0:0" }), 0, false, out var level, out var reason), reason);
        Assert.NotNull(level);
        foreach (var line in new[] { BlockFixtures.Small, BlockFixtures.Tower, BlockFixtures.Column })
            Assert.True(LevelValidator.IsPlayable(BlockFixtures.Read(line), out reason), reason);
    }

    [Fact]
    public void ScrewsBeyondTheCapAreRefused()
    {
        const int tooMany = LevelValidator.MaxScrewNum + 3;
        var screws = Enumerable.Range(0, tooMany).Select(_ => "0_1_0").ToArray();
        var line = BlockFixtures.Line(1, "0_1", screws, new[] { "0_0_0:" + string.Join("_", Enumerable.Range(0, screws.Length)) });
        Assert.False(LevelValidator.TryLoadBlockLevel(line, 0, false, out _, out var reason));
        // Compared in full, so the cap has to be the rule that answers, ahead of any other count
        // rule.
        Assert.Equal($"{tooMany} screws, at most {LevelValidator.MaxScrewNum}", reason);
        // Refused by its count before anything is built: a damaged text with very many screws would
        // stall the level start long before the count check could refuse it.
        Assert.False(m_Context.Log.Contains("AllScrewColor"));

        // The save has its own entry point, so the cap is tested there too, with screws in saved
        // form: colour 0 and state 0.
        var save = WithField(4, string.Join("|", Enumerable.Range(0, tooMany).Select(i => $"{i},0_1_0,0_0_0;0;0")));
        Assert.False(LevelValidator.TryLoadBlockSave(save, out _, out reason));
        Assert.Equal($"{tooMany} screws, at most {LevelValidator.MaxScrewNum}", reason);
    }

    [Fact]
    public void Load_LogsTheRefusalAndTheLevelCountsAsMissing()
    {
        Assert.Null(LevelValidator.LoadBlockLevel(Line(colors: ""), 0, false));
        // The message carries the level number read from the text; with null there is none, so the
        // second message has no number.
        Assert.Equal("Block level 1 refused: no colours", m_Context.Log.Of(LogLevel.Error).Last());
        Assert.Null(LevelValidator.LoadBlockLevel(null, 0, false));
        Assert.Equal("Block level refused: empty text", m_Context.Log.Of(LogLevel.Error).Last());
    }

    // Small, by hand: colour 0 on screws 0-2, colour 1 on 3-5; screw 1 in box 0, screw 3 in hole 0.
    private const string Save =
        "1#0_1#0#0,0_1_0,0_0_0;0;0|1,0_3_0,0_0_0;0;3|2,1_2_0,0_0_-90;0;0|3,2_1_0,0_0_0;1;1|4,3_0_0,0_0_-90;1;0|5,1_0_0,0_0_-90;1;0" +
        "#0,0_0_0,0_0_0;0_5|1,0_2_0,0_0_0;1_2|2,2_0_0,0_0_0;3_4#0,2_1_0,0_0_0;0_1_0;3;1#0_30_0#1#0#" +
        "#0,0,1_-1_-1|1,1,-1_-1_-1|2,-2,-1_-1_-1|3,-2,-1_-1_-1#0_3|1_-1|2_-1|3_-1|4_-1##0#0;0;";

    /// <summary>
    /// Field numbers count from 1, as in the validator's messages. In a save, 4 holds the screws,
    /// 10 the colour map, 11 the boxes, 12 the holes, 13 the temporary area and 14 the collected
    /// count. The save parameter lets calls be nested when a case needs several changes.
    /// </summary>
    private static string WithField(int number, string value, string save = Save)
    {
        var fields = save.Split('#');
        fields[number - 1] = value;
        return string.Join("#", fields);
    }

    /// <summary>
    /// The index counts from 0 and is the screw's place in the list; the text replaces the whole
    /// entry, including colour and state.
    /// </summary>
    private static string WithScrew(int index, string text, string save = Save)
    {
        var screws = save.Split('#')[3].Split('|');
        screws[index] = text;
        return WithField(4, string.Join("|", screws), save);
    }

    /// <summary>
    /// Boxes 1 to 3 as they stand in Save, so a case can rewrite box 0 alone.
    /// </summary>
    private const string Boxes = "|1,1,-1_-1_-1|2,-2,-1_-1_-1|3,-2,-1_-1_-1";

    public static IEnumerable<object[]> RefusedSaves()
    {
        object[] Case(string save, string reason) => new object[] { save, reason };
        yield return Case(WithScrew(0, "0,0_1_0,0_0_270;0;0"), "screw 0 rotation (0, 0, 270) is no grid direction");
        yield return Case(WithField(11, "0,0,1_-1_-1|1,1,-1_-1_-1|2,-2,-1_-1_-1"), "3 boxes, 4 needed");
        yield return Case(WithField(11, "1,0,1_-1_-1|0,1,-1_-1_-1|2,-2,-1_-1_-1|3,-2,-1_-1_-1"), "box 0 of the list is numbered 1");
        // A box colour of -2 means locked and -1 means no colour; the first two boxes may not be
        // locked.
        yield return Case(WithField(11, "0,0,1_-1_-1|1,-2,-1_-1_-1|2,-2,-1_-1_-1|3,-2,-1_-1_-1"), "box 1 is locked");
        yield return Case(WithField(11, "0,7,1_-1_-1" + Boxes), "box 0 colour 7 is not a colour of the level");
        yield return Case(WithField(12, "0_3|1_-1|2_-1|3_-1"), "4 holes, 5 to 8 needed");
        yield return Case(WithField(12, "0_3|1_-1|2_-1|3_-1|4_-1|5_-1|6_-1|7_-1|8_-1"), "9 holes");
        yield return Case(WithField(12, "0_3|2_-1|2_-1|3_-1|4_-1"), "hole 1 of the list is numbered 2");
        yield return Case(WithField(11, "0,0,9_-1_-1" + Boxes), "box 0 names screw 9, not in the screw list");
        yield return Case(WithField(12, "0_17|1_-1|2_-1|3_-1|4_-1"), "hole 0 names screw 17");
        yield return Case(WithField(13, "8"), "the temporary area names screw 8");
        // State and place must agree in both directions: here the state claims a hole that does
        // not exist, and the next two cases place one screw twice.
        yield return Case(WithScrew(0, "0,0_1_0,0_0_0;0;1"), "screw 0 is in state Hole but in no hole");
        yield return Case(WithField(12, "0_3|1_3|2_-1|3_-1|4_-1"), "screw 3 in state Hole is placed 2 time(s)");
        yield return Case(WithField(13, "1"), "screw 1 in state Box is placed 2 time(s)");
        yield return Case(WithField(11, "0,0,-1_1_-1" + Boxes), "box 0 slots 0,0,-1_1_-1 are not filled from the first");
        yield return Case(WithField(11, "0,-1,1_-1_-1" + Boxes), "box 0 without a colour holds screws");
        // Three changes are needed to reach this rule: box 0 is emptied and loses its colour,
        // screw 1 goes back to its block so that its state still fits, and the colour map gets a
        // box to deal.
        yield return Case(WithField(10, "0_1", WithField(11, "0,-1,-1_-1_-1" + Boxes, WithScrew(1, "1,0_3_0,0_0_0;0;0"))),
            "box 0 has no colour while colours are still to deal");
        yield return Case(WithField(11, "0,0,1_4_-1" + Boxes, WithScrew(4, "4,3_0_0,0_0_-90;1;3")), "box 0 of colour 0 holds screw 4 of colour 1");
        // Screws 0 and 2 are set to the Box state too, so states and slots agree and fullness is
        // the fault. A full box is cleared during play, so a save must not contain one.
        yield return Case(WithField(11, "0,0,1_0_2" + Boxes, WithScrew(0, "0,0_1_0,0_0_0;0;3", WithScrew(2, "2,1_2_0,0_0_-90;0;3"))),
            "box 0 is full");
        yield return Case(WithScrew(0, "0,0_1_0,0_0_0;0;7"), "screw 0 has state 7");
        // No screw has the collected state, so the stored count of 3 contradicts the list.
        yield return Case(WithField(14, "3"), "3 screws counted as collected, 0 are");
        yield return Case(WithField(10, "0_0"), "colour map gives colour 0 0 boxes");
        // Box 1 already shows colour 1 and takes three screws; one more box in the colour map
        // makes room for 6, but the level has 3 of that colour.
        yield return Case(WithField(10, "1_1"), "3 screws of colour 1 to collect, boxes for 6");
        // Recolouring screw 5 makes four screws of colour 0, while box 0 is the one box for them
        // and takes three.
        yield return Case(WithScrew(5, "5,1_0_0,0_0_-90;0;0"), "4 screws of colour 0 to collect, boxes for 3");
    }

    [Theory]
    [MemberData(nameof(RefusedSaves))]
    public void Save_IsRefusedWithItsReason(string save, string reason)
    {
        // The save must still parse; this proves that the refusal comes from the consistency check
        // and not from the reader.
        Assert.NotNull(BlockLevelData.GetData(save));
        Assert.False(LevelValidator.TryLoadBlockSave(save, out var level, out var actual));
        Assert.Null(level);
        Assert.Contains(reason, actual);
    }

    [Fact]
    public void Save_ThatIsConsistentIsResumed()
    {
        Assert.True(LevelValidator.TryLoadBlockSave(Save, out var level, out var reason), reason);
        // Loading must not change anything: the level writes back exactly the text it came from.
        // The move into the box happens in Start.
        Assert.Equal(Save, level!.ToString());
        // Resuming moves the waiting screw of colour 1 into box 1.
        new LevelRulePlayer(level).Start();
        Assert.Equal(ScrewState.Box, level.ScrewList[3].State);
    }

    [Fact]
    public void Save_ThatIsDiscardedIsLogged()
    {
        Assert.Null(LevelValidator.LoadBlockSave(WithField(14, "3")));
        Assert.Contains("Saved block level 1 discarded: 3 screws counted as collected", m_Context.Log.Of(LogLevel.Warning).Single());
    }
}

/// <summary>The validator and restore check extended to model levels.</summary>
public sealed class ModelLevelValidatorTests : IDisposable
{
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    /// <summary>
    /// The length sets the number of screws: three, each with an empty white list.
    /// </summary>
    private static readonly string[] s_Three = { "", "", "" };

    /// <summary>
    /// A part is given as layer and screws, so the default puts screws 0 and 1 on layer 1 and screw
    /// 2 on layer 2.
    /// </summary>
    private static string Line(string name = "M", string colors = "0_1", string[]? whiteLists = null, string[]? parts = null, string physical = "0")
        => ModelFixtures.Line(1, name, colors, whiteLists ?? s_Three, parts ?? new[] { "1:0_1", "2:2" }, physical);

    public static IEnumerable<object[]> RefusedLines()
    {
        object[] Case(string line, string reason) => new object[] { line, reason };
        yield return Case(Line(whiteLists: Array.Empty<string>(), parts: new[] { "1:" }), "no screws");
        yield return Case(Line(whiteLists: new[] { "", "", "", "" }, parts: new[] { "1:0_1", "2:2_3" }), "4 screws, not a multiple of 3");
        yield return Case(Line(colors: ""), "no colours");
        yield return Case(Line(colors: "3_-2"), "colour -2");
        yield return Case(Line(name: "Big,Robot"), "model name \"Big,Robot\" holds \",\"");
        yield return Case(Line(name: ""), "field 2 (model name) is empty");
        yield return Case(Line(parts: new[] { "1:0_1" }), "screw 2 is in no part");
        yield return Case(Line(parts: new[] { "1:0_1_2", "2:2" }), "screw 2 is in parts 0 and 1");
        yield return Case(Line(parts: new[] { "1:0_1_1", "2:2" }), "part 0 lists screw 1 twice");
        // The replaced piece must match the generated text exactly. If the fixture's format
        // changes, Replace finds nothing, the line stays valid and the case fails.
        yield return Case(Line().Replace("#0;1;0_1|1;2;2#", "#1;1;0_1|0;2;2#"), "part 0 of the list is numbered 1");
        // The part is changed along with the screw list, so it does not name a missing screw and
        // the numbering rule answers.
        yield return Case(Line().Replace("#0,0_0_0,0_0_0|1,", "#0,0_0_0,0_0_0|4,").Replace("#0;1;0_1|", "#0;1;0_4|"), "screw 1 of the list is numbered 4");
        yield return Case(Line(colors: "0_12"), "colour 12: colours are 0 to 11");
        // Numbers that are not finite, or do not read, in every placement and force.
        yield return Case(Line().Replace("#0,0_0_0,0_0_0|", "#0,NaN_0_0,0_0_0|"), "screw 0 position NaN_0_0 is not a finite number");
        yield return Case(Line().Replace("|1,1_0_0,0_0_0", "|1,1_0_0,0_-Infinity_0"), "screw 1 rotation 0_-Infinity_0 is not a finite number");
        // The text after the semicolon becomes the part's fly force field, and a further one
        // becomes its spin field.
        yield return Case(Line(parts: new[] { "1:0_1;NaN_0_0", "2:2" }), "part 0 fly force NaN_0_0 is not a finite number");
        yield return Case(Line(parts: new[] { "1:0_1;0_😀_0", "2:2" }), "field 9: part entry 0 does not read");
        yield return Case(Line(parts: new[] { "1:0_1;0_0_0;٣", "2:2" }), "field 9: part entry 0 does not read");
        yield return Case(Line(whiteLists: new[] { "", "١", "" }), "field 8: screw entry 1 does not read");
        yield return Case(Line(colors: "0_١"), "field 3 (colours) is not integers");
        yield return Case(Line().Replace("#M#0_1#0#0_0_0#", "#M#0_1#0#0_0_1e39#"), "model position 0_0_Infinity is not a finite number");
        yield return Case(Line().Replace("#0_0_0#1#0", "#0_0_0#NaN#0"), "root scale NaN is not a finite number");
        yield return Case(Line(physical: "x"), "field 12 (physics mode) is not an integer");
    }

    [Theory]
    [MemberData(nameof(RefusedLines))]
    public void LevelText_IsRefusedWithItsReason(string line, string reason)
    {
        Assert.False(LevelValidator.TryLoadModelLevel(line, 0, false, out var level, out var actual));
        Assert.Null(level);
        Assert.Contains(reason, actual);
    }

    [Fact]
    public void LayersAndWhiteListsAreNotRefused()
    {
        // Layer 0, layer 7 and a white list naming no part all have a defined meaning.
        var line = Line(whiteLists: new[] { "42", "", "0_9" }, parts: new[] { "0:0_1", "7:2" });
        Assert.True(LevelValidator.TryLoadModelLevel(line, 0, false, out _, out var reason), reason);
        Assert.True(LevelValidator.TryLoadModelLevel(ModelFixtures.Robot, 0, false, out _, out reason), reason);
    }

    [Fact]
    public void ScrewsBeyondTheCapAreRefusedBeforeTheDeal()
    {
        const int tooMany = LevelValidator.MaxScrewNum + 3;
        var line = Line(whiteLists: Enumerable.Repeat("", tooMany).ToArray(), parts: new[] { "1:" + string.Join("_", Enumerable.Range(0, tooMany)) });
        Assert.False(LevelValidator.TryLoadModelLevel(line, 0, false, out _, out var reason));
        Assert.Equal($"{tooMany} screws, at most {LevelValidator.MaxScrewNum}", reason);
        // The log line of the colour deal must be missing, which shows that the count was checked
        // before the deal.
        Assert.False(m_Context.Log.Contains("AllScrewColor"));

        var save = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover).ToString().Split('#');
        // Array place 7 is field 8, the screw list of a model save; each entry has an empty white
        // list, colour 0 and state 0.
        save[7] = string.Join("|", Enumerable.Range(0, tooMany).Select(i => $"{i},0_0_0,0_0_0;;0;0"));
        Assert.False(LevelValidator.TryLoadModelSave(string.Join("#", save), out _, out reason));
        Assert.Equal($"{tooMany} screws, at most {LevelValidator.MaxScrewNum}", reason);
    }

    [Fact]
    public void Load_LogsTheRefusal()
    {
        Assert.Null(LevelValidator.LoadModelLevel(Line(name: "A,B"), 0, false));
        Assert.StartsWith("Model level 1 refused: model name", m_Context.Log.Of(LogLevel.Error).Last());
    }

    /// <summary>
    /// The field numbers count from 1 and differ from those of a block save: here the parts are 9,
    /// the holes 16 and the collected count 18.
    /// </summary>
    [Theory]
    [InlineData(18, "3", "3 screws counted as collected, 0 are")]
    [InlineData(9, "0;1;0_1_2;0_0_0;1|1;2;2_3;0_0_0;1|2;3;4_5;0_0_0;1", "screw 2 is in parts 0 and 1")]
    [InlineData(2, "Robot,2", "model name \"Robot,2\" holds")]
    [InlineData(16, "0_-1|1_-1|2_-1|3_-1|5_-1", "hole 4 of the list is numbered 5")]
    public void Save_IsRefusedWithItsReason(int field, string value, string reason)
    {
        var save = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover).ToString().Split('#');
        // The unchanged save has to load first; otherwise a broken fixture could be refused for
        // its own reasons and hide what the edit does.
        Assert.True(LevelValidator.TryLoadModelSave(string.Join("#", save), out _, out var ok), ok);
        save[field - 1] = value;
        Assert.False(LevelValidator.TryLoadModelSave(string.Join("#", save), out var level, out var actual));
        Assert.Null(level);
        Assert.Contains(reason, actual);
        Assert.Null(LevelValidator.LoadModelSave(string.Join("#", save)));
        Assert.StartsWith("Saved model level 1 discarded: ", m_Context.Log.Of(LogLevel.Warning).Last());
    }
}
