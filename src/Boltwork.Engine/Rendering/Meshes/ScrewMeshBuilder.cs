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
    public int Segments { get; init; } = 96;
}

/// <summary>
/// Builds a screw along +y: a domed head with a cross slot above y = 0 (submesh 0, the
/// screw's colour) and a threaded shaft with a pointed tip below it (submesh 1, the rim tone).
/// The slot is darkened through vertex colours so it reads at small sizes.
/// </summary>
public static class ScrewMeshBuilder
{
    public static Mesh Build(ScrewMeshOptions? options = null)
    {
        var o = options ?? new ScrewMeshOptions();
        var w = new MeshWriter();
        BuildHead(w, o);
        w.UseSubMesh(1);
        BuildShaft(w, o);
        var mesh = w.ToMesh("Screw");
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void BuildHead(MeshWriter w, ScrewMeshOptions o)
    {
        float R = o.HeadRadius, rim = o.RimHeight, dome = o.DomeHeight;
        var profile = new List<LatheRing>
        {
            new(0, 0, 0, -1),
            new(R * 0.98f, 0, 0, -1),
            // A small chamfer under the head, then the straight band.
            new(R, rim * 0.25f, 1, -0.4f),
            new(R, rim, 1, 0.2f),
        };
        // Dome: rings evenly spaced in radius so the slot is sampled finely everywhere.
        const int rings = 36;
        for (int i = 1; i <= rings; i++)
        {
            float rr = R * (1 - i / (float)rings);
            float t = rr / R;
            float y = rim + dome * MathF.Sqrt(MathF.Max(0, 1 - t * t));
            // Normal of the ellipse (r/R)² + ((y − rim)/dome)² = 1.
            var n = Vector2.Normalize(new Vector2(t / R, MathF.Max(1e-4f, (y - rim) / dome) / dome));
            profile.Add(new(rr, y, n.X, n.Y));
        }
        int first = w.VertexCount;
        MeshFactory.Lathe(w, profile, o.Segments);

        float slotBottom = rim + dome - o.SlotDepth;
        float halfWidth = o.SlotWidth * 0.5f;
        float reach = R * o.SlotReach;
        var dark = new Color32(120, 120, 120, 255);
        for (int i = first; i < w.VertexCount; i++)
        {
            var p = w.GetPosition(i);
            if (p.Y <= rim + 1e-5f) continue;
            float radial = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            bool inArm = MathF.Abs(p.X) < halfWidth || MathF.Abs(p.Z) < halfWidth;
            if (!inArm || radial > reach || p.Y <= slotBottom) continue;
            w.SetPosition(i, new Vector3(p.X, slotBottom, p.Z));
            w.SetColor(i, dark);
        }
    }

    private static void BuildShaft(MeshWriter w, ScrewMeshOptions o)
    {
        float rc = o.ShaftRadius - o.ThreadDepth * 0.5f;
        float length = o.ShaftLength;
        float tipStart = length * 0.78f;
        int segments = Math.Max(12, o.Segments / 2);
        int rows = Math.Max(8, (int)MathF.Ceiling(length / o.ThreadPitch * 8));
        int first = w.VertexCount;
        for (int row = 0; row <= rows; row++)
        {
            float depth = length * row / rows;
            // Taper into a point over the last part of the shaft.
            float taper = depth <= tipStart ? 1f : MathF.Max(0f, 1 - (depth - tipStart) / (length - tipStart));
            for (int s = 0; s < segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                float f = depth / o.ThreadPitch - phi / MathF.Tau;
                f -= MathF.Floor(f);
                float ridge = 1 - MathF.Abs(2 * f - 1);
                float radius = (rc + o.ThreadDepth * ridge) * taper;
                var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                w.Vertex(dir * radius + new Vector3(0, -depth, 0), dir, new Vector2(s / (float)segments, row / (float)rows));
            }
        }
        for (int row = 0; row < rows; row++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = first + row * segments + s, b = first + row * segments + s1;
                int c = first + (row + 1) * segments + s1, d = first + (row + 1) * segments + s;
                w.Quad(a, b, c, d);
            }
    }
}
