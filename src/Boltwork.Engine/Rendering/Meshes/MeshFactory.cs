using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Meshes built in code, centred on their origin in the engine's frame. Screws and plates
/// with holes have their own builders (<see cref="ScrewMeshBuilder"/>, <see cref="PlateMeshBuilder"/>).
/// </summary>
public static class MeshFactory
{
    /// <summary>A box with hard edges, one quad per face.</summary>
    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 0);

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half
    /// the smallest side), <paramref name="segments"/> steps per quarter of the rounding.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 0) segments = 0;
        segments = Math.Clamp(segments, 0, 16);
        var inner = h - new Vector3(r);
        var w = new MeshWriter();
        var samples = new[] { AxisSamples(h.X, r, segments), AxisSamples(h.Y, r, segments), AxisSamples(h.Z, r, segments) };

        for (int axis = 0; axis < 3; axis++)
        {
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var us = samples[ua];
                var vs = samples[va];
                int baseIndex = w.VertexCount;
                for (int j = 0; j < vs.Length; j++)
                {
                    for (int i = 0; i < us.Length; i++)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, axis, sign * Get(h, axis));
                        Set(ref p, ua, us[i]);
                        Set(ref p, va, vs[j]);
                        var clamped = Vector3.Clamp(p, -inner, inner);
                        var d = p - clamped;
                        Vector3 n, pos;
                        if (r > 0 && d.LengthSquared() > 0)
                        {
                            n = Vector3.Normalize(d);
                            pos = clamped + n * r;
                        }
                        else
                        {
                            n = Vector3.Zero;
                            Set(ref n, axis, sign);
                            pos = p;
                        }
                        var uv = new Vector2(i / (float)(us.Length - 1), j / (float)(vs.Length - 1));
                        if (sign < 0) uv.X = 1 - uv.X;
                        w.Vertex(pos, n, uv);
                    }
                }
                for (int j = 0; j + 1 < vs.Length; j++)
                    for (int i = 0; i + 1 < us.Length; i++)
                    {
                        int a = baseIndex + j * us.Length + i;
                        w.Quad(a, a + 1, a + 1 + us.Length, a + us.Length);
                    }
            }
        }
        return w.ToMesh(r > 0 ? "RoundedBox" : "Box");
    }

    // Coordinates along one axis: flat middle, then the rounding sampled at even angles
    // (tan spacing, so the projection onto the rounded edge is uniform).
    private static float[] AxisSamples(float half, float r, int segments)
    {
        float innerHalf = half - r;
        var list = new List<float>();
        for (int k = segments; k >= 1; k--) list.Add(-innerHalf - r * MathF.Tan(k * MathF.PI / 4 / segments));
        list.Add(-innerHalf);
        if (innerHalf > 1e-6f) list.Add(innerHalf);
        for (int k = 1; k <= segments; k++) list.Add(innerHalf + r * MathF.Tan(k * MathF.PI / 4 / segments));
        if (segments == 0) { list.Clear(); list.Add(-half); list.Add(half); }
        return list.ToArray();
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
    }

    /// <summary>
    /// A cylinder along y, centred, with flat caps; <paramref name="bevel"/> rounds the cap edges.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32, float bevel = 0f)
    {
        float hh = height * 0.5f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(radius, hh));
        var profile = new List<LatheRing> { new(0, -hh, 0, -1), new(radius - bevel, -hh, 0, -1) };
        if (bevel > 0)
        {
            for (int k = 0; k <= 4; k++)
            {
                float a = -MathF.PI / 2 + k * MathF.PI / 8;
                profile.Add(new(radius - bevel + bevel * MathF.Cos(a), -hh + bevel + bevel * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
            }
            for (int k = 0; k <= 4; k++)
            {
                float a = k * MathF.PI / 8;
                profile.Add(new(radius - bevel + bevel * MathF.Cos(a), hh - bevel + bevel * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
            }
        }
        else
        {
            profile.Add(new(radius, -hh, 1, 0));
            profile.Add(new(radius, hh, 1, 0));
        }
        profile.Add(new(radius - bevel, hh, 0, 1));
        profile.Add(new(0, hh, 0, 1));
        var w = new MeshWriter();
        Lathe(w, profile, segments);
        return w.ToMesh("Cylinder");
    }

    /// <summary>A flat quad in the x-y plane facing −z (toward the default camera).</summary>
    public static Mesh Quad(float width, float height)
    {
        var w = new MeshWriter();
        float x = width * 0.5f, y = height * 0.5f;
        var n = -Vector3.UnitZ;
        int a = w.Vertex(new(-x, -y, 0), n, new(0, 0));
        int b = w.Vertex(new(x, -y, 0), n, new(1, 0));
        int c = w.Vertex(new(x, y, 0), n, new(1, 1));
        int d = w.Vertex(new(-x, y, 0), n, new(0, 1));
        w.Quad(a, b, c, d);
        return w.ToMesh("Quad");
    }

    /// <summary>
    /// Revolves a profile of rings (radius, height, and the 2D normal in the radius-height plane)
    /// about the y axis. Consecutive rings at the same place with different normals make a hard edge.
    /// </summary>
    internal static void Lathe(MeshWriter w, IReadOnlyList<LatheRing> profile, int segments, Func<Vector3, Vector3>? displace = null)
    {
        segments = Math.Max(3, segments);
        int first = w.VertexCount;
        for (int p = 0; p < profile.Count; p++)
        {
            var ring = profile[p];
            for (int s = 0; s < segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                var pos = new Vector3(ring.Radius * c, ring.Y, ring.Radius * sn);
                if (displace != null) pos = displace(pos);
                var n = new Vector3(ring.NormalRadial * c, ring.NormalY, ring.NormalRadial * sn);
                w.Vertex(pos, n, new Vector2(s / (float)segments, p / (float)Math.Max(1, profile.Count - 1)));
            }
        }
        for (int p = 0; p + 1 < profile.Count; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = first + p * segments + s, b = first + p * segments + s1;
                int c = first + (p + 1) * segments + s1, d = first + (p + 1) * segments + s;
                w.Quad(a, b, c, d);
            }
        }
    }
}

/// <summary>One ring of a lathe profile.</summary>
internal readonly record struct LatheRing(float Radius, float Y, float NormalRadial, float NormalY);
