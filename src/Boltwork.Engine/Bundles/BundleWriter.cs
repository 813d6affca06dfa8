/*
 * Gathers assets and lays them out as one block of bytes: a header, a table of kind, name, offset
 * and length per entry, then the payloads in the same order. The adding methods only register an
 * asset under a name together with an encoder; the encoders run when the bytes are asked for.
 * Materials, atlases and graphs store what they refer to by name, so their adding methods first
 * register any texture, mesh or material not yet present. The maps from name to asset and from
 * asset to name are shared by both stages: adding fills them, and encoding reads them to turn
 * references into names.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Bundles;

/// <summary>
/// Writes a bundle (see <see cref="BundleFormat"/>) for the content tool and tests. Assets are
/// written in the order added; what a material, atlas or graph refers to (textures, meshes,
/// materials) is added just before it when it is not in the bundle yet. The same inputs give the
/// same bytes. Misuse (two different assets of one kind under one name, a reference that cannot
/// be named, a damaged WAV) throws: this is a tool's code, run on our own content.
/// <code>
/// var bytes = new BundleWriter("Castle_3", "Castle")
///     .AddObjectGraph(graph)          // its meshes and materials come with it
///     .ToArray();
/// </code>
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// List order is both table order and payload order. Encoders of textures, meshes, materials,
    /// atlases and graphs read the live object, so a change made after adding still shows in the
    /// bytes.
    /// </summary>
    private readonly List<(BundleAssetKind Kind, string Name, Func<byte[]> Encode)> m_Entries = new();
    /// <summary>
    /// Keyed by kind and name together, so a texture and a material may both be called "Wall".
    /// </summary>
    private readonly Dictionary<(BundleAssetKind, string), object> m_ByName = new();
    /// <summary>
    /// Compares by reference, so two separate assets with equal content stay two entries, and one
    /// asset has one name for others to refer to it by.
    /// </summary>
    private readonly Dictionary<object, string> m_NameOf = new(ReferenceEqualityComparer.Instance);

    /// <param name="name">The bundle's own name (its plain name, such as "Castle_3").</param>
    /// <param name="baseName">The base of that name (such as "Castle"), which loaded bundles must not share.</param>
    public BundleWriter(string name, string baseName)
    {
        CheckName(name, "bundle name");
        CheckName(baseName, "base name");
        Name = name;
        BaseName = baseName;
    }

    public string Name { get; }
    public string BaseName { get; }
    /// <summary>
    /// Includes the assets that came along as references, not just those the caller added.
    /// </summary>
    public int Count => m_Entries.Count;

    public BundleWriter AddText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // No byte order mark is written, and the strict encoder throws on an unpaired surrogate
        // rather than storing a replacement character. Encoding here makes that failure surface at
        // the call that caused it.
        var bytes = new UTF8Encoding(false, true).GetBytes(text);
        // The string instance serves as the asset's identity: repeating the call with the same
        // instance and name does nothing, while a different instance under that name throws, even
        // if its text is equal.
        Add(BundleAssetKind.Text, name, text, () => bytes);
        return this;
    }

    /// <summary>Adds a texture under its own name unless another is given.</summary>
    public BundleWriter AddTexture(Texture2D texture, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(BundleAssetKind.Texture, name ?? texture.Name, texture, () => EncodeTexture(texture));
        return this;
    }

    public BundleWriter AddMesh(Mesh mesh, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Add(BundleAssetKind.Mesh, name ?? mesh.Name, mesh, () => EncodeMesh(mesh));
        return this;
    }

    /// <summary>Adds a material with every property it has; its textures come along.</summary>
    public BundleWriter AddMaterial(Material material, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        // Runs before the material itself is registered, so its textures come earlier in the
        // bundle. A slot holding null adds nothing here, but is still recorded when the material
        // is encoded.
        foreach (var texture in material.TextureProperties.Values)
            if (texture != null) Require(texture, () => AddTexture(texture));
        Add(BundleAssetKind.Material, name ?? material.Name, material, () => EncodeMaterial(material));
        return this;
    }

    /// <summary>Adds a sprite atlas; its texture comes along.</summary>
    public BundleWriter AddSpriteAtlas(SpriteAtlas atlas, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Require(atlas.Texture, () => AddTexture(atlas.Texture));
        Add(BundleAssetKind.SpriteAtlas, name ?? atlas.Name, atlas, () => EncodeAtlas(atlas));
        return this;
    }

    /// <summary>Adds an object graph; its meshes and materials (in node and slot order) come along.</summary>
    public BundleWriter AddObjectGraph(ObjectGraph graph, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        // Checked before anything is registered, so a malformed graph leaves the writer unchanged.
        // Node parents are stored as indices, which make sense only when each parent precedes its
        // children.
        if (!graph.IsWellFormed(out string error)) throw new ArgumentException($"object graph \"{graph.Name}\" {error}", nameof(graph));
        foreach (var node in graph.Nodes)
        {
            if (node.Mesh is { } mesh) Require(mesh, () => AddMesh(mesh));
            foreach (var material in node.Materials) Require(material, () => AddMaterial(material));
            // A collider's mesh is taken whatever the collider's kind, because the encoder looks
            // up its name whenever one is set.
            foreach (var collider in node.Colliders)
                if (collider.Mesh is { } colliderMesh) Require(colliderMesh, () => AddMesh(colliderMesh));
        }
        Add(BundleAssetKind.ObjectGraph, name ?? graph.Name, graph, () => EncodeGraph(graph));
        return this;
    }

    /// <summary>Adds the bytes of a 16-bit PCM WAV file as an audio clip; they must decode.</summary>
    public BundleWriter AddAudioClip(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        // The decoded clip is thrown away: decoding only proves the file is readable, and the WAV
        // bytes themselves become the payload.
        if (!AudioClip.TryFromWav(name, wav, out _, out string error)) throw new ArgumentException($"audio clip \"{name}\": {error}", nameof(wav));
        // The copy keeps later changes to the caller's array out of the bundle. It is also a new
        // object on each call, so adding a second clip under a used name throws even when the same
        // array is passed.
        var copy = (byte[])wav.Clone();
        Add(BundleAssetKind.AudioClip, name, copy, () => copy);
        return this;
    }

    /// <summary>The bundle's bytes.</summary>
    public byte[] ToArray()
    {
        // Payloads are encoded before the header is written because the table, which precedes
        // them, needs their lengths. A reference missing from the bundle throws here.
        var payloads = m_Entries.Select(e => e.Encode()).ToArray();
        var sink = new ByteSink();
        sink.Bytes(BundleFormat.Magic);
        sink.U16(BundleFormat.Version);
        sink.U16(0);
        sink.Str(Name);
        sink.Str(BaseName);
        sink.U32((uint)m_Entries.Count);
        // Offsets count from the first payload byte, not from the start of the bundle. Payloads of
        // 10, 6 and 4 bytes get offsets 0, 10 and 16.
        long offset = 0;
        for (int i = 0; i < m_Entries.Count; i++)
        {
            sink.U8((byte)m_Entries[i].Kind);
            sink.Str(m_Entries[i].Name);
            // The sum is done in 64 bits, so it cannot wrap before the test; passing it means both
            // the offset and the length fit their 32-bit fields.
            if (offset + payloads[i].Length > uint.MaxValue) throw new InvalidOperationException("bundle larger than 4 GiB");
            sink.U32((uint)offset);
            sink.U32((uint)payloads[i].Length);
            offset += payloads[i].Length;
        }
        foreach (var p in payloads) sink.Bytes(p);
        return sink.ToArray();
    }

    /// <summary>Writes the bundle to a file, atomically.</summary>
    public void Write(string path) => AtomicFile.WriteAllBytes(path, ToArray());

    private void Add(BundleAssetKind kind, string name, object asset, Func<byte[]> encode)
    {
        CheckName(name, $"{kind} name");
        if (m_ByName.TryGetValue((kind, name), out var existing))
        {
            // Adding the same asset again under the same name is harmless: the first entry keeps
            // its place and its encoder.
            if (ReferenceEquals(existing, asset)) return;
            throw new InvalidOperationException($"bundle \"{Name}\" already holds another {kind} named \"{name}\"");
        }
        m_ByName[(kind, name)] = asset;
        // Texts are never referred to; equal texts under two names are two entries.
        if (kind != BundleAssetKind.Text)
        {
            // References are written as a single name, so an asset may not have two.
            if (m_NameOf.TryGetValue(asset, out var other)) throw new InvalidOperationException($"{kind} \"{name}\" was already added under the name \"{other}\"");
            m_NameOf[asset] = name;
        }
        m_Entries.Add((kind, name, encode));
    }

    private void Require(object asset, Action add)
    {
        // An asset already present under any name is left as it is, so a texture added earlier as
        // "Wall" is referred to as "Wall", whatever its own name. Otherwise the callback adds it
        // under its own name.
        if (!m_NameOf.ContainsKey(asset)) add();
    }

    private string NameOf(object asset) => m_NameOf.TryGetValue(asset, out var name)
        ? name
        : throw new InvalidOperationException($"{asset} is referred to but not in the bundle");

    private static void CheckName(string name, string what)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"{what} is empty");
        // The limit counts UTF-8 bytes, not characters: "é" takes two.
        if (Encoding.UTF8.GetByteCount(name) > BundleLimits.Default.MaxNameBytes) throw new ArgumentException($"{what} \"{name}\" is longer than {BundleLimits.Default.MaxNameBytes} bytes");
    }

    // ---- payloads (the reader describes each layout) ----------------------------------

    private static byte[] EncodeTexture(Texture2D texture)
    {
        var sink = new ByteSink();
        sink.U32((uint)texture.Width);
        sink.U32((uint)texture.Height);
        sink.U8((byte)texture.FilterMode);
        sink.U8((byte)texture.WrapMode);
        sink.U8(texture.MipMaps ? (byte)1 : (byte)0);
        sink.U8(0);
        // Pixels go out in array order exactly as they lie in memory, with no length of their own.
        sink.Bytes(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
        return sink.ToArray();
    }

    private static byte[] EncodeMesh(Mesh mesh)
    {
        int n = mesh.VertexCount;
        // An optional vertex stream is kept only when it has one element per vertex; one of any
        // other length is left out without an error.
        bool normals = mesh.Normals.Length == n && n > 0;
        bool uv = mesh.Uv.Length == n && n > 0;
        bool colors = mesh.Colors is { } c && c.Length == n && n > 0;
        var ranges = new List<(int Start, int Count)>();
        var indices = new List<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            // The start is taken before the indices are appended. Submeshes of 6 and 3 indices
            // give the ranges (0, 6) and (6, 3) in the joined list.
            ranges.Add((indices.Count, tris.Length));
            indices.AddRange(tris);
        }
        var sink = new ByteSink();
        sink.U32((uint)n);
        // The bits tell which optional streams follow the positions: normals and uv without colors
        // give 1 + 2 = 3. The same booleans must govern the writes below, or the flags and the
        // data would disagree.
        sink.U8((byte)((normals ? 1 : 0) | (uv ? 2 : 0) | (colors ? 4 : 0)));
        sink.U8(0); sink.U8(0); sink.U8(0);
        sink.U32((uint)indices.Count);
        sink.U32((uint)ranges.Count);
        sink.Floats(MemoryMarshal.Cast<Vector3, float>(mesh.Vertices.AsSpan()));
        if (normals) sink.Floats(MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan()));
        if (uv) sink.Floats(MemoryMarshal.Cast<Vector2, float>(mesh.Uv.AsSpan()));
        if (colors) sink.Bytes(MemoryMarshal.AsBytes(mesh.Colors.AsSpan()));
        foreach (int i in indices) sink.U32((uint)i);
        foreach (var (start, count) in ranges) { sink.U32((uint)start); sink.U32((uint)count); }
        return sink.ToArray();
    }

    private byte[] EncodeMaterial(Material material)
    {
        var sink = new ByteSink();
        sink.Str(material.Shader.Name);
        sink.I32(material.HasExplicitRenderQueue ? material.RenderQueue : -1);
        // Sorted so that the bytes do not depend on the order in which properties were set.
        var floats = Sorted(material.FloatProperties);
        sink.U16((ushort)floats.Count);
        foreach (var (k, v) in floats) { sink.Str(k); sink.F32(v); }
        var colors = Sorted(material.ColorProperties);
        sink.U16((ushort)colors.Count);
        foreach (var (k, v) in colors) { sink.Str(k); sink.F32(v.R); sink.F32(v.G); sink.F32(v.B); sink.F32(v.A); }
        // A slot may have a texture, a transform or both, so the keys of both maps are merged.
        var slots = material.TextureProperties.Keys.Union(material.TextureTransforms.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        sink.U16((ushort)slots.Count);
        foreach (var slot in slots)
        {
            sink.Str(slot);
            material.TextureProperties.TryGetValue(slot, out var texture);
            // Bit 1 means the slot has a texture entry, even a null one; bit 2 means it has its
            // own transform. A slot with only a transform gives 2, one with both gives 3.
            byte flags = (byte)((material.TextureProperties.ContainsKey(slot) ? 1 : 0) | (material.TextureTransforms.ContainsKey(slot) ? 2 : 0));
            sink.U8(flags);
            sink.Str(texture != null ? NameOf(texture) : "");
            // Written for each slot whether or not bit 2 is set, so slot records have the same
            // fields.
            var st = material.GetTextureST(slot);
            sink.F32(st.X); sink.F32(st.Y); sink.F32(st.Z); sink.F32(st.W);
        }
        var keywords = material.EnabledKeywords.OrderBy(k => k, StringComparer.Ordinal).ToList();
        sink.U16((ushort)keywords.Count);
        foreach (var k in keywords) sink.Str(k);
        var passes = material.DisabledPasses.OrderBy(k => k, StringComparer.Ordinal).ToList();
        sink.U16((ushort)passes.Count);
        foreach (var p in passes) sink.Str(p);
        return sink.ToArray();
    }

    /// <summary>
    /// Ordinal order ignores the machine's culture, so the result is the same everywhere; "B" sorts
    /// before "a".
    /// </summary>
    private static List<KeyValuePair<string, T>> Sorted<T>(IReadOnlyDictionary<string, T> map)
        => map.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();

    private byte[] EncodeAtlas(SpriteAtlas atlas)
    {
        var sink = new ByteSink();
        sink.Str(atlas.Tag);
        sink.Str(NameOf(atlas.Texture));
        // The sort is stable, so sprites sharing a name keep their order in the atlas.
        var sprites = atlas.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        sink.U32((uint)sprites.Count);
        foreach (var s in sprites)
        {
            sink.Str(s.Name);
            sink.I32(s.Rect.X); sink.I32(s.Rect.Y); sink.I32(s.Rect.Width); sink.I32(s.Rect.Height);
            sink.F32(s.Border.X); sink.F32(s.Border.Y); sink.F32(s.Border.Z); sink.F32(s.Border.W);
            sink.F32(s.Pivot.X); sink.F32(s.Pivot.Y);
            sink.F32(s.PixelsPerUnit);
        }
        return sink.ToArray();
    }

    private byte[] EncodeGraph(ObjectGraph graph)
    {
        var sink = new ByteSink();
        sink.U32((uint)graph.Nodes.Count);
        // Nodes keep their list order and must not be sorted, since each parent is an index into
        // this list.
        foreach (var node in graph.Nodes)
        {
            sink.Str(node.Name.Length == 0 ? "Node" : node.Name);
            sink.I32(node.Parent);
            sink.U8(node.Active ? (byte)1 : (byte)0);
            // Clamped before the cast to a byte: layer 40 is stored as 31 and −1 as 0, where a
            // bare cast would turn −1 into 255.
            sink.U8((byte)Math.Clamp(node.Layer, 0, 31));
            sink.Vec3(node.LocalPosition);
            var q = node.LocalRotation;
            sink.F32(q.X); sink.F32(q.Y); sink.F32(q.Z); sink.F32(q.W);
            sink.Vec3(node.LocalScale);
            sink.Str(node.Mesh != null ? NameOf(node.Mesh) : "");
            sink.U16((ushort)node.Materials.Count);
            // One name per slot, in slot order; a material used in two slots is named twice,
            // though its payload is stored once.
            foreach (var m in node.Materials) sink.Str(NameOf(m));
            sink.U16((ushort)node.Colliders.Count);
            foreach (var c in node.Colliders)
            {
                // Box and mesh colliders write the same fields, so the kind does not change the
                // record's layout.
                sink.U8((byte)c.Kind);
                sink.U8(c.Convex ? (byte)1 : (byte)0);
                sink.Vec3(c.Center);
                sink.Vec3(c.Size);
                sink.Str(c.Mesh != null ? NameOf(c.Mesh) : "");
            }
        }
        return sink.ToArray();
    }

    /// <summary>A growing little-endian byte buffer.</summary>
    private sealed class ByteSink
    {
        private readonly MemoryStream m_Stream = new();
        /// <summary>
        /// Reused by each multi-byte number write to avoid an allocation per value; its content is
        /// spent once copied to the stream.
        /// </summary>
        private readonly byte[] m_Scratch = new byte[8];

        public void U8(byte v) => m_Stream.WriteByte(v);
        public void U16(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(m_Scratch, v); m_Stream.Write(m_Scratch, 0, 2); }
        public void U32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(m_Scratch, v); m_Stream.Write(m_Scratch, 0, 4); }
        public void I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(m_Scratch, v); m_Stream.Write(m_Scratch, 0, 4); }
        public void F32(float v) { BinaryPrimitives.WriteSingleLittleEndian(m_Scratch, v); m_Stream.Write(m_Scratch, 0, 4); }
        public void Vec3(Vector3 v) { F32(v.X); F32(v.Y); F32(v.Z); }
        public void Bytes(ReadOnlySpan<byte> bytes) => m_Stream.Write(bytes);

        public void Str(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            // The prefix is a 16-bit count of bytes, so "é" is stored as length 2 and then two
            // bytes. Property, keyword, sprite and node names get their only length check here.
            if (bytes.Length > ushort.MaxValue) throw new ArgumentException($"name of {bytes.Length} bytes");
            U16((ushort)bytes.Length);
            Bytes(bytes);
        }

        public void Floats(ReadOnlySpan<float> values)
        {
            // On a little-endian machine the floats already lie in memory as the format wants them
            // and go out in one block; elsewhere each is converted, giving the same bytes.
            if (BitConverter.IsLittleEndian)
            {
                Bytes(MemoryMarshal.AsBytes(values));
                return;
            }
            foreach (var v in values) F32(v);
        }

        public byte[] ToArray() => m_Stream.ToArray();
    }
}
