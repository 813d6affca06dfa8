using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>Small operations: version numbers, enumeration members, platform probes and curves.</summary>
public static class Utils
{
    /// <summary>
    /// "3.10.2" is 3×100 + 10×10 + 2 = 402: up to four dotted parts, each times a power of ten by
    /// its place; a part that does not read adds nothing. Only versions of one shape compare.
    /// </summary>
    public static int VersionToInt(string? version)
    {
        if (string.IsNullOrEmpty(version)) return 0;
        var parts = version.Trim().Split('.');
        int n = Math.Min(parts.Length, 4);
        int sum = 0;
        for (int i = 0; i < n; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) continue;
            int power = 1;
            for (int e = 0; e < n - 1 - i; e++) power *= 10;
            sum = unchecked(sum + value * power);
        }
        return sum;
    }

    /// <summary>Every member of T, one entry per name, lowest value first.</summary>
    public static List<T> GetEnumAllType<T>() where T : struct, Enum
        => Enum.GetNames<T>().Select(Enum.Parse<T>).OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToList();

    public static bool IsIOS145() => false;

    /// <summary>
    /// Whether the game runs on a computer through a phone runtime. There is no phone runtime on
    /// the desktop, so neither of its system features is reported.
    /// </summary>
    public static bool IsPC()
    {
        const bool playGames = false, chromium = false;
        Log.Info($"The System is play game : {playGames} , chromium : {chromium}");
        return playGames || chromium;
    }

    /// <summary>The two-letter language code of the current culture (such as "en"), despite the name.</summary>
    public static string GetCountryCode() => CultureInfo.CurrentCulture.TwoLetterISOLanguageName;

    /// <summary>
    /// The colour of an HTML-style text: "#" and 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA,
    /// RRGGBB, RRGGBBAA), or a colour name. Whether the text was read is not reported; an
    /// unreadable text gives all channels 0.
    /// </summary>
    public static Color StringToColor(string? colorStr) => TryParseHtmlColor(colorStr, out var color) ? color : default;

    private static readonly Dictionary<string, uint> s_ColorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF, ["cyan"] = 0x00FFFFFF, ["blue"] = 0x0000FFFF, ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF, ["purple"] = 0x800080FF, ["yellow"] = 0xFFFF00FF, ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF, ["white"] = 0xFFFFFFFF, ["silver"] = 0xC0C0C0FF, ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF, ["black"] = 0x000000FF, ["orange"] = 0xFFA500FF, ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF, ["green"] = 0x008000FF, ["olive"] = 0x808000FF, ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF, ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF,
    };

    private static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        uint rgba;
        if (text[0] != '#')
        {
            if (!s_ColorNames.TryGetValue(text, out rgba)) return false;
        }
        else
        {
            var digits = text.AsSpan(1);
            if (digits.Length is not (3 or 4 or 6 or 8)) return false;
            if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
            rgba = digits.Length switch
            {
                3 => Widen(value << 4 | 0xF),   // RGB: each digit doubled, opaque
                4 => Widen(value),              // RGBA
                6 => value << 8 | 0xFF,         // RRGGBB, opaque
                _ => value,                     // RRGGBBAA
            };
        }
        color = Color.FromRgba32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    /// <summary>Four hexadecimal digits to eight, each digit doubled ("F80C" is "FF8800CC").</summary>
    private static uint Widen(uint fourDigits)
    {
        uint result = 0;
        for (int shift = 12; shift >= 0; shift -= 4)
        {
            uint digit = (fourDigits >> shift) & 0xF;
            result = result << 8 | digit << 4 | digit;
        }
        return result;
    }

    /// <summary>(current − min) / (max − min), not clamped; 1 when max equals min.</summary>
    public static float CalculatePercentage(float minValue, float maxValue, float currentValue)
        => maxValue == minValue ? 1f : (currentValue - minValue) / (maxValue - minValue);

    /// <summary>The value to the power 2.2, clamped to 0..1.</summary>
    public static float LinearToGamma(float value) => Math.Clamp(MathF.Pow(Math.Max(value, 0f), 2.2f), 0f, 1f);

    /// <summary>Each channel, alpha included, to the power 2.2, clamped to 0..1.</summary>
    public static Color LinearToGamma(Color color)
        => new(LinearToGamma(color.R), LinearToGamma(color.G), LinearToGamma(color.B), LinearToGamma(color.A));

    /// <summary>The converse of <see cref="LinearToGamma(Color)"/> on 0..1, channel by channel, alpha included.</summary>
    public static Color GammaToLinear(Color color)
        => new(GammaToLinear(color.R), GammaToLinear(color.G), GammaToLinear(color.B), GammaToLinear(color.A));

    /// <summary>The converse of <see cref="LinearToGamma(float)"/> on 0..1: the power 1/2.2, clamped to 0..1.</summary>
    public static float GammaToLinear(float value) => Math.Clamp(MathF.Pow(Math.Max(value, 0f), 1f / 2.2f), 0f, 1f);
}
