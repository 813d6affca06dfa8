using System.Globalization;

namespace Boltwork.Game;

/// <summary>Composes the strategy's and the dynamic difficulty's log messages.</summary>
internal static class StrategyLog
{
    /// <summary>Composite formatting in the invariant culture; a bad format text keeps the raw text, so a log line never breaks the rules.</summary>
    public static string Compose(string format, object?[] args)
    {
        if (args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
