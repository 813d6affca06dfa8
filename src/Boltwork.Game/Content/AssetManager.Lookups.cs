using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

public sealed partial class AssetManager
{
    // ---- materials: forwarded to the material finder ----------------------------------------

    public Material GetAlphaMaterial(Material material, IReadOnlyDictionary<string, Material>? touchAlphaMatDic, out Material originMaterial)
        => m_MaterialFinder.GetAlphaMaterial(material, touchAlphaMatDic, out originMaterial);

    /// <summary>The head and thread materials of colour 0–11; none for any other.</summary>
    public Material[]? GetScrewMaterials(int colorIndex) => m_MaterialFinder.GetScrewMaterials(colorIndex);

    /// <summary>The neutral grey head and thread, for a screw whose colour is none of the twelve.</summary>
    public Material[] GetNeutralScrewMaterials() => MaterialFinder.NeutralScrewPair;

    public Material? GetRandomBoardMaterial() => m_MaterialFinder.GetRandomBoardMaterial();

    // ---- sprites: forwarded to the sprite finder --------------------------------------------

    public Sprite? GetPropSprite(PropType propType) => m_SpriteFinder.GetPropSprite(propType);

    public Sprite GetLevelPreviewSprite(string? name) => m_SpriteFinder.GetLevelPreview(name);

    public Sprite? GetDecorateSprite(DecorateType decorateType, int id) => m_SpriteFinder.GetDecorateSprite(decorateType, id);

    public Sprite GetAvatarDefult() => m_SpriteFinder.GetAvatarDefult();

    /// <summary>How many avatars or frames there are; 0 for any other kind.</summary>
    public int GetDecorateListCount(DecorateType decorateType) => m_SpriteFinder.GetDecorateList(decorateType)?.Length ?? 0;

    public Sprite? GetCollectKey(int keyIndex, bool isShow) => m_SpriteFinder.GetCollectKey(keyIndex, isShow);

    public Sprite? GetCollectKey_Small(int keyIndex) => m_SpriteFinder.GetCollectKey_Small(keyIndex);
}
