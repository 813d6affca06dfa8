/*
 * Checks how a level record is written to text, read back and changed during play. Fields are
 * parted by semicolons, entries within a field by commas, and an underscore joins a prop type to
 * its count or one revive to the next. GetData answers null for text that breaks the form, so
 * reading tests look at null or at the record that came back. The remaining tests drive the update
 * methods directly and check which state changes and amounts a record accepts.
 */
using Boltwork.Game;

namespace Boltwork.Game.Tests.Play;

public class LevelRecordTests
{
    private static readonly GameLevel Level12 = new(0, 12, GameMode.BlockType, 9, "Table9", 1, 0, 0);

    private static LevelRecord NewRecord() => new(0, 3, Level12, 2);

    [Fact]
    public void ANewRecordWritesFourteenFieldsWithEmptyListsAndReadsBackToTheSameText()
    {
        var record = NewRecord();
        var text = record.ToString();
        // The two empty fields are the prop list and the revive list. The time field holds the
        // ticks of the default time until UpdateLastTime sets another.
        Assert.Equal($"0,12,0,9,Table9;0;3;{GameConst.DefaultInitTime.Ticks};2;0;0;;0;;0;0;0;0", text);
        Assert.Equal(LevelRecord.FieldNum, text.Split(';').Length);

        var again = LevelRecord.GetData(text)!;
        Assert.Equal(text, again.ToString());
        Assert.True(LevelBase.IsSameLevel(Level12, again));
        Assert.Equal((LevelState.None, 0, 0), (again.State, again.ReviveUseNum, again.UsePropNumDic.Count));
    }

    [Fact]
    public void AFullRecordKeepsEveryFieldAndThePropsInTheOrderOfFirstUse()
    {
        var record = NewRecord();
        // Broom is written as 3 and AddBox as 0, so these calls give "3_2,0_1": the second use of
        // Broom raises its count without moving the entry. Sorting by type would put AddBox first.
        record.UseProp(PropType.Broom);
        record.UseProp(PropType.AddBox);
        record.UseProp(PropType.Broom);
        record.ShowRevive();
        // Video is 1 and Coin is 2, so the revives are stored as "1_2" in order of use. Each
        // revive also ends its offer, which is why the state is written as 0.
        record.UseRevive(ReviveType.Video, false);
        record.ShowRevive();
        record.UseRevive(ReviveType.Coin, true);
        record.UpdateTime(12.25f);
        record.UseCoin(180);
        record.UseLocate();
        record.ShowAddBox();
        record.UpdateLastTime(new DateTime(2024, 3, 1, 9, 30, 0));

        var text = record.ToString();
        Assert.Equal($"0,12,0,9,Table9;0;3;{new DateTime(2024, 3, 1, 9, 30, 0).Ticks};2;0;12.25;3_2,0_1;2;1_2;1;180;1;1", text);
        var again = LevelRecord.GetData(text)!;
        Assert.Equal(text, again.ToString());
        Assert.Equal(new[] { PropType.Broom, PropType.AddBox }, again.UsePropNumDic.Keys);
        Assert.Equal((2, 1, 0), (again.GetPropUseNum(PropType.Broom), again.GetPropUseNum(PropType.AddBox), again.GetPropUseNum(PropType.Hammer)));
    }

    // Column: why the text does not read.
    [Theory]
    [InlineData("thirteen fields", "0,12,0,9,Table9;0;3;0;2;0;0;;0;;0;0;0")]
    [InlineData("a version that is no number", "0,12,0,9,Table9;0;v3;0;2;0;0;;0;;0;0;0;0")]
    [InlineData("a prop entry without its count", "0,12,0,9,Table9;0;3;0;2;0;0;3;0;;0;0;0;0")]
    [InlineData("a prop type twice", "0,12,0,9,Table9;0;3;0;2;0;0;3_1,3_2;0;;0;0;0;0")]
    [InlineData("an identity without a name", "0,12,0,9;0;3;0;2;0;0;;0;;0;0;0;0")]
    [InlineData("ticks past the calendar", "0,12,0,9,Table9;0;3;9223372036854775807;2;0;0;;0;;0;0;0;0")]
    [InlineData("a duration that is no number", "0,12,0,9,Table9;0;3;0;2;0;fast;;0;;0;0;0;0")]
    [InlineData("empty text", "")]
    [InlineData("no text", null)]
    public void TextsThatDoNotFollowTheFormReadAsNone(string why, string? text)
    {
        // Bad text must give null and not an exception. The largest long, for example, parses as a
        // number but lies beyond the ticks a DateTime can hold, so parsing alone does not prove it
        // usable. The reason column serves as the failure message.
        Assert.True(LevelRecord.GetData(text) == null, why);
    }

    [Fact]
    public void LenientPiecesReadAsZeroAndFieldsPastTheFourteenthAreIgnored()
    {
        // The count in "3_x" reads as 0 while the entry "1_2" beside it still counts. "x_2" keeps
        // both revives, the unreadable one as None, and the state number 7 is kept as it stands.
        var record = LevelRecord.GetData("0,12,0,9,Table9;0;3;0;2;7;0;3_x,1_2;0;x_2;0;0;0;0;extra;more")!;
        Assert.Equal(0, record.GetPropUseNum(PropType.Broom));
        Assert.Equal(2, record.GetPropUseNum(PropType.Drill));
        Assert.Equal(new[] { ReviveType.None, ReviveType.Coin }, record.ReviveUseList);
        Assert.Equal((LevelState)7, record.State);
    }

    [Fact]
    public void TheFirstEndStateIsFinalButOffersAndRevivesStillCount()
    {
        var won = NewRecord();
        won.UpdateState(LevelState.Success);
        won.UpdateState(LevelState.Failure);
        // The offer and the revive add to their counters, yet the state must stay Success although
        // both normally move it.
        won.ShowRevive();
        won.UseRevive(ReviveType.Free, false);
        Assert.Equal((LevelState.Success, 1, 1), (won.State, won.ReviveShowNum, won.ReviveUseNum));

        var lost = NewRecord();
        lost.ShowRevive();
        // An open offer is no end state, so Failure may replace it; the Success that follows comes
        // too late.
        lost.UpdateState(LevelState.Failure);
        lost.UpdateState(LevelState.Success);
        Assert.Equal(LevelState.Failure, lost.State);
    }

    [Fact]
    public void RevivesMoveTheStateThroughTheOfferAndOnlyCoinRevivesWithARisingPriceRaiseItsLevel()
    {
        var record = NewRecord();
        record.ShowRevive();
        record.ShowRevive();
        Assert.Equal((LevelState.Revive, 2), (record.State, record.ReviveShowNum));

        // A revive of type None is ignored: the offer stays open and no use is counted.
        record.UseRevive(ReviveType.None, true);
        Assert.Equal((LevelState.Revive, 0), (record.State, record.ReviveUseNum));
        // A coin revive without a rising price counts and closes the offer but leaves the price
        // level at 0.
        record.UseRevive(ReviveType.Coin, false);
        Assert.Equal((LevelState.None, 1, 0), (record.State, record.ReviveUseNum, record.CoinReviveLevel));
        // Of these two, the coin revive raises the level to 1; the video revive leaves it there
        // even though its flag is true.
        record.UseRevive(ReviveType.Coin, true);
        record.UseRevive(ReviveType.Video, true);
        Assert.Equal(1, record.CoinReviveLevel);

        // A state no build writes, read from a save, is mended by the next offer or revive.
        var odd = LevelRecord.GetData("0,12,0,9,Table9;0;3;0;2;9;0;;0;;0;0;0;0")!;
        odd.UseRevive(ReviveType.Video, false);
        Assert.Equal(LevelState.None, odd.State);
        odd.State = (LevelState)9;
        odd.ShowRevive();
        Assert.Equal(LevelState.Revive, odd.State);
    }

    [Fact]
    public void CountersOnlyGrow()
    {
        var record = NewRecord();
        Assert.Equal(1, record.ShowAddBox());
        Assert.Equal(2, record.ShowAddBox());
        record.UpdateTime(1.5f);
        // Zero and negative amounts are dropped, so the duration stays at 1.5 and the coins come
        // to 60, not −30.
        record.UpdateTime(0f);
        record.UpdateTime(-4f);
        record.UseCoin(0);
        record.UseCoin(-90);
        record.UseCoin(60);
        Assert.Equal((1.5f, 60), (record.Duration, record.CoinUseNum));
    }

    [Fact]
    public void MutatedTextsNeverThrow()
    {
        var seed = "0,12,0,9,Table9;1;3;638448606000000000;2;1;12.25;3_2,0_1;2;1_2;1;180;1;1";
        const string alphabet = "0123456789-_,;.xe+ ";
        // The fixed seed makes the run repeatable, so a text that fails once fails again.
        var random = new Random(20240301);
        int read = 0;
        // Cuts the text at each length, from empty to complete, to cover breaks in the middle of a
        // field or list.
        for (int i = 0; i <= seed.Length; i++) read += LevelRecord.GetData(seed[..i])?.ToString().Length ?? 0;
        for (int n = 0; n < 5000; n++)
        {
            var chars = seed.ToCharArray();
            // Next leaves out its upper bound, so one to four characters are replaced. The
            // alphabet holds the separators and number signs, which lets a change alter the
            // structure as well as the values.
            for (int k = random.Next(1, 5); k > 0; k--) chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
            var record = LevelRecord.GetData(new string(chars));
            if (record == null) continue;
            read++;
            record.ShowRevive();
            record.UseRevive(ReviveType.Coin, true);
            // A damaged text that still reads must give a record that can be changed, written and
            // read once more.
            Assert.NotNull(LevelRecord.GetData(record.ToString()));
        }
        Assert.True(read > 100);
    }
}
