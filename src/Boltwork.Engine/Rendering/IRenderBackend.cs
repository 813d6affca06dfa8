using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Where a frame is drawn: the picture's size in pixels and the colour it is cleared to;
/// either into an offscreen picture of that size (screenshots, pixel checks) or into the
/// window, placed at (<c>OffsetX</c>, <c>OffsetY</c>) pixels from the window's top-left with
/// the rest of the window black (the letterbox).
/// </summary>
public readonly record struct FrameTarget(int Width, int Height, Color ClearColor, bool Offscreen = false, int OffsetX = 0, int OffsetY = 0);

/// <summary>
/// What the scene renderer needs from a graphics device. The raylib backend draws with
/// OpenGL; <see cref="NullRenderBackend"/> records the calls for headless runs and tests.
/// All calls come from the thread that owns the window. Meshes and textures are uploaded on
/// first use and again when their version changes; the backend keeps the handles on them.
/// </summary>
public interface IRenderBackend : IDisposable
{
    string Name { get; }

    /// <summary>Starts a frame; the scene renderer then sets a camera and draws.</summary>
    void BeginFrame(in FrameTarget target);

    void SetCamera(in CameraProjection camera, SceneLighting lighting);

    /// <summary>One submesh with a material, placed by a world matrix (row vectors, left-handed).</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 world);

    /// <summary>
    /// The same submesh and material at each of <paramref name="worlds"/>, in that order; a
    /// backend that cannot draw them in one go draws each.
    /// </summary>
    void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> worlds)
    {
        foreach (ref readonly var world in worlds) DrawMesh(mesh, subMesh, material, world);
    }

    /// <summary>Quads in world space, four vertices each, in drawing order.</summary>
    void DrawQuads(ReadOnlySpan<SpriteVertex> vertices, in QuadState state);

    /// <summary>
    /// Forgets the depth of everything drawn so far in the picture (colours stay), so what
    /// follows draws over it while still testing depth among itself.
    /// </summary>
    void ClearDepth();

    void EndFrame();

    /// <summary>
    /// The pixels of the last finished frame, rows top to bottom (an offscreen frame, or the
    /// picture's part of the window); none when the backend draws nothing.
    /// </summary>
    Color32[]? CaptureFrame(out int width, out int height);

    /// <summary>
    /// Rasterises the glyphs of a font at a pixel size into an atlas, with the missing-glyph box.
    /// CPU work only: unlike the other calls it may come from a worker thread.
    /// </summary>
    FontAtlas BuildFontAtlas(FontFace face, int pixelSize, IReadOnlyCollection<int> codepoints);

    /// <summary>Frees the GPU copy (a later draw uploads again).</summary>
    void Release(Mesh mesh);
    void Release(Texture2D texture);
}
