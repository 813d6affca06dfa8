/*
 * Puts formatted numbers and durations into text labels. Each Show… extension has its Get…Text
 * counterpart build the string, then hands label and string to Write, which does the null check
 * and the assignment. No state is kept, so a label changes only when a caller shows a value again.
 */
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

// Writing the on-screen formats into text labels.
public static partial class ExtensionMethod
{
    /// <summary>The amount grouped by the current culture ("+" before a positive one with <paramref name="hasSymbol"/>).</summary>
    public static void ShowCurrency(this UIText text, long num, bool hasSymbol) => Write(text, GetCurrencyText(num, hasSymbol));

    /// <summary>With <paramref name="hasK"/> the amount in thousands ("12.3K").</summary>
    public static void ShowCurrency(this UIText text, long num, bool hasK, bool hasSymbol) => Write(text, GetCurrencyText(num, hasK, hasSymbol));

    /// <summary>The amount grouped by blanks ("12 345").</summary>
    public static void ShowCurrency(this UIText text, long num) => Write(text, GetSpacedCurrencyText(num));

    /// <summary>
    /// Digits stay ungrouped: 12345 with the symbol shows "+12345".
    /// </summary>
    public static void ShowNum(this UIText text, long num, bool hasSymbol) => Write(text, GetNumText(num, hasSymbol));

    /// <summary>
    /// Neither number is clamped, so 12 of 10 shows "12/10".
    /// </summary>
    public static void ShowProgress(this UIText text, long num, long total, bool hasBrackets = false) => Write(text, GetProgressText(num, total, hasBrackets));

    public static void ShowCommonNum(this UIText text, long num) => Write(text, GetCommonNumText(num));

    public static void ShowMultipleNum(this UIText text, long num) => Write(text, GetMultipleNumText(num));

    public static void ShowHourNum(this UIText text, long hours) => Write(text, GetHourNumText(hours));

    public static void ShowMinuteNum(this UIText text, long minutes) => Write(text, GetMinuteNumText(minutes));

    /// <summary>
    /// Takes whole percents, not a fraction: 25 shows "25%".
    /// </summary>
    public static void ShowPercentageNum(this UIText text, long percentage) => Write(text, GetPercentageNumText(percentage));

    /// <summary>
    /// Writes once and does not tick; a running countdown needs a call per change.
    /// </summary>
    public static void ShowTimeSpan(this UIText text, TimeSpan span) => Write(text, GetTimeSpanText(span));

    private static void Write(UIText? text, string value)
    {
        // An extension method can be called on a null label, so the missing one is caught here,
        // logged and skipped.
        if (text == null)
        {
            Log.Warning($"No label was given to show \"{value}\"");
            return;
        }
        text.Text = value;
    }
}
