using System.Collections.Concurrent;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates "MaterialFinder" and "SpriteFinder", built in code: the lists a designer would
/// fill, filled from the one palette (<see cref="ScrewPalette"/>), the pictures drawn by
/// <see cref="FinderArt"/>, the model materials of the models whose see-through variants the
/// finder carries (<see cref="ModelMaterials.FinderVariantModels"/>, their parts read from the
/// shipped model files "levels/models/{name}.json") and the built-in previews of the shipped plain
/// bundle <see cref="BuiltinPreviews.BundleName"/>. All is made once per process (per assets folder
/// for what is read) and shared.
/// </summary>
public static class FinderTemplates
{
    public const string MaterialFinderPath = "MaterialFinder";
    public const string SpriteFinderPath = "SpriteFinder";

    public static IEnumerable<string> Paths => new[] { MaterialFinderPath, SpriteFinderPath };

    private sealed class Materials
    {
        public readonly List<Material> Heads = new();
        public readonly List<Material> Threads = new();
        public readonly List<Material> Boards = new();
        public readonly Material DefaultAlpha;
        public readonly Material[][] Pairs;

        public Materials()
        {
            for (int i = 0; i < ScrewPalette.ColorCount; i++)
            {
                var name = ScrewPalette.Names[i];
                Heads.Add(ScrewPalette.HeadMaterial($"ScrewHead_{name}", ScrewPalette.Bodies[i]));
                Threads.Add(ScrewPalette.ThreadMaterial($"ScrewThread_{name}", ScrewPalette.Bodies[i]));
            }
            foreach (var (name, tint) in ScrewPalette.BoardPaints)
                Boards.Add(new Material(Shader.Lit, name) { Color = tint, Smoothness = ScrewPalette.BoardSmoothness });
            Pairs = Enumerable.Range(0, ScrewPalette.ColorCount).Select(i => new[] { Heads[i], Threads[i] }).ToArray();
            // A held part without a see-through variant of its own: its colour comes from the part.
            DefaultAlpha = new Material(Shader.Lit, "Default_Alpha") { Color = new Color(1, 1, 1, 0.5f), Surface = SurfaceType.Transparent, Smoothness = 0.1f };
        }
    }

    private static readonly Lazy<Materials> s_Materials = new(() => new Materials());

    public const string ModelFileFormat = "levels/models/{0}.json";

    private sealed record ModelSet(List<Material> Opaque, List<Material> SeeThrough, List<string> Faults);
    private sealed record PreviewSet(Sprite[] Levels, Sprite? Block, string? Fault);

    private static readonly ConcurrentDictionary<string, Lazy<ModelSet>> s_ModelSets = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<PreviewSet>> s_PreviewSets = new(StringComparer.Ordinal);

    /// <summary>
    /// The head and thread of colour 0–11 as the material finder hands them out (the same
    /// materials), for scenes drawn without the asset manager; the neutral pair for any other.
    /// </summary>
    public static Material[] ScrewPair(int colorIndex)
        => colorIndex >= 0 && colorIndex < ScrewPalette.ColorCount ? s_Materials.Value.Pairs[colorIndex] : MaterialFinder.NeutralScrewPair;

    /// <summary>Registers both finders' templates in this run, unless already there.</summary>
    public static void EnsureRegistered()
    {
        var templates = EngineRuntime.Current.Templates;
        templates.TryRegister(MaterialFinderPath, BuildMaterialFinder);
        templates.TryRegister(SpriteFinderPath, BuildSpriteFinder);
    }

    private static void BuildMaterialFinder(Node root)
    {
        var set = s_Materials.Value;
        var finder = root.AddComponent<MaterialFinder>();
        finder.m_DefaultAlphaMaterial = set.DefaultAlpha;
        finder.m_Screw1List = new List<Material>(set.Heads);
        finder.m_Screw2List = new List<Material>(set.Threads);
        finder.m_BoardList = new List<Material>(set.Boards);
        var models = s_ModelSets.GetOrAdd(AssetFolder.Current.Root ?? "", root => new Lazy<ModelSet>(() => ReadModels(root))).Value;
        foreach (var fault in models.Faults) Log.Warning($"MaterialFinder: {fault}");
        finder.m_ModelMaterialList = new List<Material>(models.Opaque);
        finder.m_ModelAlphaMaterialList = new List<Material>(models.SeeThrough);
    }

    /// <summary>Each part's material "{model}-{part}" in its tint, and its "_Alpha" variant, for the finder's models.</summary>
    private static ModelSet ReadModels(string root)
    {
        var set = new ModelSet(new List<Material>(), new List<Material>(), new List<string>());
        foreach (var name in ModelMaterials.FinderVariantModels)
        {
            var path = Path.Combine(root, string.Format(ModelFileFormat, name));
            string? json = null;
            try
            {
                if (File.Exists(path)) json = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                set.Faults.Add($"model file {path} cannot be read: {e.Message}");
                continue;
            }
            if (!ModelAssetFile.TryRead(json, out var model, out var error) || model == null)
            {
                set.Faults.Add($"model file {path} does not read ({error}); its parts have no materials of the finder");
                continue;
            }
            foreach (var part in model.Parts)
            {
                var opaque = ModelMaterials.Opaque(part.MaterialName(model.Name), ModelMaterials.ColorOf(part.Tint));
                set.Opaque.Add(opaque);
                set.SeeThrough.Add(ModelMaterials.SeeThrough(opaque));
            }
        }
        return set;
    }

    private static void BuildSpriteFinder(Node root)
    {
        var atlas = FinderArt.Atlas;
        var finder = root.AddComponent<SpriteFinder>();
        var previews = s_PreviewSets.GetOrAdd(AssetFolder.Current.Root ?? "", r => new Lazy<PreviewSet>(() => ReadPreviews(r))).Value;
        if (previews.Fault != null) Log.Warning($"SpriteFinder: {previews.Fault}; the block preview is drawn");
        finder.m_LevelPreviewSprites = previews.Levels;
        finder.m_BlockPreviewSprite = previews.Block ?? atlas.Get(FinderArt.BlockPreviewName)!;
        finder.m_PropSprites = Enum.GetValues<PropType>().Select(t => (Sprite?)IconArt.Of(t)).ToArray();
        finder.m_AvatarDefult = atlas.Get(FinderArt.AvatarDefaultName)!;
        finder.m_AvatarSprites = Enumerable.Range(0, FinderArt.AvatarCount).Select(i => atlas.Get(FinderArt.AvatarName(i))!).ToArray();
        finder.m_FrameSprites = Enumerable.Range(0, FinderArt.FrameCount).Select(i => atlas.Get(FinderArt.FrameName(i))!).ToArray();
        finder.m_CollectKeyShowSprites = Keys(atlas, "show");
        finder.m_CollectKeyGarySprites = Keys(atlas, "grey");
        finder.m_CollectKeySmallSprites = Keys(atlas, "small");
    }

    /// <summary>The shipped preview atlas: every model's picture, and the block preview apart.</summary>
    private static PreviewSet ReadPreviews(string root)
    {
        var path = Path.Combine(root, AssetBundleManager.BundleFolder, BuiltinPreviews.BundleName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new PreviewSet(Array.Empty<Sprite>(), null, $"no bundle {BuiltinPreviews.BundleName} at {path}");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreviewSet(Array.Empty<Sprite>(), null, $"{path} cannot be read: {e.Message}");
        }
        if (!BundleReader.TryRead(bytes, out var contents, out var error))
            return new PreviewSet(Array.Empty<Sprite>(), null, $"{path} refused: {error}");
        var atlas = contents!.Assets.Select(a => a.Asset).OfType<SpriteAtlas>().FirstOrDefault(a => a.Name == BuiltinPreviews.AtlasName);
        if (atlas == null) return new PreviewSet(Array.Empty<Sprite>(), null, $"{path} holds no atlas {BuiltinPreviews.AtlasName}");
        var levels = atlas.Sprites.Where(s => s.Name != BuiltinPreviews.BlockPreviewName).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        atlas.TryGet(BuiltinPreviews.BlockPreviewName, out var block);
        return new PreviewSet(levels, block, block == null ? $"{path} has no {BuiltinPreviews.BlockPreviewName}" : null);
    }

    private static Sprite[] Keys(SpriteAtlas atlas, string form)
        => Enumerable.Range(0, CollectKeyArt.KeyCount).Select(i => atlas.Get(FinderArt.KeyName(i, form))!).ToArray();
}
