using System.Numerics;
using Boltwork.Content.Blocks;
using Boltwork.Content.Evaluation;
using Boltwork.Content.Models;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>
/// The design of the starter list, levels 0 to 100: which levels are models (from level 2 on,
/// then every third), which shapes and models they show, the tutorial each level meets, the
/// win rate each aims at (gentle through level 10, then slowly harder with a sawtooth, a few
/// super-hard ones), and for each a ladder of layouts the generator measures and picks from.
/// </summary>
public static class StarterSet
{
    public const int Count = 101;

    /// <summary>The super-hard entries: aimed well below the rest, shown with the hard mark.</summary>
    public static readonly IReadOnlySet<int> SuperHard = new HashSet<int> { 29, 48, 69, 84, 99 };

    /// <summary>The tutorial a level meets, read from the game's own tutorial table.</summary>
    public static TutorialStart TutorialOf(int level) => GuideData.GetConfig(level)?.Type switch
    {
        GuideType.First => TutorialStart.First,
        GuideType.Drill => TutorialStart.Drill,
        GuideType.Broom => TutorialStart.Broom,
        GuideType.Hammer => TutorialStart.Hammer,
        GuideType.Magnet => TutorialStart.Magnet,
        _ => TutorialStart.None,
    };

    public static bool IsModelLevel(int level) => level is 2 or 5 or 7 || level >= 10 && (level - 10) % 3 == 0;

    /// <summary>The win rate the level aims at for the honest player without props.</summary>
    public static double Target(int level)
    {
        if (level <= 10) return 0.99;
        if (level < 20) return 0.95 - (level - 11) * 0.008;
        if (SuperHard.Contains(level)) return 0.22;
        double t = 0.88 - (level - 20) * (0.30 / 80);
        if (level % 10 == 4) t -= 0.06;
        if (level % 10 == 8) t -= 0.10;
        if (level % 10 is 0 or 1) t += 0.04;
        return Math.Clamp(t, 0.36, 0.92);
    }

    /// <summary>The strategy's difficulty a level plays at, following its aim.</summary>
    public static int DifficultyFor(double target) => target switch { >= 0.93 => 0, >= 0.78 => 1, >= 0.55 => 2, _ => 3 };

    /// <summary>The mark a level shows for its measured win rate (3 is the super-hard mark of the old scale).</summary>
    public static int ShowDifficultyFor(double winRate, bool superHard) => superHard ? 3 : winRate switch { >= 0.8 => 0, >= 0.6 => 1, _ => 2 };

    // The first model levels show the gentler models, each once; from level 22 on the list
    // cycles through the models whose parts overlap enough to hide screws under each other.
    private static readonly string[] s_FirstModels = { "Tree", "Mushroom", "Lighthouse", "Rocket", "Sailboat", "Airplane", "House" };
    private static readonly string[] s_LayeredModels = { "Robot", "Car", "Train", "Castle", "Windmill", "House" };

    public static List<LevelBlueprint> Build()
    {
        var specs = new List<LevelBlueprint>();
        int blocks = 0, models = 0;
        for (int level = 0; level < Count; level++)
        {
            double target = Target(level);
            var tutorial = TutorialOf(level);
            if (IsModelLevel(level)) specs.Add(ModelEntry(level, models++, target, tutorial));
            else specs.Add(BlockEntry(level, blocks++, target, tutorial));
        }
        return specs;
    }

    // ---- blocks ----

    private static readonly Func<string, BlockShape>[] s_Small =
    {
        n => BlockShape.Slab(n, 3, 3), n => BlockShape.Cross(n, 1, 2), n => BlockShape.Pyramid(n, 2), n => BlockShape.Table(n, 1, 1),
        n => BlockShape.Picture("Crown", n), n => BlockShape.Arch(n, 1, 2), n => BlockShape.Stairs(n, 3, 2),
    };

    private static readonly Func<string, BlockShape>[] s_Medium =
    {
        n => BlockShape.Table(n, 1, 2), n => BlockShape.Arch(n, 2, 3), n => BlockShape.Stairs(n, 3, 3), n => BlockShape.Picture("Cup", n),
        n => BlockShape.Wall(n, 2, 3), n => BlockShape.Ring(n, 1, 2), n => BlockShape.Pyramid(n, 3, true), n => BlockShape.Cross(n, 2, 2),
        n => BlockShape.Picture("Pine", n), n => BlockShape.Picture("Cottage", n), n => BlockShape.Slab(n, 3, 3, 2), n => BlockShape.Picture("Anchor", n),
    };

    private static readonly Func<string, BlockShape>[] s_Large =
    {
        n => BlockShape.Pyramid(n, 3), n => BlockShape.Picture("Heart", n), n => BlockShape.Slab(n, 3, 3, 3), n => BlockShape.Ring(n, 2, 2),
        n => BlockShape.Picture("Star", n), n => BlockShape.Tower(n, 1, 3), n => BlockShape.Picture("Invader", n), n => BlockShape.Table(n, 2, 3),
        n => BlockShape.Cross(n, 3, 3, 2), n => BlockShape.Arch(n, 3, 4, 2), n => BlockShape.Wall(n, 3, 4, 2), n => BlockShape.Picture("Cottage", n, 2),
        n => BlockShape.Stairs(n, 5, 4), n => BlockShape.Picture("Pine", n, 2), n => BlockShape.Pyramid(n, 4, true), n => BlockShape.Picture("Crown", n, 3),
    };

    private static readonly string[] s_SmallNames = { "Plate", "Plus", "Step", "Stool", "Crown", "Gate", "Stair" };
    private static readonly string[] s_MediumNames = { "Table", "Arch", "Stairs", "Cup", "Window", "Ring", "Ziggurat", "Cross", "Pine", "Cottage", "Slab", "Anchor" };
    private static readonly string[] s_LargeNames = { "Pyramid", "Heart", "Cube", "Court", "Star", "Keep", "Invader", "Bench", "Compass", "Bridge", "Fort", "Chalet", "Terrace", "Fir", "Temple", "Diadem" };

    private static BlockBlueprint BlockEntry(int level, int ordinal, double target, TutorialStart tutorial)
    {
        int modeLevel = ordinal + 1;
        Func<string, BlockShape> shape;
        string baseName;
        if (level == 0) { shape = n => BlockShape.Slab(n, 3, 1); baseName = "Row"; }
        else if (ordinal < 1 + s_Small.Length)
        {
            int k = (ordinal - 1) % s_Small.Length;
            (shape, baseName) = (s_Small[k], s_SmallNames[k]);
        }
        else if (ordinal < 1 + s_Small.Length + s_Medium.Length)
        {
            int k = (ordinal - 1 - s_Small.Length) % s_Medium.Length;
            (shape, baseName) = (s_Medium[k], s_MediumNames[k]);
        }
        else
        {
            int k = (ordinal - 1 - s_Small.Length - s_Medium.Length) % s_Large.Length;
            (shape, baseName) = (s_Large[k], s_LargeNames[k]);
        }
        if (SuperHard.Contains(level))
        {
            // a super-hard entry is always one of the large layouts, densely screwed
            int k = (ordinal * 5) % s_Large.Length;
            (shape, baseName) = (s_Large[k], s_LargeNames[k]);
        }
        string name = baseName + modeLevel;
        var built = shape(name);
        bool picture = new[] { "Crown", "Cup", "Pine", "Cottage", "Anchor", "Heart", "Star", "Invader", "Chalet", "Fir", "Diadem" }.Contains(baseName);
        var euler = picture ? new Vector3(-10, 18, 0) : new Vector3(-18, 32, 0);
        int difficulty = DifficultyFor(target);
        double hidden = level <= 10 ? 0.2 : Math.Min(0.55, 0.25 + level * 0.003);
        var rungs = new List<Func<int, BlockRecipe>>();
        if (level == 0)
            rungs.Add(seed => new BlockRecipe { Id = modeLevel, Name = name, Shape = built, ScrewTarget = 9, Colors = Palette(level, 1), Difficulty = 0, HiddenShare = 0, BoardShare = 0.4, Seed = seed, RootEuler = euler });
        else
        {
            int minColors = tutorial == TutorialStart.Broom ? 3 : 2;
            // the first levels keep to a few colours whatever they could bear
            int maxColors = level <= 10 ? Math.Max(minColors, 2 + level / 3) : 11;
            var variants = SuperHard.Contains(level)
                ? new[] { (2.0, Math.Min(0.7, hidden + 0.1)), (2.6, Math.Min(0.7, hidden + 0.2)), (3.2, Math.Min(0.75, hidden + 0.25)) }
                : level < 20
                    ? new[] { (1.8, hidden), (2.4, hidden), (2.8, Math.Min(0.7, hidden + 0.15)) }
                    : new[] { (1.8, hidden), (2.4, hidden), (2.8, Math.Min(0.7, hidden + 0.15)), (3.2, Math.Min(0.75, hidden + 0.3)) };
            foreach (var (density, share) in variants)
                for (int k = minColors; k <= maxColors; k++)
                {
                    int colors = k;
                    double d = density, h = share;
                    rungs.Add(seed => new BlockRecipe
                    {
                        Id = modeLevel, Name = name, Shape = built, ScrewTarget = (int)Math.Round(built.Cells.Count * d),
                        Colors = Palette(level, colors), Difficulty = difficulty, HiddenShare = h, BoardShare = 0.5, Seed = seed, RootEuler = euler,
                    });
                }
        }
        if (level >= 20 && difficulty < 3) rungs.AddRange(rungs.ToList().Select(r => (Func<int, BlockRecipe>)(seed => r(seed) with { Difficulty = difficulty + 1 })));
        return new BlockBlueprint(level, tutorial, target, name, rungs);
    }

    // ---- models ----

    private static ModelBlueprint ModelEntry(int level, int ordinal, double target, TutorialStart tutorial)
    {
        int modeLevel = ordinal + 1;
        bool first = ordinal < s_FirstModels.Length;
        string model = first ? s_FirstModels[ordinal] : s_LayeredModels[(ordinal - s_FirstModels.Length) % s_LayeredModels.Length];
        int round = first ? 0 : (ordinal - s_FirstModels.Length) / s_LayeredModels.Length;
        int parts = ModelCatalog.Get(model).Parts.Count;
        int difficulty = DifficultyFor(target);
        var physical = model == "Windmill" ? PhysicalState.Spin : PhysicalState.None;
        // later rounds show the models larger, with more screws, more of them tucked under a neighbour
        var variants = first
            ? new[] { (0.12f, 2.5, 0.4), (0.14f, 3.0, 0.6) }
            : new[] { (0.13f + 0.015f * round, 3.0 + 0.3 * round, 0.6 + 0.05 * round), (0.15f + 0.015f * round, 3.5 + 0.3 * round, 0.7 + 0.05 * round),
                      (0.18f + 0.015f * round, 4.2 + 0.3 * round, 0.9) };
        var rungs = new List<Func<int, ModelRecipe>>();
        foreach (var (scale, perPart, covered) in variants)
            for (int k = 2; k <= (level <= 10 ? 3 : 11); k++)
            {
                int colors = k;
                int screws = (int)Math.Round(parts * perPart);
                float sc = scale;
                double cov = covered;
                rungs.Add(seed => new ModelRecipe
                {
                    Id = modeLevel, Model = model, ScrewTarget = screws, Colors = Palette(level, colors), Difficulty = difficulty,
                    Scale = sc, CoveredShare = cov, Physical = physical, Seed = seed,
                });
            }
        if (level >= 20 && difficulty < 3) rungs.AddRange(rungs.ToList().Select(r => (Func<int, ModelRecipe>)(seed => r(seed) with { Difficulty = difficulty + 1 })));
        return new ModelBlueprint(level, tutorial, target, model, rungs);
    }

    /// <summary>The level's colours: <paramref name="count"/> of the twelve, drawn for the level (the same for every rung).</summary>
    public static List<int> Palette(int level, int count)
    {
        // the most distinct hues first (red, blue, yellow, green, purple, orange), the rest after
        var first = new List<int> { 0, 1, 2, 3, 4, 5 };
        var rest = new List<int> { 6, 7, 8, 9, 10, 11 };
        var rng = new SeededRandom(1000 + level);
        ExtensionMethodList.Shuffle(first, rng);
        ExtensionMethodList.Shuffle(rest, rng);
        return first.Concat(rest).Take(Math.Clamp(count, 1, 12)).OrderBy(c => c).ToList();
    }
}
