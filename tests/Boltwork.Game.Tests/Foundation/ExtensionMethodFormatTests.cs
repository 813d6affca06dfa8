/*
 * Fixes the texts the game makes from amounts, counts and time spans, and the conversion between
 * dates and second counts. Amounts are grouped by the current culture, so tests that depend on it
 * enter a CultureScope and do not rely on the machine's settings. The date tests cover rounding at
 * the epoch and clamping at both ends of the calendar.
 */
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class ExtensionMethodFormatTests
{
    /// <summary>
    /// Amounts are cut, not rounded: 1999 gives 1.9K, and 1099 gives 1K because a tenth of zero is
    /// dropped. Below 1000 in size there is no K. The symbol flag only adds a plus to positive
    /// amounts; a minus appears either way. The smallest long is included because it has no
    /// positive counterpart in a long, so code that simply negates it would go wrong.
    /// </summary>
    [Theory]
    // number, hasSymbol, K text (en-US grouping)
    [InlineData(999, false, "999")]
    [InlineData(1000, false, "1K")]
    [InlineData(1050, false, "1K")]
    [InlineData(1099, false, "1K")]
    [InlineData(1100, false, "1.1K")]
    [InlineData(1999, false, "1.9K")]
    [InlineData(12345, false, "12.3K")]
    [InlineData(1234567, false, "1,234.5K")]
    [InlineData(2500, true, "+2.5K")]
    [InlineData(-2500, true, "-2.5K")]
    [InlineData(-2500, false, "-2.5K")]
    [InlineData(-999, true, "-999")]
    [InlineData(0, true, "0")]
    [InlineData(long.MinValue, false, "-9,223,372,036,854,775.8K")]
    public void TheThousandsFormCutsToOneTenthAndKeepsItsSign(long num, bool hasSymbol, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, ExtensionMethod.GetCurrencyText(num, hasK: true, hasSymbol));
    }

    [Fact]
    public void PlainAmountsGroupByTheCurrentCultureAndTheSpacedFormByBlanksAlways()
    {
        using (new CultureScope("en-US"))
        {
            Assert.Equal("1,000", ExtensionMethod.GetCurrencyText(1000, hasK: false, hasSymbol: false));
            // With two arguments the flag is hasSymbol and no K is used; with three, the first
            // flag is hasK.
            Assert.Equal("+12,345", ExtensionMethod.GetCurrencyText(12345, true));
            Assert.Equal("-12,345", ExtensionMethod.GetCurrencyText(-12345, true));
        }
        using (new CultureScope("de-DE"))
        {
            Assert.Equal("12.345", ExtensionMethod.GetCurrencyText(12345, false));
            Assert.Equal("12.3K", ExtensionMethod.GetCurrencyText(12345, true, false)); // the tenth's point is fixed
            // In German the group separator is a point as well, so the same sign appears once for
            // the thousands and once for the tenth.
            Assert.Equal("1.234.5K", ExtensionMethod.GetCurrencyText(1234567, true, false));
            // The spaced form gives blanks even here, where the culture would group by points.
            Assert.Equal("12 345", ExtensionMethod.GetSpacedCurrencyText(12345));
            Assert.Equal("-1 234", ExtensionMethod.GetSpacedCurrencyText(-1234));
        }
    }

    [Fact]
    public void NumbersCountsAndProgressHaveTheirFixedTexts()
    {
        // A culture that groups by points, so any grouping that slipped into these texts would
        // show up, as in 12345 or 1234.
        using var _ = new CultureScope("de-DE");
        Assert.Equal("+5", ExtensionMethod.GetNumText(5, true));
        Assert.Equal("0", ExtensionMethod.GetNumText(0, true));
        Assert.Equal("-5", ExtensionMethod.GetNumText(-5, true));
        Assert.Equal("12345", ExtensionMethod.GetNumText(12345, false));
        Assert.Equal("3/10", ExtensionMethod.GetProgressText(3, 10, false));
        Assert.Equal("(3/10)", ExtensionMethod.GetProgressText(3, 10, true));
        Assert.Equal("1234", ExtensionMethod.GetCommonNumText(1234));
        Assert.Equal("x3", ExtensionMethod.GetMultipleNumText(3));
        Assert.Equal("5h", ExtensionMethod.GetHourNumText(5));
        Assert.Equal("30m", ExtensionMethod.GetMinuteNumText(30));
        Assert.Equal("25%", ExtensionMethod.GetPercentageNumText(25));
    }

    /// <summary>
    /// Smaller parts are cut off, and a zero second part stays, as in "1h 0m"; under a minute only
    /// seconds are shown. Negative spans use the seconds part alone: minus 2 min 10 s gives "-10s",
    /// and minus two days, whose seconds part is 0, gives "0s". 90061 s is 86400 + 3600 + 60 + 1,
    /// hence "1d 1h".
    /// </summary>
    public static TheoryData<TimeSpan, string> Spans => new()
    {
        { new TimeSpan(3, 4, 59, 59), "3d 4h" },
        { new TimeSpan(1, 0, 59, 0), "1d 0h" },
        { TimeSpan.FromHours(1), "1h 0m" },
        { new TimeSpan(5, 0, 30), "5h 0m" },
        { new TimeSpan(0, 2, 5), "2m 5s" },
        { TimeSpan.FromSeconds(59), "59s" },
        { TimeSpan.FromSeconds(59.9), "59s" },
        { TimeSpan.Zero, "0s" },
        { -new TimeSpan(0, 2, 10), "-10s" },
        { -TimeSpan.FromDays(2), "0s" },
        { TimeSpan.FromSeconds(90061), "1d 1h" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void ACountdownShowsItsTwoLargestComponents(TimeSpan span, string expected)
        => Assert.Equal(expected, ExtensionMethod.GetTimeSpanText(span));

    [Fact]
    public void TimesAndSecondCountsReadOnOneClock()
    {
        Assert.Equal("2024-01-08 07:05:09", new DateTime(2024, 1, 8, 7, 5, 9, 900).ToLogTimeString());
        Assert.Equal(1, new DateTime(1970, 1, 1, 0, 0, 1).TotalSeconds());
        // Half a second before the epoch is cut towards zero, giving 0 and not -1.
        Assert.Equal(0, new DateTime(1969, 12, 31, 23, 59, 59, 500).TotalSeconds());
        Assert.Equal(-1, new DateTime(1969, 12, 31, 23, 59, 59).TotalSeconds());
        var local = new DateTime(2024, 1, 8, 12, 0, 0, DateTimeKind.Local);
        Assert.Equal(1704715200, local.TotalSeconds()); // no time-zone shift
        var back = 1704715200L.TimestampToDateTime();
        Assert.Equal(new DateTime(2024, 1, 8, 12, 0, 0), back);
        // Checked separately because comparing DateTime values ignores their kind.
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void ATimestampBeyondTheCalendarIsClampedWithALogLine()
    {
        // The clamping writes to the engine's log, so a context has to be entered for the lines to
        // be caught.
        using var scope = Boltwork.Engine.EngineContext.Enter(Boltwork.Engine.EngineContext.ForTest(1, out var log));
        // The upper limit is the last whole second of the calendar: dividing and multiplying the
        // ticks drops the fraction that DateTime.MaxValue carries.
        Assert.Equal(DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, long.MaxValue.TimestampToDateTime().Ticks);
        Assert.Equal(DateTime.MinValue, long.MinValue.TimestampToDateTime());
        Assert.Equal(2, log.Lines.Count(l => l.Contains("outside the calendar")));
    }
}
