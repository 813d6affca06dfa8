/*
 * Covers the lookups of materials and sprites by name or index, first on a small MaterialFinder
 * built by hand and then on the finders that AssetManager ships. A finder is filled through its
 * public lists and then has to pass Init, which refuses duplicate names, before lookups are made.
 * The tests check which instance comes back and what was logged, because a fallback is meant to be
 * silent while some failed lookups must leave a warning.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game.Tests.Content;

public class FinderTests
{
    /// <summary>
    /// Each call makes a new instance, so two materials of the same name can still be told apart by
    /// where they came from.
    /// </summary>
    private static Material M(string name) => new(Shader.Lit, name);

    /// <summary>
    /// Sorts the given names by their "_Alpha" ending into the see-through and the opaque list,
    /// adds twelve screw pairs, two boards and a default, and hands the finder out only after Init
    /// succeeds.
    /// </summary>
    private static MaterialFinder Materials(HeadlessHost host, params string[] modelNames)
    {
        var finder = new Node("Finder").AddComponent<MaterialFinder>();
        finder.m_ModelMaterialList = modelNames.Where(n => !n.EndsWith("_Alpha", StringComparison.Ordinal)).Select(M).ToList();
        finder.m_ModelAlphaMaterialList = modelNames.Where(n => n.EndsWith("_Alpha", StringComparison.Ordinal)).Select(M).ToList();
        finder.m_DefaultAlphaMaterial = M("Default_Alpha");
        finder.m_Screw1List = Enumerable.Range(0, 12).Select(i => M($"H{i}")).ToList();
        finder.m_Screw2List = Enumerable.Range(0, 12).Select(i => M($"T{i}")).ToList();
        finder.m_BoardList = new List<Material> { M("B0"), M("B1") };
        Assert.True(finder.Init(), string.Join("; ", host.Log.Lines));
        return finder;
    }

    [Theory]
    // The level's own variant first, the finder's next, the default last; the origin is the finder's material.
    [InlineData("Wood (Instance)", "Wood_Alpha", "level:Wood_Alpha", "finder:Wood")]
    [InlineData("Stone (Instance) (Instance)", "", "finder:Stone_Alpha", "finder:Stone")]
    [InlineData("Glass", "", "Default_Alpha", "given:Glass")]
    // Already see-through by its lower-case name: itself.
    [InlineData("Leaf_alpha", "", "given:Leaf_alpha", "given:Leaf_alpha")]
    // Capital "_Alpha" is not taken as see-through: its variant would end "_Alpha_Alpha".
    [InlineData("Stone_Alpha", "", "Default_Alpha", "given:Stone_Alpha")]
    public void ASeeThroughMaterialComesFromTheLevelThenTheFinderThenTheDefault(string given, string levelVariant, string expected, string expectedOrigin)
    {
        using var host = new HeadlessHost();
        // The finder holds "Wood_Alpha" as well, so the Wood case proves that the level's variant
        // goes first, not merely that it is found.
        var finder = Materials(host, "Wood", "Stone", "Stone_Alpha", "Wood_Alpha");
        var levels = new Dictionary<string, Material>();
        if (levelVariant != "") levels[levelVariant] = M(levelVariant);
        var material = M(given);
        // The lookup drops every trailing " (Instance)" before it adds "_Alpha": "Stone (Instance)
        // (Instance)" becomes "Stone" and finds "Stone_Alpha". The origin is the finder's opaque
        // material of that stripped name, or the given one if the finder has none.
        var alpha = finder.GetAlphaMaterial(material, levels, out var origin);
        Assert.Equal(expected, Describe(alpha));
        Assert.Equal(expectedOrigin, Describe(origin));

        // Labels a material by its source, since names alone are ambiguous. The given instance is
        // tested first, then the level's and the finder's lists; a bare name is left for the
        // default.
        string Describe(Material m)
            => ReferenceEquals(m, material) ? $"given:{m.Name}"
             : levels.ContainsValue(m) ? $"level:{m.Name}"
             : finder.m_ModelMaterialList.Contains(m) || finder.m_ModelAlphaMaterialList.Contains(m) ? $"finder:{m.Name}"
             : m.Name;
    }

    [Theory]
    [InlineData(0, "H0")]
    [InlineData(11, "H11")]
    [InlineData(12, null)]
    [InlineData(-1, null)]
    public void ScrewPairsExistForTheTwelveColoursOnly(int colour, string? head)
    {
        using var host = new HeadlessHost();
        // Element 0 comes from m_Screw1List and element 1 from m_Screw2List at the same index.
        // Outside 0 to 11 the whole pair is null, so the name read through it is null too.
        var pair = Materials(host).GetScrewMaterials(colour);
        Assert.Equal(head, pair?[0].Name);
        if (pair != null) Assert.Equal($"T{colour}", pair[1].Name);
    }

    [Fact]
    public void ANameTwiceInAListFailsInitNamingIt()
    {
        using var host = new HeadlessHost();
        var finder = new Node("Finder").AddComponent<MaterialFinder>();
        // The repeats are not neighbours, so Init has to compare against all earlier names to
        // notice them.
        finder.m_ModelMaterialList = new List<Material> { M("Car-Wheel"), M("Car-Body"), M("Car-Wheel") };
        Assert.False(finder.Init());
        Assert.Contains(host.Log.Of(LogLevel.Error), l => l.Contains("\"Car-Wheel\" twice"));

        var sprites = new Node("Sprites").AddComponent<SpriteFinder>();
        var atlas = FinderArt.Atlas;
        // The same sprite is put in twice, which counts as a duplicate name even though it is one
        // picture.
        sprites.m_LevelPreviewSprites = new[] { atlas.Get(FinderArt.AvatarName(0))!, atlas.Get(FinderArt.AvatarName(0))! };
        Assert.False(sprites.Init());
        Assert.Contains(host.Log.Of(LogLevel.Error), l => l.Contains($"\"{FinderArt.AvatarName(0)}\""));
    }

    [Fact]
    public void TheShippedFindersHoldNoNameTwiceAndEveryListTheGameCountsOn()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        var materials = assets.Node.GetComponentInChildren<MaterialFinder>()!;
        var sprites = assets.Node.GetComponentInChildren<SpriteFinder>()!;
        Assert.True(materials.Init());
        Assert.True(sprites.Init());
        Assert.Equal(12, materials.ScrewPairCount);
        Assert.True(materials.m_BoardList.Count >= 3);
        // Counts the distinct names separately, so the check does not rest on Init's own answer.
        Assert.Equal(materials.m_ModelMaterialList.Count, materials.m_ModelMaterialList.Select(m => m.Name).Distinct().Count());
        Assert.All(Enum.GetValues<PropType>(), t => Assert.Same(IconArt.Of(t), assets.GetPropSprite(t)));
        // The three lists are indexed by the same key number, so a shorter one would leave a key
        // without a picture.
        Assert.All(new[] { sprites.m_CollectKeyShowSprites, sprites.m_CollectKeyGarySprites, sprites.m_CollectKeySmallSprites },
            list => Assert.Equal(CollectKeyArt.KeyCount, list.Length));
        Assert.Empty(host.Log.Of(LogLevel.Error));
    }

    [Theory]
    // The finder carries Car's parts and their variants; Train's parts reach the default.
    [InlineData("Car-Chassis (Instance)", "Car-Chassis_Alpha", true)]
    [InlineData("Sailboat-Mainsail", "Sailboat-Mainsail_Alpha", true)]
    [InlineData("Train-Frame (Instance)", "Default_Alpha", false)]
    public void TheShippedFinderCarriesTheVariantsOfItsModels(string given, string expected, bool finders)
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        var material = M(given);
        // A null level dictionary is allowed and simply skips the first place to look.
        var alpha = assets.GetAlphaMaterial(material, null, out var origin);
        Assert.Equal(expected, alpha.Name);
        // For a model the finder carries, the origin is the finder's own material, so it must
        // differ from the one passed in; otherwise the given instance comes back.
        Assert.Equal(finders, !ReferenceEquals(origin, material));
        if (finders) Assert.True(alpha.IsTransparent);
    }

    [Fact]
    public void TheBuiltInPreviewsAreTheShippedPicturesOfEveryModel()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        foreach (var model in new[] { "Castle", "Car", "Windmill" })
            Assert.Equal(model, assets.GetLevelPreviewSprite(model).Name);
        var block = assets.GetLevelPreviewSprite(null);
        Assert.Equal(BuiltinPreviews.BlockPreviewName, block.Name);
        // The block preview must have a texture of its own and not be a piece of the finder's
        // atlas.
        Assert.NotSame(FinderArt.Atlas.Texture, block.Texture);
        // The null name above is a normal request, so not even a warning may appear.
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void SpriteLookupsFallBackWhereTheyHaveOneAndOtherwiseAnswerNoneWithALine()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        var avatars = assets.GetDecorateListCount(DecorateType.Avatar);
        // The count is the first index past the end, so this and -1 test both borders; count - 1
        // below is the last valid avatar.
        Assert.Same(assets.GetAvatarDefult(), assets.GetDecorateSprite(DecorateType.Avatar, avatars));
        Assert.Same(assets.GetAvatarDefult(), assets.GetDecorateSprite(DecorateType.Avatar, -1));
        Assert.NotSame(assets.GetAvatarDefult(), assets.GetDecorateSprite(DecorateType.Avatar, avatars - 1));
        // A prop value without a sprite gives null silently, which the empty log two lines below
        // confirms.
        Assert.Null(assets.GetPropSprite((PropType)5));
        Assert.Equal(FinderArt.BlockPreviewName, assets.GetLevelPreviewSprite("NoSuchModel").Name);
        Assert.Empty(host.Log.Lines);

        Assert.Null(assets.GetDecorateSprite(DecorateType.Frame, FinderArt.FrameCount));
        Assert.Null(assets.GetCollectKey(-1, true));
        Assert.Null(assets.GetCollectKey(CollectKeyArt.KeyCount, false));
        Assert.Null(assets.GetCollectKey_Small(99));
        Assert.Null(assets.GetDecorateSprite((DecorateType)7, 0));
        // One warning for each of the five failed lookups above; a lookup added there changes this
        // count.
        Assert.Equal(5, host.Log.Of(LogLevel.Warning).Count());
        Assert.NotSame(assets.GetCollectKey(1, true), assets.GetCollectKey(1, false));
    }
}
