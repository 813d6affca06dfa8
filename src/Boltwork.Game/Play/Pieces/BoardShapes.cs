using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The geometry of the 13 board shapes, in the frame of the board's piece node (the node
/// <see cref="BoardData.SetTurnTrans"/> places). A board lies on block faces that look up: its
/// plate covers y from 0 (the face) to <see cref="Thickness"/>, each cell 1.6 across around its
/// hole, cells 2 apart joined into bars, convex corners rounded and inner corners filled in. The
/// holes are through-holes at exactly the points of <see cref="BoardHoleLayout"/>. The two bent
/// shapes add a second plate at a right angle down the side face (x = 3 or 5), with the last hole
/// facing +x. Meshes are made once per process and shared by every board of a shape.
/// </summary>
public static class BoardShapes
{
    public const float Thickness = 0.18f;
    public const float Bevel = 0.04f;
    public const float HalfWidth = 0.8f;
    public const float CornerRadius = 0.5f;
    public const float InnerRadius = 0.3f;
    public const float HoleRadius = 0.2f;

    /// <summary>The colliders stop this short of the face the board lies on, so a swinging board slides over it freely.</summary>
    public const float ColliderGap = 0.02f;

    /// <summary>What a board template is built from: its mesh, where its body sits, and its box colliders (centre, size) in the body's frame.</summary>
    public sealed record Geometry(Mesh Mesh, Vector3 BodyPosition, IReadOnlyList<(Vector3 Center, Vector3 Size)> Boxes);

    private static readonly Lazy<Dictionary<BoardType, Geometry>> s_Geometry = new(() =>
    {
        var all = new Dictionary<BoardType, Geometry>();
        foreach (var type in Enum.GetValues<BoardType>()) all[type] = Build(type);
        return all;
    });

    public static Geometry Get(BoardType type) => s_Geometry.Value[type];

    // Outlines in the plate's plane: (x, z) of the piece frame. 'c' marks an inner corner.
    private static PlateCorner C(float x, float z) => new(new Vector2(x, z), CornerRadius);
    private static PlateCorner I(float x, float z) => new(new Vector2(x, z), InnerRadius);
    private static PlateCorner S(float x, float z) => new(new Vector2(x, z));

    private const float W = HalfWidth;

    /// <summary>A straight bar of cells from x = 0 to x = <paramref name="end"/> along z = 0.</summary>
    private static PlateCorner[] Bar(float end) => new[] { C(-W, -W), C(end + W, -W), C(end + W, W), C(-W, W) };

    private static PlateCorner[] Outline(BoardType type) => type switch
    {
        BoardType.Board_1 => Bar(0),
        BoardType.Board_2_0 => Bar(2),
        BoardType.Board_2_1 => Diagonal(),
        BoardType.Board_2_2 or BoardType.Board_3_0 => Bar(4),
        BoardType.Board_3_1 => new[] { C(-W, -W), C(2 + W, -W), C(2 + W, W), I(W, W), C(W, 2 + W), C(-W, 2 + W) },
        BoardType.Board_3_2 => new[] { C(-W, -W), S(3 + Thickness, -W), S(3 + Thickness, W), C(-W, W) },
        BoardType.Board_4_0 => new[] { C(-W, -W), C(2 + W, -W), C(2 + W, 2 + W), C(-W, 2 + W) },
        BoardType.Board_4_1 => new[] { C(-W, -W), C(4 + W, -W), C(4 + W, W), I(W, W), C(W, 2 + W), C(-W, 2 + W) },
        BoardType.Board_4_2 => new[] { C(-W, -W), C(4 + W, -W), C(4 + W, W), I(2 + W, W), C(2 + W, 2 + W), C(2 - W, 2 + W), I(2 - W, W), C(-W, W) },
        BoardType.Board_4_3 => new[] { C(-W, -W), S(5 + Thickness, -W), S(5 + Thickness, W), C(-W, W) },
        BoardType.Board_4_4 => new[] { C(-W, -W), C(2 + W, -W), I(2 + W, 2 - W), C(4 + W, 2 - W), C(4 + W, 2 + W), C(2 - W, 2 + W), I(2 - W, W), C(-W, W) },
        BoardType.Board_5_0 => new[]
        {
            C(-W, -W), I(2 - W, -W), C(2 - W, -2 - W), C(2 + W, -2 - W), I(2 + W, -W), C(4 + W, -W),
            C(4 + W, W), I(2 + W, W), C(2 + W, 2 + W), C(2 - W, 2 + W), I(2 - W, W), C(-W, W),
        },
        _ => Bar(0),
    };

    private static PlateCorner[] Diagonal()
    {
        var d = Vector2.Normalize(new Vector2(1, 1));
        var n = new Vector2(-d.Y, d.X);
        var centre = new Vector2(1, 1);
        float half = MathF.Sqrt(2) + W;
        return new[]
        {
            new PlateCorner(centre - d * half - n * W, CornerRadius), new PlateCorner(centre + d * half - n * W, CornerRadius),
            new PlateCorner(centre + d * half + n * W, CornerRadius), new PlateCorner(centre - d * half + n * W, CornerRadius),
        };
    }

    /// <summary>Collider bars as (min, max) in (x, z); the diagonal pair is covered by five overlapping cells.</summary>
    private static (Vector2 Min, Vector2 Max)[] Bars(BoardType type)
    {
        static (Vector2, Vector2) R(float x0, float z0, float x1, float z1) => (new Vector2(x0, z0), new Vector2(x1, z1));
        return type switch
        {
            BoardType.Board_1 => new[] { R(-W, -W, W, W) },
            BoardType.Board_2_0 => new[] { R(-W, -W, 2 + W, W) },
            BoardType.Board_2_1 => Enumerable.Range(0, 5).Select(i => R(i * 0.5f - W, i * 0.5f - W, i * 0.5f + W, i * 0.5f + W)).ToArray(),
            BoardType.Board_2_2 or BoardType.Board_3_0 => new[] { R(-W, -W, 4 + W, W) },
            BoardType.Board_3_1 => new[] { R(-W, -W, 2 + W, W), R(-W, W, W, 2 + W) },
            BoardType.Board_3_2 => new[] { R(-W, -W, 3 + Thickness, W) },
            BoardType.Board_4_0 => new[] { R(-W, -W, 2 + W, 2 + W) },
            BoardType.Board_4_1 => new[] { R(-W, -W, 4 + W, W), R(-W, W, W, 2 + W) },
            BoardType.Board_4_2 => new[] { R(-W, -W, 4 + W, W), R(2 - W, W, 2 + W, 2 + W) },
            BoardType.Board_4_3 => new[] { R(-W, -W, 5 + Thickness, W) },
            BoardType.Board_4_4 => new[] { R(-W, -W, 2 + W, W), R(2 - W, W, 2 + W, 2 + W), R(2 + W, 2 - W, 4 + W, 2 + W) },
            BoardType.Board_5_0 => new[] { R(-W, -W, 4 + W, W), R(2 - W, W, 2 + W, 2 + W), R(2 - W, -2 - W, 2 + W, -W) },
            _ => new[] { R(-W, -W, W, W) },
        };
    }

    private static Geometry Build(BoardType type)
    {
        var holes = BoardHoleLayout.GetHoles(type);
        var up = new Vector3Int(0, 1, 0);
        var topHoles = holes.Where(h => h.Facing == up).Select(h => new PlateHole(new Vector2(h.Position.X, h.Position.Z), HoleRadius)).ToArray();
        var top = PlateMeshBuilder.Build(Outline(type), Thickness, topHoles, Bevel);
        // Plate (x, y, z) → piece (x, t/2 − z, y): the plate's front looks up, its back lies on the face.
        var parts = new List<(Mesh Mesh, Matrix4x4 Place)> { (top, new Matrix4x4(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, Thickness * 0.5f, 0, 1)) };
        var boxes = Bars(type).Select(b => (Center: new Vector3((b.Min.X + b.Max.X) * 0.5f, (Thickness + ColliderGap) * 0.5f, (b.Min.Y + b.Max.Y) * 0.5f),
            Size: new Vector3(b.Max.X - b.Min.X, Thickness - ColliderGap, b.Max.Y - b.Min.Y))).ToList();

        var side = holes.FirstOrDefault(h => h.Facing.X == 1);
        if (side != default)
        {
            // Down the side face x = X, from the top plate's upper face to past the hole below;
            // plate (x, y, z) → piece (X + t/2 − z, x, −y), its front looking +x.
            float faceX = side.Position.X, holeY = side.Position.Y;
            var outline = new[] { S(Thickness, -W), S(Thickness, W), C(holeY - W, W), C(holeY - W, -W) };
            var sideMesh = PlateMeshBuilder.Build(outline, Thickness, new[] { new PlateHole(new Vector2(holeY, -side.Position.Z), HoleRadius) }, Bevel);
            parts.Add((sideMesh, new Matrix4x4(0, 1, 0, 0, 0, 0, -1, 0, -1, 0, 0, 0, faceX + Thickness * 0.5f, 0, 0, 1)));
            float bottom = holeY - W;
            boxes.Add((new Vector3(faceX + (Thickness + ColliderGap) * 0.5f, bottom * 0.5f, 0), new Vector3(Thickness - ColliderGap, -bottom, W * 2)));
        }

        var mesh = Merge(parts, $"Board_{type}");
        var body = mesh.BoundsCenter;
        var shifted = Merge(parts.Select(p => (p.Mesh, p.Place * Matrix4x4.CreateTranslation(-body))).ToList(), type.ToString());
        var local = boxes.Select(b => (b.Center - body, b.Size)).ToArray();
        return new Geometry(shifted, body, local);
    }

    /// <summary>The parts' submesh 0 placed by their matrices (turns and moves only) into one mesh.</summary>
    internal static Mesh Merge(IReadOnlyList<(Mesh Mesh, Matrix4x4 Place)> parts, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (part, place) in parts)
        {
            int first = vertices.Count;
            for (int i = 0; i < part.VertexCount; i++)
            {
                vertices.Add(Vector3.Transform(part.Vertices[i], place));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], place)));
                uv.Add(part.Uv.Length > i ? part.Uv[i] : Vector2.Zero);
            }
            foreach (int t in part.GetTriangles(0)) triangles.Add(first + t);
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
        };
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }
}
