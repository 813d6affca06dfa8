using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>A round through-hole of a plate, centre in the plate's x-y plane.</summary>
public readonly record struct PlateHole(Vector2 Center, float Radius);

/// <summary>
/// Builds a flat plate in the x-y plane (front face toward −z, the camera side), with rounded
/// corners and round through-holes, <c>thickness</c> deep along z and centred on the origin.
/// The faces are split into a rectilinear grid around each hole's square, so every edge is
/// shared exactly (no cracks). A hole that does not fit (outside the plate, too close to its
/// edge, a corner or another hole) is left out with a warning.
/// </summary>
public static class PlateMeshBuilder
{
    private const int HoleSegments = 28;
    private const int CornerSegments = 8;

    public static Mesh Build(float width, float height, float thickness, float cornerRadius, IReadOnlyList<PlateHole>? holes = null)
    {
        width = MathF.Max(1e-3f, width);
        height = MathF.Max(1e-3f, height);
        thickness = MathF.Max(1e-4f, thickness);
        float hw = width * 0.5f, hh = height * 0.5f;
        float rc = Math.Clamp(cornerRadius, 0f, MathF.Min(hw, hh));
        holes ??= Array.Empty<PlateHole>();
        rc = CornerRadiusForHoles(hw, hh, rc, holes);
        var fitted = FitHoles(hw, hh, rc, holes);

        var xs = new SortedSet<float> { -hw, hw };
        var ys = new SortedSet<float> { -hh, hh };
        if (rc > 0) { xs.Add(-hw + rc); xs.Add(hw - rc); ys.Add(-hh + rc); ys.Add(hh - rc); }
        foreach (var f in fitted) { xs.Add(f.Center.X - f.Half); xs.Add(f.Center.X + f.Half); ys.Add(f.Center.Y - f.Half); ys.Add(f.Center.Y + f.Half); }
        var gx = xs.ToArray();
        var gy = ys.ToArray();

        // 2D triangles of one face, then the two faces and the walls.
        var tris = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        for (int i = 0; i + 1 < gx.Length; i++)
            for (int j = 0; j + 1 < gy.Length; j++)
            {
                var mid = new Vector2((gx[i] + gx[i + 1]) * 0.5f, (gy[j] + gy[j + 1]) * 0.5f);
                if (rc > 0 && MathF.Abs(mid.X) > hw - rc && MathF.Abs(mid.Y) > hh - rc) continue;
                if (fitted.Any(f => MathF.Abs(mid.X - f.Center.X) < f.Half && MathF.Abs(mid.Y - f.Center.Y) < f.Half)) continue;
                var a = new Vector2(gx[i], gy[j]); var b = new Vector2(gx[i + 1], gy[j]);
                var c = new Vector2(gx[i + 1], gy[j + 1]); var d = new Vector2(gx[i], gy[j + 1]);
                tris.Add((a, b, c)); tris.Add((a, c, d));
            }
        var outline = new List<Vector2>();
        if (rc > 0)
            foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (-1, -1), (1, -1) })
                AddCorner(tris, gx, gy, hw, hh, rc, sx, sy);
        BuildOutline(outline, gx, gy, hw, hh, rc);
        var holeRims = new List<Vector2[]>();
        foreach (var f in fitted) holeRims.Add(AddHoleRing(tris, gx, gy, f));

        var w = new MeshWriter();
        float zf = -thickness * 0.5f, zb = thickness * 0.5f;
        foreach (var (z, nz) in new[] { (zf, -1f), (zb, 1f) })
        {
            var n = new Vector3(0, 0, nz);
            foreach (var (a, b, c) in tris)
                w.Triangle(FaceVertex(w, a, z, n, width, height), FaceVertex(w, b, z, n, width, height), FaceVertex(w, c, z, n, width, height));
        }
        AddWall(w, outline, zf, zb, p => Vector2.Zero, outward: true, closed: true, rc, hw, hh);
        for (int k = 0; k < fitted.Count; k++)
        {
            var centre = fitted[k].Center;
            AddWall(w, holeRims[k], zf, zb, _ => centre, outward: false, closed: true, rc, hw, hh);
        }
        return w.ToMesh("Plate");
    }

    private static int FaceVertex(MeshWriter w, Vector2 p, float z, Vector3 n, float width, float height)
        => w.Vertex(new Vector3(p.X, p.Y, z), n, new Vector2(p.X / width + 0.5f, p.Y / height + 0.5f));

    private readonly record struct FittedHole(Vector2 Center, float Radius, float Half);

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

    private static List<FittedHole> FitHoles(float hw, float hh, float rc, IReadOnlyList<PlateHole> holes)
    {
        var result = new List<FittedHole>();
        for (int i = 0; i < holes.Count; i++)
        {
            var h = holes[i];
            if (!(h.Radius > 0) || !float.IsFinite(h.Center.X) || !float.IsFinite(h.Center.Y))
            {
                Log.Warning($"Plate hole {i} has a bad size or place; left out");
                continue;
            }
            float half = h.Radius * 1.6f;
            half = MathF.Min(half, hw - MathF.Abs(h.Center.X));
            half = MathF.Min(half, hh - MathF.Abs(h.Center.Y));
            for (int j = 0; j < holes.Count; j++)
            {
                if (j == i) continue;
                var d = Vector2.Abs(holes[j].Center - h.Center);
                half = MathF.Min(half, MathF.Max(d.X, d.Y) * 0.5f);
            }
            if (rc > 0)
            {
                // Keep the square out of the rounded corner cells.
                float cx = MathF.Abs(h.Center.X), cy = MathF.Abs(h.Center.Y);
                float limX = hw - rc, limY = hh - rc;
                if (cx + half > limX && cy + half > limY)
                    half = MathF.Min(half, MathF.Max(limX - cx, limY - cy));
            }
            if (half < h.Radius * 1.05f)
            {
                Log.Warning($"Plate hole {i} at ({h.Center.X:0.###}, {h.Center.Y:0.###}) does not fit; left out");
                continue;
            }
            result.Add(new FittedHole(h.Center, h.Radius, half));
        }
        return result;
    }

    // The corner cell region as a fan from a point inside it, through every grid point on its
    // two inner edges, so it meets the neighbouring cells vertex for vertex.
    private static void AddCorner(List<(Vector2, Vector2, Vector2)> tris, float[] gx, float[] gy, float hw, float hh, float rc, int sx, int sy)
    {
        var c = new Vector2(sx * (hw - rc), sy * (hh - rc));
        var boundary = new List<Vector2>();
        // Along the vertical inner edge from the corner centre out to the plate edge.
        foreach (var y in gy.Where(y => y * sy >= hh - rc - 1e-6f).OrderBy(y => y * sy)) boundary.Add(new Vector2(c.X, y));
        for (int k = 1; k < CornerSegments; k++)
        {
            float a = k * MathF.PI / 2 / CornerSegments;
            boundary.Add(c + new Vector2(sx * rc * MathF.Sin(a), sy * rc * MathF.Cos(a)));
        }
        foreach (var x in gx.Where(x => x * sx >= hw - rc - 1e-6f).OrderByDescending(x => x * sx)) boundary.Add(new Vector2(x, c.Y));
        var m = c + new Vector2(sx * rc * 0.3f, sy * rc * 0.3f);
        for (int k = 0; k + 1 < boundary.Count; k++) tris.Add((m, boundary[k], boundary[k + 1]));
        tris.Add((m, boundary[^1], boundary[0]));
    }

    private static void BuildOutline(List<Vector2> outline, float[] gx, float[] gy, float hw, float hh, float rc)
    {
        // Counter-clockwise from the bottom edge, through every grid point on the edges.
        foreach (var x in gx.Where(x => x >= -hw + rc - 1e-6f && x <= hw - rc + 1e-6f)) outline.Add(new Vector2(x, -hh));
        AddArc(outline, new Vector2(hw - rc, -hh + rc), rc, -MathF.PI / 2);
        foreach (var y in gy.Where(y => y >= -hh + rc - 1e-6f && y <= hh - rc + 1e-6f)) outline.Add(new Vector2(hw, y));
        AddArc(outline, new Vector2(hw - rc, hh - rc), rc, 0);
        foreach (var x in gx.Where(x => x >= -hw + rc - 1e-6f && x <= hw - rc + 1e-6f).Reverse()) outline.Add(new Vector2(x, hh));
        AddArc(outline, new Vector2(-hw + rc, hh - rc), rc, MathF.PI / 2);
        foreach (var y in gy.Where(y => y >= -hh + rc - 1e-6f && y <= hh - rc + 1e-6f).Reverse()) outline.Add(new Vector2(-hw, y));
        AddArc(outline, new Vector2(-hw + rc, -hh + rc), rc, MathF.PI);
        // Drop repeats where arcs of zero radius meet the edges.
        for (int i = outline.Count - 1; i > 0; i--)
            if (Vector2.DistanceSquared(outline[i], outline[i - 1]) < 1e-12f) outline.RemoveAt(i);
        if (outline.Count > 1 && Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-12f) outline.RemoveAt(outline.Count - 1);
    }

    private static void AddArc(List<Vector2> outline, Vector2 centre, float r, float startAngle)
    {
        if (r <= 0) return;
        for (int k = 1; k < CornerSegments; k++)
        {
            float a = startAngle + k * MathF.PI / 2 / CornerSegments;
            outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    // The ring between a hole's square and its circle; returns the circle's points in order.
    private static Vector2[] AddHoleRing(List<(Vector2, Vector2, Vector2)> tris, float[] gx, float[] gy, FittedHole f)
    {
        var c = f.Center;
        float s = f.Half;
        var squarePoints = new List<Vector2>();
        for (int k = 0; k < HoleSegments; k++)
        {
            float a = k * MathF.Tau / HoleSegments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            squarePoints.Add(c + d * (s / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y))));
        }
        foreach (var x in gx.Where(x => x >= c.X - s - 1e-6f && x <= c.X + s + 1e-6f))
        {
            squarePoints.Add(new Vector2(x, c.Y - s));
            squarePoints.Add(new Vector2(x, c.Y + s));
        }
        foreach (var y in gy.Where(y => y >= c.Y - s - 1e-6f && y <= c.Y + s + 1e-6f))
        {
            squarePoints.Add(new Vector2(c.X - s, y));
            squarePoints.Add(new Vector2(c.X + s, y));
        }
        var ordered = squarePoints
            .Select(p => (P: p, A: MathF.Atan2(p.Y - c.Y, p.X - c.X)))
            .OrderBy(t => t.A)
            .ToList();
        for (int i = ordered.Count - 1; i > 0; i--)
            if (Vector2.DistanceSquared(ordered[i].P, ordered[i - 1].P) < 1e-12f) ordered.RemoveAt(i);
        if (ordered.Count > 1 && Vector2.DistanceSquared(ordered[0].P, ordered[^1].P) < 1e-12f) ordered.RemoveAt(ordered.Count - 1);
        var circle = ordered.Select(t => c + new Vector2(MathF.Cos(t.A), MathF.Sin(t.A)) * f.Radius).ToArray();
        for (int k = 0; k < ordered.Count; k++)
        {
            int k1 = (k + 1) % ordered.Count;
            tris.Add((ordered[k].P, ordered[k1].P, circle[k1]));
            tris.Add((ordered[k].P, circle[k1], circle[k]));
        }
        return circle;
    }

    private static void AddWall(MeshWriter w, IReadOnlyList<Vector2> loop, float zf, float zb, Func<Vector2, Vector2> centreOf,
        bool outward, bool closed, float rc, float hw, float hh)
    {
        int n = loop.Count;
        for (int k = 0; k < n; k++)
        {
            if (!closed && k == n - 1) break;
            var a = loop[k];
            var b = loop[(k + 1) % n];
            Vector3 Normal(Vector2 p)
            {
                Vector2 d;
                if (outward)
                {
                    // Straight edges keep a flat normal; corners point away from their arc centre.
                    var inner = new Vector2(Math.Clamp(p.X, -hw + rc, hw - rc), Math.Clamp(p.Y, -hh + rc, hh - rc));
                    d = p - inner;
                    if (d.LengthSquared() < 1e-12f) d = MathF.Abs(p.X) / hw > MathF.Abs(p.Y) / hh ? new Vector2(MathF.Sign(p.X), 0) : new Vector2(0, MathF.Sign(p.Y));
                    // A point where an edge meets a corner: use the edge's own direction.
                    if (MathF.Abs(MathF.Abs(p.X) - hw) < 1e-5f && MathF.Abs(p.Y) <= hh - rc + 1e-5f) d = new Vector2(MathF.Sign(p.X), 0);
                    if (MathF.Abs(MathF.Abs(p.Y) - hh) < 1e-5f && MathF.Abs(p.X) <= hw - rc + 1e-5f) d = new Vector2(0, MathF.Sign(p.Y));
                }
                else d = centreOf(p) - p;
                d = Vector2.Normalize(d);
                return new Vector3(d.X, d.Y, 0);
            }
            var na = Normal(a); var nb = Normal(b);
            // Hard edges along straight sides: give the segment its own face normal when both
            // ends lie on the same straight side.
            if (outward && rc <= 0)
            {
                var e = Vector2.Normalize(b - a);
                var fn = new Vector3(e.Y, -e.X, 0);
                na = nb = fn;
            }
            float ua = k / (float)n, ub = (k + 1) / (float)n;
            int i0 = w.Vertex(new Vector3(a, zf), na, new Vector2(ua, 0));
            int i1 = w.Vertex(new Vector3(b, zf), nb, new Vector2(ub, 0));
            int i2 = w.Vertex(new Vector3(b, zb), nb, new Vector2(ub, 1));
            int i3 = w.Vertex(new Vector3(a, zb), na, new Vector2(ua, 1));
            w.Quad(i0, i1, i2, i3);
        }
    }
}
