using System.Numerics;

namespace Boltwork.Content.Blocks;

/// <summary>
/// What a block level is made from: its shape, about how many screws, how many of them lie
/// between blocks (hidden until the block in front has gone), how many share multi-hole
/// boards, its colours and difficulty. The builder draws the rest from <see cref="Seed"/>.
/// </summary>
public sealed record BlockRecipe
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required BlockShape Shape { get; init; }
    public required int ScrewTarget { get; init; }
    public required IReadOnlyList<int> Colors { get; init; }
    public required int Difficulty { get; init; }
    public double HiddenShare { get; init; } = 0.3;
    public double BoardShare { get; init; } = 0.5;
    public int Seed { get; init; }
    public Vector3 RootEuler { get; init; } = new(-18, 32, 0);
}
