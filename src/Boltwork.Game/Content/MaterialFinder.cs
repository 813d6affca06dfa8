using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The game's shared materials, on the template "MaterialFinder": the model materials and their
/// see-through variants ("{name}_Alpha"), the default see-through material, the two materials of
/// each of the twelve screw colours (head, thread) and the board materials. <see cref="Init"/>
/// builds the lookups once; every lookup of the game goes through <see cref="AssetManager"/>.
/// </summary>
public sealed class MaterialFinder : Component
{
    public const string AlphaSuffix = "_Alpha";
    public const string InstanceSuffix = " (Instance)";

    public List<Material> m_ModelMaterialList = new();
    public List<Material> m_ModelAlphaMaterialList = new();
    public Material m_DefaultAlphaMaterial = null!;
    public List<Material> m_Screw1List = new();
    public List<Material> m_Screw2List = new();
    public List<Material> m_BoardList = new();

    private Dictionary<string, Material> m_ModelMaterialDic = new(StringComparer.Ordinal);
    private Dictionary<string, Material> m_ModelAlphaMaterialDic = new(StringComparer.Ordinal);
    private List<Material[]> m_ScrewList = new();

    private static readonly Lazy<Material[]> s_NeutralPair = new(() => new[]
    {
        ScrewPalette.HeadMaterial("ScrewHead_Neutral", ScrewPalette.NeutralBody),
        ScrewPalette.ThreadMaterial("ScrewThread_Neutral", ScrewPalette.NeutralBody),
    });

    /// <summary>The head and thread a screw of no known colour draws with.</summary>
    public static Material[] NeutralScrewPair => s_NeutralPair.Value;

    public int ScrewPairCount => m_ScrewList.Count;

    /// <summary>
    /// Builds the two maps by material name and the screw pairs. False, with an error naming it,
    /// when a list holds a name twice (the first is kept) or the screw lists are short of twelve.
    /// </summary>
    public bool Init()
    {
        bool ok = BuildMap(m_ModelMaterialList, nameof(m_ModelMaterialList), out m_ModelMaterialDic);
        ok &= BuildMap(m_ModelAlphaMaterialList, nameof(m_ModelAlphaMaterialList), out m_ModelAlphaMaterialDic);
        m_ScrewList = new List<Material[]>(ScrewPalette.ColorCount);
        int pairs = Math.Min(ScrewPalette.ColorCount, Math.Min(m_Screw1List.Count, m_Screw2List.Count));
        for (int i = 0; i < pairs; i++) m_ScrewList.Add(new[] { m_Screw1List[i], m_Screw2List[i] });
        if (pairs < ScrewPalette.ColorCount)
        {
            Log.Error($"MaterialFinder: {pairs} screw colours, {ScrewPalette.ColorCount} needed");
            ok = false;
        }
        if (m_BoardList.Count == 0)
        {
            Log.Error("MaterialFinder: no board material");
            ok = false;
        }
        return ok;
    }

    private static bool BuildMap(List<Material> list, string what, out Dictionary<string, Material> map)
    {
        map = new Dictionary<string, Material>(list.Count, StringComparer.Ordinal);
        bool ok = true;
        foreach (var material in list)
        {
            if (material == null) continue;
            if (map.TryAdd(material.Name, material)) continue;
            Log.Error($"MaterialFinder: {what} holds \"{material.Name}\" twice; the first is kept");
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// The see-through material for a model part's material: none of its own when its name (less
    /// " (Instance)") already ends in "_alpha"; else its "_Alpha" variant from the level's own
    /// bundle, then from this finder, then the default. <paramref name="originMaterial"/> is the
    /// opaque material to use: this finder's of that name, else the one given.
    /// </summary>
    public Material GetAlphaMaterial(Material material, IReadOnlyDictionary<string, Material>? touchAlphaMatDic, out Material originMaterial)
    {
        var name = material.Name.Replace(InstanceSuffix, "", StringComparison.Ordinal);
        if (m_ModelMaterialDic.TryGetValue(name, out var known)) material = known;
        originMaterial = material;
        if (name.EndsWith("_alpha", StringComparison.Ordinal)) return originMaterial;
        var variant = name + AlphaSuffix;
        if (touchAlphaMatDic != null && touchAlphaMatDic.TryGetValue(variant, out var own)) return own;
        if (m_ModelAlphaMaterialDic.TryGetValue(variant, out var finders)) return finders;
        return m_DefaultAlphaMaterial;
    }

    /// <summary>The head and thread of colour 0–11; none for any other index.</summary>
    public Material[]? GetScrewMaterials(int colorIndex)
        => colorIndex >= 0 && colorIndex < m_ScrewList.Count ? m_ScrewList[colorIndex] : null;

    /// <summary>One board material, drawn uniformly from the context's random source; none (logged) without any.</summary>
    public Material? GetRandomBoardMaterial()
    {
        if (m_BoardList.Count == 0)
        {
            Log.Error("MaterialFinder: no board material to give");
            return null;
        }
        return m_BoardList[EngineContext.Current.Random.Range(0, m_BoardList.Count)];
    }
}
