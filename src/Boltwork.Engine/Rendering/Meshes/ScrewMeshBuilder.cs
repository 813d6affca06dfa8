using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>Proportions of a generated screw (units of the mesh; the head sits on y = 0).</summary>
public sealed record ScrewMeshOptions
{
    public float HeadRadius { get; init; } = 0.5f;
    /// <summary>Height of the straight band under the dome.</summary>
    public float RimHeight { get; init; } = 0.07f;
    /// <summary>Height of the dome above the band.</summary>
    public float DomeHeight { get; init; } = 0.22f;
    public float SlotWidth { get; init; } = 0.11f;
    public float SlotDepth { get; init; } = 0.1f;
    /// <summary>The slot's arms end at this fraction of the head radius.</summary>
    public float SlotReach { get; init; } = 0.72f;
    public float ShaftRadius { get; init; } = 0.17f;
    public float ShaftLength { get; init; } = 1.0f;
    public float ThreadPitch { get; init; } = 0.16f;
    public float ThreadDepth { get; init; } = 0.06f;
    /// <summary>Steps around the shaft; the head's rings follow from it.</summary>
    public int Segments { get; init; } = 48;
    /// <summary>
    /// The thread as its own submesh (1) for a material of its own; otherwise one submesh, the
    /// thread darkened by vertex colour to <see cref="ThreadShade"/> of the material colour.
    /// </summary>
    public bool SeparateThread { get; init; }
    /// <summary>The thread's brightness against the head's (the rim tone: 35 % darker).</summary>
    public float ThreadShade { get; init; } = 0.65f;
    /// <summary>The head's outer ring, this fraction of its radius wide, is drawn in the rim tone.</summary>
    public float RimWidth { get; init; } = 0.13f;
    /// <summary>The rim ring's brightness against the head's.</summary>
    public float RimShade { get; init; } = 0.72f;
}

/// <summary>
/// Builds a screw along +y: a domed head with a cross slot above y = 0 and a threaded shaft
/// with a pointed tip below it. One submesh by default (one draw per screw: the thread takes
/// the rim tone through vertex colours), or the thread as submesh 1 for a second material.
/// The slot is darkened through vertex colours so it reads at small sizes.
/// </summary>
public static class ScrewMeshBuilder
{
    public static Mesh Build(ScrewMeshOptions? options = null)
    {
        var o = options ?? new ScrewMeshOptions();
        var w = new MeshWriter();
        BuildHead(w, o);
        if (o.SeparateThread) w.UseSubMesh(1);
        int shaft = w.VertexCount;
        BuildShaft(w, o);
        // The head's normals are exact; the thread's come from its faces.
        w.SmoothNormals(shaft);
        if (!o.SeparateThread)
        {
            byte shade = (byte)Math.Clamp((int)MathF.Round(o.ThreadShade * 255), 0, 255);
            for (int i = shaft; i < w.VertexCount; i++) w.SetColor(i, new Color32(shade, shade, shade, 255));
        }
        return w.ToMesh("Screw");
    }

    // One vertex of a head ring: its angle and whether it lies on the slot's floor.
    private readonly record struct Entry(float Angle, bool Low, bool Boundary);

    private const int InArm = 0;    // extra vertices across an arm's flat floor
    private const int InGap = 4;    // vertices between two arms

    /// <summary>
    /// The head as rings from the underside up to the top of the dome. Every ring has the same
    /// number of vertices, placed so that the slot's edges fall exactly on vertices (each edge
    /// twice: on the dome and on the floor), which gives sharp vertical walls with few triangles.
    /// </summary>
    private static void BuildHead(MeshWriter w, ScrewMeshOptions o)
    {
        float R = o.HeadRadius, rim = o.RimHeight, dome = o.DomeHeight;
        float hw = o.SlotWidth * 0.5f;
        float reach = R * Math.Clamp(o.SlotReach, 0.2f, 0.95f);
        float floor = rim + dome - o.SlotDepth;
        float Dome(float r) => rim + dome * MathF.Sqrt(MathF.Max(0, 1 - r * r / (R * R)));
        float Low(float r) => MathF.Min(floor, Dome(r) - 0.02f);

        // (radius, height, normal in the radius-height plane, has slot)
        var rings = new List<(float R, float Y, Vector2 N, bool Slot)>
        {
            (0, 0, new(0, -1), false),
            (R * 0.98f, 0, new(0, -1), false),
            (R, rim * 0.25f, Vector2.Normalize(new(1, -0.4f)), false),
        };
        const int domeRings = 5;
        float core = hw * MathF.Sqrt(2);   // inside this radius every point lies in an arm
        var radii = new List<float>();
        for (int i = 0; i <= domeRings; i++) radii.Add(R * (1 - i / (float)domeRings));
        float rimInner = R * (1 - Math.Clamp(o.RimWidth, 0f, 0.5f));
        // Two rings close together, so the rim's tone stops at a crisp line.
        if (rimInner > reach) { radii.Add(rimInner); radii.Add(rimInner - R * 0.02f); }
        radii.Add(reach);
        if (core < reach) radii.Add(core);
        radii = radii.Distinct().OrderByDescending(r => r).ToList();
        foreach (float r in radii)
        {
            // The arms' ends: the same radius twice, outside then inside the slot.
            if (r == reach) rings.Add((r, Dome(r), DomeNormal(r), false));
            rings.Add((r, Dome(r), DomeNormal(r), r <= reach));
        }

        Vector2 DomeNormal(float r)
        {
            float t = r / R;
            float y = MathF.Sqrt(MathF.Max(0, 1 - t * t));
            return Vector2.Normalize(new Vector2(t / R, MathF.Max(y, 1e-4f) / dome));
        }

        var dark = new Color32(105, 105, 105, 255);
        byte rimByte = (byte)Math.Clamp((int)MathF.Round(o.RimShade * 255), 0, 255);
        var rimTone = new Color32(rimByte, rimByte, rimByte, 255);
        int perRing = 4 * (4 + InArm + InGap);
        var index = new int[rings.Count, perRing];
        var entries = new Entry[rings.Count][];
        for (int j = 0; j < rings.Count; j++)
        {
            var (r, y, n, slot) = rings[j];
            entries[j] = RingEntries(r, hw, slot, R, slot && r < core - 1e-6f);
            for (int k = 0; k < perRing; k++)
            {
                var e = entries[j][k];
                var dir = new Vector3(MathF.Cos(e.Angle), 0, MathF.Sin(e.Angle));
                bool low = slot && e.Low;
                float height = low ? Low(r) : y;
                var normal = low ? Vector3.UnitY : dir * n.X + Vector3.UnitY * n.Y;
                int v = w.Vertex(dir * r + Vector3.UnitY * height, normal, new Vector2(e.Angle / MathF.Tau, j / (float)rings.Count));
                if (low) w.SetColor(v, dark);
                else if (r >= rimInner - 1e-6f) w.SetColor(v, rimTone);
                index[j, k] = v;
            }
        }
        for (int j = 0; j + 1 < rings.Count; j++)
        {
            bool endWall = rings[j].R == rings[j + 1].R;
            for (int k = 0; k < perRing; k++)
            {
                int k1 = (k + 1) % perRing;
                var e0 = entries[j][k];
                var e1 = entries[j][k1];
                bool pair = e0.Boundary && e1.Boundary && e0.Angle == e1.Angle;
                if (pair)
                {
                    // A side wall of an arm, facing the arm's middle line (none inside the core).
                    bool inner = rings[j + 1].R < core - 1e-6f;
                    if ((rings[j].Slot || rings[j + 1].Slot) && !inner) Wall(w, index[j, k], index[j, k1], index[j + 1, k1], index[j + 1, k], SideNormal(w.GetPosition(index[j, k]), e0.Angle, e0.Low ^ e1.Low));
                    continue;
                }
                if (endWall)
                {
                    // The end of an arm, facing the centre.
                    if (e0.Low && e1.Low) Wall(w, index[j, k], index[j, k1], index[j + 1, k1], index[j + 1, k], -new Vector3(MathF.Cos(e0.Angle), 0, MathF.Sin(e0.Angle)));
                    continue;
                }
                w.Quad(index[j, k], index[j, k1], index[j + 1, k1], index[j + 1, k]);
            }
        }
    }

    // The angles of one ring: around each of the four arms, its two edges (twice each), the
    // floor between them, then the dome up to the next arm. At the core's radius (hw·√2) the
    // gaps close to the cross's inner corners; inside it the whole ring is floor.
    private static Entry[] RingEntries(float r, float hw, bool slot, float headRadius, bool allFloor)
    {
        float rr = MathF.Max(r, 1e-4f);
        float beta = rr <= hw * MathF.Sqrt(2) + 1e-6f ? MathF.PI / 4 : MathF.Asin(Math.Clamp(hw / rr, 0, 1));
        if (!slot && r > 0) beta = MathF.Asin(Math.Clamp(hw / MathF.Max(rr, headRadius * 0.5f), 0, 1));
        var list = new List<Entry>(4 * (4 + InArm + InGap));
        for (int arm = 0; arm < 4; arm++)
        {
            float a = arm * MathF.PI / 2;
            list.Add(new Entry(a - beta, allFloor, true));
            list.Add(new Entry(a - beta, true, true));
            for (int m = 1; m <= InArm; m++) list.Add(new Entry(a - beta + 2 * beta * m / (InArm + 1), true, false));
            list.Add(new Entry(a + beta, true, true));
            list.Add(new Entry(a + beta, allFloor, true));
            float gap = MathF.PI / 2 - 2 * beta;
            for (int g = 1; g <= InGap; g++) list.Add(new Entry(a + beta + gap * g / (InGap + 1), allFloor, false));
        }
        return list.ToArray();
    }

    private static Vector3 SideNormal(Vector3 onWall, float angle, bool _)
    {
        // Perpendicular to the arm, toward its middle line.
        float arm = MathF.Round(angle / (MathF.PI / 2)) * (MathF.PI / 2);
        var d = new Vector3(MathF.Cos(arm), 0, MathF.Sin(arm));
        var flat = new Vector3(onWall.X, 0, onWall.Z);
        var away = flat - Vector3.Dot(flat, d) * d;
        return away.LengthSquared() > 1e-12f ? -Vector3.Normalize(away) : Vector3.UnitY;
    }

    private static void Wall(MeshWriter w, int a, int b, int c, int d, Vector3 normal)
    {
        var dark = new Color32(140, 140, 140, 255);
        int A = w.Vertex(w.GetPosition(a), normal, Vector2.Zero);
        int B = w.Vertex(w.GetPosition(b), normal, Vector2.Zero);
        int C = w.Vertex(w.GetPosition(c), normal, Vector2.Zero);
        int D = w.Vertex(w.GetPosition(d), normal, Vector2.Zero);
        foreach (var v in new[] { A, B, C, D }) w.SetColor(v, dark);
        w.Quad(A, B, C, D);
    }

    /// <summary>
    /// The thread as two helical strips: from the crest line down to the root line half a pitch
    /// lower, and from there to the crest one turn lower. Following the helix exactly takes far
    /// fewer triangles than rings would. The last part tapers to a point.
    /// </summary>
    private static void BuildShaft(MeshWriter w, ScrewMeshOptions o)
    {
        float pitch = MathF.Max(0.02f, o.ThreadPitch);
        float length = o.ShaftLength;
        float tipStart = length * 0.78f;
        float crest = o.ShaftRadius, root = o.ShaftRadius - o.ThreadDepth;
        int steps = Math.Max(8, o.Segments / 4);
        int turns = (int)MathF.Ceiling(length / pitch) + 1;
        int n = turns * steps;
        int first = w.VertexCount;
        for (int i = 0; i <= n + steps; i++)
        {
            float phi = i * MathF.Tau / steps;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float depth = i * pitch / steps;
            foreach (var (radius, offset) in new[] { (crest, 0f), (root, pitch * 0.5f) })
            {
                float d = MathF.Min(length, depth + offset);
                float taper = d <= tipStart ? 1f : MathF.Max(0f, 1 - (d - tipStart) / (length - tipStart));
                w.Vertex(dir * radius * taper - Vector3.UnitY * d, dir, new Vector2(i / (float)steps, d / length));
            }
        }
        int C(int i) => first + i * 2;      // crest line
        int R(int i) => first + i * 2 + 1;  // root line, half a pitch lower
        for (int i = 0; i < n; i++)
        {
            w.Quad(C(i), C(i + 1), R(i + 1), R(i));
            w.Quad(R(i), R(i + 1), C(i + 1 + steps), C(i + steps));
        }
    }
}
