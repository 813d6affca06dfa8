using System.Globalization;

namespace Boltwork.Dev;

/// <summary>How a dev command reads a value typed on the command line.</summary>
internal static class DevValues
{
    /// <summary>"true" and "false" as booleans, whole numbers as 64-bit integers, other finite numbers as doubles, anything else as the text.</summary>
    public static object Parse(string text)
    {
        if (text is "true" or "false") return text == "true";
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)) return number;
        return text;
    }
}
