namespace Boltwork.Engine.Bundles;

/// <summary>What an entry of a bundle holds. The numbers are written in files: never renumber.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>UTF-8 text, loaded as a <see cref="TextAsset"/>.</summary>
    Text = 1,
    /// <summary>RGBA8 pixels, loaded as a <see cref="Rendering.Texture2D"/>.</summary>
    Texture = 2,
    /// <summary>Positions, normals, UVs, colours, indices and sub-mesh ranges, loaded as a <see cref="Rendering.Mesh"/>.</summary>
    Mesh = 3,
    /// <summary>A material's shader, queue, properties, keywords and texture references, loaded as a <see cref="Rendering.Material"/>.</summary>
    Material = 4,
    /// <summary>A tree of nodes with poses, meshes, material slots and colliders, loaded as an <see cref="ObjectGraph"/>.</summary>
    ObjectGraph = 5,
    /// <summary>Named rectangles of a texture, loaded as a <see cref="Rendering.SpriteAtlas"/>.</summary>
    SpriteAtlas = 6,
    /// <summary>A 16-bit PCM WAV file, loaded as an <see cref="Audio.AudioClip"/>.</summary>
    AudioClip = 7,
}

/// <summary>
/// The bundle container: data only (no code, no type names), little-endian throughout.
/// <code>
/// header   "BWBUNDLE" (8 bytes), u16 format version, u16 reserved (0),
///          str bundle name (its plain name, e.g. "Castle_3"), str base name (e.g. "Castle"),
///          u32 entry count
/// entry    u8 kind, str name, u32 offset, u32 length   (offset from the start of the payloads)
/// payloads one per entry, in table order, each starting where the previous one ended;
///          the last one ends the file
/// str      u16 byte count, then that many bytes of UTF-8
/// </code>
/// The payload of each kind is described on its reader (<see cref="BundleReader"/>). A reader
/// refuses a file of another version; within a version, entries of kinds it does not know are
/// skipped, so a newer kind can be added without breaking older readers.
/// </summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "BWBUNDLE"u8;

    /// <summary>The one version this code reads and writes.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes before the first name of the header.</summary>
    internal const int FixedHeaderBytes = 12;

    /// <summary>True when <paramref name="bytes"/> start like a bundle (so a caller can tell a bundle from other data).</summary>
    public static bool HasMagic(ReadOnlySpan<byte> bytes) => bytes.Length >= Magic.Length && bytes[..Magic.Length].SequenceEqual(Magic);
}

/// <summary>
/// Caps that a bundle must keep to be read. A downloaded file is untrusted: these bound the work
/// and memory a reader spends on it, whatever its header claims.
/// </summary>
public sealed record BundleLimits
{
    public static readonly BundleLimits Default = new();

    /// <summary>Largest bundle file read at all.</summary>
    public long MaxFileBytes { get; init; } = 256L * 1024 * 1024;
    public int MaxEntries { get; init; } = 16_384;
    /// <summary>Longest name (bundle, entry, node, property), in UTF-8 bytes.</summary>
    public int MaxNameBytes { get; init; } = 512;
    public int MaxTextureSide { get; init; } = 8192;
    public int MaxVertices { get; init; } = 1 << 22;
    public int MaxIndices { get; init; } = 1 << 24;
    public int MaxSubMeshes { get; init; } = 256;
    public int MaxGraphNodes { get; init; } = 65_536;
    /// <summary>Most material slots, and most colliders, on one node.</summary>
    public int MaxSlotsPerNode { get; init; } = 64;
    public int MaxSprites { get; init; } = 65_536;
    /// <summary>Most properties of one kind (floats, colours, textures, keywords, passes) in a material.</summary>
    public int MaxMaterialProperties { get; init; } = 256;
    /// <summary>What all decoded assets of one bundle may take in memory together.</summary>
    public long MaxDecodedBytes { get; init; } = 512L * 1024 * 1024;
}
