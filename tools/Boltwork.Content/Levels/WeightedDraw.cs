using Boltwork.Engine;

namespace Boltwork.Content.Levels;

/// <summary>A draw from a list with a weight per item (weights below a millionth count as a millionth).</summary>
public static class WeightedDraw
{
    public static T Draw<T>(IReadOnlyList<T> items, Func<T, double> weight, IRandomSource rng)
    {
        double total = items.Sum(i => Math.Max(1e-6, weight(i)));
        double r = rng.NextDouble() * total;
        foreach (var i in items)
        {
            r -= Math.Max(1e-6, weight(i));
            if (r <= 0) return i;
        }
        return items[^1];
    }
}
