using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>A round through-hole of a plate, centre in the plate's x-y plane.</summary>
public readonly record struct PlateHole(Vector2 Center, float Radius);

/// <summary>A corner of a plate's outline and the radius it is rounded with (0: sharp).</summary>
public readonly record struct PlateCorner(Vector2 Point, float Radius = 0f);

/// <summary>
/// Builds a flat plate in the x-y plane (front face toward −z, the camera side), <c>thickness</c>
/// deep along z and centred on it, with round through-holes: a rounded rectangle, or any simple
/// outline whose corners are each rounded (convex corners round off, concave ones fill in). The
/// edge can be rounded over onto both faces (<c>bevel</c>), which the light picks out as a rim.
/// A hole that does not fit (outside the plate, too close to its edge or another hole) is left
/// out with a warning.
/// </summary>
public static class PlateMeshBuilder
{
    private const int HoleSegments = 24;
    private const int CornerSegments = 8;
    private const int BevelSteps = 3;

    /// <summary>A <paramref name="width"/> × <paramref name="height"/> rectangle with rounded corners.</summary>
    public static Mesh Build(float width, float height, float thickness, float cornerRadius, IReadOnlyList<PlateHole>? holes = null)
    {
        width = MathF.Max(1e-3f, width);
        height = MathF.Max(1e-3f, height);
        float hw = width * 0.5f, hh = height * 0.5f;
        float rc = Math.Clamp(float.IsFinite(cornerRadius) ? cornerRadius : 0f, 0f, MathF.Min(hw, hh));
        holes ??= Array.Empty<PlateHole>();
        rc = CornerRadiusForHoles(hw, hh, rc, holes);
        var outline = new[]
        {
            new PlateCorner(new Vector2(-hw, -hh), rc), new PlateCorner(new Vector2(hw, -hh), rc),
            new PlateCorner(new Vector2(hw, hh), rc), new PlateCorner(new Vector2(-hw, hh), rc),
        };
        return Build(outline, thickness, holes);
    }

    // A hole close to a corner needs the corner's rounding to stay clear of it: the rounding
    // shrinks (down to a sharp corner) rather than the hole being lost.
    private static float CornerRadiusForHoles(float hw, float hh, float rc, IReadOnlyList<PlateHole> holes)
    {
        foreach (var h in holes)
        {
            if (!(h.Radius > 0) || !float.IsFinite(h.Center.X) || !float.IsFinite(h.Center.Y)) continue;
            float margin = h.Radius * 1.05f;
            float allowed = MathF.Max(hw - MathF.Abs(h.Center.X) - margin, hh - MathF.Abs(h.Center.Y) - margin);
            if (allowed >= 0) rc = MathF.Min(rc, allowed);
        }
        return rc;
    }

    /// <summary>
    /// A plate of the given outline (at least three corners, either winding, not crossing itself).
    /// Radii are cut down where two roundings would overlap on one edge; the bevel is at most
    /// under half the thickness and under the smallest convex rounding.
    /// </summary>
    public static Mesh Build(IReadOnlyList<PlateCorner> outline, float thickness, IReadOnlyList<PlateHole>? holes = null, float bevel = 0f)
    {
        thickness = float.IsFinite(thickness) ? MathF.Max(1e-4f, thickness) : 1e-4f;
        var corners = CleanCorners(outline);
        if (corners.Count < 3)
        {
            Log.Warning($"Plate outline has {corners.Count} usable corners; a plate needs three");
            return new Mesh("Plate");
        }
        var ring = ExpandRing(corners, out float smallestConvex);
        bevel = float.IsFinite(bevel) ? Math.Clamp(bevel, 0f, MathF.Min(thickness * 0.45f, smallestConvex * 0.9f)) : 0f;
        var fitted = FitHoles(ring, holes ?? Array.Empty<PlateHole>(), bevel);

        // The faces: the outline (drawn in by the bevel) with the holes cut out.
        var points = new List<Vector2>(ring.Count + fitted.Count * HoleSegments);
        foreach (var r in ring) points.Add(r.P - r.Miter * bevel);
        var holeRuns = new List<(int Start, int Count)>();
        foreach (var h in fitted)
        {
            holeRuns.Add((points.Count, HoleSegments));
            for (int k = 0; k < HoleSegments; k++) points.Add(HolePoint(h, k));
        }
        var triangles = new List<int>();
        if (!PolygonTriangulator.Triangulate(points, ring.Count, holeRuns, triangles))
            Log.Warning("Plate outline could not be cut into triangles whole (does it cross itself?)");

        var w = new MeshWriter();
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var extent = Vector2.Max(max - min, new Vector2(1e-3f));
        float zf = -thickness * 0.5f, zb = thickness * 0.5f;
        foreach (var (z, nz) in new[] { (zf, -1f), (zb, 1f) })
        {
            int first = w.VertexCount;
            foreach (var p in points) w.Vertex(new Vector3(p, z), new Vector3(0, 0, nz), (p - min) / extent);
            for (int i = 0; i + 2 < triangles.Count; i += 3)
                w.Triangle(first + triangles[i], first + triangles[i + 1], first + triangles[i + 2]);
        }
        AddRim(w, ring, thickness, bevel);
        foreach (var h in fitted) AddHoleWall(w, h, zf, zb);
        return w.ToMesh("Plate");
    }

    private static Vector2 HolePoint(PlateHole h, int k)
    {
        float a = k * MathF.Tau / HoleSegments;
        return h.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h.Radius;
    }

    /// <summary>A point of the expanded outline with the outward normals of the edges before and after it.</summary>
    private readonly record struct RingPoint(Vector2 P, Vector2 NormalIn, Vector2 NormalOut)
    {
        public bool Sharp => NormalIn != NormalOut;

        /// <summary>The way the outline moves when offset outward by one (longer than 1 at a sharp corner).</summary>
        public Vector2 Miter => Sharp ? (NormalIn + NormalOut) / MathF.Max(0.05f, 1f + Vector2.Dot(NormalIn, NormalOut)) : NormalIn;
    }

    private static List<PlateCorner> CleanCorners(IReadOnlyList<PlateCorner> outline)
    {
        var list = new List<PlateCorner>();
        foreach (var c in outline ?? Array.Empty<PlateCorner>())
        {
            if (!float.IsFinite(c.Point.X) || !float.IsFinite(c.Point.Y)) continue;
            var corner = c with { Radius = float.IsFinite(c.Radius) ? MathF.Max(0f, c.Radius) : 0f };
            if (list.Count > 0 && Vector2.DistanceSquared(list[^1].Point, corner.Point) < 1e-12f) continue;
            list.Add(corner);
        }
        if (list.Count > 1 && Vector2.DistanceSquared(list[0].Point, list[^1].Point) < 1e-12f) list.RemoveAt(list.Count - 1);
        // Counter-clockwise (x right, y up), so the outward normal is to the right of each edge.
        float area = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i].Point;
            var b = list[(i + 1) % list.Count].Point;
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) list.Reverse();
        return list;
    }

    private static Vector2 Right(Vector2 u) => new(u.Y, -u.X);

    private static Vector2 Turn(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The outline with each rounded corner replaced by its arc.</summary>
    private static List<RingPoint> ExpandRing(List<PlateCorner> corners, out float smallestConvex)
    {
        smallestConvex = float.PositiveInfinity;
        var ring = new List<RingPoint>();
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n].Point;
            var p = corners[i].Point;
            var next = corners[(i + 1) % n].Point;
            var e1 = p - prev;
            var e2 = next - p;
            var u1 = Vector2.Normalize(e1);
            var u2 = Vector2.Normalize(e2);
            float turn = MathF.Atan2(u1.X * u2.Y - u1.Y * u2.X, Vector2.Dot(u1, u2));
            float r = corners[i].Radius;
            if (r <= 0 || MathF.Abs(turn) < 1e-3f || MathF.Abs(turn) > MathF.PI - 1e-3f)
            {
                ring.Add(new RingPoint(p, Right(u1), Right(u2)));
                continue;
            }
            // The arc's tangent points; two roundings on one edge share it, half each at most.
            float half = MathF.Tan(MathF.Abs(turn) * 0.5f);
            float d = MathF.Min(r * half, MathF.Min(e1.Length(), e2.Length()) * 0.5f);
            r = d / half;
            if (turn > 0) smallestConvex = MathF.Min(smallestConvex, r);
            var start = p - u1 * d;
            float side = MathF.Sign(turn);
            var centre = start + new Vector2(-u1.Y, u1.X) * r * side;
            var from = start - centre;
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / (MathF.PI / 2) * CornerSegments));
            for (int k = 0; k <= steps; k++)
            {
                var radial = Turn(from, turn * k / steps);
                var normal = Vector2.Normalize(radial) * side;
                ring.Add(new RingPoint(centre + radial, normal, normal));
            }
        }
        if (float.IsPositiveInfinity(smallestConvex)) smallestConvex = float.MaxValue;
        return ring;
    }

    private static List<PlateHole> FitHoles(List<RingPoint> ring, IReadOnlyList<PlateHole> holes, float bevel)
    {
        var result = new List<PlateHole>();
        for (int i = 0; i < holes.Count; i++)
        {
            var h = holes[i];
            if (!(h.Radius > 0) || !float.IsFinite(h.Radius) || !float.IsFinite(h.Center.X) || !float.IsFinite(h.Center.Y))
            {
                Log.Warning($"Plate hole {i} has a bad size or place; left out");
                continue;
            }
            bool inside = Inside(ring, h.Center);
            float edge = DistanceToRing(ring, h.Center);
            bool clear = result.TrueForAll(o => Vector2.Distance(o.Center, h.Center) >= (o.Radius + h.Radius) * 1.05f);
            if (!inside || edge < h.Radius * 1.05f + bevel || !clear)
            {
                Log.Warning($"Plate hole {i} at ({h.Center.X:0.###}, {h.Center.Y:0.###}) does not fit; left out");
                continue;
            }
            result.Add(h);
        }
        return result;
    }

    private static bool Inside(List<RingPoint> ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = ring[j].P;
            var b = ring[i].P;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside;
    }

    private static float DistanceToRing(List<RingPoint> ring, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = ring[j].P;
            var e = ring[i].P - a;
            float t = e.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + e * t));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// The outer edge: from the front face's rim round the bevel, down the wall and round onto the
    /// back face. Each outline point is a column of vertices; a sharp corner has two columns, one
    /// for the edge on either side, so it reads as a crease and a smooth one does not.
    /// </summary>
    private static void AddRim(MeshWriter w, List<RingPoint> ring, float thickness, float bevel)
    {
        var profile = new List<(float Out, float Z, float Nz)>();
        float zf = -thickness * 0.5f, zb = thickness * 0.5f;
        if (bevel > 0)
        {
            for (int k = 0; k <= BevelSteps; k++)
            {
                float a = k * MathF.PI / 2 / BevelSteps;
                profile.Add((MathF.Sin(a), zf + bevel * (1 - MathF.Cos(a)), -MathF.Cos(a)));
            }
            for (int k = BevelSteps; k >= 0; k--)
            {
                float a = k * MathF.PI / 2 / BevelSteps;
                profile.Add((MathF.Sin(a), zb - bevel * (1 - MathF.Cos(a)), MathF.Cos(a)));
            }
        }
        else
        {
            profile.Add((1f, zf, 0f));
            profile.Add((1f, zb, 0f));
        }

        int n = ring.Count;
        var columnIn = new int[n];
        var columnOut = new int[n];
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            var r = ring[i];
            if (i > 0) along += Vector2.Distance(ring[i - 1].P, r.P);
            columnIn[i] = Column(w, r, r.NormalIn, profile, bevel, along);
            columnOut[i] = r.Sharp ? Column(w, r, r.NormalOut, profile, bevel, along) : columnIn[i];
        }
        for (int i = 0; i < n; i++)
        {
            int a = columnOut[i], b = columnIn[(i + 1) % n];
            for (int k = 0; k + 1 < profile.Count; k++) w.Quad(a + k, b + k, b + k + 1, a + k + 1);
        }
    }

    private static int Column(MeshWriter w, RingPoint r, Vector2 normal, List<(float Out, float Z, float Nz)> profile, float bevel, float along)
    {
        int first = w.VertexCount;
        var inner = r.P - r.Miter * bevel;
        for (int k = 0; k < profile.Count; k++)
        {
            var (o, z, nz) = profile[k];
            var p = inner + r.Miter * bevel * o;
            w.Vertex(new Vector3(p, z), new Vector3(normal * o, nz), new Vector2(along, k / (float)(profile.Count - 1)));
        }
        return first;
    }

    private static void AddHoleWall(MeshWriter w, PlateHole h, float zf, float zb)
    {
        int first = w.VertexCount;
        for (int k = 0; k < HoleSegments; k++)
        {
            var p = HolePoint(h, k);
            var inward = Vector2.Normalize(h.Center - p);
            float u = k / (float)HoleSegments;
            w.Vertex(new Vector3(p, zf), new Vector3(inward, 0), new Vector2(u, 0));
            w.Vertex(new Vector3(p, zb), new Vector3(inward, 0), new Vector2(u, 1));
        }
        for (int k = 0; k < HoleSegments; k++)
        {
            int a = first + k * 2, b = first + (k + 1) % HoleSegments * 2;
            w.Quad(a, b, b + 1, a + 1);
        }
    }
}
