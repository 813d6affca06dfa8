using System.Numerics;

namespace Boltwork.Game.Tests.Content;

public class ModelPartGeometryTests
{
    public static TheoryData<ModelPrimitive> Primitives => new()
    {
        new ModelPrimitive(ModelPrimitiveShape.Box, new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f), new Vector3(10, 20, 30)),
        new ModelPrimitive(ModelPrimitiveShape.Plate, Vector3.Zero, new Vector3(3, 0.2f, 2), Vector3.Zero, 0.1f),
        new ModelPrimitive(ModelPrimitiveShape.Wedge, new Vector3(0, 1, 0), new Vector3(1, 2, 3), new Vector3(0, 90, 0)),
        new ModelPrimitive(ModelPrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2, 3, 2), new Vector3(90, 0, 0)),
        new ModelPrimitive(ModelPrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2, 3, 2), Vector3.Zero, 0, 0.4f),
        new ModelPrimitive(ModelPrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2, 3, 2), Vector3.Zero, 0, 0f),
    };

    // Closed and facing out: area-weighted normals cancel, and each face looks away from the middle.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void EverySolidIsClosedAndFacesOutwards(ModelPrimitive primitive)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        ModelPartGeometry.AppendSurface(primitive, v, idx);
        Assert.True(idx.Count >= 12 && idx.Count % 3 == 0);
        var inside = v.Aggregate(Vector3.Zero, (a, b) => a + b) / v.Count;
        var sum = Vector3.Zero;
        float area = 0;
        for (int i = 0; i < idx.Count; i += 3)
        {
            var (a, b, c) = (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - inside) > 0);
            sum += n;
            area += n.Length();
        }
        Assert.True(sum.Length() < area * 1e-4f, $"open surface: {sum} of {area}");
    }

    [Fact]
    public void PointsLieWhereThePrimitiveIsPlaced()
    {
        var box = new ModelPrimitive(ModelPrimitiveShape.Box, new Vector3(5, 0, 0), new Vector3(2, 2, 2), new Vector3(0, 0, 90));
        var points = ModelPartGeometry.GetPoints(box);
        Assert.Equal(8, points.Count);
        Assert.All(points, p => Assert.Equal(1f, MathF.Abs(p.X - 5), 4));
        var cone = new ModelPrimitive(ModelPrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2, 2, 2), Vector3.Zero, 0, 0);
        Assert.Equal(ModelPartGeometry.CylinderSegments + 1, ModelPartGeometry.GetPoints(cone).Count);
    }
}
