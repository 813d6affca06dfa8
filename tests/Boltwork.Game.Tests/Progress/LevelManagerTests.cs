/*
 * Checks how LevelManager turns its text tables into levels: a list of entries, a table of block
 * lines and a table of model lines. Tests load these tables as strings or from a bundle into the
 * shipped set, the downloaded set or a test group, then ask for levels by number and for lines by
 * id. A level past the end of its list loops over the entries from 26 on, which most expected
 * values here rest on. Bad or missing data gives null or the empty text, with an error in the
 * host's log that several tests count or search. The host is created first in each test, before
 * LevelManager is used.
 */
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Progress;

public class LevelManagerTests
{
    /// <summary>A list of entries 0 … count − 1: entry i is block level i + 1 named "L{i}".</summary>
    private static string List(int count, int from = 0)
        => string.Concat(Enumerable.Range(from, count - from).Select(i => $"{i},0,{i + 1},L{i},{i % 4},0;"));

    private static string Lines(params int[] ids) => string.Join("\n", ids.Select(id => $"{id}#line {id}"));

    /// <summary>
    /// A missing level becomes the pair (-1, "none"), so one comparison covers both a found and an
    /// absent level.
    /// </summary>
    private static (int Level, string Name) Play(GameLevel? level) => level == null ? (-1, "none") : (level.Level, level.Name);

    // Columns: level asked, the level number answered, the entry it plays (by its name).
    [Theory]
    [InlineData(100, 100, "L100")]
    [InlineData(101, 101, "L26")]
    [InlineData(175, 175, "L100")]
    [InlineData(176, 176, "L26")]
    [InlineData(0, 0, "L0")]
    [InlineData(-1, -1, "none")]
    public void TheShippedSequencePlaysItsHundredAndOneEntriesThenLoopsFromTwentySix(int asked, int level, string entry)
    {
        // Levels 0 to 100 are played as listed. From 101 on, the entry is 26 + (level - 101) % 75,
        // as entries 26 to 100 make a loop of 75: level 175 gives 26 + 74 = 100, and 176 starts
        // again at 26.
        using var host = new HeadlessHost();
        LevelManager.Instance.InitLevel_Default(List(101), "", "");
        Assert.Equal((level, entry), Play(LevelManager.Instance.GetGameLevel(0, false, asked)));
    }

    [Theory]
    [InlineData(149, 149, "L149")]
    [InlineData(150, 150, "L26")]
    [InlineData(273, 273, "L149")]
    [InlineData(274, 274, "L26")]
    public void ADownloadedSequenceLoopsOverItsOwnEntryCount(int asked, int level, string entry)
    {
        // With 150 entries the loop is 124 long, from 26 to 149. Level 273 plays 26 + (273 - 150)
        // = 149 and level 274 is back at 26. The shipped list of 101 is loaded as well, to show
        // that its count plays no part.
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        levels.InitLevel_Default(List(101), "", "");
        levels.InitLevel_Server(List(150), "", "");
        Assert.Equal((level, entry), Play(levels.GetGameLevel(0, true, asked)));
    }

    [Fact]
    public void ALoopedLevelCopiesItsEntryUnderItsOwnNumberAndAListedLevelIsTheEntryItself()
    {
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        // Entry 26 comes first, then 27 to 100, then 0 to 25, so entries must be found by their
        // number and not by their place in the text. Entry 26 is also the one that level 101 loops
        // to.
        levels.InitLevel_Default("26,1,7,Robot,3,2;" + List(101, 27) + List(26), "", "");
        var listed = levels.GetGameLevel(false, 26)!;
        Assert.Same(listed, levels.GetGameLevel(false, 26));

        // Level 101 takes mode, model id, name and both difficulties from entry 26 but carries its
        // own number. It has to be a separate object, or the listed entry 26 would be renumbered.
        var looped = levels.GetGameLevel(false, 101)!;
        Assert.NotSame(listed, looped);
        Assert.Equal((0, 101, GameMode.ModelType, 7, "Robot", 3, 2, false),
            (looped.LevelType, looped.Level, looped.Mode, looped.ModeLevel, looped.Name, looped.Difficulty, looped.ShowDifficulty, looped.IsNewDifficulty));
    }

    [Fact]
    public void AShippedListLongerThanTheCountNeverPlaysItsLaterEntries()
    {
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        // The shipped set loops at 101 entries even when the text holds 130: level 120 plays 26 +
        // 19 = 45, although an entry 120 is there.
        levels.InitLevel_Default(List(130), "", "");
        levels.InitLevel_Server();
        Assert.Equal((101, "L26"), Play(levels.GetGameLevel(false, 101)));
        Assert.Equal((120, "L45"), Play(levels.GetGameLevel(false, 120)));
        // Without a download the downloaded tables are the shipped ones, at their own count.
        Assert.Equal((120, "L120"), Play(levels.GetGameLevel(true, 120)));
    }

    [Fact]
    public void ShortListsAndGapsAnswerNoLevelAndAreReportedOncePerSet()
    {
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        // Entries 0 to 25 end just before the loop's first entry, 26, so any level from 26 on has
        // nothing to play. Two such levels are asked for, and the error is logged once.
        levels.InitLevel_Server(List(26), "", "");
        Assert.Equal((25, "L25"), Play(levels.GetGameLevel(true, 25)));
        Assert.Equal((-1, "none"), Play(levels.GetGameLevel(true, 26)));
        Assert.Equal((-1, "none"), Play(levels.GetGameLevel(true, 300)));
        Assert.Single(host.Log.Of(LogLevel.Error), l => l.Contains("too short to loop"));

        // Entry 60 missing: asked directly and through the loop (135 plays entry 60, 134 entry 59).
        levels.InitLevel_Default(List(60) + List(101, 61), "", "");
        Assert.Equal((-1, "none"), Play(levels.GetGameLevel(false, 60)));
        Assert.Equal((-1, "none"), Play(levels.GetGameLevel(false, 135)));
        Assert.Equal((134, "L59"), Play(levels.GetGameLevel(false, 134)));
        // Levels 60 and 135 both run into the missing entry 60, yet one error is logged for the
        // set.
        Assert.Single(host.Log.Of(LogLevel.Error), l => l.Contains("lacks"));

        // A shipped list shorter than the shipped count has a gap at its end.
        levels.InitLevel_Default(List(80), "", "");
        Assert.Equal((-1, "none"), Play(levels.GetGameLevel(false, 90)));
    }

    [Fact]
    public void LinesAreFoundByIdAndAMissingIdIsTheEmptyText()
    {
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        // The texts mix both kinds of line ending and hold a blank line, a line without an id and
        // one whose id is no number. The good lines around them must still be found, without a
        // trailing carriage return.
        levels.InitLevel_Default(List(101), Lines(1, 2, 3) + "\r\n\r\n#no id\nx#bad", "4#Robot#rest\r\n5##no name\n6#Car#rest");
        Assert.Equal("2#line 2", levels.GetBlockLevel(false, 2));
        Assert.Equal("", levels.GetBlockLevel(false, 9));
        Assert.Equal("4#Robot#rest", levels.GetModelLevel(false, 4));
        Assert.Equal("6#Car#rest", levels.GetModelLevel(0, false, 6));
        Assert.Equal("", levels.GetModelLevel(false, 5));
        // Nothing downloaded yet: the downloaded set is not there.
        Assert.Equal("", levels.GetBlockLevel(true, 2));
        Assert.Null(levels.GetGameLevel(true, 0));
    }

    [Fact]
    public void RepeatsKeepTheFirstAndBadNamesAreSkippedWithALogLine()
    {
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        // Entries 5 and 7 get names with an underscore and a slash, and a second entry 3 is added
        // at the end. The first entry 3 wins, while the two bad names leave gaps instead of
        // levels.
        var list = List(101).Replace("5,0,6,L5,", "5,0,6,L_5,").Replace("7,0,8,L7,", "7,0,8,L/7,") + "3,0,99,Again,0,0;";
        levels.InitLevel_Default(list, "1#first\n1#second", "2#Ro_bot#a\n3#Car#first\n3#Car#second\n4#" + new string('x', 101) + "#a");
        Assert.Equal("L3", levels.GetGameLevel(false, 3)!.Name);
        Assert.Null(levels.GetGameLevel(false, 5));
        Assert.Null(levels.GetGameLevel(false, 7));
        Assert.Equal("1#first", levels.GetBlockLevel(false, 1));
        Assert.Equal("3#Car#first", levels.GetModelLevel(false, 3));
        Assert.Equal("", levels.GetModelLevel(false, 2));
        Assert.Equal("", levels.GetModelLevel(false, 4));
        var errors = host.Log.Of(LogLevel.Error).ToList();
        Assert.Contains(errors, l => l.Contains("level list repeats level 3"));
        Assert.Contains(errors, l => l.Contains("level list entry 5 skipped: name \"L_5\" holds \"_\""));
        Assert.Contains(errors, l => l.Contains("level list entry 7 skipped"));
        Assert.Contains(errors, l => l.Contains("block table repeats id 1"));
        Assert.Contains(errors, l => l.Contains("model table repeats id 3"));
        // The number in this message is the line's id, not its position: "Ro_bot" stands on the
        // first line of the text and has id 2.
        Assert.Contains(errors, l => l.Contains("model table line 2 skipped"));
        Assert.Contains(errors, l => l.Contains("model table line 4 skipped: name of 101 UTF-8 bytes"));
    }

    [Fact]
    public void TestGroupsAnswerFromTheirOwnTablesOnlyWhenTheyArePresent()
    {
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        levels.Init();
        levels.InitLevel_Default(List(101), Lines(1), "");
        // GetMaxLevel answers -1 for a group without its own list, and for group 0 even with the
        // shipped list loaded. Group 1 then falls back to the shipped levels.
        Assert.Equal((-1, -1, -1), (levels.GetMaxLevel(0), levels.GetMaxLevel(1), levels.GetMaxLevel(2)));
        Assert.Equal((40, "L40"), Play(levels.GetGameLevel(1, false, 40)));

        levels.InitLevel_TestBData(List(30).Replace(",L", ",B"), Lines(7), "");
        levels.InitLevel_TestCData(List(40).Replace(",L", ",C"), "", "");
        Assert.Equal((29, 39), (levels.GetMaxLevel(1), levels.GetMaxLevel(2)));
        // Each group loops over its own count. With 30 entries the loop is 26 to 29, so level 40
        // plays 26 + 10 % 4 = 28; with 40 entries, level 40 is the first looped one and plays 26.
        Assert.Equal((40, "B28"), Play(levels.GetGameLevel(1, false, 40)));
        Assert.Equal((40, "C26"), Play(levels.GetGameLevel(2, true, 40)));
        Assert.Equal("7#line 7", levels.GetBlockLevel(1, true, 7));
        Assert.Equal("", levels.GetBlockLevel(1, false, 1));
        Assert.Equal("1#line 1", levels.GetBlockLevel(3, false, 1));
    }

    [Fact]
    public void ANewSetReplacesTheOldWholeAndLevelsHandedOutStayAsTheyWere()
    {
        using var host = new HeadlessHost();
        var levels = LevelManager.Instance;
        levels.InitLevel_Default(List(101), Lines(1), "");
        var before = levels.GetGameLevel(false, 10)!;
        levels.InitLevel_Default(List(101).Replace(",L", ",M"), null, null);
        Assert.Equal("L10", before.Name);
        Assert.Equal("M10", levels.GetGameLevel(false, 10)!.Name);
        Assert.Equal("", levels.GetBlockLevel(false, 1));
    }

    [Fact]
    public void ALevelTableBundleIsReadByItsThreeTextAssetsAndAMissingBundleChangesNothing()
    {
        using var host = new HeadlessHost();
        // The bundle has no model asset, which must read as an empty model table and not stop the
        // other two from loading.
        var bytes = new BundleWriter("levelconfig_3", "levelconfig")
            .AddText(LevelManager.AllLevelData.LevelName, List(101))
            .AddText(LevelManager.AllLevelData.BlockName, Lines(1, 2))
            .ToArray();
        var request = AssetBundle.LoadFromMemoryAsync(bytes);
        Assert.True(host.StepWorkUntil(() => request.IsDone, maxFrames: 3));
        var bundle = request.AssetBundle!;

        var levels = LevelManager.Instance;
        levels.InitLevel_Default(bundle);
        // A null bundle leaves the shipped tables in place, as level 176 still loops to entry 26.
        // After the null download, the downloaded side answers block 2 from those same shipped
        // tables, and test group 1 stays absent.
        levels.InitLevel_Default((AssetBundle?)null);
        levels.InitLevel_Server((AssetBundle?)null);
        levels.InitLevel_TestBData((AssetBundle?)null);
        Assert.Equal((176, "L26"), Play(levels.GetGameLevel(0, false, 176)));
        Assert.Equal("2#line 2", levels.GetBlockLevel(true, 2));
        Assert.Equal("", levels.GetModelLevel(false, 1));
        Assert.Equal(-1, levels.GetMaxLevel(1));

        levels.InitLevel_TestCData(bundle);
        Assert.Equal(100, levels.GetMaxLevel(2));
    }
}
