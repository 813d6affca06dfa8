using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> ConvexMeshes => new() { "box", "rounded", "cylinder", "bevelled" };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
        "rounded" => MeshFactory.RoundedBox(new Vector3(2, 1, 3), 0.3f, 4),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 24),
        _ => MeshFactory.Cylinder(0.5f, 2f, 24, bevel: 0.1f),
    };

    [Theory]
    [MemberData(nameof(ConvexMeshes))]
    public void ConvexMeshesFaceOutwardAndAreClosed(string kind)
    {
        var mesh = Make(kind);
        var tris = mesh.GetTriangles(0);
        Assert.NotEmpty(tris);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]]; var b = mesh.Vertices[tris[i + 1]]; var c = mesh.Vertices[tris[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{kind}: triangle {i / 3} faces inward");
        }
        // A ray from inside leaves through exactly one face in every direction.
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, 1)), Vector3.Normalize(new Vector3(-0.3f, 0.2f, -1)) })
            Assert.Equal(1, Hits(mesh, 0, new Vector3(0.01f, 0.02f, 0.03f), dir));
    }

    [Fact]
    public void PlateHolesGoRightThroughAndTheRestIsSolid()
    {
        var holes = new[] { new PlateHole(new Vector2(-3.2f, 1.45f), 0.32f), new PlateHole(new Vector2(0, 0), 0.5f), new PlateHole(new Vector2(1.2f, 0.3f), 0.3f) };
        var mesh = PlateMeshBuilder.Build(8, 4.2f, 0.4f, 0.6f, holes);
        foreach (var h in holes)
            Assert.Equal(0, Hits(mesh, 0, new Vector3(h.Center, -5), Vector3.UnitZ));
        // Through the solid: the front face and the back face; outside the rounded corner: nothing.
        foreach (var p in new[] { new Vector2(2, -1), new Vector2(-3.2f, 1.45f + 0.4f), new Vector2(3.6f, -1.7f), new Vector2(0.85f, 0.3f) })
            Assert.Equal(2, Hits(mesh, 0, new Vector3(p, -5), Vector3.UnitZ));
        Assert.Equal(0, Hits(mesh, 0, new Vector3(3.99f, 2.09f, -5), Vector3.UnitZ));
        // Sideways inside the thickness: the two outer walls and both walls of two holes.
        Assert.Equal(6, Hits(mesh, 0, new Vector3(-10, 0.05f, 0), Vector3.UnitX));
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[mesh.GetTriangles(0)[0]]);
    }

    // An L of three cells, its inner corner filled in, the rest rounded; clockwise on purpose.
    private static readonly PlateCorner[] LOutline =
    {
        new(new Vector2(-0.8f, 2.8f), 0.5f), new(new Vector2(0.8f, 2.8f), 0.5f), new(new Vector2(0.8f, 0.8f), 0.3f),
        new(new Vector2(2.8f, 0.8f), 0.5f), new(new Vector2(2.8f, -0.8f), 0.5f), new(new Vector2(-0.8f, -0.8f), 0.5f),
    };

    [Theory]
    [InlineData(0f)]
    [InlineData(0.08f)]
    public void AnOutlinePlateIsSolidInsideItsOutlineAndOpenAtItsHolesAndNotch(float bevel)
    {
        var holes = new[] { new PlateHole(Vector2.Zero, 0.22f), new PlateHole(new Vector2(2, 0), 0.22f), new PlateHole(new Vector2(0, 2), 0.22f) };
        var mesh = PlateMeshBuilder.Build(LOutline, 0.3f, holes, bevel);
        foreach (var h in holes)
            Assert.Equal(0, Hits(mesh, 0, new Vector3(h.Center, -5), Vector3.UnitZ));
        // The cells, the filled inner corner and the bevelled rim are solid: front and back.
        foreach (var p in new[] { new Vector2(1.2f, -0.3f), new Vector2(-0.3f, 1.5f), new Vector2(0.84f, 0.86f), new Vector2(2.75f, 0.13f), new Vector2(0.1f, -0.77f) })
            Assert.Equal(2, Hits(mesh, 0, new Vector3(p, -5), Vector3.UnitZ));
        // The notch of the L and outside a rounded corner: nothing.
        foreach (var p in new[] { new Vector2(2f, 2f), new Vector2(1.3f, 1.3f), new Vector2(2.78f, 0.78f), new Vector2(-0.78f, -0.78f) })
            Assert.Equal(0, Hits(mesh, 0, new Vector3(p, -5), Vector3.UnitZ));
        // Closed: sideways along the bar, its two ends and both walls of each of its two holes.
        Assert.Equal(6, Hits(mesh, 0, new Vector3(-5, 0.05f, 0.01f), Vector3.UnitX));
        Assert.Equal(2, Hits(mesh, 0, new Vector3(0.3f, 1.9f, -5), Vector3.UnitZ));
        Assert.InRange(mesh.BoundsMin.Z, -0.1501f, -0.1499f);
    }

    [Fact]
    public void ABevelRoundsTheRimOverOntoTheFaces()
    {
        var flat = PlateMeshBuilder.Build(LOutline, 0.3f);
        var bevelled = PlateMeshBuilder.Build(LOutline, 0.3f, bevel: 0.08f);
        // Seen from the front, the flat plate's face reaches the edge; the bevelled face stops short
        // of it and the rim between faces partly forward.
        Assert.Equal(-0.15f, FrontDepth(flat, new Vector2(-0.79f, 0f)), 0.001f);
        float rim = FrontDepth(bevelled, new Vector2(-0.79f, 0f));
        Assert.InRange(rim, -0.12f, -0.07f);
        Assert.Equal(-0.15f, FrontDepth(bevelled, new Vector2(-0.6f, 0f)), 0.001f);
        Assert.Contains(bevelled.Normals, n => n.Z < -0.3f && n.X < -0.3f);
    }

    private static float FrontDepth(Mesh mesh, Vector2 at)
    {
        float nearest = float.PositiveInfinity;
        ForEachHit(mesh, 0, new Vector3(at, -5), Vector3.UnitZ, t => nearest = MathF.Min(nearest, t));
        return nearest - 5;
    }

    [Fact]
    public void AHoleThatDoesNotFitIsLeftOutWithAWarning()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var mesh = PlateMeshBuilder.Build(2, 2, 0.2f, 0.2f, new[] { new PlateHole(new Vector2(0.95f, 0), 0.3f), new PlateHole(new Vector2(0, 0), float.NaN) });
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Contains("does not fit"));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Contains("bad size"));
        Assert.Equal(2, Hits(mesh, 0, new Vector3(0.95f, 0, -5), Vector3.UnitZ));
    }

    [Fact]
    public void ScrewHasAHeadWithACrossSlotAboveItsSeatAndAThreadBelow()
    {
        var o = new ScrewMeshOptions { SeparateThread = true };
        var mesh = ScrewMeshBuilder.Build(o);
        Assert.Equal(2, mesh.SubMeshCount);
        var head = mesh.GetTriangles(0).Select(i => mesh.Vertices[i]).ToArray();
        var thread = mesh.GetTriangles(1).Select(i => mesh.Vertices[i]).ToArray();
        Assert.All(head, v => Assert.True(v.Y >= -1e-5f));
        Assert.All(thread, v => Assert.True(v.Y <= 1e-5f));
        Assert.Equal(-o.ShaftLength, thread.Min(v => v.Y), 0.001f);
        float top = o.RimHeight + o.DomeHeight;
        // Down the middle of an arm the head is cut to the slot's floor; between arms it is the dome.
        Assert.Equal(top - o.SlotDepth, HeightAt(mesh, new Vector2(0.2f, 0)), 0.01f);
        Assert.Equal(top - o.SlotDepth, HeightAt(mesh, new Vector2(0, -0.25f)), 0.01f);
        float between = HeightAt(mesh, new Vector2(0.15f, 0.15f));
        Assert.True(between > top - o.SlotDepth + 0.03f, $"between the arms the dome stands at {between}");
        Assert.NotNull(mesh.Colors);
        Assert.Equal(o.HeadRadius, mesh.BoundsMax.X, 0.01f);

        // By default one draw: the same shape in one submesh, the thread in the rim tone.
        var single = ScrewMeshBuilder.Build();
        Assert.Equal(1, single.SubMeshCount);
        Assert.Equal(mesh.VertexCount, single.VertexCount);
        var below = Enumerable.Range(0, single.VertexCount).Where(i => single.Vertices[i].Y < -0.05f).ToArray();
        Assert.NotEmpty(below);
        Assert.All(below, i => Assert.Equal(new Color32(166, 166, 166, 255), single.Colors![i]));
    }

    [Fact]
    public void ScrewHeadIsClosedAboveItsSeat()
    {
        // Seen straight down, every point of the head's disc is covered by the head: the dome
        // once (or the slot's floor), and the underside once.
        var mesh = ScrewMeshBuilder.Build(new ScrewMeshOptions { SeparateThread = true });
        foreach (var p in new[] { new Vector2(0.01f, 0.02f), new Vector2(0.3f, 0.01f), new Vector2(0.2f, 0.2f), new Vector2(-0.1f, 0.35f), new Vector2(0.45f, -0.05f) })
            Assert.Equal(2, Hits(mesh, 0, new Vector3(p.X, 5, p.Y), -Vector3.UnitY));
    }

    private static float HeightAt(Mesh mesh, Vector2 xz)
    {
        var origin = new Vector3(xz.X, 5, xz.Y);
        float best = float.NegativeInfinity;
        ForEachHit(mesh, 0, origin, -Vector3.UnitY, t => best = MathF.Max(best, 5 - t));
        return best;
    }

    internal static int Hits(Mesh mesh, int sub, Vector3 origin, Vector3 dir)
    {
        int n = 0;
        ForEachHit(mesh, sub, origin, dir, _ => n++);
        return n;
    }

    private static void ForEachHit(Mesh mesh, int sub, Vector3 origin, Vector3 dir, Action<float> hit)
    {
        var t = mesh.GetTriangles(sub);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]]; var b = mesh.Vertices[t[i + 1]]; var c = mesh.Vertices[t[i + 2]];
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0 || u + v > 1) continue;
            float d = Vector3.Dot(e2, q) / det;
            if (d > 0) hit(d);
        }
    }
}
