/*
 * Checks how PlayerPrefsUtil and JsonUtil turn values into stored text and back, including what
 * happens to absent, damaged and unwritable data. The constructor enters an engine context over an
 * in-memory store and a capturing log, and the static helpers read and write through that context.
 * Tests often write raw text with SetString and read it typed, or the reverse, which pins the
 * stored format as well as the round trip. One test uses a store on disk to show that values
 * survive closing and reopening.
 */
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class PlayerPrefsUtilTests : IDisposable
{
    private readonly PreferencesStore m_Store = PreferencesStore.OpenInMemory();
    private readonly CapturingLogSink m_Log;
    private readonly IDisposable m_Scope;

    public PlayerPrefsUtilTests()
    {
        // The static helpers find their store through the entered context, so this must run before
        // a test touches them.
        m_Scope = EngineContext.Enter(EngineContext.ForTest(1, out m_Log).WithPreferences(m_Store));
    }

    public void Dispose()
    {
        // The context is left before its store is closed, so nothing current still points at a
        // disposed store.
        m_Scope.Dispose();
        m_Store.Dispose();
    }

    public enum Colour { Red = 0, Blue = 1 }

    /// <summary>
    /// Mixes fields, a property, an enum, a date and a list. Level, Name and Colour start at values
    /// other than their type's default, so a member missing from the JSON can be told from one that
    /// was zeroed.
    /// </summary>
    public class Record
    {
        public int Level = 7;
        public string Name { get; set; } = "fresh";
        public Colour Colour = Colour.Blue;
        public DateTime When;
        public List<int>? Items;
        public float Ratio;
    }

    /// <summary>
    /// Only the text 1 is true. The default counts just when the key is absent: stored 0, true or
    /// empty text all read false even with a default of true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData("1", false, true)]
    [InlineData("0", true, false)]
    [InlineData("true", true, false)]
    [InlineData("", true, false)]
    public void BoolsAreTheTextOne(string? stored, bool defaultValue, bool expected)
    {
        if (stored != null) PlayerPrefsUtil.SetString("MusicState", stored);
        Assert.Equal(expected, PlayerPrefsUtil.GetBool("MusicState", defaultValue));
        // Writes the opposite of what was read, so the stored text must change to 1 or 0 and not
        // merely stay as it was.
        PlayerPrefsUtil.SetBool("MusicState", !expected);
        Assert.Equal(expected ? "0" : "1", PlayerPrefsUtil.GetString("MusicState"));
    }

    [Fact]
    public void NumbersAndTimesUseTheirEncodings()
    {
        var epoch = new DateTime(1970, 1, 1);
        Assert.Equal(epoch, PlayerPrefsUtil.GetDateTime("LastPlayTime_1"));
        // Text that is no tick count falls back to the default just as an absent key does; without
        // a default given, that is 1 January 1970.
        PlayerPrefsUtil.SetString("LastPlayTime_1", "yesterday");
        Assert.Equal(epoch, PlayerPrefsUtil.GetDateTime("LastPlayTime_1"));
        // Seven extra ticks, 700 nanoseconds, would be lost by any encoding in seconds or
        // milliseconds.
        var when = new DateTime(2025, 2, 3, 4, 5, 6).AddTicks(7);
        PlayerPrefsUtil.SetDateTime("LastPlayTime_1", when);
        Assert.Equal(when, PlayerPrefsUtil.GetDateTime("LastPlayTime_1", epoch));
        Assert.Equal(when.Ticks.ToString(), PlayerPrefsUtil.GetString("LastPlayTime_1"));

        PlayerPrefsUtil.SetString("D", "abc");
        Assert.Equal(2.5, PlayerPrefsUtil.GetDouble("D", 2.5));
        PlayerPrefsUtil.SetDouble("D", 1d / 3d);
        // Doubles are written with 15 significant digits, so a third does not come back bit for
        // bit. Changing the format would change what is stored for existing keys.
        Assert.Equal("0.333333333333333", PlayerPrefsUtil.GetString("D"));
        PlayerPrefsUtil.SetDecimal("M", 4.90m);
        // Decimals keep their trailing zero, so 4.90 is not shortened to 4.9.
        Assert.Equal("4.90", PlayerPrefsUtil.GetString("M"));
        Assert.Equal(4.90m, PlayerPrefsUtil.GetDecimal("M"));

        PlayerPrefsUtil.SetInt("CurrentLevel" + PlayerPrefsUtil.Version, 12);
        // Reading by the literal key pins Version to the suffix _1; another value would make saved
        // levels unreachable under their old keys.
        Assert.Equal(12, PlayerPrefsUtil.GetInt("CurrentLevel_1"));
        PlayerPrefsUtil.SetFloat("F", 0.5f);
        Assert.Equal(0.5f, PlayerPrefsUtil.GetFloat("F"));
        Assert.True(PlayerPrefsUtil.Exists("F"));
        PlayerPrefsUtil.DeleteKey("F");
        Assert.False(PlayerPrefsUtil.Exists("F"));
        PlayerPrefsUtil.Clear();
        Assert.False(PlayerPrefsUtil.Exists("M"));
    }

    [Fact]
    public void RecordsRoundTripWithFieldsAndDefaults()
    {
        var fallback = new Record { Level = -1 };
        // With no stored text the caller's own fallback object comes back, not a copy.
        Assert.Same(fallback, PlayerPrefsUtil.Get("Rec", fallback));

        var record = new Record { Level = 3, Name = "x", Colour = Colour.Red, When = new DateTime(2024, 1, 2, 3, 4, 5), Items = new() { 1, 2 } };
        PlayerPrefsUtil.Set("Rec", record);
        // Pins the exact text: the property comes before the fields, the enum is a number and the
        // date carries no zone.
        Assert.Equal("{\"Name\":\"x\",\"Level\":3,\"Colour\":0,\"When\":\"2024-01-02T03:04:05\",\"Items\":[1,2],\"Ratio\":0}",
            PlayerPrefsUtil.GetString("Rec"));
        var read = PlayerPrefsUtil.Get<Record>("Rec", null)!;
        Assert.Equal((3, "x", Colour.Red, record.When), (read.Level, read.Name, read.Colour, read.When));
        Assert.Equal(new[] { 1, 2 }, read.Items);

        // Unknown members are ignored; missing ones keep the constructor's values.
        PlayerPrefsUtil.SetString("Rec", "{\"Level\":9,\"Extra\":true}");
        read = PlayerPrefsUtil.Get<Record>("Rec", null)!;
        // Colour is absent from the text and reads Blue, which is 1; had it been zeroed it would
        // read Red.
        Assert.Equal((9, "fresh", Colour.Blue), (read.Level, read.Name, read.Colour));
        Assert.Empty(m_Log.Entries);
    }

    [Fact]
    public void AnAbsentRecordIsStoredAsEmptyTextAndReadsAbsent()
    {
        PlayerPrefsUtil.Set<Record>("Rec", null);
        Assert.True(PlayerPrefsUtil.Exists("Rec"));
        Assert.Equal("", PlayerPrefsUtil.GetString("Rec", "missing"));
        // The key exists with empty text, so the fallback is not used: null was stored and null is
        // read.
        Assert.Null(PlayerPrefsUtil.Get("Rec", new Record()));
        Assert.Empty(m_Log.Entries);
    }

    [Fact]
    public void AnUnwritableRecordLeavesTheStoredValueAlone()
    {
        PlayerPrefsUtil.Set("Rec", new Record { Level = 5 });
        var good = PlayerPrefsUtil.GetString("Rec");
        PlayerPrefsUtil.Set("Rec", new Record { Ratio = float.NaN }); // NaN has no JSON form
        // ObjectToJson answers empty text on failure, the same as for null, yet Set must not write
        // it here, or the good record would be wiped.
        Assert.Equal(good, PlayerPrefsUtil.GetString("Rec"));
        Assert.Single(m_Log.Of(LogLevel.Error), l => l.StartsWith("JsonException-ObjectToJson: "));
        Assert.Equal("", JsonUtil.ObjectToJson(new Record { Ratio = float.PositiveInfinity }));
    }

    [Fact]
    public void UnreadableTextReadsAbsentIsLoggedAndKept()
    {
        PlayerPrefsUtil.SetString("Rec", "{\"Level\":");
        // Damaged text gives null and not the fallback passed in, so callers must handle null even
        // when they supply a default.
        Assert.Null(PlayerPrefsUtil.Get("Rec", new Record()));
        Assert.StartsWith("JsonException-JsonToObject: ", Assert.Single(m_Log.Of(LogLevel.Error)));
        // The unreadable text is copied under the key plus BackupSuffix, so a later save over the
        // key does not destroy it.
        Assert.Equal("{\"Level\":", PlayerPrefsUtil.GetString("Rec" + PlayerPrefsUtil.BackupSuffix));

        // Emptied so that Assert.Single below counts only the error from the direct JsonUtil call.
        m_Log.Clear();
        Assert.Null(JsonUtil.JsonToObject<Record>("[1,2"));
        Assert.StartsWith("JsonException-JsonToObject: ", Assert.Single(m_Log.Of(LogLevel.Error)));
        Assert.Null(JsonUtil.JsonToObject<Record>(""));
        // For a value type, absent text gives the type's default, here 0.
        Assert.Equal(0, JsonUtil.JsonToObject<int>(null));
        Assert.Equal("", JsonUtil.ObjectToJson<Record>(null));
    }

    [Fact]
    public void AValueSetBeforeARestartIsReadAfterIt()
    {
        // A fresh folder per run keeps parallel or repeated runs from reading each other's values.
        var folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The two usings close in reverse, the context first and then the file, so the store
            // is fully closed before it is opened again.
            using (var file = PreferencesStore.Open(folder))
            using (EngineContext.Enter(EngineContext.ForTest(2, out _).WithPreferences(file)))
            {
                PlayerPrefsUtil.Set("Rec", new Record { Level = 33 });
                PlayerPrefsUtil.SetDateTime("LastPlayTime_1", new DateTime(2030, 1, 1));
            }
            // Scoped to the try block, so the store is closed before finally deletes its folder.
            using var reopened = PreferencesStore.Open(folder);
            using (EngineContext.Enter(EngineContext.ForTest(3, out _).WithPreferences(reopened)))
            {
                Assert.Equal(33, PlayerPrefsUtil.Get<Record>("Rec", null)!.Level);
                Assert.Equal(new DateTime(2030, 1, 1), PlayerPrefsUtil.GetDateTime("LastPlayTime_1"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
