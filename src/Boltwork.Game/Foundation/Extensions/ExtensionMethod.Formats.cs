using System.Globalization;

namespace Boltwork.Game;

// The on-screen formats of numbers, amounts, progress, counts and countdowns. Every counter, price
// and timer of the game shows its number through these; the labels' Show… operations write them.
public static partial class ExtensionMethod
{
    /// <summary>"+" before a positive number when the symbol is asked for, else nothing.</summary>
    private static string SignText(long num, bool hasSymbol) => num > 0 && hasSymbol ? "+" : "";

    /// <summary>
    /// The amount grouped in thousands by the current culture, "+" before a positive one when
    /// <paramref name="hasSymbol"/> (a negative one keeps its minus): 12345 → "12,345" in English.
    /// </summary>
    public static string GetCurrencyText(long num, bool hasSymbol)
        => string.Format(CultureInfo.CurrentCulture, "{0}{1:N0}", SignText(num, hasSymbol), num);

    /// <summary>
    /// With <paramref name="hasK"/>, an amount of 1,000 or more in thousands with at most one
    /// tenth, cut (not rounded): 1999 → "1.9K", 12345 → "12.3K", 1000 and 1099 → "1K"; the
    /// thousands are grouped by the current culture; "-" before a negative amount, "+" before a
    /// positive one when <paramref name="hasSymbol"/>. Below 1,000 (or without the flag) as
    /// <see cref="GetCurrencyText(long, bool)"/>.
    /// </summary>
    public static string GetCurrencyText(long num, bool hasK, bool hasSymbol)
    {
        ulong magnitude = num < 0 ? (ulong)(-(num + 1)) + 1 : (ulong)num;
        if (!hasK || magnitude < 1000) return GetCurrencyText(num, hasSymbol);
        ulong whole = magnitude / 1000;
        ulong tenth = magnitude / 100 % 10;
        string sign = num < 0 ? "-" : SignText(num, hasSymbol);
        string fraction = tenth != 0 ? string.Format(CultureInfo.InvariantCulture, ".{0}", tenth) : "";
        return string.Format(CultureInfo.CurrentCulture, "{0}{1:N0}{2}K", sign, whole, fraction);
    }

    /// <summary>The amount grouped in thousands by blanks, whatever the culture: 12345 → "12 345", −1234 → "-1 234".</summary>
    public static string GetSpacedCurrencyText(long num)
        => num.ToString("N0", CultureInfo.InvariantCulture).Replace(",", " ", StringComparison.Ordinal);

    /// <summary>The number without grouping, "+" before a positive one when <paramref name="hasSymbol"/>.</summary>
    public static string GetNumText(long num, bool hasSymbol)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}", SignText(num, hasSymbol), num);

    /// <summary>"3/10", or "(3/10)" with <paramref name="hasBrackets"/>.</summary>
    public static string GetProgressText(long num, long total, bool hasBrackets)
    {
        string text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", num, total);
        return hasBrackets ? $"({text})" : text;
    }

    /// <summary>The number as plain digits.</summary>
    public static string GetCommonNumText(long num) => num.ToString(CultureInfo.InvariantCulture);

    /// <summary>"x3".</summary>
    public static string GetMultipleNumText(long num) => string.Format(CultureInfo.InvariantCulture, "x{0}", num);

    /// <summary>"5h".</summary>
    public static string GetHourNumText(long hours) => string.Format(CultureInfo.InvariantCulture, "{0}h", hours);

    /// <summary>"30m".</summary>
    public static string GetMinuteNumText(long minutes) => string.Format(CultureInfo.InvariantCulture, "{0}m", minutes);

    /// <summary>"25%".</summary>
    public static string GetPercentageNumText(long percentage) => string.Format(CultureInfo.InvariantCulture, "{0}%", percentage);

    /// <summary>
    /// A countdown by its two largest units, read from the duration's components (not its totals):
    /// "3d 4h", "5h 0m", "2m 5s", "59s". A negative duration shows only its seconds component with
    /// its minus (minus 2 minutes 10 seconds is "-10s"); zero is "0s".
    /// </summary>
    public static string GetTimeSpanText(TimeSpan span)
    {
        var c = CultureInfo.InvariantCulture;
        if (span.Days > 0) return string.Format(c, "{0}d {1}h", span.Days, span.Hours);
        if (span.Hours > 0) return string.Format(c, "{0}h {1}m", span.Hours, span.Minutes);
        if (span.Minutes > 0) return string.Format(c, "{0}m {1}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0}s", span.Seconds);
    }
}
