/*
 * Checks which names a level table may carry, first against the validator's name rule alone and
 * then through the loading of a whole model level, which must refuse a bad name and pass on the
 * reason.
 */
using Boltwork.Game;

namespace Boltwork.Game.Tests.Level;

public class TableNameTests
{
    // Columns: the name, whether the level tables may carry it.
    [Theory]
    [InlineData("Robot", true)]
    [InlineData("Stairs11", true)]
    [InlineData("Fusée", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Big_Robot", false)]
    [InlineData("Big,Robot", false)]
    [InlineData("Big;Robot", false)]
    [InlineData("Big#Robot", false)]
    [InlineData("../Robot", false)]
    [InlineData("Robot\\1", false)]
    [InlineData("Robot\n", false)]
    [InlineData("Ro\u0007bot", false)]
    public void TheNameRuleRefusesSeparatorsPathsAndControlCharacters(string? name, bool valid)
    {
        Assert.Equal(valid, LevelValidator.IsValidTableName(name, out var reason));
        // The reason is empty exactly when the name is accepted, also for a null name.
        Assert.Equal(valid, reason.Length == 0);
    }

    [Fact]
    public void TheLimitCountsUtf8Bytes()
    {
        Assert.True(LevelValidator.IsValidTableName(new string('a', 100), out _));
        Assert.False(LevelValidator.IsValidTableName(new string('a', 101), out _));
        // "é" takes two bytes in UTF-8: 50 of them make 100 and pass, 51 make 102 and fail, though
        // both are far below 100 characters.
        Assert.True(LevelValidator.IsValidTableName(new string('é', 50), out _));
        Assert.False(LevelValidator.IsValidTableName(new string('é', 51), out var reason));
        Assert.Equal("name of 102 UTF-8 bytes, at most 100", reason);
    }

    [Fact]
    public void AModelLevelWhoseNameBreaksTheRuleIsRefused()
    {
        // The name holds "_", one of the characters the rule refuses.
        var line = ModelFixtures.Line(1, "Big_Robot", "0_1", new[] { "", "", "" }, new[] { "1:0_1", "2:2" });
        Assert.False(LevelValidator.TryLoadModelLevel(line, 0, false, out _, out var reason));
        Assert.Equal("model name \"Big_Robot\" holds \"_\"", reason);
    }
}
