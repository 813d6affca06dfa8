/*
 * Turns the bytes of one bundle into decoded assets in two passes, or into a single refusal text.
 * TryRead calls Read, which checks the header and the whole entry table before a Decoder takes the
 * payloads one by one in table order. References between assets are only noted by name during that
 * pass; Decoder.Link resolves them afterwards, so an entry may name one that comes later in the
 * file. Bytes are read through a Cursor that moves forward only, and the small checks throw
 * BundleFormatException, which TryRead alone turns into a false result. One Decoder serves one
 * bundle, as it carries the memory total, the warnings and the pending references.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Bundles;

/// <summary>One line of a bundle's entry table.</summary>
public readonly record struct BundleEntry(BundleAssetKind Kind, string Name, long Offset, long Length)
{
    /// <summary>False for a kind this reader does not know: the entry is skipped.</summary>
    public bool IsKnownKind => Enum.IsDefined(Kind);
}

/// <summary>One decoded asset of a bundle.</summary>
public readonly record struct BundleAsset(BundleAssetKind Kind, string Name, object Asset);

/// <summary>What a bundle file holds: its names, its entry table, and its assets decoded, in table order.</summary>
public sealed class BundleContents
{
    /// <summary>
    /// The lists are kept as passed, not copied. Read calls this only after Link, so the assets are
    /// already complete and no atlas placeholder is left among them.
    /// </summary>
    internal BundleContents(string name, string baseName, IReadOnlyList<BundleEntry> entries, IReadOnlyList<BundleAsset> assets, IReadOnlyList<string> warnings)
    {
        Name = name;
        BaseName = baseName;
        Entries = entries;
        Assets = assets;
        Warnings = warnings;
    }

    public string Name { get; }
    /// <summary>
    /// Never empty, since Read takes it with Cursor.Name. AssetBundle.Register compares it with the
    /// loaded bundles and refuses a second one of the same base.
    /// </summary>
    public string BaseName { get; }
    /// <summary>
    /// Holds the skipped entries of unknown kinds too, so an index here need not match one in
    /// Assets: with a text, an entry of kind 9 and a mesh, the mesh is Entries[2] but Assets[1].
    /// </summary>
    public IReadOnlyList<BundleEntry> Entries { get; }
    /// <summary>The assets of every known kind, in table order.</summary>
    public IReadOnlyList<BundleAsset> Assets { get; }
    /// <summary>What was read but not as written (an unknown shader, read as lit).</summary>
    public IReadOnlyList<string> Warnings { get; }
}

/// <summary>
/// Reads a bundle (see <see cref="BundleFormat"/>) and decodes every asset in it. It is the gate
/// for downloaded content: every count, offset and length is checked against the bytes there are
/// and against <see cref="BundleLimits"/> before anything is allocated for it, names must be valid
/// UTF-8, references must name an asset of the right kind in the same bundle, and any fault
/// refuses the whole bundle with one reason. It never throws on bad bytes and touches no engine
/// state, so it may run on a worker thread.
///
/// Payloads (little-endian; str is a u16 byte count and UTF-8):
/// <code>
/// text      the UTF-8 bytes
/// texture   u32 width, u32 height, u8 filter, u8 wrap, u8 mipmaps, u8 0, RGBA8 rows top first
/// mesh      u32 vertices, u8 flags (1 normals, 2 uv, 4 colours), u8 0 ×3, u32 indices, u32 sub-meshes,
///           f32×3 positions, [f32×3 normals], [f32×2 uv], [RGBA8 colours], u32 indices,
///           (u32 start, u32 count) per sub-mesh
/// material  str shader, i32 queue (−1: by surface), u16 n × (str, f32) floats,
///           u16 n × (str, f32×4) colours, u16 n × (str, u8 flags (1 slot, 2 scale/offset), str texture, f32×4)
///           textures, u16 n × str keywords, u16 n × str disabled passes
/// graph     u32 nodes × (str name, i32 parent, u8 active, u8 layer, f32×3 position, f32×4 rotation,
///           f32×3 scale, str mesh, u16 n × str materials, u16 n × (u8 kind, u8 convex, f32×3 centre,
///           f32×3 size, str mesh) colliders)
/// atlas     str tag, str texture, u32 n × (str name, i32 x, y, w, h, f32×4 border, f32×2 pivot, f32 pixels per unit)
/// audio     a 16-bit PCM WAV file
/// </code>
/// </summary>
public static class BundleReader
{
    /// <summary>
    /// Throws on malformed bytes where the default decoder would put in replacement characters;
    /// with those, two different broken names could decode to the same string and a reference could
    /// match the wrong asset.
    /// </summary>
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads and decodes a bundle; false, with the reason, when anything in it is malformed.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out BundleContents? contents, out string error, BundleLimits? limits = null)
    {
        contents = null;
        // Only BundleFormatException becomes a refusal. Code below that meets bad bytes must throw
        // that type, because any other exception would pass through to the caller.
        try
        {
            contents = Read(bytes, limits ?? BundleLimits.Default);
            error = "";
            return true;
        }
        catch (BundleFormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The order matters: the table is read and checked as a whole before any payload is decoded,
    /// and every payload is decoded before the references are linked. A fault at any step throws,
    /// so a partly read bundle is never returned.
    /// </summary>
    private static BundleContents Read(ReadOnlySpan<byte> bytes, BundleLimits limits)
    {
        if (bytes.Length > limits.MaxFileBytes) throw new BundleFormatException($"{bytes.Length} bytes is more than {limits.MaxFileBytes}");
        // Comes before the cursor is made, so data that is no bundle gets this reason and not one
        // about its version; it also proves that the eight bytes skipped below are there.
        if (!BundleFormat.HasMagic(bytes)) throw new BundleFormatException("not a bundle (no magic)");
        var c = new Cursor(bytes, 0, bytes.Length);
        c.Skip(BundleFormat.Magic.Length);
        ushort version = c.U16();
        if (version != BundleFormat.Version) throw new BundleFormatException($"format version {version}, expected {BundleFormat.Version}");
        if (c.U16() != 0) throw new BundleFormatException("reserved header field is not 0");
        string name = c.Name(limits, "bundle name");
        string baseName = c.Name(limits, "base name");
        uint count = c.U32();
        if (count > limits.MaxEntries) throw new BundleFormatException($"{count} entries, more than {limits.MaxEntries}");
        // Each entry takes at least 11 bytes of table: a count the file cannot hold is refused before the list is made.
        if (count * 11L > c.Remaining) throw new BundleFormatException($"{count} entries do not fit in the file");

        var entries = new List<BundleEntry>((int)count);
        for (int i = 0; i < count; i++)
        {
            // The cast accepts any byte. An unknown number stays in the entry as it is, and
            // IsKnownKind decides later whether the entry is decoded.
            var kind = (BundleAssetKind)c.U8();
            string entryName = c.Name(limits, $"name of entry {i}");
            // The u32 values are widened to long, so the sums and differences in the layout check
            // below cannot wrap around.
            long offset = c.U32();
            long length = c.U32();
            entries.Add(new BundleEntry(kind, entryName, offset, length));
        }
        // Offsets count from the first byte after the table, a place known only once the last
        // entry has been read.
        int payloadStart = c.Position;
        long payloadLength = bytes.Length - payloadStart;
        // Payloads must lie end to end without gaps or overlaps. With lengths 10 and 6 the offsets
        // have to be 0 and 10, and the payload area has to be exactly 16 bytes. Entries of unknown
        // kinds take part in this chain too, although they are not decoded.
        long expected = 0;
        var seen = new HashSet<(BundleAssetKind, string)>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Offset != expected) throw new BundleFormatException($"entry {i} (\"{e.Name}\") starts at {e.Offset}, expected {expected}");
            // The offset equals the running end here, which is never past the payload area, so the
            // subtraction cannot go below zero.
            if (e.Length > payloadLength - e.Offset) throw new BundleFormatException($"entry {i} (\"{e.Name}\") runs past the end of the file");
            expected = e.Offset + e.Length;
            // A name may repeat across kinds, such as a texture and a material both called "Wall",
            // but not within one. Link looks assets up by kind and name and depends on this.
            // Unknown kinds are left out of the rule.
            if (e.IsKnownKind && !seen.Add((e.Kind, e.Name))) throw new BundleFormatException($"two {e.Kind} entries named \"{e.Name}\"");
        }
        if (expected != payloadLength) throw new BundleFormatException($"{payloadLength - expected} bytes after the last entry");

        var decoder = new Decoder(limits);
        var assets = new List<BundleAsset>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.IsKnownKind) continue;
            // The casts to int lose nothing, because the layout check has placed the range inside
            // a span whose own length is an int.
            var payload = bytes.Slice(payloadStart + (int)e.Offset, (int)e.Length);
            // A decoder knows only its payload, so the entry's number, kind and name are put in
            // front of its reason here.
            try
            {
                assets.Add(new BundleAsset(e.Kind, e.Name, decoder.Decode(e.Kind, e.Name, payload)));
            }
            catch (BundleFormatException inner)
            {
                throw new BundleFormatException($"entry {i} ({e.Kind} \"{e.Name}\"): {inner.Message}");
            }
        }
        // Needs every asset decoded first. It fills in references and replaces the atlas
        // placeholders in this same list, so it has to run before the list is handed to
        // BundleContents.
        decoder.Link(assets);
        return new BundleContents(name, baseName, entries, assets, decoder.Warnings);
    }

    /// <summary>Decodes payloads and keeps the references to resolve once every asset exists.</summary>
    private sealed class Decoder
    {
        private readonly BundleLimits m_Limits;
        /// <summary>
        /// Running total of the bytes charged for all assets of the bundle, not just the current
        /// one; only Spend changes it.
        /// </summary>
        private long m_Decoded;
        /// <summary>
        /// Holds only slots that name a texture; a slot without one stays null and needs no
        /// linking.
        /// </summary>
        private readonly List<(Material Material, string Slot, string Texture)> m_MaterialTextures = new();
        /// <summary>
        /// An AtlasPlaceholder carries an index into this list, so entries must not be removed or
        /// reordered before Link has run.
        /// </summary>
        private readonly List<(string Name, string Tag, string Texture, List<SpriteRegion> Regions)> m_Atlases = new();
        /// <summary>
        /// Each inner list runs parallel to the nodes of its graph: element i holds the names that
        /// node i refers to, and an empty mesh name means no reference.
        /// </summary>
        private readonly List<(ObjectGraph Graph, List<(string Mesh, string[] Materials, string[] ColliderMeshes)> Refs)> m_Graphs = new();

        public Decoder(BundleLimits limits) { m_Limits = limits; }

        public List<string> Warnings { get; } = new();

        /// <summary>
        /// Adds an estimate to the shared total and refuses the bundle when it passes the cap. Two
        /// WAV payloads of 90 MiB each are charged three times their size, 540 MiB together, and so
        /// break the default 512 MiB although either alone would pass. Charge a large buffer before
        /// allocating it, or the cap comes too late.
        /// </summary>
        private void Spend(long bytes)
        {
            m_Decoded += bytes;
            if (m_Decoded > m_Limits.MaxDecodedBytes) throw new BundleFormatException($"decoded assets would take more than {m_Limits.MaxDecodedBytes} bytes");
        }

        /// <summary>
        /// Read passes only kinds the enum defines, so the last arm is reached when a kind has been
        /// added to the enum without a decoder here. The type each arm returns must fit the casts
        /// in Link.
        /// </summary>
        public object Decode(BundleAssetKind kind, string name, ReadOnlySpan<byte> payload) => kind switch
        {
            BundleAssetKind.Text => DecodeText(name, payload),
            BundleAssetKind.Texture => DecodeTexture(name, payload),
            BundleAssetKind.Mesh => DecodeMesh(name, payload),
            BundleAssetKind.Material => DecodeMaterial(name, payload),
            BundleAssetKind.ObjectGraph => DecodeGraph(name, payload),
            BundleAssetKind.SpriteAtlas => DecodeAtlas(name, payload),
            BundleAssetKind.AudioClip => DecodeAudio(name, payload),
            _ => throw new BundleFormatException($"kind {(byte)kind}"),
        };

        private TextAsset DecodeText(string name, ReadOnlySpan<byte> payload)
        {
            // A string takes two bytes per UTF-16 unit, and UTF-8 never gives more units than it
            // has bytes, so twice the payload is an upper bound.
            Spend(payload.Length * 2L);
            return new TextAsset(name, Utf8(payload, "text"));
        }

        private Texture2D DecodeTexture(string name, ReadOnlySpan<byte> payload)
        {
            var c = new Cursor(payload);
            uint width = c.U32(), height = c.U32();
            if (width == 0 || height == 0 || width > m_Limits.MaxTextureSide || height > m_Limits.MaxTextureSide)
                throw new BundleFormatException($"texture of {width}x{height} (sides 1 to {m_Limits.MaxTextureSide})");
            byte filter = c.U8(), wrap = c.U8(), mip = c.U8(), reserved = c.U8();
            if (filter > (byte)FilterMode.Trilinear || wrap > (byte)TextureWrapMode.Repeat || mip > 1 || reserved != 0)
                throw new BundleFormatException("texture settings out of range");
            // Widened before multiplying, so the product cannot wrap. A 256 by 128 texture needs
            // exactly 131,072 bytes after its settings. As the size must match exactly, no call to
            // End is needed.
            long pixelBytes = (long)width * height * 4;
            if (c.Remaining != pixelBytes) throw new BundleFormatException($"{c.Remaining} bytes of pixels, expected {pixelBytes}");
            Spend(pixelBytes);
            var texture = new Texture2D((int)width, (int)height, name)
            {
                FilterMode = (FilterMode)filter,
                WrapMode = (TextureWrapMode)wrap,
                MipMaps = mip == 1,
            };
            c.Take(pixelBytes).CopyTo(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
            return texture;
        }

        private Mesh DecodeMesh(string name, ReadOnlySpan<byte> payload)
        {
            var c = new Cursor(payload);
            uint vertices = c.U32();
            byte flags = c.U8();
            // The three padding bytes must be zero and only the low three flag bits may be set, so
            // the largest valid value is 7, with normals, UVs and colours all present.
            if (c.U8() != 0 || c.U8() != 0 || c.U8() != 0 || flags > 7) throw new BundleFormatException("mesh flags out of range");
            uint indexCount = c.U32(), subMeshes = c.U32();
            if (vertices > m_Limits.MaxVertices) throw new BundleFormatException($"{vertices} vertices, more than {m_Limits.MaxVertices}");
            if (indexCount > m_Limits.MaxIndices) throw new BundleFormatException($"{indexCount} indices, more than {m_Limits.MaxIndices}");
            if (subMeshes > m_Limits.MaxSubMeshes) throw new BundleFormatException($"{subMeshes} sub-meshes, more than {m_Limits.MaxSubMeshes}");
            bool hasNormals = (flags & 1) != 0, hasUv = (flags & 2) != 0, hasColors = (flags & 4) != 0;
            long n = vertices;
            long perVertex = 12 + (hasNormals ? 12 : 0) + (hasUv ? 8 : 0) + (hasColors ? 4 : 0);
            // The counts fix the exact size of the rest. With 4 vertices, flags 3 (normals and
            // UVs), 6 indices and 1 sub-mesh it is 4 × 32 + 6 × 4 + 1 × 8 = 160 bytes. Once this
            // matches, the Take calls below cannot run out, and nothing can be left over.
            long expected = n * perVertex + indexCount * 4L + subMeshes * 8L;
            if (c.Remaining != expected) throw new BundleFormatException($"{c.Remaining} bytes of mesh data, expected {expected}");
            // Covers the vertex data only. The indices are charged for each sub-mesh below, since
            // that is where they are copied.
            Spend(n * perVertex);

            var mesh = new Mesh(name);
            var positions = new Vector3[n];
            ReadFloats(c.Take(n * 12), MemoryMarshal.Cast<Vector3, float>(positions.AsSpan()), "position");
            Vector3[]? normals = null;
            if (hasNormals)
            {
                normals = new Vector3[n];
                ReadFloats(c.Take(n * 12), MemoryMarshal.Cast<Vector3, float>(normals.AsSpan()), "normal");
            }
            Vector2[]? uv = null;
            if (hasUv)
            {
                uv = new Vector2[n];
                ReadFloats(c.Take(n * 8), MemoryMarshal.Cast<Vector2, float>(uv.AsSpan()), "texture coordinate");
            }
            Color32[]? colors = null;
            if (hasColors)
            {
                colors = new Color32[n];
                c.Take(n * 4).CopyTo(MemoryMarshal.AsBytes(colors.AsSpan()));
            }
            // Stays a view of the payload. Taking it moves the cursor on to the sub-mesh table,
            // which is read while the indices are copied out of this view.
            var indices = c.Take(indexCount * 4L);
            // Checks all indices once, so the sub-mesh copies need no check of their own and fit
            // in an int. A mesh without vertices can therefore have no indices either.
            for (int i = 0; i < indexCount; i++)
            {
                uint index = BinaryPrimitives.ReadUInt32LittleEndian(indices.Slice(i * 4, 4));
                if (index >= vertices) throw new BundleFormatException($"index {index} at {i} is not below the {vertices} vertices");
            }
            var triangles = new int[subMeshes][];
            for (int s = 0; s < subMeshes; s++)
            {
                uint start = c.U32(), count = c.U32();
                // The sum is made as a long because a uint would wrap: start 4294967295 with count
                // 3 would come out as 2 and pass. A count of 0 is allowed and gives an empty
                // sub-mesh.
                if ((long)start + count > indexCount || count % 3 != 0)
                    throw new BundleFormatException($"sub-mesh {s} ({start}, {count}) is not whole triangles within the {indexCount} indices");
                // Ranges of different sub-meshes may overlap, so many of them can copy the same
                // indices. Charging each range, and not the index count once, keeps the total in
                // line with what is allocated.
                Spend(count * 4L);
                var tris = new int[count];
                var source = indices.Slice((int)start * 4, (int)count * 4);
                if (BitConverter.IsLittleEndian) source.CopyTo(MemoryMarshal.AsBytes(tris.AsSpan()));
                else for (int i = 0; i < count; i++) tris[i] = (int)BinaryPrimitives.ReadUInt32LittleEndian(source.Slice(i * 4, 4));
                triangles[s] = tris;
            }
            mesh.Vertices = positions;
            if (uv != null) mesh.Uv = uv;
            if (colors != null) mesh.Colors = colors;
            for (int s = 0; s < triangles.Length; s++) mesh.SetTriangles(triangles[s], s);
            // Comes after the vertices and triangles have been set, so that they are in place when
            // normals have to be calculated. An empty mesh skips the calculation.
            if (normals != null) mesh.Normals = normals;
            else if (n > 0) mesh.RecalculateNormals();
            return mesh;
        }

        private Material DecodeMaterial(string name, ReadOnlySpan<byte> payload)
        {
            var c = new Cursor(payload);
            string shaderName = c.Name(m_Limits, "shader");
            int queue = c.I32();
            if (queue < -1 || queue > 5000) throw new BundleFormatException($"render queue {queue}");
            var shader = Shader.Find(shaderName);
            // An unknown shader is the one mismatch that does not refuse the bundle: it leaves a
            // warning, which reaches BundleContents.Warnings, and the lit shader takes its place.
            if (shader == null)
            {
                Warnings.Add($"material \"{name}\": shader \"{shaderName}\" is unknown; read as {Shader.LitName}");
                shader = Shader.Lit;
            }
            var material = new Material(shader, name);
            // A queue of -1 leaves the material's own setting alone, while 0 is a real value and
            // is set.
            if (queue >= 0) material.RenderQueue = queue;
            var names = new HashSet<string>(StringComparer.Ordinal);

            int floats = Count(c.U16(), m_Limits.MaxMaterialProperties, "float properties");
            for (int i = 0; i < floats; i++) material.SetFloat(Unique(names, c.Name(m_Limits, "property")), Finite(c.F32(), "float property"));
            // Cleared between groups, so a name must be unique within its group but may appear
            // again in another, for example as both a float and a colour.
            names.Clear();
            int colors = Count(c.U16(), m_Limits.MaxMaterialProperties, "colour properties");
            for (int i = 0; i < colors; i++)
            {
                string key = Unique(names, c.Name(m_Limits, "property"));
                material.SetColor(key, new Color(Finite(c.F32(), "colour"), Finite(c.F32(), "colour"), Finite(c.F32(), "colour"), Finite(c.F32(), "colour")));
            }
            names.Clear();
            int textures = Count(c.U16(), m_Limits.MaxMaterialProperties, "texture slots");
            for (int i = 0; i < textures; i++)
            {
                string slot = Unique(names, c.Name(m_Limits, "texture slot"));
                byte flags = c.U8();
                if (flags == 0 || flags > 3) throw new BundleFormatException($"texture slot \"{slot}\" flags {flags}");
                string texture = c.OptionalName(m_Limits, "texture reference");
                // Read whatever the flags say, because the four floats are always in the payload;
                // skipping them would put the cursor out of step for the next slot.
                var st = new Vector4(Finite(c.F32(), "texture scale"), Finite(c.F32(), "texture scale"), Finite(c.F32(), "texture offset"), Finite(c.F32(), "texture offset"));
                // Bit 1 declares the slot and bit 2 its scale and offset, alone or together. Flags
                // 1 with an empty name gives a slot holding no texture; flags 2 with a texture
                // name is refused. The slot is set to null now, and Link puts the named texture in
                // it.
                if ((flags & 1) != 0)
                {
                    material.SetTexture(slot, null);
                    if (texture.Length > 0) m_MaterialTextures.Add((material, slot, texture));
                }
                else if (texture.Length > 0) throw new BundleFormatException($"texture slot \"{slot}\" names a texture without a slot");
                if ((flags & 2) != 0) material.SetTextureST(slot, st);
            }
            names.Clear();
            int keywords = Count(c.U16(), m_Limits.MaxMaterialProperties, "keywords");
            for (int i = 0; i < keywords; i++) material.EnableKeyword(Unique(names, c.Name(m_Limits, "keyword")));
            names.Clear();
            int passes = Count(c.U16(), m_Limits.MaxMaterialProperties, "disabled passes");
            for (int i = 0; i < passes; i++) material.SetShaderPassEnabled(Unique(names, c.Name(m_Limits, "pass")), false);
            // The lengths of the names vary, so the size cannot be checked up front as for a
            // texture; bytes left over show only here.
            c.End();
            Spend(payload.Length * 4L);
            return material;
        }

        private ObjectGraph DecodeGraph(string name, ReadOnlySpan<byte> payload)
        {
            var c = new Cursor(payload);
            uint count = c.U32();
            if (count == 0 || count > m_Limits.MaxGraphNodes) throw new BundleFormatException($"{count} nodes (1 to {m_Limits.MaxGraphNodes})");
            // A node takes at least 54 bytes: a count the payload cannot hold is refused before the list is made.
            if (count * 54L > c.Remaining) throw new BundleFormatException($"{count} nodes do not fit in the payload");
            // Charged by node count before the lists are made. The names of materials and
            // colliders are charged node by node further down, once their numbers are known.
            Spend(count * 256L);
            var graph = new ObjectGraph(name);
            var refs = new List<(string, string[], string[])>((int)count);
            for (int i = 0; i < count; i++)
            {
                var node = graph.AddNode(c.OptionalName(m_Limits, "node name"));
                int parent = c.I32();
                // The first node must have parent -1 and each later one a lower index than its
                // own. Parents -1, 0, 0, 1 are valid; node 2 naming 2 or 3 is refused. This gives
                // one root and no cycles, so a walk up the parents ends at node 0.
                if (i == 0 ? parent != -1 : parent < 0 || parent >= i)
                    throw new BundleFormatException($"node {i} names parent {parent}; the root comes first and every parent before its children");
                node.Parent = parent;
                byte active = c.U8(), layer = c.U8();
                if (active > 1 || layer > 31) throw new BundleFormatException($"node {i}: active flag {active}, layer {layer}");
                node.Active = active == 1;
                node.Layer = layer;
                node.LocalPosition = Vec3(ref c, "position");
                var q = new Quaternion(Finite(c.F32(), "rotation"), Finite(c.F32(), "rotation"), Finite(c.F32(), "rotation"), Finite(c.F32(), "rotation"));
                float length = q.Length();
                // A rotation of nearly no length has no direction to normalise. The negated
                // comparison also refuses a NaN length, which a plain "less than" test would let
                // through. Other lengths are accepted: 0, 0, 0, 2 becomes 0, 0, 0, 1.
                if (!(length > 1e-6f)) throw new BundleFormatException($"node {i}: rotation of length {length}");
                node.LocalRotation = Quaternion.Normalize(q);
                node.LocalScale = Vec3(ref c, "scale");
                string mesh = c.OptionalName(m_Limits, "mesh reference");
                int slots = Count(c.U16(), m_Limits.MaxSlotsPerNode, "material slots");
                var materials = new string[slots];
                for (int s = 0; s < slots; s++) materials[s] = c.Name(m_Limits, "material reference");
                int colliders = Count(c.U16(), m_Limits.MaxSlotsPerNode, "colliders");
                // Runs parallel to the node's Colliders, so that Link can match the two by index.
                var colliderMeshes = new string[colliders];
                for (int k = 0; k < colliders; k++)
                {
                    byte kind = c.U8(), convex = c.U8();
                    if (kind > (byte)GraphColliderKind.Mesh || convex > 1) throw new BundleFormatException($"node {i}: collider {k} kind {kind}, convex {convex}");
                    // Initialisers run in the order written, which must stay the payload's order:
                    // the centre is read before the size.
                    var collider = new GraphCollider
                    {
                        Kind = (GraphColliderKind)kind,
                        Convex = convex == 1,
                        Center = Vec3(ref c, "collider centre"),
                        Size = Vec3(ref c, "collider size"),
                    };
                    colliderMeshes[k] = c.OptionalName(m_Limits, "collider mesh");
                    if (collider.Kind == GraphColliderKind.Mesh && colliderMeshes[k].Length == 0)
                        throw new BundleFormatException($"node {i}: mesh collider {k} names no mesh");
                    node.Colliders.Add(collider);
                }
                Spend((slots + colliders) * 64L);
                // Must be added once for every node, in node order, because Link pairs this list
                // with the graph's nodes by index.
                refs.Add((mesh, materials, colliderMeshes));
            }
            c.End();
            m_Graphs.Add((graph, refs));
            return graph;
        }

        /// <summary>
        /// Returns a placeholder and not an atlas, hence the object return type. Sprite rectangles
        /// are stored unchecked here, since the texture they must fit in may not have been decoded
        /// yet.
        /// </summary>
        private object DecodeAtlas(string name, ReadOnlySpan<byte> payload)
        {
            var c = new Cursor(payload);
            string tag = c.OptionalName(m_Limits, "tag");
            string texture = c.Name(m_Limits, "texture reference");
            uint count = c.U32();
            if (count > m_Limits.MaxSprites) throw new BundleFormatException($"{count} sprites, more than {m_Limits.MaxSprites}");
            // A sprite takes at least 46 bytes.
            if (count * 46L > c.Remaining) throw new BundleFormatException($"{count} sprites do not fit in the payload");
            Spend(count * 128L);
            var regions = new List<SpriteRegion>((int)count);
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string sprite = Unique(names, c.Name(m_Limits, "sprite name"));
                var rect = new PixelRect(c.I32(), c.I32(), c.I32(), c.I32());
                var border = new Vector4(Finite(c.F32(), "border"), Finite(c.F32(), "border"), Finite(c.F32(), "border"), Finite(c.F32(), "border"));
                var pivot = new Vector2(Finite(c.F32(), "pivot"), Finite(c.F32(), "pivot"));
                float ppu = Finite(c.F32(), "pixels per unit");
                // Finite has already ruled out NaN, so this comparison leaves only positive
                // values.
                if (ppu <= 0) throw new BundleFormatException($"sprite \"{sprite}\": {ppu} pixels per unit");
                regions.Add(new SpriteRegion(sprite, rect, border, pivot, ppu));
            }
            c.End();
            // The atlas is made once its texture is known (see Link); its place in the list is kept.
            m_Atlases.Add((name, tag.Length == 0 ? name : tag, texture, regions));
            return new AtlasPlaceholder(m_Atlases.Count - 1);
        }

        private AudioClip DecodeAudio(string name, ReadOnlySpan<byte> payload)
        {
            // Samples as 16-bit values, then as floats: at most three times the file.
            Spend(payload.Length * 3L);
            if (!AudioClip.TryFromWav(name, payload, out var clip, out string error)) throw new BundleFormatException(error);
            return clip!;
        }

        /// <summary>Resolves every reference by name and kind; a reference to nothing refuses the bundle.</summary>
        public void Link(List<BundleAsset> assets)
        {
            // Read has refused duplicates of kind and name, so no asset overwrites another here.
            // Placeholders stay out, as they are not finished assets.
            var byKey = new Dictionary<(BundleAssetKind, string), object>();
            foreach (var a in assets)
                if (a.Asset is not AtlasPlaceholder) byKey[(a.Kind, a.Name)] = a.Asset;
            // The cast holds because the kind alone decides which type Decode returns. The who
            // text names the asset that holds the reference, as faults found in Link do not get
            // the entry prefix that Read adds.
            T Find<T>(BundleAssetKind kind, string name, string who) where T : class
                => byKey.TryGetValue((kind, name), out var asset) ? (T)asset
                : throw new BundleFormatException($"{who} names {kind} \"{name}\", which is not in the bundle");

            foreach (var (material, slot, texture) in m_MaterialTextures)
                material.SetTexture(slot, Find<Texture2D>(BundleAssetKind.Texture, texture, $"material \"{material.Name}\""));

            for (int i = 0; i < assets.Count; i++)
            {
                if (assets[i].Asset is not AtlasPlaceholder placeholder) continue;
                var (name, tag, textureName, regions) = m_Atlases[placeholder.Index];
                var texture = Find<Texture2D>(BundleAssetKind.Texture, textureName, $"sprite atlas \"{name}\"");
                foreach (var r in regions)
                {
                    var rect = r.Rect;
                    // Both sums are made as long, so a huge X with a positive width cannot wrap to
                    // a small number. On a 64-pixel-wide texture, X 48 with width 16 ends at 64
                    // and fits; X 49 does not.
                    if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
                        || (long)rect.X + rect.Width > texture.Width || (long)rect.Y + rect.Height > texture.Height)
                        throw new BundleFormatException($"sprite atlas \"{name}\": sprite \"{r.Name}\" at {rect} is not inside its {texture.Width}x{texture.Height} texture");
                }
                // BundleAsset is a value type, so the changed copy has to be stored back in the
                // list. Kind, name and position stay the same, which keeps the assets in table
                // order.
                assets[i] = assets[i] with { Asset = SpriteAtlas.FromTexture(name, tag, texture, regions) };
            }

            foreach (var (graph, refs) in m_Graphs)
            {
                for (int i = 0; i < graph.Nodes.Count; i++)
                {
                    var node = graph.Nodes[i];
                    var (mesh, materials, colliderMeshes) = refs[i];
                    string who = $"node {i} of graph \"{graph.Name}\"";
                    if (mesh.Length > 0) node.Mesh = Find<Mesh>(BundleAssetKind.Mesh, mesh, who);
                    // Added in slot order, so the position in Materials is the slot number the
                    // file gave. A material has to be named for every slot, as the decoder refuses
                    // an empty name.
                    foreach (var m in materials) node.Materials.Add(Find<Material>(BundleAssetKind.Material, m, who));
                    for (int k = 0; k < colliderMeshes.Length; k++)
                        if (colliderMeshes[k].Length > 0) node.Colliders[k].Mesh = Find<Mesh>(BundleAssetKind.Mesh, colliderMeshes[k], who);
                }
            }
        }

        private sealed record AtlasPlaceholder(int Index);
    }

    /// <summary>
    /// Callers use the result to size arrays and loops, so the cap is applied before the cast to
    /// int; zero is valid and gives an empty group.
    /// </summary>
    private static int Count(uint value, int max, string what)
    {
        if (value > max) throw new BundleFormatException($"{value} {what}, more than {max}");
        return (int)value;
    }

    /// <summary>
    /// Returns the name so that the check can sit inside the call that uses it. The sets passed in
    /// compare ordinally, so names differing only in case are different.
    /// </summary>
    private static string Unique(HashSet<string> names, string name)
    {
        if (!names.Add(name)) throw new BundleFormatException($"\"{name}\" given twice");
        return name;
    }

    private static float Finite(float value, string what)
    {
        if (!float.IsFinite(value)) throw new BundleFormatException($"{what} is not a finite number");
        return value;
    }

    /// <summary>
    /// The cursor is a struct and must come by ref: a copy would advance on its own, and the caller
    /// would read the same bytes again. Arguments are evaluated left to right, which gives x, y, z
    /// in file order.
    /// </summary>
    private static Vector3 Vec3(ref Cursor c, string what) => new(Finite(c.F32(), what), Finite(c.F32(), what), Finite(c.F32(), what));

    /// <summary>
    /// The source must hold exactly four bytes for each float of the target, which callers ensure
    /// by taking n × 12 or n × 8 bytes. Values are copied in bulk first and then checked, so the
    /// target may hold bad numbers when this throws.
    /// </summary>
    private static void ReadFloats(ReadOnlySpan<byte> source, Span<float> target, string what)
    {
        if (BitConverter.IsLittleEndian) source.CopyTo(MemoryMarshal.AsBytes(target));
        else for (int i = 0; i < target.Length; i++) target[i] = BinaryPrimitives.ReadSingleLittleEndian(source.Slice(i * 4, 4));
        foreach (float f in target)
            if (!float.IsFinite(f)) throw new BundleFormatException($"a {what} is not a finite number");
    }

    private static string Utf8(ReadOnlySpan<byte> bytes, string what)
    {
        // The decoder's own exception is changed into a format fault, since TryRead would not
        // catch it.
        try
        {
            return s_StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new BundleFormatException($"{what} is not valid UTF-8");
        }
    }

    /// <summary>Reads forward through a span; running past its end is a format fault.</summary>
    private ref struct Cursor
    {
        private readonly ReadOnlySpan<byte> m_Data;
        private readonly int m_End;
        /// <summary>
        /// Moved only by Take after construction, so it never passes m_End and Remaining is never
        /// negative.
        /// </summary>
        private int m_Pos;

        public Cursor(ReadOnlySpan<byte> data) : this(data, 0, data.Length) { }

        public Cursor(ReadOnlySpan<byte> data, int start, int end)
        {
            m_Data = data;
            m_Pos = start;
            m_End = end;
        }

        public readonly int Position => m_Pos;
        public readonly int Remaining => m_End - m_Pos;

        /// <summary>
        /// Every read goes through here, so this is the one bounds check for them all. The count is
        /// a long so that a computed size is compared before it is narrowed to int. The result is a
        /// view of the data, not a copy, and a count of 0 gives an empty one.
        /// </summary>
        public ReadOnlySpan<byte> Take(long count)
        {
            if (count < 0 || count > Remaining) throw new BundleFormatException("ends too soon");
            var span = m_Data.Slice(m_Pos, (int)count);
            m_Pos += (int)count;
            return span;
        }

        public void Skip(int count) => Take(count);
        public byte U8() => Take(1)[0];
        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        /// <summary>A name that may be empty (no reference).</summary>
        public string OptionalName(BundleLimits limits, string what)
        {
            int length = U16();
            // Tested before the bytes are taken, so an overlong name gets this reason even when
            // the payload also ends too soon.
            if (length > limits.MaxNameBytes) throw new BundleFormatException($"{what} of {length} bytes, more than {limits.MaxNameBytes}");
            return length == 0 ? "" : Utf8(Take(length), what);
        }

        public string Name(BundleLimits limits, string what)
        {
            string name = OptionalName(limits, what);
            if (name.Length == 0) throw new BundleFormatException($"{what} is empty");
            return name;
        }

        /// <summary>
        /// For payloads whose size is not known from their counts: call it after the last field, so
        /// that extra bytes are refused and not ignored.
        /// </summary>
        public readonly void End()
        {
            if (Remaining != 0) throw new BundleFormatException($"{Remaining} bytes left over");
        }
    }
}

/// <summary>A fault in a bundle's bytes; caught inside the reader and turned into its refusal.</summary>
internal sealed class BundleFormatException : Exception
{
    /// <summary>
    /// The message reaches the caller as TryRead's error text, so word it as a reason that can be
    /// logged.
    /// </summary>
    public BundleFormatException(string message) : base(message) { }
}
