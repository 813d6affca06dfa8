using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The names of model materials and where their see-through variants come from. Each part of a
/// model is drawn with its own material, "{model}-{part}" (<see cref="ModelPart.MaterialName"/>);
/// its see-through variant, used while the part is held, is that name with "_Alpha" appended.
/// The three sources the material lookup tries, in its order, are each reached by some models:
/// <list type="bullet">
/// <item>the level's own bundle: the models of <see cref="BundledVariantModels"/> carry a variant
/// of every part's material in their model bundle;</item>
/// <item>the material finder: for the models of <see cref="FinderVariantModels"/> it carries a
/// variant of every part's material (and no bundle does);</item>
/// <item>the default see-through material: every other model.</item>
/// </list>
/// A variant's colour does not matter: the held look takes each slot's opaque colour and scales it.
/// </summary>
public static class ModelMaterials
{
    public const string AlphaSuffix = "_Alpha";

    /// <summary>The highlight of model parts: painted wood, a little glossier than boards.</summary>
    public const float Smoothness = 0.18f;

    /// <summary>The alpha of a see-through variant as it is stored (the held look scales it again).</summary>
    public const float VariantAlpha = 0.4f;

    /// <summary>Models whose bundles carry their parts' "_Alpha" variants.</summary>
    public static readonly IReadOnlyList<string> BundledVariantModels = new[] { "Airplane", "Castle", "House", "Lighthouse", "Robot", "Rocket" };

    /// <summary>Models whose parts' "_Alpha" variants the material finder carries.</summary>
    public static readonly IReadOnlyList<string> FinderVariantModels = new[] { "Car", "Mushroom", "Sailboat" };

    /// <summary>The see-through variant's name of a material.</summary>
    public static string AlphaName(string materialName) => materialName + AlphaSuffix;

    public static bool HasBundledVariants(string modelName) => BundledVariantModels.Contains(modelName, StringComparer.Ordinal);

    public static bool HasFinderVariants(string modelName) => FinderVariantModels.Contains(modelName, StringComparer.Ordinal);

    /// <summary>A part's material: lit, its colour, the parts' highlight.</summary>
    public static Material Opaque(string name, Color color)
        => new(Shader.Lit, name) { Color = color, Smoothness = Smoothness };

    /// <summary>The see-through variant of a part's material, named with "_Alpha".</summary>
    public static Material SeeThrough(Material opaque)
    {
        var color = opaque.Color;
        return new Material(Shader.Lit, AlphaName(opaque.Name))
        {
            Color = new Color(color.R, color.G, color.B, VariantAlpha),
            Surface = SurfaceType.Transparent,
            Smoothness = opaque.Smoothness,
        };
    }

    /// <summary>The colour of a part's tint.</summary>
    public static Color ColorOf(ModelTint tint) => new(tint.R / 255f, tint.G / 255f, tint.B / 255f);
}
