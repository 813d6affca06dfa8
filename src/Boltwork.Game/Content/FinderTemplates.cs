using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates "MaterialFinder" and "SpriteFinder", built in code: the lists a designer would
/// fill, filled from the one palette (<see cref="ScrewPalette"/>) and the pictures drawn by
/// <see cref="FinderArt"/>. The materials and pictures are made once per process and shared.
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
        if (!templates.Contains(MaterialFinderPath)) templates.Register(MaterialFinderPath, BuildMaterialFinder);
        if (!templates.Contains(SpriteFinderPath)) templates.Register(SpriteFinderPath, BuildSpriteFinder);
    }

    private static void BuildMaterialFinder(Node root)
    {
        var set = s_Materials.Value;
        var finder = root.AddComponent<MaterialFinder>();
        finder.m_DefaultAlphaMaterial = set.DefaultAlpha;
        finder.m_Screw1List = new List<Material>(set.Heads);
        finder.m_Screw2List = new List<Material>(set.Threads);
        finder.m_BoardList = new List<Material>(set.Boards);
    }

    private static void BuildSpriteFinder(Node root)
    {
        var atlas = FinderArt.Atlas;
        var finder = root.AddComponent<SpriteFinder>();
        finder.m_PropSprites = Enum.GetValues<PropType>().Select(t => atlas.Get(FinderArt.PropName(t))).ToArray();
        finder.m_BlockPreviewSprite = atlas.Get(FinderArt.BlockPreviewName)!;
        finder.m_AvatarDefult = atlas.Get(FinderArt.AvatarDefaultName)!;
        finder.m_AvatarSprites = Enumerable.Range(0, FinderArt.AvatarCount).Select(i => atlas.Get(FinderArt.AvatarName(i))!).ToArray();
        finder.m_FrameSprites = Enumerable.Range(0, FinderArt.FrameCount).Select(i => atlas.Get(FinderArt.FrameName(i))!).ToArray();
        finder.m_CollectKeyShowSprites = Keys(atlas, "show");
        finder.m_CollectKeyGarySprites = Keys(atlas, "grey");
        finder.m_CollectKeySmallSprites = Keys(atlas, "small");
    }

    private static Sprite[] Keys(SpriteAtlas atlas, string form)
        => Enumerable.Range(0, CollectKeyArt.KeyCount).Select(i => atlas.Get(FinderArt.KeyName(i, form))!).ToArray();
}
