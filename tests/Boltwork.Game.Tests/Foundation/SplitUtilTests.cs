/*
 * Checks SplitUtil, which writes numbers, times, enums, vectors, lists and maps as delimited text
 * and reads them back. Nested values take an inner and an outer separator, and the reader must be
 * given the same pair as the writer. Theories fed by Cultures open a CultureScope first, so they
 * show that the text does not follow the thread's culture. Bad text is reported by a false flag or
 * a fallback value, but what survives differs: a vector list is emptied, a converted list keeps a
 * default in the bad place, and a map keeps the entries before the bad one.
 */
using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

/// <summary>Sets the thread's culture for one test (a desktop in Germany writes "1,5").</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// The cultures found on entry. Dispose puts them back, so a scope left open would leak its
    /// culture into whatever runs next.
    /// </summary>
    private readonly CultureInfo m_Culture, m_UiCulture;

    public CultureScope(string name)
    {
        m_Culture = CultureInfo.CurrentCulture;
        m_UiCulture = CultureInfo.CurrentUICulture;
        // GetCultureInfo ignores the user's own regional settings, so the decimal sign does not
        // depend on how the machine is set up.
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        CultureInfo.CurrentUICulture = m_UiCulture;
    }
}

/// <summary>Every codec test runs under the invariant culture and under de-DE.</summary>
public class SplitUtilTests
{
    public static TheoryData<string> Cultures => new() { "", "de-DE" };

    /// <summary>
    /// Guards the other tests: on a runtime without culture data the German runs would prove
    /// nothing, and this makes that visible.
    /// </summary>
    [Fact]
    public void GermanCultureReallyUsesCommaDecimals()
    {
        Assert.Equal(",", CultureInfo.GetCultureInfo("de-DE").NumberFormat.NumberDecimalSeparator);
    }

    [Fact]
    public void SeparatorTableInNestingOrder()
    {
        // The position in the string is the enum's number: Level1 is 0 and "_", Level8 is 7 and
        // "@". Saved text depends on this order, and 8 is the first number outside it.
        Assert.Equal("_,;|#&$@", new string(SplitUtil.Chars.ToArray()));
        for (int i = 0; i < 8; i++)
            Assert.Equal(SplitUtil.Chars[i], SplitUtil.GetSplitChar((SplitChar)i));
        Assert.Equal('@', SplitUtil.Level8);
        Assert.Throws<ArgumentOutOfRangeException>(() => SplitUtil.GetSplitChar((SplitChar)8));
    }

    [Fact]
    public void PrimitiveCutKeepsOrDropsEmpties()
    {
        // The last argument decides whether empty parts are dropped. Kept empties hold their
        // position, so ",a" starts with an empty part.
        Assert.Equal(new[] { "a", "", "b" }, SplitUtil.Split("a,,b", SplitChar.Level2, false));
        Assert.Equal(new[] { "a", "b" }, SplitUtil.Split("a,,b", SplitChar.Level2, true));
        Assert.Equal(new[] { "", "a" }, SplitUtil.Split(",a", SplitChar.Level2, false));
    }

    [Fact]
    public void TextAssetLinesDropCrLfAndBlankLines()
    {
        // Only line ends and blank lines are removed; spaces inside a line's edges stay. Null
        // gives null and not an empty array, so callers must tell the two apart.
        Assert.Equal(new[] { "a", "b" }, SplitUtil.SplitTextAsset("a\r\n\r\nb\n"));
        Assert.Equal(new[] { " x y " }, SplitUtil.SplitTextAsset(" x y \r\n"));
        Assert.Null(SplitUtil.SplitTextAsset(null));
    }

    /// <summary>
    /// The name is what follows the last separator, and "|" counts as one. When a file type is
    /// given, the path must contain it or the result is empty: "dir/x.txt" with ".bytes" gives "",
    /// while "dir/x.bytes" gives "x".
    /// </summary>
    [Theory]
    [InlineData("common/audio/music", null, "music")]
    [InlineData("a\\b|c", null, "c")]
    [InlineData("///", null, "")]
    [InlineData("", null, "")]
    [InlineData(null, ".bytes", "")]
    [InlineData("dir/x.bytes", ".bytes", "x")]
    [InlineData("dir/x.txt", ".bytes", "")]
    [InlineData("dir/a.bytesb.bytes", ".bytes", "ab")] // every occurrence goes
    public void ShortName(string? path, string? fileType, string expected)
    {
        Assert.Equal(expected, SplitUtil.GetShortName(path, fileType));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void IntegersReadPermissively(string culture)
    {
        using var scope = new CultureScope(culture);
        // Blanks, parentheses or a trailing sign for minus, grouping commas and exponents are
        // accepted, provided the value is whole and fits an int: "1.0" reads as 1 but "1.5" fails.
        // "1,000" must be 1000 under de-DE as well, where a comma is the decimal sign.
        var cases = new (string? Text, bool Ok, int Value)[]
        {
            (" 12 ", true, 12), ("(5)", true, -5), ("1,000", true, 1000), ("1.0", true, 1), ("5-", true, -5),
            ("1e3", true, 1000), ("1.5", false, 0), ("abc", false, 0), ("", false, 0), (null, false, 0),
            ("2147483648", false, 0), ("-2147483648", true, int.MinValue),
        };
        foreach (var (text, ok, value) in cases)
        {
            Assert.True(ok == SplitUtil.IntParse(text, out int read), $"IntParse flag of '{text}'");
            Assert.Equal(value, read);
            // The overload without a flag returns 0 for bad text, which cannot be told from a real
            // "0".
            Assert.Equal(value, SplitUtil.IntParse(text));
        }
        Assert.Equal("-42", SplitUtil.IntToString(-42));
    }

    /// <summary>
    /// The text is read as an integer and only 1 means true. So "2" is readable but false, while
    /// "true" is not an integer and fails.
    /// </summary>
    [Theory]
    [InlineData("1", true, true, true)]
    [InlineData("0", true, false, false)]
    [InlineData("2", true, false, false)]
    [InlineData("true", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData(null, false, false, false)]
    public void BooleansAreTheIntegerOne(string? text, bool flag, bool value, bool plain)
    {
        Assert.Equal(flag, SplitUtil.BoolParse(text, out bool read));
        Assert.Equal(value, read);
        Assert.Equal(plain, SplitUtil.BoolParse(text));
        Assert.Equal("1", SplitUtil.BoolToString(true));
        Assert.Equal("0", SplitUtil.BoolToString(false));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void FloatsAndDoublesUseSignificantDigitLimits(string culture)
    {
        using var scope = new CultureScope(culture);
        // Floats are written with up to 7 significant digits and doubles with up to 15, so writing
        // can lose precision: 12345678 becomes 1.234568E+07, which stands for 12345680. Do not
        // expect an exact round trip for long values.
        Assert.Equal("0.1", SplitUtil.FloatToString(0.1f));
        Assert.Equal("-2.5", SplitUtil.FloatToString(-2.5f));
        Assert.Equal("1E-05", SplitUtil.FloatToString(0.00001f));
        Assert.Equal("1.234568E+07", SplitUtil.FloatToString(12345678f));
        Assert.Equal("0.3333333", SplitUtil.FloatToString(1f / 3f));
        Assert.Equal("0.333333333333333", SplitUtil.DoubleToString(1d / 3d));
        Assert.Equal("1E-05", SplitUtil.DoubleToString(0.00001));

        Assert.True(SplitUtil.FloatParse("1.5", out float f));
        Assert.Equal(1.5f, f);
        Assert.Equal(-0.25f, SplitUtil.FloatParse(" -0.25 "));
        Assert.Equal(0f, SplitUtil.FloatParse("x"));
        Assert.False(SplitUtil.FloatParse(null, out _));
        Assert.Equal(2.5, SplitUtil.DoubleParse("2.5"));
        // Text that starts like a number but does not end as one fails whole, leaving 0 and not
        // 2.5.
        Assert.False(SplitUtil.DoubleParse("2.5.1", out double d));
        Assert.Equal(0d, d);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void DecimalsKeepTheirScale(string culture)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal("1.50", SplitUtil.DecimalToString(1.50m));
        Assert.Equal("-0.010", SplitUtil.DecimalToString(-0.010m));
        Assert.Equal("100", SplitUtil.DecimalToString(100m));
        Assert.True(SplitUtil.DecimalParse("4.990", out decimal m));
        // Compared as text because 4.990m equals 4.99m as a number, and a lost zero would go
        // unnoticed.
        Assert.Equal("4.990", SplitUtil.DecimalToString(m));
        Assert.Equal(0m, SplitUtil.DecimalParse("cheap"));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void TimesAreTickCounts(string culture)
    {
        using var scope = new CultureScope(culture);
        // Also the fallback for unreadable times, so a failed parse gives 1970 and not the year 1
        // of default(DateTime).
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0);
        Assert.Equal("621355968000000000", SplitUtil.TimeToString(epoch));
        Assert.True(SplitUtil.TimeParse("621355968000000000", out var t));
        Assert.Equal(epoch, t);

        var local = new DateTime(2024, 3, 5, 8, 0, 1, DateTimeKind.Local);
        // DateTime equality compares ticks and ignores Kind, so this shows that the clock value
        // survives, not that it comes back marked as local.
        Assert.Equal(local, SplitUtil.TimeParse(SplitUtil.TimeToString(local)));

        // The tick count of DateTime.MaxValue, the largest that may be read. One more is in the
        // bad list below, next to -1 and a number too large for a long.
        Assert.True(SplitUtil.TimeParse("3155378975999999999", out t));
        Assert.Equal(DateTime.MaxValue, t);
        foreach (var bad in new[] { "abc", "", null, "-1", "3155378976000000000", "99999999999999999999" })
        {
            Assert.False(SplitUtil.TimeParse(bad, out t));
            Assert.Equal(epoch, t);
            Assert.Equal(epoch, SplitUtil.TimeParse(bad));
        }
    }

    [Fact]
    public void EnumsByExactNameOrNumber()
    {
        // Names must match in case, so "level3" fails. Digits are taken as the enum's number, and
        // 2 is Level3 because Level1 is 0. Failure gives the zero value, Level1.
        Assert.True(SplitUtil.EnumParse("Level3", out SplitChar c));
        Assert.Equal(SplitChar.Level3, c);
        Assert.Equal(SplitChar.Level3, SplitUtil.EnumParse<SplitChar>("2"));
        Assert.False(SplitUtil.EnumParse("level3", out c));
        Assert.Equal(SplitChar.Level1, c);
        Assert.Equal(SplitChar.Level1, SplitUtil.EnumParse<SplitChar>(null));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void VectorsWriteAndRead(string culture)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal("3_-4", SplitUtil.Join(new Vector2Int(3, -4), SplitChar.Level1));
        Assert.Equal("1,2,3", SplitUtil.Join(new Vector3Int(1, 2, 3), SplitChar.Level2));
        Assert.Equal("0.5_-1.25", SplitUtil.Join(new Vector2(0.5f, -1.25f), SplitChar.Level1));
        Assert.Equal("1.5,0,2", SplitUtil.Join(new Vector3(1.5f, 0f, 2f), SplitChar.Level2));

        // Empty parts are dropped before counting, so "1,,2" still has two components. After that
        // the count must match exactly: one or three parts fail.
        Assert.True(SplitUtil.Split("1,,2", out Vector2Int v2, SplitChar.Level2));
        Assert.Equal(new Vector2Int(1, 2), v2);
        foreach (var bad in new[] { "3", "1,2,3", "1,x", "", null })
        {
            Assert.False(SplitUtil.Split(bad, out v2, SplitChar.Level2));
            Assert.Equal(Vector2Int.Zero, v2);
        }
        Assert.True(SplitUtil.Split("1.5,0,2", out Vector3 v3, SplitChar.Level2));
        Assert.Equal(new Vector3(1.5f, 0f, 2f), v3);
        // One bad component zeroes the whole vector; the readable 1.5 is not kept.
        Assert.False(SplitUtil.Split("1.5,0,y", out v3, SplitChar.Level2));
        Assert.Equal(Vector3.Zero, v3);
        Assert.True(SplitUtil.Split("7_8_9", out Vector3Int v3i, SplitChar.Level1));
        Assert.Equal(new Vector3Int(7, 8, 9), v3i);
        // The text uses the Level1 separator but is cut at Level2, so it arrives as the single
        // part "7_8" and fails.
        Assert.False(SplitUtil.Split("7_8", out Vector2 _, SplitChar.Level2));
    }

    [Fact]
    public void VectorListsAreAllOrNothing()
    {
        var list = new List<Vector2Int> { new(1, 2), new(3, 4) };
        // The first separator goes between the components of a vector, the second between vectors.
        var text = SplitUtil.Join(list, SplitChar.Level1, SplitChar.Level2);
        Assert.Equal("1_2,3_4", text);
        Assert.True(SplitUtil.Split(text, out List<Vector2Int> read, SplitChar.Level1, SplitChar.Level2));
        Assert.Equal(list, read);

        // "1_2" was readable, yet the list comes back empty, so callers never see part of a list.
        Assert.False(SplitUtil.Split("1_2,3_x", out read, SplitChar.Level1, SplitChar.Level2));
        Assert.Empty(read);

        // Null and empty lists both write "", which reads back as a successful empty list; a null
        // list therefore does not survive a round trip.
        Assert.Equal("", SplitUtil.Join(new List<Vector3>(), SplitChar.Level1, SplitChar.Level2));
        Assert.Equal("", SplitUtil.Join((List<Vector3>?)null, SplitChar.Level1, SplitChar.Level2));
        Assert.True(SplitUtil.Split("", out List<Vector3> empty, SplitChar.Level1, SplitChar.Level2));
        Assert.Empty(empty);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void GenericListsUseOwnTextsOrConverters(string culture)
    {
        using var scope = new CultureScope(culture);
        // Without a converter each element writes its own text: enums by name, null as an empty
        // part, numbers with a decimal point in either culture.
        Assert.Equal("1,-2,3", SplitUtil.Join(new[] { 1, -2, 3 }, SplitChar.Level2));
        Assert.Equal("Level2;Level5", SplitUtil.Join(new[] { SplitChar.Level2, SplitChar.Level5 }, SplitChar.Level3));
        Assert.Equal("a,,c", SplitUtil.Join(new string?[] { "a", null, "c" }, SplitChar.Level2));
        Assert.Equal("0.5|1.25", SplitUtil.Join(new[] { 0.5f, 1.25f }, SplitChar.Level4));
        Assert.Equal("", SplitUtil.Join(Array.Empty<int>(), SplitChar.Level2));
        Assert.Equal("1_0_1", SplitUtil.Join(new List<bool> { true, false, true }, SplitUtil.BoolToString, SplitChar.Level1));
        Assert.Equal("1.5,2", SplitUtil.Join(new List<double> { 1.5, 2 }, null, SplitChar.Level2));

        // The empty part is dropped, but the unreadable "x" stays as 0 and the call still returns
        // true. Callers cannot learn from the flag that an element was bad.
        Assert.True(SplitUtil.Split("4,,x,6", SplitUtil.IntParse, out List<int> ints, SplitChar.Level2));
        Assert.Equal(new[] { 4, 0, 6 }, ints);
        Assert.True(SplitUtil.Split(null, SplitUtil.IntParse, out ints, SplitChar.Level2));
        Assert.Empty(ints);
    }

    [Fact]
    public void MapsKeepWhatWasReadBeforeABadEntry()
    {
        // Reading stops at "bad", which has no key and value, so the good entry 3_7 after it is
        // missing from the result.
        Assert.False(SplitUtil.Split("1_5,2_6,bad,3_7", SplitUtil.IntParse, SplitUtil.IntParse, out Dictionary<int, int> dic, SplitChar.Level1, SplitChar.Level2));
        Assert.Equal(new Dictionary<int, int> { [1] = 5, [2] = 6 }, dic);

        // An empty entry is skipped and does not count as a bad one.
        Assert.True(SplitUtil.Split("1_5,,2_6", SplitUtil.IntParse, SplitUtil.IntParse, out dic, SplitChar.Level1, SplitChar.Level2));
        Assert.Equal(new Dictionary<int, int> { [1] = 5, [2] = 6 }, dic);

        // A repeated key cannot be read: false, with the entries before the repeat; nothing throws.
        Assert.False(SplitUtil.Split("1_5,2_6,1_7,3_8", SplitUtil.IntParse, SplitUtil.IntParse, out dic, SplitChar.Level1, SplitChar.Level2));
        Assert.Equal(new Dictionary<int, int> { [1] = 5, [2] = 6 }, dic);

        Assert.True(SplitUtil.Split("", SplitUtil.IntParse, SplitUtil.IntParse, out dic, SplitChar.Level1, SplitChar.Level2));
        Assert.Empty(dic);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void MapsRoundTripInTheirOwnOrder(string culture)
    {
        using var scope = new CultureScope(culture);
        var times = new OrderedDictionary<SplitChar, DateTime>
        {
            [SplitChar.Level3] = new DateTime(2024, 1, 2),
            [SplitChar.Level1] = new DateTime(2023, 5, 6),
        };
        // Removing Level3 and adding it again moves it from the front to the end. A plain
        // Dictionary may reuse the freed slot and list Level2 first, so this shows that the map's
        // own order is written.
        times.Remove(SplitChar.Level3);
        times[SplitChar.Level2] = new DateTime(2022, 7, 8);
        times[SplitChar.Level3] = new DateTime(2021, 9, 10);
        var text = SplitUtil.Join(times, null, SplitUtil.TimeToString, SplitChar.Level1, SplitChar.Level2);
        Assert.StartsWith("Level1_", text);
        Assert.True(SplitUtil.Split(text, SplitUtil.EnumParse<SplitChar>, SplitUtil.TimeParse, out OrderedDictionary<SplitChar, DateTime> read, SplitChar.Level1, SplitChar.Level2));
        // Compared as arrays of pairs so that the order counts as well as the content.
        Assert.Equal(times.ToArray(), read.ToArray());

        var prices = new Dictionary<string, decimal> { ["gem"] = 1.50m, ["coin"] = 0.99m };
        // The first separator stands between key and value, the second between entries. With null
        // converters the values use their own text, so 1.50 keeps its zero.
        Assert.Equal("gem|1.50;coin|0.99", SplitUtil.Join(prices, null, null, SplitChar.Level4, SplitChar.Level3));
        Assert.Equal("", SplitUtil.Join(new Dictionary<int, int>(), null, null, SplitChar.Level1, SplitChar.Level2));
    }
}
