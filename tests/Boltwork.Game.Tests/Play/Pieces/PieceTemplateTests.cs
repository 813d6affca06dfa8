/*
 * Checks the templates and board shapes from which the pieces are built, without showing any level
 * record. The first two tests go through the template registry and read the host's log for
 * complaints. The last one shoots rays at the bare mesh of each board type, so that the holes cut
 * in it agree with the layout that places the screws.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;

namespace Boltwork.Game.Tests.Play.Pieces;

public class PieceTemplateTests
{
    [Fact]
    public void EveryTemplateTheAssetsNeedIsRegisteredAndBuildsWithoutComplaint()
    {
        using var host = new HeadlessHost();
        PieceTemplates.EnsureRegistered();
        FinderTemplates.EnsureRegistered();
        var paths = PieceTemplates.Paths.Concat(FinderTemplates.Paths).ToList();
        Assert.Equal(13 + 7, paths.Count);
        foreach (var path in paths)
        {
            var node = host.Runtime.Templates.Instantiate(path);
            Assert.True(node != null, path);
            node!.Destroy();
        }
        // Read after the loop, so a warning or error from any of the builds fails the test.
        Assert.Empty(host.Log.Of(LogLevel.Warning).Concat(host.Log.Of(LogLevel.Error)));
    }

    [Fact]
    public void APathWithoutATemplateGivesNoneAndALineNamingIt()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        Assert.Null(assets.CreateItem<BlockItem>("Board_9_9", null));
        // CreateItem was given the bare name; the log must show the full path with its folder.
        Assert.Contains(host.Log.Of(LogLevel.Error), l => l.Contains("\"Prefabs/Board_9_9\""));
    }

    /// <summary>
    /// Takes the values from the enum, so a new board type is tested without a change here.
    /// </summary>
    public static TheoryData<BoardType> Shapes => new(Enum.GetValues<BoardType>());

    /// <summary>
    /// Through each hole of <see cref="BoardHoleLayout"/> a ray along the screw's axis meets no
    /// board; a little to its side it meets the board's face.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryBoardHasAThroughHoleExactlyAtEachOfItsLayoutsPoints(BoardType type)
    {
        using var host = new HeadlessHost();
        var geometry = BoardShapes.Get(type);
        // The mesh is relative to the body, the holes to the board, so the probe takes the body's
        // offset.
        var node = new Node("Probe") { LocalPosition = geometry.BodyPosition };
        node.AddComponent<MeshCollider>().Mesh = geometry.Mesh;
        var physics = PhysicsScene.Current;
        foreach (var hole in BoardHoleLayout.GetHoles(type))
        {
            var at = new Vector3(hole.Position.X, hole.Position.Y, hole.Position.Z);
            var facing = new Vector3(hole.Facing.X, hole.Facing.Y, hole.Facing.Z);
            // A unit vector square to the screw's axis. The slanted second vector is not parallel
            // to a grid axis, so the product is not zero: facing (0, 1, 0) gives about (0.93, 0,
            // -0.37).
            var side = Vector3.Normalize(Vector3.Cross(facing, new Vector3(0.31f, 0.57f, 0.77f)));
            // Starts 2 units out and runs 1.95 back, ending 0.05 short of the point, so nothing
            // behind it counts.
            bool Hit(Vector3 p) => physics.Raycast(p + facing * 2, -facing, 1.95f, ~0, out _);
            Assert.False(Hit(at), $"{type}: the hole at {at} is blocked");
            Assert.False(Hit(at + side * (BoardShapes.HoleRadius - 0.03f)), $"{type}: the hole at {at} is too small");
            Assert.True(Hit(at + side * (BoardShapes.HoleRadius + 0.1f)), $"{type}: no board round the hole at {at}");
        }
        // The plate lies on the faces under it, from the face (y = 0) up to its thickness; a bent
        // board's side plate goes on down past its hole.
        bool bent = type is BoardType.Board_3_2 or BoardType.Board_4_3;
        Assert.Equal(bent ? -1 - BoardShapes.HalfWidth : 0f, geometry.Mesh.BoundsMin.Y + geometry.BodyPosition.Y, 3);
        Assert.Equal(BoardShapes.Thickness, geometry.Mesh.BoundsMax.Y + geometry.BodyPosition.Y, 3);
    }
}
