using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Cuts a simple polygon with holes into triangles by ear clipping: each hole is first joined to
/// the outline by a bridge to a vertex it can see, which makes one polygon; ears are then cut off
/// one by one, checking only the reflex vertices that could lie inside each. Indices refer to the
/// caller's points (outline first, then each hole); the winding of the result is whatever the
/// outline's was, so callers orient triangles themselves. A polygon that cannot be finished
/// (crossing edges) is cut as far as it goes and reported false.
/// </summary>
internal static class PolygonTriangulator
{
    private sealed class Vertex
    {
        public int Index;
        public Vector2 P;
        public Vertex Prev = null!, Next = null!;
    }

    /// <summary>
    /// Triangles of <paramref name="points"/>: the outline is points [0, outlineCount), each hole a
    /// further run (start, count). Any winding for either; holes must lie inside the outline.
    /// </summary>
    public static bool Triangulate(IReadOnlyList<Vector2> points, int outlineCount, IReadOnlyList<(int Start, int Count)> holes, List<int> triangles)
    {
        var outer = Ring(points, 0, outlineCount, positive: true);
        if (outer == null || outer.Next == outer.Prev) return false;
        if (holes.Count > 0) outer = JoinHoles(points, holes, outer);
        return Clip(outer, triangles);
    }

    private static Vertex? Ring(IReadOnlyList<Vector2> points, int start, int count, bool positive)
    {
        Vertex? last = null;
        if ((SignedArea(points, start, count) > 0) == positive)
            for (int i = start; i < start + count; i++) last = Insert(i, points[i], last);
        else
            for (int i = start + count - 1; i >= start; i--) last = Insert(i, points[i], last);
        if (last != null && Same(last, last.Next))
        {
            var next = last.Next;
            Remove(last);
            last = next;
        }
        return last;
    }

    private static float SignedArea(IReadOnlyList<Vector2> points, int start, int count)
    {
        float sum = 0;
        for (int i = start, j = start + count - 1; i < start + count; j = i++)
            sum += (points[j].X - points[i].X) * (points[i].Y + points[j].Y);
        return sum;
    }

    private static Vertex Insert(int index, Vector2 p, Vertex? last)
    {
        var v = new Vertex { Index = index, P = p };
        if (last == null)
        {
            v.Prev = v;
            v.Next = v;
        }
        else
        {
            v.Next = last.Next;
            v.Prev = last;
            last.Next.Prev = v;
            last.Next = v;
        }
        return v;
    }

    private static void Remove(Vertex v)
    {
        v.Next.Prev = v.Prev;
        v.Prev.Next = v.Next;
    }

    private static bool Same(Vertex a, Vertex b) => a.P == b.P;

    // Negative for a convex turn of the outline's winding, positive for a reflex one.
    private static float Area(Vertex p, Vertex q, Vertex r)
        => (q.P.Y - p.P.Y) * (r.P.X - q.P.X) - (q.P.X - p.P.X) * (r.P.Y - q.P.Y);

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
        => (c.X - p.X) * (a.Y - p.Y) >= (a.X - p.X) * (c.Y - p.Y)
           && (a.X - p.X) * (b.Y - p.Y) >= (b.X - p.X) * (a.Y - p.Y)
           && (b.X - p.X) * (c.Y - p.Y) >= (c.X - p.X) * (b.Y - p.Y);

    /// <summary>Drops repeated and collinear vertices from <paramref name="start"/> round to <paramref name="end"/>.</summary>
    private static Vertex Filter(Vertex start, Vertex? end = null)
    {
        end ??= start;
        var p = start;
        bool again;
        do
        {
            again = false;
            if (Same(p, p.Next) || Area(p.Prev, p, p.Next) == 0)
            {
                Remove(p);
                p = end = p.Prev;
                if (p == p.Next) break;
                again = true;
            }
            else p = p.Next;
        } while (again || p != end);
        return end;
    }

    private static bool Clip(Vertex ear, List<int> triangles)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            ear = Filter(ear);
            var stop = ear;
            while (ear.Prev != ear.Next)
            {
                var prev = ear.Prev;
                var next = ear.Next;
                if (IsEar(ear))
                {
                    triangles.Add(prev.Index);
                    triangles.Add(ear.Index);
                    triangles.Add(next.Index);
                    Remove(ear);
                    ear = next.Next;
                    stop = next.Next;
                    continue;
                }
                ear = next;
                if (ear == stop) break;
            }
            if (ear.Prev == ear.Next) return true;
            // Second pass: cut off the triangles over crossings the first one could not.
            if (pass == 0) ear = CureCrossings(Filter(ear), triangles);
        }
        return false;
    }

    private static bool IsEar(Vertex ear)
    {
        var a = ear.Prev;
        var b = ear;
        var c = ear.Next;
        if (Area(a, b, c) >= 0) return false;
        for (var p = c.Next; p != a; p = p.Next)
        {
            // A bridge's two copies of a point touch the ear's corners without being inside it.
            if (p.P == a.P || p.P == c.P) continue;
            if (InTriangle(a.P, b.P, c.P, p.P) && Area(p.Prev, p, p.Next) >= 0) return false;
        }
        return true;
    }

    private static Vertex CureCrossings(Vertex start, List<int> triangles)
    {
        var p = start;
        do
        {
            var a = p.Prev;
            var b = p.Next.Next;
            if (!Same(a, b) && Intersects(a.P, p.P, p.Next.P, b.P) && LocallyInside(a, b) && LocallyInside(b, a))
            {
                triangles.Add(a.Index);
                triangles.Add(p.Index);
                triangles.Add(b.Index);
                Remove(p);
                Remove(p.Next);
                p = start = b;
            }
            p = p.Next;
        } while (p != start);
        return Filter(p);
    }

    private static bool Intersects(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        static int Side(Vector2 a, Vector2 b, Vector2 c)
        {
            float v = (b.Y - a.Y) * (c.X - b.X) - (b.X - a.X) * (c.Y - b.Y);
            return v > 0 ? 1 : v < 0 ? -1 : 0;
        }
        int o1 = Side(p1, q1, p2), o2 = Side(p1, q1, q2), o3 = Side(p2, q2, p1), o4 = Side(p2, q2, q1);
        return o1 != o2 && o3 != o4;
    }

    private static bool LocallyInside(Vertex a, Vertex b)
        => Area(a.Prev, a, a.Next) < 0
            ? Area(a, b, a.Next) >= 0 && Area(a, a.Prev, b) >= 0
            : Area(a, b, a.Prev) < 0 || Area(a, a.Next, b) < 0;

    private static Vertex JoinHoles(IReadOnlyList<Vector2> points, IReadOnlyList<(int Start, int Count)> holes, Vertex outer)
    {
        var queue = new List<Vertex>();
        foreach (var (start, count) in holes)
        {
            var ring = Ring(points, start, count, positive: false);
            if (ring == null) continue;
            queue.Add(Leftmost(ring));
        }
        // Left to right, so each bridge runs to what is already joined.
        queue.Sort((a, b) => a.P.X.CompareTo(b.P.X));
        foreach (var hole in queue)
        {
            var bridge = FindBridge(hole, outer);
            if (bridge == null) continue;
            var back = Split(bridge, hole);
            Filter(back, back.Next);
            outer = Filter(bridge, bridge.Next);
        }
        return outer;
    }

    private static Vertex Leftmost(Vertex start)
    {
        var p = start;
        var left = start;
        do
        {
            if (p.P.X < left.P.X || (p.P.X == left.P.X && p.P.Y < left.P.Y)) left = p;
            p = p.Next;
        } while (p != start);
        return left;
    }

    /// <summary>The outline vertex the hole's leftmost point can see along a ray to the left.</summary>
    private static Vertex? FindBridge(Vertex hole, Vertex outer)
    {
        var p = outer;
        float hx = hole.P.X, hy = hole.P.Y, qx = float.NegativeInfinity;
        Vertex? m = null;
        do
        {
            if (hy <= p.P.Y && hy >= p.Next.P.Y && p.Next.P.Y != p.P.Y)
            {
                float x = p.P.X + (hy - p.P.Y) * (p.Next.P.X - p.P.X) / (p.Next.P.Y - p.P.Y);
                if (x <= hx && x > qx)
                {
                    qx = x;
                    m = p.P.X < p.Next.P.X ? p : p.Next;
                    if (x == hx) return m;
                }
            }
            p = p.Next;
        } while (p != outer);
        if (m == null) return null;

        // A vertex inside the triangle (hole point, crossing, endpoint) blocks the view: take the
        // one nearest in angle.
        var stop = m;
        float mx = m.P.X, my = m.P.Y, tanMin = float.PositiveInfinity;
        p = m;
        do
        {
            if (hx >= p.P.X && p.P.X >= mx && hx != p.P.X
                && InTriangle(new Vector2(hy < my ? hx : qx, hy), new Vector2(mx, my), new Vector2(hy < my ? qx : hx, hy), p.P))
            {
                float tan = MathF.Abs(hy - p.P.Y) / (hx - p.P.X);
                if (LocallyInside(p, hole) && (tan < tanMin || (tan == tanMin && (p.P.X > m.P.X || (p.P.X == m.P.X && SectorContainsSector(m, p))))))
                {
                    m = p;
                    tanMin = tan;
                }
            }
            p = p.Next;
        } while (p != stop);
        return m;
    }

    private static bool SectorContainsSector(Vertex m, Vertex p) => Area(m.Prev, m, p.Prev) < 0 && Area(p.Next, m, m.Next) < 0;

    /// <summary>Joins a and b by a bridge walked both ways; returns the copy of b on the far side.</summary>
    private static Vertex Split(Vertex a, Vertex b)
    {
        var a2 = new Vertex { Index = a.Index, P = a.P };
        var b2 = new Vertex { Index = b.Index, P = b.P };
        var an = a.Next;
        var bp = b.Prev;
        a.Next = b;
        b.Prev = a;
        a2.Next = an;
        an.Prev = a2;
        b2.Next = a2;
        a2.Prev = b2;
        bp.Next = b2;
        b2.Prev = bp;
        return b2;
    }
}
