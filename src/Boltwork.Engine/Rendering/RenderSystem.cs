namespace Boltwork.Engine.Rendering;

/// <summary>
/// The renderer's state for one run (one per <see cref="EngineContext"/>): the backend (the
/// null twin until a window installs raylib), the light, the frame's quad buffer and the
/// built-in fonts.
/// </summary>
public sealed class RenderSystem
{
    private IRenderBackend m_Backend = new NullRenderBackend();
    private readonly List<Texture2D> m_PendingTextureReleases = new();
    private Font? m_DefaultFont;
    private Font? m_BoldFont;

    public static RenderSystem Current => EngineContext.Current.GetService<RenderSystem>();

    public IRenderBackend Backend
    {
        get => m_Backend;
        set => m_Backend = value ?? new NullRenderBackend();
    }

    public SceneLighting Lighting { get; } = new();

    /// <summary>The frame's quads (sprites, text, particles).</summary>
    public QuadBuffer Quads { get; } = new();

    /// <summary>DejaVu Sans, the body font.</summary>
    public Font DefaultFont => m_DefaultFont ??= MakeFont(BuiltinFonts.Sans, BuiltinFonts.SansName);

    /// <summary>DejaVu Sans Bold, for titles.</summary>
    public Font BoldFont => m_BoldFont ??= MakeFont(BuiltinFonts.SansBold, BuiltinFonts.SansBoldName);

    private static Font MakeFont(FontFace? face, string name) => new(face ?? new FontFace(name, Array.Empty<byte>()));

    /// <summary>Frees a texture once the frame that may still draw it is over.</summary>
    public void ReleaseAfterFrame(Texture2D texture)
    {
        if (texture != null) m_PendingTextureReleases.Add(texture);
    }

    /// <summary>Called between frames: frees what was waiting.</summary>
    internal void FlushReleases()
    {
        foreach (var t in m_PendingTextureReleases) m_Backend.Release(t);
        m_PendingTextureReleases.Clear();
    }
}
