using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// How a unit's eCPM (US dollars per thousand impressions) is drawn for a fill: one fixed value,
/// a list taken in turn (so a test knows every revenue exactly), or a range drawn uniformly and
/// rounded to a thousandth. A fill's revenue is its eCPM ÷ 1000.
/// <code>
/// EcpmDraw.List(30, 10)      // 0.030, then 0.010, then 0.030 …
/// EcpmDraw.Range(1, 20)
/// </code>
/// </summary>
public sealed class EcpmDraw
{
    /// <summary>The highest eCPM the network pays.</summary>
    public const double MaxEcpm = 100_000;

    /// <summary>The most entries a list may hold.</summary>
    public const int MaxListLength = 100;

    private readonly double[] m_Values;

    private EcpmDraw(double[] values, bool isRange)
    {
        m_Values = values;
        IsRange = isRange;
    }

    /// <summary>Drawn between the two values (else the values are taken in turn).</summary>
    public bool IsRange { get; }

    public static EcpmDraw Fixed(double ecpm) => new([Clamp(ecpm)], false);

    /// <summary>The values in turn, starting again after the last (an empty list is 0).</summary>
    public static EcpmDraw List(params double[] ecpms)
        => new(ecpms.Length == 0 ? [0] : ecpms.Take(MaxListLength).Select(Clamp).ToArray(), false);

    /// <summary>Uniform between the two (in either order).</summary>
    public static EcpmDraw Range(double min, double max)
    {
        double a = Clamp(min), b = Clamp(max);
        return new([Math.Min(a, b), Math.Max(a, b)], true);
    }

    /// <summary>
    /// The next eCPM: from the range, or the list's entry at <paramref name="turn"/> (counted
    /// by the caller per unit) modulo its length.
    /// </summary>
    public double Next(IRandomSource random, int turn)
    {
        if (IsRange)
        {
            double drawn = m_Values[0] + random.NextDouble() * (m_Values[1] - m_Values[0]);
            return Math.Round(drawn, 3, MidpointRounding.AwayFromZero);
        }
        return m_Values[(int)((uint)turn % (uint)m_Values.Length)];
    }

    /// <summary>As the settings file writes it: a number, a list, or {"min", "max"}.</summary>
    public string Describe()
    {
        static string N(double v) => v.ToString("G15", CultureInfo.InvariantCulture);
        if (IsRange) return $"{{\"min\":{N(m_Values[0])},\"max\":{N(m_Values[1])}}}";
        return m_Values.Length == 1 ? N(m_Values[0]) : "[" + string.Join(",", m_Values.Select(N)) + "]";
    }

    public override string ToString() => Describe();

    /// <summary>Reads a settings value: a number, a list of 1 to 100 numbers, or an object with "min" and "max"; false with the reason otherwise.</summary>
    public static bool TryRead(JsonElement value, out EcpmDraw draw, out string reason)
    {
        draw = Fixed(0);
        reason = $"a number from 0 to {MaxEcpm}, a list of at most {MaxListLength} such numbers, or {{\"min\", \"max\"}}";
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when IsEcpm(value, out var single):
                draw = Fixed(single);
                return true;
            case JsonValueKind.Array when value.GetArrayLength() is > 0 and <= MaxListLength:
                var list = new List<double>();
                foreach (var entry in value.EnumerateArray())
                {
                    if (!IsEcpm(entry, out var v)) return false;
                    list.Add(v);
                }
                draw = List(list.ToArray());
                return true;
            case JsonValueKind.Object when value.TryGetProperty("min", out var min) && value.TryGetProperty("max", out var max)
                                           && IsEcpm(min, out var lo) && IsEcpm(max, out var hi) && lo <= hi:
                draw = Range(lo, hi);
                return true;
            default:
                return false;
        }
    }

    private static bool IsEcpm(JsonElement value, out double ecpm)
    {
        ecpm = 0;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var read) || !double.IsFinite(read) || read is < 0 or > MaxEcpm) return false;
        ecpm = read;
        return true;
    }

    private static double Clamp(double value) => double.IsFinite(value) ? Math.Clamp(value, 0, MaxEcpm) : 0;
}
