using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>What fixture trees change on purpose (every tree a run writes takes them).</summary>
public sealed record FixtureOptions
{
    /// <summary>Put in front of every manifest's text: "" (none), U+FEFF or U+200B.</summary>
    public string ManifestMark { get; init; } = "";
    /// <summary>The shipped tree also holds the test groups 1 and 2, every bundle at version 0.</summary>
    public bool TestGroups { get; init; }
    /// <summary>This model's graph lacks its last part node.</summary>
    public string? DropPartOf { get; init; }
    /// <summary>This part ("MODEL:PART") gets colliders of its own although its model file gives it none, and the model's lines mark it as no spin part.</summary>
    public (string Model, string Part)? ColliderPart { get; init; }

    public bool BreaksContent => DropPartOf != null;
}

/// <summary>
/// Everything one tree is built from: the level tables, every model file, how a model's picture
/// is made, and what a server tree changes (models with a new look, one preview group more).
/// </summary>
public sealed class ContentSource
{
    public required LevelTableTexts Tables { get; init; }
    /// <summary>Every model file, in ordinal order of their names.</summary>
    public required IReadOnlyList<ModelAsset> Models { get; init; }
    public required Func<ModelAsset, ObjectGraph, bool, Color32[]> Picture { get; init; }
    public FixtureOptions Fixture { get; init; } = new();
    public IReadOnlySet<string> ChangedModels { get; init; } = new HashSet<string>();
    public bool ExtraPreviewGroup { get; init; }

    public ModelBundle.Changes ChangesOf(ModelAsset model)
        => new(DropLastPart: Fixture.DropPartOf == model.Name,
               ColliderPart: Fixture.ColliderPart is { } c && c.Model == model.Name ? c.Part : null,
               Retint: ChangedModels.Contains(model.Name));
}
