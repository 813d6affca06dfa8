using System.Numerics;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The solid geometry of model parts as the physics sees it, in the part's frame: each
/// primitive as a closed convex solid (bevels are drawn, not collided). A part's mesh collider
/// is the surface of all its primitives; its own colliders, when it has them, are one convex
/// hull per primitive. The content tool computes screw cover and white lists from the same
/// geometry the view builds, so both see one model.
/// <para>
/// A packed part carries both forms as collider records (<see cref="Colliders"/>): first its
/// surface, a triangle mesh named "…-surface" that the view takes as its generated mesh
/// collider (the bundle has no primitives to build it from), then, on a part whose file asks for
/// colliders of its own, one convex hull per primitive. Only the hulls count as the part's own.
/// </para>
/// </summary>
public static class ModelPartGeometry
{
    public const int CylinderSegments = 24;

    /// <summary>The end of the name of a part's surface mesh: the record the view uses as its generated mesh collider.</summary>
    public const string SurfaceSuffix = "-surface";

    /// <summary>Whether a collider record's mesh is a part's surface rather than a collider of its own.</summary>
    public static bool IsSurface(Mesh? mesh) => mesh != null && mesh.Name.EndsWith(SurfaceSuffix, StringComparison.Ordinal);

    /// <summary>
    /// The collider records of a part's node: its surface, then one convex hull per primitive when
    /// <paramref name="withHulls"/> (a part with colliders of its own). <paramref name="name"/>
    /// names the meshes (the part's material name).
    /// </summary>
    public static List<GraphCollider> Colliders(ModelPart part, string name, bool withHulls)
    {
        var (vertices, indices) = BuildSurface(part);
        var list = new List<GraphCollider> { new() { Kind = GraphColliderKind.Mesh, Convex = false, Mesh = ToMesh(name + SurfaceSuffix, vertices, indices) } };
        if (!withHulls) return list;
        for (int j = 0; j < part.Primitives.Count; j++)
        {
            vertices = new List<Vector3>();
            indices = new List<int>();
            AppendSurface(part.Primitives[j], vertices, indices);
            list.Add(new GraphCollider { Kind = GraphColliderKind.Mesh, Convex = true, Mesh = ToMesh($"{name}-hull{j}", vertices, indices) });
        }
        return list;
    }

    private static Mesh ToMesh(string name, List<Vector3> vertices, List<int> indices)
    {
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = Array.Empty<Vector3>() };
        mesh.SetTriangles(indices.ToArray(), 0);
        return mesh;
    }

    /// <summary>The corner points of a primitive, in the part's frame.</summary>
    public static List<Vector3> GetPoints(ModelPrimitive primitive)
    {
        var local = LocalPoints(primitive);
        var turn = ModelTransData.EulerMatrix(primitive.Rotation);
        for (int i = 0; i < local.Count; i++) local[i] = Vector3.Transform(local[i], turn) + primitive.Center;
        return local;
    }

    /// <summary>The primitive's closed surface appended as outward-facing triangles (normal = cross(b − a, c − a)).</summary>
    public static void AppendSurface(ModelPrimitive primitive, List<Vector3> vertices, List<int> indices)
    {
        int first = vertices.Count;
        var points = GetPoints(primitive);
        vertices.AddRange(points);
        var inside = Vector3.Zero;
        foreach (var p in points) inside += p;
        inside /= points.Count;
        foreach (var face in Faces(primitive.Shape, primitive.Taper <= 0))
        {
            // fan each convex face, turned so its normal points away from the solid's inside
            for (int k = 1; k + 1 < face.Length; k++)
            {
                int a = face[0], b = face[k], c = face[k + 1];
                var pa = points[a];
                var n = Vector3.Cross(points[b] - pa, points[c] - pa);
                if (n.LengthSquared() < 1e-12f) continue;
                var centre = (pa + points[b] + points[c]) / 3f;
                if (Vector3.Dot(n, centre - inside) < 0) (b, c) = (c, b);
                indices.Add(first + a);
                indices.Add(first + b);
                indices.Add(first + c);
            }
        }
    }

    /// <summary>The surface of every primitive of a part (the part's mesh collider).</summary>
    public static (List<Vector3> Vertices, List<int> Indices) BuildSurface(ModelPart part)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var p in part.Primitives) AppendSurface(p, vertices, indices);
        return (vertices, indices);
    }

    private static List<Vector3> LocalPoints(ModelPrimitive p)
    {
        var h = p.Size * 0.5f;
        var points = new List<Vector3>();
        switch (p.Shape)
        {
            case ModelPrimitiveShape.Cylinder:
                for (int ring = 0; ring < 2; ring++)
                {
                    float scale = ring == 0 ? 1f : p.Taper;
                    float y = ring == 0 ? -h.Y : h.Y;
                    if (scale <= 0) { points.Add(new Vector3(0, y, 0)); continue; }
                    for (int s = 0; s < CylinderSegments; s++)
                    {
                        float a = s * MathF.Tau / CylinderSegments;
                        points.Add(new Vector3(MathF.Cos(a) * h.X * scale, y, MathF.Sin(a) * h.Z * scale));
                    }
                }
                break;
            case ModelPrimitiveShape.Wedge:
                // bottom: 0 (-x,-z) 1 (+x,-z) 2 (+x,+z) 3 (-x,+z); top back edge: 4 (-x) 5 (+x)
                points.Add(new(-h.X, -h.Y, -h.Z)); points.Add(new(h.X, -h.Y, -h.Z));
                points.Add(new(h.X, -h.Y, h.Z)); points.Add(new(-h.X, -h.Y, h.Z));
                points.Add(new(-h.X, h.Y, h.Z)); points.Add(new(h.X, h.Y, h.Z));
                break;
            default:
                // 0..3 bottom as the wedge's, 4..7 top in the same order
                foreach (float y in new[] { -h.Y, h.Y })
                {
                    points.Add(new(-h.X, y, -h.Z)); points.Add(new(h.X, y, -h.Z));
                    points.Add(new(h.X, y, h.Z)); points.Add(new(-h.X, y, h.Z));
                }
                break;
        }
        return points;
    }

    private static IEnumerable<int[]> Faces(ModelPrimitiveShape shape, bool cone)
    {
        switch (shape)
        {
            case ModelPrimitiveShape.Cylinder:
            {
                int n = CylinderSegments;
                yield return Enumerable.Range(0, n).ToArray();
                if (cone)
                {
                    for (int s = 0; s < n; s++) yield return new[] { s, (s + 1) % n, n };
                    yield break;
                }
                yield return Enumerable.Range(n, n).ToArray();
                for (int s = 0; s < n; s++) yield return new[] { s, (s + 1) % n, n + (s + 1) % n, n + s };
                break;
            }
            case ModelPrimitiveShape.Wedge:
                yield return new[] { 0, 1, 2, 3 };
                yield return new[] { 3, 2, 5, 4 };
                yield return new[] { 0, 1, 5, 4 };
                yield return new[] { 0, 3, 4 };
                yield return new[] { 1, 2, 5 };
                break;
            default:
                yield return new[] { 0, 1, 2, 3 };
                yield return new[] { 4, 5, 6, 7 };
                yield return new[] { 0, 1, 5, 4 };
                yield return new[] { 1, 2, 6, 5 };
                yield return new[] { 2, 3, 7, 6 };
                yield return new[] { 3, 0, 4, 7 };
                break;
        }
    }
}
