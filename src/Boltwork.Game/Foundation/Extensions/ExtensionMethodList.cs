using System.Collections;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// List helpers. The level rules deal colours with these draws, so their exact use of the random
/// sources matters: <see cref="RandomItem{T}"/>, <see cref="Shuffle{T}"/> and <see cref="RandomIndex"/>
/// draw from the engine's shared generator (or the one passed in); <see cref="RandomIndexList"/>
/// makes a fresh generator per call.
/// </summary>
public static class ExtensionMethodList
{
    /// <summary>A random element, removed when <paramref name="remove"/>; the default for none or an empty list (no draw).</summary>
    public static T? RandomItem<T>(this List<T>? list, bool remove = false, IRandomSource? random = null)
    {
        if (list == null || list.Count == 0) return default;
        int index = (random ?? EngineContext.Current.Random).Range(0, list.Count);
        var item = list[index];
        if (remove) list.RemoveAt(index);
        return item;
    }

    /// <summary>
    /// A random cyclic permutation in place (Sattolo): the draw excludes the current position,
    /// so with two or more elements no element keeps its place.
    /// </summary>
    public static void Shuffle<T>(this IList<T>? list, IRandomSource? random = null)
    {
        if (list == null) return;
        random ??= EngineContext.Current.Random;
        int i = list.Count;
        while (i > 1)
        {
            i--;
            int k = random.Range(0, i);
            (list[k], list[i]) = (list[i], list[k]);
        }
    }

    /// <summary>An index drawn from [0, count); -1 for none or an empty list.</summary>
    public static int RandomIndex(this ICollection? list, IRandomSource? random = null)
    {
        if (list == null || list.Count == 0) return -1;
        return (random ?? EngineContext.Current.Random).Range(0, list.Count);
    }

    /// <summary>
    /// min(count, n) distinct indices in random order (a partial Fisher–Yates shuffle), drawn from a
    /// generator made afresh for this call unless one is passed.
    /// </summary>
    public static List<int> RandomIndexList(this ICollection? list, int count, IRandomSource? random = null)
    {
        var result = new List<int>();
        if (list == null) return result;
        int n = list.Count;
        var indices = new int[n];
        for (int i = 0; i < n; i++) indices[i] = i;
        random ??= EngineContext.Current.NewRandom();
        for (int i = 0; i < count && i < n; i++)
        {
            int j = random.Range(i, n);
            (indices[i], indices[j]) = (indices[j], indices[i]);
            result.Add(indices[i]);
        }
        return result;
    }

    /// <summary>
    /// Every choice of <paramref name="count"/> elements, in lexicographic order of positions. When
    /// count reaches the list's size the answer holds the input list itself, not a copy.
    /// </summary>
    public static List<List<T>> Combination<T>(this List<T> list, int count)
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new List<List<T>>();
        if (count >= list.Count)
        {
            result.Add(list);
            return result;
        }
        var combinations = new List<List<int>>();
        CombinationHelper(combinations, Enumerable.Range(0, list.Count).ToList(), new List<int>(), 0, count);
        foreach (var combination in combinations)
            result.Add(combination.Select(i => list[i]).ToList());
        return result;
    }

    public static void CombinationHelper(List<List<int>> result, List<int> indices, List<int> current, int start, int count)
    {
        if (current.Count >= count)
        {
            result.Add(new List<int>(current));
            return;
        }
        for (int p = start; p < indices.Count; p++)
        {
            current.Add(indices[p]);
            CombinationHelper(result, indices, current, p + 1, count);
            current.RemoveAt(current.Count - 1);
        }
    }

    /// <summary>A new list of each element's own copy, in order.</summary>
    public static List<T> Clone<T>(this List<T> list) where T : ICloneable
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Select(item => (T)item.Clone()).ToList();
    }

    /// <summary>Sorts by length, then by character codes; backward when <paramref name="forward"/> is false.</summary>
    public static void Sort(this List<string> list, bool forward)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (forward) list.Sort(Compare);
        else list.Sort((a, b) => Compare(b, a));
    }

    /// <summary>Shorter texts first, then by unsigned character codes: digit texts sort as numbers (9, 10, 100).</summary>
    public static int Compare(string s1, string s2)
    {
        if (s1.Length != s2.Length) return s1.Length > s2.Length ? 1 : -1;
        for (int i = 0; i < s1.Length; i++)
            if (s1[i] != s2[i]) return s1[i] > s2[i] ? 1 : -1;
        return 0;
    }

    /// <summary>The sum of the lengths, plus one per gap between neighbours with <paramref name="addSpace"/>.</summary>
    public static int Total(this List<string> list, bool addSpace)
    {
        ArgumentNullException.ThrowIfNull(list);
        int total = 0;
        foreach (var s in list) total += s.Length;
        if (addSpace && list.Count > 1) total += list.Count - 1;
        return total;
    }
}
