using Boltwork.Content.Blocks;
using Boltwork.Content.Evaluation;
using Boltwork.Content.Models;
using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>
/// One entry of the starter list as designed: its place, the tutorial that meets it, the win
/// rate aimed at, and a ladder of layouts from gentle to hard. The generator measures the rungs
/// and keeps the one nearest the aim (<see cref="LevelGenerator"/>).
/// </summary>
public abstract record LevelBlueprint(int Level, TutorialStart Tutorial, double TargetWinRate)
{
    public abstract GameMode Mode { get; }
    public abstract int RungCount { get; }
}

/// <summary>A block entry: each rung is a block recipe without its id and name.</summary>
public sealed record BlockBlueprint(int Level, TutorialStart Tutorial, double TargetWinRate, string Name, IReadOnlyList<Func<int, BlockRecipe>> Rungs)
    : LevelBlueprint(Level, Tutorial, TargetWinRate)
{
    public override GameMode Mode => GameMode.BlockType;
    public override int RungCount => Rungs.Count;
}

/// <summary>A model entry: each rung is a model recipe without its id.</summary>
public sealed record ModelBlueprint(int Level, TutorialStart Tutorial, double TargetWinRate, string Model, IReadOnlyList<Func<int, ModelRecipe>> Rungs)
    : LevelBlueprint(Level, Tutorial, TargetWinRate)
{
    public override GameMode Mode => GameMode.ModelType;
    public override int RungCount => Rungs.Count;
}
