/*
 * Checks how GameLevel reads a level list entry and derives its difficulty marks, and how
 * LevelBase writes, parses and compares a level's identity. An entry holds number, mode, mode
 * level, name, difficulty and shown difficulty, while level type and group index come in as
 * arguments. Tests that expect log output, or none, enter an EngineContext scope first and read
 * the log that ForTest hands out.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

public class LevelIdentityTests
{
    [Fact]
    public void ReadsAListEntry()
    {
        var level = GameLevel.GetConfig(0, "12,0,57,n,3,2", 0)!;
        Assert.Equal((0, 12, GameMode.BlockType, 57, "n", 3, 2, 0, false),
            (level.LevelType, level.Level, level.Mode, level.ModeLevel, level.Name, level.Difficulty, level.ShowDifficulty, level.GroupIndex, level.IsNewDifficulty));
        // Group 0 with shown difficulty 2, the same pair as the "0, 2" row of MarksOnBothScales.
        Assert.Equal((0, false, 2, 2), (level.GetHardLevel(), level.IsSuperHard(), level.GetPassExp(), level.GetRankExp()));
        Assert.Equal("0,12,0,57,n;3;2", level.ToString());
    }

    [Theory]
    [InlineData("12,0,57,,3,2")]   // empty name: five parts once empties drop
    [InlineData("12,0,57,n,3")]
    [InlineData("12,x,57,n,3,2")]
    [InlineData("12,0,57,n,3,2.5")]
    public void MalformedEntryIsLoggedAsItselfAndGivesNone(string entry)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        Assert.Null(GameLevel.GetConfig(0, entry, 0));
        // The bad entry must be the whole error message, logged once, so it can be found in the
        // list by searching for it.
        Assert.Equal(new[] { entry }, log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyEntryGivesNoneSilently(string? entry)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        Assert.Null(GameLevel.GetConfig(0, entry, 0));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ExtraPartsAndWhiteSpace()
    {
        var level = GameLevel.GetConfig(0, "12,1,4,n,3,2,x", 0)!;
        Assert.Equal(GameMode.ModelType, level.Mode);
        var spaced = GameLevel.GetConfig(0, "\n 12 ,0, 57,big ship, 3 ,2", 0)!;
        // Space around the numbers is accepted, line break included, while the space inside the
        // name is kept.
        Assert.Equal((12, 57, "big ship", 3), (spaced.Level, spaced.ModeLevel, spaced.Name, spaced.Difficulty));
    }

    [Theory]
    // group, grade → hard level, super hard, pass exp, rank exp
    [InlineData(1, 0, 0, false, 1, 0)]
    [InlineData(1, 3, 0, false, 2, 2)]
    [InlineData(1, 4, 1, false, 2, 2)]
    [InlineData(1, 5, 2, true, 3, 3)]
    [InlineData(0, 0, 0, false, 1, 0)]
    [InlineData(0, 1, 0, false, 1, 1)]
    [InlineData(0, 2, 0, false, 2, 2)]
    [InlineData(0, 3, 2, true, 3, 3)]
    public void MarksOnBothScales(int group, int grade, int hard, bool superHard, int pass, int rank)
    {
        // The grade goes in as the shown difficulty and the plain difficulty stays 0, so the marks
        // come from grade and group. Grade 3 shows the two scales apart: super hard in group 0,
        // not hard at all in group 1.
        var level = new GameLevel(0, 1, GameMode.BlockType, 1, "n", 0, grade, group);
        Assert.Equal(group != 0, level.IsNewDifficulty);
        Assert.Equal((hard, superHard, pass, rank), (level.GetHardLevel(), level.IsSuperHard(), level.GetPassExp(), level.GetRankExp()));
    }

    [Fact]
    public void IdentityRoundTrip()
    {
        var a = new LevelBase(0, 12, GameMode.BlockType, 57, "n");
        Assert.Equal("0,12,0,57,n", a.ToString());
        Assert.True(LevelBase.TryParse(a.ToString(), out var b));
        Assert.True(LevelBase.IsSameLevel(a, b));
        Assert.True(LevelBase.TryParse("0,12,0,57,n,extra", out var c));
        Assert.True(LevelBase.IsSameLevel(a, c));
        // Four parts are one too few: parsing fails and hands back null, whereas a sixth part
        // above is ignored.
        Assert.False(LevelBase.TryParse("0,12,0,57", out var d));
        Assert.Null(d);
        Assert.False(LevelBase.TryParse("0,12,x,57,n", out _));
        Assert.False(LevelBase.IsSameLevel(a, null));
        Assert.False(LevelBase.IsSameLevel(null, a));
        Assert.False(LevelBase.IsSameLevel(a, new LevelBase(1, 12, GameMode.BlockType, 57, "n")));
        // Names are compared by case, so "n" and "N" are different levels.
        Assert.False(LevelBase.IsSameLevel(a, new LevelBase(0, 12, GameMode.BlockType, 57, "N")));
    }

    [Fact]
    public void LevelBeyondTheListCopiesItsTemplate()
    {
        var template = new GameLevel(0, 30, GameMode.ModelType, 8, "ship", 2, 3, 1);
        // The number 150 replaces the template's 30; mode, mode level, name, both difficulties and
        // the group carry over.
        var made = GameLevel.CreateGameLevel(0, 150, template);
        Assert.Equal((0, 150, GameMode.ModelType, 8, "ship", 2, 3, 1, true),
            (made.LevelType, made.Level, made.Mode, made.ModeLevel, made.Name, made.Difficulty, made.ShowDifficulty, made.GroupIndex, made.IsNewDifficulty));
        var copy = new LevelBase(made);
        Assert.True(LevelBase.IsSameLevel(made, copy));
    }
}
