/*
 * Checks how a difficulty text is read and then applied to a level. The text holds groups split by
 * semicolons, each a level threshold, a comma and five difficulties joined by underscores. Two
 * theories hand literal texts straight to the reader, which answers null when it refuses one. The
 * last test runs under a host and goes through ABTestManager, where a remote text is tried and the
 * default serves if it doesn't read.
 */
namespace Boltwork.Game.Tests.Shop;

public class PurchasedUserDifficultyDataTests
{
    /// <summary>
    /// The place in a pattern is (level - threshold - 1) modulo 5: level 41 is over 35, gives 0 and
    /// takes 1; level 60 gives 24 % 5 = 4 and takes 3.
    /// </summary>
    private const string Default = "35,1_2_1_2_3;60,1_2_3_1_3;100,2_3_1_2_3";

    // Columns: level, whether the player has paid, the difficulty (the level's own is 7).
    [Theory]
    [InlineData(35, true, 7)]
    [InlineData(36, true, 1)]
    [InlineData(37, true, 2)]
    [InlineData(38, true, 1)]
    [InlineData(39, true, 2)]
    [InlineData(40, true, 3)]
    [InlineData(41, true, 1)]
    [InlineData(60, true, 3)]
    [InlineData(61, true, 1)]
    [InlineData(101, true, 2)]
    [InlineData(-5, true, 7)]
    [InlineData(60, false, 7)]
    [InlineData(61, false, 1)]
    [InlineData(int.MaxValue, true, 3)]
    public void ALevelTakesThePatternOfTheGreatestThresholdBelowIt(int level, bool paid, int expected)
        => Assert.Equal(expected, PurchasedUserDifficultyData.GetData(Default)!.GetDifficulty(level, 7, paid));

    // Columns: the text, whether it reads.
    [Theory]
    [InlineData(Default, true)]
    [InlineData("100,2_3_1_2_3;60,1_2_3_1_3;35,1_2_1_2_3", true)]
    [InlineData(";35,1_2_1_2_3;;60,1_2_3_1_3;100,2_3_1_2_3;", true)]
    [InlineData("35,1_2_1_2_3;60,1_2_3;100,2_3_1_2_3", false)]
    [InlineData("35,1_2_1_2_3;35,1_2_3_1_3", false)]
    [InlineData("35,1_2_1_2_x", false)]
    [InlineData("35;1_2_1_2_3", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(";;", false)]
    public void AnyBadGroupRefusesTheWholeText(string text, bool reads)
    {
        var data = PurchasedUserDifficultyData.GetData(text);
        Assert.Equal(reads, data != null);
        if (data == null) return;
        // Thresholds come out ascending even from the text that lists 100 first, and empty groups
        // between semicolons are skipped.
        Assert.Equal([35, 60, 100], data.LevelList);
        Assert.Equal([1, 2, 3, 1, 3], data.DifficultyListDic[60]);
    }

    [Fact]
    public void TheRemoteTextWinsWhenItReadsAndTheDefaultServesOtherwise()
    {
        using var host = new Boltwork.Engine.Hosting.HeadlessHost();
        Assert.Equal([35, 60, 100], ABTestManager.PUDifficultyData!.LevelList);
        Vrinsoft.Standins.RemoteConfigStandin.Current.SetActivated("post_difficulty", "10,3_3_3_3_3");
        Vrinsoft.FirebaseRemoteConfig.Initialization();
        Assert.Equal([10], ABTestManager.PUDifficultyData!.LevelList);
        // Two difficulties instead of five make the text unreadable. Nothing is initialised again
        // here, so the property has to look at the activated value on each read.
        Vrinsoft.Standins.RemoteConfigStandin.Current.SetActivated("post_difficulty", "10,3_3");
        Assert.Equal([35, 60, 100], ABTestManager.PUDifficultyData!.LevelList);
    }
}
