/*
 * Checks the list helpers: shuffling, random picks, combinations, sorting by length, and cloning.
 * The random tests enter an EngineContext whose shared generator is a CountingRandom, so the Draws
 * count shows whether a helper used shared randomness or left it alone. Seeds are fixed, so a
 * failure repeats, and a using variable ends the context with the test.
 */
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class ExtensionMethodListTests
{
    /// <summary>Counts draws, to show which source a helper uses.</summary>
    private sealed class CountingRandom : IRandomSource
    {
        private readonly SeededRandom m_Inner;
        public int Draws;
        public CountingRandom(int seed) { m_Inner = new SeededRandom(seed); }
        public int Range(int minInclusive, int maxExclusive) { Draws++; return m_Inner.Range(minInclusive, maxExclusive); }
        public float Range(float minInclusive, float maxInclusive) { Draws++; return m_Inner.Range(minInclusive, maxInclusive); }
        public double NextDouble() { Draws++; return m_Inner.NextDouble(); }
    }

    private sealed class Item : ICloneable
    {
        public int Value;
        public object Clone() => new Item { Value = Value };
    }

    [Fact]
    public void ShuffleIsACyclicPermutation()
    {
        var shared = new CountingRandom(3);
        using var scope = EngineContext.Enter(new EngineContext { Random = shared });
        var seen = new HashSet<string>();
        for (int run = 0; run < 200; run++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            seen.Add(new string(list.ToArray()));
        }
        // Three elements have six orders, but just two leave no element in place. The 200 seeded
        // runs must reach both and no third result.
        Assert.Equal(new HashSet<string> { "bca", "cab" }, seen);

        for (int run = 0; run < 100; run++)
        {
            var list = Enumerable.Range(0, 9).ToList();
            list.Shuffle(new SeededRandom(run));
            // The list starts with value i at index i, so a value equal to its index is an element
            // that stayed put.
            Assert.All(list.Select((v, i) => (v, i)), p => Assert.NotEqual(p.i, p.v));
        }

        var two = new List<int> { 1, 2 };
        two.Shuffle();
        Assert.Equal(new[] { 2, 1 }, two);
        var one = new List<int> { 1 };
        // Taken here because the earlier shuffles drew from the same generator; lists of one and
        // zero elements must add nothing to it.
        int before = shared.Draws;
        one.Shuffle();
        new List<int>().Shuffle();
        Assert.Equal(before, shared.Draws);
    }

    [Fact]
    public void RandomPicksUseTheSharedGeneratorAndFreshOnesForIndexLists()
    {
        var shared = new CountingRandom(1);
        int fresh = 0;
        using var scope = EngineContext.Enter(new EngineContext { Random = shared, NewRandom = () => { fresh++; return new SeededRandom(fresh); } });

        var single = new List<string> { "x" };
        Assert.Equal("x", single.RandomItem(remove: true));
        Assert.Empty(single);
        int draws = shared.Draws;
        // An empty list gives the type's default: null for a string, 0 for an int. A caller with
        // ints can't tell that 0 from a stored one.
        Assert.Null(single.RandomItem(true));
        Assert.Equal(0, new List<int>().RandomItem());
        Assert.Equal(draws, shared.Draws); // no draw for an empty list
        Assert.Equal(-1, new List<int>().RandomIndex());
        Assert.Equal(-1, ((List<int>?)null).RandomIndex());
        Assert.InRange(new[] { 1, 2, 3 }.RandomIndex(), 0, 2);

        // Asking for 10 indexes of 4 elements yields the 4 indexes once, so the request is capped
        // at the list's size.
        var all = new List<int> { 5, 6, 7, 8 }.RandomIndexList(10);
        Assert.Equal(new[] { 0, 1, 2, 3 }, all.OrderBy(i => i));
        Assert.Equal(2, new List<int> { 5, 6, 7, 8 }.RandomIndexList(2).Distinct().Count());
        Assert.Empty(new List<int> { 1 }.RandomIndexList(0));
        Assert.Empty(((List<int>?)null).RandomIndexList(3));
        // The requests for 10, 2 and 0 indexes make three generators; the null list returns
        // without making one.
        Assert.Equal(3, fresh); // a fresh generator for each call on a list
    }

    [Fact]
    public void CombinationsInPositionOrder()
    {
        var result = new List<char> { 'a', 'b', 'c', 'd' }.Combination(2);
        Assert.Equal(new[] { "ab", "ac", "ad", "bc", "bd", "cd" }, result.Select(c => new string(c.ToArray())));
        var whole = new List<int> { 1, 2 };
        var same = whole.Combination(2);
        // A combination as long as the source is the source list itself, not a copy, so the 3
        // added to it below also shows in the result.
        Assert.Same(whole, Assert.Single(same));
        whole.Add(3);
        Assert.Equal(3, same[0].Count);
        // Choosing nothing gives one empty combination, not an empty result.
        Assert.Empty(Assert.Single(new List<int> { 1, 2 }.Combination(0)));
    }

    [Fact]
    public void TextsSortByLengthThenCharacters()
    {
        var list = new List<string> { "b", "aa", "a" };
        list.Sort(false);
        Assert.Equal(new[] { "aa", "b", "a" }, list);
        list.Sort(true);
        Assert.Equal(new[] { "a", "b", "aa" }, list);
        // Length decides first, so digit strings without leading zeros sort as numbers; a plain
        // text sort would put "100" before "9".
        var numbers = new List<string> { "100", "9", "10" };
        numbers.Sort(true);
        Assert.Equal(new[] { "9", "10", "100" }, numbers);
        Assert.Equal(0, ExtensionMethodList.Compare("ab", "ab"));
        Assert.Equal(5, new List<string> { "ab", "cde" }.Total(false));
        // With true the two texts give 2 + 3 + 1 = 6, one more than their characters, while the
        // empty list below stays at 0.
        Assert.Equal(6, new List<string> { "ab", "cde" }.Total(true));
        Assert.Equal(0, new List<string>().Total(true));
    }

    [Fact]
    public void CloneCopiesEachElement()
    {
        var list = new List<Item> { new() { Value = 1 }, new() { Value = 2 } };
        var copy = list.Clone();
        Assert.Equal(new[] { 1, 2 }, copy.Select(i => i.Value));
        Assert.NotSame(list[0], copy[0]);
    }
}
