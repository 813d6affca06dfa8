using System.Numerics;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// The drawn mesh of a model part, in the part's frame: each primitive with its bevel, one
/// mesh a part (so one draw). Boxes are rounded boxes; plates rounded slabs; cylinders are
/// lathed with rounded rims, elliptic when their diameters differ and tapered towards the top;
/// wedges keep flat faces (their slope is a face of its own). The physics sees the same solids
/// without the rounding (<see cref="ModelPartGeometry"/>).
/// </summary>
public static class ModelPartMesh
{
    public const int CylinderSegments = 32;
    private const int BevelSegments = 3;
    private const int RimSteps = 4;

    public static Mesh Build(ModelPart part, string name)
    {
        var builder = new MeshWriter();
        foreach (var primitive in part.Primitives) Append(builder, primitive);
        var mesh = builder.ToMesh(name);
        mesh.Uv = Array.Empty<Vector2>(); // parts are plain tints: no texture coordinates to ship
        return mesh;
    }

    private static void Append(MeshWriter builder, ModelPrimitive p)
    {
        var place = ModelTransData.EulerMatrix(p.Rotation) * Matrix4x4.CreateTranslation(p.Center);
        switch (p.Shape)
        {
            case ModelPrimitiveShape.Box:
                builder.Append(MeshFactory.RoundedBox(p.Size, p.Bevel, BevelSegments), place);
                break;
            case ModelPrimitiveShape.Plate:
                // The plate builder lies in x-y and is thick along z; the slab lies in x-z, thick along y.
                var slab = PlateMeshBuilder.Build(p.Size.X, p.Size.Z, p.Size.Y, p.Bevel);
                builder.Append(slab, Matrix4x4.CreateRotationX(MathF.PI / 2) * place);
                break;
            case ModelPrimitiveShape.Cylinder:
                AppendCylinder(builder, p, place);
                break;
            default:
                AppendWedge(builder, p, place);
                break;
        }
    }

    // A profile of rings (radial distance, height, outward normal in that plane) turned about y.
    private static void AppendCylinder(MeshWriter builder, ModelPrimitive p, Matrix4x4 place)
    {
        float rx = p.Size.X * 0.5f, rz = p.Size.Z * 0.5f, h = p.Size.Y * 0.5f;
        float r = (rx + rz) * 0.5f;
        float top = r * p.Taper;
        var side = Vector2.Normalize(new Vector2(2 * h, r - top));
        var rings = new List<(Vector2 At, Vector2 Normal)> { (new(0, -h), -Vector2.UnitY) };
        AddRim(rings, new Vector2(r, -h), -Vector2.UnitY, side, MathF.Min(p.Bevel, MathF.Min(r, h) * 0.5f));
        if (top > 1e-4f)
        {
            AddRim(rings, new Vector2(top, h), side, Vector2.UnitY, MathF.Min(p.Bevel, MathF.Min(top, h) * 0.5f));
            rings.Add((new(0, h), Vector2.UnitY));
        }
        else rings.Add((new(0, h), side));

        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int first = builder.VertexCount;
        foreach (var (at, normal) in rings)
            for (int s = 0; s < CylinderSegments; s++)
            {
                float a = s * MathF.Tau / CylinderSegments, c = MathF.Cos(a), sn = MathF.Sin(a);
                var position = new Vector3(at.X * c * rx / r, at.Y, at.X * sn * rz / r);
                // An ellipse's normal scales inversely with its stretch.
                var n = new Vector3(normal.X * c * r / rx, normal.Y, normal.X * sn * r / rz);
                builder.Vertex(Vector3.Transform(position, place), Vector3.TransformNormal(n, normalMatrix), Vector2.Zero);
            }
        for (int ring = 0; ring + 1 < rings.Count; ring++)
            for (int s = 0; s < CylinderSegments; s++)
            {
                int s1 = (s + 1) % CylinderSegments;
                int a = first + ring * CylinderSegments;
                int b = a + CylinderSegments;
                builder.Quad(a + s, a + s1, b + s1, b + s);
            }
    }

    // The corner between two faces of normals n1 and n2 rounded with radius b: the arc's centre is
    // b from both faces, on the corner's bisector.
    private static void AddRim(List<(Vector2, Vector2)> rings, Vector2 corner, Vector2 n1, Vector2 n2, float b)
    {
        if (b <= 1e-4f)
        {
            rings.Add((corner, n1));
            rings.Add((corner, n2));
            return;
        }
        var centre = corner - b * (n1 + n2) / (1 + Vector2.Dot(n1, n2));
        float a1 = MathF.Atan2(n1.Y, n1.X), a2 = MathF.Atan2(n2.Y, n2.X);
        if (a2 - a1 > MathF.PI) a2 -= MathF.Tau;
        if (a1 - a2 > MathF.PI) a2 += MathF.Tau;
        for (int k = 0; k <= RimSteps; k++)
        {
            float a = a1 + (a2 - a1) * k / RimSteps;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            rings.Add((centre + b * n, n));
        }
    }

    // Bottom 0..3 (−x−z, +x−z, +x+z, −x+z), top back edge 4 (−x) and 5 (+x), as the physics has it.
    private static void AppendWedge(MeshWriter builder, ModelPrimitive p, Matrix4x4 place)
    {
        var h = p.Size * 0.5f;
        Vector3[] c =
        {
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z),
            new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z),
        };
        int[][] faces = { new[] { 0, 1, 2, 3 }, new[] { 3, 2, 5, 4 }, new[] { 0, 1, 5, 4 }, new[] { 0, 3, 4 }, new[] { 1, 2, 5 } };
        var middle = Vector3.Zero;
        foreach (var v in c) middle += v;
        middle /= c.Length;
        foreach (var face in faces)
        {
            var n = Vector3.Cross(c[face[1]] - c[face[0]], c[face[2]] - c[face[0]]);
            if (Vector3.Dot(n, c[face[0]] - middle) < 0) n = -n;
            var worldNormal = Vector3.TransformNormal(n, place);
            var ids = face.Select(i => builder.Vertex(Vector3.Transform(c[i], place), worldNormal, Vector2.Zero)).ToArray();
            for (int k = 1; k + 1 < ids.Length; k++) builder.Triangle(ids[0], ids[k], ids[k + 1]);
        }
    }
}
