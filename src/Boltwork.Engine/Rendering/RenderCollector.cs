using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>One draw of a frame, before sorting.</summary>
internal struct DrawItem
{
    public bool IsMesh;
    public Mesh? Mesh;
    public int SubMesh;
    public Material? Material;
    public Matrix4x4 World;
    public int QuadStart;
    public int QuadCount;
    public QuadState QuadState;
    public int Layer;
    public int Order;
    public int OwnOrder;
    public int Queue;
    /// <summary>Depth along the camera's forward axis, in thousandths of a unit (ties keep tree order).</summary>
    public int DepthKey;
    public int Sequence;

    /// <summary>Drawn in the pass over a cleared depth buffer (the dialog layers).</summary>
    public readonly bool IsOverlay => Layer >= SortingLayers.DialogIndex;
}

/// <summary>
/// Gathers the draws of one frame as the scene renderer walks the tree. A renderer adds its
/// meshes and quads here; scopes (sorting groups, later canvases, masks) push and pop the
/// sorting and the alpha that apply to their subtree.
/// </summary>
public sealed class RenderCollector
{
    private DrawItem[] m_Items = new DrawItem[256];
    private int m_Count;
    private readonly Stack<(int Layer, int Order, bool Active)> m_Sorting = new();
    private readonly Stack<float> m_Alpha = new();
    private readonly Stack<ClipRect?> m_Clips = new();
    private Renderer? m_Current;

    internal RenderCollector(QuadBuffer quads) { Quads = quads; }

    /// <summary>The camera the frame is drawn with.</summary>
    public CameraProjection Camera { get; private set; }

    /// <summary>The frame's quad buffer: write quads here, then <see cref="AddQuads"/> the range.</summary>
    public QuadBuffer Quads { get; }

    /// <summary>The alpha the enclosing scopes multiply into colours (1 outside any).</summary>
    public float Alpha => m_Alpha.Count == 0 ? 1f : m_Alpha.Peek();

    /// <summary>The scissor of the enclosing mask scopes (none outside any).</summary>
    public ClipRect? Clip => m_Clips.Count == 0 ? null : m_Clips.Peek();

    internal int Count => m_Count;
    internal DrawItem[] Items => m_Items;

    internal void Begin(in CameraProjection camera)
    {
        Camera = camera;
        m_Count = 0;
        m_Sorting.Clear();
        m_Alpha.Clear();
        m_Clips.Clear();
        Quads.Clear();
    }

    internal void SetRenderer(Renderer? renderer) => m_Current = renderer;

    public void PushSorting(int layerIndex, int order) => m_Sorting.Push((layerIndex, order, true));

    /// <summary>Keeps the stack balanced for a scope that changes nothing this frame.</summary>
    public void PushNoChange() => m_Sorting.Push(m_Sorting.Count > 0 ? m_Sorting.Peek() : (0, 0, false));

    public void PopSorting()
    {
        if (m_Sorting.Count > 0) m_Sorting.Pop();
    }

    public void PushAlpha(float alpha) => m_Alpha.Push(Alpha * Math.Clamp(alpha, 0f, 1f));

    /// <summary>An alpha that does not multiply the enclosing scopes' (a group that ignores its parents).</summary>
    public void PushAbsoluteAlpha(float alpha) => m_Alpha.Push(Math.Clamp(alpha, 0f, 1f));

    /// <summary>
    /// Limits the quads of the subtree to a rectangle of the picture, within any enclosing one.
    /// Meshes are not clipped.
    /// </summary>
    public void PushClip(ClipRect rect)
    {
        var current = Clip;
        m_Clips.Push(current.HasValue ? current.Value.Intersect(rect) : rect);
    }

    /// <summary>Keeps the clip stack balanced for a mask that clips nothing this frame.</summary>
    public void PushNoClip() => m_Clips.Push(Clip);

    public void PopClip()
    {
        if (m_Clips.Count > 0) m_Clips.Pop();
    }

    public void PopAlpha()
    {
        if (m_Alpha.Count > 0) m_Alpha.Pop();
    }

    /// <summary>One submesh drawn with a material at a world matrix.</summary>
    public void AddMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 world)
    {
        ref var item = ref Next();
        item.IsMesh = true;
        item.Mesh = mesh;
        item.SubMesh = subMesh;
        item.Material = material;
        item.World = world;
        item.Queue = material.RenderQueue;
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
        item.DepthKey = DepthKey(Camera.DepthOf(centre));
        Stamp(ref item);
    }

    /// <summary>
    /// The quads written to <see cref="Quads"/> from <paramref name="firstVertex"/> on, drawn
    /// in the sorted pass at <paramref name="depth"/> (world units along the camera's forward axis).
    /// </summary>
    public void AddQuads(int firstVertex, in QuadState state, float depth, int queue = Material.TransparentQueue)
    {
        int count = Quads.Count - firstVertex;
        if (count <= 0) return;
        var clip = Clip;
        if (clip is { IsEmpty: true })
        {
            // Wholly masked: nothing of it shows.
            Quads.Truncate(firstVertex);
            return;
        }
        ref var item = ref Next();
        item.IsMesh = false;
        item.Mesh = null;
        item.Material = null;
        item.QuadStart = firstVertex;
        item.QuadCount = count;
        item.QuadState = clip.HasValue ? state with { Clip = state.Clip.HasValue ? state.Clip.Value.Intersect(clip.Value) : clip } : state;
        item.Queue = queue;
        item.DepthKey = DepthKey(depth);
        Stamp(ref item);
    }

    private static int DepthKey(float depth) => float.IsFinite(depth) ? (int)Math.Clamp(MathF.Round(depth * 1000f), -2e9f, 2e9f) : 0;

    private void Stamp(ref DrawItem item)
    {
        int ownLayer = m_Current?.SortingLayerIndex ?? 0;
        int ownOrder = m_Current?.SortingOrder ?? 0;
        if (m_Sorting.Count > 0 && m_Sorting.Peek().Active)
        {
            var (layer, order, _) = m_Sorting.Peek();
            item.Layer = layer;
            item.Order = order;
            item.OwnOrder = ownOrder;
        }
        else
        {
            item.Layer = ownLayer;
            item.Order = ownOrder;
            item.OwnOrder = 0;
        }
        item.Sequence = m_Count - 1;
    }

    private ref DrawItem Next()
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        return ref m_Items[m_Count++];
    }
}

/// <summary>
/// Opaque-queue draws: those of the dialog layers last (they follow a depth clear), then by
/// queue, then nearest first (the depth test then skips the shading of what is hidden), then
/// tree order.
/// </summary>
internal sealed class OpaqueOrder : IComparer<DrawItem>
{
    public static readonly OpaqueOrder Instance = new();
    public int Compare(DrawItem a, DrawItem b)
    {
        int c = a.IsOverlay.CompareTo(b.IsOverlay);
        if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.DepthKey.CompareTo(b.DepthKey);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}

/// <summary>Sorted-pass draws: layer, order in layer, render queue, farthest first, tree order.</summary>
internal sealed class SortedOrder : IComparer<DrawItem>
{
    public static readonly SortedOrder Instance = new();
    public int Compare(DrawItem a, DrawItem b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.OwnOrder.CompareTo(b.OwnOrder);
        if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = b.DepthKey.CompareTo(a.DepthKey);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
