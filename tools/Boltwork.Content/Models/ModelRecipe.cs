using System.Numerics;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>
/// What a model level is made from: which model, how large, about how many screws and how
/// many of them tucked under a neighbouring part, its colours, difficulty and physics mode.
/// </summary>
public sealed record ModelRecipe
{
    public required int Id { get; init; }
    public required string Model { get; init; }
    public required int ScrewTarget { get; init; }
    public required IReadOnlyList<int> Colors { get; init; }
    public required int Difficulty { get; init; }
    /// <summary>The model's scale in the level line; the node is scaled by 15 times it.</summary>
    public float Scale { get; init; } = 0.12f;
    public double CoveredShare { get; init; } = 0.25;
    public PhysicalState Physical { get; init; } = PhysicalState.None;
    public Vector3 RootEuler { get; init; } = new(-12, 30, 0);
    /// <summary>0 fits the model into the portrait view.</summary>
    public float RootScale { get; init; }
    public int Seed { get; init; }
}
