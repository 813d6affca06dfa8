/*
 * Supplies the bundle tests with bytes made in two ways. SampleBundle builds real engine assets
 * and lets BundleWriter serialise them, while RawBundle lays out header, entry table and payloads
 * itself through Bytes, so that counts and offsets may contradict the content. The reader tests
 * repeat the literal values set here, so a changed value needs the matching change there.
 */
using System.Buffers.Binary;
using System.Numerics;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Bundles;

/// <summary>
/// A small bundle holding one asset of every kind, the references between them included, and a
/// raw writer for hand-made (malformed) bundles.
/// </summary>
internal static class SampleBundle
{
    public const string Name = "Castle_3";
    public const string BaseName = "Castle";

    public static BundleWriter Writer()
    {
        var texture = new Texture2D(4, 3, "wood") { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat, MipMaps = true };
        // Gives each of the 12 pixels its own colour, so pixels read in the wrong order or with
        // swapped channels show up. With i at most 11 no channel overflows a byte.
        for (int i = 0; i < texture.Pixels.Length; i++) texture.Pixels[i] = new Color32((byte)i, (byte)(2 * i), (byte)(255 - i), 200);

        var mesh = new Mesh("body")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Colors = [Color32.White, new(10, 20, 30, 255), Color32.White, Color32.White],
        };
        // One triangle per sub-mesh, so that the reader has two index ranges to keep apart.
        mesh.SetTriangles([0, 2, 1], 0);
        mesh.SetTriangles([0, 3, 2], 1);
        // Comes after the triangles because normals are worked out from the faces.
        mesh.RecalculateNormals();

        var wood = new Material(Shader.Lit, "Castle-Wall") { Color = new Color(0.5f, 0.25f, 1f, 1f), Smoothness = 0.3f };
        wood.MainTexture = texture;
        // "_BaseMap" is the slot behind MainTexture: the reader test finds this scale again as
        // MainTextureScale.
        wood.SetTextureScale("_BaseMap", new Vector2(2, 3));
        wood.EnableKeyword("_EMISSION");
        wood.SetShaderPassEnabled("ShadowCaster", false);
        wood.SetFloat("_Cull", 2);
        var alpha = new Material(Shader.Lit, "Castle-Wall_Alpha") { Surface = SurfaceType.Transparent, RenderQueue = 3100 };

        var graph = new ObjectGraph("Castle");
        var root = graph.AddNode("Castle");
        root.LocalScale = new Vector3(2, 2, 2);
        // The second argument is the parent's index. Castle is node 0, Wall hangs under it as node
        // 1, and Tower hangs under Wall.
        var wall = graph.AddNode("Wall", 0);
        wall.LocalPosition = new Vector3(1, 2, 3);
        wall.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.1f);
        wall.Layer = 9;
        wall.Mesh = mesh;
        wall.Materials.Add(wood);
        wall.Materials.Add(alpha);
        wall.Colliders.Add(new GraphCollider { Kind = GraphColliderKind.Mesh, Mesh = mesh, Convex = true });
        var tower = graph.AddNode("Tower", 1);
        tower.Active = false;
        tower.Colliders.Add(new GraphCollider { Kind = GraphColliderKind.Box, Center = new Vector3(0, 0.5f, 0), Size = new Vector3(1, 2, 1) });

        // Shares its name with the atlas on purpose of the format's rule that only entries of the
        // same kind must differ in name.
        var atlasTexture = new Texture2D(8, 8, "preview_0");
        var atlas = SpriteAtlas.FromTexture("preview_0", "preview_0", atlasTexture,
        [
            new SpriteRegion("Castle", new PixelRect(0, 0, 4, 4), new Vector4(1, 1, 1, 1), new Vector2(0.5f, 0.5f)),
            new SpriteRegion("Robot", new PixelRect(4, 4, 4, 4), Vector4.Zero, new Vector2(0, 1), 2f),
        ]);

        // Four Add calls produce nine entries. The graph brings in its mesh, texture and two
        // materials, and the atlas its texture, each placed before the asset that refers to it.
        return new BundleWriter(Name, BaseName)
            .AddText("levelconfig", "1,Castle\n2,Robot\n")
            .AddObjectGraph(graph)
            .AddSpriteAtlas(atlas)
            .AddAudioClip("sfx_Click", Wav(16));
    }

    public static byte[] Bytes() => Writer().ToArray();

    /// <summary>A mono 8 kHz 16-bit WAV of <paramref name="frames"/> samples.</summary>
    public static byte[] Wav(int frames)
    {
        // A 44-byte header and two bytes per sample: Wav(16) is 76 bytes long.
        var bytes = new byte[44 + frames * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes: for 16 frames 36 + 32 = 68, which is 76 - 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], 8000);
        // Bytes per second: 8000 samples of 2 bytes in one channel. It has to change along with
        // the rate, the channel count or the sample width.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], 16000);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        // A rising ramp, 0, 100, 200 and so on. It stays within 16 bits up to frame 327; beyond
        // that the cast wraps.
        for (int i = 0; i < frames; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)(i * 100));
        return bytes;
    }
}

/// <summary>Writes bundle bytes by hand, so that a test can break exactly one rule.</summary>
internal sealed class RawBundle
{
    private readonly List<(byte Kind, string Name, byte[] Payload, long? Offset)> m_Entries = new();

    public byte[] Magic { get; set; } = "BWBUNDLE"u8.ToArray();
    public ushort Version { get; set; } = BundleFormat.Version;
    public string Name { get; set; } = "raw_1";
    public string BaseName { get; set; } = "raw";
    /// <summary>
    /// Null writes the true number of entries. A value is written as it is, so the header can claim
    /// entries that do not follow.
    /// </summary>
    public uint? EntryCount { get; set; }
    public byte[] Trailing { get; set; } = [];

    public RawBundle Entry(BundleAssetKind kind, string name, byte[] payload, long? offset = null)
        => Entry((byte)kind, name, payload, offset);

    public RawBundle Entry(byte kind, string name, byte[] payload, long? offset = null)
    {
        m_Entries.Add((kind, name, payload, offset));
        return this;
    }

    public byte[] ToArray()
    {
        var w = new Bytes();
        w.Raw(Magic);
        w.U16(Version);
        w.U16(0);
        w.Str(Name);
        w.Str(BaseName);
        w.U32(EntryCount ?? (uint)m_Entries.Count);
        // Offsets count from the start of the first payload, not of the file: payloads of 4 and 5
        // bytes get offsets 0 and 4. An explicit offset changes only the number in the table,
        // since the payloads are still written back to back and the running position ignores it.
        long at = 0;
        foreach (var (kind, name, payload, offset) in m_Entries)
        {
            w.U8(kind);
            w.Str(name);
            w.U32((uint)(offset ?? at));
            w.U32((uint)payload.Length);
            at += payload.Length;
        }
        foreach (var e in m_Entries) w.Raw(e.Payload);
        w.Raw(Trailing);
        return w.ToArray();
    }
}

/// <summary>Little-endian bytes for hand-made payloads.</summary>
internal sealed class Bytes
{
    private readonly MemoryStream m_Stream = new();

    public Bytes U8(byte v) { m_Stream.WriteByte(v); return this; }
    public Bytes U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); m_Stream.Write(b); return this; }
    public Bytes U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); m_Stream.Write(b); return this; }
    /// <summary>
    /// The cast keeps the bit pattern, so -1 becomes four 0xFF bytes.
    /// </summary>
    public Bytes I32(int v) => U32((uint)v);
    public Bytes F32(float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); m_Stream.Write(b); return this; }
    public Bytes Raw(ReadOnlySpan<byte> bytes) { m_Stream.Write(bytes); return this; }
    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, and has 16 bits, so a string may take up to
    /// 65535 bytes.
    /// </summary>
    public Bytes Str(string s) { var b = System.Text.Encoding.UTF8.GetBytes(s); U16((ushort)b.Length); return Raw(b); }
    public byte[] ToArray() => m_Stream.ToArray();
}
