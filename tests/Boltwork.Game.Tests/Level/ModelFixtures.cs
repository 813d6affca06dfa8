using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>Small model level texts and cover tables written for the tests, and a maker of random valid ones.</summary>
internal static class ModelFixtures
{
    /// <summary>
    /// Six screws on three parts (layers 1, 2, 3), two per part; screw 5 white-lists part 0.
    /// With <see cref="RobotCover"/>: screw 0 is behind part 1, screw 2 behind part 2; screw 1's
    /// cast hits only its own part and screw 5's only its white-listed one.
    /// </summary>
    public const string Robot =
        "1#Robot#0_1#0#0_0_0#0_0_0#1#0,0_0_0,0_0_0|1,1_0_0,0_0_0|2,0_1_0,0_0_0|3,1_1_0,0_0_0|4,0_2_0,0_0_0|5,1_2_0,0_0_0;0" +
        "#0;1;0_1|1;2;2_3|2;3;4_5#0_0_0#1#2";

    public static readonly Dictionary<int, int[]> RobotCover = new() { [0] = new[] { 1 }, [1] = new[] { 0 }, [2] = new[] { 2 }, [5] = new[] { 0 } };

    /// <summary>A level text from its parts: per screw its white list ("" for none), per part "layer:screws".</summary>
    public static string Line(int id, string name, string colors, string[] whiteLists, string[] parts, string physical = "0", string difficulty = "0")
    {
        var screwText = whiteLists.Select((w, i) => $"{i},{i}_0_0,0_0_0" + (w.Length > 0 ? ";" + w : ""));
        var partText = parts.Select((p, i) => { var f = p.Split(':'); return $"{i};{f[0]};{f[1]}"; });
        return $"{id}#{name}#{colors}#{difficulty}#0_0_0#0_0_0#1#{string.Join("|", screwText)}#{string.Join("|", partText)}#0_0_0#1#{physical}";
    }

    public static ModelCoverTable Cover(Dictionary<int, int[]> hits)
        => new(hits.ToDictionary(e => e.Key, e => (IReadOnlyList<int>)e.Value));

    /// <summary>The level read, with the cover table's views handed over (the first deal happens then).</summary>
    public static ModelLevelData Read(string line, Dictionary<int, int[]> cover, int seed = 1, int difficulty = 0)
    {
        var level = ModelLevelData.GetConfig(line, difficulty, false, new SeededRandom(seed)) ?? throw new InvalidOperationException("fixture does not read: " + line);
        level.SetScrewItemDic(Cover(cover).CreateScrewItemDic(level));
        return level;
    }

    public static CoverModelScrewItem View(ModelLevelData level, int screw) => (CoverModelScrewItem)level.NextColorData.ScrewItemDic![screw];

    /// <summary>A valid random level: 2 to 6 parts in layers 0 to 5, screws spread over them, a few white lists, and its cover table.</summary>
    public static (string Line, Dictionary<int, int[]> Cover) RandomLine(Random random, int id)
    {
        int partNum = random.Next(2, 7), screwNum = 3 * random.Next(2, 12);
        var partScrews = Enumerable.Range(0, partNum).Select(_ => new List<int>()).ToList();
        var whiteLists = new string[screwNum];
        var cover = new Dictionary<int, int[]>();
        for (int s = 0; s < screwNum; s++)
        {
            int part = s < partNum ? s : random.Next(partNum);
            partScrews[part].Add(s);
            whiteLists[s] = random.Next(5) == 0 ? random.Next(partNum).ToString() : "";
            cover[s] = Enumerable.Range(0, random.Next(0, 3)).Select(_ => random.Next(partNum)).ToArray();
        }
        var parts = partScrews.Select(p => $"{random.Next(0, 6)}:{string.Join("_", p)}").ToArray();
        var colors = string.Join("_", Enumerable.Range(0, random.Next(2, 6)).Select(c => c * 2));
        return (Line(id, "Model" + id, colors, whiteLists, parts, random.Next(3).ToString()), cover);
    }
}

/// <summary>The model view for random playthroughs: the handed-over views' exposure; the hammer hits parts.</summary>
internal sealed class ModelPlayView(ModelLevelData level) : IPlayView
{
    public bool CanClick(IScrew screw) => level.NextColorData.ScrewItemDic!.TryGetValue(screw.Index, out var view) && view.CanClick(out _);
    public IEnumerable<IReadOnlyList<IScrew>> Items() => level.ModelList.Select(m => (IReadOnlyList<IScrew>)m.ScrewList);
}
