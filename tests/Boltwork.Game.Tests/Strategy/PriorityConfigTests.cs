/*
 * Checks how a priority picks one colour from a list of candidates, ranking them by screws in the
 * holes or by the numbers of their hidden groups. Ties, and cases with nothing to rank by, are
 * settled at random, so the tests repeat a pick over many seeds and compare the whole set of
 * results. GetValueDic, which supplies the ranking values, is also tested alone.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Strategy;

public class PriorityConfigTests
{
    /// <summary>
    /// Each number becomes one group and serves as both its front item and front screw count, so a
    /// test can use either. The screw lists stay empty because only those counts matter here.
    /// </summary>
    private static OrderedDictionary<int, List<ScrewGroupData>> Groups(params (int Color, int[] FrontScrews)[] entries)
    {
        var dic = new OrderedDictionary<int, List<ScrewGroupData>>();
        foreach (var (color, fronts) in entries)
            dic.Add(color, fronts.Select(f => new ScrewGroupData(new List<IScrew>(), f, f)).ToList());
        return dic;
    }

    /// <summary>
    /// Gathers the distinct picks of 64 seeds, each with a fresh random source. Comparing the set
    /// shows both that every tied colour can be reached and that no other is picked.
    /// </summary>
    private static HashSet<int> PicksOverSeeds(Func<IRandomSource, int> pick)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 64; seed++) seen.Add(pick(new SeededRandom(seed)));
        return seen;
    }

    [Fact]
    public void HoleMax_WithoutHoleScrews_PicksAmongAllCandidates()
    {
        // The only colour in a hole is 9, which is not a candidate, so there is nothing to rank.
        var census = new CensusBuilder().Show(1, 3).Show(2, 3).Show(3, 3).Hole(9).Build();
        var candidates = new List<int> { 1, 2, 3 };
        // -1 reports that no candidate has a screw in a hole; GetColorIndex then picks among all
        // of them.
        Assert.Equal(-1, PriorityConfig.HoleMax.GetColorIndex_Hole(candidates, census, new SeededRandom(1)));
        var seen = PicksOverSeeds(r => PriorityConfig.HoleMax.GetColorIndex(census, candidates, null, 5, r));
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
    }

    [Fact]
    public void HolePriorities_RankTheCandidatesWithScrewsInTheHoles()
    {
        var census = new CensusBuilder().Hole(1, 2).Hole(2).Hole(3, 2).Show(4, 3).Build();
        var candidates = new List<int> { 1, 2, 3, 4 };
        Assert.Equal(new HashSet<int> { 1, 3 }, PicksOverSeeds(r => PriorityConfig.HoleMax.GetColorIndex(census, candidates, null, 5, r)));
        // Colour 4 has no hole screws and is left out rather than ranked as zero, so the minimum
        // is colour 2 with one.
        Assert.Equal(new HashSet<int> { 2 }, PicksOverSeeds(r => PriorityConfig.HoleMin.GetColorIndex(census, candidates, null, 5, r)));
    }

    [Fact]
    public void ScrewRemainHoleMin_RanksByScrewsInFrontBeyondTheFreeHoles()
    {
        var census = new ScrewColorData(false);
        var hide = Groups((5, new[] { 4, 6 }), (8, new[] { 7, 2 }));
        var candidates = new List<int> { 5, 8 };
        // With 3 free holes colour 8's best group gives 2 - 3 = -1, colour 5's 4 - 3 = 1.
        var values = PriorityConfig.GetValueDic(true, candidates, hide, g => g.FrontScrewNum - 3);
        Assert.Equal(new[] { (5, 1), (8, -1) }, values.Select(e => (e.Key, e.Value)));
        Assert.Equal(new HashSet<int> { 8 }, PicksOverSeeds(r => PriorityConfig.ScrewRemainHoleMin.GetColorIndex(census, candidates, hide, 3, r)));
    }

    [Fact]
    public void RankedPriorities_WithoutHiddenGroups_PickAtRandom()
    {
        var census = new ScrewColorData(false);
        var candidates = new List<int> { 2, 4 };
        Assert.Equal(new HashSet<int> { 2, 4 }, PicksOverSeeds(r => PriorityConfig.ItemMin.GetColorIndex(census, candidates, null, 0, r)));
        // Default does not rank: colour 2 has a group with a count of 0 and colour 4 has none, yet
        // both are picked.
        Assert.Equal(new HashSet<int> { 2, 4 }, PicksOverSeeds(r => PriorityConfig.Default.GetColorIndex(census, candidates, Groups((2, new[] { 0 })), 0, r)));
    }

    [Fact]
    public void GetValueDic_KeepsTheStartValue_ForColoursWhoseGroupsBeatNothing()
    {
        var hide = Groups((1, new[] { 10001 }), (2, new int[0]));
        // The minimum search starts at 10000. A group of 10001 does not beat it, colour 2 has an
        // empty list and colour 3 no entry, so all three keep the start value.
        var min = PriorityConfig.GetValueDic(true, new List<int> { 1, 2, 3 }, hide, g => g.FrontItemNum);
        Assert.Equal(new[] { 10000, 10000, 10000 }, min.Values);
        // The maximum search starts at 0, so 10001 wins for colour 1 and colour 2 stays at 0.
        var max = PriorityConfig.GetValueDic(false, new List<int> { 1, 2 }, hide, g => g.FrontItemNum);
        Assert.Equal(new[] { 10001, 0 }, max.Values);
    }
}
