using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// One call the null backend received (tests read the order of a frame's draws): a "mesh",
/// "quads", or a <see cref="NullRenderBackend.ClearDepthKind"/> between them.
/// </summary>
public readonly record struct RecordedDraw(string Kind, string Name, string? MaterialName, int RenderQueue, Vector3 Position, int VertexCount, Color Color, ClipRect? Clip = null);

/// <summary>
/// The headless twin of the raylib backend: draws nothing, keeps the calls of the last
/// finished frame, and lays out glyphs with fixed proportional metrics so text can be
/// measured without a font rasteriser.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly List<RecordedDraw> m_Current = new();
    private List<RecordedDraw> m_LastFrame = new();

    /// <summary>The kind (and name) recorded for <see cref="ClearDepth"/>.</summary>
    public const string ClearDepthKind = "clear-depth";

    public string Name => "null";

    public int FramesDrawn { get; private set; }

    /// <summary>Draw calls of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<RecordedDraw> LastFrame => m_LastFrame;

    public CameraProjection? LastCamera { get; private set; }

    public FrameTarget LastTarget { get; private set; }

    public void BeginFrame(in FrameTarget target)
    {
        LastTarget = target;
        m_Current.Clear();
    }

    public void SetCamera(in CameraProjection camera, SceneLighting lighting) => LastCamera = camera;

    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 world)
        => m_Current.Add(new RecordedDraw("mesh", $"{mesh.Name}[{subMesh}]", material.Name, material.RenderQueue, world.Translation, mesh.VertexCount, material.Color));

    public void DrawQuads(ReadOnlySpan<SpriteVertex> vertices, in QuadState state)
        => m_Current.Add(new RecordedDraw("quads", state.Texture.Name, null, Material.TransparentQueue,
            vertices.Length > 0 ? vertices[0].Position : Vector3.Zero, vertices.Length, vertices.Length > 0 ? vertices[0].Color.ToColor() : Color.Clear, state.Clip));

    public void ClearDepth()
        => m_Current.Add(new RecordedDraw(ClearDepthKind, ClearDepthKind, null, 0, Vector3.Zero, 0, Color.Clear));

    public void EndFrame()
    {
        m_LastFrame = new List<RecordedDraw>(m_Current);
        FramesDrawn++;
    }

    public Color32[]? CaptureFrame(out int width, out int height)
    {
        width = height = 0;
        return null;
    }

    public FontAtlas BuildFontAtlas(FontFace face, int pixelSize, IReadOnlyCollection<int> codepoints)
    {
        var glyphs = new Dictionary<int, GlyphMetrics>(codepoints.Count);
        foreach (int cp in codepoints)
        {
            float advance = cp == ' ' ? 0.32f : cp is 'i' or 'l' or '.' or ',' or '!' or '\'' ? 0.3f : cp is 'm' or 'w' or 'M' or 'W' ? 0.85f : 0.6f;
            int w = cp == ' ' ? 0 : (int)(pixelSize * advance * 0.85f);
            glyphs[cp] = new GlyphMetrics(0, 0, w, (int)(pixelSize * 0.7f), pixelSize * 0.05f, pixelSize * 0.12f, pixelSize * advance);
        }
        glyphs[MissingGlyph.Codepoint] = MissingGlyph.Metrics(pixelSize, 0, 0);
        var texture = new Texture2D(1, 1, $"{face.Name}@{pixelSize}");
        texture.Pixels[0] = Color32.White;
        return new FontAtlas(texture, pixelSize, glyphs);
    }

    public void Release(Mesh mesh) => mesh.BackendData = null;

    public void Release(Texture2D texture) => texture.BackendData = null;

    public void Dispose() { }
}
