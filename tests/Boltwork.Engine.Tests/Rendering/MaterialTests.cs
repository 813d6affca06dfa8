/*
 * Checks that Material keeps one state behind several names and settings, and that renderers copy
 * materials before a caller changes them. Older and newer property names reach the same colour and
 * texture, and the surface type decides queue and depth writing unless a queue is set. On a
 * renderer, SharedMaterial gives the assigned object and Material a copy of its own.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void BaseColourAnswersToBothPropertyNames()
    {
        var m = new Material(Shader.Lit, "Block");
        m.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f, 1));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), m.GetColor("_BaseColor"));
        m.SetColor("_BaseColor", Color.Black);
        Assert.Equal(Color.Black, m.GetColor("_Color"));
        Assert.Equal(Color.Black, m.Color);
        Assert.True(m.HasProperty("_Color"));
        var tex = new Texture2D(2, 2);
        m.SetTexture("_MainTex", tex);
        Assert.Same(tex, m.GetTexture("_BaseMap"));
        Assert.Same(tex, m.MainTexture);
    }

    [Fact]
    public void RenderQueueFollowsTheSurfaceUntilSet()
    {
        var m = new Material(Shader.Lit);
        Assert.Equal(2000, m.RenderQueue);
        Assert.True(m.ZWrite);
        m.Surface = SurfaceType.Transparent;
        Assert.Equal(3000, m.RenderQueue);
        Assert.False(m.ZWrite);
        m.Surface = SurfaceType.Opaque;
        // A set queue moves the material to the sorted pass but leaves depth writing on, because
        // that follows the surface.
        m.RenderQueue = 3000;
        Assert.True(m.DrawsInSortedPass);
        Assert.True(m.ZWrite);
        // A queue of -1 drops the set value, so the surface decides again and 2000 returns.
        m.RenderQueue = -1;
        Assert.Equal(2000, m.RenderQueue);
        // The float property is another way to set the surface: 1 makes it transparent.
        m.SetFloat("_Surface", 1);
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void RendererHandsOutItsOwnCopiesAndLeavesSharedMaterialsAlone()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Lit, "Screw_3") { Color = Color.White };
        var a = new Node("A").AddComponent<MeshRenderer>();
        var b = new Node("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read makes the copy and keeps it, so later reads return the same object and
        // changes to it last.
        var own = a.Material!;
        own.SetColor("_BaseColor", Color.Black);
        Assert.Equal("Screw_3 (Instance)", own.Name);
        Assert.Same(own, a.Material);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, b.Material!.Color);

        // Assigning a material replaces the copy; the next access copies it again.
        var alpha = new Material(Shader.Lit, "Block_alpha") { Surface = SurfaceType.Transparent };
        a.Material = alpha;
        Assert.Same(alpha, a.SharedMaterial);
        Assert.NotSame(alpha, a.Material);
        Assert.Equal("Block_alpha (Instance)", a.Material!.Name);
        Assert.True(a.Material!.IsTransparent);

        a.SharedMaterials = new[] { shared, alpha };
        var copies = a.Materials;
        Assert.Equal(2, copies.Length);
        Assert.All(copies, m => Assert.EndsWith(" (Instance)", m.Name));
        // The copies are kept per slot, so a second read of the array does not copy again.
        Assert.Same(copies[1], a.Materials[1]);
    }
}
