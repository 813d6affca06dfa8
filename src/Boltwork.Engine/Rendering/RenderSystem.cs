namespace Boltwork.Engine.Rendering;

/// <summary>
/// The renderer's state for one run (one per <see cref="EngineContext"/>): the backend (the
/// null twin until a window installs raylib), the cameras, the light, the frame's quad
/// buffer and the built-in fonts. <see cref="Render"/> draws one frame of the scene.
/// </summary>
public sealed class RenderSystem
{
    private IRenderBackend m_Backend = new NullRenderBackend();
    private readonly List<Texture2D> m_PendingTextureReleases = new();
    private readonly List<Mesh> m_PendingMeshReleases = new();
    private readonly List<Camera> m_Cameras = new();
    private readonly SceneRenderer m_SceneRenderer;
    private Font? m_DefaultFont;
    private Font? m_BoldFont;
    private readonly List<Font> m_Preparing = new();

    public RenderSystem() { m_SceneRenderer = new SceneRenderer(Quads); }

    public static RenderSystem Current => EngineContext.Current.GetService<RenderSystem>();

    public IRenderBackend Backend
    {
        get => m_Backend;
        set => m_Backend = value ?? new NullRenderBackend();
    }

    public SceneLighting Lighting { get; } = new();

    /// <summary>The frame's quads (sprites, text, particles).</summary>
    public QuadBuffer Quads { get; } = new();

    /// <summary>Draws collected in the last frame.</summary>
    public int LastDrawCount => m_SceneRenderer.LastDrawCount;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in m_Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Node.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void AddCamera(Camera camera)
    {
        if (!m_Cameras.Contains(camera)) m_Cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => m_Cameras.Remove(camera);

    /// <summary>DejaVu Sans, the body font (its bold weight is <see cref="BoldFont"/>).</summary>
    public Font DefaultFont => m_DefaultFont ??= new Font(BuiltinFonts.Sans ?? Empty(BuiltinFonts.SansName)) { Bold = BoldFont };

    /// <summary>DejaVu Sans Bold, for titles.</summary>
    public Font BoldFont => m_BoldFont ??= new Font(BuiltinFonts.SansBold ?? Empty(BuiltinFonts.SansBoldName));

    private static FontFace Empty(string name) => new(name, Array.Empty<byte>());

    /// <summary>Draws the scene into the target through the main camera (cleared only, without one).</summary>
    public void Render(in FrameTarget target)
    {
        FlushReleases();
        TakePreparedFonts();
        m_SceneRenderer.Render(this, target);
    }

    /// <summary>A font whose atlas is being prepared: its finished atlas is taken over at the start of a frame.</summary>
    internal void WatchPreparation(Font font)
    {
        if (!m_Preparing.Contains(font)) m_Preparing.Add(font);
    }

    // Before anything of the frame is laid out against the old atlases; preparations asked
    // for during the last frame start now.
    private void TakePreparedFonts()
    {
        for (int i = m_Preparing.Count - 1; i >= 0; i--)
        {
            var font = m_Preparing[i];
            font.TakePrepared();
            if (!font.IsPreparing) m_Preparing.RemoveAt(i);
            else font.StartPreparing();
        }
    }

    /// <summary>Frees a texture's GPU copy once the frame that may still draw it is over (a later draw uploads it again).</summary>
    public void ReleaseAfterFrame(Texture2D texture)
    {
        if (texture != null) m_PendingTextureReleases.Add(texture);
    }

    /// <summary>Frees a mesh's GPU copy once the frame that may still draw it is over (a later draw uploads it again).</summary>
    public void ReleaseAfterFrame(Mesh mesh)
    {
        if (mesh != null) m_PendingMeshReleases.Add(mesh);
    }

    /// <summary>Releases waiting for the next frame to begin.</summary>
    public int PendingReleaseCount => m_PendingTextureReleases.Count + m_PendingMeshReleases.Count;

    private void FlushReleases()
    {
        if (m_PendingTextureReleases.Count > 0)
        {
            foreach (var t in m_PendingTextureReleases) m_Backend.Release(t);
            m_PendingTextureReleases.Clear();
        }
        if (m_PendingMeshReleases.Count > 0)
        {
            foreach (var m in m_PendingMeshReleases) m_Backend.Release(m);
            m_PendingMeshReleases.Clear();
        }
    }
}
