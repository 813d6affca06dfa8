using Boltwork.Content.Levels;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Blocks;

/// <summary>
/// Lays screws and boards onto a block shape. Every choice is made for a cell and its mirror
/// twin (−x) together, so layouts stay symmetric. A screw lies on a face whose neighbouring
/// cell is empty (it shows from the start) or on a face towards a block that must be cleared
/// first (it shows once that block has gone). The order of clearing is fixed up front, outer
/// blocks and lower ones first, which keeps the cover relation free of cycles; a screw never
/// faces a block above it, since that block would come to rest on it instead of falling away.
/// </summary>
public static class BlockLevelBuilder
{
    private static readonly Vector3Int[] s_Facings =
    {
        new(0, 1, 0), new(0, 0, -1), new(-1, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, -1, 0),
    };

    private readonly record struct Option(int Cell, Vector3Int Facing, bool Hidden);

    public static BlockLevelPlan Build(BlockRecipe recipe)
    {
        var rng = new SeededRandom(recipe.Seed);
        var cells = recipe.Shape.Cells;
        var indexOf = new Dictionary<Vector3Int, int>();
        for (int i = 0; i < cells.Count; i++) indexOf[cells[i]] = i;
        int Mirror(int i) => indexOf[new Vector3Int(-cells[i].X, cells[i].Y, cells[i].Z)];

        // every option of every cell
        var options = new List<Option>[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            options[i] = new List<Option>();
            foreach (var f in s_Facings)
            {
                var front = cells[i] + f + f;
                if (!indexOf.TryGetValue(front, out int j))
                {
                    if (f.Y >= 0) options[i].Add(new Option(i, f, false));
                }
                else if (f.Y <= 0 && ClearsBefore(cells[j], cells[i]))
                    options[i].Add(new Option(i, f, true));
            }
            if (options[i].Count == 0)
                throw new InvalidOperationException($"{recipe.Name}: block {cells[i]} has no face for a screw");
        }

        var chosen = new HashSet<(int, Vector3Int)>();
        // the options of a cell's orbit: the option, its mirror and (on x = 0) nothing more
        List<(int, Vector3Int)> Orbit(Option o)
        {
            var list = new List<(int, Vector3Int)> { (o.Cell, o.Facing) };
            var twin = (Mirror(o.Cell), new Vector3Int(-o.Facing.X, o.Facing.Y, o.Facing.Z));
            if (!list.Contains(twin)) list.Add(twin);
            return list;
        }
        bool Has(int cell) => chosen.Any(c => c.Item1 == cell);
        double Weight(Option o) => o.Hidden ? recipe.HiddenShare : 1 - recipe.HiddenShare;

        // one screw at least on every block, the twins alike
        for (int i = 0; i < cells.Count; i++)
        {
            if (Has(i)) continue;
            var pick = WeightedDraw.Draw(options[i], Weight, rng);
            foreach (var c in Orbit(pick)) chosen.Add(c);
        }
        // more, until the target is reached
        var rest = options.SelectMany(o => o).Where(o => !chosen.Contains((o.Cell, o.Facing))).ToList();
        while (chosen.Count < recipe.ScrewTarget && rest.Count > 0)
        {
            var pick = WeightedDraw.Draw(rest, Weight, rng);
            foreach (var c in Orbit(pick)) chosen.Add(c);
            rest.RemoveAll(o => chosen.Contains((o.Cell, o.Facing)));
        }
        FixToBoxes(chosen, options, Orbit, rng);

        var screws = chosen.OrderBy(c => c.Item1).ThenBy(c => Array.IndexOf(s_Facings, c.Item2))
            .Select(c => new BlockScrewPlan(c.Item1, cells[c.Item1] + c.Item2, c.Item2)).ToList();
        var boards = BoardLayout.Place(screws, s => !indexOf.ContainsKey(s.FrontCell), recipe.BoardShare, rng);
        return new BlockLevelPlan
        {
            Id = recipe.Id,
            Name = recipe.Name,
            Colors = recipe.Colors,
            Difficulty = recipe.Difficulty,
            Blocks = cells,
            Screws = screws,
            Boards = boards,
            RootEuler = recipe.RootEuler,
            RootScale = FitScale(cells),
        };
    }

    /// <summary>Whether block <paramref name="a"/> is cleared before block <paramref name="b"/>: outer shells first, then lower, then further from the middle.</summary>
    public static bool ClearsBefore(Vector3Int a, Vector3Int b) => Compare(Key(a), Key(b)) < 0;

    private static int[] Key(Vector3Int c)
    {
        int shell = Math.Max(Math.Abs(c.X), Math.Max(Math.Abs(c.Y), Math.Abs(c.Z)));
        return new[] { -shell, c.Y, -Math.Abs(c.X), -Math.Abs(c.Z), c.Z };
    }

    private static int Compare(int[] a, int[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return 0;
    }

    /// <summary>The root scale that fits the level's bounding sphere into the portrait view.</summary>
    public static float FitScale(IEnumerable<Vector3Int> cells)
    {
        float r = 0;
        foreach (var c in cells)
            r = MathF.Max(r, new System.Numerics.Vector3(MathF.Abs(c.X) + 1, MathF.Abs(c.Y) + 1, MathF.Abs(c.Z) + 1).Length());
        return MathF.Round(Math.Clamp(6.2f / r, 0.55f, 1.5f), 2);
    }

    // Adds or removes whole orbits until the count is a multiple of three, staying near it and
    // keeping a screw on every block.
    private static void FixToBoxes(HashSet<(int, Vector3Int)> chosen, List<Option>[] options, Func<Option, List<(int, Vector3Int)>> orbit, SeededRandom rng)
    {
        for (int guard = 0; guard < 64 && chosen.Count % GameConst.BoxScrewNum != 0; guard++)
        {
            int need = GameConst.BoxScrewNum - chosen.Count % GameConst.BoxScrewNum;
            var adds = options.SelectMany(o => o).Select(orbit).Where(g => g.All(c => !chosen.Contains(c))).Distinct(new OrbitComparer()).ToList();
            var fit = adds.Where(g => g.Count == need).ToList();
            if (fit.Count > 0) { foreach (var c in fit[rng.Range(0, fit.Count)]) chosen.Add(c); continue; }
            var removes = chosen.Select(c => orbit(new Option(c.Item1, c.Item2, false))).Distinct(new OrbitComparer())
                .Where(g => g.Count == GameConst.BoxScrewNum - need && g.All(c => chosen.Count(x => x.Item1 == c.Item1) > g.Count(y => y.Item1 == c.Item1))).ToList();
            if (removes.Count > 0) { foreach (var c in removes[rng.Range(0, removes.Count)]) chosen.Remove(c); continue; }
            if (adds.Count == 0) break;
            foreach (var c in adds[rng.Range(0, adds.Count)]) chosen.Add(c);
        }
        if (chosen.Count % GameConst.BoxScrewNum != 0) throw new InvalidOperationException($"cannot bring {chosen.Count} screws to a multiple of {GameConst.BoxScrewNum}");
    }

    private sealed class OrbitComparer : IEqualityComparer<List<(int, Vector3Int)>>
    {
        public bool Equals(List<(int, Vector3Int)>? a, List<(int, Vector3Int)>? b) => a != null && b != null && a.Count == b.Count && a.All(b.Contains);
        public int GetHashCode(List<(int, Vector3Int)> g) => g.Aggregate(0, (h, c) => h ^ c.GetHashCode());
    }
}
