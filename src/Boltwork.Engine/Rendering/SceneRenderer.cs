using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Draws the scene through the main camera: walks the tree, collects every active renderer's
/// draws, sorts them (opaque queue first, then the sorted pass; the dialog layers again over a
/// cleared depth buffer) and hands them to the backend.
/// Opaque meshes that repeat (one submesh, one material, one queue) go to the backend together,
/// at the place of their nearest one. Reuses its buffers, so a steady scene allocates nothing
/// per frame.
/// </summary>
internal sealed class SceneRenderer
{
    private readonly RenderCollector m_Collector;
    private DrawItem[] m_Opaque = new DrawItem[256];
    private DrawItem[] m_Sorted = new DrawItem[256];
    private readonly List<IRenderScope> m_ScopeScratch = new();
    private readonly Dictionary<BatchKey, int> m_Batches = new();
    private int[] m_BatchFirst = new int[256];
    private int[] m_BatchLast = new int[256];
    private int[] m_NextInBatch = new int[256];
    private Matrix4x4[] m_Worlds = new Matrix4x4[64];
    private int m_Calls;

    private readonly record struct BatchKey(Mesh Mesh, int SubMesh, Material Material, int Queue);
    private static readonly Comparison<DrawItem> s_OpaqueOrder = OpaqueOrder.Instance.Compare;
    private static readonly Comparison<DrawItem> s_SortedOrder = SortedOrder.Instance.Compare;

    public SceneRenderer(QuadBuffer quads) { m_Collector = new RenderCollector(quads); }

    /// <summary>Draw calls issued in the last frame (a run of repeated meshes counts once).</summary>
    public int LastDrawCount { get; private set; }

    public void Render(RenderSystem system, in FrameTarget target)
    {
        var backend = system.Backend;
        var camera = system.MainCamera;
        var clear = camera?.BackgroundColor ?? Color.Black;
        backend.BeginFrame(target with { ClearColor = clear });
        if (camera == null)
        {
            backend.EndFrame();
            LastDrawCount = 0;
            return;
        }
        var projection = camera.ProjectionFor(target.Width, target.Height);
        m_Collector.Begin(projection);
        var roots = EngineRuntime.Current.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        m_Collector.SetRenderer(null);

        int opaque = 0, sorted = 0;
        var items = m_Collector.Items;
        int n = m_Collector.Count;
        if (m_Opaque.Length < n) { m_Opaque = new DrawItem[items.Length]; m_Sorted = new DrawItem[items.Length]; }
        for (int i = 0; i < n; i++)
        {
            if (items[i].IsMesh && items[i].Queue <= Material.LastOpaqueQueue) m_Opaque[opaque++] = items[i];
            else m_Sorted[sorted++] = items[i];
        }
        // Cached delegates: sorting with an IComparer would wrap it in a new delegate each call.
        m_Opaque.AsSpan(0, opaque).Sort(s_OpaqueOrder);
        m_Sorted.AsSpan(0, sorted).Sort(s_SortedOrder);

        backend.SetCamera(projection, system.Lighting);
        // Two passes, each opaque meshes then the sorted draws: the layers below "Dialog",
        // then, over a cleared depth buffer, "Dialog" and up. Both orders put the upper
        // layers last, so each pass is a run at the front of what is left.
        int o = 0, s = 0;
        m_Calls = 0;
        DrawOpaquePass(backend, m_Opaque, opaque, ref o, overlay: false);
        DrawPass(backend, m_Sorted, sorted, ref s, overlay: false);
        if (o < opaque || s < sorted)
        {
            backend.ClearDepth();
            DrawOpaquePass(backend, m_Opaque, opaque, ref o, overlay: true);
            DrawPass(backend, m_Sorted, sorted, ref s, overlay: true);
        }
        backend.EndFrame();
        LastDrawCount = m_Calls;
        // Drop references so destroyed meshes and materials can be collected.
        Array.Clear(m_Opaque, 0, opaque);
        Array.Clear(m_Sorted, 0, sorted);
        Array.Clear(items, 0, n);
    }

    private void DrawPass(IRenderBackend backend, DrawItem[] items, int count, ref int next, bool overlay)
    {
        for (; next < count && items[next].IsOverlay == overlay; next++)
        {
            Draw(backend, in items[next]);
            m_Calls++;
        }
    }

    /// <summary>
    /// The opaque run of one pass, nearest first, each repeated mesh gathered into the batch of
    /// its first (nearest) appearance: the order between different meshes stays nearest first.
    /// </summary>
    private void DrawOpaquePass(IRenderBackend backend, DrawItem[] items, int count, ref int next, bool overlay)
    {
        int end = next;
        while (end < count && items[end].IsOverlay == overlay) end++;
        if (m_NextInBatch.Length < end)
        {
            m_NextInBatch = new int[items.Length];
            m_BatchFirst = new int[items.Length];
            m_BatchLast = new int[items.Length];
        }
        m_Batches.Clear();
        int batches = 0;
        for (int i = next; i < end; i++)
        {
            ref readonly var item = ref items[i];
            m_NextInBatch[i] = -1;
            var key = new BatchKey(item.Mesh!, item.SubMesh, item.Material!, item.Queue);
            if (m_Batches.TryGetValue(key, out int b))
            {
                m_NextInBatch[m_BatchLast[b]] = i;
                m_BatchLast[b] = i;
                continue;
            }
            m_Batches.Add(key, batches);
            m_BatchFirst[batches] = m_BatchLast[batches] = i;
            batches++;
        }
        for (int b = 0; b < batches; b++)
        {
            int first = m_BatchFirst[b];
            ref readonly var head = ref items[first];
            m_Calls++;
            if (m_NextInBatch[first] < 0)
            {
                backend.DrawMesh(head.Mesh!, head.SubMesh, head.Material!, head.World);
                continue;
            }
            int n = 0;
            for (int i = first; i >= 0; i = m_NextInBatch[i])
            {
                if (n == m_Worlds.Length) Array.Resize(ref m_Worlds, n * 2);
                m_Worlds[n++] = items[i].World;
            }
            backend.DrawMeshInstanced(head.Mesh!, head.SubMesh, head.Material!, m_Worlds.AsSpan(0, n));
        }
        m_Batches.Clear();
        next = end;
    }

    private void Draw(IRenderBackend backend, in DrawItem item)
    {
        if (item.IsMesh) backend.DrawMesh(item.Mesh!, item.SubMesh, item.Material!, item.World);
        else backend.DrawQuads(m_Collector.Quads.Slice(item.QuadStart, item.QuadCount), item.QuadState);
    }

    private void Visit(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.ComponentList;
        int scopes = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IRenderScope scope && components[i].IsActiveAndEnabled)
            {
                scope.EnterScope(m_Collector);
                m_ScopeScratch.Add(scope);
                scopes++;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer r && r.IsActiveAndEnabled)
            {
                m_Collector.SetRenderer(r);
                try { r.Collect(m_Collector); }
                catch (Exception e) { CallbackGuard.Report(e, r, "Collect"); }
            }
        }
        m_Collector.SetRenderer(null);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
        for (int k = 0; k < scopes; k++)
        {
            int last = m_ScopeScratch.Count - 1;
            m_ScopeScratch[last].ExitScope(m_Collector);
            m_ScopeScratch.RemoveAt(last);
        }
    }
}
