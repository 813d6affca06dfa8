/*
 * Checks that LitMaterialData carries a material's settings over to another material. ReadProperty
 * must come first, as it fills the object from the source, and WriteProperty then applies those
 * values to the target. The property names are taken from the class's own enumerations, so a
 * member added there is tested without further work.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game.Tests.Content;

public class LitMaterialDataTests
{
    [Fact]
    public void EveryPropertyGoesAcrossToAnotherMaterialAndTheShadowPassGoesOff()
    {
        var texture = new Texture2D(2, 2, "Base");
        var glow = new Texture2D(2, 2, "Glow");
        var from = new Material(Shader.Unlit, "From") { RenderQueue = 3100 };
        float f = 0.5f;
        // Each property gets its own value, 0.75, 1, 1.25 and so on up to 4 for the fourteenth, so
        // two swapped properties would be noticed. Steps of a quarter are exact in a float, and
        // the values can be compared for equality.
        foreach (var name in Enum.GetNames<LitMaterialData.FloatType>()) from.SetFloat(name, f += 0.25f);
        from.EnableKeyword("_ALPHABLEND_ON");
        from.EnableKeyword("_EMISSION");
        from.SetTexture("_BaseMap", texture);
        from.SetTexture("_EmissionMap", glow);
        from.SetColor("_BaseColor", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        from.SetColor("_SpecColor", new Color(0.5f, 0.6f, 0.7f, 1f));
        from.SetColor("_EmissionColor", new Color(0.9f, 0.8f, 0.7f, 1f));
        from.SetTextureScale("_BaseMap", new Vector2(2, 3));
        from.SetTextureOffset("_BaseMap", new Vector2(0.25f, 0.5f));

        var to = new Material(Shader.Lit, "To");
        // This keyword is on in the target only and has to be off afterwards: keywords are
        // replaced, not added to.
        to.EnableKeyword("_ALPHATEST_ON");
        Assert.True(to.GetShaderPassEnabled(LitMaterialData.ShadowCasterPass));
        var data = new LitMaterialData();
        data.ReadProperty(from);
        data.WriteProperty(to);

        foreach (var name in Enum.GetNames<LitMaterialData.FloatType>()) Assert.Equal(from.GetFloat(name), to.GetFloat(name));
        Assert.Equal(3100, to.RenderQueue);
        // The four answers follow the order of the names in KeywordType.
        Assert.Equal(new[] { false, true, false, true }, Enum.GetNames<LitMaterialData.KeywordType>().Select(to.IsKeywordEnabled));
        Assert.Same(texture, to.MainTexture);
        Assert.Same(glow, to.GetTexture("_EmissionMap"));
        foreach (var name in Enum.GetNames<LitMaterialData.ColorType>()) Assert.Equal(from.GetColor(name), to.GetColor(name));
        // Scale comes first, in x and y, and offset after it, in z and w.
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), to.GetTextureST("_BaseMap"));
        Assert.False(to.GetShaderPassEnabled(LitMaterialData.ShadowCasterPass));
        Assert.True(to.IsTransparent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMaterialThatNeverSetItsDepthWriteKeepsWhatItsSurfaceGivesIt(bool seeThrough)
    {
        // the model bundles' materials set colour, surface and smoothness only
        var from = new Material(Shader.Lit, "Part") { Surface = seeThrough ? SurfaceType.Transparent : SurfaceType.Opaque };
        // The target starts as a copy with the same surface, so a default depth write put in for
        // the unset one would show: an opaque part has to go on writing depth, a transparent one
        // not.
        var to = new Material(from);
        var data = new LitMaterialData();
        data.ReadProperty(from);
        data.WriteProperty(to);
        Assert.Equal(!seeThrough, to.ZWrite);
    }

    [Fact]
    public void TheEnumerationsNameTheShadersProperties()
    {
        // The counts are fixed on purpose: whoever adds or removes a member has to change them
        // here as well.
        Assert.Equal(14, Enum.GetValues<LitMaterialData.FloatType>().Length);
        Assert.Equal("_BlendModePreserveSpecular", LitMaterialData.FloatType._BlendModePreserveSpecular.ToString());
        Assert.Empty(Enum.GetValues<LitMaterialData.IntType>());
        Assert.Equal(26, typeof(LitMaterialData).GetProperties().Length);
    }
}
