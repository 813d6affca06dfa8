using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>Small block level texts written for the tests, and a maker of random valid ones.</summary>
internal static class BlockFixtures
{
    /// <summary>
    /// Six screws in three blocks: block 1 sits on block 0 and covers screw 0; block 2 sits to
    /// the right of block 0 and covers screw 5. One board held by screw 3.
    /// </summary>
    public const string Small =
        "1#0_1#0#0,0_1_0,0_0_0|1,0_3_0,0_0_0|2,1_2_0,0_0_-90|3,2_1_0,0_0_0|4,3_0_0,0_0_-90|5,1_0_0,0_0_-90" +
        "#0,0_0_0,0_0_0;0_5|1,0_2_0,0_0_0;1_2|2,2_0_0,0_0_0;3_4#0,2_1_0,0_0_0;0_1_0;3;1#0_30_0#1";

    /// <summary>Twelve screws, three colours, a tower of three blocks with one block either side.</summary>
    public const string Tower =
        "2#0_1_2#1#0,0_1_0,0_0_0|1,0_3_0,0_0_0|2,0_5_0,0_0_0|3,1_4_0,0_0_-90|4,-1_2_0,0_0_90|5,1_0_0,0_0_-90|6,-1_0_0,0_0_90" +
        "|7,2_1_0,0_0_0|8,3_0_0,0_0_-90|9,-2_1_0,0_0_0|10,-3_0_0,0_0_90|11,0_0_-1,-90_0_0" +
        "#0,0_0_0,0_0_0;0_5_6_11|1,0_2_0,0_0_0;1_4|2,0_4_0,0_0_0;2_3|3,2_0_0,0_0_0;7_8|4,-2_0_0,0_0_0;9_10" +
        "#0,0_5_0,0_0_0;1_1_0;2_3;4#0_30_0#1";

    /// <summary>A column of blocks 0 to 3 going up, one screw on top of each: each screw is covered by the block above.</summary>
    public const string Column =
        "3#0_1#0#0,0_1_0,0_0_0|1,0_3_0,0_0_0|2,0_5_0,0_0_0|3,0_7_0,0_0_0|4,1_0_0,0_0_-90|5,-1_0_0,0_0_90" +
        "#0,0_0_0,0_0_0;0_4_5|1,0_2_0,0_0_0;1|2,0_4_0,0_0_0;2|3,0_6_0,0_0_0;3##0_0_0#1";

    /// <summary>A level text from its parts: screws "x_y_z@rx_ry_rz", blocks "x_y_z:screws", boards "x_y_z@r:turn:screws:type".</summary>
    public static string Line(int id, string colors, string[] screws, string[] blocks, string[]? boards = null, string difficulty = "0")
    {
        var screwText = screws.Select((s, i) => { var p = s.Split('@'); return $"{i},{p[0]},{(p.Length > 1 ? p[1] : "0_0_0")}"; });
        var blockText = blocks.Select((b, i) => { var p = b.Split(':'); return $"{i},{p[0]},0_0_0;{p[1]}"; });
        var boardText = (boards ?? Array.Empty<string>()).Select((b, i) =>
        {
            var p = b.Split(':');
            var pos = p[0].Split('@');
            return $"{i},{pos[0]},{(pos.Length > 1 ? pos[1] : "0_0_0")};{p[1]};{p[2]};{p[3]}";
        });
        return $"{id}#{colors}#{difficulty}#{string.Join("|", screwText)}#{string.Join("|", blockText)}#{string.Join("|", boardText)}#0_0_0#1";
    }

    public static BlockLevelData Read(string line, int seed = 1, int difficulty = 0, bool isNewDifficulty = false)
        => BlockLevelData.GetConfig(line, difficulty, isNewDifficulty, new SeededRandom(seed))
           ?? throw new InvalidOperationException("fixture does not read: " + line);

    private static readonly string[] s_Directions = { "0_0_0", "0_0_180", "0_0_-90", "0_0_90", "90_0_0", "-90_0_0" };
    private static readonly Vector3Int[] s_Vectors = { new(0, 1, 0), new(0, -1, 0), new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1) };

    /// <summary>
    /// A valid random level: blocks on the even cells of a small grid, screws on their faces
    /// facing outwards (a neighbouring block covers them, only one listed before their own, so
    /// covers never wait for each other), a few one-screw boards, colours among the twelve.
    /// </summary>
    public static string RandomLine(Random random, int id)
    {
        var cells = new List<Vector3Int>();
        int side = random.Next(2, 4);
        for (int x = 0; x < side; x++)
            for (int y = 0; y < side; y++)
                for (int z = 0; z < 2; z++)
                    if (random.Next(3) > 0) cells.Add(new Vector3Int(2 * x, 2 * y, 2 * z));
        if (cells.Count == 0) cells.Add(default);

        int screwNum = 3 * random.Next(2, 14);
        var screws = new List<string>();
        var blockScrews = cells.Select(_ => new List<int>()).ToList();
        // A screw may face a block listed before its own, never one after it.
        var faces = new List<(int Block, int Direction)>();
        for (int b = 0; b < cells.Count; b++)
            for (int d = 0; d < 6; d++)
                if (cells.IndexOf(cells[b] + s_Vectors[d] + s_Vectors[d]) < b) faces.Add((b, d));
        var used = new HashSet<int>();
        while (screws.Count < screwNum)
        {
            int f = random.Next(faces.Count);
            if (!used.Add(f) && used.Count < faces.Count) continue;
            var (b, d) = faces[f];
            var p = cells[b] + s_Vectors[d];
            blockScrews[b].Add(screws.Count);
            screws.Add($"{p.X}_{p.Y}_{p.Z}@{s_Directions[d]}");
        }
        var blocks = cells.Select((c, i) => $"{c.X}_{c.Y}_{c.Z}:{string.Join("_", blockScrews[i])}").ToArray();
        var boards = new List<string>();
        for (int s = 0; s < screwNum; s += random.Next(3, 9))
        {
            var parts = screws[s].Split('@');
            boards.Add($"{parts[0]}@{parts[1]}:0_0_{random.Next(2)}:{s}:0");
        }
        var colors = string.Join("_", Enumerable.Range(0, random.Next(2, 6)).Select(c => c * 2 + 1));
        return Line(id, colors, screws.ToArray(), blocks, boards.ToArray());
    }
}
