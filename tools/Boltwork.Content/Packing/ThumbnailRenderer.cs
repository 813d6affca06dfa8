using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;

namespace Boltwork.Content.Packing;

/// <summary>
/// Square pictures of object graphs drawn by our renderer into an offscreen target: a hidden
/// window is opened on the calling thread (raylib needs a display, so this runs under a desktop or
/// Xvfb), each graph is placed in a scene of its own, seen from the front, a little from above
/// and the left, framed to fit, on a clear background, drawn four times larger and box-filtered
/// down, so edges are smooth and the picture keeps its transparency. The same graph gives the
/// same pixels on one machine.
/// <code>
/// using var renderer = ThumbnailRenderer.Open(128, out string error);   // none without a display
/// var pixels = renderer!.Render(graph);                              // 128 × 128, rows top first
/// </code>
/// </summary>
public sealed class ThumbnailRenderer : IDisposable
{
    private const int Supersample = 4;
    private const float FieldOfView = 30f;
    private const float Pitch = 20f;
    private const float Yaw = -28f;

    private readonly GameWindow m_Window;

    private ThumbnailRenderer(GameWindow window, int size)
    {
        m_Window = window;
        Size = size;
    }

    /// <summary>The side of every picture, in pixels.</summary>
    public int Size { get; }

    /// <summary>Opens the hidden window; none, with the reason, without a display.</summary>
    public static ThumbnailRenderer? Open(int size, out string error)
    {
        var window = GameWindow.Open(new WindowOptions { Title = "content thumbnails", Width = 64, Height = 64, Hidden = true, Resizable = false }, out error);
        return window == null ? null : new ThumbnailRenderer(window, size);
    }

    /// <summary>The graph's picture: <see cref="Size"/> squared pixels, rows top first, the background clear.</summary>
    public Color32[] Render(ObjectGraph graph, Vector3 turn = default)
    {
        int big = Size * Supersample;
        using var host = new HeadlessHost();
        RenderSystem.Current.Backend = m_Window.Backend;
        host.Runtime.Screen.SetSize(big, big);
        var root = graph.Instantiate();
        if (root == null) return new Color32[Size * Size];
        root.LocalRotation = Rotation.Euler(turn);
        var (centre, radius) = Bounds(root);
        var view = Rotation.Euler(Pitch, Yaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        float distance = radius / MathF.Sin(FieldOfView * 0.5f * MathF.PI / 180f) * 1.04f;
        var camera = new Node("Camera") { Tag = Camera.MainCameraTag, LocalPosition = centre - forward * distance, LocalRotation = view }.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = MathF.Max(0.01f, distance - radius * 2);
        camera.FarClipPlane = distance + radius * 2;
        camera.BackgroundColor = Color.Clear;
        host.Step();
        RenderSystem.Current.Render(new FrameTarget(big, big, Color.Clear, Offscreen: true));
        var pixels = m_Window.Backend.CaptureFrame(out int w, out int h);
        if (pixels == null || w != big || h != big) throw new InvalidOperationException($"the offscreen picture came back {w}x{h}, not {big}x{big}");
        return Downsample(pixels, big, Supersample);
    }

    // The sphere around every drawn vertex, in world space.
    private static (Vector3 Centre, float Radius) Bounds(Node root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var world = renderer.Node.LocalToWorldMatrix;
            foreach (var v in renderer.Mesh!.Vertices)
            {
                var p = Vector3.Transform(v, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (Vector3.Zero, 1f);
        var centre = (min + max) * 0.5f;
        float radius = 0f;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var world = renderer.Node.LocalToWorldMatrix;
            foreach (var v in renderer.Mesh!.Vertices) radius = MathF.Max(radius, Vector3.Distance(Vector3.Transform(v, world), centre));
        }
        return (centre, MathF.Max(radius, 1e-3f));
    }

    // Averages factor × factor blocks; colours weighted by their alpha, so a clear background
    // does not darken the edges.
    internal static Color32[] Downsample(Color32[] pixels, int side, int factor)
    {
        int small = side / factor;
        var result = new Color32[small * small];
        for (int y = 0; y < small; y++)
            for (int x = 0; x < small; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < factor; dy++)
                    for (int dx = 0; dx < factor; dx++)
                    {
                        var p = pixels[(y * factor + dy) * side + x * factor + dx];
                        r += p.R * p.A; g += p.G * p.A; b += p.B * p.A; a += p.A;
                    }
                result[y * small + x] = a == 0
                    ? Color32.Clear
                    : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)((a + factor * factor / 2) / (factor * factor)));
            }
        return result;
    }

    public void Dispose() => m_Window.Dispose();
}
