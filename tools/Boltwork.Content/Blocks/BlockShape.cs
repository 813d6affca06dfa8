using Boltwork.Engine;

namespace Boltwork.Content.Blocks;

/// <summary>
/// A set of block cells: cubes of side 2 centred on even grid points. The shapes of the set
/// are built in unit steps (one step = one block) and stored doubled; each is symmetric in x
/// (a cell at x has its twin at −x), most in z as well, so layouts look composed.
/// </summary>
public sealed class BlockShape
{
    public BlockShape(string name, IEnumerable<Vector3Int> units)
    {
        Name = name;
        var set = new HashSet<Vector3Int>(units);
        // the shapes are built centred in x and z; in y the middle layer goes to the origin, so
        // the level turns about its middle and the grid's shells count from there
        int minY = set.Min(c => c.Y), maxY = set.Max(c => c.Y);
        int mid = minY + (maxY - minY) / 2;
        Cells = set.Select(c => new Vector3Int(c.X * 2, (c.Y - mid) * 2, c.Z * 2)).OrderBy(c => c.Y).ThenBy(c => c.Z).ThenBy(c => c.X).ToList();
        m_Set = new HashSet<Vector3Int>(Cells);
    }

    private readonly HashSet<Vector3Int> m_Set;

    public string Name { get; }

    /// <summary>Block centres (even coordinates), bottom layer first.</summary>
    public IReadOnlyList<Vector3Int> Cells { get; }

    public bool Contains(Vector3Int cell) => m_Set.Contains(cell);

    /// <summary>Whether every cell has its x twin (−x).</summary>
    public bool IsMirrored => Cells.All(c => m_Set.Contains(new Vector3Int(-c.X, c.Y, c.Z)));

    // ---- shapes, in unit steps ----

    private static IEnumerable<Vector3Int> Box(int x0, int x1, int y0, int y1, int z0, int z1)
    {
        for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    yield return new Vector3Int(x, y, z);
    }

    /// <summary>A w × d slab, h layers high (w and d odd keep it centred).</summary>
    public static BlockShape Slab(string name, int w, int d, int h = 1)
        => new(name, Box(-(w / 2), w / 2, 0, h - 1, -(d / 2), d / 2));

    /// <summary>A stepped pyramid: layers of (2k+1)² shrinking to one block.</summary>
    public static BlockShape Pyramid(string name, int levels, bool hollow = false)
    {
        var cells = new List<Vector3Int>();
        for (int y = 0; y < levels; y++)
        {
            int r = levels - 1 - y;
            foreach (var c in Box(-r, r, y, y, -r, r))
                if (!hollow || y == levels - 1 || Math.Max(Math.Abs(c.X), Math.Abs(c.Z)) == r) cells.Add(c);
        }
        return new BlockShape(name, cells);
    }

    /// <summary>Columns at the corners of a square, joined by a top layer.</summary>
    public static BlockShape Table(string name, int half, int height)
    {
        var cells = new List<Vector3Int>();
        foreach (int x in new[] { -half, half })
            foreach (int z in new[] { -half, half })
                cells.AddRange(Box(x, x, 0, height - 1, z, z));
        cells.AddRange(Box(-half, half, height, height, -half, half));
        return new BlockShape(name, cells.Distinct());
    }

    /// <summary>A plus sign lying flat, arms of the length given, optionally raised at the centre.</summary>
    public static BlockShape Cross(string name, int arm, int centreHeight = 1, int thickness = 1)
    {
        var cells = new List<Vector3Int>();
        cells.AddRange(Box(-arm, arm, 0, thickness - 1, 0, 0));
        cells.AddRange(Box(0, 0, 0, thickness - 1, -arm, arm));
        cells.AddRange(Box(0, 0, 0, centreHeight - 1, 0, 0));
        return new BlockShape(name, cells.Distinct());
    }

    /// <summary>An arch standing in the x-y plane: two legs and a lintel, d deep.</summary>
    public static BlockShape Arch(string name, int half, int height, int depth = 1)
    {
        var cells = new List<Vector3Int>();
        int d0 = -(depth / 2), d1 = depth / 2;
        cells.AddRange(Box(-half, -half + 0, 0, height - 1, d0, d1));
        cells.AddRange(Box(half, half, 0, height - 1, d0, d1));
        cells.AddRange(Box(-half, half, height, height, d0, d1));
        return new BlockShape(name, cells.Distinct());
    }

    /// <summary>A square ring lying flat, optionally several layers high.</summary>
    public static BlockShape Ring(string name, int half, int height = 1)
        => new(name, Box(-half, half, 0, height - 1, -half, half).Where(c => Math.Max(Math.Abs(c.X), Math.Abs(c.Z)) == half));

    /// <summary>Steps rising towards the back on both sides of a centre line, w wide.</summary>
    public static BlockShape Stairs(string name, int w, int steps)
    {
        var cells = new List<Vector3Int>();
        for (int s = 0; s < steps; s++) cells.AddRange(Box(-(w / 2), w / 2, 0, s, s - steps / 2, s - steps / 2));
        return new BlockShape(name, cells);
    }

    /// <summary>A wall in the x-y plane, d deep, with a window in its middle when it is wide and tall enough.</summary>
    public static BlockShape Wall(string name, int half, int height, int depth = 1)
        => new(name, Box(-half, half, 0, height - 1, -(depth / 2), depth / 2)
            .Where(c => half < 2 || height < 3 || !(Math.Abs(c.X) <= (half - 1) / 2 && c.Y > 0 && c.Y < height - 1)));

    /// <summary>A tower: a square column with a wider crown.</summary>
    public static BlockShape Tower(string name, int half, int height)
    {
        var cells = new List<Vector3Int>();
        cells.AddRange(Box(-half, half, 0, height - 1, -half, half));
        cells.AddRange(Box(-half - 1, half + 1, height, height, -half - 1, half + 1).Where(c => Math.Max(Math.Abs(c.X), Math.Abs(c.Z)) == half + 1 || c.X == 0 && c.Z == 0));
        return new BlockShape(name, cells.Distinct());
    }

    private static readonly Dictionary<string, string[]> s_Pictures = new()
    {
        ["Heart"] = [".XX.XX.", "XXXXXXX", "XXXXXXX", ".XXXXX.", "..XXX..", "...X..."],
        ["Star"] = ["...X...", "..XXX..", "XXXXXXX", ".XXXXX.", "..XXX..", ".XX.XX."],
        ["Cottage"] = ["...X...", "..XXX..", ".XXXXX.", ".XX.XX.", ".XX.XX."],
        ["Invader"] = ["..X...X..", "...XXX...", "..XXXXX..", ".XX.X.XX.", "XXXXXXXXX", "X.XXXXX.X", "X.X...X.X"],
        ["Crown"] = ["X.X.X", "XXXXX", "XXXXX"],
        ["Pine"] = ["..X..", ".XXX.", "XXXXX", ".XXX.", "XXXXX", "..X.."],
        ["Anchor"] = ["..X..", ".XXX.", "..X..", "..X..", "X.X.X", ".XXX."],
        ["Cup"] = ["XXXXX", "XXXXX", ".XXX.", "..X..", ".XXX."],
    };

    /// <summary>One of the pictures of the set (Heart, Star, Cottage, Invader, Crown, Pine, Anchor, Cup), standing in the x-y plane, d deep.</summary>
    public static BlockShape Picture(string picture, string name, int depth = 1) => FromRows(name, s_Pictures[picture], depth);

    /// <summary>A picture of rows (top row first, 'X' a block) standing in the x-y plane, d deep.</summary>
    public static BlockShape FromRows(string name, string[] rows, int depth)
    {
        var cells = new List<Vector3Int>();
        int h = rows.Length;
        for (int r = 0; r < h; r++)
        {
            int w = rows[r].Length;
            for (int i = 0; i < w; i++)
                if (rows[r][i] == 'X')
                    for (int d = 0; d < depth; d++) cells.Add(new Vector3Int(i - w / 2, h - 1 - r, d - depth / 2));
        }
        return new BlockShape(name, cells);
    }

    /// <summary>A picture of rows lying flat (first row at the back), stacked to the heights given by digits.</summary>
    public static BlockShape FromPlan(string name, string[] rows)
    {
        var cells = new List<Vector3Int>();
        int d = rows.Length;
        for (int r = 0; r < d; r++)
        {
            int w = rows[r].Length;
            for (int i = 0; i < w; i++)
            {
                char ch = rows[r][i];
                int height = ch == 'X' ? 1 : char.IsDigit(ch) ? ch - '0' : 0;
                for (int y = 0; y < height; y++) cells.Add(new Vector3Int(i - w / 2, y, d / 2 - r));
            }
        }
        return new BlockShape(name, cells);
    }
}
