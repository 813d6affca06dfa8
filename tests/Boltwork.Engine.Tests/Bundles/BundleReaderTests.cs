/*
 * Exercises BundleReader.TryRead from two sides. Bundles written by BundleWriter (through
 * SampleBundle) must read back with the same values and the same links between assets. Bundles put
 * together byte by byte with RawBundle and Bytes must be refused with a fitting reason, or read
 * with an entry skipped or a warning given. The payload helpers at the end write the binary layout
 * by hand, so a change of the format has to be made there as well as in the reader and writer.
 */
using System.Numerics;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Bundles;

public class BundleReaderTests
{
    /// <summary>
    /// The reader's own error is passed as the assertion message, so a bundle that unexpectedly
    /// fails to read shows its reason in the test output.
    /// </summary>
    private static BundleContents Read(byte[] bytes)
    {
        Assert.True(BundleReader.TryRead(bytes, out var contents, out string error), error);
        return contents!;
    }

    /// <summary>
    /// Filters by type as well as name because a name is unique only within a kind: the sample
    /// holds both a Texture2D and a SpriteAtlas called "preview_0". Single throws when there is no
    /// match or more than one, so a missing or doubled asset fails the test here.
    /// </summary>
    private static T Asset<T>(BundleContents contents, string name) where T : class
        => (T)contents.Assets.Single(a => a.Name == name && a.Asset is T).Asset;

    [Fact]
    public void EveryKindReadsBackAsWritten()
    {
        var contents = Read(SampleBundle.Bytes());
        Assert.Equal(SampleBundle.Name, contents.Name);
        Assert.Equal(SampleBundle.BaseName, contents.BaseName);
        // Bundle order: what a graph or atlas refers to comes just before it.
        Assert.Equal(
            ["Text levelconfig", "Mesh body", "Texture wood", "Material Castle-Wall", "Material Castle-Wall_Alpha",
             "ObjectGraph Castle", "Texture preview_0", "SpriteAtlas preview_0", "AudioClip sfx_Click"],
            contents.Assets.Select(a => $"{a.Kind} {a.Name}"));
        Assert.Empty(contents.Warnings);

        Assert.Equal("1,Castle\n2,Robot\n", Asset<TextAsset>(contents, "levelconfig").Text);

        var texture = Asset<Texture2D>(contents, "wood");
        Assert.Equal((4, 3, FilterMode.Point, TextureWrapMode.Repeat, true), (texture.Width, texture.Height, texture.FilterMode, texture.WrapMode, texture.MipMaps));
        // SampleBundle fills pixel i with (i, 2i, 255 - i, 200), which gives (5, 10, 250, 200) for
        // i = 5.
        Assert.Equal(new Color32(5, 10, 250, 200), texture.Pixels[5]);

        var mesh = Asset<Mesh>(contents, "body");
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Vertices[2]);
        Assert.Equal(new Vector2(1, 0), mesh.Uv[1]);
        Assert.Equal(new Color32(10, 20, 30, 255), mesh.Colors![1]);
        Assert.Equal([0, 2, 1], mesh.GetTriangles(0));
        Assert.Equal([0, 3, 2], mesh.GetTriangles(1));
        Assert.Equal(4, mesh.Normals.Length);

        var wood = Asset<Material>(contents, "Castle-Wall");
        // Same rather than Equal: the material has to point at the very texture instance listed in
        // the bundle's assets, not at a second copy. The mesh checks on the graph below follow the
        // same rule.
        Assert.Same(texture, wood.MainTexture);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), wood.Color);
        Assert.Equal(0.3f, wood.Smoothness);
        Assert.Equal(2f, wood.GetFloat("_Cull"));
        Assert.Equal(new Vector2(2, 3), wood.MainTextureScale);
        Assert.True(wood.IsKeywordEnabled("_EMISSION"));
        Assert.False(wood.GetShaderPassEnabled("ShadowCaster"));
        // The sample never sets RenderQueue on this material, and reading it back must not turn
        // that into an explicit value. The alpha material below covers the case where 3100 was
        // set.
        Assert.False(wood.HasExplicitRenderQueue);
        var alpha = Asset<Material>(contents, "Castle-Wall_Alpha");
        Assert.Equal((SurfaceType.Transparent, 3100), (alpha.Surface, alpha.RenderQueue));

        var graph = Asset<ObjectGraph>(contents, "Castle");
        Assert.Equal(["Castle", "Wall", "Tower"], graph.Nodes.Select(n => n.Name));
        Assert.Equal([-1, 0, 1], graph.Nodes.Select(n => n.Parent));
        var wall = graph.Nodes[1];
        Assert.Equal((new Vector3(1, 2, 3), 9), (wall.LocalPosition, wall.Layer));
        // Compares by dot product so that small rounding differences pass. For unit quaternions
        // the result is 1 when they are equal and drops as they turn apart.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.1f), wall.LocalRotation) > 0.99999f);
        Assert.Same(mesh, wall.Mesh);
        Assert.Equal([wood, alpha], wall.Materials);
        Assert.Equal((GraphColliderKind.Mesh, true), (wall.Colliders[0].Kind, wall.Colliders[0].Convex));
        Assert.Same(mesh, wall.Colliders[0].Mesh);
        var tower = graph.Nodes[2];
        Assert.False(tower.Active);
        Assert.Equal((GraphColliderKind.Box, new Vector3(0, 0.5f, 0), new Vector3(1, 2, 1)), (tower.Colliders[0].Kind, tower.Colliders[0].Center, tower.Colliders[0].Size));
        Assert.Equal(new Vector3(2, 2, 2), graph.Nodes[0].LocalScale);

        var atlas = Asset<SpriteAtlas>(contents, "preview_0");
        Assert.Equal(("preview_0", 8), (atlas.Tag, atlas.Texture.Width));
        Assert.True(atlas.TryGet("Robot", out var robot));
        // Robot sets its pivot and its pixels per unit (2) explicitly, so these values can only
        // match if they were stored and read.
        Assert.Equal((new PixelRect(4, 4, 4, 4), new Vector2(0, 1), 2f), (robot.Rect, robot.Pivot, robot.PixelsPerUnit));
        Assert.Equal(new Vector4(1, 1, 1, 1), atlas.Get("Castle")!.Border);

        var clip = Asset<AudioClip>(contents, "sfx_Click");
        Assert.Equal((16, 8000), (clip.Frames, clip.SampleRate));
    }

    [Fact]
    public void TheSameInputsWriteTheSameBytes()
    {
        // Each call builds the assets and the writer afresh, so output that depended on object
        // identity or on a counter running between calls would differ here. The arrays are
        // compared element by element.
        Assert.Equal(SampleBundle.Bytes(), SampleBundle.Bytes());
    }

    [Fact]
    public void AnEntryOfAKindThisReaderDoesNotKnowIsSkipped()
    {
        // The number 99 binds to the byte overload of Entry, which allows a kind that the tests
        // expect the reader not to know.
        var bytes = new RawBundle()
            .Entry(99, "from a later tool", [1, 2, 3, 4])
            .Entry(BundleAssetKind.Text, "notes", "hello"u8.ToArray())
            .ToArray();
        var contents = Read(bytes);
        // The skipped entry stays visible in Entries but yields no asset. The text after it must
        // still be read, which shows that the unknown payload is stepped over by its stated
        // length.
        Assert.Equal(2, contents.Entries.Count);
        Assert.False(contents.Entries[0].IsKnownKind);
        Assert.Equal(["notes"], contents.Assets.Select(a => a.Name));
    }

    /// <summary>
    /// Each row holds a function, so its bytes are built when the case runs. Most rows are valid
    /// but for one detail: in "a payload past the end" the entry states 3 bytes, and cutting 2 off
    /// the file leaves only 1. In "an atlas naming a mesh as its texture" the name "t" exists but
    /// with another kind, so references are looked up by kind and name together.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refusals => new()
    {
        // case, bundle bytes, a fragment of the reason
        { "other magic", () => new RawBundle { Magic = "BWBUNDLX"u8.ToArray() }.ToArray(), "no magic" },
        { "other version", () => new RawBundle { Version = 2 }.ToArray(), "format version 2" },
        { "header cut short", () => SampleBundle.Bytes()[..20], "ends too soon" },
        { "more entries than the file holds", () => new RawBundle { EntryCount = 1000 }.ToArray(), "do not fit" },
        { "more entries than the cap", () => new RawBundle { EntryCount = 20_000 }.ToArray(), "more than 16384" },
        { "a gap before a payload", () => new RawBundle().Entry(BundleAssetKind.Text, "a", [65], offset: 4).ToArray(), "starts at 4" },
        { "a payload past the end", () => new RawBundle().Entry(BundleAssetKind.Text, "a", [65, 66, 67]).ToArray()[..^2], "runs past the end" },
        { "bytes after the last payload", () => new RawBundle { Trailing = [1, 2, 3] }.Entry(BundleAssetKind.Text, "a", [65]).ToArray(), "3 bytes after" },
        { "two texts of one name", () => new RawBundle().Entry(BundleAssetKind.Text, "a", [65]).Entry(BundleAssetKind.Text, "a", [66]).ToArray(), "two Text entries" },
        { "an empty entry name", () => new RawBundle().Entry(BundleAssetKind.Text, "", [65]).ToArray(), "is empty" },
        { "text that is not UTF-8", () => new RawBundle().Entry(BundleAssetKind.Text, "a", [0x41, 0xFF, 0xFE]).ToArray(), "not valid UTF-8" },
        { "a texture side above 8192", () => One(BundleAssetKind.Texture, Texture(8193, 1, 8193 * 4)), "8193x1" },
        { "a texture short of pixels", () => One(BundleAssetKind.Texture, Texture(2, 2, 15)), "15 bytes of pixels" },
        { "a vertex count above the cap", () => One(BundleAssetKind.Mesh, new Bytes().U32(5_000_000).U8(0).U8(0).U8(0).U8(0).U32(0).U32(0).ToArray()), "more than 4194304" },
        { "an index beyond the vertices", () => One(BundleAssetKind.Mesh, Mesh(3, [0, 1, 3], (0, 3))), "index 3" },
        { "a sub-mesh outside the indices", () => One(BundleAssetKind.Mesh, Mesh(3, [0, 1, 2], (0, 6))), "sub-mesh 0" },
        { "a position that is not a number", () => One(BundleAssetKind.Mesh, Mesh(3, [0, 1, 2], (0, 3), nan: true)), "not a finite number" },
        { "a material naming a missing texture", () => One(BundleAssetKind.Material, Material("nope")), "Texture \"nope\", which is not in the bundle" },
        { "a sprite outside its texture", () => new RawBundle().Entry(BundleAssetKind.Texture, "t", Texture(4, 4, 64)).Entry(BundleAssetKind.SpriteAtlas, "atlas", Atlas("t", 2, 2, 4, 4)).ToArray(), "not inside its 4x4 texture" },
        { "an atlas naming a mesh as its texture", () => new RawBundle().Entry(BundleAssetKind.Mesh, "t", Mesh(3, [0, 1, 2], (0, 3))).Entry(BundleAssetKind.SpriteAtlas, "atlas", Atlas("t", 0, 0, 1, 1)).ToArray(), "Texture \"t\", which is not in the bundle" },
        { "a node whose parent comes after it", () => One(BundleAssetKind.ObjectGraph, Graph(("root", -1), ("child", 1))), "names parent 1" },
        { "a second root", () => One(BundleAssetKind.ObjectGraph, Graph(("root", -1), ("other", -1))), "names parent -1" },
        { "a damaged WAV", () => One(BundleAssetKind.AudioClip, "RIFF1234WAVx"u8.ToArray()), "not a RIFF/WAVE file" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AMalformedBundleIsRefusedWithItsReason(string name, Func<byte[]> bytes, string reason)
    {
        // The case name is the failure message, which tells the rows apart when one of them is
        // wrongly accepted.
        Assert.False(BundleReader.TryRead(bytes(), out var contents, out string error), name);
        // A refusal hands out nothing, not even the entries read before the fault was met.
        Assert.Null(contents);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void DecodedAssetsAreHeldToTheirSizeLimit()
    {
        // The sample's 8x8 atlas texture alone has 256 bytes of pixels at four bytes each, so 64
        // bytes cannot hold the decoded assets although the bundle itself is well formed.
        var small = new BundleLimits { MaxDecodedBytes = 64 };
        Assert.False(BundleReader.TryRead(SampleBundle.Bytes(), out _, out string error, small));
        Assert.Contains("decoded assets would take more than 64 bytes", error);
    }

    [Fact]
    public void AnUnknownShaderIsReadAsLitAndSaidSo()
    {
        // An empty texture name leaves the material without a texture reference, so the shader
        // name is the only thing the reader can remark on. Assert.Single below then proves that
        // there is exactly one warning.
        var bytes = One(BundleAssetKind.Material, Material("", shader: "Custom/Toon"));
        var contents = Read(bytes);
        Assert.Same(Shader.Lit, ((Material)contents.Assets[0].Asset).Shader);
        Assert.Contains("Custom/Toon", Assert.Single(contents.Warnings));
    }

    // ---- hand-made payloads --------------------------------------------------------------

    private static byte[] One(BundleAssetKind kind, byte[] payload) => new RawBundle().Entry(kind, "x", payload).ToArray();

    /// <summary>
    /// The number of pixel bytes is given apart from the sides so that the two can disagree.
    /// Texture(2, 2, 15) is one byte short of 2 * 2 * 4 = 16, while Texture(8193, 1, 8193 * 4) has
    /// the right amount and breaks only the limit on a side.
    /// </summary>
    private static byte[] Texture(uint width, uint height, int pixelBytes)
        => new Bytes().U32(width).U32(height).U8(0).U8(0).U8(0).U8(0).Raw(new byte[pixelBytes]).ToArray();

    /// <summary>
    /// Writes the counts first, then the positions, the indices and one sub-mesh range. Nothing is
    /// checked here, so the indices and the range may point outside: with 3 vertices the valid
    /// indices are 0 to 2, and index 3 is refused.
    /// </summary>
    private static byte[] Mesh(uint vertices, uint[] indices, (uint Start, uint Count) subMesh, bool nan = false)
    {
        var b = new Bytes().U32(vertices).U8(0).U8(0).U8(0).U8(0).U32((uint)indices.Length).U32(1);
        // Three floats per vertex, so i = 4 is the second float of vertex 1. The nan case
        // therefore needs at least two vertices to have an effect.
        for (int i = 0; i < vertices * 3; i++) b.F32(nan && i == 4 ? float.NaN : i);
        foreach (var i in indices) b.U32(i);
        return b.U32(subMesh.Start).U32(subMesh.Count).ToArray();
    }

    /// <summary>
    /// With a texture name the material gets one texture slot, "_BaseMap"; with an empty name it
    /// writes a slot count of zero. The name is not checked against the bundle, which is what the
    /// missing-texture case relies on.
    /// </summary>
    private static byte[] Material(string texture, string shader = Shader.LitName)
    {
        var b = new Bytes().Str(shader).I32(-1).U16(0).U16(0);
        if (texture.Length > 0) b.U16(1).Str("_BaseMap").U8(1).Str(texture).F32(1).F32(1).F32(0).F32(0);
        else b.U16(0);
        return b.U16(0).U16(0).ToArray();
    }

    /// <summary>
    /// Writes a single sprite "s" with the given rectangle. Atlas("t", 2, 2, 4, 4) reaches 2 + 4 =
    /// 6 on both axes and so leaves a 4x4 texture.
    /// </summary>
    private static byte[] Atlas(string texture, int x, int y, int w, int h)
        => new Bytes().Str("tag").Str(texture).U32(1).Str("s").I32(x).I32(y).I32(w).I32(h)
            .F32(0).F32(0).F32(0).F32(0).F32(0.5f).F32(0.5f).F32(1).ToArray();

    /// <summary>
    /// A parent is the index of an earlier node, and -1 marks the root. Graph(("root", -1),
    /// ("child", 1)) makes node 1 its own parent, which is refused because only index 0 comes
    /// before it.
    /// </summary>
    private static byte[] Graph(params (string Name, int Parent)[] nodes)
    {
        var b = new Bytes().U32((uint)nodes.Length);
        foreach (var (name, parent) in nodes)
        {
            b.Str(name).I32(parent).U8(1).U8(0);
            // Every node gets the same neutral values, so name and parent are the only things that
            // differ between cases.
            b.F32(0).F32(0).F32(0).F32(0).F32(0).F32(0).F32(1).F32(1).F32(1).F32(1);
            b.Str("").U16(0).U16(0);
        }
        return b.ToArray();
    }
}
