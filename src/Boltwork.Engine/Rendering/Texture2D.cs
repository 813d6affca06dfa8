namespace Boltwork.Engine.Rendering;

/// <summary>
/// Texture sampling: nearest texel; bilinear (with mipmaps, from the nearest level: cheap
/// on software GL); trilinear (blending two levels).
/// </summary>
public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An RGBA texture kept on the CPU as well as (once drawn) on the GPU. Rows run top to bottom
/// in <see cref="Pixels"/>; texture coordinates put (0, 0) at the bottom-left, as the meshes'
/// do. Change pixels, then call <see cref="Apply"/> so the next frame uploads them.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            Log.Warning($"Texture \"{name}\" of {width}x{height} is not a usable size; made 1x1");
            width = height = 1;
        }
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Builds a mipmap chain on upload (for textures drawn much smaller than their size).</summary>
    public bool MipMaps { get; set; }

    public int Version { get; private set; }

    private Color32[]? m_PreparedChain;
    private int m_PreparedVersion = -1;

    /// <summary>
    /// Builds the mipmap chain of the pixels as they are now (on any thread, before the texture
    /// is drawn), so that the upload does not have to; a later <see cref="Apply"/> drops it.
    /// </summary>
    public void PrepareMipChain()
    {
        if (!MipMaps) return;
        m_PreparedChain = MipChain.Build(Pixels, Width, Height);
        m_PreparedVersion = Version;
    }

    /// <summary>The prepared chain of the current pixels, once (the upload takes it).</summary>
    internal Color32[]? TakeMipChain()
    {
        var chain = m_PreparedVersion == Version ? m_PreparedChain : null;
        m_PreparedChain = null;
        return chain;
    }

    internal object? BackendData { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>Marks the pixels changed; the next frame uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>A 1×1 white texture, shared: untextured sprites and meshes sample it.</summary>
    public static Texture2D WhiteTexture => s_White ??= MakeWhite();

    private static Texture2D? s_White;

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1, "White");
        t.Pixels[0] = Color32.White;
        t.FilterMode = FilterMode.Point;
        return t;
    }
}
