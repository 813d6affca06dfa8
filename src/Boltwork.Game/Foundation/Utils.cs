using System.Globalization;
using Boltwork.Engine;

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

    /// <summary>(current − min) / (max − min), not clamped; 1 when max equals min.</summary>
    public static float CalculatePercentage(float minValue, float maxValue, float currentValue)
        => maxValue == minValue ? 1f : (currentValue - minValue) / (maxValue - minValue);

    /// <summary>The value to the power 2.2, clamped to 0..1.</summary>
    public static float LinearToGamma(float value) => Math.Clamp(MathF.Pow(Math.Max(value, 0f), 2.2f), 0f, 1f);

    /// <summary>The converse of <see cref="LinearToGamma(float)"/> on 0..1: the power 1/2.2, clamped to 0..1.</summary>
    public static float GammaToLinear(float value) => Math.Clamp(MathF.Pow(Math.Max(value, 0f), 1f / 2.2f), 0f, 1f);
}
